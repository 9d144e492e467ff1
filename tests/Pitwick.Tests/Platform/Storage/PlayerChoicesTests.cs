/*
 * Tests the player's choices kept in the build settings file: loading them, saving them beside the
 * other settings, and fitting a saved window onto the monitors present. The file tests write the
 * settings text into a fresh temporary folder, load it through BuildSettings or peek at it through
 * PlayerChoices, then check the values, the log and what is on disk. The placement tests are pure
 * calculation on monitor rectangles and need no file.
 */
using System.Text.Json;
using Pitwick.Platform.Raylib;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class PlayerChoicesTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();
    readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    string SettingsPath => _folder.File(BuildSettings.FileName);

    [Fact]
    public void An_old_file_without_the_choices_loads_with_them_off_and_a_save_keeps_every_other_value_as_written()
    {
        // Holds a comment, a store address of another scheme and an unknown member, so a save that
        // rewrote the file from the loaded settings alone would lose something.
        File.WriteAllText(SettingsPath, "{\n  // by hand\n  \"connectivityUrls\": [\"http://127.0.0.1:9/\"],\n  \"storeUrl\": \"ftp://refused\",\n  \"extra\": {\"a\": 1}\n}");
        var settings = BuildSettings.Load(_folder.Path, _log, _clock);
        Assert.False(settings.Player.Muted || settings.Player.MuteInBackground || settings.Player.DesktopNotifications);
        Assert.Null(settings.Player.Window);

        settings.Player.Muted = true;
        settings.Player.Window = new SavedWindow(10, 20, 600, 1000, true);
        Assert.True(settings.Player.Save(_folder.Path, _log));

        // Parses with default options, which reject comments, so the save must leave out the
        // hand-written // line while keeping the values.
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = doc.RootElement;
        Assert.Equal("ftp://refused", root.GetProperty("storeUrl").GetString());
        Assert.Equal(1, root.GetProperty("extra").GetProperty("a").GetInt32());
        Assert.Equal("http://127.0.0.1:9/", root.GetProperty("connectivityUrls")[0].GetString());
        var back = BuildSettings.Load(_folder.Path, _log, _clock).Player;
        Assert.True(back.Muted);
        Assert.Equal(new SavedWindow(10, 20, 600, 1000, true), back.Window);
    }

    [Theory]
    [InlineData("\"muted\": 1", "muted", LogLevels.Error)]
    [InlineData("\"desktopNotifications\": \"yes\"", "desktopNotifications", LogLevels.Error)]
    [InlineData("\"window\": [1, 2]", "window", LogLevels.Warning)]
    [InlineData("\"window\": {\"x\": 1, \"y\": 2, \"width\": 500}", "window", LogLevels.Warning)]
    [InlineData("\"window\": {\"x\": 1, \"y\": 2, \"width\": -5, \"height\": 900, \"fullscreen\": false}", "window", LogLevels.Warning)]
    [InlineData("\"window\": {\"x\": 1e12, \"y\": 2, \"width\": 500, \"height\": 900, \"fullscreen\": false}", "window", LogLevels.Warning)]
    [InlineData("\"window\": {\"x\": 1, \"y\": 2, \"width\": 500, \"height\": 900, \"fullscreen\": 0}", "window", LogLevels.Warning)]
    public void A_choice_of_the_wrong_kind_falls_back_to_its_default_with_a_line_naming_it(string member, string key, string level)
    {
        // Each row breaks one member. A bad flag is logged as an error and a bad window as a
        // warning; a window missing one field, with a negative width or with x at 1e12, beyond a
        // 32-bit integer, is dropped whole.
        File.WriteAllText(SettingsPath, "{" + member + "}");
        var player = BuildSettings.Load(_folder.Path, _log, _clock).Player;
        Assert.False(player.Muted || player.DesktopNotifications);
        Assert.Null(player.Window);
        Assert.Contains(_log.Lines, l => l.Level == level && l.Message.Contains("\"" + key + "\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"window\": {\"x\": 5, \"y\": 6, \"width\": 540, \"height\": 960, \"fullscreen\": false}}", true)]
    [InlineData("{\"window\": {\"x\": 5}}", false)]
    [InlineData("{\"window\": ", false)]
    public void The_window_is_peeked_at_before_the_start_without_a_word_or_a_write(string? text, bool found)
    {
        // The null row writes no file, so the peek must also cope with a folder that has no
        // settings yet.
        if (text is not null) File.WriteAllText(SettingsPath, text);
        var window = PlayerChoices.PeekWindow(_folder.Path);
        Assert.Equal(found ? new SavedWindow(5, 6, 540, 960, false) : null, window);
        // Broken text must stay exactly as it was, and a missing file must not be created.
        Assert.Equal(text, File.Exists(SettingsPath) ? File.ReadAllText(SettingsPath) : null);
        // No other entry may appear either, such as a copy of the damaged file set aside.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder.Path), e => !e.EndsWith(BuildSettings.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// The two monitors touch at x = 1920 and differ in height, so a window can straddle them.
    /// </summary>
    static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Pulled back: 1700 + 540 passes 1920, so x becomes 1920 - 540 = 1380, and y becomes 1080 -
    /// 960 = 120. Centred: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. At x = 1800 the window
    /// has 120 pixels of width on the left monitor and 420 on the right, so the right one wins. On
    /// a 320 by 480 monitor the minimum size beats the monitor's.
    /// </summary>
    public static TheoryData<string, SavedWindow, MonitorArea[], SavedWindow> Placements => new()
    {
        { "fits as saved", new(100, 50, 540, 960, false), [Left], new(100, 50, 540, 960, false) },
        { "on the second monitor", new(2000, 10, 540, 960, true), [Left, Right], new(2000, 10, 540, 960, true) },
        { "hanging off the right edge is pulled back", new(1700, 500, 540, 960, false), [Left], new(1380, 120, 540, 960, false) },
        { "taller than the monitor shrinks to it", new(0, 0, 540, 2000, false), [Left], new(0, 0, 540, 1080, false) },
        { "a monitor unplugged: centred on the first", new(5000, 3000, 540, 960, false), [Left, Right], new(690, 60, 540, 960, false) },
        { "mostly on the second monitor goes there", new(1800, -400, 540, 960, false), [Left, Right], new(1920, 0, 540, 960, false) },
        { "below the minimum grows to it", new(10, 10, 100, 100, false), [Left], new(10, 10, 360, 640, false) },
        { "no monitor known: only the minimum", new(-50, -50, 100, 100, false), [], new(-50, -50, 360, 640, false) },
        { "a monitor smaller than the minimum", new(0, 0, 540, 960, false), [new(0, 0, 320, 480)], new(0, 0, 360, 640, false) },
    };

    /// <summary>
    /// The minimum size is 360 by 640 in each row; the row's first text names the case in the
    /// failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_saved_placement_is_brought_onto_a_monitor_that_exists(string what, SavedWindow saved, MonitorArea[] monitors, SavedWindow expected) =>
        Assert.True(expected == WindowPlacement.Clamp(saved, monitors, 360, 640), what + ": " + WindowPlacement.Clamp(saved, monitors, 360, 640));
}
