/*
 * Paints the interface pieces in code. Each piece gets a new ArtCanvas, painted from back to front
 * with shapes and paint functions and then returned; nothing is cached between calls. The canvas's
 * third argument is pixels per design unit and makes the width 100 units, except for the single
 * pixel, so coordinates read as percentages of the width. The border values are in pixels and must
 * be kept in step with the corners drawn in units.
 */
using System.Numerics;

namespace Pitwick.Art;

/// <summary>
/// Frames, buttons, bars and board tiles. Stretchable pieces are drawn so their edge strips look
/// the same along the stretch (gradients run across the edge, never along it).
/// </summary>
public static class UiArt
{
    static ColorF H(uint rgb) => ColorF.Hex(rgb);

    /// <summary>Nine-slice border of the panel frame in pixels (same on all sides).</summary>
    public const int PanelBorder = 40;

    public static ArtCanvas PanelFrame()
    {
        // At 1.28 pixels per unit the 40-pixel border covers 31.25 units. The studs and the
        // rounded corners, the innermost ending at 18, fit within it, so stretching leaves them
        // alone.
        var c = new ArtCanvas(128, 128, 1.28f);
        var outer = Shape.Rect(1, 1, 98, 98, 14);
        // dark wood, grain running along each side
        Paint wood = (x, y) =>
        {
            float dx = MathF.Min(x, 100 - x), dy = MathF.Min(y, 100 - y);
            // The distance to the nearest side alone sets the colour, so the grain is constant
            // along each side and turns at the diagonals.
            float across = dx < dy ? dx : dy;
            float g = MathF.Sin(across * 2.1f) * 0.5f + 0.5f;
            return ColorF.Lerp(H(0x7a4e2c), H(0x5a361c), g * 0.6f);
        };
        c.Relief(outer, wood, new ReliefStyle { Bevel = 5, Specular = 0.2f, Shininess = 14 });
        // gold trim line
        var trim = Shape.Rect(7.5f, 7.5f, 85, 85, 9).Stroke(2.4f);
        c.Relief(trim, Paints.Solid(H(0xe8b838)), new ReliefStyle { Bevel = 1.2f, Specular = 0.9f, Shininess = 30, Ambient = 0.55f });
        // the field: warm dark with a soft inner shadow at its rim
        var field = Shape.Rect(11, 11, 78, 78, 7);
        c.Fill(field, (x, y) =>
        {
            // Distance is negative inside, so its negative is the depth from the rim; the shading
            // spans the first 7 units.
            float d = -field.Distance(x, y);
            var col = H(0x3a2a1e);
            return col.Darken(0.45f * (1f - Paints.Smooth(0f, 7f, d)));
        });
        // corner studs
        foreach (var (x, y) in new[] { (6.5f, 6.5f), (93.5f, 6.5f), (6.5f, 93.5f), (93.5f, 93.5f) })
            c.Relief(Shape.Circle(x, y, 3.6f), Paints.Radial(x - 1, y - 1, 4, H(0xfff4c0), H(0xd8a030), H(0x8a5a10)), new ReliefStyle { Bevel = 3.6f, Specular = 1f, Shininess = 30 });
        c.Outline(0.9f, H(0x1e1008));
        return c;
    }

    /// <summary>
    /// At 0.96 pixels per unit the bottom 30 pixels reach up to y = 43.75, which takes in the
    /// face's lower corners, from y = 45, and the lip.
    /// </summary>
    public static (int L, int T, int R, int B) ButtonBorder => (26, 24, 26, 30);

