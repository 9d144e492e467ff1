using System.Globalization;
using System.Numerics;
using Pitwick.Board;
using Pitwick.Platform.UI;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// The board record files: one count file and one small file per piece, replaced as one unit
/// through the journal. Reads them back onto the board of <see cref="SpawnManager"/>, rebuilding
/// the board from the piece files when the count cannot be trusted, and writes them.
/// </summary>
public sealed class BoardStore : IDisposable
{
    readonly Scene _scene;
    readonly SpawnManager _board;
    readonly PieceSpawner _spawner;

    /// <param name="board">The component whose lists and templates the stored pieces return to.</param>
    /// <param name="spawner">Gives each restored piece its money number.</param>
    public BoardStore(Scene scene, SpawnManager board, PieceSpawner spawner)
    {
        _scene = scene;
        _board = board;
        _spawner = spawner;
    }

    ILog Log => _scene.Log;
    PreferenceStore Prefs => _scene.Services.Prefs;

    BoardFileWriter? _boardWriter;
    readonly Save _saveScratch = new();
    string? _pieceFileBase;
    string? _countFilePath;
    string? _journalFilePath;
    // While loading: the journal's files when they could not be put on disk, and the cells taken.
    IReadOnlyDictionary<string, byte[]>? _unappliedJournal;
    readonly HashSet<int> _restoredCells = new();
    readonly List<string> _pieceFileNames = new();
    // The board files as read from the disk at the start, for the writer: a first save that leaves a
    // file as it is does not write it again.
    Dictionary<string, byte[]>? _readFromDisk = new();
    bool _boardHandedOver;

    /// <summary>True once a save has handed the board files to the writer in this run.</summary>
    internal bool HandedOver => _boardHandedOver;

    /// <summary>Writes the files at once on the main thread instead of in the background (tests).</summary>
    internal bool WriteAtOnce;

    internal BoardFileWriter Writer
    {
        get
        {
            if (_boardWriter is not null) return _boardWriter;
            _boardWriter = new BoardFileWriter(Log, background: !WriteAtOnce, onDisk: _readFromDisk);
            _readFromDisk = null;
            // From now on every preference write queues behind the board saves handed over before it.
            Prefs.Writer = _boardWriter;
            return _boardWriter;
        }
    }

    /// <summary>The writer if it has been made.</summary>
    internal BoardFileWriter? OpenWriter => _boardWriter;

    // Drains the writer: what was handed over is on disk (or logged as failed) when this returns.
    internal void CloseWriter()
    {
        if (_boardWriter is null) return;
        _boardWriter.Dispose();
        if (Prefs.Writer == _boardWriter) Prefs.Writer = null;
        _boardWriter = null;
    }

    public void Dispose() => CloseWriter();

    string PieceFileName(int i)
    {
        _pieceFileBase ??= PieceFileBase;
        while (_pieceFileNames.Count <= i) _pieceFileNames.Add(_pieceFileBase + _pieceFileNames.Count.ToString(CultureInfo.InvariantCulture));
        return _pieceFileNames[i];
    }

    /// <summary>Turns the board into bytes and hands them to the writer: piece files 0..n-1, then the count.</summary>
    /// <param name="withPrefs">Also carry the preference file as it is now, so the board and the
    /// record are written as one unit.</param>
    internal void Write(bool durable, bool withPrefs = false)
    {
        var writer = Writer;
        var snap = writer.Rent();
        int n = _board._dirts.Count;
        for (int i = 0; i < n; i++)
        {
            FillRecord(_saveScratch, _board._dirts[i]);
            BoardRecordFormat.WritePiece(snap, _saveScratch);
            snap.EndFile(PieceFileName(i));
        }
        BoardRecordFormat.WriteCount(snap, n);
        snap.EndFile(_countFilePath ??= CountFilePath);
        snap.JournalPath = _journalFilePath ??= JournalFilePath;
        if (withPrefs)
        {
            var prefs = Prefs.Render(out bool keepBackup);
            snap.SetPreferences(Prefs.FilePath, prefs, keepBackup);
        }
        writer.Submit(snap, durable);
        _boardHandedOver = true;
    }

    /// <summary>The stored form of a piece: its placement and its level and values.</summary>
    internal static void FillRecord(Save s, MergePrefabController piece)
    {
        var go = piece.gameObject;
        Vector3 p = go.Position, sc = go.LocalScale;
        s.dirtCount = 0;
        s.dirts = null;
        s._position[0] = p.X; s._position[1] = p.Y; s._position[2] = p.Z;
        s._scale[0] = sc.X; s._scale[1] = sc.Y; s._scale[2] = sc.Z;
        s._prefLVL = piece._prefabLevel;
        s._prefLVLMoneyValue = piece._prefabLevelMoneyValue;
        s._currentLVLMoneyValue = piece._currentValue;
        // The cell it stands on now: its half-second refresh has not yet seen a piece that just arrived or moved.
        s._currentIndexParent = piece.CellNumber != 0 ? piece.CellNumber : piece.currentIndexParent;
    }

