/*
 * Checks the text report that SaveExaminer makes of a data folder or of one file. WriteFixture
 * lays a small stored game into a temporary folder. The tests damage parts of it or add files,
 * then call SaveExaminer.Folder or SaveExaminer.OneFile and turn the result into text with
 * SaveExaminer.Text. Folder takes the time as an argument, so the fixed Now keeps ages in the
 * report the same on each run.
 */
using System.Numerics;
using System.Text.Json;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SaveTools;
using Pitwick.SceneSetup;
using Pitwick.Tests.Lifecycle;
using Pitwick.Tests.Platform;
using Pitwick.Tests.SceneSetup;
using PlayedFolder = Pitwick.Tests.SceneSetup.PlayedFolder;

namespace Pitwick.Tests.SaveTools;

public class ExamineTests
{
    /// <summary>
    /// Noon of 2026-12-23 in UTC, as the export test below prints it; the fixture's file times and
    /// dates are set relative to it.
    /// </summary>
    static readonly DateTime Now = GameHost.DefaultStart;

    /// <summary>A small stored game: two pieces, a few values set, one out of its range, a backup three hours old, one kept file and one restore point.</summary>
    internal static void WriteFixture(string folder)
    {
        // The record starts fresh and only a few members are changed, so the expected text shows
        // these values against untouched ones.
        var record = StoredGame.FreshRecord();
        record._moneyScore = 1234.5f;
        record._keyCount = 3;
        record._currLvlOffline = 2;
        var prefs = PreferenceStore.Open(folder, new MemoryLog(), new ManualClock(Now));
        prefs.SetString(SpawnManager.LastPlayedKey, "2026-12-23T09:00:00Z");
        // Written by hand as a damaged copy would be: one level above its top.
        prefs.SetString(SpawnManager.SaveKey, SaveParJson.Write(record).Replace("\"_currLvlFossil\":0", "\"_currLvlFossil\":31"));
        // The reward and language keys are stored beside the record as preferences of their own,
        // not inside it.
        prefs.SetInt(global::Pitwick.Progression.DailyReward.CurrentStreakKey, 2);
        prefs.SetString(global::Pitwick.Services.LocalizationManager.LanguageKey, "ru_RU");
        prefs.Save();
        // The next line sets the time of prefs.json.bak, which throws when that file is missing,
        // so the backup has to exist once this second save is done.
        prefs.Save();
        // The file would otherwise carry the time of the test run; set to 09:00 against a Now of
        // 12:00, its age stays at three hours.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "prefs.json.bak"), Now.AddHours(-3));
        // The third argument is read back as the level and the last as the cell: the file written
        // next, with 11 and 12 there, is reported as "level 11 on cell 12".
        File.WriteAllBytes(StoredGameFiles.PiecePath(folder, 0), BoardRecordFormat.WritePiece(new Save(Vector3.Zero, Vector3.One, 4, 81, 81, 1)));
        File.WriteAllBytes(StoredGameFiles.PiecePath(folder, 1), BoardRecordFormat.WritePiece(new Save(Vector3.Zero, Vector3.One, 11, 1, 1, 12)));
        // The count has to agree with the two piece files written above.
        File.WriteAllBytes(StoredGameFiles.CountPath(folder), BoardRecordFormat.WriteCount(2));
        Directory.CreateDirectory(Path.Combine(folder, "damaged"));
        // Valid JSON with text where a number belongs, so reading fails on the member and not on
        // the syntax.
        File.WriteAllText(Path.Combine(folder, "damaged", "SVPitwick-20261222T100000Z.txt"), "{\"_moneyScore\":\"oops\"}");
        Directory.CreateDirectory(Path.Combine(folder, "restore"));
        File.WriteAllBytes(Path.Combine(folder, "restore", "2026-12-22T10-00-00Z-prestige.json"), ExportFile.Render(new ExportDocument { ExportedAt = Now.AddDays(-1), Cause = "prestige" }));
    }

    [Fact]
    public void Inspect_prints_every_part_of_a_small_stored_game_exactly()
    {
        using var dir = new TempFolder();
        WriteFixture(dir.Path);
        string text = SaveExaminer.Text(SaveExaminer.Folder(dir.Path, Now));
        // The temporary folder has another path on each run, so the golden text holds {folder} in
        // its place.
        Assert.Equal(ExamineGolden.Fixture.Replace("{folder}", dir.Path), text);
    }

    [Fact]
    public void Inspect_of_an_empty_folder_says_there_is_no_stored_game()
    {
        using var dir = new TempFolder();
        string text = SaveExaminer.Text(SaveExaminer.Folder(dir.Path, Now));
        // The grid is six rows of five, one dot for each of the 30 cells. The blank line at the
        // end of the literal gives the report's last line break, and the Replace keeps the
        // comparison right when this source is saved with Windows line ends.
        Assert.Equal($"""
            Data folder: {dir.Path}
            Preferences: none
            Stored game: none
            Board (piece levels, . for a free cell):
               .  .  .  .  .
               .  .  .  .  .
               .  .  .  .  .
               .  .  .  .  .
               .  .  .  .  .
               .  .  .  .  .
            Last played: none
            Daily reward: streak none, last claim none
            Language: none
            Backup: none
            damaged/: empty
            restore/: empty

            """.Replace("\r\n", "\n"), text);
    }

