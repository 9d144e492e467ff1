using System.Text;
using Pitwick.Art;
using Pitwick.Platform.Services;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Art;

/// <summary>
/// The art cache on disk: a start that finds this version's file takes the same sprites from it as
/// a drawing start makes; a file it cannot trust is drawn over, with a warning, never an error.
/// </summary>
public class ArtCacheTests(BuiltArt built) : IClassFixture<BuiltArt>
{
    readonly GameArt _drawn = built.Art;

    [Fact]
    public void A_start_after_the_first_reads_the_same_sprites_from_the_cache()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var cache = new ArtCache(dir.Path, log);

        var first = GameArt.Build(parallel: true, cache);
        Assert.False(first.FromCache);
        Assert.True(File.Exists(cache.FilePath), "the first start kept no cache");
        var later = GameArt.Build(parallel: true, cache);

        Assert.True(later.FromCache, string.Join('\n', log.Lines));
        AssertSameSprites(_drawn, later);
        Assert.Equal(_drawn.Minerals.Select(s => s.Name), later.Minerals.Select(s => s.Name));
        Assert.Equal(_drawn.PanelFrame.Border, later.PanelFrame.Border);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevels.Info);
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", path => Truncate(path, new FileInfo(path).Length / 2) },
        { "not an art cache", path => File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{\"not\": \"pictures\"}")) },
        { "a picture of an impossible size", path => Patch(path, offset: 12 + "mineral_00".Length, 0x7fffffff) },
        // The first name's length prefix (after the magic and the count) turned into five bytes with no end.
        { "a name whose length cannot be read", path => Patch(path, offset: 11, -1) },
        { "one picture missing", DropLastPicture },
        { "something after the last picture", path => File.AppendAllText(path, "more") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_cache_that_cannot_be_trusted_is_drawn_over_with_a_warning(string what, Action<string> damage)
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var cache = new ArtCache(dir.Path, log);
        GameArt.Build(parallel: true, cache);
        damage(cache.FilePath);

        var art = GameArt.Build(parallel: true, cache);

        Assert.False(art.FromCache, what);
        AssertSameSprites(_drawn, art);
        Assert.Contains(log.Lines, l => l.Level == LogLevels.Warning && l.Message.Contains("is not used", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error);
        // Drawn over: the next start reads it again.
        Assert.True(GameArt.Build(parallel: true, cache).FromCache, $"{what}: the cache was not written anew");
    }

    [Fact]
    public void Caches_of_other_versions_are_removed_when_a_new_one_is_kept()
    {
        using var dir = new TempFolder();
        string old = dir.File("art-0123456789abcdef.bin");
        File.WriteAllText(old, "an older build's pictures");
        var cache = new ArtCache(dir.Path, new MemoryLog());
        GameArt.Build(parallel: true, cache);
        Assert.False(File.Exists(old));
        Assert.Equal([cache.FilePath], Directory.GetFiles(dir.Path));
    }

    static void AssertSameSprites(GameArt expected, GameArt actual)
    {
        Assert.Equal(expected.All.Select(s => s.Name), actual.All.Select(s => s.Name));
        for (int i = 0; i < expected.All.Count; i++)
        {
            var x = expected.All[i];
            var y = actual.All[i];
            Assert.Equal((x.Image.Width, x.Image.Height, x.Border), (y.Image.Width, y.Image.Height, y.Border));
            Assert.True(x.Image.Rgba.AsSpan().SequenceEqual(y.Image.Rgba), $"{x.Name} differs");
        }
    }

    static void Truncate(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }

    /// <summary>Overwrites four bytes (the first picture's width comes after the magic, the count and its name).</summary>
    static void Patch(string path, int offset, int value)
    {
        var bytes = File.ReadAllBytes(path);
        BitConverter.TryWriteBytes(bytes.AsSpan(offset), value);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Rewrites the file with its last picture left out and the count lowered to match.</summary>
    static void DropLastPicture(string path)
    {
        var pictures = new List<(string Name, int W, int H, byte[] Rgba)>();
        using (var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8))
        {
            reader.ReadString();
            int count = reader.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int w = reader.ReadInt32(), h = reader.ReadInt32();
                pictures.Add((name, w, h, reader.ReadBytes(w * h * 4)));
            }
        }
        // Shared for reading: a run that read the cache keeps it open.
        using var writer = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), Encoding.UTF8);
        writer.Write("PWART1");
        writer.Write(pictures.Count - 1);
        foreach (var (name, w, h, rgba) in pictures.Take(pictures.Count - 1))
        {
            writer.Write(name);
            writer.Write(w);
            writer.Write(h);
            writer.Write(rgba);
        }
    }
}
