using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The real game in a real window: started as players start it, it must draw something.</summary>
public class WindowSmokeTests
{
    readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_window_opens_draws_the_board_and_saves_a_screenshot_and_the_game_on_closing()
    {
        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string shot = dir.File("shot.png");
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3", "--screenshot", shot, "--after", "1.5"],
            "the first frame has run", _output);
        var game = run.Game;
        int? code = game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}: {game.Output}");
        Assert.True(File.Exists(shot), $"no screenshot: {game.Output}");

        var (width, height, colours) = PngColours(File.ReadAllBytes(shot));
        Assert.Equal((1080, 1920), (width, height));
        Assert.True(colours > 8, $"the screenshot looks blank ({colours} colours)");
        // Closing the window ran the quit step: the game is stored.
        Assert.Contains("SVPitwick", File.ReadAllText(dir.File("prefs.json")));
    }

    /// <summary>The size of a PNG and the distinct colours of every seventh pixel of its rows.</summary>
    static (int Width, int Height, int Colours) PngColours(byte[] png)
    {
        var pixels = PngPixels.Decode(png);
        var colours = new HashSet<int>();
        for (int i = 0; i < pixels.Width * pixels.Height; i += 7)
            colours.Add(pixels.Rgb[i * 3] << 16 | pixels.Rgb[i * 3 + 1] << 8 | pixels.Rgb[i * 3 + 2]);
        return (pixels.Width, pixels.Height, colours.Count);
    }
}
