/*
 * Builds the dialog for income earned while away and hands its amount label, its two buttons and
 * the panel itself to the spawn manager. It computes and pays nothing: the label starts at "0" and
 * the buttons leave here with no listeners, so whoever uses those references has to fill and wire
 * them. The panel is returned inactive.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The panel that offers the income of the time away.
static class OfflineBuilder
{
    internal static GameObject BuildOffline(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var spawn = world.Spawn;
        var panel = scene.CreateObject("Offline", ui);
        panel.Size = new Vector2(CanvasWidth, CanvasHeight);
        var shade = panel.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 160);
        // The shade spans the canvas and takes touches, so they do not reach what lies beneath the
        // dialog.
        shade.raycastTarget = true;
        shade.SortingOrder = Order.Dialog - 5;
        var body = Picture(scene, "Body", panel, new Vector2(0f, 80f), new Vector2(880f, 760f), art.PanelFrame, Order.Dialog - 4, false).gameObject;
        Localize(Text(scene, "Title", body, new Vector2(0f, 290f), new Vector2(760f, 80f), "While you were away", 54f, Gold, order: Order.Dialog - 3), "offline.title");
        Localize(Text(scene, "Text", body, new Vector2(0f, 190f), new Vector2(760f, 100f), "Your miners kept digging.", 38f, Ink, order: Order.Dialog - 3), "offline.text");
        Picture(scene, "Coin", body, new Vector2(-170f, 50f), new Vector2(110f, 110f), art.Coin, Order.Dialog - 3);
        // Left-aligned, so an amount of any length starts beside the coin: the coin ends at x
        // -115, this box begins at -90.
        spawn.AfkText = Text(scene, "Amount", body, new Vector2(100f, 50f), new Vector2(380f, 110f), "0", 86f, Gold, TextAlign.Left, Order.Dialog - 3);
        var collect = MakeButton(scene, body, "Collect", new Vector2(0f, -110f), new Vector2(460f, 100f), "Collect", art.ButtonGreen, () => { }, Order.Dialog - 2);
        // Drops the empty action given to MakeButton.
        collect.onClick.RemoveAllListeners();
        Localize(collect.gameObject.GetComponentInChildren<Label>()!, "offline.collect");
        var twice = MakeButton(scene, body, "Double", new Vector2(0f, -240f), new Vector2(460f, 100f), "Collect x2", art.ButtonGold, () => { }, Order.Dialog - 2);
        twice.onClick.RemoveAllListeners();
        Localize(twice.gameObject.GetComponentInChildren<Label>()!, "offline.collect_double");
        // Order matters: index 0 collects once, index 1 is the doubled offer.
        spawn.ButtAFK = new Button?[] { collect, twice };
        SaveToolsBuilder.AddWelcomeReport(scene, world, body);
        spawn.afkPanel = panel;
        panel.SetActive(false);
        return panel;
    }
}
