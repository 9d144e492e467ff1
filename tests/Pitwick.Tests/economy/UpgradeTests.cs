/*
 * Checks the upgrades panel of a started game: what a purchase costs and changes, what labels and
 * buttons show, and what survives a restart. Nine upgrades share one table of rows, each a set of
 * delegates that read, set and buy one upgrade; the theories that run over the table receive a key
 * and look the row up. Such a test sets the balance, buys, then compares level, price, balance,
 * coin sounds or texts. The other tests cover effects of single upgrades, such as the dig-down
 * queue, the miners' pace and the gallery. Each test starts its own game, so the static table
 * holds no game state.
 */
using System.Globalization;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Economy;

public class UpgradeTests
{
    /// <summary>One row of the upgrades panel, as a test sees it.</summary>
    public sealed record Upgrade(
        string Key, bool Fossils, Action<UpgradeUI> Buy, Func<UpgradeUI, int> Level, Action<UpgradeUI, int> SetLevel, int Max,
        Func<UpgradeUI, float> Price, Action<UpgradeUI, float> SetPrice, Func<float, float> NextPrice, Func<UpgradeUI, float> Effect, float EffectAfterFirst,
        Func<UpgradeUI, Button> Button, Func<UpgradeUI, Label> LevelLabel, Func<UpgradeUI, Label> PriceLabel);

    // Dig down is carried out by its queue; these tests call the purchase itself (the queue has its own tests).
    static readonly Dictionary<string, Upgrade> s_upgrades = new Upgrade[]
    {
        new("mining_speed", false, u => u.MiningSpeedUpgrade(), u => u._currentlvlUpgMiningSpeed, (u, l) => u._currentlvlUpgMiningSpeed = l, 30,
            u => u._priceMiningSpeed, (u, p) => u._priceMiningSpeed = p, p => p * 2.5f, u => u._miningSpeedUpg, 0.1f,
            u => u._buttonMiningSpeed, u => u._minMaxTextMiningSpeed, u => u._TextMiningSpeedPrice),
        new("dig_down", false, u => u.DigDownUpgrade(), u => u._currentlvlUpgDigDown, (u, l) => u._currentlvlUpgDigDown = l, 43,
            u => u._priceDigDown, (u, p) => u._priceDigDown = p, p => p * 4f, u => u._DigDownSpawningPrefabLvl, 1f,
            u => u._buttonDigDown, u => u._minMaxTextDigDown, u => u._TextDigDownPrice),
        new("double_piece", false, u => u.ChanseX2DirtUpgrade(), u => u._currentlvlUpgChanseX2Dirtn, (u, l) => u._currentlvlUpgChanseX2Dirtn = l, 50,
            u => u._priceChanseX2Dirt, (u, p) => u._priceChanseX2Dirt = p, p => p * 2f, u => u._ChanseX2Dirt, 1f,
            u => u._buttonChanseX2Dirt, u => u._minMaxTextChanseX2Dirt, u => u._TextChanseX2DirtPrice),
        new("higher_piece", false, u => u.ChanceFindDirtHighLevel(), u => u._currentlvlUpgChanseHighLevelDirt, (u, l) => u._currentlvlUpgChanseHighLevelDirt = l, 50,
            u => u._priceChanseHighLevelDirt, (u, p) => u._priceChanseHighLevelDirt = p, p => p * 3f, u => u._ChanseHighLevelDirt, 1f,
            u => u._buttonChanseHighLevelDirt, u => u._minMaxTextChanseHighLevelDirt, u => u._TextChanseChanseHighLevelDirt),
        new("more_fossils", true, u => u.MoreFossilsUpg(), u => u.currLvlFossil, (u, l) => u.currLvlFossil = l, 30,
            u => u.priceFossil, (u, p) => u.priceFossil = (int)p, p => p + 20, u => u.currLvlFossil, 1f,
            u => u.ButMoreFossils, u => u._minmaxMoreFossils, u => u._PriceMoreFossils),
        new("more_bars_1", true, u => u.MoreBarsIUpg(), u => u.currLvlBarsI, (u, l) => u.currLvlBarsI = l, 15,
            u => u.priceLvlBarsI, (u, p) => u.priceLvlBarsI = (int)p, p => p + 20, u => u.currLvlBarsI, 1f,
            u => u.ButMoreBarsI, u => u._minmaxMoreBarsI, u => u._PriceMoreBarsI),
        new("more_bars_2", true, u => u.MoreBarsIIUpg(), u => u.currLvlBarsII, (u, l) => u.currLvlBarsII = l, 10,
            u => u.priceLvlBarsII, (u, p) => u.priceLvlBarsII = (int)p, p => p + 40, u => u.currLvlBarsII, 1f,
            u => u.ButMoreBarsII, u => u._minmaxMoreBarsII, u => u._PriceMoreBarsII),
        new("offline", true, u => u.OfflineProdUpg(), u => u.currLvlOffline, (u, l) => u.currLvlOffline = l, 20,
            u => u.priceLvlOffline, (u, p) => u.priceLvlOffline = (int)p, p => p + 50, u => u.currLvlOffline, 1f,
            u => u.ButOFfline, u => u._minmaxOFfline, u => u._PriceOFfline),
        new("better_boost", true, u => u.BetterBoostUpg(), u => u.currLvlBetterBost, (u, l) => u.currLvlBetterBost = l, 50,
            u => u.priceLvlBetterBost, (u, p) => u.priceLvlBetterBost = (int)p, p => p + 50, u => u.currIncreaseBoost, 2f,
            u => u.ButBetterBoost, u => u._minmaxBetterBoost, u => u._PriceBetterBoost),
    }.ToDictionary(u => u.Key);

