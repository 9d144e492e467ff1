/*
 * Runs whole games on a temporary folder through start, save, quit and restart, and checks what
 * reaches the disk and what comes back from it. A test usually prepares a store or plays a first
 * game, starts a host on the same folder, then looks at the live world or opens the store again.
 * Small helpers write entries through the preference store, overwrite the record's text behind its
 * back, or read the record as raw JSON. The folder is the link between one game and the next, so
 * the order of saving, quitting and tampering decides what the next start finds.
 */
using System.Reflection;
using System.Text.Json;
using Pitwick.Lifecycle;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

public class StartSaveCycleTests
{
    /// <summary>
    /// Opens the store anew from the host's folder instead of asking the running game, so the
    /// result is what was really written to disk. It fails at once if no record is stored.
    /// </summary>
    static JsonElement StoredRecord(GameHost host)
    {
        var prefs = PreferenceStore.Open(host.DataFolder, new Pitwick.Platform.Services.MemoryLog(), host.Clock);
        Assert.True(prefs.HasKey(SpawnManager.SaveKey));
        return JsonDocument.Parse(prefs.GetString(SpawnManager.SaveKey)).RootElement;
    }

    /// <summary>
    /// Adds or replaces the given entries and leaves the others in the store as they are. The empty
    /// board is written only when a record is among the entries, so a call that sets other keys
    /// does not touch the board.
    /// </summary>
    static void WriteStore(string folder, params (string Key, string Value)[] entries)
    {
        var log = new Pitwick.Platform.Services.MemoryLog();
        var prefs = PreferenceStore.Open(folder, log, new Pitwick.Platform.Services.ManualClock(GameHost.DefaultStart));
        foreach (var (k, v) in entries) prefs.SetString(k, v);
        prefs.Save();
        // A game that stored its record also left its board beside it (empty here).
        if (entries.Any(e => e.Key == SpawnManager.SaveKey)) StoredGame.WriteEmptyBoard(folder);
    }

    [Fact]
    public void A_fresh_game_starts_empty_with_the_first_pickaxe_and_the_tutorial_and_saves_on_quitting()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        var w = host.World;
        Assert.Equal(StartKind.Fresh, w.Spawn.StartedAs);
        Assert.Equal(30, w.Spawn._listOfAvailableTiles.Count);
        Assert.True(w.Smithy.IsHavePickaxe[0] && w.Smithy.IsEqiupPickaxe[0]);
        Assert.NotNull(w.Spawn.tutorial);
        // Ten frames are too few to reach the first save, so the record read below can only come
        // from quitting.
        host.Step(10);
        Assert.False(File.Exists(dir.File("prefs.json"))); // nothing saved before the first HUD tick
        host.Quit();

        var rec = StoredRecord(host);
        var names = rec.EnumerateObject().Select(p => p.Name).ToList();
        // The count and the first and last names pin the layout of the stored record. A member
        // added to or dropped from the record must be matched here.
        Assert.Equal(88, names.Count);
        Assert.Equal("_moneyScore", names[0]);
        Assert.Equal("_keyCount", names[^1]);
        Assert.Equal(1f, rec.GetProperty("_mnojitel").GetSingle());
        Assert.Equal(6, rec.GetProperty("_ChestList1_BoolIsFull").GetArrayLength());
        Assert.Equal(10, rec.GetProperty("_LvlCellList").GetArrayLength());
        Assert.Equal(7, rec.GetProperty("_IsHavePickaxe").GetArrayLength());
        Assert.True(rec.GetProperty("_IsHavePickaxe")[0].GetBoolean());

