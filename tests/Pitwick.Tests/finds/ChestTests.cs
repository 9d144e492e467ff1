/*
 * Plays through the chest panel in a started game: chests move from the inventory into six slots,
 * wait or count down, are opened, pay a reward and survive a restart. Most tests build a
 * ChestFixture, set ChestUI fields or tap buttons, advance the host by frames or seconds and read
 * the state back. Two rhythms matter: countdowns move in every frame, while labels, slot looks and
 * the ready state follow a panel tick about once a second with the panel showing. A test that
 * changes a slot directly must therefore let a tick pass before it reads the new look. The reward
 * test uses ScriptedGame instead, because it needs to choose the random draws.
 */
using System.Globalization;
using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Finds;

/// <summary>A started game whose miners stand still, so no find lands in the inventory by itself.</summary>
public sealed class ChestFixture : IDisposable
{
    /// <summary>
    /// The host runs on this folder, and it outlives Restart, so the next host finds what the
    /// previous one saved there. It is released only in Dispose.
    /// </summary>
    public readonly TempFolder Dir = new();
    public readonly Pitwick.Events.LocalAdvertPlayer Player;
    /// <summary>
    /// Replaced by Restart, so it cannot be readonly. W, C, Panel and Reward read through it on
    /// each access, but a local such as "var c = f.C" still points at the old world after a restart
    /// and must be fetched again.
    /// </summary>
    public GameHost Host;

    /// <summary>
    /// With adverts set to false the player has none to offer, and confirming a question then leads
    /// to the warning instead of a card.
    /// </summary>
    public ChestFixture(string systemLanguage = "en-US", bool adverts = true)
    {
        Player = new Pitwick.Events.LocalAdvertPlayer { HasAdverts = adverts };
        Host = GameHost.Start(Dir.Path, systemLanguage: systemLanguage, ads: Player);
        FirstFrame();
    }

    /// <summary>
    /// Runs for the first host and again after a restart, since each new world brings its own
    /// miners. They are switched off before the first step, as a step with them active could
    /// already bring finds.
    /// </summary>
    void FirstFrame()
    {
        Host.World.Miners.gameObject.SetActive(false);
        Host.Step();
    }

    public GameWorld W => Host.World;
    public ChestUI C => W.Chests;
    public GameObject Panel => C.ChestPanel!;
    public GameObject Reward => C.rewardPanel;

    /// <summary>Taps the HUD's chest button and waits for the panel to arrive.</summary>
    public void OpenPanel()
    {
        // The 1.1 seconds cover both the panel's arrival and one panel tick. Callers count on that
        // tick: right after this method they read fresh labels and see finished countdowns turned
        // into ready chests.
        Host.Tap(W.Ui.Find("ChestsButton")!);
        Host.RunSeconds(1.1f);
        Assert.True(Panel.ActiveInHierarchy);
        Assert.Equal(W.Events.targetTransform.Position, Panel.Position);
    }

    /// <summary>Long enough for exactly one panel tick to pass.</summary>
    public void Tick() => Host.RunSeconds(1f);

    public string ActionText(int slot) => C.ChestsList1Butt[slot].gameObject.GetChild(0).GetComponent<Label>()!.text;
    public string TimerText(int slot) => C.ChestsList1TimerText[slot].GetComponent<Label>()!.text;
    /// <summary>
    /// The confirm button is the first child of the question's first child. The question's second
    /// child is the one that closes it.
    /// </summary>
    public Button Confirm(GameObject question) => question.GetChild(0).GetChild(0).GetComponent<Button>()!;

    /// <summary>What the slot would show with the panel open: its empty look, its chest, its countdown, its action button.</summary>
    public (bool Empty, bool Chest, bool Timer, bool Action) View(int slot)
    {
        // Climbs from the object to the slot and requires each object on the way to be active
        // itself. It stops at the slot, so a closed panel further up does not matter, which
        // ActiveInHierarchy would not allow. The object must lie below the slot, or the climb runs
        // out of parents and throws.
        static bool Shown(GameObject go, GameObject slot) => go.ActiveSelf && (go.Parent == slot || Shown(go.Parent!, slot));
        var s = C.ChestList1Slot[slot].Parent!;
        return (Shown(C.ChestList1Slot[slot], s), Shown(C.ChestsList1[slot], s), Shown(C.ChestsList1TimerText[slot], s), Shown(C.ChestsList1Butt[slot].gameObject, s));
    }

    public void Restart()
    {
        Host = Host.Restart();
        FirstFrame();
    }

