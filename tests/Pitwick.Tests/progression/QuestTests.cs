/*
 * Tests the quests as the running game uses them: counting hooks, rows, claims, the rating prompt,
 * language changes, restarts and cloud loads. The nested QuestGame wraps a board fixture and gives
 * short ways to show the panel, set a level and bring a quest to a claim. Progress, targets and
 * levels live in QuestUI's lists, and the rows are only redrawn from them by a build, a refresh, a
 * claim or the opening of the panel. Claims are offered by a timed refresh that works only while
 * the panel shows, so most tests show the panel and let a second pass.
 */
using System.Numerics;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.Tests.Board;
using Pitwick.Tests.Lifecycle;

namespace Pitwick.Tests.Progression;

public class QuestTests
{
    /// <summary>A started game with its quest list built, and the quest panel's pieces at hand.</summary>
    sealed class QuestGame : IDisposable
    {
        public readonly BoardFixture F = new();

        public QuestGame()
        {
            // A level-up would pay fossils of its own into the sums the claims are checked by.
            F.W.Level.EXPtoTheNExtLvl = 1e9f;
        }

        public QuestUI Q => F.W.Quests;
        public GameObject Panel => Q.QuestPanel!;
        /// <summary>
        /// Looks the row up anew on each call, because a rebuild replaces all rows. A row kept in a
        /// variable is only good until the next build.
        /// </summary>
        public QuestCellIndexator Row(int i) => Q.ListOfCells[i].GetComponent<QuestCellIndexator>()!;
        public bool ClaimShown(int i) => Row(i).Butt.gameObject.ActiveSelf;
        public int[] ClaimsShown() => Enumerable.Range(0, 10).Where(ClaimShown).ToArray();
        /// <summary>
        /// The amount stands in the label of the icon's first child.
        /// </summary>
        public static string Amount(Image icon) => icon.gameObject.GetChild(0).GetComponent<Label>()!.text;
        /// <summary>
        /// A star counts as filled when it carries the second star sprite.
        /// </summary>
        public int FilledStars(int i) => Row(i).Stars.Count(s => s.sprite == Q.StarsSprites[1]);

        /// <summary>Puts the panel where the slide ends: the refresh only asks whether it shows, and the slide is tested on its own.</summary>
        public void Show()
        {
            // Switching the panel on directly also spares the wait for the curtain, which would
            // keep a normal opening from working.
            Panel.SetActive(true);
            Panel.Position = F.W.Events.targetTransform.Position;
        }

        /// <summary>Lets the start's loading curtain go: until then panels do not open and it covers the screen.</summary>
        public void WaitForCurtain()
        {
            // The loop is bounded, so a curtain that never ends fails the assertion below and does
            // not hang the test.
            for (int i = 0; i < 400 && F.W.Events.IsLoading; i++) F.Host.Step();
            Assert.False(F.W.Events.IsLoading);
        }

        /// <summary>Sets a quest's level and rebuilds the list, as a game start with that level and no stored target does.</summary>
        public void AtLevel(int quest, int level)
        {
            Q.LvlCellList[quest] = level;
            // A target of 0 counts as none, so the build works out a new one from the level. Any
            // positive target would be kept and the level would have no effect on it.
            Q.MaxExpList[quest] = 0f;
            Q.QuestGridMethod();
            F.Host.Step();
        }

        /// <summary>Fills the quest to its target, shows the panel and waits for the refresh to offer the claim.</summary>
        public QuestCellIndexator Claimable(int quest)
        {
            // A refresh offers one claim, to the first quest that holds its target. A lower quest
            // already at its target and not yet offered would take this turn, so callers keep the
            // others below theirs.
            Q.CurrExpList[quest] = Q.MaxExpList[quest];
            Show();
            F.Host.RunSeconds(1f);
            Assert.True(ClaimShown(quest), $"quest {quest} offers no claim");
            return Row(quest);
        }

        public void Dispose() => F.Dispose();
    }

    public enum Hook { Merge, NatureCoins, Token, Restart, Bars, Pickaxe, BreakOpen }

    static void Call(QuestUI q, Hook hook)
    {
        switch (hook)
        {
            case Hook.Merge: q.ExpMergePlus(); break;
            case Hook.NatureCoins: q.ExpNatureCoin(7); break;
            case Hook.Token: q.ExpToken(); break;
            case Hook.Restart: q.ExpRestart(); break;
            case Hook.Bars: q.ExpBars(); break;
            case Hook.Pickaxe: q.ExpPickaxe(); break;
            case Hook.BreakOpen: q.ExpBreakOpen(); break;
        }
    }

