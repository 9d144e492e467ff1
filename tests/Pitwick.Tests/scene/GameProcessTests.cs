/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its output,
 * its log and what is left in the data folder. Tests that need an existing save copy the shared
 * PlayedFolder fixture into a temporary folder of their own, so a run cannot change what the next
 * test starts from. The usual path is to prepare the folder, start the game through GameProcess or
 * WindowGame, wait for a line or for the exit, then compare. The exit codes pinned here are 0 for
 * a normal end, 2 for a refused command line, 3 for no window, 4 for a folder in use and 5 for a
 * failed screenshot.
 */
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The built game started, stopped and refused the ways a player meets it.</summary>
public class GameProcessTests : IClassFixture<PlayedFolder>
{
    /// <summary>
    /// Matched as part of an output line, so it must stay in step with the game's wording. Tests
    /// wait for it before they send a signal: one sent while the process is still starting could
    /// end it before the game is able to save.
    /// </summary>
    const string FirstFrame = "the first frame has run";
    /// <summary>
    /// Written into the copied save before a run, so that a recent last-played time afterwards can
    /// only come from a save made by that run.
    /// </summary>
    const string OldTime = "2026-01-01T00:00:00Z";

    readonly PlayedFolder _played;
    readonly ITestOutputHelper _output;

    public GameProcessTests(PlayedFolder played, ITestOutputHelper output)
    {
        _played = played;
        _output = output;
    }

    /// <summary>
    /// Each row holds a label for the failure message, then DISPLAY and WAYLAND_DISPLAY. A null
    /// removes the variable from the child's environment, so the display of the machine running the
    /// tests does not leak in.
    /// </summary>
    public static TheoryData<string, string?, string?> NoWindow => new()
    {
        { "no DISPLAY", null, null },
        { "a display that cannot be reached", ":65000", null },
        { "Wayland without X", null, "wayland-0" },
    };

