/*
 * Runs whole games to check which language is chosen, and what the labels, fonts, quest list,
 * stored preferences and log show for it. LocalizationTests starts each game on a temporary
 * folder: a store written before Start stands for an earlier session, and one opened after Quit
 * shows what reached the disk. LanguageFileFailureTests breaks a private copy of the language
 * files before starting, then checks which table and label texts remain. Labels inside the
 * settings panel are mostly read after OpenSettings, which activates the panel and steps one frame
 * so that its components can start.
 */
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Services;

public class LocalizationTests
{
    /// <summary>
    /// Uses the manager's own constant, so the tests read and write the same preference entry as
    /// the game.
    /// </summary>
    const string Key = LocalizationManager.LanguageKey;

    /// <summary>
    /// The language part has to match as a whole: "uk" without a region gives ru_RU, while "rue-UA"
    /// gives en_US although it begins with "ru". An empty system language also ends in en_US.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru_RU", "Настройки")]
    [InlineData("uk-UA", "ru_RU", "Настройки")]
    [InlineData("be-BY", "ru_RU", "Настройки")]
    [InlineData("uk", "ru_RU", "Настройки")]
    [InlineData("de-DE", "en_US", "Settings")]
    [InlineData("en-US", "en_US", "Settings")]
    [InlineData("fr-FR", "en_US", "Settings")]
    [InlineData("rue-UA", "en_US", "Settings")]
    [InlineData("", "en_US", "Settings")]
    public void A_first_start_takes_the_language_from_the_system_and_stores_it(string system, string expected, string title)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: system);
        Assert.Equal(expected, host.World.Localization.CurrentLanguage);
        Assert.Equal(expected, host.Scene.Services.Prefs.GetString(Key));
        Assert.Equal(title, LabelOf(OpenSettings(host), "Title").text);

        // Quit has to come before ReadStore, which opens a second store from the folder and so
        // sees only what was saved there, not the live preferences checked above.
        host.Quit();
        Assert.Equal(expected, ReadStore(dir.Path).GetString(Key));
    }

    [Theory]
    [InlineData("en_US", "ru-RU")]
    [InlineData("ru_RU", "de-DE")]
    public void A_stored_choice_wins_over_the_system_language(string stored, string system)
    {
        using var dir = new TempFolder();
        // Written before Start, because the choice is looked up while the game starts. In both
        // cases the system language would lead to the other language, so a stored value that was
        // ignored would show.
        WriteStore(dir.Path, p => p.SetString(Key, stored));
        var host = GameHost.Start(dir.Path, systemLanguage: system);
        Assert.Equal(stored, host.World.Localization.CurrentLanguage);
        NoLanguageErrors(host.Log);
    }

    [Theory]
    [InlineData("../../../etc/passwd")]
    [InlineData("")]
    [InlineData("fr_FR")]
    [InlineData("en_US/../../x")]
    [InlineData("ru_ru")]
    [InlineData("en_US\u0000")]
    public void A_stored_value_that_is_no_language_is_replaced_from_the_system_language_and_never_read_as_a_path(string stored)
    {
        using var dir = new TempFolder();
        WriteStore(dir.Path, p => p.SetString(Key, stored));
        // With uk-UA the replacement must be ru_RU, so a plain fallback to en_US would fail the
        // test.
        var host = GameHost.Start(dir.Path, systemLanguage: "uk-UA", expectErrors: ["is neither en_US nor ru_RU"]);

        Assert.Equal("ru_RU", host.World.Localization.CurrentLanguage);
        Assert.True(host.Log.Contains(LogLevels.Error, "is neither en_US nor ru_RU"));
        // No log line of any level may mention a language file. This is how the test tells that
        // the stored text was not tried as a file name.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("language file", StringComparison.Ordinal));
        Assert.Equal("Настройки", LabelOf(OpenSettings(host), "Title").text);
        host.Quit();
        Assert.Equal("ru_RU", ReadStore(dir.Path).GetString(Key));
    }

    [Fact]
    public void A_stored_number_under_the_language_key_counts_as_no_choice()
    {
        using var dir = new TempFolder();
        // The entry exists but holds an integer. It is reported with the same error as an unknown
        // text, the system language de-DE decides instead, and afterwards the key holds the string
        // "en_US".
        WriteStore(dir.Path, p => p.SetInt(Key, 7));
        var host = GameHost.Start(dir.Path, systemLanguage: "de-DE", expectErrors: ["is neither en_US nor ru_RU"]);
        Assert.Equal("en_US", host.World.Localization.CurrentLanguage);
        Assert.Equal("en_US", host.Scene.Services.Prefs.GetString(Key));
    }

    [Fact]
    public void Switching_at_run_time_updates_every_label_and_its_font_and_stores_the_choice()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: "en-US");
        var loc = host.World.Localization;
        // The two faces make the font visible in lastFont: fontCool goes with en_US and fontOk
        // with ru_RU. They are set before the panel opens, so that the title already picks one up
        // with its first text.
        loc.fontCool = "latin face";
        loc.fontOk = "cyrillic face";
        var panel = OpenSettings(host);
        var title = panel.Find("Title")!.GetComponent<LocalizedText>()!;
        Assert.Equal("Settings", title.text!.text);
        Assert.Equal("latin face", title.lastFont);

        // The language buttons are named after the code they set. The labels must follow within
        // the click itself, since no frame is stepped before the assertions.
        ButtonIn(panel, "ru_RU").Click();
        Assert.Equal("ru_RU", loc.CurrentLanguage);
        Assert.Equal("ru_RU", host.Scene.Services.Prefs.GetString(Key));
        Assert.Equal("Настройки", title.text.text);
        Assert.Equal("cyrillic face", title.lastFont);
        Assert.Equal("Музыка", LabelOf(panel, "MusicCaption").text);
        Assert.Equal("Закрыть", LabelOf(panel.Find("Close")!, "Caption").text);

        // A click locks both language buttons for up to a second, so the next click waits 1.1
        // seconds. Without the wait it would be ignored and the game would stay in Russian.
        host.RunSeconds(1.1f);
        ButtonIn(panel, "en_US").Click();
        Assert.Equal("Settings", title.text.text);
        Assert.Equal("latin face", title.lastFont);

        // The first click stored ru_RU. Coming back in en_US shows that the second click overwrote
        // it.
        var next = host.Restart();
        Assert.Equal("en_US", next.World.Localization.CurrentLanguage);
        NoServiceFailures(host.Log);
    }

    [Fact]
    public void A_label_that_starts_inside_a_closed_panel_shows_the_language_chosen_meanwhile()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: "en-US");
        // Lets the scene start while the settings panel is still closed. The language then changes
        // before the panel's labels have started, so they must read the current language on
        // opening instead of relying on the change event.
        host.Step();
        host.World.Localization.CurrentLanguage = "ru_RU";
        var panel = OpenSettings(host);
        Assert.Equal("Звуки", LabelOf(panel, "SoundsCaption").text);
    }

    /// <summary>
    /// With 3 rows all of them go and none is left. With 12 rows the first ten go and the last two
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(12, 2)]
    public void Setting_the_language_rebuilds_the_quest_list_even_when_it_is_already_current(int rows, int left)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: "en-US");
        host.Step();
        var quests = host.World.Quests;
        // Only the test's own rows: the ten the game built are taken away first.
        foreach (var row in quests.ListOfCells) host.Scene.Destroy(row);
        // Clearing the list as well keeps the destroyed rows out of the counts below, which must
        // see only the cells added here.
        quests.ListOfCells.Clear();
        var cells = Enumerable.Range(0, rows).Select(i => host.Scene.CreateObject($"QuestRow{i}", quests.gameObject)).ToList();
        quests.ListOfCells.AddRange(cells);
        int changes = 0;
        host.World.Localization.OnLanguageChanged += () => changes++;

        // The game already runs in en_US, so this assigns the current value again. It must still
        // raise the event once and start the rebuild.
        host.World.Localization.CurrentLanguage = "en_US";
        Assert.Equal(1, changes);
        Assert.True(quests.IsChangingLan);
        Assert.Equal(left, quests.ListOfCells.Count);
        // The list is shorter at once, but the removed objects are only checked for being gone
        // after a frame has run.
        host.Step();
        Assert.Equal(rows - left, cells.Count(c => !c.Exists));
        // The survivors are the end of the list in their old order: for 12 rows with 2 left,
        // Skip(10) gives QuestRow10 and QuestRow11.
        Assert.Equal(cells.Skip(rows - left), quests.ListOfCells);

        // IsChangingLan stays set until the delayed rebuild has run, so the wait is the delay plus
        // a small margin.
        host.RunSeconds(SpawnManagerQuestDelay + 0.05f);
        Assert.False(quests.IsChangingLan);
        NoServiceFailures(host.Log);
    }

    /// <summary>
    /// Taken from SpawnManager, so the wait in the test follows when the delay changes.
    /// </summary>
    const float SpawnManagerQuestDelay = Pitwick.Lifecycle.SpawnManager.QuestRebuildDelay;

    [Theory]
    [InlineData("fr_FR")]
    [InlineData("../../../etc/passwd")]
    [InlineData("")]
    public void Setting_an_unknown_language_is_refused_and_changes_nothing(string code)
    {
        using var dir = new TempFolder();
        // Starting in Russian makes a silent fallback to en_US visible as a change.
        var host = GameHost.Start(dir.Path, systemLanguage: "ru-RU");
        host.Step();
        int changes = 0;
        host.World.Localization.OnLanguageChanged += () => changes++;

        host.World.Localization.CurrentLanguage = code;
        Assert.Equal("ru_RU", host.World.Localization.CurrentLanguage);
        Assert.Equal("ru_RU", host.Scene.Services.Prefs.GetString(Key));
        Assert.Equal(0, changes);
        Assert.False(host.World.Quests.IsChangingLan);
        Assert.True(host.Log.Contains(LogLevels.Error, "there is no language"));
    }

    /// <summary>Both buttons run the shared lock down, so with both showing it lasts half a second.</summary>
    [Theory]
    [InlineData(true, 16, false)]
    [InlineData(true, 24, true)]
    [InlineData(false, 36, false)]
    [InlineData(false, 44, true)]
    public void A_click_locks_the_language_buttons_for_a_second_of_button_frames(bool bothShowing, int framesBetween, bool secondTakes)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: "en-US");
        var panel = OpenSettings(host);
        var russian = ButtonIn(panel, "ru_RU");
        var english = ButtonIn(panel, "en_US");

        russian.Click();
        Assert.Equal("ru_RU", host.World.Localization.CurrentLanguage);
        // A hidden button no longer counts the lock down. With both showing, the lock ends between
        // 16 and 24 frames after the click; with only one, it takes about twice as long and ends
        // between 36 and 44.
        if (!bothShowing) russian.gameObject.SetActive(false);
        host.Step(framesBetween);
        english.Click();
        Assert.Equal(secondTakes ? "en_US" : "ru_RU", host.World.Localization.CurrentLanguage);
    }

    [Fact]
    public void A_missing_key_reports_its_error_line_and_leaves_the_label_and_its_font_alone()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        // Announced before the label is added, because the failed lookup is logged when the label
        // starts.
        host.ExpectErrors("Localized text with key \"no.such.key\" not found");
        var (label, localized) = AddLabel(host.Scene, "no.such.key", "keep me");
        host.Step();

        Assert.Equal("keep me", label.text);
        // An empty lastFont shows that the font was not applied either, so a failed lookup leaves
        // the whole label as it was.
        Assert.Equal("", localized.lastFont);
        Assert.Contains((LogLevels.Error, "Localized text with key \"no.such.key\" not found"), host.Log.Lines);
        Assert.Null(host.World.Localization.GetLocalizedValue("no.such.key"));

        // The switch makes the label look its key up again, and a second miss must not blank the
        // text or throw.
        host.World.Localization.CurrentLanguage = "ru_RU";
        Assert.Equal("keep me", label.text);
        NoServiceFailures(host.Log);
    }

    [Fact]
    public void A_label_finds_the_manager_through_its_tag_and_stops_listening_once_destroyed()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: "en-US");
        host.Step();
        var (label, localized) = AddLabel(host.Scene, "settings.music", "");
        host.Step();
        // AddLabel sets only the key, so the manager found here is one the label looked up by
        // itself.
        Assert.Same(host.World.Localization, localized.localizationManager);
        Assert.Equal("Music", label.text);

        host.Scene.Destroy(label.gameObject);
        host.Step();
        host.World.Localization.CurrentLanguage = "ru_RU";
        // The label object can still be read after its destruction. Had it kept listening, its
        // text would now be "Музыка".
        Assert.Equal("Music", label.text);
    }
}

