/*
 * Pairs samples with their rate; the array is the caller's own, not a copy, so later writes to it
 * change the clip.
 */
namespace Pitwick.Platform.Audio;

/// <summary>A sound in memory: 16-bit signed mono samples.</summary>
public sealed class PcmClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }
    /// <summary>
    /// The cast keeps the fraction: 22050 samples at a rate of 44100 give 0.5, not 0.
    /// </summary>
    public float Length => (float)Samples.Length / SampleRate;

    public PcmClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }
}
