using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>Starts the game in a window and waits for a line of its output.</summary>
public static class WindowGame
{
    /// <summary>
    /// Starts the game on <paramref name="display"/> and waits for <paramref name="line"/>. A start whose
    /// display could not be opened (a loaded X server; the window library has been seen to crash right
    /// after saying so) is tried once more, with a note in the test's output.
    /// </summary>
    public static GameProcess Start(VirtualDisplay display, string[] args, string line, ITestOutputHelper output)
    {
        for (int attempt = 1; ; attempt++)
        {
            var game = GameProcess.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            if (game.WaitForLine(line)) return game;
            int? code = game.WaitForExit();
            string said = game.Output;
            game.Dispose();
            bool noDisplay = code == 139 || said.Contains("Failed to open display", StringComparison.Ordinal)
                || said.Contains("the window could not be opened", StringComparison.Ordinal);
            if (attempt == 1 && noDisplay)
            {
                output.WriteLine($"the window could not be opened (exit {code}); trying once more. It said:\n{said}");
                continue;
            }
            Assert.Fail($"the game never said \"{line}\" (exit {code}): {said}");
        }
    }
}
