using System.Reflection;
using Pitwick.Lifecycle;

namespace Pitwick.Tests.Board;

/// <summary>The board files as the game writes them: on the writer's own thread, drained on quitting.</summary>
public class BackgroundBoardWriterTests
{
    static int StoredCount(SpawnManager spawn)
    {
        Assert.True(BoardRecordFormat.TryReadCount(File.ReadAllBytes(spawn.CountFilePath), out int n, out var error), error);
        return n;
    }

    [Fact]
    public void Saves_land_through_the_background_writer_and_quitting_waits_for_the_last_one()
    {
        using var f = new BoardFixture();
        var spawn = f.W.Spawn;
        spawn.WriteBoardFilesAtOnce = false;
        var thread = typeof(BoardFileWriter).GetField("_thread", BindingFlags.NonPublic | BindingFlags.Instance)!;
        Assert.NotNull(thread.GetValue(spawn.BoardWriter));

        var pieces = Enumerable.Range(0, 6).Select(i => f.Place(30 - i, level: i, value: MathF.Pow(3, i))).ToList();
        f.Settle();
        spawn.SaveMethod(true);
        Assert.True(spawn.BoardWriter.Flush(TimeSpan.FromMinutes(1)));
        Assert.Equal(6, StoredCount(spawn));

        // Saves in quick succession: a newer one may replace one not yet started, never the other way round.
        for (int i = 0; i < 3; i++)
        {
            pieces[i].RemoveFromBoard();
            f.Host.Step();
            spawn.SaveMethod(true);
        }
        f.Place(10, level: 7, value: 2187f);
        f.Settle();
        var expected = spawn._dirts.ToDictionary(d => d.CellNumber, d => (d._prefabLevel, d._currentValue));
        f.Host.Quit(); // no flush by the test: the quit step must wait for the writer
        Assert.Equal(4, StoredCount(spawn));

        var next = f.Host.Restart();
        next.RunSeconds(0.5f);
        Assert.Equal(expected.OrderBy(p => p.Key), next.World.Spawn._dirts.ToDictionary(d => d.CellNumber, d => (d._prefabLevel, d._currentValue)).OrderBy(p => p.Key));
        Assert.DoesNotContain(next.Log.Lines, l => l.Level == "ERROR");
    }
}
