using System.Numerics;

namespace Pitwick.Art;

/// <summary>How a crystal's faces take the light.</summary>
public sealed record CrystalStyle(ColorF Dark, ColorF Mid, ColorF Light)
{
    /// <summary>Light seen through the crystal on faces turned from the lamp (0 for opaque ores).</summary>
    public float Glow { get; init; } = 0.35f;
    /// <summary>Strength of the thin bright lines along face edges.</summary>
    public float Edges { get; init; } = 0.45f;
    public float Specular { get; init; } = 0.6f;
    /// <summary>Brightness jitter between faces, as cut stones flash unevenly.</summary>
    public float Jitter { get; init; } = 0.12f;
    /// <summary>Fine lengthwise lines on prism faces (tourmaline, beryl).</summary>
    public float Striation { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Metal look: sharp contrast between lit and unlit faces, grey reflections.</summary>
    public bool Metallic { get; init; }
    /// <summary>Only the edge lines, over faces drawn before (to redraw a crystal's outline over its inside).</summary>
    public bool EdgesOnly { get; init; }
}

/// <summary>Draws convex solids with flat, lit faces, and cut gemstones seen from above.</summary>
public static class Facets
{
    static readonly Vector3 s_light = Vector3.Normalize(new(-0.55f, 0.68f, 0.62f)); // y up here

