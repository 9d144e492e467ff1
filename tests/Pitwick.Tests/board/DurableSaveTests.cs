/*
 * Checks which files a save touches, and in what order, from the file operations that FaultyFiles
 * records as text in Points. Each test first saves through the ordinary file operations, so that
 * the next save has files on disk that it can find unchanged. Only then is FaultyFiles given to
 * the board writer, and where the record matters to the preference store too, so Points holds
 * nothing of the setup. A plain save writes just what differs, while a durable one also forces the
 * unchanged files to disk.
 */
using Pitwick.Lifecycle;
using Pitwick.Platform.Storage;
using Pitwick.Tests.Platform.Storage;

namespace Pitwick.Tests.Board;

public class DurableSaveTests
{
    [Fact]
    public void A_durable_save_forces_every_board_file_and_the_store_to_disk_also_those_a_plain_save_left_unchanged()
    {
        using var f = new BoardFixture();
        // Four pieces give the files dirt00 to dirt03, numbered by place in the spawner's list and
        // not by cell, next to dirt.count0.
        for (int n = 30; n > 26; n--) f.Place(n, level: 1, value: 3f);
        f.Settle();
        var spawn = f.W.Spawn;
        spawn.SaveMethod(true);
        var moved = spawn._dirts[0];
        moved._currentValue = 7f; // two pieces change; the others and the count do not
        spawn._dirts[1]._currentValue = 7f;
        f.W.Money.moneyScore += 1f; // and the record

        var files = new FaultyFiles();
        spawn.BoardWriter.Files = files;
        f.Host.Scene.Services.Prefs.Files = files;
        spawn.SaveMethod(true, durable: true);

        var boardFiles = Enumerable.Range(0, 4).Select(i => "dirt0" + i).Append("dirt.count0").ToList();
        foreach (string name in boardFiles)
        {
            // An unchanged file is synced where it lies. A changed one is flushed as a temporary
            // file before the rename, so its entry carries the temporary marker after the name.
            bool forced = files.Points.Contains("sync " + name)
                || files.Points.Any(p => p.StartsWith("flush-to-disk " + name + AtomicFile.TempMarker, StringComparison.Ordinal));
            Assert.True(forced, name + " was not forced to disk: " + string.Join(", ", files.Points));
        }
        Assert.Contains(files.Points, p => p.StartsWith("flush-to-disk prefs.json" + AtomicFile.TempMarker, StringComparison.Ordinal));
        Assert.Contains(files.Points, p => p.StartsWith("sync prefs.json.bak" + AtomicFile.TempMarker, StringComparison.Ordinal));
        // The journal is on disk before the first board file is replaced, and the folder after the last.
        int journal = files.Points.IndexOf("rename dirt.journal0");
        // The prefix "rename dirt0" matches piece files only; the names of the journal and the
        // count go on with a dot after "dirt".
        int firstBoard = files.Points.FindIndex(p => p.StartsWith("rename dirt0", StringComparison.Ordinal));
        // The first folder sync must fall strictly between the two renames, hence the one added
        // and the one taken off. Otherwise a board file could be replaced before the journal's own
        // rename is sure to be on disk.
        Assert.InRange(files.Points.FindIndex(p => p.StartsWith("sync-folder", StringComparison.Ordinal)), journal + 1, firstBoard - 1);
        int lastSync = files.Points.FindLastIndex(p => p.StartsWith("sync dirt", StringComparison.Ordinal));
        Assert.Contains(files.Points.Skip(lastSync + 1), p => p.StartsWith("sync-folder", StringComparison.Ordinal));

        // A durable save that finds the store as it is forces the file and its backup where they are.
        files.Points.Clear();
        spawn.SaveMethod(true, durable: true);
        Assert.Contains("sync prefs.json", files.Points);
        Assert.Contains("sync prefs.json.bak", files.Points);
        // The prefix also covers the backup and the temporary names, so neither store file may be
        // written anew.
        Assert.DoesNotContain(files.Points, p => p.StartsWith("create prefs.json", StringComparison.Ordinal));

        // A plain save forces nothing.
        files.Points.Clear();
        // Without a change the save would have nothing to write, and the check that nothing is
        // forced would prove little.
        moved._currentValue = 8f;
        spawn.SaveMethod(true);
        // "sync" as a prefix takes in the folder syncs too.
        Assert.DoesNotContain(files.Points, p => p.StartsWith("sync", StringComparison.Ordinal) || p.StartsWith("flush-to-disk", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plain_save_with_one_changed_file_and_no_journal_left_writes_that_file_alone()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Place(29, level: 1, value: 3f);
        f.Settle();
        var spawn = f.W.Spawn;
        spawn.SaveMethod(true);
        spawn._dirts[1]._currentValue = 5f;
        var files = new FaultyFiles();
        spawn.BoardWriter.Files = files;
        // Saves the board without the record. With one file to replace, a single rename is the
        // whole change, so no journal appears among the renames.
        spawn.SaveDirt();
        Assert.Equal(["rename dirt01"], files.Points.Where(p => p.StartsWith("rename", StringComparison.Ordinal)));
        files.Points.Clear();
        spawn.SaveDirt();
        Assert.Empty(files.Points);
    }

    [Fact]
    public void The_first_save_of_a_run_writes_only_the_files_that_differ_from_those_read_and_a_save_that_changes_nothing_writes_nothing()
    {
        using var f = new BoardFixture();
        for (int n = 30; n > 26; n--) f.Place(n, level: 1, value: 3f);
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        // Declared after the fixture and so disposed before it: the restarted game quits while the
        // fixture still stands.
        using var next = new Restarted(f.Host.Restart());
        var spawn = next.Host.World.Spawn;
        next.Host.Step(); // the stored pieces register; saving is armed
        var files = new FaultyFiles();
        spawn.BoardWriter.Files = files;
        next.Host.Scene.Services.Prefs.Files = files;
        spawn._dirts[2]._currentValue = 5f;

        spawn.SaveMethod(true);

        var renamed = files.Points.Where(p => p.StartsWith("rename", StringComparison.Ordinal)).ToList();
        // The order matters: the journal comes before the piece file, and the store's backup
        // before the store. Pieces 0, 1 and 3 and the count equal what was read at the start, so
        // they are absent.
        Assert.Equal(["rename dirt.journal0", "rename dirt02", "rename prefs.json.bak", "rename prefs.json"], renamed);
        files.Points.Clear();
        spawn.SaveMethod(true);
        Assert.Empty(files.Points);
        // Reads the piece back from disk, so the value is checked in the file and not only in
        // memory. A file that cannot be parsed shows up as "unreadable" in the failure.
        Assert.Equal("5", BoardRecordFormat.TryReadPiece(File.ReadAllBytes(spawn.PieceFileBase + "2"), out var piece, out _) ? piece._currentLVLMoneyValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unreadable");
    }

    /// <summary>
    /// Quits the second host when the test ends, also when an assertion fails, since the fixture's
    /// Host still refers to the first one.
    /// </summary>
    sealed class Restarted(Pitwick.SceneSetup.GameHost host) : IDisposable
    {
        public Pitwick.SceneSetup.GameHost Host { get; } = host;
        public void Dispose() => Host.Quit();
    }
}
