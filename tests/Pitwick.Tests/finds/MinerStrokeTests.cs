/*
 * Checks what one pickaxe stroke does, either by letting the animations run for a set time or by
 * calling the stroke methods on miners that stand still. A stroke digs when the booster flag
 * matches the figure and the smithy is closed, and swaps the figures when the flag does not match.
 * The results are read from free cells, found items and the play counts of the stroke effects.
 */
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Finds;

public class MinerStrokeTests
{
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(20, 1.5f)]
    [InlineData(30, 2.0f)]
    public void The_normal_miners_play_at_the_speed_of_the_mining_speed_level(int level, float speed)
    {
        // The level has to be set before the first frame, because that is when the miners take
        // their speeds. The expected speeds fit 60 / (60 - level): level 20 gives 60 / 40 = 1.5
        // and level 30 gives 60 / 30 = 2.
        using var f = new FindsFixture(digging: true, beforeFirstFrame: w => w.Upgrades._currentlvlUpgMiningSpeed = level);
        Assert.Equal(speed, f.Miners.anim.speed, 5);
        Assert.Equal(f.Miners.anim.speed, f.Miners.animspeed);
        Assert.Equal(1f, f.Miners.animX10.speed);
    }

    [Fact]
    public void A_mining_speed_level_that_would_stop_the_miners_is_logged_and_they_dig_at_speed_1()
    {
        using var f = new FindsFixture(digging: true, beforeFirstFrame: w => w.Upgrades._currentlvlUpgMiningSpeed = 60,
            expectErrors: ["mining-speed level 60"]);
        Assert.Equal(1f, f.Miners.anim.speed);
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "mining-speed level 60"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void The_normal_miners_dig_once_per_swing(int level)
    {
        const float seconds = 12f;
        using var f = new FindsFixture(digging: true, beforeFirstFrame: w => w.Upgrades._currentlvlUpgMiningSpeed = level);
        float period = FindsBuilder.MinerCycleSeconds / f.Miners.anim.speed;
        // The first stroke lands part of the way into the first swing and the others follow one
        // period apart, hence the + 1. With a period of 2 s and a strike halfway through, strokes
        // fall at 1, 3, 5, 7, 9 and 11 s: (12 - 1) / 2 = 5.5, cut to 5, plus 1 is 6.
        int expected = (int)((seconds - FindsBuilder.StrikePhase * period) / period) + 1;
        f.Host.RunSeconds(seconds);
        Assert.Equal((expected, 0, 0), f.StrokeBursts);
        // The board starts with 30 free cells and a stroke takes exactly one, so the cells used up
        // equal the strokes.
        Assert.Equal(expected, 30 - f.FreeCells);
    }

    [Fact]
    public void The_fast_miners_dig_twice_per_cycle_taking_turns()
    {
        const int cycles = 5;
        using var f = new FindsFixture(digging: true, beforeFirstFrame: w =>
        {
            // The flag and the visible figure are set together; if they disagreed, the first
            // stroke would swap the figures instead of digging.
            w.Events.IsTimerx10 = true;
            w.Miners.ded.SetActive(false);
            w.Miners.dedX10.SetActive(true);
        });
        f.Host.RunSeconds(cycles * FindsBuilder.FastMinerCycleSeconds);
        Assert.Equal((0, cycles, cycles), f.StrokeBursts);
        // Two strokes in each of 5 cycles take 10 cells.
        Assert.Equal(2 * cycles, 30 - f.FreeCells);
    }

    public enum Stroke { Normal, Fast1, Fast2 }

    // A chest chance of 100 makes every stroke that rolls pop out exactly one chest.
    [Theory]
    [InlineData(Stroke.Normal, false, false, true, false)]
    [InlineData(Stroke.Normal, false, true, false, false)]  // smithy open: nothing
    [InlineData(Stroke.Normal, true, false, false, true)]   // the swap stroke digs nothing
    [InlineData(Stroke.Normal, true, true, false, true)]    // swaps go on while the smithy is open
    [InlineData(Stroke.Fast1, true, false, true, false)]
    [InlineData(Stroke.Fast2, true, false, true, false)]
    [InlineData(Stroke.Fast1, true, true, false, false)]
    [InlineData(Stroke.Fast1, false, false, false, true)]
    [InlineData(Stroke.Fast2, false, true, false, true)]
    public void A_stroke_digs_or_swaps_the_figures(Stroke stroke, bool x10, bool smithyOpen, bool digs, bool swaps)
    {
        // The animations are stopped here, so the single call below is the only stroke and the
        // counts can change by one at most.
        using var f = new FindsFixture();
        bool fastShowing = stroke != Stroke.Normal;
        if (fastShowing) f.ShowFastMiners();
        f.W.Events.IsTimerx10 = x10;
        f.W.Smithy.IsBlackSmithOpen = smithyOpen;
        f.W.Smithy.ChestDropChance = 100f;
        var burstsBefore = f.StrokeBursts;

        switch (stroke)
        {
            case Stroke.Normal: f.Miners.CooldownFalseOnAnim(); break;
            case Stroke.Fast1: f.Miners.CooldownFalseOnAnimx10_1(); break;
            case Stroke.Fast2: f.Miners.CooldownFalseOnAnimx10_2(); break;
        }

        Assert.Equal(digs ? 29 : 30, f.FreeCells);
        Assert.Equal(digs ? 1 : 0, f.Items.Count);
        var burst = digs ? 1 : 0;
        var expected = stroke switch
        {
            Stroke.Normal => (burstsBefore.Normal + burst, burstsBefore.Fast1, burstsBefore.Fast2),
            Stroke.Fast1 => (burstsBefore.Normal, burstsBefore.Fast1 + burst, burstsBefore.Fast2),
            _ => (burstsBefore.Normal, burstsBefore.Fast1, burstsBefore.Fast2 + burst),
        };
        Assert.Equal(expected, f.StrokeBursts);
        var effect = stroke switch { Stroke.Normal => f.Miners.Particle1, Stroke.Fast1 => f.Miners.Particle2, _ => f.Miners.Particle3 };
        Assert.All(FindsFixture.Bursts(effect), b => Assert.Equal(burst, b.PlayCount)); // with everything below it

        f.Host.Step(); // the swap waits 0.01 s
        // A swap turns the starting figure into the other one; without a swap the same figure must
        // still be showing.
        bool fastNow = swaps ? !fastShowing : fastShowing;
        Assert.Equal(fastNow, f.Miners.dedX10.ActiveSelf);
        Assert.Equal(!fastNow, f.Miners.ded.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_the_x10_booster_on_or_off_swaps_at_the_next_stroke_of_the_showing_figure(bool turnOn)
    {
        using var f = new FindsFixture(digging: true, beforeFirstFrame: w =>
        {
            // Turning the booster on starts from the normal figure as it stands. Turning it off
            // needs the fast figure and the flag in place from the first frame.
            if (turnOn) return;
            w.Events.IsTimerx10 = true;
            w.Miners.ded.SetActive(false);
            w.Miners.dedX10.SetActive(true);
        });
        f.Host.RunSeconds(0.5f); // mid-cycle
        var leaving = turnOn ? f.Miners.ded : f.Miners.dedX10;
        var coming = turnOn ? f.Miners.dedX10 : f.Miners.ded;
        int free = f.FreeCells;
        var bursts = f.StrokeBursts;

        f.W.Events.IsTimerx10 = turnOn;
        // The limit of 100 frames makes a swap that never comes fail the assertion below instead
        // of looping forever.
        for (int frame = 0; frame < 100 && leaving.ActiveSelf; frame++)
        {
            f.Host.Step();
            if (leaving.ActiveSelf) Assert.Equal(bursts, f.StrokeBursts);
        }

        Assert.False(leaving.ActiveSelf);
        Assert.True(coming.ActiveSelf);
        Assert.Equal(free, f.FreeCells); // the stroke that swapped dug nothing
        Assert.Equal(bursts, f.StrokeBursts);

        // Two normal cycles give the new figure time to strike. The counts of the figure that left
        // must stay as they were, which shows it has stopped digging.
        f.Host.RunSeconds(2f * FindsBuilder.MinerCycleSeconds);
        Assert.True(f.FreeCells < free);
        var after = f.StrokeBursts;
        if (turnOn) Assert.True(after.Fast1 > bursts.Fast1 && after.Fast2 > bursts.Fast2 && after.Normal == bursts.Normal);
        else Assert.True(after.Normal > bursts.Normal && after.Fast1 == bursts.Fast1 && after.Fast2 == bursts.Fast2);
    }

    /// <summary>
    /// The cell is taken before the rolls. With 1 free cell none is left when they are made, so
    /// even a certain chest is not found; with 5 free, 4 remain and the chest appears.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] // the stroke takes the last cell, so the rolls see a full board
    [InlineData(5, 1)]
    public void The_stroke_that_fills_the_last_free_cell_finds_nothing(int freeBefore, int items)
    {
        using var f = new FindsFixture();
        f.W.Smithy.ChestDropChance = 100f;
        f.FillBoardTo(freeBefore);

        f.Miners.CooldownFalseOnAnim();

        Assert.Equal(freeBefore - 1, f.FreeCells);
        Assert.Equal(items, f.Items.Count);
    }

    [Fact]
    public void The_top_pickaxe_lights_the_figure_that_strikes_and_unequipping_it_puts_every_flame_out()
    {
        using var f = new FindsFixture();
        // Entry 0 belongs to the normal figure, entries 1 and 2 to the fast pair.
        var hell = f.Miners.particleHell;
        f.W.Smithy.IsEqiupPickaxe[6] = true;

        f.Miners.CooldownFalseOnAnim();
        Assert.Equal(new[] { true, false, false }, hell.Select(h => h.ActiveSelf));

        f.W.Events.IsTimerx10 = true;
        // One fast stroke lights both fast flames, and the normal one stays lit from the stroke
        // before.
        f.Miners.CooldownFalseOnAnimx10_1();
        Assert.Equal(new[] { true, true, true }, hell.Select(h => h.ActiveSelf));

        f.W.Smithy.IsEqiupPickaxe[6] = false;
        // The flames are checked after another stroke, and a stroke of the fast pair puts out the
        // normal figure's flame too.
        f.Miners.CooldownFalseOnAnimx10_2();
        Assert.Equal(new[] { false, false, false }, hell.Select(h => h.ActiveSelf));
    }
}
