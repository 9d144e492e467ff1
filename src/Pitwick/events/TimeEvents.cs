using System.Collections;
using Pitwick.Economy;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Events;

/// <summary>
/// The HUD component: its fields are what the scene wires, the save stores and other components
/// read. The work is done by plain owners behind it: the panel mover, the HUD ticker, the income
/// ladder and the special boosters; the routines they start run on this component.
/// </summary>
public sealed class TimeEvents : Component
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
    /// <summary>A main panel is open (or closing); another asked for meanwhile is refused (or, during a close, waits).</summary>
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
    /// <summary>Merges the player dragged in this run; counted by <see cref="CountMerge"/>.</summary>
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
    /// <summary>The rate dialog's text label (shown by the rate prompt).</summary>
    public Label? textMerging;
    /// <summary>The rate dialog.</summary>
    public GameObject? RatePanel;

    /// <summary>Where a closed panel waits, out of view above the screen.</summary>
    public const float ClosedPanelY = 10f;
    /// <summary>Seconds one advert adds to an income booster.</summary>
    public const float IncomeBoostSeconds = 300f;
    /// <summary>Length of every ×10 boost after the first.</summary>
    public const float X10Seconds = 180f;
    /// <summary>Length of every automatic-merging boost after the first.</summary>
    public const float AutoMergeSeconds = 600f;
    public const float X100Seconds = 60f;
    /// <summary>Cooldowns after a boost has ended.</summary>
    public const float X10CoolDownSeconds = 300f, AutoMergeCoolDownSeconds = 300f, X100CoolDownSeconds = 1800f;
    /// <summary>Cooldown after the player said no.</summary>
    public const float RefusalCoolDownSeconds = 10f;
    /// <summary>How long after a boost's end the next one is offered.</summary>
    public const float NextOfferDelay = 10f;
    /// <summary>How long the ×10 effect shows at the start and at the end.</summary>
    public const float ParticleSeconds = 5f;

    readonly PanelMover _panels;
    readonly HudTicker _ticker;
    readonly IncomeBoosterLadder _ladder;
    readonly TimedBoosts _special;

    public TimeEvents()
    {
        _panels = new PanelMover(this);
        _ticker = new HudTicker(this);
        var buttons = new BoosterButtons(this);
        _ladder = new IncomeBoosterLadder(this, buttons);
        _special = new TimedBoosts(this, buttons);
    }

    protected override void Awake() => Scene.Input.Pressing += _panels.SettleForPress;

    protected override void OnDestroy()
    {
        Scene.Input.Pressing -= _panels.SettleForPress;
        _ticker.Stop();
    }

    protected override void Start() => _ticker.Start();

    /// <summary>The owner of the panel slides.</summary>
    internal PanelMover Panels => _panels;

    /// <summary>The per-frame countdown: the first running special booster and the first running income booster.</summary>
    protected override void Update()
    {
        float dt = Scene.Time.deltaTime;
        _special.CountDown(dt);
        _ladder.CountDown(dt);
    }

    // ---------------------------------------------------------------- panels and dialogs

    /// <summary>Slides a panel in; one at a time (one asked for during a close opens after it), not while the loading curtain plays.</summary>
    public void OpenPanel(GameObject g) => _panels.OpenPanel(g);

    /// <summary>Slides the gallery's item panel in; one at a time.</summary>
    public void OpenCellGallery(GameObject g) => _panels.OpenCellGallery(g);

    /// <summary>Slides in a panel that sits over the others; closing it holds no main panel back.</summary>
    public void OpenOver(GameObject g)
    {
        _panels.MarkOver(g);
        _panels.OpenOver(g);
    }

    /// <summary>Some panel or dialog shows, arrives or leaves.</summary>
    public bool AnyPanelOpen => _panels.AnyOpen;

    /// <summary>Slides the reward panel in unless it already shows.</summary>
    public void OpenReward(GameObject g) => _panels.OpenReward(g);

    /// <summary>Saves, slides the panel out upwards and hides it a second later.</summary>
    public void ClosePanel(GameObject g) => _panels.ClosePanel(g);

    public IEnumerator ActiveGMFalse1sec(GameObject g) => _panels.HideAfterSlide(g);

    /// <summary>Pops a dialog up: the body grows in, the close control appears.</summary>
    public void ShowQMethod(GameObject a) => PanelMover.ShowDialog(a);

    /// <summary>Shrinks a dialog away and hides it.</summary>
    public void CloseQMethod(GameObject a) => _panels.CloseDialog(a);

    // ---------------------------------------------------------------- the HUD loop, locations, rate prompt

    /// <summary>The HUD loop: every <paramref name="a"/> seconds, one tick.</summary>
    public IEnumerator EnumUpdate(float a, bool loop) => _ticker.Loop(a, loop);

    public void CanITap() => CanITapBooster = true;

    /// <summary>Shows the location of the digging depth.</summary>
    public void LocationChangesMethod() => _ticker.ShowLocationOfDepth();

    /// <summary>Demonstration mode: the next location, up to the last.</summary>
    public void LocationDlyaReklamy() => _ticker.ShowNextLocation();

    /// <summary>Shows the rate prompt once enough merges were made (called after every merge by drag).</summary>
    public void RatePrompt(float merges) => _ticker.RatePrompt(merges);

    public void RateMethod(GameObject a) => _ticker.Answer(a, showLater: false, saveBoard: true, openStore: true);

    public void LaterMethod(GameObject a) => _ticker.Answer(a, showLater: true, saveBoard: false, openStore: false);

    public void DontShowMethod(GameObject a) => _ticker.Answer(a, showLater: false, saveBoard: false, openStore: false);

    /// <summary>A booster timer as shown: short "m:ss", or "h:mm:ss" for the long form.</summary>
    public static string FormatTimer(float seconds, bool longForm) => HudTicker.FormatTimer(seconds, longForm);

    /// <summary>The booster offers and timers of the HUD tick.</summary>
    internal void BoosterTick()
    {
        _special.Offer();
        _special.ShowTimer();
        _ladder.Tick();
    }

    // ---------------------------------------------------------------- the income ladder

    /// <summary>World x where an offered special booster stands.</summary>
    public float SpecialBoosterX => targetBoosters.Position.X;
    /// <summary>World x where a shown income booster stands.</summary>
    public float IncomeBoosterX => targetBoosters.Position.X + 0.1f;
    /// <summary>World x of a withdrawn booster button, out of view to the right.</summary>
    public float ParkedBoosterX => targetBoosters.Position.X + 1f;

    /// <summary>The running income booster's factor (2, 3 or 5), 0 for none; ×2 before ×3 before ×5.</summary>
    public int RunningIncomeBooster => _ladder.Running;

    /// <summary>Starts or extends ×2.</summary>
    public void x2BoostMethod() => _ladder.GrantX2();

    /// <summary>Starts or extends ×3; a running ×2 gives way to it.</summary>
    public void x3BoostMethod() => _ladder.GrantX3();

    /// <summary>Starts or extends ×5; a running ×3 gives way to it.</summary>
    public void x5BoostMethod() => _ladder.GrantX5();

    // ---------------------------------------------------------------- the special boosters

    public void ShowX10Question() => _special.AskX10();

    public void ShowAutoMergeQuestion() => _special.AskAutoMerge();

    public void ShowX100Question() => _special.AskX100();

    public void CloseX10Question() => _special.RefuseX10();

    public void CloseAutoMergeQuestion() => _special.RefuseAutoMerge();

    public void CloseX100Question() => _special.RefuseX100();

    /// <summary>The advert for ×10 was watched.</summary>
    public void x10speedBOOST() => _special.RewardX10();

    /// <summary>The advert for automatic merging was watched.</summary>
    public void AutoMergeBOOST() => _special.RewardAutoMerge();

    /// <summary>The advert for ×100 was watched.</summary>
    public void x100ButtMethod() => _special.RewardX100();

    /// <summary>Digging speed ×10 for <paramref name="t"/> seconds: the miners swap to the fast pair while it runs.</summary>
    public IEnumerator Enumx10speedBOOST(float t) => _special.RunX10(t);

    /// <summary>Automatic merging for <paramref name="t"/> seconds (the pieces pair up by themselves).</summary>
    public IEnumerator EnumxAutoMergeBOOST(float t) => _special.RunAutoMerge(t);

    /// <summary>Income ×100 for a minute, beside any income booster (×100 with ×n earns 100 + n times base).</summary>
    public IEnumerator Enumx100BOOST() => _special.RunX100();

    public IEnumerator EnumCoolDownx10(float t) => _special.CoolDownX10(t);

    public IEnumerator EnumCoolDownAutoMerge(float t) => _special.CoolDownAutoMerge(t);

    public IEnumerator EnumCoolDownx100(float t) => _special.CoolDownX100(t);

    /// <summary>Shows the ×10 effect for five seconds.</summary>
    public IEnumerator ParticleEff() => _special.ShowParticles();

    /// <summary>Resumes the boosters of a stored game, right after their fields are restored.</summary>
    internal void BoosterRestart() => _special.Restart();

    // ---------------------------------------------------------------- the multiplier

    /// <summary>Recomputes the booster multiplier, then saves the whole game with the board.</summary>
    public void mnojiteli()
    {
        mnojitel = AppliedMultiplier();
        _spawnManager.SaveMethod(true);
    }

    /// <summary>The booster multiplier of the boosters running now; ×100 counts once its factor has arrived.</summary>
    internal float AppliedMultiplier()
    {
        int income = RunningIncomeBooster;
        return x100BoostShow && !_special.X100Arriving ? 100f + income : income > 0 ? income : 1f;
    }

    /// <summary>
    /// After 0.09 s, sets the income and every piece to the multipliers in force. The owner of a
    /// multiplier has already changed it, so new pieces carry it at once; the pieces on the board
    /// follow here. Setting, not multiplying by <paramref name="v"/>, makes a piece dug in between
    /// or a second change before this runs harmless.
    /// </summary>
    public IEnumerator umnojitDirt(float v, bool InsideX100)
    {
        yield return Wait(0.09f);
        if (!ValidFactor(v, "multiply")) yield break;
        _spawnManager.RescaleToCurrentMultipliers();
    }

    /// <summary>After 0.05 s, the same as <see cref="umnojitDirt"/>: the old factor <paramref name="r"/> comes out of every piece.</summary>
    public IEnumerator razdelitDirt(float r, bool InsideX100)
    {
        yield return Wait(0.05f);
        if (!ValidFactor(r, "divide")) yield break;
        _spawnManager.RescaleToCurrentMultipliers();
    }

    /// <summary>Starts the multiply routine (what the callers of the pair use).</summary>
    public void StartUmnojit(float v, bool insideX100 = false) => StartCoroutine(umnojitDirt(v, insideX100));

    public void StartRazdelit(float r, bool insideX100 = false) => StartCoroutine(razdelitDirt(r, insideX100));

    // A zero, negative or endless factor is a caller's fault: the pieces stay as they are.
    bool ValidFactor(float f, string what)
    {
        if (float.IsFinite(f) && f > 0f) return true;
        Scene.Log.Error($"refused to {what} the pieces by {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return false;
    }

    /// <summary>One merge dragged by the player (the first booster offer waits for enough of them).</summary>
    public void CountMerge() => MergeCount += 1;

    /// <summary>A piece on the board may take part in automatic merging.</summary>
    internal void TrackPiece(GameObject piece)
    {
        if (!_ArrayOfDirtForMerge.Contains(piece)) _ArrayOfDirtForMerge.Add(piece);
    }

    /// <summary>A piece leaving the board no longer takes part in automatic merging.</summary>
    internal void UntrackPiece(GameObject piece) => _ArrayOfDirtForMerge.Remove(piece);
}
