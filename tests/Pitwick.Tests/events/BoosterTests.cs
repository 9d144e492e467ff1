/*
 * Checks the boosters of the game end to end: the income ladder ×2, ×3, ×5, the special boosters
 * ×10, automatic merging and ×100, the offers for them, and what a restart makes of them. A test
 * builds a board, usually through BoardFixture, starts boosters through the event object or writes
 * its fields, steps simulated time, and then compares piece values, tick profit, multiplier,
 * timers and button positions. Time moves only when the host is stepped, at 40 frames a second.
 * Much of the game's work happens on a tick once a second, so most waits are chosen to reach past
 * a tick and a button's slide.
 */
using Pitwick.Board;
using Pitwick.Events;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Events;

public class BoosterTests
{
    /// <summary>Base value of a level-1 piece.</summary>
    const float Base = 3f;

    /// <summary>A board with one level-1 piece worth <paramref name="factor"/> times its base.</summary>
    static (BoardFixture F, MergePrefabController Piece) OnePiece(float factor = 1f)
    {
        // The board is settled before it is handed out, so the tests start from a piece at rest.
        // The caller owns the fixture and disposes it.
        var f = new BoardFixture();
        var p = f.Place(30, level: 1, value: Base * factor);
        f.Settle();
        return (f, p);
    }

