using System.Diagnostics;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// Keys in the real window under a virtual display: Esc belongs to the game and never closes the
/// window, and an instant key tap is seen.
/// </summary>
public class WindowKeyTests
{
    const string Script = """
        dotnet "$1" --data-dir "$2" --seed 3 --screenshot "$3" --after 4 &
        game=$!
        window=$(xdotool search --sync --name '^Pitwick$' | head -n 1)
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
        foreach (var tool in new[] { "/usr/bin/xvfb-run", "/usr/bin/xdotool" })
            Assert.True(File.Exists(tool), $"{tool} is missing: install xvfb and xdotool to run the window tests");
        string game = Path.Combine(AppContext.BaseDirectory, "Pitwick.dll");
        Assert.True(File.Exists(game), $"the game is not built next to the tests: {game}");

        using var dir = new TempFolder();
        // Nothing leaves the machine: the connectivity check asks a port that refuses at once.
        File.WriteAllText(dir.File("settings.json"), """{ "storeUrl": "http://127.0.0.1:9/", "connectivityUrls": ["http://127.0.0.1:9/"] }""");
        string shot = dir.File("shot.png");

        var (code, log) = await Run(game, dir.Path, shot);
        if (log.Contains("Failed to open display", StringComparison.Ordinal) || code == 139)
        {
            Console.Error.WriteLine($"the virtual display could not be opened (exit {code}); trying once more");
            (code, log) = await Run(game, dir.Path, shot);
        }

        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.Contains("keys sent", log, StringComparison.Ordinal);
        Assert.Contains("fullscreen on", log, StringComparison.Ordinal);
        // The run ended by its screenshot, not by Esc.
        Assert.True(File.Exists(shot), $"the game left before its screenshot: {log}");
        int quits = log.IndexOf("Pitwick quits", StringComparison.Ordinal), saved = log.IndexOf("screenshot saved", StringComparison.Ordinal);
        Assert.True(saved >= 0 && saved < quits, log);
    }

    static async Task<(int Code, string Log)> Run(string game, string data, string shot)
    {
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", Script, "sh", game, data, shot }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await p.WaitForExitAsync(cts.Token);
        return (p.ExitCode, await output + await errors);
    }
}
