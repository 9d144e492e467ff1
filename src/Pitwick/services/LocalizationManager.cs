using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>Handlers of a language change.</summary>
public delegate void ChangeLangText();

/// <summary>The current language ("en_US" or "ru_RU") and its table of texts by key.</summary>
public sealed partial class LocalizationManager : Component
{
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

#pragma warning disable CS0067 // raised after every table load
    /// <summary>Raised after every table load; each localized label refreshes itself.</summary>
    public event ChangeLangText? OnLanguageChanged;
#pragma warning restore CS0067

    /// <summary>Rebuilds the quest list after a language change.</summary>
    public SpawnManager _manager = null!;
    /// <summary>Seconds the language buttons stay locked after a click.</summary>
    public float timer;
}
