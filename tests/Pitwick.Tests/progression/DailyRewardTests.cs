/*
 * Runs the four-day daily reward inside a started game and checks what each day pays, when the
 * next claim opens, and how stored or unreadable state is taken up. DailyFixture starts a host on
 * its own temporary folder with a manual clock at T0, after writing any preferences the test
 * supplies. Tests then move the time with At or ClaimAt and read buttons, labels, countdown and
 * chest counts through the fixture. After a restart the test itself steps the new host once before
 * reading.
 */
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Progression;

/// <summary>A started game whose clock stands on a whole second, the daily panel open.</summary>
public sealed class DailyFixture : IDisposable
{
    /// <summary>
    /// Expected countdowns and the stored claim times in the tests are worked out from this moment,
    /// so moving it breaks them.
    /// </summary>
    public static readonly DateTime T0 = new(2026, 12, 23, 12, 0, 10, DateTimeKind.Utc);
    public readonly TempFolder Dir = new();
    public GameHost Host;

    public DailyFixture(string system = "en-US", Action<Pitwick.Platform.Storage.PreferenceStore>? stored = null, string[]? expectErrors = null)
    {
        // The preferences must be on disk before the host starts, since the reward takes up its
        // state from them.
        if (stored is not null) WriteStore(Dir.Path, stored);
        Host = GameHost.Start(Dir.Path, systemLanguage: system, clock: new ManualClock(T0), expectErrors: expectErrors);
        Host.Step();
    }

    /// <summary>
    /// Looked up on each use, so it follows when a test replaces Host with a restarted game.
    /// </summary>
    public DailyReward D => Host.World.Daily;

    public void Open()
    {
        GalleryTests.WaitForCurtain(Host);
        Host.World.Events.OpenPanel(D.DailyPanel!);
        // Gives the open panel time to look at the reward's state again, which does not happen
        // while it is closed.
        Host.RunSeconds(1.1f);
    }

    /// <summary>Sets the clock exactly and lets the reward look at it.</summary>
    public void At(TimeSpan sinceT0)
    {
        // No frame runs here, so the clock stays on the exact value while the state is worked out
        // from it.
        Host.Clock.UtcNow = T0 + sinceT0;
        D.UpdateState();
    }

    /// <summary>Claims at exactly <paramref name="sinceT0"/> with the claim button a finger would press.</summary>
    public void ClaimAt(TimeSpan sinceT0)
    {
        // Opening runs the game for over a second and moves the clock, so it comes before the
        // clock is set.
        if (!D.DailyPanel!.ActiveSelf) Open();
        At(sinceT0);
        // FindIndex gives -1 when no button shows, which becomes day 0; the button of day 1 sits
        // at index 0.
        int day = Array.FindIndex(D.ButtonsD, b => b.ActiveSelf) + 1;
        Assert.True(day > 0, "no claim button shows");
        D.ButtonsD[day - 1].GetComponent<Button>()!.Click();
    }

    /// <summary>The day whose claim button shows, 0 for none.</summary>
    public int Claimable => Array.FindIndex(D.ButtonsD, b => b.ActiveSelf) + 1;
    public string[] Labels => D.DayText.Select(l => l.text).ToArray();
    public string Countdown => D.TimerBase.GetChild(0).GetChild(1).GetComponent<Label>()!.text;
    public (int Keys, int Wood, int Iron, int Gold) Chests
    {
        get { var c = Host.World.Chests; return (c._keyCount, c.WoodChestCount, c.IronChestCount, c.GoldChestCount); }
    }

    public bool Logged(string fragment) =>
        Host.Log.Lines.Any(l => l.Level == LogLevels.Error && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Dir.Dispose();
}

public class DailyRewardTests
{
    static TimeSpan H(double hours) => TimeSpan.FromHours(hours);

