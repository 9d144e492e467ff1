using System.Buffers;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// Puts the board files on disk away from the frame. The frame only hands over the bytes; one
/// background writer writes the newest state it has been given. The board is one unit: when more
/// than one file changes, the whole state goes first into the journal (<see cref="BoardJournal"/>),
/// then the changed files are replaced, each atomically, then the journal is removed; files whose
/// bytes did not change since they were last written are skipped. A durable state also forces the
/// unchanged files and the folder to the disk.
/// A failed write keeps the old files, is logged once (and once when writing works again) and is
/// tried again with the next state.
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

        /// <summary>Where the journal of this state goes; null writes the files without one.</summary>
        public string? JournalPath { get; set; }

        public void Clear()
        {
            Files.Clear();
            Used = 0;
            _fileStart = 0;
            Durable = false;
            JournalPath = null;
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
    readonly List<int> _changed = new();
    readonly ArrayBufferWriter<byte> _journal = new(16384);
    Snapshot? _pending;
    bool _busy;
    bool _stopping;
    bool _failing;
    // A journal may be on disk (from an earlier run, or a save that failed half way): until one of
    // ours is written and removed, even a single changed file goes through a new journal, so the
    // old one can never be finished over it later.
    bool _journalMayExist = true;

    /// <param name="background">False writes at once on the caller's thread (tests that look at the files).</param>
    public BoardFileWriter(ILog log, bool background = true)
    {
        _log = log;
        if (!background) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "board files" };
        _thread.Start();
    }

    /// <summary>Files written so far, journals included (for the benchmark and tests).</summary>
    public long FilesWritten { get; private set; }

    /// <summary>The file operations used; tests put a fault-injecting layer here (writer made with background false).</summary>
    public FileOps Files { get; set; } = FileOps.Real;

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
        var files = Files;
        _changed.Clear();
        for (int f = 0; f < snap.Files.Count; f++)
        {
            var (path, offset, length) = snap.Files[f];
            if (!_written.TryGetValue(path, out var last) || !snap.Buffer.AsSpan(offset, length).SequenceEqual(last)) _changed.Add(f);
        }
        if (_changed.Count == 0 && !snap.Durable)
        {
            Succeeded();
            return;
        }

        string? current = null;
        try
        {
            string? journal = snap.JournalPath;
            bool journaled = journal is not null && (_changed.Count > 1 || (_changed.Count == 1 && _journalMayExist));
            if (journaled)
            {
                current = journal;
                _journal.ResetWrittenCount();
                BoardJournal.Encode(_journal, snap.Files, snap.Buffer);
                AtomicFile.WriteAllBytes(journal!, _journal.WrittenSpan, snap.Durable, log: _log, files: files);
                _journalMayExist = true;
                FilesWritten++;
            }
            foreach (int f in _changed)
            {
                var (path, offset, length) = snap.Files[f];
                current = path;
                var bytes = snap.Buffer.AsSpan(offset, length);
                AtomicFile.WriteAllBytes(path, bytes, snap.Durable, log: _log, files: files);
                FilesWritten++;
                if (!_written.TryGetValue(path, out var last) || last.Length != length) _written[path] = bytes.ToArray();
                else bytes.CopyTo(last);
            }
            if (snap.Durable)
            {
                // Written by plain saves, which leave the data to the system: a power cut could still take them.
                for (int f = 0; f < snap.Files.Count; f++)
                {
                    if (_changed.Contains(f)) continue;
                    current = snap.Files[f].Path;
                    files.SyncFile(current);
                }
                if (snap.Files.Count > 0) AtomicFile.SyncFolder(Path.GetDirectoryName(snap.Files[0].Path)!, _log, files);
            }
            if (journaled)
            {
                current = journal;
                files.Delete(journal!);
                _journalMayExist = false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Whatever this file holds now, the next state writes it again.
            if (current is not null) _written.Remove(current);
            if (!_failing) _log.Warning($"the board files could not be written ({current}: {ex.Message}); the old files stay and the next saves try again");
            _failing = true;
            return;
        }
        Succeeded();
    }

    void Succeeded()
    {
        if (!_failing) return;
        _failing = false;
        _log.Warning("the board files are written again");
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
