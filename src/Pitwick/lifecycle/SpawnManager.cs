using System.Collections;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

/// <summary>
/// The centre of the game: restores a stored game when the scene is created, performs every local
/// save and holds the board's lists. The work is done by plain owners behind it: the stored record is a
/// <see cref="RecordStore"/>'s, the board files a <see cref="BoardStore"/>'s, new pieces and their values
/// a <see cref="PieceSpawner"/>'s, the offer for the time away an <see cref="OfflineIncome"/>'s and the
/// quest list's rebuild a <see cref="QuestListRefresh"/>'s.
/// </summary>
public sealed class SpawnManager : Component
{
    public const string SaveKey = "SVPitwick";
    public const string LastPlayedKey = "LastPlayedTimePitwick";
    public const string DIRT_SUB = "/dirt";
    public const string DIRTCOUNT_SUB = "/dirt.count";
    /// <summary>The game has one scene; its index is part of the board file names.</summary>
    public const int BoardSceneIndex = 0;
    /// <summary>Culture-independent UTC form of the last-played time, to the second.</summary>
    public const string LastPlayedFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>No behaviour uses it.</summary>
    public string DataForGoogle = "";
    /// <summary>Digging cool-down figure; persisted, lowered by upgrades, no timing reads it.</summary>
    internal float _cooldownTime = 6f;
    internal Template _prefabDirtMerge = null!;
    internal Template _prefabToSpawn = null!;
    public Template _prefabMoneyNumber = null!;
    internal GameObject? _tiletoSpawnOn, _tiletoSpawnOn2x;
    internal MergePrefabController? _currentPrefab, _currentPrefab2x;
    internal PrefabMoney? myNumber;
    /// <summary>The board object all pieces hang under; carries the touch handling.</summary>
    public GameObject canvas = null!;
    /// <summary>Tutorial overlay; removed when a stored game is restored.</summary>
    public GameObject? tutorial;
    /// <summary>Displayed income per second: the sum of the pieces' current values.</summary>
    public float _TickProfit;
    /// <summary>The same sum without the boosters; the base of the offline income.</summary>
    public float _passiveProfit;
    public float evalueScale = 55f;
    public float bvalueScale = 70f;
    public float numberScale = 1f;
    public Button?[] ButtAFK = new Button?[2];
    public Label AfkText = null!;
    public GameObject afkPanel = null!;
    /// <summary>Demonstration mode.</summary>
    public bool IsForTikTok;
    /// <summary>Development switch: reset everything at start and never save in this run.</summary>
    internal bool ResetNextGame;
    /// <summary>Twice the offered offline income; nothing reads it.</summary>
    public float totalIncomeForReference;
    /// <summary>Free cells, in ascending cell number.</summary>
    public List<GameObject> _listOfAvailableTiles = new();
    public List<PrefabMoney> _listOfFloatingNum = new();
    public List<MergePrefabController> _dirts = new();
    public List<Sprite> _ListOfSpriteImages = new();

    internal UpgradeUI _upgradeUI = null!;
    internal TimeEvents _timeEvents = null!;
    internal MoneyScore moneyScore = null!;
    internal prestijeUI _prestijeUI = null!;
    internal BlackSmithManager _blackSmithManager = null!;
    internal ChestUI _chestUI = null!;
    internal QuestUI _questUI = null!;
    internal GalleryUI gallery = null!;
    internal ManagerRewardAd _rewMan = null!;
    internal lvlManager _lvl = null!;
    internal audioManager _audio = null!;

    /// <summary>Seconds between removing the old quest rows and building the new ones.</summary>
    public const float QuestRebuildDelay = QuestListRefresh.Delay;

    readonly RecordStore _records;
    readonly QuestListRefresh _questRefresh;
    BoardStore? _boardStore;
    PieceSpawner? _spawner;
    OfflineIncome? _offline;

    public SpawnManager()
    {
        _records = new RecordStore(this);
        _questRefresh = new QuestListRefresh(this);
    }

    /// <summary>The owner of the stored record.</summary>
    internal RecordStore Records => _records;

    /// <summary>The record of this run: the one restored at start, then the one each save fills.</summary>
    internal SavePar _sv => _records.Current;

    /// <summary>The owner of the board files; made at first use, when the component is in its scene.</summary>
    internal BoardStore Board => _boardStore ??= new BoardStore(Scene, this, Spawner);

    /// <summary>The owner of new pieces and of the value rule; made at first use, when the component is in its scene.</summary>
    internal PieceSpawner Spawner => _spawner ??= new PieceSpawner(Scene, this);

    /// <summary>The owner of the offline offer; made at first use, when the component is in its scene.</summary>
    internal OfflineIncome Offline => _offline ??= new OfflineIncome(Scene, this);

