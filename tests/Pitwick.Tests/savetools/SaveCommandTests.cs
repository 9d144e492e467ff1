/*
 * Runs the export, import and inspect subcommands in a process of the game and judges them by exit
 * code, output and what is left in the data folder. Run starts the process and collects both
 * results, and InspectJson reads a folder's state back through the inspect command. The tests work
 * on temporary copies of the played folder that the class shares, so none of them changes the game
 * another one starts from. Refusals are checked by comparing folder snapshots taken before and
 * after.
 */
using System.Text.Json.Nodes;
using Pitwick.Platform.Storage;
using Pitwick.SaveTools;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using PlayedFolder = Pitwick.Tests.SceneSetup.PlayedFolder;
using GameProcess = Pitwick.Tests.SceneSetup.GameProcess;

namespace Pitwick.Tests.SaveTools;

/// <summary>The subcommands as the built game runs them.</summary>
public class SaveCommandTests(PlayedFolder played) : IClassFixture<PlayedFolder>
{
    /// <summary>
    /// Waits for the process to end before reading its output, so that the text is complete. The
    /// code can be null, which equals none of the expected numbers and so fails the test that
    /// asked.
    /// </summary>
    static (int? Code, string Output) Run(params string[] args)
    {
        using var game = GameProcess.Start(args);
        int? code = game.WaitForExit();
        return (code, game.Output);
    }

    /// <summary>
    /// Inspects with --json and parses the output, so the whole output has to be one JSON object; a
    /// stray line in it would make the parse throw.
    /// </summary>
    static JsonObject InspectJson(string folder)
    {
        var (code, output) = Run("inspect", "--json", "--data-dir", folder);
        Assert.True(code == 0, output);
        return JsonNode.Parse(output)!.AsObject();
    }

    [Fact]
    public void Export_from_one_folder_and_import_into_another_carries_the_record_the_board_and_the_keys()
    {
        using var from = new TempFolder();
        using var to = new TempFolder();
        played.CopyTo(from);
        // The target gets settings but no game, which matters below: its first import has nothing
        // to replace.
        GameProcess.WriteOfflineSettings(to.Path);
        string file = Path.Combine(from.Path, "carried.json");

        var (code, output) = Run("export", file, "--data-dir", from.Path);
        // The output is passed as the failure message, since it holds the reason the process gave.
        Assert.True(code == 0, output);
        Assert.Contains("exported the game of", output);
        (code, output) = Run("import", file, "--data-dir", to.Path);
        Assert.True(code == 0, output);
        // Files are written under a temporary name first; one left behind would mean that a write
        // was not finished.
        Assert.DoesNotContain(Directory.GetFiles(to.Path), f => f.Contains(AtomicFile.TempMarker, StringComparison.Ordinal));

        var a = InspectJson(from.Path);
        var b = InspectJson(to.Path);
        // The parts are compared as JSON text. A part that is null in JSON comes back as a C#
        // null, which the ?. lets through to the comparison.
        foreach (string part in new[] { "record", "board", "lastPlayed", "daily", "language", "outOfRange" })
            Assert.Equal(a[part]?.ToJsonString(), b[part]?.ToJsonString());
        // The folder held no game before this import, so there was nothing to keep.
        Assert.Empty(b["restorePoints"]!.AsArray());

        // A second import keeps the game it replaces.
        (code, output) = Run("import", file, "--data-dir", to.Path);
        Assert.True(code == 0, output);
        // Single also proves that the first import added no point: after two imports there is just
        // the one from the second.
        Assert.EndsWith("-import.json", Assert.Single(InspectJson(to.Path)["restorePoints"]!.AsArray())!.GetValue<string>());

        // And the imported folder plays.
        (code, output) = Run("--data-dir", to.Path, "--headless", "--seconds", "1");
        // One second without a window is enough to show that the game starts on the imported files
        // and ends with code 0.
        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_malformed_file_a_folder_in_use_and_an_empty_folder_are_refused_and_change_nothing()
    {
        using var dir = new TempFolder();
        played.CopyTo(dir);
        string bad = Path.Combine(dir.Path, "bad.json");
        // The version alone decides here: the file lacks the other members too, but the message
        // speaks of version 2.
        File.WriteAllText(bad, "{\"format\":\"pitwick-export\",\"version\":2}");
        // Taken after bad.json is written into the same folder, so that file belongs to the state
        // that must not change.
        var before = PlayedFolder.Snapshot(dir.Path);

        var (code, output) = Run("import", bad, "--data-dir", dir.Path);
        Assert.Equal(SaveCommands.ExitRefused, code);
        Assert.Contains("is not imported: it is of version 2", output);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));

