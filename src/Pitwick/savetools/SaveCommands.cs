using System.CommandLine;
using Pitwick.Lifecycle;
using Pitwick.SceneSetup;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.SaveTools;

/// <summary>
/// The subcommands <c>export FILE</c>, <c>import FILE</c> and <c>inspect [FILE]</c>: they work on a data
/// folder without starting the game. Export and import hold the folder's lock, so neither runs
/// beside a game on the same folder; inspect only reads.
/// </summary>
public static class SaveCommands
{
    /// <summary>The subcommand was refused: the file or the stored game does not read, a path named does not exist, or the file could not be written. Nothing changed.</summary>
    public const int ExitRefused = 6;

    public static IEnumerable<Command> Build()
    {
        yield return Export();
        yield return Import();
        yield return Inspect();
    }

    static Option<string?> DataDir() => new("--data-dir") { Description = "Folder for saves, settings and the log (default: the user's data folder)." };

    static Command Export()
    {
        var file = new Argument<string>("FILE") { Description = "The export file to write." };
        var dataDir = DataDir();
        var command = new Command("export", "Write the stored game of the data folder into one export file.") { file, dataDir };
        command.SetAction(parse => Locked(parse.GetValue(dataDir), (folder, log) =>
        {
            var reading = StoredGameFiles.Read(folder);
            if (StoredGameFiles.ToDocument(reading, DateTime.UtcNow, RestoreCause.Export, out string? problem) is not { } doc)
                return Refuse($"nothing exported: {problem}");
            if (FullPath(parse.GetValue(file)) is not { } path) return Refuse("nothing exported: no file was named");
            if (Directory.Exists(path)) return Refuse($"{path} is a folder, not a file; nothing exported");
            string? note = null;
            if (OwnFileOfFolder(folder, path))
            {
                // An export must not take the place of the game's own files: it goes into exports/ under the same name.
                string safe = Path.Combine(folder, ExportsFolder.FolderName, Path.GetFileName(path));
                note = $"; {path} would take the place of a file the game keeps in its data folder, so it went into {ExportsFolder.FolderName}/ instead";
                path = safe;
            }
            if (!ExportFile.TryWrite(path, doc, log, out problem)) return Refuse($"{path}: {problem}; nothing exported");
            Console.WriteLine($"exported the game of {folder} to {path} ({doc.PieceCount} pieces on the board){note}");
            return Launcher.ExitOk;
        }));
        return command;
    }

    static Command Import()
    {
        var file = new Argument<string>("FILE") { Description = "The export file to load." };
        var dataDir = DataDir();
        var command = new Command("import", "Load an export file as the stored game of the data folder (a restore point of the game there is kept first).") { file, dataDir };
        command.SetAction(parse => Locked(parse.GetValue(dataDir), (folder, log) =>
        {
            if (InputFile(parse.GetValue(file), out string path) is { } missing) return Refuse($"{missing}; nothing was imported");
            if (!ExportFile.TryRead(path, out var doc, out string? problem)) return Refuse($"{path} is not imported: {problem}; nothing was changed");
            var reading = StoredGameFiles.Read(folder);
            var before = StoredGameFiles.ToDocument(reading, DateTime.UtcNow, RestoreCause.Import, out _);
            if (before is not null && new RestorePoints(folder, log).Take(before) is null)
                return Refuse("the restore point of the game in the folder could not be written; nothing was imported");
            string? keptAside = null;
            if (before is null && reading.RecordProblem is not null && reading.Prefs?.GetValueOrDefault(SpawnManager.SaveKey) is string damaged)
            {
                // A record that does not read is no restore point, but it is the player's: kept as the game's start keeps it.
                keptAside = new DamagedFiles(folder, log, SystemClock.Instance).KeepAside(SpawnManager.SaveKey, damaged);
                if (keptAside is null) return Refuse("the damaged game in the folder could not be kept aside; nothing was imported");
                log.Warning($"the damaged game in {folder} is kept in {keptAside} before the import");
            }
            if (!StoredGameFiles.TryWrite(folder, doc, log, SystemClock.Instance, null, doc.LastPlayed, out problem))
                return Refuse($"the game could not be written into {folder} ({problem})");
            log.Info($"imported {path} into {folder}");
            Console.WriteLine($"imported {path} into {folder} ({doc.PieceCount} pieces on the board)"
                + (before is not null ? "; the game that was there is kept in restore/"
                    : keptAside is not null ? $"; the damaged game that was there is kept in {DamagedFiles.FolderName}/{Path.GetFileName(keptAside)}" : ""));
            return Launcher.ExitOk;
        }));
        return command;
    }

