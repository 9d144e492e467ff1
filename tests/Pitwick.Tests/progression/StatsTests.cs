/*
 * Checks the gameplay statistics from counting to file to panel. One test drives a whole game
 * through PlaySession, reads the counters from the scene's StatsUI, then restarts the host to see
 * that they come back. Others start a host on a prepared folder to check when the statistics file
 * is written and how damaged text is handled. The rest call GameStats, StatsFile, IncomeChart and
 * StatsUI directly without a running game. Hosts and fixtures are built inside each test, so no
 * state passes between tests.
 */
using System.Text.Json;
using Pitwick.Platform.Storage;
using Pitwick.Progression;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Progression;

public class StatsTests
{
    /// <summary>
    /// The lookup goes through the host's current scene, so it must be repeated with the new host
    /// after a restart. A scene without the panel fails the test at the first use of the result.
    /// </summary>
    static StatsUI StatsOf(GameHost host) => StatsUI.In(host.Scene)!;

    /// <summary>A short session through the owners: two merges, a find, a chest, an advert, a token and a prestige.</summary>
    static void PlaySession(BoardFixture f)
    {
        // Two equal pieces are needed for a merge. The piece dropped on, b, is the one that stays,
        // now at level 3, which is why c is later placed at level 3 and dropped at b's position.
        var a = f.Place(30, level: 2, value: 9f);
        var b = f.Place(29, level: 2, value: 9f);
        f.Settle();
        f.Drag(a.gameObject, b.gameObject.Position);
        f.Settle();
        // The new mineral's panel holds the board until it is closed.
        f.W.Events.ClosePanel(f.W.Gallery.NewItemAppear);
        f.Host.RunSeconds(1.1f);
        var c = f.Place(28, level: 3, value: 27f);
        f.Settle();
        f.Drag(c.gameObject, b.gameObject.Position);
        f.Settle();

        f.W.Drops.SpawnItem(0);
        f.Host.RunSeconds(2.1f);
        // Single makes the session fail unless exactly one live item exists; items already being
        // destroyed are passed over.
        var item = f.W.Drops.gameObject.Children.Single(i => !i.IsDestroying);
        item.GetComponent<Pitwick.Platform.UI.Button>()!.Click();

        var chests = f.W.Chests;
        // Slot 0 is set full and open by hand, so the session need not wait for a chest timer
        // before breaking it open.
        chests.ChestList1_BoolIsFull[0] = true;
        chests.ChestIsOpen[0] = true;
        chests.BreakOpenMeth(0, 0);

        f.W.Adverts.RewardBoosterRew2();
        f.W.Prestige.GetTokenMethod();
        f.W.Prestige._NatureCoinCount = 3f;
        f.W.Prestige.GetPrestigeMethod();
        f.Host.RunSeconds(1f);
    }

    [Fact]
    public void A_scripted_session_is_counted_and_the_figures_outlive_a_restart_apart_from_the_record()
    {
        using var f = new BoardFixture();
        var start = f.Host.Clock.UtcNow;
        PlaySession(f);
        // The session's fixed waits add up to 4.2 seconds plus settling, so these 62 bring play
        // time to at least 66, within the 60 to 90 asserted below, with one income sample taken.
        f.Host.RunSeconds(62f);

        var s = StatsOf(f.Host).Stats;
        Assert.Equal((2L, 1L, 1L, 1L, 1L, 1L), (s.Merges, s.FindsCollected, s.ChestsOpened, s.AdvertsWatched, s.MinerTokens, s.Prestiges));
        Assert.Equal(3L, s.PiecesDug);
        Assert.Equal(2, s.HighestMineral); // the gallery's reach: one step a new level
        Assert.InRange(s.HighestReachedAt!.Value, start, f.Host.Clock.UtcNow);
        Assert.InRange(s.PlaySeconds, 60, 90);
        Assert.True(s.MoneyEarned > 0);
        Assert.Equal(1, s.SampleCount);
        Assert.True(s.Sample(0) > 0);
        // The text is taken before the restart and compared before the new host runs any time,
        // since further play would change the figures.
        var before = s.ToJson();

        var again = f.Host.Restart();
        var kept = StatsOf(again).Stats;
        Assert.Equal(before, kept.ToJson());
        Assert.True(File.Exists(Path.Combine(f.Dir.Path, StatsFile.FileName)));
        Assert.DoesNotContain("merges", File.ReadAllText(Path.Combine(f.Dir.Path, PreferenceStore.FileName)));

        // The panel shows the kept figures in the player's words.
        again.World.Localization.LoadLocalizedText("en_US");
        var texts = StatsOf(again).Texts();
        Assert.Equal(StatsUI.RowKeys.Length, texts.Length);
        // The range covers indices 2 to 8: merges 2, pieces dug 3, then five counters at 1. The
        // mineral at index 9 is stored counting from zero, so a stored 2 is shown as 3.
        Assert.Equal(["2", "3", "1", "1", "1", "1", "1"], texts[2..9]);
        Assert.Equal("Dense Soil (3)", texts[9]);
    }

