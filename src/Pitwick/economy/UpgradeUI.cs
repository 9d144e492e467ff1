using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>
/// The nine upgrades of the upgrades panel. Four are paid with money and undone by a prestige
/// reset; five are paid with fossils and stay. Its fields are what the scene wires, the save
/// stores and other components read; the work is done by plain owners behind it: the purchase
/// over the upgrade table, the panel's labels and tabs, the dig-down queue and the other effects
/// of a level. The routines they start run on this component.
/// </summary>
public sealed class UpgradeUI : Component
{
    /// <summary>Fossil upgrades: their maxima never change.</summary>
    public const int MaxFossil = 30, MaxBarsI = 15, MaxBarsII = 10, MaxOffline = 20, MaxBetterBoost = 50;
    /// <summary>Dig down can be bought up to this level, once the first attempt of the run has raised the maximum.</summary>
    public const int DigDownTop = 43;
    /// <summary>Seconds between a dig-down request and its purchase.</summary>
    public const float DigDelay = 0.5f;

    // Mining speed (money).
    /// <summary>Levels bought.</summary>
    public int _currentlvlUpgMiningSpeed;
    /// <summary>Highest level; not stored, every run starts from this.</summary>
    public int maxlvlUpgMiningSpeed = 30;
    /// <summary>Price of the next level; ×2.5 per level.</summary>
    public float _priceMiningSpeed = 750f;
    /// <summary>How much each level lowers the digging cool-down figure; 0.1 once the first level is bought.</summary>
    public float _miningSpeedUpg;

    // Dig down (money).
    /// <summary>Levels bought.</summary>
    public int _currentlvlUpgDigDown;
    /// <summary>Highest level; becomes 43 at the first dig-down attempt of a run.</summary>
    public int maxlvlUpDigDown = 40;
    /// <summary>Price of the next level; ×4 per level.</summary>
    public float _priceDigDown = 15000f;
    /// <summary>The level new pieces are dug at (a whole number).</summary>
    public float _DigDownSpawningPrefabLvl;
    /// <summary>The base money value of a piece of the digging level: 3 to the power of that level.</summary>
    public float _lvlMoneyValueDigDown = 1f;

    // Chance of a double piece (money).
    /// <summary>Levels bought.</summary>
    public int _currentlvlUpgChanseX2Dirtn;
    /// <summary>Highest level.</summary>
    public int maxlvlUpChanseX2Dirt = 50;
    /// <summary>Price of the next level; ×2 per level.</summary>
    public float _priceChanseX2Dirt = 500000f;
    /// <summary>Percent chance that a dig places a second piece.</summary>
    public int _ChanseX2Dirt;

    // Chance of a higher-level piece (money).
    /// <summary>Levels bought.</summary>
    public int _currentlvlUpgChanseHighLevelDirt;
    /// <summary>Highest level.</summary>
    public int maxlvlUpChanseHighLevelDirt = 50;
    /// <summary>Price of the next level; ×3 per level.</summary>
    public float _priceChanseHighLevelDirt = 800000f;
    /// <summary>Percent chance that a new piece comes one level above the digging level.</summary>
    public int _ChanseHighLevelDirt;

    // Fossil upgrades: the level is the effect.
    /// <summary>More fossils: a dig finds a fossil at 2 % per level.</summary>
    public int currLvlFossil;
    /// <summary>Fossils for the next more-fossils level; +20 per level.</summary>
    public int priceFossil = 30;
    /// <summary>More bars I: the copper and iron bar chances.</summary>
    public int currLvlBarsI;
    /// <summary>Fossils for the next more-bars I level; +20 per level.</summary>
    public int priceLvlBarsI = 50;
    /// <summary>More bars II: the silver and gold bar chances.</summary>
    public int currLvlBarsII;
    /// <summary>Fossils for the next more-bars II level; +40 per level.</summary>
    public int priceLvlBarsII = 100;
    /// <summary>Offline production: the offline income window, 1800 s per level.</summary>
    public int currLvlOffline;
    /// <summary>Fossils for the next offline level; +50 per level.</summary>
    public int priceLvlOffline = 250;
    /// <summary>Better boost: levels bought.</summary>
    public int currLvlBetterBost;
    /// <summary>Fossils for the next better-boost level; +50 per level.</summary>
    public int priceLvlBetterBost = 300;
    /// <summary>Percent of income each collected nature coin adds: the better-boost level + 1.</summary>
    public int currIncreaseBoost = 1;