    /// <summary>Draws <paramref name="solid"/> projected orthographically, centred on (cx, cy).</summary>
    public static void Draw(ArtCanvas c, Solid3 solid, float cx, float cy, float scale, CrystalStyle style)
    {
        var v = solid.Vertices;
        var half = Vector3.Normalize(s_light + Vector3.UnitZ);
        for (int f = 0; f < solid.Faces.Length; f++)
        {
            var n = solid.Normal(f);
            if (n.Z <= 0.02f) continue;
            var face = solid.Faces[f];
            var pts = new Vector2[face.Length];
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < face.Length; i++)
            {
                var p = v[face[i]];
                pts[i] = new(cx + p.X * scale, cy - p.Y * scale);
                minX = MathF.Min(minX, pts[i].X); maxX = MathF.Max(maxX, pts[i].X);
                minY = MathF.Min(minY, pts[i].Y); maxY = MathF.Max(maxY, pts[i].Y);
            }
            float diff = MathF.Max(0f, Vector3.Dot(n, s_light));
            float shine = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 24f) * style.Specular;
            float jitter = (Hash(style.Seed, f) - 0.5f) * 2f * style.Jitter;
            float b = Math.Clamp(diff + jitter, 0f, 1f);
            if (style.Metallic) b = Paints.Smooth(0.15f, 0.85f, b);
            var baseC = b < 0.5f ? ColorF.Lerp(style.Dark, style.Mid, b * 2f) : ColorF.Lerp(style.Mid, style.Light, (b - 0.5f) * 2f);
            var top = baseC.Lighten(0.10f + shine * 0.5f);
            var bottom = baseC;
            // Light passing through shows at the far side of unlit faces.
            if (style.Glow > 0f) bottom = ColorF.Lerp(bottom, style.Light, style.Glow * (1f - diff) * 0.8f);
            else bottom = bottom.Darken(0.12f);
            Paint grad = Paints.Linear(minX, minY, maxX, maxY, top, bottom);
            if (style.Metallic)
            {
                // Polished metal mirrors its surroundings: bright and dark bands across each face.
                float shift = Hash(style.Seed, f + 101) * 0.5f;
                var bands = new[] { baseC.Lighten(0.35f + shine * 0.4f), baseC, style.Dark, baseC.Lighten(0.15f), baseC.Darken(0.2f) };
                float x0f = minX - (maxX - minX) * shift, y0f = minY - (maxY - minY) * shift;
                grad = Paints.Linear(x0f, y0f, maxX, maxY, bands);
            }
            Paint paint = grad;
            if (style.Striation > 0f)
            {
                // Lines follow the face's longest edge.
                var (ea, eb) = LongestEdge(pts);
                var dir = Vector2.Normalize(eb - ea);
                var nrm = new Vector2(-dir.Y, dir.X);
                float seed = style.Seed * 3.1f + f;
                paint = (x, y) =>
                {
                    var col = grad(x, y);
                    float s = MathF.Sin((x * nrm.X + y * nrm.Y) * 1.9f + seed) * MathF.Sin((x * nrm.X + y * nrm.Y) * 0.7f + seed * 2);
                    return s > 0 ? col.Lighten(s * style.Striation) : col.Darken(-s * style.Striation);
                };
            }
            var shape = Shape.Polygon(pts);
            // Grown a hair so neighbouring faces leave no seams.
            if (!style.EdgesOnly) c.Fill(shape.Offset(0.25f), paint);
            if (style.Edges > 0f)
            {
                float ea = style.Edges * (0.35f + 0.65f * diff);
                for (int i = 0; i < pts.Length; i++)
                {
                    var a = pts[i]; var bb = pts[(i + 1) % pts.Length];
                    c.Fill(Shape.Capsule(a.X, a.Y, bb.X, bb.Y, 0.32f), style.Light.Lighten(0.6f).WithA(ea));
                }
            }
        }
    }

    static (Vector2, Vector2) LongestEdge(Vector2[] pts)
    {
        int best = 0; float len = -1;
        for (int i = 0; i < pts.Length; i++)
        {
            float l = Vector2.DistanceSquared(pts[i], pts[(i + 1) % pts.Length]);
            if (l > len) { len = l; best = i; }
        }
        return (pts[best], pts[(best + 1) % pts.Length]);
    }

    internal static float Hash(int seed, int i)
    {
        uint h = (uint)seed * 0x9E3779B9u ^ (uint)i * 0x85EBCA6Bu;
        h ^= h >> 13; h *= 0xC2B2AE35u; h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    // ---------------------------------------------------------------- cut stones from above

    /// <summary>
    /// A brilliant-style cut seen from above. <paramref name="outline"/> gives the girdle radius
    /// factor (around 1) at an angle, so the same facet plan makes round, oval, cushion, pear and
    /// heart stones. Palette: dark, mid, light.
    /// </summary>
    public static void Brilliant(ArtCanvas c, float cx, float cy, float rx, float ry, Func<float, float> outline,
        ColorF dark, ColorF mid, ColorF light, int seed, int sides = 8, float table = 0.5f, float flash = 0.25f, float rotation = 0f)
    {
        Vector2 At(float angle, float k)
        {
            float r = outline(angle);
            return new(cx + MathF.Cos(angle + rotation) * rx * r * k, cy + MathF.Sin(angle + rotation) * ry * r * k);
        }
        float step = MathF.Tau / sides;
        var girdle = Enumerable.Range(0, sides * 4).Select(i => At(i * step / 4 - MathF.PI / 2, 1f)).ToArray();
        var body = Shape.Polygon(girdle);
        c.Fill(body, mid.Darken(0.35f));

        var facets = new List<(Vector2[] pts, float angle, float tilt)>();
        var tPts = new Vector2[sides];
        var mPts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * step - MathF.PI / 2;
            tPts[i] = At(a, table);
            mPts[i] = At(a + step / 2, (1f + table) * 0.5f + 0.1f);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides, k = (i + sides - 1) % sides;
            float a = i * step - MathF.PI / 2;
            // star facet between two table corners
            facets.Add(([tPts[i], tPts[j], mPts[i]], a + step / 2, 0.28f));
            // kite from a table corner out to the girdle
            facets.Add(([tPts[i], mPts[i], girdle[i * 4], mPts[k]], a, 0.62f));
            // upper girdle pair
            facets.Add(([mPts[i], girdle[i * 4], girdle[i * 4 + 1], girdle[i * 4 + 2]], a + step * 0.25f, 0.9f));
            facets.Add(([mPts[i], girdle[i * 4 + 2], girdle[i * 4 + 3], girdle[(j * 4) % (sides * 4)]], a + step * 0.75f, 0.9f));
        }

        int idx = 0;
        foreach (var (pts, angle, tilt) in facets)
        {
            var n = Vector3.Normalize(new(MathF.Cos(angle + rotation) * tilt, -MathF.Sin(angle + rotation) * tilt, 1f));
            float diff = Vector3.Dot(n, s_light);
            // Internal reflections flash unevenly: alternate and jitter the facets.
            float jit = (Hash(seed, idx) - 0.5f) * 2f * flash + ((idx & 1) == 0 ? 0.07f : -0.07f);
            float b = Math.Clamp((diff - 0.35f) * 1.6f + jit, 0f, 1f);
            var col = b < 0.5f ? ColorF.Lerp(dark, mid, b * 2f) : ColorF.Lerp(mid, light, (b - 0.5f) * 2f);
            var p0 = pts[0];
            var centroid = pts.Aggregate(Vector2.Zero, (s, p) => s + p) / pts.Length;
            var paint = Paints.Linear(p0.X, p0.Y, centroid.X * 2 - p0.X, centroid.Y * 2 - p0.Y, col.Lighten(0.08f), col.Darken(0.08f));
            c.Fill(Shape.Polygon(pts).Offset(0.2f), paint);
            idx++;
        }

        // The table, showing the pavilion's reflections through it.
        var tableShape = Shape.Polygon(tPts);
        c.Fill(tableShape, Paints.Linear(tPts[sides - 1].X, tPts[0].Y, tPts[sides / 2].X, tPts[sides / 2].Y, mid.Lighten(0.2f), mid.Darken(0.05f)));
        var centre = new Vector2(cx, cy);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var a = tPts[i]; var b = tPts[j];
            var mm = (a + b) / 2;
            var inner = centre + (mm - centre) * 0.45f;
            float tone = (i & 1) == 0 ? 0.18f : -0.12f;
            tone += (Hash(seed + 7, i) - 0.5f) * flash;
            var col = tone > 0 ? mid.Lighten(tone) : mid.Darken(-tone);
            c.Fill(Shape.Polygon(a, b, inner), col.WithA(0.8f));
            c.Fill(Shape.Polygon(a, inner, centre + (a - centre) * 0.3f), col.Darken(0.1f).WithA(0.5f));
        }
        // Crisp facet lines.
        var lineCol = light.Lighten(0.5f);
        foreach (var (pts, _, _) in facets)
        {
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                c.Fill(Shape.Capsule(a.X, a.Y, b.X, b.Y, 0.25f), lineCol.WithA(0.18f));
            }
        }

        for (int i = 0; i < sides; i++)
        {
            var a = tPts[i]; var b = tPts[(i + 1) % sides];
            c.Fill(Shape.Capsule(a.X, a.Y, b.X, b.Y, 0.3f), lineCol.WithA(0.4f));
        }
        // Broad sheen across the top-left of the crown.
        c.Fill(body, Paints.Linear(cx - rx, cy - ry, cx + rx * 0.2f, cy + ry * 0.2f, ColorF.White.WithA(0.28f), ColorF.White.WithA(0f)), Blend.Atop);
    }

    /// <summary>A step (emerald) cut: concentric rings of an octagon with cut corners.</summary>
    public static void StepCut(ArtCanvas c, float cx, float cy, float hw, float hh, float corner,
        ColorF dark, ColorF mid, ColorF light, int seed, int rings = 3)
    {
        Vector2[] Ring(float k)
        {
            float w = hw * k, h = hh * k, cc = corner * k;
            return [new(cx - w + cc, cy - h), new(cx + w - cc, cy - h), new(cx + w, cy - h + cc), new(cx + w, cy + h - cc),
                    new(cx + w - cc, cy + h), new(cx - w + cc, cy + h), new(cx - w, cy + h - cc), new(cx - w, cy - h + cc)];
        }
        var outer = Ring(1f);
        c.Fill(Shape.Polygon(outer), mid.Darken(0.3f));
        // Outward tilt of each side (edges 0..7 go top, top-right corner, right, ...).
        Vector2[] dirs = [new(0, -1), new(0.7f, -0.7f), new(1, 0), new(0.7f, 0.7f), new(0, 1), new(-0.7f, 0.7f), new(-1, 0), new(-0.7f, -0.7f)];
        for (int r = 0; r < rings; r++)
        {
            float k0 = 1f - r * (0.42f / rings), k1 = 1f - (r + 1) * (0.42f / rings);
            var a = Ring(k0); var b = Ring(k1);
            float tilt = 0.9f - r * 0.22f;
            for (int i = 0; i < 8; i++)
            {
                int j = (i + 1) % 8;
                var n = Vector3.Normalize(new(dirs[i].X * tilt, -dirs[i].Y * tilt, 1f));
                float diff = Vector3.Dot(n, s_light);
                float bb = Math.Clamp((diff - 0.3f) * 1.5f + (Hash(seed, r * 8 + i) - 0.5f) * 0.3f + (r % 2 == 0 ? 0.05f : -0.05f), 0f, 1f);
                var col = bb < 0.5f ? ColorF.Lerp(dark, mid, bb * 2) : ColorF.Lerp(mid, light, (bb - 0.5f) * 2);
                c.Fill(Shape.Polygon(a[i], a[j], b[j], b[i]).Offset(0.2f), col);
            }
        }
        var table = Ring(1f - 0.42f);
        c.Fill(Shape.Polygon(table), Paints.Linear(table[7].X, table[0].Y, table[3].X, table[4].Y, mid.Lighten(0.25f), mid.Darken(0.1f)));
        // Reflected steps inside the table.
        var inner = Ring(0.35f);
        c.Fill(Shape.Polygon(inner).Stroke(0.8f), light.WithA(0.35f));
        var lineCol = light.Lighten(0.5f).WithA(0.3f);
        for (int r = 0; r <= rings; r++)
        {
            var ring = Ring(1f - r * (0.42f / rings));
            for (int i = 0; i < 8; i++)
            {
                var a = ring[i]; var b = ring[(i + 1) % 8];
                c.Fill(Shape.Capsule(a.X, a.Y, b.X, b.Y, 0.3f), lineCol);
            }
        }
        for (int i = 0; i < 8; i++)
        {
            var a = outer[i]; var b = table[i];
            c.Fill(Shape.Capsule(a.X, a.Y, b.X, b.Y, 0.25f), lineCol.WithA(0.3f));
        }
        c.Fill(Shape.Polygon(outer), Paints.Linear(cx - hw, cy - hh, cx, cy, ColorF.White.WithA(0.25f), ColorF.White.WithA(0f)), Blend.Atop);
    }
}
