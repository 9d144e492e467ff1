using System.Buffers.Binary;
using Pitwick.Platform.Audio;

namespace Pitwick.Sound;

/// <summary>Writes clips as plain 16-bit mono PCM WAV files, to listen to them outside the game.</summary>
public static class WavWriter
{
    const int HeaderSize = 44;

    /// <summary>The whole file: RIFF header, fmt chunk, data chunk.</summary>
    public static byte[] Encode(PcmClip clip)
    {
        int dataSize = clip.Samples.Length * 2;
        var b = new byte[HeaderSize + dataSize];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], clip.Samples[i]);
        return b;
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/>, replacing the file in one step.</summary>
    public static void Write(PcmClip clip, string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(Encode(clip));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Writes each clip as <c>name.wav</c> in <paramref name="folder"/>.</summary>
    public static void WriteAll(IEnumerable<PcmClip> clips, string folder)
    {
        foreach (var clip in clips) Write(clip, Path.Combine(folder, clip.Name + ".wav"));
    }
}
