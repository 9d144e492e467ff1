using System.Globalization;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Simulation;

/// <summary>
/// A data folder to start the simulation from: copied whole into the simulation's own folder and
/// read there, so the player's folder is only ever read. A folder the game could not read cleanly
/// is refused rather than simulated from a repaired or empty game.
/// </summary>
static class SourceFolder
{
    /// <summary>Copies <paramref name="from"/> into <paramref name="copy"/>; null when it holds a readable game, else why not.</summary>
    /// <param name="lastPlayed">When the game in the folder was last saved (the simulated play starts then).</param>
    public static string? Prepare(string from, string copy, out DateTime lastPlayed)
    {
        lastPlayed = default;
        if (File.Exists(from)) return $"{from} is a file, not a data folder";
        if (!Directory.Exists(from)) return $"{from} does not exist";
        if (!File.Exists(Path.Combine(from, PreferenceStore.FileName)))
            return $"{from} holds no Pitwick game (no {PreferenceStore.FileName})";
        try { CopyTree(from, copy); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{from} cannot be copied: {ex.Message}";
        }

        var log = new MemoryLog().ExpectAnyErrors();
        var prefs = PreferenceStore.Open(copy, log, new ManualClock(GameClockStart));
        if (FirstError(log) is { } damaged) return $"{from} cannot be read: {damaged}";
        if (!prefs.HasKey(SpawnManager.SaveKey)) return $"{from} holds no saved game (no {SpawnManager.SaveKey} in {PreferenceStore.FileName})";
        if (!SaveParJson.TryRead(prefs.GetString(SpawnManager.SaveKey), out _, out string? error))
            return $"{from} holds a saved game that cannot be read: {error}";
        string text = prefs.GetString(SpawnManager.LastPlayedKey);
        if (!DateTime.TryParseExact(text, SpawnManager.LastPlayedFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out lastPlayed))
        {
            return $"{from} holds a last-played time that cannot be read (\"{text}\")";
        }

        lastPlayed = DateTime.SpecifyKind(lastPlayed, DateTimeKind.Utc);
        return null;
    }

    /// <summary>The clock a fresh simulated game starts at: a fixed moment, so runs repeat.</summary>
    public static readonly DateTime GameClockStart = SceneSetup.GameHost.DefaultStart;

    /// <summary>The first error line of the log, if any.</summary>
    public static string? FirstError(MemoryLog log)
    {
        foreach (var (level, message) in log.Lines)
            if (level == LogLevels.Error) return message.Split('\n')[0].Trim();
        return null;
    }

    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        // A linked folder (a cloud folder kept in step by a sync tool) is not the game's to copy.
        foreach (string dir in Directory.GetDirectories(from))
            if (new DirectoryInfo(dir).LinkTarget is null) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