    public void Dispose() => Dir.Dispose();
}

public class ChestTests
{
    /// <summary>
    /// These three follow the order of View: empty look, chest, countdown, action button. A ready
    /// chest has the Waiting look too, so only the button's label tells "Take" from "Break Open" or
    /// "Open".
    /// </summary>
    static readonly (bool, bool, bool, bool) Waiting = (false, true, false, true);
    static readonly (bool, bool, bool, bool) Counting = (false, true, true, false);
    static readonly (bool, bool, bool, bool) EmptyLook = (true, false, false, false);

    static int Errors(ChestFixture f) => f.Host.Log.Lines.Count(l => l.Level == LogLevels.Error);

    /// <summary>
    /// Returns a reference, so a test can set the count and read it back through the same call. The
    /// kind counts wooden 0, iron 1, gold 2, whereas the slot's type code has gold as 1 and iron as
    /// 2; mixing the two swaps iron and gold.
    /// </summary>
    static ref int Inventory(ChestUI c, int kind)
    {
        if (kind == 0) return ref c.WoodChestCount;
        if (kind == 1) return ref c.IronChestCount;
        return ref c.GoldChestCount;
    }

    static Label CountLabel(ChestUI c, int kind) => kind == 0 ? c.WoodChestCountText : kind == 1 ? c.IronChestCountText : c.GoldChestCountText;

    // Kinds in the inventory's order (wooden, iron, gold) with the type code a slot keeps.
    [Theory]
    [InlineData(0, 0, 3600f)]
    [InlineData(1, 2, 7200f)]
    [InlineData(2, 1, 14400f)]
    public void A_chest_from_the_inventory_goes_into_the_first_free_slot_and_waits(int kind, int type, float countdown)
    {
        using var f = new ChestFixture();
        var c = f.C;
        // These two calls fill slots 0 and 1. Once the flag of slot 1 is cleared below, slot 0 is
        // the only full one, so the new chest has to skip it and land in slot 1.
        c.ChestToSlot(0, 3600f);
        c.ChestToSlot(0, 3600f);
        c.ChestList1_BoolIsFull[1] = false; // slot 1 free between two full ones
        // Starting from two shows that one placing takes exactly one chest: 2 - 1 = 1, in the
        // field and in its label.
        Inventory(c, kind) = 2;
        f.OpenPanel();

        f.Host.Tap(f.Panel.Find($"Inventory{kind}")!.Find("ToSlot")!);
        f.Host.Step();

        Assert.Equal(1, Inventory(c, kind));
        // Full, with the type code and the kind's whole countdown stored, but neither counting nor
        // ready: a chest from the inventory does not start its own clock.
        Assert.Equal((true, type, countdown, false, false), (c.ChestList1_BoolIsFull[1], c.ChestsList1TYPE[1], c.ChestsList1Timer[1], c.TimerChestIsOn[1], c.ChestIsOpen[1]));
        Assert.False(c.ChestList1_BoolIsFull[2]);
        Assert.Equal(Waiting, f.View(1));
        Assert.Same(c.ChestSprites[type], c.ChestList1Image[1].sprite);
        Assert.Equal("Break Open", f.ActionText(1));
        Assert.Equal("1", CountLabel(c, kind).text);
    }

    [Fact]
    public void Placing_shows_the_slots_page_and_with_all_slots_full_nothing_moves()
    {
        using var f = new ChestFixture();
        var c = f.C;
        c.WoodChestCount = 3;
        // Placing has to switch back from the second page to the slots' page, so the test begins
        // on the wrong one.
        c.List2Open();
        c.WoodenChestToSlot();
        f.Host.Step();
        Assert.True(c.List1.ActiveSelf);
        Assert.False(c.List2.ActiveSelf);

        // Fills slots 1 to 5 directly, which takes nothing from the inventory; slot 0 already
        // holds the wooden chest placed above.
        for (int i = 1; i < 6; i++) c.ChestToSlot(1, 14400f);
        c.WoodenChestToSlot();
        c.IronChestToSlot();
        f.Host.RunSeconds(0.1f);
        // 3 - 1 = 2: only the first placing was paid for, and the one refused for lack of a slot
        // cost nothing.
        Assert.Equal(2, c.WoodChestCount);

        f.Host.Log.Clear();
        // A copy is needed, because comparing the live array with itself would pass whatever the
        // call below did.
        var types = c.ChestsList1TYPE.ToArray();
        c.ChestToSlot(2, 7200f);
        Assert.Equal(types, c.ChestsList1TYPE);
        // ChestToSlot reports each full slot it passes, so a search that finds none free leaves
        // six lines, for slots 0 to 5. The log was cleared first so that the earlier placings
        // cannot supply them.
        for (int i = 0; i < 6; i++) Assert.True(f.Host.Log.Contains("Slots are full " + i));
    }

