/*
 * Checks what a returning player is offered for the time away, and how running chest timers move
 * meanwhile. A test writes a game into a temporary folder, mostly through Stored, quits it, moves
 * the manual clock and starts a second host on the same folder. The offer is worked out in the
 * first Step after that start, so it is asserted only after a Step. Switching the Events object
 * off in the first host keeps the saves made by the HUD from interfering with the state being
 * stored.
 */
using Pitwick.Economy;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

/// <summary>
/// Stored is internal because OfflinePanelAtStartTests builds its stored game with it as well.
/// </summary>
public class OfflineIncomeTests
{
    // A stored game with the given per-second sum and offline level, left at the host's clock.
    internal static GameHost Stored(TempFolder dir, float passive, int offlineLevel, float? chestTimer = null)
    {
        var host = GameHost.Start(dir.Path);
        host.World.Events.gameObject.SetActive(false); // keep the HUD saves out of the way
        // The sum cannot be set directly, since it follows from the pieces on the board. The cast
        // drops any fraction, so pass whole numbers.
        BoardFixture.DigPiecesWorth(host, (int)passive);
        host.World.Upgrades.currLvlOffline = offlineLevel;
        if (chestTimer is { } t)
        {
            // Slot 0 needs all three values: a chest present, its countdown running, and the
            // seconds left.
            var c = host.World.Chests;
            c.ChestList1_BoolIsFull[0] = true;
            c.TimerChestIsOn[0] = true;
            c.ChestsList1Timer[0] = t;
        }
        // One frame has to pass before Quit, because saves write nothing until the first frame has
        // armed them.
        host.Step();
        host.Quit();
        // The host returned has already quit. Callers use it for its Clock, or to Restart on the
        // same folder.
        return host;
    }

    /// <summary>
    /// Worked rows: 60 a second for 600 s gives 60 * 600 / 30 = 1200. With 10800 s away at level 0
    /// only 900 s count, so 60 * 900 / 30 = 1800. At level 4 the limit is 7200 s, giving 14400.
    /// </summary>
    [Theory]
    [InlineData(60f, 0, 600, 1200f, true)]
    [InlineData(60f, 0, 10800, 1800f, true)]      // capped at 900 s
    [InlineData(60f, 4, 10800, 14400f, true)]     // level 4: 7200 s
    [InlineData(3f, 0, 900, 90f, false)]          // 100 or less: no panel, nothing credited
    public void The_offer_is_a_thirtieth_of_the_stored_sum_per_second_away_up_to_the_limit(float passive, int level, int awaySeconds, float offer, bool shown)
    {
        using var dir = new TempFolder();
        var first = Stored(dir, passive, level);
        first.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        // The second host must take over the first one's clock, or the seconds added above would
        // not show up as time away.
        var host = GameHost.Start(dir.Path, clock: first.Clock);
        // The money is compared exactly around the tap below, so income from the miners must not
        // mix with the credit.
        host.World.Miners.gameObject.SetActive(false);
        host.Step();
        var spawn = host.World.Spawn;
        Assert.Equal(offer, spawn.OfflineOffer, 0);
        Assert.Equal(shown, spawn.afkPanel.ActiveSelf);
        // The time away is logged even in the row where the offer is too small for a panel.
        Assert.True(host.Log.Contains("INFO", "Time span: "));
        if (!shown) return;
        float money = host.World.Money.moneyScore;
        host.Tap(spawn.ButtAFK[0]!.gameObject);
        Assert.Equal(money + offer, host.World.Money.moneyScore, 0);
        Assert.False(spawn.afkPanel.ActiveSelf);
        host.Tap(spawn.ButtAFK[0]!.gameObject); // the panel is gone: nothing more
        Assert.Equal(money + offer, host.World.Money.moneyScore, 0);
    }

    [Fact]
    public void Running_chest_timers_run_down_by_the_whole_time_away()
    {
        using var dir = new TempFolder();
        var first = Stored(dir, 60f, 0, chestTimer: 14400f);
        first.Clock.Advance(TimeSpan.FromHours(3));
        var host = GameHost.Start(dir.Path, clock: first.Clock);
        Assert.Equal(14400f, host.World.Chests.ChestsList1Timer[0], 1); // restored; the offer runs at first enable
        host.Step();
        // Three hours are 10800 s, so 3600 s remain. The second of slack below that covers the
        // frame just stepped.
        Assert.InRange(host.World.Chests.ChestsList1Timer[0], 14400f - 10800f - 1f, 14400f - 10800f); // the limit does not apply
        Assert.True(host.World.Chests.ChestsList1Timer[0] <= 14400f - 10800f, $"timer {host.World.Chests.ChestsList1Timer[0]}, full {host.World.Chests.ChestList1_BoolIsFull[0]}, running {host.World.Chests.TimerChestIsOn[0]}");
    }