    /// <summary>A raised, glossy push button; grey has no gloss and reads as disabled.</summary>
    public static ArtCanvas Button(ColorF col, bool disabled = false)
    {
        var c = new ArtCanvas(96, 72, 0.96f);
        float h = 75f;
        // The lip ends at y = 73 and the face painted over it at 63, so ten units of the darker
        // colour show as the button's thickness.
        var lip = Shape.Rect(2, 6, 96, h - 8, 18);
        c.Fill(lip, col.Darken(0.55f));
        var face = Shape.Rect(2, 2, 96, h - 14, 18);
        // disabled only weakens the highlights and drops the gloss. The hue comes from col, so the
        // caller has to pass the grey.
        c.Fill(face, Paints.Linear(0, 2, 0, h - 12, col.Lighten(disabled ? 0.08f : 0.32f), col, col.Darken(0.18f)));
        // inner bevel: lit top rim, shaded bottom rim
        c.Fill(face.Stroke(2.4f).Intersect(Shape.Rect(0, 0, 100, 26)), ColorF.White.WithA(disabled ? 0.18f : 0.42f), Blend.Atop);
        if (!disabled)
        {
            var gloss = Shape.Rect(9, 6, 82, 24, 12);
            c.Fill(gloss, Paints.Linear(0, 6, 0, 30, ColorF.White.WithA(0.45f), ColorF.White.WithA(0.05f)));
        }
        c.Outline(1.6f, col.Darken(0.75f));
        return c;
    }

    public static ArtCanvas Cell(bool highlight)
    {
        var c = new ArtCanvas(96, 96, 0.96f);
        var n = new ValueNoise(33);
        var tile = Shape.Rect(3, 3, 94, 94, 12);
        var earth = Paints.Mottled(H(0x3a2818), n, 0.12f, 0.1f);
        c.Fill(tile, (x, y) =>
        {
            var col = earth(x, y);
            float d = -tile.Distance(x, y);
            // sunk into the ground: shaded inner rim top-left, a lit lip bottom-right
            float rim = 1f - Paints.Smooth(0f, 10f, d);
            float dx = x - 50, dy = y - 50;
            // side runs from −1 towards the top left to 1 towards the bottom right and is 0 on the
            // other diagonal; (10, 50) gives about −40 / 40 = −1. The small constant prevents 0 /
            // 0 at the centre.
            float side = (dx + dy) / (MathF.Abs(dx) + MathF.Abs(dy) + 1e-3f);
            col = side < 0 ? col.Darken(rim * 0.6f * -side) : col.Lighten(rim * 0.22f * side);
            return col.WithA(0.85f);
        });
        c.Fill(tile.Stroke(1.2f), H(0x120a04).WithA(0.7f));
        if (highlight)
        {
            c.Fill(tile.Stroke(5f), H(0xffe070).WithA(0.85f), soft: 2f);
            c.Fill(tile, Paints.Radial(50, 50, 60, H(0xffe070).WithA(0f), H(0xffd040).WithA(0.35f)), Blend.AddAtop);
        }
        return c;
    }

    /// <summary>
    /// 14 pixels are about 22 units, where the rounded ends of both bar pieces finish.
    /// </summary>
    public static (int L, int T, int R, int B) BarBorder => (14, 12, 14, 12);

    public static ArtCanvas BarBack()
    {
        var c = new ArtCanvas(64, 28, 0.64f);
        var body = Shape.Rect(1, 1, 98, 42, 21);
        c.Fill(body, Paints.Linear(0, 0, 0, 44, H(0x120a06), H(0x3a2a20)));
        c.Fill(body.Stroke(2f).Intersect(Shape.Rect(0, 24, 100, 30)), ColorF.White.WithA(0.18f), Blend.Atop);
        c.Outline(1.4f, H(0x6a4a2a));
        return c;
    }

    public static ArtCanvas BarFill(ColorF col)
    {
        var c = new ArtCanvas(64, 28, 0.64f);
        // This body is 3 units smaller on every side than BarBack's on an equal canvas, so laid
        // over it the fill leaves a rim visible.
        var body = Shape.Rect(4, 4, 92, 36, 18);
        c.Fill(body, Paints.Linear(0, 4, 0, 40, col.Lighten(0.45f), col, col.Darken(0.3f)));
        c.Fill(Shape.Rect(12, 8, 76, 10, 5), ColorF.White.WithA(0.45f), soft: 1.5f);
        return c;
    }

    public static (int L, int T, int R, int B) TabBorder => (22, 22, 22, 8);

