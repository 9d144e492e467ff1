/*
 * Plays scripts of grants and ends against an IncomeBoosterLadder and compares the state after
 * each step with the rung expected to run. The ladder works on the Events object, whose HUD tick
 * ends a rung once its timer is at zero. Flags, multiplier, piece value and timer labels must all
 * agree after every step.
 */
using Pitwick.Events;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Events;

/// <summary>The ladder's invariant: after any grant or end, at most one rung runs, and the multiplier and the pieces are at its factor.</summary>
public class IncomeBoosterLadderTests
{
    /// <summary>
    /// The value of a level-1 piece with no multipliers, so a rescale to factor n must land on 3 ×
    /// n.
    /// </summary>
    const float Base = 3f;

    /// <summary>
    /// The second string holds the running rung after each step, 0 for none. A later grant replaces
    /// the running rung even when it is smaller. For "x2 x5 end" the piece goes 3, 6, 15 and back
    /// to 3.
    /// </summary>
    [Theory]
    [InlineData("x2", "2")]
    [InlineData("x2 x3 x5", "2 3 5")]
    [InlineData("x5 x3 x2", "5 3 2")]
    [InlineData("x3 end x3", "3 0 3")]
    [InlineData("x2 x2 end", "2 2 0")]
    [InlineData("x2 x5 end x2 x3", "2 5 0 2 3")]
    [InlineData("end x2", "0 2")]
    public void Every_grant_and_end_leaves_exactly_the_factor_of_the_running_rung(string steps, string running)
    {
        using var f = new BoardFixture();
        var piece = f.Place(30, level: 1, value: Base);
        f.Settle();
        var e = f.W.Events;
        var ladder = new IncomeBoosterLadder(e, new BoosterButtons(e));
        var expected = running.Split(' ').Select(int.Parse).ToArray();
        var names = steps.Split(' ');
        for (int i = 0; i < names.Length; i++)
        {
            switch (names[i])
            {
                case "x2": ladder.GrantX2(); break;
                case "x3": ladder.GrantX3(); break;
                case "x5": ladder.GrantX5(); break;
                // Zeroing the timers is harmless when no rung runs, which the script starting with
                // "end" relies on.
                default:
                    // The running rung runs out; the next HUD tick ends it.
                    (e.x2BoostTimer, e.x3BoostTimer, e.x5BoostTimer) = (0f, 0f, 0f);
                    break;
            }
            // Long enough for one HUD tick to end an expired rung, with 0.1 s left for the
            // rescale, which waits 0.05 s.
            f.Host.RunSeconds(1.1f);
            string at = $"after {names[i]} (step {i + 1})";
            int shows = new[] { e.x2BoostShow, e.x3BoostShow, e.x5BoostShow }.Count(b => b);
            Assert.True(shows <= 1, $"{shows} rungs run {at}");
            Assert.Equal(expected[i], ladder.Running);
            // No running rung is written as 0 but means factor 1, not a piece worth nothing.
            float factor = Math.Max(1, expected[i]);
            Assert.True(factor == e.mnojitel, $"multiplier {e.mnojitel} {at}");
            Assert.True(Math.Abs(Base * factor - piece._currentValue) < 1e-3f, $"piece {piece._currentValue} {at}");
            // Only the running rung shows a time.
            foreach (var (n, label) in new[] { (2, e.x2TimerText), (3, e.x3TimerText), (5, e.x5TimerText) })
                Assert.True((n == expected[i]) == (label.text != ""), $"×{n} label \"{label.text}\" {at}");
        }
    }
}