    static Command Inspect()
    {
        var file = new Argument<string?>("FILE") { Description = "An export file or a file kept in damaged/ (without it: the data folder).", Arity = ArgumentArity.ZeroOrOne };
        var dataDir = DataDir();
        var json = new Option<bool>("--json") { Description = "Print the same as JSON." };
        var command = new Command("inspect", "Print what the data folder (or one file) holds, without starting the game.") { file, dataDir, json };
        command.SetAction(parse =>
        {
            System.Text.Json.Nodes.JsonObject report;
            if (parse.GetValue(file) is { } named)
            {
                if (InputFile(named, out string path) is { } missing)
                    return Refuse(Directory.Exists(path) ? missing + " (a data folder is inspected with --data-dir)" : missing);
                report = SaveExaminer.OneFile(path);
            }
            else
            {
                if (FullPath(parse.GetValue(dataDir) ?? DataFolders.DefaultDataFolder()) is not { } folder)
                {
                    Console.Error.WriteLine("the data folder cannot be used: no folder was named");
                    return Launcher.ExitDataFolder;
                }
                if (!Directory.Exists(folder)) return Refuse($"{folder}: no such data folder");
                report = SaveExaminer.Folder(folder, DateTime.UtcNow);
            }
            Console.Write(parse.GetValue(json) ? SaveExaminer.Json(report) + "\n" : SaveExaminer.Text(report));
            return Launcher.ExitOk;
        });
        return command;
    }

    /// <summary>The full form of a path typed on the command line; null for an empty one or one no path can be made of.</summary>
    static string? FullPath(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>Why the file named cannot be read, or null when it is a file there (<paramref name="path"/> is then its full path).</summary>
    static string? InputFile(string? text, out string path)
    {
        path = FullPath(text) ?? "";
        if (path.Length == 0) return "no file was named";
        if (Directory.Exists(path)) return $"{path} is a folder, not a file";
        if (!File.Exists(path)) return $"{path}: no such file";
        return null;
    }

    // The game's own names at the top of the data folder: the board files, the preference file and its
    // backup, the settings, the lock and the log (and the temporary files written beside each).
    static readonly string[] OwnNames = ["dirt", PreferenceStore.FileName, BuildSettings.FileName, "pitwick."];

    /// <summary>
    /// Whether writing <paramref name="path"/> would replace or shadow a file of the game in the data folder:
    /// anything in its subfolders but exports/, a file already there, or one of the game's own names.
    /// </summary>
    internal static bool OwnFileOfFolder(string folder, string path)
    {
        string relative = Path.GetRelativePath(folder, path);
        if (relative == "." || Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        string[] parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (parts.Length > 1) return parts[0] != ExportsFolder.FolderName;
        return File.Exists(path) || OwnNames.Any(name => relative.StartsWith(name, StringComparison.Ordinal));
    }

    static int Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return ExitRefused;
    }

    /// <summary>Runs <paramref name="work"/> holding the folder's lock, as a game would; refused while a game runs there.</summary>
    static int Locked(string? dataDir, Func<string, ILog, int> work)
    {
        string folder;
        try { folder = DataFolders.Ensure(Path.GetFullPath(dataDir ?? DataFolders.DefaultDataFolder())); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"the data folder cannot be used: {ex.Message}");
            return Launcher.ExitDataFolder;
        }
        var locked = DataFolderLock.TryAcquire(folder, out var folderLock, out string problem);
        if (locked == DataFolderLock.Outcome.InUse)
        {
            Console.Error.WriteLine($"Pitwick is running on the data folder {folder}; close that game first (or use its Settings to export and import)");
            return Launcher.ExitFolderInUse;
        }
        using (folderLock)
        {
            var clock = SystemClock.Instance;
            using var log = new FileLog(folder, clock);
            if (locked == DataFolderLock.Outcome.Unavailable) log.Warning($"the data folder cannot be locked ({problem})");
            // A save cut short is finished first, as a start would: its files are the stored game.
            StoredFiles.FinishCutShortSave(folder, log, clock);
            return work(folder, log);
        }
    }
}
