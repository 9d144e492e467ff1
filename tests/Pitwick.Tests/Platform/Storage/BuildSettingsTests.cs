/*
 * Covers loading the settings file that players may edit by hand, and resolving the cloud folder
 * it names. Trouble is handled at two levels. A bad value falls back to its own default and the
 * file stays untouched, whereas a file that cannot be read as a JSON object is copied to the
 * damaged folder and rewritten with defaults. Each test writes a file, calls Load, then checks the
 * settings, the log and what is on disk.
 */
using System.Text.Json;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class BuildSettingsTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();
    /// <summary>
    /// The copies kept aside take their names from this time, hence settings-20261223T100000Z.json
    /// in the tests below.
    /// </summary>
    readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    string SettingsPath => _folder.File(BuildSettings.FileName);

    /// <summary>
    /// Reads the disk anew on each call, and creates the file if it is missing. The log is shared
    /// between calls, so a test that loads twice clears it in between.
    /// </summary>
    BuildSettings Load() => BuildSettings.Load(_folder.Path, _log, _clock);

    /// <summary>
    /// The values are spelled out instead of taken from the BuildSettings constants, so an
    /// accidental change of a default fails here.
    /// </summary>
    static void AssertDefaults(BuildSettings settings)
    {
        Assert.Equal("https://pitwick.example/store", settings.StoreUrl);
        Assert.Equal("pitwick-rewarded-local", settings.AdvertUnit);
        Assert.Equal(["https://www.gstatic.com/generate_204", "https://example.com/"], settings.ConnectivityUrls);
        Assert.Equal("", settings.CloudFolder);
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_quietly()
    {
        AssertDefaults(Load());

        using var document = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        // Pins both the keys and their order, so adding a setting means extending this list.
        Assert.Equal(["storeUrl", "advertUnit", "connectivityUrls", "cloudFolder", "muted", "muteInBackground", "desktopNotifications", "window"], document.RootElement.EnumerateObject().Select(m => m.Name));

        _log.Clear();
        // An empty log proves that the defaults just written pass the loader's own checks.
        AssertDefaults(Load());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Values_of_the_file_are_used_and_unknown_keys_ignored()
    {
        string text = """
            {
              "storeUrl": "https://store.example/pitwick",
              "advertUnit": "unit-7",
              "connectivityUrls": [],
              "cloudFolder": "/srv/sync/pitwick",
              "musicVolume": 0.5
            }
            """;
        File.WriteAllText(SettingsPath, text);

        var settings = Load();

        Assert.Equal("https://store.example/pitwick", settings.StoreUrl);
        Assert.Equal("unit-7", settings.AdvertUnit);
        // An empty list is a valid choice and is not filled with the defaults.
        Assert.Empty(settings.ConnectivityUrls);
        Assert.Equal("/srv/sync/pitwick", settings.CloudFolder);
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevels.Info);
        // Keys missing from the file, such as muted, do not cause it to be rewritten.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    // A value of the wrong JSON kind is damage (an error line); one of the right kind that cannot be used is refused (a warning).
    [Theory]
    [InlineData("storeUrl", "5", LogLevels.Error)]
    [InlineData("storeUrl", "null", LogLevels.Error)]
    [InlineData("storeUrl", "\"not an address\"", LogLevels.Warning)]
    [InlineData("storeUrl", "\"file:///etc/passwd\"", LogLevels.Warning)]
    [InlineData("storeUrl", "\"javascript:alert(1)\"", LogLevels.Warning)]
    [InlineData("storeUrl", "\"ftp://store.example/\"", LogLevels.Warning)]
    [InlineData("advertUnit", "[\"unit\"]", LogLevels.Error)]
    [InlineData("advertUnit", "\"  \"", LogLevels.Warning)]
    [InlineData("connectivityUrls", "\"https://example.com/\"", LogLevels.Error)]
    [InlineData("connectivityUrls", "{}", LogLevels.Error)]
    [InlineData("connectivityUrls", "[\"ftp://example.com/\"]", LogLevels.Warning)]
    [InlineData("cloudFolder", "false", LogLevels.Error)]
    [InlineData("cloudFolder", "\"..\"", LogLevels.Warning)]
    [InlineData("cloudFolder", "\"../elsewhere\"", LogLevels.Warning)]
    [InlineData("cloudFolder", "\"cloud/../../../etc\"", LogLevels.Warning)]
    [InlineData("cloudFolder", "\".\"", LogLevels.Warning)]
    public void A_value_that_cannot_be_used_falls_back_to_its_default_with_a_line_naming_the_key(string key, string json, string level)
    {
        // A good advertUnit stands beside the bad value, except when advertUnit is itself under
        // test: a repeated key would damage the whole file. The first row gives { "advertUnit":
        // "kept-unit", "storeUrl": 5 }.
        string text = "{ " + (key == "advertUnit" ? "" : "\"advertUnit\": \"kept-unit\", ") + "\"" + key + "\": " + json + " }";
        File.WriteAllText(SettingsPath, text);

        var settings = Load();

        var lines = _log.Lines.Where(l => l.Level != LogLevels.Info).ToList();
        Assert.NotEmpty(lines);
        // Every line above Info must have the expected level and name both key and file, so a
        // second complaint about something else fails too.
        Assert.All(lines, line =>
        {
            Assert.Equal(level, line.Level);
            Assert.Contains("\"" + key + "\"", line.Message);
            Assert.Contains(SettingsPath, line.Message);
        });
        // The good value beside the bad one is still used.
        Assert.Equal(key == "advertUnit" ? BuildSettings.DefaultAdvertUnit : "kept-unit", settings.AdvertUnit);
        Assert.Equal(BuildSettings.DefaultStoreUrl, settings.StoreUrl);
        // A list whose only address is refused goes back to the defaults, unlike a list that was
        // empty from the start.
        Assert.Equal(BuildSettings.DefaultConnectivityUrls, settings.ConnectivityUrls);
        Assert.Equal("", settings.CloudFolder);
        // The player's file is left for them to correct: nothing replaces it, so nothing needs keeping aside.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, DamagedFiles.FolderName)));
    }

    [Fact]
    public void Connectivity_addresses_that_are_not_http_are_skipped_one_by_one()
    {
        File.WriteAllText(SettingsPath, """
            { "connectivityUrls": ["http://a.example/", "ftp://b.example/", 7, "https://c.example/x", "mailto:d@example.com"] }
            """);

        var settings = Load();

        Assert.Equal(["http://a.example/", "https://c.example/x"], settings.ConnectivityUrls);
        // The ftp and mailto addresses give the two warnings. The number 7 has the wrong JSON
        // kind, so it gives an error, and its position is counted from zero: item 2.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevels.Warning && l.Message.Contains("is skipped")));
        Assert.Single(_log.Lines, l => l.Level == LogLevels.Error && l.Message.Contains("item 2"));
    }

    [Theory]
    [InlineData("{ \"storeUrl\": ")]
    [InlineData("[\"https://example.com/\"]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{ \"advertUnit\": \"\\ud800\" }")]
    [InlineData("{ \"\\udc00\": 1 }")]
    [InlineData("{ \"advertUnit\": \"a\", \"advertUnit\": \"b\" }")]
    [InlineData("{ \"x\": [[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]] }")]
    public void A_file_that_is_not_a_json_object_is_kept_aside_and_rewritten_with_defaults(string damaged)
    {
        // The doubled backslashes put JSON escapes into the file, not broken characters. The text
        // is valid UTF-8, and only decoding the lone surrogate fails. In the last row the nesting
        // counts as damage even though x is an unknown key.
        File.WriteAllText(SettingsPath, damaged);

        AssertDefaults(Load());

        string kept = Path.Combine(_folder.Path, DamagedFiles.FolderName, "settings-20261223T100000Z.json");
        Assert.Equal(damaged, File.ReadAllText(kept));
        // The error line carries the full path of the copy, so a player can find the old text.
        Assert.True(_log.Contains(LogLevels.Error, kept));
        using var rewritten = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(BuildSettings.DefaultStoreUrl, rewritten.RootElement.GetProperty("storeUrl").GetString());
    }

    [Fact]
    public void Invalid_utf8_is_kept_aside_but_a_byte_order_mark_is_taken_from_a_file_people_edit()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 is no continuation byte. The copy is compared
        // as bytes because decoding would replace the bad part and hide a difference.
        byte[] invalid = [.. "{ \"advertUnit\": \""u8, 0xC3, 0x28, .. "\" }"u8];
        File.WriteAllBytes(SettingsPath, invalid);
        AssertDefaults(Load());
        Assert.Equal(invalid, File.ReadAllBytes(Path.Combine(_folder.Path, DamagedFiles.FolderName, "settings-20261223T100000Z.json")));
        Assert.True(_log.Contains(LogLevels.Error, "not valid UTF-8"));

        _log.Clear();
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{ \"advertUnit\": \"unit-bom\" }"u8]);
        Assert.Equal("unit-bom", Load().AdvertUnit);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("", "data/cloud")]
    [InlineData("sync/pitwick", "data/sync/pitwick")]
    [InlineData("sync/../pitwick", "data/pitwick")]
    [InlineData("/mnt/share/pitwick", "/mnt/share/pitwick")]
    [InlineData("..", "data/cloud")]
    [InlineData("../../etc", "data/cloud")]
    public void The_cloud_folder_resolves_against_the_data_folder(string cloudFolder, string expected)
    {
        // Nothing creates this folder, so the result has to come from the path alone. Expected
        // values are relative to its parent, which is why they begin with data/.
        string data = Path.Combine(_folder.Path, "data");
        string want = expected.StartsWith('/') ? expected : Path.Combine(_folder.Path, expected);

        // The settings are built directly, without Load and its checks, so ResolveCloudFolder must
        // itself turn away paths that leave the data folder. "sync/../pitwick" ends inside and is
        // allowed; "../../etc" ends outside and gives data/cloud.
        Assert.Equal(Path.GetFullPath(want), new BuildSettings { CloudFolder = cloudFolder }.ResolveCloudFolder(data));
    }
}