    /// <summary>
    /// Each hook is called twice, so the expected amounts are two counts, or 2 × 7 = 14 for the
    /// coins. Quests not named in the array must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(Hook.Merge, new[] { 0, 1, 9 }, 2f)]
    [InlineData(Hook.NatureCoins, new[] { 2, 3 }, 14f)]
    [InlineData(Hook.Token, new[] { 5 }, 2f)]
    [InlineData(Hook.Restart, new[] { 4 }, 2f)]
    [InlineData(Hook.Bars, new[] { 6 }, 2f)]
    [InlineData(Hook.Pickaxe, new[] { 8 }, 2f)]
    [InlineData(Hook.BreakOpen, new[] { 7 }, 2f)]
    public void Each_hook_counts_for_its_own_quests_only_and_whether_or_not_the_panel_shows(Hook hook, int[] quests, float expected)
    {
        using var g = new QuestGame();
        Call(g.Q, hook);
        Call(g.Q, hook);
        for (int i = 0; i < 10; i++)
            Assert.Equal(quests.Contains(i) ? expected : 0f, g.Q.CurrExpList[i]);
        // The panel was never opened, so counting cannot depend on it.
        Assert.False(g.Panel.ActiveSelf);
    }

    [Fact]
    public void A_bar_exchange_plays_the_coins_sound_and_a_claim_the_quest_sound()
    {
        using var g = new QuestGame();
        var played = g.F.Host.Backend.HeadlessAudio.Played;
        g.Q.ExpBars();
        // The last clip played is read at once, so the sound must start within the call itself.
        Assert.Equal(g.F.W.Audio.Coins!.Name, played[^1].Clip);
        g.Claimable(0).Butt.Click();
        Assert.Equal(g.F.W.Audio.QuestAudio!.Name, played[^1].Clip);
    }

    [Fact]
    public void A_negative_nature_coin_count_is_refused_with_a_log_line()
    {
        using var g = new QuestGame();
        g.Q.ExpNatureCoin(-5);
        // Quests 2 and 3 are the ones coins count for. A refused report must leave both alone and
        // not lower them.
        Assert.Equal(0f, g.Q.CurrExpList[2]);
        Assert.Equal(0f, g.Q.CurrExpList[3]);
        Assert.True(g.F.Host.Log.Contains(LogLevels.Error, "-5 nature coins"));
    }

    /// <summary>
    /// The last two values choose the picture of the third reward: bars are 0 copper and 1 iron,
    /// chests are 0 wooden, 1 iron and 2 gold.
    /// </summary>
    [Theory]
    [InlineData(0, "Merge 5 minerals I", 5f, "+4", "+20", "+5", "bar", 0)]
    [InlineData(1, "Merge 500 minerals II", 500f, "+10", "+35", "+1", "chest", 1)]
    [InlineData(2, "Get 5 Nature Coins I", 5f, "+15", "+35", "+10", "bar", 1)]
    [InlineData(3, "Get 1000 Nature Coins II", 1000f, "+55", "+75", "+1", "chest", 2)]
    [InlineData(4, "Restart Game  1 times", 1f, "+20", "+25", "+1", "chest", 0)]
    [InlineData(5, "Get Miner Token", 1f, "+30", "+300", "+1", "chest", 1)]
    [InlineData(6, "Exchange 15 ingots in the Smithy", 15f, "+25", "+50", "+5", "bar", 1)]
    [InlineData(7, "Break open 2 chests", 2f, "+30", "+60", "+10", "bar", 0)]
    [InlineData(8, "Buy new pickaxe in the smithy", 1f, "+50", "+100", "+1", "chest", 2)]
    [InlineData(9, "Merge 7000 minerals III", 7000f, "+150", "+250", "+50", "bar", 1)]
    public void A_new_game_lists_each_quest_with_its_text_first_target_and_rewards(int quest, string text, float target,
        string xp, string fossils, string third, string kind, int picture)
    {
        using var g = new QuestGame();
        var row = g.Row(quest);
        Assert.Equal(quest, row.IndexQ);
        Assert.Equal(text, row.TextQuest.text);
        Assert.Equal(target, g.Q.MaxExpList[quest]);
        Assert.Equal("0/" + QuestUI.Num(target), row.textBar.text);
        Assert.Equal(0f, row.Bar.fillAmount);
        // The Copp icon carries the third reward whatever its kind, so a chest quest shows its
        // chest there as well.
        Assert.Equal((xp, fossils, third), (QuestGame.Amount(row.XP), QuestGame.Amount(row.Shell), QuestGame.Amount(row.Copp)));
        var pictures = kind == "bar" ? g.Q.BarsSprites : g.Q.ChestSprites;
        Assert.Same(pictures[picture], row.Copp.sprite);
        Assert.True(row.Copp.gameObject.ActiveSelf);
        Assert.False(row.Potion.gameObject.ActiveSelf);
        Assert.False(row.Butt.gameObject.ActiveSelf);
        Assert.False(row.CompleteText.gameObject.ActiveSelf);
        Assert.Equal(0, g.FilledStars(quest));
        Assert.Equal((0, 0), (row.gold, row.potion));
    }

