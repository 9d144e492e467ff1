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
    /// <summary>The window's first size in pixels; null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>With <see cref="Screenshot"/>: where the window's own pixels go too.</summary>
    public string? WindowScreenshot { get; init; }
}

/// <summary>Starts the game in a window or headless, runs it, and quits it the normal way.</summary>
public static class Launcher
{
    /// <summary>The game ran and quit the normal way (closed, its time was up, or a signal asked it to).</summary>
    public const int ExitOk = 0;
    /// <summary>The data folder cannot be made or used.</summary>
    public const int ExitDataFolder = 1;
    /// <summary>The command line was refused.</summary>
    public const int ExitUsage = 2;
    /// <summary>No window could be opened; nothing was run and nothing saved.</summary>
    public const int ExitNoWindow = 3;
    /// <summary>Another game runs on the same data folder; this one wrote nothing.</summary>
    public const int ExitFolderInUse = 4;
    /// <summary>The game ran and saved, but the asked-for screenshot could not be written.</summary>
    public const int ExitScreenshot = 5;

    public static int Run(Launch launch)
    {
        string data;
        try { data = DataFolders.Ensure(Path.GetFullPath(launch.DataDir ?? DataFolders.DefaultDataFolder())); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"the data folder cannot be used: {ex.Message}");
            return ExitDataFolder;
        }
        // Before anything touches the folder, not even the log: the game that holds it keeps it to itself.
        var locked = DataFolderLock.TryAcquire(data, out var folderLock, out string lockProblem);
        if (locked == DataFolderLock.Outcome.InUse)
        {
            Console.Error.WriteLine($"Pitwick is already running on the data folder {data}; close that game first (or start this one with another --data-dir)");
            return ExitFolderInUse;
        }
        using (folderLock)
        {
            var clock = new SystemClock();
            using var log = new FileLog(data, clock);
            if (locked == DataFolderLock.Outcome.Unavailable)
                log.Warning($"the data folder cannot be locked ({lockProblem}); a second game on it would not be noticed");
            return RunLocked(launch, data, log, clock);
        }
    }

    static int RunLocked(Launch launch, string data, FileLog log, SystemClock clock)
    {
        int seed = launch.Seed ?? Environment.TickCount;
        log.Info($"Pitwick starts: data folder {data}, seed {seed}{(launch.Options.ResetNextGame ? ", development reset" : "")}{(launch.Options.IsForTikTok ? ", demonstration mode" : "")}");
        using var stop = new StopSignals(log);
        IBackend backend;
        if (launch.Headless)
        {
            backend = new HeadlessBackend();
        }
        else
        {
            var options = launch.WindowSize is { } size
                ? new RaylibOptions(Width: size.Width, Height: size.Height)
                : new RaylibOptions(Placement: PlayerChoices.PeekWindow(data));
            try { backend = new RaylibBackend(log, options); }
            catch (Exception ex)
            {
                log.Error($"the window could not be opened: {ex.Message}");
                return ExitNoWindow;
            }
            if (backend is RaylibBackend { WindowOpen: false })
            {
                // The backend has said why; nothing is built, run or saved.
                backend.Dispose();
                log.Info("Pitwick quits without starting: no window");
                return ExitNoWindow;
            }
        }
        int code = ExitOk;
        bool saved = false;
        using (backend)
        {
            if (backend is RaylibBackend window) ShowLoading(window, stop, log);
            else GameScene.MakeAssets();
            using var notifications = new FreedesktopNotifications();
            var session = GameSession.Create(backend, data, log, clock, new SeededRandom(seed), launch.Options,
                CultureInfo.CurrentUICulture.Name, openUrl: OpenUrl, notifications: notifications);
            int frames = (int)MathF.Ceiling((launch.Seconds ?? 0f) / HeadlessBackend.FixedFrame - 1e-4f);
            if (backend is RaylibBackend)
            {
                // The window is gone under the frame: save and end here, before the driver trips over it.
                // The closure sees the session that runs now, also after a loaded game took over.
                RaylibBackend.OnWindowLost(() =>
                {
                    session.Runner.Quit();
                    log.Info($"Pitwick quits; {(session.World.Spawn.SavingArmed && !launch.Options.ResetNextGame ? "the game is saved" : "nothing was saved")}");
                    log.Dispose();
                    ProcessEnd.Now(ExitOk);
                });
            }
            try
            {
                // An import or a restore point ends one game and starts the loaded one in its place.
                while (true)
                {
                    stop.Attach(session.Runner);
                    if (launch.Headless) frames = RunHeadless(session, frames);
                    else if (!RunWindow(session, launch, log)) code = ExitScreenshot;
                    if (!session.LoadPending || session.Runner.StopRequested || code != ExitOk) break;
                    session = session.LoadPendingGame();
                }
            }
            finally
            {
                // The quit save runs on this thread, whatever ended the loop.
                session.Runner.Quit();
                saved = session.World.Spawn.SavingArmed && !launch.Options.ResetNextGame;
                // Only a game that came on the screen keeps its window's place: a start that fails writes nothing.
                if (session.World.Spawn.SavingArmed && backend is RaylibBackend { Placement: { } placement })
                {
                    var player = session.Scene.Services.Settings.Player;
                    player.Window = placement;
                    player.Save(data, log);
                }
            }
        }
        string how = saved ? "the game is saved" : "nothing was saved";
        log.Info(stop.Received is { } signal ? $"Pitwick quits on {signal}; {how}" : $"Pitwick quits; {how}");
        stop.QuitDone();
        return code;
    }

    /// <summary>
    /// The loading picture, at the frame rate, while the pictures and sounds are made: the window has
    /// a picture at once and answers meanwhile. The making starts after the first picture, so it
    /// does not slow the window's opening.
    /// </summary>
    static void ShowLoading(RaylibBackend window, StopSignals stop, ILog log)
    {
        window.ShowLoading();
        bool soundDevice = window.Audio.Available;
        var assets = Task.Run(() => GameScene.MakeAssets(log, soundDevice));
        while (!assets.IsCompleted && !window.CloseRequested && stop.Received is null) window.ShowLoading();
        // A failure in the making surfaces here, as it would have in the scene's build.
        assets.GetAwaiter().GetResult();
    }

    /// <summary>What a headless run changes in a session before its frames: the connectivity tests answer from the first one.</summary>
    internal static void PrepareHeadless(GameSession session) => session.World.Internet.AnswerFromLastResult = true;

    /// <summary>Runs <paramref name="seconds"/> of game time in fixed frames (fewer if a stop is asked); returns the frames run.</summary>
    internal static int RunHeadless(GameRunner runner, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / HeadlessBackend.FixedFrame - 1e-4f);
        int i = 0;
        for (; i < frames && !runner.StopRequested; i++) runner.Frame(HeadlessBackend.FixedFrame);
        return i;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; the frames left when a loaded game is to take over.</summary>
    static int RunHeadless(GameSession session, int frames)
    {
        PrepareHeadless(session);
        var runner = session.Runner;
        for (; frames > 0 && !runner.StopRequested && !session.LoadPending; frames--) runner.Frame(HeadlessBackend.FixedFrame);
        return frames;
    }

    /// <summary>Runs frames until the window closes or a stop is asked; false when a screenshot was asked and could not be saved.</summary>
    static bool RunWindow(GameSession session, Launch launch, ILog log)
    {
        var runner = session.Runner;
        var backend = runner.Backend;
        bool trimmed = false;
        while (!backend.CloseRequested && !runner.StopRequested && !session.LoadPending)
        {
            runner.Frame();
            if (!trimmed && runner.Scene.Time.time >= StartupTrim.AfterSeconds)
            {
                trimmed = true;
                StartupTrim.Run(log);
            }
            if (launch.Screenshot is { } path && runner.Scene.Time.time >= launch.ScreenshotAfter)
            {
                if (backend.SaveScreenshot(path))
                {
                    log.Info($"screenshot saved to {path}");
                    if (launch.WindowScreenshot is not { } windowPath) return true;
                    if (backend is RaylibBackend window && window.SaveWindowScreenshot(windowPath)) return true;
                    log.Error($"the window screenshot {windowPath} could not be saved");
                    return false;
                }
                log.Error($"the screenshot {path} could not be saved");
                return false;
            }
        }
        return true;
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
