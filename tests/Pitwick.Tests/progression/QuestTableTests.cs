/*
 * Walks the static quest table without starting a game, once for each quest from 0 to 9. For each
 * it checks the targets at every level, the texts in both languages before and after a claim, and
 * the rewards.
 */
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Tests.Progression;

/// <summary>The table's invariants: every target a quest can get is positive, every quest has a text in both languages and one third reward.</summary>
public class QuestTableTests
{
    public static TheoryData<int> AllQuests => new(Enumerable.Range(0, 10));

    [Theory]
    [MemberData(nameof(AllQuests))]
    public void Every_quest_has_positive_targets_texts_in_both_languages_and_one_third_reward(int quest)
    {
        for (int level = 0; level <= QuestTable.MaxLevel; level++)
        {
            float built = QuestTable.TargetOnBuilding(quest, level);
            Assert.True(float.IsFinite(built) && built > 0f, $"quest {quest} level {level}: {built} on building");
            // A claim leaves at least one star, and the target after it is a step times the new
            // level, so level 0 is not asked for.
            if (level == 0) continue;
            float claimed = QuestTable.TargetAfterClaim(quest, level);
            Assert.True(float.IsFinite(claimed) && claimed > 0f, $"quest {quest} level {level}: {claimed} after a claim");
        }
        foreach (var language in new[] { LocalizationManager.English, LocalizationManager.Russian })
        {
            foreach (bool afterClaim in new[] { false, true })
                Assert.False(string.IsNullOrEmpty(QuestTable.QuestText(quest, language, 20f, afterClaim)));
        }

        // A language without texts gives null, which lets a row keep the text it has.
        Assert.Null(QuestTable.QuestText(quest, "de_DE", 20f, afterClaim: false));

        var r = QuestTable.Rewards[quest];
        // Counts the kinds of reward, not their amounts: 5 copper bars are one kind.
        int kinds = new[] { r.Copp, r.Iron, r.WoodChest, r.IronChest, r.GoldChest }.Count(n => n > 0);
        Assert.Equal(1, kinds);
        Assert.True(r.Xp > 0 && r.Shell > 0);
    }
}