    /// <summary>
    /// The target is step × (level + 1), and the step may differ from the first target: quest 2
    /// starts at 5 but has a step of 12, so level 1 gives 24. Quests 5 and 8 are done once per star
    /// and keep the target 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 20f, "Merge 20 minerals I")]
    [InlineData(1, 2, 3000f, "Merge 3000 minerals II")]
    [InlineData(2, 1, 24f, "Get 24 Nature Coins I")]
    [InlineData(3, 2, 6000f, "Get 6000 Nature Coins II")]
    [InlineData(4, 3, 4f, "Restart Game  4 times")]
    [InlineData(5, 4, 1f, "Get Miner Token")]
    [InlineData(6, 1, 60f, "Exchange 60 ingots in the Smithy")]
    [InlineData(7, 4, 25f, "Break open 25 chests")]
    [InlineData(8, 2, 1f, "Buy new pickaxe in the smithy")]
    [InlineData(9, 1, 22000f, "Merge 22000 minerals III")]
    public void A_quest_built_without_a_stored_target_above_level_0_gets_its_step_times_the_level_plus_one(int quest, int level, float target, string text)
    {
        using var g = new QuestGame();
        // Some progress is put in before the rebuild, to show that building leaves it alone and
        // draws it in the new row.
        g.Q.CurrExpList[quest] = 3f;
        g.AtLevel(quest, level);
        Assert.Equal(target, g.Q.MaxExpList[quest]);
        Assert.Equal(text, g.Row(quest).TextQuest.text);
        Assert.Equal("3/" + QuestUI.Num(target), g.Row(quest).textBar.text);
        // The bar is full at 1 even when progress exceeds the target, as with 3 of 1 for quests 5
        // and 8.
        Assert.Equal(Math.Min(1f, 3f / target), g.Row(quest).Bar.fillAmount, 5);
        Assert.Equal(level, g.FilledStars(quest));
    }

    /// <summary>
    /// The amounts are already multiplied: quest 9 at level 3 pays 150 × 4 = 600 experience, 250 ×
    /// 4 = 1000 fossils and 50 × 4 = 200 iron.
    /// </summary>
    [Theory]
    // quest, level, experience, fossils, copper, iron, wooden, iron and gold chests
    [InlineData(0, 0, 4, 20, 5, 0, 0, 0, 0)]
    [InlineData(0, 4, 20, 100, 25, 0, 0, 0, 0)]
    [InlineData(1, 2, 30, 105, 0, 0, 0, 3, 0)]
    [InlineData(2, 1, 30, 70, 0, 20, 0, 0, 0)]
    [InlineData(3, 0, 55, 75, 0, 0, 0, 0, 1)]
    [InlineData(4, 3, 80, 100, 0, 0, 4, 0, 0)]
    [InlineData(5, 0, 30, 300, 0, 0, 0, 1, 0)]
    [InlineData(6, 2, 75, 150, 0, 15, 0, 0, 0)]
    [InlineData(7, 1, 60, 120, 20, 0, 0, 0, 0)]
    [InlineData(8, 4, 250, 500, 0, 0, 0, 0, 5)]
    [InlineData(9, 3, 600, 1000, 0, 200, 0, 0, 0)]
    public void A_claim_pays_every_reward_times_the_level_plus_one(int quest, int level, int xp, int fossils, int copper, int iron,
        int wood, int ironChests, int goldChests)
    {
        using var g = new QuestGame();
        g.AtLevel(quest, level);
        var m = g.F.W.Money;
        var c = g.F.W.Chests;
        // Silver, gold and potions are compared too, although no case pays them, so a reward put
        // into the wrong stock is noticed.
        var before = (g.F.W.Level.CurrentEXP, m.fossilsScore, m.CooperCount, m.IronCount, m.SilverCount, m.GoldenCount, m.PotionCount,
            c.WoodChestCount, c.IronChestCount, c.GoldChestCount);

        // Click calls the button's handlers directly, so the curtain over the screen does not get
        // in the way as it would for a tap.
        g.Claimable(quest).Butt.Click();

        Assert.Equal((before.CurrentEXP + xp, before.fossilsScore + fossils, before.CooperCount + copper, before.IronCount + iron,
                before.SilverCount, before.GoldenCount, before.PotionCount,
                before.WoodChestCount + wood, before.IronChestCount + ironChests, before.GoldChestCount + goldChests),
            (g.F.W.Level.CurrentEXP, m.fossilsScore, m.CooperCount, m.IronCount, m.SilverCount, m.GoldenCount, m.PotionCount,
                c.WoodChestCount, c.IronChestCount, c.GoldChestCount));
        Assert.Equal(level + 1, g.Q.LvlCellList[quest]);
        Assert.Equal(level + 1, g.FilledStars(quest));
        Assert.False(g.ClaimShown(quest));
    }

