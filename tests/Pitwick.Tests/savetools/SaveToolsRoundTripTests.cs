/*
 * Checks that a game survives export, import, restore and undo with its pieces, record and keys
 * intact, and that a restore point is taken before the game is replaced or reset. PlayedGame
 * builds a game with values in many places; Pieces, RecordText and Keys reduce a game to values
 * that can be compared. Imports and restores are first asked for and then carried out in the
 * host's next step, after which the host has a new world and new SaveTools, so the tests read them
 * from the host again. The last tests cover RestorePoints itself, also while the BoardFileWriter's
 * thread is held up.
 */
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Progression;
using Pitwick.SaveTools;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SaveTools;

public class SaveToolsRoundTripTests
{
    /// <summary>A game with something in every part: pieces of several levels, money, quests, chests, keys, a streak, Russian.</summary>
    internal static BoardFixture PlayedGame(string? folder = null)
    {
        // The fixed seed makes chance fall the same way on each run.
        var f = new BoardFixture(seed: 7, folder: folder);
        var w = f.W;
        f.Place(1, level: 0);
        f.Place(2, level: 3);
        f.Place(7, level: 3);
        // Cell 30 is the last of the board, and level 12 agrees with the highest level seen that
        // is set below.
        f.Place(30, level: 12);
        w.Money.moneyScore = 123_456f;
        w.Money.moneyStaticCount = 99_000f;
        w.Money.fossilsScore = 77f;
        w.Money.CooperCount = 5f;
        w.Chests._keyCount = 3;
        w.Chests.WoodChestCount = 2;
        w.Quests.LvlCellList[4] = 3;
        w.Quests.CurrExpList[4] = 2.5f;
        w.Upgrades.currLvlOffline = 4;
        w.Level.CurrentEXP = 2f;
        w.Prestige._AllNatureCoinCount = 12f;
        // The multiplier follows from the coins and the boost, so it is worked out here to match
        // the 12 coins. With a boost of 10, for example, it would be 12 * 10 / 100 + 1 = 2.2.
        w.Prestige.MnojitelNatureCoin = 12f * w.Upgrades.currIncreaseBoost / 100f + 1f;
        w.Gallery.MaxSeeLvlDirt = 12;
        // Later tests rely on this language: the rows of the restore list are expected in Russian.
        w.Localization.LoadLocalizedText(LocalizationManager.Russian);
        f.Host.Scene.Services.Prefs.SetInt(DailyReward.CurrentStreakKey, 2);
        f.Host.Scene.Services.Prefs.SetString(DailyReward.LastClaimTimeKey, "2026-12-22T10:00:00Z");
        // The pieces were placed before the multipliers changed, so their values are brought up to
        // date here. Called any earlier, it would work with the old ones.
        w.Spawn.RescaleToCurrentMultipliers();
        f.Host.RunSeconds(0.5f); // the pieces settle on their cells
        return f;
    }

    /// <summary>
    /// Sorted by cell, because the order in which a world holds its pieces is not what the tests
    /// compare. The values are compared exactly.
    /// </summary>
    static (int Cell, int Level, float Value)[] Pieces(GameWorld w) =>
        w.Spawn._dirts.Select(p => (p.CellNumber, p._prefabLevel, p._currentValue)).OrderBy(p => p.CellNumber).ToArray();

    /// <summary>
    /// Copies the running world into an empty record and writes it as JSON, so two games can be
    /// compared member by member through one string.
    /// </summary>
    static string RecordText(GameHost host)
    {
        var record = new SavePar();
        host.World.Spawn.CopyToRecord(record);
        return SaveParJson.Write(record);
    }

    /// <summary>
    /// Reads the keys kept outside the record. The fallbacks -1 and "none" differ from the stored
    /// values, so a lost key shows up in the comparison.
    /// </summary>
    static string?[] Keys(GameHost host)
    {
        var prefs = host.Scene.Services.Prefs;
        return [prefs.GetInt(DailyReward.CurrentStreakKey, -1).ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.GetString(DailyReward.LastClaimTimeKey, "none"),
            prefs.GetString(LocalizationManager.LanguageKey, "none")];
    }

