/*
 * Reads the shipped English and Russian texts through the game's own JSON reader and checks them
 * against each other and against the keys the game asks for. The first tests compare the files
 * alone. The later ones start a game, collect keys from the advert card or from the scene's
 * labels, and look each one up in both languages, so a key missing from either file fails here.
 */
using Pitwick.Events;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Services;

/// <summary>The two shipped language files, as the game reads them.</summary>
public class LanguageFilesTests
{
    static LocalizationItem[] Items(string code)
    {
        var text = File.ReadAllText(Path.Combine(ShippedLanguages, code + ".json"));
        // The reader's error becomes the failure message, so a broken file explains itself.
        Assert.True(JsonRecords.TryRead<LocalizationData>(text, out var data, out var error), error);
        return data.items;
    }

    [Fact]
    public void Both_files_hold_the_same_keys_in_the_same_order_each_once_with_a_text()
    {
        var english = Items("en_US");
        var russian = Items("ru_RU");
        Assert.NotEmpty(english);
        // Order counts too: a new key has to go in at the same place in both files.
        Assert.Equal(english.Select(i => i.key), russian.Select(i => i.key));
        // Counting the English keys is enough, since the line above has shown the Russian ones to
        // be identical. Keys differing only in case count as different.
        Assert.Equal(english.Length, english.Select(i => i.key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(english.Concat(russian), i => Assert.False(string.IsNullOrWhiteSpace(i.value), i.key));
        Assert.Equal("Drag a piece onto an equal one to merge them", english.Single(i => i.key == "tutorial.merge").value);
    }

    /// <summary>Keys whose text is the same in both languages (symbols and numbers aside) would show English to a Russian player.</summary>
    [Fact]
    public void The_russian_texts_are_written_in_russian()
    {
        // One Cyrillic letter is enough to pass. Ё and ё are named separately because they lie
        // outside the range from А to я. A value without such a letter is reported, even if it is
        // only digits.
        var latinOnly = Items("ru_RU").Where(i => !i.value.Any(c => c is >= 'А' and <= 'я' or 'ё' or 'Ё')).Select(i => i.key);
        Assert.Empty(latinOnly);
    }

    /// <summary>The advert card reads its texts by key when it shows, not through labels of the scene.</summary>
    [Fact]
    public void Every_text_of_the_advert_card_has_its_key_in_both_languages()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        // Fails unless the scene has exactly one advert card.
        var card = AllObjects(host.Scene).SelectMany(g => g.Components.OfType<AdvertCard>()).Single();
        var keys = card.Spots.SelectMany(s => new[] { s.HeadlineKey, s.TextKey })
            .Append(AdvertCard.TagKey).Append(AdvertCard.CountingKey).Append(AdvertCard.EarnedKey).ToList();
        Assert.NotEmpty(card.Spots);
        foreach (var code in new[] { LocalizationManager.English, LocalizationManager.Russian })
        {
            var inFile = Items(code).Select(i => i.key).ToHashSet(StringComparer.Ordinal);
            Assert.All(keys, k => Assert.Contains(k, inFile));
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    public void Every_localized_label_of_the_scene_finds_its_key_in_both_languages(string system)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: system);
        host.Step();
        var labels = AllObjects(host.Scene).SelectMany(g => g.Components.OfType<LocalizedText>()).ToList();
        Assert.NotEmpty(labels);
        foreach (var code in new[] { LocalizationManager.English, LocalizationManager.Russian })
        {
            // Each language is loaded explicitly, so the system language only decides what the
            // game loads at its start.
            host.World.Localization.LoadLocalizedText(code);
            foreach (var label in labels) Assert.NotNull(host.World.Localization.GetLocalizedValue(label.key));
        }
        NoLanguageErrors(host.Log);
    }
}
