/*
 * Checks that repainting only the damaged part of a frame gives the same pixels as painting all of
 * it. FrameDiff.Damage compares two draw lists and fills a DamageRegion, which is Reset to the
 * target's size beforehand; PaintOver then stands for the renderer, filling a plain pixel array
 * inside that region. One test does this for random pairs of frames, the others pin down where
 * damage falls and how added rectangles are merged. The builders end with MapToPixels at one unit
 * to a pixel, so coordinates in the tests are pixel positions.
 */
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Raylib;
using Xunit;
using RlColor = Raylib_cs.Color;

namespace Pitwick.Tests.Platform;

/// <summary>
/// A window frame draws again only where its calls differ from the last frame's. The picture must
/// then be exactly the one a whole redraw makes, whatever changed between the frames: a call moved,
/// recoloured, added, removed, put in another order or under another clip.
/// </summary>
public class PartialRedrawTests
{
    /// <summary>
    /// Width and height of the square target; the pixel arrays hold 96 * 96 = 9216 entries, indexed
    /// y * Side + x.
    /// </summary>
    const int Side = 96;

    [Fact]
    public void Drawing_only_the_damage_over_the_last_picture_gives_the_picture_of_a_whole_redraw()
    {
        // The seed alone decides both frames, so the seed in a failure message is enough to replay
        // that case.
        for (int seed = 0; seed < 400; seed++)
        {
            // RandomFrame and Edit draw from this one generator in turn, so an extra draw in
            // either changes what the seeds produce.
            var random = new Random(seed);
            var before = RandomFrame(random);
            var now = Edit(before, random);
            var region = new DamageRegion();
            region.Reset(Side, Side);
            FrameDiff.Damage(before, now, region);

            // Starts as the complete old picture; pixels outside the damage keep their old value,
            // which is how a difference that Damage missed shows up.
            var kept = Paint(before, Whole());
            PaintOver(kept, now, region);
            var whole = Paint(now, Whole());
            // The index turns back into a position for the message: 200 is x = 200 % 96 = 8, y =
            // 200 / 96 = 2.
            for (int p = 0; p < whole.Length; p++)
                Assert.True(kept[p] == whole[p], $"seed {seed}: pixel ({p % Side}, {p / Side}) is stale after a partial redraw");
        }
    }

    [Fact]
    public void The_damage_is_where_the_frames_differ_and_nowhere_else()
    {
        var before = Frame(Clear(), Box(10, 10, 8, 8, 1), Box(40, 40, 8, 8, 2), Box(70, 70, 8, 8, 3));
        var region = Diff(before, Frame(Clear(), Box(10, 10, 8, 8, 1), Box(40, 40, 8, 8, 2), Box(70, 70, 8, 8, 3)));
        Assert.True(region.IsEmpty, "an unchanged frame has damage");

        // One box moved: its old and new places, with the margin for filtering, and not the others.
        region = Diff(before, Frame(Clear(), Box(10, 10, 8, 8, 1), Box(44, 40, 8, 8, 2), Box(70, 70, 8, 8, 3)));
        // (40, 40) belongs only to the old place, x 40 to 47; (51, 47) is the last pixel of the
        // new one, since 44 + 8 - 1 = 51.
        var covered = Covered(region);
        Assert.True(covered.Contains((40, 40)) && covered.Contains((51, 47)), "the moved box's places are not redrawn");
        Assert.False(covered.Contains((12, 12)) || covered.Contains((72, 72)), "boxes that stayed are redrawn");

        // A box put in between: the calls after it still pair up with the last frame's.
        region = Diff(before, Frame(Clear(), Box(10, 10, 8, 8, 1), Box(20, 60, 6, 6, 9), Box(40, 40, 8, 8, 2), Box(70, 70, 8, 8, 3)));
        // Far edges are exclusive, so the 6 by 6 box at (20, 60) ends at (26, 66) before the
        // margin is added. Exact equality also fails if any later box counts as changed.
        Assert.Equal(new PixelRect(20 - DrawList.Pad, 60 - DrawList.Pad, 26 + DrawList.Pad, 66 + DrawList.Pad), Single(region));

        // Two overlapping boxes change places in the order: where they overlap changes.
        var overlapping = Frame(Clear(), Box(10, 10, 20, 20, 1), Box(20, 20, 20, 20, 2));
        // The pixel (25, 25) lies in both boxes, so the later call decides its colour although
        // neither box moved.
        region = Diff(overlapping, Frame(Clear(), Box(20, 20, 20, 20, 2), Box(10, 10, 20, 20, 1)));
        Assert.Contains((25, 25), Covered(region));

        // The same text in another colour, and another clip over the same box.
        region = Diff(Frame(Clear(), Text("12", 30, 30, 1)), Frame(Clear(), Text("12", 30, 30, 2)));
        Assert.Contains((32, 32), Covered(region));
        var clipped = Box(10, 10, 30, 30, 1);
        clipped.Clip = new RectF(10, 10, 10, 10);
        // The clip ends at 20 while the box reaches 40, so (30, 30) was painted before and no
        // longer is.
        region = Diff(Frame(Clear(), Box(10, 10, 30, 30, 1)), Frame(Clear(), clipped));
        Assert.Contains((30, 30), Covered(region));
    }

