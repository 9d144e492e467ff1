/*
 * Tests the simulate command from end to end: repeatable tables, an hour of play whose rows and
 * events must agree, and starting from a saved game. Most tests go through SimulationRun, which
 * runs the command and parses its files. The played fixture is one saved game shared by the class,
 * so each test that needs it works on its own copy. Snapshots taken before and after a run show
 * whether the source folder was touched.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pitwick.Autoplay;
using Pitwick.Simulation;
using Pitwick.Tests.Platform;
using Pitwick.Tests.SceneSetup;
using Xunit.Abstractions;

namespace Pitwick.Tests.Simulation;

public class SimulatorTests(PlayedFolder played, ITestOutputHelper output) : IClassFixture<PlayedFolder>
{
    static float Money(Dictionary<string, string> row) => float.Parse(row["money"], CultureInfo.InvariantCulture);
    static double Seconds(Dictionary<string, string> row) => double.Parse(row["seconds"], CultureInfo.InvariantCulture);

    /// <summary>
    /// Called before the assertions, so a failing test still shows what the command said.
    /// </summary>
    void Show(SimulationRun run)
    {
        output.WriteLine(run.Output);
        output.WriteLine(run.Error);
    }

    public static TheoryData<string, double> Repeatable => new()
    {
        { "fast", 0.05 },
        // Two sessions with the game closed between: the second starts from the files the first left.
        { "casual", 1.1 },
    };

    [Theory]
    [MemberData(nameof(Repeatable))]
    public void The_same_seed_and_options_give_the_same_tables_byte_for_byte(string pace, double hours)
    {
        // Both runs get the same options but for their out folders, so a path or clock time
        // leaking into a table would show as a difference.
        using var first = new SimulationRun(hours, PlayerPace.Named(pace)!, seed: 7);
        using var second = new SimulationRun(hours, PlayerPace.Named(pace)!, seed: 7);
        Show(first);
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(File.ReadAllBytes(first.File(SimulationFiles.Minutes)), File.ReadAllBytes(second.File(SimulationFiles.Minutes)));
        Assert.Equal(File.ReadAllBytes(first.File(SimulationFiles.Events)), File.ReadAllBytes(second.File(SimulationFiles.Events)));

        var rows = first.Minutes();
        // There is a row for minute 0 as well as for each full minute: 0.05 hours is 3 minutes and
        // 4 rows, 1.1 hours is 66 minutes and 67 rows.
        Assert.Equal((int)(hours * 60) + 1, rows.Count);
        Assert.Equal(Enumerable.Range(0, rows.Count).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r["minute"]));
        if (pace == "casual")
        {
            // Played for minutes 0 to 5 and 60 to 65, closed between; the time away was offered back.
            Assert.Equal(rows.Where(r => Seconds(r) is (>= 360 and < 3600) or >= 3960).Select(r => r["minute"]),
                rows.Where(r => r["open"] == "0").Select(r => r["minute"]));
            // The second session opens at 3600 s, so the offer must come within its first second.
            Assert.Contains(first.Events(), e => e.Kind == SimulationEvent.Offline && e.Seconds is > 3600 and < 3601);
        }
        // And a different seed plays a different game.
        using var other = new SimulationRun(hours, PlayerPace.Named(pace)!, seed: 8);
        Assert.NotEqual(File.ReadAllText(first.File(SimulationFiles.Minutes)), File.ReadAllText(other.File(SimulationFiles.Minutes)));
    }

    [Fact]
    public void An_hour_at_the_steady_pace_reaches_a_prestige_and_money_falls_only_at_a_prestige_or_a_purchase()
    {
        using var run = new SimulationRun(1, PlayerPace.Steady);
        Show(run);
        Assert.Equal(0, run.ExitCode);
        var rows = run.Minutes();
        var events = run.Events();
        Assert.Equal(61, rows.Count);
        Assert.Contains(events, e => e.Kind == SimulationEvent.Prestige);
        Assert.True(int.Parse(rows[^1]["prestiges"], CultureInfo.InvariantCulture) >= 1);
        Assert.DoesNotContain(events, e => e.Kind == SimulationEvent.Error);

        // Counts the falls so that the check after the loop can tell a table with none, where the
        // loop would prove nothing.
        int falls = 0;
        for (int i = 1; i < rows.Count; i++)
        {
            if (Money(rows[i]) >= Money(rows[i - 1])) continue;
            falls++;
            double from = Seconds(rows[i - 1]), to = Seconds(rows[i]);
            // The span leaves out the earlier row's second and takes in the later one's, so an
            // event on a row's exact time explains only the fall that ends at that row. The kinds
            // form one pattern, so the time limits apply to all three.
            Assert.True(events.Any(e => e.Kind is SimulationEvent.Upgrade or SimulationEvent.Prestige or SimulationEvent.Token && e.Seconds > from && e.Seconds <= to),
                $"money fell from {rows[i - 1]["money"]} to {rows[i]["money"]} between {from} s and {to} s with no purchase or prestige");
        }
        Assert.True(falls > 0, "a prestige takes the money: the table should show it fall");

        // Every new mineral in the table is an event at or before its row, and no event runs ahead of the table.
        var minerals = events.Where(e => e.Kind == SimulationEvent.Mineral).ToList();
        // The game starts on mineral 1, so the first event must name 2. Three events must read 2,
        // 3, 4, with no gap, repeat or step back.
        Assert.Equal(Enumerable.Range(2, minerals.Count).Select(n => n.ToString(CultureInfo.InvariantCulture)), minerals.Select(e => e.What));
        foreach (var row in rows)
            Assert.Equal(1 + minerals.Count(e => e.Seconds <= Seconds(row)), int.Parse(row["mineral"], CultureInfo.InvariantCulture));

        // The charts and the summary come with the tables.
        foreach (var png in new[] { SimulateCommand.MoneyChart, SimulateCommand.MineralChart })
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(run.File(png)).Take(4));
        string summary = File.ReadAllText(run.File(SimulateCommand.SummaryFile));
        string firstPrestige = SimulationSummary.At(events.First(e => e.Kind == SimulationEvent.Prestige).Seconds);
        // The spaces are part of the match, so a change to the summary's column width fails here.
        Assert.Contains($"first prestige        {firstPrestige}", summary);
    }

    [Fact]
    public void A_run_from_a_folder_plays_on_its_game_and_leaves_the_folder_byte_for_byte_as_it_was()
    {
        using var source = new TempFolder();
        played.CopyTo(source);
        var before = SimulationRun.Snapshot(source.Path);
        // Read before the run and later compared with the first row without tolerance, so minute 0
        // must show the stored money unchanged and with enough digits to parse back to the same
        // float.
        float stored = StoredMoney(source.Path);

        using var run = new SimulationRun(0.05, PlayerPace.Fast, from: source.Path);
        Show(run);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(before, SimulationRun.Snapshot(source.Path));
        // The simulation picked up the stored game, and keeps the game it left for another run.
        Assert.Equal(stored, Money(run.Minutes()[0]));
        // The kept game has its own prefs.json, the file name that a source folder is read by.
        Assert.True(File.Exists(Path.Combine(run.Out, SimulateCommand.GameFolder, "prefs.json")));
    }

    static float StoredMoney(string folder)
    {
        // The record is JSON text held inside a JSON string, so it takes two parses. A missing key
        // makes the next step throw, which fails the test.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")))!;
        var record = JsonNode.Parse((string)prefs["SVPitwick"]!)!;
        return (float)record["_moneyScore"]!;
    }

    /// <summary>
    /// Each name picks a case in the test below or in Damage. A name that neither knows gets an
    /// undamaged copy of the game, so the run is not refused and the test fails.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "missing", "does not exist" },
        { "a file", "is a file" },
        { "empty", "no prefs.json" },
        { "no game", "holds no saved game" },
        { "damaged prefs", "cannot be read" },
        { "damaged record", "cannot be read" },
        { "damaged board", "cannot read" },
        { "no board", "Path not found" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_folder_the_game_cannot_read_cleanly_is_refused_with_a_message_and_left_as_it_was(string kind, string says)
    {
        using var parent = new TempFolder();
        // Only the path is made here, so the missing case has nothing left to do.
        string from = Path.Combine(parent.Path, "from");
        switch (kind)
        {
            case "missing": break;
            case "a file": File.WriteAllText(from, "not a folder"); break;
            case "empty": Directory.CreateDirectory(from); break;
            default:
                Directory.CreateDirectory(from);
                using (var copy = new TempFolder())
                {
                    // CopyTo is given a TempFolder while from is a plain path, so the game goes
                    // through a temporary copy first.
                    played.CopyTo(copy);
                    SourceFolder.CopyTree(copy.Path, from);
                }
                // The damage must be done before the snapshot below, which has to record the
                // damaged state.
                Damage(kind, from);
                break;
        }
        // Snapshot needs a directory to walk, so the missing and plain-file cases have null here
        // and skip the last comparison.
        var before = Directory.Exists(from) ? SimulationRun.Snapshot(from) : null;

        using var run = new SimulationRun(0.05, PlayerPace.Fast, from: from);
        Show(run);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--from refused", run.Error);
        Assert.Contains(says, run.Error);
        // The refusal has to come before the minute table is created, not merely before the run
        // ends.
        Assert.False(File.Exists(run.File(SimulationFiles.Minutes)), "a refused run wrote a table");
        if (before is not null) Assert.Equal(before, SimulationRun.Snapshot(from));
    }

    /// <summary>
    /// Spoils one thing in an otherwise good copy, so that each refusal has a single cause.
    /// </summary>
    static void Damage(string kind, string folder)
    {
        string prefs = Path.Combine(folder, "prefs.json");
        switch (kind)
        {
            // Valid JSON, but without the record that the game is stored in.
            case "no game": File.WriteAllText(prefs, "{}"); break;
            // Cut off after the key, so the outer file itself does not parse.
            case "damaged prefs": File.WriteAllText(prefs, "{ \"SVPitwick\": "); break;
            case "damaged record":
                var store = JsonNode.Parse(File.ReadAllText(prefs))!;
                // Here the outer file stays valid and only the inner text is broken: it lacks its
                // closing brace and has a word where the money should be.
                store["SVPitwick"] = "{\"_moneyScore\": \"lots\"";
                File.WriteAllText(prefs, store.ToJsonString());
                // Leaves no backup beside the damaged file that could be read in its place. Delete
                // does nothing if there is none.
                File.Delete(prefs + ".bak");
                break;
            // The board file is still there but holds just three bytes, unlike the next case,
            // where it is gone.
            case "damaged board": File.WriteAllBytes(Path.Combine(folder, "dirt.count0"), [1, 2, 3]); break;
            case "no board": File.Delete(Path.Combine(folder, "dirt.count0")); break;
        }
    }

    [Fact]
    public void The_out_folder_may_not_overlap_the_folder_the_run_starts_from()
    {
        using var source = new TempFolder();
        played.CopyTo(source);
        var before = SimulationRun.Snapshot(source.Path);
        var error = new StringWriter();
        // Calls the command directly because SimulationRun puts its out folder in a temp folder of
        // its own and so cannot overlap the source. The final snapshot would show even an empty
        // sim folder left behind.
        int code = SimulateCommand.Run(new SimulationOptions { Hours = 0.05, From = source.Path, Out = Path.Combine(source.Path, "sim") },
            TextWriter.Null, error, () => false);
        Assert.Equal(1, code);
        Assert.Contains("overlap", error.ToString());
        Assert.Equal(before, SimulationRun.Snapshot(source.Path));
    }
}
