/*
 * Decodes a PNG held in memory into plain RGB bytes so that tests can compare pixels. Decode walks
 * the chunks once, taking the size and colour type from IHDR and joining the IDAT data, then
 * inflates that data and undoes the row filters from top to bottom. Each row is rebuilt from the
 * one above it, so rows can't be decoded out of order.
 */
using System.IO.Compression;

namespace Pitwick.Tests.SceneSetup;

/// <summary>An 8-bit RGB or RGBA PNG (as the game writes them) decoded into RGB bytes, row by row from the top.</summary>
public sealed class PngPixels
{
    PngPixels(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width * Height * 3 bytes.</summary>
    public byte[] Rgb { get; }

    public static PngPixels Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngPixels Decode(byte[] png)
    {
        // The first chunk starts after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (png[pos + 8] << 24) | (png[pos + 9] << 16) | (png[pos + 10] << 8) | png[pos + 11];
                height = (png[pos + 12] << 24) | (png[pos + 13] << 16) | (png[pos + 14] << 8) | png[pos + 15];
                // Colour type 2 is RGB and 6 is RGBA; any other throws.
                channels = png[pos + 17] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("unexpected colour type") };
            }
            else if (type == "IDAT")
            {
                idat.Write(png, pos + 8, len);
            }

            // Length, type and CRC take 4 bytes each, so a 13-byte IHDR at 8 puts the next chunk
            // at 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var row = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(row);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The sum wraps at 256: 200 + 100 is stored as 44.
                row[i] = (byte)(row[i] + pred);
            }
            // Copies three channels only, so alpha is dropped.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = row[x * channels + k];
            (prev, row) = (row, prev);
        }
        return new PngPixels(width, height, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins; ties
        // go to a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