    [Fact]
    public void The_first_claim_of_quest_0_keeps_the_surplus_sets_target_10_and_a_later_build_keeps_it()
    {
        using var g = new QuestGame();
        // This test taps the screen and so needs the curtain gone.
        g.WaitForCurtain();
        // Seven merges against the first target of 5 leave a surplus of 2. The next target is the
        // step 10 times the new level 1, so the row reads 2/10.
        for (int i = 0; i < 7; i++) g.Q.ExpMergePlus();
        g.Show();
        g.F.Host.RunSeconds(1f);
        var row = g.Row(0);
        g.F.Host.Tap(row.Butt.gameObject);

        Assert.Equal((1, 2f, 10f), (g.Q.LvlCellList[0], g.Q.CurrExpList[0], g.Q.MaxExpList[0]));
        Assert.Equal("Merge 10 minerals I", row.TextQuest.text);
        // The new goal, its target and the surplus show together at once.
        Assert.Equal("2/10", row.textBar.text);
        Assert.Equal(0.2f, row.Bar.fillAmount, 5);
        Assert.Equal(("+8", "+40", "+10"), (QuestGame.Amount(row.XP), QuestGame.Amount(row.Shell), QuestGame.Amount(row.Copp)));
        // The claim takes its handler off the button, so the next offer starts with none and one
        // press makes one claim.
        Assert.Equal(0, row.Butt.onClick.Count);
        g.F.Host.RunSeconds(1f);
        Assert.Equal("2/10", row.textBar.text);
        Assert.Equal(0.2f, row.Bar.fillAmount, 5);

        // A target built anew for level 1 would be 10 × 2 = 20. That it stays 10 shows that the
        // build keeps the target set by the claim.
        g.Q.QuestGridMethod();
        Assert.Equal((2f, 10f), (g.Q.CurrExpList[0], g.Q.MaxExpList[0]));
        Assert.Equal("Merge 10 minerals I", g.Row(0).TextQuest.text);
        Assert.Equal("2/10", g.Row(0).textBar.text);
    }

    /// <summary>
    /// After a claim the target is step × new level, while a build without a target uses the level
    /// plus one. Quest 6 thus goes from 15 to 30. The wording changes for quest 6, from Exchange to
    /// Make, and for quest 8, with a capital in Smithy.
    /// </summary>
    [Theory]
    [InlineData(4, 1f, "Restart Game  1 times")]
    [InlineData(5, 1f, "Get Miner Token")]
    [InlineData(6, 30f, "Make 30 ingots in the Smithy")]
    [InlineData(7, 5f, "Break open 5 chests")]
    [InlineData(8, 1f, "Buy new pickaxe in the Smithy")]
    [InlineData(9, 11000f, "Merge 11000 minerals III")]
    public void After_a_claim_the_target_is_the_step_times_the_new_level_and_two_english_texts_change(int quest, float target, string text)
    {
        using var g = new QuestGame();
        g.Claimable(quest).Butt.Click();
        Assert.Equal(target, g.Q.MaxExpList[quest]);
        Assert.Equal(text, g.Row(quest).TextQuest.text);
    }

    [Fact]
    public void Rows_after_the_claim_offered_show_their_progress_and_target_at_the_same_refresh()
    {
        using var g = new QuestGame();
        // Quest 0 gets 7 of 5 and quest 8 gets 2 of 1, so both could be claimed. Only quest 0 is
        // offered at the first refresh, and the rows behind it must be brought up to date all the
        // same.
        for (int i = 0; i < 7; i++) g.Q.ExpMergePlus();
        g.Q.ExpPickaxe();
        g.Q.ExpPickaxe();
        g.Show();
        g.F.Host.RunSeconds(1f);

        Assert.Equal(new[] { 0 }, g.ClaimsShown());
        // Reads the lists at the time of the call, so the rows are compared with the live state.
        string Shown(int quest) => QuestUI.Num(g.Q.CurrExpList[quest]) + "/" + QuestUI.Num(g.Q.MaxExpList[quest]);
        Assert.All(Enumerable.Range(0, 10), q => Assert.Equal(Shown(q), g.Row(q).textBar.text));
        // The text shows the real count and is not held to the target as the bar is.
        Assert.Equal("2/1", g.Row(8).textBar.text);
        Assert.Equal("7/" + QuestUI.Num(g.Q.MaxExpList[9]), g.Row(9).textBar.text);

        // Counted while the panel is shut: the rows show it as the panel opens, before any refresh.
        g.Panel.SetActive(false);
        for (int i = 0; i < 3; i++) g.Q.ExpMergePlus();
        g.Q.OpenPanelQ();
        Assert.Equal("10/" + QuestUI.Num(g.Q.MaxExpList[9]), g.Row(9).textBar.text);
    }

