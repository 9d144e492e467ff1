using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Builds a TrueType face's atlas from raylib's rasterised glyphs, smaller than raylib's own: the
/// glyphs are packed in rows by height into a texture only as tall as they need (raylib's is the
/// next power of two, a third of it empty), and the glyph pictures are let go once they are in the
/// texture (raylib keeps a copy of each). Grey and alpha as raylib's, the grey always white: a single
/// channel read as white through the GL's swizzle would be half the size, but the software
/// rasteriser then samples every glyph on a slow path and the frame costs a third more.
/// </summary>
static unsafe class FontAtlas
{
    /// <summary>Empty texels around each glyph, as raylib's: its text drawing samples that border too.</summary>
    public const int Padding = 4;
    /// <summary>The width raylib picks for this many glyphs at 64 px, so every GL the game ran on takes it.</summary>
    public const int Width = 2048;

    /// <summary>
    /// Places boxes of the given sizes, each with <paramref name="padding"/> free around it, in rows
    /// <paramref name="width"/> wide, the tallest first; returns their top-left corners (in the
    /// given order) and the height used. A box wider than a row gets a row of its own, cut at the edge.
    /// </summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int width, int padding, out int height)
    {
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var keys = sizes.ToArray();
        // Tallest first, so each row is about as tall as what it holds; the index keeps the order stable.
        Array.Sort(order, (a, b) => keys[b].Height != keys[a].Height ? keys[b].Height.CompareTo(keys[a].Height) : a.CompareTo(b));

        var places = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int cellWidth = keys[i].Width + 2 * padding, cellHeight = keys[i].Height + 2 * padding;
            if (x > 0 && x + cellWidth > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            places[i] = (x + padding, y + padding);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, cellHeight);
        }
        height = y + rowHeight;
        return places;
    }

    /// <summary>The face at <paramref name="path"/> with <paramref name="codepoints"/> at <paramref name="size"/> px; null when raylib cannot read it.</summary>
    public static Font? Load(string path, int size, int[] codepoints)
    {
        byte[] file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        int count = codepoints.Length;
        var sizes = new (int, int)[count];
        for (int i = 0; i < count; i++) sizes[i] = (Math.Min(glyphs[i].Image.Width, Width - 2 * Padding), glyphs[i].Image.Height);
        var places = Pack(sizes, Width, Padding, out int height);
        height = Math.Max(height, 1);

        // Raylib frees the rectangles with the font, so they come from its allocator.
        var recs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        const int texel = 2;
        nuint bytes = (nuint)Width * (nuint)height * (nuint)texel;
        var pixels = (byte*)NativeMemory.AllocZeroed(bytes);
        uint id;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                var (w, h) = sizes[i];
                var (px, py) = places[i];
                recs[i] = new Rectangle(px, py, w, h);
                if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
                var source = (byte*)image.Data;
                for (int row = 0; row < h; row++)
                {
                    byte* from = source + row * image.Width;
                    byte* to = pixels + ((nint)(py + row) * Width + px) * texel;
                    for (int col = 0; col < w; col++) to[2 * col + 1] = from[col];
                }
            }
            for (int i = 0; i < count; i++)
            {
                // Text is drawn from the atlas alone; the pictures would only be a second copy.
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            // Grey always white; the second channel is the glyph's coverage.
            for (nuint i = 0; i < bytes; i += 2) pixels[i] = 255;
            id = Rlgl.LoadTexture(pixels, Width, height, PixelFormat.UncompressedGrayAlpha, 1);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }

        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = new Texture2D
            {
                Id = id,
                Width = Width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            },
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