    public static ArtCanvas Tab(bool active)
    {
        var c = new ArtCanvas(96, 56, 0.96f);
        // The rectangle runs down to y = 82, but the cut at 58.3 removes its rounded lower
        // corners, which begin at 66, and leaves a straight foot.
        var tab = Shape.Rect(2, 2, 96, 80, 16).Intersect(Shape.Rect(0, 0, 100, 58.3f));
        var col = active ? H(0xd89a48) : H(0x6a4a30);
        c.Relief(tab, Paints.Linear(0, 0, 0, 58, col.Lighten(0.25f), col.Darken(0.15f)), new ReliefStyle { Bevel = 4, Specular = active ? 0.4f : 0.1f });
        c.Fill(Shape.Rect(10, 5, 80, 6, 3), ColorF.White.WithA(active ? 0.35f : 0.12f), soft: 1f);
        c.Outline(1.2f, H(0x2a1808));
        return c;
    }

    public const int SlotBorder = 28;

    public static ArtCanvas Slot()
    {
        var c = new ArtCanvas(96, 96, 0.96f);
        var outer = Shape.Rect(2, 2, 96, 96, 14);
        c.Relief(outer, Paints.Linear(0, 0, 0, 100, H(0x8a6040), H(0x5a3a22)), new ReliefStyle { Bevel = 4, Specular = 0.25f });
        var inner = Shape.Rect(10, 10, 80, 80, 9);
        c.Fill(inner, (x, y) =>
        {
            float d = -inner.Distance(x, y);
            return H(0x2a1c12).Darken(0.5f * (1f - Paints.Smooth(0, 8, d)));
        });
        c.Outline(1f, H(0x1a0e06));
        return c;
    }

    /// <summary>
    /// 80 pixels are 31.25 units, enough for a tail and its fold, which ends at x = 22, so only the
    /// plain band stretches sideways.
    /// </summary>
    public static (int L, int T, int R, int B) BannerBorder => (80, 0, 80, 0);

    /// <summary>A ribbon with folded tails, for level-ups and new finds.</summary>
    public static ArtCanvas Banner()
    {
        var c = new ArtCanvas(256, 96, 2.56f);
        float h = 37.5f;
        var red = H(0xd02a30);
        // tails behind, notched at their outer ends
        foreach (float s in new[] { -1f, 1f })
        {
            // The values mirror each other about x = 50, so change them in pairs. Each tail runs 1
            // unit under the band, which starts at 15 and is painted later, so no gap shows.
            float outer = s < 0 ? 1 : 99, inner = s < 0 ? 16 : 84, notch = s < 0 ? 7 : 93, foldTo = s < 0 ? 22 : 78;
            var tail = Shape.Polygon(new Vector2(outer, h * 0.32f), new(inner, h * 0.32f), new(inner, h * 0.92f), new(outer, h * 0.92f), new(notch, h * 0.62f));
            c.Fill(tail, Paints.Linear(0, h * 0.3f, 0, h * 0.95f, red.Darken(0.2f), red.Darken(0.5f)));
            // The fold's top edge lies on the band's lower edge, 0.1 h + 0.68 h = 0.78 h, so the
            // two have to move together.
            c.Fill(Shape.Polygon(new Vector2(inner, h * 0.78f), new(foldTo, h * 0.78f), new(inner, h * 0.92f)), red.Darken(0.7f));
        }
        var band = Shape.Rect(15, h * 0.1f, 70, h * 0.68f, 2);
        c.Fill(band, Paints.Linear(0, h * 0.1f, 0, h * 0.78f, red.Lighten(0.3f), red, red.Darken(0.25f)));
        c.Fill(Shape.Rect(15, h * 0.14f, 70, 1.1f), H(0xffd060));
        c.Fill(Shape.Rect(15, h * 0.7f, 70, 1.1f), H(0xffd060));
        c.Outline(0.7f, H(0x3a0608));
        return c;
    }

