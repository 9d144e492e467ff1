using System.Reflection;
using Pitwick.Lifecycle;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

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

    [Fact]
    public void A_preference_save_after_a_board_save_is_never_overwritten_by_the_older_preferences_that_board_save_carries()
    {
        using var f = new BoardFixture();
        var spawn = f.W.Spawn;
        spawn.WriteBoardFilesAtOnce = false;
        var pieces = Enumerable.Range(0, 3).Select(i => f.Place(30 - i, level: i, value: MathF.Pow(3, i))).ToList();
        f.Settle();
        spawn.SaveMethod(true);
        Assert.True(spawn.BoardWriter.Flush(TimeSpan.FromMinutes(1)));

        // The writer stops at its first file of the next save, so the saves after it queue up.
        var held = new HeldFiles();
        spawn.BoardWriter.Files = held;
        f.W.Money.moneyScore = 111f;
        pieces[0].RemoveFromBoard();
        f.Host.Step();
        spawn.SaveMethod(true);
        Assert.True(held.Entered.Wait(TimeSpan.FromMinutes(1)));
        f.W.Money.moneyScore = 222f;
        pieces[1].RemoveFromBoard();
        f.Host.Step();
        spawn.SaveMethod(true);
        f.W.Money.moneyScore = 333f;
        spawn.SaveMethod(false);
        held.Release.Set();
        Assert.True(spawn.BoardWriter.Flush(TimeSpan.FromMinutes(1)));
        Assert.Equal((333f, "28:2"), StoredGame(f.Dir));

        // Nothing held: the preference save right behind a board save still lands last.
        f.W.Money.moneyScore = 444f;
        pieces[2]._prefabLevel = 5;
        spawn.SaveMethod(true);
        f.W.Money.moneyScore = 555f;
        spawn.SaveMethod(false);
        Assert.True(spawn.BoardWriter.Flush(TimeSpan.FromMinutes(1)));
        Assert.Equal((555f, "28:5"), StoredGame(f.Dir));
        f.Host.Quit();
    }

    // The money and the pieces a start on a copy of the folder finds, the running game untouched.
    static (float Money, string Pieces) StoredGame(TempFolder dir)
    {
        using var copy = new TempFolder();
        foreach (string file in Directory.GetFiles(dir.Path)) File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        var host = GameHost.Start(copy.Path);
        float money = host.World.Money.moneyScore;
        host.Step();
        return (money, string.Join(" ", host.World.Spawn._dirts.Select(d => $"{d.CellNumber}:{d._prefabLevel}").Order()));
    }

    // Real file operations whose first file creation waits until the test lets it go.
    sealed class HeldFiles : FileOps
    {
        int _passed;
        public ManualResetEventSlim Entered { get; } = new();
        public ManualResetEventSlim Release { get; } = new();

        public override Stream CreateNew(string path)
        {
            if (Interlocked.Exchange(ref _passed, 1) == 0)
            {
                Entered.Set();
                Release.Wait(TimeSpan.FromMinutes(1));
            }
            return base.CreateNew(path);
        }
    }
}
