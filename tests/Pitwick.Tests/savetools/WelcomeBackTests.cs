/*
 * Checks the text a returning player gets about the time away, on two levels. The table-driven
 * tests hand plain facts to WelcomeBackReport.Lines, with texts read straight from the shipped
 * language files, so no game is started. The other two run a whole game through GameHost: set up
 * state, step, restart with a given time away, step again, then read the text in
 * SaveTools.WelcomeReport. That order matters, because the facts come from the save made at the
 * restart. The HUD's Events object is switched off first in these, so that its own saves do not
 * interfere.
 */
using System.Text.Json.Nodes;
using Pitwick.Lifecycle;
using Pitwick.SaveTools;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Lifecycle;
using Booster = Pitwick.SaveTools.WelcomeBackReport.Booster;

namespace Pitwick.Tests.SaveTools;

public class WelcomeBackTests
{
    /// <summary>
    /// Builds the lookup that Lines takes from the language file copied next to the test binaries.
    /// A key that is missing gives null, while a key listed twice makes ToDictionary throw, so a
    /// duplicate in the language file fails these tests too.
    /// </summary>
    static Func<string, string?> Texts(string language)
    {
        var items = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Languages", language + ".json")))!["items"]!.AsArray();
        var table = items.ToDictionary(i => i!["key"]!.GetValue<string>(), i => i!["value"]!.GetValue<string>());
        return key => table.GetValueOrDefault(key);
    }

    /// <summary>
    /// Times are in seconds throughout: 3 * Hour + 12 * Min is 11,520 and must read "3 h 12 min".
    /// </summary>
    const double Min = 60, Hour = 3600;

