using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Services;

/// <summary>A scene label that shows the text of its key in the current language.</summary>
public sealed partial class LocalizedText : Component
{
    /// <summary>The key of this label's text; set by the scene.</summary>
    public string key = "";
    /// <summary>The language manager; found through its tag when the scene leaves it unset.</summary>
    public LocalizationManager? localizationManager;
    /// <summary>The label written to; the one on this object when the scene leaves it unset.</summary>
    public Label? text;
}
