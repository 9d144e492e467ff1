using Pitwick.Platform.Audio;
using static Pitwick.Sound.Synth;

namespace Pitwick.Sound;

/// <summary>
/// The background music: eight bars at 80 beats a minute (24 s), C – Am – F – G twice, a pentatonic
/// melody with a soft echo over warm pads, a round bass and quiet eighth-note plucks.
/// Everything is written round a circle (tails past the end re-enter at the start), so the loop has no seam.
/// </summary>
static class MusicLoop
{
    public const double Beat = 0.75;
    public const int Bars = 8;
    public const double Length = Bars * 4 * Beat;
    const double PeakDb = -11.0;

    readonly record struct Chord(int Bass, int[] Pad, int[] Pluck);

    static readonly Chord C = new(48, [55, 60, 64], [67, 72, 76]);
    static readonly Chord Am = new(45, [57, 60, 64], [69, 72, 76]);
    static readonly Chord F = new(41, [57, 60, 65], [69, 72, 77]);
    static readonly Chord G = new(43, [55, 59, 62], [67, 71, 74]);
    static readonly Chord[] Progression = [C, Am, F, G, C, Am, F, G];

    // (beat, beats held, note): only C D E G A, so nothing clashes over any of the four chords.
    static readonly (double Beat, double Beats, int Note)[] Melody =
    [
        (0, 1.5, 76), (1.5, 0.5, 79), (2, 1, 81), (3, 1, 79),
        (4, 2, 76), (6, 1, 74), (7, 1, 72),
        (8, 1, 69), (9, 1, 72), (10, 1.5, 74), (11.5, 0.5, 72),
        (12, 2, 74), (15, 0.5, 67), (15.5, 0.5, 69),
        (16, 1, 72), (17, 1, 76), (18, 1.5, 79), (19.5, 0.5, 81),
        (20, 1.5, 84), (21.5, 0.5, 81), (22, 1, 79), (23, 1, 76),
        (24, 1, 74), (25, 0.5, 76), (25.5, 0.5, 74), (26, 2, 72),
        (28, 2, 74), (30, 1.5, 67),
    ];

    static readonly Partial[] PadTone = [new(1, 1), new(2, 0.25), new(3, 0.08)];
    static readonly Partial[] BassTone = [new(1, 1), new(2, 0.3, 0.6)];
    static readonly Partial[] PluckTone = [new(1, 1), new(2, 0.35, 0.5), new(3, 0.12, 0.3)];
    static readonly Partial[] BellTone = [new(1, 1), new(2, 0.22, 0.5), new(3, 0.06, 0.3)];

    public static PcmClip Build()
    {
        var mix = NewBuffer(Length);
        var lead = new float[mix.Length];
        double bar = 4 * Beat;

        for (int b = 0; b < Bars; b++)
        {
            var chord = Progression[b];
            double t0 = b * bar;
            // Pads overlap the next chord by their release: a slow crossfade, never a gap.
            foreach (int note in chord.Pad)
            {
                Note(mix, t0, Midi(note), 0.11, 0.6, 2.0, 0.7, bar, 1.0, PadTone, wrap: true, detune: 0.0025);
            }
            for (int half = 0; half < 2; half++)
                Note(mix, t0 + half * 2 * Beat, Midi(chord.Bass), 0.3, 0.015, 0.6, 0.3, 2 * Beat - 0.1, 0.2, BassTone, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                int tone = chord.Pluck[e % 4 == 2 ? 2 : e % 2];
                double level = e % 2 == 0 ? 0.07 : 0.045;
                Note(mix, t0 + e * Beat / 2, Midi(tone), level, 0.003, 0.2, 0, 0.3, 0.05, PluckTone, wrap: true);
            }
        }

        foreach (var (beat, beats, note) in Melody)
            Note(lead, beat * Beat, Midi(note), 0.3, 0.012, 0.9, 0.15, beats * Beat, 0.3, BellTone, wrap: true);
        Echo(lead, Samples(0.75 * Beat), 0.3);
        for (int i = 0; i < mix.Length; i++) mix[i] += lead[i];

        return FinishLoop("music", mix, PeakDb);
    }

    /// <summary>
    /// A feedback echo round the loop. The first lap leaves the echoes of the loop's end in the buffer; the
    /// second lap recomputes from the dry signal with them in place, so the start hears the end's echoes.
    /// </summary>
    static void Echo(float[] buf, int delay, double feedback)
    {
        int n = buf.Length;
        var dry = (float[])buf.Clone();
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0) j += n;
                buf[i] = (float)(dry[i] + feedback * buf[j]);
            }
        }
    }
}
