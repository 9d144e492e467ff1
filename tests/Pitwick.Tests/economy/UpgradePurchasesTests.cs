/*
 * Checks buying over the rows of UpgradeTable: what a level costs, when a purchase is refused,
 * what the labels say afterwards and what a prestige reset undoes. Row and Balance give the tests
 * a table row and a writable reference to the balance it spends, and most tests then call
 * Purchases.Buy and compare level, price and balance with values read beforehand. The price lives
 * in the world and grows with each purchase, so it has to be read before the call.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Pitwick.Economy;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

/// <summary>The purchase routine over the upgrade table, called with each row of the table itself.</summary>
public class UpgradePurchasesTests
{
    /// <summary>Each row of the table with the growth of its price: a factor for money, a step for fossils.</summary>
    public static TheoryData<int, bool, float> Growth => new()
    {
        { 0, false, 2.5f }, { 1, false, 4f }, { 2, false, 2f }, { 3, false, 3f },
        { 4, true, 20f }, { 5, true, 20f }, { 6, true, 40f }, { 7, true, 50f }, { 8, true, 50f },
    };

    static UpgradeKind Row(int index) => UpgradeTable.All[index];

    /// <summary>
    /// Passes on the row's own reference, so assigning to this call changes the money in the game.
    /// </summary>
    static ref float Balance(BoardFixture f, UpgradeKind kind) => ref kind.Balance(f.W.Money);

    [Theory]
    [MemberData(nameof(Growth))]
    public void Each_level_charges_the_shown_price_and_grows_it_by_the_rows_factor_or_step(int index, bool fossils, float growth)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var kind = Row(index);
        // Compares addresses and not amounts: two balances that both start at zero would look
        // equal, but only a fossil row may refer to the fossilsScore field itself.
        Assert.Equal(fossils, Unsafe.AreSame(ref Balance(f, kind), ref f.W.Money.fossilsScore));
        Balance(f, kind) = fossils ? 1e6f : 1e30f;
        // Four purchases in a row, so each row's maximum must be at least 4 for this test to hold.
        for (int level = 1; level <= 4; level++)
        {
            // Buy changes both values, so they are captured first.
            float price = kind.Price.Of(u), before = Balance(f, kind);
            Assert.True(u.Purchases.Buy(kind));
            Assert.Equal(level, kind.Level(u));
            Assert.Equal(before - price, Balance(f, kind));
            // Money prices multiply and fossil prices add. Over the four levels row 0 ends at 2.5
            // x 2.5 x 2.5 x 2.5, about 39 times its first price, while row 4 ends 80 above it.
            Assert.Equal(fossils ? price + growth : price * growth, kind.Price.Of(u));
            // Better boost locks itself for a moment after each level.
            f.Host.RunSeconds(0.15f);
        }
    }

    /// <summary>Levels a purchase must refuse: the maximum, past it (a damaged record), and below zero.</summary>
    public static TheoryData<int, int> Refused
    {
        get
        {
            var data = new TheoryData<int, int>();
            for (int i = 0; i < UpgradeTable.All.Length; i++)
            {
                // 0 and 1 are offsets from the row's maximum; -1000 is a marker for level -1,
                // turned into that level by the test.
                foreach (int fromMax in new[] { 0, 1, -1000 })
                    data.Add(i, fromMax);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_maxed_or_impossible_level_buys_nothing_and_changes_nothing(int index, int pastMax)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var kind = Row(index);
        // More than enough money, so that the level is the only possible ground for refusal.
        Balance(f, kind) = 1e30f;
        int max = kind.Max(u);
        int level = pastMax == -1000 ? -1 : max + pastMax;
        kind.Level(u) = level;
        float price = kind.Price.Of(u);
        // Read after the level was forced, since the label need not match that level; the test
        // asks only that Buy leaves the text alone.
        string levelText = kind.Row(u).Level!.text;

        Assert.False(u.Purchases.Buy(kind));
        Assert.Equal((level, price, 1e30f, levelText), (kind.Level(u), kind.Price.Of(u), Balance(f, kind), kind.Row(u).Level!.text));
    }

    /// <summary>Balances around the price: only a whole price in hand buys, and what is left is never below zero.</summary>
    public static TheoryData<int, string> Balances
    {
        get
        {
            var data = new TheoryData<int, string>();
            for (int i = 0; i < UpgradeTable.All.Length; i++)
            {
                // Each row meets six balances; only exact and double hold at least the whole
                // price.
                foreach (var b in new[] { "zero", "just_below", "exact", "double", "negative", "nan" })
                    data.Add(i, b);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_purchase_never_leaves_the_balance_below_zero(int index, string balance)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var kind = Row(index);
        float price = kind.Price.Of(u);
        // BitDecrement gives the largest float below the price, the closest balance that must
        // still be refused. A NaN balance must be refused too, although comparisons with NaN are
        // false, so a check written as a refusal when the balance is less than the price would let
        // it through.
        float start = balance switch
        {
            "zero" => 0f,
            "just_below" => MathF.BitDecrement(price),
            "exact" => price,
            "double" => price * 2f,
            "negative" => -price,
            _ => float.NaN,
        };
        Balance(f, kind) = start;
        bool bought = u.Purchases.Buy(kind);

        Assert.Equal(balance is "exact" or "double", bought);
        float left = Balance(f, kind);
        // An exact balance leaves 0 and a double one leaves one price. After a refusal the balance
        // must be the starting one; Assert.Equal treats NaN as equal to NaN, so that case is
        // checked as well.
        if (bought) Assert.True(left >= 0f && left == start - price, $"{left} left of {start}");
        else Assert.Equal(start, left);
    }

    public static TheoryData<int> Rows => new(Enumerable.Range(0, UpgradeTable.All.Length));

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_labels_show_the_new_level_and_price_at_once(int index)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var kind = Row(index);
        Balance(f, kind) = 1e30f;
        // A level part-way, as a stored game brings it.
        kind.Level(u) = 2;
        // Writes the labels for the restored level 2 first, so that the later 3 can only come from
        // the purchase.
        u.UpdateOnStart();
        Assert.True(u.Purchases.Buy(kind));
        // No frame has run: the labels were written by the purchase itself.
        string max = kind.Max(u).ToString(CultureInfo.InvariantCulture);
        // Level 2 plus the one bought, over the row's maximum.
        Assert.Equal("3/" + max, kind.Row(u).Level!.text);
        Assert.Equal(FormatNumsHelper.FormatNum(kind.Price.Of(u)), kind.Row(u).Price!.text);
    }

    [Fact]
    public void A_prestige_reset_puts_the_money_upgrades_back_and_leaves_the_fossil_ones_and_the_maxima()
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        // Both currencies are needed because the loop below buys one level of every row, giving
        // the reset something to undo and something to keep.
        f.W.Money.moneyScore = 1e30f;
        f.W.Money.fossilsScore = 1e6f;
        foreach (var kind in UpgradeTable.All) Assert.True(u.Purchases.Buy(kind));
        u.DigDownUpgrade(); // raises the dig-down maximum to the top

        u.ResetMoneyUpgrades();

        Assert.Equal((0, 0, 0, 0), (u._currentlvlUpgMiningSpeed, u._currentlvlUpgDigDown, u._currentlvlUpgChanseX2Dirtn, u._currentlvlUpgChanseHighLevelDirt));
        // The prices return to their starting values and lose the growth of the purchases made
        // above.
        Assert.Equal((750f, 15000f, 500000f, 800000f), (u._priceMiningSpeed, u._priceDigDown, u._priceChanseX2Dirt, u._priceChanseHighLevelDirt));
        // The effects go back as well as the levels. The dig-down money value returns to 1, unlike
        // the others, which return to 0.
        Assert.Equal((0f, 0f, 1f, 0, 0), (u._miningSpeedUpg, u._DigDownSpawningPrefabLvl, u._lvlMoneyValueDigDown, u._ChanseX2Dirt, u._ChanseHighLevelDirt));
        // The five fossil upgrades keep the level bought in the loop, so the reset must not run
        // over the whole table.
        Assert.Equal((1, 1, 1, 1, 1), (u.currLvlFossil, u.currLvlBarsI, u.currLvlBarsII, u.currLvlOffline, u.currLvlBetterBost));
        // The maximum raised by DigDownUpgrade outlives the reset, although the dig-down level
        // itself is back at 0.
        Assert.Equal(UpgradeUI.DigDownTop, u.maxlvlUpDigDown);
    }
}
