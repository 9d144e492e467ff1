/*
 * Checks the summary's stall and milestone lines on hand-made results, with no simulation run. Of
 * builds a summary from incomes and events, and Line picks out the text that the tests compare.
 */
using Pitwick.Simulation;

namespace Pitwick.Tests.Simulation;

public class SimulationSummaryTests
{
    static SimulationSummary Of(float[] incomes, params SimulationEvent[] events)
    {
        // One row per income, a minute apart: the third income sits at 120 s.
        var rows = incomes.Select((income, i) => new MinuteRow(i, i * 60.0, true, 0, income, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0)).ToList();
        var result = new SimulationResult(rows, events, rows.Count * 60.0, 1, false, 1, "");
        return new SimulationSummary(new SimulationOptions { Hours = 1, Out = "" }, result);
    }

    /// <summary>
    /// Single throws when a label is missing or appears twice, so a renamed line fails the test.
    /// </summary>
    static string Line(SimulationSummary s, string what) => s.Lines.Single(l => l.What == what).When;

    /// <summary>
    /// In the second case 5 is reached at minute 1 and first beaten at minute 5, so the stall ends
    /// at minute 4, the last row without a new high.
    /// </summary>
    public static TheoryData<float[], string> Stalls => new()
    {
        { [1, 2, 3, 4], "none" },
        // The best so far is the mark: a fall and a climb back to it is all one stall.
        { [1, 5, 2, 4, 5, 6], "3 min 00 s, from 0:01:00 to 0:04:00" },
        { [1, 2, 2, 2, 3, 3], "2 min 00 s, from 0:01:00 to 0:03:00" },
        { [7], "too short to tell" },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void The_longest_stall_is_the_longest_span_without_a_new_high_of_income(float[] incomes, string stall) =>
        Assert.Equal(stall, Line(Of(incomes), "longest income stall"));

    [Fact]
    public void Milestones_are_the_first_event_of_their_kind_and_the_missing_ones_say_so()
    {
        // Mineral 10 comes twice, and the earlier one counts: 3725 s is 1:02:05.
        var s = Of([1, 2],
            new(65, SimulationEvent.Mineral, "9"), new(3725, SimulationEvent.Mineral, "10"), new(4000, SimulationEvent.Mineral, "10"),
            new(90, SimulationEvent.Prestige, "1 nature coins"), new(200, SimulationEvent.Prestige, "2 nature coins"));
        Assert.Equal("0:01:30", Line(s, "first prestige"));
        Assert.Equal("1:02:05", Line(s, "mineral 10"));
        Assert.Equal("not reached", Line(s, "mineral 20"));
        Assert.Equal("not reached", Line(s, "first token"));
    }
}
