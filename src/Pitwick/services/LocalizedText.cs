using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Services;

/// <summary>A scene label that shows the text of its key in the current language.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>Tag of the object that carries the language manager.</summary>
    public const string ManagerTag = "LocalizationManager";

    /// <summary>The key of this label's text; set by the scene.</summary>
    public string key = "";
    /// <summary>The language manager; found through its tag when the scene leaves it unset.</summary>
    public LocalizationManager? localizationManager;
    /// <summary>The label written to; the one on this object when the scene leaves it unset.</summary>
    public Label? text;
    /// <summary>The font this label was given with its last text (the window draws every text with one face).</summary>
    public string lastFont = "";

    LocalizationManager? _subscribedTo;
    bool _reportedUnbound;

    protected override void Awake() => Bind();

    protected override void Start() => UpdateText();

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null) _subscribedTo.OnLanguageChanged -= UpdateText;
        _subscribedTo = null;
    }

    /// <summary>Shows the key's text and the language's font; a key the table lacks leaves both as they were.</summary>
    public void UpdateText()
    {
        if (!Exists) return;
        Bind();
        if (localizationManager is null || text is null)
        {
            if (!_reportedUnbound)
                Scene.Log.Error($"the label '{gameObject.Name}' (key \"{key}\") has {(text is null ? "no text to write to" : "no language manager")}: it keeps its text");
            _reportedUnbound = true;
            return;
        }
        string? value = localizationManager.GetLocalizedValue(key);
        if (value is null) return;
        text.text = value;
        lastFont = localizationManager.GetFont();
    }

    void Bind()
    {
        if (localizationManager is null || !localizationManager.Exists)
        {
            localizationManager = null;
            foreach (var go in Scene.FindGameObjectsWithTag(ManagerTag))
            {
                if (go.GetComponent<LocalizationManager>() is { } found)
                {
                    localizationManager = found;
                    break;
                }
            }
        }
        text ??= gameObject.GetComponent<Label>();
        if (localizationManager is not null && !ReferenceEquals(localizationManager, _subscribedTo))
        {
            if (_subscribedTo is not null) _subscribedTo.OnLanguageChanged -= UpdateText;
            localizationManager.OnLanguageChanged += UpdateText;
            _subscribedTo = localizationManager;
        }
    }
}