    [Fact]
    public void Claimable_quests_get_their_buttons_one_per_refresh_in_quest_order_and_only_while_the_panel_shows()
    {
        using var g = new QuestGame();
        // The quests reach their targets in the order 5, 4, 0. The claims must still come as 0, 4,
        // 5, which shows that the quest's number decides and not the time.
        g.Q.ExpToken();
        g.Q.ExpRestart();
        for (int i = 0; i < 5; i++) g.Q.ExpMergePlus();
        // Three seconds are enough for several refreshes, yet none may offer a claim while the
        // panel is shut.
        g.F.Host.RunSeconds(3f);
        Assert.Empty(g.ClaimsShown());

        g.Show();
        g.F.Host.RunSeconds(1f);
        Assert.Equal(new[] { 0 }, g.ClaimsShown());
        g.F.Host.RunSeconds(1f);
        Assert.Equal(new[] { 0, 4 }, g.ClaimsShown());
        g.F.Host.RunSeconds(1f);
        Assert.Equal(new[] { 0, 4, 5 }, g.ClaimsShown());

        // Each button claims its own quest.
        g.Row(4).Butt.Click();
        // Only quest 4 moves on; the quests offered before and after it stay at level 0.
        Assert.Equal((1, 0, 0), (g.Q.LvlCellList[4], g.Q.LvlCellList[0], g.Q.LvlCellList[5]));
    }

    [Fact]
    public void The_fifth_claim_pays_five_times_completes_the_quest_and_no_claim_is_offered_after_it()
    {
        using var g = new QuestGame();
        // At level 4 the target is 10 × 5 = 50 and the claim pays fivefold: 20 × 5 = 100 fossils.
        // It brings the fifth and last star.
        g.AtLevel(0, 4);
        float fossils = g.F.W.Money.fossilsScore;
        var row = g.Claimable(0);
        Assert.Equal(50f, g.Q.MaxExpList[0]);
        row.Butt.Click();

        Assert.Equal(fossils + 100f, g.F.W.Money.fossilsScore);
        Assert.True(g.Q.IsComplete[0]);
        Assert.Equal(5, g.Q.LvlCellList[0]);
        Assert.Equal(5, g.FilledStars(0));
        Assert.True(row.CompleteText.gameObject.ActiveSelf);
        // The labels keep the amounts just paid; the row turns complete at the next refresh.
        Assert.Equal("+20", QuestGame.Amount(row.XP));
        Assert.True(row.XP.gameObject.ActiveSelf);

        // A complete quest goes on counting from the 0 left by the claim. Its 200 is well above
        // the target of 50, so only its completeness keeps the claim away.
        for (int i = 0; i < 200; i++) g.Q.ExpMergePlus();
        g.F.Host.RunSeconds(3f);
        Assert.Equal(200f, g.Q.CurrExpList[0]);
        Assert.False(g.ClaimShown(0));
        Assert.All(new[] { row.XP, row.Shell, row.Copp, row.Potion }, icon => Assert.False(icon.gameObject.ActiveSelf));
        // The parent is hidden, so the frame around the bar goes with it.
        Assert.False(row.Bar.gameObject.Parent!.ActiveSelf);

        // Calls the claim directly, past the hidden button, to show that the method itself refuses
        // a complete quest.
        g.Q.GetRewardMethod(0);
        Assert.Equal(fossils + 100f, g.F.W.Money.fossilsScore);
        Assert.Equal(5, g.Q.LvlCellList[0]);
    }

    [Theory]
    [InlineData("en_US", "You merged 100 minerals!")]
    [InlineData("ru_RU", "Ты объеденил(-а) 100 минералов!")]
    public void The_hundredth_merge_asks_the_player_to_rate_the_game(string language, string text)
    {
        using var g = new QuestGame();
        g.F.W.Localization.CurrentLanguage = language;
        var e = g.F.W.Events;
        // The 99th merge must not open the prompt and the 100th must. The threshold then moves to
        // 200 past the count: 100 + 200 = 300.
        for (int i = 0; i < 99; i++) g.Q.ExpMergePlus();
        Assert.False(e.RatePanel!.ActiveSelf);
        g.Q.ExpMergePlus();
        Assert.True(e.RatePanel.ActiveSelf);
        Assert.Equal(text, e.textMerging!.text);
        Assert.Equal(300f, e.dirtToMergeForRate);
    }

