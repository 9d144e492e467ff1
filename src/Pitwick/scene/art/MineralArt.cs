/*
 * Renders a board piece for a given level by running that level's recipe from a table of painter
 * functions. Draw runs the recipe twice with the same seed: first on a tiny canvas to measure the
 * body, then on the real one with a scale and origin that centre it. A recipe paints in a 100 by
 * 100 unit square and returns its rim colour, which Finish uses for the outline before adding
 * glow, shadow and twinkles. Variation comes from the seed, so a level looks the same each time,
 * and recipes must not depend on the canvas size.
 */
using System.Numerics;
using static Pitwick.Art.ArtKit;

namespace Pitwick.Art;

/// <summary>
/// The 44 pieces of the board, one picture per level. Each is drawn on a 100 × 100 design square:
/// the body fills about 85 % of it, lit from the top left, with a dark rim and a soft shadow.
/// Low levels are dull earth and stone; the higher the level, the more colour, facets and sparkle.
/// </summary>
public static class MineralArt
{
    /// <summary>
    /// Has to match the length of Painters, which is indexed by level. Raising it also calls for
    /// GlowTints entries, because Finish looks up a tint for every level from 30 up.
    /// </summary>
    public const int Count = 44;
    /// <summary>Share of the square, in design units of 100, that the body spans.</summary>
    const float Fill = 84f;

    /// <summary>
    /// Returns a new canvas on each call and keeps nothing between calls, so a caller that needs a
    /// piece often should hold on to the result. The cost includes two runs of the recipe.
    /// </summary>
    public static ArtCanvas Draw(int level, int size)
    {
        // The cast to uint turns a negative level into a huge number, so one comparison rejects
        // both ends of the range: -1 becomes 4294967295, which is at least 44.
        if ((uint)level >= Count) throw new ArgumentOutOfRangeException(nameof(level));
        // Levels lie 97 apart: level 0 gets 1000 and level 1 gets 1097. Recipes derive further
        // seeds with small additions such as seed + 3, and the gap keeps those from running into
        // the next level's numbers.
        int seed = 1000 + level * 97;
        // A quick low-resolution pass finds the body's extent, so every piece can fill the same
        // share of its square however its recipe was laid out.
        var probe = new ArtCanvas(40, 40, 0.4f);
        // The rim colour is ignored in this pass. The measurement only holds for the real pass if
        // the recipe draws the same shapes again, which is why both runs get the same seed.
        Painters[level](probe, seed);
        // Only pixels with alpha above 0.2 count, so faint haze does not make a body look larger.
        // If nothing passes, the full square is taken, which gives a fit of 0.84 centred on (50,
        // 50).
        var box = probe.AlphaBounds(0.2f) ?? (0f, 0f, 100f, 100f);
        float w = box.X1 - box.X0, h = box.Y1 - box.Y0;
        // The longer side decides, so proportions are kept. A body 70 wide and 60 high gets 84 /
        // 70 = 1.2. The clamp stops a very small body, below about 47 units, from being blown up
        // more than 1.8 times.
        float fit = Math.Clamp(Fill / MathF.Max(w, h), 0.7f, 1.8f);
        float cx = (box.X0 + box.X1) / 2, cy = (box.Y0 + box.Y1) / 2;
        // The origin puts the body's centre at 50 percent across but 47 percent down, leaving room
        // below for the shadow. With size 120, fit 1.2 and centre 50, the scale is 1.44, the x
        // origin 8.33, and the centre lands on pixel 60.
        var c = new ArtCanvas(size, size, size / 100f * fit, cx - 50f / fit, cy - 47f / fit);
        var rim = Painters[level](c, seed);
        Finish(c, rim, level, seed, fit);
        return c;
    }

    static ColorF H(uint rgb) => ColorF.Hex(rgb);

    /// <summary>
    /// The order matters. The rim is traced while the canvas holds only the recipe's own paint,
    /// glow and shadow then form around the rimmed piece, and the twinkles come last so that they
    /// get no rim and cast no shadow.
    /// </summary>
    static void Finish(ArtCanvas c, ColorF rim, int level, int seed, float fit)
    {
        // Effects are sized on the finished square, not on the recipe's units.
        float u = 1f / fit;
        // The canvas multiplies lengths by fit and u divides by it, so the rim ends up equally
        // thick on every piece. With fit 1.25, u is 0.8, the outline is 1.2 recipe units, and that
        // comes out as 1.5 on the finished square.
        c.Outline(1.5f * u, rim);
        if (level >= 30)
        {
            // Precious stones glow faintly in their own colour, more the rarer they are.
            var tint = GlowTints[level];
            // Both size and strength grow with the level: 5 units at alpha 0.35 for level 30, and
            // 9.55 units at alpha 0.74 for level 43.
            c.Glow((5f + (level - 30) * 0.35f) * u, tint.WithA(0.35f + (level - 30) * 0.03f), 1.6f);
        }
        c.DropShadow(1.2f * u, 2.8f * u, 2.6f * u, ColorF.Black.WithA(0.42f));
        // Gives 0 twinkles for levels 0 to 9, 1 up to 19, 2 up to 29, 3 up to 37 and 4 from 38 on.
        // Their size also rises slowly, from 6 at level 10 to 9.3 at level 43, before u is
        // applied.
        int twinkles = level < 10 ? 0 : level < 20 ? 1 : level < 30 ? 2 : level < 38 ? 3 : 4;
        if (twinkles > 0) Twinkles(c, twinkles, (5f + level * 0.1f) * u, ColorF.White.WithA(0.95f), seed + 5);
    }

    /// <summary>
    /// Needs an entry for every level from 30 to 43. The indexer in Finish throws on a missing key,
    /// so a new high level without a tint fails when it is drawn.
    /// </summary>
    static readonly Dictionary<int, ColorF> GlowTints = new()
    {
        [30] = H(0x7fd6ff), [31] = H(0x4060ff), [32] = H(0x4a6cff), [33] = H(0x40d0b0), [34] = H(0x30d080),
        [35] = H(0xa060ff), [36] = H(0x40ffb0), [37] = H(0xffe0ff), [38] = H(0xff3030), [39] = H(0xff3080),
        [40] = H(0xff2050), [41] = H(0xff8020), [42] = H(0xffc060), [43] = H(0xffd040),
    };

    /// <summary>
    /// A recipe paints into the 100-unit square and returns the colour for its rim. It has to be
    /// repeatable for a given seed, since Draw calls it once to measure and once to paint.
    /// </summary>
    delegate ColorF Painter(ArtCanvas c, int seed);

    /// <summary>
    /// The position in this array is the level. Inserting or swapping an entry changes the seed,
    /// glow tint and twinkle count that the recipe gets, because all of those follow from the level
    /// and not from the recipe.
    /// </summary>
    static readonly Painter[] Painters =
    [
        Dirt, MudBall, DenseSoil, CrackedStone, SmoothStone, DenseStone, Slate, Titanium, TitaniumInObsidian, RedHotObsidian,
        Chalk, BlueQuartz, Spherocobaltite, Amethyst, FluoriteCube, FluoriteTriangle, RedPurpleBeryl, Pyrargyrite, Garnet, Rhodochrosite,
        Dravit, Limonite, YellowApatite, Ettringite, Vesuvian, Peridot, Emerald, Torbernite, GreenFluorite, BlueApatite,
        Aquamarine, BlueHalite, LapisLazuli, Skorodon, MalachiteAzurite, NebulaBlackOpal, BlackOpal, RainbowQuartz, Neptunite, BurmeseTourmaline,
        SpinelMogok, FireOpal, Rauchtopaz, Tourmaline,
    ];

    // ================================================================ earth and stone