    internal string CountFilePath => _scene.Services.DataFolder + SpawnManager.DIRTCOUNT_SUB + SpawnManager.BoardSceneIndex.ToString(CultureInfo.InvariantCulture);
    internal string PieceFileBase => _scene.Services.DataFolder + SpawnManager.DIRT_SUB + SpawnManager.BoardSceneIndex.ToString(CultureInfo.InvariantCulture);
    internal string JournalFilePath => _scene.Services.DataFolder + BoardJournal.JOURNAL_SUB + SpawnManager.BoardSceneIndex.ToString(CultureInfo.InvariantCulture);

    DamagedFiles Damaged => _scene.Services.Prefs.Damaged;

    // A reset board must not be brought back by a journal of the game before it.
    void DeleteJournal()
    {
        try { File.Delete(JournalFilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the board journal {JournalFilePath} could not be deleted: {ex.Message}");
        }
    }

    /// <summary>
    /// Recreates the stored pieces on their cells, first finishing a save cut short from the journal.
    /// A count that does not read or cannot be true loses no piece: the board files are kept aside
    /// and the board is rebuilt from the piece files that read. At most one piece takes a cell.
    /// </summary>
    internal void Load()
    {
        _restoredCells.Clear();
        // The start finished a cut-short save before the preferences were read; this is for a scene made without it.
        _unappliedJournal = _scene.Services.UnfinishedSave ?? BoardJournal.RollForward(JournalFilePath, Log, Damaged, IsReadableStoredFile, IsJournalFileName);
        try { LoadBoardFiles(); }
        finally { _unappliedJournal = null; }
    }

    void LoadBoardFiles()
    {
        string countPath = CountFilePath;
        string basePath = PieceFileBase;
        int cells = _board._listOfAvailableTiles.Count;
        if (!BoardFileExists(countPath))
        {
            if (!AnyPieceFile(basePath, cells))
            {
                Log.Error("Path not found in " + countPath);
                return;
            }
            string kept = KeepBoardAside();
            int read = Rebuild(basePath, cells);
            Log.Error("Path not found in " + countPath + $"; the board is rebuilt from the {read} piece files that read, all kept in {kept} first");
            return;
        }

        string? problem = null;
        int count = 0;
        if (!TryReadBoardFile(countPath, out var countBytes, out string readError)) problem = readError;
        else if (!BoardRecordFormat.TryReadCount(countBytes, out count, out var error)) problem = error;
        else if (count < 0 || count > cells) problem = $"it names {count} pieces but the board has {cells} cells";
        if (problem is not null)
        {
            string kept = KeepBoardAside();
            int read = Rebuild(basePath, cells);
            Log.Error($"the board count file {countPath} is damaged ({problem}); it and the piece files are kept in {kept} and the board is rebuilt from the {read} piece files that read");
            return;
        }

        for (int i = 0; i < count; i++)
        {
            string path = basePath + i.ToString(CultureInfo.InvariantCulture);
            if (!BoardFileExists(path))
            {
                Log.Error("Path not found in " + basePath + i.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (!TryReadBoardFile(path, out var bytes, out string pieceReadError))
            {
                Log.Error($"the board piece file {path} cannot be read ({pieceReadError}); that piece is skipped");
                continue;
            }
            if (!BoardRecordFormat.TryReadPiece(bytes, out var save, out var pieceError))
            {
                string? kept = Damaged.KeepAsideFile(Path.GetFileName(path), path, "");
                Log.Error($"the board piece file {path} is damaged ({pieceError}); it is kept in {kept ?? "(could not be kept)"} and that piece is skipped");
                continue;
            }
            if (!RestorePiece(save))
            {
                string? kept = Damaged.KeepAsideFile(Path.GetFileName(path), path, "");
                Log.Error($"the board piece file {path} puts a second piece on cell {save._currentIndexParent}; the first stays, this one is kept in {kept ?? "(could not be kept)"}");
            }
        }
    }

    // Every piece file that may exist, whatever count wrote it; the count's own index range comes
    // first, so the pieces of the latest save win a cell over leftovers of an older, larger one.
    int Rebuild(string basePath, int cells)
    {
        int read = 0;
        for (int i = 0; i < cells; i++)
        {
            string path = basePath + i.ToString(CultureInfo.InvariantCulture);
            if (!BoardFileExists(path)) continue;
            if (!TryReadBoardFile(path, out var bytes, out string? readError) || !BoardRecordFormat.TryReadPiece(bytes, out var save, out readError))
            {
                // Already kept aside with the whole board; named here so the log says which piece is gone.
                Log.Error($"the board piece file {path} is damaged ({readError}); its piece is left out of the rebuilt board");
                continue;
            }
            if (RestorePiece(save)) read++;
        }
        return read;
    }

    bool AnyPieceFile(string basePath, int cells)
    {
        for (int i = 0; i < cells; i++)
            if (BoardFileExists(basePath + i.ToString(CultureInfo.InvariantCulture))) return true;
        return false;
    }

    // Copies the count file and every piece file into damaged/ before a rebuild lets a save replace them.
    string KeepBoardAside()
    {
        string folder = _scene.Services.DataFolder;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                if (IsBoardFileName(Path.GetFileName(path))) Damaged.KeepAsideFile(Path.GetFileName(path), path, "");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the board files in {folder} could not be listed to keep them aside: {ex.Message}");
        }
        return Damaged.Folder;
    }

    /// <summary>The count file and the piece files of the board scene: "dirt.count0" and "dirt0" followed by digits.</summary>
    internal static bool IsBoardFileName(string name)
    {
        string scene = SpawnManager.BoardSceneIndex.ToString(CultureInfo.InvariantCulture);
        string count = SpawnManager.DIRTCOUNT_SUB[1..] + scene, piece = SpawnManager.DIRT_SUB[1..] + scene;
        if (name == count) return true;
        if (!name.StartsWith(piece, StringComparison.Ordinal) || name.Length == piece.Length || name.Length > piece.Length + 9) return false;
        foreach (char c in name.AsSpan(piece.Length))
            if (!char.IsAsciiDigit(c)) return false;
        // "dirt007" is not a name the game writes.
        return name.Length == piece.Length + 1 || name[piece.Length] != '0';
    }

    /// <summary>The files a journal may hold: the board's and the preference file.</summary>
    internal static bool IsJournalFileName(string name) => name == PreferenceStore.FileName || IsBoardFileName(name);

    internal static bool IsReadableStoredFile(string path, byte[] bytes)
    {
        string name = Path.GetFileName(path);
        if (name == PreferenceStore.FileName) return PreferenceStore.IsReadable(bytes);
        return name.StartsWith(SpawnManager.DIRTCOUNT_SUB[1..], StringComparison.Ordinal)
            ? BoardRecordFormat.TryReadCount(bytes, out _, out _)
            : BoardRecordFormat.TryReadPiece(bytes, out _, out _);
    }

    bool BoardFileExists(string path) => _unappliedJournal?.ContainsKey(path) == true || File.Exists(path);

    bool TryReadBoardFile(string path, out byte[] bytes, out string error)
    {
        error = "";
        if (_unappliedJournal is not null && _unappliedJournal.TryGetValue(path, out var held))
        {
            bytes = held;
            return true;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > BoardRecordFormat.MaxFileLength)
            {
                error = $"it is {fs.Length} bytes, far too large to be a board record";
                bytes = Array.Empty<byte>();
                return false;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            _readFromDisk?.TryAdd(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "cannot read it: " + ex.Message;
            bytes = Array.Empty<byte>();
            return false;
        }
    }

    /// <summary>Recreates one stored piece; false, creating nothing, when an earlier piece already took its cell.</summary>
    bool RestorePiece(Save save)
    {
        if (_restoredCells.Contains(save._currentIndexParent)) return false;
        var position = new Vector3(save._position[0], save._position[1], save._position[2]);
        var go = _scene.Instantiate(_board._prefabDirtMerge, null, position);
        var piece = go.GetComponent<MergePrefabController>()!;
        piece._prefabLevel = save._prefLVL;
        piece._prefabLevelMoneyValue = save._prefLVLMoneyValue;
        piece._currentValue = save._currentLVLMoneyValue;
        piece.IsAfterLoad = true;
        piece.currentIndexParent = save._currentIndexParent;

        for (int i = 0; i < _board._listOfAvailableTiles.Count; i++)
        {
            var cell = _board._listOfAvailableTiles[i];
            if (cell.GetComponent<IndexCell>()?._IndexCell != save._currentIndexParent) continue;
            piece._parentTile = cell;
            cell.Layer = 0;
            _board._listOfAvailableTiles.RemoveAt(i);
            _spawner.AddIncome(piece._currentValue);
            _restoredCells.Add(save._currentIndexParent);
            break;
        }

        if (save._prefLVL < piece._ListOfSpriteImages.Count && go.GetComponent<SpriteRenderer>() is { } sr)
            sr.sprite = piece._ListOfSpriteImages[save._prefLVL];
        go.SetParent(_board.canvas, worldPositionStays: true);
        go.LocalScale = new Vector3(_board.evalueScale, _board.evalueScale, 1f);
        _spawner.AttachMoneyNumber(go);
        return true;
    }

    /// <summary>Removes the journal and the count file, so a reset board is not brought back.</summary>
    internal void DeleteFiles()
    {
        // A writer that remembers the files would skip writing them again as unchanged.
        CloseWriter();
        _readFromDisk = null;
        DeleteJournal();
        string countFile = CountFilePath;
        if (File.Exists(countFile))
        {
            try { File.Delete(countFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the board count file {countFile} could not be deleted: {ex.Message}");
            }
        }
    }
}
