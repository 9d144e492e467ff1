/*
 * Compares the pixels sprites hand back with reference bytes, taken mostly from one GameArt that
 * the class fixture shares between the tests. Tests that need cached art make a temporary folder
 * and build twice: the first build fills the ArtCache, the second reads from it. The last two
 * tests then empty or delete the cache file before asking for pixels, and use the log to tell a
 * quiet read from a fallback to drawing.
 */
using Pitwick.Art;
using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Art;

/// <summary>
/// Sprites that let their pixels go once they are a texture: whatever the picture came from, the
/// pixels asked for afterwards are the very bytes it had, and a sprite with nowhere to get them
/// from keeps them.
/// </summary>
public class SpritePixelsTests(BuiltArt built) : IClassFixture<BuiltArt>
{
    /// <summary>
    /// Shared by the tests of this class, so a changed sprite stays changed for the next one. The
    /// miner case releases a sprite from here, but reading Image afterwards brings its pixels back.
    /// </summary>
    readonly GameArt _drawn = built.Art;

    /// <summary>A sprite that can let its pixels go, and the bytes it must give back.</summary>
    public static TheoryData<string> Kinds => new() { "read from the cache", "drawn and kept in the cache", "miner frame drawn on request", "grey" };

    (Sprite Sprite, byte[] Expected) Make(string kind, ArtCache cache)
    {
        var grey = new DisabledLook();
        switch (kind)
        {
            case "read from the cache":
                // The result is dropped: this build is run to fill the cache that the next line
                // reads.
                GameArt.Build(parallel: true, cache);
                return (GameArt.Build(parallel: true, cache).Lookup("backdrop_03"), _drawn.Lookup("backdrop_03").Image.Rgba);
            case "drawn and kept in the cache":
                // With an empty cache folder a single build has to draw the sprite, and stores it
                // in the cache as it does so.
                return (GameArt.Build(parallel: true, cache).Lookup("mineral_17"), _drawn.Lookup("mineral_17").Image.Rgba);
            case "miner frame drawn on request":
                // The expected frame is drawn directly through MinerArt with the same speed, tier
                // and frame index 3, so it does not depend on the sprite under test.
                return (_drawn.Miner(fast: true, 2)[3], MinerArt.Frame(true, ItemArt.TierOf(2), 3, GameArt.MinerSize).ToImage().Rgba);
            // Takes "grey" and also any unknown name, so a kind added to Kinds without its own
            // case would be tested as grey.
            default:
            {
                var source = _drawn.ButtonGreen.Image.Rgba;
                var expected = new byte[source.Length];
                // Four bytes per pixel in R, G, B, A order; the expected picture is greyed pixel
                // by pixel from the source button.
                for (int i = 0; i < source.Length; i += 4)
                {
                    var g = DisabledLook.Grey(new Color(source[i], source[i + 1], source[i + 2], source[i + 3]));
                    (expected[i], expected[i + 1], expected[i + 2], expected[i + 3]) = (g.R, g.G, g.B, g.A);
                }
                return (grey.GreyOf(_drawn.ButtonGreen), expected);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pixels_let_go_come_back_the_same(string kind)
    {
        // Must outlive the sprite, whose pixels may be read from the cache file in this folder
        // until the test ends.
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var (sprite, expected) = Make(kind, new ArtCache(dir.Path, log));

        Assert.True(sprite.CanRelease, kind);
        var copy = new byte[sprite.Width * sprite.Height * 4];
        sprite.CopyPixelsTo(copy);
        Assert.True(copy.AsSpan().SequenceEqual(expected), $"{kind}: the copy differs");
        Assert.True(sprite.ReleasePixels());
        Assert.False(sprite.HasPixels, kind);
        // Reading Image loads the pixels again, so the HasPixels check for the released state has
        // to come before this line.
        Assert.True(sprite.Image.Rgba.AsSpan().SequenceEqual(expected), $"{kind}: the pixels asked for again differ");
        // Asked for by code, they are kept until let go again.
        Assert.True(sprite.HasPixels, kind);
        // A cache that can't be read logs a warning and the picture is drawn again with the same
        // bytes; without this check such a fallback would pass unnoticed.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevels.Info);
    }

    [Fact]
    public void A_sprite_with_nowhere_to_get_its_pixels_from_keeps_them()
    {
        var image = new PixelImage(3, 2);
        image.SetPixel(1, 1, new Color(10, 20, 30, 40));
        var sprite = new Sprite("made by hand", image);

        Assert.False(sprite.CanRelease);
        Assert.False(sprite.ReleasePixels());
        Assert.True(sprite.HasPixels);
        // The same object, not merely equal pixels: the refused release left the image in place.
        Assert.Same(image, sprite.Image);
    }

    [Fact]
    public void A_copy_for_the_moment_does_not_keep_the_pixels()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path, new MemoryLog());
        GameArt.Build(parallel: true, cache);
        var sprite = GameArt.Build(parallel: true, cache).Lookup("coin");

        // A sprite read from the cache starts without pixels. Unless that holds first, the check
        // after the copy would say nothing about what CopyPixelsTo leaves behind.
        Assert.False(sprite.HasPixels);
        sprite.CopyPixelsTo(new byte[sprite.Width * sprite.Height * 4]);
        Assert.False(sprite.HasPixels);
    }

    [Fact]
    public void A_cache_cut_short_under_a_running_game_gives_way_to_the_pictures_drawn_again()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var cache = new ArtCache(dir.Path, log);
        GameArt.Build(parallel: true, cache);
        var art = GameArt.Build(parallel: true, cache);
        // Makes sure the art came from the cache; freshly drawn art would not put the emptied file
        // to the test.
        Assert.True(art.FromCache);
        // Emptied in place: the open file now gives nothing back.
        using (var f = new FileStream(cache.FilePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) f.SetLength(0);

        foreach (var name in new[] { "backdrop_14", "vignette" })
            Assert.True(art.Lookup(name).Image.Rgba.AsSpan().SequenceEqual(_drawn.Lookup(name).Image.Rgba), name);
        // Two pictures are asked for, yet exactly one warning is expected: the failure is reported
        // once, not per sprite.
        Assert.Single(log.Lines, l => l.Level == LogLevels.Warning && l.Message.Contains("cannot be read any more", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error);
    }

    [Fact]
    public void A_start_of_another_version_removing_the_cache_does_not_take_the_pixels_away()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var cache = new ArtCache(dir.Path, log);
        GameArt.Build(parallel: true, cache);
        var art = GameArt.Build(parallel: true, cache);
        // Removes the name while the cache is still open; the pixels must still come through the
        // open file. A redraw would log a warning and fail the last check.
        File.Delete(cache.FilePath);

        Assert.True(art.Lookup("chest_gold").Image.Rgba.AsSpan().SequenceEqual(_drawn.Lookup("chest_gold").Image.Rgba));
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevels.Info);
    }
}