    /// <summary>
    /// Columns are the seconds away by the clock, the level of the offline upgrade, finished
    /// chests, waiting boosters with their seconds left, the seconds closed by the machine's own
    /// count (null when there is none), and the expected lines in order. The rows pin the limit as
    /// 15 min at level 0, 30 min at level 1, 2 h at level 4 and 10 h at level 20, where the hint to
    /// upgrade gives way to "the most".
    /// </summary>
    public static TheoryData<double, int, int, Booster[], double?, string[]> Cases => new()
    {
        // Inside the limit of level 0 (15 min): all of it counts.
        { 10 * Min, 0, 0, [], null, ["10 min away; all of it counted"] },
        // The example of the issue: past the limit, the upgrade would count more.
        { 3 * Hour + 12 * Min, 0, 0, [], null, ["3 h 12 min away; 15 min counted — the offline upgrade counts more"] },
        { 3 * Hour, 4, 0, [], null, ["3 h away; 2 h counted — the offline upgrade counts more"] },
        { 2 * 86400 + 4 * Hour, 20, 0, [], null, ["2 d 4 h away; 10 h counted, the most the offline upgrade counts"] },
        { 45, 0, 0, [], null, ["45 s away; all of it counted"] },
        // Chests run while away; boosters wait.
        { 2 * Hour, 1, 2, [], null, ["2 h away; 30 min counted — the offline upgrade counts more", "Chests finished while you were away: 2"] },
        { 5 * Min, 0, 0, [new("welcome.booster_x2", 240), new("welcome.booster_automerge", 600)], null,
            ["5 min away; all of it counted", "Boosters wait while the game is closed: income x2 4 min, auto merge 10 min left"] },
        // The clock set back: nothing counted, and nothing else is claimed.
        { -2 * Hour, 3, 1, [new("welcome.booster_x5", 60)], null, ["The clock is 2 h behind the last save: no time away is counted"] },
        // The clock ran ahead of the machine's own count of the time closed.
        { 5 * Hour, 0, 0, [], 1 * Hour, ["5 h away; 15 min counted — the offline upgrade counts more", "The clock moved 4 h further than the time the game was closed"] },
        // Within the tolerance, a clock that agrees says nothing.
        { 5 * Hour, 0, 0, [], 5 * Hour - 300, ["5 h away; 15 min counted — the offline upgrade counts more"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_report_says_how_long_was_away_what_counted_and_why(double away, int offlineLevel, int chests, Booster[] boosters, double? closed, string[] lines)
    {
        var facts = new WelcomeBackReport.Facts(away, offlineLevel, chests, boosters, closed);
        Assert.Equal(lines, WelcomeBackReport.Lines(facts, Texts("en_US")));
    }

    [Fact]
    public void The_report_reads_in_Russian_too()
    {
        // A booster with 90 s left must read as 1 minute, so the half minute is not rounded up.
        // The closed time is left out here, and no line about the clock is expected.
        var facts = new WelcomeBackReport.Facts(3 * Hour + 12 * Min, 0, 1, [new("welcome.booster_x10", 90)]);
        Assert.Equal(["Тебя не было 3 ч 12 мин; засчитано 15 мин — улучшение «Добыча без тебя» засчитает больше",
            "Сундуков открылось, пока тебя не было: 1", "Бустеры ждут, пока игра закрыта: осталось x10 копание 1 мин"],
            WelcomeBackReport.Lines(facts, Texts("ru_RU")));
    }

    [Fact]
    public void A_stored_game_with_a_running_chest_and_a_booster_shows_its_report_on_the_offline_panel()
    {
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        var first = GameHost.Start(dir.Path);
        first.World.Events.gameObject.SetActive(false); // keep the HUD saves out of the way
        BoardFixture.DigPiecesWorth(first, 600);
        var c = first.World.Chests;
        // Two chests run, with 1,000 s and 20,000 s left. Three hours away is 10,800 s, so the
        // first finishes and the second does not, which gives the count of 1 below.
        c.ChestList1_BoolIsFull[0] = c.TimerChestIsOn[0] = true;
        c.ChestsList1Timer[0] = 1000f;
        c.ChestList1_BoolIsFull[1] = c.TimerChestIsOn[1] = true;
        c.ChestsList1Timer[1] = 20_000f;
        first.World.Events.x3BoostShow = true;
        first.World.Events.x3BoostTimer = 300f;
        first.Step();
        var host = first.Restart(away: TimeSpan.FromHours(3));
        host.Step();

        Assert.True(host.World.Spawn.afkPanel.ActiveSelf);
        Assert.Equal("3 h away; 15 min counted — the offline upgrade counts more\nChests finished while you were away: 1\nBoosters wait while the game is closed: income x3 5 min left",
            host.SaveTools.WelcomeReport.text);
        // The language changes while the report is already showing, so the text has to be rebuilt,
        // not just built once at the start.
        host.World.Localization.LoadLocalizedText(Pitwick.Services.LocalizationManager.Russian);
        Assert.StartsWith("Тебя не было 3 ч;", host.SaveTools.WelcomeReport.text);
        host.Quit();
    }

    [Fact]
    public void The_machine_count_stamped_at_each_save_shows_a_clock_that_moved_ahead_while_the_game_was_closed()
    {
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        var first = GameHost.Start(dir.Path);
        first.World.Events.gameObject.SetActive(false); // keep the HUD saves out of the way
        BoardFixture.DigPiecesWorth(first, 600);
        first.Step();
        var prefs = first.Scene.Services.Prefs;
        var tools = first.SaveTools;
        // Each save holds its own stamp only, whatever was longer or written otherwise before it.
        (string Boot, long Ms)[] stamps = [("a boot of a much longer name", 123_456_789_012), ("загрузка", 7), ("b", 42)];
        // The names go from long to short on purpose: a tail left over from a longer stamp would
        // break the exact comparison. The Cyrillic name checks that letters outside ASCII survive
        // as well.
        foreach (var (boot, ms) in stamps)
        {
            tools.Uptime = () => (boot, ms);
            first.World.Spawn.SaveMethod(false);
            Assert.Equal($"{boot} {ms}", prefs.GetString(SaveToolsUI.UptimeKey));
        }

        // The quit save stamps the count as it stands then.
        tools.Uptime = () => ("test host", first.Clock.UtcNow.Ticks / TimeSpan.TicksPerMillisecond);
        // Taken before the restart moves the clock on, so it equals the stamp that the quit save
        // writes.
        long quitMs = first.Clock.UtcNow.Ticks / TimeSpan.TicksPerMillisecond;
        var host = first.Restart(away: TimeSpan.FromHours(5));
        // The machine counted one hour closed; the clock says five.
        host.SaveTools.Uptime = () => ("test host", quitMs + 3_600_000);
        // The new count has to be set before this step, as the report is read right after it. Five
        // hours by the clock less the 3,600,000 ms counted by the machine leaves the 4 h in the
        // second line.
        host.Step();
        Assert.Equal("5 h away; 15 min counted — the offline upgrade counts more\nThe clock moved 4 h further than the time the game was closed",
            host.SaveTools.WelcomeReport.text);
        host.Quit();
    }
}
