/*
 * Plays a game to a known money figure, damages one of its files on disk and starts a second game
 * on the same folder. The second start must still load the stored game, log an error naming the
 * damaged path and leave one kept copy with the damaged bytes.
 */
using System.Text;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Fuzz;

/// <summary>The whole game started on a played folder whose files hold an escape that does not decode.</summary>
public sealed class DamagedStartTests
{
    [Theory]
    [InlineData(PreferenceStore.FileName)]
    [InlineData(PreferenceStore.FileName + ".bak")]
    [InlineData(BuildSettings.FileName)]
    public void A_lone_surrogate_escape_in_a_file_starts_the_played_game_with_the_file_kept_aside(string file)
    {
        using var dir = new TempFolder();
        var first = GameHost.Start(dir.Path);
        first.Step();
        first.World.Money.moneyScore = 814_682;
        first.World.Spawn.SaveMethod(true);
        first.Clock.Advance(TimeSpan.FromSeconds(1)); // a save that changes nothing writes nothing
        first.World.Spawn.SaveMethod(true);   // the backup now holds the same game
        first.Quit();
        string path = dir.File(file);
        // The lone high surrogate goes in after the opening quote of string values written as
        // "key": "value", so quotes and braces still balance and just the escape fails to decode.
        byte[] damaged = Encoding.UTF8.GetBytes(File.ReadAllText(path).Replace("\": \"", "\": \"\\ud800", StringComparison.Ordinal));
        File.WriteAllBytes(path, damaged);

        var next = GameHost.Start(dir.Path, clock: first.Clock, expectErrors: [path + " is damaged"]);
        next.Step();

        Assert.Equal(StartKind.Stored, next.World.Spawn.StartedAs);
        Assert.Equal(814_682f, next.World.Money.moneyScore);
        Assert.True(next.Log.Contains(LogLevels.Error, path), string.Join("\n", next.Log.Lines));
        // Exactly one kept file is allowed, so a second copy, or none, fails here.
        string kept = Assert.Single(Directory.GetFiles(dir.File(DamagedFiles.FolderName)));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
    }
}
