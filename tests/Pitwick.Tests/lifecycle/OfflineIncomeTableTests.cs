/*
 * Pins down the offline income rules with tables: one for the longest time paid per level, one for
 * the offer made from time away, level and income rate. The offer test also checks whether an
 * error was logged.
 */
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;

namespace Pitwick.Tests.Lifecycle;

public class OfflineIncomeTableTests
{
    [Theory]
    [InlineData(0, 900.0)]
    [InlineData(1, 1800.0)]
    [InlineData(4, 7200.0)]
    public void The_longest_time_paid_grows_with_the_offline_level(int level, double seconds)
        => Assert.Equal(seconds, OfflineIncome.LimitFor(level));

    /// <summary>
    /// The finite rows pay a thirtieth of rate times paid seconds: 10800 s at level 0 is cut to
    /// 900, so 900 * 60 / 30 = 1800. A bad time gives zero silently, while a non-finite or
    /// overflowing sum must also log an error.
    /// </summary>
    public static TheoryData<double, int, float, float, bool> Offers => new()
    {
        // seconds away, offline level, unboosted sum per second, offer, an error line
        { 600.0, 0, 60f, 1200f, false },
        { 900.0, 0, 60f, 1800f, false },
        { 10800.0, 0, 60f, 1800f, false },          // beyond the limit: the limit is paid
        { 10800.0, 4, 60f, 14400f, false },
        { 0.0, 0, 60f, 0f, false },
        { -5.0, 0, 60f, 0f, false },                // the clock was set back
        { double.NaN, 0, 60f, 0f, false },
        { 600.0, 0, 0f, 0f, false },
        { 900.0, 0, float.MaxValue, float.MaxValue, true },   // capped at the largest amount held
        { 900.0, 0, float.PositiveInfinity, float.MaxValue, true },
        { 900.0, 0, float.NaN, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_offer_comes_from_the_time_away_and_the_level_and_is_always_a_finite_amount(double away, int level, float passive, float offer, bool error)
    {
        var log = new MemoryLog();
        float made = OfflineIncome.OfferFor(away, level, passive, log);
        Assert.Equal(offer, made, 0.01f);
        // Stated apart from the table, so a new row expecting a negative or infinite offer fails
        // too.
        Assert.True(float.IsFinite(made) && made >= 0f);
        Assert.Equal(error, log.Lines.Any(l => l.Level == "ERROR"));
    }
}
