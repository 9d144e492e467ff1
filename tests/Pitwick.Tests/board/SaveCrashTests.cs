using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using Pitwick.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Pitwick.Tests.Board;

/// <summary>
/// A save stopped at each of its file operations in turn, as a kill would stop it. The board and the
/// record are two units written in turn: each comes back whole, old or new. The host writes the board
/// on the calling thread, before the record; the game's background writer may finish after it.
/// </summary>
public class SaveCrashTests(ITestOutputHelper output)
{
    // What a start reads back: the pieces (cell, level, value) and the money.
    sealed record Stored(string Pieces, float Money);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_killed_at_any_of_its_points_restarts_with_the_whole_old_or_new_board_and_the_whole_old_or_new_record(bool durable)
    {
        using var template = new TempFolder();
        using (var f = new BoardFixture())
        {
            f.Place(30, level: 1, value: 3f);
            f.Place(29, level: 2, value: 9f);
            f.Place(28, level: 3, value: 27f);
            f.Settle();
            f.W.Money.moneyScore = 100f;
            f.W.Spawn.SaveMethod(true);
            CopyFolder(f.Dir.Path, template.Path);
        }

        Stored old;
        using (var dir = Copy(template)) old = Read(dir);
        var probe = new FaultyFiles();
        using (var dir = Copy(template)) PlayAndSave(dir.Path, probe, durable);
        Stored next;
        using (var dir = Copy(template))
        {
            PlayAndSave(dir.Path, null, durable);
            next = Read(dir);
        }
        Assert.NotEqual(old.Pieces, next.Pieces);
        Assert.NotEqual(old.Money, next.Money);
        Assert.Contains(probe.Points, p => p.StartsWith("rename dirt.journal0", StringComparison.Ordinal));
        Assert.Contains(probe.Points, p => p.StartsWith("rename prefs.json", StringComparison.Ordinal));

        var seen = new HashSet<string>();
        int boardAhead = 0;
        for (int point = 0; point < probe.Points.Count; point++)
        {
            using var dir = Copy(template);
            var faulty = new FaultyFiles { CrashAt = point };
            Assert.Throws<SimulatedCrash>(() => PlayAndSave(dir.Path, faulty, durable));

            var log = new MemoryLog();
            Stored after = Read(dir, log);
            string where = $"killed at point {point} ({probe.Points[point]}): ";
            Assert.True(after.Pieces == old.Pieces || after.Pieces == next.Pieces, where + "pieces " + after.Pieces);
            Assert.True(after.Money == old.Money || after.Money == next.Money, where + "money " + after.Money);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error);
            Assert.False(Directory.Exists(Path.Combine(dir.Path, "damaged")), where + "something was kept aside");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
            // Written here board first, so the record must never come back ahead of the board.
            Assert.False(after.Pieces == old.Pieces && after.Money == next.Money, where + "new record over the old board");
            if (after.Pieces == next.Pieces && after.Money == old.Money) boardAhead++;
            seen.Add((after.Pieces == old.Pieces ? "old" : "new") + " board");
        }
        Assert.Equal(new[] { "new board", "old board" }, seen.Order());
        output.WriteLine($"{probe.Points.Count} points of one full save, each survived; at {boardAhead} of them (between the board and the record) the new board came back with the old record: {string.Join(", ", probe.Points)}");
    }

    // Starts on the stored game, changes the board and the money, and saves once (durable: as the minute save does).
    static void PlayAndSave(string folder, FaultyFiles? files, bool durable)
    {
        var host = GameHost.Start(folder, seed: 3);
        host.World.Miners.gameObject.SetActive(false);
        host.RunSeconds(0.6f);
        var spawn = host.World.Spawn;
        var byCell = spawn._dirts.ToDictionary(d => d.CellNumber);
        byCell[29].RemoveFromBoard();
        byCell[28]._prefabLevel = 7;
        byCell[28]._currentValue = 2187f;
        host.Step();
        host.World.Money.moneyScore = 250f;
        if (files is not null)
        {
            spawn.BoardWriter.Files = files;
            host.Scene.Services.Prefs.Files = files;
        }
        spawn.SaveMethod(true, durable);
    }

    static Stored Read(TempFolder dir, MemoryLog? log = null)
    {
        var host = GameHost.Start(dir.Path, seed: 3, log: log);
        float money = host.World.Money.moneyScore;
        host.Step();
        var cells = host.World.Spawn._dirts.Select(d => d.CellNumber).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
        string pieces = string.Join(" ", host.World.Spawn._dirts
            .Select(d => $"{d.CellNumber}:{d._prefabLevel}:{d._currentValue}").Order());
        return new Stored(pieces, money);
    }

    static TempFolder Copy(TempFolder template)
    {
        var copy = new TempFolder();
        CopyFolder(template.Path, copy.Path);
        return copy;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
