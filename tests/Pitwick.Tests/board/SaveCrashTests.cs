using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using Pitwick.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Pitwick.Tests.Board;

/// <summary>
/// A save stopped at each of its file operations in turn, as a kill would stop it. The board and the
/// record are one unit: a restart brings both back from the same save, old or new, with the board
/// written at once as the tests' host does or on the game's own background writer.
/// </summary>
public class SaveCrashTests(ITestOutputHelper output)
{
    public enum Writer { AtOnce, Background }

    // What a start reads back: the pieces (cell, level, value) and the money.
    sealed record Stored(string Pieces, float Money);

    [Theory]
    [InlineData(false, Writer.AtOnce)]
    [InlineData(true, Writer.AtOnce)]
    [InlineData(false, Writer.Background)]
    [InlineData(true, Writer.Background)]
    public void A_save_killed_at_any_of_its_points_restarts_with_the_board_and_the_record_of_one_save_old_or_new(bool durable, Writer writer)
    {
        using var template = new TempFolder();
        using (var f = new BoardFixture())
        {
            f.Place(30, level: 1, value: 3f);
            f.Place(29, level: 2, value: 9f);
            f.Place(28, level: 3, value: 27f);
            f.Settle();
            f.W.Money.moneyScore = 90f;
            f.W.Spawn.SaveMethod(true); // the backup generation
            f.W.Money.moneyScore = 100f;
            f.W.Spawn.SaveMethod(true);
            CopyFolder(f.Dir.Path, template.Path);
        }
        byte[] oldPrefs = File.ReadAllBytes(template.File(PreferenceStore.FileName));
        byte[] oldBackup = File.ReadAllBytes(template.File(PreferenceStore.FileName + AtomicFile.BackupSuffix));
        Assert.NotEqual(oldPrefs, oldBackup);

        Stored old;
        using (var dir = Copy(template)) old = Read(dir);
        var probe = new FaultyFiles();
        using (var dir = Copy(template)) PlayAndSave(dir.Path, probe, durable, writer).World.Spawn.BoardWriter.Dispose();
        Stored next;
        using (var dir = Copy(template))
        {
            PlayAndSave(dir.Path, null, durable, writer).World.Spawn.BoardWriter.Dispose();
            next = Read(dir);
        }
        Assert.NotEqual(old.Pieces, next.Pieces);
        Assert.NotEqual(old.Money, next.Money);
        Assert.Contains(probe.Points, p => p.StartsWith("rename dirt.journal0", StringComparison.Ordinal));
        Assert.Contains(probe.Points, p => p.StartsWith("rename prefs.json", StringComparison.Ordinal));

        int oldCount = 0, newCount = 0;
        for (int point = 0; point < probe.Points.Count; point++)
        {
            using var dir = Copy(template);
            var log = new MemoryLog();
            Stored after;
            using (Kill(dir, point, durable, writer)) after = Read(dir, log);
            string where = $"killed at point {point} ({probe.Points[point]}): ";
            Assert.True(after == old || after == next, where + $"pieces {after.Pieces} with money {after.Money}; old {old}, new {next}");
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error);
            Assert.False(Directory.Exists(Path.Combine(dir.Path, "damaged")), where + "something was kept aside");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
            // The backup generation is one save older than what came back, as after a save that ran whole.
            Assert.True((after == old ? oldBackup : oldPrefs).AsSpan().SequenceEqual(File.ReadAllBytes(dir.File(PreferenceStore.FileName + AtomicFile.BackupSuffix))), where + "backup");
            if (after == old) oldCount++;
            else newCount++;
        }
        Assert.True(oldCount > 0 && newCount > 0, $"old {oldCount}, new {newCount}");
        output.WriteLine($"{probe.Points.Count} points of one full save, each restarted whole: {oldCount} old, {newCount} new: {string.Join(", ", probe.Points)}");
    }

    // Leaves the data folder as a kill at the given point of the save does. A background writer stays
    // frozen there, its files still open, until the returned handle is disposed after the restart.
    static IDisposable? Kill(TempFolder dir, int point, bool durable, Writer writer)
    {
        var faulty = new FaultyFiles { CrashAt = point };
        if (writer == Writer.AtOnce)
        {
            Assert.Throws<SimulatedCrash>(() => PlayAndSave(dir.Path, faulty, durable, writer));
            return null;
        }
        var dying = new DyingWriterFiles(faulty);
        var host = PlayAndSave(dir.Path, dying, durable, writer);
        Assert.True(dying.Dead.Wait(TimeSpan.FromMinutes(1)), "the writer never reached the crash point");
        return new LetGo(dying, host);
    }

    sealed class LetGo(DyingWriterFiles dying, GameHost host) : IDisposable
    {
        public void Dispose()
        {
            dying.LetGo.Set();
            host.World.Spawn.BoardWriter.Dispose();
        }
    }

    // Starts on the stored game, changes the board and the money, and saves once (durable: as the minute save does).
    static GameHost PlayAndSave(string folder, FileOps? files, bool durable, Writer writer)
    {
        var host = GameHost.Start(folder, seed: 3);
        var spawn = host.World.Spawn;
        spawn.WriteBoardFilesAtOnce = writer == Writer.AtOnce;
        host.World.Miners.gameObject.SetActive(false);
        host.RunSeconds(0.6f);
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
        return host;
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
