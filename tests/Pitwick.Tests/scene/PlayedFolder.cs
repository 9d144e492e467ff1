using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwick.Lifecycle;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>A data folder the built game has played in for a few seconds; tests take copies of it.</summary>
public sealed class PlayedFolder : IDisposable
{
    readonly TempFolder _dir = new();

    public PlayedFolder()
    {
        GameProcess.WriteOfflineSettings(_dir.Path);
        using var game = GameProcess.Start(["--data-dir", _dir.Path, "--headless", "--seconds", "5", "--seed", "4"]);
        int? code = game.WaitForExit();
        Assert.True(code == 0, $"the played folder could not be made (exit {code}): {game.Output}");
        Assert.True(File.Exists(Path.Combine(_dir.Path, "dirt.count0")), "the played run stored no board");
    }

    /// <summary>A copy of the played folder in <paramref name="target"/>.</summary>
    public void CopyTo(TempFolder target)
    {
        foreach (var file in Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target.Path, Path.GetRelativePath(_dir.Path, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>The hash of every file under <paramref name="folder"/> but the log and the lock (empty, and
    /// not readable while a game holds it), by relative path.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(folder, file);
            if (name.StartsWith("pitwick.log", StringComparison.Ordinal)) continue;
            if (name == Pitwick.Platform.Storage.DataFolderLock.FileName) continue;
            files[name] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        }
        return files;
    }

    public static DateTime LastPlayed(string folder) =>
        DateTime.Parse(JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")))![SpawnManager.LastPlayedKey]!.GetValue<string>(),
            System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);

    /// <summary>Moves the stored last-played time back, so a save made later shows as a change.</summary>
    public static void SetLastPlayed(string folder, string utc)
    {
        string path = Path.Combine(folder, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        prefs[SpawnManager.LastPlayedKey] = utc;
        File.WriteAllText(path, prefs.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
    }

    public void Dispose() => _dir.Dispose();
}
