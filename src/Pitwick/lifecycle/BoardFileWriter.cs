using System.Buffers;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// Puts the stored game on disk away from the frame: the board files and the preference file. The
/// frame only hands over the bytes; one background writer writes the newest state it has been given.
/// The stored game is one unit: when more than one file changes, the whole state goes first into the
/// journal (<see cref="BoardJournal"/>), then the changed files are replaced, each atomically, then
/// the journal is removed; files whose bytes did not change since they were last written (or read
/// at the start, for the board files) are skipped, so a state equal to the one on disk writes
/// nothing. A durable state also forces the unchanged files and the folder to the disk.
/// Every preference write of the game comes through here too, so none can be overtaken by an older
/// journal: a newer state replaces the board or the preferences of one not yet started, never both.
/// A failed write keeps the old files, is logged once (and once when writing works again) and is
/// tried again with the next state.
/// </summary>
public sealed class BoardFileWriter : IDisposable, IPreferenceWriter
{
    /// <summary>One state of the board: the files to write, in order, in one reused buffer.</summary>
    public sealed class Snapshot : IBufferWriter<byte>
    {
        // Room for a whole board (pieces, count, journal and preference file) from the start.
        internal readonly List<(string Path, int Offset, int Length)> Files = new(48);
        internal byte[] Buffer = new byte[16384];
        internal int Used;
        internal bool Durable;
        // The preference file, when the state has it: always the last file, always written.
        internal int PrefsAt = -1;
        internal bool PrefsKeepBackup;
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
            PrefsAt = -1;
        }

        internal bool HasPrefs => PrefsAt >= 0;

        // Count file and pieces; the preference file is not part of the board.
        internal bool HasBoard => Files.Count > (HasPrefs ? 1 : 0);

