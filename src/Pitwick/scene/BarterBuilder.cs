/*
 * Builds the barter panel, hidden at its closed height, and hooks it to the money object that
 * opens and closes it. Build makes the frame, then a BarterPanel component that receives the count
 * labels and carries out the trades; the trade buttons are generated from BarterPanel.Trades, each
 * calling back with its own index. TradeButton supplies the bare buttons, and the local Text
 * passes on to SceneKit. At the end money gets the panel, and the HUD button is bound to
 * OpenBarter.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Economy;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;
using Order = Pitwick.SceneSetup.SceneKit.Order;

namespace Pitwick.SceneSetup;

/// <summary>
/// The barter panel (closed): the four bar counts with their pictures, and per pair of metals a trade
/// up (three for one of the next kind) and back (one for three), each button showing what goes where.
/// Also the button that opens it.
/// </summary>
static class BarterBuilder
{
    static readonly Color Ink = new(255, 244, 220);
    static readonly Color Gold = new(255, 214, 90);
    static readonly Color DimInk = new(225, 205, 175);
    /// <summary>
    /// With columns at x ±205, a width of 380 leaves 30 units between the buttons and 55 to the
    /// panel's edge.
    /// </summary>
    static readonly Vector2 TradeSize = new(380f, 130f);

    public static GameObject Build(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var money = world.Money;
        float closedY = Pitwick.Events.TimeEvents.ClosedPanelY * Scene.CanvasUnitsPerWorldUnit;
        var panel = Picture(scene, "Barter", ui, new Vector2(0, closedY), new Vector2(900f, 980f), art.PanelFrame, Order.Panel, false).gameObject;
        panel.GetComponent<Image>()!.raycastTarget = true;
        SceneKit.Localize(Text(scene, "Title", panel, new Vector2(0, 400f), new Vector2(700f, 90f), "Barter", 64f, Gold, Order.Panel + 2), "barter.title");

        // Needed before the loops: they store labels in its Counts by index and bind the buttons
        // to its Trade and CanTrade.
        var face = panel.AddComponent<BarterPanel>();
        face._money = money;
        face.ink = Ink;

        // What the player holds: every metal's picture and count.
        var stock = Picture(scene, "Stock", panel, new Vector2(0f, 285f), new Vector2(820f, 110f), art.BarBack, Order.Panel + 1, false).gameObject;
        for (int m = 0; m < 4; m++)
        {
            // Four slots 204 apart, centred: x is -306, -102, 102, 306. Picture and label sit on
            // either side of x and just touch; for m = 0 they meet at -316.
            float x = -306f + m * 204f;
            Picture(scene, $"Bar{m}", stock, new Vector2(x - 48f, 0f), new Vector2(76f, 50f), art.Bars[m], Order.Panel + 2);
            var count = Text(scene, $"Count{m}", stock, new Vector2(x + 40f, 0f), new Vector2(100f, 60f), "0", 42f, Ink, Order.Panel + 3, TextAlign.Left);
            count.minFontSize = 28f;
            face.Counts[m] = count;
        }
        var info = Text(scene, "Info", panel, new Vector2(0f, 190f), new Vector2(800f, 60f), "Three bars make one of the next kind; one gives three back", 32f, DimInk, Order.Panel + 2);
        // One line, smaller if it must: a word alone on a second line looks broken.
        info.wrap = false;
        info.minFontSize = 22f;
        SceneKit.Localize(info, "barter.info");

        for (int t = 0; t < BarterPanel.Trades.Count; t++)
        {
            // Trades must alternate up and back for each pair of metals, since the parity of t
            // picks column, colour and name. Trade 3 gives row 1, back, at (205, -90). A fourth
            // row would land at y -410, on the Close button.
            var (from, give, to, get) = BarterPanel.Trades[t];
            int row = t / 2;
            bool up = t % 2 == 0;
            var at = new Vector2(up ? -205f : 205f, 70f - row * 160f);
            // A for loop has one t for all its passes; without this copy every button would trade
            // with the final value, Trades.Count, which is out of range.
            int trade = t;
            var button = TradeButton(scene, panel, up ? $"Up{row}" : $"Down{row}", at, up ? art.ButtonGreen : art.ButtonBlue, () => face.Trade(trade));
            // Reads left to right: what is given, then what comes back.
            Text(scene, "Give", button.gameObject, new Vector2(-140f, 0f), new Vector2(60f, 70f), give.ToString("0", System.Globalization.CultureInfo.InvariantCulture), 50f, Ink, Order.Panel + 5);
            Picture(scene, "From", button.gameObject, new Vector2(-75f, 0f), new Vector2(84f, 56f), art.Bars[from], Order.Panel + 5);
            Text(scene, "Arrow", button.gameObject, new Vector2(0f, 0f), new Vector2(60f, 70f), "→", 50f, Ink, Order.Panel + 5);
            Text(scene, "Get", button.gameObject, new Vector2(65f, 0f), new Vector2(60f, 70f), get.ToString("0", System.Globalization.CultureInfo.InvariantCulture), 50f, Ink, Order.Panel + 5);
            Picture(scene, "To", button.gameObject, new Vector2(130f, 0f), new Vector2(84f, 56f), art.Bars[to], Order.Panel + 5);
            Refusals.Guard(world, button, () => face.CanTrade(trade), "hint.no_bars", "Not enough bars");
        }

        var close = TradeButton(scene, panel, "Close", new Vector2(0, -400f), art.ButtonRed, money.CloseBarter);
        // TradeButton applies TradeSize, so the smaller size has to be set afterwards.
        close.gameObject.Size = new Vector2(360f, 100f);
        close.targetGraphic!.gameObject.Size = close.gameObject.Size;
        SceneKit.Localize(Text(scene, "Caption", close.gameObject, Vector2.Zero, new Vector2(336f, 88f), "Close", 50f, Ink, Order.Panel + 4), "common.close");
        panel.SetActive(false);
        money.panelBarter = panel;

        // The barter opens from the HUD.
        var open = SceneKit.MakeButton(scene, ui, "BarterButton", new Vector2(440f, IRenderer.CanvasHeight / 2f - 200f), new Vector2(150f, 80f), "3:1", art.ButtonGold, money.OpenBarter, Order.Hud + 3);
        // Relies on MakeButton naming its label object Caption; if that name changes, this lookup
        // has to change with it.
        open.gameObject.Find("Caption")!.GetComponent<Label>()!.color = new Color(90, 50, 10);
        return panel;
    }

    static Button TradeButton(Scene scene, GameObject parent, string name, Vector2 at, Sprite? sprite, Action onClick)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(at, 0);
        go.Size = TradeSize;
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.SortingOrder = Order.Panel + 3;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        return button;
    }


    /// <summary>
    /// Takes the order as a required argument and the alignment as an optional last one, while
    /// SceneKit.Text expects the alignment before the order.
    /// </summary>
    static Label Text(Scene scene, string name, GameObject parent, Vector2 at, Vector2 size, string text, float fontSize, Color color, int order, TextAlign align = TextAlign.Center) =>
        SceneKit.Text(scene, name, parent, at, size, text, fontSize, color, align, order);
}
