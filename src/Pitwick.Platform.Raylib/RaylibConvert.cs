/*
 * Converts platform colours and rectangles to raylib's types, and checks and normalises rectangles
 * for the renderer.
 */
using Pitwick.Platform.Graphics;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Pitwick.Platform.Raylib;

static class RaylibConvert
{
    public static RlColor ToRl(this Color c) => new(c.R, c.G, c.B, c.A);

    public static RlRectangle ToRl(this RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The same rectangle with a non-negative width and height.</summary>
    public static RectF Normalized(this RectF r)
    {
        // A negative width reaches left from X: X 10, Width -4 becomes x 6, width 4.
        float x = r.Width < 0 ? r.X + r.Width : r.X;
        float y = r.Height < 0 ? r.Y + r.Height : r.Y;
        return new RectF(x, y, MathF.Abs(r.Width), MathF.Abs(r.Height));
    }

    /// <summary>
    /// The renderer tests this before Normalized, which would let NaN through because NaN &lt; 0 is
    /// false.
    /// </summary>
    public static bool IsFinite(this RectF r) =>
        float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height);
}
