using System.Globalization;
using System.Text;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;

namespace Pitwick.Services;

/// <summary>Handlers of a language change.</summary>
public delegate void ChangeLangText();

/// <summary>The current language ("en_US" or "ru_RU") and its table of texts by key.</summary>
public sealed class LocalizationManager : Component
{
    /// <summary>Preference key of the chosen language.</summary>
    public const string LanguageKey = "Language";
    public const string English = "en_US";
    public const string Russian = "ru_RU";
    /// <summary>Our language files are a few kilobytes; anything far larger is not one of them.</summary>
    public const long MaxLanguageFileBytes = 4 * 1024 * 1024;

    /// <summary>"en_US" or "ru_RU"; chosen when the component is created.</summary>
    internal string? currentLanguage;
    /// <summary>Texts of the current language by key; none until the first load.</summary>
    internal Dictionary<string, string>? localizedText;
    /// <summary>A table has been loaded at least once.</summary>
    internal static bool isReady;
    /// <summary>Font of the labels in any language but Russian; set by the scene.</summary>
    public string fontCool = "";
    /// <summary>Font of the Russian labels; set by the scene.</summary>
    public string fontOk = "";

    /// <summary>Raised after every table load; each localized label refreshes itself.</summary>
    public event ChangeLangText? OnLanguageChanged;

    /// <summary>Rebuilds the quest list after a language change.</summary>
    public SpawnManager _manager = null!;
    /// <summary>Seconds the language buttons stay locked after a click.</summary>
    public float timer;

    /// <summary>
    /// The current language. Setting it to "en_US" or "ru_RU" stores the choice, loads that table
    /// (the labels follow) and rebuilds the quest list, even when it was already current. Any other
    /// value is refused with an error line and changes nothing.
    /// </summary>
    public string CurrentLanguage
    {
        get => currentLanguage ?? English;
        set
        {
            if (!IsKnownLanguage(value))
            {
                Scene.Log.Error($"there is no language \"{Printable(value)}\": the language stays {CurrentLanguage}");
                return;
            }
            Prefs.SetString(LanguageKey, value);
            currentLanguage = Prefs.GetString(LanguageKey, value);
            LoadLocalizedText(currentLanguage);
            if (_manager is not null && _manager.Exists) _manager.StartCoroutine(_manager.QuestRefresher());
        }
    }

    /// <summary>Some language table has been loaded in this run.</summary>
    public bool IsReady => isReady;

    PreferenceStore Prefs => Scene.Services.Prefs;

    /// <summary>The two languages that have files. Only these ever become part of a file path.</summary>
    public static bool IsKnownLanguage(string? code) => code is English or Russian;

    /// <summary>
    /// The language a first start picks for the system's language: Russian for Russian, Ukrainian
    /// and Belarusian, English for everything else. Takes a culture name ("uk-UA", "be", "ru_RU.UTF-8").
    /// </summary>
    public static string LanguageForSystem(string? systemLanguage)
    {
        string name = systemLanguage ?? "";
        int end = name.IndexOfAny(['-', '_', '.', '@']);
        if (end >= 0) name = name[..end];
        return name.ToLowerInvariant() switch
        {
            "ru" or "uk" or "be" => Russian,
            _ => English,
        };
    }

    /// <summary>A stored choice wins; without a usable one the system's language decides and is stored.</summary>
    protected override void Awake()
    {
        if (!Prefs.HasKey(LanguageKey) || !IsKnownLanguage(Prefs.GetString(LanguageKey, "")))
        {
            if (Prefs.HasKey(LanguageKey))
            {
                string stored = Prefs.GetString(LanguageKey, "");
                Scene.Log.Error($"the stored language \"{Printable(stored)}\" is neither {English} nor {Russian}: it is replaced by the system's language");
            }
            Prefs.SetString(LanguageKey, LanguageForSystem(Scene.Services.SystemLanguage));
        }
        currentLanguage = Prefs.GetString(LanguageKey, English);
        LoadLocalizedText(currentLanguage);
    }