    /// <summary>Rectangles as x0, y0, x1, y1 after one another.</summary>
    public static TheoryData<string, int[], int> Regions => new()
    {
        { "overlapping rectangles become one", [0, 0, 10, 10, 5, 5, 20, 20], 1 },
        { "rectangles a few pixels apart become one", [0, 0, 10, 10, 10 + DamageRegion.JoinGap - 1, 0, 30, 10], 1 },
        { "far apart rectangles stay apart", [0, 0, 10, 10, 60, 60, 70, 70], 2 },
        { "a rectangle outside the target is nothing", [-50, -50, -10, -10, Side + 5, 0, Side + 20, 10], 0 },
        { "many small rectangles stay a short list", Grid(5, 5), DamageRegion.MaxRects },
        { "most of the target is the whole of it", [0, 0, Side, Side * 2 / 3], 1 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_damage_stays_a_short_list_of_rectangles_covering_all_that_was_added(string what, int[] corners, int most)
    {
        // Corners are read four at a time.
        var added = new List<PixelRect>();
        for (int i = 0; i + 3 < corners.Length; i += 4) added.Add(new PixelRect(corners[i], corners[i + 1], corners[i + 2], corners[i + 3]));
        var region = new DamageRegion();
        region.Reset(Side, Side);
        foreach (var r in added) region.Add(r);
        // The count is an upper limit, so a shorter list passes as long as the coverage check
        // below holds.
        Assert.True(region.Count <= most, $"{what}: {region.Count} rectangles");
        var covered = Covered(region);
        foreach (var r in added)
        {
            // Only the part on the target has to be covered. For a rectangle wholly outside, the
            // loops do not run and the count limit of 0 is the real check.
            var inside = r.Intersect(new PixelRect(0, 0, Side, Side));
            for (int y = inside.Y0; y < inside.Y1; y++)
            {
                for (int x = inside.X0; x < inside.X1; x++)
                    Assert.True(covered.Contains((x, y)), $"{what}: ({x}, {y}) was added but is not covered");
            }
        }
        for (int a = 0; a < region.Count; a++)
        {
            for (int b = a + 1; b < region.Count; b++)
                Assert.False(region[a].Overlaps(region[b]), $"{what}: two rectangles overlap, their pixels would be drawn twice");
        }
    }

    // ------------------------------------------------------------------ the model

    static int[] Grid(int columns, int rows)
    {
        // Squares of 3 by 3 pixels, 19 apart, leave gaps of 16. Grid(5, 5) makes 25 of them, the
        // last ending at 4 * 19 + 3 = 79, inside the target.
        var list = new List<int>();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
                list.AddRange([x * 19, y * 19, x * 19 + 3, y * 19 + 3]);
        }

        return [.. list];
    }

    static DamageRegion Diff(DrawList before, DrawList now)
    {
        // A fresh region for each comparison, so no damage carries over from the one before.
        var region = new DamageRegion();
        region.Reset(Side, Side);
        FrameDiff.Damage(before, now, region);
        return region;
    }

    static PixelRect Single(DamageRegion region)
    {
        Assert.Equal(1, region.Count);
        return region[0];
    }

    /// <summary>
    /// Expands the rectangles to single pixels, with X1 and Y1 exclusive. A set hides pixels
    /// covered twice, so overlap needs its own check.
    /// </summary>
    static HashSet<(int, int)> Covered(DamageRegion region)
    {
        var set = new HashSet<(int, int)>();
        for (int i = 0; i < region.Count; i++)
        {
            for (int y = region[i].Y0; y < region[i].Y1; y++)
            {
                for (int x = region[i].X0; x < region[i].X1; x++)
                    set.Add((x, y));
            }
        }

        return set;
    }

    static DrawList Frame(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        // Runs after the last Add, so that it reaches every call in the list.
        list.MapToPixels(1f, 0f, 0f);
        return list;
    }

    static DrawCommand Clear() => new() { Kind = DrawKind.Clear, Color = Shade(0), Clip = WholeRect, Bounds = WholeRect };

    static DrawCommand Box(float x, float y, float w, float h, int shade) => new()
    {
        Kind = DrawKind.Rect,
        Target = new Raylib_cs.Rectangle(x, y, w, h),
        Color = Shade(shade),
        Clip = WholeRect,
        Bounds = new RectF(x, y, w, h),
    };

    /// <summary>
    /// The bounds allow 10 pixels a character and 15 in height: "12" at (30, 30) covers x 30 to 49
    /// and y 30 to 44.
    /// </summary>
    static DrawCommand Text(string text, float x, float y, int shade) => new()
    {
        Kind = DrawKind.Text,
        Text = text,
        Origin = new System.Numerics.Vector2(x, y),
        Size = 10f,
        Color = Shade(shade),
        Clip = WholeRect,
        Bounds = new RectF(x, y, text.Length * 10f, 15f),
    };

    static readonly RectF WholeRect = new(0, 0, Side, Side);

    /// <summary>
    /// Multiplying and wrapping at 256 spreads small numbers into clearly different opaque colours:
    /// 3 gives (111, 17, 159), because 273 wraps to 17. Zero is black.
    /// </summary>
    static RlColor Shade(int n) => new((byte)(n * 37 % 256), (byte)(n * 91 % 256), (byte)(n * 53 % 256), (byte)255);

    static DrawList RandomFrame(Random random)
    {
        var list = new DrawList();
        // Clear comes first and covers the whole target, so repainting any area starts from a
        // known colour and not from the old picture.
        list.Add(Clear());
        int n = random.Next(1, 40);
        for (int i = 0; i < n; i++) list.Add(RandomBox(random));
        list.MapToPixels(1f, 0f, 0f);
        return list;
    }

    static DrawCommand RandomBox(Random random)
    {
        // One call in four is text. Positions run from -10 to 95, so calls can hang over each edge
        // of the target.
        var box = random.Next(4) == 0
            ? Text(random.Next(100).ToString(System.Globalization.CultureInfo.InvariantCulture), random.Next(-10, Side), random.Next(-10, Side), random.Next(1, 6))
            : Box(random.Next(-10, Side), random.Next(-10, Side), random.Next(1, 40), random.Next(1, 40), random.Next(1, 6));
        if (random.Next(5) == 0) box.Clip = new RectF(random.Next(0, Side / 2), random.Next(0, Side / 2), random.Next(10, Side), random.Next(10, Side));
        // A call must not claim pixels its clip hides; when the two do not meet, the bounds become
        // empty.
        box.Bounds = Intersect(box.Bounds, box.Clip);
        return box;
    }

    /// <summary>The next frame: a few calls changed, added, removed or swapped with their neighbours.</summary>
    static DrawList Edit(DrawList before, Random random)
    {
        // Edits go to a separate list because the test still compares and paints the old frame
        // afterwards.
        var calls = new List<DrawCommand>();
        for (int i = 0; i < before.Count; i++) calls.Add(before[i]);
        // Zero to five edits; with none, the frames are equal and the partial redraw must still
        // match.
        int edits = random.Next(0, 6);
        for (int e = 0; e < edits; e++)
        {
            // Starts at 1 so that Clear stays the first call. If only Clear is left, at is 1 and
            // the guards below let nothing but an insert through.
            int at = random.Next(1, Math.Max(2, calls.Count));
            switch (random.Next(5))
            {
                case 0 when at < calls.Count:
                    var moved = calls[at];
                    moved.Target.X += random.Next(-5, 6);
                    // PaintOver fills Bounds and not Target, so a moved box needs its bounds
                    // worked out again.
                    moved.Bounds = Intersect(new RectF(moved.Target.X, moved.Target.Y, moved.Target.Width, moved.Target.Height), moved.Clip);
                    calls[at] = moved;
                    break;
                case 1 when at < calls.Count:
                    var recoloured = calls[at];
                    recoloured.Color = Shade(random.Next(1, 6));
                    calls[at] = recoloured;
                    break;
                case 2:
                    calls.Insert(Math.Min(at, calls.Count), RandomBox(random));
                    break;
                case 3 when at < calls.Count:
                    calls.RemoveAt(at);
                    break;
                case 4 when at + 1 < calls.Count:
                    (calls[at], calls[at + 1]) = (calls[at + 1], calls[at]);
                    break;
            }
        }
        var list = new DrawList();
        foreach (var c in calls) list.Add(c);
        list.MapToPixels(1f, 0f, 0f);
        return list;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        // Rectangles that do not meet get size 0, not a negative one: x0 = 30 and x1 = 10 would
        // otherwise give -20.
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static DamageRegion Whole()
    {
        var region = new DamageRegion();
        region.Reset(Side, Side);
        region.AddWhole();
        return region;
    }

    static uint[] Paint(DrawList list, DamageRegion region)
    {
        var pixels = new uint[Side * Side];
        PaintOver(pixels, list, region);
        return pixels;
    }

    /// <summary>
    /// Each call fills every pixel of its bounds inside its clip and the damage, over what is there:
    /// the most a real call can touch, so a pixel left stale here would be stale in the window too.
    /// Text mixes with what is under it, so the order of calls matters as it does on screen.
    /// </summary>
    static void PaintOver(uint[] pixels, DrawList list, DamageRegion region)
    {
        for (int d = 0; d < region.Count; d++)
        {
            // The whole list runs again for each rectangle, from Clear upwards, so no rectangle
            // relies on what another has painted.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                var area = PixelRect.Covering(c.Bounds.X, c.Bounds.Y, c.Bounds.Width, c.Bounds.Height)
                    .Intersect(c.PixelClip).Intersect(region[d]);
                // Packs the colour as 0xRRGGBB and leaves alpha out: Shade(1), which is (37, 91,
                // 53), becomes 0x255B35.
                uint colour = (uint)(c.Color.R << 16 | c.Color.G << 8 | c.Color.B);
                // Bounds may begin at a negative position, and an unclamped x would land in the
                // row above or before the array.
                for (int y = Math.Max(0, area.Y0); y < Math.Min(Side, area.Y1); y++)
                {
                    for (int x = Math.Max(0, area.X0); x < Math.Min(Side, area.X1); x++)
                    {
                        ref uint p = ref pixels[y * Side + x];
                        // Text keeps a trace of what lay beneath: colour 2 over 1 gives 33, and
                        // painted again over that gives 1025. Text repainted without its
                        // background, or in the wrong order, therefore differs from the whole
                        // redraw.
                        p = c.Kind == DrawKind.Text ? (p * 31 + colour) & 0xFFFFFF : colour;
                    }
                }
            }
        }
    }
}
