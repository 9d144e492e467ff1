using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// The window at sizes of every shape under a virtual display: it shows the canvas letterboxed at its
/// own pixel size, clicks and drags land where the picture shows the cells and buttons, and a window
/// nobody sees is not drawn while the game goes on.
/// </summary>
public partial class WindowSizeTests : IClassFixture<PlayedFolder>
{
    // Room for a 1080 x 1920 window, title bar and all.
    const string TallScreen = "1280x2048x24";
    const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    static readonly Vector2 Gear = new(990f, 720f);

    readonly PlayedFolder _played;
    readonly ITestOutputHelper _output;

    public WindowSizeTests(PlayedFolder played, ITestOutputHelper output)
    {
        _played = played;
        _output = output;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(900, 700)] // wider than the canvas: bars left and right
    [InlineData(600, 1400)] // taller: bars above and below
    public void The_window_shows_the_canvas_scaled_into_its_letterbox(int width, int height)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string canvasShot = dir.File("canvas.png"), windowShot = dir.File("window.png");
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3", "--window-size", Size(width, height),
            "--screenshot", canvasShot, "--window-screenshot", windowShot, "--after", "2.5"], "the first frame has run", _output, TallScreen);
        int? code = run.Game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}: {run.Game.Output}");

        var canvas = PngPixels.Read(canvasShot);
        var window = PngPixels.Read(windowShot);
        Assert.Equal((1080, 1920), (canvas.Width, canvas.Height));
        Assert.Equal((width, height), (window.Width, window.Height));

        var (scale, ox, oy) = Letterbox(width, height);
        // The pixels the canvas covers, the partly covered ones at its edges included.
        int x0 = (int)ox, y0 = (int)oy, x1 = (int)MathF.Ceiling(ox + CanvasWidth * scale), y1 = (int)MathF.Ceiling(oy + CanvasHeight * scale);
        double sum = 0;
        long n = 0;
        int brightestBar = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 3;
                bool inside = x >= x0 && x < x1 && y >= y0 && y < y1;
                if (!inside)
                {
                    brightestBar = Math.Max(brightestBar, Math.Max(window.Rgb[i], Math.Max(window.Rgb[i + 1], window.Rgb[i + 2])));
                    continue;
                }
                // The edge pixels are shared with the bars.
                if (x <= x0 || y <= y0 || x >= x1 - 2 || y >= y1 - 2) continue;
                var expected = CanvasArea(canvas, (x - ox) / scale, (y - oy) / scale, 1f / scale);
                for (int k = 0; k < 3; k++) sum += Math.Abs(window.Rgb[i + k] - expected[k]);
                n += 3;
            }
        }

        double meanDifference = sum / n;
        _output.WriteLine($"{width}x{height}: mean difference {meanDifference:0.00} of 255, brightest bar pixel {brightestBar}");
        // A picture one or two pixels off, or scaled wrongly, differs by 5 and more.
        Assert.True(meanDifference < 3.0, $"the window's picture is not the canvas scaled into it: mean difference {meanDifference:0.00} of 255");
        Assert.True(brightestBar <= 8, $"the bars beside the canvas are not black: a pixel of {brightestBar}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(900, 700)]
    public void A_drag_merges_two_pieces_and_a_click_opens_the_settings_at_any_window_size(int width, int height)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(File.Exists("/usr/bin/xdotool"), "/usr/bin/xdotool is missing: install xdotool to run the window tests");
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        // Played just now: no offline-income panel over the board.
        PlayedFolder.SetLastPlayed(dir.Path, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        var pieces = Pieces(dir.Path);
        var pair = pieces.GroupBy(p => p._prefLVL).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
        Assert.True(pair is not null, $"the played board has no two pieces of one level: {string.Join(", ", pieces.Select(p => p._prefLVL))}");
        var (from, to) = (pair[0], pair[1]);

        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3", "--window-size", Size(width, height)],
            "the loading curtain lifts", _output, TallScreen);
        var game = run.Game;
        Thread.Sleep(500);
        Drag(run.Display, CanvasOf(from), CanvasOf(to));
        // A mineral seen for the first time brings its panel, which holds the screen until closed.
        Thread.Sleep(1500);
        Tool(run.Display, WindowPoints() + """
            xdotool key --window "$w" Escape
            """);
        Thread.Sleep(1500);
        Click(run.Display, Gear);
        Assert.True(game.WaitForLine("panel opened: Settings", TimeSpan.FromSeconds(20)), $"the gear was missed: {game.Output}");
        game.Signal(GameProcess.SIGTERM);
        int? code = game.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"exit code {code}: {game.Output}");

        var merged = Pieces(dir.Path).Where(p => p._currentIndexParent == to._currentIndexParent).ToList();
        Assert.True(merged.Count == 1 && merged[0]._prefLVL == from._prefLVL + 1,
            $"the drag from cell {from._currentIndexParent} to cell {to._currentIndexParent} did not merge them: {string.Join(", ", Pieces(dir.Path).Select(p => $"cell {p._currentIndexParent} level {p._prefLVL}"))}");
    }

    /// <summary>
    /// A window frame draws and shows again only where it changed. Seconds of a busy board (miners at
    /// work, figures rising from the pieces), or a panel that slid in and changed its tab, and the
    /// display must show what drawing the whole frame gives, in every part of the window: a part
    /// left stale (the other tab's rows, a figure of the last frames) differs there by far more than
    /// the scaling does.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false, 0, 0)]
    [InlineData(360, 640, false, 0, 0)]
    [InlineData(540, 960, true, 0, 0)]
    [InlineData(540, 960, false, 450, 800)] // made smaller while it runs
    public void Every_part_of_the_window_shows_what_a_whole_redraw_draws(int startWidth, int startHeight, bool panels, int resizedWidth, int resizedHeight)
    {
        bool resized = resizedWidth > 0;
        int width = resized ? resizedWidth : startWidth, height = resized ? resizedHeight : startHeight;
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(File.Exists("/usr/bin/xdotool"), "/usr/bin/xdotool is missing: install xdotool to run the window tests");
        using var dir = new TempFolder();
        _played.CopyTo(dir);
        PlayedFolder.SetLastPlayed(dir.Path, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        string canvasShot = dir.File("canvas.png"), windowShot = dir.File("window.png");
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3", "--window-size", Size(startWidth, startHeight),
            "--screenshot", canvasShot, "--window-screenshot", windowShot, "--after", "4.5"], "the loading curtain lifts", _output, TallScreen);
        if (resized) Tool(run.Display, WindowPoints() + $"xdotool windowsize --sync \"$w\" {resizedWidth} {resizedHeight}\n");
        if (panels)
        {
            // The panel slides in (the whole window changes), then its other tab replaces the rows.
            Click(run.Display, Upgrades);
            Thread.Sleep(1500);
            Click(run.Display, FossilsTab);
        }
        int? code = run.Game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}: {run.Game.Output}");

        var canvas = PngPixels.Read(canvasShot);
        var window = PngPixels.Read(windowShot);
        var (scale, ox, oy) = Letterbox(width, height);
        const int Block = 12;
        double worst = 0;
        (int X, int Y) worstAt = default;
        for (int by = (int)oy + 2; by + Block <= height - (int)oy - 2; by += Block)
        {
            for (int bx = (int)ox + 2; bx + Block <= width - (int)ox - 2; bx += Block)
            {
                double sum = 0;
                for (int y = by; y < by + Block; y++)
                {
                    for (int x = bx; x < bx + Block; x++)
                    {
                        var expected = CanvasArea(canvas, (x - ox) / scale, (y - oy) / scale, 1f / scale);
                        int i = (y * width + x) * 3;
                        for (int k = 0; k < 3; k++) sum += Math.Abs(window.Rgb[i + k] - expected[k]);
                    }
                }
                double mean = sum / (Block * Block * 3);
                if (mean > worst) (worst, worstAt) = (mean, (bx, by));
            }
        }
        _output.WriteLine($"{width}x{height}: the most different {Block}-pixel block differs by {worst:0.0} of 255 at {worstAt}");
        Assert.True(worst < 20.0, $"the window at {worstAt} is not what the frame draws: a {Block}-pixel block differs by {worst:0.0} of 255");
    }

    static readonly Vector2 Upgrades = new(88f, 256f), FossilsTab = new(802f, 346f);

    [Fact]
    public void A_hidden_window_is_not_drawn_while_the_game_goes_on_and_is_drawn_again_when_shown()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3"], "the loading curtain lifts", _output);
        var game = run.Game;
        Tool(run.Display, "xdotool search --sync --name '^Pitwick$' | head -n 1 | xargs xdotool windowunmap");
        Assert.True(game.WaitForLine("drawing stops, the game goes on", TimeSpan.FromSeconds(20)), game.Output);
        Thread.Sleep(3000);
        Tool(run.Display, "xdotool search --name '^Pitwick$' | head -n 1 | xargs xdotool windowmap");
        Assert.True(game.WaitForLine("drawing resumes", TimeSpan.FromSeconds(20)), game.Output);
        game.Signal(GameProcess.SIGTERM);
        int? code = game.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"exit code {code}: {game.Output}");

        var m = FramesLine().Match(game.Output);
        Assert.True(m.Success, $"no frame line at the end: {game.Output}");
        int idle = int.Parse(m.Groups["idle"].Value, CultureInfo.InvariantCulture);
        // Three seconds at 40 frames a second; a loaded machine may lose some of them, not most.
        Assert.True(idle >= 40, $"only {idle} frames ran while the window was hidden: the game stopped with its picture");
        Assert.Contains("the game is saved", game.Output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"window: \d+ frames drawn, (?<idle>\d+) not drawn \(hidden\)")]
    private static partial Regex FramesLine();

    static string Size(int width, int height) => FormattableString.Invariant($"{width}x{height}");

    static (float Scale, float OffsetX, float OffsetY) Letterbox(int width, int height)
    {
        float scale = MathF.Min(width / CanvasWidth, height / CanvasHeight);
        return (scale, MathF.Floor((width - CanvasWidth * scale) / 2f), MathF.Floor((height - CanvasHeight * scale) / 2f));
    }

    /// <summary>The mean colour of the canvas over a square of <paramref name="side"/> units from (x, y).</summary>
    static double[] CanvasArea(PngPixels canvas, float x, float y, float side)
    {
        int cx0 = Math.Clamp((int)MathF.Floor(x), 0, canvas.Width - 1), cy0 = Math.Clamp((int)MathF.Floor(y), 0, canvas.Height - 1);
        int cx1 = Math.Clamp((int)MathF.Ceiling(x + side), cx0 + 1, canvas.Width), cy1 = Math.Clamp((int)MathF.Ceiling(y + side), cy0 + 1, canvas.Height);
        var mean = new double[3];
        int n = 0;
        for (int yy = cy0; yy < cy1; yy++)
        {
            for (int xx = cx0; xx < cx1; xx++, n++)
                for (int k = 0; k < 3; k++) mean[k] += canvas.Rgb[(yy * canvas.Width + xx) * 3 + k];
        }

        for (int k = 0; k < 3; k++) mean[k] /= n;
        return mean;
    }

    static List<Save> Pieces(string folder)
    {
        var pieces = new List<Save>();
        foreach (var file in Directory.GetFiles(folder, "dirt*"))
        {
            if (Path.GetFileName(file).StartsWith("dirt.count", StringComparison.Ordinal)) continue;
            if (BoardRecordFormat.TryReadPiece(File.ReadAllBytes(file), out var save, out _)) pieces.Add(save);
        }
        return pieces;
    }

    static Vector2 CanvasOf(Save piece) => Scene.WorldToCanvas(new Vector3(piece._position[0], piece._position[1], piece._position[2]));

    /// <summary>
    /// A press, a move in steps and a release, each held half a second, from one canvas point to
    /// another, then a rest: the game reads where the pointer is at its next input poll, between
    /// frames, and a loaded machine's frames can take a few tenths of a second.
    /// </summary>
    static void Drag(string display, Vector2 from, Vector2 to)
    {
        var mid = (from + to) / 2f;
        Tool(display, WindowPoints(from, mid, to) + """
            xdotool mousemove --window "$w" "$x0" "$y0" sleep 0.3 mousedown 1 sleep 0.5 mousemove --window "$w" "$x1" "$y1" sleep 0.5 mousemove --window "$w" "$x2" "$y2" sleep 0.5 mouseup 1 sleep 0.8
            """);
    }

    /// <summary>A click held 100 ms at a canvas point.</summary>
    static void Click(string display, Vector2 at) =>
        Tool(display, WindowPoints(at) + """
            xdotool mousemove --window "$w" "$x0" "$y0" sleep 0.1 mousedown 1 sleep 0.1 mouseup 1
            """);

    /// <summary>Shell lines that find the window and put canvas points, through its letterbox, in $x0 $y0, $x1 $y1 ...</summary>
    static string WindowPoints(params Vector2[] points)
    {
        var script = new System.Text.StringBuilder("""
            w=$(xdotool search --sync --name '^Pitwick$' | head -n 1)
            xdotool windowfocus --sync "$w"
            eval "$(xdotool getwindowgeometry --shell "$w")"

            """);
        for (int i = 0; i < points.Length; i++)
        {
            string p = FormattableString.Invariant($"{points[i].X} {points[i].Y}");
            script.Append(CultureInfo.InvariantCulture, $$"""
                set -- $(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 1080 < h / 1920 ? w / 1080 : h / 1920; split("{{p}}", c, " "); printf "%d %d", (w - 1080 * s) / 2 + c[1] * s, (h - 1920 * s) / 2 + c[2] * s }')
                x{{i}}=$1; y{{i}}=$2

                """);
        }
        return script.ToString();
    }

    static void Tool(string display, string script)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool did not finish within a minute: {script}");
        }
        Assert.True(p.ExitCode == 0, $"xdotool failed ({p.ExitCode}): {errors.Result}{output.Result}\n{script}");
    }
}