        var next = host.Restart();
        Assert.Equal(StartKind.Stored, next.World.Spawn.StartedAs);
        // The tutorial is looked for after a frame has run, once through the spawner's reference
        // and once by name through the whole scene tree, so an object left behind without a
        // reference would also be found.
        next.Step();
        Assert.Null(next.World.Spawn.tutorial);
        Assert.DoesNotContain(next.Scene.Roots.SelectMany(Descendants), g => g.Name == "Tutorial");
    }

    /// <summary>
    /// Yields the object itself before everything below it, so a root with the searched name is
    /// found too.
    /// </summary>
    static IEnumerable<Pitwick.Platform.SceneGraph.GameObject> Descendants(Pitwick.Platform.SceneGraph.GameObject g)
        => new[] { g }.Concat(g.Children.SelectMany(Descendants));

    [Fact]
    public void The_rows_no_load_reads_always_hold_their_initial_values_and_bar_counts_lose_their_fraction()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step(); // saving starts with the first frame
        var w = host.World;
        // These fields get values other than zero on purpose: the save must write 0 for them
        // whatever the live game holds.
        w.Upgrades.maxlvlUpgMiningSpeed = 40;
        w.Upgrades.maxlvlUpDigDown = 41;
        w.Upgrades.maxlvlUpChanseX2Dirt = 50;
        w.Upgrades.maxlvlUpChanseHighLevelDirt = 51;
        w.Events.MergeCount = 12;
        w.Money.CooperCount = 2.9f;
        w.Money.IronCount = -0.5f;
        w.Spawn.SaveMethod(false);

        var rec = StoredRecord(host);
        foreach (var name in new[] { "maxlvlUpgMiningSpeed", "maxlvlUpDigDown", "maxlvlUpChanseX2Dirt", "maxlvlUpChanseHighLevelDirt", "_MergeCount" })
            Assert.Equal(0, rec.GetProperty(name).GetInt32());
        Assert.Equal(1f, rec.GetProperty("_mnojitel").GetSingle());
        // Bar counts are cut toward zero, not rounded or floored: 2.9 is stored as 2 and -0.5 as
        // 0.
        Assert.Equal(2, rec.GetProperty("_CooperCount").GetInt32());
        Assert.Equal(0, rec.GetProperty("_IronCount").GetInt32());

        var next = host.Restart();
        // The lost fraction does not come back, since the next game knows only the stored 2.
        Assert.Equal(2f, next.World.Money.CooperCount);
    }

    /// <summary>Every member gets a value of its own; a restore followed by a save must give the same record back.</summary>
    [Fact]
    public void A_restore_gives_every_field_to_its_component_and_the_next_save_takes_it_back()
    {
        using var dir = new TempFolder();
        var written = new SavePar();
        int k = 0;
        // Reflection walks the fields, so a new member of the record is covered without a change
        // here. The counter makes the numbers and texts differ: a third field would get 103 as an
        // int, 3.5 as a float, or 30, 31, 32 as an int array. A value restored to the wrong
        // component then shows up. A field of a type not listed stops the test with its name.
        foreach (var f in typeof(SavePar).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            k++;
            object v = f.FieldType switch
            {
                var t when t == typeof(int) => 100 + k,
                var t when t == typeof(float) => 0.5f + k,
                var t when t == typeof(bool) => true,
                var t when t == typeof(string) => $"text {k}",
                var t when t == typeof(int[]) => Enumerable.Range(0, ((int[])f.GetValue(written)!).Length).Select(i => k * 10 + i).ToArray(),
                var t when t == typeof(float[]) => Enumerable.Range(0, ((float[])f.GetValue(written)!).Length).Select(i => k * 10 + i + 0.25f).ToArray(),
                var t when t == typeof(bool[]) => Enumerable.Range(0, ((bool[])f.GetValue(written)!).Length).Select(i => i % 2 == 0).ToArray(),
                var t when t == typeof(string[]) => Enumerable.Range(0, ((string[])f.GetValue(written)!).Length).Select(i => $"quest {i}").ToArray(),
                _ => throw new InvalidOperationException(f.Name),
            };
            f.SetValue(written, v);
        }
        // Chest slots come back through the slot placement: all full, all with time left, none open.
        Array.Fill(written._ChestList1_BoolIsFull, true);
        // These corrections must come after the loop, which would overwrite them, and before the
        // record is held in range and written.
        Array.Fill(written._ChestIsOpen, false);
        // One income booster and no special one: the special boosters restart by rules of their own.
        (written._x2BoostShow, written._x3BoostShow, written._x5BoostShow) = (true, false, false);
        (written._x100BoostShow, written._IsTimerx10, written._IsAutoMerge) = (false, false, false);
        // Quest levels run 0 to 5; other values are put right on loading.
        for (int i = 0; i < written._LvlCellList.Length; i++) written._LvlCellList[i] = i % 6;
        // Values past a field's range (levels above their maximum) are held to it on reading.
        var held = new SavedNotes();
        // Changes the record in place. The same held values are then written to the store and used
        // as the expected result, so a level above its maximum does not count as a difference.
        SavedFieldTable.Hold(written, ref held);
        WriteStore(dir.Path, (SpawnManager.SaveKey, SaveParJson.Write(written)));

        var host = GameHost.Start(dir.Path);
        Assert.Equal(StartKind.Stored, host.World.Spawn.StartedAs);
        // Saved straight after the start without running a frame, so no timer or income has moved
        // a value between restore and save.
        host.World.Spawn.SaveMethod(false);
        var read = StoredRecord(host);
        var expected = JsonDocument.Parse(SaveParJson.Write(written)).RootElement;

        // The per-second sum is counted again from the board read with the record (empty here).
        var notCarried = new HashSet<string> { "maxlvlUpgMiningSpeed", "maxlvlUpDigDown", "maxlvlUpChanseX2Dirt", "maxlvlUpChanseHighLevelDirt", "_mnojitel", "_MergeCount", "passiveProfit" };
        foreach (var member in expected.EnumerateObject())
        {
            if (notCarried.Contains(member.Name)) continue;
            // Members are matched by name, so their order does not matter, and one that is missing
            // from the saved record throws. The message names the member because a single loop
            // covers them all.
            Assert.True(JsonElement.DeepEquals(member.Value, read.GetProperty(member.Name)), $"{member.Name}: wrote {member.Value}, saved back {read.GetProperty(member.Name)}");
        }
        Assert.True(host.World.Chests.PleaseCheckMyBump);
        Assert.Equal(10, host.World.Events.DirtToMergeForBoosters);
    }

    [Fact]
    public void An_older_record_without_a_member_restores_that_field_at_its_initial_value()
    {
        using var dir = new TempFolder();
        var rec = StoredGame.FreshRecord();
        (rec._keyCount, rec._moneyScore) = (9, 1234.5f);
        var json = JsonDocument.Parse(SaveParJson.Write(rec)).RootElement;
        // Rebuilds the JSON without one member and copies the others as raw text, so their values
        // stay exactly as written. The dropped member held 9, so reading 0 afterwards shows that
        // the initial value was used, while the money of 1234.5 shows that the rest of the record
        // was still read.
        var older = "{" + string.Join(",", json.EnumerateObject().Where(p => p.Name != "_keyCount").Select(p => $"\"{p.Name}\":{p.Value.GetRawText()}")) + "}";
        WriteStore(dir.Path, (SpawnManager.SaveKey, older));
        var host = GameHost.Start(dir.Path);
        Assert.Equal(0, host.World.Chests._keyCount);
        Assert.Equal(1234.5f, host.World.Money.moneyScore);
    }

    /// <summary>
    /// The stored multiplier decides the case, as the coins are 250 in each row: 1 is recomputed to
    /// 3.5, 0 becomes 1, and 2.25 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 250f, 3.5f)]  // recomputed from the coins earned, with the upgrade factor still at its initial 1
    [InlineData(0f, 250f, 1f)]
    [InlineData(2.25f, 250f, 2.25f)]
    public void The_nature_coin_multiplier_is_corrected_on_restore(float stored, float allCoins, float expected)
    {
        using var dir = new TempFolder();
        var rec = StoredGame.FreshRecord();
        (rec._MnojitelNatureCoin, rec.s_AllNatureCoinCount, rec._currIncreaseBoost) = (stored, allCoins, 7);
        WriteStore(dir.Path, (SpawnManager.SaveKey, SaveParJson.Write(rec)));
        var host = GameHost.Start(dir.Path);
        Assert.Equal(expected, host.World.Prestige.MnojitelNatureCoin);
        // The stored factor is 7 and does reach the upgrades, but the expected 3.5 holds only if
        // the correction runs before it does. Swapping the two steps of the restore would change
        // the result.
        Assert.Equal(7, host.World.Upgrades.currIncreaseBoost); // restored after the correction used the initial value
    }

    [Fact]
    public void A_chest_slot_stored_open_with_under_a_second_left_is_placed_running_with_one_second()
    {
        using var dir = new TempFolder();
        var rec = StoredGame.FreshRecord();
        // The slot is stored in a contradictory state: full and open, its timer off and 0.4
        // seconds left.
        rec._ChestList1_BoolIsFull[2] = true;
        rec._ChestsList1TYPE[2] = 1;
        rec._ChestsList1Timer[2] = 0.4f;
        rec._ChestIsOpen[2] = true;
        rec._TimerChestIsOn[2] = false;
        WriteStore(dir.Path, (SpawnManager.SaveKey, SaveParJson.Write(rec)));
        var c = GameHost.Start(dir.Path).World.Chests;
        // The chest is looked up by its full flag, because the restore places it anew and need not
        // use slot 2 again. No frame runs before the check, so the timer still shows the full
        // second it was given.
        int slot = Array.IndexOf(c.ChestList1_BoolIsFull, true);
        Assert.True(slot >= 0);
        Assert.Equal((1, 1f, true), (c.ChestsList1TYPE[slot], c.ChestsList1Timer[slot], c.TimerChestIsOn[slot]));
    }

    [Fact]
    public void A_development_reset_clears_the_store_and_the_board_count_and_never_writes_anything()
    {
        using var dir = new TempFolder();
        var first = GameHost.Start(dir.Path);
        first.Step();
        first.World.Money.moneyScore = 500;
        first.Quit();
        Assert.True(File.Exists(first.World.Spawn.CountFilePath));
        // These two keys lie outside the record, so the reset must clear the whole store and not
        // just the saved game. They are added after quitting, when the first game no longer
        // writes.
        WriteStore(dir.Path, ("lastClaimTimePitwick", "x"), ("currentStreakPitwick", "2"));

        var reset = first.Restart(new GameOptions { ResetNextGame = true });
        Assert.Equal(StartKind.DevelopmentReset, reset.World.Spawn.StartedAs);
        Assert.Equal(0f, reset.World.Money.moneyScore);
        Assert.False(File.Exists(reset.World.Spawn.CountFilePath));
        // Running 61 seconds passes the sixty-second periodic save. With the direct save and the
        // quit that follow, several ways of writing are tried, and none may leave a key or a count
        // file.
        reset.RunSeconds(61);
        reset.World.Spawn.SaveMethod(true);
        reset.Quit();
        // A fresh store reads the folder again, so the check does not rely on what the reset game
        // holds in memory.
        var prefs = PreferenceStore.Open(dir.Path, new Pitwick.Platform.Services.MemoryLog(), reset.Clock);
        Assert.Empty(prefs.Keys);
        Assert.False(File.Exists(reset.World.Spawn.CountFilePath));
        // No generation of the store still holds the old game.
        foreach (var file in Directory.GetFiles(dir.Path, PreferenceStore.FileName + "*"))
            Assert.DoesNotContain(SpawnManager.SaveKey, File.ReadAllText(file));
    }

    [Fact]
    public void The_periodic_save_writes_every_sixty_seconds_of_game_time()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.World.Events.gameObject.SetActive(false); // without the once-a-second HUD save
        string prefs = dir.File(PreferenceStore.FileName);
        // The run stops just short of a minute, where nothing may be on disk yet. The next 0.2
        // seconds carry it to 60.1, past the first save.
        host.RunSeconds(59.9f);
        Assert.False(File.Exists(prefs));
        host.RunSeconds(0.2f);
        Assert.True(File.Exists(prefs));
        // Read before the next run, because the second save replaces this stamp.
        string firstStamp = PreferenceStore.Open(dir.Path, new Pitwick.Platform.Services.MemoryLog(), host.Clock).GetString(SpawnManager.LastPlayedKey);
        host.RunSeconds(60f);
        string secondStamp = PreferenceStore.Open(dir.Path, new Pitwick.Platform.Services.MemoryLog(), host.Clock).GetString(SpawnManager.LastPlayedKey);
        // The clock starts at 12:00:00, so saves after 60 and 120 seconds are stamped 12:01:00 and
        // 12:02:00, although the game has run 0.1 seconds further by the time each is read.
        Assert.Equal("2026-12-23T12:01:00Z", firstStamp);
        Assert.Equal("2026-12-23T12:02:00Z", secondStamp);
    }

    [Fact]
    public void The_last_played_time_reads_back_whatever_the_culture_and_unreadable_text_counts_as_missing()
    {
        using var dir = new TempFolder();
        // The culture is kept here and put back in the finally block, so a failing assertion
        // cannot leave later tests running under a foreign one.
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture uses another calendar by default, so a stamp written with the current
            // culture would carry a different year. Reading it back under German settings then
            // shows that neither side depends on the culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            var host = GameHost.Start(dir.Path);
            host.Step();
            host.World.Spawn.SaveMethod(false);
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var next = host.Restart();
            // A frame ran before the save, but the stamp keeps whole seconds only, so the start
            // time itself comes back.
            Assert.Equal(GameHost.DefaultStart, next.World.Spawn.ReadLastPlayed());
            next.Quit();
            // This is a form that the German culture, still set here, could parse. It must count
            // as missing all the same, since only the form written by the save is accepted.
            WriteStore(dir.Path, (SpawnManager.LastPlayedKey, "23.12.2026 12:00"));
            var third = GameHost.Start(dir.Path, clock: next.Clock);
            Assert.Null(third.World.Spawn.ReadLastPlayed());
            Assert.True(third.Log.Contains("ERROR", "cannot be read"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_the_game_starts_from_the_backup_or_fresh()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.World.Money.moneyScore = 77;
        host.World.Spawn.SaveMethod(false);
        host.World.Money.moneyScore = 88;
        host.World.Spawn.SaveMethod(false); // the backup generation now holds 77
        host.Quit();
        // The text breaks off inside a member name. Its money of 99 differs from both saved
        // values, so it would show if the damaged text were partly read.
        var damaged = "{\"_moneyScore\": 99, \"_keyC";
        WriteStoreRaw(dir.Path, damaged);

        var next = GameHost.Start(dir.Path, clock: host.Clock,
            expectErrors: ["the stored game under \"SVPitwick\" is damaged", "the stored game was restored from the backup"]);
        Assert.Equal(StartKind.Stored, next.World.Spawn.StartedAs);
        Assert.True(next.Log.Contains("ERROR", "damaged"));
        var kept = Directory.GetFiles(Path.Combine(dir.Path, DamagedFiles.FolderName));
        Assert.Contains(kept, f => File.ReadAllText(f) == damaged);
        // Quitting saves once more and can move the generations on, so the backup may hold either
        // value. Both prove that the game came from a backup.
        Assert.True(next.World.Money.moneyScore is 77f or 88f);

        // Damaged again, and no backup holds a record any more: a fresh game, the text still kept.
        next.Quit();
        // Deleted after quitting, because the quit writes the store again. With each generation
        // gone there is no record to fall back on.
        foreach (var f in Directory.GetFiles(dir.Path, "prefs.json*")) File.Delete(f);
        WriteStoreRaw(dir.Path, "not a record");
        var third = GameHost.Start(dir.Path, clock: host.Clock,
            expectErrors: ["the stored game under \"SVPitwick\" is damaged", "no readable backup of the stored game"]);
        Assert.Equal(StartKind.Fresh, third.World.Spawn.StartedAs);
        Assert.Contains(Directory.GetFiles(Path.Combine(dir.Path, DamagedFiles.FolderName)), f => File.ReadAllText(f) == "not a record");
        // Saving starts with the first frame, so one must run before the quit for the fresh game
        // to be stored.
        third.Step();
        third.Quit();
        Assert.Equal(0f, StoredRecord(third).GetProperty("_moneyScore").GetSingle());
    }

    // Puts a text under the record's key without touching the backup generation.
    static void WriteStoreRaw(string folder, string recordText)
    {
        // The file is edited directly because saving through the preference store would renew the
        // backup as well. A missing file counts as an empty object.
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var doc = JsonDocument.Parse(File.Exists(path) ? File.ReadAllText(path) : "{}").RootElement;
        // The old record is filtered out before the new text is appended, so its key appears only
        // once. Other entries are copied as raw JSON, and the record is escaped as a JSON string,
        // which lets even a broken text sit in a valid file.
        var entries = doc.EnumerateObject().Where(p => p.Name != SpawnManager.SaveKey).Select(p => $"{JsonSerializer.Serialize(p.Name)}:{p.Value.GetRawText()}")
            .Append($"{JsonSerializer.Serialize(SpawnManager.SaveKey)}:{JsonSerializer.Serialize(recordText)}");
        File.WriteAllText(path, "{" + string.Join(",", entries) + "}");
    }

    [Fact]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_starts_from_its_backup()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.World.Money.moneyScore = 42;
        host.World.Spawn.SaveMethod(false);
        // The second save puts the same 42 into the backup generation, so the exact value can be
        // asserted below whichever generation is read.
        host.World.Spawn.SaveMethod(false);
        host.Quit();
        // Here the file itself breaks off and cannot be parsed as JSON, unlike a damaged record
        // inside a readable file. The store as a whole must therefore fall back to its backup.
        File.WriteAllText(dir.File(PreferenceStore.FileName), "{ \"SVPitwick\": \"{\\\"_moneySc");
        var next = GameHost.Start(dir.Path, clock: host.Clock, expectErrors: ["prefs.json is damaged"]);
        Assert.Equal(StartKind.Stored, next.World.Spawn.StartedAs);
        Assert.Equal(42f, next.World.Money.moneyScore);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir.Path, DamagedFiles.FolderName)));
    }
}
