using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>A language button; its object's name is the language code it switches to.</summary>
public sealed partial class BtnSwitchLang : Component
{
    public LocalizationManager localizationManager = null!;
}
