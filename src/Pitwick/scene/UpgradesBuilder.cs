/*
 * Builds the upgrades panel and connects it to UpgradeUI, which owns the buying and the tab
 * switching. BuildUpgrades first passes in the game services, then creates the frame, the tabs and
 * two lists that share the same place, and fills the lists through UpgradeRow. Clicks go straight
 * to UpgradeUI methods, while the labels and buttons it has to update are stored in its fields.
 * The first tab is selected only when all of that is in place, and the panel is then deactivated.
 */
using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The upgrades panel: two tabs of buy rows, and the developer keys of --dev runs.
static class UpgradesBuilder
{
    /// <summary>
    /// Rows are 222 high, so this pitch leaves a gap of 13. The fifth row is centred at 440 - 4 *
    /// 235 = -500 and ends at -611, above the Close button's top edge at -678; a sixth would cover
    /// that button.
    /// </summary>
    const float UpgradeRowPitch = 235f;
    const float UpgradeRowTop = 440f;
    static readonly Color UpgradeDescription = new(235, 222, 200);

    /// <summary>
    /// Builds the upgrades panel, closed (above the screen, inactive), and wires every reference of
    /// <paramref name="upgrades"/>. The caller opens it with <see cref="TimeEvents.OpenPanel"/>.
    /// </summary>
    internal static GameObject BuildUpgrades(Scene scene, GameObject ui, Art.GameArt art, GameWorld world, GameOptions options)
    {
        var (upgrades, money, spawn, events) = (world.Upgrades, world.Money, world.Spawn, world.Events);
        var (prestige, audio, gallery, miners) = (world.Prestige, world.Audio, world.Gallery, world.Miners);
        upgrades._moneyScore = money;
        upgrades._spawnManager = spawn;
        upgrades._timeEvents = events;
        upgrades._prestijeUI = prestige;
        upgrades._audio = audio;
        upgrades._galleryUI = gallery;
        upgrades._animBar = miners;
        // The order counts for code that picks by index: 0 is the green picture the buy buttons
        // are built with, 1 the grey one.
        upgrades.buttonSprites = [art.ButtonGreen, art.ButtonGrey];

        var panel = Picture(scene, "Upgrades", ui, new Vector2(0f, TimeEventsClosedY), new Vector2(1056f, 1660f), art.PanelFrame, Order.Panel, false).gameObject;
        // The frame itself takes pointer hits, so a click between the rows does not fall through
        // to what lies behind the panel.
        panel.GetComponent<Image>()!.raycastTarget = true;
        // The content must be the panel's first child: the refresh looks at it.
        var content = Anchor(scene, panel, "Content", Vector2.Zero);
        upgrades.panelUpgrades = panel;
        upgrades.panelContent = content;

        Localize(Text(scene, "Title", content, new Vector2(0f, 730f), new Vector2(800f, 90f), "Upgrades", 66f, Gold, order: Order.Panel + 2), "upgrades.title");

        // The tabs are 446 wide and centred at -228 and 228, which leaves 10 units between them.
        var tab1 = UpgradeTab(scene, content, art, "TabMoney", -228f, art.Coin, "upgrades.tab_money", "For money", upgrades.OpenList1);
        var tab2 = UpgradeTab(scene, content, art, "TabFossils", 228f, art.Fossil, "upgrades.tab_fossils", "For fossils", upgrades.OpenList2);
        upgrades.tabImage1 = tab1;
        upgrades.tabImage2 = tab2;
        upgrades.tabSpriteActive = art.TabActive;
        upgrades.tabSpriteInactive = art.TabInactive;

        // Both lists start at the same origin and their rows overlap, so just one of them should
        // be shown at a time.
        var list1 = Anchor(scene, content, "MoneyList", Vector2.Zero);
        var list2 = Anchor(scene, content, "FossilList", Vector2.Zero);
        upgrades.list1 = list1;
        upgrades.list2 = list2;

        var icons = art.Upgrades;
        // One run of icons serves both lists: 0 to 3 for the money rows, 4 to 8 for the fossil
        // rows. If the art holds fewer, the rest fall back to the general icon; with six icons,
        // rows 6 to 8 use it.
        Sprite Icon(int i) => i < icons.Count ? icons[i] : art.IconUpgrades;

        (upgrades._buttonMiningSpeed, upgrades._minMaxTextMiningSpeed, upgrades._TextMiningSpeedPrice) =
            UpgradeRow(scene, upgrades, list1, art, 0, Icon(0), art.Coin, "mining_speed", "Mining speed", upgrades.MiningSpeedUpgrade);
        (upgrades._buttonDigDown, upgrades._minMaxTextDigDown, upgrades._TextDigDownPrice) =
            UpgradeRow(scene, upgrades, list1, art, 1, Icon(1), art.Coin, "dig_down", "Dig deeper", upgrades.Dig);
        (upgrades._buttonChanseX2Dirt, upgrades._minMaxTextChanseX2Dirt, upgrades._TextChanseX2DirtPrice) =
            UpgradeRow(scene, upgrades, list1, art, 2, Icon(2), art.Coin, "double_piece", "Double find", upgrades.ChanseX2DirtUpgrade);
        (upgrades._buttonChanseHighLevelDirt, upgrades._minMaxTextChanseHighLevelDirt, upgrades._TextChanseChanseHighLevelDirt) =
            UpgradeRow(scene, upgrades, list1, art, 3, Icon(3), art.Coin, "higher_piece", "Rare find", upgrades.ChanceFindDirtHighLevel);

        (upgrades.ButMoreFossils, upgrades._minmaxMoreFossils, upgrades._PriceMoreFossils) =
            UpgradeRow(scene, upgrades, list2, art, 0, Icon(4), art.Fossil, "more_fossils", "More fossils", upgrades.MoreFossilsUpg);
        (upgrades.ButMoreBarsI, upgrades._minmaxMoreBarsI, upgrades._PriceMoreBarsI) =
            UpgradeRow(scene, upgrades, list2, art, 1, Icon(5), art.Fossil, "more_bars_1", "More bars I", upgrades.MoreBarsIUpg);
        (upgrades.ButMoreBarsII, upgrades._minmaxMoreBarsII, upgrades._PriceMoreBarsII) =
            UpgradeRow(scene, upgrades, list2, art, 2, Icon(6), art.Fossil, "more_bars_2", "More bars II", upgrades.MoreBarsIIUpg);
        (upgrades.ButOFfline, upgrades._minmaxOFfline, upgrades._PriceOFfline) =
            UpgradeRow(scene, upgrades, list2, art, 3, Icon(7), art.Fossil, "offline", "Offline production", upgrades.OfflineProdUpg);
        (upgrades.ButBetterBoost, upgrades._minmaxBetterBoost, upgrades._PriceBetterBoost) =
            UpgradeRow(scene, upgrades, list2, art, 4, Icon(8), art.Fossil, "better_boost", "Better boost", upgrades.BetterBoostUpg);

        var close = MakeButton(scene, content, "Close", new Vector2(0f, -730f), new Vector2(380f, 104f), "Close", art.ButtonRed, upgrades.CloseUpgrades);
        Localize(close.gameObject.GetComponentInChildren<Label>()!, "common.close");

        // Has to come after the tab images, sprites and lists are assigned, since it works on
        // them; it leaves the money tab chosen for the first opening.
        upgrades.OpenList1();
        panel.SetActive(false);

        if (options.Dev)
        {
            // Hangs under the upgrades object and not under the panel, so closing the panel does
            // not deactivate the keys.
            var keys = scene.CreateObject("DevKeys", upgrades.gameObject).AddComponent<DevKeys>();
            keys.Upgrades = upgrades;
        }
        return panel;
    }

