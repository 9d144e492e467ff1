/*
 * Draws square icons on a grid of 100 by 100 units, so coordinates below are design units with the
 * middle at (50, 50), whatever pixel size is asked for. Each public method makes its own canvas
 * with New, paints it from back to front and returns it, so the order of the calls decides what
 * covers what. The usual path is Badge for the ground, Place for ready-made pictures handed in by
 * the caller, Symbol or StrokeFont for the mark on top, then Finish for the outline and shadow
 * around the whole silhouette. Sparkles added after Finish get neither.
 */
using System.Numerics;

namespace Pitwick.Art;

/// <summary>Round-badge icons for settings, boosters, upgrades and the HUD.</summary>
public static class IconArt
{
    static ColorF H(uint rgb) => ColorF.Hex(rgb);

    /// <summary>
    /// The third argument is pixels per design unit. The float divisor matters: a size of 64 gives
    /// 0.64, where integer division would give 0.
    /// </summary>
    static ArtCanvas New(int size) => new(size, size, size / 100f);

    /// <summary>
    /// Call this once the silhouette is complete, because both effects work on what the canvas
    /// already holds. Free-standing shapes such as Arrow, Close and Check pass a wider outline of
    /// 1.8, as they have no badge behind them.
    /// </summary>
    static void Finish(ArtCanvas c, ColorF rim, float outline = 1.4f)
    {
        // The outline goes first so that the shadow is cast by the outlined shape rather than
        // falling between the shape and its rim.
        c.Outline(outline, rim);
        c.DropShadow(1.2f, 2.6f, 2.4f, ColorF.Black.WithA(0.4f));
    }

    /// <summary>A domed disc with a bright rim: the ground most icons stand on.</summary>
    static void Badge(ArtCanvas c, ColorF col, float r = 44f)
    {
        // With the default radius of 44, the gold disc stays visible only as a ring 6 units wide,
        // since the coloured face drawn later has a radius of 38.
        c.Relief(Shape.Circle(50, 50, r), Paints.Linear(20, 10, 80, 90, H(0xfff2b8), H(0xd89a28), H(0x8a5410)), new ReliefStyle { Bevel = 4, Specular = 0.7f, Shininess = 26 });
        // A darker disc 0.8 units larger than the face is left showing as a thin seam between the
        // ring and the face.
        c.Fill(Shape.Circle(50, 50, r - 6).Offset(0.8f), col.Darken(0.6f));
        c.Relief(Shape.Circle(50, 50, r - 6), Paints.Radial(40, 36, r * 1.1f, col.Lighten(0.35f), col, col.Darken(0.4f)), new ReliefStyle { Bevel = 6, Specular = 0.35f, Shininess = 18 });
        // The gloss is an ellipse clipped to one unit inside the face, so it stays off the seam
        // and the ring. Its height is fixed at y 30 and its fade at y 14 to 42, while its radii
        // follow r; a badge with a very different radius would need these numbers changed as well.
        c.Fill(Shape.Ellipse(50, 30, r * 0.62f, r * 0.3f).Intersect(Shape.Circle(50, 50, r - 7)), Paints.Linear(50, 14, 50, 42, ColorF.White.WithA(0.35f), ColorF.White.WithA(0f)), Blend.Atop);
    }

    /// <summary>
    /// Paints a flat shape as a raised mark in three layers: a soft shadow, a solid rim and the lit
    /// body. The rim is grown outward from the shape, so a symbol needs rimWidth of free space
    /// around it, plus 1.4 units below for the shadow.
    /// </summary>
    static void Symbol(ArtCanvas c, Shape s, ColorF top, ColorF bottom, ColorF rim, float rimWidth = 2.2f)
    {
        // The gradient is fitted to the bounds of the shape, so top and bottom colours span any
        // symbol fully. It leans by a fifth of the width: Plus(70, 30) covers x 57 to 83 and y 17
        // to 43, so its gradient runs from (57, 17) to (62.2, 43).
        var (x0, y0, x1, y1) = s.Bounds;
        c.Fill(s.Offset(rimWidth).Moved(0, 1.4f), rim.Darken(0.4f).WithA(0.6f));
        c.Fill(s.Offset(rimWidth), rim);
        c.Relief(s, Paints.Linear(x0, y0, x1 * 0.2f + x0 * 0.8f, y1, top, bottom), new ReliefStyle { Bevel = 3, Specular = 0.5f, Shininess = 24, Ambient = 0.55f });
    }

