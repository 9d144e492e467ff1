using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>
/// One file replaced whole off the caller's thread. Bytes handed over replace those not yet written,
/// so a slow disk is never more than one state behind and the frame that hands them over pays only
/// for a copy. A failed write is logged once until one works again.
/// </summary>
public sealed class BackgroundFile : IThreadPoolWorkItem
{
    readonly string _path;
    readonly string _what;
    readonly ILog _log;
    readonly object _gate = new();
    byte[] _next = new byte[4096], _writing = new byte[4096];
    int _nextLength = -1;
    bool _running, _failing;

    /// <param name="what">What the file holds, for the log lines ("the statistics").</param>
    public BackgroundFile(string path, string what, ILog log)
    {
        _path = path;
        _what = what;
        _log = log;
    }

    /// <summary>Files written so far (for tests).</summary>
    public int Written { get; private set; }

    /// <summary>Hands over the file's next content; it is written soon on a pool thread.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_next.Length < bytes.Length) _next = new byte[Math.Max(bytes.Length, _next.Length * 2)];
            bytes.CopyTo(_next);
            _nextLength = bytes.Length;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until what was handed over is written (or failed); false if <paramref name="timeout"/> passed first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_running)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>Writes <paramref name="bytes"/> now on this thread, after what was handed over before; false (logged) when it failed.</summary>
    public bool WriteNow(ReadOnlySpan<byte> bytes, bool durable)
    {
        if (!Flush(TimeSpan.FromSeconds(10))) _log.Warning($"{_what}: an earlier write of {_path} is still going on");
        return Put(bytes, durable);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                if (_nextLength < 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (_next, _writing) = (_writing, _next);
                length = _nextLength;
                _nextLength = -1;
            }
            Put(_writing.AsSpan(0, length), durable: false);
        }
    }

    bool Put(ReadOnlySpan<byte> bytes, bool durable)
    {
        try
        {
            AtomicFile.WriteAllBytes(_path, bytes, durable);
            lock (_gate)
            {
                Written++;
                if (_failing) _log.Info($"{_what} are saved again to {_path}");
                _failing = false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (_gate)
            {
                first = !_failing;
                _failing = true;
            }
            if (first) _log.Warning($"Could not save {_what} to {_path}: {e.Message}; trying again later");
            return false;
        }
    }
}