    [Fact]
    public void A_kind_with_none_in_the_inventory_places_nothing()
    {
        using var f = new ChestFixture();
        f.C.GoldChestToSlot();
        f.Host.RunSeconds(0.1f);
        // The count must stay at 0 and not drop to -1.
        Assert.Equal(0, f.C.GoldChestCount);
        Assert.DoesNotContain(true, f.C.ChestList1_BoolIsFull);
    }

    [Fact]
    public void A_running_countdown_goes_down_every_frame_and_stops_at_zero_with_the_marker_raised()
    {
        using var f = new ChestFixture();
        var c = f.C;
        // The third argument starts the countdown at once; without it the chest waits with its
        // time untouched.
        c.ChestToSlot(2, 10f, true);
        f.Host.RunSeconds(4f);
        // 10 - 4 = 6, with a small tolerance because the time is taken off in frame-sized pieces.
        Assert.Equal(6f, c.ChestsList1Timer[0], 0.01f);
        Assert.False(c.PleaseCheckMyBump);

        // Eleven seconds in total pass on a ten second countdown, so the timer must stop at
        // exactly 0 and not run on to about -1.
        f.Host.RunSeconds(7f);
        Assert.Equal(0f, c.ChestsList1Timer[0]);
        Assert.True(c.PleaseCheckMyBump);
        Assert.True(c.YelowBump.ActiveSelf);
        Assert.True(c.YellowAnim.enabled);
        // With the panel closed the chest is not ready yet: that waits for a tick with the panel showing.
        Assert.False(c.ChestIsOpen[0]);
        Assert.True(c.TimerChestIsOn[0]);

        // The tick inside OpenPanel turns the finished countdown into a ready chest: the ready
        // flag goes on and the counting flag goes off together.
        f.OpenPanel();
        Assert.Equal((true, false), (c.ChestIsOpen[0], c.TimerChestIsOn[0]));
        Assert.Equal(Waiting, f.View(0));
        Assert.Equal("Take", f.ActionText(0));
    }

    [Fact]
    public void A_timer_driven_below_zero_is_clamped_in_the_next_frame()
    {
        using var f = new ChestFixture();
        f.C.ChestToSlot(0, 600f, true);
        // 600 - 900 leaves -300, and the next frame must turn that into exactly 0.
        f.C.ChestsList1Timer[0] -= 900f;
        f.Host.Step();
        Assert.Equal(0f, f.C.ChestsList1Timer[0]);
    }

