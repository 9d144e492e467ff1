using Pitwick.Economy;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>Developer keys; the scene adds this only to runs started with --dev, so a player's run has no way to the grant.</summary>
public sealed class DevKeys : Component
{
    public UpgradeUI Upgrades = null!;

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.F9)) Upgrades.GiveMeMyMoneyBouy();
    }
}
