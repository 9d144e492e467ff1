/*
 * Writes clips with WavWriter into a temporary folder and reads the files back, checking the
 * header field by field, the samples, replacement of an existing file and the naming of a whole
 * set. xUnit creates a new instance for each test, so each gets its own folder, which Dispose
 * removes afterwards.
 */
using System.Buffers.Binary;
using System.Text;
using Pitwick.Platform.Audio;
using Pitwick.Sound;

namespace Pitwick.Tests.Sound;

public sealed class WavWriterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pitwick-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is created by the writer, not here, so it may be missing if a write failed
        // early.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Written_file_is_a_16_bit_mono_pcm_wav_holding_the_samples()
    {
        // Both extremes and small values of either sign expose errors in sign or byte order.
        var clip = new PcmClip("test", 22050, [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321]);
        string path = Path.Combine(_dir, "sub", "test.wav");
        WavWriter.Write(clip, path);

        var b = File.ReadAllBytes(path);
        // 12 bytes of RIFF header, 24 of format chunk and 8 of data header make 44; seven samples
        // bring the file to 58.
        Assert.Equal(44 + 2 * clip.Samples.Length, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own field and the tag before it: 58 - 8 = 50.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        // Format 1 is uncompressed PCM; the next field is the channel count.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes each.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(2 * clip.Samples.Length, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        for (int i = 0; i < clip.Samples.Length; i++)
            Assert.Equal(clip.Samples[i], BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)));
    }

    [Fact]
    public void Writing_again_replaces_the_file_and_leaves_nothing_else_behind()
    {
        string path = Path.Combine(_dir, "x.wav");
        WavWriter.Write(new PcmClip("x", 22050, new short[100]), path);
        WavWriter.Write(new PcmClip("x", 44100, [7, 8]), path);
        // The first file had 244 bytes, so 48 shows that no old tail was left after the shorter
        // clip.
        Assert.Equal(48, new FileInfo(path).Length);
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    [Fact]
    public void Every_game_sound_is_written_under_its_name()
    {
        var sounds = GameSounds.Build();
        WavWriter.WriteAll(sounds.All, _dir);
        // Comparing with Encode checks names and completeness; the byte layout itself is covered
        // by the header test.
        foreach (var clip in sounds.All)
            Assert.Equal(WavWriter.Encode(clip), File.ReadAllBytes(Path.Combine(_dir, clip.Name + ".wav")));
    }
}
