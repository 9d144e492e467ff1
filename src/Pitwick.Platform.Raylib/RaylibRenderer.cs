using System.Numerics;
using System.Text;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Pitwick.Platform.Graphics.Color;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Takes a frame's drawing in canvas units as a list of raylib calls, then draws the list (or only
/// the parts of it that changed since the last frame) into the window through the letterbox, or
/// into a canvas-sized texture for a screenshot. Sprite textures are uploaded on first use and kept
/// by sprite id.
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
    DrawList? _list;
    /// <summary>Target pixels per canvas unit in this frame.</summary>
    float _scale = 1f;
    Color _clearColor;
    bool _clearPending;

    public RaylibRenderer(ILog log, RaylibFont font)
    {
        _log = log;
        _font = font;
    }

    public int TextureCount => _textures.Count;

    /// <summary>
    /// Starts taking a frame into <paramref name="list"/>, to be drawn at <paramref name="scale"/>
    /// target pixels per canvas unit. The clear is held back until the first thing is drawn: when
    /// that is an opaque rectangle over the whole canvas, the clear takes its colour and the
    /// rectangle is not drawn.
    /// </summary>
    internal void BeginFrame(DrawList list, float scale, Color clearColor)
    {
        list.Clear();
        _list = list;
        _scale = scale;
        _clearColor = clearColor;
        _clearPending = true;
        _clips.Clear();
    }

    internal void EndFrame()
    {
        ClearIfPending();
        if (_clips.Count > 0) WarnOnce("clip", $"{_clips.Count} clip(s) were still pushed at the end of a frame");
        _clips.Clear();
        _list = null;
    }

    RectF CurrentClip => _clips.Count > 0 ? _clips[^1] : CanvasRect;

    void Add(ref DrawCommand command, RectF bounds)
    {
        if (_list is null)
        {
            WarnOnce("outside", "drawing outside a frame was ignored");
            return;
        }
        var clip = CurrentClip;
        command.Clip = clip;
        command.Bounds = Intersect(bounds, clip);
        if (command.Bounds.Width <= 0f || command.Bounds.Height <= 0f) return;
        _list.Add(command);
    }

    /// <summary>Clears now if the frame has not been cleared yet: before anything is drawn or clipped.</summary>
    void ClearIfPending()
    {
        if (!_clearPending || _list is null) return;
        _clearPending = false;
        var clear = new DrawCommand { Kind = DrawKind.Clear, Color = _clearColor.ToRl() };
        Add(ref clear, CanvasRect);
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
        var command = new DrawCommand
        {
            Kind = DrawKind.Texture,
            Texture = texture,
            Source = src,
            Target = new Rectangle(centre.X, centre.Y, dw, dh),
            Origin = new Vector2(dw / 2f, dh / 2f),
            Rotation = rotationDegrees,
            Color = tint.ToRl(),
        };

        var (l, t, r, b) = sprite.Border;
        if (l != 0 || t != 0 || r != 0 || b != 0)
        {
            command.Kind = DrawKind.NinePatch;
            command.Source = new Rectangle(MathF.Min(src.X, src.X + src.Width), MathF.Min(src.Y, src.Y + src.Height), MathF.Abs(src.Width), MathF.Abs(src.Height));
            command.Left = Math.Max(0, l);
            command.Top = Math.Max(0, t);
            command.Right = Math.Max(0, r);
            command.Bottom = Math.Max(0, b);
        }
        // Turned about its centre, the picture stays inside the circle through its corners.
        float half = rotationDegrees == 0f ? 0f : MathF.Sqrt(dw * dw + dh * dh) / 2f;
        var bounds = rotationDegrees == 0f ? new RectF(centre.X - dw / 2f, centre.Y - dh / 2f, dw, dh)
            : new RectF(centre.X - half, centre.Y - half, 2f * half, 2f * half);
        Add(ref command, bounds);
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
            _clearColor = color;
            ClearIfPending();
            return;
        }
        if (OutsideClip(r)) return;
        ClearIfPending();
        var command = new DrawCommand { Kind = roundness > 0f ? DrawKind.RoundedRect : DrawKind.Rect, Target = r.ToRl(), Size = roundness, Color = color.ToRl() };
        Add(ref command, r);
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (color.A == 0 || !rect.IsFinite() || !(thickness > 0f) || !float.IsFinite(thickness)) return;
        var r = rect.Normalized();
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (OutsideClip(r)) return;
        ClearIfPending();
        // The line lies inside the rectangle, whatever the corners.
        float t = MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2f);
        var command = new DrawCommand { Kind = DrawKind.Lines, Target = r.ToRl(), Width = t, Color = color.ToRl() };
        if (cornerRadius > 0f && float.IsFinite(cornerRadius))
        {
            var inner = new RectF(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
            if (inner.Width <= 0f || inner.Height <= 0f)
            {
                FillRect(r, color, cornerRadius);
                return;
            }
            // raylib grows rounded outlines outward from the rectangle it is given.
            float roundness = Roundness(inner, cornerRadius - t);
            if (roundness > 0f)
            {
                command.Kind = DrawKind.RoundedLines;
                command.Target = inner.ToRl();
                command.Size = roundness;
            }
        }
        Add(ref command, r);
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (color.A == 0 || !(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return;
        var bounds = new RectF(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
        if (OutsideClip(bounds)) return;
        ClearIfPending();
        var command = new DrawCommand { Kind = DrawKind.Circle, Origin = centre, Size = radius, Color = color.ToRl() };
        Add(ref command, bounds);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || !(fontSize > 0f) || !float.IsFinite(fontSize)) return;
        if (!float.IsFinite(topLeft.X) || !float.IsFinite(topLeft.Y)) return;
        var bounds = TextBounds(text, topLeft, fontSize);
        if (OutsideClip(bounds)) return;
        ClearIfPending();
        if (Minified(fontSize / RaylibFont.BaseSize)) _font.EnsureMipmaps();
        var command = new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = text,
            Origin = topLeft,
            Size = fontSize,
            Width = Spacing(fontSize),
            Color = color.ToRl(),
            FontVersion = _font.Version,
        };
        Add(ref command, bounds);
    }

    /// <summary>
    /// A box the text surely fits: no glyph is wider than the size itself nor lower than a line and
    /// a half, a glyph may lean a little left of its pen, and each line break starts a line.
    /// </summary>
    static RectF TextBounds(string text, Vector2 topLeft, float fontSize)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            if (++run > longest) longest = run;
        }
        float lean = fontSize * 0.25f;
        return new RectF(topLeft.X - lean, topLeft.Y - lean, longest * fontSize + 2f * lean, lines * fontSize * 1.5f + 2f * lean);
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
        _clips.Add(Intersect(r, CurrentClip));
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            WarnOnce("pop", "PopClip without a matching PushClip was ignored");
            return;
        }
        _clips.RemoveAt(_clips.Count - 1);
    }

    /// <summary>
    /// Draws the calls of <paramref name="list"/> that touch <paramref name="region"/>, each inside its
    /// own clip and the region's rectangle, into whatever is being drawn into now (its pixels already
    /// worked out by <see cref="DrawList.MapToPixels"/>). The scissor changes only between calls whose
    /// clips differ, as each change ends raylib's batch.
    /// </summary>
    internal void Draw(DrawList list, DamageRegion region)
    {
        for (int d = 0; d < region.Count; d++)
        {
            var area = region[d];
            var scissor = new PixelRect(0, 0, -1, -1);
            for (int i = 0; i < list.Count; i++)
            {
                ref var c = ref list[i];
                if (!c.PixelBounds.Overlaps(area)) continue;
                var s = c.PixelClip.Intersect(area);
                if (s.IsEmpty) continue;
                if (s != scissor)
                {
                    scissor = s;
                    BeginScissorMode(s.X0, s.Y0, s.Width, s.Height);
                }
                Execute(in c);
            }
        }
        EndScissorMode();
    }

    void Execute(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Clear:
                ClearBackground(c.Color);
                break;
            case DrawKind.Texture:
                DrawTexturePro(c.Texture, c.Source, c.Target, c.Origin, c.Rotation, c.Color);
                break;
            case DrawKind.NinePatch:
                var patch = new NPatchInfo { Source = c.Source, Left = c.Left, Top = c.Top, Right = c.Right, Bottom = c.Bottom, Layout = NPatchLayout.NinePatch };
                DrawTextureNPatch(c.Texture, patch, c.Target, c.Origin, c.Rotation, c.Color);
                break;
            case DrawKind.Rect:
                DrawRectangleRec(c.Target, c.Color);
                break;
            case DrawKind.RoundedRect:
                DrawRectangleRounded(c.Target, c.Size, 0, c.Color);
                break;
            case DrawKind.Lines:
                DrawRectangleLinesEx(c.Target, c.Width, c.Color);
                break;
            case DrawKind.RoundedLines:
                DrawRectangleRoundedLinesEx(c.Target, c.Size, 0, c.Width, c.Color);
                break;
            case DrawKind.Circle:
                // Segment count 0: raylib picks enough segments for the radius.
                DrawCircleSector(c.Origin, c.Size, 0f, 360f, 0, c.Color);
                break;
            case DrawKind.Text:
                fixed (byte* p = Utf8(c.Text!))
                    DrawTextEx(_font.Font, (sbyte*)p, c.Origin, c.Size, c.Width, c.Color);
                break;
        }
    }

    /// <summary>
    /// Wholly outside what the current clip (or the canvas) lets through: a scrolled-away row or a
    /// closed panel parked off screen. Left out, it costs the rasteriser nothing at all.
    /// </summary>
    bool OutsideClip(RectF r)
    {
        var c = CurrentClip;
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
        // The pixels live in native memory only until the upload has copied them.
        int bytes = width * height * 4;
        var p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        Texture2D texture;
        try
        {
            var pixels = new Span<byte>(p, bytes);
            sprite.CopyPixelsTo(pixels);
            AlphaBleed.Apply(pixels, width, height);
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
