using System.Diagnostics;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;

namespace Pitwick.Bench;

/// <summary>
/// A day of play as <c>--headless --seconds 86400</c> runs it: a stored game with a full board, the
/// launcher's session and frame loop, the system clock, the real files; every save the game makes.
/// </summary>
static class HeadlessDayBench
{
    public const float Day = 86400f;

    public static void Run(string root, Report report, List<string> notes, float seconds)
    {
        string folder = Path.Combine(root, "day");
        // The player's folder: a full board, stored by a normal quit.
        var maker = GameHost.Start(folder, seed: 7);
        maker.World.Spawn.WriteBoardFilesAtOnce = false;
        BoardSetup.Fill(maker, notes);
        maker.Quit();
        // As every run of the built game under test: the connectivity address refuses at once.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"connectivityUrls\":[\"http://127.0.0.1:9/\"]}");

        var log = new MemoryLog();
        var backend = new HeadlessBackend();
        var session = GameSession.Create(backend, folder, log, new SystemClock(), new SeededRandom(7), new GameOptions(), "en-US");
        Launcher.PrepareHeadless(session);
        int saves = 0, boardSaves = 0;
        session.World.Spawn.Saving += withBoard => { saves++; if (withBoard) boardSaves++; };

        long before = GC.GetTotalAllocatedBytes(precise: true);
        int gen0 = GC.CollectionCount(0);
        double cpu0 = ThreadClock.Seconds();
        var wall = Stopwatch.StartNew();
        int frames = Launcher.RunHeadless(session.Runner, seconds);
        wall.Stop();
        double cpu = ThreadClock.Seconds() - cpu0;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        int collections = GC.CollectionCount(0) - gen0;
        session.Runner.Quit();
        backend.Dispose();

        double game = frames * (double)HeadlessBackend.FixedFrame;
        report.Section($"Headless: {game / 3600:0.#} h of game time on a full board ({frames} frames of 1/40 s), as --headless --seconds runs it");
        report.Value("wall time", wall.Elapsed.TotalSeconds, "s");
        report.Value("game seconds per wall second", game / wall.Elapsed.TotalSeconds, "x", "goal 10000");
        report.Value("wall time per frame (mean)", wall.Elapsed.TotalMilliseconds * 1000 / frames, "µs");
        report.Value("main-thread CPU time per frame (mean)", cpu * 1e6 / frames, "µs", "the frame loop's own work, whatever else runs on the machine");
        report.Value("game seconds per main-thread CPU second", game / cpu, "x", "what an idle core would reach");
        report.Value("saves made (with the board)", saves, "", $"{boardSaves} with the board, about one a game second expected");
        report.Value("allocated per frame, all threads (mean)", (double)allocated / frames, "B/frame", $"{collections} gen0 collections");
        var requests = log.Lines.Count(l => l.Message.Contains("TestConnection", StringComparison.Ordinal));
        report.Value("connectivity requests sent", requests, "", "the later tests answer from the first");
        foreach (var line in log.Lines.Where(l => l.Level == LogLevels.Error).Select(l => l.Message.Split('\n')[0]).Distinct().Take(3))
            notes.Add("the headless day logged an error: " + line);
    }
}