    [Fact]
    public void Export_then_import_into_a_new_game_in_another_folder_gives_back_every_member_piece_and_key()
    {
        using var played = PlayedGame();
        string? path = played.Host.SaveTools.ExportNow();
        Assert.NotNull(path);
        Assert.StartsWith(Path.Combine(played.Dir.Path, "exports", "pitwick-"), path);
        // The state is noted while the first game is still running, since its world is not used
        // after Quit.
        string record = RecordText(played.Host);
        var pieces = Pieces(played.W);
        var keys = Keys(played.Host);
        played.Host.Quit();

        using var other = new TempFolder();
        // A fresh game in an empty folder, so what matches afterwards can only have come through
        // the file.
        var host = GameHost.Start(other.Path);
        host.Step();
        Directory.CreateDirectory(Path.Combine(other.Path, "exports"));
        File.Copy(path, Path.Combine(other.Path, "exports", "carried.json"));
        host.SaveTools.OpenImportList();
        // The list shows just the copied file, which makes it entry 0 for the choice below.
        Assert.Equal(["carried.json"], host.SaveTools.ListedTexts);
        host.SaveTools.Choose(0);
        // Choosing only opens the question; the import waits for the yes.
        Assert.True(host.SaveTools.Confirm.ActiveSelf);
        host.SaveTools.ConfirmYes();
        host.Step(); // the session hands over to the imported game
        host.RunSeconds(0.5f);

        // The world is read from the host anew, because the step above replaced it.
        Assert.Equal(record, RecordText(host));
        Assert.Equal(pieces, Pieces(host.World));
        Assert.Equal(keys, Keys(host));
        Assert.Equal(LocalizationManager.Russian, host.World.Localization.CurrentLanguage);
        // It goes on from now: no income of a time away is offered for it.
        Assert.False(host.World.Spawn.afkPanel.ActiveSelf);
        // The export is older than the moment it is loaded, and that gap must not be paid out as
        // time away.
        Assert.Equal(0f, host.World.Spawn.OfflineOffer);
        // The fresh game it replaced is kept.
        var point = Assert.Single(new RestorePoints(other.Path, host.Log).Names());
        Assert.EndsWith("-import.json", point);

        // And the imported game is what the folder now holds.
        var again = host.Restart();
        again.Step();
        again.RunSeconds(0.5f);
        Assert.Equal(pieces, Pieces(again.World));
        // Checked against the number itself, so this does not rest on the helpers that compare the
        // two games.
        Assert.Equal(123_456f, again.World.Money.moneyScore);
        again.Quit();
    }

    [Theory]
    [InlineData("x2")]
    [InlineData("x100")]
    public void A_game_exported_while_a_booster_runs_loads_with_its_pieces_at_the_values_they_had(string booster)
    {
        using var played = PlayedGame();
        var e = played.W.Events;
        played.W.Miners.gameObject.SetActive(false); // no new pieces while the booster starts
        var plain = Pieces(played.W);
        if (booster == "x2") e.x2BoostMethod();
        else e.x100ButtMethod();
        played.Host.RunSeconds(2f);
        var boosted = Pieces(played.W);
        // If the booster had not changed the pieces, the comparison at the end would prove
        // nothing.
        Assert.NotEqual(plain, boosted);
        string? path = played.Host.SaveTools.ExportNow();
        Assert.NotNull(path);
        played.Host.Quit();

        using var other = new TempFolder();
        var host = GameHost.Start(other.Path);
        host.Step();
        Directory.CreateDirectory(Path.Combine(other.Path, "exports"));
        File.Copy(path, Path.Combine(other.Path, "exports", "carried.json"));
        // Import called directly skips the list and the question; a true result means the load is
        // waiting for the next step.
        Assert.True(host.SaveTools.Import("carried.json"));
        host.Step();
        host.RunSeconds(2f);

        // A booster that goes on carries its factor; one that does not resume (x100) leaves the plain values.
        // (The miners of the loaded game dig on meanwhile: only the carried cells are compared.)
        var loaded = Pieces(host.World).Where(p => boosted.Any(b => b.Cell == p.Cell)).ToArray();
        // With x2 the pieces must still have the boosted values. With x100 they must be back at
        // the plain ones, not left a hundredfold by a booster that no longer runs.
        Assert.Equal(booster == "x2" ? boosted : plain, loaded);
        host.Quit();
    }