/// <summary>Language files that are missing, damaged or wrong, on a language folder of the test's own.</summary>
public class LanguageFileFailureTests
{
    [Fact]
    public void A_missing_file_at_start_is_reported_and_the_labels_keep_their_scene_texts()
    {
        using var host = new LanguageFolderHost();
        // Deleted before Start, which already tries to load the file for the system language.
        File.Delete(host.FileOf("ru_RU"));
        host.Start("ru-RU");
        host.Step(3);

        // The language counts as current even though its table could not be loaded. The title
        // shows "Settings" because that is the text the scene was built with.
        Assert.Equal("ru_RU", host.Localization.CurrentLanguage);
        Assert.True(host.Log.Contains(LogLevels.Error, "is missing"));
        Assert.Equal("Settings", LabelOf(Panel(host.World), "Title").text);
        NoServiceFailures(host.Log);
    }

    /// <summary>
    /// Text that does not parse into the expected shape "cannot be read", and this includes a
    /// number as a value, even after a good first item. JSON that parses but lacks its list, an
    /// item or a value gets a message of its own, with positions counted from 0.
    /// </summary>
    public static TheoryData<string, string> DamagedContents => new()
    {
        { "not json {", "cannot be read" },
        { "", "cannot be read" },
        { "null", "cannot be read" },
        { "[1, 2, 3]", "cannot be read" },
        { "{\"items\": null}", "no list of items" },
        { "{\"items\": [null]}", "broken item at position 0" },
        { "{\"items\": [{\"key\": \"settings.title\", \"value\": null}]}", "broken item at position 0" },
        { "{\"items\": [{\"key\": \"settings.title\", \"value\": \"Настройки\"}, {\"key\": \"settings.music\", \"value\": 5}]}", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_keeps_the_previous_table_and_labels(string contents, string reported)
    {
        using var host = new LanguageFolderHost();
        File.WriteAllText(host.FileOf("ru_RU"), contents);
        // Starting in English puts a good table in place, so there is something to keep when the
        // switch to the damaged file fails.
        host.Start("en-US");
        host.Step();
        var before = host.Localization.localizedText;

        host.Localization.CurrentLanguage = "ru_RU";
        Assert.True(host.Log.Contains(LogLevels.Error, reported), string.Join("\n", host.Log.Lines));
        // The same object is required, not an equal one: the failed load must not have replaced
        // the table.
        Assert.Same(before, host.Localization.localizedText);
        Assert.Equal("Settings", host.Localization.GetLocalizedValue("settings.title"));
        Assert.Equal("Settings", LabelOf(Panel(host.World), "Title").text);
        NoServiceFailures(host.Log);
    }

    [Fact]
    public void A_truncated_or_oversized_file_is_refused()
    {
        using var host = new LanguageFolderHost();
        var text = File.ReadAllText(host.FileOf("ru_RU"));
        // Half of the text ends in the middle of the JSON, so the parser must fail.
        File.WriteAllText(host.FileOf("ru_RU"), text[..(text.Length / 2)]);
        // SetLength makes the file one byte longer than the limit without any content being
        // written, so the size alone must get it refused.
        using (var big = File.Create(host.FileOf("en_US")))
            big.SetLength(LocalizationManager.MaxLanguageFileBytes + 1);
        host.Start("uk-UA");
        Assert.True(host.Log.Contains(LogLevels.Error, "cannot be read"));
        // Here the very first load fails, so there is no earlier table to keep and it stays null,
        // also after the second refusal.
        Assert.Null(host.Localization.localizedText);

        host.Localization.CurrentLanguage = "en_US";
        Assert.True(host.Log.Contains(LogLevels.Error, "too long for a language file"));
        Assert.Null(host.Localization.localizedText);
        host.Step();
        NoServiceFailures(host.Log);
    }

    [Fact]
    public void A_repeated_key_stops_the_load_there_and_no_label_changes()
    {
        using var host = new LanguageFolderHost();
        File.WriteAllText(host.FileOf("ru_RU"), """
            {"items": [
              {"key": "settings.title", "value": "Настройки"},
              {"key": "settings.music", "value": "Музыка"},
              {"key": "settings.title", "value": "Ещё раз"},
              {"key": "settings.sounds", "value": "Звуки"}
            ]}
            """);
        host.Start("en-US");
        host.Step();
        int changes = 0;
        host.Localization.OnLanguageChanged += () => changes++;

        // Item 2 is the third entry, counted from 0. The two entries before it are already in the
        // new table and the one after it is not, so "settings.music" is found and
        // "settings.sounds" gives null. Unlike with a damaged file, the table is therefore
        // replaced in part, but the change event is not raised and the labels keep their English
        // texts.
        host.Localization.CurrentLanguage = "ru_RU";
        Assert.True(host.Log.Contains(LogLevels.Error, "has the key \"settings.title\" twice (item 2)"));
        Assert.Equal("Музыка", host.Localization.GetLocalizedValue("settings.music"));
        Assert.Null(host.Localization.GetLocalizedValue("settings.sounds"));
        Assert.Equal(0, changes);
        Assert.Equal("Settings", LabelOf(Panel(host.World), "Title").text);
    }
}
