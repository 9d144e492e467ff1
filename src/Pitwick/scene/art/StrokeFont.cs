/*
 * Turns short strings into painted strokes. Build makes the table of polylines once; Draw places
 * the characters with Advance, maps their segments to the canvas, joins them as capsules into one
 * Shape and fills it three times. Measure adds up the same Advance values, which is what keeps the
 * text centred, so spacing has to be changed in Advance and not in Draw alone.
 */
using System.Numerics;

namespace Pitwick.Art;

/// <summary>
/// A tiny stroked font for the few characters drawn into icons (booster factors, "XP", "?").
/// Glyphs are polylines on a 4 × 6 grid; they render as thick round strokes with a dark rim.
/// </summary>
public static class StrokeFont
{
    static readonly Dictionary<char, Vector2[][]> s_glyphs = Build();

    /// <summary>
    /// Both lookups are needed because the table mixes cases: 'Z' is found as 'z', while 'P' exists
    /// only as a capital, so 'p' is reported missing.
    /// </summary>
    public static bool Has(char ch) => s_glyphs.ContainsKey(char.ToLowerInvariant(ch)) || s_glyphs.ContainsKey(ch);

    /// <summary>Width of <paramref name="text"/> at glyph height <paramref name="height"/>.</summary>
    public static float Measure(string text, float height)
    {
        float u = height / 6f, w = 0;
        foreach (char ch in text) w += Advance(ch) * u;
        // Each advance includes the gap after its character, and the last gap is taken off. "x2"
        // at height 12 has u = 2 and measures (4.8 + 5.4 − 1.2) × 2 = 18.
        return w - 1.2f * u;
    }

    static float Advance(char ch) => ch switch { '1' => 3.4f, 'x' => 4.8f, ' ' => 3f, '!' => 2.6f, '.' => 2.4f, _ => 5.4f };

    /// <summary>Draws <paramref name="text"/> centred on (cx, cy): a dark rim, the fill, a light top.</summary>
    public static void Draw(ArtCanvas c, string text, float cx, float cy, float height, ColorF fill, ColorF rim, float weight = 1f, float slant = 0.12f)
    {
        float u = height / 6f;
        float w = Measure(text, height);
        float x = cx - w / 2, top = cy - height / 2;
        var strokes = new List<(Vector2 a, Vector2 b)>();
        foreach (char ch in text)
        {
            // The exact character wins over its lower case, so 'X' keeps its own glyph. A
            // character without a glyph draws nothing but still moves x on, as the space does.
            if (s_glyphs.TryGetValue(ch, out var lines) || s_glyphs.TryGetValue(char.ToLowerInvariant(ch), out lines))
            {
                float gx = x + (ch == '1' ? -0.6f * u : 0);
                foreach (var line in lines)
                {
                    for (int i = 0; i < line.Length - 1; i++)
                        strokes.Add((Map(line[i], gx, top, u, slant), Map(line[i + 1], gx, top, u, slant)));
                }
            }
            x += Advance(ch) * u;
        }
        float r = u * 0.62f * weight;
        Shape? all = null;
        foreach (var (a, b) in strokes)
        {
            var s = Shape.Capsule(a.X, a.Y, b.X, b.Y, r);
            // One union lets the rim follow the outline of the whole text instead of each stroke.
            all = all is null ? s : all.Union(s);
        }
        if (all is null) return;
        // Each fill covers part of the last: a darker copy 0.35 units lower, the rim reaching 0.55
        // units past the strokes, then the face.
        c.Fill(all.Offset(u * 0.55f).Moved(0, u * 0.35f), rim.Darken(0.3f));
        c.Fill(all.Offset(u * 0.55f), rim);
        c.Fill(all, Paints.Linear(cx, top, cx, top + height, fill.Lighten(0.35f), fill.Darken(0.12f)));
    }

    /// <summary>
    /// Slant moves a point sideways by its height above the baseline at y = 6, so the baseline
    /// stays put and at 0.12 the top shifts by 0.72 units.
    /// </summary>
    static Vector2 Map(Vector2 p, float x, float top, float u, float slant) =>
        new(x + (p.X + (6f - p.Y) * slant) * u, top + p.Y * u);

    static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps = 10)
    {
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            // y grows downwards, so 270 degrees is the top. Angles may pass 360 to carry a sweep
            // on: the upper bowl of '3' runs from 200 over the top to 450, its bottom.
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            p[i] = new(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return p;
    }

    static Vector2[] L(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new(xy[i * 2], xy[i * 2 + 1]);
        return p;
    }

    /// <summary>
    /// The parts become one polyline, so a straight stroke links the end of one to the start of the
    /// next; in '2' that stroke is the diagonal.
    /// </summary>
    static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    static Dictionary<char, Vector2[][]> Build() => new()
    {
        ['0'] = [Arc(2, 3, 2, 3, 0, 360, 24)],
        ['1'] = [L(1, 1.2f, 2.4f, 0, 2.4f, 6)],
        ['2'] = [Join(Arc(2, 1.9f, 1.9f, 1.9f, 200, 360, 8), Arc(2, 1.9f, 1.9f, 1.9f, 0, 40, 4), L(0.2f, 6, 4, 6))],
        ['3'] = [Join(Arc(2, 1.5f, 1.8f, 1.5f, 200, 450, 10)), Arc(2, 4.4f, 2, 1.6f, 270, 520, 10)],
        ['4'] = [L(3, 6, 3, 0, 0, 4.2f, 4, 4.2f)],
        ['5'] = [Join(L(3.8f, 0, 0.4f, 0, 0.2f, 2.6f), Arc(1.9f, 4, 2, 2, 235, 500, 12))],
        ['6'] = [Join(Arc(2.6f, 3, 2.6f, 3, 290, 180, 8), Arc(2, 4.1f, 1.9f, 1.9f, 180, 540, 16))],
        ['7'] = [L(0, 0, 4, 0, 1.4f, 6)],
        ['8'] = [Arc(2, 1.45f, 1.6f, 1.45f, 0, 360, 16), Arc(2, 4.4f, 2, 1.6f, 0, 360, 16)],
        ['9'] = [Join(Arc(2, 1.9f, 1.9f, 1.9f, 0, 360, 16), Arc(1.4f, 3, 2.6f, 3, 0, 110, 8))],
        ['x'] = [L(0.2f, 2.2f, 3.6f, 6), L(3.6f, 2.2f, 0.2f, 6)],
        ['X'] = [L(0, 0, 4, 6), L(4, 0, 0, 6)],
        ['P'] = [L(0.3f, 6, 0.3f, 0, 2.3f, 0), Arc(2.3f, 1.6f, 1.6f, 1.6f, 270, 450, 8), L(2.3f, 3.2f, 0.3f, 3.2f)],
        ['?'] = [Join(Arc(2, 1.7f, 1.8f, 1.7f, 190, 400, 10), L(2.4f, 3.3f, 2, 4.2f)), L(2, 5.9f, 2, 6)],
        ['!'] = [L(1.2f, 0, 1.2f, 4.1f), L(1.2f, 5.9f, 1.2f, 6)],
        ['z'] = [L(0.3f, 2.2f, 3.7f, 2.2f, 0.3f, 6, 3.7f, 6)],
        ['+'] = [L(2, 1.3f, 2, 5.3f), L(0, 3.3f, 4, 3.3f)],
        ['%'] = [L(3.8f, 0.4f, 0.2f, 5.6f), Arc(0.9f, 1, 0.8f, 1, 0, 360, 10), Arc(3.1f, 5, 0.8f, 1, 0, 360, 10)],
        ['.'] = [L(1, 5.9f, 1, 6)],
    };
}