    /// <summary>How this run started (set once, at creation).</summary>
    public StartKind StartedAs { get; private set; }

    protected override void Awake()
    {
        Scene.TargetFrameRate = 40;
        foreach (var cell in Scene.FindGameObjectsWithTag("cell")) _listOfAvailableTiles.Add(cell);

        if (ResetNextGame)
        {
            StartedAs = StartKind.DevelopmentReset;
            ResetSave();
            return;
        }
        if (!_records.TryRead(out var record))
        {
            StartedAs = StartKind.Fresh;
            _blackSmithManager.IsHavePickaxe[0] = true;
            _blackSmithManager.IsEqiupPickaxe[0] = true;
            return;
        }
        StartedAs = StartKind.Stored;
        LoadDirt();
        if (tutorial is not null)
        {
            tutorial.SetActive(false);
            Destroy(tutorial);
            tutorial = null;
        }
        _records.Restore(record);
        _upgradeUI.UpdateDedAnimSpeed();
    }

    protected override void Start()
    {
        if (Scene.Services.Prefs.HasKey(SaveKey)) CalculateOfflineProfit();
        StartCoroutine(SaveEnum());
    }

    /// <summary>Runs as the game quits, before the quit save (what must be in it: finds still on the ground).</summary>
    public event Action? BeforeQuitSave;

    protected override void OnApplicationQuit()
    {
        try { BeforeQuitSave?.Invoke(); }
        catch (Exception ex) { Scene.Log.Error($"getting ready for the quit save failed, the game is saved as it stands: {ex.Message}"); }
        SaveMethod(true, durable: true);
        // The quit save is complete only once its files are on disk.
        CloseBoardWriter();
    }

    protected override void OnDestroy() => CloseBoardWriter();

    /// <summary>Forever: wait 60 s, then save everything.</summary>
    public IEnumerator SaveEnum()
    {
        while (true)
        {
            yield return Wait(60f);
            SaveMethod(true, durable: true);
        }
    }

    bool _savingArmed;

    /// <summary>False until the stored game is wholly in the scene; until then no save writes anything,
    /// so a start that fails (no window, a quit before the first frame) leaves the stored game as it was.</summary>
    public bool SavingArmed => _savingArmed;

    /// <summary>Called once the first frame has run: the restored pieces have registered on the board.</summary>
    internal void ArmSaving()
    {
        _savingArmed = true;
        Scene.Log.Info("the first frame has run: the game saves from now on");
    }

    /// <summary>Raised as each save begins, before any file is touched (<c>true</c>: with the board files).</summary>
    internal event Action<bool>? Saving;

    /// <summary>Raised after each save has handed its files to the writer (or written the preferences
    /// itself, before the writer exists); <c>true</c>: with the board files.</summary>
    internal event Action<bool>? Saved;

    /// <summary>One local save; with <paramref name="saveDirt"/> the board files and the preferences are written as one unit.</summary>
    public void SaveMethod(bool saveDirt) => SaveMethod(saveDirt, durable: false);

    /// <summary>A save that, when <paramref name="durable"/>, also reaches the disk before it returns
    /// (quitting, the periodic save): a power cut after it loses nothing.</summary>
    public void SaveMethod(bool saveDirt, bool durable)
    {
        if (ResetNextGame || !_savingArmed) return;
        // A journal the start could not finish still waits on disk: until a save with the board replaces
        // it, finishing it later would bring its older record back over this one.
        if (Scene.Services.UnfinishedSave is not null && !BoardHandedOver) saveDirt = true;
        Saving?.Invoke(saveDirt);
        _records.Put();
        // The board and the record go into one journal: a kill leaves both old or both new.
        if (saveDirt)
        {
            SaveDirt(durable, withPrefs: true);
            Saved?.Invoke(true);
            return;
        }
        _records.Flush(durable);
        Saved?.Invoke(saveDirt);
    }

    /// <summary>Reads the last-played time written by <see cref="SaveMethod(bool)"/>; null (with an error line) when it cannot be read.</summary>
    public DateTime? ReadLastPlayed() => _records.ReadLastPlayed();

    /// <summary>The full development reset.</summary>
    public void ResetSave() => _records.Reset();

    /// <summary>Copies every saved field from its component into the record.</summary>
    internal void CopyToRecord(SavePar sv) => _records.CopyTo(sv);

    /// <summary>Bar counts are whole numbers in the record: the fraction is cut off toward zero.</summary>
    internal static int CutToInt(float v) => RecordStore.CutToInt(v);

    /// <summary>Rebuilds the quest list in the new language; see <see cref="QuestListRefresh"/>.</summary>
    public IEnumerator QuestRefresher() => _questRefresh.Run();

    // ---------------------------------------------------------------- the board files

