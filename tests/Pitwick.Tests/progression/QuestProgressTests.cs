using Pitwick.Progression;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Progression;

/// <summary>The progress's invariants: stars within 0..5, a positive target whenever it is used, and a claim that moves to the next star and target.</summary>
public class QuestProgressTests
{
    [Theory]
    // quest, level, progress, target -> level, progress, target, complete
    [InlineData(0, 0, 7f, 5f, 1, 2f, 10f, false)] // the overshoot carries over
    [InlineData(3, 1, 4000f, 4000f, 2, 0f, 4000f, false)]
    [InlineData(9, 2, 33005f, 33000f, 3, 5f, 33000f, false)]
    [InlineData(5, 0, 1f, 1f, 1, 0f, 1f, false)] // a one-time quest keeps the target 1
    [InlineData(0, 4, 50f, 40f, 5, 10f, 50f, true)] // the fifth star completes it
    public void A_claim_advances_to_the_next_star_and_target(int quest, int level, float progress, float target,
        int levelAfter, float progressAfter, float targetAfter, bool complete)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var p = new QuestProgress(q);
        (q.LvlCellList[quest], q.CurrExpList[quest], q.MaxExpList[quest]) = (level, progress, target);
        Assert.True(p.Reached(quest));

        p.Advance(quest);

        Assert.Equal((levelAfter, progressAfter, targetAfter, complete), (q.LvlCellList[quest], q.CurrExpList[quest], q.MaxExpList[quest], q.IsComplete[quest]));
        Assert.Equal(QuestUI.TargetAfterClaim(quest, levelAfter), q.MaxExpList[quest]);
    }

    [Theory]
    [InlineData(-2, 3f, 0, 3f, "quest 4 was stored at level -2")]
    [InlineData(9, 3f, 5, 3f, "quest 4 was stored at level 9")]
    [InlineData(2, float.NaN, 2, 0f, "quest 4 was stored with the progress NaN")]
    [InlineData(2, float.NegativeInfinity, 2, 0f, "quest 4 was stored with the progress -Infinity")]
    [InlineData(5, 4f, 5, 4f, null)]
    [InlineData(0, -1f, 0, -1f, null)] // a negative count is a number: the next counts bring it up
    public void A_stored_quest_is_put_within_its_bounds(int level, float progress, int levelAfter, float progressAfter, string? error)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var p = new QuestProgress(q);
        (q.LvlCellList[4], q.CurrExpList[4]) = (level, progress);
        if (error is not null) f.Host.ExpectErrors(error);

        p.CheckStored(4);

        Assert.Equal((levelAfter, progressAfter), (q.LvlCellList[4], q.CurrExpList[4]));
        Assert.InRange(p.Level(4), 0, QuestUI.MaxLevel);
    }

    [Theory]
    // level, stored target -> target after the check (quest 0: first 5, then steps of 10)
    [InlineData(0, 0f, 5f)]
    [InlineData(2, 0f, 30f)]
    [InlineData(0, -1f, 5f)]
    [InlineData(1, float.NaN, 20f)]
    [InlineData(1, float.PositiveInfinity, 20f)]
    [InlineData(2, 77f, 77f)] // a target the quest holds is kept
    public void Every_quest_used_has_a_positive_target(int level, float stored, float after)
    {
        using var f = new BoardFixture();
        var q = f.W.Quests;
        var p = new QuestProgress(q);
        (q.LvlCellList[0], q.MaxExpList[0], q.CurrExpList[0]) = (level, stored, 0f);

        p.GiveTargetIfNone(0);
        Assert.Equal(after, q.MaxExpList[0]);

        // The same target from the check while the list stands, with a log line when it had to be fixed.
        q.MaxExpList[0] = stored;
        bool damaged = after != stored;
        if (damaged) f.Host.ExpectErrors("quest 0 had the target");
        p.CheckTarget(0);
        Assert.Equal(after, q.MaxExpList[0]);
        Assert.False(p.Reached(0));
    }
}
