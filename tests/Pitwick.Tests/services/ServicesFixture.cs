using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Services;

/// <summary>Small helpers shared by the language and sound tests.</summary>
static class ServicesFixture
{
    /// <summary>The language files as the build ships them next to the binary.</summary>
    public static string ShippedLanguages => Path.Combine(AppContext.BaseDirectory, "Languages");

    static readonly string[] s_ours =
    [
        "LocalizationManager.", "LocalizedText.", "BtnSwitchLang.", "audioManager.", "AudioSource.",
        "routine of audioManager", "routine of SpawnManager", "click on '", "language change handler",
    ];

    /// <summary>No step, routine or click of the language and sound services threw (other parts of the scene may log their own troubles).</summary>
    public static void NoServiceFailures(MemoryLog log) =>
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error && l.Message.Contains("failed", StringComparison.Ordinal)
            && s_ours.Any(o => l.Message.Contains(o, StringComparison.Ordinal)));

    /// <summary>No error line of the language service (a lookup, a file, a stored choice).</summary>
    public static void NoLanguageErrors(MemoryLog log) =>
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevels.Error
            && (l.Message.Contains("language", StringComparison.OrdinalIgnoreCase) || l.Message.StartsWith("Localized text", StringComparison.Ordinal)));

    public static void WriteStore(string folder, Action<PreferenceStore> fill)
    {
        var prefs = PreferenceStore.Open(folder, new MemoryLog(), new ManualClock(GameHost.DefaultStart));
        fill(prefs);
        prefs.Save();
    }

    public static PreferenceStore ReadStore(string folder) =>
        PreferenceStore.Open(folder, new MemoryLog(), new ManualClock(GameHost.DefaultStart));

    public static IEnumerable<GameObject> Descendants(GameObject g) => new[] { g }.Concat(g.Children.SelectMany(Descendants));

    public static IEnumerable<GameObject> AllObjects(Scene scene) => scene.Roots.SelectMany(Descendants);

    public static GameObject Panel(GameWorld world) => world.Events.panelSettings;

    public static Button ButtonIn(GameObject parent, string name) =>
        parent.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{name}' under '{parent.Name}'");

    public static Label LabelOf(GameObject parent, string name) =>
        parent.Find(name)?.GetComponent<Label>() ?? throw new InvalidOperationException($"no label '{name}' under '{parent.Name}'");

    /// <summary>Opens the settings panel and lets its buttons take their first frame.</summary>
    public static GameObject OpenSettings(GameHost host)
    {
        var panel = Panel(host.World);
        panel.SetActive(true);
        host.Step();
        return panel;
    }

    /// <summary>Adds a localized label to a running scene.</summary>
    public static (Label Label, LocalizedText Localized) AddLabel(Scene scene, string key, string text)
    {
        return scene.Build(() =>
        {
            var go = scene.CreateObject("Probe " + key);
            var label = go.AddComponent<Label>();
            label.text = text;
            var localized = go.AddComponent<LocalizedText>();
            localized.key = key;
            return (label, localized);
        });
    }
}

/// <summary>The whole game on a language folder of the test's own, for damaged and missing files.</summary>
sealed class LanguageFolderHost : IDisposable
{
    readonly TempFolder _data = new();
    readonly TempFolder _assets = new();

    public LanguageFolderHost()
    {
        Directory.CreateDirectory(LanguagesFolder);
        foreach (var file in Directory.GetFiles(ServicesFixture.ShippedLanguages, "*.json"))
            File.Copy(file, Path.Combine(LanguagesFolder, Path.GetFileName(file)));
    }

    public string DataFolder => _data.Path;
    public string LanguagesFolder => Path.Combine(_assets.Path, "Languages");
    public string FileOf(string code) => Path.Combine(LanguagesFolder, code + ".json");
    public MemoryLog Log { get; } = new();
    public GameSession Session { get; private set; } = null!;
    public GameWorld World => Session.World;
    public Scene Scene => Session.Scene;
    public LocalizationManager Localization => World.Localization;

    public LanguageFolderHost Start(string systemLanguage)
    {
        Session = GameSession.Create(new HeadlessBackend(), _data.Path, Log, new ManualClock(GameHost.DefaultStart), new SeededRandom(1),
            new GameOptions(), systemLanguage, streamingAssets: _assets.Path);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Runner.Frame(HeadlessBackend.FixedFrame);
    }

    public void Dispose()
    {
        _data.Dispose();
        _assets.Dispose();
    }
}
