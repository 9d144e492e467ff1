using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Builds a TrueType face's atlas from raylib's rasterised glyphs, smaller than raylib's own: the
/// glyphs are packed in rows by height into a texture only as tall as they need (raylib's is the
/// next power of two, a third of it empty), one byte a texel where the GL lets the texture read its
/// single channel as the alpha of white (raylib stores grey and alpha, the grey always white), and
/// the glyph pictures are let go once they are in the texture (raylib keeps a copy of each). About
/// 1.5 MiB with mipmaps instead of 5.3, and 2 MiB less in the heap.
/// </summary>
static unsafe class FontAtlas
{
    /// <summary>Empty texels around each glyph, as raylib's: its text drawing samples that border too.</summary>
    public const int Padding = 4;
    /// <summary>The width raylib picks for this many glyphs at 64 px, so every GL the game ran on takes it.</summary>
    public const int Width = 2048;

    const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;
    const int GlOne = 1, GlRed = 0x1903;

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
    public static Font? Load(string path, int size, int[] codepoints, out string format)
    {
        format = "";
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
        bool oneChannel = TrySwizzleCalls(out var bindTexture, out var textureParameter);
        int texel = oneChannel ? 1 : 2;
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
                    if (texel == 1) new ReadOnlySpan<byte>(from, w).CopyTo(new Span<byte>(to, w));
                    else for (int col = 0; col < w; col++) to[2 * col + 1] = from[col];
                }
            }
            for (int i = 0; i < count; i++)
            {
                // Text is drawn from the atlas alone; the pictures would only be a second copy.
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            if (texel == 2)
            {
                // Grey always white; the second channel is the glyph's coverage.
                for (nuint i = 0; i < bytes; i += 2) pixels[i] = 255;
            }
            id = Rlgl.LoadTexture(pixels, Width, height, texel == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha, 1);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }

        if (id != 0 && oneChannel)
        {
            // Read the one channel as white with that coverage, as the two-channel atlas reads.
            bindTexture(GlTexture2D, id);
            textureParameter(GlTexture2D, GlSwizzleR, GlOne);
            textureParameter(GlTexture2D, GlSwizzleG, GlOne);
            textureParameter(GlTexture2D, GlSwizzleB, GlOne);
            textureParameter(GlTexture2D, GlSwizzleA, GlRed);
            bindTexture(GlTexture2D, 0);
        }
        format = texel == 1 ? "one byte a texel" : "grey and alpha";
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
                Format = texel == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
            },
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// The GL's texture bind and parameter calls, as raylib loaded them; false where raylib does not
    /// export them or the GL has no texture swizzle (then the atlas keeps two channels).
    /// </summary>
    static bool TrySwizzleCalls(out delegate* unmanaged<int, uint, void> bind, out delegate* unmanaged<int, int, int, void> parameter)
    {
        bind = null;
        parameter = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(FontAtlas).Assembly, null, out var raylib)) return false;
        if (!NativeLibrary.TryGetExport(raylib, "glad_glBindTexture", out var bindSlot)
            || !NativeLibrary.TryGetExport(raylib, "glad_glTexParameteri", out var parameterSlot)
            || !NativeLibrary.TryGetExport(raylib, "GLAD_GL_ARB_texture_swizzle", out var swizzle)
            || !NativeLibrary.TryGetExport(raylib, "GLAD_GL_VERSION_3_3", out var version))
        {
            return false;
        }
        // Swizzle is core from GL 3.3; before that only with the extension.
        if (*(int*)version == 0 && *(int*)swizzle == 0) return false;
        bind = *(delegate* unmanaged<int, uint, void>*)bindSlot;
        parameter = *(delegate* unmanaged<int, int, int, void>*)parameterSlot;
        return bind != null && parameter != null;
    }
}