    /// <summary>
    /// Pastes a finished canvas into an icon. The pivot is the middle of the item's own design
    /// area, origin included, so items with another origin or grid still land centred on (x, y) and
    /// turn about their middle. Only the width sets the scale: an item twice as tall as wide,
    /// placed at 0.5, covers 50 by 100 units.
    /// </summary>
    static ArtCanvas Place(ArtCanvas c, ArtCanvas item, float x, float y, float scale, float angle = 0f)
    {
        // The item's width spans scale × 100 units here, centred on (x, y).
        c.Draw(item, x, y, scale * 100f / item.DesignWidth, angle, item.OriginX + item.DesignWidth / 2, item.OriginY + item.DesignHeight / 2);
        return c;
    }

    // ---------------------------------------------------------------- settings and controls

    public static ArtCanvas Gear(int size)
    {
        var c = New(size);
        var teeth = new List<Vector2>();
        int n = 9;
        // Four points make one tooth, so 9 teeth take 36 points at steps of 10 degrees. The half
        // step starts them at 5 degrees: the first tooth has its tip at 5 and 15 degrees on radius
        // 44 and its gap at 25 and 35 degrees on radius 34.
        for (int i = 0; i < n * 4; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / (n * 4);
            float r = (i % 4) < 2 ? 44 : 34;
            teeth.Add(new(50 + MathF.Cos(a) * r, 50 + MathF.Sin(a) * r));
        }
        // The hole is cut after the outline is grown, so it keeps its radius of 13; growing
        // afterwards would shrink it.
        var gear = Shape.Polygon(teeth).Offset(1.5f).Subtract(Shape.Circle(50, 50, 13));
        c.Relief(gear, Paints.Linear(20, 10, 80, 90, H(0xe8eef4), H(0x9aa6b4), H(0x56606c)), new ReliefStyle { Bevel = 6, Specular = 0.7f, Shininess = 26 });
        c.Fill(Shape.Circle(50, 50, 22).Stroke(1.6f), H(0x4a5460).WithA(0.6f), Blend.Atop);
        Finish(c, H(0x1e242a));
        return c;
    }

    static Shape Speaker() =>
        Shape.Polygon(new Vector2(18, 40), new(32, 40), new(50, 24), new(50, 76), new(32, 60), new(18, 60)).Offset(2.5f);

    /// <summary>
    /// The off state uses a grey disc, leaves out the sound waves and adds the red bar.
    /// </summary>
    public static ArtCanvas Sound(int size, bool on)
    {
        var c = New(size);
        Badge(c, on ? H(0x2a8ae0) : H(0x6a7078));
        var s = Speaker().Moved(2, 0);
        if (on)
        {
            // The waves are rings of radius 13 and 23, each trimmed by a wedge that opens 45
            // degrees up and down to the right of x 54. They are joined to the speaker so that
            // Symbol gives the whole mark one rim and one gradient.
            for (int i = 0; i < 2; i++)
            {
                var arc = Shape.Circle(50, 50, 13 + i * 10).Stroke(4.4f).Intersect(Shape.Polygon(new Vector2(54, 50), new(90, 14), new(90, 86)));
                s = s.Union(arc);
            }
        }

        Symbol(c, s, ColorF.White, H(0xd8e4f0), H(0x10243a));
        // The bar must come after the symbol to cross it, and before Finish to be part of the
        // finished silhouette.
        if (!on) Slash(c);
        Finish(c, H(0x4a2a08));
        return c;
    }

    public static ArtCanvas Music(int size, bool on)
    {
        var c = New(size);
        Badge(c, on ? H(0x8a3ad0) : H(0x6a7078));
        // The stem tops, at y 28 and 22, lie inside the slanted beam, and the stems overlap the
        // note heads, so the union is one piece without gaps or stubs.
        var note = Shape.Ellipse(36, 68, 9, 7).Union(Shape.Ellipse(64, 62, 9, 7))
            .Union(Shape.Rect(42, 28, 5, 41, 1.5f)).Union(Shape.Rect(70, 22, 5, 41, 1.5f))
            .Union(Shape.Polygon(new Vector2(42, 26), new(75, 18), new(75, 28), new(42, 36)));
        Symbol(c, note, ColorF.White, H(0xe0d4f0), H(0x24103a));
        if (!on) Slash(c);
        Finish(c, H(0x4a2a08));
        return c;
    }

