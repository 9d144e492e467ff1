using System.Buffers;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Gives every fully transparent pixel the colour of its nearest visible neighbour (alpha stays 0).
/// Bilinear filtering and mipmaps mix the colour of transparent pixels into the edges of a picture;
/// with black there, every sprite would get a dark fringe.
/// </summary>
static class AlphaBleed
{
    /// <summary>
    /// Writes a bled copy of <paramref name="rgba"/> into <paramref name="result"/> (as long as the
    /// input). The working lists are rented, so uploading a picture leaves no garbage behind.
    /// </summary>
    public static void ApplyInto(ReadOnlySpan<byte> rgba, Span<byte> result, int width, int height)
    {
        rgba.CopyTo(result);
        int count = width * height;
        if (count <= 0 || rgba.Length < count * 4) return;

        var queue = ArrayPool<int>.Shared.Rent(count);
        var filled = ArrayPool<bool>.Shared.Rent(count);
        try
        {
            int head = 0, tail = 0;
            for (int i = 0; i < count; i++)
            {
                filled[i] = result[i * 4 + 3] != 0;
                if (filled[i]) queue[tail++] = i;
            }
            if (tail == 0 || tail == count) return;

            // Breadth-first from the visible pixels: each transparent pixel copies the pixel that reached it first.
            while (head < tail)
            {
                int i = queue[head++];
                int x = i % width, y = i / width;
                if (x > 0) Spread(result, i, i - 1);
                if (x < width - 1) Spread(result, i, i + 1);
                if (y > 0) Spread(result, i, i - width);
                if (y < height - 1) Spread(result, i, i + width);
            }

            void Spread(Span<byte> pixels, int from, int to)
            {
                if (filled[to]) return;
                filled[to] = true;
                pixels[to * 4] = pixels[from * 4];
                pixels[to * 4 + 1] = pixels[from * 4 + 1];
                pixels[to * 4 + 2] = pixels[from * 4 + 2];
                queue[tail++] = to;
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(queue);
            ArrayPool<bool>.Shared.Return(filled);
        }
    }
}