    /// <summary>Writes the files at once on the main thread instead of in the background (tests).</summary>
    internal bool WriteBoardFilesAtOnce { get => Board.WriteAtOnce; set => Board.WriteAtOnce = value; }

    internal BoardFileWriter BoardWriter => Board.Writer;

    /// <summary>The writer if a save has made it (null before: a start does not make it early).</summary>
    internal BoardFileWriter? OpenBoardWriter => _boardStore?.OpenWriter;

    // Drains the writer: what was handed over is on disk (or logged as failed) when this returns.
    void CloseBoardWriter() => _boardStore?.CloseWriter();

    bool BoardHandedOver => _boardStore?.HandedOver == true;

    /// <summary>Turns the board into bytes and hands them to the writer: piece files 0..n-1, then the count.</summary>
    public void SaveDirt() => Board.Write(durable: false);

    internal void SaveDirt(bool durable, bool withPrefs = false) => Board.Write(durable, withPrefs);

    /// <summary>The stored form of a piece: its placement and its level and values.</summary>
    internal static void FillRecord(Save s, MergePrefabController piece) => BoardStore.FillRecord(s, piece);

    internal string JournalFilePath => Board.JournalFilePath;
    internal string CountFilePath => Board.CountFilePath;
    internal string PieceFileBase => Board.PieceFileBase;

    /// <summary>Recreates the stored pieces on their cells; see <see cref="BoardStore.Load"/>.</summary>
    public void LoadDirt() => Board.Load();

    internal static bool IsBoardFileName(string name) => BoardStore.IsBoardFileName(name);
    internal static bool IsJournalFileName(string name) => BoardStore.IsJournalFileName(name);
    internal static bool IsReadableStoredFile(string path, byte[] bytes) => BoardStore.IsReadableStoredFile(path, bytes);

    // ---------------------------------------------------------------- new pieces and their values

    public void SpawnDirt() => Spawner.SpawnDirt();

    /// <summary>What a new piece of <paramref name="level"/> is worth under the multipliers in force.</summary>
    public float ValueOfLevel(int level) => Spawner.ValueOfLevel(level);

    internal void SetToValueOfLevel(MergePrefabController piece) => Spawner.SetToValueOfLevel(piece);

    /// <summary>Sets every piece on the board to the value of its level, and the income sums with them.</summary>
    public void RescaleToCurrentMultipliers() => Spawner.RescaleToCurrentMultipliers();

    /// <summary>Sets the income counter and the unboosted sum from the pieces on the board.</summary>
    public void RecomputeIncome() => Spawner.RecomputeIncome();

    /// <summary>The piece a money number rides on, if both still exist.</summary>
    internal static MergePrefabController? PieceOf(PrefabMoney? number) => PieceSpawner.PieceOf(number);

    /// <summary>Makes a piece's floating money number and puts it on the piece.</summary>
    internal PrefabMoney AttachMoneyNumber(GameObject piece) => Spawner.AttachMoneyNumber(piece);

    // ---------------------------------------------------------------- the offline offer

    /// <summary>The offer of this run (0 when none was made).</summary>
    public float OfflineOffer => _offline?.Offer ?? 0f;

    public void CalculateOfflineProfit() => Offline.Calculate();

    public void X1AFK(float inc)
    {
        Offline.Credit(inc);
        CloseAFK();
    }

    public void X2AFK(float inc)
    {
        Offline.Credit(2.0 * inc);
        CloseAFK();
    }

    public void CloseAFK() => Offline.Close();

    /// <summary>A piece joins the board: it earns and may merge automatically.</summary>
    internal void AddPiece(MergePrefabController piece)
    {
        if (!_dirts.Contains(piece)) _dirts.Add(piece);
        _timeEvents.TrackPiece(piece.gameObject);
    }

    /// <summary>A piece leaves every list of the board, its money number with it. The caller destroys it.</summary>
    internal void TakeOffBoard(MergePrefabController? piece, GameObject pieceObject)
    {
        if (piece is not null) _dirts.Remove(piece);
        _timeEvents.UntrackPiece(pieceObject);
        if (pieceObject.GetComponentInChildren<PrefabMoney>() is { } number) _listOfFloatingNum.Remove(number);
    }

    /// <summary>A cell becomes free: marked so and listed once among the free cells.</summary>
    internal void FreeCell(GameObject cell)
    {
        cell.Layer = DirtBase.FreeCellLayer;
        if (!_listOfAvailableTiles.Contains(cell)) _listOfAvailableTiles.Add(cell);
    }

    /// <summary>A cell is taken by a piece: marked so and no longer free.</summary>
    internal void OccupyCell(GameObject cell)
    {
        _listOfAvailableTiles.Remove(cell);
        cell.Layer = DirtBase.OccupiedLayer;
    }
}

public enum StartKind { Fresh, Stored, DevelopmentReset }
