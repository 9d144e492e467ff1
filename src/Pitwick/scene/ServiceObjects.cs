using Pitwick.Platform.Audio;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>What the language and sound services add to the scene, for the wiring around them.</summary>
sealed record ServiceObjects(GameObject SettingsPanel, Button OpenSettings, Button CloseSettings, AudioSource Music, AudioSource Furnace);
