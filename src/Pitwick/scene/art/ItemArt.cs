/*
 * Paints the game's item pictures in code, layer by layer, each onto a new ArtCanvas that is
 * returned to the caller. Shapes are given in design units, 100 across for everything but the
 * chest, which uses 133, and the canvas scale turns them into pixels. Later layers cover earlier
 * ones, so the order of the drawing calls is part of each picture. The upright tools are returned
 * bare, while the icons go on to whole-canvas effects such as outline, shadow and sparkle once
 * their shapes are in place. The pickaxe icon is built from the upright pickaxe, and both coins
 * share one base that calls back for the emblem. The only shared state is read-only tables and
 * grip points, and the noise seeds are fixed by tier or kind.
 */
using System.Numerics;
using static Pitwick.Art.ArtKit;

namespace Pitwick.Art;

/// <summary>Pickaxes, finds, chests, keys, coins and stars.</summary>
public static class ItemArt
{
    static ColorF H(uint rgb) => ColorF.Hex(rgb);

    /// <summary>
    /// Counts the icon tiers 0 to 6 only. The material table has one row more, for LegendaryTier,
    /// so this is not its length.
    /// </summary>
    public const int PickaxeCount = 7;
    /// <summary>The legendary pickaxe's head: crystal in the colours of fire (beyond the seven icon tiers).</summary>
    public const int LegendaryTier = 7;

    /// <summary>
    /// The look of the game's pickaxe <paramref name="pickaxe"/> (0..6) in the miners' hands: wood,
    /// then the metals it is bought with, crystal, and the legendary fire crystal. Stone is not used.
    /// </summary>
    public static int TierOf(int pickaxe) => pickaxe switch
    {
        <= 0 => 0,
        >= 6 => LegendaryTier,
        _ => pickaxe + 1,
    };

    /// <summary>Design point of the hand on an upright pickaxe (handle down, head up).</summary>
    public static readonly Vector2 PickaxeGrip = new(50, 84);

    /// <summary>
    /// The flags pick how the head is painted: Crystal is tested first, then Wood, then Stone, and
    /// a row with none of them is treated as polished metal. Stone also changes the outline in
    /// PickHead.
    /// </summary>
    sealed record PickMaterial(ColorF Dark, ColorF Mid, ColorF Light, ColorF Handle, bool Crystal = false, bool Stone = false, bool Wood = false);

    /// <summary>
    /// The row number is the tier, and the drawing code compares tiers with literal numbers, so
    /// inserting or moving a row changes fittings and shapes as well as colours. TierOf skips row
    /// 1: pickaxe 1 gives tier 2, pickaxe 5 gives tier 6, and 6 or more gives tier 7.
    /// </summary>
    static readonly PickMaterial[] s_picks =
    [
        new(H(0x8a5a2a), H(0xd8aa6a), H(0xf8e0b0), H(0x9a6a3a), Wood: true),
        new(H(0x3a3a3e), H(0x7e7e84), H(0xc8c8cc), H(0x6a4424), Stone: true),
        new(H(0x7a2606), H(0xf0702a), H(0xffdcb8), H(0x6a4424)),
        new(H(0x2a2e34), H(0x76808c), H(0xe0e6ee), H(0x5a3a20)),
        new(H(0x5a6470), H(0xc4ccd8), H(0xffffff), H(0x4a2e1a)),
        new(H(0x7a4a00), H(0xe8b020), H(0xfff4a0), H(0x3a2010)),
        new(H(0x0a5a7a), H(0x40d0f0), H(0xeaffff), H(0x2a1a30), Crystal: true),
        new(H(0x8a1000), H(0xff6a10), H(0xfff0a0), H(0x1a0c08), Crystal: true),
    ];