    /// <summary>
    /// Reads the file of <paramref name="code"/> and makes it the table. A file that is missing,
    /// unreadable or not a language file (broken items included) leaves the previous table, the stored
    /// choice and the labels as they were, with an error line. A repeated key stops the load there:
    /// the table then holds the items before it, the choice is not stored and no label changes.
    /// </summary>
    public void LoadLocalizedText(string code)
    {
        if (!IsKnownLanguage(code))
        {
            Scene.Log.Error($"there is no language file for \"{Printable(code)}\": only {English} and {Russian} exist");
            return;
        }
        string path = Path.Combine(Scene.Services.StreamingAssets, "Languages", code + ".json");
        if (!TryReadFile(path, out var bytes)) return;
        // Translators edit these files by hand: a byte-order mark, comments and trailing commas are taken.
        LocalizationData? data;
        string? error;
        if (!StrictJsonFile.TryParseObject(bytes, handEdited: true, out var document, out error))
        {
            Scene.Log.Error($"the language file {path} cannot be read: {error}");
            return;
        }
        using (document)
        {
            if (!JsonRecords.TryRead(document.RootElement, out data, out error))
            {
                Scene.Log.Error($"the language file {path} cannot be read: {error}");
                return;
            }
        }
        if (data.items is null || data.items.Length == 0)
        {
            Scene.Log.Error($"the language file {path} has no list of items");
            return;
        }

        for (int i = 0; i < data.items.Length; i++)
        {
            if (data.items[i] is not { key: not null, value: not null })
            {
                Scene.Log.Error($"the language file {path} has a broken item at position {i}");
                return;
            }
        }

        localizedText = new Dictionary<string, string>(data.items.Length, StringComparer.Ordinal);
        for (int i = 0; i < data.items.Length; i++)
        {
            var item = data.items[i];
            if (!localizedText.TryAdd(item.key, item.value))
            {
                Scene.Log.Error($"the language file {path} has the key \"{Printable(item.key)}\" twice (item {i}): the texts from there on are not loaded");
                return;
            }
        }

        Prefs.SetString(LanguageKey, code);
        isReady = true;
        RaiseLanguageChanged();
    }

    /// <summary>The text of <paramref name="key"/>; null, with the error line "Localized text with key "key" not found", when the table lacks it.</summary>
    public string? GetLocalizedValue(string key)
    {
        if (localizedText is not null && localizedText.TryGetValue(key, out var value)) return value;
        Scene.Log.Error($"Localized text with key \"{key}\" not found");
        return null;
    }

    public string GetFont() => currentLanguage == Russian ? fontOk : fontCool;

    bool TryReadFile(string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Scene.Log.Error($"the language file {path} is missing");
                return false;
            }
            if (info.Length > MaxLanguageFileBytes)
            {
                Scene.Log.Error($"the language file {path} is {info.Length} bytes long, too long for a language file: it is not read");
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Scene.Log.Error($"the language file {path} cannot be read: {ex.Message}");
            return false;
        }
        // Capped again while reading: the file may grow between the look and the read.
        if (!StrictJsonFile.TryReadBytes(path, MaxLanguageFileBytes, out var read, out var problem))
        {
            Scene.Log.Error($"the language file {path} cannot be read: {problem}");
            return false;
        }
        bytes = read;
        return true;
    }

    /// <summary>Every handler gets the change, even when one before it fails.</summary>
    void RaiseLanguageChanged()
    {
        var handlers = OnLanguageChanged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((ChangeLangText)d)(); }
            catch (Exception ex) { Scene.Log.Error($"a language change handler failed: {ex}"); }
        }
    }

    /// <summary>A stored value as a log line can show it: control characters escaped, long text cut.</summary>
    static string Printable(string? value)
    {
        if (value is null) return "(none)";
        var sb = new StringBuilder();
        foreach (char c in value.Length > 64 ? value[..64] : value)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (value.Length > 64) sb.Append("...");
        return sb.ToString();
    }
}
