using Pitwick.Platform.Audio;

namespace Pitwick.Sound;

/// <summary>One sine component of a voice: frequency ratio, level and how fast it dies relative to the voice.</summary>
readonly record struct Partial(double Ratio, double Amp, double DecayScale = 1.0);

enum NoiseFilter { Low, Band, High }

/// <summary>
/// The building blocks every clip is mixed from. Clips are mixed in float buffers at
/// <see cref="Rate"/>, then cleaned up and scaled to a target peak by <see cref="Finish"/>.
/// </summary>
static class Synth
{
    public const int Rate = 22050;

    /// <summary>Partials above this are dropped: they would fold back as harsh aliases.</summary>
    public const double MaxPartial = Rate * 0.45;

    const int TableSize = 4096;

    // Two guard entries so interpolation never reads past the end, even for a phase of 1.0 after rounding.
    static readonly double[] SineTable = BuildSineTable();

    static double[] BuildSineTable()
    {
        var t = new double[TableSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (table lookup: the hot loop of every clip).</summary>
    public static double Sine(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        double fr = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * fr;
    }

    /// <summary>Raised-cosine fade from 1 (r = 0) to 0 (r = 1): no corner, so no click.</summary>
    public static double FadeOut(double r) => r <= 0 ? 1 : r >= 1 ? 0 : 0.5 + 0.5 * Sine(0.25 + 0.5 * r);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] NewBuffer(double seconds) => new float[Samples(seconds)];

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>A struck, exponentially dying sine (one mode of a bell, coin or anvil).</summary>
    public static void Ring(float[] buf, double at, double freq, double amp, double decay, double attack = 0.001, double phase = 0)
    {
        if (freq >= MaxPartial || amp == 0) return;
        int start = Samples(at);
        int n = Math.Min(buf.Length - start, Samples(decay * 9.2)); // until -80 dB
        int attackN = Math.Max(1, Samples(attack));
        double g = Math.Exp(-1.0 / (Rate * decay));
        double e = amp;
        var osc = new Rotor(freq, phase);
        for (int i = 0; i < n; i++)
        {
            double a = i < attackN ? (double)i / attackN : 1.0;
            buf[start + i] += (float)(a * e * osc.Next());
            e *= g;
        }
    }

    /// <summary>Several modes struck together: <paramref name="partials"/> scale frequency, level and decay.</summary>
    public static void Strike(float[] buf, double at, double freq, double amp, double decay, ReadOnlySpan<Partial> partials, double attack = 0.001)
    {
        foreach (var p in partials)
            Ring(buf, at, freq * p.Ratio, amp * p.Amp, decay * p.DecayScale, attack, p.Ratio * 0.13);
    }

    /// <summary>A sine whose pitch slides exponentially from <paramref name="f0"/> to <paramref name="f1"/> over <paramref name="glide"/> seconds.</summary>
    public static void Glide(float[] buf, double at, double f0, double f1, double glide, double amp, double attack, double decay, double length, ReadOnlySpan<Partial> partials)
    {
        int start = Samples(at);
        int n = Math.Min(buf.Length - start, Samples(length));
        int attackN = Math.Max(1, Samples(attack));
        int glideN = Math.Max(1, Samples(glide));
        double g = Math.Exp(-1.0 / (Rate * decay));
        double ratio = Math.Log(f1 / f0);
        double e = amp, phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = f0 * Math.Exp(ratio * Math.Min(1.0, (double)i / glideN));
            phase += f / Rate;
            double a = i < attackN ? (double)i / attackN : 1.0;
            double v = 0;
            foreach (var p in partials)
                if (f * p.Ratio < MaxPartial) v += p.Amp * Sine(phase * p.Ratio);
            buf[start + i] += (float)(a * e * v);
            e *= g;
        }
    }

