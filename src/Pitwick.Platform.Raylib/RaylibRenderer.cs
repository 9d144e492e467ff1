using System.Numerics;
using System.Text;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Pitwick.Platform.Graphics.Color;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Draws in canvas units straight into the window through the letterbox (or into a canvas-sized
/// texture for a screenshot). Sprite textures are uploaded on first use and kept by sprite id.
/// </summary>
sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    static readonly RectF CanvasRect = new(0, 0, IRenderer.CanvasWidth, IRenderer.CanvasHeight);

    readonly ILog _log;
    readonly RaylibFont _font;
    readonly Dictionary<int, Texture2D> _textures = new();
    readonly List<RectF> _clips = new();
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    byte[] _utf8 = new byte[256];
    /// <summary>Set while drawing straight into the window: clips must be moved into window pixels.</summary>
    Letterbox? _direct;
    /// <summary>Window pixels per canvas unit in this frame.</summary>
    float _scale = 1f;
    Action<Color>? _clear;
    Color _clearColor;
    bool _clearPending;

    public RaylibRenderer(ILog log, RaylibFont font)
    {
        _log = log;
        _font = font;
    }

    public int TextureCount => _textures.Count;

    /// <summary>
    /// Starts a frame whose clear is held back until the first thing is drawn: when that is an opaque
    /// rectangle over the whole canvas, the clear takes its colour and the rectangle is not drawn.
    /// </summary>
    internal void BeginFrame(Letterbox? direct, Color clearColor, Action<Color> clear)
    {
        _clearColor = clearColor;
        _clear = clear;
        _clearPending = true;
        _direct = direct;
        _scale = direct?.Scale ?? 1f;
        _clips.Clear();
        if (direct is not null) ApplyClip(CanvasRect);
    }

    /// <summary>Clears now if the frame has not been cleared yet: before anything is drawn or clipped.</summary>
    void ClearIfPending()
    {
        if (!_clearPending) return;
        _clearPending = false;
        _clear?.Invoke(_clearColor);
    }

    internal void EndFrame()
    {
        ClearIfPending();
        if (_clips.Count > 0) WarnOnce("clip", $"{_clips.Count} clip(s) were still pushed at the end of a frame");
        _clips.Clear();
        EndScissorMode();
        _direct = null;
    }

    public void DrawSprite(Sprite sprite, RectF dest, RectF source, float rotationDegrees, Color tint)
    {
        if (sprite is null || tint.A == 0 || !dest.IsFinite() || !source.IsFinite() || !float.IsFinite(rotationDegrees)) return;
        if (dest.Width == 0f || dest.Height == 0f || source.Width == 0f || source.Height == 0f) return;
        if (rotationDegrees == 0f && OutsideClip(dest.Normalized())) return;
        ClearIfPending();
        var texture = TextureOf(sprite);
        if (texture.Id == 0) return;
        if (texture.Mipmaps <= 1 && Minified(MathF.Min(MathF.Abs(dest.Width) / (MathF.Abs(source.Width) * texture.Width),
                MathF.Abs(dest.Height) / (MathF.Abs(source.Height) * texture.Height))))
        {
            texture = AddMipmaps(sprite.Id, texture);
        }

        float tw = texture.Width, th = texture.Height;
        // A negative size (of the source, or of the destination for an object scaled by -1) mirrors
        // the picture. raylib mirrors on a negative source size but reads from its x as the left edge.
        float sx = MathF.Min(source.X, source.X + source.Width), sy = MathF.Min(source.Y, source.Y + source.Height);
        var src = new Rectangle(sx * tw, sy * th, MathF.Abs(source.Width) * tw, MathF.Abs(source.Height) * th);
        float dw = dest.Width, dh = dest.Height;
        if ((dw < 0) != (source.Width < 0)) src.Width = -src.Width;
        if ((dh < 0) != (source.Height < 0)) src.Height = -src.Height;
        dw = MathF.Abs(dw);
        dh = MathF.Abs(dh);
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var target = new Rectangle(centre.X, centre.Y, dw, dh);
        var origin = new Vector2(dw / 2f, dh / 2f);

        var (l, t, r, b) = sprite.Border;
        if (l != 0 || t != 0 || r != 0 || b != 0)
        {
            var patch = new NPatchInfo
            {
                Source = new Rectangle(MathF.Min(src.X, src.X + src.Width), MathF.Min(src.Y, src.Y + src.Height), MathF.Abs(src.Width), MathF.Abs(src.Height)),
                Left = Math.Max(0, l),
                Top = Math.Max(0, t),
                Right = Math.Max(0, r),
                Bottom = Math.Max(0, b),
                Layout = NPatchLayout.NinePatch,
            };
            DrawTextureNPatch(texture, patch, target, origin, rotationDegrees, tint.ToRl());
        }
        else
        {
            DrawTexturePro(texture, src, target, origin, rotationDegrees, tint.ToRl());
        }
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0f)
    {
        if (color.A == 0 || !rect.IsFinite()) return;
        var r = rect.Normalized();
        if (r.Width <= 0f || r.Height <= 0f) return;
        float roundness = Roundness(r, cornerRadius);
        if (_clearPending && color.A == 255 && roundness == 0f && _clips.Count == 0
            && r.X <= 0f && r.Y <= 0f && r.Right >= IRenderer.CanvasWidth && r.Bottom >= IRenderer.CanvasHeight)
        {
            // The clear paints the same pixels: one full-canvas fill less.
            _clearPending = false;
            _clear?.Invoke(color);
            return;
        }
        ClearIfPending();
        if (roundness > 0f) DrawRectangleRounded(r.ToRl(), roundness, 0, color.ToRl());
        else DrawRectangleRec(r.ToRl(), color.ToRl());
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (color.A == 0 || !rect.IsFinite() || !(thickness > 0f) || !float.IsFinite(thickness)) return;
        var r = rect.Normalized();
        if (r.Width <= 0f || r.Height <= 0f) return;
        ClearIfPending();
        // The line lies inside the rectangle, whatever the corners.
        float t = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2f);
        if (!(cornerRadius > 0f) || !float.IsFinite(cornerRadius))
        {
            DrawRectangleLinesEx(r.ToRl(), t, color.ToRl());
            return;
        }
        var inner = new RectF(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            FillRect(r, color, cornerRadius);
            return;
        }
        // raylib grows rounded outlines outward from the rectangle it is given.
        float roundness = Roundness(inner, cornerRadius - t);
        if (roundness > 0f) DrawRectangleRoundedLinesEx(inner.ToRl(), roundness, 0, t, color.ToRl());
        else DrawRectangleLinesEx(r.ToRl(), t, color.ToRl());
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (color.A == 0 || !(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return;
        ClearIfPending();
        // Segment count 0: raylib picks enough segments for the radius.
        DrawCircleSector(centre, radius, 0f, 360f, 0, color.ToRl());
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || !(fontSize > 0f) || !float.IsFinite(fontSize)) return;
        if (!float.IsFinite(topLeft.X) || !float.IsFinite(topLeft.Y)) return;
        // No glyph is wider than the size itself nor lower than the line: a box the text surely fits.
        if (OutsideClip(new RectF(topLeft.X, topLeft.Y, text.Length * fontSize, fontSize * 1.5f))) return;
        ClearIfPending();
        if (Minified(fontSize / RaylibFont.BaseSize)) _font.EnsureMipmaps();
        fixed (byte* p = Utf8(text))
            DrawTextEx(_font.Font, (sbyte*)p, topLeft, fontSize, Spacing(fontSize), color.ToRl());
    }

    public float PixelsPerCanvasUnit => _scale;

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (!(fontSize > 0f) || !float.IsFinite(fontSize)) return Vector2.Zero;
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, fontSize);
        fixed (byte* p = Utf8(text))
            return MeasureTextEx(_font.Font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void PushClip(RectF rect)
    {
        // A clear is clipped too: it must come before the first clip.
        ClearIfPending();
        var r = rect.IsFinite() ? rect.Normalized() : default;
        r = Intersect(r, _clips.Count > 0 ? _clips[^1] : CanvasRect);
        _clips.Add(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            WarnOnce("pop", "PopClip without a matching PushClip was ignored");
            return;
        }
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
        else if (_direct is not null) ApplyClip(CanvasRect);
        else EndScissorMode();
    }

    void ApplyClip(RectF r)
    {
        if (_direct is { } lb)
        {
            var a = lb.ToWindow(new Vector2(r.X, r.Y));
            r = new RectF(a.X, a.Y, r.Width * lb.Scale, r.Height * lb.Scale);
        }
        // Whole pixels that cover the rectangle; raylib turns top-down y into GL's bottom-up itself.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Wholly outside what the current clip (or the canvas) lets through: a scrolled-away row or a
    /// closed panel parked off screen. Left out, it costs the rasteriser nothing at all.
    /// </summary>
    bool OutsideClip(RectF r)
    {
        var c = _clips.Count > 0 ? _clips[^1] : CanvasRect;
        return r.Right <= c.X || r.X >= c.Right || r.Bottom <= c.Y || r.Y >= c.Bottom;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    static float Roundness(RectF r, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0f;
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter > 0f ? MathF.Min(1f, 2f * radius / shorter) : 0f;
    }

    /// <summary>The built-in font needs a gap between letters; a TrueType face carries its own.</summary>
    float Spacing(float fontSize) => _font.IsTrueType ? 0f : fontSize / 10f;

    /// <summary>The text as NUL-terminated UTF-8 in a reused buffer (no garbage per frame).</summary>
    byte[] Utf8(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, 0, text.Length, _utf8, 0);
        _utf8[n] = 0;
        return _utf8;
    }

    /// <summary>
    /// Drawn at under half its own pixel size: only then do mipmaps keep it from sparkling. Nearer
    /// its own size, plain bilinear sampling looks the same and costs less.
    /// </summary>
    bool Minified(float canvasUnitsPerTexel) => canvasUnitsPerTexel * _scale < 0.5f;

    Texture2D AddMipmaps(int id, Texture2D texture)
    {
        GenTextureMipmaps(ref texture);
        if (texture.Mipmaps > 1) SetTextureFilter(texture, TextureFilter.Trilinear);
        else texture.Mipmaps = 2; // not supported here: do not ask again
        _textures[id] = texture;
        return texture;
    }

    Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Id, out var texture)) return texture;
        texture = Upload(sprite);
        // A failed upload is remembered too (id 0), so it is tried and logged once.
        _textures[sprite.Id] = texture;
        return texture;
    }

    Texture2D Upload(Sprite sprite)
    {
        int width = sprite.Width, height = sprite.Height;
        // The pixels and their bled copy live in native memory only until the upload has copied them.
        int bytes = width * height * 4;
        var p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes * 2);
        Texture2D texture;
        try
        {
            var raw = new Span<byte>(p + bytes, bytes);
            sprite.CopyPixelsTo(raw);
            AlphaBleed.ApplyInto(raw, new Span<byte>(p, bytes), width, height);
            var rl = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(rl);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(p);
        }
        if (texture.Id == 0)
        {
            _log.Warning($"sprite '{sprite.Name}' ({width}x{height}) could not become a texture: it is not drawn");
            return default;
        }
        // The texture holds the picture now; the pixels come back from their source if code asks for them.
        sprite.ReleasePixels();
        // Mipmaps come at the first draw that needs them (see Minified).
        SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamp, or bilinear filtering pulls the opposite edge into the border pixels.
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) _log.Warning(message);
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture.Id != 0) UnloadTexture(texture);
        _textures.Clear();
    }
}
