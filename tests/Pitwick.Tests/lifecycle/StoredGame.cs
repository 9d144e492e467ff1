using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

/// <summary>Stored games as a real game leaves them, for tests that start on a record of their own.</summary>
public static class StoredGame
{
    // One fresh run serves every test: its record is what the game itself writes at a first quit.
    static readonly Lazy<string> s_freshText = new(() =>
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step(); // the components set up their state in the first frame, as every real run has
        host.Quit();
        return PreferenceStore.Open(dir.Path, new MemoryLog(), host.Clock).GetString(SpawnManager.SaveKey);
    });

    /// <summary>The stored text of a fresh game.</summary>
    public static string FreshText => s_freshText.Value;

    /// <summary>A new copy of a fresh game's record: multipliers 1, the usual booster lengths, the first pickaxe.</summary>
    public static SavePar FreshRecord()
    {
        Assert.True(SaveParJson.TryRead(FreshText, out var record, out var error), error);
        return record;
    }

    /// <summary>The count file of a board with no pieces, written by the game's own format.</summary>
    public static void WriteEmptyBoard(string folder) =>
        File.WriteAllBytes(Path.Combine(folder, SpawnManager.DIRTCOUNT_SUB[1..] + SpawnManager.BoardSceneIndex), BoardRecordFormat.WriteCount(0));

    /// <summary>The record in the preference store and an empty board beside it.</summary>
    public static void Write(string folder, SavePar record) => Write(folder, SaveParJson.Write(record));

    public static void Write(string folder, string recordText)
    {
        var prefs = PreferenceStore.Open(folder, new MemoryLog(), new ManualClock(GameHost.DefaultStart));
        prefs.SetString(SpawnManager.SaveKey, recordText);
        prefs.Save();
        WriteEmptyBoard(folder);
    }
}
