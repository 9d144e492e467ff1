using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Pitwick.Platform.Graphics.Color;

namespace Pitwick.Platform.Raylib;

/// <summary>One frame of the scene into the window through the letterbox, or into a canvas-sized picture.</summary>
sealed class FramePainter
{
    readonly ILog _log;
    readonly RaylibRenderer _renderer;
    readonly Action<Color> _clear = static c => ClearBackground(c.ToRl());

    public FramePainter(ILog log, RaylibRenderer renderer)
    {
        _log = log;
        _renderer = renderer;
    }

    /// <summary>
    /// Draws straight into the window at its own pixel size through the letterbox: no canvas-sized
    /// texture to fill and scale down each frame. The clear paints the canvas; only the bars are drawn.
    /// </summary>
    public void ToWindow(Letterbox lb, Color clearColor, Action<IRenderer> draw, Action? beforeSwap)
    {
        BeginDrawing();
        // The bars go first; the renderer then clears the canvas's part of the window only (its clip).
        DrawBars(lb);
        BeginMode2D(new Camera2D { Offset = new Vector2(lb.OffsetX, lb.OffsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = lb.Scale });
        _renderer.BeginFrame(direct: lb, clearColor, _clear);
        try
        {
            draw?.Invoke(_renderer);
        }
        finally
        {
            _renderer.EndFrame();
            EndMode2D();
            beforeSwap?.Invoke();
            EndDrawing();
        }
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
            BeginTextureMode(canvas);
            // Plain alpha blending would also blend the alpha channel and leave the canvas partly
            // transparent wherever something translucent was drawn; keep its alpha "over".
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            BeginBlendMode(BlendMode.CustomSeparate);
            _renderer.BeginFrame(direct: null, clearColor, _clear);
            try
            {
                draw?.Invoke(_renderer);
            }
            finally
            {
                _renderer.EndFrame();
                EndBlendMode();
                EndTextureMode();
            }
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
}
