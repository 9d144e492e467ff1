using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using Pitwick.Tests.SceneSetup;

namespace Pitwick.Tests.Lifecycle;

/// <summary>Nothing is saved before the stored game is wholly back in the scene.</summary>
public class SaveArmingTests
{
    [Fact]
    public void Before_the_first_frame_no_save_writes_and_after_it_every_save_does()
    {
        using var dir = new TempFolder();
        var first = GameHost.Start(dir.Path);
        first.RunSeconds(8);
        int pieces = first.World.Spawn._dirts.Count;
        Assert.True(pieces > 0);
        first.Quit();
        var stored = Pitwick.Tests.SceneSetup.PlayedFolder.Snapshot(dir.Path);

        // The pieces are made but not yet on the board's list: a save now would store an empty board.
        var next = GameHost.Start(dir.Path, clock: first.Clock);
        next.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.False(next.World.Spawn.SavingArmed);
        next.World.Spawn.SaveMethod(true, durable: true);
        next.Quit();
        Assert.Equal(stored, Pitwick.Tests.SceneSetup.PlayedFolder.Snapshot(dir.Path));

        var third = GameHost.Start(dir.Path, clock: next.Clock);
        third.Step();
        Assert.True(third.World.Spawn.SavingArmed);
        Assert.Equal(pieces, third.World.Spawn._dirts.Count);
        third.Quit();
        string prefs = Pitwick.Platform.Storage.PreferenceStore.FileName;
        Assert.NotEqual(stored[prefs], Pitwick.Tests.SceneSetup.PlayedFolder.Snapshot(dir.Path)[prefs]);
    }
}
