using System.Numerics;

namespace Pitwick.Platform.Graphics;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Drawing primitives in canvas units: the portrait canvas is 1080 x 1920, origin at the top left,
/// y growing downward. The backend letterboxes the canvas into its window.
/// </summary>
public interface IRenderer
{
    const float CanvasWidth = 1080f;
    const float CanvasHeight = 1920f;

    /// <summary>Draws a sprite into <paramref name="dest"/> (x, y, width, height; top-left corner),
    /// rotated by <paramref name="rotationDegrees"/> clockwise about the rectangle's centre, tinted.
    /// <paramref name="source"/> is the part of the picture to draw, in 0..1 of its width and height
    /// (used for fill amounts).</summary>
    void DrawSprite(Sprite sprite, RectF dest, RectF source, float rotationDegrees, Color tint);

    void FillRect(RectF rect, Color color, float cornerRadius = 0f);

    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f);

    void FillCircle(Vector2 centre, float radius, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>Width and height of one line of text at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Screen pixels per canvas unit in the frame being drawn (1 where the canvas is the picture).</summary>
    float PixelsPerCanvasUnit => 1f;

    /// <summary>Restricts drawing to a rectangle until <see cref="PopClip"/> (scroll views, masks).</summary>
    void PushClip(RectF rect);

    void PopClip();
}

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Unit = new(0, 0, 1, 1);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
