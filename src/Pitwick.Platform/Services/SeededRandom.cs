namespace Pitwick.Platform.Services;

/// <summary>Random numbers from one seed, so a run can be replayed.</summary>
public sealed class SeededRandom : IRandom
{
    // Float draws use 24 bits, the precision of a float, and include the upper end.
    const long FloatSteps = 1L << 24;

    readonly Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // The exclusive upper bound max + 1 overflows int at int.MaxValue, so draw in long.
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    public float Range(float min, float max)
    {
        // Also catches a NaN bound.
        if (!(max > min))
        {
            return min;
        }

        double t = _random.NextInt64(0, FloatSteps + 1) / (double)FloatSteps;
        // In double so that a span wider than float.MaxValue does not overflow.
        double value = min + t * ((double)max - min);
        return Math.Clamp((float)value, min, max);
    }
}