    /// <summary>A dig-down request is pending or being carried out; automatic merging waits meanwhile.</summary>
    public bool CoolDownUpgDirt;
    /// <summary>Dig-down requests not yet started.</summary>
    internal int IndCount;
    /// <summary>Seconds before the current dig-down request is carried out.</summary>
    internal float TimerDig;
    /// <summary>[0] the look of an affordable buy button, [1] of an unaffordable one.</summary>
    internal Sprite[] buttonSprites = new Sprite[2];

    // Buy buttons.
    public Button _buttonMiningSpeed = null!;
    public Button _buttonDigDown = null!;
    public Button _buttonChanseX2Dirt = null!;
    public Button _buttonChanseHighLevelDirt = null!;
    public Button ButMoreFossils = null!;
    public Button ButMoreBarsI = null!;
    public Button ButMoreBarsII = null!;
    public Button ButOFfline = null!;
    public Button ButBetterBoost = null!;

    // Level labels: the level, "/" and the maximum.
    public Label _minMaxTextMiningSpeed = null!;
    public Label _minMaxTextDigDown = null!;
    public Label _minMaxTextChanseX2Dirt = null!;
    public Label _minMaxTextChanseHighLevelDirt = null!;
    public Label _minmaxMoreFossils = null!;
    public Label _minmaxMoreBarsI = null!;
    public Label _minmaxMoreBarsII = null!;
    public Label _minmaxOFfline = null!;
    public Label _minmaxBetterBoost = null!;

    // Price labels: the formatted price, or "MAX".
    public Label _TextMiningSpeedPrice = null!;
    public Label _TextDigDownPrice = null!;
    public Label _TextChanseX2DirtPrice = null!;
    public Label _TextChanseChanseHighLevelDirt = null!;
    public Label _PriceMoreFossils = null!;
    public Label _PriceMoreBarsI = null!;
    public Label _PriceMoreBarsII = null!;
    public Label _PriceOFfline = null!;
    public Label _PriceBetterBoost = null!;

    /// <summary>The money upgrades tab.</summary>
    internal GameObject list1 = null!;
    /// <summary>The fossil upgrades tab.</summary>
    internal GameObject list2 = null!;

    internal MoneyScore _moneyScore = null!;
    internal SpawnManager _spawnManager = null!;
    internal TimeEvents _timeEvents = null!;
    internal prestijeUI _prestijeUI = null!;
    internal audioManager _audio = null!;
    internal GalleryUI _galleryUI = null!;
    internal animationBar _animBar = null!;

    /// <summary>The panel: the close button slides it out. It lives apart from this component, so the dig-down queue keeps running while it is closed.</summary>
    internal GameObject? panelUpgrades;
    /// <summary>The panel's content (its first child): the periodic refresh runs only while it shows.</summary>
    internal GameObject? panelContent;
    /// <summary>The tab buttons' pictures and their two looks; the tab of the shown list looks raised.</summary>
    internal Image? tabImage1, tabImage2;
    internal Sprite? tabSpriteActive, tabSpriteInactive;
    /// <summary>The currency picture beside each price label and where the label stands beside it; "MAX" hides the picture and centres the label.</summary>
    internal readonly Dictionary<Label, (GameObject Icon, float PriceX)> currencyIcons = new();

    readonly UpgradePanel _panel;
    readonly UpgradePurchases _purchases;
    readonly DigDownQueue _depth;
    readonly UpgradeEffects _effects;

