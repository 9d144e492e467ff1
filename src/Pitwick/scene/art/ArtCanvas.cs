/*
 * Paints antialiased shapes, lit bodies and other canvases into a float pixel buffer that can be
 * turned into byte RGBA. The fills, Relief, Draw and the effects that paint underneath work out a
 * straight colour and a coverage per pixel, then hand both to BlendAt, which premultiplies and
 * stores them; Map, Blur and Downsample2 write pixels directly. Shapes are read as signed
 * distances in design units, negative inside, and scaled by Unit to get coverage in pixels. Order
 * matters: DropShadow, Glow and Outline read the alpha present at that moment, so the body must be
 * drawn first. ToImage divides the alpha back out.
 */
using System.Runtime.CompilerServices;
using Pitwick.Platform.Graphics;

namespace Pitwick.Art;

/// <summary>The colour of a paint at a point, in design units.</summary>
public delegate ColorF Paint(float x, float y);

/// <summary>
/// BlendAt switches on these, with a source strength of paint alpha times coverage. Atop, AddAtop
/// and MultiplyAtop leave destination alpha alone, so they cannot widen a silhouette and change
/// nothing on an empty pixel. Erase uses the strength and ignores the source colour.
/// </summary>
public enum Blend
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Only where the destination already has paint; keeps its alpha (details on a body).</summary>
    Atop,
    /// <summary>Light added, alpha grows (glows on empty ground).</summary>
    Add,
    /// <summary>Light added only where the destination has paint.</summary>
    AddAtop,
    /// <summary>Darkens the destination by the source colour, keeps its alpha.</summary>
    MultiplyAtop,
    /// <summary>Source under destination.</summary>
    Behind,
    /// <summary>Removes destination paint by the source's coverage.</summary>
    Erase,
}

/// <summary>How <see cref="ArtCanvas.Relief"/> lights a bevelled shape.</summary>
public sealed record ReliefStyle
{
    /// <summary>Width of the rounded rim in design units; a large value makes a dome.</summary>
    public float Bevel { get; init; } = 8f;
    /// <summary>Extra height from a field in 0..1 (for lumps and grain), times <see cref="BumpHeight"/>.</summary>
    public Func<float, float, float>? Bump { get; init; }
    /// <summary>
    /// In design units, like Bevel, because Relief adds it to the same height map before taking
    /// slopes.
    /// </summary>
    public float BumpHeight { get; init; } = 1f;
    /// <summary>
    /// Factor on the albedo that applies whatever way the surface faces. With the defaults a flat
    /// top gets 0.42 + 0.78 × 0.578, about 0.87 of its albedo, and a face turned straight to the
    /// light gets 1.2, which Relief caps at full colour.
    /// </summary>
    public float Ambient { get; init; } = 0.42f;
    public float Diffuse { get; init; } = 0.78f;
    public float Specular { get; init; } = 0.25f;
    /// <summary>
    /// Exponent on the highlight's cosine: a larger value gives a smaller, sharper spot.
    /// </summary>
    public float Shininess { get; init; } = 18f;
    public ColorF SpecularColor { get; init; } = ColorF.White;
    /// <summary>Height exponent: below 1 flattens the top, above 1 makes a sharper peak.</summary>
    public float Profile { get; init; } = 1f;
}

