namespace Pitwick.Platform.Raylib;

/// <summary>
/// Gives every fully transparent pixel the colour of its nearest visible neighbour (alpha stays 0).
/// Bilinear filtering and mipmaps mix the colour of transparent pixels into the edges of a picture;
/// with black there, every sprite would get a dark fringe.
/// </summary>
internal static class AlphaBleed
{
    /// <summary>Returns a bled copy of straight RGBA pixels; the input is left alone.</summary>
    public static byte[] Apply(byte[] rgba, int width, int height)
    {
        var result = (byte[])rgba.Clone();
        int count = width * height;
        if (count <= 0 || rgba.Length < count * 4) return result;

        var queue = new int[count];
        var filled = new bool[count];
        int head = 0, tail = 0;
        for (int i = 0; i < count; i++)
        {
            if (result[i * 4 + 3] != 0)
            {
                filled[i] = true;
                queue[tail++] = i;
            }
        }
        if (tail == 0 || tail == count) return result;

        // Breadth-first from the visible pixels: each transparent pixel copies the pixel that reached it first.
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % width, y = i / width;
            if (x > 0) Spread(i, i - 1);
            if (x < width - 1) Spread(i, i + 1);
            if (y > 0) Spread(i, i - width);
            if (y < height - 1) Spread(i, i + width);
        }
        return result;

        void Spread(int from, int to)
        {
            if (filled[to]) return;
            filled[to] = true;
            result[to * 4] = result[from * 4];
            result[to * 4 + 1] = result[from * 4 + 1];
            result[to * 4 + 2] = result[from * 4 + 2];
            queue[tail++] = to;
        }
    }
}