    [Theory]
    [InlineData(-600)]
    [InlineData(-7200)]
    public void A_clock_set_back_offers_nothing_and_leaves_the_chest_countdowns_as_they_were(int awaySeconds)
    {
        using var dir = new TempFolder();
        var first = Stored(dir, 60f, 0, chestTimer: 1000f);
        // The negative span makes the new start earlier than the stored save.
        var host = first.Restart(away: TimeSpan.FromSeconds(awaySeconds));
        host.Step();

        var spawn = host.World.Spawn;
        Assert.Equal(0f, spawn.OfflineOffer);
        Assert.False(spawn.afkPanel.ActiveSelf);
        // The timer may lose up to a second to the stepped frame, but it must not gain the 600 or
        // 7200 s by which the clock went back.
        Assert.InRange(host.World.Chests.ChestsList1Timer[0], 999f, 1000f);
        Assert.True(host.World.Chests.TimerChestIsOn[0]);
        Assert.True(host.Log.Contains("INFO", "behind the last save"));
        Assert.False(host.Log.Contains("Time span"));
        Assert.Equal(0, host.Scene.ErrorCount);
    }

    // The stored sum is the board's: one top-level piece under a huge nature-coin multiplier makes it.
    [Theory]
    [InlineData(1e17f, 0f)]      // 3.3e37 a second: twenty times that is beyond the largest amount
    [InlineData(3e15f, 3.4e38f)] // the offer fits, but not with the money already held
    public void An_offer_or_a_credit_beyond_the_largest_amount_is_capped_at_it(float natureMultiplier, float money)
    {
        using var dir = new TempFolder();
        var first = GameHost.Start(dir.Path);
        first.World.Events.gameObject.SetActive(false); // keep the HUD saves out of the way
        first.World.Prestige.MnojitelNatureCoin = natureMultiplier;
        var u = first.World.Upgrades;
        // The three upgrade values are changed only around SpawnDirt, to force one piece of the
        // wanted level, and are put back before the game is stored.
        var kept = (u._ChanseX2Dirt, u._ChanseHighLevelDirt, u._DigDownSpawningPrefabLvl);
        (u._ChanseX2Dirt, u._ChanseHighLevelDirt, u._DigDownSpawningPrefabLvl) = (-1, 0, 43);
        first.World.Spawn.SpawnDirt();
        (u._ChanseX2Dirt, u._ChanseHighLevelDirt, u._DigDownSpawningPrefabLvl) = kept; // the game stores only chances it can have
        first.Step();
        float passive = first.World.Spawn._passiveProfit;
        first.Quit();
        // Ten minutes away are 600 s, and 600 / 30 = 20, hence the factor. In the first row 3.3e37
        // * 20 passes float.MaxValue, about 3.4e38, so that start must log the capping; the second
        // row stays finite and expects no error.
        var host = first.Restart(away: TimeSpan.FromMinutes(10),
            expectErrors: float.IsFinite(passive * 20f) ? [] : ["is beyond the largest amount the game holds: it is capped"]);
        host.World.Miners.gameObject.SetActive(false);
        host.Step();

        var spawn = host.World.Spawn;
        Assert.True(float.IsFinite(spawn.OfflineOffer));
        Assert.True(spawn.afkPanel.ActiveSelf);
        Assert.DoesNotContain("Infinity", spawn.AfkText.text);
        Assert.Equal(FormatNumsHelper.FormatNum(spawn.OfflineOffer), spawn.AfkText.text);
        if (!float.IsFinite(passive * 20f)) Assert.Equal(float.MaxValue, spawn.OfflineOffer);

        // Set only now, so the offer is already fixed. The first row credits on top of 0, the
        // second on top of 3.4e38, and both must end at exactly float.MaxValue.
        host.World.Money.moneyScore = money;
        host.ExpectErrors("capped at");
        spawn.X2AFK(spawn.OfflineOffer); // as the advert for twice the offer pays it
        Assert.Equal(float.MaxValue, host.World.Money.moneyScore);
        Assert.True(host.Log.Contains(LogLevels.Error, "capped at"));
    }

    /// <summary>
    /// An empty folder holds no earlier save to measure from, so no time span is logged either.
    /// </summary>
    [Fact]
    public void A_fresh_game_offers_nothing()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        Assert.Equal(0f, host.World.Spawn.OfflineOffer);
        Assert.False(host.Log.Contains("Time span"));
    }
}