    /// <summary>Pickaxe <paramref name="tier"/> standing upright: handle down, head on top.</summary>
    public static ArtCanvas PickaxeUpright(int tier, float unit)
    {
        // Nothing clamps the tier here; a value outside 0 to 7 throws on this lookup.
        var m = s_picks[tier];
        // Rounding up keeps a fractional size from cutting off the last design units: a unit of
        // 0.832 needs 83.2 pixels and gets 84.
        var c = new ArtCanvas((int)MathF.Ceiling(100 * unit), (int)MathF.Ceiling(100 * unit), unit);
        var n = new ValueNoise(700 + tier);
        // Half the handle's width. The wrap, rings, cap and collar are all sized from it, so they
        // still overhang the wood on the thicker handles of higher tiers (4.2 at tier 0, 4.9 at
        // tier 7).
        float hw = 4.2f + tier * 0.1f;
        // handle: wood grain along its length
        var handle = Shape.Capsule(50, 24, 50, 95, hw);
        Paint grain = (x, y) =>
        {
            // The sine across the handle makes the stripes and the noise bends them. Noise is
            // sampled far more slowly along y than x, which stretches the grain lengthways. The
            // result is moved from -1..1 to 0..1 for the Lerp.
            float g = MathF.Sin((x - 50) * 1.7f + n.Fbm(x * 0.1f, y * 0.03f) * 6f) * 0.5f + 0.5f;
            return ColorF.Lerp(m.Handle.Lighten(0.18f), m.Handle.Darken(0.22f), g);
        };
        c.Relief(handle, grain, new ReliefStyle { Bevel = hw, Specular = 0.2f, Shininess = 14 });
        // better tools get a wrapped grip and metal fittings
        if (tier >= 3)
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven slanted strips start at y 70 and step by 3.3. Each is 2.5 high, so 0.8 of
                // bare handle shows between them. The last one reaches 92.3 and is partly covered
                // by the end cap, which is drawn later from y 90.
                float y = 70 + i * 3.3f;
                var wrap = Shape.Polygon(new Vector2(50 - hw - 0.6f, y), new(50 + hw + 0.6f, y - 1.6f), new(50 + hw + 0.6f, y + 0.9f), new(50 - hw - 0.6f, y + 2.5f));
                c.Relief(wrap, Paints.Solid(tier == 6 ? H(0x4a2a6a) : H(0x3a2416)), new ReliefStyle { Bevel = 1.2f, Specular = 0.3f });
            }
        }
        if (tier >= 5)
        {
            // rings of the head's metal along the handle
            foreach (float y in new[] { 40f, 52f })
                c.Relief(Shape.Rect(50 - hw - 0.8f, y, hw * 2 + 1.6f, 3.4f, 1.2f), Paints.Linear(46, y, 54, y + 3, m.Light, m.Dark), new ReliefStyle { Bevel = 1.5f, Specular = 0.9f, Shininess = 30 });
        }
        // Tier 2 and up get a metal cap on the foot of the handle; tiers 0 and 1 get twine near
        // the top instead.
        if (tier >= 2)
        {
            var cap = Shape.Rect(50 - hw - 1f, 90, hw * 2 + 2f, 6, 2f);
            var band = tier >= 5 ? m : s_picks[Math.Min(tier, 4)];
            c.Relief(cap, Paints.Linear(46, 90, 54, 96, band.Light, band.Dark), new ReliefStyle { Bevel = 2, Specular = 0.8f, Shininess = 30 });
        }
        else
        {
            // twine lashing on the simple tools
            for (int i = 0; i < 3; i++)
                c.Fill(Shape.Capsule(50 - hw - 0.5f, 30 + i * 2.4f, 50 + hw + 0.5f, 31.5f + i * 2.4f, 0.9f), H(0xc8b080));
        }

        // head: a curved double pick, thick in the middle, drawn to points
        var head = PickHead(tier, m.Stone);
        // Crystal is built from flat fills, with hard-edged facets laid over a gradient. The other
        // materials go through Relief, whose bevel and shine would round the head off.
        if (m.Crystal)
        {
            c.Fill(head, Paints.Linear(20, 10, 80, 34, m.Light, m.Mid, m.Dark));
            // facet the crystal head
            for (int i = -3; i <= 3; i++)
            {
                // Centres run from x 17 to 83 in steps of 11, and each lozenge is 11.5 wide, so
                // neighbours overlap slightly and leave no gaps. They reach beyond the head, which
                // is why they are blended Atop, onto paint already there. The parity test
                // alternates light and dark and also holds for negative i.
                float x = 50 + i * 11f;
                c.Fill(Shape.Polygon(new Vector2(x, 6), new(x + 5.5f, 20), new(x - 0.5f, 34), new(x - 6, 20)), (i & 1) == 0 ? ColorF.White.WithA(0.32f) : m.Dark.WithA(0.25f), Blend.Atop);
            }
            c.Fill(head, Paints.Linear(50, 8, 50, 30, ColorF.White.WithA(0.4f), ColorF.White.WithA(0f)), Blend.Atop);
            c.Fill(head.Stroke(0.8f), m.Light.WithA(0.8f), Blend.Atop);
        }
        else
        {
            // For wood, the sixth power flattens most of the sine to near zero and leaves only its
            // peaks, which gives thin dark grain lines on a pale ground.
            Paint metal = m.Wood
                ? (x, y) => ColorF.Lerp(m.Mid.Lighten(0.1f), m.Dark, MathF.Pow(MathF.Abs(MathF.Sin(y * 1.1f + n.Fbm(x * 0.06f, y * 0.2f) * 5f)), 6f) * 0.7f)
                : m.Stone
                    ? Paints.Mottled(Paints.Linear(50, 8, 50, 34, m.Light, m.Dark), n, 0.3f, 0.2f)
                    : Paints.Linear(50, 6, 50, 34, m.Light, m.Mid, m.Dark, m.Mid);
            c.Relief(head, metal, new ReliefStyle
            {
                Bevel = 5,
                Specular = m.Wood || m.Stone ? 0.15f : 0.9f,
                Shininess = m.Wood || m.Stone ? 10 : 34,
                Bump = m.Stone ? (x, y) => n.Fbm(x * 0.2f, y * 0.2f) : null,
                BumpHeight = 2,
            });
        }
        // the eye where head and handle meet
        var collar = Shape.Rect(50 - hw - 2.2f, 15, hw * 2 + 4.4f, 14, 2.5f);
        // The collar has its own palette: a dull brown for tiers 0 and 1, the gold of row 5 from
        // tier 5 up, and the head's own metal between. The handle colour of this record is not
        // read, so the simple palette passes zero for it.
        var cm = tier <= 1 ? new PickMaterial(H(0x6a5030), H(0xa88858), H(0xd8c090), H(0)) : tier >= 5 ? s_picks[5] : s_picks[tier];
        // Drawn after both handle and head so that it hides the place where they overlap; the gem
        // or the crossed lashing then goes on top of it.
        c.Relief(collar, Paints.Linear(44, 15, 56, 29, cm.Light, cm.Mid, cm.Dark), new ReliefStyle { Bevel = 2.5f, Specular = tier <= 1 ? 0.1f : 0.8f, Shininess = 30 });
        if (tier >= 5)
        {
            // a set stone in the finest heads
            var gem = tier == 6 ? H(0xff3aa0) : H(0xe0102a);
            c.Relief(Shape.Regular(50, 22, 4.2f, 6, 0.5f), Paints.Radial(48.5f, 20.5f, 5, gem.Lighten(0.5f), gem, gem.Darken(0.4f)), new ReliefStyle { Bevel = 3, Specular = 1f, Shininess = 40 });
        }
        if (tier <= 1)
        {
            // lashing that holds a simple head on
            c.Fill(Shape.Capsule(45, 17, 55, 27, 1.1f).Union(Shape.Capsule(55, 17, 45, 27, 1.1f)), H(0xd8c090));
        }
        return c;
    }

    /// <summary>
    /// Builds the head's outline by walking along a circular arc and stepping half the local
    /// thickness to either side. Tier sets reach, curvature, thickness and taper; the result is
    /// centred on x 50 with the middle of the arc at y 20, where the collar expects it.
    /// </summary>
    static Shape PickHead(int tier, bool stone)
    {
        // points along an arc bowed downwards at both ends
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        int steps = 24;
        // better picks reach further and come to finer points
        float span = 30f + tier * 2.6f, R = 70f - tier * 2f;
        float mid = tier switch { 0 => 12f, 1 => 15f, 6 => 14f, _ => 12.5f - tier * 0.3f };
        // Exponent of the taper. Below 1 the head thins quickly from the middle; higher values
        // keep it thick for longer and narrow it near the tips.
        float sharp = tier == 0 ? 0.8f : stone ? 2.2f : 1.4f + tier * 0.1f;
        for (int i = 0; i <= steps; i++)
        {
            // Runs from -1 at the left tip to 1 at the right. With an even number of steps, i = 12
            // lands exactly on 0, so the thickest point is sampled.
            float s = -1f + 2f * i / steps;
            float ang = s * span / R;
            float cx = 50 + MathF.Sin(ang) * R, cy = 20 + R - MathF.Cos(ang) * R;
            // The bracket is 1 in the middle and 0 at the tips, so the added constant is the width
            // of the tip itself. Tier 0 goes from 15 in the middle to 3 at the ends; tiers above 1
            // end at 0.8.
            float thick = mid * (1f - MathF.Pow(MathF.Abs(s), sharp)) + (tier <= 1 ? 3f : 0.8f);
            // Unit normal of the arc, pointing away from its centre, so top collects the outer
            // edge and bottom the inner one.
            float nx = MathF.Sin(ang), ny = -MathF.Cos(ang);
            top.Add(new(cx + nx * thick * 0.5f, cy + ny * thick * 0.5f));
            bottom.Add(new(cx - nx * thick * 0.5f, cy - ny * thick * 0.5f));
        }
        // top runs left to right. The lower edge must come back right to left, or the polygon
        // would cross itself.
        bottom.Reverse();
        return Shape.Polygon(top.Concat(bottom)).Offset(0.6f);
    }

    /// <summary>Design point of the hand on the upright smith's hammer.</summary>
    public static readonly Vector2 HammerGrip = new(50, 86);

    /// <summary>The smith's hammer standing upright: handle down, head on top.</summary>
    public static ArtCanvas HammerUpright(float unit)
    {
        var c = new ArtCanvas((int)MathF.Ceiling(100 * unit), (int)MathF.Ceiling(100 * unit), unit);
        c.Relief(Shape.Capsule(50, 26, 50, 95, 4.2f), Paints.Linear(46, 0, 54, 0, H(0xb07a48), H(0x6a4424)), new ReliefStyle { Bevel = 4, Specular = 0.2f });
        // The block and the narrower striking face overlap by 4 units and are joined before
        // shading, so one bevel runs round both and no seam shows.
        var head = Shape.Rect(30, 8, 40, 20, 3).Union(Shape.Rect(66, 11, 6, 14, 2));
        c.Relief(head, Paints.Linear(30, 8, 30, 28, H(0xe0e6ec), H(0x8a949e), H(0x3a4048)), new ReliefStyle { Bevel = 3, Specular = 0.9f, Shininess = 30 });
        return c;
    }

    /// <summary>The pickaxe as an icon: turned so the head sits top right.</summary>
    public static ArtCanvas PickaxeIcon(int tier, int size)
    {
        // Rendered at 1.3 times the icon's own scale, so that the 45 degree turn has more pixels
        // to sample. A 100-pixel icon starts from a 130-pixel picture.
        var up = PickaxeUpright(tier, size / 100f * 1.3f);
        var c = new ArtCanvas(size, size, size / 100f);
        c.Draw(up, 51, 51, 0.9f, MathF.PI / 4, 50, 56);
        // The effects come after the turn, so the shadow falls straight on the finished icon
        // instead of rotating with the pickaxe. Sparkles come last to stay free of outline and
        // shadow.
        c.Outline(1.3f, s_picks[tier].Dark.Darken(0.6f));
        if (tier == 6) c.Glow(6, H(0x60e0ff).WithA(0.6f), 1.5f);
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
        if (tier >= 4) c.Sparkle(66, 22, tier == 6 ? 9 : 6, ColorF.White);
        if (tier == 6) c.Sparkle(30, 70, 5, ColorF.White);
        return c;
    }

    // ---------------------------------------------------------------- finds

    /// <summary>An ammonite: the fossil that pays for the fossil upgrades.</summary>
    public static ArtCanvas Fossil(int width, int height)
    {
        var c = new ArtCanvas(width, height, width / 100f);
        // Design units are scaled by width alone, so the vertical centre depends on the aspect
        // ratio. With a shell radius of 44, a height below 0.88 of the width cuts the shell off.
        float cx = 50, cy = height / (float)width * 50f;
        // The shell follows the logarithmic spiral r = a·e^(b·angle). With this b, every turn is
        // about 3.3 times as wide as the one inside it.
        const float a = 2.2f, b = 0.19f;
        float turns = 3.1f;
        float rMax = a * MathF.Exp(b * turns * MathF.Tau);
        // Scales the spiral so that its radius after 3.1 turns, about 89, falls on the shell's rim
        // at 44; k is about 0.49.
        float k = 44f / rMax;
        var shell = Shape.Circle(cx, cy, 44f);
        var n = new ValueNoise(77);
        // For a point, find which whorl it sits on and where across that whorl.
        (float across, float along) Spiral(float x, float y)
        {
            float dx = (x - cx) / k, dy = (y - cy) / k;
            // The floor keeps the logarithm below finite at the exact centre, where the distance
            // is zero.
            float rho = MathF.Max(MathF.Sqrt(dx * dx + dy * dy), 0.01f);
            float phi = MathF.Atan2(dy, dx);
            float theta = MathF.Log(rho / a) / b; // angle the spiral needs to reach this radius
            // Picks the whole number of turns that puts t0 at or just below theta, so the point
            // lies between the arms at t0 and one turn later. Example: rho 4.4 at phi 0 gives
            // theta 3.65 and turn 0, so the arms are at 2.2 and 7.26 and across is 0.43. Where
            // Atan2 jumps from pi to -pi, turn rises by one and t0 stays continuous.
            float turn = MathF.Floor((theta - phi) / MathF.Tau);
            float t0 = phi + turn * MathF.Tau;
            float r0 = a * MathF.Exp(b * t0), r1 = a * MathF.Exp(b * (t0 + MathF.Tau));
            return ((rho - r0) / (r1 - r0), t0);
        }
        Func<float, float, float> bump = (x, y) =>
        {
            var (across, along) = Spiral(x, y);
            // Zero at both edges of a whorl and 1 along its middle, which rounds it like a tube.
            // The ribs are multiplied by it too, so they die away at the seams.
            float tube = MathF.Sin(Math.Clamp(across, 0f, 1f) * MathF.PI);
            // The absolute sine of seven times the angle gives 14 ribs per turn. The across term
            // slants them, and the power below 1 broadens their crests.
            float ribs = MathF.Pow(MathF.Abs(MathF.Sin(along * 7f + across * 1.2f)), 0.6f);
            return tube * 0.8f + ribs * 0.25f * tube;
        };
        Paint colour = (x, y) =>
        {
            var (across, along) = Spiral(x, y);
            float ribs = MathF.Abs(MathF.Sin(along * 7f + across * 1.2f));
            var col = ColorF.Lerp(H(0xe8cfa0), H(0xb08858), Math.Clamp(along / 18f + 0.2f, 0f, 1f));
            col = ColorF.Lerp(col, col.Darken(0.3f), (1f - ribs) * 0.5f);
            // Distance to the nearer edge of the whorl. Within 0.08 the colour fades to brown, so
            // at 0.04 it is half brown, which draws the line between the turns.
            float seam = MathF.Min(across, 1f - across);
            if (seam < 0.08f) col = ColorF.Lerp(H(0x5a4028), col, seam / 0.08f);
            float nn = (n.Fbm(x * 0.2f, y * 0.2f) - 0.5f) * 0.16f;
            // Lighten and Darken are each given a positive amount; the sign of the noise decides
            // which one is used.
            return nn > 0 ? col.Lighten(nn) : col.Darken(-nn);
        };
        c.Relief(shell, colour, new ReliefStyle { Bevel = 10, Bump = bump, BumpHeight = 6, Specular = 0.25f, Shininess = 16 });
        // a mother-of-pearl sheen
        c.Fill(shell, (x, y) => ColorF.Hsv((x + y) / 110f, 0.5f, 1f, 0.14f), Blend.AddAtop);
        c.Outline(1.4f, H(0x3a2614));
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
        return c;
    }

    /// <summary>
    /// Indexed by the same kind number that Bar takes, so the order must match its switch. In Bar,
    /// kinds outside 0 to 2 fall through to the gold colours.
    /// </summary>
    public static readonly string[] BarNames = ["copper", "iron", "silver", "gold"];

    /// <summary>An ingot: kind 0 copper, 1 iron, 2 silver, 3 gold.</summary>
    public static ArtCanvas Bar(int kind, int width, int height)
    {
        var c = new ArtCanvas(width, height, width / 100f);
        float h = height / (float)width * 100f;
        (ColorF d, ColorF m, ColorF l) = kind switch
        {
            0 => (H(0x5a200a), H(0xc8602a), H(0xffc898)),
            1 => (H(0x26292e), H(0x6e747c), H(0xc8ced6)),
            2 => (H(0x687480), H(0xc8d2dc), H(0xffffff)),
            _ => (H(0x7a4800), H(0xf0b418), H(0xfff6b0)),
        };
        // trapezoid prism: the base wider than the top
        float w = 40, dpt = 15, top = 0.78f, hh = 13;
        // Corners 0 to 3 are the base and 4 to 7 lie above them in the same order, pulled in to 78
        // percent. w and dpt are half sizes, so the base is 80 by 30. The face table below depends
        // on this numbering: base, top, then the four sides.
        Vector3[] v =
        [
            new(-w, 0, -dpt), new(w, 0, -dpt), new(w, 0, dpt), new(-w, 0, dpt),
            new(-w * top, hh, -dpt * top), new(w * top, hh, -dpt * top), new(w * top, hh, dpt * top), new(-w * top, hh, dpt * top),
        ];
        int[][] f = [[0, 1, 2, 3], [4, 5, 6, 7], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7]];
        // The base sits at y 0, so after turning, the solid is lowered by half its height to bring
        // roughly its middle, not its base, to the drawing point.
        var solid = new Solid3(v, f).Rotated(-18, 32).Moved(0, -hh / 2, 0);
        Facets.Draw(c, solid, 50, h / 2 + 2, 1f, new CrystalStyle(d, m, l) { Glow = 0f, Metallic = true, Specular = 1f, Edges = 0.55f, Jitter = 0.06f, Seed = 11 + kind });
        // a stamped mark on the top face
        c.Fill(Shape.Rect(0, 0, 100, h), (x, y) => ColorF.White.WithA(MathF.Max(0, 0.5f - MathF.Abs((x - 30) * 0.08f + (y - h / 2) * 0.25f - 1f)) * 0.25f), Blend.AddAtop);
        c.Outline(1.3f, d.Darken(0.6f));
        c.DropShadow(1.2f, 2.4f, 2.2f, ColorF.Black.WithA(0.4f));
        if (kind >= 2) c.Sparkle(68, h * 0.3f, kind == 3 ? 8 : 6, ColorF.White);
        return c;
    }

    /// <summary>
    /// Same order as the kinds in Chest. There, any kind but 0 and 1 takes the gold colours, while
    /// the jewels and the stronger shine test for exactly 2.
    /// </summary>
    public static readonly string[] ChestNames = ["wooden", "iron", "gold"];

    /// <summary>A chest: kind 0 wooden, 1 iron, 2 gold; closed or thrown open.</summary>
    public static ArtCanvas Chest(int kind, bool open, int width, int height)
    {
        // The chest is 133 units wide and its parts are placed symmetrically about x 66.5. Only
        // the width sets the scale.
        var c = new ArtCanvas(width, height, width / 133f);
        var n = new ValueNoise(40 + kind);
        (ColorF wood, ColorF woodDark, ColorF band, ColorF bandLight, ColorF bandDark) = kind switch
        {
            0 => (H(0xa86a34), H(0x6a3e1a), H(0x5a5a60), H(0xb0b0b8), H(0x2a2a30)),
            1 => (H(0x6a7078), H(0x3a4048), H(0x2e3238), H(0x9aa2ac), H(0x16181c)),
            _ => (H(0xd89a20), H(0x9a6008), H(0xfff0a0), H(0xffffe0), H(0x9a6a00)),
        };
        if (kind == 2) { band = H(0xf0d060); }
        // Returns a paint whose boards are 9 units high, counted down from y0, so lid and box can
        // each start their own rows. Only the wooden chest shows seams; iron is given even
        // mottling and gold a vertical gradient in place of the grain.
        Paint Planks(float y0) => (x, y) =>
        {
            float row = (y - y0) / 9f;
            float seam = MathF.Abs(row - MathF.Round(row));
            // Adding 7 per board moves each one to another stretch of the noise, so the grain does
            // not run on across a seam.
            float g = n.Fbm(x * 0.05f, y * 0.5f + MathF.Floor(row) * 7f);
            var col = ColorF.Lerp(wood.Lighten(0.08f), wood.Darken(0.15f), g);
            if (kind == 1) col = ColorF.Lerp(wood.Lighten(0.1f), wood.Darken(0.1f), n.Fbm(x * 0.1f, y * 0.1f));
            if (kind == 2) col = ColorF.Lerp(wood.Lighten(0.25f), wood.Darken(0.1f), Math.Clamp((y - y0) / 40f, 0f, 1f));
            return seam < 0.06f && kind == 0 ? woodDark : col;
        };
        const float bx0 = 12, bx1 = 121, by0 = 50, by1 = 94;
        var body = Shape.Rect(bx0, by0, bx1 - bx0, by1 - by0, 4);
        if (open)
        {
            // lid thrown back: we see its dark underside above the box
            var lid = Shape.Polygon(new Vector2(bx0 + 2, by0 + 2), new(bx1 - 2, by0 + 2), new(bx1 - 8, 14), new(bx0 + 8, 14)).Offset(2);
            c.Relief(lid, Paints.Linear(0, 14, 0, 50, woodDark.Darken(0.1f), woodDark.Darken(0.45f)), new ReliefStyle { Bevel = 3, Specular = 0.1f });
            c.Fill(Shape.Rect(bx0 + 8, 12, bx1 - bx0 - 16, 6, 2), bandDark);
        }
        c.Relief(body, Planks(by0), new ReliefStyle { Bevel = 3, Specular = kind == 2 ? 0.7f : 0.15f, Shininess = 24 });
        if (open)
        {
            // the treasure heaped inside, glowing
            var hole = Shape.Ellipse(66.5f, by0 + 1, 50, 9);
            c.Fill(hole, Paints.Linear(0, by0 - 8, 0, by0 + 10, H(0x2a1a08), H(0x0a0604)));
            for (int i = 0; i < 16; i++)
            {
                // x and y use index ranges that do not meet, 0 to 15 and 30 to 45, so a coin's
                // height is not drawn with the same key as its position across.
                float x = Rand(kind + 3, i, 24, 108), y = by0 - 2 + Rand(kind + 3, i + 30, -3, 6);
                var coin = Shape.Ellipse(x, y, 5.5f, 3.4f);
                c.Relief(coin, Paints.Linear(x - 5, y - 3, x + 5, y + 3, H(0xfff0a0), H(0xd89a10)), new ReliefStyle { Bevel = 2, Specular = 0.9f, Shininess = 30 });
            }
            if (kind >= 1) c.Relief(Shape.Regular(52, by0 - 5, 5, 6), Paints.Solid(kind == 2 ? H(0xff2a60) : H(0x30c0ff)), new ReliefStyle { Bevel = 3, Specular = 1f, Shininess = 40 });
            if (kind == 2) c.Relief(Shape.Regular(84, by0 - 4, 4.5f, 6), Paints.Solid(H(0x30e080)), new ReliefStyle { Bevel = 3, Specular = 1f, Shininess = 40 });
        }
        else
        {
            // domed lid
            var lid = Shape.Rect(bx0 - 1, 20, bx1 - bx0 + 2, 34, 14).Intersect(Shape.Rect(0, 0, 140, by0 + 3));
            c.Relief(lid, Planks(20), new ReliefStyle { Bevel = 10, Specular = kind == 2 ? 0.7f : 0.15f, Shininess = 24 });
            c.Fill(Shape.Rect(bx0 - 1, by0 - 2, bx1 - bx0 + 2, 4, 1.5f), bandDark);
        }
        // metal straps and corners
        void Strap(float x, float y0, float y1)
        {
            var s = Shape.Rect(x - 5, y0, 10, y1 - y0, 2);
            c.Relief(s, Paints.Linear(x - 5, y0, x + 5, y1, bandLight, band, bandDark), new ReliefStyle { Bevel = 2.5f, Specular = 0.8f, Shininess = 30 });
            for (int i = 0; i < 3; i++)
            {
                // Spaces three rivets evenly, 4 units in from each end. A closed strap from 22 to
                // 94 has them at 26, 58 and 90; an open one starts at 50 and has them at 54, 72
                // and 90.
                float ry = y0 + 4 + i * ((y1 - y0 - 8) / 2f);
                c.Relief(Shape.Circle(x, ry, 1.6f), Paints.Solid(bandLight), new ReliefStyle { Bevel = 1.6f, Specular = 1f });
            }
        }
        Strap(30, open ? by0 : 22, by1);
        Strap(103, open ? by0 : 22, by1);
        c.Relief(Shape.Rect(bx0 - 1, by1 - 7, bx1 - bx0 + 2, 7, 2), Paints.Linear(0, by1 - 7, 0, by1, bandLight, bandDark), new ReliefStyle { Bevel = 2, Specular = 0.7f, Shininess = 30 });
        // the lock plate
        var plate = Shape.Rect(56.5f, open ? by0 + 3 : 40, 20, 22, 4);
        var lockCol = kind == 2 ? (H(0xfff6d0), H(0xe8b830), H(0x8a5a00)) : (H(0xffe890), H(0xd8a030), H(0x7a4a08));
        c.Relief(plate, Paints.Linear(56, 40, 76, 62, lockCol.Item1, lockCol.Item2, lockCol.Item3), new ReliefStyle { Bevel = 3, Specular = 0.9f, Shininess = 32 });
        float ky = open ? by0 + 12 : 49;
        c.Fill(Shape.Circle(66.5f, ky, 2.6f).Union(Shape.Polygon(new Vector2(65, ky), new(68, ky), new(69, ky + 7), new(64, ky + 7))), H(0x1a0e04));
        if (kind == 2)
        {
            foreach (float gx in new[] { 30f, 103f })
                c.Relief(Shape.Regular(gx, open ? 72 : 36, 4.2f, 4), Paints.Radial(gx - 1, 34, 5, H(0xff90b0), H(0xe0103a)), new ReliefStyle { Bevel = 3, Specular = 1f, Shininess = 40 });
        }
        c.Outline(1.3f, woodDark.Darken(0.7f));
        if (open)
        {
            // light spilling out of the open chest
            var glow = c.Blank();
            for (int i = 0; i < 7; i++)
            {
                // Fans seven rays around straight up, 0.28 radians apart, or 0.84 to each side.
                // They are 60 long but their colour reaches zero alpha at 55, so the cut ends do
                // not show.
                float a = -MathF.PI / 2 + (i - 3) * 0.28f;
                glow.Fill(Shape.Polygon(new Vector2(66.5f, by0), new(66.5f + MathF.Cos(a - 0.07f) * 60, by0 + MathF.Sin(a - 0.07f) * 60), new(66.5f + MathF.Cos(a + 0.07f) * 60, by0 + MathF.Sin(a + 0.07f) * 60)),
                    Paints.Radial(66.5f, by0, 55, H(0xfff0a0).WithA(0.7f), H(0xffd040).WithA(0f)));
            }
            c.Draw(glow, 0, 0, 1f, 0, 0, 0, 1f, Blend.Behind);
            c.Sparkle(40, 30, 7, ColorF.White);
            c.Sparkle(92, 24, 5, ColorF.White);
        }
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.42f));
        return c;
    }

    /// <summary>
    /// Draws the key upright on a separate layer, then turns it 45 degrees onto the result. Outline
    /// and shadow are applied after the turn, so the shadow keeps the same direction as on the
    /// other icons.
    /// </summary>
    public static ArtCanvas Key(int size)
    {
        var c = new ArtCanvas(size, size, size / 100f);
        var layer = new ArtCanvas(size, size, size / 100f);
        var gold = Paints.Linear(20, 20, 80, 80, H(0xfff4b0), H(0xe8b020), H(0x9a6400));
        var bow = Shape.Circle(50, 26, 17).Subtract(Shape.Circle(50, 26, 8.5f));
        var shaft = Shape.Rect(46, 38, 8, 52, 2.5f);
        var bit = Shape.Rect(54, 70, 14, 6, 1.5f).Union(Shape.Rect(54, 82, 11, 6, 1.5f));
        // Joined into one shape before shading, so a single bevel follows the whole key instead of
        // each part having its own edge.
        var key = bow.Union(shaft).Union(bit);
        layer.Relief(key, gold, new ReliefStyle { Bevel = 3.5f, Specular = 0.9f, Shininess = 30 });
        layer.Relief(Shape.Regular(50, 26, 4.5f, 4), Paints.Radial(48, 24, 5, H(0x9af0ff), H(0x1090e0)), new ReliefStyle { Bevel = 3, Specular = 1f, Shininess = 40 });
        c.Draw(layer, 50, 52, 1f, MathF.PI / 4, 50, 55);
        c.Outline(1.3f, H(0x4a2a00));
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
        c.Sparkle(30, 30, 6, ColorF.White);
        return c;
    }

    /// <summary>
    /// Draws an earned star or an empty slot with the same outline, so the two can be swapped in
    /// place. The empty one has almost no shine, a darker inset that leaves a rim 4 units wide, and
    /// no shadow or sparkle.
    /// </summary>
    public static ArtCanvas Star(bool filled, int size)
    {
        var c = new ArtCanvas(size, size, size / 100f);
        var star = Shape.Regular(50, 53, 44, 5, 0, 21).Offset(3.5f);
        if (filled)
        {
            c.Relief(star, Paints.Linear(30, 10, 70, 90, H(0xfff6a0), H(0xffc820), H(0xe08800)), new ReliefStyle { Bevel = 11, Specular = 0.7f, Shininess = 24 });
            c.Outline(1.6f, H(0x7a3a00));
            c.DropShadow(1, 2.4f, 2.2f, ColorF.Black.WithA(0.4f));
            c.Sparkle(34, 34, 7, ColorF.White);
        }
        else
        {
            c.Relief(star, Paints.Linear(30, 10, 70, 90, H(0x4a3a30), H(0x6a5848)), new ReliefStyle { Bevel = 4, Specular = 0.05f, Ambient = 0.7f, Diffuse = 0.2f });
            c.Fill(star.Offset(-4f), Paints.Linear(30, 10, 70, 90, H(0x2a2018), H(0x3e3228)));
            c.Outline(1.6f, H(0x1a120c));
        }
        return c;
    }

    /// <summary>A coin with an emblem drawn by <paramref name="emblem"/> on its face.</summary>
    static ArtCanvas CoinBase(int size, ColorF dark, ColorF mid, ColorF light, ColorF rim, Action<ArtCanvas> emblem)
    {
        var c = new ArtCanvas(size, size, size / 100f);
        // the coin's edge shows below its face
        c.Fill(Shape.Ellipse(50, 54, 43, 41), dark.Darken(0.2f));
        c.Relief(Shape.Circle(50, 50, 42), Paints.Linear(25, 15, 75, 85, rim.Lighten(0.4f), rim, rim.Darken(0.35f)), new ReliefStyle { Bevel = 5, Specular = 0.8f, Shininess = 30 });
        // Slightly larger than the inner disc painted next, so 0.8 units of it remain as a dark
        // groove between rim and face.
        c.Fill(Shape.Circle(50, 50, 34).Offset(0.8f), dark.Darken(0.2f));
        c.Relief(Shape.Circle(50, 50, 34), Paints.Radial(40, 38, 44, light, mid, dark), new ReliefStyle { Bevel = 3, Specular = 0.5f, Shininess = 20 });
        // The callback draws in the coin's 100-unit space, above the face but below the ridges and
        // effects. An emblem should stay within 34 units of the centre to keep off the rim, and
        // should leave outline and shadow to this method.
        emblem(c);
        // ridges around the rim
        for (int i = 0; i < 36; i++)
        {
            // One ridge every 10 degrees, from radius 38.5 to 41, which keeps them on the rim
            // between the groove at 34.8 and the edge at 42.
            float a = i * MathF.Tau / 36;
            c.Fill(Shape.Capsule(50 + MathF.Cos(a) * 38.5f, 50 + MathF.Sin(a) * 38.5f, 50 + MathF.Cos(a) * 41, 50 + MathF.Sin(a) * 41, 0.6f), rim.Darken(0.35f).WithA(0.6f));
        }
        c.Outline(1.4f, dark.Darken(0.6f));
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
        c.Sparkle(30, 28, 7, ColorF.White);
        return c;
    }

    public static ArtCanvas Coin(int size) => CoinBase(size, H(0x9a6400), H(0xf0b820), H(0xfff2a0), H(0xf8c830), c =>
    {
        // an embossed gem: money from the mine
        var gem = Shape.Polygon(new Vector2(50, 34), new(64, 46), new(50, 68), new(36, 46));
        c.Relief(gem, Paints.Linear(40, 34, 60, 68, H(0xfff6c0), H(0xd89a10)), new ReliefStyle { Bevel = 5, Specular = 0.8f, Shininess = 30 });
        c.Fill(Shape.Polygon(new Vector2(36, 46), new(64, 46), new(50, 49)), ColorF.White.WithA(0.3f), Blend.Atop);
    });

    public static ArtCanvas NatureCoin(int size) => CoinBase(size, H(0x0a4a1a), H(0x2aa048), H(0xb0f0a0), H(0xf0c040), c =>
    {
        // a leaf with its vein
        var leaf = Shape.Polygon(Enumerable.Range(0, 33).Select(i =>
        {
            float t = i / 32f * MathF.Tau;
            // The extra power of the sine narrows the leaf near its two tips. Abs is needed
            // because a negative number raised to 0.2 is NaN; the sign comes from the first sine.
            // The last of the 33 points meets the first and closes the outline.
            float x = MathF.Sin(t) * 13f * MathF.Pow(MathF.Abs(MathF.Sin(t)), 0.2f);
            float y = -MathF.Cos(t) * 22f;
            return new Vector2(50 + x * 0.95f + y * 0.35f, 50 + y * 0.9f - x * 0.1f);
        }));
        c.Fill(leaf.Offset(1.4f), H(0x0a3a12));
        c.Relief(leaf, Paints.Linear(40, 30, 60, 70, H(0xf0ffb0), H(0x9ae040), H(0x40a030)), new ReliefStyle { Bevel = 5, Specular = 0.5f, Shininess = 20 });
        c.Line(42, 68, 58, 32, 1.6f, H(0x2a8a30));
        for (int i = 0; i < 3; i++)
        {
            float t = 0.3f + i * 0.2f;
            // Starts each pair of side veins on the central line: t 0.5 gives (50, 50).
            float x = 42 + 16 * t, y = 68 - 36 * t;
            c.Line(x, y, x - 7, y - 3, 1.1f, H(0x2a8a30));
            c.Line(x, y, x + 5, y + 4, 1.1f, H(0x2a8a30));
        }
        c.Line(42, 68, 38, 76, 2f, H(0x2a6a20));
    });

    /// <summary>
    /// Paints from the back forward: medal, purple disc, crossed picks, then helmet and lamp.
    /// </summary>
    public static ArtCanvas MinerToken(int size)
    {
        var c = new ArtCanvas(size, size, size / 100f);
        // an eight-pointed medal
        var medal = Shape.Regular(50, 50, 46, 8, MathF.PI / 8, 38).Offset(2f);
        c.Relief(medal, Paints.Linear(20, 10, 80, 90, H(0xfff0a0), H(0xe0a020), H(0x8a5000)), new ReliefStyle { Bevel = 5, Specular = 0.8f, Shininess = 28 });
        c.Fill(Shape.Circle(50, 50, 31).Offset(0.8f), H(0x2a0a4a));
        c.Relief(Shape.Circle(50, 50, 31), Paints.Radial(42, 40, 40, H(0xc080ff), H(0x6a20c0), H(0x2a0a5a)), new ReliefStyle { Bevel = 4, Specular = 0.6f, Shininess = 24 });
        // crossed picks under a miner's helmet
        var gold = Paints.Linear(30, 30, 70, 70, H(0xfff4b0), H(0xe8b020));
        // s mirrors one pick about x 50. The handles cross at about y 51, where the helmet painted
        // afterwards hides the crossing.
        foreach (float s in new[] { -1f, 1f })
        {
            c.Relief(Shape.Capsule(50 - 14 * s, 68, 50 + 12 * s, 36, 2.2f), Paints.Solid(H(0xc89050)), new ReliefStyle { Bevel = 2, Specular = 0.3f });
            var head = Shape.Polygon(new Vector2(50 + 4 * s, 30), new(50 + 22 * s, 42), new(50 + 14 * s, 34), new(50 + 10 * s, 30));
            c.Relief(head.Offset(1f), gold, new ReliefStyle { Bevel = 2, Specular = 0.9f, Shininess = 30 });
        }
        // The circle is cut at y 53 to leave a dome, and a rounded bar from 50 to 55 is joined on
        // as the brim.
        var helmet = Shape.Circle(50, 52, 14).Intersect(Shape.Rect(30, 36, 40, 17)).Union(Shape.Rect(33, 50, 34, 5, 2.5f));
        c.Relief(helmet, Paints.Linear(40, 38, 60, 56, H(0xfff090), H(0xe8a818)), new ReliefStyle { Bevel = 4, Specular = 0.8f, Shininess = 28 });
        c.Relief(Shape.Circle(50, 44, 4), Paints.Radial(49, 43, 4, H(0xffffff), H(0x9ae8ff)), new ReliefStyle { Bevel = 3, Specular = 1f });
        c.Outline(1.4f, H(0x3a1a00));
        c.Glow(4, H(0xc080ff).WithA(0.5f), 1.3f);
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
        c.Sparkle(28, 24, 7, ColorF.White);
        return c;
    }

    /// <summary>
    /// Layers the flask from back to front: tinted glass, liquid, bubbles, then the glass rim and
    /// highlight, so the contents appear to be inside. The cork comes after the rim and covers the
    /// mouth of the neck.
    /// </summary>
    public static ArtCanvas Potion(int size)
    {
        var c = new ArtCanvas(size, size, size / 100f);
        var flask = Shape.Circle(50, 62, 28).Union(Shape.Rect(41, 18, 18, 30, 3));
        // liquid with bubbles, the glass over it
        c.Fill(flask, H(0x9ad0e0).WithA(0.35f));
        // A radius 3 less than the flask's leaves a wall of glass, and cutting at y 52 makes the
        // level surface. At that height the circle is about 23 wide to each side, which is the
        // half width of the surface ellipse below.
        var liquid = Shape.Circle(50, 62, 25).Intersect(Shape.Rect(0, 52, 100, 60));
        c.Relief(liquid, Paints.Linear(0, 52, 0, 88, H(0xff70c0), H(0xa0106a)), new ReliefStyle { Bevel = 12, Specular = 0.4f });
        c.Fill(Shape.Ellipse(50, 52.5f, 23, 3), H(0xffa0d8));
        for (int i = 0; i < 6; i++)
            c.Fill(Shape.Circle(Rand(5, i, 36, 62), Rand(5, i + 9, 58, 80), Rand(5, i + 19, 1.2f, 2.8f)).Stroke(0.7f), ColorF.White.WithA(0.7f));
        c.Fill(flask.Stroke(2.2f), H(0xe0f6ff).WithA(0.85f));
        c.Fill(Shape.Ellipse(38, 52, 5, 11), ColorF.White.WithA(0.5f), soft: 2f);
        c.Relief(Shape.Rect(42, 10, 16, 11, 3), Paints.Linear(42, 10, 58, 21, H(0xd8a070), H(0x8a5a30)), new ReliefStyle { Bevel = 3, Specular = 0.2f });
        c.Outline(1.3f, H(0x2a1030));
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
        c.Sparkle(64, 40, 6, ColorF.White);
        return c;
    }
}