    static ColorF Dirt(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        // Cutting the lump at y 84 gives the clod a flat base to rest on. The sprout added later
        // rises above it and counts towards the measured box, so a taller sprout would make the
        // clod itself smaller.
        var body = Lump(50, 54, 38, 0.16f, seed, 0.82f).Intersect(Shape.Rect(0, 0, 100, 84));
        Rock(c, body, Paints.Mottled(Paints.Linear(30, 25, 70, 85, H(0x9a6a40), H(0x6a4426)), n, 0.25f, 0.22f), 16, n, 0.13f, 4.5f);
        // crumbs and small stones pressed into the clod
        foreach (var (x, y, r) in new[] { (34f, 62f, 4.2f), (63f, 70f, 3.2f), (70f, 48f, 2.6f), (44f, 40f, 2.2f) })
            Rock(c, Shape.Circle(x, y, r), Paints.Solid(H(0xb59a7a)), r, specular: 0.2f);
        Speckle(c, 16, 25, 86, 84, 40, 0.5f, 1.1f, H(0x3a2414).WithA(0.6f), seed + 1);
        // a green sprout: the topsoil still alive
        c.Fill(Shape.Capsule(52, 24, 51, 15, 1.1f), H(0x4f8a2a));
        c.Fill(Shape.Ellipse(45.5f, 14, 6, 2.8f), Paints.Linear(40, 12, 50, 16, H(0x9ad654), H(0x4f9a2a)));
        c.Fill(Shape.Ellipse(57.5f, 11.5f, 6.5f, 3f), Paints.Linear(52, 9, 63, 14, H(0xa6e060), H(0x4f9a2a)));
        return H(0x2e1a0c);
    }

    static ColorF MudBall(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var ball = Shape.Circle(50, 48, 35).Warp((x, y) => n.Fbm(x * 0.07f, y * 0.07f), 5);
        var drips = Shape.Capsule(36, 70, 35, 82, 4f).Union(Shape.Capsule(58, 74, 59, 87, 3.2f)).Union(Shape.Circle(47, 82, 3.5f));
        // Ball and drips are joined before the relief is applied, so light and bevel run across
        // them as one wet mass with no seams where the drips leave the ball.
        var shape = ball.Union(drips);
        c.Relief(shape, Paints.Mottled(Paints.Radial(40, 36, 50, H(0x7a4a28), H(0x4a2a16)), n, 0.18f, 0.12f),
            new ReliefStyle { Bevel = 30, Specular = 0.75f, Shininess = 45, Ambient = 0.45f, Bump = (x, y) => n.Fbm(x * 0.1f, y * 0.1f), BumpHeight = 2.5f });
        c.Fill(Shape.Circle(58, 52, 3.5f).Stroke(1f), H(0x3a2010).WithA(0.6f), Blend.Atop);
        c.Fill(Shape.Circle(40, 60, 2.5f).Stroke(0.8f), H(0x3a2010).WithA(0.5f), Blend.Atop);
        Gloss(c, 50, 48, 35, 35, 0.7f);
        c.Fill(Shape.Ellipse(61, 28, 4, 2), ColorF.White.WithA(0.35f), Blend.Atop, 1f);
        return H(0x24120a);
    }

    static ColorF DenseSoil(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        // a cut block of packed earth: flat top, straight sides, the layers on show
        var body = Shape.Polygon(new Vector2(18, 30), new(50, 20), new(84, 28), new(90, 70), new(56, 84), new(12, 74)).Offset(4f)
            .Warp((x, y) => n.Fbm(x * 0.08f, y * 0.08f), 4);
        ColorF[] bands = [H(0x5a3a22), H(0x8a5530), H(0x3e2818), H(0xa0683a), H(0x6a4a30), H(0x4a2e1a)];
        // Picks a layer colour per point. Depth, a slight tilt and noise are summed, and the whole
        // part chooses the band, so the borders are sharp but wavy; a second, finer noise lightens
        // or darkens the grain.
        Paint strata = (x, y) =>
        {
            // One band is about 11 units thick, 1 / 0.09. At (50, 50) with neutral noise the sum
            // is 2.52, so band 2 is used. Above y 22 the sum turns negative, and the clamp on the
            // next line keeps the index at 0 instead of letting it fail.
            float v = (y - 22) * 0.09f + (x - 50) * 0.012f + (n.Fbm(x * 0.06f, y * 0.03f) - 0.5f) * 0.8f;
            var col = bands[Math.Clamp((int)MathF.Floor(v), 0, bands.Length - 1)];
            float g = (n.Fbm(x * 0.45f, y * 0.45f) - 0.5f) * 0.28f;
            return g > 0 ? col.Lighten(g) : col.Darken(-g);
        };
        Rock(c, body, strata, 8, n, 0.1f, 2.5f);
        // the top face: a lighter crust with tiny roots
        var top = Shape.Polygon(new Vector2(16, 31), new(50, 21), new(86, 29), new(52, 40)).Offset(3f).Intersect(body);
        c.Fill(top, Paints.Mottled(Paints.Linear(30, 22, 70, 38, H(0x9a7048), H(0x7a5434)), n, 0.35f, 0.18f), Blend.Atop);
        // The stroke is cut to the body shrunk by 1.5, so the line between top face and sides
        // shows inside the block without doubling the rim on its outside edge.
        c.Fill(top.Stroke(1.2f).Intersect(body.Offset(-1.5f)), H(0x2a1a0e).WithA(0.45f), Blend.Atop);
        foreach (var (x, y, r) in new[] { (30f, 58f, 3.4f), (68f, 66f, 4.2f), (48f, 70f, 2.4f), (74f, 46f, 2.6f) })
            Rock(c, Chunk(x, y, r, 5, seed + (int)x, 0.2f, 1f), Paints.Solid(H(0xa8a090)), r, specular: 0.25f);
        Speckle(c, 12, 20, 90, 86, 30, 0.4f, 0.9f, H(0x1e120a).WithA(0.55f), seed + 2);
        return H(0x22140a);
    }

    static ColorF CrackedStone(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Chunk(50, 50, 41, 8, seed, 0.16f, 6f, 0.88f);
        Rock(c, body, Paints.Mottled(Paints.Linear(25, 20, 75, 85, H(0xa8a49c), H(0x76726c)), n, 0.2f, 0.14f), 9, n, 0.1f, 2.5f, 0.15f);
        // Each crack has its own seed offset, so the three do not follow the same path.
        Crack(c, 40, 22, 1.25f, 46, seed + 3, H(0x34302c), 2.2f, 2);
        Crack(c, 72, 36, 2.5f, 30, seed + 9, H(0x34302c), 1.8f, 1);
        Crack(c, 24, 58, 0.2f, 22, seed + 13, H(0x34302c), 1.4f, 0);
        Speckle(c, 12, 14, 88, 86, 25, 0.4f, 0.9f, H(0x4a4640).WithA(0.5f), seed + 4);
        return H(0x2a2824);
    }

    static ColorF SmoothStone(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Shape.Ellipse(50, 52, 41, 31).Warp((x, y) => n.Fbm(x * 0.03f, y * 0.03f), 4);
        Paint stone = (x, y) =>
        {
            var col = ColorF.Lerp(H(0x8ea2b2), H(0x5d6f80), Math.Clamp((y - 25) / 55f, 0, 1));
            float m = (n.Fbm(x * 0.12f, y * 0.12f) - 0.5f) * 0.16f;
            // a white quartz band wrapped around the pebble
            float band = MathF.Abs(y - 50 - (x - 50) * 0.35f - MathF.Sin(x * 0.08f) * 3f);
            // The value band is the distance from a tilted, wavy line; at x 50 the line sits near
            // y 47.7. White fades in from 2.4 units away and is full within 1.2, which gives the
            // band soft edges.
            if (band < 2.4f) col = ColorF.Lerp(col, H(0xeef0f0), Paints.Smooth(2.4f, 1.2f, band));
            return m > 0 ? col.Lighten(m) : col.Darken(-m);
        };
        c.Relief(body, stone, new ReliefStyle { Bevel = 26, Specular = 0.45f, Shininess = 28, Ambient = 0.48f, Diffuse = 0.7f });
        Speckle(c, 15, 28, 85, 78, 18, 0.3f, 0.7f, H(0x3a4450).WithA(0.4f), seed + 1);
        Gloss(c, 50, 52, 40, 30, 0.55f);
        return H(0x27313c);
    }

