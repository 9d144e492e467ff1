using System.Collections;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>
/// Ten fixed quests of five levels each, fed by progress hooks from the rest of the game. Its fields
/// are what the scene wires, the save stores and other components read; the work is done by plain
/// owners behind it: the progress, the list, the claims and the hooks. The routine runs on this component.
/// </summary>
public sealed class QuestUI : Component
{
    /// <summary>Number of quests.</summary>
    internal int CellsCount = 10;

    // Quest state, indexed by quest number 0..9; stored with the game, written by the progress.
    /// <summary>Stars earned, 0..5.</summary>
    public int[] LvlCellList = new int[10];
    /// <summary>Progress towards the current target.</summary>
    public float[] CurrExpList = new float[10];
    /// <summary>The current target.</summary>
    public float[] MaxExpList = new float[10];
    /// <summary>The fifth star has been earned.</summary>
    public bool[] IsComplete = new bool[10];
    /// <summary>Kept in the stored game; the quests do not read it.</summary>
    public string[] TextList = ["", "", "", "", "", "", "", "", "", ""];

    /// <summary>The ten rows, in quest order.</summary>
    public List<GameObject> ListOfCells = new();
    /// <summary>The list is being rebuilt after a language change; the refresh waits.</summary>
    public bool IsChangingLan;
    /// <summary>One row.</summary>
    public Template prefabCellQ = null!;
    /// <summary>Holds the rows.</summary>
    public GameObject ContentTransform = null!;
    /// <summary>[0] empty star, [1] filled star.</summary>
    public Sprite[] StarsSprites = new Sprite[2];
    /// <summary>[0] copper bar, [1] iron bar; [2] and [3] unused.</summary>
    public Sprite[] BarsSprites = new Sprite[4];
    /// <summary>[0] wooden, [1] iron, [2] gold chest.</summary>
    public Sprite[] ChestSprites = new Sprite[3];
    /// <summary>The rate prompt.</summary>
    internal GameObject RatePanel = null!;
    /// <summary>The rate prompt's text.</summary>
    internal Label textMerging = null!;

    public MoneyScore _moneyScore = null!;
    public lvlManager _lvlMan = null!;
    public ChestUI _chestUI = null!;
    public TimeEvents timeEvents = null!;
    public LocalizationManager _locMan = null!;
    public audioManager _audio = null!;

    /// <summary>Stars a quest can earn.</summary>
    public const int MaxLevel = QuestTable.MaxLevel;

    // Quest numbers, for the hooks and the tests.
    public const int QuestMergeI = QuestTable.QuestMergeI, QuestMergeII = QuestTable.QuestMergeII, QuestCoinsI = QuestTable.QuestCoinsI,
        QuestCoinsII = QuestTable.QuestCoinsII, QuestRestart = QuestTable.QuestRestart, QuestToken = QuestTable.QuestToken,
        QuestExchange = QuestTable.QuestExchange, QuestBreakOpen = QuestTable.QuestBreakOpen, QuestPickaxe = QuestTable.QuestPickaxe,
        QuestMergeIII = QuestTable.QuestMergeIII;

    public static IReadOnlyList<QuestTable.Reward> Rewards => QuestTable.Rewards;

    public static float TargetOnBuilding(int quest, int level) => QuestTable.TargetOnBuilding(quest, level);

    public static float TargetAfterClaim(int quest, int newLevel) => QuestTable.TargetAfterClaim(quest, newLevel);

    public static string Num(float value) => QuestTable.Num(value);

    public static string? QuestText(int quest, string language, float target, bool afterClaim) => QuestTable.QuestText(quest, language, target, afterClaim);

    readonly QuestProgress _progress;
    readonly QuestList _list;
    readonly QuestClaims _claims;
    readonly QuestHooks _hooks;

    public QuestUI()
    {
        _progress = new QuestProgress(this);
        _list = new QuestList(this, _progress);
        _claims = new QuestClaims(this, _progress, _list);
        _hooks = new QuestHooks(this, _progress);
    }

    /// <summary>The quest panel: the first child of this component's object.</summary>
    public GameObject? QuestPanel => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    // The load has put the stored quests back by now: the list is built from them.
    protected override void Start()
    {
        QuestGridMethod();
        StartCoroutine(EnumUpdateQuest());
    }

    // ---------------------------------------------------------------- the list and the claim

    /// <summary>Builds the ten rows in the current language; a quest keeps the target it holds.</summary>
    public void QuestGridMethod() => _list.Build();

    /// <summary>The refresh: at once, then every second for the whole game, while the panel shows and no rebuild runs.</summary>
    public IEnumerator EnumUpdateQuest() => _list.RefreshLoop();

    /// <summary>Refreshes the bars and offers the claim of the first quest that has reached its target.</summary>
    public void Update1() => _list.Refresh();

    /// <summary>Claims quest <paramref name="i"/>: pays its rewards × (level + 1), adds a star and sets the next target.</summary>
    public void GetRewardMethod(int i) => _claims.Claim(i);

    /// <summary>Fills the first <paramref name="ind"/> stars; with all five the row says it is complete.</summary>
    public void StarsMeth(int ind, QuestCellIndexator row) => _list.ShowStars(ind, row);

    public void OpenPanelQ()
    {
        if (QuestPanel is not { } panel) return;
        timeEvents.OpenPanel(panel);
        // What was counted while the panel was shut shows as it slides in, not a second later.
        if (!IsChangingLan) _list.ShowAllProgress();
    }

    public void ClosePanelQ()
    {
        if (QuestPanel is { } panel) timeEvents.ClosePanel(panel);
    }

    // ---------------------------------------------------------------- the progress hooks

    /// <summary>A merge made by dragging: counts for the three merge quests, then may ask the player to rate the game.</summary>
    public void ExpMergePlus() => _hooks.Merge();

    /// <summary>A prestige collected <paramref name="c"/> nature coins: both coin quests get them all.</summary>
    public void ExpNatureCoin(int c) => _hooks.NatureCoins(c);

    /// <summary>A miner token was bought.</summary>
    public void ExpToken() => _hooks.One(QuestToken);

    /// <summary>A prestige reset ran.</summary>
    public void ExpRestart() => _hooks.One(QuestRestart);

    /// <summary>One bar exchange: the coins sound, and one for the exchange quest.</summary>
    public void ExpBars() => _hooks.Bars();

    /// <summary>A pickaxe was obtained in the smithy.</summary>
    public void ExpPickaxe() => _hooks.One(QuestPickaxe);

    /// <summary>An advert unlocked a chest.</summary>
    public void ExpBreakOpen() => _hooks.One(QuestBreakOpen);
}