    [Fact]
    public void A_restore_point_is_taken_before_a_prestige_and_undo_last_prestige_brings_the_game_back_in_one_tap()
    {
        using var f = PlayedGame();
        var w = f.W;
        // These 4 coins are added to the 12 that PlayedGame set, which gives the total of 16
        // checked after the prestige.
        w.Prestige._NatureCoinCount = 4f;
        f.Host.RunSeconds(SmithyBuilder.CurtainOutSeconds);
        var pieces = Pieces(w);
        float money = w.Money.moneyScore;

        w.Prestige.GetPrestigeOnYesButt();
        f.Host.RunSeconds(3f);
        // The prestige has cleared the board, so the pieces found after the undo must come from
        // the restore point.
        Assert.Empty(w.Spawn._dirts);
        Assert.Equal(16f, w.Prestige._AllNatureCoinCount);
        var point = Assert.Single(new RestorePoints(f.Dir.Path, f.Host.Log).Names());
        Assert.EndsWith("-prestige.json", point);

        w.Events.OpenPanel(w.Events.panelSettings);
        f.Host.RunSeconds(1.5f);
        var undo = f.Host.SaveTools.UndoButton;
        // The button is checked together with its parents, since the tap below needs it to be
        // really on the screen.
        Assert.True(undo.gameObject.ActiveInHierarchy);
        f.Host.Tap(undo.gameObject);
        f.Host.RunSeconds(0.5f);

        Assert.Equal(pieces, Pieces(f.Host.World));
        Assert.Equal(money, f.Host.World.Money.moneyScore);
        // Both counts go back, 4 waiting and 12 in all, so the coins are neither lost nor counted
        // twice.
        Assert.Equal(4f, f.Host.World.Prestige._NatureCoinCount);
        Assert.Equal(12f, f.Host.World.Prestige._AllNatureCoinCount);
        // Undone once: the newest point is now the game it replaced, so the offer is gone.
        f.Host.RunSeconds(1.1f);
        Assert.False(f.Host.SaveTools.UndoButton.gameObject.ActiveSelf);
        // The button only mirrors this answer, so the rule behind it is checked as well.
        Assert.Null(f.Host.SaveTools.UndoablePrestige());
    }

    [Fact]
    public void Undo_last_prestige_is_offered_for_ten_minutes_and_a_restore_point_comes_before_a_miner_token()
    {
        using var f = PlayedGame();
        var w = f.W;
        w.Prestige._NatureCoinCount = 1f;
        w.Prestige.GetPrestigeMethod();
        f.Host.RunSeconds(2f);
        Assert.NotNull(f.Host.SaveTools.UndoablePrestige());
        // Two seconds have already passed since the prestige, so this puts its point past the
        // ten-minute limit.
        f.Host.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Null(f.Host.SaveTools.UndoablePrestige());

        w.Prestige._AllNatureCoinCount = 1000f;
        w.Prestige.GetTokenMethod();
        f.Host.RunSeconds(2f);
        // Names are sorted from oldest to newest, so the last one is the point just taken.
        Assert.EndsWith("-token.json", new RestorePoints(f.Dir.Path, f.Host.Log).Names()[^1]);
        Assert.Null(f.Host.SaveTools.UndoablePrestige());
    }

