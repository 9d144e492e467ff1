using System.Runtime.InteropServices;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Gives every fully transparent pixel the colour of its nearest visible neighbour (alpha stays 0).
/// Bilinear filtering and mipmaps mix the colour of transparent pixels into the edges of a picture;
/// with black there, every sprite would get a dark fringe.
/// </summary>
static unsafe class AlphaBleed
{
    /// <summary>
    /// Bleeds the picture in place. The working lists live in native memory until the end of the
    /// call: no garbage, and nothing kept (a pool would hold the backdrop's 1.3 MB of them for the
    /// rest of the run).
    /// </summary>
    public static void Apply(Span<byte> rgba, int width, int height)
    {
        int count = width * height;
        if (count <= 0 || rgba.Length < count * 4) return;

        void* queueMemory = NativeMemory.Alloc((nuint)count, sizeof(int));
        void* filledMemory = NativeMemory.Alloc((nuint)count, sizeof(bool));
        try
        {
            var queue = new Span<int>(queueMemory, count);
            var filled = new Span<bool>(filledMemory, count);
            int head = 0, tail = 0;
            for (int i = 0; i < count; i++)
            {
                filled[i] = rgba[i * 4 + 3] != 0;
                if (filled[i]) queue[tail++] = i;
            }
            if (tail == 0 || tail == count) return;

            // Breadth-first from the visible pixels: each transparent pixel copies the pixel that reached it first.
            while (head < tail)
            {
                int i = queue[head++];
                int x = i % width, y = i / width;
                if (x > 0) Spread(rgba, filled, queue, ref tail, i, i - 1);
                if (x < width - 1) Spread(rgba, filled, queue, ref tail, i, i + 1);
                if (y > 0) Spread(rgba, filled, queue, ref tail, i, i - width);
                if (y < height - 1) Spread(rgba, filled, queue, ref tail, i, i + width);
            }
        }
        finally
        {
            NativeMemory.Free(queueMemory);
            NativeMemory.Free(filledMemory);
        }
    }

    static void Spread(Span<byte> pixels, Span<bool> filled, Span<int> queue, ref int tail, int from, int to)
    {
        if (filled[to]) return;
        filled[to] = true;
        pixels[to * 4] = pixels[from * 4];
        pixels[to * 4 + 1] = pixels[from * 4 + 1];
        pixels[to * 4 + 2] = pixels[from * 4 + 2];
        queue[tail++] = to;
    }
}
