/*
 * Checks what the game does at start when its stored record in prefs.json is damaged, missing, out
 * of range or intact. PlayedFolder plays one game and remembers both generations of its record,
 * the backup's money and the number of pieces. CopyWith then hands each test a separate folder
 * with the main record swapped, and the test starts a host there and compares the outcome with the
 * remembered values. The played folder is shared by the whole class, so a test must change only
 * its copy.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

/// <summary>
/// A data folder of a game played for a while: a board of pieces, the stored record in
/// <c>prefs.json</c> and the save before it in the backup. Built once; each test works on a copy.
/// </summary>
public sealed class PlayedFolder : IDisposable
{
    readonly TempFolder _dir = new();

    /// <summary>
    /// The order matters: the record goes in before the host starts, the pieces are counted while
    /// the world still runs, and the store is opened only after Quit, when the last save is on
    /// disk.
    /// </summary>
    public PlayedFolder()
    {
        var clock = new ManualClock(GameHost.DefaultStart);
        StoredGame.Write(_dir.Path, SaveParGolden.Text);
        var host = GameHost.Start(_dir.Path, clock: clock);
        host.RunSeconds(20f);
        Pieces = host.World.Spawn._dirts.Count;
        host.Quit();

        var stored = PreferenceStore.Open(_dir.Path, new MemoryLog(), clock);
        Record = stored.GetString(SpawnManager.SaveKey);
        BackupRecord = stored.GetBackupString(SpawnManager.SaveKey)!;
        Assert.True(SaveParJson.TryRead(BackupRecord, out var backup, out var error), error);
        BackupMoney = backup._moneyScore;
        // Guards the tests built on this folder: if both records were equal, a start from the
        // backup would look like a start from the main record, and with no pieces or no money the
        // later comparisons would prove little.
        Assert.True(Pieces > 0 && BackupMoney > 0 && Record != BackupRecord, "the played game dug pieces and saved twice");
    }

    public int Pieces { get; }

    /// <summary>The record text of the last save, in <c>prefs.json</c>.</summary>
    public string Record { get; }

    /// <summary>The record text of the save before, in the backup.</summary>
    public string BackupRecord { get; }

    public float BackupMoney { get; }

    /// <summary>A copy of the played folder whose <c>prefs.json</c> holds <paramref name="rawValue"/> under the record's key
    /// (JSON text of the value; null drops the key). The backup is untouched.</summary>
    public TempFolder CopyWith(string? rawValue)
    {
        var copy = new TempFolder();
        foreach (var file in Directory.GetFiles(_dir.Path))
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        string prefs = copy.File(PreferenceStore.FileName);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        var entries = doc.RootElement.EnumerateObject().Where(p => p.Name != SpawnManager.SaveKey)
            .Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText()).ToList();
        // The value goes in unquoted, so a record text must be serialized to a JSON string first.
        // The C# string "null" writes a JSON null, while a C# null leaves the key out.
        if (rawValue is not null) entries.Add(JsonSerializer.Serialize(SpawnManager.SaveKey) + ":" + rawValue);
        // Written straight to the file, because a save through PreferenceStore would push the
        // earlier text into the backup.
        File.WriteAllText(prefs, "{" + string.Join(",", entries) + "}");
        return copy;
    }

    public void Dispose() => _dir.Dispose();
}

public sealed class StoredRecordTests(PlayedFolder played) : IClassFixture<PlayedFolder>
{
    /// <summary>
    /// A pattern that matches nothing would hand back the intact record, and the test would no
    /// longer test damage, so an unchanged text fails here. $1 in a replacement is the matched
    /// value: a _keyCount of 3 becomes [3] in the array case.
    /// </summary>
    static string Replace(string text, string pattern, string replacement)
    {
        string changed = Regex.Replace(text, pattern, replacement);
        Assert.NotEqual(text, changed);
        return changed;
    }

    /// <summary>How each damaged record is made from the played one, and the field its error line names.</summary>
    static string Damage(string kind, string record) => kind switch
    {
        "surrogate in a quest text" => Replace(record, "\"_TextList\":\\[\"", "\"_TextList\":[\"\\ud800"),
        "money as text" => Replace(record, "\"_moneyScore\":([^,]+)", "\"_moneyScore\":\"$1\""),
        "array where a number is due" => Replace(record, "\"_keyCount\":(\\d+)", "\"_keyCount\":[$1]"),
        "null" => "null",
        "an array" => "[]",
        "empty" => "",
        "a pickaxe array one short" => Replace(record, "\"_IsHavePickaxe\":\\[(true|false),", "\"_IsHavePickaxe\":["),
        "quest levels one long" => Replace(record, "\"_LvlCellList\":\\[", "\"_LvlCellList\":[0,"),
        "NaN" => Replace(record, "\"_moneyScore\":([^,]+)", "\"_moneyScore\":NaN"),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("surrogate in a quest text", "_TextList[0]")]
    [InlineData("money as text", "_moneyScore")]
    [InlineData("array where a number is due", "_keyCount")]
    [InlineData("null", "not a JSON object")]
    [InlineData("an array", "not a JSON object")]
    [InlineData("empty", "empty")]
    [InlineData("a pickaxe array one short", "_IsHavePickaxe")]
    [InlineData("quest levels one long", "_LvlCellList")]
    [InlineData("NaN", "_moneyScore")]
    public void A_damaged_record_is_kept_aside_and_the_game_goes_on_from_the_backup(string kind, string named)
    {
        string damaged = Damage(kind, played.Record);
        // Serializing wraps the damage in a valid JSON string, so the preference file itself still
        // reads and only the record inside it fails. The kind "null" therefore stores the text
        // null here, not a JSON null.
        using var dir = played.CopyWith(JsonSerializer.Serialize(damaged));

        var host = GameHost.Start(dir.Path, expectErrors: ["the stored game under \"SVPitwick\" is damaged", "the stored game was restored from the backup"]);
        var w = host.World;

        Assert.Equal(StartKind.Stored, w.Spawn.StartedAs);
        Assert.Equal(played.BackupMoney, w.Money.moneyScore);
        // The restore message does not contain the word damaged, so exactly one error line is
        // left, and it must name the field.
        var lines = host.Log.Lines.Where(l => l.Level == LogLevels.Error && l.Message.Contains("damaged")).ToList();
        Assert.Contains(named, Assert.Single(lines).Message);
        string folder = Path.Combine(dir.Path, DamagedFiles.FolderName);
        Assert.Contains(Directory.GetFiles(folder), f => File.ReadAllText(f) == damaged);
        host.Step(2);
        Assert.Equal(played.Pieces, w.Spawn._dirts.Count);

        // The saves that follow carry on the game from the backup; they never write a new game over it.
        host.RunSeconds(2f);
        host.Quit();
        var prefs = PreferenceStore.Open(dir.Path, new MemoryLog(), host.Clock);
        Assert.True(SaveParJson.TryRead(prefs.GetString(SpawnManager.SaveKey), out var now, out var error), error);
        Assert.True(now._moneyScore >= played.BackupMoney);
        Assert.Contains(Directory.GetFiles(folder), f => File.ReadAllText(f) == damaged);
        var again = GameHost.Start(dir.Path, clock: host.Clock);
        Assert.Equal(StartKind.Stored, again.World.Spawn.StartedAs);
        Assert.True(again.World.Money.moneyScore >= played.BackupMoney);
    }

    [Theory]
    [InlineData("no record key")]
    [InlineData("a null value")]
    public void A_record_missing_from_the_store_comes_back_from_the_backup(string kind)
    {
        using var dir = played.CopyWith(kind == "no record key" ? null : "null");

        // A missing key leaves the file readable, so the loss is reported for the record and its
        // backup is restored. A null value already fails in the preference file's reader, so only
        // that one error is expected.
        var host = GameHost.Start(dir.Path, expectErrors: kind == "no record key"
            ? ["the preference store holds no stored game under \"SVPitwick\", but its backup does", "the stored game was restored from the backup"]
            : ["prefs.json is damaged (the value of preference \"SVPitwick\" is unusable"]);

        Assert.Equal(StartKind.Stored, host.World.Spawn.StartedAs);
        Assert.Equal(played.BackupMoney, host.World.Money.moneyScore);
        // A null value damages the whole preference file, whose reader then takes the backup file.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevels.Error
            && (l.Message.Contains("backup", StringComparison.Ordinal) || l.Message.Contains(PreferenceStore.FileName, StringComparison.Ordinal)));
        host.Step(2);
        Assert.Equal(played.Pieces, host.World.Spawn._dirts.Count);
    }

    [Fact]
    public void Both_generations_damaged_keep_both_texts_and_start_a_new_game()
    {
        // The two played records differ, so their damaged forms differ too and each can be found
        // by its own text below.
        string damaged = Damage("money as text", played.Record);
        string backupDamaged = Damage("money as text", played.BackupRecord);
        using var dir = played.CopyWith(JsonSerializer.Serialize(damaged));
        var clock = new ManualClock(GameHost.DefaultStart);
        var store = PreferenceStore.Open(dir.Path, new MemoryLog(), clock);
        // Write the damaged backup in the backup's place: save it as the main file, then the damaged record over it.
        store.SetString(SpawnManager.SaveKey, backupDamaged);
        // The first save puts this text in the main file. The second moves it to the backup and
        // writes the other damaged record as main, so the order of the two saves decides which is
        // which.
        store.Save();
        store.SetString(SpawnManager.SaveKey, damaged);
        store.Save();

        var host = GameHost.Start(dir.Path, clock: clock, expectErrors:
            ["the stored game under \"SVPitwick\" is damaged", "the backup of the stored game is damaged too", "no readable backup of the stored game"]);

        Assert.Equal(StartKind.Fresh, host.World.Spawn.StartedAs);
        var kept = Directory.GetFiles(Path.Combine(dir.Path, DamagedFiles.FolderName)).Select(File.ReadAllText).ToList();
        Assert.Contains(damaged, kept);
        Assert.Contains(backupDamaged, kept);
    }

    // Each row: the money the record holds, and the money the game starts with.
    [Theory]
    [InlineData("-1e30", 0f)]
    [InlineData("-0.5", 0f)]
    [InlineData("1e39", float.MaxValue)]
    [InlineData("1e400", float.MaxValue)]
    public void Money_outside_its_range_is_held_in_it_and_named_and_the_text_kept(string money, float expected)
    {
        // The number stays a valid JSON token. 1e39 is above the largest float, about 3.4e38, and
        // 1e400 is above the largest double too, about 1.8e308, yet both must end at
        // float.MaxValue.
        string absurd = Replace(played.Record, "\"_moneyScore\":([^,]+)", "\"_moneyScore\":" + money);
        using var dir = played.CopyWith(JsonSerializer.Serialize(absurd));

        var host = GameHost.Start(dir.Path, expectErrors: ["SavePar read: _moneyScore = "]);

        // Only the money is changed: no restore from the backup is expected, and the game goes on
        // from this record.
        Assert.Equal(StartKind.Stored, host.World.Spawn.StartedAs);
        Assert.Equal(expected, host.World.Money.moneyScore);
        var lines = host.Log.Lines.Where(l => l.Level == LogLevels.Error && l.Message.Contains("_moneyScore")).ToList();
        Assert.Contains("held", Assert.Single(lines).Message);
        Assert.Contains(Directory.GetFiles(Path.Combine(dir.Path, DamagedFiles.FolderName)), f => File.ReadAllText(f) == absurd);
        host.Step(2);
        Assert.Equal(played.Pieces, host.World.Spawn._dirts.Count);
    }

    /// <summary>
    /// The counterpart to the damage tests: the same copying with an unchanged record must log
    /// nothing about the record and create no folder for damaged files, so the errors elsewhere
    /// come from the damage and not from CopyWith.
    /// </summary>
    [Fact]
    public void A_played_record_reads_without_a_word()
    {
        using var dir = played.CopyWith(JsonSerializer.Serialize(played.Record));

        var host = GameHost.Start(dir.Path);

        Assert.Equal(StartKind.Stored, host.World.Spawn.StartedAs);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("SavePar") || l.Message.Contains("damaged"));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, DamagedFiles.FolderName)));
    }
}
