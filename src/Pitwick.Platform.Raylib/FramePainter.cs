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
/// differs from the last frame's are drawn again. A still board with two miners at work costs
/// their pixels, not the window's. Where the display can show parts of the back buffer without a
/// swap, the back buffer keeps the frame and only the changed parts are shown; elsewhere a texture
/// the size of the window keeps it and is copied into the window each frame.
/// </summary>
sealed class FramePainter : IDisposable
{
    /// <summary>Frames between two showings of the whole back buffer, in case the display lost some of the window unnoticed.</summary>
    public const int WholeShowEvery = 400;
    /// <summary>Frames swapped whole after the window changed its size (or first showed).</summary>
    const int SwapsAfterResize = 2;

    readonly ILog _log;
    readonly RaylibRenderer _renderer;
    readonly RetainedTarget _kept;
    readonly SubBufferPresenter? _parts;
    readonly DamageRegion _damage = new();
    readonly DrawList _canvas = new();
    DrawList _before = new(), _now = new();
    Letterbox _keptLetterbox;
    int _keptWidth, _keptHeight, _sinceWholeShown, _swapsLeft;
    bool _backStale = true;

    /// <param name="showParts">Show only the changed parts of the back buffer where the display can (the caller notices when the window's pixels are lost: <see cref="ToWindow"/>'s showWhole).</param>
    public FramePainter(ILog log, RaylibRenderer renderer, bool showParts)
    {
        _log = log;
        _renderer = renderer;
        _kept = new RetainedTarget(log);
        if (showParts) _parts = SubBufferPresenter.TryCreate(log);
        if (_parts is not null) log.Info("window: frames draw and show only what changed");
    }

    /// <summary>Only the changed parts of the back buffer are shown: the back buffer holds the frame, the display what was shown of it.</summary>
    public bool ShowsParts => _parts is not null;

    /// <summary>Window pixels drawn again in the last frame (a copy into the window not counted).</summary>
    public long LastDamage { get; private set; }

    /// <summary>
    /// Draws a frame into the window at its own pixel size through the letterbox. The clear paints
    /// the canvas; only the bars are drawn besides. An exception from <paramref name="draw"/> still
    /// shows what was drawn before it and is thrown once the frame is done; the next frame is drawn whole.
    /// </summary>
    /// <param name="beforeSwap">Runs once the frame is in the window (and in the buffer that is read, which is not what the display shows where only parts are shown: see <see cref="ShowsParts"/>).</param>
    /// <param name="showWhole">The display lost the window's pixels (it was uncovered or mapped again): show all of it.</param>
    public void ToWindow(Letterbox lb, Color clearColor, Action<IRenderer> draw, Action? beforeSwap, bool showWhole = false)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        var failure = Take(_now, lb.Scale, clearColor, draw);
        _now.MapToPixels(lb.Scale, lb.OffsetX, lb.OffsetY);
        _damage.Reset(w, h);
        if (_parts is not null) InBackBuffer(lb, w, h, failure is not null, beforeSwap, showWhole);
        else InKeptTexture(lb, w, h, failure is not null, beforeSwap);
        LastDamage = _damage.Area;
        (_before, _now) = (_now, _before);
        failure?.Throw();
    }

    void InBackBuffer(Letterbox lb, int w, int h, bool failed, Action? beforeSwap, bool showWhole)
    {
        // The driver gives the window's buffers their new size only at a swap: the frames of a new
        // size are swapped whole, until the buffers have surely followed.
        if (w != _keptWidth || h != _keptHeight) _swapsLeft = SwapsAfterResize;
        if (_swapsLeft > 0)
        {
            _swapsLeft--;
            InSwappedFrame(lb, w, h, beforeSwap);
            return;
        }
        BeginDrawing();
        try
        {
            if (_backStale || lb != _keptLetterbox) _damage.AddWhole();
            else FrameDiff.Damage(_before, _now, _damage);
            if (!_damage.IsEmpty) Paint(lb, _now);
            Rlgl.DrawRenderBatchActive();
            if (showWhole || _damage.IsWhole || ++_sinceWholeShown >= WholeShowEvery)
            {
                _parts!.Show(_damage.Whole, h);
                _sinceWholeShown = 0;
            }
            else
            {
                // One showing of the rectangle around all the damage: each showing waits for the
                // drawing and the display, which costs the frame more than the pixels in between.
                var around = default(PixelRect);
                for (int i = 0; i < _damage.Count; i++) around = around.Union(_damage[i]);
                _parts!.Show(around, h);
            }
            beforeSwap?.Invoke();
            (_keptLetterbox, _keptWidth, _keptHeight, _backStale) = (lb, w, h, failed);
        }
        finally
        {
            // What the end of a raylib frame does besides the swap, which would leave the back buffer undefined.
            PollInputEvents();
        }
    }

    /// <summary>A whole frame shown by a swap, after which the back buffer holds nothing known.</summary>
    void InSwappedFrame(Letterbox lb, int w, int h, Action? beforeSwap)
    {
        BeginDrawing();
        try
        {
            _damage.AddWhole();
            Paint(lb, _now);
            Rlgl.DrawRenderBatchActive();
            beforeSwap?.Invoke();
            (_keptLetterbox, _keptWidth, _keptHeight, _backStale) = (lb, w, h, true);
        }
        finally
        {
            EndDrawing();
        }
    }

    void InKeptTexture(Letterbox lb, int w, int h, bool failed, Action? beforeSwap)
    {
        BeginDrawing();
        try
        {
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
                if (failed) _kept.MarkStale();
                else _kept.MarkFresh();
            }
            else
            {
                _damage.AddWhole();
                Paint(lb, _now);
            }
            beforeSwap?.Invoke();
        }
        finally
        {
            EndDrawing();
        }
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