    /// <summary>
    /// A held note: linear attack, each partial decaying towards <paramref name="sustain"/>, then a smooth release
    /// after <paramref name="hold"/> seconds. A non-zero <paramref name="detune"/> plays each partial twice, that
    /// fraction sharp and flat, for a gently beating chorus. With <paramref name="wrap"/> the tail that runs off
    /// the end re-enters at the start, which is what makes a loop seamless.
    /// </summary>
    public static void Note(float[] buf, double at, double freq, double amp, double attack, double decay, double sustain,
        double hold, double release, ReadOnlySpan<Partial> partials, bool wrap = false, double detune = 0)
    {
        int len = buf.Length;
        int start = Samples(at) % len;
        int holdN = Samples(hold);
        int relN = Math.Max(1, Samples(release));
        int total = holdN + relN;
        if (wrap) total = Math.Min(total, len);
        else total = Math.Min(total, len - start);
        int attackN = Math.Max(1, Samples(attack));

        // One oscillator per partial (per copy when detuned); the envelope is worked out once per sample for all.
        int copies = detune == 0 ? 1 : 2;
        Span<Rotor> osc = stackalloc Rotor[partials.Length * copies];
        Span<double> level = stackalloc double[osc.Length];
        Span<double> decayed = stackalloc double[osc.Length];
        Span<double> step = stackalloc double[osc.Length];
        int count = 0;
        foreach (var p in partials)
        {
            for (int c = 0; c < copies; c++)
            {
                double f = freq * p.Ratio * (1.0 + (copies == 1 ? 0 : c == 0 ? detune : -detune));
                if (f >= MaxPartial) continue;
                osc[count] = new Rotor(f, p.Ratio * 0.21 + c * 0.37);
                level[count] = amp * p.Amp;
                decayed[count] = 1.0;
                step[count] = Math.Exp(-1.0 / (Rate * decay * p.DecayScale));
                count++;
            }
        }

        if (count == 0) return;
        osc = osc[..count];

        // The raised-cosine release is itself a slow cosine: a rotor a quarter cycle ahead.
        var fade = new Rotor(Rate / (2.0 * relN), 0.25);
        double hold1 = 1.0 - sustain;
        int idx = start;
        for (int i = 0; i < total; i++)
        {
            double env = i < attackN ? (double)i / attackN : 1.0;
            if (i >= holdN) env *= 0.5 + 0.5 * fade.Next();
            double v = 0;
            for (int k = 0; k < osc.Length; k++)
            {
                v += level[k] * (sustain + hold1 * decayed[k]) * osc[k].Next();
                decayed[k] *= step[k];
            }
            buf[idx] += (float)(env * v);
            if (++idx == len) idx = 0;
        }
    }

    /// <summary>A burst of filtered white noise: linear attack, exponential decay, cut at <paramref name="length"/>.</summary>
    public static void Noise(float[] buf, SoundRandom rng, double at, double attack, double decay, double length,
        NoiseFilter kind, double freq, double q, double amp)
    {
        int start = Samples(at);
        int n = Math.Min(buf.Length - start, Math.Min(Samples(length), Samples(decay * 9.2 + attack)));
        int attackN = Math.Max(1, Samples(attack));
        double g = Math.Exp(-1.0 / (Rate * decay));
        var f = new Svf();
        f.Set(freq, q);
        double e = amp;
        // Cut short by length: taper the last fifth rather than stop dead.
        int taperN = Math.Max(1, n / 5);
        for (int i = 0; i < n; i++)
        {
            double x = f.Process(rng.Noise(), kind);
            double a;
            if (i < attackN)
            {
                a = (double)i / attackN;
            }
            else { a = 1.0; e *= g; }
            if (i >= n - taperN) a *= (double)(n - i) / taperN;
            buf[start + i] += (float)(a * e * x);
        }
    }

    /// <summary>
    /// Fades in the first <paramref name="fadeN"/> samples and out the last as a sine/cosine pair: when one copy's
    /// end overlaps the next copy's start, the two gains' squares add up to one, so noise keeps its level.
    /// </summary>
    public static void EqualPowerEnds(float[] buf, int fadeN)
    {
        int n = buf.Length;
        fadeN = Math.Min(fadeN, n / 2);
        for (int i = 0; i < fadeN; i++)
        {
            double x = (i + 0.5) / fadeN;
            buf[i] *= (float)Sine(0.25 * x);
            buf[n - fadeN + i] *= (float)Sine(0.25 * (1.0 + x));
        }
    }

