/*
 * Checks the two Range overloads of the seeded generator, one for integers and one for floats.
 * Integer ranges include both ends, and an empty or reversed range gives its lower argument
 * instead of throwing. Seeds are fixed, so a failing run can be repeated exactly.
 */
using Pitwick.Platform.Services;

namespace Pitwick.Tests.Platform.Services;

public sealed class SeededRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(0, 9)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 1)]
    public void Integer_draws_reach_both_bounds_and_never_leave_them(int min, int max)
    {
        var random = new SeededRandom(1234);
        var seen = new HashSet<int>();

        // The widest row holds ten values, so 2000 draws leave practically no chance of missing
        // one.
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max);
            seen.Add(value);
        }

        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
        // Both ends count: 0 to 9 must give 10 distinct values.
        Assert.Equal((long)max - min + 1, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_min(int min, int max)
    {
        var random = new SeededRandom(7);

        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(min, random.Range(min, max)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.4f, 1.2f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void Float_draws_stay_within_the_bounds(float min, float max)
    {
        var random = new SeededRandom(99);
        float lowest = float.MaxValue, highest = float.MinValue;

        for (int i = 0; i < 2000; i++)
        {
            float value = random.Range(min, max);
            // In the full-range row, max - min overflows float to infinity, which a careless
            // scaling would pass on.
            Assert.True(float.IsFinite(value));
            Assert.InRange(value, min, max);
            lowest = Math.Min(lowest, value);
            highest = Math.Max(highest, value);
        }

        // Spread over the range, not stuck at one end.
        double span = (double)max - min;
        // For -1.4 to 1.2 the span is 2.6, so some draw must fall below -1.27 and another above
        // 1.07.
        Assert.True(lowest < min + span * 0.05 && highest > max - span * 0.05);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(3f, -3f)]
    [InlineData(1f, float.NaN)]
    public void An_empty_float_range_gives_min(float min, float max)
    {
        // Comparisons with NaN are false, so a plain max <= min test would miss the 1, NaN row.
        Assert.Equal(min, new SeededRandom(3).Range(min, max));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);

        Assert.Equal(
            Enumerable.Range(0, 50).Select(_ => (a.Range(0, 1000), a.Range(0f, 1f))),
            Enumerable.Range(0, 50).Select(_ => (b.Range(0, 1000), b.Range(0f, 1f))));
    }
}
