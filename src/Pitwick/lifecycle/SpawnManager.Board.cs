using System.Globalization;
using System.Numerics;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

// The board record files: one count file and one small file per piece.
public sealed partial class SpawnManager
{
    BoardFileWriter? _boardWriter;
    readonly Save _saveScratch = new();
    string? _pieceFileBase;
    string? _countFilePath;
    readonly List<string> _pieceFileNames = new();

    /// <summary>Writes the files at once on the main thread instead of in the background (tests).</summary>
    internal bool WriteBoardFilesAtOnce;

    internal BoardFileWriter BoardWriter => _boardWriter ??= new BoardFileWriter(Scene.Log, background: !WriteBoardFilesAtOnce);

    string PieceFileName(int i)
    {
        _pieceFileBase ??= PieceFileBase;
        while (_pieceFileNames.Count <= i) _pieceFileNames.Add(_pieceFileBase + _pieceFileNames.Count.ToString(CultureInfo.InvariantCulture));
        return _pieceFileNames[i];
    }

    /// <summary>Turns the board into bytes and hands them to the writer: piece files 0..n-1, then the count.</summary>
    public void SaveDirt() => SaveDirt(durable: false);

    internal void SaveDirt(bool durable)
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
        writer.Submit(snap, durable);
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

    /// <summary>Recreates the stored pieces on their cells.</summary>
    public void LoadDirt()
    {
        string countPath = CountFilePath;
        if (!File.Exists(countPath))
        {
            Scene.Log.Error("Path not found in " + countPath);
            return;
        }
        if (!TryReadFile(countPath, out var countBytes)) return;
        if (!BoardRecordFormat.TryReadCount(countBytes, out int count, out var error))
        {
            Scene.Log.Error($"the board count file {countPath} is damaged ({error}); the board starts empty");
            return;
        }
        if (count <= 0) return;
        int cells = _listOfAvailableTiles.Count;
        if (count > cells)
        {
            Scene.Log.Error($"the board count file {countPath} names {count} pieces but the board has {cells} cells; reading {cells}");
            count = cells;
        }
        string basePath = PieceFileBase;
        for (int i = 0; i < count; i++)
        {
            string path = basePath + i.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(path))
            {
                Scene.Log.Error("Path not found in " + basePath + i.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (!TryReadFile(path, out var bytes)) continue;
            if (!BoardRecordFormat.TryReadPiece(bytes, out var save, out var pieceError))
            {
                Scene.Log.Error($"the board piece file {path} is damaged ({pieceError}); that piece is skipped");
                continue;
            }
            RestorePiece(save);
        }
    }

    bool TryReadFile(string path, out byte[] bytes)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > BoardRecordFormat.MaxFileLength)
            {
                Scene.Log.Error($"the board file {path} is {fs.Length} bytes, far too large to be a board record; it is skipped");
                bytes = Array.Empty<byte>();
                return false;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the board file {path} cannot be read: {ex.Message}");
            bytes = Array.Empty<byte>();
            return false;
        }
    }

    void RestorePiece(Save save)
    {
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
            break;
        }

        if (save._prefLVL < piece._ListOfSpriteImages.Count && go.GetComponent<SpriteRenderer>() is { } sr)
            sr.sprite = piece._ListOfSpriteImages[save._prefLVL];
        go.SetParent(canvas, worldPositionStays: true);
        go.LocalScale = new Vector3(evalueScale, evalueScale, 1f);
        AttachMoneyNumber(go);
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