    /// <summary>
    /// Steps frame by frame until the condition holds and fails the test if it does not within the
    /// limit. The condition is tested before the first step, so one that already holds costs no
    /// time, and once more after the last step.
    /// </summary>
    static void RunUntil(BoardFixture f, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 40f; i++)
        {
            if (done()) return;
            f.Host.Step();
        }
        Assert.True(done(), $"not reached within {maxSeconds} s");
    }

    /// <summary>Runs up to the frame right after a HUD tick (the tick rewrites the probed label).</summary>
    static void RunToJustAfterTick(BoardFixture f, Label probe)
    {
        // The sentinel is a text the tick does not write, so any change shows that a tick has
        // passed. The label must be one that the tick rewrites in the current state; 1.1 s covers
        // a whole tick interval plus a margin.
        probe.text = "probe";
        RunUntil(f, () => probe.text != "probe", 1.1f);
    }

    /// <summary>
    /// Positions are results of float arithmetic during a slide, so they are compared with a
    /// tolerance of 0.001 instead of exactly.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    /// <summary>The ladder buttons standing at the income-booster position, e.g. "x2 x3".</summary>
    static string Shown(TimeEvents e)
    {
        // A button caught in the middle of a slide fails the test here, so call this only after
        // slides have had time to finish. The names come out in ladder order whatever order the
        // buttons arrived in.
        var names = new List<string>();
        foreach (var (name, b) in new[] { ("x2", e.x2BoostButt), ("x3", e.x3BoostButt), ("x5", e.x5BoostButt) })
        {
            if (Near(b.Position.X, e.IncomeBoosterX)) names.Add(name);
            else Assert.True(Near(b.Position.X, e.ParkedBoosterX), $"{name} is neither shown nor parked: x {b.Position.X}");
        }
        return string.Join(" ", names);
    }

    /// <summary>
    /// Names the special buttons standing at the offer position. Unlike Shown it accepts a button
    /// in mid-slide and leaves it out, so an empty result can also mean that an offer is still on
    /// its way.
    /// </summary>
    static string OfferedSpecial(TimeEvents e)
    {
        var names = new List<string>();
        foreach (var (name, b) in new[] { ("x10", e.X10Butt), ("auto", e.AutoMergeButt), ("x100", e.x100Butt) })
            if (Near(b.Position.X, e.SpecialBoosterX)) names.Add(name);
        return string.Join(" ", names);
    }

    /// <summary>
    /// The running mark is the button's second child, so this depends on the order of the children
    /// in the scene.
    /// </summary>
    static bool Mark(GameObject button) => button.GetChild(1).ActiveSelf;

    /// <summary>
    /// Calls the reward method directly, past the question and the advert, so a rung can be granted
    /// even when its button is not on show.
    /// </summary>
    static void Grant(TimeEvents e, string rung)
    {
        switch (rung)
        {
            case "x2": e.x2BoostMethod(); break;
            case "x3": e.x3BoostMethod(); break;
            case "x5": e.x5BoostMethod(); break;
            default: throw new ArgumentException(rung);
        }
    }

    /// <summary>Lets the running income booster run out at the next tick.</summary>
    static void EndRunningRung(BoardFixture f)
    {
        // Only the timer is set to zero; the game itself must notice this and clear the flag, so
        // the real ending code runs. With no rung running nothing is changed and the wait returns
        // at once.
        var e = f.W.Events;
        if (e.x2BoostShow) e.x2BoostTimer = 0f;
        else if (e.x3BoostShow) e.x3BoostTimer = 0f;
        else if (e.x5BoostShow) e.x5BoostTimer = 0f;
        RunUntil(f, () => e.RunningIncomeBooster == 0, 1.1f);
    }

    /// <summary>
    /// Plays a script such as "x2 x3 end": grant ×2, grant ×3, then let ×3 run out. An empty script
    /// does nothing and takes no time. The 1.5 s after each step let a tick pass and the buttons
    /// come to rest before the next one.
    /// </summary>
    static void Play(BoardFixture f, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "end") EndRunningRung(f);
            else Grant(f.W.Events, step);
            f.Host.RunSeconds(1.5f);
        }
    }

    // ---------------------------------------------------------------- the income ladder

    [Theory]
    [InlineData("", "x2", 2f, "x2 x3", 300f)]
    [InlineData("x2", "x3", 3f, "x3 x5", 300f)]
    [InlineData("x2 x3", "x5", 5f, "x5", 300f)]
    [InlineData("x2", "x2", 2f, "x2 x3", 600f)]
    [InlineData("x2 x3", "x3", 3f, "x3 x5", 600f)]
    // Rewards that arrive after the rung they were to replace has ended: only what is applied is divided out.
    [InlineData("x2 end", "x3", 3f, "x3 x5", 300f)]
    [InlineData("x2 x3 end", "x5", 5f, "x5", 300f)]
    [InlineData("x2 x3 end", "x3", 3f, "x3 x5", 300f)]
    [InlineData("x2 x3 x5 end", "x5", 5f, "x5", 300f)]
    public void A_grant_leaves_the_pieces_the_multiplier_and_the_buttons_of_its_rung(string before, string grant, float factor, string shown, float timer)
    {
        var (f, p) = OnePiece();
        using var _ = f;
        var e = f.W.Events;
        Play(f, before);
        Grant(e, grant);
        // Read before any frame runs: the grant must set the multiplier itself and not leave it to
        // the next tick. It is read again below, after a tick has had the chance to overwrite it.
        Assert.Equal(factor, e.mnojitel);
        f.Host.RunSeconds(1.5f);
        // The piece starts at 3, so after "x2 x3" and a grant of ×5 it must be 15, not 3·2·3·5 =
        // 90: a new rung replaces the factor of the old one.
        Assert.Equal(Base * factor, p._currentValue, 3);
        Assert.Equal(p._currentValue, p._prefabLevelMoneyValue);
        Assert.Equal(Base * factor, f.W.Spawn._TickProfit, 3);
        Assert.Equal(factor, e.mnojitel);
        Assert.Equal(shown, Shown(e));
        Assert.Equal((int)factor, e.RunningIncomeBooster);
        float left = grant switch { "x2" => e.x2BoostTimer, "x3" => e.x3BoostTimer, _ => e.x5BoostTimer };
        // A first grant has run 1.5 s by now, so about 298.5 of 300 s are left. When the same rung
        // was granted twice, the first grant had already run 1.5 s, which leaves about 597 of 600;
        // the range has room for both.
        Assert.InRange(left, timer - 3.1f, timer - 1.4f);
    }

    [Theory]
    [InlineData("x2", false)]
    [InlineData("x2 x3", true)]
    [InlineData("x2 x3 x5", true)]
    public void When_the_running_rung_ends_the_ladder_starts_again_at_x2(string climb, bool locksTaps)
    {
        var (f, p) = OnePiece();
        using var _ = f;
        var e = f.W.Events;
        Play(f, climb);
        // The last rung of the climb is the one running, since each grant replaces the rung before
        // it.
        var running = climb.EndsWith("x5", StringComparison.Ordinal) ? e.x5BoostButt : climb.EndsWith("x3", StringComparison.Ordinal) ? e.x3BoostButt : e.x2BoostButt;
        Assert.True(Mark(running));

        EndRunningRung(f);
        Assert.Equal(1f, e.mnojitel); // the same tick
        // Taps are locked in the very tick that ends ×3 or ×5, but not after ×2. The lock must be
        // gone 1.1 s later, or the buttons would stay dead.
        Assert.Equal(locksTaps, !e.CanITapBooster);
        f.Host.RunSeconds(1.1f);
        Assert.True(e.CanITapBooster);
        Assert.Equal(Base, p._currentValue, 3);
        Assert.Equal(Base, f.W.Spawn._TickProfit, 3);
        Assert.Equal("x2", Shown(e));
        Assert.False(Mark(e.x2BoostButt) || Mark(e.x3BoostButt) || Mark(e.x5BoostButt));
        // The three texts are joined, so one comparison shows that none of the labels keeps an old
        // time.
        Assert.Equal("", e.x2TimerText.text + e.x3TimerText.text + e.x5TimerText.text);
    }

    [Theory]
    [InlineData(1, @"^4:5\d$")]
    [InlineData(2, @"^9:5\d$")]
    [InlineData(12, @"^59:5\d$")]
    [InlineData(13, @"^1:04:5\d$")]
    public void Extensions_add_300_s_each_and_the_label_takes_the_hours_form_above_an_hour(int grants, string label)
    {
        var (f, _) = OnePiece();
        using var __ = f;
        // No frame runs between the grants, so the sum can be compared exactly. Twelve grants give
        // 3600 s, which the 1.1 s below bring just under the hour, to 59:5x; thirteen give 3900 s
        // and so 1:04:5x.
        for (int i = 0; i < grants; i++) f.W.Events.x2BoostMethod();
        Assert.Equal(300f * grants, f.W.Events.x2BoostTimer);
        f.Host.RunSeconds(1.1f);
        Assert.Matches(label, f.W.Events.x2TimerText.text);
    }

    [Fact]
    public void Every_frame_counts_down_only_the_first_running_special_and_the_first_running_income_booster()
    {
        // The flags are set by hand because grants would not leave ×3 and ×5 running together.
        // Forty frames make one second: automatic merging goes before ×100 and ×3 before ×5, so
        // those two fall to 49 while the others keep exactly 50.
        using var f = new BoardFixture();
        var e = f.W.Events;
        (e.IsAutoMerge, e.x100BoostShow, e.x3BoostShow, e.x5BoostShow) = (true, true, true, true);
        (e._timerAutoMergeBOOST, e.x100BoostTimer, e.x3BoostTimer, e.x5BoostTimer) = (50f, 50f, 50f, 50f);
        f.Host.Step(40);
        Assert.Equal(49f, e._timerAutoMergeBOOST, 3);
        Assert.Equal(50f, e.x100BoostTimer);
        Assert.Equal(49f, e.x3BoostTimer, 3);
        Assert.Equal(50f, e.x5BoostTimer);
    }

    // ---------------------------------------------------------------- ×100 beside the ladder

    [Theory]
    [InlineData("", "", 100f, 1f)]
    [InlineData("x2 x3", "", 103f, 3f)]
    [InlineData("x2 x3", "end", 100f, 1f)]  // ×3 ends during ×100
    [InlineData("", "x2", 102f, 2f)]        // ×2 starts during ×100 and outlives it
    [InlineData("", "x2 end", 100f, 1f)]
    public void X100_adds_100_to_the_running_income_booster_and_its_end_leaves_that_booster(string before, string during, float inside, float after)
    {
        // The factors add and do not multiply: with ×3 running the piece goes from 9 to 3·103 =
        // 309, not to 900. When ×3 ends meanwhile it drops to 300, and when ×100 ends it returns
        // to the value of whatever rung is still running.
        var (f, p) = OnePiece();
        using var _ = f;
        var e = f.W.Events;
        var sm = f.W.Spawn;
        Play(f, before);
        // Taken before ×100 starts, because the steps played during it may change the running
        // rung.
        int n = e.RunningIncomeBooster;
        e.x100QUESTION.SetActive(true);
        e.x100ButtMethod();
        Assert.False(e.x100QUESTION.ActiveSelf);
        Assert.True(e.x100BoostShow);
        Assert.Equal(60f, e.x100BoostTimer);
        // The factor reaches the pieces 0.5 s after the start, so the values are read only after
        // that and after a tick.
        f.Host.RunSeconds(1.1f);
        Assert.Equal(Base * (100f + n), p._currentValue, 2);
        Assert.Equal(Base * (100f + n), sm._TickProfit, 2);
        Assert.Equal(100f + n, e.mnojitel);

        Play(f, during);
        Assert.Equal(Base * inside, p._currentValue, 2);
        Assert.Equal(Base * inside, sm._TickProfit, 2);
        // Gives the tick another second to rewrite the multiplier, which must agree with the
        // pieces also after a rung has changed under ×100.
        f.Host.RunSeconds(1f);
        Assert.Equal(inside, e.mnojitel);

        RunUntil(f, () => !e.x100BoostShow, 60f);
        // New pieces must not be dug at ×100 in the second until the next tick.
        f.Host.RunSeconds(0.1f);
        // Pieces, profit and multiplier must all be back together 0.1 s after the end, without
        // waiting for the next tick.
        Assert.Equal(after, e.mnojitel);
        Assert.Equal(Base * after, p._currentValue, 2);
        Assert.Equal(Base * after, sm._TickProfit, 2);
        Assert.True(e.x100CooldDown);
        Assert.True(Near(e.x100Butt.Position.X, e.ParkedBoosterX));
        Assert.Equal("", e.x100ButtTimerText.text);
    }

    [Fact]
    public void An_income_booster_ending_before_the_x100_factor_reaches_the_pieces_leaves_them_at_exactly_100_times_base()
    {
        var (f, p) = OnePiece();
        using var _ = f;
        var e = f.W.Events;
        e.x2BoostMethod();
        f.Host.RunSeconds(1.5f);
        // Fixes the phase within the second, on which the whole case depends. ×2 then ends 0.4 s
        // after the tap and the ×100 factor arrives 0.1 s after that, so it meets a piece already
        // back at 3 and must make it 300, with no share of ×2 left in it.
        RunToJustAfterTick(f, e.x2TimerText);
        f.Host.Step(24);          // 0.4 s before the next tick
        e.x100ButtMethod();       // its factor comes 0.5 s later, after that tick
        e.x2BoostTimer = 0.2f;    // ×2 ends at that tick
        f.Host.RunSeconds(1.5f);
        Assert.False(e.x2BoostShow);
        Assert.Equal(100f * Base, p._currentValue, 2);
        RunUntil(f, () => !e.x100BoostShow, 60f);
        f.Host.RunSeconds(0.2f);
        // The end must divide by the same factor that was applied. Any mismatch from the overlap
        // would remain in the piece for good and show here.
        Assert.Equal(Base, p._currentValue, 3);
        Assert.Equal(Base, f.W.Spawn._TickProfit, 3);
    }

    // ---------------------------------------------------------------- the offers

    [Theory]
    [InlineData(false, 49, true, false, false)]
    [InlineData(false, 50, true, false, true)]
    [InlineData(false, 50, false, false, true)]   // the game's own adverts play offline
    [InlineData(false, 500, false, true, false)]  // a network that needs a connection, and no test has reached it
    [InlineData(false, 50, true, true, true)]
    [InlineData(true, 9, true, false, false)]
    [InlineData(true, 10, true, false, true)]
    [InlineData(true, 10, false, false, true)]
    public void The_first_offer_waits_for_the_merges_of_the_run_and_for_adverts_that_can_play(bool stored, int merges, bool online, bool advertsNeedNetwork, bool offered)
    {
        // A new game needs 50 merges before the first offer and a restarted one 10; the rows stand
        // on both sides of each limit. Being offline holds the offer back only when the adverts
        // need a network.
        using var f = new BoardFixture(ads: new LocalAdvertPlayer { NeedsNetwork = advertsNeedNetwork });
        if (stored)
        {
            // The restart puts a new host in the fixture, so the miners have to be stopped again,
            // and the events object is fetched only afterwards.
            f.Host = f.Host.Restart();
            f.StopMiners();
            f.Host.Step();
        }
        var e = f.W.Events;
        f.Host.Step(4); // the connectivity test of the first enable has answered
        // Set after the connectivity test has answered, since its answer would otherwise replace
        // the state this row asks for.
        f.W.Adverts.IntertenState = online;
        e.MergeCount = merges;
        // This label is rewritten by the tick even when no booster runs, so it serves as the probe
        // here. The decision to offer falls in that tick, and the tap lock shows the slide
        // beginning.
        RunToJustAfterTick(f, e.TickText);
        Assert.Equal(offered, !e.CanITapBooster); // sliding in
        f.Host.RunSeconds(2.1f);
        Assert.Equal(offered ? "x2" : "", Shown(e));
        Assert.Equal(offered ? "x10" : "", OfferedSpecial(e));
        Assert.True(e.CanITapBooster);
    }

    [Fact]
    public void With_x3_running_at_the_first_offer_only_the_special_booster_slides_in()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        Play(f, "x2 x3");
        f.W.Adverts.IntertenState = true;
        e.MergeCount = 50;
        // Up to one second to the next tick and about two for the slide.
        f.Host.RunSeconds(3.1f);
        Assert.Equal("x3 x5", Shown(e));
        Assert.Equal("x10", OfferedSpecial(e));
    }

    /// <summary>
    /// Refuses an offer the way a player does, by tapping the button and then the refusal in the
    /// question. The offer must stand ready and taps must be allowed, or the question does not
    /// open.
    /// </summary>
    static void Refuse(BoardFixture f, GameObject offer, GameObject question)
    {
        f.Host.Tap(offer);
        Assert.True(question.ActiveSelf);
        f.Host.RunSeconds(0.6f); // the body grows in
        f.Host.Tap(question.GetChild(0).Find("NoThanks")!);
    }

    [Fact]
    public void Refusals_pass_the_offer_along_in_order_and_a_refused_booster_comes_back_after_10_s()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        f.W.Adverts.IntertenState = true;
        e.MergeCount = 50;
        f.Host.RunSeconds(3.1f);
        Assert.Equal("x10", OfferedSpecial(e));

        Refuse(f, e.X10Butt, e.X10QUESTION);
        // The moment of refusal starts the cooldown of ×10, which is measured against it below.
        float refusedAt = f.Host.Scene.Time.time;
        Assert.True(e.X10CooldDown);
        Assert.Equal("", OfferedSpecial(e));
        f.Host.RunSeconds(3.1f);
        Assert.Equal("auto", OfferedSpecial(e));
        Refuse(f, e.AutoMergeButt, e.AutoMergeQUESTION);
        f.Host.RunSeconds(3.1f);
        Assert.Equal("x100", OfferedSpecial(e));
        Refuse(f, e.x100Butt, e.x100QUESTION);
        f.Host.RunSeconds(1.1f);
        Assert.False(e.X10QUESTION.ActiveSelf || e.AutoMergeQUESTION.ActiveSelf || e.x100QUESTION.ActiveSelf);

        // All three cool down: nothing is offered until the first cooldown (×10's) has run out.
        RunUntil(f, () => !e.X10CooldDown, 12f);
        // About 8.5 s have already gone into the other two refusals, so the wait above is short.
        // The limits allow for whole frames around the 10 s.
        Assert.InRange(f.Host.Scene.Time.time - refusedAt, 9.95f, 10.1f);
        Assert.Equal("", OfferedSpecial(e));
        // Automatic merging was refused nearly four seconds after ×10 and still cools down, so ×10
        // is the one that returns.
        f.Host.RunSeconds(3.1f);
        Assert.Equal("x10", OfferedSpecial(e));
    }

    [Theory]
    [InlineData("x10", false, true, true)]
    [InlineData("x10", true, true, false)]    // already running
    [InlineData("x10", false, false, false)]  // a button is sliding
    [InlineData("auto", false, true, true)]
    [InlineData("auto", true, true, false)]
    [InlineData("auto", false, false, false)]
    [InlineData("x100", false, true, true)]
    [InlineData("x100", true, true, false)]
    [InlineData("x100", false, false, false)]
    public void An_offer_asks_its_question_unless_its_booster_runs_or_a_button_slides(string which, bool running, bool canTap, bool asks)
    {
        // The state is written straight into the fields and the question method is called without
        // a tap, so the conditions inside that method are what is tested.
        using var f = new BoardFixture();
        var e = f.W.Events;
        e.CanITapBooster = canTap;
        GameObject question;
        switch (which)
        {
            case "x10": e.IsTimerx10 = running; e.ShowX10Question(); question = e.X10QUESTION; break;
            case "auto": e.IsAutoMerge = running; e.ShowAutoMergeQuestion(); question = e.AutoMergeQUESTION; break;
            default: e.x100BoostShow = running; e.ShowX100Question(); question = e.x100QUESTION; break;
        }
        Assert.Equal(asks, question.ActiveSelf);
    }

    [Fact]
    public void In_the_demonstration_mode_the_x10_button_is_always_offered_and_starts_x10_without_a_question()
    {
        // The mode is an option given at the start of the host, so this test starts its own in a
        // temporary folder instead of using the fixture.
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        var host = Pitwick.SceneSetup.GameHost.Start(dir.Path, new Pitwick.SceneSetup.GameOptions { IsForTikTok = true });
        host.RunSeconds(3.2f);
        var e = host.World.Events;
        Assert.True(Near(e.X10Butt.Position.X, e.SpecialBoosterX));
        e.ShowX10Question();
        Assert.True(e.IsTimerx10);
        Assert.False(e.X10QUESTION.ActiveSelf);
    }

    // ---------------------------------------------------------------- the boost routines

    [Fact]
    public void X10_divides_the_digging_figure_swaps_the_miners_and_cools_down_for_300_s()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        var miners = f.W.Miners;
        // The miners are switched on because the swap between their normal and their ×10 look is
        // checked below.
        miners.gameObject.SetActive(true);
        f.W.Spawn._cooldownTime = 6f;
        Assert.Equal(180f, e._timerx10BOOST);
        e.X10QUESTION.SetActive(true);
        float start = f.Host.Scene.Time.time;
        e.x10speedBOOST();
        Assert.True(e.IsTimerx10);
        Assert.False(e.X10QUESTION.ActiveSelf);
        // A tenth of the digging figure means ten times the speed: 6 becomes 0.6, and the end must
        // bring it back to 6.
        Assert.Equal(0.6f, f.W.Spawn._cooldownTime, 5);
        Assert.True(e.particlesysX10.ActiveSelf);
        f.Host.RunSeconds(6f);
        Assert.False(e.particlesysX10.ActiveSelf);
        Assert.True(miners.dedX10.ActiveSelf);
        Assert.False(miners.ded.ActiveSelf);
        // Six of the 180 s are gone, so the label stands near 2:54.
        Assert.Matches(@"^2:5\d$", e.X10ButtTimerText.text);

        RunUntil(f, () => !e.IsTimerx10, 180f);
        Assert.InRange(f.Host.Scene.Time.time - start, 179.95f, 180.05f);
        Assert.Equal(6f, f.W.Spawn._cooldownTime, 4);
        // The timer is filled again at the end, so the next run has its full length.
        Assert.Equal(180f, e._timerx10BOOST);
        // The particles play a second time to cover the change back to the normal miners, which is
        // complete within 8 s.
        Assert.True(e.particlesysX10.ActiveSelf);
        Assert.True(e.X10CooldDown);
        Assert.True(Near(e.X10Butt.Position.X, e.ParkedBoosterX));
        f.Host.RunSeconds(8f);
        Assert.True(miners.ded.ActiveSelf);
        Assert.False(miners.dedX10.ActiveSelf);

        // 10 s after the end the next offer comes: ×10 still cools, so automatic merging.
        f.Host.RunSeconds(5.2f);
        Assert.Equal("auto", OfferedSpecial(e));
        // 8 s and 5.2 s have passed since the end. This wait goes to 299.9 s, where the cooldown
        // must still hold, and the next one to 300.1 s, where it must be over.
        f.Host.RunSeconds(300f - 13.2f - 0.1f);
        Assert.True(e.X10CooldDown);
        f.Host.RunSeconds(0.2f);
        Assert.False(e.X10CooldDown);
    }

    [Fact]
    public void Automatic_merging_runs_for_its_length_then_parks_and_cools_down_with_600_s_for_the_next()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        Assert.Equal(600f, e._timerAutoMergeBOOST);
        // Shortened from 600 s to keep the run small. The check for 600 after the end therefore
        // shows a real refill and not an untouched value.
        e._timerAutoMergeBOOST = 20f;
        e.AutoMergeQUESTION.SetActive(true);
        float start = f.Host.Scene.Time.time;
        e.AutoMergeBOOST();
        Assert.True(e.IsAutoMerge);
        Assert.False(e.AutoMergeQUESTION.ActiveSelf);
        RunUntil(f, () => !e.IsAutoMerge, 21f);
        Assert.InRange(f.Host.Scene.Time.time - start, 19.95f, 20.05f);
        Assert.Equal(600f, e._timerAutoMergeBOOST);
        Assert.True(e.AutoMergeColdDown);
        Assert.True(Near(e.AutoMergeButt.Position.X, e.ParkedBoosterX));
        // Read in the frame in which merging ends, so the end must save the game itself; otherwise
        // a restart soon after could bring the booster back.
        Assert.Contains("\"_IsAutoMerge\":false", f.Host.Scene.Services.Prefs.GetString(Pitwick.Lifecycle.SpawnManager.SaveKey));
        f.Host.RunSeconds(13.1f);
        Assert.Equal("x10", OfferedSpecial(e));
    }

    [Fact]
    public void X100_cools_down_for_half_an_hour()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        e.x100ButtMethod();
        RunUntil(f, () => !e.x100BoostShow, 61f);
        // The two waits enclose the 1800 s from 0.1 s before to 0.1 s after.
        f.Host.RunSeconds(1800f - 0.1f);
        Assert.True(e.x100CooldDown);
        f.Host.RunSeconds(0.2f);
        Assert.False(e.x100CooldDown);
    }

    // ---------------------------------------------------------------- a restart

    static BoardFixture Restarted(BoardFixture f, params string[] expectErrors)
    {
        // The fixture keeps its identity but gets a new host. References to events or pieces taken
        // before belong to the old world, so callers must fetch them again. The texts name the
        // errors that loading is expected to log.
        f.Host = f.Host.Restart(expectErrors: expectErrors);
        f.StopMiners();
        return f;
    }

    [Theory]
    [InlineData(true, "", 100f, 1f)]
    [InlineData(true, "x2", 102f, 2f)]
    [InlineData(true, "x3", 103f, 3f)]
    [InlineData(true, "x5", 105f, 5f)]
    [InlineData(false, "x3", 3f, 3f)]
    public void A_restart_takes_x100_off_the_pieces_and_keeps_the_income_booster(bool x100, string rung, float stored, float after)
    {
        var (f, _) = OnePiece(stored);
        using var __ = f;
        var e = f.W.Events;
        // The profit gets the same factor as the piece, as it would have while the boosters ran.
        // With ×100 and ×3 both are 309, and loading must bring them to 9 by taking out 103 and
        // leaving 3.
        f.W.Spawn._TickProfit = Base * stored;
        e.x100BoostShow = x100;
        e.x100BoostTimer = 30f;
        (e.x2BoostShow, e.x3BoostShow, e.x5BoostShow) = (rung == "x2", rung == "x3", rung == "x5");
        (e.x2BoostTimer, e.x3BoostTimer, e.x5BoostTimer) = (100f, 100f, 100f);
        Restarted(f);
        e = f.W.Events;
        Assert.False(e.x100BoostShow);
        f.Host.RunSeconds(0.5f);
        var p = Assert.Single(f.W.Spawn._dirts);
        Assert.Equal(Base * after, p._currentValue, 3);
        Assert.Equal(Base * after, f.W.Spawn._TickProfit, 3);
        Assert.Equal(after, e.mnojitel);
        // A ×100 cut short by a restart is dropped without a cooldown, unlike one that runs to its
        // end.
        Assert.False(e.x100CooldDown);
        f.Host.RunSeconds(2f);
        Assert.Equal(rung switch { "x2" => "x2 x3", "x3" => "x3 x5", "x5" => "x5", _ => "" }, Shown(e));
    }

    [Theory]
    [InlineData("x2", "x2 x3")]  // at once
    [InlineData("x3", "x3")]     // ×5 on its way
    [InlineData("x5", "")]
    public void A_restart_places_the_ladder_buttons_of_the_running_rung(string rung, string atOnce)
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        (e.x2BoostShow, e.x3BoostShow, e.x5BoostShow) = (rung == "x2", rung == "x3", rung == "x5");
        (e.x2BoostTimer, e.x3BoostTimer, e.x5BoostTimer) = (100f, 100f, 100f);
        Restarted(f);
        e = f.W.Events;
        // Shown is not used here because it fails on a button in mid-slide, and after a restart
        // with ×3 the ×5 button is just that.
        Assert.Equal(atOnce, string.Join(" ", new[] { ("x2", e.x2BoostButt), ("x3", e.x3BoostButt), ("x5", e.x5BoostButt) }
            .Where(b => Near(b.Item2.Position.X, e.IncomeBoosterX)).Select(b => b.Item1)));
    }

    [Fact]
    public void A_restart_during_x10_runs_it_for_the_time_that_was_left_on_the_stored_digging_figure()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        e.x10speedBOOST();
        f.Host.RunSeconds(138f);
        // The stored figure is already divided by ten. Dividing it again on loading would give
        // 0.06, and the end would then restore 0.6 instead of 6.
        Assert.Equal(0.6f, f.W.Spawn._cooldownTime, 5);
        Restarted(f);
        e = f.W.Events;
        Assert.True(e.IsTimerx10);
        Assert.Equal(0.6f, f.W.Spawn._cooldownTime, 5);
        // 180 s less the 138 played leaves 42. The waits below stop 0.2 s before that end and 0.2
        // s after it.
        Assert.InRange(e._timerx10BOOST, 41.9f, 42.1f);
        Assert.True(Near(e.X10Butt.Position.X, e.SpecialBoosterX));
        f.Host.RunSeconds(41.8f);
        Assert.True(e.IsTimerx10);
        f.Host.RunSeconds(0.4f);
        Assert.False(e.IsTimerx10);
        Assert.Equal(6f, f.W.Spawn._cooldownTime, 4);
    }

    [Theory]
    [InlineData(true, true, false, "x10")]
    [InlineData(true, true, true, "x10")]
    [InlineData(false, true, true, "auto")]
    public void A_stored_game_with_several_special_boosters_runs_only_the_first(bool x10, bool auto, bool x100, string runs)
    {
        // Where ×100 is among the stored boosters the piece carries its factor, so dropping ×100
        // must also bring the value from 300 back to 3, even though another booster goes on.
        var (f, _) = OnePiece(x100 ? 100f : 1f);
        using var __ = f;
        var e = f.W.Events;
        f.W.Spawn._TickProfit = x100 ? 100f * Base : Base;
        (e.IsTimerx10, e._timerx10BOOST) = (x10, 50f);
        (e.IsAutoMerge, e._timerAutoMergeBOOST) = (auto, 50f);
        (e.x100BoostShow, e.x100BoostTimer) = (x100, 50f);
        Restarted(f, "the stored game runs several special boosters at once");
        e = f.W.Events;
        Assert.Equal(runs == "x10", e.IsTimerx10);
        Assert.Equal(runs == "auto", e.IsAutoMerge);
        Assert.False(e.x100BoostShow);
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "several special boosters"));
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Base, Assert.Single(f.W.Spawn._dirts)._currentValue, 3);
        Assert.Equal(runs, OfferedSpecial(e));
        // The booster that was dropped must not keep its stored 50 s: its timer is full again for
        // the next time it is started.
        if (runs == "x10") Assert.Equal(600f, e._timerAutoMergeBOOST);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_special_booster_restored_with_a_timer_that_is_not_a_time_left_ends_at_once(float timer)
    {
        // NaN is the awkward row: every ordered comparison with it is false, so a plain test for
        // zero or less would never end the booster. Infinity never counts down either.
        using var f = new BoardFixture();
        var e = f.W.Events;
        var sm = f.W.Spawn;
        sm._cooldownTime = 0.6f; // as stored during ×10
        e.IsTimerx10 = true;
        e._timerx10BOOST = timer;
        f.Host.ExpectErrors("the stored time left of ×10 is");
        e.BoosterRestart();
        // Set once more after the call, so the end has the divided figure to multiply back
        // whatever the restart did to it.
        sm._cooldownTime = 0.6f;
        f.Host.Step(2);
        Assert.False(e.IsTimerx10);
        Assert.Equal(6f, sm._cooldownTime, 4);
        Assert.Equal(180f, e._timerx10BOOST);
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "ends at once"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_income_booster_restored_with_a_timer_that_is_not_a_time_left_ends_at_the_first_tick(float timer)
    {
        // The piece starts at 6, as if ×2 had been applied, and the end must divide it back to 3.
        // A tick falls within the 1.2 s, and this booster needs that tick to end, while the
        // special one above ends within two frames.
        var (f, p) = OnePiece(2f);
        using var _ = f;
        var e = f.W.Events;
        f.W.Spawn._TickProfit = 2f * Base;
        e.x2BoostShow = true;
        e.x2BoostTimer = timer;
        f.Host.ExpectErrors("the stored time left of the ×2 booster is");
        e.BoosterRestart();
        f.Host.RunSeconds(1.2f);
        Assert.False(e.x2BoostShow);
        Assert.Equal(Base, p._currentValue, 3);
        Assert.Equal(1f, e.mnojitel);
    }

    [Fact]
    public void A_stored_game_with_several_income_boosters_keeps_the_first()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        (e.x2BoostShow, e.x3BoostShow, e.x5BoostShow) = (false, true, true);
        (e.x3BoostTimer, e.x5BoostTimer) = (100f, 100f);
        Restarted(f, "income boosters at once");
        e = f.W.Events;
        Assert.True(e.x3BoostShow);
        Assert.False(e.x5BoostShow);
        // The multiplier follows the rung that was kept; it is read straight after the restart,
        // with no time run in between.
        Assert.Equal(3f, e.mnojitel);
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "income boosters at once"));
    }
}
