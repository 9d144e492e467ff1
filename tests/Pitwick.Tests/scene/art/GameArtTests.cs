/*
 * Builds the game's art and checks the finished sprites: counts, names, order, borders, and
 * whether pictures that must differ really do. GameArtTests reads one build held by the BuiltArt
 * fixture, while GameArtDeterminismTests makes two of its own to compare. Likeness is judged by
 * measures at the end of GameArtTests: Signature shrinks a picture to a small grid and Difference
 * compares two grids, while PixelsChanged compares animation frames pixel by pixel. The thresholds
 * in the tests are in the units of these measures, so changing a measure means setting its
 * thresholds again.
 */
using Pitwick.Platform.Graphics;
using Pitwick.Art;

namespace Pitwick.Tests.Art;

/// <summary>One build of all the art, shared by the tests that only look at it.</summary>
public sealed class BuiltArt
{
    /// <summary>
    /// The initializer runs once per fixture object. Written as a computed property, it would build
    /// all the art again at each read.
    /// </summary>
    public GameArt Art { get; } = GameArt.Build();
}

/// <summary>
/// xUnit makes a new object of this class for each test but hands every one the same fixture, so a
/// test must not alter the sprites.
/// </summary>
public class GameArtTests(BuiltArt built) : IClassFixture<BuiltArt>
{
    readonly GameArt _art = built.Art;

    [Fact]
    public void Has_every_collection_at_its_size()
    {
        Assert.Equal(44, _art.Minerals.Count);
        Assert.Equal(15, _art.Backdrops.Count);
        Assert.Equal(MinerArt.FrameCount, _art.MinerNormal.Count);
        Assert.Equal(MinerArt.FrameCount, _art.MinerFast.Count);
        Assert.Equal(MinerArt.SmithFrameCount, _art.Smith.Count);
        Assert.Equal(7, _art.Pickaxes.Count);
        Assert.Equal(4, _art.Bars.Count);
        Assert.Equal(3, _art.ChestsClosed.Count);
        Assert.Equal(3, _art.ChestsOpen.Count);
        // One fossil, four bars and three closed chests; the six chest panel sprites below are
        // three closed and three open looks.
        Assert.Equal(8, _art.Finds.Count);
        Assert.Equal(6, _art.ChestPanelSprites.Count);
        Assert.Equal(9, _art.Upgrades.Count);
        Assert.Equal(4, _art.DailyDays.Count);
    }

    [Fact]
    public void Every_sprite_has_a_unique_name_that_looks_it_up_and_a_sane_size()
    {
        Assert.NotEmpty(_art.All);
        Assert.Equal(_art.All.Count, _art.All.Select(s => s.Name).Distinct().Count());
        foreach (var s in _art.All)
        {
            // Must be the very same object, not an equal copy.
            Assert.Same(s, _art.Lookup(s.Name));
            Assert.InRange(s.Image.Width, 1, 1024);
            Assert.InRange(s.Image.Height, 1, 1024);
            Assert.True(s.WorldSize.X > 0 && s.WorldSize.Y > 0, s.Name);
            // A sprite one pixel wide is exempt; any other needs more than 2% of its pixels at
            // least half opaque.
            if (s.Image.Width > 1) Assert.True(OpaqueShare(s.Image) > 0.02, $"{s.Name} is blank");
        }
        Assert.Throws<KeyNotFoundException>(() => _art.Lookup("no-such-sprite"));
        Assert.False(_art.TryLookup("no-such-sprite", out _));
    }

    [Fact]
    public void Every_named_property_is_set_and_registered()
    {
        // Reflection picks up a new public Sprite property without a change here. Properties that
        // hold lists of sprites are not of this type and are left to the other tests.
        var props = typeof(GameArt).GetProperties().Where(p => p.PropertyType == typeof(Sprite));
        foreach (var p in props)
        {
            var s = (Sprite?)p.GetValue(_art);
            Assert.NotNull(s);
            Assert.Same(s, _art.Lookup(s!.Name));
        }
        // Several names end in the last index of their collection: 43 of 44 minerals, 14 of 15
        // backdrops, 6 of 7 pickaxes. Days count from 1, so the fourth is daily_day_4.
        foreach (var name in new[] { "mineral_00", "mineral_43", "backdrop_14", "miner_fast_7", "pickaxe_6", "bar_gold", "chest_gold_open", "boost_x100", "upgrade_better_boost", "daily_day_4", "panel_frame", "pixel" })
            Assert.True(_art.TryLookup(name, out _), name);
    }