    [Fact]
    public void While_the_panel_shows_a_counting_slot_shows_its_countdown_instead_of_its_button()
    {
        using var f = new ChestFixture();
        var c = f.C;
        f.OpenPanel();
        // Placed after the panel has opened, so the tick in OpenPanel has already gone by and the
        // slot keeps its waiting look until the next one.
        c.ChestToSlot(2, 7200f, true);
        Assert.Equal(Waiting, f.View(0)); // until the next tick
        f.Tick();
        Assert.Equal(Counting, f.View(0));
        // 7200 seconds less about one reads 01:59:59, or 01:59:58 when the frames add up to
        // slightly more than a second, since fractions are dropped.
        Assert.Matches("^01:59:5[89]$", f.TimerText(0));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 7199.7 becomes 7199 = 1 x 3600 + 59 x 60 + 59. Negative
    /// times and NaN read as zero, so the label never shows a minus sign or garbage.
    /// </summary>
    [Theory]
    [InlineData(7199.7f, "01:59:59")]
    [InlineData(14400f, "04:00:00")]
    [InlineData(61f, "00:01:01")]
    [InlineData(0.4f, "00:00:00")]
    [InlineData(-300f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void The_countdown_reads_hours_minutes_and_seconds(float seconds, string text)
    {
        Assert.Equal(text, ChestUI.CountdownText(seconds));
    }

    /// <summary>
    /// The ready state wins over the rest and gives "Take". Otherwise a key gives "Open", but only
    /// while the chest is not counting; without a key it is "Break Open".
    /// </summary>
    [Theory]
    [InlineData("en-US", 2, false, false, "Open")]
    [InlineData("en-US", 0, false, false, "Break Open")]
    [InlineData("en-US", 0, false, true, "Take")]
    [InlineData("en-US", 2, true, false, "Break Open")] // running: keys are not offered
    [InlineData("ru-RU", 2, false, false, "Открыть")]
    [InlineData("ru-RU", 0, false, false, "Взломать")]
    [InlineData("ru-RU", 0, false, true, "Взять")]
    public void The_panel_tick_labels_each_action_by_keys_and_state(string language, int keys, bool running, bool open, string label)
    {
        using var f = new ChestFixture(language);
        var c = f.C;
        c._keyCount = keys;
        // A running chest gets an hour so that it is still counting when the tick reads it; one
        // second would run out during OpenPanel. For a waiting chest the time does not move, so
        // one second will do.
        c.ChestToSlot(0, running ? 3600f : 1f, running);
        c.ChestIsOpen[0] = open;
        f.OpenPanel();
        Assert.Equal(label, f.ActionText(0));
        // The same tick writes the number of keys into its label.
        Assert.Equal(keys.ToString(CultureInfo.InvariantCulture), c.textKeyCount.text);
    }

    [Fact]
    public void A_key_opens_a_waiting_chest_at_once_and_the_slot_empties_a_moment_later()
    {
        using var f = new ChestFixture();
        var c = f.C;
        // Two keys, so that the one left over shows a single key was spent, both at the tap and
        // after the slot has emptied.
        c._keyCount = 2;
        c.ChestToSlot(0, 3600f);
        f.OpenPanel();
        float fossils = f.W.Money.fossilsScore;

        f.Host.Tap(c.ChestsList1Butt[0].gameObject);
        Assert.Equal(1, c._keyCount);
        // 30 to 99 is the fossil range of a wooden chest. The draw is random here, so only its
        // range can be checked.
        Assert.InRange(f.W.Money.fossilsScore - fossils, 30f, 99f);
        Assert.Contains(f.W.Audio.ChestOpenAudio!.Name, f.Host.Backend.HeadlessAudio.Played.Select(p => p.Clip));
        Assert.True(f.Reward.ActiveSelf);
        // The slot looks empty at once, but its full flag stays on for EmptyingSeconds. In that
        // time a new chest cannot be put there, since placing looks for a slot whose flag is off.
        Assert.Equal(EmptyLook, f.View(0));
        Assert.True(c.ChestList1_BoolIsFull[0]); // emptying

        f.Host.RunSeconds(ChestUI.EmptyingSeconds + 0.05f);
        Assert.Equal((false, false), (c.ChestList1_BoolIsFull[0], c.ChestIsOpen[0]));
        Assert.Equal(1, c._keyCount);
    }

    [Fact]
    public void A_key_used_in_the_second_after_an_unlock_advert_is_not_spent_and_the_next_chest_in_the_slot_waits()
    {
        using var f = new ChestFixture();
        var c = f.C;
        c.ChestToSlot(0, 3600f);
        f.OpenPanel();
        // Start right after a panel tick, so the advert pays well before the next one.
        c.textKeyCount.text = "";
        // The tick rewrites the blanked key label, so the first text that is not empty marks the
        // frame of a tick. Sixty frames bound the wait.
        for (int i = 0; i < 60 && c.textKeyCount.text == ""; i++) f.Host.Step();
        // There is no key yet, so the tap brings up the question, and confirming it starts the
        // advert.
        f.Host.Tap(c.ChestsList1Butt[0].gameObject);
        f.Host.Tap(f.Confirm(c.QuestionYouWantToBreakFree).gameObject);
        Assert.True(f.Player.Card!.IsShowing);
        // Stops at the very frame in which the advert pays by starting the countdown. Waiting
        // longer could let a panel tick replace the action button that the test still has to tap.
        for (int i = 0; i < 400 && !c.TimerChestIsOn[0]; i++) f.Host.Step();
        Assert.True(c.TimerChestIsOn[0], "the unlock advert paid");
        f.Host.Tap(f.Player.Card.CloseButton.gameObject);

        // A key arrives (the daily reward) while the action button still stands.
        c._keyCount = 1;
        // The countdown already runs, but no tick has passed since, so the slot still offers its
        // old button.
        Assert.Equal(Waiting, f.View(0));
        float fossils = f.W.Money.fossilsScore;
        f.Host.Tap(c.ChestsList1Butt[0].gameObject);

        // The tap must be refused because the chest is counting: no key spent, no fossils, no
        // reward panel. It also brings the slot's look up to date without waiting for the tick.
        Assert.Equal(1, c._keyCount);
        Assert.Equal(fossils, f.W.Money.fossilsScore);
        Assert.False(f.Reward.ActiveSelf);
        Assert.Equal((true, true, false), (c.ChestList1_BoolIsFull[0], c.TimerChestIsOn[0], c.ChestIsOpen[0]));
        Assert.Equal(Counting, f.View(0));

        // The countdown ends, the chest is taken, and with the slot the countdown flag is gone.
        c.ChestsList1Timer[0] = 1.5f;
        // Has to cover the 1.5 seconds left and the panel tick after zero, which makes the chest
        // ready.
        f.Host.RunSeconds(2.1f);
        Assert.Equal("Take", f.ActionText(0));
        f.Host.Tap(c.ChestsList1Butt[0].gameObject);
        Assert.True(fossils < f.W.Money.fossilsScore);
        // A chest whose countdown has ended is taken without a key.
        Assert.Equal(1, c._keyCount);
        f.Host.RunSeconds(ChestUI.EmptyingSeconds + 0.05f);
        Assert.Equal((false, false, false), (c.ChestList1_BoolIsFull[0], c.TimerChestIsOn[0], c.ChestIsOpen[0]));
        // Slot 0 is reused on purpose. The iron chest must keep its whole countdown over the next
        // two seconds; a counting flag left from the previous chest would have taken about two
        // seconds off.
        c.ChestToSlot(2, ChestUI.IronCountdown);
        f.Host.RunSeconds(2f);
        Assert.Equal((false, ChestUI.IronCountdown), (c.TimerChestIsOn[0], c.ChestsList1Timer[0]));
        Assert.Equal(Waiting, f.View(0));
        Assert.Equal("Open", f.ActionText(0));
    }

    /// <summary>
    /// OpenedWhileCounting is a ready chest whose counting flag is still on when it is opened;
    /// EmptySlotCounting is the flag on a slot that holds no chest. The first is cleared when the
    /// slot empties, the second has to be gone by the time the next chest is in.
    /// </summary>
    public enum LeftOver { OpenedWhileCounting, EmptySlotCounting }

    /// <summary>A countdown flag left on by an earlier build never carries over to the slot's next chest.</summary>
    [Theory]
    [InlineData(LeftOver.OpenedWhileCounting)]
    [InlineData(LeftOver.EmptySlotCounting)]
    public void A_countdown_flag_left_on_does_not_start_the_next_chest_of_its_slot(LeftOver state)
    {
        using var f = new ChestFixture();
        var c = f.C;
        f.OpenPanel();
        if (state == LeftOver.OpenedWhileCounting)
        {
            c.ChestToSlot(0, 3600f);
            (c.ChestIsOpen[0], c.TimerChestIsOn[0]) = (true, true);
            // The arguments are the slot and the type code. The chest is marked ready, so it opens
            // although there is no key.
            c.BreakOpenMeth(0, 0);
            f.Host.RunSeconds(ChestUI.EmptyingSeconds + 0.05f);
            Assert.Equal((false, false), (c.ChestList1_BoolIsFull[0], c.TimerChestIsOn[0]));
            f.Host.Tap(f.Reward.Find("Take")!);
            f.Host.RunSeconds(1.1f);
        }
        else
        {
            c.TimerChestIsOn[0] = true;
        }

        c.ChestToSlot(1, ChestUI.GoldCountdown);
        f.Host.RunSeconds(2f);
        // The timer is compared exactly: a single frame of counting would already make it differ
        // from GoldCountdown.
        Assert.Equal((true, false, ChestUI.GoldCountdown), (c.ChestList1_BoolIsFull[0], c.TimerChestIsOn[0], c.ChestsList1Timer[0]));
        Assert.Equal(Waiting, f.View(0));
    }

    [Fact]
    public void While_the_reward_panel_shows_no_other_chest_opens_until_it_is_taken()
    {
        using var f = new ChestFixture();
        var c = f.C;
        // One key for each chest, so a refusal of the second one cannot come from a lack of keys.
        c._keyCount = 2;
        c.ChestToSlot(0, 3600f);
        c.ChestToSlot(1, 3600f);
        f.OpenPanel();
        c.BreakOpenMeth(0, 0);
        f.Host.RunSeconds(1.1f);
        Assert.Equal(f.W.Events.targetTransform.Position, f.Reward.Position);

        c.BreakOpenMeth(1, 0);
        // The first opening spent one key. The second call is refused while the reward shows, so
        // the other key is kept and chest 1 stays shut.
        Assert.Equal((1, false), (c._keyCount, c.ChestIsOpen[1]));

        f.Host.Tap(f.Reward.Find("Take")!);
        f.Host.RunSeconds(1.1f);
        Assert.False(f.Reward.ActiveSelf);
        c.BreakOpenMeth(1, 0);
        Assert.Equal(0, c._keyCount);
        Assert.True(f.Reward.ActiveSelf);
    }

    // Scripted draws in the order of the columns: fossils, copper, iron, [silver], [gold], experience.
    [Theory]
    [InlineData(0, new[] { 99, 5, 9, 24 }, new[] { 99, 5, 9, 0, 0, 24 }, 3, 3)]
    [InlineData(2, new[] { 60, 34, 10, 5, 20 }, new[] { 60, 34, 10, 5, 0, 20 }, 4, 4)]
    [InlineData(1, new[] { 349, 35, 32, 10, 9, 64 }, new[] { 349, 35, 32, 10, 9, 64 }, 5, 5)]
    public void Opening_pays_the_kind_s_reward_and_fills_its_rows(int type, int[] draws, int[] paid, int lastRow, int picture)
    {
        using var game = new ScriptedGame();
        game.RunSeconds(0.1f);
        var w = game.W;
        var c = w.Chests;
        var table = type == 0 ? ChestUI.WoodReward : type == 2 ? ChestUI.IronReward : ChestUI.GoldReward;
        // A column whose maximum lies below its minimum is not part of that kind's reward and is
        // not drawn. Wooden chests thus have four draws, iron five and gold six, as many as the
        // scripted values.
        var columns = new[] { table.Fossils, table.Copper, table.Iron, table.Silver, table.Gold, table.Experience }.Where(r => r.Max >= r.Min).ToArray();
        // Each scripted value is queued for its own range, taken from the table itself, so changed
        // limits in the table carry over to the test.
        for (int k = 0; k < columns.Length; k++) game.Random.Enqueue(columns[k].Min, columns[k].Max, draws[k]);
        c._keyCount = 1;
        c.ChestToSlot(type, 100f);
        var before = (w.Money.fossilsScore, w.Money.CooperCount, w.Money.IronCount, w.Money.SilverCount, w.Money.GoldenCount, w.Level.CurrentEXP);
        // Draws made while the game started are skipped by this count, leaving just those of the
        // opening to compare by range and order.
        int drawn = game.Random.Draws.Count;

        c.BreakOpenMeth(0, type);

        Assert.Equal(columns, game.Random.Draws.Skip(drawn).Select(d => (d.Min, d.Max)));
        Assert.Equal(paid[0], w.Money.fossilsScore - before.fossilsScore);
        Assert.Equal(paid[1], w.Money.CooperCount - before.CooperCount);
        Assert.Equal(paid[2], w.Money.IronCount - before.IronCount);
        Assert.Equal(paid[3], w.Money.SilverCount - before.SilverCount);
        Assert.Equal(paid[4], w.Money.GoldenCount - before.GoldenCount);
        Assert.Equal(paid[5], w.Level.CurrentEXP - before.CurrentEXP);
        // The opened pictures run wooden 3, iron 4, gold 5, so they are not simply the type code
        // plus three: type 1, gold, has picture 5 and type 2, iron, has picture 4.
        Assert.Same(c.ChestSprites[picture], c.RewardChestIm.sprite);

        // Rows: fossils, experience, copper, iron, silver, gold.
        int[] byRow = [paid[0], paid[5], paid[1], paid[2], paid[3], paid[4]];
        // Experience is drawn last but shown in the second row. For the wooden chest the draws 99,
        // 5, 9, 24 become the rows 99, 24, 5, 9, and a last row of 3 hides silver and gold.
        for (int row = 0; row < 6; row++)
        {
            var go = c.ChestsREWARDListOfReward[row];
            Assert.Equal(row <= lastRow, go.ActiveSelf);
            if (row <= lastRow) Assert.Equal("+ " + byRow[row], go.GetChild(0).GetComponent<Label>()!.text);
        }
    }

    [Fact]
    public void Without_a_key_the_action_asks_for_the_unlock_advert_and_there_is_none_to_show()
    {
        using var f = new ChestFixture(adverts: false);
        var c = f.C;
        c.ChestToSlot(1, 14400f);
        f.OpenPanel();
        f.Host.Tap(c.ChestsList1Butt[0].gameObject);
        var question = c.QuestionYouWantToBreakFree;
        Assert.True(question.ActiveSelf);
        Assert.False(c.ChestIsOpen[0]);

        f.Host.Tap(f.Confirm(question).gameObject);
        // With no advert the warning comes up over the question. Nothing is unlocked, and the
        // player can try again or close the question.
        Assert.True(f.W.Events.WarningInet.ActiveSelf);
        Assert.True(question.ActiveSelf); // the question stays open
        Assert.False(c.TimerChestIsOn[0]);

        f.Host.Tap(f.W.Events.WarningInet.Find("Ok")!);
        f.Host.RunSeconds(0.6f);
        Assert.False(f.W.Events.WarningInet.ActiveSelf);
        f.Host.Tap(question.GetChild(1));
        Assert.False(question.ActiveSelf);
        // Closing must leave no listener on the confirm button; one left behind would still act
        // for this slot when the question is next opened and confirmed.
        Assert.Equal(0, f.Confirm(question).onClick.Count);

        // Shrunk away by the shared dialog close (as Esc does), it still comes back whole.
        f.Host.Tap(c.ChestsList1Butt[0].gameObject);
        f.W.Events.CloseQMethod(question);
        f.Host.RunSeconds(0.6f);
        Assert.False(question.ActiveSelf);
        f.Host.Tap(c.ChestsList1Butt[0].gameObject);
        Assert.True(question.ActiveSelf);
        // The closing animation works by shrinking, so an object made active again without its
        // scale reset would be there but too small to see. Both the question and its first child
        // are checked.
        Assert.Equal(System.Numerics.Vector3.One, question.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, question.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_counting_slot_s_speed_up_asks_for_its_advert_and_there_is_none_to_show()
    {
        using var f = new ChestFixture(adverts: false);
        var c = f.C;
        f.OpenPanel();
        c.ChestToSlot(0, 3600f, true);
        // The speed-up button belongs to the counting look, which appears only with this tick.
        f.Tick();
        f.Host.Tap(c.ChestsList1SpeedUpButt[0].gameObject);
        Assert.True(c.QuestionSpeedUp.ActiveSelf);
        float left = c.ChestsList1Timer[0];

        f.Host.Tap(f.Confirm(c.QuestionSpeedUp).gameObject);
        Assert.True(f.W.Events.WarningInet.ActiveSelf);
        // The clock keeps running, so the timer may be a little lower than before, but a loss of a
        // second or more would mean time was taken off without an advert.
        Assert.True(c.ChestsList1Timer[0] > left - 1f);

        c.closeQuestionSpeedUp();
        Assert.False(c.QuestionSpeedUp.ActiveSelf);
        Assert.Equal(0, f.Confirm(c.QuestionSpeedUp).onClick.Count);
    }

    [Fact]
    public void The_marker_follows_the_flag_which_the_open_panel_recomputes_from_the_inventory_and_the_last_slot()
    {
        using var f = new ChestFixture();
        var c = f.C;
        // Set by hand with the panel closed, where nothing recomputes the flag, so it lasts until
        // the tick that shows the marker.
        c.PleaseCheckMyBump = true;
        f.Tick();
        Assert.True(c.YelowBump.ActiveSelf);

        f.OpenPanel(); // nothing in the inventory: the flag drops, the marker follows a tick later
        Assert.False(c.PleaseCheckMyBump);
        f.Tick();
        Assert.False(c.YelowBump.ActiveSelf);
        Assert.False(c.YellowAnim.enabled);

        c.IronChestCount = 1;
        f.Tick();
        // A chest in the inventory and a free last slot together raise the flag.
        Assert.True(c.PleaseCheckMyBump);

        // The iron chest is still in the inventory, so it is the full last slot alone that drops
        // the flag.
        for (int i = 0; i < 6; i++) c.ChestToSlot(0, 3600f);
        f.Tick();
        Assert.False(c.PleaseCheckMyBump); // slot 5 is full
    }

    [Fact]
    public void Slots_inventory_and_keys_come_back_after_a_restart()
    {
        using var f = new ChestFixture();
        var c = f.C;
        c.ChestToSlot(0, 3600f);          // waiting
        c.ChestToSlot(2, 5000f, true);    // counting
        c.ChestToSlot(1, 0.4f);           // ready, with under a second on the clock
        c.ChestIsOpen[2] = true;
        c.WoodChestCount = 1;
        c.GoldChestCount = 2;
        c._keyCount = 3;
        // One frame with the new values runs before the restart.
        f.Host.Step();

        f.Restart();
        c = f.C;
        Assert.Equal((1, 0, 2, 3), (c.WoodChestCount, c.IronChestCount, c.GoldChestCount, c._keyCount));
        // The flag is raised again after loading, as there are chests in the inventory and slot 5
        // is free.
        Assert.True(c.PleaseCheckMyBump);
        Assert.Equal(new[] { true, true, true, false, false, false }, c.ChestList1_BoolIsFull);
        Assert.Equal(new[] { 0, 2, 1 }, c.ChestsList1TYPE[..3]);
        Assert.Equal((3600f, false), (c.ChestsList1Timer[0], c.TimerChestIsOn[0]));
        Assert.True(c.TimerChestIsOn[1]);
        // Up to five seconds may go by in the restart; the countdown carries on from the saved
        // time instead of starting over.
        Assert.InRange(c.ChestsList1Timer[1], 4995f, 5000f);
        // The ready chest comes back counting with one second left (less the time the restart took).
        Assert.Equal((true, false), (c.TimerChestIsOn[2], c.ChestIsOpen[2]));
        Assert.InRange(c.ChestsList1Timer[2], 0f, 1f);
        for (int i = 0; i < 3; i++)
        {
            // Slot 1 is counting but still has the waiting look, because no tick with the panel
            // showing has passed since the load.
            Assert.Equal(Waiting, f.View(i));
            Assert.Same(c.ChestSprites[c.ChestsList1TYPE[i]], c.ChestList1Image[i].sprite);
        }
        Assert.Equal(EmptyLook, f.View(3));

        // It is ready again at the first tick with the panel showing.
        f.Host.Tap(f.W.Ui.Find("ChestsButton")!);
        f.Host.RunSeconds(1.1f);
        Assert.Equal((false, true), (c.TimerChestIsOn[2], c.ChestIsOpen[2]));
        Assert.Equal("Take", f.ActionText(2));
        Assert.Equal(Counting, f.View(1));
    }

    [Fact]
    public void Bad_slot_input_is_logged_and_changes_nothing_it_should_not()
    {
        using var f = new ChestFixture();
        var c = f.C;
        f.Host.Log.Clear();
        f.Host.ExpectErrors("a chest of the unknown type 7 goes into a slot", "a chest with no usable time left (NaN)", "a chest with no usable time left (Infinity)");
        c.ChestToSlot(7, 100f);
        // A time that is not finite is replaced by the standard countdown of the kind: gold for
        // type 1, iron for type 2. The unknown type 7 above keeps its usable 100 seconds and
        // borrows the wooden picture.
        c.ChestToSlot(1, float.NaN);
        c.ChestToSlot(2, float.PositiveInfinity, true);
        Assert.Equal(new[] { 7, 1, 2 }, c.ChestsList1TYPE[..3]); // the stored code is kept
        Assert.Equal(new[] { 100f, ChestUI.GoldCountdown, ChestUI.IronCountdown }, c.ChestsList1Timer[..3]);
        Assert.Same(c.ChestSprites[0], c.ChestList1Image[0].sprite);
        Assert.Equal(3, Errors(f));

        c._keyCount = 1;
        f.Host.ExpectErrors("BreakOpenMeth: there is no chest slot 9", "SpeedUpChestTimer: there is no chest slot -1", "OpenChest: there is no chest slot 6");
        // Each slot number lies outside 0 to 5, with 6 just past the end. The calls must be turned
        // away before a key is taken, which is why one key is held.
        c.BreakOpenMeth(9, 0);
        c.SpeedUpChestTimer(-1);
        c.OpenChest(6, 0);
        Assert.Equal(1, c._keyCount);
        // The log was not cleared in between, so three errors from placing and three from the slot
        // numbers make six.
        Assert.Equal(6, Errors(f));

        // The unknown kind opens as a wooden chest.
        float fossils = f.W.Money.fossilsScore;
        f.Host.ExpectErrors("a chest of the unknown type 7 pays the wooden chest's reward");
        c.BreakOpenMeth(0, 7);
        Assert.InRange(f.W.Money.fossilsScore - fossils, 30f, 99f);
        // Row 3 shown and row 4 hidden is the wooden chest's set of four rows.
        Assert.True(c.ChestsREWARDListOfReward[3].ActiveSelf);
        Assert.False(c.ChestsREWARDListOfReward[4].ActiveSelf);
        f.Host.Step();
        // The errors logged above are reports, not failures of the scene: its own count stays at
        // zero even after another frame.
        Assert.Equal(0, f.Host.Scene.ErrorCount);
    }
}
