/*
 * Opens each kind of chest 40 times and compares what the player's totals gained with the reward
 * table's bounds and with the reward panel's rows. Totals are read before and after each Pay, and
 * their difference is the amount paid. Repeating matters because the amounts are drawn anew within
 * their bounds.
 */
using Pitwick.Finds;
using Pitwick.Platform.UI;

namespace Pitwick.Tests.Finds;

/// <summary>The rewards' invariants: every amount is drawn within its kind's bounds, paid exactly as shown, and rows the kind lacks stay hidden.</summary>
public class ChestRewardsTests
{
    public static TheoryData<string> Kinds => new() { "wooden", "iron", "gold" };

    /// <summary>
    /// Any name not listed falls through to gold, so a kind added to Kinds needs its own arm here.
    /// </summary>
    static ChestUI.RewardTable TableOf(string kind) => kind switch
    {
        "wooden" => ChestUI.WoodReward,
        "iron" => ChestUI.IronReward,
        _ => ChestUI.GoldReward,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_opening_pays_within_the_bounds_exactly_what_its_rows_show(string kind)
    {
        using var f = new ChestFixture();
        // A level-up would take experience out of the sum checked.
        f.W.Level.EXPtoTheNExtLvl = 1e9f;
        var c = f.C;
        var rewards = new ChestRewards(c);
        var t = TableOf(kind);
        // The order is that of the panel's rows and must match the before and after arrays, as one
        // index reads them all.
        var bounds = new[] { t.Fossils, t.Experience, t.Copper, t.Iron, t.Silver, t.Gold };
        var m = f.W.Money;
        for (int n = 0; n < 40; n++)
        {
            var before = new[] { m.fossilsScore, f.W.Level.CurrentEXP, m.CooperCount, m.IronCount, m.SilverCount, m.GoldenCount };
            rewards.Pay(t, c.ChestSprites[3]);
            var after = new[] { m.fossilsScore, f.W.Level.CurrentEXP, m.CooperCount, m.IronCount, m.SilverCount, m.GoldenCount };
            Assert.True(c.rewardPanel.ActiveSelf);
            Assert.Same(c.ChestSprites[3], c.RewardChestIm.sprite);
            for (int row = 0; row < 6; row++)
            {
                float paid = after[row] - before[row];
                var (min, max) = bounds[row];
                // A maximum below the minimum marks a reward the kind lacks. Such rows may only
                // come after LastRow: with LastRow 3, rows 4 and 5 are hidden, pay 0 and still
                // read "+ 0".
                bool has = max >= min;
                Assert.Equal(has, row <= t.LastRow);
                Assert.Equal(has, c.ChestsREWARDListOfReward[row].ActiveSelf);
                if (has) Assert.InRange(paid, min, max);
                else Assert.Equal(0f, paid);
                Assert.Equal("+ " + paid, c.ChestsREWARDListOfReward[row].GetChild(0).GetComponent<Label>()!.text);
            }
        }
    }
}
