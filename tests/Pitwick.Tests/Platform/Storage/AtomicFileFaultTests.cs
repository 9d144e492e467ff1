/*
 * Drives atomic writes through a file layer that fails chosen operations, and checks what is left
 * on disk and in the log. FaultyFiles hands each operation to its Fails predicate as text that
 * starts with the operation's name, so a prefix picks the step to break. The last test starts the
 * whole game on a folder of leftovers instead, to see which temporary files the start removes.
 */
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Platform.Storage;

public class AtomicFileFaultTests
{
    [Fact]
    public void A_backup_that_keeps_failing_is_reported_once_and_once_more_when_it_works_again()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        var log = new MemoryLog();
        // Only linking fails, which is how the backup is made, so the new text still reaches the
        // file.
        var files = new FaultyFiles { Fails = p => p.StartsWith("link ", StringComparison.Ordinal) };

        for (int i = 0; i < 60; i++) AtomicFile.WriteAllText(path, "round " + i, durable: false, keepBackup: true, log, files);
        Assert.Equal("round 59", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));
        files.Fails = null;
        // Each write backs up the text it replaces: the first keeps "round 59", and the last
        // writes "again 4" and keeps "again 3".
        for (int i = 0; i < 5; i++) AtomicFile.WriteAllText(path, "again " + i, durable: false, keepBackup: true, log, files);

        Assert.Equal("again 3", File.ReadAllText(AtomicFile.BackupPath(path)));
        // Two lines for 65 writes: whether the backup is failing has to be remembered from one
        // call to the next.
        Assert.Collection(log.Lines,
            l => Assert.Contains("Could not keep the backup", l.Message),
            l => Assert.Contains("is kept again", l.Message));
        Assert.All(log.Lines, l => Assert.Equal(LogLevels.Warning, l.Level));
        Assert.Equal(new[] { path, AtomicFile.BackupPath(path) }, Directory.GetFiles(folder.Path).Order());
    }

    [Theory]
    [InlineData("create ")]
    [InlineData("write ")]
    [InlineData("flush")]
    [InlineData("rename ")]
    public void A_write_failing_at_any_step_leaves_the_old_file_and_no_temporary_file(string step)
    {
        using var folder = new TempFolder();
        string path = folder.File("dirt.count0");
        File.WriteAllText(path, "old");
        var files = new FaultyFiles { Fails = p => p.StartsWith(step, StringComparison.Ordinal) };
        // Assert.Throws wants exactly IOException; a derived type would fail here.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new", durable: true, keepBackup: true, files: files));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), p => p.Contains(AtomicFile.TempMarker, StringComparison.Ordinal));
    }

    [Fact]
    public void At_start_temporary_files_of_every_file_the_game_owns_are_swept_and_no_others()
    {
        using var folder = new TempFolder();
        // These eight are an owned name, the marker and eight hexadecimal digits.
        string[] ours =
        [
            "prefs.json.tmp-0a1b2c3d", "prefs.json.bak.tmp-0a1b2c3e", "settings.json.tmp-00000000", "pitwick.log.tmp-12345678",
            "dirt.count0.tmp-abcdef01", "dirt.journal0.tmp-abcdef02", "dirt029.tmp-abcdef03", "dirt00.tmp-abcdef04",
        ];
        // Not ours, or not our kind of temporary name.
        string[] others = ["notes.txt.tmp-0a1b2c3d", "dirt007.tmp-0a1b2c3d", "prefs.json.tmp-XYZ", "prefs.json.tmp-0a1b2c3d4"];
        // The others each break one part: notes.txt and dirt007 are not owned, XYZ is not
        // hexadecimal, and 0a1b2c3d4 has nine digits.
        foreach (string name in ours.Concat(others)) File.WriteAllText(folder.File(name), "left over");
        string cloud = Path.Combine(folder.Path, "cloud");
        Directory.CreateDirectory(cloud);
        File.WriteAllText(Path.Combine(cloud, "test.json.tmp-0a1b2c3d"), "left over");

        var host = GameHost.Start(folder.Path);
        host.RunSeconds(0.1f);
        var cloudFolder = new CloudSaveFolder(cloud, createIfMissing: false, new MemoryLog(), host.Scene.Services.Prefs.Damaged);
        Assert.Equal(CloudStatus.Success, cloudFolder.SignIn());

        // GetFiles stays in the top folder, so the file in cloud needs its own check. It is not
        // among the eight of the log line either.
        var left = Directory.GetFiles(folder.Path, "*.tmp-*").Select(Path.GetFileName).Order();
        Assert.Equal(others.Order(), left);
        Assert.Empty(Directory.GetFiles(cloud, "*.tmp-*"));
        Assert.True(host.Log.Contains(LogLevels.Info, "removed 8 temporary files"));
        Assert.True(StoredFiles.IsOwned("dirt.journal0"));
    }
}
