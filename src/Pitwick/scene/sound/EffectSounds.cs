using Pitwick.Platform.Audio;
using static Pitwick.Sound.Synth;

namespace Pitwick.Sound;

/// <summary>The recipes of the short effects. Every recipe seeds its own noise, so each clip is fixed.</summary>
static class EffectSounds
{
    const double EffectPeakDb = -3.0;

    // Modes of a struck bar: a pick's steel tip rings with these.
    static readonly Partial[] BarModes = [new(1, 1, 1), new(2.76, 0.45, 0.6), new(5.40, 0.2, 0.35), new(8.93, 0.08, 0.2)];

    // Near-harmonic bell: sweet rather than clangy.
    static readonly Partial[] SoftBell = [new(1, 1, 1), new(2.0, 0.3, 0.6), new(3.0, 0.1, 0.4), new(4.16, 0.05, 0.25)];

    // A small coin: bright, inharmonic, quick.
    static readonly Partial[] CoinModes = [new(1, 1, 1), new(1.47, 0.6, 0.7), new(2.09, 0.4, 0.5), new(2.56, 0.25, 0.35)];

    // Anvil: a thick block, many close modes; the low ones ring longest.
    static readonly Partial[] AnvilModes =
        [new(1, 1, 1), new(1.52, 0.7, 0.8), new(2.31, 0.55, 0.6), new(2.97, 0.4, 0.45), new(3.89, 0.3, 0.3), new(5.12, 0.18, 0.2)];

    static readonly Partial[] PureTone = [new(1, 1)];
    static readonly Partial[] WarmTone = [new(1, 1), new(2, 0.25)];

    /// <summary>
    /// Pickaxe stroke <paramref name="v"/> (0 to 5): a noisy impact, a pitched clink from the steel and
    /// a few crumbs falling. The table gives each stroke its own steel pitch and rock-or-earth mix.
    /// </summary>
    public static PcmClip Pickaxe(int v)
    {
        ReadOnlySpan<double> clinkHz = [2450, 2900, 2150, 3300, 2650, 1950];
        ReadOnlySpan<double> earthy = [0.5, 0.3, 0.7, 0.2, 0.85, 0.45];
        ReadOnlySpan<double> grit = [3000, 3600, 2600, 4000, 2300, 3200];
        var rng = new SoundRandom(1000 + (ulong)v);
        var buf = NewBuffer(0.32);
        double e = earthy[v];

        Noise(buf, rng, 0, 0.001, rng.Range(0.012, 0.02), 0.2, NoiseFilter.Band, grit[v], 0.9, 0.9 - 0.4 * e);
        Noise(buf, rng, 0, 0.002, 0.035, 0.25, NoiseFilter.Low, rng.Range(400, 700), 0.7, 0.9 * e);
        double thud = rng.Range(95, 150);
        Glide(buf, 0, thud, thud * 0.7, 0.05, 0.6 * e, 0.002, 0.045, 0.3, PureTone);

        double clink = clinkHz[v] * rng.Range(0.98, 1.02);
        // The pick is held in a hand: its ring is damped quickly.
        Strike(buf, 0.002, clink, 0.75 - 0.35 * e, rng.Range(0.05, 0.08), BarModes);

        int crumbs = 3 + (int)(rng.Next01() * 5);
        for (int i = 0; i < crumbs; i++)
        {
            double at = rng.Range(0.025, 0.22);
            double level = rng.Range(0.05, 0.18) * (1.0 - at * 2.5);
            Noise(buf, rng, at, 0.0005, rng.Range(0.002, 0.005), 0.04, NoiseFilter.Band, rng.Range(1500, 4200), 1.5, level);
        }
        return Finish($"pickaxe{v}", buf, EffectPeakDb, fadeOut: 0.04);
    }

