/*
 * Builds the heads-up display in two passes and hands its parts to the components that drive them.
 * BuildCounters makes the HUD root with the money, fossil and bar counters; BuildFrame later finds
 * that root by name and adds the income, the level, the menu columns, the dialogs and the
 * new-mineral panel. BuildCounters therefore has to run first, and the object names used in
 * lookups must stay in step on both sides. MoneyScore, lvlManager, TimeEvents and GalleryUI
 * receive the labels and objects through their fields. BuildFrame returns the menu buttons without
 * click actions, which the caller attaches once the panels exist.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The HUD: the money and bar counters, level, income, the menu columns, the dialogs and the level-up banner.
static class HudBuilder
{
    /// <summary>
    /// Menu buttons are 138 wide, so a column centred at 452 spans 383 to 521 and stays 19 units
    /// inside the canvas edge at 540.
    /// </summary>
    const float MenuX = 452f;
    /// <summary>The booster buttons' x: the middle of the margin right of the board.</summary>
    const float BoosterX = 475f;
    /// <summary>
    /// The base for a menu button's measures: 20 is added for its width, 30 for its height and 40
    /// for the width of its caption.
    /// </summary>
    const float MenuSize = 118f;

    /// <summary>The money, fossil and bar counters along the top, and the dig-down burst they set off.</summary>
    internal static void BuildCounters(Scene scene, GameObject ui, GameArt art, MoneyScore money)
    {
        // BuildFrame looks up both this object and TopBar by name and does not check for null, so
        // renaming either breaks the start.
        var hud = scene.CreateObject("HUD", ui);
        float top = CanvasHeight / 2f;
        var bar = Picture(scene, "TopBar", hud, new Vector2(0, top - 78f), new Vector2(CanvasWidth - 24f, 136f), art.BarBack, Order.Hud, false);
        Picture(scene, "CoinIcon", bar.gameObject, new Vector2(-470f, 18f), new Vector2(72f, 72f), art.Coin, Order.Hud + 1);
        money.moneyScoreText = Text(scene, "Money", bar.gameObject, new Vector2(-240f, 18f), new Vector2(380f, 76f), "0", 62f, Gold, TextAlign.Left, Order.Hud + 2);
        Picture(scene, "FossilIcon", bar.gameObject, new Vector2(150f, 18f), new Vector2(62f, 62f), art.Fossil, Order.Hud + 1);
        money.fossilsScoreText = Text(scene, "Fossils", bar.gameObject, new Vector2(300f, 18f), new Vector2(230f, 64f), "0", 52f, Ink, TextAlign.Left, Order.Hud + 2);

        // The bars strip waits above the screen and slides down when a bar is found.
        var target = Anchor(scene, hud, "BarsTarget", new Vector2(0, top - 215f));
        // Waits four world units straight above BarsTarget, at the same x, so the slide needs to
        // change only y.
        var strip = Picture(scene, "BarsOfBars", hud, new Vector2(0, top - 215f + 4f * Scene.CanvasUnitsPerWorldUnit), new Vector2(900f, 100f), art.BarBack, Order.Hud, false).gameObject;
        var labels = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            // Group centres fall at -330, -110, 110 and 330. Each icon ends at x - 15, exactly
            // where its count begins, and the count has 110 units before it ends at x + 95.
            float x = -330f + i * 220f;
            Picture(scene, $"Bar{i}", strip, new Vector2(x - 50f, 0), new Vector2(70f, 46f), art.Bars[i], Order.Hud + 1);
            labels[i] = Text(scene, $"BarCount{i}", strip, new Vector2(x + 40f, 0), new Vector2(110f, 56f), "0", 44f, Ink, TextAlign.Left, Order.Hud + 2);
        }
        // The index decides which metal a label counts, so this order has to match the order of
        // art.Bars used for the icons above.
        money.CooperCounttext = labels[0];
        money.IronCounttext = labels[1];
        money.SilverCounttext = labels[2];
        money.GoldenCounttext = labels[3];
        money.BarsOfBars = strip;
        money.targetForBars = target;

        var kakahi = scene.CreateObject("DigDownEffect", ui);
        // Puts the burst on the top edge of the board area: -960 + 1066.7 = 106.7.
        kakahi.LocalPosition = new Vector3(0, -CanvasHeight / 2f + InventoryHeight, 0);
        var burst = kakahi.AddComponent<ParticleBurst>();
        burst.sprite = art.Circle;
        burst.colors = new[] { new Color(255, 220, 120), new Color(255, 160, 60), Color.White };
        burst.SortingOrder = Order.Item;
        // Hidden until it is wanted; MoneyScore holds the reference for switching it on.
        kakahi.SetActive(false);
        money.particleKakahi = kakahi;
    }

    /// <summary>
    /// Finishes what BuildCounters began. SettingsButton and BarterButton are looked up too, but
    /// skipped when absent, so the builders that make them must run earlier if the buttons are to
    /// join the menu column.
    /// </summary>
    internal static MenuButtons BuildFrame(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var (events, level) = (world.Events, world.Level);
        var hud = ui.Find("HUD")!;
        var bar = hud.Find("TopBar")!;
        // The income per second under the money.
        var tick = Text(scene, "Income", bar, new Vector2(-240f, -34f), new Vector2(380f, 44f), "+0/sec", 36f, new Color(190, 240, 160), TextAlign.Left, Order.Hud + 2);
        // The income text belongs to TimeEvents, although it stands in the same bar as the money
        // that MoneyScore writes.
        events.TickText = tick;

        // Level: a star with the number, the experience bar beside the fossils.
        Picture(scene, "LevelStar", bar, new Vector2(70f, 18f), new Vector2(84f, 84f), art.StarFilled, Order.Hud + 1);
        level.CurrentlvlText = Text(scene, "Level", bar, new Vector2(70f, 14f), new Vector2(70f, 50f), "0", 38f, new Color(90, 50, 10), order: Order.Hud + 2);
        // The level number is dark brown on a star, so the label's shadow is made transparent
        // instead of blurring the digits.
        level.CurrentlvlText.shadowColor = Color.Clear;
        var back = Picture(scene, "XpBack", bar, new Vector2(300f, -36f), new Vector2(300f, 30f), art.BarBack, Order.Hud + 1, false);
        // The pivot stands on the bar's left edge and the fill hangs 150 to its right, so scaling
        // the pivot in x grows the fill rightwards. At scale 0.5 the fill spans 150 to 300;
        // scaling the fill itself would grow it from its middle.
        var pivot = scene.CreateObject("XpFill", bar);
        pivot.LocalPosition = new Vector3(150f, -36f, 0f);
        var fill = Picture(scene, "Fill", pivot, new Vector2(150f, 0f), new Vector2(300f, 30f), art.BarFill, Order.Hud + 2, false);
        // Zero matches the starting text 0/5; x is the share of the level reached and should run
        // from 0 to 1, as the fill at 1 is as wide as its back.
        pivot.LocalScale = new Vector3(0f, 1f, 1f);
        level.LvlBarImage = pivot;
        level.CurrentExp = Text(scene, "Xp", bar, new Vector2(300f, -36f), new Vector2(290f, 28f), "0/5", 24f, Ink, order: Order.Hud + 3);
        _ = back; _ = fill;

        // The level-up banner waits four units above its place.
        var target = Anchor(scene, hud, "LevelUpTarget", new Vector2(0f, 470f));
        // The banner and its text use the two layers just under the dialogs, so it passes over
        // open panels but never hides a question that waits for an answer.
        var banner = Picture(scene, "LevelUp", hud, new Vector2(0f, 470f + 4f * Scene.CanvasUnitsPerWorldUnit), new Vector2(820f, 170f), art.Banner, Order.Dialog - 2, false).gameObject;
        Localize(Text(scene, "Title", banner, new Vector2(0f, 36f), new Vector2(600f, 60f), "Level up!", 50f, Gold, order: Order.Dialog - 1), "level.up");
        level.LvlUPText = Text(scene, "Reward", banner, new Vector2(0f, -26f), new Vector2(600f, 50f), "", 38f, Ink, order: Order.Dialog - 1);
        level.LvlUpGO = banner;
        level.targetForLVLup = target;

        // Booster buttons slide in at this x (only its x counts).
        events.targetBoosters = Anchor(scene, ui, "BoosterTarget", new Vector2(BoosterX, 250f));

        // The menu columns.
        var upgrades = MenuButton(scene, ui, art, "UpgradesButton", -MenuX, 700f, art.IconUpgrades, "hud.upgrades", "Upgrades");
        var chests = MenuButton(scene, ui, art, "ChestsButton", -MenuX, 545f, art.ChestsClosed[0], "hud.chests", "Chests");
        var smithy = MenuButton(scene, ui, art, "SmithyButton", -MenuX, 390f, art.IconSmithy, "hud.smithy", "Smithy");
        var prestige = MenuButton(scene, ui, art, "PrestigeButton", -MenuX, 235f, art.NatureCoin, "hud.prestige", "Prestige");
        var quests = MenuButton(scene, ui, art, "QuestsButton", MenuX, 700f, art.IconQuests, "hud.quests", "Quests");
        var gallery = MenuButton(scene, ui, art, "GalleryButton", MenuX, 545f, art.IconGallery, "hud.gallery", "Gallery");
        var daily = MenuButton(scene, ui, art, "DailyButton", MenuX, 390f, art.Gift, "hud.daily", "Daily");
        // A child of the smithy button, one layer above its caption, so it moves with the button
        // and covers it. TimeEvents and the returned MenuButtons both refer to this one object.
        var smithyLock = Picture(scene, "Lock", smithy.gameObject, new Vector2(34f, 30f), new Vector2(54f, 54f), art.Lock, Order.Hud + 6).gameObject;
        events.Lock1 = smithyLock;

        // The settings button joins the right column; the barter opens from the HUD's right end.
        if (ui.Find("SettingsButton") is { } settings)
        {
            // Dressed like the other menu buttons.
            settings.LocalPosition = new Vector3(MenuX, 235f, 0f);
            // The same size as MenuButton gives, so the settings button lines up with the column
            // above it.
            settings.Size = new Vector2(MenuSize + 20f, MenuSize + 30f);
            if (settings.GetComponent<Image>() is { } look)
            {
                look.sprite = art.Slot;
                look.color = Color.White;
                look.cornerRadius = 0f;
                look.SortingOrder = Order.Hud + 3;
            }
            // The old caption is hidden, not destroyed; the Label child made below takes its place
            // under the icon.
            if (settings.Find("Caption") is { } old) old.SetActive(false);
            Picture(scene, "Icon", settings, new Vector2(0f, 14f), new Vector2(88f, 88f), art.Gear, Order.Hud + 4);
            Localize(Text(scene, "Label", settings, new Vector2(0f, -52f), new Vector2(MenuSize + 40f, 40f), "Settings", 28f, Ink, order: Order.Hud + 5), "hud.settings");
        }
        if (ui.Find("BarterButton") is { } barter) barter.LocalPosition = new Vector3(MenuX, 100f, 0f);

        // The dialogs: a body and a close control each.
        events.WarningInet = Dialog(scene, ui, art, "WarningInet", "ads.none_title", "No advert right now", "ads.none_text",
            "There is no advert to watch at the moment. Check your connection and try again later.", events);
        events.Warning1 = Dialog(scene, ui, art, "Warning1", "smithy.locked_title", "The smithy is locked", "smithy.locked_text",
            "Collect 500 nature coins or buy a miner token to open the smithy.", events);
        // Has to run before the caller registers events.RatePanel as a dialog to close with Esc.
        BuildRateDialog(scene, ui, art, events);

        BuildNewItemPanel(scene, ui, art, events, world.Gallery);
        return new MenuButtons(upgrades, chests, smithy, prestige, quests, gallery, daily, smithyLock);
    }

    /// <summary>The panel that greets a mineral reached for the first time.</summary>
    static void BuildNewItemPanel(Scene scene, GameObject ui, GameArt art, TimeEvents events, Progression.GalleryUI gallery)
    {
        // Built at the closed height above the screen, with layers higher than ordinary panels so
        // that it can appear over one. GameScene.Build finds it by the name NewItem for Esc and
        // the shade; a new name there would be skipped without an error.
        var panel = Picture(scene, "NewItem", ui, new Vector2(0f, TimeEventsClosedY), new Vector2(760f, 760f), art.PanelFrame, Order.Panel + 10, false).gameObject;
        // Makes the panel take pointer hits itself, so a click beside the button does not reach
        // what lies behind.
        panel.GetComponent<Image>()!.raycastTarget = true;
        gallery.NewItemTitle = Localize(Text(scene, "Title", panel, new Vector2(0f, 290f), new Vector2(640f, 80f), "New mineral!", 56f, Gold, order: Order.Panel + 12), "gallery.new_item").gameObject;
        // Shares its place with the single title, so only one of the two may be active; the panel
        // starts with the singular.
        gallery.NewItemsTitle = Localize(Text(scene, "TitleMany", panel, new Vector2(0f, 290f), new Vector2(640f, 80f), "New minerals!", 56f, Gold, order: Order.Panel + 12), "gallery.new_items").gameObject;
        gallery.NewItemsTitle.SetActive(false);
        var glow = Picture(scene, "Glow", panel, new Vector2(0f, 40f), new Vector2(420f, 420f), art.Circle, Order.Panel + 11);
        glow.color = new Color(255, 230, 150, 150);
        gallery.NewItemGlow = glow.gameObject;
        // No sprite yet: the mineral is known only when the panel is shown. It lies one layer
        // above the glow, which has the same centre.
        gallery.NewDirtOnPanel = Picture(scene, "Picture", panel, new Vector2(0f, 40f), new Vector2(300f, 300f), null, Order.Panel + 12);
        // Several minerals reached in a row are listed with small pictures.
        for (int i = 0; i < Progression.NewMineralsPanel.ListSlots; i++)
        {
            var slot = Picture(scene, $"Listed{i}", panel, Vector2.Zero, new Vector2(150f, 150f), null, Order.Panel + 12);
            // All slots are made in advance, hidden and stacked at the panel's centre, so showing
            // one takes a sprite and a place as well as activation.
            slot.gameObject.SetActive(false);
            gallery.NewDirtsOnPanel.Add(slot);
        }
        gallery.NewItemName = Text(scene, "Name", panel, new Vector2(0f, -180f), new Vector2(680f, 150f), "", 50f, Ink, order: Order.Panel + 12);
        // Fills the field only when it is still null, so a label set earlier is kept.
        gallery.TextItemInfo ??= gallery.NewItemName;
        // Closes through TimeEvents like other panels instead of just hiding the object, so its
        // panel handling takes part.
        var ok = MakeButton(scene, panel, "Ok", new Vector2(0f, -290f), new Vector2(320f, 96f), "OK", art.ButtonGreen, () => events.ClosePanel(panel), Order.Panel + 13);
        Localize(ok.gameObject.GetComponentInChildren<Label>()!, "common.ok");
        panel.SetActive(false);
        gallery.NewItemAppear = panel;
    }

    /// <summary>
    /// Creates the look only: the returned button has no click action. Inside its 148 units of
    /// height the icon spans -30 to 58 and the caption -72 to -32, so the two do not touch.
    /// </summary>
    static Button MenuButton(Scene scene, GameObject ui, GameArt art, string name, float x, float y, Sprite icon, string key, string caption)
    {
        var go = scene.CreateObject(name, ui);
        go.LocalPosition = new Vector3(x, y, 0f);
        go.Size = new Vector2(MenuSize + 20f, MenuSize + 30f);
        var back = go.AddComponent<Image>();
        back.sprite = art.Slot;
        back.SortingOrder = Order.Hud + 3;
        var button = go.AddComponent<Button>();
        button.targetGraphic = back;
        Picture(scene, "Icon", go, new Vector2(0f, 14f), new Vector2(88f, 88f), icon, Order.Hud + 4);
        var label = Text(scene, "Caption", go, new Vector2(0f, -52f), new Vector2(MenuSize + 40f, 40f), caption, 28f, Ink, order: Order.Hud + 5);
        Localize(label, key);
        return button;
    }

    static void BuildRateDialog(Scene scene, GameObject ui, GameArt art, TimeEvents events)
    {
        // Its text is written by the prompt itself ("You merged ... minerals!").
        var dialog = Dialog(scene, ui, art, "RatePanel", "rate.title", "Enjoying Pitwick?", null, "", events);
        // The lookups rely on the child names quest, Text and Ok that Dialog gives its parts; a
        // changed name there would fail here at the start.
        var body = dialog.Find("quest")!;
        events.textMerging = body.Find("Text")!.GetComponent<Label>();
        body.Find("Text")!.LocalPosition = new Vector3(0f, 40f, 0f);
        // The single OK is removed because this dialog asks for one of three answers, each with
        // its own method on TimeEvents.
        Destroy(scene, body.Find("Ok"));
        var rate = MakeButton(scene, body, "Rate", new Vector2(0f, -100f), new Vector2(420f, 90f), "Rate", art.ButtonGreen, () => events.RateMethod(dialog), Order.Dialog + 3);
        // Later and Never are 320 wide around -180 and 180, so they span -340 to -20 and 20 to
        // 340, leaving 40 units between them.
        var later = MakeButton(scene, body, "Later", new Vector2(-180f, -210f), new Vector2(320f, 84f), "Later", art.ButtonBlue, () => events.LaterMethod(dialog), Order.Dialog + 3);
        var never = MakeButton(scene, body, "Never", new Vector2(180f, -210f), new Vector2(320f, 84f), "Never", art.ButtonGrey, () => events.DontShowMethod(dialog), Order.Dialog + 3);
        Localize(rate.gameObject.GetComponentInChildren<Label>()!, "rate.rate");
        Localize(later.gameObject.GetComponentInChildren<Label>()!, "rate.later");
        Localize(never.gameObject.GetComponentInChildren<Label>()!, "rate.never");
        events.RatePanel = dialog;
    }
}