    public UpgradeUI()
    {
        _panel = new UpgradePanel(this);
        _purchases = new UpgradePurchases(this, _panel);
        _depth = new DigDownQueue(this, _purchases);
        _effects = new UpgradeEffects(this);
    }

    /// <summary>Where a purchase goes; the upgrade table's rows reach the effects through these.</summary>
    internal UpgradePurchases Purchases => _purchases;
    internal UpgradePanel Panel => _panel;
    internal DigDownQueue Depth => _depth;
    internal UpgradeEffects Effects => _effects;

    protected override void Start()
    {
        _panel.ShowAll();
        StartCoroutine(_panel.RefreshWhileShown());
    }

    /// <summary>The dig-down queue: each request waits half a second, then buys one level if money allows.</summary>
    protected override void Update() => _depth.CountDown(Scene.Time.deltaTime);

    // ---------------------------------------------------------------- the buy buttons

    /// <summary>The dig-down button: queues one request; affordability is tested when it is carried out.</summary>
    public void Dig() => _depth.Request();

    public void MiningSpeedUpgrade()
    {
        if (_purchases.Buy(UpgradeTable.MiningSpeed)) _effects.UpdateMinerPace();
    }

    public void ChanseX2DirtUpgrade() => _purchases.Buy(UpgradeTable.DoublePiece);

    public void ChanceFindDirtHighLevel() => _purchases.Buy(UpgradeTable.HigherPiece);

    public void MoreFossilsUpg() => _purchases.Buy(UpgradeTable.MoreFossils);

    public void MoreBarsIUpg() => _purchases.Buy(UpgradeTable.MoreBarsI);

    public void MoreBarsIIUpg() => _purchases.Buy(UpgradeTable.MoreBarsII);

    public void OfflineProdUpg() => _purchases.Buy(UpgradeTable.Offline);

    public void BetterBoostUpg() => _purchases.Buy(UpgradeTable.BetterBoost);

    /// <summary>Carries out one dig-down request: buys a level if money allows, raising the lower pieces to the new digging level.</summary>
    public void DigDownUpgrade() => _depth.CarryOut();

    /// <summary>Demonstration mode: a free dig-down at every fast stroke, no price, no label, no sound.</summary>
    public void DigForTikTok() => _depth.DigForFree();

    /// <summary>A prestige reset: the money upgrades back to their start (the labels are rewritten by the caller).</summary>
    public void ResetMoneyUpgrades() => _purchases.ResetMoneyUpgrades();

    /// <summary>Sets the normal miners' pace from the mining-speed level.</summary>
    public void UpdateDedAnimSpeed() => _effects.UpdateMinerPace();

    // ---------------------------------------------------------------- the panel

    /// <summary>The buy buttons look affordable only with more than the price in hand; a level at its maximum shows "MAX".</summary>
    public void buttonsDostup() => _panel.Refresh();

    /// <summary>Writes every level and price label; "MAX" waits for the next <see cref="buttonsDostup"/>.</summary>
    public void UpdateOnStart() => _panel.ShowAll();

    /// <summary>The money upgrades tab.</summary>
    public void OpenList1() => _panel.OpenMoneyTab();

    /// <summary>The fossil upgrades tab.</summary>
    public void OpenList2() => _panel.OpenFossilTab();

    /// <summary>
    /// The panel's close button: slides the panel up out of view. It goes through the shared
    /// close, which also saves, hides the panel and lets the next panel open.
    /// </summary>
    public void CloseUpgrades() => _panel.Close();

    /// <summary>Developer grant (F9 in runs started with --dev): money, fossils and a miner token.</summary>
    public void GiveMeMyMoneyBouy()
    {
        _moneyScore.moneyScore += 1e19f;
        _moneyScore.fossilsScore += 1e10f;
        _moneyScore.ShowMoney();
        _prestijeUI._MinerTokenCount += 1f;
        Scene.Log.Info("developer grant: +1e19 money, +1e10 fossils, +1 miner token");
    }
}