    /// <summary>A panel sliding in (<paramref name="open"/>) or away: a soft whoosh, wood rubbing, a light tap as it settles.</summary>
    public static PcmClip Panel(bool open)
    {
        var rng = new SoundRandom(open ? 2000UL : 2001UL);
        var buf = NewBuffer(0.4);
        double f0 = open ? 350 : 1500, f1 = open ? 1500 : 350;
        var sweep = new Svf();
        var rub = new Svf();
        rub.Set(open ? 950 : 800, 3);
        var grain = new Svf();
        grain.Set(60, 0.7);
        // Rounds off the top so the air is a soft breath, not a hiss.
        var soften = new Svf();
        soften.Set(3000, 0.7);
        int slideN = Samples(0.25);
        for (int i = 0; i < slideN; i++)
        {
            double t = (double)i / slideN;
            sweep.Set(f0 * Math.Pow(f1 / f0, t), 2.0);
            // The whoosh swells and falls back over the slide.
            double hump = Sine(t * 0.5);
            hump *= hump;
            double air = sweep.Process(rng.Noise(), NoiseFilter.Band) * hump;
            // Wood on wood: band noise rubbed by a slow, rough friction envelope.
            double friction = Math.Abs(grain.Process(rng.Noise(), NoiseFilter.Low)) * 6.0;
            double wood = rub.Process(rng.Noise(), NoiseFilter.Band) * friction * hump;
            buf[i] += (float)soften.Process(0.8 * air + 0.35 * wood, NoiseFilter.Low);
        }
        double tap = open ? 0.22 : 0.21;
        double body = open ? 200 : 165;
        Ring(buf, tap, body, 0.35, 0.035, 0.002);
        Ring(buf, tap, body * 2.7, 0.18, 0.02, 0.002);
        Noise(buf, rng, tap, 0.001, 0.012, 0.06, NoiseFilter.Low, 1200, 0.7, 0.3);
        return Finish(open ? "panelOpen" : "panelClose", buf, -4.0, fadeOut: 0.04);
    }

    /// <summary>A piece set down on a cell: a soft earthy thud with a few crumbs.</summary>
    public static PcmClip DirtDrop()
    {
        var rng = new SoundRandom(3000);
        var buf = NewBuffer(0.22);
        Glide(buf, 0, 180, 90, 0.06, 0.8, 0.003, 0.05, 0.22, WarmTone);
        Noise(buf, rng, 0, 0.002, 0.03, 0.15, NoiseFilter.Low, 900, 0.7, 0.6);
        for (int i = 0; i < 3; i++)
            Noise(buf, rng, rng.Range(0.02, 0.09), 0.0005, 0.004, 0.03, NoiseFilter.Band, rng.Range(1200, 2800), 1.2, rng.Range(0.06, 0.12));
        return Finish("dirtDrop", buf, EffectPeakDb);
    }

