using System.Text;
using System.Text.Json;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private const string Record = "{\"_money\": 12.5, \"_keyCount\": 3, \"name\": \"Шахта\"}";

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(PreferenceStore.FileName);

    private string BackupPath => MainPath + ".bak";

    private PreferenceStore Open() => PreferenceStore.Open(_folder.Path, _log, _clock);

    private string[] KeptFiles() =>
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
        Assert.Equal(Record, Open().GetString("SVPitwick"));

        store.Save(durable: true);

        Assert.Empty(Open().Keys);
        Assert.Contains("SVPitwick", File.ReadAllText(BackupPath));
    }

    public static TheoryData<string, byte[]> DamagedContents() => new()
    {
        { "not json", "{\"SVPitwick\": oops"u8.ToArray() },
        { "truncated", "{\"SVPitwick\": \"{\\\"_mon"u8.ToArray() },
        { "empty", [] },
        { "array", "[1, 2]"u8.ToArray() },
        { "bare string", "\"SVPitwick\""u8.ToArray() },
        { "invalid utf-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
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
        File.WriteAllBytes(MainPath, damaged);

        var reopened = Open();

        Assert.Equal(PreferenceSource.Backup, reopened.LoadedFrom);
        Assert.Equal("good", reopened.GetString("SVPitwick"));
        string kept = Assert.Single(KeptFiles());
        Assert.Equal("prefs-20261223T100000Z.json", Path.GetFileName(kept));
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

        store.Save();
        Assert.Equal("good", JsonDocument.Parse(File.ReadAllText(BackupPath)).RootElement.GetProperty("SVPitwick").GetString());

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
        Assert.True(_log.Contains(LogLevels.Warning, "missing"));
        Assert.Empty(KeptFiles());
    }

    [Fact]
    public void Values_that_are_neither_text_nor_integers_are_skipped_one_by_one()
    {
        string text = """
            {
              "a": "text",
              "fraction": 1.5,
              "flag": true,
              "nothing": null,
              "list": [1],
              "object": {"x": 1},
              "huge": 4294967296,
              "tiny": -2147483649,
              "g": 7,
              "whole": 3.0,
              "a": "later"
            }
            """;
        File.WriteAllText(MainPath, text);

        var store = Open();

        Assert.Equal(PreferenceSource.Main, store.LoadedFrom);
        Assert.Equal(["a", "g", "whole"], store.Keys);
        Assert.Equal("later", store.GetString("a"));
        Assert.Equal(7, store.GetInt("g"));
        Assert.Equal(3, store.GetInt("whole"));
        foreach (string skipped in new[] { "fraction", "flag", "nothing", "list", "object" })
        {
            Assert.True(_log.Contains(LogLevels.Error, "\"" + skipped + "\""), skipped);
        }

        Assert.True(_log.Contains(LogLevels.Error, "\"huge\""));
        Assert.True(_log.Contains("outside the integer range"));
        Assert.True(_log.Contains(LogLevels.Warning, "twice"));
        // The skipped values are not lost: the original is kept before any save.
        Assert.Equal(text, File.ReadAllText(Assert.Single(KeptFiles())));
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

        Assert.Equal("{damaged record", store.GetString("SVPitwick"));
        Assert.Equal("previous record", store.GetBackupString("SVPitwick"));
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
        Directory.CreateDirectory(MainPath);   // something is in the way

        store.Save();
        store.Save();

        Assert.True(store.LastSaveFailed);
        Assert.Single(_log.Lines, l => l.Level == LogLevels.Warning);

        Directory.Delete(MainPath);
        store.Save();

        Assert.False(store.LastSaveFailed);
        Assert.True(_log.Contains(LogLevels.Warning, "again"));
        Assert.Equal(Record, Open().GetString("SVPitwick"));
    }

    [Fact]
    public void A_byte_order_mark_and_missing_data_folder_are_handled()
    {
        File.WriteAllBytes(MainPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Language\": \"ru_RU\"}")]);
        Assert.Equal("ru_RU", Open().GetString("Language"));

        string fresh = Path.Combine(_folder.Path, "new", "data");
        var store = PreferenceStore.Open(fresh, _log, _clock);
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(fresh, _log, _clock).GetInt("x"));
        Assert.Empty(_log.Lines);
    }
}
