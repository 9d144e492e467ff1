/*
 * Builds the whole PNG in memory: the signature, then a header chunk, one chunk holding all the
 * compressed rows, and an empty end chunk, in the order the format demands. Each chunk goes
 * through one writer that adds its length and checksum, using a table built once for the class.
 * Saving to disk encodes first and then writes the finished bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pitwick.Platform.Graphics;

/// <summary>
/// Writes a <see cref="PixelImage"/> as an 8-bit RGBA PNG. Used for previews, screenshots of
/// headless runs and the art cache; nothing here reads PNGs back.
/// </summary>
public static class PngEncoder
{
    static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Encode(PixelImage image, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var png = new MemoryStream();
        png.Write(s_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR", header);

        WriteChunk(png, "IDAT", CompressRows(image, level));
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    public static void Save(PixelImage image, string path)
    {
        // The full path is taken first so that a bare file name also yields a folder.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Encode(image));
    }

    static byte[] CompressRows(PixelImage image, CompressionLevel level)
    {
        int stride = image.Width * 4;
        byte[] rgba = image.Rgba;
        // One byte longer than the pixels, because each PNG row starts with its filter type.
        var row = new byte[stride + 1];
        // Starts as zeros, which is what the filter takes as the row above the first, so row 0 is
        // stored unchanged.
        var prior = new byte[stride];
        using var packed = new MemoryStream();
        // This inner block must close before the bytes are read: disposing the stream writes the
        // last compressed data and the zlib checksum, while leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                // The "up" filter: cheap, and it shrinks smooth art a good deal over no filter.
                var current = new ReadOnlySpan<byte>(rgba, y * stride, stride);
                row[0] = 2;
                // The difference wraps modulo 256: 10 under 250 is stored as 16, and a reader
                // adding 250 gets 266, which wraps back to 10.
                for (int i = 0; i < stride; i++) row[i + 1] = (byte)(current[i] - prior[i]);
                z.Write(row);
                current.CopyTo(prior);
            }
        }
        return packed.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The running value passes from type to data uninverted; only the final result is flipped.
        uint crc = UpdateCrc(0xFFFFFFFFu, typeBytes);
        crc = UpdateCrc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>CRC-32 (IEEE, reflected) over <paramref name="data"/>, as PNG chunks carry it.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        // Takes one byte per step: the low byte picks the table entry that stands for eight
        // single-bit shifts.
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Shifts right because the CRC is reflected, applying the polynomial whenever a 1 bit
            // falls out.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
