using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>The hint line over the whole screen, and the buttons that say why they cannot act now.</summary>
static class Refusals
{
    /// <summary>Above every panel and dialog, under the loading curtain.</summary>
    const int HintOrder = SceneKit.Order.Dialog + 10;

    public static Hint BuildHint(Scene scene, GameObject ui)
    {
        var go = scene.CreateObject("Hint", ui);
        var hint = go.AddComponent<Hint>();
        hint.sortingOrder = HintOrder;
        go.SetActive(false);
        return hint;
    }

    /// <summary>
    /// The button acts only while <paramref name="canAct"/> holds; a press while it does not shows the
    /// text under <paramref name="key"/> in the player's language (<paramref name="english"/> without one).
    /// </summary>
    public static ButtonAbility Guard(GameWorld world, Button button, Func<bool> canAct, Func<(string Key, string English)> reason)
    {
        var ability = button.gameObject.AddComponent<ButtonAbility>();
        ability.canAct = canAct;
        ability.hint = world.Hints;
        ability.reason = () =>
        {
            var (key, english) = reason();
            return world.Localization.GetLocalizedValue(key) ?? english;
        };
        return ability;
    }

    public static ButtonAbility Guard(GameWorld world, Button button, Func<bool> canAct, string key, string english) =>
        Guard(world, button, canAct, () => (key, english));

    /// <summary>The inventory's "Put in a slot" buttons: only with a chest of the kind and a free slot.</summary>
    public static void GuardChestPlacing(GameWorld world, GameObject chestPanel)
    {
        var chests = world.Chests;
        for (int k = 0; k < 3; k++)
        {
            if (chestPanel.Find($"Inventory{k}")?.Find("ToSlot")?.GetComponent<Button>() is not { } put)
            {
                chestPanel.Scene.Log.Error($"the chest panel has no button that puts chest kind {k} into a slot");
                continue;
            }
            int kind = k;
            Guard(world, put, () => chests.CanPlace(kind),
                () => chests.HasInInventory(kind) ? ("hint.slots_full", "Every slot is full") : ("hint.no_chest", "No chest to place"));
        }
    }
}