    [Fact]
    public void Finds_and_chest_panel_follow_the_game_orders()
    {
        Assert.Same(_art.Fossil, _art.Finds[0]);
        Assert.Equal(_art.Bars, _art.Finds.Skip(1).Take(4));
        Assert.Equal(_art.ChestsClosed, _art.Finds.Skip(5));
        // slot looks by type code 0 wooden, 1 gold, 2 iron; then reward looks wooden, iron, gold
        Assert.Equal(new[] { "chest_wooden", "chest_gold", "chest_iron", "chest_wooden_open", "chest_iron_open", "chest_gold_open" },
            _art.ChestPanelSprites.Select(s => s.Name));
    }

    [Fact]
    public void Stretchable_pieces_carry_a_border_that_leaves_a_middle()
    {
        foreach (var s in new[] { _art.PanelFrame, _art.ButtonGreen, _art.ButtonGrey, _art.ButtonBlue, _art.ButtonRed, _art.ButtonGold, _art.BarBack, _art.BarFill, _art.TabActive, _art.TabInactive, _art.Slot, _art.Banner })
        {
            var (l, t, r, b) = s.Border;
            // Only the sides must have a border; top and bottom may be zero.
            Assert.True(l + r > 0, s.Name);
            // Strictly less, so at least one column of pixels is left between the borders to
            // stretch.
            Assert.True(l + r < s.Image.Width, s.Name);
            Assert.True(t + b < s.Image.Height, s.Name);
        }
        Assert.Equal(default, _art.Minerals[0].Border);
    }

    [Fact]
    public void Minerals_stand_alone_on_a_clear_ground_and_fill_their_square()
    {
        foreach (var m in _art.Minerals)
        {
            var img = m.Image;
            Assert.Equal(GameArt.MineralSize, img.Width);
            Assert.Equal(GameArt.MineralSize, img.Height);
            foreach (var (x, y) in new[] { (0, 0), (img.Width - 1, 0), (0, img.Height - 1), (img.Width - 1, img.Height - 1) })
                Assert.True(img.GetPixel(x, y).A < 8, $"{m.Name} corner not clear");
            // The box counts pixels at least half opaque, so a faint glow does not make a small
            // mineral pass as a large one.
            var (x0, y0, x1, y1) = OpaqueBox(img, 128);
            // The body spans most of the square one way or the other.
            Assert.True(Math.Max(x1 - x0, y1 - y0) > img.Width * 0.7, $"{m.Name} too small");
            Assert.InRange(OpaqueShare(img), 0.2, 0.9);
        }
    }

    [Fact]
    public void The_44_minerals_are_pairwise_distinct()
    {
        // A 12 × 12 grid of four channels gives 576 numbers per mineral, and 44 minerals make 946
        // pairs.
        var sig = _art.Minerals.Select(m => Signature(m.Image, 12)).ToArray();
        for (int i = 0; i < sig.Length; i++)
        {
            for (int j = i + 1; j < sig.Length; j++)
                Assert.True(Difference(sig[i], sig[j]) > 0.035, $"minerals {i} and {j} look alike ({Difference(sig[i], sig[j]):F3})");
        }
    }

