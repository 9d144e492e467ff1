/*
 * Turns the command line into a Launch and hands it to Launcher.Run, whose result becomes the exit
 * code. Checking happens in two stages: the custom parsers judge each value alone while parsing,
 * and the root action then judges which options may stand together. A failure at either stage goes
 * through Refuse, so the game does not start. The save and simulate subcommands hang on the same
 * root and bypass that action.
 */
using System.CommandLine;
using System.Globalization;
using Pitwick.SceneSetup;

namespace Pitwick;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, settings and the log (default: the user's data folder)." };
        // Nullable, so that a seed of 0 can be told from no seed at all.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers, for a repeatable run.", CustomParser = WholeNumber };
        var devReset = new Option<bool>("--dev-reset") { Description = "Development reset: start a new game and never save in this run." };
        var demo = new Option<bool>("--demo") { Description = "Demonstration mode for recording the game." };
        var dev = new Option<bool>("--dev") { Description = "Developer keys: F9 grants money and fossils." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --seconds)." };
        var seconds = new Option<float?>("--seconds") { Description = "With --headless: run this many seconds of game time as fast as possible, then quit normally.", CustomParser = Seconds };
        var screenshot = new Option<string?>("--screenshot") { Description = "In the window: save a PNG of the game to FILE (with --after) and quit." };
        var after = new Option<float?>("--after") { Description = "With --screenshot: seconds of game time before the picture is taken (default 3).", CustomParser = Seconds };
        var windowSize = new Option<(int, int)?>("--window-size") { Description = "The window's first size in pixels, like 540x960 (the default; at least 360x640).", CustomParser = Size };
        var windowShot = new Option<string?>("--window-screenshot") { Description = "With --screenshot: also save what the window shows, at its own pixel size, to FILE." };

        // A new option must be declared above, listed here so the parser knows it, and read in the
        // action below.
        var root = new RootCommand("Pitwick: dig, merge and grow rich. Miners dig above the board; drag a piece onto an equal one to merge them.")
        {
            dataDir, seed, devReset, demo, dev, headless, seconds, screenshot, after, windowSize, windowShot,
        };
        foreach (var command in SaveTools.SaveCommands.Build()) root.Subcommands.Add(command);
        root.Subcommands.Add(Simulation.SimulateCommand.Create());
        // Runs only from Invoke at the end of Main, and only when no subcommand was named; by then
        // each value has passed its own parser.
        root.SetAction(parse =>
        {
            var launch = new Launch
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Options = new GameOptions
                {
                    ResetNextGame = parse.GetValue(devReset),
                    IsForTikTok = parse.GetValue(demo),
                    Dev = parse.GetValue(dev),
                },
                Headless = parse.GetValue(headless),
                Seconds = parse.GetValue(seconds),
                Screenshot = parse.GetValue(screenshot),
                ScreenshotAfter = parse.GetValue(after) ?? 3f,
                WindowSize = parse.GetValue(windowSize),
                WindowScreenshot = parse.GetValue(windowShot),
            };
            // The first broken rule ends the run, so only one message is printed even when several
            // options clash.
            if (launch.Headless && launch.Seconds is null) return Refuse("--headless needs --seconds N");
            if (launch.Seconds is not null && !launch.Headless) return Refuse("--seconds only works with --headless (a run without a window)");
            if (launch.Screenshot is not null && launch.Headless) return Refuse("--screenshot needs the window: it cannot be used with --headless");
            // Asks the parse result again, because ScreenshotAfter already holds 3 when the option
            // is absent and cannot show whether it was given.
            if (parse.GetValue(after) is not null && launch.Screenshot is null) return Refuse("--after only works with --screenshot FILE");
            if (launch.WindowScreenshot is not null && launch.Screenshot is null) return Refuse("--window-screenshot only works with --screenshot FILE");
            if (launch.WindowSize is not null && launch.Headless) return Refuse("--window-size needs the window: it cannot be used with --headless");
            // The same range the Seconds parser accepts, finite and not negative, so 0 passes;
            // change the two together.
            if (launch.Seconds is { } s && (!float.IsFinite(s) || s < 0))
                return Refuse($"--seconds must be a number of seconds, not {s.ToString(CultureInfo.InvariantCulture)}");
            return Launcher.Run(launch);
        });
        var parsed = root.Parse(args);
        // One line and a pointer to the help, not the whole help after every typo.
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        return parsed.Invoke();
    }

    /// <summary>
    /// Writes to standard error, leaving standard output clean, and returns the usage exit code so
    /// that a caller can report and leave in one statement.
    /// </summary>
    static int Refuse(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine("Run with --help to see the options.");
        return Launcher.ExitUsage;
    }

    /// <summary>
    /// Null alone means no value was given; null together with AddError marks a bad one, which Main
    /// finds in parsed.Errors before the action can run. Only digits with an optional leading sign
    /// are accepted: -5 passes, while 1,000 and 4.2 fail, and so does 3000000000, which overflows
    /// an int.
    /// </summary>
    static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        string text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"{OptionName(result)} must be a whole number, like 42 (not '{text}')");
        return null;
    }

    // Seconds are written with a dot whatever the machine's language ("2.5", not "2,5").
    static float? Seconds(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        string text = result.Tokens[0].Value;
        // The Float style also takes exponents, so 1e2 means 100. NaN and Infinity parse
        // successfully too, which is why the finite check follows.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= 0f) return value;
        result.AddError($"{OptionName(result)} must be a number of seconds, like 2.5 (not '{text}')");
        return null;
    }

    /// <summary>
    /// Takes two whole numbers joined by x or X: 540x960 becomes (540, 960).
    /// </summary>
    static (int, int)? Size(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        string text = result.Tokens[0].Value;
        var parts = text.Split('x', 'X');
        // The None style allows digits only, so a sign or a space fails, as in 540x-960. The count
        // of parts turns down 540 and 540x960x2, and the last two tests turn down a zero side.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
        {
            return (w, h);
        }

        result.AddError($"{OptionName(result)} must be a width and height in pixels, like 540x960 (not '{text}')");
        return null;
    }

    /// <summary>
    /// Gives the parsers' messages the option's name as typed in its declaration, like --seed, so
    /// one parser can serve several options, as Seconds does for --seconds and --after.
    /// </summary>
    static string OptionName(System.CommandLine.Parsing.ArgumentResult result) =>
        result.Parent is System.CommandLine.Parsing.OptionResult option ? option.Option.Name : "the value";
}
