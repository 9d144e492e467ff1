using System.Numerics;
using System.Runtime.ExceptionServices;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Pitwick.Platform.Graphics.Color;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// One frame of the scene into the window through the letterbox, or into a canvas-sized picture.
/// A window frame is taken as a list of calls first; only the parts of the window where the list
/// differs from the last frame's are drawn again, into a kept copy of the window that is then
/// copied into it. A still board with two miners at work costs their pixels, not the window's.
/// </summary>
sealed class FramePainter : IDisposable
{
    readonly ILog _log;
    readonly RaylibRenderer _renderer;
    readonly RetainedTarget _kept;
    readonly DamageRegion _damage = new();
    readonly DrawList _canvas = new();
    DrawList _before = new(), _now = new();
    Letterbox _keptLetterbox;

    public FramePainter(ILog log, RaylibRenderer renderer)
    {
        _log = log;
        _renderer = renderer;
        _kept = new RetainedTarget(log);
    }

    /// <summary>Window pixels drawn again in the last frame (the copy into the window not counted).</summary>
    public long LastDamage { get; private set; }

    /// <summary>
    /// Draws a frame into the window at its own pixel size through the letterbox. The clear paints
    /// the canvas; only the bars are drawn besides. An exception from <paramref name="draw"/> still
    /// shows what was drawn before it and is thrown once the frame is done; the next frame is drawn whole.
    /// </summary>
    public void ToWindow(Letterbox lb, Color clearColor, Action<IRenderer> draw, Action? beforeSwap)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        var failure = Take(_now, lb.Scale, clearColor, draw);
        _now.MapToPixels(lb.Scale, lb.OffsetX, lb.OffsetY);

        BeginDrawing();
        try
        {
            _damage.Reset(w, h);
            if (_kept.Ensure(w, h))
            {
                if (_kept.Stale || lb != _keptLetterbox) _damage.AddWhole();
                else FrameDiff.Damage(_before, _now, _damage);
                if (!_damage.IsEmpty)
                {
                    BeginTextureMode(_kept.Texture);
                    Paint(lb, _now);
                    EndTextureMode();
                }
                _kept.CopyToWindow();
                _keptLetterbox = lb;
                if (failure is null) _kept.MarkFresh();
                else _kept.MarkStale();
            }
            else
            {
                _damage.AddWhole();
                Paint(lb, _now);
            }
            LastDamage = _damage.Area;
            (_before, _now) = (_now, _before);
            beforeSwap?.Invoke();
        }
        finally
        {
            EndDrawing();
        }
        failure?.Throw();
    }

    /// <summary>The damaged parts of the frame, the bars first when it is drawn whole.</summary>
    void Paint(Letterbox lb, DrawList list)
    {
        if (_damage.IsWhole) DrawBars(lb);
        OpaqueBlend();
        BeginMode2D(new Camera2D { Offset = new Vector2(lb.OffsetX, lb.OffsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = lb.Scale });
        _renderer.Draw(list, _damage);
        EndMode2D();
        EndBlendMode();
    }

    /// <summary>Takes the frame's calls into <paramref name="list"/>; what <paramref name="draw"/> threw, if anything.</summary>
    ExceptionDispatchInfo? Take(DrawList list, float scale, Color clearColor, Action<IRenderer> draw)
    {
        _renderer.BeginFrame(list, scale, clearColor);
        try
        {
            draw?.Invoke(_renderer);
            return null;
        }
        catch (Exception e)
        {
            return ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _renderer.EndFrame();
        }
    }

    /// <summary>
    /// Plain alpha blending would also blend the alpha channel and leave the picture partly
    /// transparent wherever something translucent was drawn; keep its alpha "over".
    /// </summary>
    static void OpaqueBlend()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The black bars on the two free sides of the canvas (none when the window has its shape).</summary>
    static void DrawBars(Letterbox lb)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        var d = lb.Destination;
        int left = (int)MathF.Ceiling(d.X), top = (int)MathF.Ceiling(d.Y);
        int right = (int)MathF.Floor(d.Right), bottom = (int)MathF.Floor(d.Bottom);
        var black = Raylib_cs.Color.Black;
        if (left > 0) DrawRectangle(0, 0, left, h, black);
        if (right < w) DrawRectangle(right, 0, w - right, h, black);
        if (top > 0) DrawRectangle(0, 0, w, top, black);
        if (bottom < h) DrawRectangle(0, bottom, w, h - bottom, black);
    }

    /// <summary>
    /// Draws the last frame once more into a canvas-sized texture (made for the picture, then freed),
    /// as the canvas is at 1080 x 1920 whatever the window's size.
    /// </summary>
    public bool ToCanvas(Color clearColor, Action<IRenderer> draw, out Image image)
    {
        image = default;
        var canvas = LoadRenderTexture((int)IRenderer.CanvasWidth, (int)IRenderer.CanvasHeight);
        if (!IsRenderTextureValid(canvas) || canvas.Texture.Id == 0)
        {
            _log.Warning("screenshot: no canvas texture (framebuffers unsupported on this machine)");
            return false;
        }
        try
        {
            var failure = Take(_canvas, 1f, clearColor, draw);
            _canvas.MapToPixels(1f, 0f, 0f);
            _damage.Reset((int)IRenderer.CanvasWidth, (int)IRenderer.CanvasHeight);
            _damage.AddWhole();
            BeginTextureMode(canvas);
            OpaqueBlend();
            _renderer.Draw(_canvas, _damage);
            EndBlendMode();
            EndTextureMode();
            _canvas.Clear();
            failure?.Throw();
            image = LoadImageFromTexture(canvas.Texture);
            if (!IsImageValid(image)) return false;
            // Render textures are stored bottom-up.
            ImageFlipVertical(ref image);
            return true;
        }
        finally
        {
            UnloadRenderTexture(canvas);
        }
    }

    public void Dispose() => _kept.Dispose();
}
