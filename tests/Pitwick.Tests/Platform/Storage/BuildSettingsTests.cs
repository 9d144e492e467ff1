using System.Text.Json;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class BuildSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.File(BuildSettings.FileName);

    private BuildSettings Load() => BuildSettings.Load(_folder.Path, _log, _clock);

    private static void AssertDefaults(BuildSettings settings)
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
        Assert.Equal(["storeUrl", "advertUnit", "connectivityUrls", "cloudFolder"], document.RootElement.EnumerateObject().Select(m => m.Name));

        _log.Clear();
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
        Assert.Empty(settings.ConnectivityUrls);
        Assert.Equal("/srv/sync/pitwick", settings.CloudFolder);
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevels.Info);
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Theory]
    [InlineData("storeUrl", "5")]
    [InlineData("storeUrl", "\"not an address\"")]
    [InlineData("advertUnit", "[\"unit\"]")]
    [InlineData("advertUnit", "\"  \"")]
    [InlineData("connectivityUrls", "\"https://example.com/\"")]
    [InlineData("connectivityUrls", "[\"https://example.com/\", 1]")]
    [InlineData("connectivityUrls", "[\"ftp://example.com/\"]")]
    [InlineData("cloudFolder", "false")]
    public void A_value_of_the_wrong_kind_falls_back_to_its_default_with_a_line_naming_the_key(string key, string json)
    {
        string text = "{ \"advertUnit\": \"kept-unit\", \"" + key + "\": " + json + " }";
        File.WriteAllText(SettingsPath, text);

        var settings = Load();

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevels.Warning, line.Level);
        Assert.Contains("\"" + key + "\"", line.Message);
        // The good value beside the bad one is still used.
        Assert.Equal(key == "advertUnit" ? BuildSettings.DefaultAdvertUnit : "kept-unit", settings.AdvertUnit);
        Assert.Equal(BuildSettings.DefaultStoreUrl, settings.StoreUrl);
        Assert.Equal(BuildSettings.DefaultConnectivityUrls, settings.ConnectivityUrls);
        Assert.Equal("", settings.CloudFolder);
        // The player's file is left for them to correct.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Theory]
    [InlineData("{ \"storeUrl\": ")]
    [InlineData("[\"https://example.com/\"]")]
    [InlineData("")]
    public void A_file_that_is_not_a_json_object_is_kept_aside_and_rewritten_with_defaults(string damaged)
    {
        File.WriteAllText(SettingsPath, damaged);

        AssertDefaults(Load());

        string kept = Path.Combine(_folder.Path, DamagedFiles.FolderName, "settings-20261223T100000Z.json");
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.True(_log.Contains(LogLevels.Error, kept));
        using var rewritten = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(BuildSettings.DefaultStoreUrl, rewritten.RootElement.GetProperty("storeUrl").GetString());
    }

    [Theory]
    [InlineData("", "data/cloud")]
    [InlineData("sync/pitwick", "data/sync/pitwick")]
    [InlineData("/mnt/share/pitwick", "/mnt/share/pitwick")]
    public void The_cloud_folder_resolves_against_the_data_folder(string cloudFolder, string expected)
    {
        string data = Path.Combine(_folder.Path, "data");
        string want = expected.StartsWith('/') ? expected : Path.Combine(_folder.Path, expected);

        Assert.Equal(Path.GetFullPath(want), new BuildSettings { CloudFolder = cloudFolder }.ResolveCloudFolder(data));
    }
}
