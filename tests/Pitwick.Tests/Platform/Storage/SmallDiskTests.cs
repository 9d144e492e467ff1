/*
 * Runs the game's saves and the log file against a tiny real file system that is made to fail and
 * is then repaired. Each test mounts a tmpfs, writes while it works, breaks it by filling it or
 * making it read-only, and checks that old data survives, that warnings are not repeated and that
 * writing resumes. Where mounting is refused, the test writes the reason to its output and
 * returns, so it counts as passed without having checked anything.
 */
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.Tests.Board;
using Xunit.Abstractions;

namespace Pitwick.Tests.Platform.Storage;

/// <summary>Saving on a real disk that fills up or turns read-only, then recovers.</summary>
public class SmallDiskTests(ITestOutputHelper output)
{
    public enum Trouble { DiskFull, ReadOnly }

    [Theory]
    [InlineData(Trouble.DiskFull)]
    [InlineData(Trouble.ReadOnly)]
    public void Sixty_failing_saves_keep_the_old_files_warn_once_each_way_and_saving_resumes_on_a_64_KiB_tmpfs_where_mounting_is_allowed(Trouble trouble)
    {
        using var mount = new TmpfsMount();
        if (!mount.Mounted)
        {
            output.WriteLine("not run: " + mount.Refused);
            return;
        }
        using var f = new BoardFixture(folder: mount.Path);
        // The cloud sign-in writes a probe in the background: let it finish before the disk turns bad.
        Pitwick.Tests.Lifecycle.CloudMachine.Settle(f.Host);
        var spawn = f.W.Spawn;
        f.Place(30, level: 1, value: 3f);
        f.Place(29, level: 2, value: 9f);
        f.Place(28, level: 3, value: 27f);
        f.Settle();
        f.W.Money.moneyScore = 100f;
        spawn.SaveMethod(true);
        f.W.Money.moneyScore += 1f;
        spawn.SaveMethod(true); // the backup exists too
        // Taken after two good saves, so it covers the main files and their backups; the failing
        // rounds must leave these bytes untouched.
        var before = Files(mount.Path);
        Assert.Contains(PreferenceStore.FileName + AtomicFile.BackupSuffix, before.Keys);

        // Stays null in the read-only case, which later decides how the disk is repaired.
        string? filler = null;
        if (trouble == Trouble.DiskFull) filler = mount.Fill();
        else mount.SetReadOnly(true);
        var log = f.Host.Log;
        log.Clear();
        for (int round = 0; round < 60; round++)
        {
            f.W.Money.moneyScore += 1f;
            // Changes a piece as well as the money, so each round has new board data to write.
            spawn._dirts[round % 3]._currentValue += 1f;
            // Rounds 0, 20 and 40 ask for a durable save, so both kinds of save meet the broken
            // disk.
            spawn.SaveMethod(true, durable: round % 20 == 0);
            f.Host.Step();
            // A failed save must clean up after itself each time; on a full disk, leftovers would
            // take the room needed to recover.
            Assert.Empty(Temporaries(mount.Path));
        }
        Assert.Equal(before, Files(mount.Path));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error);
        // The board and the preferences are one unit, written by one writer: one warning for both.
        Assert.StartsWith("the saved game could not be written", Assert.Single(log.Lines, l => l.Level == LogLevels.Warning).Message);

        log.Clear();
        if (filler is not null) File.Delete(filler);
        else mount.SetReadOnly(false);
        float money = 0;
        for (int round = 0; round < 5; round++)
        {
            spawn._dirts[round % 3]._currentValue += 1f;
            // Keeps the amount of the last successful save for the comparison after the restart.
            money = f.W.Money.moneyScore += 1f;
            spawn.SaveMethod(true);
        }
        Assert.StartsWith("the saved game is written again", Assert.Single(log.Lines, l => l.Level == LogLevels.Warning).Message);
        Assert.Empty(Temporaries(mount.Path));

        // The files hold the last board; a restart sets every value from its level again.
        var values = spawn._dirts.Select(d => d._currentValue).Order().ToList();
        // Both sides are sorted, so it does not matter which piece went into which of the three
        // files.
        Assert.Equal(values, Enumerable.Range(0, 3).Select(i => StoredValue(spawn.PieceFileBase + i)).Order());
        var cells = spawn._dirts.Select(d => (d.CellNumber, d._prefabLevel)).Order().ToList();
        var next = f.Host.Restart();
        Assert.Equal(money, next.World.Money.moneyScore);
        next.Step();
        // Compares cells and levels, not values, because a restart derives the values afresh.
        Assert.Equal(cells, next.World.Spawn._dirts.Select(d => (d.CellNumber, d._prefabLevel)).Order());
    }

    [Fact]
    public void The_log_file_comes_back_after_a_full_disk_on_a_64_KiB_tmpfs_where_mounting_is_allowed()
    {
        using var mount = new TmpfsMount();
        if (!mount.Mounted)
        {
            output.WriteLine("not run: " + mount.Refused);
            return;
        }
        var err = new StringWriter();
        string filler;
        using (var log = new FileLog(mount.Path, new ManualClock(new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc)), console: false, TextWriter.Null, err))
        {
            log.Info("before");
            filler = mount.Fill();
            int written = 0;
            // The limit of 100,000 lines makes a log that reports no failure end in a failed
            // assertion instead of an endless loop.
            while (!err.ToString().Contains("Cannot write the log file", StringComparison.Ordinal) && written < 100_000)
                log.Info("line " + written++ + new string('x', 200));
            Assert.Contains("Cannot write the log file", err.ToString());
            log.Info("while full");
            File.Delete(filler);
            log.Info("after room");
            log.Info("and on");
        }
        // Read after the log is disposed. The last three lines must be the recovery notice, "after
        // room" and "and on", so the notice goes ahead of the first line that fits again.
        string[] lines = File.ReadAllText(mount.File(FileLog.FileName)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.EndsWith("INFO before", lines[0]);
        Assert.Contains("The log file is written again", lines[^3]);
        // A line cut short by the full disk is ended, so every line starts as a line does.
        Assert.All(lines, l => Assert.StartsWith("2026-12-24 08:00:00.000Z ", l));
        Assert.EndsWith("INFO after room", lines[^2]);
        Assert.EndsWith("INFO and on", lines[^1]);
    }

    /// <summary>
    /// Leaves out the filler, which the test itself puts there to use up the disk.
    /// </summary>
    static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).Where(p => Path.GetFileName(p) != "filler").ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

    static string[] Temporaries(string folder) => Directory.GetFiles(folder, "*" + AtomicFile.TempMarker + "*", SearchOption.AllDirectories);

    /// <summary>
    /// Decodes one piece file from disk, so the check does not rely on the running game; a file
    /// that cannot be read fails the test with the reader's own error.
    /// </summary>
    static float StoredValue(string path)
    {
        Assert.True(Pitwick.Lifecycle.BoardRecordFormat.TryReadPiece(File.ReadAllBytes(path), out var save, out var error), error);
        return save._currentLVLMoneyValue;
    }
}
