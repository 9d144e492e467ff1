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
            string path = Path.GetFullPath(parse.GetValue(file)!);
            if (!ExportFile.TryWrite(path, doc, log, out problem)) return Refuse($"{path}: {problem}");
            Console.WriteLine($"exported the game of {folder} to {path} ({doc.PieceCount} pieces on the board)");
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
            string path = Path.GetFullPath(parse.GetValue(file)!);
            if (!ExportFile.TryRead(path, out var doc, out string? problem)) return Refuse($"{path} is not imported: {problem}; nothing was changed");
            var before = StoredGameFiles.ToDocument(StoredGameFiles.Read(folder), DateTime.UtcNow, RestoreCause.Import, out _);
            if (before is not null && new RestorePoints(folder, log).Take(before) is null)
                return Refuse("the restore point of the game in the folder could not be written; nothing was imported");
            if (!StoredGameFiles.TryWrite(folder, doc, log, SystemClock.Instance, null, doc.LastPlayed, out problem))
                return Refuse($"the game could not be written into {folder} ({problem})");
            log.Info($"imported {path} into {folder}");
            Console.WriteLine($"imported {path} into {folder} ({doc.PieceCount} pieces on the board)" + (before is null ? "" : "; the game that was there is kept in restore/"));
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
            if (parse.GetValue(file) is { } path)
            {
                if (!File.Exists(path)) return Refuse($"{path}: no such file");
                report = SaveInspector.OneFile(Path.GetFullPath(path));
            }
            else
            {
                string folder = Path.GetFullPath(parse.GetValue(dataDir) ?? DataFolders.DefaultDataFolder());
                if (!Directory.Exists(folder)) return Refuse($"{folder}: no such data folder");
                report = SaveInspector.Folder(folder, DateTime.UtcNow);
            }
            Console.Write(parse.GetValue(json) ? SaveInspector.Json(report) + "\n" : SaveInspector.Text(report));
            return Launcher.ExitOk;
        });
        return command;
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