        // The same bad file is used while the folder is locked. The exit code is now that of a
        // folder in use, so the lock is tested before the file is judged. The block gives the lock
        // back before the folder is compared again.
        using (var held = TempLock(dir.Path))
        {
            (code, output) = Run("import", bad, "--data-dir", dir.Path);
            Assert.Equal(Launcher.ExitFolderInUse, code);
            Assert.Contains("close that game first", output);
        }
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));

        using var empty = new TempFolder();
        (code, output) = Run("export", Path.Combine(empty.Path, "x.json"), "--data-dir", empty.Path);
        Assert.Equal(SaveCommands.ExitRefused, code);
        Assert.Contains("nothing exported: the data folder holds no stored game", output);
        // A refused export must not leave an empty or half-written file under the name it was
        // given.
        Assert.False(File.Exists(Path.Combine(empty.Path, "x.json")));
    }

    /// <summary>Odd command lines: {dir} is a played data folder, {sub} a folder inside it.</summary>
    public static TheoryData<string, string[], int, string> OddInput => new()
    {
        { "an empty file name to export", ["export", "", "--data-dir", "{dir}"], SaveCommands.ExitRefused, "nothing exported: no file was named" },
        { "an empty file name to import", ["import", "", "--data-dir", "{dir}"], SaveCommands.ExitRefused, "no file was named; nothing was imported" },
        { "a folder to import", ["import", "{sub}", "--data-dir", "{dir}"], SaveCommands.ExitRefused, "is a folder, not a file; nothing was imported" },
        { "a folder to export into", ["export", "{sub}", "--data-dir", "{dir}"], SaveCommands.ExitRefused, "is a folder, not a file; nothing exported" },
        { "a folder to inspect as a file", ["inspect", "{sub}"], SaveCommands.ExitRefused, "is a folder, not a file (a data folder is inspected with --data-dir)" },
        { "an empty data folder name to inspect", ["inspect", "--data-dir", ""], Launcher.ExitDataFolder, "the data folder cannot be used" },
    };

    [Theory]
    [MemberData(nameof(OddInput))]
    public void Odd_input_is_refused_with_a_message_and_changes_nothing(string what, string[] args, int exit, string message)
    {
        using var dir = new TempFolder();
        played.CopyTo(dir);
        string sub = Path.Combine(dir.Path, "some folder");
        // Made before the snapshot, so it counts as part of the folder. The space in its name
        // checks that a path reaches the game as one argument.
        Directory.CreateDirectory(sub);
        var before = PlayedFolder.Snapshot(dir.Path);

        // The rows are built before the folders exist, so their placeholders are filled in here:
        // "{sub}" becomes the path of "some folder" inside the copy.
        var (code, output) = Run(args.Select(a => a.Replace("{dir}", dir.Path).Replace("{sub}", sub)).ToArray());

        Assert.True(code == exit, $"{what}: exit {code}: {output}");
        Assert.Contains(message, output);
        // The .NET runtime begins its report of an uncaught exception with this word; a refusal
        // has to be a message of the game's own.
        Assert.DoesNotContain("Unhandled", output);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));
    }

    /// <summary>
    /// The targets are the preference file, a board file and a file in a subfolder, so the rule is
    /// checked for more than names at the top of the data folder.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("dirt.journal0")]
    [InlineData("cloud/test.json")]
    public void An_export_aimed_at_the_games_own_files_goes_into_exports_and_says_so(string target)
    {
        using var dir = new TempFolder();
        played.CopyTo(dir);
        var before = PlayedFolder.Snapshot(dir.Path);

        var (code, output) = Run("export", Path.Combine(dir.Path, target), "--data-dir", dir.Path);

        Assert.True(code == 0, output);
        Assert.Contains("would take the place of a file the game keeps in its data folder, so it went into exports/ instead", output);
        var after = PlayedFolder.Snapshot(dir.Path);
        // Only the file name is carried over: cloud/test.json ends up as exports/test.json.
        string moved = Path.Combine("exports", Path.GetFileName(target));
        Assert.True(ExportFile.TryRead(Path.Combine(dir.Path, moved), out _, out string? problem), problem);
        // The snapshot is keyed by path relative to the folder. With the new export taken out, the
        // rest must equal the state before, which proves that the target itself was left alone.
        after.Remove(moved);
        Assert.Equal(before, after);
    }

    [Fact]
    public void An_import_over_a_damaged_record_keeps_the_damaged_text_aside_first()
    {
        using var dir = new TempFolder();
        played.CopyTo(dir);
        string prefsPath = dir.File("prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!.AsObject();
        // The first 200 characters of the record text break off inside the JSON, so it cannot be
        // read as a record.
        string damaged = prefs["SVPitwick"]!.GetValue<string>()[..200];
        prefs["SVPitwick"] = damaged;
        File.WriteAllText(prefsPath, prefs.ToJsonString());
        // With the backup gone, the cut text is the only record in the folder and no whole copy
        // can stand in for it.
        File.Delete(prefsPath + ".bak");
        string file = Path.Combine(dir.Path, "exports", "carried.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Only the time is set; the record, board and keys keep the document's defaults, and that
        // is still a file the import accepts.
        File.WriteAllBytes(file, ExportFile.Render(new ExportDocument { ExportedAt = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc) }));

        var (code, output) = Run("import", file, "--data-dir", dir.Path);

        Assert.True(code == 0, output);
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "damaged")));
        // The kept file holds the damaged text to the letter, not a repaired or reformatted form
        // of it.
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains("kept in damaged/", output);
    }

    /// <summary>
    /// Takes the lock as a running game would. The outcome is asserted first, so the lock is known
    /// to be there when it is returned; the caller has to dispose it to free the folder.
    /// </summary>
    static DataFolderLock TempLock(string folder)
    {
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(folder, out var held, out _));
        return held!;
    }
}
