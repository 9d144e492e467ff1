using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pitwick.Tests.SceneSetup;

namespace Pitwick.Bench;

/// <summary>
/// The window figures: the built game and the bare loop (<see cref="BareLoop"/>), each in its own
/// process on the same display in the same run, one after the other. Under Xvfb (one of its own
/// when there is no DISPLAY) with software rendering, as on a machine without a graphics card.
/// </summary>
static partial class WindowBench
{
    const double MeasureSeconds = 10;
    const int LaunchRepeats = 3;
    static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(120);
    // The Upgrades button, in canvas units.
    const float UpgradesX = 88f, UpgradesY = 256f;

    public static int Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        string root = Path.Combine(Path.GetTempPath(), "pitwick-window-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        var notes = new List<string>();
#if DEBUG
        notes.Add("built in Debug: run with -c Release for figures worth comparing");
#endif
        try
        {
            using var display = BenchDisplay.Open(notes);
            string self = typeof(WindowBench).Assembly.Location;
            // --game DLL measures another build of the game (an older one, say) against the same bare loop.
            int at = Array.IndexOf(args, "--game");
            string game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Path.Combine(AppContext.BaseDirectory, "Pitwick.dll");
            if (at >= 0) notes.Add($"the game measured: {game}");
            string board = FullBoard(game, root);
            var bare = new Figures();
            var full = new Figures();
            var panel = new Figures();
            var hidden = new Figures();

            // Launch to first frame: a few starts each; the game's first on a new folder with no art
            // cache, then again on the same folder and cache.
            s_cacheHome = Path.Combine(root, "cache");
            var bareStarts = new List<double>();
            var firstStarts = new List<(double Frame, double Playable, double PeakMiB)>();
            var laterStarts = new List<(double Frame, double Playable, double PeakMiB)>();
            for (int i = 0; i < LaunchRepeats; i++)
            {
                bareStarts.Add(FirstFrame(display.Name, [self, "--bare-loop"], [BareLoop.FirstFrameLine], null).Frame);
                string fresh = Folder(root, $"fresh{i}", null);
                if (Directory.Exists(s_cacheHome)) Directory.Delete(s_cacheHome, recursive: true);
                firstStarts.Add(FirstFrame(display.Name, GameArgs(game, fresh), FirstPicture, FirstGameFrame));
                laterStarts.Add(FirstFrame(display.Name, GameArgs(game, fresh), FirstPicture, FirstGameFrame));
            }

            RunBare(display.Name, self, bare, hidden: false);
            var bareHidden = new Figures();
            RunBare(display.Name, self, bareHidden, hidden: true);
            RunGame(display.Name, GameArgs(game, Folder(root, "full", board)), full, Phase.Board, notes);
            RunGame(display.Name, GameArgs(game, Folder(root, "panel", board)), panel, Phase.Panel, notes);
            RunGame(display.Name, GameArgs(game, Folder(root, "hidden", board)), hidden, Phase.Hidden, notes);

            Console.WriteLine($"Pitwick window benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores, display {display.Name}{(display.Own ? ", an Xvfb of its own" : "")}, window 540x960)");
            Console.WriteLine();
            Console.WriteLine("| figure | Pitwick | bare loop | ratio | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            Row("process CPU at 40 FPS, full board", full.Cores, bare.Cores, "cores", "≤ 1.2×");
            Row("the same, Upgrades panel open", panel.Cores, bare.Cores, "cores", "≤ 1.5×");
            Console.WriteLine($"| the same, hidden (unmapped) | {hidden.Cores:0.000} cores, {hidden.IdleFrames} frames stepped, none drawn | {bareHidden.Cores:0.000} cores (draws on) | – | ≤ 0.05 cores |");
            Row("main-thread work per frame (no waiting), median", full.WorkMs, bare.WorkMs, "ms", "≤ 1.5×");
            Row("the same, p95", full.WorkP95Ms, bare.WorkP95Ms, "ms", "");
            Row("launch to first frame, first start (median of " + LaunchRepeats + ")", Median(firstStarts.Select(s => s.Frame)), Median(bareStarts), "ms", "≤ 1.5×");
            Row("launch to first frame, later start", Median(laterStarts.Select(s => s.Frame)), Median(bareStarts), "ms", "≤ first");
            Row("launch to the first game frame (art in), first start", Median(firstStarts.Select(s => s.Playable)), Median(bareStarts), "ms", "");
            Row("the same, later start (art from the cache)", Median(laterStarts.Select(s => s.Playable)), Median(bareStarts), "ms", "≤ first");
            Row("peak resident memory, full board (art from the cache)", full.PeakMiB, bare.PeakMiB, "MiB", "≤ 1.25×");
            Row("the same, first start up to its first game frame (art drawn)", Median(firstStarts.Select(s => s.PeakMiB)), bare.PeakMiB, "MiB", "");
            Console.WriteLine($"| managed bytes allocated per frame, main thread (mean; median) | {full.BytesMean:0.0}; {full.BytesMedian} | {bare.BytesMean:0.0}; {bare.BytesMedian} | – | 0 (≤ 64) |");
            Console.WriteLine($"| the same, Upgrades panel open (its opening included) | {panel.BytesMean:0.0}; {panel.BytesMedian} | {bare.BytesMean:0.0}; {bare.BytesMedian} | – |  |");
            Console.WriteLine();
            Console.WriteLine($"first frame, first starts: {string.Join(", ", firstStarts.Select(s => Ms(s.Frame)))}; later starts: {string.Join(", ", laterStarts.Select(s => Ms(s.Frame)))}; bare loop: {string.Join(", ", bareStarts.Select(Ms))} ms");
            Console.WriteLine($"first game frame, first starts: {string.Join(", ", firstStarts.Select(s => Ms(s.Playable)))}; later starts: {string.Join(", ", laterStarts.Select(s => Ms(s.Playable)))} ms");
            Console.WriteLine($"frames: game {full.Frames} drawn in the full-board run, {panel.Frames} with the panel, {hidden.Frames} drawn and {hidden.IdleFrames} not drawn in the hidden run; bare loop {bare.Frames}");
            foreach (var note in notes) Console.WriteLine("note: " + note);
            Console.WriteLine($"whole run: {total.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    // Builds from before the loading picture say only that their first game frame has run.
    static readonly string[] FirstPicture = ["window: first picture shown", "the first frame has run"];
    const string CurtainLifts = "the loading curtain lifts";
    const string FirstGameFrame = "the first frame has run";

    enum Phase { Board, Panel, Hidden }

    sealed class Figures
    {
        public double Cores, WorkMs, WorkP95Ms, PeakMiB, BytesMean;
        public long BytesMedian, Frames, IdleFrames;
    }

    static string[] GameArgs(string game, string folder) => [game, "--data-dir", folder, "--seed", "7"];

    /// <summary>A data folder with offline settings; a copy of <paramref name="from"/> when given.</summary>
    static string Folder(string root, string name, string? from)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        if (from is not null)
        {
            foreach (var file in Directory.GetFiles(from))
            {
                if (!file.EndsWith(".lock", StringComparison.Ordinal) && !file.EndsWith(".log", StringComparison.Ordinal))
                    File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            }
        }

        GameProcess.WriteOfflineSettings(folder);
        return folder;
    }

    /// <summary>Ten minutes of headless play fill all 30 cells; the game is stored at the real time, so no offline panel opens.</summary>
    static string FullBoard(string game, string root)
    {
        string folder = Folder(root, "board", null);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--data-dir", folder, "--seed", "7", "--headless", "--seconds", "600" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        int pieces = Directory.GetFiles(folder, "dirt0*").Length;
        if (p.ExitCode != 0 || pieces < 30) throw new InvalidOperationException($"the full board could not be made (exit {p.ExitCode}, {pieces} pieces)");
        return folder;
    }

    static string? s_cacheHome;

    /// <summary>Milliseconds from the launch to the first of <paramref name="frame"/>, and to <paramref name="playable"/> when given.</summary>
    static (double Frame, double Playable, double PeakMiB) FirstFrame(string display, string[] args, string[] frame, string? playable)
    {
        using var p = WatchedProcess.Start(display, args, s_cacheHome);
        double ms = p.WaitForLine(frame, LineTimeout) ?? throw new InvalidOperationException($"no \"{frame[0]}\": {p.Output}");
        double game = playable is null ? double.NaN
            : p.WaitForLine(playable, LineTimeout) ?? throw new InvalidOperationException($"no \"{playable}\": {p.Output}");
        double peak = p.PeakResidentMiB();
        p.Stop(TimeSpan.FromSeconds(30));
        return (ms, game, peak);
    }

    static void RunBare(string display, string self, Figures f, bool hidden)
    {
        using var p = WatchedProcess.Start(display, [self, "--bare-loop"]);
        if (p.WaitForLine(BareLoop.FirstFrameLine, LineTimeout) is null) throw new InvalidOperationException($"the bare loop did not start: {p.Output}");
        Thread.Sleep(6000);
        if (hidden) Unmap(display, BareLoop.Title);
        Measure(p, f);
    }

    static void RunGame(string display, string[] args, Figures f, Phase phase, List<string> notes)
    {
        using var p = WatchedProcess.Start(display, args, s_cacheHome);
        if (p.WaitForLine(CurtainLifts, LineTimeout) is null) throw new InvalidOperationException($"the game did not start: {p.Output}");
        // Past the frames the cost line leaves out (the start and its uploads).
        Thread.Sleep(5000);
        if (phase == Phase.Panel)
        {
            ClickCanvas(display, "Pitwick", UpgradesX, UpgradesY);
            if (p.WaitForLine("panel opened: Upgrades", TimeSpan.FromSeconds(10)) is null) notes.Add("the Upgrades panel did not open: its figure is the full board's");
            Thread.Sleep(1500);
        }
        else if (phase == Phase.Hidden)
        {
            Unmap(display, "Pitwick");
            if (p.WaitForLine("drawing stops", TimeSpan.FromSeconds(10)) is null) notes.Add("the game did not notice its window was hidden");
            Thread.Sleep(1000);
        }
        Measure(p, f);
        foreach (var line in p.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).Distinct().Take(3))
            notes.Add($"the game logged an error: {line.Trim()}");
    }

    static void Measure(WatchedProcess p, Figures f)
    {
        f.Cores = p.MeasureCores(MeasureSeconds);
        f.PeakMiB = p.PeakResidentMiB();
        if (!p.Stop(TimeSpan.FromSeconds(30))) throw new InvalidOperationException($"did not stop on SIGTERM: {p.Output}");
        var m = CostLine().Match(p.Output);
        if (!m.Success)
        {
            // Older builds do not write the line.
            f.WorkMs = f.WorkP95Ms = f.BytesMean = double.NaN;
            return;
        }
        double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        f.Frames = (long)D("drawn");
        f.IdleFrames = (long)D("idle");
        f.WorkMs = D("median");
        f.WorkP95Ms = D("p95");
        f.BytesMedian = (long)D("bmedian");
        f.BytesMean = D("bmean");
    }

    [GeneratedRegex(@"window: (?<drawn>\d+) frames drawn, (?<idle>\d+) not drawn \(hidden\); after the first \d+: main-thread work per frame median (?<median>[\d.]+) ms, p95 (?<p95>[\d.]+) ms; managed bytes allocated per frame median (?<bmedian>-?\d+), mean (?<bmean>-?[\d.]+)")]
    private static partial Regex CostLine();

    static void Unmap(string display, string title) => Tool(display, $"xdotool search --sync --name '^{title}$' | head -n 1 | xargs xdotool windowunmap");

    /// <summary>A click held 100 ms at a canvas point, placed through the letterbox of the window's present size.</summary>
    static void ClickCanvas(string display, string title, float x, float y) => Tool(display, FormattableString.Invariant($$"""
        w=$(xdotool search --sync --name '^{{title}}$' | head -n 1)
        eval "$(xdotool getwindowgeometry --shell "$w")"
        px=$(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 1080 < h / 1920 ? w / 1080 : h / 1920; printf "%d", (w - 1080 * s) / 2 + {{x}} * s }')
        py=$(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 1080 < h / 1920 ? w / 1080 : h / 1920; printf "%d", (h - 1920 * s) / 2 + {{y}} * s }')
        xdotool mousemove --window "$w" "$px" "$py" mousedown 1 sleep 0.1 mouseup 1
        """));

    static void Tool(string display, string script)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"'{script}' did not finish in 30 s");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"'{script}' failed: {err.Result}");
    }

    static void Row(string figure, double game, double bare, string unit, string goal) =>
        Console.WriteLine(FormattableString.Invariant($"| {figure} | {Fmt(game)} {unit} | {Fmt(bare)} {unit} | {(bare > 0 ? game / bare : double.NaN):0.00}× | {goal} |"));

    static string Fmt(double v) => v >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v >= 1 ? v.ToString("0.00", CultureInfo.InvariantCulture) : v.ToString("0.000", CultureInfo.InvariantCulture);

    static string Ms(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
