using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The game in a window on a display of the test's own, started and waited for.</summary>
public sealed class WindowGame : IDisposable
{
    VirtualDisplay _display;

    WindowGame(VirtualDisplay display, GameProcess game)
    {
        _display = display;
        Game = game;
    }

    public GameProcess Game { get; private set; }

    /// <summary>The value for DISPLAY of the game's display (for tools that drive the window).</summary>
    public string Display => _display.Name;

    /// <summary>
    /// Starts the game in a window and waits for <paramref name="line"/>. A start whose display could
    /// not be opened (a loaded X server; the window library has been seen to crash right after saying
    /// so) is tried once more on a new display, with a note in the test's output.
    /// </summary>
    public static WindowGame Start(string[] args, string line, ITestOutputHelper output, string screen = "1280x1024x24")
    {
        for (int attempt = 1; ; attempt++)
        {
            var display = VirtualDisplay.Open(screen);
            var game = GameProcess.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            if (game.WaitForLine(line)) return new WindowGame(display, game);
            int? code = game.WaitForExit();
            string said = game.Output;
            game.Dispose();
            display.Dispose();
            bool noDisplay = code == 139 || said.Contains("Failed to open display", StringComparison.Ordinal)
                || said.Contains("the window could not be opened", StringComparison.Ordinal);
            if (attempt == 1 && noDisplay)
            {
                output.WriteLine($"the window could not be opened (exit {code}); trying once more on a new display. It said:\n{said}");
                continue;
            }
            Assert.Fail($"the game never said \"{line}\" (exit {code}): {said}");
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        _display.Dispose();
    }
}