    /// <summary>
    /// Turns a mixed buffer into a clip: removes DC, fades both ends so the clip starts and stops at rest,
    /// and scales it so its loudest sample sits at <paramref name="peakDb"/> dBFS.
    /// </summary>
    public static PcmClip Finish(string name, float[] buf, double peakDb, double fadeIn = 0.002, double fadeOut = 0.012)
    {
        RemoveDc(buf, circular: false);
        int inN = Math.Min(buf.Length, Math.Max(1, Samples(fadeIn)));
        for (int i = 0; i < inN; i++) buf[i] *= (float)(1.0 - FadeOut((double)i / inN));
        int outN = Math.Min(buf.Length, Math.Max(1, Samples(fadeOut)));
        for (int i = 0; i < outN; i++) buf[buf.Length - outN + i] *= (float)FadeOut((double)(i + 1) / outN);
        return new PcmClip(name, Rate, ToPcm(buf, peakDb));
    }

    /// <summary>As <see cref="Finish"/> for a loop: the DC filter runs round the loop so its end state meets its start, and no fades.</summary>
    public static PcmClip FinishLoop(string name, float[] buf, double peakDb)
    {
        RemoveDc(buf, circular: true);
        return new PcmClip(name, Rate, ToPcm(buf, peakDb));
    }

    // One-pole high-pass at about 20 Hz.
    static void RemoveDc(float[] buf, bool circular)
    {
        const double r = 1.0 - 2.0 * Math.PI * 20.0 / Rate;
        double prevX = 0, prevY = 0;
        if (circular)
        {
            // A lap to settle the filter on the loop's own tail; the output lap then starts where it will end.
            for (int i = 0; i < buf.Length; i++)
            {
                double x = buf[i];
                prevY = x - prevX + r * prevY;
                prevX = x;
            }
        }
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double y = x - prevX + r * prevY;
            prevX = x;
            prevY = y;
            buf[i] = (float)y;
        }
    }

    static short[] ToPcm(float[] buf, double peakDb)
    {
        double peak = 0;
        foreach (float v in buf) peak = Math.Max(peak, Math.Abs(v));
        var pcm = new short[buf.Length];
        if (peak == 0) return pcm;
        double gain = Math.Pow(10.0, peakDb / 20.0) * short.MaxValue / peak;
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * gain), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}

/// <summary>
/// A sine of fixed frequency by rotating a unit vector one step per sample: far cheaper than a lookup,
/// and in double precision it neither drifts in pitch nor in level over a whole loop.
/// </summary>
struct Rotor
{
    readonly double _cw, _sw;
    double _c, _s;

    public Rotor(double freq, double phaseCycles)
    {
        double w = 2.0 * Math.PI * freq / Synth.Rate;
        _cw = Math.Cos(w);
        _sw = Math.Sin(w);
        _c = Math.Cos(2.0 * Math.PI * phaseCycles);
        _s = Math.Sin(2.0 * Math.PI * phaseCycles);
    }

    /// <summary>The current sample, then one step on.</summary>
    public double Next()
    {
        double v = _s;
        double c = _c * _cw - _s * _sw;
        _s = _s * _cw + _c * _sw;
        _c = c;
        return v;
    }
}

/// <summary>State-variable filter (trapezoidal form: stays stable while its frequency is swept).</summary>
struct Svf
{
    double _k, _a1, _a2, _a3, _ic1, _ic2;

    public void Set(double freq, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(freq, Synth.Rate * 0.49) / Synth.Rate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample; the band output is scaled to unit gain at its centre.</summary>
    public double Process(double x, NoiseFilter kind)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return kind switch
        {
            NoiseFilter.Low => v2,
            NoiseFilter.Band => _k * v1,
            _ => x - _k * v1 - v2,
        };
    }
}