    [Fact]
    public void A_start_after_more_than_twelve_hours_away_takes_a_restore_point_of_the_stored_game()
    {
        using var f = PlayedGame();
        var host = f.Host.Restart(away: TimeSpan.FromHours(11));
        host.Step();
        // Eleven hours stay below the limit of twelve, so no point is taken; the 13 hours of the
        // next start are above it.
        Assert.Empty(new RestorePoints(f.Dir.Path, host.Log).Names());
        host = host.Restart(away: TimeSpan.FromHours(13));
        host.Step();
        var point = Assert.Single(new RestorePoints(f.Dir.Path, host.Log).Names());
        Assert.EndsWith("-absence.json", point);
        // Names returns full paths, so a point can be read like any other export file.
        Assert.True(ExportFile.TryRead(point, out var doc, out var problem), problem);
        Assert.Equal(4, doc.PieceCount);
        // The point holds the money as it was stored, without any income from the time away.
        Assert.Equal(123_456f, doc.Record._moneyScore);

        // The list shows it; a "no" keeps the game, a "yes" goes back to it and keeps the game it replaces.
        host.World.Money.moneyScore = 5f;
        var tools = host.SaveTools;
        tools.OpenRestoreList();
        string row = Assert.Single(tools.ListedTexts);
        Assert.Contains(" · после отсутствия · ", row);
        // The row names the mineral in the game's language, which PlayedGame set to Russian.
        Assert.EndsWith(" · Кобальтокальцит", row); // the highest mineral reached, level 12
        tools.Choose(0);
        tools.ConfirmNo();
        host.Step();
        // A step has passed after the "no" and the tools are still the same object, so no load was
        // waiting. The list stays usable, and the same row is chosen again without opening it
        // anew.
        Assert.Same(tools, host.SaveTools);
        tools.Choose(0);
        Assert.Contains(row, tools.ConfirmText.text);
        tools.ConfirmYes();
        host.Step();
        // New tools mean that another session has taken over, so the list and the world are now
        // those of the restored game.
        Assert.NotSame(tools, host.SaveTools);
        // The third argument is a tolerance of 1, so the money may move slightly after the load;
        // the 5 set above is far outside it.
        Assert.Equal(123_456f, host.World.Money.moneyScore, 1f);
        Assert.EndsWith("-restore.json", new RestorePoints(f.Dir.Path, host.Log).Names()[^1]);
        host.Quit();
    }

    [Fact]
    public void A_cloud_load_takes_a_restore_point_of_the_game_it_replaces_first()
    {
        using var cloud = new TempFolder();
        // The two machines share the cloud folder but keep data folders of their own, like one
        // player on two devices.
        using var first = new Pitwick.Tests.Lifecycle.CloudMachine(cloud.Path);
        first.W.Money.moneyScore = 4321f;
        first.Save();
        using var second = new Pitwick.Tests.Lifecycle.CloudMachine(cloud.Path);
        second.W.Money.moneyScore = 777f;

        second.Load();

        Assert.Equal(4321f, second.W.Money.moneyScore);
        string point = Assert.Single(new RestorePoints(second.Data.Path, second.Host.Log).Names());
        Assert.EndsWith("-cloud.json", point);
        Assert.True(ExportFile.TryRead(point, out var doc, out string? problem), problem);
        // The point holds 777, the second machine's own money, and not the 4321 from the cloud. It
        // must therefore have been taken before the load wrote over the world.
        Assert.Equal(777f, doc.Record._moneyScore);
    }