    /// <summary>A soft white dot for particles, tinted by whoever draws it.</summary>
    public static ArtCanvas Circle()
    {
        var c = new ArtCanvas(64, 64, 0.64f);
        c.Fill(Shape.Circle(50, 50, 49), (x, y) =>
        {
            float d = MathF.Sqrt((x - 50) * (x - 50) + (y - 50) * (y - 50)) / 49f;
            // Opacity falls from 1 at the centre to 0 at the rim, with 0.5^1.6 ≈ 0.33 halfway. The
            // clamp matters where d passes 1: a negative base with this exponent gives NaN.
            return ColorF.White.WithA(MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.6f));
        });
        return c;
    }

    public static ArtCanvas Pixel()
    {
        var c = new ArtCanvas(1, 1, 1f);
        c.FillAll((_, _) => ColorF.White);
        return c;
    }

    public static ArtCanvas Vignette(int width, int height)
    {
        var c = new ArtCanvas(width, height, width / 100f);
        // The cast prevents integer division: 1920 × 1080 gives 56.25 units, where whole numbers
        // would give 0.
        float h = height / (float)width * 100f;
        c.FillAll((x, y) =>
        {
            float dx = (x - 50) / 50f, dy = (y - h / 2) / (h / 2);
            // The middle of the left or right edge gets √0.9 ≈ 0.95, of the top √0.7 ≈ 0.84 and a
            // corner √1.6 ≈ 1.26, just past the upper limit of 1.25, so the corners turn darkest.
            float d = MathF.Sqrt(dx * dx * 0.9f + dy * dy * 0.7f);
            return ColorF.Black.WithA(Paints.Smooth(0.55f, 1.25f, d) * 0.75f);
        });
        return c;
    }

    /// <summary>The heap of earth the miners hack at, above the board.</summary>
    public static ArtCanvas DigSite(int width, int height)
    {
        var c = new ArtCanvas(width, height, width / 100f);
        float h = height / (float)width * 100f;
        var n = new ValueNoise(55);
        var mound = Shape.Func((0, h * 0.1f, 100, h), (x, y) =>
        {
            // A bell curve centred on x = 50 raises the ground line: before noise it lies at 0.17
            // h there and near 0.85 h at the sides, y growing downwards.
            float top = h * 0.97f - MathF.Exp(-MathF.Pow((x - 50) / 36f, 2)) * h * 0.8f - (n.Fbm(x * 0.08f, 3) - 0.5f) * 6f;
            // These are vertical gaps, not true distances, which is acceptable because Func shapes
            // report an unbounded Slope.
            float inside = MathF.Max(top - y, y - (h - 1f));
            float sides = MathF.Max(2 - x, x - 98);
            return MathF.Max(inside, sides);
        });
        c.Relief(mound, Paints.Mottled(Paints.Linear(0, h * 0.2f, 0, h, H(0x9a6a40), H(0x5a3a20)), n, 0.2f, 0.2f),
            new ReliefStyle { Bevel = 9, Bump = (x, y) => n.Fbm(x * 0.12f, y * 0.12f), BumpHeight = 3.5f, Specular = 0.08f });
        // stones, crumbs and a glint or two of ore in the heap
        for (int i = 0; i < 16; i++)
        {
            float x = ArtKit.Rand(56, i, 14, 86), y = ArtKit.Rand(56, i + 40, h * 0.45f, h * 0.92f);
            // A stone needs its centre at least 2 units inside the mound, so the heap may hold
            // fewer than 16.
            if (mound.Distance(x, y) > -2f) continue;
            float r = ArtKit.Rand(56, i + 80, 1.6f, 3.6f);
            // The test for five comes first, so 0, 5, 10 and 15 take the ore colour and the strong
            // shine; 3, 6, 9 and 12 take the second colour and the other eight the third.
            var col = i % 5 == 0 ? H(0xe8c060) : i % 3 == 0 ? H(0x8a8a90) : H(0xb0a088);
            c.Relief(ArtKit.Chunk(x, y, r, 5, 60 + i, 0.2f, r * 0.3f), Paints.Solid(col), new ReliefStyle { Bevel = r, Specular = i % 5 == 0 ? 0.9f : 0.2f });
        }
        // the fresh dig: a darker hollow where the picks land
        c.Fill(Shape.Ellipse(50, h * 0.42f, 16, 5), H(0x2a180a).WithA(0.55f), Blend.Atop, soft: 2.5f);
        c.Outline(0.8f, H(0x2a180a));
        return c;
    }
}
