/*
 * Tests the building and refreshing of the quest rows. Each test puts a QuestList of its own over
 * the fixture's QuestUI, writes levels, targets and progress into the shared lists, and then calls
 * Build or Refresh directly. No time has to run for a refresh, so the number of refreshes is
 * exact.
 */
using System.Globalization;
using Pitwick.Progression;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Progression;

/// <summary>The list's invariants: one row per quest however often it is built, a held target kept, and one new claim offered per refresh.</summary>
public class QuestListTests
{
    /// <summary>
    /// Removing empty entries turns "" into an empty array; without it int.Parse would throw on the
    /// empty text.
    /// </summary>
    static int[] Quests(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Building_again_leaves_one_row_per_quest(int builds)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var list = new QuestList(q, new QuestProgress(q));
        // Keeps the rows of the first build, so the test can show that a later build destroyed
        // them and did not reuse them.
        var first = q.ListOfCells.ToArray();
        for (int n = 0; n < builds; n++) list.Build();
        f.Host.Step();

        Assert.Equal(10, q.ListOfCells.Count);
        Assert.Equal(Enumerable.Range(0, 10), q.ListOfCells.Select(go => go.GetComponent<QuestCellIndexator>()!.IndexQ));
        Assert.All(first, go => Assert.False(go.Exists));
        // Rows being destroyed may still be among the children, so only living ones are counted.
        Assert.Equal(10, q.ContentTransform.Children.Count(go => go.Exists && !go.IsDestroying));
    }

    [Theory]
    // level, stored target -> target after building (quest 0: first 5, then steps of 10)
    [InlineData(0, 0f, 5f)]
    [InlineData(2, 0f, 30f)]
    [InlineData(1, float.NaN, 20f)]
    [InlineData(2, 77f, 77f)]
    [InlineData(4, 40f, 40f)]
    public void Building_keeps_a_held_target_and_gives_one_only_where_there_is_none(int level, float stored, float after)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var list = new QuestList(q, new QuestProgress(q));
        (q.LvlCellList[0], q.MaxExpList[0], q.CurrExpList[0]) = (level, stored, 3f);

        list.Build();

        // Without a usable target the build gives step × (level + 1): level 2 gets 10 × 3 = 30. A
        // held 77 stays, although no step leads to it.
        Assert.Equal(after, q.MaxExpList[0]);
        var row = q.ListOfCells[0].GetComponent<QuestCellIndexator>()!;
        Assert.Equal("3/" + QuestUI.Num(after), row.textBar.text);
        Assert.Equal("Merge " + QuestUI.Num(after) + " minerals I", row.TextQuest.text);
    }

    [Theory]
    // quests at their target, refreshes -> claims offered
    [InlineData("", 2, "")]
    [InlineData("2 5 7", 1, "2")]
    [InlineData("2 5 7", 2, "2 5")]
    [InlineData("2 5 7", 4, "2 5 7")]
    [InlineData("9", 1, "9")]
    [InlineData("0c 3", 1, "3")] // a complete quest is never offered
    public void Each_refresh_offers_the_first_reached_quest_not_yet_offered(string reached, int refreshes, string offered)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var list = new QuestList(q, new QuestProgress(q));
        foreach (var item in reached.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A trailing c marks a quest as complete: "0c" is quest 0 with all its stars.
            int quest = int.Parse(item.TrimEnd('c'), CultureInfo.InvariantCulture);
            if (item.EndsWith('c')) (q.LvlCellList[quest], q.IsComplete[quest]) = (QuestUI.MaxLevel, true);
            // Complete quests are filled to their target too, so only their completeness can keep
            // them from being offered.
            q.CurrExpList[quest] = q.MaxExpList[quest];
        }

        // One refresh offers at most one claim: for "2 5 7" two refreshes give 2 and 5, and a
        // fourth finds nothing left to offer.
        for (int n = 0; n < refreshes; n++) list.Refresh();

        var shown = Enumerable.Range(0, 10).Where(i => list.RowAt(i)!.Butt.gameObject.ActiveSelf).ToArray();
        Assert.Equal(Quests(offered), shown);
    }
}