    /// <summary>A tab button: its picture is what <see cref="UpgradeUI.OpenList1"/> and <see cref="UpgradeUI.OpenList2"/> switch.</summary>
    static Image UpgradeTab(Scene scene, GameObject content, Art.GameArt art, string name, float x, Sprite icon, string key, string caption, Action open)
    {
        var button = MakeButton(scene, content, name, new Vector2(x, 612f), new Vector2(446f, 112f), "", art.TabInactive, open, Order.Panel + 2);
        Picture(scene, "Icon", button.gameObject, new Vector2(-168f, 0f), new Vector2(64f, 64f), icon, Order.Panel + 3);
        // Relies on MakeButton naming its label "Caption"; under another name the lookup gives
        // null and the build throws here.
        var label = button.gameObject.Find("Caption")!.GetComponent<Label>()!;
        // Moved right to clear the icon: the icon ends at -136, and the caption box runs from -129
        // to 201 within the tab's half width of 223.
        label.gameObject.LocalPosition = new Vector3(36f, 0f, 0f);
        label.gameObject.Size = new Vector2(330f, 80f);
        label.fontSize = 42f;
        label.minFontSize = 34f;
        label.text = caption;
        Localize(label, key);
        return button.targetGraphic!;
    }

    /// <summary>
    /// One buy row: icon and level on the left, name and one-line description in the middle, the
    /// buy button with the currency and the price on the right.
    /// </summary>
    static (Button Buy, Label Level, Label Price) UpgradeRow(Scene scene, UpgradeUI upgrades, GameObject list, Art.GameArt art, int index, Sprite icon, Sprite currency,
        string key, string name, Action buy)
    {
        // Index 0 is the top row at 440 and each next one lies 235 lower, so index 2 is at -30.
        // The index counts within its own list, unlike the icon number.
        float y = UpgradeRowTop - index * UpgradeRowPitch;
        var row = Picture(scene, $"Row{index}", list, new Vector2(0f, y), new Vector2(950f, 222f), art.Slot, Order.Panel + 1, false).gameObject;
        Picture(scene, "Icon", row, new Vector2(-385f, 24f), new Vector2(128f, 128f), icon, Order.Panel + 2);
        var level = Text(scene, "Level", row, new Vector2(-385f, -74f), new Vector2(160f, 48f), "0/0", 38f, Gold, order: Order.Panel + 3);

        var title = Text(scene, "Name", row, new Vector2(-56f, 52f), new Vector2(490f, 60f), name, 44f, Gold, TextAlign.Left, Order.Panel + 3);
        title.minFontSize = 36f;
        // One key gives two entries: "mining_speed" looks up "upgrades.mining_speed" for the name
        // and "upgrades.mining_speed.info" for the description. The description has no built-in
        // text, so its words come from the localization alone.
        Localize(title, "upgrades." + key);
        var info = Text(scene, "Info", row, new Vector2(-56f, -34f), new Vector2(490f, 96f), "", 34f, UpgradeDescription, TextAlign.Left, Order.Panel + 3);
        info.minFontSize = 30f;
        Localize(info, "upgrades." + key + ".info");

        var button = MakeButton(scene, row, "Buy", new Vector2(332f, 0f), new Vector2(246f, 140f), "", art.ButtonGreen, buy, Order.Panel + 3);
        var currencyIcon = Picture(scene, "Currency", button.gameObject, new Vector2(-76f, 4f), new Vector2(58f, 58f), currency, Order.Panel + 4).gameObject;
        var price = button.gameObject.Find("Caption")!.GetComponent<Label>()!;
        // Used both to place the label and in the record below, so the two cannot drift apart. At
        // 32 the price box starts at -45, just right of the currency icon, which ends at -47.
        const float priceX = 32f;
        price.gameObject.LocalPosition = new Vector3(priceX, 4f, 0f);
        price.gameObject.Size = new Vector2(154f, 80f);
        price.fontSize = 46f;
        price.minFontSize = 34f;
        // Keyed by the price label, so UpgradeUI can get from a label to its icon and its normal x
        // position.
        upgrades.currencyIcons[price] = (currencyIcon, priceX);
        // Level and price are both labels, so a caller that swaps them still compiles but shows
        // each text in the other's place.
        return (button, level, price);
    }
}
