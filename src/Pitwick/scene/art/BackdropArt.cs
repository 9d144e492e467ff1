/*
 * Paints decorative full-canvas scenes from code alone: solid base first, then shapes from back to
 * front, then a darkening pass over the finished pixels. Draw takes a scene number, works out the
 * height in design units and a seed, and hands both to the matching entry of a painter table;
 * Smithy is a separate entry point with its own fixed noise seed. The painters build on shared
 * helpers for earth bands, cave walls, stalactites, crystals, pebbles and lights. The canvas is
 * the only thing these methods change, so what is drawn later covers or tints what came before,
 * and the order of calls inside a painter is part of the picture.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using static Pitwick.Art.ArtKit;

namespace Pitwick.Art;

/// <summary>
/// The fifteen location backdrops, from the grass at the surface down to the strange glow at the
/// bottom of the world. Drawn 100 design units wide at any aspect (layouts follow the height);
/// each ends with a vignette.
/// </summary>
public static class BackdropArt
{
    /// <summary>
    /// Has to equal the length of both Names and s_painters. Draw checks the index against this
    /// number and not against the arrays, so a scene added to one place only would give a wrong
    /// label or an out-of-range access.
    /// </summary>
    public const int Count = 15;
    /// <summary>The height, in design units, the layouts were first drawn for; positions scale with the real height.</summary>
    const float Tall = 177.8f;

    /// <summary>
    /// Listed in the same order as s_painters, so that Names[i] labels the picture Draw(i, ...)
    /// makes. Reordering one list means reordering the other. Entry 3, "strata", belongs to
    /// RockStrata; the method called Strata is the shared band helper.
    /// </summary>
    public static readonly string[] Names =
    [
        "topsoil", "clay", "sand", "strata", "coal", "crystal_caverns", "underground_lake", "magma",
        "fossil_bed", "crystal_cave", "gold_vein", "ice_cavern", "mushroom_grotto", "abyss", "alien_glow",
    ];

    static ColorF H(uint rgb) => ColorF.Hex(rgb);

    /// <summary>
    /// The unit is fixed by the width, and the height follows from it: 1080 by 1920 pixels gives
    /// 10.8 pixels per unit and h of about 177.8, while 1920 by 1080 gives h = 56.25. Painters
    /// therefore have to cope with very different heights at the same width of 100.
    /// </summary>
    public static ArtCanvas Draw(int index, int width, int height)
    {
        // The cast turns a negative index into a very large unsigned number, so one comparison
        // rejects both ends of the range.
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        var c = new ArtCanvas(width, height, width / 100f);
        float h = height / (float)width * 100f;
        // Gives each scene its own base seed, for example 5000 for scene 0 and 5393 for scene 3.
        // Changing either number moves the randomly placed details in the scenes.
        int seed = 5000 + index * 131;
        s_painters[index](c, h, seed);
        // Runs last because it darkens whatever is already on the canvas. Scenes 0 and 1 get 0.35;
        // from there the strength climbs with depth, from 0.58 at scene 2 to 0.76 at scene 14.
        Vignette(c, h, index < 2 ? 0.35f : 0.55f + index * 0.015f);
        return c;
    }

    /// <summary>
    /// The contract for a scene: c is a fresh canvas, h its height in design units, and seed the
    /// base from which the scene derives its noise and placements. The painter must cover the
    /// canvas itself and leave the vignette to Draw.
    /// </summary>
    delegate void Painter(ArtCanvas c, float h, int seed);

    /// <summary>
    /// Indexed by scene number, in step with Names.
    /// </summary>
    static readonly Painter[] s_painters =
    [
        Topsoil, Clay, Sand, RockStrata, Coal, CrystalCaverns, UndergroundLake, Magma,
        FossilBed, CrystalCave, GoldVein, IceCavern, MushroomGrotto, Abyss, AlienGlow,
    ];

    /// <summary>The smithy: a brick forge with its fire, tools on the wall and a plank floor.</summary>
    public static ArtCanvas Smithy(int width, int height)
    {
        var c = new ArtCanvas(width, height, width / 100f);
        float h = height / (float)width * 100f;
        var n = new ValueNoise(4242);
        // The forge, tools and barrel are placed at fixed distances from this line, so a taller
        // picture shows more wall and chimney above them and does not stretch them.
        float floor = h * 0.8f;
        const float bh = 6f, bw = 14f;
        // The callback runs over the entire picture, so the attribute asks the JIT to compile it
        // fully optimised at once, without starting in a slower tier.
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            if (y > floor)
            {
                // floor boards, wider nearer the viewer, their joints staggered
                float d = y - floor;
                // The square root makes rows deeper towards the viewer: row n starts n * n / 2.2
                // below the wall. At d = 5 the root is 3.32, so this is row 3, which runs from
                // 4.09 to 7.27. Row 0 is only 0.45 deep and falls wholly under the 0.5 seam test
                // below, which leaves a dark line at the foot of the wall.
                float boardRow = MathF.Floor(MathF.Sqrt(d * 2.2f));
                // The inverse of the row formula above; the two 2.2 factors must stay equal or the
                // seams drift off the boards.
                float rowTop = boardRow * boardRow / 2.2f;
                // Shifts the joints by 17 units per row within a 30 unit board length: row 1 has
                // them at x = 13, 43 and 73, row 3 at 9, 39, 69 and 99.
                float joint = (x + boardRow * 17f) % 30f;
                // The low frequency along x and the high one along y stretch the grain along the
                // board, and the row offset gives neighbouring boards different grain.
                var wood = ColorF.Lerp(H(0x8a5a34), H(0x5a3a22), n.Fbm(x * 0.04f, y * 0.5f + boardRow * 5f, 3));
                if (d - rowTop < 0.5f || joint < 0.5f) return H(0x2a1a0e);
                // Darkest at the wall, 0.25, easing to 0.10 at the bottom edge of the picture.
                return wood.Darken(0.25f - d / (h - floor) * 0.15f);
            }
            float row = MathF.Floor(y / bh);
            // Odd rows slide by half a brick. With x = 20 and y = 8 the row is 1, the shift 7, the
            // column floor(27 / 14) = 1, and the point sits at u = 13, v = 2 inside that brick.
            float off = ((int)row & 1) * (bw / 2);
            float col = MathF.Floor((x + off) / bw);
            float u = (x + off) - col * bw, v = y - row * bh;
            // Mortar is taken from the left and top edge of a brick only. The right and bottom
            // joints belong to the neighbours, so joints do not come out double width.
            if (u < 0.7f || v < 0.7f) return H(0x2a201a);
            // Column and row are whole numbers shared by the entire brick, so one brick gets one
            // tone; the finer noise on the next line then mottles it.
            var brick = ColorF.Lerp(H(0x8a6a58), H(0x6a4a3e), n.Lattice((int)col, (int)row));
            brick = ColorF.Lerp(brick, brick.Darken(0.3f), n.Fbm(x * 0.3f, y * 0.3f, 2) * 0.6f);
            // A light strip along the upper edge and a dark one along the lower edge make the
            // bricks look raised and lit from above.
            if (v < 1.6f) brick = brick.Lighten(0.12f);
            if (v > bh - 1f) brick = brick.Darken(0.15f);
            // soot darkens the wall towards the rafters
            return brick.Darken(0.35f * (1f - y / floor));
        });
        // hood and chimney over the forge
        float fx = 30, fy = floor - 2;
        c.Relief(Shape.Polygon(new Vector2(fx - 22, fy - 34), new(fx + 22, fy - 34), new(fx + 12, fy - 54), new(fx - 12, fy - 54)).Offset(1f),
            Paints.Linear(fx - 22, 0, fx + 22, 0, H(0x4a4a50), H(0x2a2a30)), new ReliefStyle { Bevel = 2, Specular = 0.4f });
        // Starting at -2 with a height of fy - 52 puts the lower end at fy - 54, exactly the
        // narrow top of the hood. The start above zero keeps the rounded upper end out of the
        // picture.
        c.Relief(Shape.Rect(fx - 10, -2, 20, fy - 52, 1), Paints.Linear(fx - 10, 0, fx + 10, 0, H(0x3e3e44), H(0x24242a)), new ReliefStyle { Bevel = 2, Specular = 0.3f });
        // the hearth: a stone block with an arched mouth full of fire
        var hearth = Shape.Rect(fx - 24, fy - 34, 48, 36, 3);
        c.Relief(hearth, Paints.Mottled(Paints.Linear(0, fy - 34, 0, fy, H(0x8a7a6a), H(0x5a4a3e)), n, 0.2f, 0.2f), new ReliefStyle { Bevel = 3, Specular = 0.15f });
        // The corner radius of 14 is half the width, so the top of the tall shape is a full arch.
        // The intersection keeps the upper 20 of its 30 units, which cuts off most of the rounded
        // lower end and leaves a flat foot at fy - 4.
        var mouth = Shape.Rect(fx - 14, fy - 24, 28, 30, 14).Intersect(Shape.Rect(fx - 14, fy - 24, 28, 20));
        c.Fill(mouth, Paints.Linear(0, fy - 24, 0, fy - 4, H(0x2a0a04), H(0x6a1a04)));
        // The first tuple bounds the shape, and the function is negative inside it. The final
        // intersection keeps swaying tongues from licking out over the stone.
        var flames = Shape.Func((fx - 14, fy - 24, fx + 14, fy - 4), (x, y) =>
        {
            // Runs from 0 at the foot of the fire to 1 at the top of the mouth.
            float t = (fy - 4 - y) / 20f;
            float wob = (n.Fbm(x * 0.25f, y * 0.12f, 3) - 0.5f) * 10f;
            // The half width shrinks from 12 at the foot to 1.8 at the top, 6.9 halfway.
            // Multiplying the sway by t holds the foot still while the tips wander by up to 5
            // units for noise between 0 and 1.
            return MathF.Abs(x - fx + wob * t) - (12f * (1f - t * 0.85f));
        }).Intersect(mouth);
        c.Fill(flames, (x, y) => ColorF.Lerp(H(0xfff0a0), H(0xff5010), Math.Clamp((fy - 4 - y) / 18f, 0f, 1f)));
        c.Fill(Shape.Rect(fx - 13, fy - 7, 26, 4, 2), H(0xffa030));
        Light(c, fx, fy - 12, 60, H(0xff8a30), 0.4f);
        // tools on a rack on the right wall
        c.Relief(Shape.Rect(58, floor - 56, 36, 3, 1), Paints.Solid(H(0x6a4426)), new ReliefStyle { Bevel = 1.5f });
        // Even tools are hammers, odd ones tongs. The odd handles reach 4 units lower, and the
        // head or jaws start above the handle's end, so the parts overlap without a gap.
        for (int i = 0; i < 4; i++)
        {
            float tx = 62 + i * 9;
            c.Fill(Shape.Capsule(tx, floor - 54, tx, floor - 36 + (i % 2) * 4, 0.9f), H(0x6a4426));
            if (i % 2 == 0)
            {
                c.Relief(Shape.Rect(tx - 3, floor - 38, 6, 4, 1), Paints.Solid(H(0x7a8088)), new ReliefStyle { Bevel = 1.5f, Specular = 0.7f });
            }
            else
            {
                c.Fill(Shape.Capsule(tx, floor - 34, tx - 2.5f, floor - 28, 0.7f), H(0x50545a));
                c.Fill(Shape.Capsule(tx, floor - 34, tx + 2.5f, floor - 28, 0.7f), H(0x50545a));
            }
        }
        // a water barrel for quenching
        var barrel = Shape.Rect(74, floor - 16, 16, 18, 4);
        // The rectified sine repeats about every 3.9 units, which shades the 16 unit barrel as
        // roughly four staves.
        c.Relief(barrel, (x, y) => ColorF.Lerp(H(0x8a5a32), H(0x5a3a20), MathF.Abs(MathF.Sin(x * 0.8f)) * 0.4f), new ReliefStyle { Bevel = 4, Specular = 0.2f });
        foreach (float by in new[] { floor - 12, floor - 3 })
            c.Fill(Shape.Rect(74, by, 16, 1.4f), H(0x3a3a40));
        Vignette(c, h, 0.5f);
        return c;
    }

    // ---------------------------------------------------------------- shared pieces

    sealed record Layer(float Top, float Wave, ColorF A, ColorF B, float Grain = 0.25f);

    /// <summary>Earth in wavy horizontal bands, each grained along its length, seams drawn dark.</summary>
    static void Strata(ArtCanvas c, ValueNoise n, Layer[] layers, float tilt = 0f)
    {
        // The seams depend on x only: work them out once per pixel column.
        var seams = new float[layers.Length, c.Width];
        // Seam i is found with the layer's own index, so the noise of one seam is unrelated to the
        // next. The layers must be given from top to bottom for the search below to work.
        for (int i = 0; i < layers.Length; i++)
        {
            for (int px = 0; px < c.Width; px++)
                seams[i, px] = Boundary(n, layers[i], i, c.DesignX(px), tilt);
        }

        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Turns the design x back into a pixel column, to read the seam stored for it. The
            // clamp keeps samples at or just past the edges inside the array.
            int px = Math.Clamp((int)((x - c.OriginX) * c.Unit), 0, c.Width - 1);
            // A point above the first seam stays in layer 0, and the large starting distance stops
            // it from being shaded as a seam.
            int k = 0;
            float seamDist = 99f;
            for (int i = 0; i < layers.Length; i++)
            {
                float b = seams[i, px];
                // The last layer whose seam lies at or above y wins. With flat seams at 10, 40 and
                // 70, y = 50 ends in layer 1 with a distance of 10. Where wavy seams cross, the
                // later layer covers the earlier one, so a thin band can pinch out.
                if (y >= b) { k = i; seamDist = y - b; }
            }
            var L = layers[k];
            // The frequency along y is four times that along x, which draws the grain out
            // sideways. A larger Grain means finer streaks, and k * 13 moves each layer to a
            // different part of the noise.
            float g = n.Fbm(x * L.Grain * 0.35f + k * 13, y * L.Grain * 1.4f, 3);
            var col = ColorF.Lerp(L.A, L.B, g);
            // The first 0.7 units under a seam are dark and the next 1.1 slightly lit, which reads
            // as a small ledge.
            if (seamDist < 0.7f) col = col.Darken(0.45f);
            else if (seamDist < 1.8f) col = col.Lighten(0.12f);
            return col;
        });
    }

    /// <summary>
    /// Tilt pivots on the middle of the picture, so Top is the mean height at x = 50. With a tilt
    /// of -0.12 the left edge sits 6 units lower and the right edge 6 higher. Noise between 0 and 1
    /// moves the seam by at most Wave either way, and a Wave of 0 leaves it straight.
    /// </summary>
    static float Boundary(ValueNoise n, Layer l, int i, float x, float tilt) =>
        l.Top + (x - 50) * tilt + l.Wave * (n.Fbm(x * 0.025f + i * 10f, i * 3.7f, 3) - 0.5f) * 2f;

    /// <summary>
    /// Needs the finished picture, since it changes the existing colours; anything drawn afterwards
    /// would stay at full brightness.
    /// </summary>
    static void Vignette(ArtCanvas c, float h, float strength)
    {
        c.Map([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, col) =>
        {
            // Distances are measured on an ellipse centred a little above the middle, 50 units
            // wide to the side and 0.6 h tall. At a bottom corner this gives about 1.36, past the
            // 1.35 limit and so full strength; at a top corner it gives 1.25. Inside 0.5 nothing
            // is darkened.
            float dx = (x - 50) / 50f, dy = (y - h * 0.45f) / (h * 0.6f);
            float v = Paints.Smooth(0.5f, 1.35f, MathF.Sqrt(dx * dx + dy * dy));
            return col.Darken(v * strength);
        });
    }

    /// <summary>
    /// Adds light that falls to nothing at radius r, so the circle shows no rim. It brightens only
    /// what is already drawn: call it before a shape to glow behind it, or after to light the shape
    /// itself.
    /// </summary>
    static void Light(ArtCanvas c, float x, float y, float r, ColorF col, float strength) =>
        c.Fill(Shape.Circle(x, y, r), Paints.Radial(x, y, r, col.WithA(strength), col.WithA(0f)), Blend.Add);

    /// <summary>
    /// The palette is cycled by index and must not be empty, because the remainder by its length
    /// would then divide by zero.
    /// </summary>
    static void Pebbles(ArtCanvas c, float y0, float y1, int count, ColorF[] palette, int seed, float rMin = 0.8f, float rMax = 2.4f)
    {
        for (int i = 0; i < count; i++)
        {
            // Three keys per pebble keep x, y and radius on separate random values; pebble 4 uses
            // keys 12, 13 and 14. Replacing i * 3 with i would make one pebble's y key the next
            // one's x key.
            float x = Rand(seed, i * 3, 0, 100), y = Rand(seed, i * 3 + 1, y0, y1), r = Rand(seed, i * 3 + 2, rMin, rMax);
            var col = palette[i % palette.Length];
            c.Relief(Chunk(x, y, r, 6, seed + i, 0.25f, r * 0.35f, 0.75f), Paints.Solid(col), new ReliefStyle { Bevel = r * 0.8f, Specular = 0.15f, Ambient = 0.5f });
        }
    }

    static void Roots(ArtCanvas c, float y0, int count, ColorF col, int seed, float length = 22f)
    {
        for (int i = 0; i < count; i++)
        {
            // Y grows downwards, so an angle of half pi points straight down; a root starts within
            // half a radian of that.
            float x = Rand(seed, i, 4, 96), y = y0, a = MathF.PI / 2 + Rand(seed, i + 50, -0.5f, 0.5f);
            float w = Rand(seed, i + 90, 0.5f, 1.0f);
            for (int s = 0; s < 7; s++)
            {
                // The bend adds to the running angle, so the root wanders and does not jitter
                // about a fixed line. The factor 11 exceeds the seven steps, which keeps the bend
                // keys of different roots apart.
                a += Rand(seed, i * 11 + s, -0.5f, 0.5f);
                float nx = x + MathF.Cos(a) * length / 7, ny = y + MathF.Sin(a) * length / 7;
                // Seven pieces add up to the given length, and the width falls from w to a quarter
                // of w at the last one.
                c.Fill(Shape.Capsule(x, y, nx, ny, w * (1 - s / 8f)), col);
                // One thin side shoot leaves from the end of the fourth piece.
                if (s == 3) c.Fill(Shape.Capsule(nx, ny, nx + Rand(seed, i + s, -5, 5), ny + 4, w * 0.4f), col);
                x = nx; y = ny;
            }
        }
    }

    /// <summary>A dark rock wall with broad lumps and a little light in the middle distance.</summary>
    static void CaveWall(ArtCanvas c, ValueNoise n, float h, ColorF dark, ColorF mid, ColorF accent)
    {
        var lumps = Coarse(c, 2, (x, y) => n.Fbm(x * 0.04f, y * 0.04f, 4));
        var ridges = Coarse(c, 2, (x, y) => n.Ridge(x * 0.02f + 5, y * 0.035f, 3));
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float v = lumps(x, y);
            float ridge = ridges(x, y);
            // Noise below 0.3 stays fully dark and noise above 0.8 takes the full mid colour, so
            // the lumps have clear shadows.
            var col = ColorF.Lerp(dark, mid, Paints.Smooth(0.3f, 0.8f, v));
            // The sixth power leaves the accent only on sharp crests: a ridge of 0.9 gives 0.53
            // before the 0.35 factor, a ridge of 0.5 only 0.016.
            col = ColorF.Lerp(col, accent, MathF.Pow(ridge, 6f) * 0.35f);
            float dx = (x - 50) / 60f, dy = (y - h * 0.42f) / (h * 0.45f);
            // Falls from 1 at the centre of an ellipse to 0 at its rim. The maximum stops it from
            // going negative farther out, where it would turn the lightening into darkening.
            float depth = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
            return col.Lighten(depth * 0.08f);
        });
    }

    /// <summary>
    /// With up set, the spikes rise from baseY and y0 is ignored; otherwise they hang from y0 and
    /// baseY is ignored. Callers put the root slightly outside the picture or below the water line,
    /// so the flat cut end does not show.
    /// </summary>
    static void Stalactites(ArtCanvas c, float y0, int count, ColorF col, int seed, float maxLen, bool up = false, float baseY = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float x = Rand(seed, i, 0, 100), len = Rand(seed, i + 40, maxLen * 0.35f, maxLen), w = Rand(seed, i + 80, 2.5f, 6f);
            float y = up ? baseY : y0;
            float tipY = up ? y - len : y + len;
            var pts = new List<Vector2>();
            // Walks down the left side from root to tip; the second loop returns up the right
            // side, giving one closed outline in a consistent direction.
            for (int s = 0; s <= 8; s++)
            {
                float t = s / 8f;
                // The power of 1.4 gives hollow flanks and a thin tip: halfway along, the half
                // width is about 0.38 w, where a straight cone would have 0.5 w.
                float half = w * MathF.Pow(1 - t, 1.4f);
                pts.Add(new(x - half, y + (tipY - y) * t));
            }
            for (int s = 8; s >= 0; s--)
            {
                float t = s / 8f;
                float half = w * MathF.Pow(1 - t, 1.4f);
                // At the tip both half widths are zero; the extra 0.01 keeps the last left point
                // and the first right point from falling together.
                pts.Add(new(x + half + 0.01f, y + (tipY - y) * t));
            }
            var shape = Shape.Polygon(pts);
            c.Relief(shape, Paints.Linear(x - w, 0, x + w, 0, col.Lighten(0.15f), col.Darken(0.3f)), new ReliefStyle { Bevel = w * 0.8f, Specular = 0.25f, Shininess = 20, Ambient = 0.55f });
        }
    }

    static void CrystalPatch(ArtCanvas c, float x, float y, float size, CrystalStyle style, int seed, int count = 4, float glow = 0.45f, ColorF? ledge = null)
    {
        // in a wide picture there is less height to fill: smaller clusters
        float h = c.DesignHeight;
        // Square root scaling shrinks clusters more gently than the height. At h = 100 a size of
        // 16 becomes 12; at h = 56.25 the root is 0.56 and the lower limit of 0.62 applies.
        // Pictures taller than the reference height are not enlarged.
        size *= Math.Clamp(MathF.Sqrt(h / Tall), 0.62f, 1f);
        // Drawn before the ledge and crystals so that the glow lies behind them.
        Light(c, x, y - size * 0.6f, size * 2.6f, style.Light, glow);
        // the ledge of rock they grow from
        var rock = ledge ?? H(0x2a2430);
        c.Relief(Lump(x, y + size * 0.12f, size * 0.75f, 0.2f, seed, 0.4f), Paints.Linear(x, y - size * 0.2f, x, y + size * 0.4f, rock.Lighten(0.25f), rock.Darken(0.3f)),
            new ReliefStyle { Bevel = size * 0.2f, Specular = 0.15f, Ambient = 0.5f });
        var items = new List<(Solid3, float, float)>();
        for (int i = 0; i < count; i++)
        {
            // Spreads the crystals in a fan, 22 degrees apart and centred on upright: four of them
            // lean -33, -11, 11 and 33 degrees, with up to 8 degrees of scatter.
            float tilt = (i - (count - 1) / 2f) * 22f + Rand(seed, i, -8, 8);
            // One crystal in the middle is made 1.3 times longer, to give the cluster a peak; with
            // an even count it is the one just right of the centre.
            float len = size * Rand(seed, i + 10, 0.6f, 1.1f) * (i == count / 2 ? 1.3f : 1f);
            float rad = tilt * MathF.PI / 180f;
            var s = Solid3.Prism(6, size * 0.22f, len / 2, size * 0.3f).Rotated(Rand(seed, i + 20, 0, 60), 8, -tilt);
            // The solid is placed by its centre, so it is moved half its length along its own
            // lean, which makes the feet meet at (x, y). This offset and the rotation must use the
            // same tilt, or the fan comes apart at the root.
            items.Add((s, x + MathF.Sin(rad) * len / 2, y - MathF.Cos(rad) * len / 2));
        }
        // The with expression makes a copy carrying the patch's own seed, so one style can serve
        // several patches without being altered.
        Crystals(c, items, style with { Seed = seed });
    }

    /// <summary>Dark rock jutting in at both sides: the near walls of a cave.</summary>
    static void CaveSides(ArtCanvas c, ValueNoise n, float h, ColorF rock, float reach = 12f)
    {
        foreach (bool left in new[] { true, false })
        {
            // Reads a different stretch of noise for the right wall, so that it is not a mirror
            // image of the left.
            float off = left ? 0f : 40f;
            // The bounds must be wider than the rock can get. With noise between 0 and 1 the width
            // runs from 0.35 to 1.45 times reach, within the 2.2 allowed; for a reach of 12 that
            // is 4.2 to 17.4 units.
            var side = Shape.Func(left ? (-1, -1, reach * 2.2f, h + 1) : (100 - reach * 2.2f, -1, 101, h + 1), (x, y) =>
            {
                float w = reach * (0.35f + 1.1f * n.Fbm(y * 0.035f + off, 3.3f + off, 3));
                // Negative on the rock side of the edge: left of w for the left wall, right of 100
                // - w for the other.
                return left ? x - w : (100 - w) - x;
            });
            c.Relief(side, Paints.Mottled(Paints.Linear(0, 0, 0, h, rock.Lighten(0.1f), rock.Darken(0.2f)), n, 0.15f, 0.15f),
                new ReliefStyle { Bevel = 4, Specular = 0.15f, Ambient = 0.45f });
        }
    }

    static void Motes(ArtCanvas c, float h, int count, ColorF col, int seed, float rMax = 0.8f)
    {
        for (int i = 0; i < count; i++)
        {
            float x = Rand(seed, i * 2, 0, 100), y = Rand(seed, i * 2 + 1, 0, h), r = Rand(seed, i + 700, 0.25f, rMax);
            // A faint halo three times the mote's radius goes down first, then the bright core is
            // added on top.
            Light(c, x, y, r * 3f, col, 0.5f);
            c.Fill(Shape.Circle(x, y, r), col.WithA(0.9f), Blend.Add);
        }
    }

    // ---------------------------------------------------------------- the locations

    static void Topsoil(ArtCanvas c, float h, int seed)
    {
        // Scale against the reference height: 1 at 177.8 units and about 0.32 at 56.25. It is
        // applied to vertical positions, while most sizes and wave heights stay as given.
        float k = h / Tall;
        var n = new ValueNoise(seed);
        float ground = h * 0.34f;
        // soil first, then the sky and hills above the ground line
        Strata(c, n, [
            new Layer(ground - 20, 0f, H(0x6a4426), H(0x4e301a), 0.3f),
            new Layer(ground + 24 * k, 4f, H(0x7a5230), H(0x5e3c22), 0.3f),
            new Layer(ground + 52 * k, 5f, H(0x8a6038), H(0x6a4628), 0.25f),
            new Layer(ground + 84 * k, 6f, H(0x7a5434), H(0x5a3c24), 0.3f),
        ]);
        // Strata has painted earth over the entire canvas, so the sky must be laid over it before
        // the hills, turf and flowers go in.
        RedrawSky(c, n, ground);
        // The value is crest height minus y, so it is negative, and thus inside, below the crest.
        // For noise of 0.5 the crest lies 9.2 units above the ground line; the nearer range, drawn
        // after it, reaches only 2.5 above.
        var hills = Shape.Func((0, ground * 0.5f, 100, ground + 5), (x, y) => ground - 6 - (n.Fbm(x * 0.03f, 1.5f, 3) - 0.3f) * 16f - y);
        c.Fill(hills, Paints.Linear(0, ground - 16, 0, ground, H(0x8ac88a), H(0x6aa86a)));
        var hillsNear = Shape.Func((0, ground * 0.5f, 100, ground + 5), (x, y) => ground - 1 - (n.Fbm(x * 0.045f + 9, 3.5f, 3) - 0.35f) * 10f - y);
        c.Fill(hillsNear, Paints.Linear(0, ground - 10, 0, ground, H(0x5aaa3a), H(0x3a8a2a)));
        // The roots start at ground + 4, and the turf drawn later reaches down to ground + 4.5,
        // which hides their cut ends.
        Roots(c, ground + 4, 14, H(0x3a2412).WithA(0.8f), seed + 1, 20);
        Pebbles(c, ground + 8, h - 4, 40, [H(0x9a8a78), H(0xb0a08a), H(0x7a6a5a)], seed + 2);
        // turf: a band of grass with blades standing up over the sky
        c.Fill(Shape.Rect(0, ground - 1.5f, 100, 6), Paints.Linear(0, ground - 1.5f, 0, ground + 4.5f, H(0x5ac43a), H(0x2a7a1a)));
        for (int i = 0; i < 160; i++)
        {
            // The key offsets of 300 apart are larger than the 160 blades, so position, length,
            // lean and colour do not share random values.
            float x = Rand(seed, i, 0, 100), len = Rand(seed, i + 300, 2.5f, 6f), lean = Rand(seed, i + 600, -1.6f, 1.6f);
            var blade = Shape.Polygon(new Vector2(x - 0.7f, ground + 1), new(x + 0.7f, ground + 1), new(x + lean, ground - len));
            c.Fill(blade, ColorF.Lerp(H(0x3a9a2a), H(0x8ae060), Rand(seed, i + 900)));
        }
        // Nine small flowers just above the ground line, with petal colours cycling by index. Five
        // petals 72 degrees apart go down first and the centre covers the point where they meet.
        for (int i = 0; i < 9; i++)
        {
            float x = Rand(seed, i + 77, 4, 96), y = ground - Rand(seed, i + 88, 2, 4);
            var petal = i % 3 == 0 ? H(0xffe050) : i % 3 == 1 ? H(0xffffff) : H(0xff7ab0);
            for (int petalIndex = 0; petalIndex < 5; petalIndex++)
            {
                float a = petalIndex * MathF.Tau / 5;
                c.Fill(Shape.Circle(x + MathF.Cos(a) * 0.9f, y + MathF.Sin(a) * 0.9f, 0.75f), petal);
            }
            c.Fill(Shape.Circle(x, y, 0.55f), H(0xe89a20));
        }
        // A soft dark line under the lower edge of the turf hides the join with the soil.
        c.Fill(Shape.Rect(0, ground + 4.5f, 100, 1.2f), H(0x2a1a0c).WithA(0.5f), soft: 1f);
    }

    static void RedrawSky(ArtCanvas c, ValueNoise n, float ground)
    {
        // Opaque down to the ground line, so nothing of the earth shows through. Cloud noise
        // varies more slowly along x than y, which gives wide flat clouds, and the last factor
        // thins them to 30 percent at the horizon.
        c.Fill(Shape.Rect(-1, -1, 102, ground + 1), (x, y) =>
        {
            var sky = ColorF.Lerp(H(0x5ab4f0), H(0xcdeefc), Math.Clamp(y / ground, 0f, 1f));
            float cl = n.Fbm(x * 0.03f, y * 0.08f, 4);
            return ColorF.Lerp(sky, ColorF.White, Paints.Smooth(0.55f, 0.75f, cl) * 0.85f * (1f - y / ground * 0.7f));
        });
    }

    static void Clay(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        // The first layer starts above the picture, so its seam is out of sight and the strip at
        // the top is filled. The other tops are scaled by k to keep the same share of the height.
        Strata(c, n, [
            new Layer(-10, 0, H(0x5a3a22), H(0x4a2e1a), 0.3f),
            new Layer(12 * k, 3f, H(0xc0683a), H(0xa8522c), 0.18f),
            new Layer(38 * k, 5f, H(0xd88048), H(0xb8643a), 0.15f),
            new Layer(62 * k, 6f, H(0xa84e2e), H(0x8a3e24), 0.2f),
            new Layer(92 * k, 7f, H(0xc87044), H(0xa85a36), 0.15f),
            new Layer(124 * k, 7f, H(0x9a4a2c), H(0x7a3820), 0.2f),
            new Layer(152 * k, 6f, H(0xb86040), H(0x96482e), 0.18f),
        ]);
        // the grass edge we dug down from
        c.Fill(Shape.Rect(0, 0, 100, 4), Paints.Linear(0, 0, 0, 4, H(0x4aa02a), H(0x2a6a1a)));
        // The lower limit keeps roots visible in a wide picture: at k = 0.32 they are 15.6 units
        // long and not about 8.
        Roots(c, 3, 14, H(0x3a2010).WithA(0.85f), seed + 1, 26 * MathF.Max(k, 0.6f));
        // worm burrows and smooth lumps of clay
        for (int i = 0; i < 6; i++)
        {
            float x = Rand(seed, i, 10, 90), y = Rand(seed, i + 9, 30 * k, h - 10);
            c.Fill(Shape.Capsule(x, y, x + Rand(seed, i + 19, -10, 10), y + Rand(seed, i + 29, -3, 6), 1.3f), H(0x5a2a16).WithA(0.6f));
        }
        Pebbles(c, 20 * k, h - 4, 26, [H(0xe0a070), H(0x9a7a60), H(0xc89878)], seed + 2, 1f, 2.8f);
    }

    /// <summary>
    /// Bands tilt gently, by 2 units at either edge, and a ripple layer is laid over them. The
    /// ripples keep only the top of a sine wave above 0.85, so they are thin lines with at most 9
    /// percent white, bent by noise.
    /// </summary>
    static void Sand(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        Strata(c, n, [
            new Layer(-10, 0, H(0xe8c888), H(0xd8b070), 0.6f),
            new Layer(26 * k, 4f, H(0xf0d498), H(0xdcb878), 0.5f),
            new Layer(50 * k, 5f, H(0xd8a868), H(0xc89458), 0.6f),
            new Layer(76 * k, 6f, H(0xf4dca8), H(0xe0c088), 0.5f),
            new Layer(104 * k, 6f, H(0xc89860), H(0xb0824c), 0.6f),
            new Layer(134 * k, 7f, H(0xe8cc90), H(0xd4b070), 0.5f),
        ], 0.04f);
        // ripple lines and fine grains
        c.Fill(Shape.Rect(0, 0, 100, h), (x, y) => ColorF.White.WithA(MathF.Max(0, MathF.Sin(y * 2.4f + n.Fbm(x * 0.06f, y * 0.02f) * 12f) - 0.85f) * 0.6f));
        Speckle(c, 0, 0, 100, h, 500, 0.15f, 0.35f, H(0x8a6a40).WithA(0.5f), seed + 3);
        Pebbles(c, 10 * k, h - 4, 24, [H(0xa89888), H(0xf0e8d8), H(0x8a7a68)], seed + 2, 0.8f, 2f);
        // small sea shells from an old shore
        for (int i = 0; i < 7; i++)
        {
            float x = Rand(seed, i + 5, 8, 92), y = Rand(seed, i + 15, 20 * k, h - 10), r = Rand(seed, i + 25, 1.8f, 3f);
            // A circle cut flat at 0.3 r below its centre, joined to a small block that forms the
            // hinge.
            var shell = Shape.Circle(x, y, r).Intersect(Shape.Rect(x - r, y - r, r * 2, r * 1.3f)).Union(Shape.Rect(x - r * 0.4f, y + r * 0.2f, r * 0.8f, r * 0.5f, 0.3f));
            c.Relief(shell, Paints.Linear(x, y - r, x, y + r, H(0xfff4e8), H(0xe0b8a0)), new ReliefStyle { Bevel = r * 0.6f, Specular = 0.3f, Ambient = 0.55f });
            // Five ribs fan out from one point near the hinge to ends spaced 0.4 r apart.
            for (int rib = -2; rib <= 2; rib++) c.Line(x, y + r * 0.3f, x + rib * r * 0.4f, y - r * 0.8f, 0.25f, H(0xb08870).WithA(0.8f));
        }
    }

    static void RockStrata(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        // Strong waves, in places as high as the distance between neighbouring seams, let later
        // bands cut across earlier ones, and the tilt of -0.12 raises the beds by 12 units from
        // left to right.
        Strata(c, n, [
            new Layer(-10, 0, H(0x8a7e72), H(0x6e6258), 0.3f),
            new Layer(18 * k, 9f, H(0xa09080), H(0x85766a), 0.25f),
            new Layer(34 * k, 10f, H(0x6a6058), H(0x564c46), 0.35f),
            new Layer(52 * k, 12f, H(0xb8a48c), H(0x9a8874), 0.25f),
            new Layer(64 * k, 12f, H(0x7a6a60), H(0x625650), 0.3f),
            new Layer(88 * k, 14f, H(0x988a7e), H(0x7e7064), 0.3f),
            new Layer(110 * k, 14f, H(0x5e5650), H(0x4a4440), 0.35f),
            new Layer(128 * k, 15f, H(0xa89884), H(0x8e7e6c), 0.25f),
            new Layer(150 * k, 15f, H(0x6e6258), H(0x58504a), 0.3f),
        ], -0.12f);
        for (int i = 0; i < 7; i++)
            Crack(c, Rand(seed, i, 5, 95), Rand(seed, i + 10, 5, h - 20), Rand(seed, i + 20, 1.2f, 1.9f), Rand(seed, i + 30, 12, 26), seed + i, H(0x2a2420).WithA(0.8f), 1f, 1, Blend.Over);
        Pebbles(c, 0, h, 20, [H(0xc8b8a0), H(0x6a5a50)], seed + 2, 1f, 2.6f);
    }

    /// <summary>
    /// The top parameter is the upper edge of the beam, which is 7 units thick. Posts run 5 units
    /// past the bottom so their rounded feet stay out of sight.
    /// </summary>
    static void TimberFrame(ArtCanvas c, float h, float top)
    {
        foreach (float x in new[] { 4f, 96f })
        {
            var post = Shape.Rect(x - 3.5f, top, 7, h - top + 5, 1);
            c.Relief(post, (px, py) => ColorF.Lerp(H(0x8a5a30), H(0x5a3a1e), MathF.Sin(px * 3f) * 0.3f + 0.4f), new ReliefStyle { Bevel = 2, Specular = 0.15f });
        }
        // Drawn after the posts so that it lies across their tops, with the bolt heads following
        // on top of both.
        var beam = Shape.Rect(-2, top, 104, 7, 1);
        c.Relief(beam, (px, py) => ColorF.Lerp(H(0x9a6a3a), H(0x6a4422), MathF.Sin(py * 3f + px * 0.1f) * 0.3f + 0.4f), new ReliefStyle { Bevel = 2, Specular = 0.15f });
        foreach (float x in new[] { 4f, 96f })
            c.Relief(Shape.Circle(x, top + 3.5f, 1.2f), Paints.Solid(H(0x4a4a50)), new ReliefStyle { Bevel = 1.2f, Specular = 0.8f });
    }

    static void Coal(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        Strata(c, n, [
            new Layer(-10, 0, H(0x4a4440), H(0x3a3430), 0.3f),
            new Layer(20 * k, 4f, H(0x16161a), H(0x0c0c10), 0.5f),
            new Layer(34 * k, 5f, H(0x5a524a), H(0x48403a), 0.3f),
            new Layer(58 * k, 6f, H(0x1a1a1e), H(0x0e0e12), 0.5f),
            new Layer(82 * k, 6f, H(0x4e4640), H(0x3e3630), 0.3f),
            new Layer(100 * k, 7f, H(0x141418), H(0x0a0a0e), 0.5f),
            new Layer(128 * k, 7f, H(0x544a42), H(0x423a34), 0.3f),
            new Layer(150 * k, 7f, H(0x18181c), H(0x0c0c10), 0.5f),
        ]);
        // the coal seams glitter where the lamp catches them
        for (int i = 0; i < 90; i++)
        {
            float x = Rand(seed, i, 0, 100), y = Rand(seed, i + 200, 0, h);
            // Reads the painted pixel back, which needs the design position converted to pixels
            // and clamped, since a random value at the very edge could land one past the last row
            // or column.
            var px = c.GetPixel(Math.Clamp((int)(x * c.Unit), 0, c.Width - 1), Math.Clamp((int)(y * c.Unit), 0, c.Height - 1));
            // Only dark spots may glitter, which restricts the sparkles to coal and other
            // near-black pixels. This loop has to run before the timber and lamp light, which
            // would change the brightness it tests. Rejected spots are not retried, so fewer than
            // 90 appear.
            if (px.Luma > 0.12f) continue;
            c.Sparkle(x, y, Rand(seed, i + 400, 0.6f, 1.4f), H(0xb0c0d8).WithA(0.8f));
        }
        TimberFrame(c, h, 6);
        // a lamp hung on the beam
        Light(c, 50, 18, 26, H(0xffc870), 0.28f);
        // Joins the beam, whose lower edge is at 13, to the lamp body, which starts at 16.
        c.Fill(Shape.Capsule(50, 13, 50, 16, 0.3f), H(0x2a2a2a));
        c.Relief(Shape.Rect(48, 16, 4, 5, 1), Paints.Solid(H(0xffe8a0)), new ReliefStyle { Bevel = 1.5f, Specular = 0.6f, Ambient = 0.9f });
    }

    /// <summary>
    /// Built from back to front: wall, spikes from roof and floor, side walls, then crystal patches
    /// over them all and motes last. Patch heights scale with k, while CrystalPatch adjusts the
    /// sizes itself.
    /// </summary>
    static void CrystalCaverns(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        CaveWall(c, n, h, H(0x1a1420), H(0x3a3040), H(0x6a5a80));
        Stalactites(c, -1, 16, H(0x3a3044), seed + 1, 26);
        Stalactites(c, 0, 12, H(0x342a3c), seed + 2, 18, up: true, baseY: h + 1);
        CaveSides(c, n, h, H(0x2a2230));
        var blue = new CrystalStyle(H(0x1a3a7a), H(0x5aa0f0), H(0xd0f0ff)) { Glow = 0.6f, Edges = 0.5f };
        var violet = new CrystalStyle(H(0x3a1a6a), H(0x9a5ae0), H(0xf0d8ff)) { Glow = 0.6f, Edges = 0.5f };
        CrystalPatch(c, 14, 74 * k, 16, blue, seed + 3);
        CrystalPatch(c, 86, 104 * k, 19, violet, seed + 4);
        CrystalPatch(c, 28, 146 * k, 15, violet, seed + 5, 3);
        CrystalPatch(c, 74, 166 * k, 18, blue, seed + 6);
        CrystalPatch(c, 62, 44 * k, 10, blue, seed + 7, 3, 0.35f);
        Motes(c, h, 40, H(0xa0c8ff), seed + 8, 0.5f);
    }

    static void UndergroundLake(ArtCanvas c, float h, int seed)
    {
        var n = new ValueNoise(seed);
        CaveWall(c, n, h, H(0x0e1a22), H(0x24404a), H(0x4a8090));
        // Everything in this scene is measured from the water line, so moving it moves the moss,
        // reflections and shore rocks as well.
        float water = h * 0.58f;
        Stalactites(c, -1, 18, H(0x2a3e46), seed + 1, 30);
        // the lake: dark deep water, lit ripples and the reflected glow
        c.Fill(Shape.Rect(-1, water, 102, h - water + 1), (x, y) =>
        {
            // 0 at the surface and 1 at the bottom edge; it drives both the darkening with depth
            // and the fading of the ripples.
            float d = (y - water) / (h - water);
            var col = ColorF.Lerp(H(0x1a5a70), H(0x04141e), d);
            float rip = MathF.Sin(y * 3.2f + n.Fbm(x * 0.08f, y * 0.3f) * 10f);
            // Only wave crests above 0.75 are lit, which gives thin bright lines, and the last
            // factor fades them out towards the bottom.
            col = col.Lighten(MathF.Max(0, rip - 0.75f) * 0.9f * (1 - d));
            return col;
        });
        c.Fill(Shape.Rect(-1, water - 0.6f, 102, 1.4f), H(0x9ae8f0).WithA(0.7f), soft: 0.6f);
        // glowing moss on the shore and its light on the water
        for (int i = 0; i < 30; i++)
        {
            float x = Rand(seed, i, 0, 100), y = water - Rand(seed, i + 40, 0.5f, 3f);
            c.Fill(Shape.Circle(x, y, Rand(seed, i + 80, 0.8f, 2f)), H(0x60ffd0).WithA(0.8f), Blend.Add);
        }
        Light(c, 50, water, 55, H(0x40e0e0), 0.22f);
        for (int i = 0; i < 5; i++)
        {
            float x = Rand(seed, i + 5, 10, 90);
            // Reflections start 6 units below the shore and follow at steps of 9, widening towards
            // the viewer. In a picture 100 units tall the water is 42 deep, so the fifth lies
            // right on the bottom edge.
            c.Fill(Shape.Ellipse(x, water + 6 + i * 9, 10 + i * 3, 0.6f), H(0x9af0ff).WithA(0.35f), Blend.Add, soft: 0.6f);
        }
        // These rocks come after the lake so that they stand in front of it, rooted one unit below
        // the surface line.
        Stalactites(c, 0, 8, H(0x22343c), seed + 2, 12, up: true, baseY: water + 1);
        CaveSides(c, n, h, H(0x16262c), 10f);
        // Passing the water line as the height keeps the motes in the air above the lake.
        Motes(c, water, 25, H(0x80fff0), seed + 3, 0.45f);
    }

    static void Magma(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        CaveWall(c, n, h, H(0x140806), H(0x3a1a12), H(0x8a3010));
        // hairline cracks glowing in the rock, and a river of lava below
        c.Fill(Shape.Rect(0, 0, 100, h), (x, y) =>
        {
            float r = n.Ridge(x * 0.03f + 2, y * 0.03f, 3);
            // The narrow range close to 1 picks out just the crests of the ridge noise, giving
            // hairline cracks; the heat also sets the opacity, so rock beside them is left
            // untouched.
            float heat = Paints.Smooth(0.955f, 0.995f, r);
            return ColorF.Lerp(H(0xff3000), H(0xffc040), heat).WithA(heat * 0.85f);
        });
        float river = h * 0.72f;
        // The surface wanders up to 6 units either side of the river line for noise between 0 and
        // 1, and the bounds start 10 units above it to leave room.
        var lava = Shape.Func((0, river - 10, 100, h), (x, y) => river + (n.Fbm(x * 0.04f, 7, 3) - 0.5f) * 12f - y);
        c.Fill(lava, (x, y) =>
        {
            // streaks drawn out along the flow
            float f = n.Fbm(x * 0.025f - y * 0.01f, y * 0.16f, 4);
            return ColorF.Lerp(H(0xc81800), H(0xffe070), Paints.Smooth(0.3f, 0.8f, f));
        });
        // plates of cooling crust, their edges still glowing
        c.Fill(lava, (x, y) =>
        {
            // The short step from 0.6 to 0.64 makes plates with crisp edges, leaving the flowing
            // lava visible between them.
            float v = n.Fbm(x * 0.07f + 30, y * 0.12f, 3);
            return H(0x2a0c04).WithA(Paints.Smooth(0.6f, 0.64f, v) * 0.85f);
        }, Blend.Atop);
        Light(c, 50, h, 80, H(0xff5000), 0.45f);
        // a fall of lava from a crack above
        var fall = Shape.Polygon(new Vector2(68, 30 * k), new(75, 30 * k), new(79, river + 2), new(66, river + 2)).Warp((x, y) => n.Fbm(x * 0.2f, y * 0.05f), 3);
        // The fall reaches 2 units below the river line, so its foot runs into the lava; the light
        // on the next line covers the spot where they meet.
        c.Fill(fall, Paints.Linear(68, 0, 78, 0, H(0xffe070), H(0xff6000)));
        Light(c, 72, river, 20, H(0xffa020), 0.5f);
        Stalactites(c, -1, 12, H(0x2a120c), seed + 1, 20);
        for (int i = 0; i < 40; i++)
        {
            float x = Rand(seed, i, 0, 100), y = Rand(seed, i + 100, 20 * k, river);
            c.Fill(Shape.Circle(x, y, Rand(seed, i + 200, 0.25f, 0.6f)), H(0xffb040), Blend.Add);
        }
    }

    static void FossilBed(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        Strata(c, n, [
            new Layer(-10, 0, H(0xb8a078), H(0xa08a64), 0.3f),
            new Layer(28 * k, 5f, H(0xd0b890), H(0xb8a07a), 0.25f),
            new Layer(62 * k, 6f, H(0x9a8462), H(0x847052), 0.3f),
            new Layer(96 * k, 6f, H(0xc8b088), H(0xae9670), 0.25f),
            new Layer(128 * k, 7f, H(0x8e7858), H(0x786448), 0.3f),
            new Layer(156 * k, 7f, H(0xbca482), H(0xa28a68), 0.25f),
        ]);
        var bone = H(0xf0e6d0);
        // ammonites
        foreach (var (x, y, r) in new[] { (20f, 44f * k, 8f), (78f, 84f * k, 10f), (36f, 150f * k, 7f), (86f, 30f * k, 5f) })
        {
            c.Fill(Shape.Circle(x, y + 0.6f, r + 0.6f), H(0x4a3a28).WithA(0.5f));
            c.Relief(Shape.Circle(x, y, r), (px, py) =>
            {
                float dx = px - x, dy = py - y;
                float rho = MathF.Sqrt(dx * dx + dy * dy) / r, phi = MathF.Atan2(dy, dx);
                // Along a radius the phase passes through four turns. Going once round it changes
                // by exactly one turn, so the jump in Atan2 from pi to -pi does not show and the
                // groove joins up into a spiral. The multiplier of phi has to stay a whole number
                // of turns.
                float s = MathF.Sin((rho * 4f - phi / MathF.Tau) * MathF.Tau);
                // Fourteen is a whole number, so the ribs also meet without a break at the Atan2
                // jump.
                float rib = MathF.Sin(phi * 14f);
                return ColorF.Lerp(H(0xe8d8b8), H(0x9a8260), (s < -0.7f ? 0.8f : 0f) + rib * 0.12f + 0.2f);
            }, new ReliefStyle { Bevel = r * 0.6f, Specular = 0.15f, Ambient = 0.5f });
        }
        // a spine with ribs and a skull: something large lay down here
        var spine = new List<Vector2>();
        // Twelve vertebrae from x = 18 to 78.5 on a shallow wave. At full scale the last lies at
        // about 108, level with the skull that begins at x = 78.
        for (int i = 0; i < 12; i++) spine.Add(new(18 + i * 5.5f, 112 * k + MathF.Sin(i * 0.45f) * 4f));
        for (int i = 0; i < spine.Count; i++)
        {
            var p = spine[i];
            // Only vertebrae 2 to 8 carry ribs, a pair above and below. The longest reach 9 units
            // at vertebra 5 and shorten by one per step to 6 at either end.
            if (i > 1 && i < 9)
            {
                foreach (float s in new[] { -1f, 1f })
                    c.Relief(Shape.Capsule(p.X, p.Y, p.X + 2 * s, p.Y + s * (9 - Math.Abs(i - 5)), 0.9f), Paints.Solid(bone), new ReliefStyle { Bevel = 0.9f, Ambient = 0.55f });
            }

            // Comes after the ribs of the same vertebra to cover their joint.
            c.Relief(Shape.Rect(p.X - 2, p.Y - 1.8f, 4, 3.6f, 1.2f), Paints.Solid(bone), new ReliefStyle { Bevel = 1.4f, Ambient = 0.55f, Specular = 0.2f });
        }
        float sy = 108 * k;
        // A rounded skull joined to a pointed snout; the eye socket is cut out of the shape, so
        // the rock behind shows through it.
        var skull = Shape.Ellipse(86, sy, 8, 5.5f).Union(Shape.Polygon(new Vector2(86, sy - 4), new(98, sy), new(86, sy + 5))).Subtract(Shape.Circle(85, sy - 1, 1.8f));
        c.Relief(skull, Paints.Solid(bone), new ReliefStyle { Bevel = 2.5f, Ambient = 0.55f, Specular = 0.2f });
        for (int i = 0; i < 4; i++) c.Fill(Shape.Polygon(new Vector2(88 + i * 2.4f, sy + 2.5f), new(89.2f + i * 2.4f, sy + 2.5f), new(88.6f + i * 2.4f, sy + 5)), bone);
        // shells scattered in the beds
        for (int i = 0; i < 14; i++)
        {
            float x = Rand(seed, i, 4, 96), y = Rand(seed, i + 30, 10, h - 6), r = Rand(seed, i + 60, 1.2f, 2.4f);
            c.Relief(Shape.Ellipse(x, y, r, r * 0.75f), Paints.Solid(H(0xe0d0b0)), new ReliefStyle { Bevel = r * 0.7f, Ambient = 0.55f });
        }
    }

    static void CrystalCave(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        CaveWall(c, n, h, H(0x10142a), H(0x2a2c50), H(0x8a70d0));
        Light(c, 50, h * 0.45f, 70, H(0x8060ff), 0.12f);
        CaveSides(c, n, h, H(0x1e1c3a), 9f);
        var cyan = new CrystalStyle(H(0x0a4a6a), H(0x30c0f0), H(0xe0ffff)) { Glow = 0.7f, Edges = 0.6f };
        var pink = new CrystalStyle(H(0x5a0a4a), H(0xe050c0), H(0xffd8f4)) { Glow = 0.7f, Edges = 0.6f };
        var white = new CrystalStyle(H(0x4a5a7a), H(0xc8d8f0), H(0xffffff)) { Glow = 0.7f, Edges = 0.7f };
        // crystals hang from the roof too
        for (int i = 0; i < 7; i++)
        {
            float x = Rand(seed, i, 5, 95), len = Rand(seed, i + 10, 10, 22);
            // A turn of about 180 degrees points the crystal downwards, give or take 20 degrees.
            var s = Solid3.Prism(6, 2.6f, len / 2, 3.5f).Rotated(Rand(seed, i + 20, 0, 60), 8, 180 + Rand(seed, i + 30, -20, 20));
            // Placed by its centre at len / 2 - 2, which puts the upper end about 2 units above
            // the picture, so the crystal seems to grow from the roof.
            Facets.Draw(c, s, x, len / 2 - 2, 1f, (i % 2 == 0 ? cyan : pink) with { Seed = seed + i });
        }
        CrystalPatch(c, 16, 70 * k, 20, cyan, seed + 3, 5, 0.5f);
        CrystalPatch(c, 84, 88 * k, 22, pink, seed + 4, 5, 0.5f);
        CrystalPatch(c, 48, 126 * k, 16, white, seed + 5, 4, 0.5f);
        CrystalPatch(c, 14, 160 * k, 22, pink, seed + 6, 5, 0.5f);
        CrystalPatch(c, 84, 172 * k, 25, cyan, seed + 7, 5, 0.5f);
        for (int i = 0; i < 20; i++) c.Sparkle(Rand(seed, i + 500, 0, 100), Rand(seed, i + 600, 0, h), Rand(seed, i + 700, 0.8f, 2f), ColorF.White.WithA(0.9f));
        Motes(c, h, 40, H(0xd0c0ff), seed + 8, 0.5f);
    }

    static void GoldVein(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        Strata(c, n, [
            new Layer(-10, 0, H(0x3a342c), H(0x2a2620), 0.3f),
            new Layer(30 * k, 10f, H(0x4a4236), H(0x36302a), 0.3f),
            new Layer(64 * k, 12f, H(0x2e2a26), H(0x221e1a), 0.35f),
            new Layer(98 * k, 12f, H(0x4e463a), H(0x3a342c), 0.3f),
            new Layer(132 * k, 14f, H(0x322c26), H(0x26221e), 0.35f),
        ], 0.1f);
        // white quartz threads, and the gold running through them
        Func<float, float, float> ridgeA = (x, y) => n.Ridge(x * 0.045f + 4, y * 0.03f + 1, 3);
        Func<float, float, float> ridgeB = (x, y) => n.Ridge(x * 0.03f + 40, y * 0.05f + 9, 3);
        // Negative, and so inside, where the ridge exceeds 0.978. The factor of 60 stretches tiny
        // differences in noise to something like distances in design units, so that soft edges get
        // a usable width.
        var quartz = Shape.Func((0, 0, 100, h), (x, y) => (0.978f - ridgeB(x, y)) * 60f);
        c.Fill(quartz, H(0xd8d0c0).WithA(0.45f), soft: 0.8f);
        var vein = Shape.Func((0, 0, 100, h), (x, y) => (0.955f - ridgeA(x, y)) * 45f);
        // Widening by 0.9 with a factor of 45 lowers the ridge limit by 0.02, from 0.955 to 0.935.
        // That leaves a dark rim around the gold, which is painted next and must come after it.
        c.Fill(vein.Offset(0.9f), H(0x4a3006).WithA(0.8f), soft: 1f);
        c.Fill(vein, (x, y) => ColorF.Lerp(H(0xc88a10), H(0xfff0a0), n.Fbm(x * 0.3f, y * 0.3f, 2)));
        int placed = 0;
        // Tries up to 400 random spots and stops at 26 nuggets; if too few spots lie on the vein,
        // fewer are placed.
        for (int i = 0; i < 400 && placed < 26; i++)
        {
            float x = Rand(seed, i, 6, 94), y = Rand(seed, i + 500, 14, h - 18);
            // Uses the same ridge function as the vein with a slightly lower limit, so nuggets sit
            // on the gold or right at its edge.
            if (ridgeA(x, y) < 0.93f) continue;
            float r = Rand(seed, i + 900, 1.4f, 3.2f);
            c.Relief(Lump(x, y, r, 0.2f, seed + i), Paints.Linear(x - r, y - r, x + r, y + r, H(0xfff6c0), H(0xe0a020), H(0x8a5a00)), new ReliefStyle { Bevel = r, Specular = 0.9f, Shininess = 30 });
            // Counts accepted nuggets, not tries, so every second nugget that is really drawn gets
            // a sparkle.
            if (placed % 2 == 0) c.Sparkle(x - r * 0.3f, y - r * 0.4f, r * 1.3f, ColorF.White);
            placed++;
        }
        TimberFrame(c, h, 10);
        // rails of an old cart track
        float rail = h - 14;
        // Sleepers 12 units apart span the width, the last ending at x = 100; the two rails are
        // drawn over them.
        for (int i = 0; i < 9; i++) c.Relief(Shape.Rect(i * 12 - 2, rail - 1, 6, 5, 0.6f), Paints.Solid(H(0x6a4426)), new ReliefStyle { Bevel = 1, Ambient = 0.5f });
        c.Fill(Shape.Rect(-1, rail - 0.5f, 102, 1.4f), H(0x9aa2aa));
        c.Fill(Shape.Rect(-1, rail + 2.4f, 102, 1.4f), H(0x8a9298));
        Light(c, 50, h * 0.4f, 60, H(0xffd070), 0.15f);
    }

    /// <summary>
    /// Frost, spikes, side walls and crystals come first and the mist after them, so it hazes the
    /// lower parts. The mist starts from nothing at 70 percent of the height and thickens to at
    /// most 35 percent white at the bottom, for noise up to 1.
    /// </summary>
    static void IceCavern(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        CaveWall(c, n, h, H(0x1a3a5a), H(0x6aa0c8), H(0xe0f4ff));
        // frosted facets on the ice wall
        c.Fill(Shape.Rect(0, 0, 100, h), (x, y) => ColorF.White.WithA(MathF.Pow(n.Ridge(x * 0.05f, y * 0.05f, 2), 8f) * 0.4f));
        Stalactites(c, -1, 24, H(0xb8e0f8), seed + 1, 30);
        Stalactites(c, 0, 10, H(0xa0d0f0), seed + 2, 16, up: true, baseY: h + 1);
        CaveSides(c, n, h, H(0x4a7aa0), 10f);
        var ice = new CrystalStyle(H(0x3a7ab0), H(0xa8dcf8), H(0xffffff)) { Glow = 0.7f, Edges = 0.7f };
        // The last argument replaces the default dark ledge with pale blue rock, to suit the ice.
        CrystalPatch(c, 16, 116 * k, 18, ice, seed + 3, 4, 0.3f, H(0x6a9ac0));
        CrystalPatch(c, 84, 150 * k, 22, ice, seed + 4, 5, 0.3f, H(0x6a9ac0));
        // cold mist low down
        c.Fill(Shape.Rect(0, h * 0.7f, 100, h * 0.3f), (x, y) => ColorF.White.WithA(n.Fbm(x * 0.04f, y * 0.08f, 3) * 0.35f * Paints.Smooth(h * 0.7f, h, y)));
        for (int i = 0; i < 30; i++) c.Sparkle(Rand(seed, i + 500, 0, 100), Rand(seed, i + 600, 0, h), Rand(seed, i + 700, 0.6f, 1.6f), ColorF.White.WithA(0.9f));
    }

    static void MushroomGrotto(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        CaveWall(c, n, h, H(0x061a1a), H(0x143a38), H(0x2a8a70));
        Stalactites(c, -1, 12, H(0x1a3a36), seed + 1, 20);
        CaveSides(c, n, h, H(0x0e2624), 10f);
        // glowing caps in clusters
        void Mushroom(float x, float y, float s, ColorF cap)
        {
            // Here y is the foot of the stem and s the radius of the cap; other parts are
            // multiples of s. The glow goes down first, behind the mushroom.
            Light(c, x, y - s * 1.2f, s * 3.2f, cap, 0.35f);
            c.Relief(Shape.Capsule(x, y, x + s * 0.15f, y - s * 1.3f, s * 0.22f), Paints.Linear(x, y - s, x, y, H(0xe8f4e0), H(0x90b0a0)), new ReliefStyle { Bevel = s * 0.2f, Ambient = 0.7f });
            // The ellipse is cut at 1.25 s above the foot, just under its middle at 1.35 s, which
            // leaves a dome with a flat underside.
            var capShape = Shape.Ellipse(x + s * 0.15f, y - s * 1.35f, s, s * 0.55f).Intersect(Shape.Rect(x - s * 1.2f, y - s * 2.2f, s * 2.6f, s * 0.95f));
            c.Relief(capShape, Paints.Linear(x, y - s * 1.9f, x, y - s * 1.3f, cap.Lighten(0.45f), cap), new ReliefStyle { Bevel = s * 0.4f, Specular = 0.5f, Ambient = 0.8f });
            // This k counts the spots and hides the height scale of the same name, which the
            // caller has already applied to y. The middle spot sits higher than the outer two,
            // following the dome.
            for (int k = 0; k < 3; k++)
                c.Fill(Shape.Circle(x + s * (-0.5f + k * 0.45f), y - s * 1.6f + (k == 1 ? -0.2f : 0.1f) * s, s * 0.12f), ColorF.White.WithA(0.8f), Blend.Atop);
        }
        (float x, float y, float s, uint col)[] caps =
        [
            (14, 80, 9, 0x30f0d0), (26, 83, 5.5f, 0x30f0d0), (6, 84, 4, 0xff50d0),
            (80, 114, 11, 0xff50d0), (93, 117, 6, 0x30f0d0), (66, 118, 4.5f, 0xff50d0),
            (28, 154, 10, 0xa060ff), (44, 158, 5.5f, 0x30f0d0), (66, 172, 7, 0xff50d0), (88, 174, 8, 0xa060ff),
            (56, 52, 5, 0x30f0d0), (64, 54, 3.5f, 0xff50d0),
        ];
        // Only the height is scaled by k; cap sizes stay the same at any aspect.
        foreach (var (x, y, s, col) in caps) Mushroom(x, y * k, s, H(col));
        Motes(c, h, 60, H(0x80ffd0), seed + 3, 0.5f);
    }

    static void Abyss(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        c.FillAll((x, y) =>
        {
            var col = ColorF.Lerp(H(0x0a0a1a), H(0x020208), y / h);
            float neb = n.Fbm(x * 0.02f, y * 0.02f, 4);
            // Only noise above 0.5 tints the dark, so the violet haze stays in patches, at 60
            // percent at most.
            return ColorF.Lerp(col, H(0x2a1a5a), Paints.Smooth(0.5f, 0.85f, neb) * 0.6f);
        });
        for (int i = 0; i < 80; i++)
        {
            float x = Rand(seed, i, 0, 100), y = Rand(seed, i + 100, 0, h);
            c.Fill(Shape.Circle(x, y, Rand(seed, i + 200, 0.15f, 0.45f)), ColorF.White.WithA(Rand(seed, i + 300, 0.3f, 0.9f)), Blend.Add);
        }
        Light(c, 70, h * 0.8f, 40, H(0x6030ff), 0.3f);
        Light(c, 20, h * 0.3f, 26, H(0x2080ff), 0.2f);
        // floating islands of rock, lit from below by the deep
        (float x, float y, float w)[] isles = [(22, 48, 16), (76, 86, 20), (36, 132, 14), (84, 156, 10), (60, 24, 9)];
        foreach (var (x, y0, w) in isles)
        {
            // Isle heights are given for the reference height and scaled here; widths are not
            // scaled.
            float y = y0 * k;
            var top = Shape.Ellipse(x, y, w, w * 0.22f);
            var under = Shape.Polygon(new Vector2(x - w, y), new(x + w, y), new(x + w * 0.3f, y + w * 0.9f), new(x - w * 0.1f, y + w * 1.2f), new(x - w * 0.5f, y + w * 0.6f));
            // Only the underside is warped into rough rock, while the upper ellipse keeps its
            // smooth rim.
            var isle = top.Union(under.Warp((px, py) => n.Fbm(px * 0.2f, py * 0.2f), 3));
            c.Relief(isle, Paints.Linear(x, y - w * 0.3f, x, y + w, H(0x4a4460), H(0x14101e)), new ReliefStyle { Bevel = 3, Specular = 0.2f, Ambient = 0.5f });
            c.Fill(Shape.Ellipse(x, y - 0.2f, w * 0.92f, w * 0.16f), H(0x7a70a0).WithA(0.6f), Blend.Atop);
            // The glow goes on after the relief and sheen, rising from nothing at the isle's
            // surface to 0.4 at a depth of w.
            c.Fill(isle, Paints.Linear(x, y, x, y + w, H(0x8050ff).WithA(0f), H(0x8050ff).WithA(0.4f)), Blend.AddAtop);
        }
    }

    static void AlienGlow(ArtCanvas c, float h, int seed)
    {
        float k = h / Tall;
        var n = new ValueNoise(seed);
        c.FillAll((x, y) =>
        {
            float v = n.Fbm(x * 0.03f, y * 0.03f, 4);
            var col = ColorF.Lerp(H(0x1a0a2a), H(0x0a2a20), Paints.Smooth(0.3f, 0.7f, v));
            // The wave repeats about every 35 units in height and noise bends it. Only its top
            // above 0.8 adds light, which gives faint, widely spaced bands.
            float band = MathF.Sin(y * 0.18f + n.Fbm(x * 0.04f, y * 0.02f) * 6f);
            return col.Lighten(MathF.Max(0, band - 0.8f) * 0.6f);
        });
        // rings of light hanging in the dark
        foreach (var (x, y, r, col) in new[] { (50f, 56f * k, 26f, 0x60ff90u), (50f, 56f * k, 18f, 0xff50e0u), (22f, 128f * k, 12f, 0x40e0ffu) })
        {
            // A bright narrow ring, followed by a wider and much fainter one that serves as its
            // halo.
            c.Fill(Shape.Circle(x, y, r).Stroke(1.6f), H(col).WithA(0.9f), Blend.Add, soft: 0.6f);
            c.Fill(Shape.Circle(x, y, r).Stroke(6f), H(col).WithA(0.2f), Blend.Add, soft: 3f);
        }
        // glassy spires rising from the floor
        var spire = new CrystalStyle(H(0x0a3a2a), H(0x30e090), H(0xd0ffe8)) { Glow = 0.8f, Edges = 0.6f };
        var spire2 = new CrystalStyle(H(0x3a0a4a), H(0xc040f0), H(0xf8d0ff)) { Glow = 0.8f, Edges = 0.6f };
        for (int i = 0; i < 7; i++)
        {
            // Even steps of 14.5 with up to 3 units of scatter spread the spires across the width
            // without bunching. The length shrinks with the height, but not below 60 percent.
            float x = 6 + i * 14.5f + Rand(seed, i, -3, 3), len = Rand(seed, i + 10, 24, 50) * MathF.Max(k, 0.6f);
            var s = Solid3.Prism(3, 3.6f, len / 2, 6f, 0, 0.6f).Rotated(Rand(seed, i + 20, 0, 90), 6, Rand(seed, i + 30, -12, 12));
            Light(c, x, h - len * 0.6f, len * 0.8f, i % 2 == 0 ? H(0x40ff90) : H(0xd050ff), 0.25f);
            // Centred at half its length above the bottom, less 2 units, so the foot lies just
            // outside the picture.
            Facets.Draw(c, s, x, h - len / 2 + 2, 1f, (i % 2 == 0 ? spire : spire2) with { Seed = seed + i });
        }
        // eyes of light watching from the deep
        for (int i = 0; i < 6; i++)
        {
            // Pairs of eyes, 3.2 units apart, appear only in a middle band between 80 k and 118 k.
            float x = Rand(seed, i + 40, 8, 92), y = Rand(seed, i + 50, 80 * k, 118 * k);
            foreach (float dx in new[] { -1.6f, 1.6f })
            {
                c.Fill(Shape.Ellipse(x + dx, y, 0.9f, 0.5f), H(0xf0ff60), Blend.Add);
                Light(c, x + dx, y, 3f, H(0xd0ff40), 0.3f);
            }
        }
        Motes(c, h, 60, H(0xb0ffd0), seed + 3, 0.55f);
    }
}
