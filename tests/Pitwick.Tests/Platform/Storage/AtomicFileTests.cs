/*
 * Exercises atomic writes against the real file system: replacing, backing up, failing and
 * cleaning up. Each test writes into its own temporary folder, then compares the file, its backup
 * and any temporary names left beside them. Failures here come from real conditions, such as a
 * folder standing where a file should go, rather than from injected faults. A failed write must
 * leave the old state, while a failed backup only costs a warning.
 */
using System.Text;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The marker is looked for in the full path, so the temporary folder's own path must not
    /// contain it. Subfolders are not searched.
    /// </summary>
    string[] Leftovers() =>
        Directory.GetFiles(_folder.Path).Where(f => f.Contains(AtomicFile.TempMarker, StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replaces_the_file_and_keeps_the_previous_one_as_backup(bool durable)
    {
        string path = _folder.File("record.json");
        var log = new MemoryLog();
        // The first write has nothing to replace, so no backup may appear.
        AtomicFile.WriteAllText(path, "первый", durable, keepBackup: true, log);
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));

        AtomicFile.WriteAllText(path, "second", durable, keepBackup: true, log);
        // Only one generation is kept: this write pushes "second" into the backup, and the first
        // text is gone.
        AtomicFile.WriteAllText(path, "third", durable, keepBackup: true, log);

        Assert.Empty(log.Lines);   // the folder sync worked too

        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal("second", File.ReadAllText(AtomicFile.BackupPath(path)));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Writes_utf8_without_a_byte_order_mark_and_no_backup_unless_asked()
    {
        string path = _folder.File("ru.json");
        AtomicFile.WriteAllText(path, "old", durable: false);
        AtomicFile.WriteAllText(path, "Привет", durable: false);

        // Bytes are compared because ReadAllText would silently drop a byte order mark, while
        // GetBytes never adds one.
        Assert.Equal(Encoding.UTF8.GetBytes("Привет"), File.ReadAllBytes(path));
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));
    }

    /// <summary>
    /// Each value is set up in the test's first switch and checked in its second. A new one needs a
    /// case in both, or it runs as FolderMissing through the default branches.
    /// </summary>
    public enum Failure
    {
        TargetIsDirectory,
        TempNameTooLong,
        FolderMissing,
    }

    [Theory]
    [InlineData(Failure.TargetIsDirectory)]
    [InlineData(Failure.TempNameTooLong)]
    [InlineData(Failure.FolderMissing)]
    public void A_failed_write_throws_IOException_and_leaves_the_old_state(Failure failure)
    {
        string path;
        switch (failure)
        {
            case Failure.TargetIsDirectory:
                path = _folder.File("taken");
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "keep");
                break;
            case Failure.TempNameTooLong:
                // The target's name is legal; the temporary name beside it passes the 255-byte limit.
                path = _folder.File(new string('p', 250));
                // The 250-byte name can be written; the marker and eight digits bring the
                // temporary one to 263.
                File.WriteAllText(path, "old");
                break;
            default:
                path = Path.Combine(_folder.Path, "missing", "record.json");
                break;
        }

        // Derived types such as DirectoryNotFoundException pass. UnauthorizedAccessException does
        // not derive from IOException, so letting it out would fail the test.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new", durable: true, keepBackup: true));

        switch (failure)
        {
            case Failure.TargetIsDirectory:
                Assert.Equal("keep", File.ReadAllText(Path.Combine(path, "inside.txt")));
                break;
            case Failure.TempNameTooLong:
                Assert.Equal("old", File.ReadAllText(path));
                break;
            default:
                // The write must not create the missing folder on its own.
                Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
                break;
        }

        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_process_are_swept_on_the_next_write()
    {
        string path = _folder.File("dirt0_1");
        // Both the file's own leftovers and those of its backup belong to this path; the one for
        // dirt0_2 does not and must survive the write.
        File.WriteAllText(path + AtomicFile.TempMarker + "deadbeef", "torn");
        File.WriteAllText(path + AtomicFile.BackupSuffix + AtomicFile.TempMarker + "0badf00d", "torn");
        string other = _folder.File("dirt0_2" + AtomicFile.TempMarker + "cafebabe");
        File.WriteAllText(other, "someone else's");

        AtomicFile.WriteAllText(path, "whole", durable: false, keepBackup: true);

        Assert.Equal("whole", File.ReadAllText(path));
        Assert.Equal([other], Leftovers());
    }

    [Fact]
    public void A_backup_that_already_is_a_second_name_of_the_file_is_kept_and_leaves_no_temporary_name()
    {
        // A kill between keeping the backup and replacing the file leaves both names on one file.
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "old");
        // After this hard link, both names lead to the same content, so writing in place would
        // change the backup too. Replacing the file instead leaves "old" under the backup name.
        FileOps.Real.Link(path, AtomicFile.BackupPath(path));

        AtomicFile.WriteAllText(path, "new", durable: false, keepBackup: true);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(AtomicFile.BackupPath(path)));
        Assert.Empty(Leftovers());
        // One more write shows that the backup moves on normally afterwards, from "old" to "new".
        AtomicFile.WriteAllText(path, "newer", durable: false, keepBackup: true);
        Assert.Equal("new", File.ReadAllText(AtomicFile.BackupPath(path)));
    }

    [Fact]
    public void A_failed_backup_is_logged_and_the_write_still_happens()
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "old");
        // A folder where the backup should go makes the backup impossible.
        Directory.CreateDirectory(AtomicFile.BackupPath(path));
        var log = new MemoryLog();

        AtomicFile.WriteAllText(path, "new", durable: false, keepBackup: true, log);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.True(log.Contains(LogLevels.Warning, "backup"));
        Assert.Empty(Leftovers());
    }
}
