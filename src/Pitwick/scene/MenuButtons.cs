using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>The menu buttons down both sides of the dig site, for the panels to hang on.</summary>
sealed record MenuButtons(Button Upgrades, Button Chests, Button Smithy, Button Prestige, Button Quests, Button Gallery, Button Daily, GameObject SmithyLock);
