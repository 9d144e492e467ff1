/*
 * Describes each upgrade as a row of delegates that take the UpgradeUI component, so the table
 * holds no game state and the values stay in the component's and the ledger's fields. A buy method
 * passes one row to UpgradePurchases.Buy, which tests level, maximum, price and Open, then runs
 * Sound and Effect before it raises the level and takes the price. UpgradePanel loops over All to
 * write labels and button looks, so a row missing there could be bought but would not be
 * refreshed. Static fields are initialised from top to bottom: the shared delegates must stay
 * above the rows, and All below them, or null would be captured.
 */
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>
/// The nine upgrades as data, in the order of the panel: what pays for each, where its level and
/// price are kept, how the price grows, its row and what a level does besides. Every buy goes
/// through <see cref="UpgradePurchases.Buy"/> with one of these.
/// </summary>
static class UpgradeTable
{
    static readonly Action<audioManager> Coins = static a => a.PlayAudioCoins();
    /// <summary>
    /// Returns a reference, so the subtraction in Buy lands in the ledger's own field and not in a
    /// copy.
    /// </summary>
    static readonly BalanceRef Money = static m => ref m.moneyScore;
    static readonly BalanceRef Fossils = static m => ref m.fossilsScore;

    /// <summary>
    /// The price runs 750, 1875, 4687.5. The miners' pace is not part of Effect: the caller sets it
    /// after Buy succeeds, when the level has already risen.
    /// </summary>
    public static readonly UpgradeKind MiningSpeed = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgMiningSpeed,
        Max = static u => u.maxlvlUpgMiningSpeed,
        Price = UpgradePrice.Times(static u => ref u._priceMiningSpeed, 2.5f),
        Row = static u => (u._buttonMiningSpeed, u._minMaxTextMiningSpeed, u._TextMiningSpeedPrice),
        Sound = Coins,
        Effect = static u => u.Effects.StepMiningSpeed(),
    };

    /// <summary>
    /// The price runs 15000, 60000, 240000. The button only queues a request, so this row is bought
    /// later, when the queue carries it out.
    /// </summary>
    public static readonly UpgradeKind DigDown = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgDigDown,
        // Raised to the top by every attempt before it buys.
        Max = static u => u.maxlvlUpDigDown,
        Price = UpgradePrice.Times(static u => ref u._priceDigDown, 4f),
        Row = static u => (u._buttonDigDown, u._minMaxTextDigDown, u._TextDigDownPrice),
        Sound = Coins,
        Effect = static u => u.Depth.DigDeeper(),
    };

    /// <summary>
    /// The chance is a field apart from the level; both rise by one here and a prestige reset
    /// zeroes both, which keeps them equal.
    /// </summary>
    public static readonly UpgradeKind DoublePiece = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgChanseX2Dirtn,
        Max = static u => u.maxlvlUpChanseX2Dirt,
        Price = UpgradePrice.Times(static u => ref u._priceChanseX2Dirt, 2f),
        Row = static u => (u._buttonChanseX2Dirt, u._minMaxTextChanseX2Dirt, u._TextChanseX2DirtPrice),
        Sound = Coins,
        Effect = static u => u._ChanseX2Dirt += 1,
    };

    /// <summary>
    /// The price runs 800000, 2400000, 7200000. As with the double piece, level and chance are
    /// separate fields that must move together.
    /// </summary>
    public static readonly UpgradeKind HigherPiece = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgChanseHighLevelDirt,
        Max = static u => u.maxlvlUpChanseHighLevelDirt,
        Price = UpgradePrice.Times(static u => ref u._priceChanseHighLevelDirt, 3f),
        Row = static u => (u._buttonChanseHighLevelDirt, u._minMaxTextChanseHighLevelDirt, u._TextChanseChanseHighLevelDirt),
        Sound = Coins,
        Effect = static u => u._ChanseHighLevelDirt += 1,
    };

    // The fossil upgrades' level is their effect, except better boost's.
    public static readonly UpgradeKind MoreFossils = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlFossil,
        Max = static _ => UpgradeUI.MaxFossil,
        Price = UpgradePrice.Plus(static u => ref u.priceFossil, 20),
        Row = static u => (u.ButMoreFossils, u._minmaxMoreFossils, u._PriceMoreFossils),
        Sound = Coins,
    };

    /// <summary>
    /// Steps add up instead of multiplying: 50, 70, 90, up to 50 + 14 × 20 = 330 for the fifteenth
    /// and last level.
    /// </summary>
    public static readonly UpgradeKind MoreBarsI = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlBarsI,
        Max = static _ => UpgradeUI.MaxBarsI,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlBarsI, 20),
        Row = static u => (u.ButMoreBarsI, u._minmaxMoreBarsI, u._PriceMoreBarsI),
        Sound = Coins,
    };

    /// <summary>
    /// The tenth and last level costs 100 + 9 × 40 = 460 fossils.
    /// </summary>
    public static readonly UpgradeKind MoreBarsII = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlBarsII,
        Max = static _ => UpgradeUI.MaxBarsII,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlBarsII, 40),
        Row = static u => (u.ButMoreBarsII, u._minmaxMoreBarsII, u._PriceMoreBarsII),
        Sound = Coins,
    };

    /// <summary>
    /// The twentieth and last level costs 250 + 19 × 50 = 1200 fossils.
    /// </summary>
    public static readonly UpgradeKind Offline = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlOffline,
        Max = static _ => UpgradeUI.MaxOffline,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlOffline, 50),
        Row = static u => (u.ButOFfline, u._minmaxOFfline, u._PriceOFfline),
        Sound = Coins,
    };

    /// <summary>
    /// Buy tests Open before it runs Effect, so a closed upgrade is refused with no sound and no
    /// charge.
    /// </summary>
    public static readonly UpgradeKind BetterBoost = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlBetterBost,
        Max = static _ => UpgradeUI.MaxBetterBoost,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlBetterBost, 50),
        Row = static u => (u.ButBetterBoost, u._minmaxBetterBoost, u._PriceBetterBoost),
        Sound = Coins,
        Open = static u => u.Effects.BoostOpen,
        Effect = static u => u.Effects.RaiseBoost(),
    };

    /// <summary>All nine, in the order of the panel.</summary>
    public static readonly UpgradeKind[] All = [MiningSpeed, DigDown, DoublePiece, HigherPiece, MoreFossils, MoreBarsI, MoreBarsII, Offline, BetterBoost];
}
