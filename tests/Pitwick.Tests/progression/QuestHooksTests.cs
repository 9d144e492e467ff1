using System.Globalization;
using Pitwick.Progression;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Progression;

/// <summary>The hooks' invariant: each report counts for its own quests only, and a report the quests cannot hold counts nothing.</summary>
public class QuestHooksTests
{
    [Theory]
    [InlineData("merge", new[] { 0, 1, 9 }, 1f, null)]
    [InlineData("coins 7", new[] { 2, 3 }, 7f, null)]
    [InlineData("coins -3", new int[0], 0f, "-3 nature coins")]
    [InlineData("bars", new[] { 6 }, 1f, null)]
    [InlineData("one 4", new[] { 4 }, 1f, null)]
    [InlineData("one 12", new int[0], 0f, null)] // no such quest: nothing, and no failure inside the caller's action
    public void A_report_counts_for_its_own_quests_only(string report, int[] quests, float amount, string? error)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var hooks = new QuestHooks(q, new QuestProgress(q));
        if (error is not null) f.Host.ExpectErrors(error);
        var parts = report.Split(' ');
        switch (parts[0])
        {
            case "merge": hooks.Merge(); break;
            case "coins": hooks.NatureCoins(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
            case "bars": hooks.Bars(); break;
            default: hooks.One(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
        }
        for (int i = 0; i < 10; i++) Assert.Equal(quests.Contains(i) ? amount : 0f, q.CurrExpList[i]);
    }
}