    [Fact]
    public void Inspect_names_a_damaged_record_and_a_damaged_board_file_and_changes_no_file()
    {
        using var dir = new TempFolder();
        WriteFixture(dir.Path);
        var prefs = PreferenceStore.Open(dir.Path, new MemoryLog(), new ManualClock(Now));
        prefs.SetString(SpawnManager.SaveKey, "{\"_moneyScore\":\"lots\"}");
        prefs.Save();
        // Three bytes are too few for a piece; the report then names the file as dirt01.
        File.WriteAllBytes(StoredGameFiles.PiecePath(dir.Path, 1), [1, 2, 3]);
        // Taken after the damage is done, so a difference at the end can only come from
        // inspecting.
        var before = PlayedFolder.Snapshot(dir.Path);

        string text = SaveExaminer.Text(SaveExaminer.Folder(dir.Path, Now));

        Assert.Contains("Record: damaged: SavePar member _moneyScore", text);
        // A damaged record gets a one-line problem in place of the list of its members, so the
        // heading that opens that list must be absent.
        Assert.DoesNotContain("Record:\n", text);
        Assert.Contains("Board problems: dirt01: ", text);
        // The piece that reads stays on the board.
        Assert.Contains("\n  04  .  .  .  .\n", text);
        Assert.Equal(before, PlayedFolder.Snapshot(dir.Path));
    }

    [Fact]
    public void Inspect_reads_an_export_file_and_files_kept_in_damaged()
    {
        using var dir = new TempFolder();
        WriteFixture(dir.Path);
        string export = dir.File("game.json");
        var board = new int?[30];
        // Index 5 is the sixth cell, the first of the second row of five, so the level shows there
        // as 09 under a row of dots.
        board[5] = 9;
        File.WriteAllBytes(export, ExportFile.Render(new ExportDocument { ExportedAt = Now, Record = StoredGame.FreshRecord(), Board = board, Language = "en_US" }));

        string text = SaveExaminer.Text(SaveExaminer.OneFile(export));
        // The whole opening is matched, which pins the order of the lines as well as their words.
        Assert.StartsWith($"File: {export} (export)\nExported at: 2026-12-23T12:00:00Z (export)\nRecord:\n  MoneyScore\n    _moneyScore = 0\n", text);
        Assert.Contains("Board (piece levels, . for a free cell):\n   .  .  .  .  .\n  09  .  .  .  .\n", text);
        Assert.Contains("Language: en_US\n", text);

        // The kept text holds a bare record, and the examiner has to tell that from an export or a
        // preference file.
        string kept = SaveExaminer.Text(SaveExaminer.OneFile(Path.Combine(dir.Path, "damaged", "SVPitwick-20261222T100000Z.txt")));
        Assert.Contains("(record)", kept);
        Assert.Contains("Record: damaged: SavePar member _moneyScore", kept);
        string piece = SaveExaminer.Text(SaveExaminer.OneFile(StoredGameFiles.PiecePath(dir.Path, 1)));
        Assert.Contains("Piece: level 11 on cell 12", piece);
        // Only the first 100 bytes are written over the export, which leaves its JSON cut off in
        // the middle.
        File.WriteAllBytes(export, ExportFile.Render(new ExportDocument { ExportedAt = Now })[..100]);
        Assert.Contains("Not readable: it is not valid JSON", SaveExaminer.Text(SaveExaminer.OneFile(export)));
    }

    /// <summary>
    /// Both files carry the same name, so the two reasons can only come from their content: one
    /// does not parse, the other parses but fits no known kind.
    /// </summary>
    [Theory]
    [InlineData("a truncated preference file", "{\"SVPitwick\":\"{\\\"_moneyS", "Not readable: it is not valid JSON (")]
    [InlineData("a JSON object of no kind the game writes", "{\"volume\":[1,2]}", "Not readable: it is neither an export file, a preference file the game can read nor a record text")]
    public void A_kept_json_file_that_does_not_read_is_named_as_json_and_why(string what, string text, string line)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "damaged"));
        string kept = Path.Combine(dir.Path, "damaged", "prefs-20261222T100000Z.json");
        File.WriteAllText(kept, text);

        string report = SaveExaminer.Text(SaveExaminer.OneFile(kept));

        Assert.StartsWith($"File: {kept} (JSON)\n", report);
        // A wanted line that ends in an open bracket goes on with the parser's own words, so it is
        // matched as it stands. The other gets a line break added, which proves that the sentence
        // ends there.
        Assert.True(report.Contains(line + (line.EndsWith('(') ? "" : "\n"), StringComparison.Ordinal), what + ": " + report);
        Assert.DoesNotContain("board", report);
    }
}