    [Theory]
    [InlineData("en-US", "Day 1", "Day 2", "Day 3", "Day 4")]
    [InlineData("ru-RU", "День 1", "День 2", "День 3", "День 4")]
    public void A_first_start_offers_day_1_and_names_the_four_days(string system, string d1, string d2, string d3, string d4)
    {
        using var f = new DailyFixture(system);

        Assert.True(f.D.canClaimReward);
        Assert.Equal(1, f.Claimable);
        Assert.Single(f.D.ButtonsD, b => b.ActiveSelf);
        Assert.Equal(new[] { d1, d2, d3, d4 }, f.Labels);
        Assert.True(f.D.ButtonDaily.ActiveSelf, "the HUD marks a claim as ready at once");
        Assert.False(f.D.TimerBase.ActiveSelf);
    }

    [Fact]
    public void A_claim_pays_its_day_stores_the_cycle_and_starts_the_countdown_below_24_hours()
    {
        using var f = new DailyFixture();
        f.Open();
        var button = f.D.ButtonsD[0];
        var before = f.Chests;

        f.Host.Tap(button);

        Assert.Equal((before.Keys + 1, before.Wood + 1, before.Iron, before.Gold), f.Chests);
        Assert.True(f.Host.World.Chests.PleaseCheckMyBump);
        var prefs = f.Host.Scene.Services.Prefs;
        Assert.Equal(1, prefs.GetInt(DailyReward.CurrentStreakKey));
        // The claim time is kept to the whole second: a claim at 12:00:11.450 is held as 12:00:11.
        Assert.Equal(f.Host.Clock.UtcNow.AddTicks(-(f.Host.Clock.UtcNow.Ticks % TimeSpan.TicksPerSecond)), f.D.lastClaimTime);
        Assert.Equal(new[] { "Received", "Day 2", "Day 3", "Day 4" }, f.Labels);
        Assert.Equal(0, f.Claimable);
        Assert.False(f.D.canClaimReward);
        Assert.False(f.D.ButtonDaily.ActiveSelf);
        Assert.True(f.D.TimerBase.ActiveSelf);
        f.Host.RunSeconds(1.1f);
        Assert.Matches(@"^23:59:5\d$", f.Countdown);
    }

    [Fact]
    public void Four_days_pay_their_rewards_in_turn_and_the_cycle_starts_again_at_day_1()
    {
        using var f = new DailyFixture();
        var paid = new List<(int, int, int, int)>();
        for (int day = 0; day < 4; day++)
        {
            var before = f.Chests;
            // Claims fall at 0, 25, 50 and 75 hours. Each gap of 25 hours lies past the 24-hour
            // cool-down and within the 48-hour limit, so the cycle goes on.
            f.ClaimAt(H(25 * day));
            var after = f.Chests;
            paid.Add((after.Keys - before.Keys, after.Wood - before.Wood, after.Iron - before.Iron, after.Gold - before.Gold));
        }

        Assert.Equal(new[] { (1, 1, 0, 0), (1, 0, 1, 0), (1, 0, 1, 0), (2, 0, 0, 1) }, paid);
        // The fourth claim wraps the streak to 0, so no label reads Received. The next claim
        // checked is at 99 hours, exactly 24 after the last one.
        Assert.Equal(0, f.D.currentStreak);
        Assert.Equal(new[] { "Day 1", "Day 2", "Day 3", "Day 4" }, f.Labels);
        f.At(H(75 + 24));
        Assert.Equal(1, f.Claimable);
    }

