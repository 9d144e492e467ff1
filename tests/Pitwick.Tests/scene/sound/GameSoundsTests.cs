using Pitwick.Platform.Audio;
using Pitwick.Sound;

namespace Pitwick.Tests.Sound;

public class GameSoundsTests
{
    static readonly GameSounds Sounds = GameSounds.Build();
    const double FullScale = short.MaxValue;

    // Expected length of each clip in seconds: what the game's timing and the sounds' character call for.
    static readonly Dictionary<string, (double Min, double Max)> Lengths = new()
    {
        ["pickaxe0"] = (0.2, 0.5), ["pickaxe1"] = (0.2, 0.5), ["pickaxe2"] = (0.2, 0.5),
        ["pickaxe3"] = (0.2, 0.5), ["pickaxe4"] = (0.2, 0.5), ["pickaxe5"] = (0.2, 0.5),
        ["panelOpen"] = (0.2, 0.6), ["panelClose"] = (0.2, 0.6),
        ["dirtDrop"] = (0.1, 0.4), ["dirtMerge"] = (0.4, 1.2), ["dirtPickUp"] = (0.08, 0.3),
        ["hammerMetal"] = (0.6, 1.6), ["coins"] = (0.4, 1.2), ["drop"] = (0.2, 0.7),
        ["chestOpen"] = (1.0, 2.5), ["quest"] = (0.8, 1.6), ["levelUp"] = (1.8, 3.5),
        ["furnace"] = (1.3, 1.7), ["buttonClick"] = (0.03, 0.15), ["denied"] = (0.2, 0.6),
        ["music"] = (16, 32),
    };

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        foreach (var c in Sounds.All) if (c != Sounds.Music) d.Add(c.Name);
        return d;
    }

    public static TheoryData<string> AllClips()
    {
        var d = Effects();
        d.Add(Sounds.Music.Name);
        return d;
    }

    static PcmClip Clip(string name) => Sounds.All.Single(c => c.Name == name);

    static double Peak(ReadOnlySpan<short> s)
    {
        int p = 0;
        foreach (short v in s) p = Math.Max(p, Math.Abs((int)v));
        return p;
    }

    static double Rms(ReadOnlySpan<short> s)
    {
        double q = 0;
        foreach (short v in s) q += (double)v * v;
        return Math.Sqrt(q / s.Length);
    }

    static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9) / FullScale);

    [Fact]
    public void Building_twice_gives_the_same_samples()
    {
        var again = GameSounds.Build();
        Assert.Equal(Sounds.All.Count, again.All.Count);
        for (int i = 0; i < Sounds.All.Count; i++)
        {
            Assert.Equal(Sounds.All[i].Name, again.All[i].Name);
            Assert.Equal(Sounds.All[i].SampleRate, again.All[i].SampleRate);
            Assert.True(Sounds.All[i].Samples.AsSpan().SequenceEqual(again.All[i].Samples), $"{Sounds.All[i].Name} differs between builds");
        }
    }

    [Fact]
    public void Without_a_sound_device_every_slot_has_its_clip_by_name_and_nothing_is_synthesized()
    {
        var silent = GameSounds.Silent();
        // All lists the slots in a fixed order: a clip in the wrong slot shows as a name out of place.
        Assert.Equal(Sounds.All.Select(c => (c.Name, c.SampleRate)), silent.All.Select(c => (c.Name, c.SampleRate)));
        Assert.All(silent.All, c => Assert.Empty(c.Samples));
        Assert.Equal(Sounds.Music.Name, silent.Music.Name);
        Assert.Equal(Sounds.furnanseClip.Name, silent.furnanseClip.Name);
    }

    [Fact]
    public void The_slots_of_the_audio_manager_are_all_filled_with_distinct_clips()
    {
        Assert.Equal(6, Sounds.pickaxeAudio.Count);
        Assert.Equal(2, Sounds.panelAudio.Count);
        Assert.Equal(3, Sounds.dirtAudio.Count);
        PcmClip[] singles =
        [
            Sounds.hammerMetal, Sounds.Coins, Sounds.DropAudio, Sounds.ChestOpenAudio, Sounds.QuestAudio,
            Sounds.LvlAudio, Sounds.furnanseClip, Sounds.ButtonClick, Sounds.Denied, Sounds.Music,
        ];
        var every = Sounds.pickaxeAudio.Concat(Sounds.panelAudio).Concat(Sounds.dirtAudio).Concat(singles).ToList();
        Assert.Equal(every.Count, every.Distinct().Count());
        Assert.Equal(every.ToHashSet(), Sounds.All.ToHashSet());
        Assert.Equal(Sounds.All.Count, Sounds.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(Lengths.Keys.Order(), Sounds.All.Select(c => c.Name).Order());
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_at_the_game_rate_with_its_expected_length(string name)
    {
        var clip = Clip(name);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.True(clip.SampleRate is 22050 or 44100);
        var (min, max) = Lengths[name];
        Assert.InRange(clip.Length, min, max);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_audible_and_peaks_near_minus_3_dBFS_without_clipping(string name)
    {
        var s = Clip(name).Samples;
        double peak = Db(Peak(s));
        // Loud enough to hear over the music, with headroom left: nothing sits at the rails.
        Assert.InRange(peak, -12.0, -2.5);
        Assert.True(Db(Rms(s)) > -30, $"{name} is nearly silent");
    }

    [Fact]
    public void Music_is_quieter_than_the_effects_and_never_silent()
    {
        var m = Sounds.Music.Samples;
        Assert.InRange(Db(Peak(m)), -16.0, -8.0);
        double quietestEffectPeak = Sounds.All.Where(c => c != Sounds.Music).Min(c => Peak(c.Samples));
        Assert.True(Peak(m) < quietestEffectPeak);
        // Every second of the loop has something playing: no holes in the music.
        for (int at = 0; at + GameSounds.SampleRate <= m.Length; at += GameSounds.SampleRate)
            Assert.True(Db(Rms(m.AsSpan(at, GameSounds.SampleRate))) > -45, $"music is silent near {at / GameSounds.SampleRate} s");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_has_no_dc_offset(string name)
    {
        var s = Clip(name).Samples;
        double mean = 0;
        foreach (short v in s) mean += v;
        mean /= s.Length;
        Assert.True(Math.Abs(mean) < 0.002 * FullScale, $"{name} mean {mean}");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_at_rest_and_has_died_away_before_its_end(string name)
    {
        var s = Clip(name).Samples;
        Assert.InRange((int)s[0], -64, 64);
        Assert.InRange((int)s[^1], -64, 64);
        // The furnace's end is its crossfade into the next copy: see its own test.
        if (name == Sounds.furnanseClip.Name) return;
        // A clip cut while still ringing ends in a click; its last tenth must already be faint.
        double tail = Db(Rms(s.AsSpan(s.Length - s.Length / 10)));
        Assert.True(tail < Db(Peak(s)) - 26, $"{name} tail at {tail:F1} dBFS");
    }

    [Fact]
    public void Music_end_runs_into_its_start_without_a_seam()
    {
        var m = Sounds.Music.Samples;
        int n = m.Length;
        // A click is what the recent past cannot predict. The loop point is a bar line, so it may hold
        // no more surprise than the bar lines inside the loop, where notes start just the same.
        int bar = n / MusicLoop.Bars;
        Assert.Equal(n, bar * MusicLoop.Bars);
        double inner = Enumerable.Range(1, MusicLoop.Bars - 1).Max(k => PredictionError(m, k * bar));
        double join = PredictionError(m, n);
        Assert.True(join <= 1.5 * inner, $"error {join:F0} at the loop point, at most {inner:F0} at the bar lines");
        // And no fade at either end: the loop must not breathe in and out.
        int w = GameSounds.SampleRate / 10;
        double whole = Db(Rms(m));
        Assert.True(Db(Rms(m.AsSpan(n - w))) > whole - 10);
        Assert.True(Db(Rms(m.AsSpan(0, w))) > whole - 10);
    }

    /// <summary>
    /// Largest error of a linear predictor (order 16, fitted on the half second before <paramref name="at"/>)
    /// over the samples from <paramref name="at"/> on, reading the clip as a loop.
    /// </summary>
    static double PredictionError(short[] m, int at, int order = 16)
    {
        int n = m.Length, w = GameSounds.SampleRate / 2;
        double X(int i) => m[((i % n) + n) % n];
        var seg = new double[w];
        for (int i = 0; i < w; i++) seg[i] = X(at - w + i) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / w));
        var r = new double[order + 1];
        for (int lag = 0; lag <= order; lag++)
            for (int i = lag; i < w; i++) r[lag] += seg[i] * seg[i - lag];
        // Levinson-Durbin.
        var a = new double[order + 1];
        var prev = new double[order + 1];
        a[0] = 1;
        double err = r[0] * (1 + 1e-9);
        for (int k = 1; k <= order; k++)
        {
            double acc = r[k];
            for (int j = 1; j < k; j++) acc += a[j] * r[k - j];
            double refl = -acc / err;
            Array.Copy(a, prev, order + 1);
            for (int j = 1; j < k; j++) a[j] = prev[j] + refl * prev[k - j];
            a[k] = refl;
            err *= 1 - refl * refl;
        }
        double worst = 0;
        for (int i = at; i < at + order; i++)
        {
            double e = X(i);
            for (int k = 1; k <= order; k++) e += a[k] * X(i - k);
            worst = Math.Max(worst, Math.Abs(e));
        }
        return worst;
    }

    [Fact]
    public void The_furnace_fades_are_an_equal_power_pair_as_long_as_the_overlap_of_restarts()
    {
        // The smithy starts the clip again every second, each copy on a voice of its own: the part of
        // a copy that outlasts the second is the overlap, and it must be exactly as long as the fades.
        Assert.Equal(1.0 + EffectSounds.FurnaceOverlap, Sounds.furnanseClip.Length, 3);

        var b = Enumerable.Repeat(1f, 1000).ToArray();
        Synth.EqualPowerEnds(b, 300);
        Assert.True(b[0] < 0.01 && b[^1] < 0.01);
        for (int i = 300; i < 700; i++) Assert.Equal(1f, b[i]);
        for (int i = 0; i < 300; i++)
        {
            // Outgoing copy's end plus incoming copy's start: steady for uncorrelated noise.
            Assert.Equal(1.0, b[700 + i] * b[700 + i] + b[i] * b[i], 4);
            if (i > 0) Assert.True(b[i] > b[i - 1] && b[700 + i] < b[699 + i]);
        }
    }

    [Fact]
    public void The_furnace_restarted_every_second_still_fits_in_16_bits()
    {
        var f = Sounds.furnanseClip.Samples;
        int rate = Sounds.furnanseClip.SampleRate;
        var sum = new double[3 * rate];
        for (int copy = 0; copy < 3; copy++)
            for (int i = 0; i < f.Length && copy * rate + i < sum.Length; i++) sum[copy * rate + i] += f[i];
        Assert.True(sum.Max(Math.Abs) < FullScale);
    }

    [Fact]
    public void The_pickaxe_strokes_all_differ()
    {
        var p = Sounds.pickaxeAudio;
        for (int a = 0; a < p.Count; a++)
        {
            for (int b = a + 1; b < p.Count; b++)
            {
                var x = p[a].Samples;
                var y = p[b].Samples;
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++) { xy += (double)x[i] * y[i]; xx += (double)x[i] * x[i]; yy += (double)y[i] * y[i]; }
                double corr = xy / Math.Sqrt(xx * yy);
                Assert.True(corr < 0.5, $"strokes {a} and {b} correlate at {corr:F2}");
            }
        }
    }

    [Fact]
    public void The_merge_chime_rises_in_pitch()
    {
        var s = Sounds.dirtAudio[1].Samples;
        int rate = Sounds.dirtAudio[1].SampleRate;
        double early = CrossingRate(s.AsSpan((int)(0.01 * rate), (int)(0.05 * rate)), rate);
        double late = CrossingRate(s.AsSpan((int)(0.3 * rate), (int)(0.2 * rate)), rate);
        Assert.True(late > 1.5 * early, $"crossings {early:F0}/s early, {late:F0}/s late");
    }

    static double CrossingRate(ReadOnlySpan<short> s, int rate)
    {
        int c = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) c++;
        return c * (double)rate / s.Length;
    }
}