    [Fact]
    public void Esc_closes_the_question_then_the_list_then_the_settings_panel()
    {
        using var f = PlayedGame();
        var tools = f.Host.SaveTools;
        // The restore list needs at least one entry, or there would be nothing to choose and no
        // question to close.
        Assert.NotNull(tools.TakePoint(RestoreCause.Prestige));
        f.Host.RunSeconds(SmithyBuilder.CurtainOutSeconds);
        var settings = f.W.Events.panelSettings;
        f.W.Events.OpenPanel(settings);
        f.Host.RunSeconds(1.1f);
        tools.OpenRestoreList();
        tools.Choose(0);

        // Each press may close only the topmost layer, so the one below is checked to be still
        // open after it.
        f.Host.Press(Pitwick.Platform.Backend.Key.Escape);
        Assert.False(tools.Confirm.ActiveSelf);
        Assert.True(tools.ListPanel.ActiveSelf);
        f.Host.Press(Pitwick.Platform.Backend.Key.Escape);
        Assert.False(tools.ListPanel.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        f.Host.Press(Pitwick.Platform.Backend.Key.Escape);
        // The panel needs a moment to close, unlike the question and the list, which are checked
        // right after the key.
        f.Host.RunSeconds(1.2f);
        Assert.False(settings.ActiveSelf);
        // Leaving the question with Esc must count as a "no": the session is still the one that
        // asked.
        Assert.Same(tools, f.Host.SaveTools);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_twenty_first_point_drops_the_oldest_and_two_in_one_second_both_stay(bool onTheWriter)
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var points = new RestorePoints(dir.Path, log);
        // On the game's writer, held busy until the end: every point is still on its way to the disk
        // while the list is read, and must read as it will once they are written.
        using var hold = new ManualResetEventSlim();
        // Without a writer the points are written at once; with one they queue behind the waiting
        // job. Usings end in reverse order, so the writer is disposed before the event its job
        // waits on.
        using var writer = onTheWriter ? new BoardFileWriter(log) : null;
        writer?.WriteAside(() => hold.Wait());
        try
        {
            TakeAndList(points, writer, hold, log, dir.Path);
        }
        finally
        {
            // Also reached when an assertion fails. Without it the writer's thread would stay
            // blocked on the event; setting it a second time does no harm.
            hold.Set();
        }
    }

    /// <summary>
    /// Runs the same checks with and without a writer. Up to hold.Set nothing has reached the disk
    /// in the writer case, and after Settle both cases must agree with the folder.
    /// </summary>
    static void TakeAndList(RestorePoints points, BoardFileWriter? writer, ManualResetEventSlim hold, MemoryLog log, string folder)
    {
        var start = GameHost.DefaultStart;
        // Takes points at minutes 0 to 20, one more than are kept. The money equals the minute,
        // which later tells the points apart.
        for (int i = 0; i < 21; i++)
            Assert.NotNull(points.Take(new ExportDocument { ExportedAt = start.AddMinutes(i), Cause = RestoreCause.Prestige, Record = new SavePar { _moneyScore = i } }, writer));
        var names = points.Names();
        Assert.Equal(RestorePoints.Kept, names.Count);
        // The oldest name left is that of 12:01, so the point of minute 0 is the one that was
        // dropped.
        Assert.EndsWith("2026-12-23T12-01-00Z-prestige.json", names[0]);

        points.Take(new ExportDocument { ExportedAt = start.AddMinutes(30), Cause = RestoreCause.Import, Record = new SavePar() }, writer);
        // The same second and the same cause would give the same name, so this point gets "-2" and
        // counts as the newer of the two.
        points.Take(new ExportDocument { ExportedAt = start.AddMinutes(30), Cause = RestoreCause.Import, Record = new SavePar() }, writer);
        var listed = points.Names();
        Assert.EndsWith("2026-12-23T12-30-00Z-import-2.json", listed[^1]);
        Assert.EndsWith("2026-12-23T12-30-00Z-import.json", listed[^2]);
        // A second object on the same folder sees only the disk, which is still empty. The list
        // above therefore came from what the first object knows to be on its way.
        if (writer is not null) Assert.Empty(new RestorePoints(folder, log).Names());

        hold.Set();
        // Waits until the points handed to the writer are written; a null writer is accepted too.
        points.Settle(writer);
        // Read by a new object, so the names and their order come from the files alone.
        Assert.Equal(listed, new RestorePoints(folder, log).Names());
        Assert.Equal(listed, points.Names());
        // Newest first: the two imports, then the last prestige.
        Assert.Equal(20f, points.List()[2].Money);
        Assert.False(log.Contains(LogLevels.Error, "restore point"));
    }

    /// <summary>
    /// While a point is on its way the list is made from the writer's own listing: points deleted or
    /// put there by hand in that time still show in the list as it stands once the point is written.
    /// </summary>
    [Fact]
    public void Points_changed_by_hand_while_one_is_on_its_way_show_once_it_is_written()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var points = new RestorePoints(dir.Path, log);
        using var writer = new BoardFileWriter(log);
        var start = GameHost.DefaultStart;
        // Builds a prestige point whose money is its minute; different minutes give different file
        // names.
        ExportDocument Point(int minute) => new() { ExportedAt = start.AddMinutes(minute), Cause = RestoreCause.Prestige, Record = new SavePar { _moneyScore = minute } };
        string first = points.Take(Point(0), writer)!, second = points.Take(Point(1), writer)!;
        points.Settle(writer);
        // Both points are on the disk before the writer is held up, so the files can be deleted
        // and copied by hand below.
        Assert.Equal([first, second], points.Names());

        using var hold = new ManualResetEventSlim();
        writer.WriteAside(() => hold.Wait());
        try
        {
            string third = points.Take(Point(2), writer)!;
            // Removes a point the object already knows, while the third is still waiting to be
            // written.
            File.Delete(first);
            // The time 12:01:30 lies between the second point and the third, so the copy must be
            // sorted in by its name and not added at the end.
            string byHand = Path.Combine(points.Folder, "2026-12-23T12-01-30Z-import.json");
            File.Copy(second, byHand);
            Assert.Equal(third, points.Names()[^1]);
            hold.Set();
            points.Settle(writer);
            // The deleted point is gone and the copied one is there, so the list was matched with
            // the folder again after the write.
            Assert.Equal([second, byHand, third], points.Names());
            // The copy has another cause but is older than the third point, so the newest of all
            // is still a prestige.
            Assert.Equal(third, points.NewestIfFor(RestoreCause.Prestige, start));
        }
        finally
        {
            hold.Set();
        }
    }

