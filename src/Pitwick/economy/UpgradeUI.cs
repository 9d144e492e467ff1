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
/// reset; five are paid with fossils and stay.
/// </summary>
public sealed partial class UpgradeUI : Component
{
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
    /// <summary>A dig-down request is in progress.</summary>
    internal bool mCoolDown;
    /// <summary>False for a moment after each better-boost level, so the rescale of the pieces runs first.</summary>
    internal bool CanBoostUpg = true;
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
}