    /// <summary>
    /// Draws the bar from upper left to lower right over whatever is there. Its end points lie
    /// about 34 units from the middle (24 times the root of 2), within the badge face of radius 38.
    /// </summary>
    static void Slash(ArtCanvas c)
    {
        var bar = Shape.Capsule(26, 26, 74, 74, 4.5f);
        c.Fill(bar.Offset(2f), H(0x3a0808));
        c.Relief(bar, Paints.Linear(26, 26, 74, 74, H(0xff8070), H(0xd01a10)), new ReliefStyle { Bevel = 3, Specular = 0.5f });
    }

    public static ArtCanvas Arrow(int size)
    {
        var c = New(size);
        var arrow = Shape.Polygon(new Vector2(12, 38), new(52, 38), new(52, 18), new(90, 50), new(52, 82), new(52, 62), new(12, 62)).Offset(3f);
        c.Relief(arrow, Paints.Linear(0, 15, 0, 85, H(0xb8f070), H(0x4ab020), H(0x2a7010)), new ReliefStyle { Bevel = 7, Specular = 0.5f, Shininess = 20 });
        Finish(c, H(0x143a06), 1.8f);
        return c;
    }

    public static ArtCanvas Close(int size)
    {
        var c = New(size);
        var x = Shape.Capsule(26, 26, 74, 74, 9).Union(Shape.Capsule(74, 26, 26, 74, 9));
        c.Relief(x, Paints.Linear(0, 15, 0, 85, H(0xff9a80), H(0xe02a18), H(0x8a0a06)), new ReliefStyle { Bevel = 7, Specular = 0.55f, Shininess = 22 });
        Finish(c, H(0x3a0404), 1.8f);
        return c;
    }

    public static ArtCanvas Check(int size)
    {
        var c = New(size);
        // Both strokes share the point (40, 74), which closes the corner of the tick.
        var tick = Shape.Capsule(18, 52, 40, 74, 8.5f).Union(Shape.Capsule(40, 74, 82, 26, 8.5f));
        c.Relief(tick, Paints.Linear(0, 15, 0, 85, H(0xc8ff90), H(0x4ac020), H(0x247a10)), new ReliefStyle { Bevel = 7, Specular = 0.55f, Shininess = 22 });
        Finish(c, H(0x0e3a06), 1.8f);
        return c;
    }

    public static ArtCanvas Question(int size)
    {
        var c = New(size);
        Badge(c, H(0x2a7ae0));
        StrokeFont.Draw(c, "?", 50, 51, 48, ColorF.White, H(0x0a2048), 1.2f, 0f);
        Finish(c, H(0x4a2a08));
        return c;
    }

    public static ArtCanvas Lock(int size)
    {
        var c = New(size);
        // The shackle is a rounded bar with a narrower one cut out, leaving walls 9 units thick.
        // Everything below y 50 is trimmed away, and the body, drawn next from y 42, hides the cut
        // ends behind an overlap of 8 units.
        var shackle = Shape.Rect(28, 12, 44, 56, 22).Subtract(Shape.Rect(37, 21, 26, 50, 13)).Intersect(Shape.Rect(0, 0, 100, 50));
        c.Relief(shackle, Paints.Linear(28, 10, 72, 50, H(0xf0f4f8), H(0x8a96a4), H(0x4a5460)), new ReliefStyle { Bevel = 4, Specular = 0.8f, Shininess = 30 });
        var body = Shape.Rect(18, 42, 64, 48, 9);
        c.Relief(body, Paints.Linear(20, 40, 80, 90, H(0xfff0a0), H(0xe8a818), H(0x9a5a00)), new ReliefStyle { Bevel = 7, Specular = 0.7f, Shininess = 26 });
        c.Fill(Shape.Circle(50, 60, 6).Union(Shape.Polygon(new Vector2(47, 62), new(53, 62), new(55, 78), new(45, 78))), H(0x3a2000));
        Finish(c, H(0x2a1800));
        c.Sparkle(28, 50, 6, ColorF.White);
        return c;
    }

