/*
 * Turns the simulate command line into one headless game run and the files that describe it.
 * Create declares the options, whose parsers report bad text as parse errors, and passes the
 * values to Run. Run settles the folders, prepares a game in a temporary folder and starts it,
 * then RunStarted plays it and writes charts, summary and a copy of the game, in that order. The
 * temporary folder is deleted when Run leaves its try block, so whatever must outlast the run has
 * to be copied out before RunStarted returns.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Pitwick.Autoplay;
using Pitwick.Charts;
using Pitwick.SceneSetup;
using Spectre.Console;

namespace Pitwick.Simulation;

/// <summary>
/// <c>Pitwick simulate --hours H [--pace fast|steady|casual] [--seed N] [--from DIR] [--out DIR]</c>:
/// plays the game headless with the scripted player and writes what happened to the out folder.
/// </summary>
public static class SimulateCommand
{
    /// <summary>The game failed in the middle of the run; what was done until then is written.</summary>
    public const int ExitGameFailed = 7;

    public const string SummaryFile = "summary.txt", MoneyChart = "money.png", MineralChart = "minerals.png", GameFolder = "game";
    public const string DefaultOut = "simulation";

    public static Command Create()
    {
        var hours = new Option<double>("--hours") { Description = "Game hours to play (0.5, 24, 168 ...).", HelpName = "H", Required = true, CustomParser = Hours };
        var pace = new Option<PlayerPace>("--pace")
        {
            Description = "fast: merges at every chance; steady: one merge every 2 s; casual: 5 minutes of play each hour, the game closed between.",
            HelpName = "fast|steady|casual",
            CustomParser = Pace,
            DefaultValueFactory = _ => PlayerPace.Steady,
        };
        var seed = new Option<int>("--seed") { Description = "Seed of the game and of the player: the same seed and options give the same figures.", HelpName = "N", CustomParser = Seed, DefaultValueFactory = _ => 1 };
        // Has no default, so leaving it out gives null, which Run takes as a fresh game.
        var from = new Option<string?>("--from") { Description = "Start from a copy of this data folder (the folder itself is only read).", HelpName = "DIR" };
        var outDir = new Option<string>("--out") { Description = "Folder for the figures, charts and summary.", HelpName = "DIR", DefaultValueFactory = _ => DefaultOut };
        var command = new Command("simulate", "Play the game headless with a scripted player and chart what happened.")
        {
            hours, pace, seed, from, outDir,
        };
        // The action is not invoked when a parser added an error, so the 0 or Steady that a failed
        // parser returns is not played. The int from Run becomes the exit code.
        command.SetAction(parse => Run(new SimulationOptions
        {
            Hours = parse.GetValue(hours),
            Pace = parse.GetValue(pace)!,
            Seed = parse.GetValue(seed),
            From = parse.GetValue(from),
            Out = parse.GetValue(outDir)!,
        }, Console.Out, Console.Error));
        return command;
    }

    /// <summary>Runs a simulation and writes its files; the exit code as the game's own (0 done or stopped, 1 a folder that cannot be used).</summary>
    /// <param name="stopRequested">For tests; by default Ctrl+C, SIGTERM and SIGHUP stop the run.</param>
    public static int Run(SimulationOptions options, TextWriter output, TextWriter error, Func<bool>? stopRequested = null)
    {
        string outFolder;
        string? from;
        try
        {
            // Both paths are made absolute first, because Overlap compares them as text and
            // relative forms of one folder would not match.
            outFolder = Path.GetFullPath(options.Out);
            from = options.From is null ? null : Path.GetFullPath(options.From);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine($"the folder '{options.Out}' or '{options.From}' is not a path: {ex.Message}");
            return Launcher.ExitDataFolder;
        }
        // Checked before the out folder is created, so a refused run leaves nothing behind.
        if (from is not null && Overlap(from, outFolder))
        {
            error.WriteLine($"--out {options.Out} and --from {options.From} overlap: the simulation never writes into the folder it starts from");
            return Launcher.ExitDataFolder;
        }
        // Done before the game starts, so an unusable folder is reported at once and not after a
        // long run.
        try { Directory.CreateDirectory(outFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"the out folder {options.Out} cannot be used: {ex.Message}");
            return Launcher.ExitDataFolder;
        }

        var temp = Directory.CreateTempSubdirectory("pitwick-simulate-");
        // Does not exist yet: Prepare creates it by copying the source, or Simulator.Start creates
        // it for a fresh game.
        string data = Path.Combine(temp.FullName, "data");
        try
        {
            // A fresh game keeps this fixed start. With --from, Prepare replaces it with the time
            // the game was last played, so the simulated clock goes on from there.
            var start = SourceFolder.GameClockStart;
            if (from is not null && SourceFolder.Prepare(from, data, out start) is { } problem)
            {
                error.WriteLine($"--from refused: {problem}");
                return Launcher.ExitDataFolder;
            }
            var simulator = new Simulator(options, data, start);
            // Start is called in both cases, but a logged error refuses the run only with --from.
            // For a fresh game the error stays in the simulator's log and becomes an error event
            // at the first sample.
            if (simulator.Start(out var host) is { } unreadable && from is not null)
            {
                error.WriteLine($"--from refused: the game cannot read {from} cleanly: {unreadable}");
                return Launcher.ExitDataFolder;
            }
            return RunStarted(options, simulator, host, outFolder, output, error, stopRequested);
        }
        finally
        {
            // An IOException here only leaves the temporary folder behind; the exit code already
            // chosen stands.
            try { temp.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    static int RunStarted(SimulationOptions options, Simulator simulator, GameHost host, string outFolder, TextWriter output,
        TextWriter error, Func<bool>? stopRequested)
    {
        using var signals = stopRequested is null ? new StopSignals(new Platform.Services.MemoryLog()) : null;
        // The signals object exists exactly when no delegate was passed, which is the only case
        // where this lambda is used. The simulator polls it once per game minute sampled, so a
        // stop takes effect at a sample.
        var stop = stopRequested ?? (() => signals!.Received is not null);
        // The live bar and the table go through AnsiConsole and not through output, so they are
        // used only when output is the real, interactive console. Any other writer gets plain
        // lines.
        bool terminal = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;
        SimulationResult result;
        string? failure = null;
        using (var files = new SimulationFiles(outFolder))
        {
            output.WriteLine($"simulating {options.Hours.ToString(CultureInfo.InvariantCulture)} game hours at the {options.Pace.Name} pace into {outFolder}");
            (result, failure) = SimulationProgress.Show(options.Hours * 3600, output, terminal, progress =>
            {
                // Caught inside the callback so that a broken game still yields a result for the
                // charts and summary. Partial marks it as stopped, so the summary shows
                // "(stopped)" as well.
                try { return (simulator.Run(host, files, stop, progress), (string?)null); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // The game broke mid-run: the minutes so far are on disk; say where it stopped.
                    return (simulator.Partial(), ex.ToString());
                }
            });
        }
        if (failure is not null) error.WriteLine($"the game failed at {SimulationSummary.At(result.GameSeconds)} of game time; the minutes before are written:\n{failure}");

        WriteCharts(options, result, outFolder, error);
        var summary = new SimulationSummary(options, result);
        File.WriteAllText(Path.Combine(outFolder, SummaryFile), summary.ToText());
        // The result's data folder lies in the temporary folder, so this copy must come before
        // Run's cleanup.
        KeepGame(result.DataFolder, Path.Combine(outFolder, GameFolder), error);
        if (terminal)
        {
            var table = new Table().AddColumn("").AddColumn("");
            table.HideHeaders();
            // Escaped because Spectre.Console would read square brackets in the text as markup.
            foreach (var (what, when) in summary.Lines) table.AddRow(Markup.Escape(what), Markup.Escape(when));
            AnsiConsole.Write(table);
        }
        else
        {
            output.Write(summary.ToText());
        }

        output.WriteLine($"written: {SimulationFiles.Minutes}, {SimulationFiles.Events}, {MoneyChart}, {MineralChart}, {SummaryFile} and the game folder {GameFolder}/ in {outFolder}");
        // A requested stop counts as success; only an exception from the run gives ExitGameFailed.
        return failure is null ? Launcher.ExitOk : ExitGameFailed;
    }

    static void WriteCharts(SimulationOptions options, SimulationResult result, string outFolder, TextWriter error)
    {
        var rows = result.Rows;
        // Rows and events carry seconds and the charts use hours: 5400 s becomes 1.5.
        double[] hours = rows.Select(r => r.Seconds / 3600).ToArray();
        var marks = result.Events.Select(e => new ChartMark(e.Seconds / 3600, e.Kind)).ToList();
        string title = string.Create(CultureInfo.InvariantCulture, $"Pitwick, {options.Pace.Name} pace, seed {options.Seed}: {result.GameSeconds / 3600:0.##} game hours");
        try
        {
            SimulationCharts.MoneyAndIncome(Path.Combine(outFolder, MoneyChart), title, hours,
                rows.Select(r => (double)r.Money).ToArray(), rows.Select(r => (double)r.Income).ToArray(), marks);
            SimulationCharts.Minerals(Path.Combine(outFolder, MineralChart), title, hours, rows.Select(r => (double)r.Mineral).ToArray(), marks);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TypeInitializationException or DllNotFoundException)
        {
            // Charts are optional: a failed draw, or a drawing library that cannot load, is
            // reported and the summary and game folder still follow. If the money chart fails, the
            // mineral chart is not tried.
            error.WriteLine($"the charts could not be drawn: {ex.Message}");
        }
    }

    /// <summary>The game as the run left it, to play on (--data-dir) or to simulate on from (--from).</summary>
    static void KeepGame(string data, string keep, TextWriter error)
    {
        try
        {
            // CopyTree overwrites files but removes none, so without this delete leftovers of an
            // earlier run would mix with the new game.
            if (Directory.Exists(keep)) Directory.Delete(keep, recursive: true);
            SourceFolder.CopyTree(data, keep);
            // The lock file belongs to a running game, and no game runs on the copy.
            File.Delete(Path.Combine(keep, "pitwick.lock"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only reported: the exit code does not change.
            error.WriteLine($"the game folder could not be kept in {keep}: {ex.Message}");
        }
    }

    static bool Overlap(string a, string b)
    {
        // The closing separator makes whole folder names count: /a/sim2/ does not start with
        // /a/sim/, while /a/sim/game/ does. Equal folders overlap too. Going on from a kept game
        // therefore needs a different --out than the one holding it.
        string A = Path.TrimEndingDirectorySeparator(a) + Path.DirectorySeparatorChar;
        string B = Path.TrimEndingDirectorySeparator(b) + Path.DirectorySeparatorChar;
        return A.StartsWith(B, StringComparison.Ordinal) || B.StartsWith(A, StringComparison.Ordinal);
    }

    static double Hours(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Invariant culture, so 0.5 reads the same everywhere and 0,5 is refused. An exponent such
        // as 1e2 gives 100, and MaxHours itself is allowed.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double h) && double.IsFinite(h)
            && h > 0 && h <= SimulationOptions.MaxHours)
        {
            return h;
        }

        result.AddError($"--hours must be a number of game hours above 0 and at most {SimulationOptions.MaxHours.ToString(CultureInfo.InvariantCulture)}, like 24 or 0.5 (not '{text}')");
        return 0;
    }

    static PlayerPace Pace(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (PlayerPace.Named(text) is { } pace) return pace;
        // The names come from PlayerPace.Known, so the message follows that list.
        result.AddError($"--pace must be one of {string.Join(", ", PlayerPace.Known.Select(p => p.Name))} (not '{text}')");
        return PlayerPace.Steady;
    }

    static int Seed(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only digits with an optional leading sign pass: -3 is accepted, while 3.0, 1,000 and
        // numbers beyond the int range get the error below.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"--seed must be a whole number, like 42 (not '{text}')");
        return 0;
    }
}
