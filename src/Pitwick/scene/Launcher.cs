using System.Diagnostics;
using System.Globalization;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Raylib;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.SceneSetup;

/// <summary>What the command line asked for.</summary>
public sealed record Launch
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public GameOptions Options { get; init; } = new();
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public float ScreenshotAfter { get; init; } = 3f;
}

/// <summary>Starts the game in a window or headless, runs it, and quits it the normal way.</summary>
public static class Launcher
{
    public static int Run(Launch launch)
    {
        string data;
        try { data = DataFolders.Ensure(Path.GetFullPath(launch.DataDir ?? DataFolders.DefaultDataFolder())); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"the data folder cannot be used: {ex.Message}");
            return 1;
        }
        var clock = new SystemClock();
        using var log = new FileLog(data, clock);
        int seed = launch.Seed ?? Environment.TickCount;
        log.Info($"Pitwick starts: data folder {data}, seed {seed}{(launch.Options.ResetNextGame ? ", development reset" : "")}{(launch.Options.IsForTikTok ? ", demonstration mode" : "")}");
        IBackend backend;
        if (launch.Headless) backend = new HeadlessBackend();
        else
        {
            try { backend = new RaylibBackend(log, new RaylibOptions()); }
            catch (Exception ex)
            {
                log.Error($"the window could not be opened: {ex.Message}");
                return 1;
            }
        }
        using (backend)
        {
            var session = GameSession.Create(backend, data, log, clock, new SeededRandom(seed), launch.Options,
                CultureInfo.CurrentUICulture.Name, openUrl: OpenUrl);
            var runner = session.Runner;
            try
            {
                if (launch.Headless) RunHeadless(runner, launch.Seconds ?? 0f);
                else RunWindow(runner, launch, log);
            }
            finally
            {
                runner.Quit();
            }
        }
        log.Info("Pitwick quits");
        return 0;
    }

    static void RunHeadless(GameRunner runner, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / HeadlessBackend.FixedFrame - 1e-4f);
        for (int i = 0; i < frames; i++) runner.Frame(HeadlessBackend.FixedFrame);
    }

    static void RunWindow(GameRunner runner, Launch launch, ILog log)
    {
        var backend = runner.Backend;
        while (!backend.CloseRequested)
        {
            runner.Frame();
            if (launch.Screenshot is { } path && runner.Scene.Time.time >= launch.ScreenshotAfter)
            {
                if (backend.SaveScreenshot(path)) log.Info($"screenshot saved to {path}");
                else log.Error($"the screenshot {path} could not be saved");
                return;
            }
        }
    }

    /// <summary>Opens an http(s) address with the desktop's own opener; anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
            using var p = Process.Start(psi);
            return p is not null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