    [Fact]
    public void Nothing_is_written_in_a_run_that_never_saves()
    {
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        var host = GameHost.Start(dir.Path, new GameOptions { ResetNextGame = true });
        // The run lasts over a minute and ends with a normal quit, so neither elapsed time nor
        // quitting may create the file.
        host.RunSeconds(61f);
        host.Quit();
        Assert.False(File.Exists(Path.Combine(dir.Path, StatsFile.FileName)));
    }

    /// <summary>
    /// The first text does not parse at all; the other four are valid JSON of the wrong shape. The
    /// second argument only labels a failed assertion.
    /// </summary>
    [Theory]
    [InlineData("{\"merges\": ", "not valid JSON")]
    [InlineData("[1, 2]", "an array at the top")]
    [InlineData("{\"merges\": \"many\"}", "a count of the wrong kind")]
    [InlineData("{\"incomePerSecond\": [1, \"x\"]}", "a sample of the wrong kind")]
    [InlineData("{\"highestReachedAt\": 12}", "a time of the wrong kind")]
    public void A_damaged_stats_file_is_kept_aside_named_in_the_log_and_the_statistics_start_again(string text, string what)
    {
        using var f = new BoardFixture();
        // The first host must quit before the damaged text is planted, otherwise its own saving
        // could replace that text.
        f.Host.Quit();
        string path = Path.Combine(f.Dir.Path, StatsFile.FileName);
        File.WriteAllText(path, text);

        var host = GameHost.Start(f.Dir.Path, expectErrors: ["The statistics file"]);
        Assert.True(StatsOf(host).Stats.Merges == 0, what);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("The statistics file", StringComparison.Ordinal) && l.Message.Contains("damaged", StringComparison.Ordinal));
        // Exactly one copy must exist, with its text unchanged, so the player's data can still be
        // examined.
        var kept = Directory.GetFiles(Path.Combine(f.Dir.Path, DamagedFiles.FolderName), "stats*");
        Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));

        host.Step();
        host.Quit();
        using var written = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(0, written.RootElement.GetProperty("merges").GetInt64());
    }

    [Theory]
    [InlineData("{\"merges\": -4}", "merges")]
    [InlineData("{\"moneyEarned\": -1.5}", "moneyEarned")]
    [InlineData("{\"highestMineral\": 90, \"highestReachedAt\": \"2026-12-24T10:00:00Z\"}", "highestMineral")]
    public void Values_out_of_range_are_brought_into_it_with_a_warning(string text, string field)
    {
        var fixes = new List<string>();
        using var doc = JsonDocument.Parse(text);
        // Out-of-range numbers are not damage: problem stays null and the correction is listed in
        // fixes, starting with the field's name. Merges of -4 become 0, and a field absent from
        // the text also reads as 0, so the shared assertions hold for all three cases.
        var s = GameStats.FromJson(doc.RootElement, StatsUI.MineralLevels - 1, fixes, out string? problem);
        Assert.Null(problem);
        Assert.NotNull(s);
        Assert.Contains(fixes, x => x.StartsWith(field, StringComparison.Ordinal));
        Assert.Equal(0, s.Merges);
        Assert.Equal(0, s.MoneyEarned);
        Assert.True(s.HighestMineral <= StatsUI.MineralLevels - 1);
    }

    [Fact]
    public void The_ring_keeps_the_newest_samples_and_survives_the_file()
    {
        var s = new GameStats();
        for (int i = 0; i < GameStats.RingSize + 5; i++) s.AddSample(i);
        // The loop adds 0 to RingSize + 4, which pushes out 0 to 4. NaN is stored as 0 and pushes
        // out 5, leaving 6 as the oldest at index 0, 0 as the newest, and RingSize + 4 as the
        // maximum.
        s.AddSample(double.NaN);
        Assert.Equal(GameStats.RingSize, s.SampleCount);
        Assert.Equal(6, s.Sample(0));
        Assert.Equal(0, s.Sample(GameStats.RingSize - 1));
        Assert.Equal(GameStats.RingSize + 4, s.MaxSample());

        using var doc = JsonDocument.Parse(s.ToJson());
        var back = GameStats.FromJson(doc.RootElement, 43, new List<string>(), out _)!;
        Assert.Equal(s.ToJson(), back.ToJson());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0.3, 0.5)]
    [InlineData(7, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(4.2e15, 5e15)]
    public void The_value_axis_ends_on_a_round_figure_above_the_highest_point(double max, double top)
    {
        Assert.Equal(top, IncomeChart.AxisTop(max), 6);
        // Every line of the axis falls on a figure of one or two leading digits.
        double band = top / IncomeChart.Bands(top);
        // Dividing by the band's power of ten leaves its leading figure: a band of 0.5 gives 5 and
        // passes, while 0.25 would give 2.5 and fail. Rounding below absorbs floating-point noise.
        double lead = band / Math.Pow(10, Math.Floor(Math.Log10(band)));
        Assert.Contains(Math.Round(lead, 6), new[] { 1.0, 2.0, 5.0 });
    }

    /// <summary>
    /// Part minutes are dropped, so 59 seconds reads as 0 and 3599 as 59 minutes. Once hours
    /// appear, minutes are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(59, false, "0 min")]
    [InlineData(3599, false, "59 min")]
    [InlineData(3600 * 3 + 7 * 60, false, "3 h 07 min")]
    [InlineData(3600 * 3 + 7 * 60, true, "3 ч 07 мин")]
    public void Play_time_reads_in_hours_and_minutes(double seconds, bool russian, string text) =>
        Assert.Equal(text, StatsUI.PlayTime(seconds, russian));

    [Fact]
    public void The_stats_file_holds_the_figures_as_their_text_and_each_write_replaces_it_whole()
    {
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        var file = new StatsFile(dir.Path, new Pitwick.Platform.Services.MemoryLog(), new Pitwick.Platform.Services.ManualClock(GameHost.DefaultStart));
        var s = new GameStats();
        s.AddPlayTime(61.5);
        s.AddEarned(1500.25);
        s.CountMerge();
        s.CountDug(3);
        // The 250 milliseconds check that fractions of a second survive; they appear below as
        // .2500000.
        s.Reach(2, new DateTime(2026, 12, 23, 12, 0, 1, 250, DateTimeKind.Utc));
        s.AddSample(2.5);
        Assert.True(file.Save(s, durable: false));
        // The comparison is exact, so property order, indentation and the final newline are part
        // of the file format.
        Assert.Equal("""
            {
              "playSeconds": 61.5,
              "moneyEarned": 1500.25,
              "merges": 1,
              "piecesDug": 3,
              "findsCollected": 0,
              "chestsOpened": 0,
              "advertsWatched": 0,
              "prestiges": 0,
              "minerTokens": 0,
              "highestMineral": 2,
              "highestReachedAt": "2026-12-23T12:00:01.2500000Z",
              "incomePerSecond": [
                2.5
              ]
            }

            """, File.ReadAllText(file.Path));

        // A longer text the second time, then the same again: the file is each time exactly the figures' text.
        for (int i = 0; i < 40; i++) s.AddSample(1e6 + i);
        Assert.True(file.Save(s, durable: false));
        Assert.Equal(s.ToJson(), File.ReadAllText(file.Path));
        // Saving unchanged figures with durable set must give the same text as without it.
        Assert.True(file.Save(s, durable: true));
        Assert.Equal(s.ToJson(), File.ReadAllText(file.Path));
    }
}