    [Theory]
    [InlineData(23.999, 0, 1)]   // cooling down
    [InlineData(24.0, 2, 1)]     // the cool-down test is strictly below 24 h
    [InlineData(47.0, 2, 1)]
    [InlineData(48.0, 2, 1)]     // the restart test is strictly above 48 h
    [InlineData(49.0, 1, 0)]     // too late: the cycle starts again
    public void The_hours_since_the_last_claim_decide_the_next_day(double hours, int claimable, int streak)
    {
        using var f = new DailyFixture();
        f.ClaimAt(TimeSpan.Zero);

        f.At(H(hours));

        Assert.Equal(claimable, f.Claimable);
        Assert.Equal(claimable > 0, f.D.canClaimReward);
        Assert.Equal(claimable > 0, f.D.ButtonDaily.ActiveSelf);
        Assert.Equal(claimable == 0, f.D.TimerBase.ActiveSelf);
        Assert.Equal(streak, f.D.currentStreak);
        // Only the 49-hour row passes the limit; it clears the claim time along with the streak,
        // which is why day 1 is offered without a wait.
        Assert.Equal(hours > 48, f.D.lastClaimTime is null);
    }

    [Fact]
    public void The_countdown_reads_the_time_left_as_two_digit_hours_minutes_and_seconds()
    {
        using var f = new DailyFixture();
        f.ClaimAt(TimeSpan.Zero);
        Assert.Equal("23:59:59", f.Countdown); // at the claim itself, not 24:00:00

        f.At(new TimeSpan(20, 55, 3));
        // 24:00:00 less 20:55:03 leaves 03:04:57, with the leading zeros kept.
        Assert.Equal("03:04:57", f.Countdown);
    }

    [Fact]
    public void The_cycle_survives_a_restart_and_a_claim_a_day_later_continues_it()
    {
        using var f = new DailyFixture("ru-RU");
        f.ClaimAt(TimeSpan.Zero);
        var afterFirst = f.Chests;

        f.Host = f.Host.Restart(away: H(1));
        f.Host.Step();
        Assert.Equal(afterFirst, f.Chests);
        Assert.Equal(0, f.Claimable);
        Assert.True(f.D.TimerBase.ActiveSelf);
        Assert.Equal(new[] { "Получено", "День 2", "День 3", "День 4" }, f.Labels);

        // One hour away before and 24 now make a little over 25 hours since the claim, so day 2 is
        // open and the cycle not yet restarted.
        f.Host = f.Host.Restart(away: H(24));
        f.Host.Step();
        Assert.Equal(2, f.Claimable);
    }

    [Fact]
    public void While_the_panel_is_closed_the_state_is_not_looked_at_again()
    {
        using var f = new DailyFixture();
        f.ClaimAt(TimeSpan.Zero);
        f.Host.World.Events.ClosePanel(f.D.DailyPanel!);
        f.Host.RunSeconds(1.1f);
        // At 30 hours day 2 would be due, so a button that stays hidden after two more seconds
        // shows that the state was not checked while the panel was closed.
        f.Host.Clock.UtcNow = DailyFixture.T0 + H(30);
        f.Host.RunSeconds(2.1f);
        Assert.False(f.D.ButtonDaily.ActiveSelf);

        f.Open();
        Assert.True(f.D.ButtonDaily.ActiveSelf);
        Assert.Equal(2, f.Claimable);
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("23.12.2026 11:00:10")]
    [InlineData("12/23/2026 11:00:10 AM")]
    [InlineData(1766487610)]
    public void A_stored_claim_time_that_cannot_be_read_counts_as_missing_with_an_error_line(object stored)
    {
        using var f = new DailyFixture(stored: p =>
        {
            if (stored is int number) p.SetInt(DailyReward.LastClaimTimeKey, number);
            else p.SetString(DailyReward.LastClaimTimeKey, (string)stored);
            // With a streak of 2 already stored, day 3 is expected below: the unreadable time is
            // dropped but the streak stays.
            p.SetInt(DailyReward.CurrentStreakKey, 2);
        }, expectErrors: ["last daily claim time"]);

        Assert.True(f.Logged("last daily claim time"));
        Assert.Equal(3, f.Claimable);
        Assert.False(f.Host.Scene.Services.Prefs.HasKey(DailyReward.LastClaimTimeKey));
        string kept = Convert.ToString(stored, System.Globalization.CultureInfo.InvariantCulture)!;
        Assert.Contains(Directory.GetFiles(f.Dir.File("damaged")), p => File.ReadAllText(p) == kept);
    }

