using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>The files the game owns in its data folder, for the sweep of leftovers at start.</summary>
public static class StoredFiles
{
    /// <summary>Whether <paramref name="name"/> (a file name in the data folder) is one the game writes.</summary>
    public static bool IsOwned(string name) =>
        name is PreferenceStore.FileName or BuildSettings.FileName or FileLog.FileName or Progression.StatsFile.FileName
        || name == JournalName
        || SpawnManager.IsBoardFileName(name);

    /// <summary>
    /// Finishes a save cut short by a kill, from its journal: the board files and the preference file
    /// together, so the store must be opened after this. Returns the journal's files when they could
    /// not be put in place (they are then to be read instead), else null.
    /// </summary>
    public static Dictionary<string, byte[]>? FinishCutShortSave(string dataFolder, ILog log, IClock clock)
    {
        string journal = Path.Combine(Path.GetFullPath(dataFolder), JournalName);
        return BoardJournal.RollForward(journal, log, new DamagedFiles(dataFolder, log, clock), SpawnManager.IsReadableStoredFile, SpawnManager.IsJournalFileName);
    }

    static string JournalName => BoardJournal.JOURNAL_SUB[1..] + SpawnManager.BoardSceneIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Removes the temporary files a killed run left beside the game's files, also of files this run
    /// may never write again (a piece file above the board's count). Other files are left alone.
    /// </summary>
    public static void SweepStaleTemps(string dataFolder, ILog log)
    {
        int removed = AtomicFile.SweepStaleTemps(dataFolder, IsOwned);
        if (removed > 0) log.Info($"removed {removed} temporary files left by an earlier run in {dataFolder}");
    }
}
