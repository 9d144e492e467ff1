using System.Globalization;
using System.Numerics;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

// The board record files: one count file and one small file per piece, replaced as one unit
// through the journal.
public sealed partial class SpawnManager
{
    BoardFileWriter? _boardWriter;
    readonly Save _saveScratch = new();
    string? _pieceFileBase;
    string? _countFilePath;
    string? _journalFilePath;
    // While loading: the journal's files when they could not be put on disk, and the cells taken.
    IReadOnlyDictionary<string, byte[]>? _unappliedJournal;
    readonly HashSet<int> _restoredCells = new();
    readonly List<string> _pieceFileNames = new();
    bool _boardHandedOver;

    /// <summary>Writes the files at once on the main thread instead of in the background (tests).</summary>
    internal bool WriteBoardFilesAtOnce;

    internal BoardFileWriter BoardWriter
    {
        get
        {
            if (_boardWriter is not null) return _boardWriter;
            _boardWriter = new BoardFileWriter(Scene.Log, background: !WriteBoardFilesAtOnce);
            // From now on every preference write queues behind the board saves handed over before it.
            Prefs.Writer = _boardWriter;
            return _boardWriter;
        }
    }

    // Drains the writer: what was handed over is on disk (or logged as failed) when this returns.
    void CloseBoardWriter()
    {
        if (_boardWriter is null) return;
        _boardWriter.Dispose();
        if (Prefs.Writer == _boardWriter) Prefs.Writer = null;
        _boardWriter = null;
    }

    string PieceFileName(int i)
    {
        _pieceFileBase ??= PieceFileBase;
        while (_pieceFileNames.Count <= i) _pieceFileNames.Add(_pieceFileBase + _pieceFileNames.Count.ToString(CultureInfo.InvariantCulture));
        return _pieceFileNames[i];
    }

    /// <summary>Turns the board into bytes and hands them to the writer: piece files 0..n-1, then the count.</summary>
    public void SaveDirt() => SaveDirt(durable: false);

