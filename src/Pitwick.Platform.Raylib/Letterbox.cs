using System.Numerics;
using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Where the portrait canvas sits inside the window: uniformly scaled to fit, centred,
/// with bars on the two free sides. Offsets are whole pixels so the picture does not shimmer.
/// </summary>
readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / IRenderer.CanvasWidth, windowHeight / IRenderer.CanvasHeight);
        if (!(scale > 0f) || !float.IsFinite(scale)) return new Letterbox(1f, 0f, 0f);
        float ox = MathF.Floor((windowWidth - IRenderer.CanvasWidth * scale) / 2f);
        float oy = MathF.Floor((windowHeight - IRenderer.CanvasHeight * scale) / 2f);
        return new Letterbox(scale, ox, oy);
    }

    /// <summary>The canvas rectangle in window pixels.</summary>
    public RectF Destination => new(OffsetX, OffsetY, IRenderer.CanvasWidth * Scale, IRenderer.CanvasHeight * Scale);

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);
}
