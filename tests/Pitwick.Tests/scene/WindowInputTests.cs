/*
 * Runs the built game as a separate process under xvfb-run and drives it with xdotool from shell
 * scripts held as constants. Each test gets the game from GameWithTools, writes offline settings
 * to a temporary folder and hands its script to RunWithRetry, which calls Run once or twice. The
 * scripts take the game's path as $1, the data folder as $2 and a screenshot or log file as $3.
 * Verdicts come from the exit code, the lines the script echoes and the text the game logs.
 * Outside Linux the tests return at once and so pass without checking anything.
 */
using System.Diagnostics;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// Input in the real window under a virtual display: Esc belongs to the game and never closes the
/// window, and instant taps of a key or the button are seen.
/// </summary>
public class WindowInputTests
{
    /// <summary>
    /// The game runs in the background so that xdotool can act on it, and leaves by itself after
    /// its screenshot. Its output is not redirected, so it lands in the script's own output
    /// together with "keys sent". The script ends with the game's exit code.
    /// </summary>
    const string KeyScript = """
        dotnet "$1" --data-dir "$2" --seed 3 --screenshot "$3" --after 4 &
        game=$!
        # --onlyvisible: a window not yet mapped cannot take the focus, and keys sent then are lost
        window=$(xdotool search --sync --onlyvisible --name '^Pitwick$' | head -n 1)
        xdotool windowfocus --sync "$window"
        xdotool key Escape key Escape key F11
        echo "keys sent"
        wait "$game"
        exit $?
        """;

    [Fact]
    public async Task Esc_taps_leave_the_window_open_and_an_instant_F11_tap_goes_fullscreen()
    {
        if (!OperatingSystem.IsLinux()) return; // the keys are sent with xdotool under Xvfb
        string game = GameWithTools();

        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string shot = dir.File("shot.png");

        var (code, log) = await RunWithRetry(KeyScript, game, dir.Path, shot);

        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.Contains("keys sent", log, StringComparison.Ordinal);
        Assert.Contains("fullscreen on", log, StringComparison.Ordinal);
        // The run ended by its screenshot, not by Esc.
        Assert.True(File.Exists(shot), $"the game left before its screenshot: {log}");
        // IndexOf gives -1 for a missing text, so this one condition demands both lines and their
        // order: positions 900 and 950 pass, while a missing quit line makes quits -1 and fails.
        int quits = log.IndexOf("Pitwick quits", StringComparison.Ordinal), saved = log.IndexOf("screenshot saved", StringComparison.Ordinal);
        Assert.True(saved >= 0 && saved < quits, log);
    }

    // Once the start curtain has lifted, clicks the gear (canvas 990, 720) with an instant click,
    // press and release sent together, and waits for the settings panel; a second click is allowed.
    const string ClickScript = """
        dotnet "$1" --data-dir "$2" --seed 3 > "$3" 2>&1 &
        game=$!
        window=$(xdotool search --sync --name '^Pitwick$' | head -n 1)
        xdotool windowfocus --sync "$window"
        eval "$(xdotool getwindowgeometry --shell "$window")"
        x=$(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 1080 < h / 1920 ? w / 1080 : h / 1920; printf "%d", (w - 1080 * s) / 2 + 990 * s }')
        y=$(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 1080 < h / 1920 ? w / 1080 : h / 1920; printf "%d", (h - 1920 * s) / 2 + 720 * s }')
        # waits on log lines, at most two minutes each
        seen() { n=0; until grep -q "$1" "$log"; do n=$((n + 1)); [ $n -gt 1200 ] && return 1; kill -0 $game 2>/dev/null || return 1; sleep 0.1; done; }
        log="$3"
        seen "the loading curtain lifts" || echo "the curtain never lifted"
        for click in 1 2; do
            xdotool mousemove --window "$window" "$x" "$y" click 1
            echo "click $click sent"
            n=0
            until grep -q "panel opened: Settings" "$log" || [ $n -ge 100 ]; do n=$((n + 1)); sleep 0.1; done
            grep -q "panel opened: Settings" "$log" && break
        done
        kill $game
        wait $game
        exit 0
        """;

    /// <summary>
    /// The script scales the 1080 x 1920 canvas by the smaller ratio and centres it to find the
    /// gear. In a window of 1280 x 1024 the scale is 1024 / 1920 = 0.533, the side margin (1280 -
    /// 576) / 2 = 352, and the click lands at about 880, 384.
    /// </summary>
    [Fact]
    public async Task An_instant_click_on_the_gear_opens_the_settings_panel()
    {
        if (!OperatingSystem.IsLinux()) return;
        string game = GameWithTools();

        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string gameLog = dir.File("game.log");

        var (code, log) = await RunWithRetry(ClickScript, game, dir.Path, gameLog);
        // A game that never started may leave no log; the empty text then lets the assertions
        // below fail with the script's output instead of a file exception.
        string played = File.Exists(gameLog) ? File.ReadAllText(gameLog) : "";
        // The script kills the game and exits with 0 itself, so this shows only that the script
        // ran through. The panel line in the game's log is the real proof.
        Assert.True(code == 0, $"exit code {code}: {log}{played}");
        Assert.Contains("panel opened: Settings", played, StringComparison.Ordinal);
        Assert.DoesNotContain("input: the display sends no button presses", played, StringComparison.Ordinal);
    }