    /// <summary>
    /// Only the keys travel as theory data, because a row is made of delegates and would say
    /// nothing in a test's name. A row added to s_upgrades joins the theories that use this member
    /// without further work.
    /// </summary>
    public static TheoryData<string> AllUpgrades => new(s_upgrades.Keys);

    /// <summary>
    /// The Fossils flag of the row decides which of the two currencies is read, so a test can
    /// compare what was charged without knowing the upgrade.
    /// </summary>
    static float Balance(BoardFixture f, Upgrade up) => up.Fossils ? f.W.Money.fossilsScore : f.W.Money.moneyScore;

    /// <summary>
    /// Overwrites the currency the row is charged in and leaves the other one alone. It sets the
    /// field directly, so a test can place the balance exactly at, just below or far above a price.
    /// </summary>
    static void SetBalance(BoardFixture f, Upgrade up, float amount)
    {
        if (up.Fossils) f.W.Money.fossilsScore = amount;
        else f.W.Money.moneyScore = amount;
    }

    /// <summary>
    /// A purchase that succeeds plays the coin clip once, so this count tells how many purchases
    /// were carried out. It covers the whole life of the current host, which is why tests compare
    /// it with 0 or 1 right after starting.
    /// </summary>
    static int Coins(BoardFixture f) => f.Host.Backend.HeadlessAudio.Played.Count(p => p.Clip == f.W.Audio.Coins!.Name);

    /// <summary>
    /// Reads the look from the button's sprite: buttonSprites[0] is the affordable one,
    /// buttonSprites[1] the other.
    /// </summary>
    static bool LooksAffordable(UpgradeUI u, Button b)
    {
        var sprite = b.targetGraphic!.sprite;
        // Without this check a sprite that is neither of the two would pass for "unaffordable" and
        // hide a broken button.
        Assert.True(sprite == u.buttonSprites[0] || sprite == u.buttonSprites[1]);
        return sprite == u.buttonSprites[0];
    }

    /// <summary>
    /// Uses the game's own formatter, so the label tests check which number is shown and not how
    /// numbers are written.
    /// </summary>
    static string Num(float v) => FormatNumsHelper.FormatNum(v);

    [Theory]
    [MemberData(nameof(AllUpgrades))]
    public void A_level_costs_exactly_its_price_and_one_less_buys_nothing(string key)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        float price = up.Price(u);

        // The starting prices are whole numbers of at most 800000, so a float holds the price less
        // one exactly. For mining speed this is 749 against a price of 750.
        SetBalance(f, up, price - 1f);
        up.Buy(u);
        Assert.Equal(0, up.Level(u));
        Assert.Equal(price - 1f, Balance(f, up));
        Assert.Equal(price, up.Price(u));
        Assert.Equal(0, Coins(f));

