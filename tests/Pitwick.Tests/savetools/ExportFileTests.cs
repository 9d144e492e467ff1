/*
 * Checks how export files are read: a sound one comes back as it was written, and a malformed,
 * oversized or wrongly named one is refused with a reason. Sound builds the good document, Edited
 * changes one thing in its JSON, and Malformed pairs each bad file with words its refusal must
 * hold. The first tests call ExportFile directly. The later ones put such files into the exports
 * folder of a running game and check that its SaveTools keep the game as it was and say why.
 */
using System.Text;
using System.Text.Json.Nodes;
using Pitwick.Lifecycle;
using Pitwick.SaveTools;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Lifecycle;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SaveTools;

public class ExportFileTests
{
    /// <summary>A sound export of a fresh game with three pieces.</summary>
    static ExportDocument Sound()
    {
        // The first two cells and the last are filled and the rest stay null, so both ends of the
        // array and free cells are covered.
        var board = new int?[ExportDocument.Cells];
        board[0] = 2;
        board[1] = 2;
        board[29] = 7;
        return new ExportDocument
        {
            ExportedAt = GameHost.DefaultStart,
            Record = StoredGame.FreshRecord(),
            Board = board,
            LastPlayed = "2026-12-23T11:00:00Z",
            DailyStreak = 1,
            DailyLastClaim = "2026-12-22T11:00:00Z",
            Language = "en_US",
        };
    }