    static ColorF DenseStone(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Chunk(50, 52, 43, 9, seed, 0.12f, 10f, 0.9f, 0.4f);
        // Sorts points into grains by noise: above 0.78 dark, below 0.12 light, and otherwise a
        // second, coarser and shifted sample may add a pink grain. Because the tests are chained,
        // pink never replaces a dark or light grain.
        Paint granite = (x, y) =>
        {
            var col = ColorF.Lerp(H(0x8a8480), H(0x5c5654), Math.Clamp((y - 15) / 75f, 0, 1));
            float g = n.At(x * 1.1f, y * 1.1f);
            if (g > 0.78f) col = col.Darken(0.55f);
            else if (g < 0.12f) col = col.Lighten(0.55f);
            else if (n.At(x * 0.7f + 40, y * 0.7f) > 0.8f) col = ColorF.Lerp(col, H(0xc48a78), 0.6f);
            return col;
        };
        Rock(c, body, granite, 14, n, 0.08f, 4f, 0.12f);
        Crack(c, 62, 20, 1.9f, 20, seed + 3, H(0x2c2826).WithA(0.8f), 1.4f, 0);
        return H(0x221f1e);
    }

    static ColorF Slate(ArtCanvas c, int seed)
    {
        var style = new CrystalStyle(H(0x232c36), H(0x4a5a6a), H(0x8a9cae)) { Glow = 0f, Edges = 0.3f, Specular = 0.25f, Jitter = 0.05f, Seed = seed };
        var slabs = new List<(Solid3, float, float)>
        {
            (Solid3.Box(34, 4.5f, 20).Rotated(22, 28), 50, 66),
            (Solid3.Box(30, 4.5f, 18).Rotated(34, 28), 47, 52),
            (Solid3.Box(25, 4.5f, 15).Rotated(12, 28, -4), 52, 38),
        };
        // Draw bottom slab first: each sits on the one below.
        foreach (var (s, x, y) in slabs) Facets.Draw(c, s, x, y, 1f, style);
        var n = new ValueNoise(seed);
        // The rectangle covers the full square, but Blend.Atop limits the paint to what is already
        // there. Noise runs about eight times faster down than across, which draws it out into
        // level streaks. A value of 0.7 gives white at alpha 0.07, and values below 0.5 give
        // black.
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) =>
        {
            float v = n.Fbm(x * 0.06f, y * 0.5f);
            return (v > 0.5f ? ColorF.White : ColorF.Black).WithA(MathF.Abs(v - 0.5f) * 0.35f);
        }, Blend.Atop);
        return H(0x12181e);
    }

    static ColorF Titanium(ArtCanvas c, int seed)
    {
        var style = new CrystalStyle(H(0x2a3038), H(0x8a94a2), H(0xf4f8ff)) { Glow = 0f, Metallic = true, Edges = 0.55f, Specular = 0.9f, Jitter = 0.25f, Seed = seed };
        var items = new List<(Solid3, float, float)>
        {
            (Solid3.Box(12, 20, 12).Rotated(35, 18, -12), 42, 50),
            (Solid3.Box(10, 14, 10).Rotated(20, 22, 20), 66, 58),
            (Solid3.Box(9, 9, 9).Rotated(45, 30, 5), 30, 70),
            (Solid3.Box(7, 11, 7).Rotated(10, 25, -30), 60, 30),
        };
        Crystals(c, items, style);
        // The oxide skin of titanium shimmers blue, violet and gold.
        var n = new ValueNoise(seed);
        // Runs after the crystals because it multiplies onto their finished facets, so highlights
        // and edges stay visible through the tint. Pixels outside the crystals are left alone.
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) =>
        {
            float v = n.Fbm(x * 0.035f, y * 0.035f, 2);
            return ColorF.Hsv(0.58f + v * 0.5f, 0.6f, 1f, 0.16f);
        }, Blend.MultiplyAtop);
        return H(0x1a1e26);
    }

    static ColorF TitaniumInObsidian(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Chunk(50, 55, 40, 7, seed, 0.14f, 5f, 0.82f, 0.2f);
        c.Relief(body, Paints.Linear(30, 25, 70, 85, H(0x2a2a34), H(0x0c0c12)),
            new ReliefStyle { Bevel = 10, Specular = 0.9f, Shininess = 60, Ambient = 0.6f, Diffuse = 0.5f, Bump = (x, y) => n.Fbm(x * 0.05f, y * 0.05f), BumpHeight = 5 });
        // conchoidal ripples catch the light in arcs
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Circle(30 + i * 6, 40 + i * 4, 14 + i * 7).Stroke(0.9f).Intersect(body.Offset(-4)), ColorF.White.WithA(0.16f), Blend.Atop);
        var style = new CrystalStyle(H(0x4a5260), H(0xb4bcc8), H(0xffffff)) { Glow = 0f, Metallic = true, Edges = 0.6f, Specular = 1f, Jitter = 0.2f, Seed = seed };
        // The metal goes on after the stone and its ripples, so the crystals seem to sit in the
        // glassy surface and the arcs do not cross them.
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.Box(7, 12, 7).Rotated(30, 20, -25), 40, 42),
            (Solid3.Box(6, 9, 6).Rotated(50, 25, 18), 62, 50),
            (Solid3.Box(5, 5, 5).Rotated(20, 35, 0), 50, 66),
        }, style);
        return H(0x050508);
    }

    static ColorF RedHotObsidian(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Chunk(50, 53, 41, 8, seed, 0.15f, 6f, 0.86f);
        c.Relief(body, Paints.Linear(30, 20, 70, 85, H(0x2a1a1c), H(0x0a0606)),
            new ReliefStyle { Bevel = 11, Specular = 0.7f, Shininess = 50, Ambient = 0.55f, Diffuse = 0.5f, Bump = (x, y) => n.Fbm(x * 0.06f, y * 0.06f), BumpHeight = 4, SpecularColor = H(0xffb080) });
        // molten veins: thin ridges of the noise, white-yellow at the heart
        var lava = Shape.Func((0, 0, 100, 100), (x, y) =>
        {
            float r = n.Ridge(x * 0.045f + 3, y * 0.045f + 7, 3);
            return (0.9f - r) * 14f;
        }).Intersect(body.Offset(-3));
        c.Fill(lava.Offset(1.8f), H(0xff3a00).WithA(0.55f), Blend.Atop, 2f);
        // Has to sample the ridge with the same scale, shift and octaves as the shape above;
        // otherwise the bright heart of a vein would not lie along its middle.
        c.Fill(lava, (x, y) => ColorF.Lerp(H(0xff5a00), H(0xffe070), n.Ridge(x * 0.045f + 3, y * 0.045f + 7, 3) * 1.4f - 0.35f), Blend.Atop, 0.5f);
        c.Fill(body, Paints.Radial(50, 88, 45, H(0xff4000).WithA(0.35f), H(0xff4000).WithA(0f)), Blend.AddAtop);
        c.Glow(5, H(0xff4a00).WithA(0.7f), 1.4f);
        return H(0x100404);
    }

    static ColorF Chalk(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Chunk(50, 52, 40, 6, seed, 0.12f, 8f, 0.78f, 0.5f);
        Paint chalk = (x, y) =>
        {
            var col = ColorF.Lerp(H(0xfbf8ee), H(0xd6d0c0), Math.Clamp((y - 25) / 55f, 0, 1));
            float m = (n.Fbm(x * 0.3f, y * 0.3f) - 0.5f) * 0.12f;
            return m > 0 ? col.Lighten(m) : col.Darken(-m);
        };
        Rock(c, body, chalk, 10, n, 0.16f, 2f, 0.05f, 8, 0.5f);
        // fossil specks and a pale flint band: chalk is old sea floor
        Speckle(c, 18, 28, 82, 78, 18, 0.6f, 1.2f, H(0xb8b0a0).WithA(0.7f), seed + 1);
        // The flint band is cut to the body shrunk by 2, so it ends before the rim instead of
        // reaching over it.
        c.Fill(Shape.Capsule(22, 60, 78, 50, 1.4f).Intersect(body.Offset(-2)), H(0xa8a498).WithA(0.6f), Blend.Atop, 1f);
        Crack(c, 60, 30, 1.7f, 16, seed + 4, H(0x9a9282), 1f, 0);
        // powder dust at its foot
        for (int i = 0; i < 7; i++)
            c.Fill(Shape.Circle(Rand(seed, i, 22, 78), Rand(seed, i + 20, 83, 88), Rand(seed, i + 40, 1f, 2.2f)), H(0xf4f0e6).WithA(0.8f));
        return H(0x6a6458);
    }

    // ================================================================ crystals

    static void Matrix(ArtCanvas c, int seed, float cx, float cy, float r, ColorF col, float squash = 0.45f)
    {
        var n = new ValueNoise(seed);
        // Used by many recipes as the rock under their crystals. It has to be called before them
        // so that they stand in front. Squash flattens the lump, and the gradient box is flattened
        // with it: radius 36 with squash 0.32 is shaded over about 11.5 units either side of the
        // centre.
        Rock(c, Lump(cx, cy, r, 0.14f, seed, squash), Paints.Mottled(Paints.Linear(cx - r, cy - r * squash, cx + r, cy + r * squash, col.Lighten(0.15f), col.Darken(0.25f)), n, 0.3f, 0.18f),
            8, n, 0.15f, 2.5f);
    }

    static ColorF BlueQuartz(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 78, 36, H(0x7a7f88), 0.32f);
        var style = new CrystalStyle(H(0x2c5c9a), H(0x74aee6), H(0xe4f4ff)) { Glow = 0.55f, Edges = 0.55f, Seed = seed };
        // Each entry is a solid and its place on the canvas. The last rotation tilts a crystal in
        // the picture plane, and positive values lean left, so the crystals left of the middle
        // have positive tilts and those on the right negative ones, which fans the cluster
        // outward.
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.Prism(6, 8, 16, 10).Rotated(15, 10, 28), 34, 56),
            (Solid3.Prism(6, 10, 22, 13).Rotated(30, 12, -4), 52, 46),
            (Solid3.Prism(6, 7, 13, 9).Rotated(5, 8, -32), 69, 60),
            (Solid3.Prism(6, 5, 8, 6).Rotated(40, 10, 50), 24, 70),
        }, style);
        return H(0x102440);
    }

    static ColorF Spherocobaltite(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 70, 40, H(0x5a4a50), 0.45f);
        var beads = new List<(float, float, float)>();
        for (int i = 0; i < 16; i++)
        {
            // Angle and distance are drawn from separate index ranges (i, i + 50, i + 100) so that
            // they do not repeat each other's values. With fewer than 50 beads the ranges cannot
            // overlap.
            float a = Rand(seed, i) * MathF.Tau, d = Rand(seed, i + 50, 0, 26);
            // Beads spread wider than they are high and shrink outward: a drawn radius of 10
            // becomes 11 in the centre and about 6.7 at distance 26, which makes the cluster bulge
            // in the middle.
            beads.Add((50 + MathF.Cos(a) * d * 1.15f, 52 + MathF.Sin(a) * d * 0.8f, Rand(seed, i + 100, 7, 13) * (1.1f - d / 60)));
        }
        Beads(c, beads, H(0x8a1060), H(0xe0409a), H(0xffc4e6), 0.7f);
        return H(0x3a0628);
    }

    static ColorF Amethyst(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var shell = Lump(50, 52, 42, 0.08f, seed, 0.9f);
        Rock(c, shell, Paints.Mottled(Paints.Linear(20, 20, 80, 90, H(0x9a8a7a), H(0x5a4a40)), n, 0.3f, 0.2f), 10, n, 0.15f, 3f);
        // The inner outline, which serves three purposes: it is filled as the cavity, grown twice
        // to make the lining rings, and asked for distances when points are placed. The larger
        // ring is painted first so that the smaller ones leave its edge showing.
        var hollow = Lump(52, 52, 32, 0.08f, seed + 3, 0.86f);
        // the pale agate lining
        c.Fill(hollow.Offset(2.5f), H(0xe6e0ee), Blend.Atop);
        c.Fill(hollow.Offset(1.2f), H(0xb8a8c8), Blend.Atop);
        // inside: a bed of purple points, darkest in the depth of the hollow
        c.Fill(hollow, Paints.Radial(58, 58, 34, H(0x2a0a4a), H(0x6a2aa0)), Blend.Atop);
        var pts = new List<(float x, float y, float s)>();
        for (int i = 0; i < 60; i++)
        {
            float x = Rand(seed, i * 2, 20, 84), y = Rand(seed, i * 2 + 1, 20, 84);
            // Distance is negative inside, so this keeps only points at least 2 units within the
            // hollow. Sixty candidates are tried, and the number that remains depends on the seed.
            if (hollow.Distance(x, y) > -2f) continue;
            pts.Add((x, y, Rand(seed, i + 400, 4.5f, 7.5f)));
        }
        // Sorted from top to bottom, so lower points overlap the ones above and the bed looks as
        // if it comes towards the viewer.
        foreach (var (x, y, s) in pts.OrderBy(p => p.y))
        {
            // Reaches 1 at 22 units from the wall; 11 units in gives 0.5 and darkens the shadow
            // tone by 0.15. The tilt on the next line depends on the distance from x 52, the
            // centre of the hollow, so a point at x 72 leans by 16 degrees.
            float depth = Math.Clamp(-hollow.Distance(x, y) / 22f, 0f, 1f);
            var pyr = Solid3.Bipyramid(6, s, s * 1.1f, 0.1f).Rotated(Rand(seed, (int)(x * 7), 0, 60), 62, (x - 52) * -0.8f);
            var st = new CrystalStyle(H(0x3a1060).Darken(depth * 0.3f), H(0x9a4ad8), H(0xf0d0ff)) { Glow = 0.4f, Edges = 0.5f, Seed = seed + (int)x };
            Facets.Draw(c, pyr, x, y, 1f, st);
        }
        return H(0x2a1c14);
    }

    static ColorF FluoriteCube(ArtCanvas c, int seed)
    {
        var cube = Solid3.Box(24, 24, 24).Rotated(38, -28, 0);
        var style = new CrystalStyle(H(0x3a1a6a), H(0x8a56d0), H(0xd8c4ff)) { Glow = 0.6f, Edges = 0.65f, Jitter = 0.02f, Seed = seed };
        Facets.Draw(c, cube, 50, 50, 1f, style);
        // colour zoning: green rims fading into the violet heart, a phantom cube within
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) =>
        {
            // Distance from the middle of the cube: no green within 26 units, full strength of
            // 0.55 beyond 40, and half of that at 33.
            float d = MathF.Sqrt((x - 50) * (x - 50) + (y - 50) * (y - 50));
            return H(0x40e0a0).WithA(Paints.Smooth(26, 40, d) * 0.55f);
        }, Blend.Atop);
        var inner = Solid3.Box(15, 15, 15).Rotated(38, -28, 0);
        Facets.Draw(c, inner, 50, 50, 1f, new CrystalStyle(H(0x5a2a9a), H(0xa070f0), H(0xe8dcff)) { Glow = 0.8f, Edges = 0.2f, Jitter = 0f, Specular = 0.2f, Seed = seed + 1 });
        // The tint and the inner cube have painted over the outer cube's edges, so they are drawn
        // once more on top. Without this pass the small cube would seem to lie on the large one
        // and not inside it.
        Facets.Draw(c, cube, 50, 50, 1f, style with { EdgesOnly = true, Edges = 0.6f });
        return H(0x1c0a38);
    }

    static ColorF FluoriteTriangle(ArtCanvas c, int seed)
    {
        var style = new CrystalStyle(H(0x0a3a5a), H(0x2aa0c0), H(0xb8f4ff)) { Glow = 0.6f, Edges = 0.6f, Jitter = 0.08f, Seed = seed };
        Facets.Draw(c, Solid3.Octahedron(26).Rotated(25, 20, 8).Scaled(1f, 1.12f, 1f), 44, 46, 1f, style);
        // Copies the first style and changes only colours and seed, so both crystals keep the same
        // glow, edges and jitter.
        Facets.Draw(c, Solid3.Octahedron(15).Rotated(50, 15, -10), 70, 66, 1f,
            style with { Dark = H(0x3a1a6a), Mid = H(0x8a5ad8), Light = H(0xe0d0ff), Seed = seed + 3 });
        return H(0x06202e);
    }

    static ColorF RedPurpleBeryl(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 52, 80, 34, H(0xd8d0c4), 0.3f);
        var style = new CrystalStyle(H(0x4a0630), H(0xc0206a), H(0xffa8d0)) { Glow = 0.45f, Edges = 0.5f, Striation = 0.06f, Seed = seed };
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.Prism(6, 16, 24, 0).Rotated(20, 16, -10), 46, 46),
            (Solid3.Prism(6, 8, 10, 0).Rotated(35, 12, 30), 72, 64),
        }, style);
        return H(0x2a0418);
    }

    static ColorF Pyrargyrite(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 78, 38, H(0x6a625a), 0.32f);
        var style = new CrystalStyle(H(0x140406), H(0x5a1418), H(0xe04040)) { Glow = 0.25f, Edges = 0.5f, Metallic = true, Specular = 0.9f, Jitter = 0.3f, Seed = seed };
        // Three-sided prisms fanned like the other clusters: the last rotation runs from 55 at x
        // 25 down to -34 at x 70.
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.Prism(3, 9, 14, 16, 0, 1f, 0.3f).Rotated(20, 8, 22), 36, 54),
            (Solid3.Prism(3, 11, 18, 18, 0, 1f, 0.5f).Rotated(45, 8, -6), 54, 44),
            (Solid3.Prism(3, 8, 12, 12, 0, 1f, 0.1f).Rotated(10, 8, -34), 70, 58),
            (Solid3.Prism(3, 6, 7, 9, 0, 1f, 0.2f).Rotated(60, 8, 55), 25, 72),
        }, style);
        return H(0x100204);
    }

    static ColorF Garnet(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 74, 40, H(0x8a8478), 0.36f);
        var style = new CrystalStyle(H(0x2a0208), H(0x9a0c1c), H(0xff6a70)) { Glow = 0.35f, Edges = 0.55f, Jitter = 0.1f, Seed = seed };
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.RhombicDodecahedron(22).Rotated(30, 28, 8), 46, 46),
            (Solid3.RhombicDodecahedron(12).Rotated(12, 35, 20), 74, 62),
            (Solid3.RhombicDodecahedron(8).Rotated(50, 20, 0), 22, 68),
        }, style);
        return H(0x1e0206);
    }

    static ColorF Rhodochrosite(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var slice = Lump(50, 50, 42, 0.08f, seed, 0.84f);
        Paint bands = (x, y) =>
        {
            float dx = x - 46, dy = (y - 52) / 0.84f;
            // Dividing dy by 0.84 matches the squash of the slice, so the rings are ellipses that
            // follow its outline. The noise moves a ring by up to 5 units either way and keeps it
            // from looking drawn with a compass.
            float d = MathF.Sqrt(dx * dx + dy * dy) + (n.Fbm(x * 0.05f, y * 0.05f) - 0.5f) * 10f;
            float v = MathF.Sin(d * 0.55f) * 0.5f + 0.5f;
            float w = MathF.Sin(d * 0.19f + 1) * 0.5f + 0.5f;
            // Rings repeat about every 11.4 units. The cube narrows the pale part: halfway, v =
            // 0.5 blends in only 0.11 of the light pink. The slower wave in w, about 33 units
            // long, then darkens whole groups of rings.
            var col = ColorF.Lerp(H(0xd0406a), H(0xffd0dc), MathF.Pow(v, 3f) * 0.9f);
            return ColorF.Lerp(col, H(0xa8204a), w * 0.35f);
        };
        c.Relief(slice, bands, new ReliefStyle { Bevel = 6, Specular = 0.5f, Shininess = 40, Ambient = 0.62f, Diffuse = 0.45f });
        // the cut edge shows the rough outside
        c.Fill(slice.Stroke(2.6f), H(0x8a3a4a), Blend.Atop);
        Gloss(c, 50, 50, 40, 34, 0.45f);
        return H(0x4a0a20);
    }

    static ColorF Dravit(ArtCanvas c, int seed)
    {
        var style = new CrystalStyle(H(0x2a1404), H(0x8a5220), H(0xf0b060)) { Glow = 0.4f, Edges = 0.45f, Striation = 0.1f, Seed = seed };
        // tourmaline prisms are rounded triangles in section
        Solid3 Prism(float r, float h) => Solid3.Prism(9, r, h, r * 0.9f, 0, 1f, 0.2f).Scaled(1f, 1f, 0.8f);
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Prism(8, 24).Rotated(15, 8, 20), 38, 52),
            (Prism(10, 28).Rotated(40, 8, -12), 58, 48),
            (Prism(6, 14).Rotated(0, 8, -40), 74, 66),
        }, style);
        return H(0x1e0e02);
    }

    static ColorF Limonite(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Lump(50, 55, 40, 0.14f, seed, 0.8f);
        Rock(c, body, Paints.Mottled(Paints.Linear(20, 20, 80, 90, H(0xd8883a), H(0x8a3e14)), n, 0.25f, 0.3f), 14, n, 0.12f, 4f);
        // ochre powder streaks
        c.Fill(body, (x, y) => H(0xf0b050).WithA(MathF.Max(0, n.Fbm(x * 0.08f + 4, y * 0.2f) - 0.55f) * 1.6f), Blend.Atop);
        // glossy brown-black kidneys crust the rusty ore
        var beads = new List<(float, float, float)>();
        for (int i = 0; i < 11; i++)
            beads.Add((Rand(seed, i, 26, 74), Rand(seed, i + 30, 38, 66), Rand(seed, i + 60, 5, 9)));
        Beads(c, beads, H(0x2a1206), H(0x6a3210), H(0xe8a060), 0.9f);
        // faint rainbow tarnish on the beads
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) => ColorF.Hsv(0.02f + n.Fbm(x * 0.05f, y * 0.05f) * 0.5f, 0.7f, 1f, 0.08f), Blend.AddAtop);
        Speckle(c, 14, 24, 86, 88, 40, 0.5f, 1.2f, H(0xf8c878).WithA(0.6f), seed + 7);
        return H(0x2a1004);
    }

    static ColorF YellowApatite(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 80, 34, H(0x8a7a6a), 0.3f);
        var style = new CrystalStyle(H(0x6a4a00), H(0xf0c020), H(0xfff6b0)) { Glow = 0.6f, Edges = 0.55f, Seed = seed };
        // Sizes fall from the middle crystal to the outer two, and so do their cap heights (10, 7
        // and 6), which keeps the family likeness while the tallest one dominates.
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.CappedPrism(6, 14, 24, 10, 0.45f).Rotated(20, 12, -14).Moved(0, 0, 5), 46, 48),
            (Solid3.CappedPrism(6, 9, 14, 7, 0.45f).Rotated(40, 10, 38).Moved(0, 0, -5), 26, 64),
            (Solid3.CappedPrism(6, 7, 10, 6, 0.45f).Rotated(10, 10, -50).Moved(0, 0, -8), 72, 70),
        }, style);
        return H(0x3a2600);
    }

    static ColorF Ettringite(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 80, 30, H(0x3a3a40), 0.34f);
        var style = new CrystalStyle(H(0x8a7a30), H(0xf0e08a), H(0xfffce8)) { Glow = 0.6f, Edges = 0.5f, Seed = seed };
        var needles = new List<(Solid3, float, float)>();
        for (int i = 0; i < 11; i++)
        {
            // Spreads the needles like a fan in steps of 13 degrees: the first points to -155, the
            // middle one to -90, straight up, and the last to -25, each with up to 4 degrees of
            // jitter.
            float a = -90 + (i - 5) * 13 + Rand(seed, i, -4, 4);
            float len = Rand(seed, i + 20, 22, 34) * (1f - MathF.Abs(i - 5) * 0.04f);
            float rad = a * MathF.PI / 180f;
            var s = Solid3.Prism(6, 2.6f, len / 2, 3.5f).Rotated(Rand(seed, i + 40, 0, 60), 10, -(a + 90));
            // The prism is placed by its middle, so it is pushed half its length along its own
            // direction. All needles then start from (50, 74): an upright one 28 long is centred
            // at y 60 and spans 46 to 74.
            needles.Add((s.Moved(0, 0, Rand(seed, i + 60, -5, 5)), 50 + MathF.Cos(rad) * len / 2, 74 + MathF.Sin(rad) * len / 2));
        }
        Crystals(c, needles, style);
        return H(0x3a3010);
    }

    static ColorF Vesuvian(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 78, 38, H(0x9a8c78), 0.32f);
        var style = new CrystalStyle(H(0x1e2a06), H(0x6a7a20), H(0xd8e070)) { Glow = 0.3f, Edges = 0.5f, Striation = 0.05f, Seed = seed };
        // Ties the cap height to the radius at 0.35, so a crystal of radius 10 gets a cap of 3.5
        // and the three sizes keep the same proportions.
        Solid3 P(float r, float h) => Solid3.CappedPrism(8, r, h, r * 0.35f, 0.55f).Scaled(1, 1, 1);
        Crystals(c, new List<(Solid3, float, float)>
        {
            (P(10, 12).Rotated(22, 14, 28), 32, 58),
            (P(13, 16).Rotated(10, 14, -8), 52, 48),
            (P(9, 10).Rotated(30, 14, -38), 72, 62),
        }, style);
        return H(0x161c04);
    }

    static ColorF Peridot(ArtCanvas c, int seed)
    {
        // The function gives the outline's radius factor for an angle. A constant 1 leaves a plain
        // ellipse with half axes 40 and 32; other cuts pass a function that varies with the angle.
        Facets.Brilliant(c, 50, 50, 40, 32, _ => 1f, H(0x2a4004), H(0x8cc420), H(0xf0ffa0), seed, sides: 8, table: 0.5f);
        return H(0x1a2802);
    }

    static ColorF Emerald(ArtCanvas c, int seed)
    {
        Facets.StepCut(c, 50, 50, 40, 30, 10, H(0x023a1a), H(0x10a050), H(0xa0ffc8), seed, 3);
        // a faint garden of inclusions
        var n = new ValueNoise(seed);
        // Only noise above 0.6 shows, and weakly: 0.8 gives alpha 0.1. The rectangle keeps the
        // cloud over the middle of the stone, away from its stepped edges.
        c.Fill(Shape.Rect(26, 30, 48, 40), (x, y) => ColorF.White.WithA(MathF.Max(0, n.Fbm(x * 0.2f, y * 0.2f) - 0.6f) * 0.5f), Blend.Atop);
        return H(0x01240e);
    }

    static ColorF Torbernite(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 72, 40, H(0x5a4030), 0.42f);
        var style = new CrystalStyle(H(0x0a4a10), H(0x30c030), H(0xd0ffb0)) { Glow = 0.45f, Edges = 0.6f, Jitter = 0.12f, Seed = seed };
        var plates = new List<(Solid3, float, float)>();
        for (int i = 0; i < 9; i++)
        {
            // The random indices move in steps of 10 for each property. With nine plates the
            // ranges stay apart; more than ten would make one property repeat another's draws.
            float x = Rand(seed, i, 24, 76), y = Rand(seed, i + 10, 36, 66);
            float s = Rand(seed, i + 20, 7, 12);
            plates.Add((Solid3.Box(s, 1.8f, s).Rotated(Rand(seed, i + 30, 0, 90), Rand(seed, i + 40, 20, 70), Rand(seed, i + 50, -50, 50)).Moved(0, 0, Rand(seed, i + 60, -10, 10)), x, y));
        }
        Crystals(c, plates, style);
        return H(0x062808);
    }

    static ColorF GreenFluorite(ArtCanvas c, int seed)
    {
        var style = new CrystalStyle(H(0x0a4a2a), H(0x30c078), H(0xc8ffe0)) { Glow = 0.65f, Edges = 0.65f, Jitter = 0.04f, Seed = seed };
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.Box(17, 17, 17).Rotated(30, -24, 6).Moved(0, 0, -5), 36, 42),
            (Solid3.Box(20, 20, 20).Rotated(52, -26, -4).Moved(0, 0, 5), 58, 56),
            (Solid3.Box(10, 10, 10).Rotated(20, -30, 14).Moved(0, 0, 12), 28, 70),
        }, style);
        // violet phantom inside the largest cube
        c.Fill(Shape.Circle(58, 58, 10), Paints.Radial(58, 58, 10, H(0x9a60ff).WithA(0.45f), H(0x9a60ff).WithA(0f)), Blend.Atop);
        return H(0x042a16);
    }

    static ColorF BlueApatite(ArtCanvas c, int seed)
    {
        var style = new CrystalStyle(H(0x003a6a), H(0x10a0f0), H(0xc0f4ff)) { Glow = 0.7f, Edges = 0.6f, Specular = 0.8f, Seed = seed };
        var s = Solid3.Prism(6, 15, 22, 12, 12).Rotated(25, 10, 38);
        Facets.Draw(c, s, 50, 50, 1f, style);
        c.Fill(Shape.Circle(50, 50, 34), Paints.Radial(46, 46, 30, H(0x60e0ff).WithA(0.35f), H(0x60e0ff).WithA(0f)), Blend.AddAtop);
        return H(0x00203e);
    }

    static ColorF Aquamarine(ArtCanvas c, int seed)
    {
        // a pear: round below, drawn out to a point above
        Facets.Brilliant(c, 50, 56, 31, 30, a =>
        {
            float s = MathF.Sin(a), co = MathF.Cos(a);
            // Screen y points down, so a positive sine is the lower half, which stays round. At
            // the sides both halves give 1 and the outline meets without a step.
            if (s >= 0) return 1f;
            float up = -s;
            // The cube keeps the shoulders low and lifts the tip. Straight up the factor is 1.55,
            // or 46.5 units for the half height of 30; at 45 degrees it is about 1.13. The second
            // term pulls in the flanks and is zero at the tip itself.
            return 1f + up * up * up * 0.55f - MathF.Abs(co) * up * 0.12f;
        }, H(0x1a5a7a), H(0x60c8e8), H(0xe8fcff), seed, sides: 8, table: 0.46f, flash: 0.22f);
        return H(0x0a3448);
    }

    static ColorF BlueHalite(ArtCanvas c, int seed)
    {
        var cube = Solid3.Box(26, 26, 26).Rotated(40, -30, 0);
        Facets.Draw(c, cube, 50, 50, 1f, new CrystalStyle(H(0x0a1a6a), H(0x2a50d0), H(0xa8c0ff)) { Glow = 0.5f, Edges = 0.6f, Jitter = 0f, Seed = seed });
        // hopper growth: each face sinks in steps towards its middle
        for (int k = 1; k <= 3; k++)
        {
            // Scales are 0.8, 0.6 and 0.4 with the same rotation as the outer cube, so the faces
            // stay parallel. Larger steps come first, since a smaller one drawn earlier would be
            // covered.
            var step = Solid3.Box(26, 26, 26).Scaled(1 - k * 0.2f, 1 - k * 0.2f, 1 - k * 0.2f).Rotated(40, -30, 0);
            var st = new CrystalStyle(H(0x0a1a6a), H(0x3060e0).Darken(k * 0.08f), H(0xb8ccff)) { Glow = 0.5f, Edges = 0.5f, Jitter = 0f, Seed = seed + k };
            Facets.Draw(c, step, 50, 50, 1f, st);
        }
        c.Fill(Shape.Circle(50, 50, 40), Paints.Radial(50, 50, 40, H(0x6080ff).WithA(0f), H(0x102080).WithA(0.2f)), Blend.Atop);
        return H(0x060c3a);
    }

    static ColorF LapisLazuli(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Shape.Ellipse(50, 50, 41, 32);
        Paint lapis = (x, y) =>
        {
            float v = n.Fbm(x * 0.06f, y * 0.06f, 4);
            var col = ColorF.Lerp(H(0x102a8a), H(0x2a4ad0), v);
            float vein = n.Ridge(x * 0.03f + 9, y * 0.05f, 3);
            if (vein > 0.86f) col = ColorF.Lerp(col, H(0xe8ecf4), (vein - 0.86f) * 6f);
            float fleck = n.At(x * 0.9f + 50, y * 0.9f);
            // Flecks are tested after veins, so gold shows where the two meet. Both blends start
            // from 0 at their limit, which avoids hard borders: a fleck value of 0.95 mixes in
            // half the gold.
            if (fleck > 0.9f) col = ColorF.Lerp(col, H(0xf8d060), (fleck - 0.9f) * 10f);
            return col;
        };
        Cabochon(c, body, lapis, 22, 0.7f, 48);
        Gloss(c, 50, 50, 41, 32, 0.6f);
        return H(0x050e3a);
    }

    static ColorF Skorodon(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 76, 38, H(0x6a5844), 0.36f);
        var style = new CrystalStyle(H(0x0a3a4a), H(0x3aa0b8), H(0xd0fcff)) { Glow = 0.55f, Edges = 0.6f, Jitter = 0.15f, Seed = seed };
        var items = new List<(Solid3, float, float)>();
        (float x, float y, float r)[] spots = [(50, 48, 12), (32, 58, 9), (68, 58, 10), (42, 36, 7), (62, 34, 7), (24, 70, 6), (76, 72, 6), (52, 64, 8)];
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, r) = spots[i];
            // The spots are a hand-set layout, while the random rotations only turn each crystal
            // where it stands. The height is 1.25 times the radius on both sides, and the depth
            // shift follows from y.
            items.Add((Solid3.Bipyramid(4, r, r * 1.25f, r * 1.25f).Rotated(Rand(seed, i, 0, 90), Rand(seed, i + 9, 10, 40), Rand(seed, i + 19, -40, 40)).Moved(0, 0, -y * 0.2f), x, y));
        }
        Crystals(c, items, style);
        return H(0x06242e);
    }

    static ColorF MalachiteAzurite(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var slab = Lump(50, 52, 42, 0.1f, seed, 0.82f);
        Paint bands = (x, y) =>
        {
            // The rings are centred at (30, 68), low on the left, so they cross the slab as wide
            // arcs. They repeat about every 9 units, with a slower dark wave of about 27 units
            // laid over them.
            float d = MathF.Sqrt((x - 30) * (x - 30) + (y - 68) * (y - 68)) + (n.Fbm(x * 0.06f, y * 0.06f) - 0.5f) * 9f;
            float v = MathF.Sin(d * 0.7f) * 0.5f + 0.5f;
            var col = ColorF.Lerp(H(0x0a6a3a), H(0x4ae09a), MathF.Pow(v, 2.2f));
            float dark = MathF.Sin(d * 0.23f) * 0.5f + 0.5f;
            return ColorF.Lerp(col, H(0x043a1e), dark * 0.4f);
        };
        c.Relief(slab, bands, new ReliefStyle { Bevel = 8, Specular = 0.55f, Shininess = 40, Ambient = 0.6f, Diffuse = 0.5f });
        // azurite: a deep blue cluster grown on the top right
        var beads = new List<(float, float, float)>();
        for (int i = 0; i < 8; i++)
            beads.Add((Rand(seed, i, 56, 80), Rand(seed, i + 20, 24, 44), Rand(seed, i + 40, 5, 9)));
        Beads(c, beads, H(0x061a6a), H(0x1a44d0), H(0x9ab8ff), 0.8f);
        Gloss(c, 50, 52, 40, 34, 0.35f);
        return H(0x02200e);
    }

    // ================================================================ opals and the finest stones

    static ColorF NebulaBlackOpal(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Shape.Ellipse(50, 50, 40, 34);
        Paint nebula = (x, y) =>
        {
            // Bends the coordinates before the cloud noise is read, moving each point by up to 15
            // units, which turns round blobs into wisps. The y shift is sampled at another place
            // (7 and 3 further on) so that the two shifts differ.
            float wx = x + (n.Fbm(x * 0.04f, y * 0.04f) - 0.5f) * 30f;
            float wy = y + (n.Fbm(x * 0.04f + 7, y * 0.04f + 3) - 0.5f) * 30f;
            float cloud = n.Fbm(wx * 0.05f, wy * 0.05f, 4);
            var deep = H(0x0a0618);
            var col = ColorF.Lerp(deep, ColorF.Hsv(0.62f + cloud * 0.35f, 0.8f, 1f), Paints.Smooth(0.42f, 0.75f, cloud));
            float star = n.At(x * 2.2f, y * 2.2f);
            // Only the top few percent of the noise range becomes a star, with brightness rising
            // from 0 at 0.965 to 0.98 at a value of 1.
            if (star > 0.965f) col = ColorF.Lerp(col, ColorF.White, (star - 0.965f) * 28f);
            return col;
        };
        Cabochon(c, body, nebula, 26, 0.8f, 60);
        Gloss(c, 50, 50, 40, 34, 0.55f);
        return H(0x04020c);
    }

    static ColorF BlackOpal(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Shape.Ellipse(50, 50, 41, 31);
        Paint harlequin = (x, y) =>
        {
            // nearest of a jittered grid: the patches of colour play
            float gx = x / 9f, gy = y / 9f;
            int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
            float best = 9, hue = 0;
            // Finds the nearest jittered point among the cell and its eight neighbours. The
            // neighbours are needed because a point just across a cell border can be closer than
            // the cell's own. Cells are 9 units wide, and squared distances are enough for
            // comparing.
            for (int j = -1; j <= 1; j++)
            {
                for (int i = -1; i <= 1; i++)
                {
                    float px = ix + i + n.Lattice(ix + i, iy + j), py = iy + j + n.Lattice(ix + i + 99, iy + j);
                    float d = (gx - px) * (gx - px) + (gy - py) * (gy - py);
                    // The patch takes its hue from the winning cell, read at a shifted lattice
                    // position so that colour does not follow from the jitter. All points nearest
                    // to the same cell share that hue, which gives the mosaic its sharp borders.
                    if (d < best) { best = d; hue = n.Lattice(ix + i + 7, iy + j + 3); }
                }
            }

            float shimmer = n.Fbm(x * 0.15f, y * 0.15f);
            var patch = ColorF.Hsv(0.25f + hue * 0.5f, 0.85f, 0.5f + shimmer * 0.6f);
            // A shimmer of 0.5 or more shows the patch at its full 0.95, and lower values sink
            // towards near black, so parts of the mosaic go dark.
            return ColorF.Lerp(H(0x06080e), patch, Paints.Smooth(0.1f, 0.7f, shimmer + 0.2f) * 0.95f);
        };
        Cabochon(c, body, harlequin, 22, 0.85f, 64);
        Gloss(c, 50, 50, 41, 31, 0.55f);
        return H(0x020306);
    }

    static ColorF RainbowQuartz(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var style = new CrystalStyle(H(0x8a9ab8), H(0xdce6f4), H(0xffffff)) { Glow = 0.6f, Edges = 0.7f, Specular = 0.9f, Seed = seed };
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.Prism(6, 13, 20, 16).Rotated(20, 8, 14), 44, 50),
            (Solid3.Prism(6, 8, 12, 10).Rotated(35, 8, -28), 68, 60),
        }, style);
        // The hue passes 1 across the square (at the centre it is about 1.06 before noise), and in
        // the next fill it drops below 0 wherever y exceeds x. Both rainbows therefore rely on
        // ColorF.Hsv treating hue as a circle.
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) =>
            ColorF.Hsv((x * 0.8f + y * 1.1f) / 90f + n.Fbm(x * 0.05f, y * 0.05f) * 0.5f, 0.75f, 1f, 0.55f), Blend.MultiplyAtop);
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) => ColorF.Hsv((x - y) / 70f, 0.6f, 1f, 0.18f), Blend.AddAtop);
        return H(0x3a3a5a);
    }

    static ColorF Neptunite(ArtCanvas c, int seed)
    {
        Matrix(c, seed, 50, 78, 36, H(0xe8e4da), 0.3f);
        var style = new CrystalStyle(H(0x06060a), H(0x1e1a26), H(0x8a2a40)) { Glow = 0.35f, Edges = 0.65f, Specular = 1f, Metallic = true, Jitter = 0.25f, Seed = seed };
        Crystals(c, new List<(Solid3, float, float)>
        {
            (Solid3.CappedPrism(4, 9, 24, 5, 0.4f).Rotated(45, 10, 30), 40, 48),
            (Solid3.CappedPrism(4, 10, 26, 5, 0.4f).Rotated(45, 10, -24), 60, 46),
            (Solid3.CappedPrism(4, 6, 12, 3, 0.4f).Rotated(45, 10, -60), 76, 66),
        }, style);
        // the deep red glints seen in thin edges
        c.Fill(Shape.Rect(0, 0, 100, 100), (x, y) => H(0xff2030).WithA(MathF.Max(0, MathF.Sin(x * 0.4f + y * 0.25f)) * 0.18f), Blend.AddAtop);
        return H(0x020204);
    }

    static ColorF BurmeseTourmaline(ArtCanvas c, int seed)
    {
        // a cushion: rounded square outline
        Facets.Brilliant(c, 50, 50, 38, 38, a =>
        {
            // A superellipse with exponent 3.2, between a circle at 2 and a square. The factor is
            // 0.9 along the axes and about 1.02 on the diagonals, so the half width of 38 becomes
            // about 34 at the sides and 39 at the corners.
            float ca = MathF.Abs(MathF.Cos(a)), sa = MathF.Abs(MathF.Sin(a));
            return 1f / MathF.Pow(MathF.Pow(ca, 3.2f) + MathF.Pow(sa, 3.2f), 1f / 3.2f) * 0.9f;
        }, H(0x4a0620), H(0xe0206a), H(0xffc0dc), seed, sides: 8, table: 0.52f, flash: 0.28f, rotation: MathF.PI / 8);
        return H(0x300414);
    }

    static ColorF SpinelMogok(ArtCanvas c, int seed)
    {
        Facets.Brilliant(c, 50, 50, 40, 40, _ => 1f, H(0x4a0008), H(0xf0102a), H(0xffb0b0), seed, sides: 8, table: 0.5f, flash: 0.34f);
        // The highlight's centre lies up and to the left of the stone's, in line with light from
        // that side.
        c.Fill(Shape.Circle(50, 50, 40), Paints.Radial(40, 38, 40, H(0xff6080).WithA(0.25f), H(0xff0020).WithA(0f)), Blend.AddAtop);
        return H(0x300006);
    }

    static ColorF FireOpal(ArtCanvas c, int seed)
    {
        var n = new ValueNoise(seed);
        var body = Shape.Ellipse(50, 50, 40, 33);
        Paint fire = (x, y) =>
        {
            // The glow runs from yellow at (45, 44) to red 40 units away, and 20 units out is
            // halfway. The clamp holds the far edge at red instead of overshooting the blend.
            var glow = ColorF.Lerp(H(0xffc040), H(0xe02a08), Math.Clamp(MathF.Sqrt((x - 45) * (x - 45) + (y - 44) * (y - 44)) / 40f, 0f, 1f));
            float wx = x + (n.Fbm(x * 0.05f, y * 0.05f) - 0.5f) * 24f;
            float flame = n.Ridge(wx * 0.06f, y * 0.03f, 3);
            var play = ColorF.Hsv(0.02f + n.Fbm(x * 0.06f + 3, y * 0.06f) * 0.35f, 0.9f, 1f);
            return ColorF.Lerp(glow, play, Paints.Smooth(0.7f, 0.95f, flame) * 0.8f);
        };
        Cabochon(c, body, fire, 24, 0.8f, 55);
        c.Fill(body, Paints.Radial(46, 44, 30, H(0xfff0a0).WithA(0.35f), H(0xffa000).WithA(0f)), Blend.AddAtop);
        Gloss(c, 50, 50, 40, 33, 0.6f);
        return H(0x4a0a00);
    }

    static ColorF Rauchtopaz(ArtCanvas c, int seed)
    {
        // smoky quartz cut as a heart, warm gold caught in its depth
        var heart = HeartOutline();
        // The outline function is built once and then asked for a radius at any angle the cut
        // needs, so the heart goes through the same faceting as the round stones.
        Facets.Brilliant(c, 50, 50, 40, 40, heart, H(0x160c06), H(0x7a4626), H(0xffd898), seed, sides: 10, table: 0.5f, flash: 0.32f);
        c.Fill(Shape.Circle(50, 48, 34), Paints.Radial(44, 42, 34, H(0xffc870).WithA(0.32f), H(0xff9030).WithA(0f)), Blend.AddAtop);
        return H(0x140a04);
    }

    /// <summary>The radius of a heart seen from its middle, as a function of angle (screen y down).</summary>
    static Func<float, float> HeartOutline()
    {
        const int n = 720;
        var angle = new float[n];
        var radius = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // The minus turns the curve upright on a screen whose y grows downward, and the 2.5
            // moves the origin inside the heart. The notch at t = 0 lies 7.5 above the middle,
            // factor 0.48, and the point at the bottom 14.5 below, factor 0.94.
            float y = -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t)) - 2.5f;
            angle[i] = MathF.Atan2(y, x);
            radius[i] = MathF.Sqrt(x * x + y * y) / 15.5f;
        }
        // The samples follow the curve, not the angle, and the binary search below needs sorted
        // angles. Sorting the indices once lets both arrays be reordered alike, so each radius
        // stays with its angle.
        var order = Enumerable.Range(0, n).OrderBy(i => angle[i]).ToArray();
        var sa = order.Select(i => angle[i]).ToArray();
        var sr = order.Select(i => radius[i]).ToArray();
        return a =>
        {
            // Brings any angle into -pi to pi, the range of Atan2 that the table uses: 3 pi / 2
            // becomes -pi / 2.
            a = MathF.IEEERemainder(a, MathF.Tau);
            int k = Array.BinarySearch(sa, a);
            // On a miss the search returns the complement of the index of the next larger angle,
            // which may be n when there is none. The modulo then joins the last and first samples,
            // so k = 0 and k = 720 both interpolate between 719 and 0.
            if (k < 0) k = ~k;
            int i0 = (k - 1 + n) % n, i1 = k % n;
            float a0 = sa[i0], a1 = sa[i1];
            float span = a1 - a0;
            // Across the seam at pi the next angle is smaller than the previous one, so a full
            // turn is added to the gap, and on the next line also to the offset when a lies past
            // the seam.
            if (span <= 0) span += MathF.Tau;
            float t = Math.Clamp((a - a0 + (a < a0 ? MathF.Tau : 0)) / span, 0f, 1f);
            return sr[i0] + (sr[i1] - sr[i0]) * t;
        };
    }

    static ColorF Tourmaline(ArtCanvas c, int seed)
    {
        // rays behind the finest stone
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each about 10 degrees wide. They are painted straight
            // onto c before anything else, so the gem covers their meeting point.
            float a = i * MathF.Tau / 12 + 0.13f;
            var ray = Shape.Polygon(new Vector2(50, 50), new(50 + MathF.Cos(a - 0.09f) * 50, 50 + MathF.Sin(a - 0.09f) * 50), new(50 + MathF.Cos(a + 0.09f) * 50, 50 + MathF.Sin(a + 0.09f) * 50));
            c.Fill(ray, Paints.Radial(50, 50, 50, H(0xfff0a0).WithA(0.55f), H(0xffd040).WithA(0f)));
        }
        // The gem gets a layer of its own so that its dark outline follows the stone and not the
        // rays already on c.
        var gem = c.Blank();
        // watermelon: pink heart, white ring, green rind
        Facets.Brilliant(gem, 50, 50, 36, 36, _ => 1f, H(0x064a1a), H(0x20c060), H(0xc8ffd8), seed, sides: 8, table: 0.55f, flash: 0.3f);
        var heart = c.Blank();
        // Turned by pi / 8, half of the 45 degrees between its eight sides, so the inner facets
        // fall between the outer ones. The heart has radius 24 and the pale disc under it 25.5,
        // which leaves a ring 1.5 units wide.
        Facets.Brilliant(heart, 50, 50, 24, 24, _ => 1f, H(0x6a0630), H(0xff3a8a), H(0xffd0e8), seed + 1, sides: 8, table: 0.5f, flash: 0.3f, rotation: MathF.PI / 8);
        gem.Fill(Shape.Circle(50, 50, 25.5f), H(0xfff6f0).WithA(0.9f));
        gem.Draw(heart, 0, 0);
        gem.Outline(1.2f, H(0x0a2a10));
        c.Draw(gem, 0, 0);
        return H(0x3a2a00);
    }
}
