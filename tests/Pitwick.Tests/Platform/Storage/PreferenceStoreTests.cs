/*
 * Tests the preference store as a key-value file with one older generation beside it. Each test
 * arranges the main file and its .bak in a temporary folder, opens a store, and checks which
 * source was loaded, what was logged and which damaged files were set aside. Setters and deletes
 * change memory, and Save writes the main file while the former one becomes the backup. A fixed
 * clock makes the names of the files set aside predictable.
 */
using System.Text;
using System.Text.Json;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// JSON text with quotes and Cyrillic letters, so storing it as a string value exercises both
    /// escaping and encoding.
    /// </summary>
    const string Record = "{\"_money\": 12.5, \"_keyCount\": 3, \"name\": \"Шахта\"}";

    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();
    readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    string MainPath => _folder.File(PreferenceStore.FileName);

    string BackupPath => MainPath + ".bak";

    /// <summary>
    /// Stands for a program start: each call builds a new store from what is on disk at that
    /// moment, sharing nothing with earlier stores but the log and the clock.
    /// </summary>
    PreferenceStore Open() => PreferenceStore.Open(_folder.Path, _log, _clock);

    /// <summary>
    /// Full paths of the damaged files set aside, sorted so that tests can index them; empty when
    /// the folder does not exist.
    /// </summary>
    string[] KeptFiles() =>
        Directory.Exists(Path.Combine(_folder.Path, DamagedFiles.FolderName))
            ? Directory.GetFiles(Path.Combine(_folder.Path, DamagedFiles.FolderName)).Order().ToArray()
            : [];

    [Fact]
    public void Text_and_integers_survive_a_save_and_reopen_in_insertion_order()
    {
        var store = Open();
        Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
        store.SetString("SVPitwick", Record);
        store.SetString("LastPlayedTimePitwick", "12/23/2026 10:00:00");
        store.SetInt("currentStreakPitwick", -7);
        store.SetInt("big", int.MaxValue);
        store.SetString("Language", "ru_RU");
        store.DeleteKey("big");
        store.SetString("SVPitwick", Record + " ");   // overwriting keeps the key's place
        store.Save();

        var again = Open();

        Assert.Equal(PreferenceSource.Main, again.LoadedFrom);
        // The deleted key is gone, and the overwritten SVPitwick is still first instead of moving
        // to the end.
        Assert.Equal(["SVPitwick", "LastPlayedTimePitwick", "currentStreakPitwick", "Language"], again.Keys);
        Assert.Equal(Record + " ", again.GetString("SVPitwick"));
        Assert.Equal(-7, again.GetInt("currentStreakPitwick"));
        Assert.Equal("ru_RU", again.GetString("Language"));
        Assert.False(again.HasKey("big"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_is_one_plain_object_of_strings_and_numbers()
    {
        var store = Open();
        store.SetString("SVPitwick", Record);
        store.SetInt("currentStreakPitwick", 2);
        store.Save();

        string text = File.ReadAllText(MainPath);
        using var document = JsonDocument.Parse(text);
        var members = document.RootElement.EnumerateObject().ToArray();

        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(["SVPitwick", "currentStreakPitwick"], members.Select(m => m.Name));
        Assert.Equal(JsonValueKind.String, members[0].Value.ValueKind);
        Assert.Equal(Record, members[0].Value.GetString());
        Assert.Equal(JsonValueKind.Number, members[1].Value.ValueKind);
        Assert.Equal(2, members[1].Value.GetInt32());
        Assert.Contains("\n", text);              // indented for people
        Assert.Contains("Шахта", text);           // not escaped away
    }

    [Fact]
    public void The_kind_of_a_key_follows_its_last_set_and_the_other_getter_gives_the_default()
    {
        var store = Open();
        store.SetInt("Language", 5);
        // The key exists as an integer, yet the text getter neither converts it nor throws; below,
        // the text 42 is likewise not read as a number.
        Assert.Equal("none", store.GetString("Language", "none"));
        Assert.Equal(5, store.GetInt("Language"));

        store.SetString("Language", "42");
        Assert.Equal(-1, store.GetInt("Language", -1));
        Assert.Equal("42", store.GetString("Language"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(0, store.GetInt("missing"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save_and_delete_all_keeps_the_last_generation_as_backup()
    {
        var store = Open();
        store.SetString("SVPitwick", Record);
        Assert.False(File.Exists(MainPath));

        store.Save();
        store.DeleteAll();
        // DeleteAll has emptied the store in memory alone, so a second store still reads the
        // record from disk.
        Assert.Equal(Record, Open().GetString("SVPitwick"));

        // Writes the empty store as the main file and moves the previous one to .bak, which is why
        // the deleted record can still be found there.
        store.Save(durable: true);

        Assert.Empty(Open().Keys);
        Assert.Contains("SVPitwick", File.ReadAllText(BackupPath));
    }

    /// <summary>
    /// Contents that must be refused as a whole. Several would pass a lenient reader: the
    /// byte-order mark, the comment, the repeated key and the lone surrogates. In the invalid UTF-8
    /// row, 0xC3 opens a two-byte sequence that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents() => new()
    {
        { "not json", "{\"SVPitwick\": oops"u8.ToArray() },
        { "truncated", "{\"SVPitwick\": \"{\\\"_mon"u8.ToArray() },
        { "empty", [] },
        { "array", "[1, 2]"u8.ToArray() },
        { "bare string", "\"SVPitwick\""u8.ToArray() },
        { "invalid utf-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "null", "null"u8.ToArray() },
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"SVPitwick\": \"bom\"}"u8] },
        { "lone surrogate in a value", "{\"SVPitwick\": \"\\ud800\"}"u8.ToArray() },
        { "lone surrogate in a key", "{\"\\udfff\": \"x\"}"u8.ToArray() },
        { "a key twice", "{\"SVPitwick\": \"a\", \"SVPitwick\": \"b\"}"u8.ToArray() },
        { "deep nesting", [.. Enumerable.Repeat((byte)'[', 200), .. Enumerable.Repeat((byte)']', 200)] },
        { "a comment", "{\"SVPitwick\": \"a\" /* note */}"u8.ToArray() },
        { "NaN", "{\"currentStreakPitwick\": NaN}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_kept_aside_first_then_the_backup_is_loaded(string what, byte[] damaged)
    {
        var store = Open();
        store.SetString("SVPitwick", "good");
        store.Save();
        store.SetString("SVPitwick", "newer");
        store.Save();
        // After two saves the backup holds "good" and the main file "newer"; damaging the main
        // file now must bring back the older value.
        File.WriteAllBytes(MainPath, damaged);

        var reopened = Open();

        Assert.Equal(PreferenceSource.Backup, reopened.LoadedFrom);
        Assert.Equal("good", reopened.GetString("SVPitwick"));
        string kept = Assert.Single(KeptFiles());
        // The stamp is the manual clock's time in UTC, 10:00:00 on 23 December 2026.
        Assert.Equal("prefs-20261223T100000Z.json", Path.GetFileName(kept));
        // The copy must match byte for byte, since several rows are not even valid text.
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.True(_log.Contains(LogLevels.Error, kept), what);
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_without_a_backup_gives_an_empty_store(string what, byte[] damaged)
    {
        File.WriteAllBytes(MainPath, damaged);

        var store = Open();

        Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
        Assert.Empty(store.Keys);
        // With nothing to fall back on, the store starts empty, but the damaged bytes must still
        // be there for a later rescue.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(KeptFiles())));
        Assert.True(_log.Contains(LogLevels.Error, "empty preferences"), what);
    }

    [Fact]
    public void A_damaged_backup_beside_a_damaged_file_is_kept_aside_too()
    {
        File.WriteAllText(MainPath, "{");
        File.WriteAllText(BackupPath, "[]");

        var store = Open();

        Assert.Empty(store.Keys);
        // Both files are set aside at the same clock time, so the "bak" in the second name is what
        // keeps them from colliding.
        Assert.Equal(["prefs-20261223T100000Z.json", "prefs-bak-20261223T100000Z.json"], KeptFiles().Select(Path.GetFileName));
        Assert.Equal("[]", File.ReadAllText(KeptFiles()[1]));
    }

    [Fact]
    public void Saving_after_a_backup_load_does_not_replace_the_good_backup_with_the_damaged_file()
    {
        File.WriteAllText(BackupPath, "{\"SVPitwick\": \"good\"}");
        File.WriteAllText(MainPath, "garbage");
        var store = Open();
        store.SetString("SVPitwick", "played on");

        // Opening moved the garbage aside, so this save has no sound main file to turn into a
        // backup and must leave "good" in place.
        store.Save();
        Assert.Equal("good", JsonDocument.Parse(File.ReadAllText(BackupPath)).RootElement.GetProperty("SVPitwick").GetString());

        // Now the main file is one the store wrote itself, so the usual rotation resumes and
        // "played on" becomes the backup.
        store.Save();
        Assert.Equal("played on", JsonDocument.Parse(File.ReadAllText(BackupPath)).RootElement.GetProperty("SVPitwick").GetString());
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup_with_a_log_line()
    {
        File.WriteAllText(BackupPath, "{\"Language\": \"en_US\"}");

        var store = Open();

        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal("en_US", store.GetString("Language"));
        // A missing main file is a warning, not an error, and there is nothing to set aside.
        Assert.True(_log.Contains(LogLevels.Warning, "missing"));
        Assert.Empty(KeptFiles());
    }

    /// <summary>
    /// The numeric rows sit at the edges: 4294967296 is 2 to the power 32, -2147483649 is one below
    /// the smallest int, and 1e-30 must not be rounded to zero and accepted.
    /// </summary>
    [Theory]
    [InlineData("fraction", "1.5")]
    [InlineData("flag", "true")]
    [InlineData("nothing", "null")]
    [InlineData("list", "[1]")]
    [InlineData("object", "{\"x\": 1}")]
    [InlineData("huge", "4294967296")]
    [InlineData("tiny", "-2147483649")]
    [InlineData("absurd", "-1e30")]
    [InlineData("tinyFraction", "1e-30")]
    public void One_value_that_is_neither_text_nor_an_integer_damages_the_whole_file_and_the_backup_is_used(string key, string json)
    {
        File.WriteAllText(BackupPath, "{\"SVPitwick\": \"good\", \"whole\": 2}");
        // The 3.0 is a valid integer here, so the row's own key is the one fault in the file.
        string text = "{\"SVPitwick\": \"newer\", \"whole\": 3.0, \"" + key + "\": " + json + "}";
        File.WriteAllText(MainPath, text);

        var store = Open();

        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal("good", store.GetString("SVPitwick"));
        Assert.False(store.HasKey(key));
        // One error line must name both the file and the offending key, so that a person can find
        // the value.
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevels.Error);
        Assert.Contains(MainPath, line.Message);
        Assert.Contains("\"" + key + "\"", line.Message);
        Assert.Equal(text, File.ReadAllText(Assert.Single(KeptFiles())));
    }

    [Fact]
    public void One_and_the_same_number_written_as_1_0_or_1e3_is_an_integer()
    {
        File.WriteAllText(MainPath, "{\"a\": 3.0, \"b\": 1e3, \"c\": -0}");

        var store = Open();

        // A refused number would show up as the default -1; the values read are 3, 1000 and 0.
        Assert.Equal([3, 1000, 0], store.Keys.Select(k => store.GetInt(k, -1)));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_file_is_kept_aside_before_a_save_replaces_it()
    {
        // The backup carries a lone surrogate escape, which makes it unreadable although the main
        // file is fine.
        byte[] damaged = "{\"SVPitwick\": \"\\ud800 older\"}"u8.ToArray();
        File.WriteAllText(MainPath, "{\"SVPitwick\": \"current\"}");
        File.WriteAllBytes(BackupPath, damaged);

        var store = Open();

        Assert.Equal(PreferenceSource.Main, store.LoadedFrom);
        Assert.Equal("current", store.GetString("SVPitwick"));
        // The damaged backup offers no older value, not even for the key it names.
        Assert.Null(store.GetBackupString("SVPitwick"));
        string kept = Assert.Single(KeptFiles());
        Assert.Equal("prefs-bak-20261223T100000Z.json", Path.GetFileName(kept));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.True(_log.Contains(LogLevels.Error, BackupPath));
        // This save replaces the backup with the "current" file, so the copy set aside at opening
        // is by now the one place that holds the damaged bytes.
        store.Save();
        Assert.Contains("current", File.ReadAllText(BackupPath));
    }

    [Fact]
    public void An_escape_inside_the_stored_record_text_is_handed_over_as_written()
    {
        // The record is JSON text inside a JSON string: its own escapes are the record reader's to judge.
        const string record = "{\"quest\": \"\\ud800\"}";
        var store = Open();
        // The record contains a backslash followed by ud800 as plain characters. Saving escapes
        // the backslash, so the outer file stays valid, unlike the lone surrogate rows in
        // DamagedContents.
        store.SetString("SVPitwick", record);
        store.Save();

        var again = Open();

        Assert.Equal(PreferenceSource.Main, again.LoadedFrom);
        Assert.Equal(record, again.GetString("SVPitwick"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_of_100_megabytes_is_never_read_into_memory_and_is_kept_aside_whole()
    {
        File.WriteAllText(BackupPath, "{\"SVPitwick\": \"good\"}");
        const long size = 100L * 1024 * 1024;
        using (var big = File.Create(MainPath))
        {
            big.Write("{\"SVPitwick\": \""u8);
            big.SetLength(size);   // sparse: costs the disk nothing
        }

        // Counts the bytes allocated on this thread, including those already collected, so reading
        // the file and dropping it again would still show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = Open();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The 4 MiB limit leaves room for the backup, the log and the copying, but not for the 100
        // MiB file.
        Assert.InRange(allocated, 0, 4 * 1024 * 1024);
        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal("good", store.GetString("SVPitwick"));
        Assert.Equal(size, new FileInfo(Assert.Single(KeptFiles())).Length);
        Assert.True(_log.Contains(LogLevels.Error, "bytes long"));
    }

    [Fact]
    public void The_backup_generation_can_be_read_for_a_damaged_record()
    {
        var first = Open();
        first.SetString("SVPitwick", "previous record");
        first.SetInt("currentStreakPitwick", 1);
        first.Save();
        first.SetString("SVPitwick", "{damaged record");
        first.Save();

        var store = Open();

        // The file itself is sound JSON, so the store hands over the broken record; the caller has
        // to notice that and ask for the backup's text.
        Assert.Equal("{damaged record", store.GetString("SVPitwick"));
        Assert.Equal("previous record", store.GetBackupString("SVPitwick"));
        // The backup holds this key as an integer, so the text getter gives null just as for a key
        // that is missing.
        Assert.Null(store.GetBackupString("currentStreakPitwick"));
        Assert.Null(store.GetBackupString("missing"));
        // It stays the generation the store was opened with, whatever is saved since.
        store.Save();
        Assert.Equal("previous record", store.GetBackupString("SVPitwick"));

        File.WriteAllText(MainPath, "broken");
        Assert.Null(Open().GetBackupString("SVPitwick"));   // loaded from the backup: nothing older
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_once_and_retried()
    {
        var store = Open();
        store.SetString("SVPitwick", Record);
        // A folder at the main path blocks the final file while the data folder itself stays
        // writable.
        Directory.CreateDirectory(MainPath);   // something is in the way

        store.Save();
        store.Save();

        Assert.True(store.LastSaveFailed);
        // Two failed saves give one warning, so a lasting fault does not fill the log.
        Assert.Single(_log.Lines, l => l.Level == LogLevels.Warning);

        Directory.Delete(MainPath);
        store.Save();

        Assert.False(store.LastSaveFailed);
        // Recovery is announced at warning level too, to pair with the line that reported the
        // failure.
        Assert.True(_log.Contains(LogLevels.Warning, "again"));
        // The value was set before the failures and not since, so the store must have kept it in
        // memory for the save that worked.
        Assert.Equal(Record, Open().GetString("SVPitwick"));
    }

    [Fact]
    public void A_missing_data_folder_is_created_at_the_first_save()
    {
        string fresh = Path.Combine(_folder.Path, "new", "data");
        // Opening on a folder that does not exist counts as a normal first start: an empty store
        // and no log line.
        var store = PreferenceStore.Open(fresh, _log, _clock);
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(fresh, _log, _clock).GetInt("x"));
        Assert.Empty(_log.Lines);
    }
}