    /// <param name="withPrefs">Also carry the preference file as it is now, so the board and the
    /// record are written as one unit.</param>
    internal void SaveDirt(bool durable, bool withPrefs = false)
    {
        var writer = BoardWriter;
        var snap = writer.Rent();
        int n = _dirts.Count;
        for (int i = 0; i < n; i++)
        {
            FillRecord(_saveScratch, _dirts[i]);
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

    internal string JournalFilePath => Scene.Services.DataFolder + BoardJournal.JOURNAL_SUB + BoardSceneIndex.ToString(CultureInfo.InvariantCulture);

    DamagedFiles Damaged => Scene.Services.Prefs.Damaged;

    // A reset board must not be brought back by a journal of the game before it.
    void DeleteBoardJournal()
    {
        try { File.Delete(JournalFilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the board journal {JournalFilePath} could not be deleted: {ex.Message}");
        }
    }

    /// <summary>
    /// Recreates the stored pieces on their cells, first finishing a save cut short from the journal.
    /// A count that does not read or cannot be true loses no piece: the board files are kept aside
    /// and the board is rebuilt from the piece files that read. At most one piece takes a cell.
    /// </summary>
    public void LoadDirt()
    {
        _restoredCells.Clear();
        // The start finished a cut-short save before the preferences were read; this is for a scene made without it.
        _unappliedJournal = Scene.Services.UnfinishedSave ?? BoardJournal.RollForward(JournalFilePath, Scene.Log, Damaged, IsReadableStoredFile, IsJournalFileName);
        try { LoadBoardFiles(); }
        finally { _unappliedJournal = null; }
    }

    void LoadBoardFiles()
    {
        string countPath = CountFilePath;
        string basePath = PieceFileBase;
        int cells = _listOfAvailableTiles.Count;
        if (!BoardFileExists(countPath))
        {
            if (!AnyPieceFile(basePath, cells))
            {
                Scene.Log.Error("Path not found in " + countPath);
                return;
            }
            string kept = KeepBoardAside();
            int read = Rebuild(basePath, cells);
            Scene.Log.Error("Path not found in " + countPath + $"; the board is rebuilt from the {read} piece files that read, all kept in {kept} first");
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
            Scene.Log.Error($"the board count file {countPath} is damaged ({problem}); it and the piece files are kept in {kept} and the board is rebuilt from the {read} piece files that read");
            return;
        }

        for (int i = 0; i < count; i++)
        {
            string path = basePath + i.ToString(CultureInfo.InvariantCulture);
            if (!BoardFileExists(path))
            {
                Scene.Log.Error("Path not found in " + basePath + i.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (!TryReadBoardFile(path, out var bytes, out string pieceReadError))
            {
                Scene.Log.Error($"the board piece file {path} cannot be read ({pieceReadError}); that piece is skipped");
                continue;
            }
            if (!BoardRecordFormat.TryReadPiece(bytes, out var save, out var pieceError))
            {
                string? kept = Damaged.KeepAsideFile(Path.GetFileName(path), path, "");
                Scene.Log.Error($"the board piece file {path} is damaged ({pieceError}); it is kept in {kept ?? "(could not be kept)"} and that piece is skipped");
                continue;
            }
            if (!RestorePiece(save))
            {
                string? kept = Damaged.KeepAsideFile(Path.GetFileName(path), path, "");
                Scene.Log.Error($"the board piece file {path} puts a second piece on cell {save._currentIndexParent}; the first stays, this one is kept in {kept ?? "(could not be kept)"}");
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
                Scene.Log.Error($"the board piece file {path} is damaged ({readError}); its piece is left out of the rebuilt board");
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
        string folder = Scene.Services.DataFolder;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                if (IsBoardFileName(Path.GetFileName(path))) Damaged.KeepAsideFile(Path.GetFileName(path), path, "");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the board files in {folder} could not be listed to keep them aside: {ex.Message}");
        }
        return Damaged.Folder;
    }

    /// <summary>The count file and the piece files of the board scene: "dirt.count0" and "dirt0" followed by digits.</summary>
    internal static bool IsBoardFileName(string name)
    {
        string scene = BoardSceneIndex.ToString(CultureInfo.InvariantCulture);
        string count = DIRTCOUNT_SUB[1..] + scene, piece = DIRT_SUB[1..] + scene;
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
        return name.StartsWith(DIRTCOUNT_SUB[1..], StringComparison.Ordinal)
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
        var go = Scene.Instantiate(_prefabDirtMerge, null, position);
        var piece = go.GetComponent<MergePrefabController>()!;
        piece._prefabLevel = save._prefLVL;
        piece._prefabLevelMoneyValue = save._prefLVLMoneyValue;
        piece._currentValue = save._currentLVLMoneyValue;
        piece.IsAfterLoad = true;
        piece.currentIndexParent = save._currentIndexParent;

        for (int i = 0; i < _listOfAvailableTiles.Count; i++)
        {
            var cell = _listOfAvailableTiles[i];
            if (cell.GetComponent<IndexCell>()?._IndexCell != save._currentIndexParent) continue;
            piece._parentTile = cell;
            cell.Layer = 0;
            _listOfAvailableTiles.RemoveAt(i);
            _TickProfit += piece._currentValue;
            _restoredCells.Add(save._currentIndexParent);
            break;
        }

        if (save._prefLVL < piece._ListOfSpriteImages.Count && go.GetComponent<SpriteRenderer>() is { } sr)
            sr.sprite = piece._ListOfSpriteImages[save._prefLVL];
        go.SetParent(canvas, worldPositionStays: true);
        go.LocalScale = new Vector3(evalueScale, evalueScale, 1f);
        AttachMoneyNumber(go);
        return true;
    }

    /// <summary>Makes a piece's floating money number and puts it on the piece.</summary>
    internal PrefabMoney AttachMoneyNumber(GameObject piece)
    {
        var numberObject = Scene.Instantiate(_prefabMoneyNumber, piece, Vector3.Zero);
        numberObject.LocalPosition = new Vector3(0f, 0.16f, -0.2f);
        numberObject.LocalScale = new Vector3(numberScale, numberScale, numberScale);
        var number = numberObject.GetComponent<PrefabMoney>()!;
        myNumber = number;
        _listOfFloatingNum.Add(number);
        return number;
    }
}

