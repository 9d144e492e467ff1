/*
 * Runs QuestClaims.Claim and compares seven stocks and the quest's own state before and after. The
 * nested Game builds its own progress, list and claims objects over the fixture's QuestUI, so all
 * of them work on the same lists of levels, progress and targets. One test claims quests that hold
 * their target; the other claims quests that are short, full of stars or do not exist.
 */
using Pitwick.Platform.Services;
using Pitwick.Progression;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Progression;

/// <summary>The claim's invariants: it pays the quest's rewards × (level + 1) once, and only for a quest holding its target.</summary>
public class QuestClaimsTests
{
    sealed class Game : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly QuestClaims Claims;

        public Game()
        {
            // A level-up would pay fossils of its own into the sums checked.
            F.W.Level.EXPtoTheNExtLvl = 1e9f;
            var q = F.W.Quests;
            var progress = new QuestProgress(q);
            Claims = new QuestClaims(q, progress, new QuestList(q, progress));
        }

        public QuestUI Q => F.W.Quests;

        /// <summary>Experience, fossils, copper, iron, wooden, iron and gold chests.</summary>
        public float[] Stocks()
        {
            // The order must match the expected array in the payment test, because the two are
            // compared position by position.
            var (m, c) = (F.W.Money, F.W.Chests);
            return [F.W.Level.CurrentEXP, m.fossilsScore, m.CooperCount, m.IronCount, c.WoodChestCount, c.IronChestCount, c.GoldChestCount];
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(5, 0)]
    [InlineData(9, 1)]
    public void A_claim_pays_the_rewards_times_the_next_level_and_advances(int quest, int level)
    {
        using var g = new Game();
        var q = g.Q;
        // The progress is set exactly to the target, so no surplus remains and the progress after
        // the claim is 0.
        float target = QuestUI.TargetOnBuilding(quest, level);
        (q.LvlCellList[quest], q.MaxExpList[quest], q.CurrExpList[quest]) = (level, target, target);
        var before = g.Stocks();

        g.Claims.Claim(quest);

        var r = QuestUI.Rewards[quest];
        // The factor uses the level before the claim: quest 1 at level 2 pays three times its
        // rewards and moves to level 3.
        int k = level + 1;
        var paid = g.Stocks().Zip(before, (a, b) => a - b).ToArray();
        Assert.Equal(new float[] { r.Xp * k, r.Shell * k, r.Copp * k, r.Iron * k, r.WoodChest * k, r.IronChest * k, r.GoldChest * k }, paid);
        Assert.Equal((level + 1, 0f, QuestUI.TargetAfterClaim(quest, level + 1)), (q.LvlCellList[quest], q.CurrExpList[quest], q.MaxExpList[quest]));
        Assert.Equal(level + 1 == QuestUI.MaxLevel, q.IsComplete[quest]);

        // The same claim again, before the progress is back at the target, pays nothing.
        before = g.Stocks();
        // The first claim left the progress at 0, so this one finds the quest short of its new
        // target.
        g.Claims.Claim(quest);
        Assert.Equal(before, g.Stocks());
    }

    [Theory]
    [InlineData("short", 2, null)]
    [InlineData("all stars", 2, "quest 2 already has all its stars")]
    [InlineData("no quest", 12, "there is no quest 12 to claim")]
    [InlineData("no quest", -1, "there is no quest -1 to claim")]
    public void A_claim_that_has_nothing_to_pay_for_changes_nothing(string why, int quest, string? error)
    {
        using var g = new Game();
        var q = g.Q;
        if (why == "short") q.CurrExpList[2] = q.MaxExpList[2] - 1f;
        // The progress is set far above any target, so only the full stars can be the reason for
        // the refusal.
        if (why == "all stars") (q.LvlCellList[2], q.CurrExpList[2]) = (QuestUI.MaxLevel, 1e6f);
        // Errors have to be announced before the claim logs them. A quest that is merely short is
        // no error, which the last line checks.
        if (error is not null) g.F.Host.ExpectErrors(error);
        // The lists are live, so copies are taken; otherwise the comparison below would hold a
        // list against itself.
        var levels = q.LvlCellList.ToArray();
        var progress = q.CurrExpList.ToArray();
        var before = g.Stocks();

        g.Claims.Claim(quest);

        Assert.Equal(before, g.Stocks());
        Assert.Equal(levels, q.LvlCellList);
        Assert.Equal(progress, q.CurrExpList);
        // Quests 12 and -1 have no row to look at.
        if (quest is >= 0 and < 10) Assert.False(q.ListOfCells[quest].GetComponent<QuestCellIndexator>()!.Butt.gameObject.ActiveSelf);
        if (error is null) Assert.Equal(0, g.F.Host.Log.Lines.Count(l => l.Level == LogLevels.Error));
    }
}
