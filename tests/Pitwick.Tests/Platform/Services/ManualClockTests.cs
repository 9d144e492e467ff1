/*
 * Pins the hand-set clock: it holds one UTC instant, and local time is that instant plus an
 * offset.
 */
using Pitwick.Platform.Services;

namespace Pitwick.Tests.Platform.Services;

public sealed class ManualClockTests
{
    [Fact]
    public void Local_time_is_utc_plus_the_offset_and_both_move_together()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 31, 22, 30, 0, DateTimeKind.Utc)) { Offset = TimeSpan.FromHours(3) };

        // 22:30 plus 3 hours crosses midnight into the new year. DateTime equality ignores Kind,
        // so the kinds need asserts of their own.
        Assert.Equal(new DateTime(2027, 1, 1, 1, 30, 0), clock.Now);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);

        clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal(new DateTime(2027, 1, 1, 23, 30, 0, DateTimeKind.Utc), clock.UtcNow);
        Assert.Equal(new DateTime(2027, 1, 2, 2, 30, 0), clock.Now);

        // A player can set the clock back.
        clock.Advance(TimeSpan.FromDays(-2));
        Assert.Equal(new DateTime(2026, 12, 30, 23, 30, 0, DateTimeKind.Utc), clock.UtcNow);
    }

    [Fact]
    public void A_time_of_unspecified_kind_is_taken_as_utc()
    {
        // Hour 8 must survive: the value is relabelled as UTC, not converted from the machine's
        // time zone.
        var clock = new ManualClock { UtcNow = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Unspecified) };

        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(8, clock.UtcNow.Hour);
    }
}