    [Fact]
    public void A_claim_of_the_third_merge_quest_delays_the_next_prompt_and_none_shows_once_the_player_declined()
    {
        using var g = new QuestGame();
        g.WaitForCurtain();
        var e = g.F.W.Events;
        // The prompt follows the progress of quest 9. One merge brings it to 7000, which is past
        // the first threshold and is also the quest's target, so the next prompt is due at 7200.
        g.Q.CurrExpList[9] = 6999f;
        g.Q.ExpMergePlus();
        Assert.True(e.RatePanel!.ActiveSelf);
        Assert.Equal(7200f, e.dirtToMergeForRate);
        e.LaterMethod(e.RatePanel);
        // Lets the prompt slide out, so the later checks cannot see the old one.
        g.F.Host.RunSeconds(1f);

        g.Claimable(9).Butt.Click();
        Assert.Equal(0f, g.Q.CurrExpList[9]);
        // The claim set the progress back to 0 but not the threshold, so 300 merges stay far below
        // 7200 and no prompt comes.
        for (int i = 0; i < 300; i++) g.Q.ExpMergePlus();
        Assert.False(e.RatePanel.ActiveSelf);
        Assert.Equal(7200f, e.dirtToMergeForRate);

        // With this flag off the player has declined. The progress is put above 7200 so that the
        // flag alone holds the prompt back.
        e.IsShowLater = false;
        g.Q.CurrExpList[9] = 10000f;
        g.Q.ExpMergePlus();
        Assert.False(e.RatePanel.ActiveSelf);
    }

