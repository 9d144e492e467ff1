using System.Collections;
using System.Globalization;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

/// <summary>
/// The centre of the game: restores a stored game when the scene is created, performs every local
/// save and holds the board's lists. The board files are a <see cref="BoardStore"/>'s, new pieces and
/// their values a <see cref="PieceSpawner"/>'s, the offer for the time away an <see cref="OfflineIncome"/>'s.
/// </summary>
public sealed partial class SpawnManager : Component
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
    internal SavePar _sv = new();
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

    PreferenceStore Prefs => Scene.Services.Prefs;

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
        if (!TryReadStoredRecord(out var record))
        {
            StartedAs = StartKind.Fresh;
            _blackSmithManager.IsHavePickaxe[0] = true;
            _blackSmithManager.IsEqiupPickaxe[0] = true;
            return;
        }
        StartedAs = StartKind.Stored;
        LoadDirt();
        _sv = record;
        if (tutorial is not null)
        {
            tutorial.SetActive(false);
            Destroy(tutorial);
            tutorial = null;
        }
        RestoreComponents(_sv);
        _upgradeUI.UpdateDedAnimSpeed();
    }

    /// <summary>
    /// Reads the stored record. A damaged text is kept aside in damaged/ first; then the backup
    /// generation of the store is tried, and its text becomes the current one, so the next saves
    /// cannot push the only good copy out. A record missing from the store while its backup holds one
    /// counts as damaged too. With neither the key is dropped and the game starts fresh.
    /// </summary>
    bool TryReadStoredRecord(out SavePar record)
    {
        if (Prefs.HasKey(SaveKey))
        {
            string text = Prefs.GetString(SaveKey);
            if (TryReadRecord(text, SaveKey, out record, out var error)) return true;
            string? kept = Prefs.KeepAside(SaveKey, text);
            Scene.Log.Error($"the stored game under \"{SaveKey}\" is damaged ({error}); its text is kept in {kept ?? "(could not be kept)"}");
        }
        else if (Prefs.GetBackupString(SaveKey) is null)
        {
            record = new SavePar();
            return false;
        }
        else
        {
            Scene.Log.Error($"the preference store holds no stored game under \"{SaveKey}\", but its backup does");
        }

        string? backup = Prefs.GetBackupString(SaveKey);
        if (backup is not null)
        {
            if (TryReadRecord(backup, SaveKey + "-backup", out record, out var backupError))
            {
                Scene.Log.Error("the stored game was restored from the backup of the preference store");
                Prefs.SetString(SaveKey, backup);
                return true;
            }
            string? kept = Prefs.KeepAside(SaveKey + "-backup", backup);
            Scene.Log.Error($"the backup of the stored game is damaged too ({backupError}); its text is kept in {kept ?? "(could not be kept)"}");
        }
        Scene.Log.Error("no readable backup of the stored game: starting a new game");
        Prefs.DeleteKey(SaveKey);
        record = new SavePar();
        return false;
    }

    protected override void Start()
    {
        if (Prefs.HasKey(SaveKey)) CalculateOfflineProfit();
        StartCoroutine(SaveEnum());
    }

    protected override void OnApplicationQuit()
    {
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
        Span<byte> played = stackalloc byte[32];
        Scene.Clock.UtcNow.TryFormat(played, out int playedLength, LastPlayedFormat, CultureInfo.InvariantCulture);
        Prefs.SetUtf8String(LastPlayedKey, played[..playedLength]);
        CopyToRecord(_sv);
        Prefs.SetUtf8String(SaveKey, SaveParJson.WriteUtf8(_sv, Scene.Log));
        // The board and the record go into one journal: a kill leaves both old or both new.
        if (saveDirt)
        {
            SaveDirt(durable, withPrefs: true);
            Saved?.Invoke(true);
            return;
        }
        try { Prefs.Save(durable); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the preference store could not be written: {ex.Message}");
        }
        Saved?.Invoke(saveDirt);
    }

    /// <summary>Reads the last-played time written by <see cref="SaveMethod(bool)"/>; null (with an error line) when it cannot be read.</summary>
    public DateTime? ReadLastPlayed()
    {
        string text = Prefs.GetString(LastPlayedKey);
        if (DateTime.TryParseExact(text, LastPlayedFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return DateTime.SpecifyKind(t, DateTimeKind.Utc);
        Scene.Log.Error($"the last-played time \"{text}\" cannot be read; counted as missing");
        return null;
    }

    /// <summary>The full development reset.</summary>
    public void ResetSave()
    {
        _blackSmithManager.IsHavePickaxe[0] = true;
        _blackSmithManager.IsEqiupPickaxe[0] = true;
        Board.DeleteFiles();
        if (Prefs.HasKey(SaveKey))
        {
            if (SaveParJson.TryRead(Prefs.GetString(SaveKey), out var rec, out _)) _sv = rec;
            Prefs.DeleteAll();
        }
        // The backup generation would still hold the old game.
        Prefs.DropBackup();
        if (Prefs.HasKey("lastClaimTimePitwick"))
        {
            Prefs.DeleteKey("lastClaimTimePitwick");
            Prefs.DeleteKey("currentStreakPitwick");
        }
        moneyScore.moneyScore = 0;
        _TickProfit = 0;
        _passiveProfit = 0;
        var u = _upgradeUI;
        u._miningSpeedUpg = 0; u.maxlvlUpgMiningSpeed = 40; u._currentlvlUpgMiningSpeed = 0; u._priceMiningSpeed = 750;
        u._DigDownSpawningPrefabLvl = 0; u.maxlvlUpDigDown = 40; u._currentlvlUpgDigDown = 0; u._priceDigDown = 15000; u._lvlMoneyValueDigDown = 1;
        u._ChanseX2Dirt = 0; u.maxlvlUpChanseX2Dirt = 50; u._currentlvlUpgChanseX2Dirtn = 0; u._priceChanseX2Dirt = 500000;
        u._ChanseHighLevelDirt = 0; u.maxlvlUpChanseHighLevelDirt = 50; u._currentlvlUpgChanseHighLevelDirt = 0; u._priceChanseHighLevelDirt = 800000;
        var c = _chestUI;
        for (int i = 0; i < _sv._ChestList1_BoolIsFull.Length; i++)
        {
            if (i < c.ChestList1_BoolIsFull.Length) c.ChestList1_BoolIsFull[i] = false;
            if (i < c.ChestsList1Timer.Length) c.ChestsList1Timer[i] = 0;
            if (i < c.TimerChestIsOn.Length) c.TimerChestIsOn[i] = false;
            if (i < c.ChestIsOpen.Length) c.ChestIsOpen[i] = false;
        }
        var m = moneyScore;
        m.CooperCount = 0; m.IronCount = 0; m.SilverCount = 0; m.GoldenCount = 0;
        m.moneyStaticCount = 0; m.fossilsScore = 0;
        c.WoodChestCount = 0; c.IronChestCount = 0; c.GoldChestCount = 0;

        // The emptied store must reach the disk: this run never saves, so nothing else would write it.
        try { Prefs.Save(durable: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the emptied preference store could not be written: {ex.Message}");
        }
    }

}

public enum StartKind { Fresh, Stored, DevelopmentReset }