/// <summary>
/// A small software canvas. Coordinates are design units (<see cref="Unit"/> pixels each) so a
/// picture drawn for 100 × 100 units renders at any size. Pixels are premultiplied float RGBA.
/// Light comes from the top left, as everywhere in the game's art.
/// </summary>
public sealed class ArtCanvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per design unit.</summary>
    public float Unit { get; }
    /// <summary>
    /// Row by row, four floats per pixel: the red of (x, y) is at (y * Width + x) * 4, then green,
    /// blue and alpha. Colours are stored already multiplied by alpha, so code that needs the
    /// straight colour must divide by alpha and treat zero alpha apart.
    /// </summary>
    internal float[] Px { get; }

    /// <summary>Direction towards the light (x right, y down, z towards the viewer), normalised.</summary>
    public static readonly System.Numerics.Vector3 Light = System.Numerics.Vector3.Normalize(new(-0.55f, -0.68f, 0.62f));

    /// <summary>The design point at the top-left corner of pixel (0, 0).</summary>
    public float OriginX { get; }
    public float OriginY { get; }

    /// <summary>
    /// Both sizes must be positive or this throws. Unit must be positive too, since the coordinate
    /// mapping divides by it. The new buffer is all zeros, which is fully transparent.
    /// </summary>
    public ArtCanvas(int width, int height, float unit = 1f, float originX = 0f, float originY = 0f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Unit = unit;
        OriginX = originX;
        OriginY = originY;
        Px = new float[width * height * 4];
    }

    /// <summary>Design x of the centre of pixel column <paramref name="px"/>.</summary>
    public float DesignX(int px) => OriginX + (px + 0.5f) / Unit;
    /// <summary>
    /// The half pixel puts the sample at the centre: with Unit 2 and origin 0, row 0 maps to 0.25
    /// and row 1 to 0.75. The drawing loops repeat this formula inline and must stay in step with
    /// it.
    /// </summary>
    public float DesignY(int py) => OriginY + (py + 0.5f) / Unit;

    public float DesignWidth => Width / Unit;
    public float DesignHeight => Height / Unit;

    /// <summary>
    /// The pixels are copied into the clone's own buffer, so later drawing on one canvas does not
    /// show on the other.
    /// </summary>
    public ArtCanvas Clone()
    {
        var c = new ArtCanvas(Width, Height, Unit, OriginX, OriginY);
        Array.Copy(Px, c.Px, Px.Length);
        return c;
    }

    public void Clear() => Array.Clear(Px);

    /// <summary>A canvas holding a copy of <paramref name="image"/>, one design unit per pixel.</summary>
    public static ArtCanvas FromImage(PixelImage image)
    {
        var c = new ArtCanvas(image.Width, image.Height);
        var s = image.Rgba;
        for (int i = 0; i < image.Width * image.Height; i++)
        {
            // Image bytes hold straight colour, so each channel is multiplied by alpha here: red
            // 255 with alpha 128 is stored as about 0.502 in both places.
            float a = s[i * 4 + 3] / 255f;
            c.Px[i * 4] = s[i * 4] / 255f * a;
            c.Px[i * 4 + 1] = s[i * 4 + 1] / 255f * a;
            c.Px[i * 4 + 2] = s[i * 4 + 2] / 255f * a;
            c.Px[i * 4 + 3] = a;
        }
        return c;
    }

    /// <summary>An empty canvas of the same size and mapping, for drawing a layer apart.</summary>
    public ArtCanvas Blank() => new(Width, Height, Unit, OriginX, OriginY);

    // ---------------------------------------------------------------- filling

    public void Fill(Shape shape, ColorF color, Blend blend = Blend.Over, float soft = 0f) =>
        FillCore(shape, null, color, blend, soft);

    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Over, float soft = 0f) =>
        FillCore(shape, paint, default, blend, soft);

    /// <summary>Paints every pixel of the canvas.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Paint paint, Blend blend = Blend.Over)
    {
        for (int y = 0; y < Height; y++)
        {
            float py = OriginY + (y + 0.5f) / Unit;
            for (int x = 0; x < Width; x++)
                BlendAt((y * Width + x) * 4, paint(OriginX + (x + 0.5f) / Unit, py), 1f, blend);
        }
    }

    /// <summary>Rewrites every pixel from its straight colour (for grading, vignettes and tints).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Map(Func<float, float, ColorF, ColorF> f)
    {
        for (int y = 0; y < Height; y++)
        {
            float py = OriginY + (y + 0.5f) / Unit;
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float a = Px[i + 3];
                // An empty pixel has no colour to recover, and dividing by its alpha would give
                // NaN, so the callback gets ColorF.Clear. It may still return paint for such a
                // pixel.
                var c = a > 0 ? new ColorF(Px[i] / a, Px[i + 1] / a, Px[i + 2] / a, a) : ColorF.Clear;
                var o = f(OriginX + (x + 0.5f) / Unit, py, c);
                float oa = Math.Clamp(o.A, 0f, 1f);
                // The callback works in straight colour, so its result is clamped and
                // premultiplied again before it replaces the old pixel. No blending takes place.
                Px[i] = Math.Clamp(o.R, 0f, 1f) * oa; Px[i + 1] = Math.Clamp(o.G, 0f, 1f) * oa; Px[i + 2] = Math.Clamp(o.B, 0f, 1f) * oa; Px[i + 3] = oa;
            }
        }
    }

    /// <summary>
    /// Side in pixels of the squares that FillCore and Relief try to settle with a single distance
    /// test.
    /// </summary>
    const int Block = 8;

    /// <summary>
    /// Shared body of both Fill overloads: a null paint means the flat colour. Walks the shape's
    /// clipped pixel box in blocks, skips those wholly outside, gives those wholly inside full
    /// coverage, and measures the distance per pixel only near the edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FillCore(Shape shape, Paint? paint, ColorF color, Blend blend, float soft)
    {
        var (x0, y0, x1, y1) = PixelBounds(shape.Bounds, soft);
        // Width of the edge ramp in pixels. It is at least 1, so a hard shape still gets an
        // antialiased edge and the division below never meets zero. The reach built from it must
        // exceed a block's half diagonal, 5.66 pixels: with Slope 1 and edge 1 it is 6 + 1 + 1 =
        // 8. An infinite Slope switches the shortcut off.
        float edge = MathF.Max(soft * Unit, 1f);
        // Blocks whose centre lies far from the edge are wholly in or out: one distance for all.
        float reach = float.IsInfinity(shape.Slope) ? float.PositiveInfinity : shape.Slope * Block * 0.75f + edge + 1f;
        for (int by = y0; by < y1; by += Block)
        {
            for (int bx = x0; bx < x1; bx += Block)
            {
                int ex = Math.Min(bx + Block, x1), ey = Math.Min(by + Block, y1);
                int state = 0; // 0 mixed, 1 inside, -1 outside
                if (!float.IsInfinity(reach))
                {
                    // (bx + ex) / 2 is already the middle of the block's pixel centres: for
                    // columns 0 to 7 it is 4, the mean of 0.5 and 7.5, so no further half pixel is
                    // added.
                    float dc = shape.Distance(OriginX + (bx + ex) * 0.5f / Unit, OriginY + (by + ey) * 0.5f / Unit) * Unit;
                    if (dc > reach) state = -1;
                    else if (dc < -reach) state = 1;
                }
                if (state < 0) continue;
                for (int y = by; y < ey; y++)
                {
                    float py = OriginY + (y + 0.5f) / Unit;
                    for (int x = bx; x < ex; x++)
                    {
                        float px = OriginX + (x + 0.5f) / Unit;
                        float cov = 1f;
                        if (state == 0)
                        {
                            float d = shape.Distance(px, py) * Unit;
                            // The ramp is centred on the outline: coverage is 0.5 at distance 0, 1
                            // at half an edge width inside and 0 at half an edge width outside.
                            // With edge 1, a pixel centre 0.25 outside gets 0.25.
                            cov = 0.5f - d / edge;
                            if (cov <= 0f) continue;
                            if (cov > 1f) cov = 1f;
                        }
                        BlendAt((y * Width + x) * 4, paint is null ? color : paint(px, py), cov, blend);
                    }
                }
            }
        }
    }

    (int, int, int, int) PixelBounds((float X0, float Y0, float X1, float Y1) b, float grow = 0f)
    {
        // Widens the box by the softness and one pixel, and the rounding below adds another, so
        // the antialiased rim is not cut off. The upper limits are exclusive. A shape off the
        // canvas gives an empty range, and the callers' loops then do nothing.
        float g = grow + 1f / Unit;
        int x0 = Math.Max(0, (int)MathF.Floor((b.X0 - g - OriginX) * Unit) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor((b.Y0 - g - OriginY) * Unit) - 1);
        int x1 = Math.Min(Width, (int)MathF.Ceiling((b.X1 + g - OriginX) * Unit) + 1);
        int y1 = Math.Min(Height, (int)MathF.Ceiling((b.Y1 + g - OriginY) * Unit) + 1);
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Takes the straight colour c and the buffer index i of a pixel's red channel. Only alpha is
    /// clamped here, so callers must keep colours within 0 to 1 for stored channels to stay no
    /// larger than alpha. Coverage is expected in 0 to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    void BlendAt(int i, ColorF c, float cov, Blend blend)
    {
        var p = Px;
        float a = Math.Clamp(c.A, 0f, 1f) * cov;
        if (a <= 0f) return;
        float r = c.R, g = c.G, b = c.B;
        float da = p[i + 3];
        switch (blend)
        {
            case Blend.Over:
                p[i] = r * a + p[i] * (1 - a);
                p[i + 1] = g * a + p[i + 1] * (1 - a);
                p[i + 2] = b * a + p[i + 2] * (1 - a);
                p[i + 3] = a + da * (1 - a);
                break;
            // The source is scaled by the destination alpha to stay premultiplied: opaque red over
            // a pixel of alpha 0.5 stores red 0.5, and alpha is not written.
            case Blend.Atop:
                p[i] = r * a * da + p[i] * (1 - a);
                p[i + 1] = g * a * da + p[i + 1] * (1 - a);
                p[i + 2] = b * a * da + p[i + 2] * (1 - a);
                break;
            // Alpha grows by the strength times the brightest channel, which keeps the stored
            // colour within alpha. Black therefore adds neither light nor alpha.
            case Blend.Add:
                p[i] = MathF.Min(1f, p[i] + r * a);
                p[i + 1] = MathF.Min(1f, p[i + 1] + g * a);
                p[i + 2] = MathF.Min(1f, p[i + 2] + b * a);
                p[i + 3] = MathF.Min(1f, da + a * MathF.Max(r, MathF.Max(g, b)));
                break;
            // Light is capped at the destination alpha, not at 1, because a premultiplied channel
            // above its alpha would read back as brighter than white.
            case Blend.AddAtop:
                p[i] = MathF.Min(da, p[i] + r * a * da);
                p[i + 1] = MathF.Min(da, p[i + 1] + g * a * da);
                p[i + 2] = MathF.Min(da, p[i + 2] + b * a * da);
                break;
            // The factor runs from 1 at no strength to the source colour at full strength:
            // strength 0.5 with red 0.4 multiplies red by 0.7.
            case Blend.MultiplyAtop:
                p[i] *= 1 - a + a * r;
                p[i + 1] *= 1 - a + a * g;
                p[i + 2] *= 1 - a + a * b;
                break;
            case Blend.Behind:
                // Only the part the destination leaves open shows the source: over alpha 0.75, an
                // opaque source adds 0.25. An opaque destination is unchanged.
                float k = a * (1 - da);
                p[i] += r * k; p[i + 1] += g * k; p[i + 2] += b * k; p[i + 3] = da + k;
                break;
            // Scaling all four channels by the same factor thins the paint without changing its
            // straight colour.
            case Blend.Erase:
                p[i] *= 1 - a; p[i + 1] *= 1 - a; p[i + 2] *= 1 - a; p[i + 3] *= 1 - a;
                break;
        }
    }

    // ---------------------------------------------------------------- lit relief

    /// <summary>
    /// Fills a shape as a raised, lit body: the rim rounds off over <see cref="ReliefStyle.Bevel"/>,
    /// an optional bump field adds lumps, and the top-left light gives diffuse and specular shading.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Relief(Shape shape, Paint albedo, ReliefStyle style, Blend blend = Blend.Over)
    {
        var (x0, y0, x1, y1) = PixelBounds(shape.Bounds);
        // The work grid is one cell larger than the pixel box on each side, so that the slope step
        // can read four neighbours without bounds tests. Grid cell (x, y) stands for canvas pixel
        // (x0 + x - 1, y0 + y - 1). An empty box leaves at most 2 and returns early.
        int w = x1 - x0 + 2, h = y1 - y0 + 2;
        if (w <= 2 || h <= 2) return;
        var height = new float[w * h];
        // Skipped blocks keep the zeros of the new arrays, which mean no height and no coverage,
        // the same as an outside pixel gets when worked out singly.
        var cover = new float[w * h];
        // A zero bevel would divide by zero below.
        float bevel = MathF.Max(style.Bevel, 0.01f);
        float reach = float.IsInfinity(shape.Slope) ? float.PositiveInfinity : shape.Slope * Block * 0.75f + 2f;
        for (int by = 0; by < h; by += Block)
        {
            for (int bx = 0; bx < w; bx += Block)
            {
                int ex = Math.Min(bx + Block, w), ey = Math.Min(by + Block, h);
                int state = 0; // -1 outside, 1 on the flat top, 0 work per pixel
                if (!float.IsInfinity(reach))
                {
                    float dc = shape.Distance(OriginX + (x0 - 1 + (bx + ex) * 0.5f) / Unit, OriginY + (y0 - 1 + (by + ey) * 0.5f) / Unit) * Unit;
                    // The whole block must be deeper than the bevel, not just inside the outline,
                    // before it can take the constant height. There t is 1 and the rim curve gives
                    // exactly bevel, so both paths meet without a step.
                    if (dc > reach) state = -1;
                    else if (dc < -(reach + bevel * Unit)) state = 1;
                }
                if (state < 0) continue;
                for (int y = by; y < ey; y++)
                {
                    float py = OriginY + (y0 + y - 1 + 0.5f) / Unit;
                    for (int x = bx; x < ex; x++)
                    {
                        float px = OriginX + (x0 + x - 1 + 0.5f) / Unit;
                        float t = 1f, hh = bevel, cov = 1f;
                        if (state == 0)
                        {
                            float d = shape.Distance(px, py);
                            cov = Math.Clamp(0.5f - d * Unit, 0f, 1f);
                            t = Math.Clamp(-d / bevel, 0f, 1f);
                            // A quarter circle that rises steeply at the outline and levels out at
                            // bevel depth. Halfway in, t is 0.5 and the height is sqrt(1 - 0.25) =
                            // 0.866 of the bevel, or 6.9 for a bevel of 8.
                            hh = MathF.Sqrt(MathF.Max(0f, 1f - (1f - t) * (1f - t)));
                            if (style.Profile != 1f) hh = MathF.Pow(hh, style.Profile);
                            hh *= bevel;
                        }
                        cover[y * w + x] = cov;
                        // Bumps fade towards the outline so that they do not break up the rim: 15
                        // percent of their height at the edge, full height from t of about 0.28
                        // inwards. The field is not evaluated where coverage is zero.
                        if (style.Bump is not null && cov > 0f) hh += style.Bump(px, py) * style.BumpHeight * MathF.Min(1f, t * 3f + 0.15f);
                        height[y * w + x] = hh;
                    }
                }
            }
        }

        var L = Light;
        // The direction halfway between the light and a viewer looking straight on. A normal along
        // it gives the strongest highlight.
        var H = System.Numerics.Vector3.Normalize(L + new System.Numerics.Vector3(0, 0, 1));
        // The central differences below span two pixels, so this is their distance in design
        // units. Heights use the same unit, so shading does not depend on the render size.
        float step = 2f / Unit;
        for (int y = 1; y < h - 1; y++)
        {
            int cy = y0 + y - 1;
            if (cy < 0 || cy >= Height) continue;
            float py = OriginY + (cy + 0.5f) / Unit;
            for (int x = 1; x < w - 1; x++)
            {
                float cov = cover[y * w + x];
                if (cov <= 0f) continue;
                int cx = x0 + x - 1;
                if (cx < 0 || cx >= Width) continue;
                float gx = (height[y * w + x + 1] - height[y * w + x - 1]) / step;
                float gy = (height[(y + 1) * w + x] - height[(y - 1) * w + x]) / step;
                // The normal of a height field leans away from the rising side. A surface that
                // rises to the right has positive gx and faces left, towards the light.
                var n = System.Numerics.Vector3.Normalize(new(-gx, -gy, 1f));
                float diff = MathF.Max(0f, System.Numerics.Vector3.Dot(n, L));
                float shine = MathF.Pow(MathF.Max(0f, System.Numerics.Vector3.Dot(n, H)), style.Shininess) * style.Specular;
                float px = OriginX + (cx + 0.5f) / Unit;
                var a = albedo(px, py);
                float k = style.Ambient + style.Diffuse * diff;
                var sc = style.SpecularColor;
                // Ambient and diffuse light scale the albedo, while the highlight is added on top
                // in its own colour. Alpha passes through, so a translucent albedo stays
                // translucent.
                var lit = new ColorF(a.R * k + sc.R * shine, a.G * k + sc.G * shine, a.B * k + sc.B * shine, a.A);
                BlendAt((cy * Width + cx) * 4, Saturate(lit), cov, blend);
            }
        }
    }

    /// <summary>
    /// Caps only the upper end, which strong light can exceed. BlendAt does not limit colours and
    /// clamps alpha itself.
    /// </summary>
    static ColorF Saturate(ColorF c) => new(MathF.Min(c.R, 1f), MathF.Min(c.G, 1f), MathF.Min(c.B, 1f), c.A);

    // ---------------------------------------------------------------- effects

    /// <summary>A soft shadow of everything drawn so far, placed under it.</summary>
    public void DropShadow(float dx, float dy, float blur, ColorF color)
    {
        // A positive offset moves the shadow right and down. The mask is taken before anything is
        // painted, and a part shifted off the canvas is lost.
        var alpha = ShiftedAlpha(dx, dy);
        BoxBlur(alpha, Width, Height, blur * Unit);
        UnderLay(alpha, color);
    }

    /// <summary>A blurred halo of everything drawn so far, in <paramref name="color"/>, under it.</summary>
    public void Glow(float radius, ColorF color, float strength = 1f)
    {
        var alpha = ShiftedAlpha(0, 0);
        BoxBlur(alpha, Width, Height, radius * Unit);
        // The gain lifts the faint outer part of the halo; the cap keeps the mask valid as a
        // coverage.
        if (strength != 1f) for (int i = 0; i < alpha.Length; i++) alpha[i] = MathF.Min(1f, alpha[i] * strength);
        UnderLay(alpha, color);
    }

    /// <summary>A solid rim of <paramref name="width"/> around everything drawn so far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Outline(float width, ColorF color)
    {
        // Grows the alpha mask by taking, for each pixel, the largest weighted alpha within reach.
        // Time rises with the square of the width, since each offset in the disc may be read for
        // each pixel that is not opaque.
        float r = width * Unit;
        int n = (int)MathF.Ceiling(r) + 1;
        var src = ShiftedAlpha(0, 0);
        var dil = new float[src.Length];
        var offsets = new List<(int dx, int dy, float wgt)>();
        for (int oy = -n; oy <= n; oy++)
        {
            for (int ox = -n; ox <= n; ox++)
            {
                // One pixel of falloff gives the rim a smooth outer edge. For r = 2 an offset at
                // distance 1 weighs 1, at distance 2 it weighs 0.5, and at (2, 1), distance 2.24,
                // about 0.26.
                float wgt = Math.Clamp(r + 0.5f - MathF.Sqrt(ox * ox + oy * oy), 0f, 1f);
                if (wgt > 0) offsets.Add((ox, oy, wgt));
            }
        }

        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float m = src[y * Width + x];
                if (m >= 1f) { dil[y * Width + x] = 1f; continue; }
                foreach (var (ox, oy, wgt) in offsets)
                {
                    int sx = x + ox, sy = y + oy;
                    // The cast to uint turns a negative coordinate into a huge one, so a single
                    // comparison rejects both sides.
                    if ((uint)sx >= (uint)Width || (uint)sy >= (uint)Height) continue;
                    float v = src[sy * Width + sx] * wgt;
                    if (v > m) { m = v; if (m >= 1f) break; }
                }
                dil[y * Width + x] = m;
            }
        }

        UnderLay(dil, color);
    }

    /// <summary>Blurs the whole picture (premultiplied, so edges do not darken).</summary>
    public void Blur(float radius)
    {
        // BoxBlur works on one plane of single values, while Px interleaves four channels, so each
        // channel is copied out, blurred and put back.
        var ch = new float[Width * Height];
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i < ch.Length; i++) ch[i] = Px[i * 4 + c];
            BoxBlur(ch, Width, Height, radius * Unit);
            for (int i = 0; i < ch.Length; i++) Px[i * 4 + c] = ch[i];
        }
    }

    /// <summary>
    /// Returns a new array the caller may overwrite. The shift is rounded to whole pixels, and
    /// places with no source pixel stay zero. A zero shift gives a plain copy of the alpha.
    /// </summary>
    float[] ShiftedAlpha(float dx, float dy)
    {
        int sx = (int)MathF.Round(dx * Unit), sy = (int)MathF.Round(dy * Unit);
        var a = new float[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            int yy = y - sy;
            if ((uint)yy >= (uint)Height) continue;
            for (int x = 0; x < Width; x++)
            {
                int xx = x - sx;
                if ((uint)xx >= (uint)Width) continue;
                a[y * Width + x] = Px[(yy * Width + xx) * 4 + 3];
            }
        }
        return a;
    }

    void UnderLay(float[] alpha, ColorF color)
    {
        for (int i = 0; i < alpha.Length; i++)
        {
            float a = alpha[i] * color.A;
            if (a <= 0f) continue;
            // The colour's alpha is already in a, so it goes in with alpha 1; otherwise it would
            // count twice.
            BlendAt(i * 4, color.WithA(1f), a, Blend.Behind);
        }
    }

    /// <summary>Three box passes: close to a Gaussian of about the given radius in pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BoxBlur(float[] data, int w, int h, float radius)
    {
        // Half width of one box. A radius of 5 gives 3, a window of 7 pixels, and three passes
        // spread paint up to 9 pixels. A radius below half a pixel returns with the data
        // unchanged.
        int r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        if (radius < 0.5f) return;
        var tmp = new float[Math.Max(w, h)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < h; y++) BlurLine(data, y * w, 1, w, r, tmp);
            for (int x = 0; x < w; x++) BlurLine(data, x, w, h, r, tmp);
        }
    }

    /// <summary>
    /// Blurs one row or column with a running sum, so the time does not depend on r. Stride is 1
    /// for a row and the plane's width for a column. Values beyond the ends count as zero while the
    /// divisor stays the full window, so paint fades towards the canvas border.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BlurLine(float[] d, int start, int stride, int n, int r, float[] tmp)
    {
        float sum = 0;
        float inv = 1f / (2 * r + 1);
        for (int i = -r; i <= r; i++) if (i >= 0 && i < n) sum += d[start + i * stride];
        for (int i = 0; i < n; i++)
        {
            tmp[i] = sum * inv;
            int add = i + r + 1, sub = i - r;
            if (add < n) sum += d[start + add * stride];
            if (sub >= 0) sum -= d[start + sub * stride];
        }
        for (int i = 0; i < n; i++) d[start + i * stride] = tmp[i];
    }

    // ---------------------------------------------------------------- composing

    /// <summary>
    /// Draws <paramref name="src"/> with its point (pivotX, pivotY) (source design units) at (x, y)
    /// here, scaled by <paramref name="scale"/> (destination units per source unit) and turned
    /// clockwise by <paramref name="angle"/> radians. Bilinear sampling.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(ArtCanvas src, float x, float y, float scale = 1f, float angle = 0f,
        float pivotX = 0f, float pivotY = 0f, float opacity = 1f, Blend blend = Blend.Over, bool flipX = false)
    {
        // Work in pixels: destination pixel -> source pixel.
        float k = scale * Unit / src.Unit; // destination pixels per source pixel
        // Scale must not be zero, as the inverse mapping divides by k. Source pixels are read
        // while this canvas is written, so draw a Clone when a canvas is to go onto itself.
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float spx = (pivotX - src.OriginX) * src.Unit, spy = (pivotY - src.OriginY) * src.Unit;
        float dpx = (x - OriginX) * Unit, dpy = (y - OriginY) * Unit;
        // Destination bounds from the four source corners.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (cx, cy) in new[] { (0f, 0f), (src.Width, 0f), (0f, src.Height), ((float)src.Width, (float)src.Height) })
        {
            // The mirror is applied about the pivot before turning, so the pivot lands on the same
            // point with or without flipX.
            float lx = (cx - spx) * k * (flipX ? -1 : 1), ly = (cy - spy) * k;
            float rx = dpx + lx * cos - ly * sin, ry = dpy + lx * sin + ly * cos;
            minX = MathF.Min(minX, rx); maxX = MathF.Max(maxX, rx); minY = MathF.Min(minY, ry); maxY = MathF.Max(maxY, ry);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        var sp = src.Px;
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                float ox = px + 0.5f - dpx, oy = py + 0.5f - dpy;
                // Undoes the forward steps in reverse order: turn back, divide by the scale, then
                // mirror. Going from destination to source visits each target pixel once and
                // leaves no holes.
                float lx = (ox * cos + oy * sin) / k, ly = (-ox * sin + oy * cos) / k;
                if (flipX) lx = -lx;
                // Whole numbers now fall on source pixel centres, so the fractions below are the
                // bilinear weights.
                float sx = lx + spx - 0.5f, sy = ly + spy - 0.5f;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                // An index of -1 is let through because its right or lower neighbour may still be
                // in the source, which gives the picture a soft border.
                if (ix < -1 || iy < -1 || ix >= src.Width || iy >= src.Height) continue;
                float fx = sx - ix, fy = sy - iy;
                float r = 0, g = 0, b = 0, a = 0;
                // Bit 0 of j picks the right column and bit 1 the lower row, so j = 2 is the lower
                // left neighbour. Neighbours outside the source are skipped and so count as
                // transparent.
                for (int j = 0; j < 4; j++)
                {
                    int qx = ix + (j & 1), qy = iy + (j >> 1);
                    if ((uint)qx >= (uint)src.Width || (uint)qy >= (uint)src.Height) continue;
                    float wgt = ((j & 1) == 1 ? fx : 1 - fx) * ((j >> 1) == 1 ? fy : 1 - fy);
                    int si = (qy * src.Width + qx) * 4;
                    r += sp[si] * wgt; g += sp[si + 1] * wgt; b += sp[si + 2] * wgt; a += sp[si + 3] * wgt;
                }
                if (a <= 1e-4f) continue;
                // The sample is premultiplied, as interpolation needs, but BlendAt expects
                // straight colour. The test above keeps this division away from alpha near zero.
                BlendAt((py * Width + px) * 4, new ColorF(r / a, g / a, b / a, a), opacity, blend);
            }
        }
    }

    /// <summary>Halves the canvas size by averaging 2 × 2 blocks (for pictures drawn supersampled).</summary>
    public ArtCanvas Downsample2()
    {
        // Halving Unit along with the size keeps design coordinates valid: 200 pixels at Unit 2
        // become 100 at Unit 1. An odd last row or column is dropped, and a side of 1 makes the
        // constructor throw. Averaging premultiplied values lets empty pixels thin the result
        // without darkening it.
        var o = new ArtCanvas(Width / 2, Height / 2, Unit / 2, OriginX, OriginY);
        for (int y = 0; y < o.Height; y++)
        {
            for (int x = 0; x < o.Width; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int i0 = ((y * 2) * Width + x * 2) * 4 + c;
                    int i1 = ((y * 2 + 1) * Width + x * 2) * 4 + c;
                    o.Px[(y * o.Width + x) * 4 + c] = (Px[i0] + Px[i0 + 4] + Px[i1] + Px[i1 + 4]) * 0.25f;
                }
            }
        }

        return o;
    }

    /// <summary>Design-unit box around every pixel whose alpha exceeds <paramref name="threshold"/>; null when none does.</summary>
    public (float X0, float Y0, float X1, float Y1)? AlphaBounds(float threshold = 0.1f)
    {
        // Starts inside out so that the first hit sets all four limits; x1 stays -1 if there is
        // none.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (Px[(y * Width + x) * 4 + 3] <= threshold) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }

        if (x1 < 0) return null;
        // The box runs to the far edge of the last pixel, hence the + 1: a lone pixel in column 3
        // at Unit 2 and origin 0 spans 1.5 to 2.
        return (OriginX + x0 / Unit, OriginY + y0 / Unit, OriginX + (x1 + 1) / Unit, OriginY + (y1 + 1) / Unit);
    }

    /// <summary>
    /// Returns the straight colour. There is no range check, so the caller must keep x and y on the
    /// canvas, as Twinkles does.
    /// </summary>
    public ColorF GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = Px[i + 3];
        return a > 0 ? new ColorF(Px[i] / a, Px[i + 1] / a, Px[i + 2] / a, a) : ColorF.Clear;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        var o = img.Rgba;
        for (int i = 0; i < Width * Height; i++)
        {
            float a = Px[i * 4 + 3];
            // Alpha of at most half a byte step is left out, which also keeps the reciprocal below
            // finite.
            if (a <= 0.5f / 255f) continue;
            float inv = 1f / a;
            o[i * 4] = ToByte(Px[i * 4] * inv);
            o[i * 4 + 1] = ToByte(Px[i * 4 + 1] * inv);
            o[i * 4 + 2] = ToByte(Px[i * 4 + 2] * inv);
            o[i * 4 + 3] = ToByte(a);
        }
        return img;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128. The clamp catches values
    /// outside 0 to 1.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---------------------------------------------------------------- conveniences

    public void Line(float ax, float ay, float bx, float by, float width, ColorF color, Blend blend = Blend.Over) =>
        Fill(Shape.Capsule(ax, ay, bx, by, width / 2), color, blend);

    /// <summary>A four-pointed twinkle with a soft core, added as light.</summary>
    public void Sparkle(float x, float y, float size, ColorF color, float rotation = 0f, Blend blend = Blend.Add)
    {
        var pts = new System.Numerics.Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            // Starts straight up, as y points down, and steps by 45 degrees. Even points are the
            // tips at full size, odd ones the notches at 16 percent.
            float a = rotation + i * MathF.PI / 4 - MathF.PI / 2;
            float r = (i & 1) == 0 ? size : size * 0.16f;
            pts[i] = new(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        Fill(Shape.Circle(x, y, size * 0.55f), Paints.Radial(x, y, size * 0.55f, color.WithA(color.A * 0.55f), color.WithA(0)), blend);
        Fill(Shape.Polygon(pts), color, blend);
    }
}