    [Fact]
    public void A_prestige_taken_while_the_writer_is_busy_is_undone_at_once_from_its_point()
    {
        using var f = PlayedGame();
        var w = f.W;
        // The game's own way: the saves and the points go to the disk on the writer's thread.
        w.Spawn.Board.CloseWriter();
        // With this off, board files and points go through the writer, and only then can holding
        // it up delay them.
        w.Spawn.WriteBoardFilesAtOnce = false;
        using var hold = new ManualResetEventSlim();
        // The waiting job sits at the head of the queue, so what the prestige writes stays behind
        // it.
        w.Spawn.BoardWriter.WriteAside(() => hold.Wait());
        try
        {
            UndoWhileTheWriterIsBusy(f, hold);
        }
        finally
        {
            hold.Set();
        }
    }

    /// <summary>
    /// Makes a prestige while nothing can reach the disk, then undoes it. The caller holds the
    /// writer up beforehand and sets the event in its finally block.
    /// </summary>
    static void UndoWhileTheWriterIsBusy(BoardFixture f, ManualResetEventSlim hold)
    {
        var w = f.W;
        f.Host.RunSeconds(SmithyBuilder.CurtainOutSeconds);
        // Noted before the prestige clears the board; this is what the undo has to bring back.
        var pieces = Pieces(w);
        w.Prestige._NatureCoinCount = 4f;
        w.Prestige.GetPrestigeOnYesButt();
        f.Host.RunSeconds(1f);

        string? point = f.Host.SaveTools.UndoablePrestige();
        Assert.NotNull(point);
        // The undo is offered by the name of a point whose file is not there yet, so the offer
        // does not depend on the disk.
        Assert.False(File.Exists(point));
        // The writer gets on with it while the undo waits for the point.
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(200); hold.Set(); });
        // The event is set about 200 ms later on another thread, since this call waits for the
        // point and could not return if the same thread had to release the writer.
        Assert.True(f.Host.SaveTools.UndoLastPrestige());
        // The file exists by the time the undo returns, which shows that it waited for the write.
        Assert.True(File.Exists(point));
        f.Host.RunSeconds(0.5f);
        Assert.Equal(pieces, Pieces(f.Host.World));
        Assert.Equal(4f, f.Host.World.Prestige._NatureCoinCount);
    }

    /// <summary>
    /// The names have no cause, an empty cause and no dash before the cause. Dated 2099, each would
    /// sort as the newest point if it were taken for one.
    /// </summary>
    [Theory]
    [InlineData("2099-01-01T00-00-00Z.json")]
    [InlineData("2099-01-01T00-00-00Z-.json")]
    [InlineData("2099-01-01T00-00-00Zprestige.json")]
    public void A_file_in_restore_that_only_looks_like_a_point_is_left_out_not_tripped_over(string name)
    {
        using var dir = new TempFolder();
        var log = new Pitwick.Platform.Services.MemoryLog();
        var points = new RestorePoints(dir.Path, log);
        var now = GameHost.DefaultStart;
        string point = points.Take(new ExportDocument { ExportedAt = now, Cause = RestoreCause.Prestige })!;
        // Written after the first point, because taking that point is what creates the folder.
        File.WriteAllText(Path.Combine(points.Folder, name), "{}");

        Assert.Equal([point], points.Names());
        // The search has to pass over the odd name, although it sorts last, and still find the
        // real point behind it.
        Assert.Equal(point, points.Newest(RestoreCause.Prestige, now.AddMinutes(-10)));
    }
}