    public static ArtCanvas Gift(int size, ColorF box, ColorF ribbon)
    {
        var c = New(size);
        var body = Shape.Rect(16, 44, 68, 46, 5);
        c.Relief(body, Paints.Linear(16, 44, 84, 90, box.Lighten(0.3f), box, box.Darken(0.35f)), new ReliefStyle { Bevel = 5, Specular = 0.4f });
        var lid = Shape.Rect(11, 32, 78, 16, 5);
        c.Relief(lid, Paints.Linear(11, 32, 89, 48, box.Lighten(0.4f), box.Lighten(0.05f)), new ReliefStyle { Bevel = 5, Specular = 0.45f });
        // The band runs from the top of the lid at y 32 to the bottom of the box at y 90, so it
        // has to follow both; the bow and its knot then cover its upper end.
        var band = Shape.Rect(44, 32, 12, 58, 2);
        c.Relief(band, Paints.Linear(44, 30, 56, 90, ribbon.Lighten(0.4f), ribbon, ribbon.Darken(0.3f)), new ReliefStyle { Bevel = 3, Specular = 0.6f });
        var bow = Shape.Ellipse(36, 24, 14, 9).Union(Shape.Ellipse(64, 24, 14, 9)).Subtract(Shape.Ellipse(36, 24, 6, 3)).Subtract(Shape.Ellipse(64, 24, 6, 3));
        c.Relief(bow, Paints.Linear(20, 14, 80, 34, ribbon.Lighten(0.45f), ribbon.Darken(0.2f)), new ReliefStyle { Bevel = 4, Specular = 0.6f });
        c.Relief(Shape.Circle(50, 27, 6.5f), Paints.Solid(ribbon), new ReliefStyle { Bevel = 4, Specular = 0.6f });
        Finish(c, box.Darken(0.75f));
        c.Sparkle(26, 52, 6, ColorF.White);
        return c;
    }

    /// <summary>A text badge ("XP"): bright letters on a disc.</summary>
    public static ArtCanvas TextBadge(int size, string text, ColorF disc, ColorF letters, float height = 34f)
    {
        var c = New(size);
        Badge(c, disc);
        // The edge of the letters is a darkened form of the disc colour, so it follows whatever
        // disc the caller picks.
        StrokeFont.Draw(c, text, 50, 51, height, letters, disc.Darken(0.7f), 1f, 0.1f);
        Finish(c, H(0x4a2a08));
        return c;
    }

    // ---------------------------------------------------------------- boosters

    /// <summary>An income booster: a heap of coins behind its factor.</summary>
    public static ArtCanvas IncomeBoost(int size, string factor, ColorF disc, ArtCanvas coin)
    {
        var c = New(size);
        Badge(c, disc);
        // The coins are laid back to front, the largest last, and the factor text then covers the
        // lower part of the heap.
        Place(c, coin, 36, 38, 0.42f);
        Place(c, coin, 60, 32, 0.36f);
        Place(c, coin, 50, 46, 0.46f);
        // Longer factors get smaller letters to fit the disc: "x10" has three characters and is
        // drawn at 32, "x100" has four and is drawn at 24.
        float h = factor.Length > 3 ? 24 : 32;
        StrokeFont.Draw(c, factor, 52, 70, h, H(0xfff6b0), H(0x5a1a00), 1.05f);
        Finish(c, H(0x4a2a08));
        // Only the exact text "x100" earns sparkles.
        if (factor == "x100") { c.Sparkle(24, 24, 8, ColorF.White); c.Sparkle(80, 30, 6, ColorF.White); }
        return c;
    }

