namespace Pitwick.Sound;

/// <summary>
/// Seeded noise for the synthesizer (xorshift64*). Each clip seeds its own, so a clip
/// sounds the same whatever was built before it.
/// </summary>
sealed class SoundRandom
{
    ulong _state;

    public SoundRandom(ulong seed)
    {
        _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 1;
    }

    ulong NextBits()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next01() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * Next01();

    /// <summary>White noise sample, uniform in [-1, 1).</summary>
    public double Noise() => Next01() * 2.0 - 1.0;
}
