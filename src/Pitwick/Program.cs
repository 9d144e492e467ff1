using System.CommandLine;
using System.Globalization;
using Pitwick.SceneSetup;

namespace Pitwick;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, settings and the log (default: the user's data folder)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers, for a repeatable run." };
        var devReset = new Option<bool>("--dev-reset") { Description = "Development reset: start a new game and never save in this run." };
        var demo = new Option<bool>("--demo") { Description = "Demonstration mode for recording the game." };
        var dev = new Option<bool>("--dev") { Description = "Developer keys: F9 grants money and fossils." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --seconds)." };
        var seconds = new Option<float?>("--seconds") { Description = "With --headless: run this many seconds of game time as fast as possible, then quit normally.", CustomParser = Seconds };
        var screenshot = new Option<string?>("--screenshot") { Description = "In the window: save a PNG of the game to FILE (with --after) and quit." };
        var after = new Option<float?>("--after") { Description = "With --screenshot: seconds of game time before the picture is taken (default 3).", CustomParser = Seconds };

        var root = new RootCommand("Pitwick: dig, merge and grow rich. Miners dig above the board; drag a piece onto an equal one to merge them.")
        {
            dataDir, seed, devReset, demo, dev, headless, seconds, screenshot, after,
        };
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
            };
            if (launch.Headless && launch.Seconds is null)
            {
                Console.Error.WriteLine("--headless needs --seconds N");
                return 2;
            }
            if (launch.Seconds is { } s && (!float.IsFinite(s) || s < 0))
            {
                Console.Error.WriteLine($"--seconds must be a number of seconds, not {s.ToString(CultureInfo.InvariantCulture)}");
                return 2;
            }
            return Launcher.Run(launch);
        });
        return root.Parse(args).Invoke();
    }

    // Seconds are written with a dot whatever the machine's language ("2.5", not "2,5").
    static float? Seconds(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        string text = result.Tokens[0].Value;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= 0f) return value;
        result.AddError($"'{text}' is not a number of seconds (write it like 2.5)");
        return null;
    }
}