    public static ArtCanvas SpeedBoost(int size, ArtCanvas pickaxe)
    {
        var c = New(size);
        Badge(c, H(0xe86a10));
        // speed lines behind the pick
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Capsule(18, 30 + i * 10, 40 - i * 4, 30 + i * 10, 2f), ColorF.White.WithA(0.6f), Blend.Atop);
        Place(c, pickaxe, 54, 42, 0.62f);
        // The bolt is drawn after the pickaxe, so it lies across it. The factor under it is fixed
        // text, not a parameter.
        var bolt = Shape.Polygon(new Vector2(70, 14), new(58, 40), new(68, 40), new(60, 60), new(82, 32), new(71, 32), new(78, 14));
        Symbol(c, bolt, H(0xfffbd0), H(0xffd020), H(0x6a3000), 1.6f);
        StrokeFont.Draw(c, "x10", 50, 72, 24, H(0xfff6b0), H(0x5a1a00), 1.05f);
        Finish(c, H(0x4a2a08));
        return c;
    }

    public static ArtCanvas AutoMerge(int size, ArtCanvas mineralA)
    {
        var c = New(size);
        Badge(c, H(0x18a8b8));
        // two equal pieces drawn together by circling arrows
        Place(c, mineralA, 34, 52, 0.34f);
        Place(c, mineralA, 66, 52, 0.34f);
        // The ring around (50, 52) is kept above y 44 and below y 60, which leaves equal gaps at
        // both sides for the arrowheads. The lower head is the upper one turned half a circle: (x,
        // y) becomes (100 - x, 104 - y), so (70, 30) gives (30, 74). Change both together to keep
        // the symmetry.
        var arcTop = Shape.Circle(50, 52, 27).Stroke(5).Intersect(Shape.Rect(0, 0, 100, 44));
        var headTop = Shape.Polygon(new Vector2(70, 30), new(84, 42), new(66, 46));
        var arcBottom = Shape.Circle(50, 52, 27).Stroke(5).Intersect(Shape.Rect(0, 60, 100, 40));
        var headBottom = Shape.Polygon(new Vector2(30, 74), new(16, 62), new(34, 58));
        Symbol(c, arcTop.Union(headTop).Union(arcBottom).Union(headBottom), ColorF.White, H(0xc8f4ff), H(0x063a48), 1.8f);
        Finish(c, H(0x4a2a08));
        return c;
    }

    /// <summary>A daily reward: the day's chest with its key (two keys on day 4).</summary>
    public static ArtCanvas DailyDay(int size, int day, ArtCanvas chest, ArtCanvas key)
    {
        var c = New(size);
        // Day 4 alone gets the stronger glow and the second key; any other number, in range or
        // not, gives the plain picture.
        var glow = day == 4 ? H(0xffd040) : H(0xfff0c0);
        c.Fill(Shape.Circle(50, 52, 46), Paints.Radial(50, 52, 46, glow.WithA(0.55f), glow.WithA(0f)));
        Place(c, chest, 46, 60, 0.86f);
        Place(c, key, 78, 30, 0.46f);
        // The second key is slightly smaller and tilted, so that it reads as separate from the
        // first. Finish is not called here, which leaves the glow to fade out without a hard
        // outline.
        if (day == 4) Place(c, key, 62, 24, 0.42f, -0.5f);
        return c;
    }

    // ---------------------------------------------------------------- upgrades

    public static readonly string[] UpgradeNames = ["speed", "dig_down", "double", "high_level", "fossil", "bars_1", "bars_2", "offline", "better_boost"];

    /// <summary>
    /// The index follows the order of UpgradeNames, so a change to one needs the same change in the
    /// other. Index 8, "better_boost", is served by the default case, as is any number outside 0 to
    /// 7. Each case reads only the parts it draws; 0 and 7 use none.
    /// </summary>
    public static ArtCanvas Upgrade(int index, int size, GameArtParts parts)
    {
        var c = New(size);
        switch (index)
        {
            case 0:
                Badge(c, H(0xe87a10));
                Symbol(c, Shape.Polygon(new Vector2(58, 12), new(30, 54), new(48, 54), new(38, 88), new(72, 42), new(54, 42), new(66, 12)).Offset(1f), H(0xfffbd0), H(0xffc820), H(0x5a2a00));
                break;
            case 1:
                Badge(c, H(0x8a5a30));
                Place(c, parts.Pickaxe, 44, 40, 0.5f);
                Symbol(c, DownArrow(64, 56), H(0xb8f070), H(0x3aa018), H(0x0e3a06));
                break;
            case 2:
                Badge(c, H(0x3aa040));
                Place(c, parts.Stone, 38, 40, 0.4f);
                Place(c, parts.Stone, 62, 40, 0.4f);
                StrokeFont.Draw(c, "x2", 50, 70, 28, H(0xfff6b0), H(0x5a1a00), 1.05f);
                break;
            case 3:
                Badge(c, H(0x7a3ad0));
                Place(c, parts.Gem, 46, 54, 0.56f);
                Symbol(c, UpArrow(70, 40), H(0xb8f070), H(0x3aa018), H(0x0e3a06));
                break;
            case 4:
                Badge(c, H(0xc89050));
                Place(c, parts.Fossil, 46, 52, 0.5f);
                Symbol(c, Plus(70, 30), H(0xb8f070), H(0x3aa018), H(0x0e3a06));
                break;
            case 5:
                Badge(c, H(0x2a8a8a));
                // The two bar upgrades split the array: index 5 shows Bars[0] and Bars[1], index 6
                // shows Bars[2] and Bars[3]. The array therefore needs at least four entries, and
                // a shorter one throws here. The lower-numbered bar is drawn second and sits in
                // front.
                Place(c, parts.Bars[1], 52, 60, 0.5f);
                Place(c, parts.Bars[0], 46, 44, 0.5f);
                Symbol(c, Plus(74, 28), H(0xb8f070), H(0x3aa018), H(0x0e3a06));
                break;
            case 6:
                Badge(c, H(0xb08a20));
                Place(c, parts.Bars[3], 52, 60, 0.5f);
                Place(c, parts.Bars[2], 46, 44, 0.5f);
                Symbol(c, Plus(74, 28), H(0xb8f070), H(0x3aa018), H(0x0e3a06));
                break;
            case 7:
                Badge(c, H(0x24306a));
                // Cutting a circle shifted to the upper right leaves a crescent that opens that
                // way, which makes room for the two letters.
                var moon = Shape.Circle(46, 52, 24).Subtract(Shape.Circle(58, 42, 20));
                Symbol(c, moon, H(0xfff8d0), H(0xf0c840), H(0x2a1a00));
                StrokeFont.Draw(c, "z", 70, 32, 13, ColorF.White, H(0x10183a), 0.9f);
                StrokeFont.Draw(c, "z", 81, 20, 9, ColorF.White, H(0x10183a), 0.9f);
                c.Sparkle(70, 66, 5, ColorF.White);
                break;
            default:
                Badge(c, H(0x2a9a4a));
                Place(c, parts.NatureCoin, 44, 54, 0.56f);
                Symbol(c, UpArrow(72, 38), H(0xfff4a0), H(0xf0b020), H(0x5a3000));
                break;
        }
        Finish(c, H(0x4a2a08));
        return c;
    }

    /// <summary>
    /// The point (cx, cy) is near the middle of the arrow, not at its tip: UpArrow(70, 40) runs
    /// from y 23 to 55 and x 56 to 84, and then grows by one unit all round. DownArrow is the same
    /// shape flipped about cy.
    /// </summary>
    static Shape UpArrow(float cx, float cy) =>
        Shape.Polygon(new Vector2(cx, cy - 17), new(cx + 14, cy - 1), new(cx + 6, cy - 1), new(cx + 6, cy + 15), new(cx - 6, cy + 15), new(cx - 6, cy - 1), new(cx - 14, cy - 1)).Offset(1f);

    static Shape DownArrow(float cx, float cy) =>
        Shape.Polygon(new Vector2(cx, cy + 17), new(cx - 14, cy + 1), new(cx - 6, cy + 1), new(cx - 6, cy - 15), new(cx + 6, cy - 15), new(cx + 6, cy + 1), new(cx + 14, cy + 1)).Offset(1f);

    static Shape Plus(float cx, float cy) =>
        Shape.Rect(cx - 4, cy - 13, 8, 26, 2).Union(Shape.Rect(cx - 13, cy - 4, 26, 8, 2));

    // ---------------------------------------------------------------- HUD entries

    public static ArtCanvas Quests(int size)
    {
        var c = New(size);
        // a scroll with ticked lines
        var paper = Shape.Rect(22, 16, 56, 70, 3);
        c.Relief(paper, Paints.Linear(22, 16, 78, 86, H(0xfff4d8), H(0xe0c890)), new ReliefStyle { Bevel = 3, Specular = 0.1f, Ambient = 0.6f });
        // The rods sit on the top and bottom edges of the paper (16 and 16 + 70) and are drawn
        // after it to cover those edges.
        foreach (float y in new[] { 16f, 86f })
            c.Relief(Shape.Capsule(16, y, 84, y, 6), Paints.Linear(16, y - 6, 16, y + 6, H(0xd8a060), H(0x8a5a2a)), new ReliefStyle { Bevel = 5, Specular = 0.3f });
        for (int i = 0; i < 3; i++)
        {
            float y = 34 + i * 16;
            c.Fill(Shape.Capsule(46, y, 70, y, 2.2f), H(0x8a6a40));
            var tick = Shape.Capsule(28, y, 32, y + 4, 2.4f).Union(Shape.Capsule(32, y + 4, 40, y - 5, 2.4f));
            // The first two ticks are green and the third is dull, so the list looks partly done.
            c.Fill(tick, i < 2 ? H(0x3aa020) : H(0xb09a70));
        }
        Finish(c, H(0x3a2410));
        return c;
    }

    public static ArtCanvas Gallery(int size, ArtCanvas gem)
    {
        var c = New(size);
        var frame = Shape.Rect(12, 14, 76, 72, 6);
        c.Relief(frame, Paints.Linear(12, 14, 88, 86, H(0xfff0a0), H(0xd89a20), H(0x8a5000)), new ReliefStyle { Bevel = 6, Specular = 0.7f, Shininess = 24 });
        c.Fill(Shape.Rect(22, 24, 56, 52, 3), Paints.Linear(0, 24, 0, 76, H(0x3a2a5a), H(0x1a1030)));
        // The gem is 55 units wide, just under the 56 units of the dark opening, so it does not
        // spread sideways over the frame.
        Place(c, gem, 50, 50, 0.55f);
        Finish(c, H(0x3a2000));
        return c;
    }

    public static ArtCanvas Smithy(int size)
    {
        var c = New(size);
        // an anvil with a hammer resting on it
        var anvil = Shape.Polygon(new Vector2(10, 40), new(78, 40), new(92, 34), new(86, 50), new(66, 54), new(60, 66), new(72, 80), new(28, 80), new(40, 66), new(34, 54), new(16, 52)).Offset(1.5f);
        c.Relief(anvil, Paints.Linear(20, 34, 60, 84, H(0x9aa4b0), H(0x4a5058), H(0x22262c)), new ReliefStyle { Bevel = 5, Specular = 0.8f, Shininess = 30 });
        c.Fill(Shape.Rect(12, 38, 76, 4, 2), ColorF.White.WithA(0.4f), Blend.Atop);
        var handle = Shape.Capsule(30, 34, 62, 12, 3);
        c.Relief(handle, Paints.Solid(H(0x9a6a3a)), new ReliefStyle { Bevel = 3, Specular = 0.2f });
        // The hammer head follows the handle so that it covers the handle's upper-left end.
        var turned = Shape.Polygon(new Vector2(20, 24), new(38, 16), new(44, 30), new(26, 38)).Offset(1.5f);
        c.Relief(turned, Paints.Linear(20, 16, 44, 38, H(0xd8dee6), H(0x606a76)), new ReliefStyle { Bevel = 3, Specular = 0.8f, Shininess = 30 });
        // The offsets 0, 9 and 19 keep the numbers passed for x, y and size apart (0 to 3, 9 to
        // 12, 19 to 22). These sparks come before Finish, so they are outlined along with the
        // anvil.
        for (int i = 0; i < 4; i++) c.Sparkle(ArtKit.Rand(3, i, 50, 86), ArtKit.Rand(3, i + 9, 14, 34), ArtKit.Rand(3, i + 19, 3, 5), H(0xffc060));
        Finish(c, H(0x14161a));
        return c;
    }

    public static ArtCanvas UpgradesEntry(int size)
    {
        var c = New(size);
        // This large arrow stands alone without a badge; growing it by 3 units takes it to about y
        // 7 to 91, which leaves a margin for the outline and shadow.
        var big = Shape.Polygon(new Vector2(50, 10), new(86, 46), new(64, 46), new(64, 88), new(36, 88), new(36, 46), new(14, 46)).Offset(3f);
        c.Relief(big, Paints.Linear(0, 10, 0, 90, H(0xc8ff90), H(0x4ac020), H(0x247a10)), new ReliefStyle { Bevel = 8, Specular = 0.5f, Shininess = 20 });
        Finish(c, H(0x0e3a06), 1.8f);
        c.Sparkle(36, 30, 6, ColorF.White);
        return c;
    }
}

/// <summary>Finished pictures that icons reuse as ingredients.</summary>
public sealed record GameArtParts(ArtCanvas Pickaxe, ArtCanvas Stone, ArtCanvas Gem, ArtCanvas Fossil, ArtCanvas[] Bars, ArtCanvas NatureCoin);
