using System.Buffers;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// Puts the board files on disk away from the frame. The frame only hands over the bytes; one
/// background writer writes the newest state it has been given, piece files first and the count
/// file last (so a count never names pieces of a state not yet written), each file atomically,
/// skipping piece files whose bytes did not change since they were last written.
/// A failed write keeps the old files, is logged once and is tried again with the next state.
/// </summary>
public sealed class BoardFileWriter : IDisposable
{
    /// <summary>One state of the board: the files to write, in order, in one reused buffer.</summary>
    public sealed class Snapshot : IBufferWriter<byte>
    {
        internal readonly List<(string Path, int Offset, int Length)> Files = new();
        internal byte[] Buffer = new byte[16384];
        internal int Used;
        internal bool Durable;
        int _fileStart;

        public void Clear()
        {
            Files.Clear();
            Used = 0;
            _fileStart = 0;
            Durable = false;
        }

        /// <summary>Ends the file whose bytes were written since the previous one.</summary>
        public void EndFile(string path)
        {
            Files.Add((path, _fileStart, Used - _fileStart));
            _fileStart = Used;
        }

        public void Advance(int count) => Used += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return Buffer.AsMemory(Used);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return Buffer.AsSpan(Used);
        }

        void Ensure(int sizeHint)
        {
            int need = Used + Math.Max(sizeHint, 256);
            if (need > Buffer.Length) Array.Resize(ref Buffer, Math.Max(Buffer.Length * 2, need));
        }
    }

    readonly ILog _log;
    readonly object _gate = new();
    readonly Thread? _thread;
    readonly Dictionary<string, byte[]> _written = new();
    readonly Stack<Snapshot> _free = new();
    Snapshot? _pending;
    bool _busy;
    bool _stopping;
    bool _failing;

    /// <param name="background">False writes at once on the caller's thread (tests that look at the files).</param>
    public BoardFileWriter(ILog log, bool background = true)
    {
        _log = log;
        if (!background) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "board files" };
        _thread.Start();
    }

    /// <summary>Files written so far (for the benchmark and tests).</summary>
    public long FilesWritten { get; private set; }

    public Snapshot Rent()
    {
        lock (_gate)
        {
            var s = _free.Count > 0 ? _free.Pop() : new Snapshot();
            s.Clear();
            return s;
        }
    }

    /// <summary>Hands a state over; an older state not yet started is dropped in its favour.</summary>
    public void Submit(Snapshot snapshot, bool durable)
    {
        snapshot.Durable = durable;
        if (_thread is null)
        {
            Write(snapshot);
            lock (_gate) _free.Push(snapshot);
            return;
        }
        lock (_gate)
        {
            if (_pending is not null)
            {
                // A durable request must not be lost to a newer, non-durable one.
                snapshot.Durable |= _pending.Durable;
                _free.Push(_pending);
            }
            _pending = snapshot;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until everything handed over is on disk (at most <paramref name="timeout"/>).</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_thread is null) return true;
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        lock (_gate)
        {
            while (_pending is not null || _busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    _log.Error("the board files could not be written in time");
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    void Run()
    {
        while (true)
        {
            Snapshot snap;
            lock (_gate)
            {
                while (_pending is null && !_stopping) Monitor.Wait(_gate);
                if (_pending is null) return;
                snap = _pending;
                _pending = null;
                _busy = true;
            }
            try { Write(snap); }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    _free.Push(snap);
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    void Write(Snapshot snap)
    {
        bool ok = true;
        foreach (var (path, offset, length) in snap.Files)
        {
            var bytes = snap.Buffer.AsSpan(offset, length);
            if (_written.TryGetValue(path, out var last) && bytes.SequenceEqual(last)) continue;
            try
            {
                AtomicFile.WriteAllBytes(path, bytes, snap.Durable);
                FilesWritten++;
                if (last is null || last.Length != length) _written[path] = bytes.ToArray();
                else bytes.CopyTo(last);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _written.Remove(path);
                ok = false;
                if (!_failing) _log.Error($"the board file {path} could not be written ({ex.Message}); the old files stay and the next save tries again");
                _failing = true;
                break; // the count file must not be written past a piece that failed
            }
        }
        if (ok && _failing)
        {
            _failing = false;
            _log.Info("the board files are written again");
        }
    }

    public void Dispose()
    {
        if (_thread is null) return;
        Flush();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
