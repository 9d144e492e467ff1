using System.Runtime.CompilerServices;

namespace Pitwick.Art;

/// <summary>
/// Paint makers: gradients and textures as functions of a point. The returned functions run for
/// every pixel while the art is drawn at start-up, before the runtime would get round to
/// optimising them, so they ask for full optimisation at once.
/// </summary>
public static class Paints
{
    public static Paint Solid(ColorF c) => (_, _) => c;

    /// <summary>A two-colour linear gradient from (x0, y0) to (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, ColorF a, ColorF b)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => ColorF.Lerp(a, b, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f));
    }

    /// <summary>A linear gradient through evenly spaced stops.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params ColorF[] stops)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Ramp(stops, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Radial(float cx, float cy, float r, ColorF inner, ColorF outer) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return ColorF.Lerp(inner, outer, Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / r, 0f, 1f));
        };

    public static Paint Radial(float cx, float cy, float r, params ColorF[] stops) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return Ramp(stops, MathF.Sqrt(dx * dx + dy * dy) / r);
        };

    /// <summary>Evenly spaced stops sampled at <paramref name="t"/> (clamped to 0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ColorF Ramp(ColorF[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return ColorF.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>A base paint darkened and lightened by noise: grain, mottling, speckle.</summary>
    public static Paint Mottled(Paint baseColor, ValueNoise noise, float frequency, float amount, int octaves = 3) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var c = baseColor(x, y);
            float n = (noise.Fbm(x * frequency, y * frequency, octaves) - 0.5f) * 2f * amount;
            return n >= 0 ? c.Lighten(n) : c.Darken(-n);
        };

    public static Paint Mottled(ColorF c, ValueNoise noise, float frequency, float amount, int octaves = 3) =>
        Mottled(Solid(c), noise, frequency, amount, octaves);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