    [Fact]
    public void Backdrops_fill_the_location_area_are_distinct_and_darker_below()
    {
        // The expected shape works out at 1080 / 915, about 1.18, and is compared to one decimal.
        foreach (var b in _art.Backdrops)
        {
            // shaped like the area above the board: 1080 wide, 1920 − 0.9422 × 1920 / 1.8 high
            Assert.Equal(1080.0 / (1920 - 0.9422 * 1920 / 1.8), b.Image.Width / (double)b.Image.Height, 1);
            // At three decimals, practically every pixel must have an alpha of 250 or more.
            Assert.Equal(1.0, OpaqueShare(b.Image, 250), 3);
        }
        var sig = _art.Backdrops.Select(b => Signature(b.Image, 8)).ToArray();
        for (int i = 0; i < sig.Length; i++)
        {
            for (int j = i + 1; j < sig.Length; j++)
                Assert.True(Difference(sig[i], sig[j]) > 0.03, $"backdrops {i} and {j} look alike");
        }
        // the surface is bright; the abyss and what lies under it are dark
        double surface = Luma(_art.Backdrops[0].Image);
        Assert.True(Luma(_art.Backdrops[13].Image) < surface * 0.6);
        Assert.True(Luma(_art.Backdrops[14].Image) < surface * 0.6);
    }

    [Fact]
    public void Miner_frames_move_and_the_two_miners_differ()
    {
        foreach (var frames in new[] { _art.MinerNormal, _art.MinerFast, _art.Smith })
        {
            for (int i = 0; i < frames.Count; i++)
            {
                // The remainder pairs the last frame with the first, so the step where the
                // animation starts over must move too.
                var a = frames[i].Image; var b = frames[(i + 1) % frames.Count].Image;
                Assert.Equal(a.Width, b.Width);
                Assert.True(PixelsChanged(a, b) > 0.01, $"{frames[i].Name} equals the next frame");
            }
        }
        // Both are frame 0, so the difference comes from the miners' looks and not from their
        // movement.
        Assert.True(PixelsChanged(_art.MinerNormal[0].Image, _art.MinerFast[0].Image) > 0.05);
    }

    [Fact]
    public void Miner_with_another_pickaxe_is_drawn_once_and_kept()
    {
        var a = _art.Miner(false, 6);
        // The second call must return the same list, which shows that the frames are kept and not
        // drawn again.
        Assert.Same(a, _art.Miner(false, 6));
        Assert.Equal(MinerArt.FrameCount, a.Count);
        // Pickaxe 0 is what the ready-made frames already show, so they are returned as they are.
        Assert.Same(_art.MinerNormal, _art.Miner(false, 0));
        Assert.True(PixelsChanged(a[MinerArt.StrikeFrame].Image, _art.MinerNormal[MinerArt.StrikeFrame].Image) > 0.005);
        // The seven pickaxes are numbered 0 to 6, so 7 is the first number out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _art.Miner(true, 7));
    }

    [Fact]
    public void Pickaxes_and_bars_are_distinct_from_each_other()
    {
        // Sprites are compared only within their own group; a bar may resemble a chest without
        // failing.
        foreach (var group in new[] { _art.Pickaxes, _art.Bars, _art.ChestsClosed, _art.ChestsOpen, _art.Upgrades })
        {
            var sig = group.Select(s => Signature(s.Image, 10)).ToArray();
            for (int i = 0; i < sig.Length; i++)
            {
                for (int j = i + 1; j < sig.Length; j++)
                    Assert.True(Difference(sig[i], sig[j]) > 0.01, $"{group[i].Name} and {group[j].Name} look alike");
            }
        }
    }

    [Fact]
    public void Contact_sheet_shows_every_sprite()
    {
        var sheet = _art.ContactSheet(32, 12);
        int count = _art.All.Count(s => s.Image.Width > 1);
        Assert.Equal(12 * 32, sheet.Width);
        // Adding 11 before the whole-number division rounds the rows up: 25 sprites give 36 / 12 =
        // 3 rows, 96 pixels high.
        Assert.Equal((count + 11) / 12 * 32, sheet.Height);
    }

    // ---------------------------------------------------------------- measures

