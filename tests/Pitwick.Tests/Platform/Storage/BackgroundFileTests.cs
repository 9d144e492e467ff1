using System.Text;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Xunit;

namespace Pitwick.Tests.Platform.Storage;

/// <summary>A file written off the frame: the newest bytes win, a failure is said once, and a write now comes after what was handed over.</summary>
public class BackgroundFileTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public void Of_many_hand_overs_the_file_ends_with_the_last_and_a_write_now_comes_after_them()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var file = new BackgroundFile(dir.File("stats.json"), "the statistics", log);
        for (int i = 0; i < 500; i++) file.Write(Encoding.UTF8.GetBytes(new string('x', i % 97) + i));
        Assert.True(file.Flush(Wait));
        Assert.Equal(new string('x', 499 % 97) + 499, File.ReadAllText(dir.File("stats.json")));
        // Handed-over states give way to newer ones: far fewer writes than hand-overs is the point, one at least.
        Assert.InRange(file.Written, 1, 500);

        file.Write("old"u8);
        Assert.True(file.WriteNow("new"u8, durable: true));
        Assert.True(file.Flush(Wait));
        Assert.Equal("new", File.ReadAllText(dir.File("stats.json")));
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevels.Info);
    }

    [Fact]
    public void A_failing_write_is_said_once_and_the_first_that_works_again_is_said_too()
    {
        using var dir = new TempFolder();
        string folder = dir.File("gone");
        var log = new MemoryLog();
        var file = new BackgroundFile(Path.Combine(folder, "stats.json"), "the statistics", log);
        for (int i = 0; i < 3; i++)
        {
            file.Write("1"u8);
            Assert.True(file.Flush(Wait));
        }
        Assert.False(file.WriteNow("2"u8, durable: false));
        Assert.Single(log.Lines, l => l.Level == LogLevels.Warning && l.Message.StartsWith("Could not save the statistics", StringComparison.Ordinal));

        Directory.CreateDirectory(folder);
        file.Write("3"u8);
        Assert.True(file.Flush(Wait));
        Assert.Equal("3", File.ReadAllText(Path.Combine(folder, "stats.json")));
        Assert.Single(log.Lines, l => l.Message.StartsWith("the statistics are saved again", StringComparison.Ordinal));
    }
}