    [Theory]
    [MemberData(nameof(NoWindow))]
    public void A_start_without_a_window_exits_non_zero_and_leaves_every_file_as_it_was(string why, string? display, string? wayland)
    {
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        var before = PlayedFolder.Snapshot(dir.Path);

        using var game = GameProcess.Start(["--data-dir", dir.Path], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        // Null means the game was still running at the timeout and was killed. That fails the
        // comparison with 3 as well, and the message then shows an empty exit code.
        int? code = game.WaitForExit();

        Assert.True(code == 3, $"{why}: exit {code}: {game.Output}");
        Assert.Contains("the window could not be opened", game.Output);
        Assert.DoesNotContain(FirstFrame, game.Output);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));
        // The log is checked apart from the snapshot: the reason must be written there even though
        // the saved files stay as they were.
        Assert.Contains("the window could not be opened", File.ReadAllText(dir.File("pitwick.log")));
    }

    [Fact]
    public void A_headless_run_of_no_seconds_changes_no_file()
    {
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        var before = PlayedFolder.Snapshot(dir.Path);

        using var game = GameProcess.Start(["--data-dir", dir.Path, "--headless", "--seconds", "0"]);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("nothing was saved", game.Output);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));
    }

    [Fact]
    public void A_headless_run_asks_the_network_once_and_answers_the_later_tests_from_that_result()
    {
        using var dir = new TempFolder();
        // The folder holds nothing but these settings, whose address refuses at once. The first
        // test therefore fails, which is what keeps the advert manager asking again.
        GameProcess.WriteOfflineSettings(dir.Path);

        // The advert manager tests at its first enable and again every 60 s while no test has succeeded.
        using var game = GameProcess.Start(["--data-dir", dir.Path, "--headless", "--seconds", "300"]);

        Assert.Equal(0, game.WaitForExit());
        string log = File.ReadAllText(dir.File("pitwick.log"));
        // With a retry every 60 s, 300 s would bring several tests. A single match shows that the
        // later ones were answered from the first result without a new request.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "TestConnection"));
        Assert.Contains("URL:http://127.0.0.1:9/", log);
        Assert.Contains("the connectivity tests from now on answer False, the last test's result", log);
    }

    [Theory]
    [InlineData(GameProcess.SIGINT, "SIGINT")]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGHUP, "SIGHUP")]
    public void A_signal_to_a_headless_run_ends_it_with_the_quit_save_unless_the_tests_ignore_it(int signal, string name)
    {
        // A signal this runner ignores (started under nohup, say) is ignored by the game it starts too:
        // the game rightly keeps running, so there is nothing to see.
        if (IgnoredHere(signal))
        {
            // The early return counts as a pass, so this line is the only sign that the case did
            // not run.
            _output.WriteLine($"not run: {name} is ignored by this test run, and so by the game it starts");
            return;
        }
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        PlayedFolder.SetLastPlayed(dir.Path, OldTime);
        // The two seconds of slack allow for a stored time slightly coarser than the clock read
        // here.
        var started = DateTime.UtcNow.AddSeconds(-2);

        // The run is given far more seconds than the test needs, so that the signal is what ends
        // it.
        using var game = GameProcess.Start(["--data-dir", dir.Path, "--headless", "--seconds", "100000"]);
        Assert.True(game.WaitForLine(FirstFrame), game.Output);
        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Output);
        Assert.Contains($"Pitwick quits on {name}; the game is saved", File.ReadAllText(dir.File("pitwick.log")));
        Assert.True(PlayedFolder.LastPlayed(dir.Path) >= started);
        Assert.True(File.Exists(dir.File("dirt.count0")));
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (the SigIgn mask of /proc/self/status).</summary>
    static bool IgnoredHere(int signal)
    {
        // Without /proc, or without the SigIgn line, the signal is taken as not ignored and the
        // test goes ahead.
        string? line = File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))
            : null;
        // The mask is hexadecimal and signal n sits at bit n - 1: SIGHUP (1) is 0x1 and SIGTERM
        // (15) is 0x4000. A mask of 0000000000000001 therefore skips the SIGHUP case alone.
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out ulong mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }

    [Fact]
    public void A_window_run_ended_by_SIGTERM_saves_and_quits()
    {
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        PlayedFolder.SetLastPlayed(dir.Path, OldTime);
        var started = DateTime.UtcNow.AddSeconds(-2);
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "5"], FirstFrame, _output);
        var game = run.Game;
        // The test has no wait of its own before this, as the first-frame text was handed to
        // WindowGame.Start.
        game.Signal(GameProcess.SIGTERM);

        Assert.True(game.WaitForExit() == 0, game.Output);
        Assert.Contains("Pitwick quits on SIGTERM; the game is saved", File.ReadAllText(dir.File("pitwick.log")));
        Assert.True(PlayedFolder.LastPlayed(dir.Path) >= started);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_an_error_code()
    {
        using var dir = new TempFolder();
        // This must come first, because the settings file it writes is also the obstacle in the
        // screenshot path below.
        GameProcess.WriteOfflineSettings(dir.Path);
        // A folder cannot be made inside a file.
        string shot = Path.Combine(dir.File("settings.json"), "shot.png");

        using var run = WindowGame.Start(["--data-dir", dir.Path, "--screenshot", shot, "--after", "0.2"], FirstFrame, _output);
        var game = run.Game;

        Assert.True(game.WaitForExit() == 5, game.Output);
        Assert.Contains("could not be saved", game.Output);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_and_writes_nothing()
    {
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        // The first game never saves in a development reset, so the folder holds still while it runs.
        using var first = GameProcess.Start(["--data-dir", dir.Path, "--headless", "--seconds", "100000", "--dev-reset"]);
        Assert.True(first.WaitForLine(FirstFrame), first.Output);
        // Taken once the first game is past its start, so files made while starting up are not
        // blamed on the second.
        var before = PlayedFolder.Snapshot(dir.Path);
        int startsBefore = CountStarts(dir.File("pitwick.log"));

        using var second = GameProcess.Start(["--data-dir", dir.Path, "--headless", "--seconds", "1"]);
        int? code = second.WaitForExit();

        Assert.True(code == 4, $"exit {code}: {second.Output}");
        Assert.Contains("already running on the data folder", second.Output);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));
        // Starts are counted because the first game may still add other lines to the log. A second
        // game that opened the log before finding the folder taken would raise the count.
        Assert.Equal(startsBefore, CountStarts(dir.File("pitwick.log")));

        first.Signal(GameProcess.SIGTERM);
        // Waiting for the exit, not just sending the signal, ensures the lock is gone before the
        // third game tries the folder.
        Assert.Equal(0, first.WaitForExit());
        // The lock went with the first game: the folder is free again.
        using var third = GameProcess.Start(["--data-dir", dir.Path, "--headless", "--seconds", "0"]);
        Assert.Equal(0, third.WaitForExit());
    }

    static int CountStarts(string log) => File.ReadAllLines(log).Count(l => l.Contains("Pitwick starts", StringComparison.Ordinal));

    /// <summary>
    /// The message needs only to be contained in the first output line, which is why the "0x960"
    /// row can leave out the end of its text.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--seed", "x"], "--seed must be a whole number, like 42 (not 'x')" },
        { ["--headless", "--seconds", "2,5"], "--seconds must be a number of seconds, like 2.5 (not '2,5')" },
        { ["--seconds", "3"], "--seconds only works with --headless" },
        { ["--headless", "--seconds", "1", "--screenshot", "a.png"], "--screenshot needs the window" },
        { ["--headless"], "--headless needs --seconds N" },
        { ["--after", "2"], "--after only works with --screenshot" },
        { ["--window-screenshot", "w.png"], "--window-screenshot only works with --screenshot" },
        { ["--window-size", "540"], "--window-size must be a width and height in pixels, like 540x960 (not '540')" },
        { ["--window-size", "0x960"], "--window-size must be a width and height in pixels" },
        { ["--headless", "--seconds", "1", "--window-size", "540x960"], "--window-size needs the window" },
        { ["--no-such-option"], "--no-such-option" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_that_cannot_be_followed_is_refused_in_one_line_with_a_hint(string[] args, string message)
    {
        using var dir = new TempFolder();
        // Only a path, not yet a folder: the game would have to create it, so its absence at the
        // end shows that the arguments were refused before any data was touched.
        string data = dir.File("data");

        using var game = GameProcess.Start(["--data-dir", data, .. args]);

        Assert.Equal(2, game.WaitForExit());
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Output joins stdout and stderr, so a stack trace or any extra line on either stream
        // fails this count.
        Assert.Equal(2, lines.Length);
        Assert.Contains(message, lines[0]);
        Assert.Contains("--help", lines[1]);
        Assert.False(Directory.Exists(data), "a refused start touched the data folder");
    }
}