    internal static double OpaqueShare(PixelImage img, int threshold = 128)
    {
        int n = 0;
        // Pixels are four bytes with alpha last, so alpha sits at 3, 7, 11 and so on.
        for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] >= threshold) n++;
        return n / (double)(img.Width * img.Height);
    }

    /// <summary>
    /// Both corners are inclusive. With no pixel at the threshold, the box stays inverted (x0 =
    /// width, x1 = 0), its span is negative and the size check fails.
    /// </summary>
    static (int, int, int, int) OpaqueBox(PixelImage img, int threshold)
    {
        int x0 = img.Width, y0 = img.Height, x1 = 0, y1 = 0;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
                if (img.GetPixel(x, y).A >= threshold) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        }

        return (x0, y0, x1, y1);
    }

    /// <summary>Premultiplied mean colour of each cell of an n × n grid.</summary>
    internal static double[] Signature(PixelImage img, int n)
    {
        var sig = new double[n * n * 4];
        var count = new int[n * n];
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                // Multiplying before dividing keeps each index below n. In a 100 × 100 image with
                // n = 12, pixel (50, 99) gives column 6 and row 11, so cell 11 × 12 + 6 = 138.
                int cell = (y * n / img.Height) * n + x * n / img.Width;
                var c = img.GetPixel(x, y);
                // Weighting by alpha keeps the hidden colour of clear pixels out of the signature.
                double a = c.A / 255.0;
                sig[cell * 4] += c.R / 255.0 * a;
                sig[cell * 4 + 1] += c.G / 255.0 * a;
                sig[cell * 4 + 2] += c.B / 255.0 * a;
                sig[cell * 4 + 3] += a;
                count[cell]++;
            }
        }

        // i / 4 leads from a channel back to its cell. An image smaller than the grid leaves cells
        // without pixels; the 1 avoids dividing by zero there.
        for (int i = 0; i < sig.Length; i++) sig[i] /= Math.Max(1, count[i / 4]);
        return sig;
    }

    /// <summary>
    /// The mean gap per number, from 0 to 1, for signatures of the same grid size. Cells clear in
    /// both add nothing but still count: one cell of 144 turning from clear to solid white gives
    /// only 1 / 144, about 0.007.
    /// </summary>
    internal static double Difference(double[] a, double[] b)
    {
        double d = 0;
        for (int i = 0; i < a.Length; i++) d += Math.Abs(a[i] - b[i]);
        return d / a.Length;
    }

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 for black to 1 for white. Alpha is
    /// ignored, which suits the opaque backdrops.
    /// </summary>
    static double Luma(PixelImage img)
    {
        double sum = 0;
        for (int i = 0; i < img.Rgba.Length; i += 4) sum += 0.299 * img.Rgba[i] + 0.587 * img.Rgba[i + 1] + 0.114 * img.Rgba[i + 2];
        return sum / (img.Width * img.Height * 255.0);
    }

    /// <summary>
    /// The share of pixels whose alpha or red moved by more than 40 of 255; a change in green or
    /// blue alone does not count. Both images need the same size, since one index walks both
    /// arrays.
    /// </summary>
    static double PixelsChanged(PixelImage a, PixelImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i + 3] - b.Rgba[i + 3]) > 40 || Math.Abs(a.Rgba[i] - b.Rgba[i]) > 40) n++;
        return n / (double)(a.Width * a.Height);
    }
}

public class GameArtDeterminismTests
{
    [Fact]
    public void Building_twice_gives_the_same_pixels_with_or_without_threads()
    {
        // One build uses threads and one does not, so a result that depends on the order in which
        // sprites are finished shows up as a difference.
        var a = GameArt.Build(parallel: true);
        var b = GameArt.Build(parallel: false);
        // Names are compared in order first, so that equal indices below mean the same sprite.
        Assert.Equal(a.All.Select(s => s.Name), b.All.Select(s => s.Name));
        for (int i = 0; i < a.All.Count; i++)
        {
            var x = a.All[i]; var y = b.All[i];
            Assert.Equal(x.Image.Width, y.Image.Width);
            Assert.Equal(x.Image.Height, y.Image.Height);
            Assert.True(x.Image.Rgba.AsSpan().SequenceEqual(y.Image.Rgba), $"{x.Name} differs between builds");
            Assert.Equal(x.Border, y.Border);
        }
    }
}
