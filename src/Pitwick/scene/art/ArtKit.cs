/*
 * Builds rocks, crystals, cracks, beads and sparkles from shapes, noise and the canvas's own fills
 * and relief. Lump and Chunk only return outlines, Coarse wraps a field for cheap reuse, and the
 * others paint straight onto the canvas they are given. Randomness comes from a seed and an index,
 * so the same arguments give the same picture, and changing an index changes existing art. Gloss
 * and Speckle, and Crack by default, paint only where something is already drawn, and Twinkles
 * looks for painted pixels, so the body must come first.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Pitwick.Art;

/// <summary>Drawing recipes shared by the minerals, items and backdrops.</summary>
public static class ArtKit
{
    /// <summary>A deterministic number in 0..1 for (seed, i).</summary>
    public static float Rand(int seed, int i) => Facets.Hash(seed, i);

    public static float Rand(int seed, int i, float lo, float hi) => lo + (hi - lo) * Facets.Hash(seed, i);

    /// <summary>
    /// A smooth field sampled on a coarse grid (every <paramref name="step"/> pixels of
    /// <paramref name="c"/>) and read back bilinearly: slow noise sums cost a fraction of the pixels.
    /// </summary>
    public static Func<float, float, float> Coarse(ArtCanvas c, int step, Func<float, float, float> field)
    {
        // Two extra nodes leave a right and lower neighbour for the last cell: 100 pixels at step
        // 8 give 14 columns, the last at pixel 104. The field is evaluated here, once per node,
        // and not again when the result is read.
        int gw = c.Width / step + 2, gh = c.Height / step + 2;
        var grid = new float[gw * gh];
        for (int gy = 0; gy < gh; gy++)
        {
            for (int gx = 0; gx < gw; gx++)
                grid[gy * gw + gx] = field(c.OriginX + gx * step / c.Unit, c.OriginY + gy * step / c.Unit);
        }

        float inv = c.Unit / step;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Stopping just short of the last node keeps ix + 1 and iy + 1 in the grid: with 14
            // columns fx ends at 12.999, so ix is at most 12. Points off the canvas take the value
            // at the grid's border.
            float fx = Math.Clamp((x - c.OriginX) * inv, 0f, gw - 1.001f), fy = Math.Clamp((y - c.OriginY) * inv, 0f, gh - 1.001f);
            int ix = (int)fx, iy = (int)fy;
            float tx = fx - ix, ty = fy - iy;
            int i = iy * gw + ix;
            float top = grid[i] + (grid[i + 1] - grid[i]) * tx;
            float bottom = grid[i + gw] + (grid[i + gw + 1] - grid[i + gw]) * tx;
            return top + (bottom - top) * ty;
        };
    }

    /// <summary>An irregular round lump: the radius wanders with periodic noise around the circle.</summary>
    public static Shape Lump(float cx, float cy, float r, float wobble, int seed, float squashY = 1f, int points = 56, float frequency = 1.6f)
    {
        var n = new ValueNoise(seed);
        return Shape.Blob(cx, cy, a =>
        {
            // Walking a circle through the noise makes the radius at a full turn equal to that at
            // the start, so the outline closes without a notch. A larger frequency means a wider
            // circle and more lumps.
            float nx = MathF.Cos(a) * frequency, ny = MathF.Sin(a) * frequency;
            // Noise of 0.5 leaves the radius alone. With r = 10 and wobble 0.2, noise of 0.75
            // gives 10 × (1 + 0.25 × 2 × 0.2) = 11.
            return r * (1f + (n.Fbm(nx + 5f, ny + 5f, 3) - 0.5f) * 2f * wobble);
        }, points, squashY);
    }

    /// <summary>A rock with straight facets and softened corners.</summary>
    public static Shape Chunk(float cx, float cy, float r, int corners, int seed, float jitter = 0.22f, float round = 3f, float squashY = 1f, float spin = 0f)
    {
        var p = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            // A corner moves at most a quarter of its slot either way, so neighbours cannot swap
            // places: with 5 corners the slots are 72 degrees and the shift is up to 18. Even
            // indices drive the angle, odd ones the radius.
            float a = spin + (i + (Rand(seed, i * 2) - 0.5f) * 0.5f) * MathF.Tau / corners;
            // Built smaller by round because Offset adds it back when it softens the corners. For
            // r = 20, round 3 and jitter 0.22, corners lie 13.3 to 20.7 from the centre before
            // that.
            float rr = (r - round) * (1f - jitter + 2f * jitter * Rand(seed, i * 2 + 1));
            p[i] = new(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr * squashY);
        }
        return Shape.Polygon(p).Offset(round);
    }

    /// <summary>Lit rock body: rounded rim, lumps from noise, matte unless told otherwise.</summary>
    public static void Rock(ArtCanvas c, Shape shape, Paint albedo, float bevel, ValueNoise? bumps = null, float bumpFreq = 0.12f,
        float bumpHeight = 3f, float specular = 0.12f, float shininess = 12f, float ambient = 0.42f)
    {
        c.Relief(shape, albedo, new ReliefStyle
        {
            Bevel = bevel,
            Bump = bumps is null ? null : (x, y) => bumps.Fbm(x * bumpFreq, y * bumpFreq, 3),
            BumpHeight = bumpHeight,
            Specular = specular,
            Shininess = shininess,
            Ambient = ambient,
        });
    }

    /// <summary>A shiny sphere-like dome with a crisp window highlight.</summary>
    public static void Gloss(ArtCanvas c, float cx, float cy, float rx, float ry, float strength = 0.75f)
    {
        // The main highlight sits up and to the left to agree with the canvas light; a faint spot
        // opposite suggests reflected light. Both use Atop, so the dome must be drawn beforehand.
        var hl = Shape.Ellipse(cx - rx * 0.38f, cy - ry * 0.45f, rx * 0.34f, ry * 0.2f);
        c.Fill(hl, Paints.Linear(cx, cy - ry * 0.65f, cx, cy - ry * 0.25f, ColorF.White.WithA(strength), ColorF.White.WithA(0.05f)), Blend.Atop, soft: rx * 0.05f);
        c.Fill(Shape.Circle(cx + rx * 0.42f, cy + ry * 0.45f, MathF.Min(rx, ry) * 0.07f), ColorF.White.WithA(strength * 0.5f), Blend.Atop, soft: rx * 0.05f);
    }

    /// <summary>Crystals drawn far to near, so nearer ones cover the ones behind.</summary>
    public static void Crystals(ArtCanvas c, IEnumerable<(Solid3 solid, float x, float y)> items, CrystalStyle style, float scale = 1f)
    {
        // Counts in sorted order, so each solid gets its own seed. Adding one farther back shifts
        // the seeds of those in front. Equal depths keep their input order, as OrderBy is stable.
        int k = 0;
        foreach (var (solid, x, y) in items.OrderBy(i => i.solid.CentreZ))
            Facets.Draw(c, solid, x, y, scale, style with { Seed = style.Seed + 31 * k++ });
    }

    /// <summary>A branching crack: a dark groove with a lit lower lip.</summary>
    public static void Crack(ArtCanvas c, float x, float y, float angle, float length, int seed, ColorF dark, float width = 1.4f, int depth = 2, Blend blend = Blend.Atop)
    {
        var pts = new List<Vector2> { new(x, y) };
        float a = angle;
        int steps = 5;
        for (int i = 0; i < steps; i++)
        {
            // The turns add up, each at most 0.45 radians either way, so the crack wanders instead
            // of shaking around one line.
            a += (Rand(seed, i) - 0.5f) * 0.9f;
            var last = pts[^1];
            pts.Add(new(last.X + MathF.Cos(a) * length / steps, last.Y + MathF.Sin(a) * length / steps));
        }
        for (int i = 0; i < pts.Count - 1; i++)
        {
            // Tapers from full width to 0.44 of it on the last of the five segments.
            float w = width * (1f - i / (float)steps * 0.7f);
            // The pale stroke lies 0.6 units lower and goes down first, so the dark one covers all
            // but its lower edge.
            c.Fill(Shape.Capsule(pts[i].X, pts[i].Y + 0.6f, pts[i + 1].X, pts[i + 1].Y + 0.6f, w * 0.55f), ColorF.White.WithA(0.22f), blend);
            c.Fill(Shape.Capsule(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, w * 0.5f), dark, blend);
        }
        // One side branch leaves the third point at 0.45 of the length. Depth falls by one per
        // call, which ends the recursion: the default of 2 draws three cracks in all.
        if (depth > 0)
        {
            var mid = pts[2];
            Crack(c, mid.X, mid.Y, angle + (Rand(seed, 40) > 0.5f ? 0.9f : -0.9f), length * 0.45f, seed * 7 + 3, dark, width * 0.7f, depth - 1, blend);
        }
    }

    /// <summary>Tiny grains scattered over what is already drawn.</summary>
    public static void Speckle(ArtCanvas c, float x0, float y0, float x1, float y1, int count, float rMin, float rMax, ColorF color, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            // Three indices per grain keep its position and radius independent. Raising count adds
            // grains without moving the earlier ones.
            float x = Rand(seed, i * 3, x0, x1), y = Rand(seed, i * 3 + 1, y0, y1), r = Rand(seed, i * 3 + 2, rMin, rMax);
            c.Fill(Shape.Circle(x, y, r), color, Blend.Atop);
        }
    }

    /// <summary>Twinkles placed on painted pixels only, brightest first.</summary>
    public static void Twinkles(ArtCanvas c, int count, float size, ColorF color, int seed, float minAlpha = 0.9f)
    {
        int placed = 0;
        // Tries stop at 200, so a sparse or dark picture may get fewer twinkles than asked for.
        for (int i = 0; i < 200 && placed < count; i++)
        {
            int px = (int)(Rand(seed, i * 2, 0.12f, 0.88f) * c.Width), py = (int)(Rand(seed, i * 2 + 1, 0.1f, 0.8f) * c.Height);
            float x = c.DesignX(px), y = c.DesignY(py);
            if (px < 0 || py < 0 || px >= c.Width || py >= c.Height) continue;
            var here = c.GetPixel(px, py);
            if (here.A < minAlpha || here.Luma < 0.25f) continue;
            // Indices from 500 and 900 stay clear of the 0 to 399 used for positions. The first
            // twinkle placed has full size, later ones 45 to 80 percent.
            float s = size * (placed == 0 ? 1f : Rand(seed, 500 + i, 0.45f, 0.8f));
            c.Sparkle(x, y, s, color, Rand(seed, 900 + i, -0.2f, 0.2f));
            placed++;
        }
    }

    /// <summary>A dome of a cabochon or bead, its colour from <paramref name="albedo"/>.</summary>
    public static void Cabochon(ArtCanvas c, Shape shape, Paint albedo, float bevel, float specular = 0.55f, float shininess = 36f)
    {
        c.Relief(shape, albedo, new ReliefStyle { Bevel = bevel, Specular = specular, Shininess = shininess, Ambient = 0.5f, Diffuse = 0.62f });
    }

    /// <summary>Many glossy beads heaped together (botryoidal habit).</summary>
    public static void Beads(ArtCanvas c, IEnumerable<(float x, float y, float r)> beads, ColorF dark, ColorF mid, ColorF light, float specular = 0.6f)
    {
        // Small beads go first, so larger ones overlap them and look nearer.
        foreach (var (x, y, r) in beads.OrderBy(b => b.r))
        {
            var s = Shape.Circle(x, y, r);
            // A dark disc 0.6 wider than the bead leaves a thin line that parts it from the beads
            // beneath.
            c.Fill(s.Offset(0.6f), dark.Darken(0.3f));
            // A bevel equal to the radius makes the height rise all the way to the centre, with no
            // flat top.
            c.Relief(s, Paints.Radial(x - r * 0.3f, y - r * 0.35f, r * 1.3f, light, mid, dark), new ReliefStyle { Bevel = r, Specular = specular, Shininess = 30, Ambient = 0.55f, Diffuse = 0.55f });
        }
    }
}
