using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// The one face all text uses: a system TrueType font rasterised once at a large size, so text
/// stays sharp up to about 100 canvas units; raylib's built-in font only when nothing else loads.
/// </summary>
sealed unsafe class RaylibFont : IDisposable
{
    /// <summary>Glyph height in the atlas, in pixels.</summary>
    public const int BaseSize = 64;

    public Font Font { get; private set; }
    /// <summary>The file the face came from; null when the built-in font is used.</summary>
    public string? Path { get; private set; }
    public bool IsTrueType => Path is not null;
    /// <summary>Counts the changes to the font's texture: text drawn before one looks different after it.</summary>
    public int Version { get; private set; }
    bool _mipmapsTried;

    RaylibFont(Font font, string? path)
    {
        Font = font;
        Path = path;
    }

    public static RaylibFont Load(ILog log, string? preferred)
    {
        var codepoints = FontCodepoints.Build();
        var candidates = FontLocator.Candidates(preferred, log);
        uint defaultTexture = GetFontDefault().Texture.Id;
        RaylibFont? latinOnly = null;

        foreach (var path in candidates)
        {
            if (!FontFileCheck.Looks(path, out var reason))
            {
                log.Warning($"font '{path}' skipped: {reason}");
                continue;
            }
            Font font;
            try
            {
                if (FontAtlas.Load(path, BaseSize, codepoints) is not { } made)
                {
                    log.Warning($"font '{path}' did not load");
                    continue;
                }
                font = made;
            }
            catch (Exception e)
            {
                log.Warning($"font '{path}' could not be read: {e.Message}");
                continue;
            }
            if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Texture.Id == defaultTexture || !IsFontValid(font))
            {
                log.Warning($"font '{path}' did not load");
                UnloadFont(font);
                continue;
            }

            Prepare(ref font);
            var loaded = new RaylibFont(font, path);
            if (loaded.Covers('Ж') && loaded.Covers('ё'))
            {
                latinOnly?.Dispose();
                log.Info($"font: {path} ({font.GlyphCount} glyphs at {BaseSize} px, a {font.Texture.Width}x{font.Texture.Height} atlas of grey and alpha)");
                return loaded;
            }
            log.Warning($"font '{path}' has no Cyrillic letters; looking further");
            if (latinOnly is null) latinOnly = loaded;
            else loaded.Dispose();
        }

        if (latinOnly is not null)
        {
            log.Warning($"font: {latinOnly.Path} lacks Cyrillic; Russian text will show placeholders");
            return latinOnly;
        }

        log.Warning(candidates.Count == 0
            ? "no TrueType font found on this machine: using raylib's built-in font (Latin only, blocky when large)"
            : "no TrueType font could be loaded: using raylib's built-in font (Latin only, blocky when large)");
        return new RaylibFont(GetFontDefault(), null);
    }

    /// <summary>The atlas holds a real glyph for <paramref name="codepoint"/> (not the '?' stand-in).</summary>
    public bool Covers(int codepoint)
    {
        var font = Font;
        if (font.Glyphs == null || font.GlyphCount <= 0) return false;
        int index = GetGlyphIndex(font, codepoint);
        return index >= 0 && index < font.GlyphCount && font.Glyphs[index].Value == codepoint
            && (font.Recs[index].Width > 0 || codepoint == ' ');
    }

    static void Prepare(ref Font font)
    {
        // Mipmaps only once text is drawn small enough to need them (see EnsureMipmaps).
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        SetTextureWrap(font.Texture, TextureWrap.Clamp);
    }

    /// <summary>Mipmaps keep small text from shimmering when a 64 px glyph is drawn at 20 pixels.</summary>
    public void EnsureMipmaps()
    {
        if (_mipmapsTried || !IsTrueType) return;
        _mipmapsTried = true;
        var font = Font;
        var texture = font.Texture;
        GenTextureMipmaps(ref texture);
        if (texture.Mipmaps > 1) SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        Font = font;
        Version++;
    }

    public void Dispose()
    {
        if (Path is not null && Font.Texture.Id != 0) UnloadFont(Font);
        Font = default;
        Path = null;
    }
}