        // The balance equals the price, so the purchase must accept equality and leave exactly
        // zero. Mining speed then goes from 750 to 750 × 2.5 = 1875.
        SetBalance(f, up, price);
        up.Buy(u);
        Assert.Equal(1, up.Level(u));
        Assert.Equal(0f, Balance(f, up));
        Assert.Equal(up.NextPrice(price), up.Price(u));
        Assert.Equal(up.EffectAfterFirst, up.Effect(u), 5);
        Assert.Equal(1, Coins(f));
        // For dig down this expects "1/43", although a new game labels it "0/40": its maximum has
        // become 43 by the time the purchase has written the label.
        Assert.Equal("1/" + up.Max.ToString(CultureInfo.InvariantCulture), up.LevelLabel(u).text);
        Assert.Equal(Num(up.Price(u)), up.PriceLabel(u).text);
    }

    /// <summary>Each upgrade at its first levels, its middle, its last and its maximum.</summary>
    public static TheoryData<string, int> UpgradesAtSomeLevels
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var up in s_upgrades.Values)
            {
                // Integer division gives the middle level: a maximum of 15 yields 0, 1, 7, 14 and
                // 15. Distinct matters only for a very small maximum, where some of these would
                // coincide and the same case would be listed twice.
                foreach (int level in new[] { 0, 1, up.Max / 2, up.Max - 1, up.Max }.Distinct())
                    data.Add(up.Key, level);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(UpgradesAtSomeLevels))]
    public void At_any_level_a_purchase_takes_exactly_the_shown_price_and_the_least_shortfall_or_the_maximum_changes_nothing(string key, int level)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        float price = up.Price(u);
        // Repeats the game's own step from the first price instead of using a power, so that float
        // rounding builds up in the same way and exact comparison stays possible. Mining speed at
        // level 2 gives 750, 1875, 4687.5.
        for (int i = 0; i < level; i++) price = up.NextPrice(price);
        up.SetLevel(u, level);
        up.SetPrice(u, price);
        // Level and price were written straight into the fields, so the labels still show the new
        // game's values until this call redraws them. At the maximum it writes the number too, as
        // the next assertion expects; "MAX" comes from elsewhere.
        u.UpdateOnStart();
        string levelText = up.LevelLabel(u).text, priceText = up.PriceLabel(u).text;
        Assert.Equal(Num(price), priceText);

        // Expects the state captured above to be unchanged, texts included, and no coin sound
        // since the game started. It can therefore run several times in a row, but only before a
        // purchase has succeeded.
        void BuysNothingWith(float balance)
        {
            SetBalance(f, up, balance);
            up.Buy(u);
            Assert.Equal((level, price, balance, 0), (up.Level(u), up.Price(u), Balance(f, up), Coins(f)));
            Assert.Equal((levelText, priceText), (up.LevelLabel(u).text, up.PriceLabel(u).text));
        }

        // The nearest amount below the price.
        BuysNothingWith(MathF.BitDecrement(price));
        // At the maximum the exact price and the largest float are both refused, which shows that
        // the level and not the balance stops the purchase.
        if (level == up.Max)
        {
            BuysNothingWith(price);
            BuysNothingWith(float.MaxValue);
            return;
        }

        SetBalance(f, up, price);
        up.Buy(u);
        float next = up.NextPrice(price);
        // The stored price moves on even when the last level is bought; only its label changes to
        // "MAX", as checked two lines further down. The zero is compared exactly, so the charge
        // must be the very float that was shown.
        Assert.Equal((level + 1, next, 0f, 1), (up.Level(u), up.Price(u), Balance(f, up), Coins(f)));
        Assert.Equal((level + 1).ToString(CultureInfo.InvariantCulture) + "/" + up.Max.ToString(CultureInfo.InvariantCulture), up.LevelLabel(u).text);
        Assert.Equal(level + 1 == up.Max ? "MAX" : Num(next), up.PriceLabel(u).text);
    }

    [Theory]
    [MemberData(nameof(AllUpgrades))]
    public void A_button_looks_affordable_only_with_more_than_the_price(string key)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        float price = up.Price(u);
        foreach (var (balance, affordable) in new[] { (price - 1f, false), (price, false), (price + 1f, true) })
        {
            SetBalance(f, up, balance);
            // The panel is closed here and its periodic refresh is not running, so the looks are
            // refreshed by hand after each change of balance.
            u.buttonsDostup();
            Assert.Equal(affordable, LooksAffordable(u, up.Button(u)));
        }
        // With exactly the price the button looks unaffordable, yet it buys.
        SetBalance(f, up, price);
        up.Buy(u);
        Assert.Equal(1, up.Level(u));
    }

    [Theory]
    [MemberData(nameof(AllUpgrades))]
    public void At_its_maximum_an_upgrade_buys_nothing_and_shows_MAX(string key)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        // A new game holds 40 in this field while the dig-down row's maximum is 43. Raising it
        // first makes level 43 the maximum for that row from the start.
        u.maxlvlUpDigDown = UpgradeUI.DigDownTop;
        up.SetLevel(u, up.Max);
        float price = up.Price(u);
        SetBalance(f, up, 1e30f);
        up.Buy(u);
        // Longer than the 0.1 s lock of better boost, so the second attempt is turned down by the
        // maximum and not by a lock that might still be held.
        f.Host.RunSeconds(0.2f);
        up.Buy(u);
        Assert.Equal(up.Max, up.Level(u));
        Assert.Equal(1e30f, Balance(f, up));
        Assert.Equal(price, up.Price(u));
        Assert.Equal(0, Coins(f));
        // The level was set directly, so no purchase has written "MAX" into the price label. This
        // refresh does it, and hides the currency picture beside it.
        u.buttonsDostup();
        Assert.Equal("MAX", up.PriceLabel(u).text);
        // No coin beside "MAX".
        Assert.False(up.Button(u).gameObject.Find("Currency")!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(AllUpgrades))]
    public void The_price_of_each_level_follows_from_the_first_and_every_level_can_be_bought(string key)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        float expected = up.Price(u);
        for (int level = 1; level <= up.Max; level++)
        {
            // Refilled before each purchase so that the balance never limits the level reached.
            // The dearest price paid, the last dig-down level at about 2.9e29, is far below 1e38,
            // and 1e38 still fits in a float.
            SetBalance(f, up, up.Fossils ? 1e9f : 1e38f);
            up.Buy(u);
            // Better boost locks itself for 0.1 s after each level.
            f.Host.RunSeconds(0.125f);
            // The expected price is carried along with the same operation the row describes, one
            // step per level, and compared without tolerance. A single wrong step would show at
            // its own level instead of at the end.
            expected = up.NextPrice(expected);
            Assert.Equal(level, up.Level(u));
            Assert.Equal(expected, up.Price(u));
        }
        // One attempt beyond the maximum, with what is left of the last refill, must change
        // nothing.
        up.Buy(u);
        Assert.Equal(up.Max, up.Level(u));
    }

    [Theory]
    [InlineData("mining_speed", 29, 2.6e14)]
    [InlineData("dig_down", 42, 2.9e29)]
    public void The_money_prices_reach_their_known_heights(string key, int level, double about)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        // Buys up to one level short of the maximum, so the price read afterwards is that of the
        // last level: 750 × 2.5^29 is about 2.6e14, and 15000 × 4^42 about 2.9e29. The expected
        // figures have two digits, hence the tolerance of 2 %.
        for (int i = 0; i < level; i++)
        {
            f.W.Money.moneyScore = 1e38f;
            up.Buy(u);
        }
        Assert.Equal(level, up.Level(u));
        Assert.InRange(up.Price(u), about * 0.98, about * 1.02);
    }

    /// <summary>
    /// The expected speeds follow 1 / (1 - level / 60) for the level after the purchase: level 10
    /// gives 1 / (50/60) = 1.2, level 20 gives 1.5 and level 30 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / (1f - 1f / 60f))]
    [InlineData(9, 1.2f)]
    [InlineData(19, 1.5f)]
    [InlineData(29, 2f)]
    public void Mining_speed_quickens_the_miners(int from, float speed)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        u._currentlvlUpgMiningSpeed = from;
        // The first level leaves 0.1 in this field, so a game put straight at a later level gets
        // the same value as one that bought its way there.
        if (from > 0) u._miningSpeedUpg = 0.1f;
        f.W.Money.moneyScore = 1e30f;
        u.MiningSpeedUpgrade();
        Assert.Equal(from + 1, u._currentlvlUpgMiningSpeed);
        Assert.Equal(speed, f.W.Miners.anim.speed, 4);
        Assert.Equal(f.W.Miners.anim.speed, f.W.Miners.animspeed);
        // Only the case that starts at 29 gets here. It checks that a second attempt at level 30
        // is refused although there is plenty of money.
        if (from + 1 == u.maxlvlUpgMiningSpeed)
        {
            u.MiningSpeedUpgrade();
            Assert.Equal(from + 1, u._currentlvlUpgMiningSpeed);
        }
    }

    [Fact]
    public void Mining_speed_lowers_the_cooldown_figure_by_a_tenth_per_level()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Money.moneyScore = 1e30f;
        u.MiningSpeedUpgrade();
        Assert.Equal(0.1f, u._miningSpeedUpg);
        // The second level brings 5.8, so each level takes off the same 0.1. Five decimals are
        // compared because repeated subtraction of 0.1 is not exact in floats.
        Assert.Equal(5.9f, f.W.Spawn._cooldownTime, 5);
        u.MiningSpeedUpgrade();
        Assert.Equal(5.8f, f.W.Spawn._cooldownTime, 5);
    }

    [Fact]
    public void A_mining_speed_level_the_formula_cannot_take_leaves_the_miners_at_speed_1_and_says_so()
    {
        using var f = new BoardFixture();
        // At level 60 the divisor 1 - 60/60 is zero and no finite speed exists. Purchases stop at
        // 30, so the level has to be set by hand to reach this case.
        f.W.Upgrades._currentlvlUpgMiningSpeed = 60;
        f.W.Upgrades.UpdateDedAnimSpeed();
        Assert.Equal(1f, f.W.Miners.anim.speed);
        Assert.True(f.Host.Log.Contains("ERROR", "mining-speed level 60"));
    }

    [Fact]
    public void Dig_down_raises_the_lower_pieces_that_are_not_merging_to_the_value_of_a_new_piece_and_counts_them()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var u = w.Upgrades;
        // These three fields describe one game state and must agree: after one dig-down level the
        // new piece has level 1 and the base value 3. The next purchase makes them 2, 2 and 9, the
        // value tripling per level.
        u._currentlvlUpgDigDown = 1;
        u._DigDownSpawningPrefabLvl = 1f;
        u._lvlMoneyValueDigDown = 3f;
        var low = f.Place(30, level: 0, value: 4f);
        var atLevel = f.Place(29, level: 1, value: 5f);
        var high = f.Place(28, level: 3, value: 81f);
        var merging = f.Place(27, level: 0, value: 4f);
        merging.IsMerging = true;

        // Four different multipliers, so that leaving one out changes the result: 2 × 1.5 × 10 × 7
        // = 210. A raised piece is then worth 9 × 210 = 1890, whatever it was worth before.
        w.Events.mnojitel = 2f;
        w.Prestige.MnojitelNatureCoin = 1.5f;
        w.Prestige._mnojitelToken = 10f;
        w.Smithy.MnojitelBL = 7f;
        w.Money.moneyScore = u._priceDigDown;
        u.DigDownUpgrade();

        Assert.Equal(2, u._currentlvlUpgDigDown);
        Assert.Equal(2f, u._DigDownSpawningPrefabLvl);
        Assert.Equal(9f, u._lvlMoneyValueDigDown);
        foreach (var p in new[] { low, atLevel })
        {
            Assert.Equal(2, p._prefabLevel);
            Assert.Equal(9f * 2f * 1.5f * 10f * 7f, p._prefabLevelMoneyValue, 2);
            Assert.Equal(p._prefabLevelMoneyValue, p._currentValue);
            Assert.Same(w.Spawn._ListOfSpriteImages[2], p.gameObject.GetComponent<SpriteRenderer>()!.sprite);
        }
        // A piece already above the new level keeps its level and value, and so does a lower one
        // that is being merged. Neither gets the multipliers set above.
        Assert.Equal((3, 81f), (high._prefabLevel, high._prefabLevelMoneyValue));
        Assert.Equal((0, 4f), (merging._prefabLevel, merging._prefabLevelMoneyValue));
        // The raised values are in the income: what is shown is what the next tick earns.
        float sum = w.Spawn._dirts.Sum(d => d._prefabLevelMoneyValue);
        // The pieces add up to 1890 + 1890 + 81 + 4 = 3865. The passive figure is that sum without
        // the booster factor of 2, so 1932.5; the other three multipliers stay in it.
        Assert.Equal(sum, w.Spawn._TickProfit, 2);
        Assert.Equal(sum / 2f, w.Spawn._passiveProfit, 2);

        // A piece dug afterwards is worth the same as the raised ones.
        u._ChanseX2Dirt = -1;
        // The negative double-piece chance set above keeps that chance out of the comparison, so
        // the new piece can be checked as a plain one of the current level.
        w.Spawn.SpawnDirt();
        var dug = w.Spawn._currentPrefab!;
        Assert.Equal(2, dug._prefabLevel);
        Assert.Equal(low._prefabLevelMoneyValue, dug._prefabLevelMoneyValue);
    }

    /// <summary>The income counter, the unboosted sum and what one income tick pays, against the pieces.</summary>
    static void AssertIncomeIsThePieces(BoardFixture f, float booster)
    {
        var w = f.W;
        float sum = w.Spawn._dirts.Sum(d => d._prefabLevelMoneyValue);
        Assert.Equal(sum, w.Spawn._TickProfit, 3);
        Assert.Equal(sum / booster, w.Spawn._passiveProfit, 3);
        // Emptied so that the balance afterwards is the payment of one tick. The caller's money is
        // lost by this.
        w.Money.moneyScore = 0f;
        // Forty frames make a second and income is paid once a second, so a tick falls within 41
        // frames. The loop ends at the first payment, because a second one would double the amount
        // compared below.
        for (int i = 0; i < 41 && w.Money.moneyScore == 0f; i++) f.Host.Step();
        Assert.Equal(sum, w.Money.moneyScore, 3);
        Assert.Equal("+" + FormatNumsHelper.FormatNum(sum) + "/sec", w.Events.TickText.text);
    }

    [Fact]
    public void After_a_dig_down_and_after_a_restart_the_income_counter_and_the_stored_sum_are_those_of_the_pieces()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var u = w.Upgrades;
        w.Events.x2BoostMethod();
        w.Smithy.IsHavePickaxe[2] = true;
        w.Smithy.SetterPickaxe(2);
        f.Host.RunSeconds(0.2f);
        var low = new[] { f.Place(30, level: 0, value: 4f), f.Place(29, level: 0, value: 4f) };
        // The values already contain the booster's 2 and the pickaxe's 2: 1 × 4 for the low pieces
        // and 27 × 4 = 108 here. After the dig-down the low ones are worth 3 × 4 = 12 each, so the
        // income is 132 and the unboosted sum 66.
        f.Place(28, level: 3, value: 27f * 4f);
        f.Settle();

        w.Money.moneyScore = u._priceDigDown;
        u.Dig();
        f.Host.RunSeconds(0.6f); // the queue carries it out half a second later
        Assert.Equal(1, u._currentlvlUpgDigDown);
        Assert.All(low, p => Assert.Equal((1, 3f * 2f * 2f), (p._prefabLevel, p._prefabLevelMoneyValue)));
        AssertIncomeIsThePieces(f, booster: 2f);
        float tick = w.Spawn._TickProfit, passive = w.Spawn._passiveProfit;
        f.Host.RunSeconds(1f); // a HUD save
        Assert.Equal(passive, PrestigeTests.Stored(f).passiveProfit, 3);

        // From here on the test reads through f.W, since w and u were taken from the game before
        // the restart.
        f.Host = f.Host.Restart();
        // New pieces would change both the count and the income, so digging is stopped before the
        // first frame of the restarted game.
        f.StopMiners();
        f.Host.Step();
        Assert.Equal(3, f.W.Spawn._dirts.Count);
        Assert.Equal((tick, passive), (f.W.Spawn._TickProfit, f.W.Spawn._passiveProfit));
        AssertIncomeIsThePieces(f, booster: 2f);
    }

    [Fact]
    public void Dig_down_shows_the_location_of_the_level_before_it_and_the_dig_effect_for_10_s()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        u._currentlvlUpgDigDown = 2; // location 1; level 3 would be location 2
        f.W.Money.moneyScore = 1e30f;
        u.DigDownUpgrade();
        Assert.Equal(3, u._currentlvlUpgDigDown);
        Assert.Equal(1, f.W.Events.LocationIndex);
        Assert.True(f.W.Money.particleKakahi.ActiveSelf);
        // Slightly more than the 10 seconds, so the effect's end has passed whichever frame it
        // falls on.
        f.Host.RunSeconds(10.1f);
        Assert.False(f.W.Money.particleKakahi.ActiveSelf);
    }

    /// <summary>
    /// Requests made together are carried out at about 0.5, 1.0 and 1.5 s. With 20000 the first
    /// costs 15000 and leaves 5000, far short of the next price of 60000.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 1, 2, 3)]      // money for every request: one level each half second
    [InlineData(20000f, 1, 1, 1)]     // money for one: the two later attempts buy nothing
    public void Quick_dig_down_presses_queue_up_half_a_second_apart(float money, int at06, int at11, int at16)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Money.moneyScore = money;
        u.Dig();
        u.Dig();
        u.Dig();
        // Pressing alone leaves the maximum at 40; it is 43 once the requests have been carried
        // out, as checked at the end.
        Assert.Equal(40, u.maxlvlUpDigDown);

        var levels = new List<int>();
        var locked = new List<bool>();
        // At 40 frames a second these 80 frames cover 2 s, long enough for three requests and the
        // release after the last. State is recorded per frame because the lock must hold without a
        // gap.
        for (int frame = 1; frame <= 80; frame++)
        {
            f.Host.Step();
            levels.Add(u._currentlvlUpgDigDown);
            locked.Add(u.CoolDownUpgDirt);
        }
        // Turns a time into the index of the frame that ends there: 0.6 s is frame 24, stored at
        // index 23.
        int At(float seconds) => levels[(int)MathF.Round(seconds * 40f) - 1];
        Assert.Equal(0, At(0.45f));
        Assert.Equal(at06, At(0.6f));
        Assert.Equal(at11, At(1.1f));
        Assert.Equal(at16, At(1.6f));
        Assert.Equal(43, u.maxlvlUpDigDown);
        // Refused requests are silent, so there are as many coin sounds as levels bought, not as
        // many as presses.
        Assert.Equal(at16, Coins(f));
        // Automatic merging is held off from the first request until the last is carried out.
        Assert.All(locked.Take(58), l => Assert.True(l));
        Assert.False(locked[^1]);
        Assert.Equal(0, u.IndCount);
    }

    [Fact]
    public void The_dig_down_button_only_queues_a_request_and_affordability_is_judged_when_it_is_carried_out()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        // There is no money at the press, and the price arrives a quarter of a second later. The
        // purchase still succeeds, so the balance that counts is the one at the moment the queue
        // carries the request out.
        f.W.Money.moneyScore = 0f;
        u.Dig();
        f.Host.RunSeconds(0.25f);
        Assert.True(u.CoolDownUpgDirt);
        f.W.Money.moneyScore = u._priceDigDown;
        f.Host.RunSeconds(0.35f);
        Assert.Equal(1, u._currentlvlUpgDigDown);
        Assert.Equal(0f, f.W.Money.moneyScore);
        // The hold on automatic merging outlasts the purchase a little, so its release is checked
        // only after this further wait.
        f.Host.RunSeconds(0.2f);
        Assert.False(u.CoolDownUpgDirt);
    }

    [Fact]
    public void A_request_made_just_after_another_was_carried_out_keeps_automatic_merging_held_off()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Money.moneyScore = 1e30f;
        u.Dig();
        while (u._currentlvlUpgDigDown == 0) f.Host.Step();
        // The loop above ended on the frame of the first purchase, so this request arrives while
        // the first one's release is still pending. That release must not lift the hold the second
        // request needs.
        u.Dig();
        // Past the moment the first request's own release was due.
        f.Host.RunSeconds(0.2f);
        Assert.True(u.CoolDownUpgDirt);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(2, u._currentlvlUpgDigDown);
    }

    /// <summary>Gallery cells like the built gallery's: a picture as first child, an index, a button.</summary>
    static List<GameObject> GalleryCells(BoardFixture f, int count)
    {
        var cells = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var cell = f.Host.Scene.CreateObject($"GalleryCell{i}");
            var picture = f.Host.Scene.CreateObject("Picture", cell).AddComponent<Image>();
            // Alpha 0 makes a hidden picture. Opening a cell brings alpha to 255, which is how the
            // gallery test tells an opened cell from a closed one.
            picture.color = new Color(255, 255, 225, 0);
            cell.AddComponent<GalleryCellIndexator>().indexGal = i;
            cell.AddComponent<Button>();
            cells.Add(cell);
        }
        return cells;
    }

    [Theory]
    [InlineData(0, 0, 1e30f, 1, 1)]   // a level bought: its cell opens
    [InlineData(3, 1, 0f, 3, 2)]      // nothing bought, yet the level reached before is one step further seen
    [InlineData(3, 3, 0f, 3, 3)]      // already seen: nothing opens
    public void A_dig_down_attempt_reveals_the_gallery_cell_of_the_level_reached(int level, int seen, float money, int revealedCell, int seenAfter)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var g = f.W.Gallery;
        // Replaces the game's cells with six blank ones, so that visibility, alpha and click
        // listeners all start from a known state.
        g.ListOfGalleryCells.Clear();
        g.ListOfGalleryCells.AddRange(GalleryCells(f, 6));
        g.MaxSeeLvlDirt = seen;
        u._currentlvlUpgDigDown = level;
        f.W.Money.moneyScore = money;
        u.DigDownUpgrade();

        // The counter moves by one step per attempt, while the cell opened is that of the level
        // reached. At level 3 with 1 seen, cell 3 opens and the counter becomes 2.
        Assert.Equal(seenAfter, g.MaxSeeLvlDirt);
        var cell = g.ListOfGalleryCells[revealedCell];
        bool opened = seenAfter > seen;
        Assert.Equal(opened, cell.GetComponent<GalleryCellIndexator>()!.IsCanBeSee);
        Assert.Equal(opened ? 255 : 0, (int)cell.GetChild(0).GetComponent<Image>()!.color.A);
        // Exactly one listener: none would leave an opened cell dead, and two would answer a
        // single tap twice.
        Assert.Equal(opened ? 1 : 0, cell.GetComponent<Button>()!.onClick.Count);
    }

    [Fact]
    public void Before_the_gallery_is_built_a_dig_down_still_counts_the_level_as_seen()
    {
        using var f = new BoardFixture();
        var g = f.W.Gallery;
        g.ListOfGalleryCells.Clear();
        f.W.Money.moneyScore = 1e30f;
        // Counted before and after instead of expecting none, so errors logged for other reasons
        // while the game started do not matter here.
        int errors = f.Host.Log.Lines.Count(l => l.Level == "ERROR");
        f.W.Upgrades.DigDownUpgrade();
        Assert.Equal(1, g.MaxSeeLvlDirt);
        Assert.Equal(errors, f.Host.Log.Lines.Count(l => l.Level == "ERROR"));
    }

    [Fact]
    public void Better_boost_rescales_the_pieces_to_the_new_nature_coin_multiplier_and_locks_for_a_tenth_of_a_second()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var u = w.Upgrades;
        w.Prestige._AllNatureCoinCount = 100f;
        // The multiplier is 1 + coins × boost / 100. A boost of 1 gives 2, the first level's boost
        // of 2 gives 3, and the second level's boost of 3 gives 4.
        w.Prestige.MnojitelNatureCoin = 2f; // 100 coins at 1 % each
        var piece = f.Place(30, level: 1, value: 3f * 2f);
        w.Money.fossilsScore = 10000f;

        u.BetterBoostUpg();
        u.BetterBoostUpg(); // within the lock: nothing
        // Two calls but one level and one charge of 300: the second call fell within the lock.
        // Without the lock the level would be 2 and the fossils lower still.
        Assert.Equal((1, 2), (u.currLvlBetterBost, u.currIncreaseBoost));
        Assert.Equal(3f, w.Prestige.MnojitelNatureCoin);
        Assert.Equal(10000f - 300f, w.Money.fossilsScore);
        f.Host.RunSeconds(0.125f);
        // The old multiplier has to be taken out before the new one goes in: 6 becomes 9, not 6 ×
        // 3 = 18.
        Assert.Equal(3f * 3f, piece._prefabLevelMoneyValue);

        u.BetterBoostUpg();
        Assert.Equal((2, 3), (u.currLvlBetterBost, u.currIncreaseBoost));
        f.Host.RunSeconds(0.125f);
        Assert.Equal(4f, w.Prestige.MnojitelNatureCoin);
        Assert.Equal(3f * 4f, piece._prefabLevelMoneyValue);
        Assert.Equal(3f * 4f, piece._currentValue);
    }

    [Fact]
    public void The_demonstration_dig_is_free_silent_and_raises_the_pieces_until_the_last_kind()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var u = w.Upgrades;
        var piece = f.Place(30, level: 0, value: 1f);
        w.Money.moneyScore = 1e30f;
        u.UpdateOnStart();
        string priceText = u._TextDigDownPrice.text, levelText = u._minMaxTextDigDown.text;
        int seen = w.Gallery.MaxSeeLvlDirt;

        u.DigForTikTok();
        u.DigForTikTok();
        // Level, piece level and base value advance exactly as with two paid levels. Money, price,
        // labels, gallery counter and coin sound are compared below because they must stay as they
        // were.
        Assert.Equal((2, 2f, 9f), (u._currentlvlUpgDigDown, u._DigDownSpawningPrefabLvl, u._lvlMoneyValueDigDown));
        Assert.Equal(2, piece._prefabLevel);
        Assert.Equal(9f, piece._prefabLevelMoneyValue);
        Assert.Equal(1e30f, w.Money.moneyScore);
        Assert.Equal(15000f, u._priceDigDown);
        Assert.Equal((priceText, levelText), (u._TextDigDownPrice.text, u._minMaxTextDigDown.text));
        Assert.Equal(seen, w.Gallery.MaxSeeLvlDirt);
        Assert.Equal(0, Coins(f));

        // The highest piece level that has a sprite. A further dig would need a sprite beyond the
        // end of the list, so at this level the call must do nothing.
        int top = w.Spawn._ListOfSpriteImages.Count - 1;
        u._DigDownSpawningPrefabLvl = top;
        u._currentlvlUpgDigDown = top;
        u.DigForTikTok();
        Assert.Equal((top, (float)top), (u._currentlvlUpgDigDown, u._DigDownSpawningPrefabLvl));
    }

    [Fact]
    public void A_new_game_labels_every_level_and_price()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        // Takes the rows in the order they were added to the table, and the expected array follows
        // that order. A new upgrade needs its pair of texts at the matching place.
        var shown = s_upgrades.Values.Select(up => (up.LevelLabel(u).text, up.PriceLabel(u).text)).ToArray();
        Assert.Equal(new[]
        {
            ("0/30", Num(750f)), ("0/40", Num(15000f)), ("0/50", Num(500000f)), ("0/50", Num(800000f)),
            ("0/30", "30"), ("0/15", "50"), ("0/10", "100"), ("0/20", "250"), ("0/50", "300"),
        }, shown);
    }

    [Theory]
    [InlineData(40, "40/40", true)]   // "MAX" at the run's first maximum, though levels can still be bought
    [InlineData(41, "41/40", false)]
    public void After_a_restart_dig_down_shows_the_first_maximum_until_the_first_attempt(int level, string label, bool max)
    {
        using var f = new BoardFixture();
        f.W.Upgrades._currentlvlUpgDigDown = level;
        f.W.Upgrades._priceDigDown = 1e20f;
        // Level and price are written into the fields and saved directly, which reaches level 41
        // without buying. The restarted game then has to build its labels from the save alone.
        f.W.Spawn.SaveMethod(true);
        f.Host = f.Host.Restart();
        f.Host.Step();
        var u = f.Host.World.Upgrades;
        Assert.Equal(label, u._minMaxTextDigDown.text);
        u.buttonsDostup();
        // "MAX" appears only when the level equals the maximum in force, 40 at this point. Level
        // 41 has passed it, so its price is shown.
        Assert.Equal(max ? "MAX" : Num(1e20f), u._TextDigDownPrice.text);

        f.Host.World.Money.moneyScore = 1e30f;
        u.Dig();
        f.Host.RunSeconds(0.6f);
        // The attempt brings the maximum to 43, so both cases can buy: 40 becomes "41/43" and 41
        // becomes "42/43", and the price goes from 1e20 to 4e20.
        Assert.Equal($"{level + 1}/43", u._minMaxTextDigDown.text);
        Assert.Equal(Num(4e20f), u._TextDigDownPrice.text);
    }

    [Fact]
    public void A_restored_game_sets_the_miners_pace_while_it_loads()
    {
        using var f = new BoardFixture();
        f.W.Upgrades._currentlvlUpgMiningSpeed = 20;
        f.W.Spawn.SaveMethod(true);
        f.Host = f.Host.Restart();
        // No frame yet: only the restore can have set it.
        Assert.Equal(1.5f, f.Host.World.Miners.anim.speed, 4);
        Assert.Equal(f.Host.World.Miners.anim.speed, f.Host.World.Miners.animspeed);
    }

    /// <summary>
    /// The panel rests at height 10 when closed and 0 when open. The wait lets it arrive before a
    /// test taps or reads it.
    /// </summary>
    static void OpenPanel(BoardFixture f)
    {
        f.W.Events.OpenPanel(f.W.Upgrades.panelUpgrades!);
        f.Host.RunSeconds(1.1f);
    }

    [Theory]
    [MemberData(nameof(AllUpgrades))]
    public void Every_buy_button_of_the_panel_buys_its_upgrade(string key)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var up = s_upgrades[key];
        OpenPanel(f);
        // The upgrades paid in fossils are in the second list, whose buttons can be tapped only
        // after its tab has been chosen.
        if (up.Fossils) f.Host.Tap(u.tabImage2!.gameObject);
        SetBalance(f, up, 1e30f);
        // Goes through a tap instead of calling the purchase as the table's Buy does, so this test
        // also covers the link between each button and its upgrade.
        f.Host.Tap(up.Button(u).gameObject);
        f.Host.RunSeconds(0.6f); // the dig-down request is carried out half a second later
        Assert.Equal(1, up.Level(u));
    }

    [Fact]
    public void The_tabs_show_one_list_at_a_time_and_the_shown_tab_looks_raised()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var art = GameScene.SharedArt.Value;
        OpenPanel(f);
        Assert.True(u.list1.ActiveSelf);
        Assert.False(u.list2.ActiveSelf);
        Assert.Same(art.TabActive, u.tabImage1!.sprite);

        f.Host.Tap(u.tabImage2!.gameObject);
        Assert.False(u.list1.ActiveSelf);
        Assert.True(u.list2.ActiveSelf);
        Assert.Same(art.TabActive, u.tabImage2.sprite);
        Assert.Same(art.TabInactive, u.tabImage1.sprite);

        f.Host.Tap(u.tabImage1.gameObject);
        Assert.True(u.list1.ActiveSelf);
        Assert.False(u.list2.ActiveSelf);
    }

    [Fact]
    public void The_looks_refresh_every_second_while_the_panel_shows_and_not_once_it_is_closed()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Money.moneyScore = 0f;
        OpenPanel(f);
        Assert.False(LooksAffordable(u, u._buttonMiningSpeed));
        // Above mining speed's first price of 750. The wait of 1.05 s spans one refresh, which has
        // to pick the change up without any call from the test.
        f.W.Money.moneyScore = 1000f;
        f.Host.RunSeconds(1.05f);
        Assert.True(LooksAffordable(u, u._buttonMiningSpeed));

        f.Host.Tap(u.panelUpgrades!.Find("Close")!);
        f.Host.RunSeconds(1.1f);
        Assert.False(u.panelUpgrades.ActiveSelf);
        Assert.Equal(10f, u.panelUpgrades.Position.Y, 3);
        // The money is gone, but the button still looks affordable two seconds later. That
        // outdated look is the evidence that refreshing stopped when the panel closed.
        f.W.Money.moneyScore = 0f;
        f.Host.RunSeconds(2f);
        Assert.True(LooksAffordable(u, u._buttonMiningSpeed));

        // Closed through its own button, the panel opens again.
        OpenPanel(f);
        Assert.True(u.panelUpgrades.ActiveSelf);
        Assert.Equal(0f, u.panelUpgrades.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F9_grants_money_fossils_and_a_token_only_in_a_run_started_with_dev(bool dev)
    {
        using var dir = new TempFolder();
        // Started without the board fixture because the Dev option has to be given at the start of
        // the game.
        var host = GameHost.Start(dir.Path, new GameOptions { Dev = dev });
        host.Step();
        var w = host.World;
        float money = w.Money.moneyScore, fossils = w.Money.fossilsScore;
        host.Press(Key.F9);
        Assert.Equal(dev ? money + 1e19f : money, w.Money.moneyScore);
        Assert.Equal(dev ? fossils + 1e10f : fossils, w.Money.fossilsScore);
        Assert.Equal(dev ? 1f : 0f, w.Prestige._MinerTokenCount);
        // Without the option the component that handles the key is absent from the scene, so the
        // key has nothing to act on.
        Assert.Equal(dev ? 1 : 0, AllObjects(host.Scene).SelectMany(g => g.Components.OfType<DevKeys>()).Count());
    }
}