    /// <summary>Two pieces becoming one: a soft fusing thump under a bright chime rising up the pentatonic scale.</summary>
    public static PcmClip DirtMerge()
    {
        var rng = new SoundRandom(3001);
        var buf = NewBuffer(0.9);
        Glide(buf, 0, 150, 110, 0.05, 0.25, 0.003, 0.04, 0.2, PureTone);
        ReadOnlySpan<double> notes = [79, 84, 88, 91]; // G5 C6 E6 G6
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Strike(buf, 0.01 + 0.06 * i, Midi(notes[i]), last ? 0.5 : 0.32, last ? 0.18 : 0.1, SoftBell, 0.003);
        }
        for (int i = 0; i < 5; i++)
            Ring(buf, rng.Range(0.2, 0.45), Midi(96 + 2 * (int)(rng.Next01() * 3)), rng.Range(0.04, 0.08), 0.08, 0.002);
        return Finish("dirtMerge", buf, EffectPeakDb, fadeOut: 0.1);
    }

    /// <summary>A piece lifted off the board: a short upward pluck with a tiny tick.</summary>
    public static PcmClip DirtPickUp()
    {
        var rng = new SoundRandom(3002);
        var buf = NewBuffer(0.16);
        Glide(buf, 0, 260, 520, 0.05, 0.7, 0.003, 0.03, 0.16, WarmTone);
        Noise(buf, rng, 0, 0.0005, 0.005, 0.03, NoiseFilter.Band, 2000, 1.0, 0.25);
        return Finish("dirtPickUp", buf, EffectPeakDb, fadeOut: 0.03);
    }

    /// <summary>Money coming in: a handful of small coins landing one after another.</summary>
    public static PcmClip Coins()
    {
        var rng = new SoundRandom(4000);
        var buf = NewBuffer(0.9);
        ReadOnlySpan<double> times = [0, 0.05, 0.11, 0.16, 0.24, 0.31, 0.42];
        for (int i = 0; i < times.Length; i++)
        {
            double at = times[i] + rng.Range(0, 0.012);
            double level = 1.0 - 0.6 * i / (times.Length - 1);
            Strike(buf, at, rng.Range(2600, 4200), 0.5 * level, rng.Range(0.1, 0.16), CoinModes, 0.0005);
            Noise(buf, rng, at, 0.0003, 0.003, 0.02, NoiseFilter.Band, 6000, 1.0, 0.3 * level);
        }
        return Finish("coins", buf, EffectPeakDb, fadeOut: 0.1);
    }

    /// <summary>An item popping out of the ground: a quick rising pop and a little ting.</summary>
    public static PcmClip Drop()
    {
        var rng = new SoundRandom(5000);
        var buf = NewBuffer(0.5);
        Noise(buf, rng, 0, 0.001, 0.015, 0.1, NoiseFilter.Band, 1200, 0.7, 0.3);
        Glide(buf, 0, 220, 880, 0.045, 0.8, 0.002, 0.04, 0.2, [new(1, 1), new(2, 0.3)]);
        Strike(buf, 0.04, 1760, 0.35, 0.11, SoftBell, 0.002);
        Strike(buf, 0.04, 2637, 0.15, 0.08, SoftBell, 0.002);
        return Finish("drop", buf, EffectPeakDb, fadeOut: 0.06);
    }

    /// <summary>A chest lid creaking open on old hinges, landing back, then a sparkle of treasure.</summary>
    public static PcmClip ChestOpen()
    {
        var rng = new SoundRandom(6000);
        var buf = NewBuffer(1.8);

        // Creak: stick-slip pulses, their rate wandering, sounding through the wood's resonances.
        int creakN = Samples(0.55);
        var r1 = new Svf(); r1.Set(340, 6);
        var r2 = new Svf(); r2.Set(870, 8);
        var r3 = new Svf(); r3.Set(1650, 5);
        double phase = 0;
        for (int i = 0; i < creakN; i++)
        {
            double t = (double)i / Rate;
            // The hinge speeds up as the lid swings, then drags to a stop; each slip comes a little early or late.
            double rate = 70 + 110 * Sine(0.9 * t) + 15 * Sine(4.7 * t + 0.3);
            phase += rate / Rate;
            double pulse = 0;
            if (phase >= 1) { phase -= rng.Range(0.85, 1.15); pulse = rng.Range(0.7, 1.3); }
            double y = r1.Process(pulse, NoiseFilter.Band) + 0.8 * r2.Process(pulse, NoiseFilter.Band) + 0.4 * r3.Process(pulse, NoiseFilter.Band);
            double hump = Sine(0.5 * i / creakN);
            buf[i] += (float)(2.5 * y * hump);
        }

        Ring(buf, 0.55, 150, 0.5, 0.06, 0.002);
        Noise(buf, rng, 0.55, 0.001, 0.025, 0.12, NoiseFilter.Low, 700, 0.7, 0.4);

        ReadOnlySpan<double> sparkle = [96, 98, 100, 103, 105, 108]; // C7 D7 E7 G7 A7 C8: pentatonic, never sour
        for (int i = 0; i < 14; i++)
        {
            double at = 0.6 + 0.045 * i + rng.Range(0, 0.04);
            int step = Math.Min(sparkle.Length - 1, i * sparkle.Length / 14 + (int)(rng.Next01() * 2));
            Strike(buf, at, Midi(sparkle[step]), rng.Range(0.15, 0.28), rng.Range(0.08, 0.2), SoftBell, 0.002);
        }
        var shimmer = new Svf(); shimmer.Set(7000, 0.7);
        int s0 = Samples(0.6), sN = Samples(0.8);
        for (int i = 0; i < sN && s0 + i < buf.Length; i++)
            buf[s0 + i] += (float)(0.025 * Sine(0.5 * i / sN) * shimmer.Process(rng.Noise(), NoiseFilter.Band));
        return Finish("chestOpen", buf, EffectPeakDb, fadeOut: 0.15);
    }

    /// <summary>Quest done: a short brass call, G C E and a held G over a C chord.</summary>
    public static PcmClip Quest()
    {
        var buf = NewBuffer(1.15);
        Brass(buf, 0.00, 0.11, Midi(67), 0.5);
        Brass(buf, 0.12, 0.11, Midi(72), 0.5);
        Brass(buf, 0.24, 0.11, Midi(76), 0.5);
        Brass(buf, 0.36, 0.5, Midi(79), 0.6, release: 0.2);
        Brass(buf, 0.36, 0.5, Midi(72), 0.3, release: 0.2);
        Brass(buf, 0.36, 0.5, Midi(76), 0.3, release: 0.2);
        Strike(buf, 0.36, Midi(91), 0.2, 0.35, SoftBell, 0.003);
        return Finish("quest", buf, EffectPeakDb, fadeOut: 0.08);
    }

    /// <summary>Level up: a triplet run up to a held high C over a full chord, a timpani stroke and a falling sparkle.</summary>
    public static PcmClip LevelUp()
    {
        var rng = new SoundRandom(7000);
        var buf = NewBuffer(2.45);
        Timpani(buf, rng, 0, Midi(43), 0.35);
        Brass(buf, 0.00, 0.09, Midi(67), 0.5);
        Brass(buf, 0.11, 0.09, Midi(72), 0.5);
        Brass(buf, 0.22, 0.09, Midi(76), 0.5);
        Brass(buf, 0.33, 0.28, Midi(79), 0.6);
        Brass(buf, 0.64, 0.12, Midi(76), 0.5);
        Brass(buf, 0.79, 0.12, Midi(79), 0.55);
        double hit = 0.95;
        Timpani(buf, rng, hit, Midi(48), 0.8);
        Brass(buf, hit, 1.0, Midi(84), 0.6, release: 0.4);
        Brass(buf, hit, 1.0, Midi(76), 0.3, release: 0.4);
        Brass(buf, hit, 1.0, Midi(72), 0.3, release: 0.4);
        Brass(buf, hit, 1.0, Midi(67), 0.3, release: 0.4);
        Brass(buf, hit, 1.0, Midi(60), 0.35, release: 0.4);
        ReadOnlySpan<double> arp = [108, 103, 100, 96, 103, 100, 96, 91];
        for (int i = 0; i < arp.Length; i++)
            Strike(buf, hit + 0.05 + 0.09 * i, Midi(arp[i]), 0.18 * (1.0 - 0.07 * i), 0.3, SoftBell, 0.002);
        return Finish("levelUp", buf, EffectPeakDb, fadeOut: 0.1);
    }

    /// <summary>Hammer on the anvil: a hard strike, a ringing clang and a dull body thump.</summary>
    public static PcmClip Hammer()
    {
        var rng = new SoundRandom(8000);
        var buf = NewBuffer(1.3);
        Noise(buf, rng, 0, 0.0005, 0.006, 0.05, NoiseFilter.High, 1500, 0.7, 0.9);
        Strike(buf, 0.0005, 1050, 0.55, 0.35, AnvilModes, 0.0005);
        // A twin a little off pitch makes the ring shimmer the way a real block beats.
        Strike(buf, 0.0005, 1051.8, 0.2, 0.3, AnvilModes.AsSpan(0, 3), 0.0005);
        Ring(buf, 0, 260, 0.4, 0.08, 0.001);
        Glide(buf, 0, 140, 90, 0.04, 0.5, 0.001, 0.03, 0.2, PureTone);
        return Finish("hammerMetal", buf, EffectPeakDb, fadeOut: 0.15);
    }

    /// <summary>The smithy furnace: a low roar that breathes, a wandering whoosh and wood crackling.</summary>
    /// <summary>How long consecutive furnace clips overlap when the clip is restarted every second.</summary>
    public const double FurnaceOverlap = 0.5;

    public static PcmClip Furnace()
    {
        var rng = new SoundRandom(9000);
        double length = 1.0 + FurnaceOverlap;
        var buf = NewBuffer(length);
        int n = buf.Length;
        var roar = new Svf(); roar.Set(500, 0.7);
        var rumble = new Svf(); rumble.Set(220, 1.5);
        var whoosh = new Svf();
        var breath = new SlowWander(rng, 0.12);
        var flame = new SlowWander(rng, 0.2);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double b = breath.At(t), f = flame.At(t);
            whoosh.Set(600 + 800 * f, 1.2);
            double v = (0.6 + 0.4 * b) * roar.Process(rng.Noise(), NoiseFilter.Low)
                + 0.5 * rumble.Process(rng.Noise(), NoiseFilter.Band)
                + 0.3 * f * whoosh.Process(rng.Noise(), NoiseFilter.Band);
            buf[i] += (float)v;
        }
        // Crackles: sparse bright snaps, mostly small, now and then a loud one.
        double at = rng.Range(0.02, 0.08);
        while (at < length - 0.05)
        {
            double u = rng.Next01();
            double level = 0.15 + 0.55 * u * u * u;
            Noise(buf, rng, at, 0.0002, rng.Range(0.0008, 0.002), 0.01, NoiseFilter.High, 2000, 0.7, level);
            at += -Math.Log(1.0 - rng.Next01()) / 18.0;
        }
        // The smithy starts this clip again every second while it is open, each on a voice of its own:
        // the last half second fades out exactly as the next copy's first half second fades in, with
        // equal power, so the overlapping copies make one steady fire.
        EqualPowerEnds(buf, Samples(FurnaceOverlap));
        return Finish("furnace", buf, EffectPeakDb);
    }

    /// <summary>A UI button: a short, light tick.</summary>
    public static PcmClip ButtonClick()
    {
        var rng = new SoundRandom(10000);
        var buf = NewBuffer(0.07);
        Ring(buf, 0, 1800, 0.6, 0.012, 0.0005);
        Ring(buf, 0, 3100, 0.3, 0.007, 0.0005);
        Ring(buf, 0, 600, 0.3, 0.015, 0.0005);
        Noise(buf, rng, 0, 0.0002, 0.002, 0.02, NoiseFilter.Band, 4000, 1.0, 0.4);
        return Finish("buttonClick", buf, -6.0);
    }

    /// <summary>Not allowed: a soft two-step buzz, the second lower ("uh-uh").</summary>
    public static PcmClip Denied()
    {
        var buf = NewBuffer(0.38);
        // Odd harmonics falling fast: a buzz with the edge taken off.
        Partial[] buzz = [new(1, 1), new(3, 0.3), new(5, 0.12), new(7, 0.05), new(9, 0.02)];
        foreach (var (at, hz) in new[] { (0.0, 196.0), (0.17, 165.0) })
        {
            Note(buf, at, hz, 0.45, 0.008, 1.0, 1.0, 0.12, 0.03, buzz);
            Note(buf, at, hz + 2.5, 0.3, 0.008, 1.0, 1.0, 0.12, 0.03, buzz);
        }
        return Finish("denied", buf, -9.0);
    }

    /// <summary>
    /// A brass-like note: harmonics whose upper ones open up during the attack and close a little after it,
    /// with a light vibrato on long notes.
    /// </summary>
    static void Brass(float[] buf, double at, double dur, double freq, double amp, double release = 0.09)
    {
        int start = Samples(at);
        int holdN = Samples(dur);
        int relN = Samples(release);
        int n = Math.Min(buf.Length - start, holdN + relN);
        int attackN = Samples(0.03);
        int harmonics = Math.Min(12, (int)(MaxPartial / freq));
        double brightDecay = Math.Exp(-1.0 / (Rate * 0.08)), levelDecay = Math.Exp(-1.0 / (Rate * 0.1));
        double brightExcess = 0.35, levelExcess = 0.2;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double bright, a;
            if (i < attackN)
            {
                bright = a = (double)i / attackN;
            }
            else
            {
                bright = 0.65 + brightExcess;
                a = 0.8 + levelExcess;
                brightExcess *= brightDecay;
                levelExcess *= levelDecay;
            }
            if (i >= holdN) a *= FadeOut((double)(i - holdN) / relN);
            double vib = t > 0.15 ? 1.0 + 0.004 * Sine(5.2 * (t - 0.15)) * Math.Min(1.0, (t - 0.15) / 0.2) : 1.0;
            phase += freq * vib / Rate;
            // Upper harmonics fall off geometrically; a brighter note falls off less.
            double roll = 0.2725 + 0.334 * bright; // about exp(-(1.3 - 0.8 * bright)) over its range
            double s1 = Sine(phase), c1 = Sine(phase + 0.25);
            double sPrev = 0, sK = s1, v = 0, h = 1;
            for (int k = 1; k <= harmonics; k++)
            {
                v += h / k * sK;
                h *= roll;
                double sNext = 2 * c1 * sK - sPrev; // sin((k+1)x) from sin(kx) and sin((k-1)x)
                sPrev = sK;
                sK = sNext;
            }
            buf[start + i] += (float)(amp * a * v);
        }
    }

    static void Timpani(float[] buf, SoundRandom rng, double at, double freq, double amp)
    {
        Strike(buf, at, freq, amp, 0.5, [new(1, 1), new(1.5, 0.5, 0.7), new(1.98, 0.3, 0.5), new(2.44, 0.15, 0.4)], 0.002);
        Noise(buf, rng, at, 0.001, 0.03, 0.15, NoiseFilter.Low, 400, 0.7, amp * 0.6);
    }

    /// <summary>A smooth random wander between 0 and 1: new target every <c>step</c> seconds, eased between them.</summary>
    sealed class SlowWander(SoundRandom rng, double step)
    {
        readonly List<double> _points = [rng.Next01(), rng.Next01()];

        public double At(double t)
        {
            double x = t / step;
            int i = (int)x;
            while (_points.Count < i + 2) _points.Add(rng.Next01());
            double fr = x - i;
            double w = 0.5 - 0.5 * Sine(0.25 + 0.5 * fr); // cosine ease
            return _points[i] + (_points[i + 1] - _points[i]) * w;
        }
    }
}