    [Fact]
    public void An_empty_stored_claim_time_is_simply_no_claim()
    {
        using var f = new DailyFixture(stored: p => p.SetString(DailyReward.LastClaimTimeKey, ""));
        Assert.False(f.Logged("daily"));
        Assert.Equal(1, f.Claimable);
    }

    [Fact]
    public void A_claim_time_written_by_the_game_reads_back_to_the_second_as_utc()
    {
        using var f = new DailyFixture(stored: p => p.SetString(DailyReward.LastClaimTimeKey, "2026-12-22T20:30:05Z"));
        Assert.Equal(new DateTime(2026, 12, 22, 20, 30, 5, DateTimeKind.Utc), f.D.lastClaimTime);
        // DateTime equality compares ticks and ignores Kind, so the line above alone would also
        // pass for a value not marked as UTC.
        Assert.Equal(DateTimeKind.Utc, f.D.lastClaimTime!.Value.Kind);
        Assert.Equal("08:29:54", f.Countdown); // 24 h after it, less 15:30:05 and the first frame's 1/40 s
    }

    /// <summary>
    /// A valid streak runs from 0 to 3, since the fourth claim sets it back to 0; 4 is the first
    /// value above the cycle.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_streak_outside_the_cycle_starts_it_again_at_day_1(int streak)
    {
        using var f = new DailyFixture(stored: p => p.SetInt(DailyReward.CurrentStreakKey, streak), expectErrors: ["daily streak"]);
        Assert.True(f.Logged("daily streak"));
        Assert.Equal(1, f.Claimable);
        Assert.Equal(0, f.D.currentStreak);
    }

    [Fact]
    public void A_streak_stored_as_text_starts_the_cycle_again_at_day_1()
    {
        // Text under a key that is read as a number must end like a number outside the cycle: the
        // same error fragment, and day 1 on offer.
        using var f = new DailyFixture(stored: p => p.SetString(DailyReward.CurrentStreakKey, "two"), expectErrors: ["daily streak"]);
        Assert.True(f.Logged("daily streak"));
        Assert.Equal(1, f.Claimable);
    }

    [Fact]
    public void A_claim_time_after_now_runs_the_cool_down_from_now()
    {
        using var f = new DailyFixture();
        // The clock is then set back from 240 hours to 1. The claim time moves to that new now, so
        // the wait is a full 24 hours and not 263; the streak is kept, and day 2 opens at hour 25.
        f.ClaimAt(H(240));

        f.At(H(1));

        Assert.True(f.Logged("lies after now"));
        Assert.Equal(DailyFixture.T0 + H(1), f.D.lastClaimTime);
        Assert.Equal("23:59:59", f.Countdown);
        f.At(H(25));
        Assert.Equal(2, f.Claimable);
    }

    [Fact]
    public void A_claim_with_none_available_pays_nothing()
    {
        using var f = new DailyFixture();
        f.ClaimAt(TimeSpan.Zero);
        var after = f.Chests;

        // Day 2 is the next in the cycle, so it is the cool-down that refuses these calls, first
        // right after the claim and again after a state update at 2 hours.
        f.D.ClaimReward(2);
        f.At(H(2));
        f.D.ClaimReward(2);

        Assert.Equal(after, f.Chests);
        Assert.Equal(1, f.D.currentStreak);
    }

    [Fact]
    public void The_day_labels_follow_a_language_switch_while_the_panel_shows()
    {
        using var f = new DailyFixture();
        f.Open();
        f.ClaimAt(TimeSpan.Zero);
        f.Host.World.Localization.CurrentLanguage = Pitwick.Services.LocalizationManager.Russian;
        // The test does not refresh the labels itself; the running game must pick up the new
        // language while the panel is open.
        f.Host.RunSeconds(1.1f);
        Assert.Equal(new[] { "Получено", "День 2", "День 3", "День 4" }, f.Labels);
    }
}
