/*
 * Starts the built game as a separate process and judges its simulate command by exit code,
 * printed output and files left in the output folder. One test gives it command lines it must
 * refuse, the other interrupts a long run with a signal. Since the run writes its files while the
 * test reads them, the second test polls the minutes file before it sends the signal.
 */
using Pitwick.Simulation;
using Pitwick.Tests.Platform;
using Pitwick.Tests.SceneSetup;

namespace Pitwick.Tests.Simulation;

/// <summary>The built game's <c>simulate</c> command as a user starts it: its refusals, and Ctrl+C in the middle of a run.</summary>
public class SimulateProcessTests
{
    /// <summary>
    /// Wrong or missing option values end with code 2, while a --from folder that cannot be used
    /// ends with 1. "1e9" is accepted as a number and fails only at the upper limit of 8760 hours.
    /// </summary>
    public static TheoryData<string[], int, string> Refused => new()
    {
        { ["simulate"], 2, "--hours" },
        { ["simulate", "--hours", "0"], 2, "--hours must be a number of game hours above 0" },
        { ["simulate", "--hours", "1e9"], 2, "at most 8760" },
        { ["simulate", "--hours", "two"], 2, "not 'two'" },
        { ["simulate", "--hours", "1", "--pace", "lazy"], 2, "--pace must be one of fast, steady, casual (not 'lazy')" },
        { ["simulate", "--hours", "1", "--seed", "x"], 2, "--seed must be a whole number" },
        { ["simulate", "--hours", "1", "--from", "/nonexistent/pitwick-data"], 1, "--from refused: /nonexistent/pitwick-data does not exist" },
        { ["simulate", "--hours", "1", "--from", ""], 1, "is not a path" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_it_cannot_run_is_refused_with_one_line_and_its_exit_code(string[] args, int code, string says)
    {
        using var dir = new TempFolder();
        using var game = GameProcess.Start([.. args, "--out", Path.Combine(dir.Path, "out")]);
        Assert.Equal(code, game.WaitForExit());
        Assert.Contains(says, game.Output);
        // A refusal must come before the run starts, so no minutes file may appear in the output
        // folder.
        Assert.False(File.Exists(Path.Combine(dir.Path, "out", SimulationFiles.Minutes)));
    }

    static int Lines(string path)
    {
        // The game may be writing the file at this moment. A failed read counts as zero lines, and
        // the caller simply tries again.
        try { return File.Exists(path) ? File.ReadAllText(path).Count(c => c == '\n') : 0; }
        catch (IOException) { return 0; }
    }

    [Fact]
    public void Ctrl_C_stops_a_run_cleanly_with_the_minutes_done_so_far_written()
    {
        using var dir = new TempFolder();
        string outFolder = Path.Combine(dir.Path, "out");
        using var game = GameProcess.Start(["simulate", "--hours", "24", "--pace", "fast", "--out", outFolder]);
        Assert.True(game.WaitForLine("simulating 24 game hours"), game.Output);
        // A few game minutes in.
        string minutes = Path.Combine(outFolder, SimulationFiles.Minutes);
        // Waits up to 60 seconds for four lines, which are the header and three rows, so the
        // signal falls in the middle of the run.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && Lines(minutes) < 4) Thread.Sleep(50);
        // SIGINT is the signal a terminal sends for Ctrl+C.
        game.Signal(GameProcess.SIGINT);

        Assert.Equal(0, game.WaitForExit());
        var rows = File.ReadAllLines(minutes);
        // A full run would cover 24 * 60 = 1440 minutes, so fewer lines show that it was cut
        // short.
        Assert.True(rows.Length < 24 * 60, "the run went on to the end");
        // Every row whole: the header's number of cells in each.
        int cells = rows[0].Split(',').Length;
        // A last row cut off while being written would have fewer cells than the header.
        Assert.All(rows, r => Assert.Equal(cells, r.Split(',').Length));
        Assert.True(rows.Length >= 4, "the stop came before the minutes were there");
        Assert.Contains("(stopped)", File.ReadAllText(Path.Combine(outFolder, SimulateCommand.SummaryFile)));
        foreach (var name in new[] { SimulationFiles.Events, SimulateCommand.MoneyChart, SimulateCommand.MineralChart })
            Assert.True(File.Exists(Path.Combine(outFolder, name)), $"{name} was not written");
        Assert.True(File.Exists(Path.Combine(outFolder, SimulateCommand.GameFolder, "prefs.json")), "the game was not kept");
    }
}
