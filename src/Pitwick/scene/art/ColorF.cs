/*
 * Does colour arithmetic in floats, so that chained adjustments round to bytes only once, in
 * ToColor. Adjusting methods return a new value and leave the receiver unchanged. Channels are not
 * checked on construction and may leave 0..1 until ToByte limits them.
 */
using Pitwick.Platform.Graphics;

namespace Pitwick.Art;

/// <summary>A straight (not premultiplied) colour with float channels in 0..1, for drawing.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1f, 1f, 1f);
    public static readonly ColorF Black = new(0f, 0f, 0f);
    public static readonly ColorF Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Bits above the low 24 are ignored; opacity comes only from alpha.
    /// </summary>
    public static ColorF Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Hue in turns (0..1), saturation and value in 0..1.</summary>
    public static ColorF Hsv(float h, float s, float v, float alpha = 1f)
    {
        // Wraps any hue into one turn: -0.25 becomes 0.75, which gives sector 4 with f = 0.5.
        h -= MathF.Floor(h);
        float i = MathF.Floor(h * 6f);
        float f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // The remainder sends a hue that rounds up to exactly 1 back to sector 0.
        return ((int)i % 6) switch
        {
            0 => new(v, t, p, alpha),
            1 => new(q, v, p, alpha),
            2 => new(p, v, t, alpha),
            3 => new(p, q, v, alpha),
            4 => new(t, p, v, alpha),
            _ => new(v, p, q, alpha),
        };
    }

    public ColorF WithA(float a) => this with { A = a };
    /// <summary>
    /// Blending towards white at this colour's own alpha leaves opacity unchanged.
    /// </summary>
    public ColorF Lighten(float t) => Lerp(this, White.WithA(A), t);
    public ColorF Darken(float t) => Lerp(this, Black.WithA(A), t);
    public ColorF Scale(float k) => new(Math.Clamp(R * k, 0f, 1f), Math.Clamp(G * k, 0f, 1f), Math.Clamp(B * k, 0f, 1f), A);
    public ColorF Mul(ColorF o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    /// <summary>Moves the colour towards its grey by <paramref name="t"/> (negative saturates).</summary>
    public ColorF Desaturate(float t)
    {
        float l = Luma;
        return new(Math.Clamp(R + (l - R) * t, 0f, 1f), Math.Clamp(G + (l - G) * t, 0f, 1f), Math.Clamp(B + (l - B) * t, 0f, 1f), A);
    }

    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate.
    /// </summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color ToColor() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 gives 128.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
