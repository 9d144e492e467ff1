/*
 * Checks PngEncoder's output by reading it back with separate code: the chunk walk in Chunks, the
 * platform's ZLibStream and a row unfilter written out in the pixel test. Sample supplies the
 * pictures, and the tests look at different layers of the result, from checksum and header to
 * pixels and the saved file. Chunk checksums are compared using PngEncoder.Crc32 itself, so that
 * test relies on the known value asserted in the CRC test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Pitwick.Platform.Graphics;

namespace Pitwick.Tests.Art;

public class PngEncoderTests
{
    /// <summary>
    /// The channels follow different patterns, so swapped channels or axes show up. The byte casts
    /// wrap: red at x = 7 is 259, stored as 3, and alpha drops below zero from x = 24, where -9
    /// becomes 247.
    /// </summary>
    static PixelImage Sample(int w, int h)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                img.SetPixel(x, y, new Color((byte)(x * 37), (byte)(y * 53), (byte)(x * y), (byte)(255 - x * 11)));
        }

        return img;
    }

    [Fact]
    public void Crc_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32(Encoding.ASCII.GetBytes("123456789")));
        // In CRC-32 the all-ones start value and the final inversion cancel when no byte comes
        // between them, hence 0.
        Assert.Equal(0u, PngEncoder.Crc32(ReadOnlySpan<byte>.Empty));
    }

    [Fact]
    public void Writes_signature_header_and_end()
    {
        var png = PngEncoder.Encode(Sample(7, 5));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        var ihdr = chunks[0].Data;
        // PNG integers are big-endian. Width and height differ here, so writing them in the wrong
        // order fails.
        Assert.Equal(7, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(5, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal(8, ihdr[8]);  // bit depth
        Assert.Equal(6, ihdr[9]);  // RGBA
        Assert.Equal(0, ihdr[12]); // not interlaced
    }

    [Fact]
    public void Every_chunk_carries_a_correct_crc()
    {
        var png = PngEncoder.Encode(Sample(20, 9));
        int pos = 8;
        while (pos < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The length
            // counts the data alone, while the CRC covers type and data, hence 4 + len bytes from
            // pos + 4 and a step of 12 + len.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(PngEncoder.Crc32(png.AsSpan(pos + 4, 4 + len)), stored);
            pos += 12 + len;
        }
        // Landing exactly on the end rules out stray bytes after the last chunk.
        Assert.Equal(png.Length, pos);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(13, 6)]
    [InlineData(64, 33)]
    public void Pixel_data_decodes_back_to_the_image(int w, int h)
    {
        var img = Sample(w, h);
        var png = PngEncoder.Encode(img);
        // One zlib stream may be split over several IDAT chunks, so their data is joined in file
        // order before inflating.
        var idat = Chunks(png).Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * 4;
        // A filter byte precedes each row: 13 by 6 pixels give a stride of 52 and 6 * 53 = 318
        // bytes.
        Assert.Equal(h * (stride + 1), rows.Length);
        var prior = new byte[stride];
        var decoded = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            byte filter = rows[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                byte v = rows[y * (stride + 1) + 1 + i];
                // The neighbours are already decoded bytes, one pixel (4 bytes) to the left,
                // above, and above left; outside the picture they count as 0.
                byte a = i >= 4 ? decoded[y * stride + i - 4] : (byte)0;
                byte b = prior[i];
                byte c = i >= 4 && y > 0 ? decoded[(y - 1) * stride + i - 4] : (byte)0;
                // Sums wrap modulo 256, so 250 + 10 gives 4. The average is taken in int first:
                // 200 and 100 give 150, with no carry lost.
                decoded[y * stride + i] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
            Array.Copy(decoded, y * stride, prior, 0, stride);
        }
        Assert.Equal(img.Rgba, decoded);
    }

    [Fact]
    public void Save_writes_the_encoded_bytes_and_makes_the_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pitwick-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = Sample(5, 4);
            // Neither dir nor sub exists yet, so Save has two folder levels to create.
            var path = Path.Combine(dir, "sub", "a.png");
            PngEncoder.Save(img, path);
            Assert.Equal(PngEncoder.Encode(img), File.ReadAllBytes(path));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Expects a complete PNG: it skips the 8 signature bytes unchecked, takes the lengths as given
    /// and ignores the CRCs.
    /// </summary>
    static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        int pos = 8;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            list.Add((Encoding.ASCII.GetString(png, pos + 4, 4), png.AsSpan(pos + 8, len).ToArray()));
            pos += 12 + len;
        }
        return list;
    }
}
