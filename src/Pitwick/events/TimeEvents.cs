using Pitwick.Economy;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Events;

/// <summary>
/// The HUD: the once-a-second loop, the shared panel and dialog moves, the location backdrop, the
/// rate prompt, the income multiplier and every booster.
/// </summary>
public sealed partial class TimeEvents : Component
{
    // Main panels, opened and closed by their buttons.
    public GameObject panelSettings = null!;
    /// <summary>While it shows, no other reward panel opens.</summary>
    public GameObject panelReward = null!;
    /// <summary>Closing it also saves the board.</summary>
    public GameObject panelUpg = null!;
    public GameObject panelPrestige = null!;
    public GameObject panelGallery = null!;
    public GameObject panelChests = null!;
    public GameObject BlackSmith = null!;

    /// <summary>Where an opened panel slides to.</summary>
    public GameObject targetTransform = null!;
    /// <summary>Anchor of the booster column; only its x counts.</summary>
    public GameObject targetBoosters = null!;
    /// <summary>Income per second.</summary>
    internal Label TickText = null!;
    /// <summary>Lock over the smithy entry.</summary>
    public GameObject Lock1 = null!;
    /// <summary>Dialog: the smithy is still locked.</summary>
    public GameObject Warning1 = null!;
    /// <summary>Dialog: no advert available (no connection).</summary>
    public GameObject WarningInet = null!;
    /// <summary>The location area's rectangle.</summary>
    public GameObject LocRT = null!;
    /// <summary>The whole canvas's rectangle.</summary>
    public GameObject canvasRT = null!;
    /// <summary>The lower inventory area (the board).</summary>
    public GameObject InvREALRT = null!;
    /// <summary>Lays out the board cells.</summary>
    public GridLayout GridGroupInv = null!;
    /// <summary>Backdrop of the current location.</summary>
    public Image LocationImage = null!;
    /// <summary>Location backdrops, 15 of them, by location index.</summary>
    public List<Sprite> ListOfSpritesLocations = new();
    /// <summary>The location shown.</summary>
    internal int LocationIndex;
    /// <summary>The loading curtain plays: panels and dialogs stay as they are.</summary>
    public bool IsLoading;
    /// <summary>A panel is open (or closing); another does not open meanwhile.</summary>
    internal bool isGetOpenWhenItNotClose;
    /// <summary>The gallery item panel is open (or closing).</summary>
    internal bool isGetOpenWhenItNotCloseGallery;
    /// <summary>Booster taps are allowed; false while a booster button slides in.</summary>
    public bool CanITapBooster = true;
    /// <summary>The rate prompt may still be shown; stored.</summary>
    public bool IsShowLater = true;
    /// <summary>Merge progress at which the rate prompt next shows; stored.</summary>
    public float dirtToMergeForRate = 100f;
    /// <summary>Every piece object on the board, in the order they registered.</summary>
    public List<GameObject> _ArrayOfDirtForMerge = new();
    /// <summary>Merges the player dragged in this run.</summary>
    public int MergeCount;
    /// <summary>Merges this run needs before the first booster offer; 10 once a stored game is loaded.</summary>
    public int DirtToMergeForBoosters = 50;
    /// <summary>The first booster offer of this run is still to come.</summary>
    internal bool BoostersFirstSwim = true;
    /// <summary>Offer the next special booster at the next tick.</summary>
    internal bool NextBoost;

    // Income multiplier and the ×2 → ×3 → ×5 ladder.
    /// <summary>Booster multiplier put into new pieces; recomputed every tick.</summary>
    public float mnojitel = 1f;
    /// <summary>×2 runs (at most one of ×2, ×3, ×5 does).</summary>
    public bool x2BoostShow;
    /// <summary>×3 runs.</summary>
    public bool x3BoostShow;
    /// <summary>×5 runs.</summary>
    public bool x5BoostShow;
    /// <summary>Seconds left of ×2.</summary>
    public float x2BoostTimer;
    /// <summary>Seconds left of ×3.</summary>
    public float x3BoostTimer;
    /// <summary>Seconds left of ×5.</summary>
    public float x5BoostTimer;
    // Ladder buttons; the second child of each is its running mark.
    public GameObject x2BoostButt = null!;
    public GameObject x3BoostButt = null!;
    public GameObject x5BoostButt = null!;
    public Label x2TimerText = null!;
    public Label x3TimerText = null!;
    public Label x5TimerText = null!;

    // Special boosters: digging speed ×10, automatic merging, income ×100.
    /// <summary>Digging speed ×10 runs.</summary>
    public bool IsTimerx10;
    /// <summary>Length of the next ×10 boost, seconds left while it runs; the first length is set by the scene.</summary>
    public float _timerx10BOOST;
    /// <summary>Automatic merging runs.</summary>
    public bool IsAutoMerge;
    /// <summary>Length of the next automatic-merging boost, seconds left while it runs; the first length is set by the scene.</summary>
    public float _timerAutoMergeBOOST;
    /// <summary>Income ×100 runs.</summary>
    public bool x100BoostShow;
    /// <summary>Seconds left of ×100.</summary>
    public float x100BoostTimer;
    /// <summary>×10 is cooling down and not offered.</summary>
    public bool X10CooldDown;
    /// <summary>Automatic merging is cooling down and not offered.</summary>
    public bool AutoMergeColdDown;
    /// <summary>×100 is cooling down and not offered.</summary>
    public bool x100CooldDown;
    // Offer buttons.
    public GameObject X10Butt = null!;
    public GameObject AutoMergeButt = null!;
    public GameObject x100Butt = null!;
    // Question dialogs before the advert.
    public GameObject X10QUESTION = null!;
    public GameObject AutoMergeQUESTION = null!;
    public GameObject x100QUESTION = null!;
    // Timer labels.
    public Label X10ButtTimerText = null!;
    public Label AutoMergeTimerText = null!;
    public Label x100ButtTimerText = null!;
    /// <summary>Shown for a few seconds when ×10 starts and when it ends.</summary>
    public GameObject particlesysX10 = null!;

    public SpawnManager _spawnManager = null!;
    public UpgradeUI _upgradeUI = null!;
    public prestijeUI _prestijeUI = null!;
    public LocalizationManager _loc = null!;
    public audioManager _audio = null!;
    public ManagerRewardAd _manRew = null!;

    readonly PanelMover _panels;
    readonly HudTicker _ticker;
    readonly BoosterButtons _buttons;
    readonly IncomeBoosterLadder _ladder;

    public TimeEvents()
    {
        _panels = new PanelMover(this);
        _ticker = new HudTicker(this);
        _buttons = new BoosterButtons(this);
        _ladder = new IncomeBoosterLadder(this, _buttons);
    }
}
