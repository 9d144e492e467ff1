/*
 * Checks that a counter label shows a new amount within the same call that changed it, without
 * waiting for the periodic refresh. Each Change record holds a setup step, the action under test
 * and a function that pairs the affected labels with their amounts. The theory runs the setup,
 * lets a refresh pass, acts and then compares without stepping the host. Digging deeper has its
 * own test, because its level goes up only some frames after the call.
 */
using Pitwick.Economy;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

/// <summary>A counter whose amount the player just changed shows the new amount at once, not at the next once-a-second refresh.</summary>
public class LabelsAtOnceTests
{
    public sealed record Change(string Name, Action<GameWorld> Give, Action<GameWorld> Act, Func<MoneyScore, (Label Label, float Amount)[]> Counters)
    {
        /// <summary>
        /// Gives the test case a short readable name; the text a record generates for itself would
        /// also list the delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each setup amount has to cover the price of its action, as a refused purchase leaves the
    /// amounts equal and fails the test.
    /// </summary>
    static readonly Change[] s_changes =
    {
        new("mining speed bought", w => w.Money.moneyScore = 1e6f, w => w.Upgrades.MiningSpeedUpgrade(), m => [(m.moneyScoreText, m.moneyScore)]),
        new("rare find bought", w => w.Money.moneyScore = 1e7f, w => w.Upgrades.ChanceFindDirtHighLevel(), m => [(m.moneyScoreText, m.moneyScore)]),
        new("more fossils bought", w => w.Money.fossilsScore = 500f, w => w.Upgrades.MoreFossilsUpg(), m => [(m.fossilsScoreText, m.fossilsScore)]),
        new("copper bartered for iron", w => w.Money.CooperCount = 9f, w => w.Money.Barter1for2(),
            m => [(m.CooperCounttext, m.CooperCount), (m.IronCounttext, m.IronCount)]),
        new("gold bartered for silver", w => w.Money.GoldenCount = 2f, w => w.Money.Barter4for3(),
            m => [(m.GoldenCounttext, m.GoldenCount), (m.SilverCounttext, m.SilverCount)]),
        new("copper pickaxe forged", w => w.Money.CooperCount = 1500f, w => w.Smithy.SetterPickaxe(1), m => [(m.CooperCounttext, m.CooperCount)]),
        new("developer grant", _ => { }, w => w.Upgrades.GiveMeMyMoneyBouy(),
            m => [(m.moneyScoreText, m.moneyScore), (m.fossilsScoreText, m.fossilsScore)]),
    };

    public static TheoryData<Change> Changes => new(s_changes);

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_counters_show_the_new_amounts_right_after_the_change(Change change)
    {
        using var f = new BoardFixture();
        change.Give(f.W);
        // Past a refresh, so the labels show the starting amounts and the next refresh is most of a second away.
        f.Host.RunSeconds(1.05f);
        var before = change.Counters(f.W.Money).Select(c => c.Amount).ToArray();

        change.Act(f.W);

        var after = change.Counters(f.W.Money);
        // Proves that the action went through. If nothing had changed, the labels would still
        // match from the last refresh and the loop below would prove nothing.
        Assert.NotEqual(before, after.Select(c => c.Amount).ToArray());
        foreach (var (label, amount) in after) Assert.Equal(FormatNumsHelper.FormatNum(amount), label.text);
    }

    [Fact]
    public void Dig_deeper_shows_its_price_paid_in_the_frame_the_level_is_bought()
    {
        using var f = new BoardFixture();
        var (u, m) = (f.W.Upgrades, f.W.Money);
        m.moneyScore = 100000f;
        f.Host.RunSeconds(1.05f);
        u.Dig();
        // Steps frame by frame and stops as soon as the level changes, so the labels are read in
        // that very frame. The limit of 80 ends the loop if the purchase never comes.
        int frames = 0;
        while (u._currentlvlUpgDigDown == 0 && frames++ < 80) f.Host.Step();
        Assert.Equal(1, u._currentlvlUpgDigDown);
        Assert.Equal(FormatNumsHelper.FormatNum(m.moneyScore), m.moneyScoreText.text);
        // 100000 less the price of 15000 leaves 85000, so no income may have been added in
        // between.
        Assert.Equal(FormatNumsHelper.FormatNum(100000f - 15000f), m.moneyScoreText.text);
        Assert.Equal("1/43", u._minMaxTextDigDown.text);
    }
}
