using System.Numerics;
using System.Runtime.CompilerServices;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.UI;

/// <summary>
/// Draws through another renderer in the look of a button that cannot act: every colour and picture
/// turned grey and a little darker, so that a bright button plainly says "not now".
/// </summary>
public sealed class DisabledLook : IRenderer
{
    IRenderer _inner = MeasuringRenderer.Instance;
    // One grey copy per picture, dropped with the picture.
    readonly ConditionalWeakTable<Sprite, Sprite> _grey = new();

    /// <summary>How much of its brightness a disabled colour keeps.</summary>
    public const float Brightness = 0.62f;

    /// <summary>This look drawing onto <paramref name="inner"/>.</summary>
    public IRenderer Over(IRenderer inner)
    {
        _inner = inner;
        return this;
    }

    /// <summary>The grey of a colour, its alpha kept.</summary>
    public static Color Grey(Color c)
    {
        float luma = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * Brightness + 30f;
        byte g = (byte)Math.Clamp((int)luma, 0, 255);
        return new Color(g, g, g, c.A);
    }

    /// <summary>The grey copy of a picture (made once); its pixels are made from the picture's when first needed.</summary>
    public Sprite GreyOf(Sprite sprite) => _grey.GetValue(sprite, s =>
        new Sprite(s.Name + "_disabled", s.Width, s.Height, rgba =>
        {
            s.CopyPixelsTo(rgba);
            for (int i = 0; i + 3 < rgba.Length; i += 4)
            {
                var g = Grey(new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
                rgba[i] = g.R;
                rgba[i + 1] = g.G;
                rgba[i + 2] = g.B;
                rgba[i + 3] = g.A;
            }
        }, s.WorldSize) { Border = s.Border });

    public void DrawSprite(Sprite sprite, RectF dest, RectF source, float rotationDegrees, Color tint) =>
        _inner.DrawSprite(GreyOf(sprite), dest, source, rotationDegrees, Grey(tint) with { R = 255, G = 255, B = 255 });

    public void FillRect(RectF rect, Color color, float cornerRadius = 0f) => _inner.FillRect(rect, Grey(color), cornerRadius);

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f) => _inner.StrokeRect(rect, Grey(color), thickness, cornerRadius);

    public void FillCircle(Vector2 centre, float radius, Color color) => _inner.FillCircle(centre, radius, Grey(color));

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => _inner.DrawText(text, topLeft, fontSize, Grey(color));

    public Vector2 MeasureText(string text, float fontSize) => _inner.MeasureText(text, fontSize);

    public void PushClip(RectF rect) => _inner.PushClip(rect);

    public void PopClip() => _inner.PopClip();
}