    [Fact]
    public void A_language_change_rebuilds_the_list_in_the_new_language_and_keeps_the_progress()
    {
        using var g = new QuestGame();
        g.Q.ExpBars();
        g.Q.ExpRestart();
        // Quest 1 holds 2000 at level 2, where a target built anew would be 1000 × 3 = 3000. The
        // text after the rebuild shows which of the two was used.
        g.Q.LvlCellList[1] = 2;
        g.Q.MaxExpList[1] = 2000f;
        // A copy is needed because the language change empties this list at once.
        var oldRows = g.Q.ListOfCells.ToList();
        g.Show();

        g.F.W.Localization.CurrentLanguage = "ru_RU";
        // The old rows leave the list immediately, but the new ones come later. Until then the
        // flag is set and Row cannot be used.
        Assert.True(g.Q.IsChangingLan);
        Assert.Empty(g.Q.ListOfCells);
        // Long enough for the rebuild and for a refresh after it, which has to offer the claim of
        // quest 4 again on its new row.
        g.F.Host.RunSeconds(1.15f);

        Assert.False(g.Q.IsChangingLan);
        Assert.All(oldRows, r => Assert.False(r.Exists));
        Assert.Equal(10, g.Q.ListOfCells.Count);
        Assert.Equal(10, g.Q.ContentTransform.Children.Count(c => !c.IsDestroying));
        Assert.Equal("Объединить 5 минералов I", g.Row(0).TextQuest.text);
        Assert.Equal("Объединить 2000 минералов II", g.Row(1).TextQuest.text); // the target it holds, not one built anew
        Assert.Equal("Сбросить Игру  1 раз", g.Row(4).TextQuest.text);
        Assert.Equal("Обменять 15 слитков в Кузнице", g.Row(6).TextQuest.text);
        Assert.Equal("Купить новую кирку в Кузнице", g.Row(8).TextQuest.text);
        Assert.Equal("1/15", g.Row(6).textBar.text);
        Assert.Equal(2, g.FilledStars(1));
        Assert.True(g.ClaimShown(4));
        Assert.Equal("Забрать", g.Row(4).Butt.gameObject.GetChild(0).GetComponent<Label>()!.text);

        // Rows stand in order down the panel.
        var ys = g.Q.ListOfCells.Select(r => r.Position.Y).ToArray();
        // Compares each row with the one after it: a smaller Y is further down.
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.First > p.Second));
    }

    [Fact]
    public void Two_language_changes_close_together_still_leave_one_row_per_quest()
    {
        using var g = new QuestGame();
        // The second change comes one step after the first. If each change added a list of its own
        // there would be 20 rows, and the list left must be in the later language.
        g.F.W.Localization.CurrentLanguage = "ru_RU";
        g.F.Host.Step();
        g.F.W.Localization.CurrentLanguage = "en_US";
        g.F.Host.RunSeconds(0.3f);
        Assert.Equal(10, g.Q.ListOfCells.Count);
        Assert.Equal(10, g.Q.ContentTransform.Children.Count(c => !c.IsDestroying));
        Assert.Equal("Merge 5 minerals I", g.Row(0).TextQuest.text);
    }

    [Fact]
    public void In_a_language_without_quest_texts_the_rows_keep_the_template_text()
    {
        using var g = new QuestGame();
        g.F.W.Localization.currentLanguage = "de_DE";
        g.Q.QuestGridMethod();
        // There is no quest text for this language, so each row keeps the template's own text,
        // which is empty.
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal("", g.Row(i).TextQuest.text));
        // Targets do not depend on the language and are given all the same.
        Assert.Equal(5f, g.Q.MaxExpList[0]);
    }

    [Fact]
    public void Every_quest_comes_back_from_several_restarts_with_its_target_and_progress_exactly()
    {
        using var g = new QuestGame();
        g.WaitForCurtain();
        // Quest i is claimed i % 6 times through its button (quests 4 and 9 never, 5 all five
        // times), then left with some progress of its own.
        for (int i = 0; i < 10; i++)
        {
            // Quests 0 to 5 get as many claims as their number, and quests 6 to 9 get 0 to 3.
            // Quest 5 ends complete, while quests 0 and 6 keep their first target.
            for (int claim = 0; claim < i % 6; claim++)
            {
                g.Claimable(i).Butt.Click();
                Assert.Equal(claim + 1, g.Q.LvlCellList[i]);
            }
            // Half a point below the target keeps this quest from taking the refresh that the next
            // quest's claim needs, and checks that fractions survive the save. A complete quest is
            // never offered, so any number will do for it.
            g.Q.CurrExpList[i] = g.Q.IsComplete[i] ? 3f : g.Q.MaxExpList[i] - 0.5f;
        }
        // Copies are taken because the lists belong to a world that the restarts replace.
        var levels = g.Q.LvlCellList.ToArray();
        var progress = g.Q.CurrExpList.ToArray();
        var targets = g.Q.MaxExpList.ToArray();
        var complete = g.Q.IsComplete.ToArray();
        Assert.Equal(1000f, targets[1]); // one claim: the step times the new level
        Assert.True(complete[5]);

        // Several restarts in a row show that loading and saving again does not let a value drift
        // or lift a target by a step each time.
        for (int restart = 0; restart < 3; restart++)
        {
            g.F.Host = g.F.Host.Restart();
            g.F.StopMiners();
            g.F.Host.Step();

            // Each restart brings a new world, so the quests are fetched again inside the loop.
            var q = g.F.W.Quests;
            Assert.Equal(levels, q.LvlCellList);
            Assert.Equal(progress, q.CurrExpList);
            Assert.Equal(targets, q.MaxExpList);
            Assert.Equal(complete, q.IsComplete);
            for (int i = 0; i < 10; i++)
            {
                // Rebuilt rows use the wording from before a claim even for quests already
                // claimed: quest 8, with two claims, reads smithy in small letters again.
                Assert.Equal(QuestUI.QuestText(i, "en_US", targets[i], afterClaim: false), g.Row(i).TextQuest.text);
                Assert.Equal(QuestUI.Num(progress[i]) + "/" + QuestUI.Num(targets[i]), g.Row(i).textBar.text);
                Assert.Equal(levels[i], g.FilledStars(i));
            }
            Assert.True(g.Row(5).CompleteText.gameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_claim_button_left_standing_pays_nothing_once_the_progress_is_below_the_target()
    {
        using var g = new QuestGame();
        g.WaitForCurtain();
        var row = g.Claimable(0);
        var m = g.F.W.Money;

        // A cloud copy from before these merges is loaded while the button stands.
        CloudMachine.Settle(g.F.Host);
        // The cloud file holds the record of a fresh game, so loading it sets the progress of
        // quest 0 back to 0 while the row and its button stay.
        File.WriteAllText(Path.Combine(g.F.Dir.Path, "cloud", "test.json"), System.Text.Json.JsonSerializer.Serialize(
            new Dictionary<string, object> { ["totalPlayedSeconds"] = 5, ["description"] = "", ["data"] = SaveParJson.Write(Lifecycle.StoredGame.FreshRecord()) }));
        g.F.W.Cloud.OpenSavedGame(false);
        CloudMachine.Settle(g.F.Host);
        Assert.Equal("Succes load", g.F.W.Cloud.text.text);
        Assert.Equal(0f, g.Q.CurrExpList[0]);
        // Loading does not take the offered button away, so the claim has to check the progress
        // again when it is pressed.
        Assert.True(g.ClaimShown(0));
        g.F.W.Level.EXPtoTheNExtLvl = 1e9f; // the loaded level would pay fossils of its own
        // The stocks are read after the load, since it replaces them; values from before would not
        // fit the comparison.
        float fossils = m.fossilsScore, xp = g.F.W.Level.CurrentEXP;

        g.F.Host.Tap(row.Butt.gameObject);

        Assert.Equal((0, 0f), (g.Q.LvlCellList[0], g.Q.CurrExpList[0]));
        Assert.Equal(5f, g.Q.MaxExpList[0]);
        Assert.Equal(fossils, m.fossilsScore);
        Assert.Equal(xp, g.F.W.Level.CurrentEXP);
        // The refused claim also puts the row right: the button goes and the text shows the loaded
        // 0 of 5.
        Assert.False(g.ClaimShown(0));
        Assert.Equal("0/5", row.textBar.text);
        // This is logged as information and not as an error, because a load can lead to it in
        // normal play.
        Assert.True(g.F.Host.Log.Contains(LogLevels.Info, "quest 0 no longer holds its target"));

        // Reaching the target again offers the claim again, and it pays.
        g.Claimable(0).Butt.Click();
        // The target is 5 again and the level 0, so the claim pays the single reward of 20
        // fossils.
        Assert.Equal(1, g.Q.LvlCellList[0]);
        Assert.Equal(fossils + 20f, m.fossilsScore);
    }

    [Fact]
    public void The_quest_panel_slides_in_to_the_middle_and_out_above_the_screen()
    {
        using var g = new QuestGame();
        g.WaitForCurtain();
        // The panel starts above the screen at the same height it returns to after closing.
        Assert.Equal(TimeEvents.ClosedPanelY, g.Panel.Position.Y, 3);
        g.Q.OpenPanelQ();
        g.F.Host.RunSeconds(1.05f);
        Assert.True(g.Panel.ActiveSelf);
        // The position is rounded to three places, so a tiny remainder from the slide does not
        // fail the test.
        Assert.Equal(Vector2.Zero, new Vector2(MathF.Round(g.Panel.Position.X, 3), MathF.Round(g.Panel.Position.Y, 3)));
        g.Q.ClosePanelQ();
        g.F.Host.RunSeconds(1.05f);
        // The panel is switched off only when its slide has ended, so this is read after the wait.
        Assert.False(g.Panel.ActiveSelf);
        Assert.Equal(TimeEvents.ClosedPanelY, g.Panel.Position.Y, 3);
    }

    [Fact]
    public void Damaged_quest_state_is_logged_and_put_right()
    {
        using var g = new QuestGame();
        g.Q.LvlCellList[3] = 9;
        g.Q.CurrExpList[2] = float.NaN;
        // The errors are announced before the build, which is what checks the stored values: level
        // 9 is held to 5 and the progress NaN becomes 0.
        g.F.Host.ExpectErrors("quest 3 was stored at level 9", "quest 2 was stored with the progress NaN");
        g.Q.QuestGridMethod();
        Assert.Equal(5, g.Q.LvlCellList[3]);
        Assert.Equal(0f, g.Q.CurrExpList[2]);

        // A cloud copy may bring a target of 0 while the list stands: no claim for nothing.
        g.Q.MaxExpList[1] = 0f;
        g.F.Host.ExpectErrors("quest 1 had the target 0");
        g.Show();
        g.F.Host.RunSeconds(1f);
        // The refresh gives quest 1 its first target, 500, before it looks for claims. With a
        // target of 0, a progress of 0 would already have counted as reached.
        Assert.Equal(500f, g.Q.MaxExpList[1]);
        Assert.False(g.ClaimShown(1));

        g.F.Host.ExpectErrors("there is no quest 12");
        // A number without a quest must end in a log line, with no exception reaching the caller.
        g.Q.GetRewardMethod(12);
        Assert.True(g.F.Host.Log.Contains(LogLevels.Error, "quest 3 was stored at level 9"));
        Assert.True(g.F.Host.Log.Contains(LogLevels.Error, "quest 2 was stored with the progress NaN"));
        Assert.True(g.F.Host.Log.Contains(LogLevels.Error, "quest 1 had the target 0"));
        Assert.True(g.F.Host.Log.Contains(LogLevels.Error, "there is no quest 12"));
        Assert.Equal(0, g.F.Host.Scene.ErrorCount);
    }

    [Fact]
    public void A_merge_by_drag_counts_for_the_merge_quests()
    {
        using var g = new QuestGame();
        g.WaitForCurtain();
        // Goes through a real drag on the board instead of calling the hook, so it covers the link
        // from a merge to the quests. One merge adds exactly one to each of the three merge
        // quests.
        var a = g.F.Place(30, level: 2, value: 9f);
        var b = g.F.Place(29, level: 2, value: 9f);
        g.F.Settle();
        g.F.Drag(a.gameObject, b.gameObject.Position);
        Assert.Equal((1f, 1f, 1f), (g.Q.CurrExpList[0], g.Q.CurrExpList[1], g.Q.CurrExpList[9]));
    }

    [Fact]
    public void Every_bar_exchange_counts_for_the_exchange_quest_and_a_refused_one_does_not()
    {
        using var g = new QuestGame();
        var m = g.F.W.Money;
        // With 3 copper to start from, two of the three exchanges go through and one is refused,
        // so the quest counts 2.
        m.CooperCount = 3f;
        m.Barter1for2();
        m.Barter2for1();
        m.Barter2for3();
        Assert.Equal(2f, g.Q.CurrExpList[6]);
    }
}
