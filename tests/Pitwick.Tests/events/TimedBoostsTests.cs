/*
 * Runs or refuses each special booster through a TimedBoosts built on the fixture's events, then
 * checks the state it leaves behind. Accepted boosts are stepped until their running flag drops;
 * refused ones must set NextBoost at once. Both paths then meet in the same checks: cooling down,
 * button parked, digging time and multiplier at their normal values.
 */
using Pitwick.Events;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Events;

/// <summary>The special boosters' invariant: a boost runs alone, and its end or its refusal parks its button and cools it down.</summary>
public class TimedBoostsTests
{
    [Theory]
    [InlineData("x10", true)]
    [InlineData("auto", true)]
    [InlineData("x100", true)]
    [InlineData("x10", false)]
    [InlineData("auto", false)]
    [InlineData("x100", false)]
    public void A_boost_runs_alone_and_afterwards_cools_down_parked(string boost, bool accept)
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        // The digging time is read before any boost starts, as the value to be found again at the
        // end.
        var special = new TimedBoosts(e, new BoosterButtons(e));
        float digging = f.W.Spawn._cooldownTime;
        (e._timerx10BOOST, e._timerAutoMergeBOOST) = (3f, 3f);
        // The flags are wrapped in functions because they change during the test; plain bools
        // would keep the values from before the boost.
        var (button, running, cooling, label) = boost switch
        {
            "x10" => (e.X10Butt, (Func<bool>)(() => e.IsTimerx10), (Func<bool>)(() => e.X10CooldDown), e.X10ButtTimerText),
            "auto" => (e.AutoMergeButt, () => e.IsAutoMerge, () => e.AutoMergeColdDown, e.AutoMergeTimerText),
            _ => (e.x100Butt, () => e.x100BoostShow, () => e.x100CooldDown, e.x100ButtTimerText),
        };
        if (accept)
        {
            switch (boost)
            {
                case "x10": special.RewardX10(); break;
                case "auto": special.RewardAutoMerge(); break;
                default: special.RewardX100(); break;
            }
            f.Host.RunSeconds(1.1f);
            int runs = new[] { e.IsTimerx10, e.IsAutoMerge, e.x100BoostShow }.Count(b => b);
            Assert.Equal(1, runs);
            Assert.True(running());
            // The bound of 2800 steps keeps a boost that never ends from hanging the test; the
            // assertion after the loop then fails instead.
            for (int i = 0; i < 70 * 40 && running(); i++) f.Host.Step();
            Assert.False(running());
            Assert.Equal("", label.text);
        }
        else
        {
            switch (boost)
            {
                case "x10": special.RefuseX10(); break;
                case "auto": special.RefuseAutoMerge(); break;
                default: special.RefuseX100(); break;
            }
            Assert.True(e.NextBoost);
        }
        Assert.True(cooling());
        Assert.Equal(e.ParkedBoosterX, button.Position.X, 3);
        Assert.Equal(digging, f.W.Spawn._cooldownTime, 4);
        // The next boost lasts its usual length again.
        if (accept && boost == "x10") Assert.Equal(TimeEvents.X10Seconds, e._timerx10BOOST);
        // The timer was cut to 3 seconds above, so finding the full length here shows that the end
        // of the boost has set it anew.
        if (accept && boost == "auto") Assert.Equal(TimeEvents.AutoMergeSeconds, e._timerAutoMergeBOOST);
        Assert.Equal(1f, e.mnojitel);
    }
}