    // Once the start curtain has lifted, goes back from the board past the barter and statistics
    // buttons to the gear with Shift+Tab and presses it with Enter.
    const string FocusScript = """
        dotnet "$1" --data-dir "$2" --seed 3 > "$3" 2>&1 &
        game=$!
        window=$(xdotool search --sync --name '^Pitwick$' | head -n 1)
        xdotool windowfocus --sync "$window"
        n=0; until grep -q "the loading curtain lifts" "$3" || [ $n -ge 1200 ]; do n=$((n + 1)); sleep 0.1; done
        xdotool key shift+Tab
        sleep 0.3
        xdotool key shift+Tab
        sleep 0.3
        xdotool key shift+Tab
        sleep 0.3
        xdotool key Return
        echo "keys sent"
        n=0; until grep -q "panel opened: Settings" "$3" || [ $n -ge 100 ]; do n=$((n + 1)); sleep 0.1; done
        kill $game
        wait $game
        exit 0
        """;

    /// <summary>
    /// The script pauses 0.3 seconds between key presses, so they arrive one by one. The number of
    /// Shift+Tab presses depends on the focus order, so a button added between the board and the
    /// gear would need another press.
    /// </summary>
    [Fact]
    public async Task Shift_Tab_and_Enter_press_the_gear_from_the_keyboard()
    {
        if (!OperatingSystem.IsLinux()) return;
        string game = GameWithTools();

        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string gameLog = dir.File("game.log");

        var (code, log) = await RunWithRetry(FocusScript, game, dir.Path, gameLog);
        string played = File.Exists(gameLog) ? File.ReadAllText(gameLog) : "";
        Assert.True(code == 0, $"exit code {code}: {log}{played}");
        // Echoed even if the wait for the curtain ran out, so it tells only that the script got as
        // far as the keys.
        Assert.Contains("keys sent", log, StringComparison.Ordinal);
        Assert.Contains("panel opened: Settings", played, StringComparison.Ordinal);
    }

    // Destroys the window from outside, as a window manager's kill or the end of a session does.
    const string DestroyScript = """
        dotnet "$1" --data-dir "$2" --seed 3 > "$3" 2>&1 &
        game=$!
        window=$(xdotool search --sync --name '^Pitwick$' | head -n 1)
        n=0; until grep -q "the loading curtain lifts" "$3" || [ $n -ge 1200 ]; do n=$((n + 1)); sleep 0.1; done
        xdotool windowclose "$window"
        echo "window destroyed"
        wait $game
        exit $?
        """;

    [Fact]
    public async Task A_window_destroyed_from_outside_ends_the_game_with_its_quit_save()
    {
        if (!OperatingSystem.IsLinux()) return;
        string game = GameWithTools();

        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string gameLog = dir.File("game.log");
        // Set back one second to allow for file times coarser than the clock: a start at 10.6
        // seconds gives 9.6, so a save stamped with the whole second 10 still counts.
        var started = DateTime.UtcNow.AddSeconds(-1);

        var (code, log) = await RunWithRetry(DestroyScript, game, dir.Path, gameLog);
        string played = File.Exists(gameLog) ? File.ReadAllText(gameLog) : "";
        // Here the script passes on the game's own exit code, so 0 means the game ended in order
        // after losing its window.
        Assert.True(code == 0, $"exit code {code}: {log}{played}");
        Assert.Contains("window destroyed", log, StringComparison.Ordinal);
        Assert.Contains("the window was destroyed from outside", played, StringComparison.Ordinal);
        Assert.Contains("Pitwick quits; the game is saved", played, StringComparison.Ordinal);
        Assert.True(File.GetLastWriteTimeUtc(dir.File("prefs.json")) >= started, "the quit save never reached prefs.json");
    }

    // The built game, with the tools that drive it under a virtual display.
    static string GameWithTools()
    {
        // A missing tool fails the test with a hint on what to install; it is not skipped.
        foreach (var tool in new[] { "/usr/bin/xvfb-run", "/usr/bin/xdotool" })
            Assert.True(File.Exists(tool), $"{tool} is missing: install xvfb and xdotool to run the window tests");
        Assert.True(File.Exists(GameProcess.GameDll), $"the game is not built next to the tests: {GameProcess.GameDll}");
        return GameProcess.GameDll;
    }

    /// <summary>
    /// Only a display failure earns a second run, whose result stands whatever it is. Code 139 is
    /// 128 + 11, a shell's way of reporting a segmentation fault. The second run reuses the same
    /// data folder and extra file.
    /// </summary>
    static async Task<(int Code, string Log)> RunWithRetry(string script, string game, string data, string extra)
    {
        var (code, log) = await Run(script, game, data, extra);
        if (log.Contains("Failed to open display", StringComparison.Ordinal) || code == 139)
        {
            Console.Error.WriteLine($"the virtual display could not be opened (exit {code}); trying once more");
            (code, log) = await Run(script, game, data, extra);
        }
        return (code, log);
    }

    static async Task<(int Code, string Log)> Run(string script, string game, string data, string extra)
    {
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With sh -c, the word after the script becomes $0, hence the second "sh"; game, data and
        // extra then arrive as $1 to $3. The -a option lets xvfb-run look for a free display
        // number, and -s takes the server's options as one argument.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, "sh", game, data, extra }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks, and would
        // then never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Running out of time throws from the wait and fails the test. ClickScript alone may sleep
        // 120 seconds for the curtain and 10 after each of two clicks, 140 in all, so longer waits
        // there need a higher limit here.
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await p.WaitForExitAsync(cts.Token);
        // Standard error is appended after the whole of standard output, so positions in the text
        // show time order only within one stream.
        return (p.ExitCode, await output + await errors);
    }
}