        /// <summary>
        /// Adds the preference file after the board files (or replaces the one added before), to be
        /// written with them as one unit; <paramref name="keepBackup"/> as <see cref="PreferenceStore.Render"/> says.
        /// </summary>
        public void SetPreferences(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
        {
            if (HasPrefs)
            {
                Used = _fileStart = Files[PrefsAt].Offset;
                Files.RemoveAt(PrefsAt);
                PrefsAt = -1;
                // A state made of several merged ones keeps the backup only if each of them did.
                keepBackup &= PrefsKeepBackup;
            }
            bytes.CopyTo(GetSpan(bytes.Length));
            Advance(bytes.Length);
            EndFile(path);
            PrefsAt = Files.Count - 1;
            PrefsKeepBackup = keepBackup;
        }

        internal ReadOnlySpan<byte> Prefs => Buffer.AsSpan(Files[PrefsAt].Offset, Files[PrefsAt].Length);

        /// <summary>Ends the file whose bytes were written since the previous one.</summary>
        public void EndFile(string path)
        {
            if (HasPrefs) throw new InvalidOperationException("the preference file is the last file of a state");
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
    // The bytes each file was last given (kept in a buffer that grows, as prefs.json changes length).
    readonly Dictionary<string, WrittenBytes> _written = new();

    sealed class WrittenBytes
    {
        byte[] _buffer = [];
        int _length;

        public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

        public void Set(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > _buffer.Length) _buffer = new byte[Math.Max(bytes.Length, _buffer.Length + _buffer.Length / 2)];
            bytes.CopyTo(_buffer);
            _length = bytes.Length;
        }
    }

    void Remember(string path, ReadOnlySpan<byte> bytes)
    {
        if (!_written.TryGetValue(path, out var kept)) _written[path] = kept = new WrittenBytes();
        kept.Set(bytes);
    }
    readonly Stack<Snapshot> _free = new();
    // Whole files of the data folder outside the stored game (the restore points), in the order handed over.
    readonly Queue<Action> _asides = new();
    readonly List<int> _changed = new();
    readonly ArrayBufferWriter<byte> _journal = new(16384);
    Snapshot? _pending;
    // A state whose write failed: the next state is written together with what it still holds.
    Snapshot? _retry;
    bool _busy;
    bool _stopping;
    bool _failing;
    // A journal may be on disk (from an earlier run, or a save that failed half way): until one of
    // ours is written and removed, even a single changed file goes through a new journal, so the
    // old one can never be finished over it later.
    bool _journalMayExist = true;

    /// <param name="background">False writes at once on the caller's thread (tests that look at the files).</param>
    /// <param name="onDisk">Files known to hold these bytes now (the board files read at the start):
    /// a first save that leaves them as they are does not write them again.</param>
    public BoardFileWriter(ILog log, bool background = true, IEnumerable<KeyValuePair<string, byte[]>>? onDisk = null)
    {
        _log = log;
        foreach (var (path, bytes) in onDisk ?? [])
            Remember(path, bytes);
        if (!background) return;
        // The most states ever out at once: one being written (or kept to retry), one waiting, one
        // being filled. Made now, a writer that falls behind for the first time mid-game makes none.
        for (int i = 0; i < 3; i++) _free.Push(new Snapshot());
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

    /// <summary>
    /// Hands a state over. An older state not yet started gives way to it: the board of the newer one
    /// replaces the older board, its preferences the older preferences; what the newer one lacks is kept.
    /// </summary>
    public void Submit(Snapshot snapshot, bool durable)
    {
        snapshot.Durable = durable;
        if (_thread is null)
        {
            Process(snapshot);
            return;
        }
        lock (_gate)
        {
            _pending = _pending is null ? snapshot : Merge(_pending, snapshot);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Writes a file that is not part of the stored game (a restore point) on the writing thread: such
    /// writes run in the order handed over, each whole, and are never merged or skipped. The writer
    /// holds them as it holds the states: <see cref="Flush"/> and closing wait for them. Without a
    /// background thread <paramref name="write"/> runs at once.
    /// </summary>
    public void WriteAside(Action write)
    {
        if (_thread is null)
        {
            write();
            return;
        }
        lock (_gate)
        {
            _asides.Enqueue(write);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>A preference-only save, queued behind the states handed over before it.</summary>
    public void WritePreferences(string path, ReadOnlySpan<byte> bytes, bool keepBackup, bool durable)
    {
        var snap = Rent();
        snap.SetPreferences(path, bytes, keepBackup);
        Submit(snap, durable);
    }

    // One state holding the newest of both parts; the other goes back to the pool. Under the gate, or
    // on the writing thread for the retried state, which no one else sees.
    Snapshot Merge(Snapshot older, Snapshot newer)
    {
        Snapshot kept, dropped;
        if (newer.HasBoard || !older.HasBoard)
        {
            kept = newer;
            dropped = older;
            if (older.HasPrefs && newer.HasPrefs) newer.PrefsKeepBackup &= older.PrefsKeepBackup;
            else if (older.HasPrefs) newer.SetPreferences(older.Files[older.PrefsAt].Path, older.Prefs, older.PrefsKeepBackup);
        }
        else
        {
            kept = older;
            dropped = newer;
            if (newer.HasPrefs) older.SetPreferences(newer.Files[newer.PrefsAt].Path, newer.Prefs, newer.PrefsKeepBackup);
        }
        // A durable request must not be lost to a newer, non-durable one.
        kept.Durable |= dropped.Durable;
        lock (_gate) _free.Push(dropped);
        return kept;
    }

    void Process(Snapshot snap)
    {
        if (_retry is not null)
        {
            snap = Merge(_retry, snap);
            _retry = null;
        }
        if (Write(snap))
        {
            lock (_gate) _free.Push(snap);
        }
        else
        {
            _retry = snap;
        }
    }

    /// <summary>Waits until everything handed over is on disk (at most <paramref name="timeout"/>).</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_thread is null) return true;
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        lock (_gate)
        {
            while (_pending is not null || _asides.Count > 0 || _busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    _log.Error("the saved game could not be written in time");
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
            Snapshot? snap = null;
            Action? aside = null;
            lock (_gate)
            {
                while (_pending is null && _asides.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_asides.Count > 0)
                {
                    aside = _asides.Dequeue();
                }
                else if (_pending is null)
                {
                    return;
                }
                else
                {
                    snap = _pending;
                    _pending = null;
                }
                _busy = true;
            }
            try
            {
                if (aside is not null) RunAside(aside);
                else Process(snap!);
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    // True when the whole state is on disk.
    bool Write(Snapshot snap)
    {
        var files = Files;
        _changed.Clear();
        for (int f = 0; f < snap.Files.Count; f++)
        {
            var (path, offset, length) = snap.Files[f];
            if (!_written.TryGetValue(path, out var last) || !snap.Buffer.AsSpan(offset, length).SequenceEqual(last.Span)) _changed.Add(f);
        }
        if (_changed.Count == 0 && !snap.Durable)
        {
            Succeeded();
            return true;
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
                if (f == snap.PrefsAt)
                {
                    // The backup is the file as it was before this change: a preference file that did
                    // not change leaves it as it is.
                    AtomicFile.WriteAllBytes(path, bytes, snap.Durable, keepBackup: snap.PrefsKeepBackup, log: _log, files: files);
                    // Written now, so worth keeping as the backup when the next state replaces it.
                    snap.PrefsKeepBackup = true;
                }
                else
                {
                    AtomicFile.WriteAllBytes(path, bytes, snap.Durable, log: _log, files: files);
                }

                FilesWritten++;
                Remember(path, bytes);
            }
            if (snap.Durable)
            {
                // Written by plain saves, which leave the data to the system: a power cut could still take them.
                for (int f = 0; f < snap.Files.Count; f++)
                {
                    if (_changed.Contains(f)) continue;
                    current = snap.Files[f].Path;
                    files.SyncFile(current);
                    // Its backup too, made by a plain save when the file last changed.
                    if (f == snap.PrefsAt && File.Exists(AtomicFile.BackupPath(current)))
                    {
                        current = AtomicFile.BackupPath(current);
                        files.SyncFile(current);
                    }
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
            if (!_failing) _log.Warning($"the saved game could not be written ({current}: {ex.Message}); the old files stay and the next saves try again");
            _failing = true;
            return false;
        }
        Succeeded();
        return true;
    }

    void RunAside(Action write)
    {
        // The write reports its own trouble; anything it did not foresee must not stop the saves.
        try { write(); }
        catch (Exception ex) { _log.Error($"a file beside the saved game could not be written: {ex.Message}"); }
    }

    void Succeeded()
    {
        if (!_failing) return;
        _failing = false;
        _log.Warning("the saved game is written again");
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
