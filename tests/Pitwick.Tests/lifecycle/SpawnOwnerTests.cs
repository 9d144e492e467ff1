/*
 * Checks three helpers behind the spawn manager on a real started game: the store that writes and
 * reads the saved record, the routine that rebuilds the quest list, and the spawner that puts
 * pieces on the board. Each test case gets its own temporary folder and host, with the miners off
 * and one frame already run. The tests then set fields of the live world or texts in the
 * preference store, call one helper directly and compare the state it leaves. No case depends on
 * another, since xUnit builds a new instance for each.
 */
using Pitwick.Board;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

/// <summary>The owners behind <see cref="SpawnManager"/>: the stored record, the quest list rebuild and the spawner.</summary>
public sealed class SpawnOwnerTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly GameHost _host;

    public SpawnOwnerTests()
    {
        _host = GameHost.Start(_dir.Path);
        // The miners stand still: only the spawns of a test put pieces on the board.
        _host.World.Miners.gameObject.SetActive(false);
        // The frame runs only after the miners are off, so they cannot dig during it and the board
        // is still untouched when a test begins.
        _host.Step();
    }

    public void Dispose() => _dir.Dispose();

    GameWorld W => _host.World;
    RecordStore Records => W.Spawn.Records;

    // ------------------------------------------------------------------ the stored record

    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    public void A_bar_count_is_cut_toward_zero_and_held_to_a_whole_number(float count, int stored)
        => Assert.Equal(stored, RecordStore.CutToInt(count));

    /// <summary>
    /// Sound stores money of 70. Damaged is the same record cut after 150 characters, so its JSON
    /// never closes. Missing has no key. HeldInRange stores money of -5, which parses but lies
    /// below the range and is read as 0.
    /// </summary>
    public enum Stored { Sound, Damaged, Missing, HeldInRange }

    // Each row: what the store holds, whether a record is read, the money it carries, an error line, whether the text is kept aside.
    public static TheoryData<Stored, bool, float, string?, bool> StoredTexts => new()
    {
        { Stored.Sound, true, 70f, null, false },
        { Stored.Damaged, false, 0f, "is damaged", true },
        { Stored.Missing, false, 0f, null, false },
        { Stored.HeldInRange, true, 0f, "the text as it was is kept in", true },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_text_is_read_or_kept_aside_and_never_lost(Stored kind, bool read, float money, string? error, bool keptAside)
    {
        var prefs = _host.Scene.Services.Prefs;
        var record = StoredGame.FreshRecord();
        record._moneyScore = kind == Stored.HeldInRange ? -5f : 70f;
        string? text = kind switch
        {
            Stored.Damaged => SaveParJson.Write(record)[..150],
            Stored.Missing => null,
            _ => SaveParJson.Write(record),
        };
        if (text is null) prefs.DeleteKey(SpawnManager.SaveKey);
        else prefs.SetString(SpawnManager.SaveKey, text);
        // The expected errors are announced before the read that logs them. Only the first text is
        // asserted further down.
        if (error is not null) _host.ExpectErrors(error, "no readable backup");

        Assert.Equal(read, Records.TryRead(out var got));

        Assert.Equal(money, got._moneyScore);
        // A damaged text must leave its key once it is set aside, while a record that was only
        // held in range stays stored.
        Assert.Equal(read, prefs.HasKey(SpawnManager.SaveKey));
        if (error is not null) Assert.Contains(_host.Log.Lines, l => l.Level == LogLevels.Error && l.Message.Contains(error));
        else Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevels.Error);
        // Paths containing "prefs" are skipped, so the preference store cannot pass for the kept
        // copy. The match is on the whole text, so a shortened or corrected copy does not count.
        bool kept = text is not null && Directory.EnumerateFiles(_dir.Path, "*", SearchOption.AllDirectories)
            .Any(f => !f.Contains("prefs", StringComparison.OrdinalIgnoreCase) && File.ReadAllText(f) == text);
        Assert.Equal(keptAside, kept);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_start_restores_the_next_save_copies_back_unchanged(bool played)
    {
        if (played)
        {
            W.Money.moneyScore = 12345.5f;
            W.Money.CooperCount = 3;
            W.Upgrades._DigDownSpawningPrefabLvl = 2; W.Upgrades._currentlvlUpgDigDown = 2; W.Upgrades._lvlMoneyValueDigDown = 9;
            W.Chests.WoodChestCount = 4;
            W.Quests.CurrExpList[3] = 5.5f;
        }
        var taken = new SavePar();
        Records.CopyTo(taken);
        // The comparison uses text taken before the restore, because the world keeps this very
        // object as its current record and later changes to it would otherwise alter both sides.
        string before = SaveParJson.Write(taken);

        Records.Restore(taken);
        Assert.Same(taken, W.Spawn._sv);
        var again = new SavePar();
        Records.CopyTo(again);

        Assert.Equal(before, SaveParJson.Write(again));
    }

    [Theory]
    [InlineData("2026-12-23T11:59:30Z", true)]
    [InlineData("2026-12-23T11:59:30", false)]     // no zone: not the form the game writes
    [InlineData("23.12.2026 11:59:30", false)]
    [InlineData("2026-13-01T00:00:00Z", false)]
    [InlineData("", false)]
    public void The_last_played_time_is_read_only_in_the_form_the_save_writes(string text, bool readable)
    {
        _host.Scene.Services.Prefs.SetString(SpawnManager.LastPlayedKey, text);
        if (!readable) _host.ExpectErrors("cannot be read");

        // An unreadable text must give null and an error line, not an exception. A readable one
        // must come back as UTC, which the separate Kind check proves because DateTime equality
        // ignores Kind.
        var got = Records.ReadLastPlayed();

        Assert.Equal(readable ? new DateTime(2026, 12, 23, 11, 59, 30, DateTimeKind.Utc) : null, got);
        if (got is { } t) Assert.Equal(DateTimeKind.Utc, t.Kind);
    }

    [Fact]
    public void A_save_puts_the_time_it_was_taken_and_the_record_it_filled()
    {
        W.Money.moneyScore = 321f;
        Records.Put();
        var prefs = _host.Scene.Services.Prefs;

        // The stamp holds whole seconds only, so the clock is cut the same way: 12:00:05.7 becomes
        // 12:00:05.
        Assert.Equal(_host.Clock.UtcNow.AddTicks(-(_host.Clock.UtcNow.Ticks % TimeSpan.TicksPerSecond)), Records.ReadLastPlayed());
        Assert.True(SaveParJson.TryRead(prefs.GetString(SpawnManager.SaveKey), out var stored, out var error), error);
        Assert.Equal(321f, stored._moneyScore);
        Assert.Equal(SaveParJson.Write(Records.Current), prefs.GetString(SpawnManager.SaveKey));
    }

    // ------------------------------------------------------------------ the quest list rebuild

    [Theory]
    [InlineData(0)]      // the rows as built
    [InlineData(3)]      // more rows than quests (a second rebuild started meanwhile)
    [InlineData(-4)]     // fewer rows than quests
    [InlineData(-100)]   // no rows at all
    public void After_a_rebuild_the_list_holds_one_row_per_quest_whatever_it_held(int change)
    {
        var quests = W.Quests;
        int perQuest = quests.ListOfCells.Count;
        Assert.Equal(quests.LvlCellList.Length, perQuest);
        // A positive change adds rows and a negative one removes them from the front. The removal
        // stops at an empty list, so -100 simply means no rows.
        for (int i = 0; i < change; i++) quests.ListOfCells.Add(_host.Scene.CreateObject("extra row"));
        for (int i = 0; i > change && quests.ListOfCells.Count > 0; i--) quests.ListOfCells.RemoveAt(0);
        int held = quests.ListOfCells.Count;

        // The routine is stepped by hand to see the state between its two halves. The first step
        // removes at most one row per quest and pauses, the second fills the list. With ten
        // quests, 13 rows drop to 3 and end at 10, while 6 rows drop to 0 and end at 10.
        var run = W.Spawn.QuestRefresher();
        Assert.True(run.MoveNext());
        Assert.True(quests.IsChangingLan);
        Assert.Equal(held - Math.Min(held, quests.LvlCellList.Length), quests.ListOfCells.Count);

        Assert.False(run.MoveNext());
        Assert.Equal(perQuest, quests.ListOfCells.Count);
    }

    [Fact]
    public void A_rebuild_with_the_quest_list_gone_does_nothing()
    {
        _host.Scene.Destroy(W.Quests.gameObject);
        _host.Step();

        var run = W.Spawn.QuestRefresher();
        // The routine must end on its first step, without pausing or throwing on the destroyed
        // list.
        Assert.False(run.MoveNext());
    }

    // ------------------------------------------------------------------ the spawner

    [Theory]
    [InlineData(0, 5)]
    [InlineData(100, 5)]
    [InlineData(0, 200)]     // more strokes than cells: the board fills, then nothing more comes
    [InlineData(100, 200)]
    public void The_spawner_only_places_on_free_cells_and_never_two_pieces_on_one(int chanceOfTwo, int strokes)
    {
        W.Upgrades._ChanseX2Dirt = chanceOfTwo;
        // This is the spawner's own list, not a copy, so its count falls as pieces are placed.
        var free = W.Spawn._listOfAvailableTiles;
        int cells = free.Count;
        var placed = new List<MergePrefabController>();

        for (int i = 0; i < strokes; i++)
        {
            // The free cells are copied before the stroke because the spawner takes the used ones
            // off the live list.
            var freeBefore = free.ToHashSet();
            int before = free.Count;
            // Both references are cleared first, so that a piece left from an earlier stroke is
            // not counted again when this one places nothing.
            W.Spawn._currentPrefab = W.Spawn._currentPrefab2x = null;
            W.Spawn.SpawnDirt();
            var made = new[] { W.Spawn._currentPrefab, W.Spawn._currentPrefab2x }.OfType<MergePrefabController>().ToList();
            if (before == 0) Assert.Empty(made);
            foreach (var piece in made) Assert.Contains(piece._parentTile!, freeBefore);
            // Each piece costs exactly one free cell, whether the stroke made none, one or two.
            Assert.Equal(before - made.Count, free.Count);
            placed.AddRange(made);
        }

        var taken = placed.Select(p => p._parentTile).ToList();
        Assert.Equal(taken.Count, taken.Distinct().Count());
        Assert.DoesNotContain(free, c => taken.Contains(c));
        // No cell may be lost or counted twice. On a board of 30, five single strokes leave 5
        // taken and 25 free, and 200 strokes end at 30 and 0.
        Assert.Equal(cells, placed.Count + free.Count);
        Assert.All(taken, c => Assert.Equal(DirtBase.OccupiedLayer, c!.Layer));
    }
}
