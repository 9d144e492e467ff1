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
    static (int? Code, string Output) Run(params string[] args)
    {
        using var game = GameProcess.Start(args);
        int? code = game.WaitForExit();
        return (code, game.Output);
    }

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
        GameProcess.WriteOfflineSettings(to.Path);
        string file = Path.Combine(from.Path, "carried.json");

        var (code, output) = Run("export", file, "--data-dir", from.Path);
        Assert.True(code == 0, output);
        Assert.Contains("exported the game of", output);
        (code, output) = Run("import", file, "--data-dir", to.Path);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(Directory.GetFiles(to.Path), f => f.Contains(AtomicFile.TempMarker, StringComparison.Ordinal));

        var a = InspectJson(from.Path);
        var b = InspectJson(to.Path);
        foreach (string part in new[] { "record", "board", "lastPlayed", "daily", "language", "outOfRange" })
            Assert.Equal(a[part]?.ToJsonString(), b[part]?.ToJsonString());
        Assert.Empty(b["restorePoints"]!.AsArray());

        // A second import keeps the game it replaces.
        (code, output) = Run("import", file, "--data-dir", to.Path);
        Assert.True(code == 0, output);
        Assert.EndsWith("-import.json", Assert.Single(InspectJson(to.Path)["restorePoints"]!.AsArray())!.GetValue<string>());

        // And the imported folder plays.
        (code, output) = Run("--data-dir", to.Path, "--headless", "--seconds", "1");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_malformed_file_a_folder_in_use_and_an_empty_folder_are_refused_and_change_nothing()
    {
        using var dir = new TempFolder();
        played.CopyTo(dir);
        string bad = Path.Combine(dir.Path, "bad.json");
        File.WriteAllText(bad, "{\"format\":\"pitwick-export\",\"version\":2}");
        var before = PlayedFolder.Snapshot(dir.Path);

        var (code, output) = Run("import", bad, "--data-dir", dir.Path);
        Assert.Equal(SaveCommands.ExitRefused, code);
        Assert.Contains("is not imported: it is of version 2", output);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));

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
        Assert.False(File.Exists(Path.Combine(empty.Path, "x.json")));
    }

    static DataFolderLock TempLock(string folder)
    {
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(folder, out var held, out _));
        return held!;
    }
}