    /// <summary>
    /// Renders a new sound export, lets the caller change its JSON tree and returns the bytes.
    /// Nothing else in the file is wrong, so a refusal points at that one change.
    /// </summary>
    static byte[] Edited(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(ExportFile.Render(Sound()))!.AsObject();
        edit(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// The record is a nested object of the export; this returns the live node, so changes made to
    /// it land in the file.
    /// </summary>
    static JsonObject Record(JsonObject root) => root["record"]!.AsObject();

    /// <summary>
    /// Each row holds a name, a function that builds the bytes when the test asks for them, and a
    /// part of the expected message. The names are also keys: the import test below finds its rows
    /// by them, so a renamed row must be renamed there too. The rows go from broken JSON over wrong
    /// shape and wrong types to values out of range; a level of 99, for instance, is a proper
    /// number in a proper cell and is refused for its size alone.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Malformed => new()
    {
        { "truncated", () => ExportFile.Render(Sound())[..900], "not valid JSON" },
        { "empty", () => [], "empty" },
        { "not an object", () => "[1,2]"u8.ToArray(), "not an object" },
        { "another format", () => Edited(r => r["format"] = "other-game"), "not a Pitwick export file" },
        { "a later version", () => Edited(r => r["version"] = 2), "version 2; this game reads version 1" },
        { "a version as text", () => Edited(r => r["version"] = "1"), "no \"version\" number" },
        { "a member missing", () => Edited(r => r.Remove("daily")), "no member \"daily\"" },
        { "a member unknown", () => Edited(r => r["cheat"] = true), "unknown member \"cheat\"" },
        { "a bad time", () => Edited(r => r["exportedAt"] = "yesterday"), "\"exportedAt\" is \"yesterday\"" },
        { "money as text", () => Edited(r => Record(r)["_moneyScore"] = "lots"), "_moneyScore" },
        { "a record member missing", () => Edited(r => Record(r).Remove("_keyCount")), "not whole" },
        { "a record member unknown", () => Edited(r => Record(r)["_gems"] = 5), "_gems" },
        { "a cell as text", () => Edited(r => r["board"]![3] = "5"), "\"board\"[3] is \"5\"" },
        { "a streak as a bool", () => Edited(r => r["daily"]!["streak"] = true), "daily.streak" },
        { "a board of 29 cells", () => Edited(r => r["board"]!.AsArray().RemoveAt(0)), "holds 29 cells, not 30" },
        { "a board of 31 cells", () => Edited(r => r["board"]!.AsArray().Add(null)), "holds 31 cells, not 30" },
        { "a quest array of 9", () => Edited(r => Record(r)["_LvlCellList"]!.AsArray().RemoveAt(0)), "_LvlCellList holds 9 elements, not 10" },
        { "negative money", () => Edited(r => Record(r)["_moneyScore"] = -5), "outside their range (_moneyScore" },
        { "a drop chance of 1e30", () => Edited(r => Record(r)["_ChestDropChance"] = 1e30), "_ChestDropChance" },
        { "a piece of level 99", () => Edited(r => r["board"]![0] = 99), "\"board\"[0] is 99" },
        { "a streak of 1000", () => Edited(r => r["daily"]!["streak"] = 1000), "daily.streak" },
        { "an unknown language", () => Edited(r => r["language"] = "xx_XX"), "\"language\"" },
        { "an unknown cause", () => Edited(r => r["cause"] = "whatever"), "\"cause\"" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_export_file_is_refused_with_a_message_naming_what_is_wrong(string what, Func<byte[]> bytes, string message)
    {
        Assert.False(ExportFile.TryParse(bytes(), out var doc, out var problem), what);
        // A refused file must not hand out a half-read document, so the result is null whenever
        // parsing fails here.
        Assert.Null(doc);
        Assert.Contains(message, problem);
    }

    [Fact]
    public void A_sound_file_reads_back_as_it_was_written()
    {
        var sound = Sound();
        Assert.True(ExportFile.TryParse(ExportFile.Render(sound), out var doc, out var problem), problem);
        // The records are compared as JSON text, so each member that is written counts and a
        // difference shows up in the failure message.
        Assert.Equal(SaveParJson.Write(sound.Record), SaveParJson.Write(doc.Record));
        Assert.Equal(sound.Board, doc.Board);
        // The remaining values are compared as one tuple, and a failure prints both sides
        // together.
        Assert.Equal((sound.ExportedAt, sound.LastPlayed, sound.DailyStreak, sound.DailyLastClaim, sound.Language),
            (doc.ExportedAt, doc.LastPlayed, doc.DailyStreak, doc.DailyLastClaim, doc.Language));
    }

    [Fact]
    public void A_file_of_100_MB_is_refused_before_it_is_read_into_memory()
    {
        using var dir = new TempFolder();
        string path = dir.File("huge.json");
        // The file opens with a sound export and is then stretched, so its start gives no reason
        // to refuse it. The block closes the stream before TryRead opens the same path.
        using (var fs = File.Create(path))
        {
            fs.Write(ExportFile.Render(Sound()));
            fs.SetLength(100L * 1024 * 1024);
        }
        Assert.False(ExportFile.TryRead(path, out _, out var problem));
        // The limit named in the message is 1024 * 1024 bytes, and the file is a hundred times
        // that.
        Assert.Contains("1048576 bytes", problem);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("a later version")]
    [InlineData("money as text")]
    [InlineData("a board of 29 cells")]
    [InlineData("negative money")]
    [InlineData("a piece of level 99")]
    public void The_running_game_refuses_a_malformed_import_and_changes_nothing(string what)
    {
        // Looks the row up by its name and runs its function. A name that is not in Malformed
        // makes First throw, so a misspelt case fails instead of passing unseen.
        var bytes = ((Func<byte[]>)Malformed.First(row => (string)row[0] == what)[1])();
        using var f = SaveToolsRoundTripTests.PlayedGame();
        string exports = Path.Combine(f.Dir.Path, "exports");
        Directory.CreateDirectory(exports);
        File.WriteAllBytes(Path.Combine(exports, "bad.json"), bytes);
        var tools = f.Host.SaveTools;
        // A snapshot is the game as an export document; the one taken after the refusal is
        // compared with it by record text and board.
        var before = tools.Snapshot(RestoreCause.Export);

        Assert.False(tools.Import("bad.json"));
        var after = tools.Snapshot(RestoreCause.Export);
        // A waiting load is carried out in a step, so one step has to pass before the unchanged
        // SaveTools below prove that no new session took over.
        f.Host.Step();

        Assert.Null(tools.PendingLoad);
        Assert.Same(tools, f.Host.SaveTools);
        Assert.StartsWith("bad.json", tools.Status.text);
        Assert.Equal(SaveParJson.Write(before.Record), SaveParJson.Write(after.Record));
        Assert.Equal(before.Board, after.Board);
        // An import that goes ahead keeps the replaced game as a restore point; a refused one
        // replaces nothing and so leaves none.
        Assert.Empty(new RestorePoints(f.Dir.Path, f.Host.Log).Names());
        Assert.True(f.Host.Log.Contains("bad.json is not loaded"));
    }

    [Fact]
    public void A_refusal_chosen_from_the_list_is_seen_at_once_and_no_older_word_stays_on_the_status_line()
    {
        using var f = SaveToolsRoundTripTests.PlayedGame();
        var tools = f.Host.SaveTools;
        // The opening curtain has to be gone before the settings panel is used.
        f.Host.RunSeconds(SmithyBuilder.CurtainOutSeconds);
        f.W.Events.OpenPanel(f.W.Events.panelSettings);
        f.Host.RunSeconds(1.1f);

        tools.OpenRestoreList();
        // An empty list still has a row with a notice in it: ListedTexts counts only real entries,
        // while RowTexts holds what is shown.
        Assert.Empty(tools.ListedTexts);
        string none = tools.RowTexts[0].text; // "no restore points yet", in the game's language
        tools.CloseList();
        tools.TakePoint(RestoreCause.Prestige);
        // Taking a point makes the notice untrue, so the status line must not repeat it.
        Assert.NotEqual(none, tools.Status.text);

        string exports = Path.Combine(f.Dir.Path, "exports");
        Directory.CreateDirectory(exports);
        // The file has to be in exports before the list is opened, and as the only one there it is
        // entry 0.
        File.WriteAllBytes(Path.Combine(exports, "bad.json"), Edited(root => root["version"] = 2));
        tools.OpenImportList();
        tools.Choose(0);
        tools.ConfirmYes();
        f.Host.Step();

        // The status line under the rows says why; the list that covered it is gone.
        Assert.False(tools.ListPanel.ActiveSelf);
        // ActiveInHierarchy also needs the parents to be active, so this shows that the line can
        // be seen and is not just switched on itself.
        Assert.True(tools.Status.gameObject.ActiveInHierarchy);
        Assert.StartsWith("bad.json", tools.Status.text);
        Assert.Contains("version 2", tools.Status.text);
    }

    /// <summary>
    /// The three names stand for a path that climbs out of exports, an absolute path, which
    /// Path.Combine would take in place of the folder, and no name at all.
    /// </summary>
    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void An_import_name_that_is_not_a_plain_file_of_exports_is_not_read(string name)
    {
        using var f = new BoardFixture();
        Assert.False(f.Host.SaveTools.Import(name));
        // Without a pending load, no later step can swap the game.
        Assert.Null(f.Host.SaveTools.PendingLoad);
    }
}
