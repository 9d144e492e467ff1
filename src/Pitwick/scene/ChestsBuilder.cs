/*
 * Builds the chest screens and stores their labels, buttons and pages in ChestUI, whose methods
 * the controls call. BuildChests is the entry: it gives ChestUI its collaborators, builds the
 * panel and moves it under the component, then makes the reward panel, the questions and the
 * marker. BuildChestPanel lays two pages over each other in one frame, and the tabs switch between
 * them through ChestUI. TimeEvents opens and closes the sliding panels. The kinds table, the icon
 * arrays and the slot arrays are matched by index alone, so their orders must be kept in step.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The chest panel (inventory and slots on one page, what each kind holds on the other), the reward
// panel, the two advert questions and the attention marker on the HUD's chest button.
static class ChestsBuilder
{
    static readonly Color ChestShade = new(0, 0, 0, 150);
    static readonly Color DarkInk = new(90, 50, 10);
    static readonly Color DimInk = new(196, 170, 140);
    static readonly Color MarkerYellow = new(255, 212, 36);

    /// <summary>
    /// Moves the frame 40 below the panel's middle; everything inside is measured from the frame's
    /// own centre, so this shifts the whole content together.
    /// </summary>
    const float ChestFrameY = -40f;
    static readonly Vector2 ChestFrameSize = new(1020f, 1640f);
    /// <summary>
    /// Slots repeat every 320 across and 440 down, so this size leaves gaps of 10 and 30. A larger
    /// slot needs a larger step in BuildSlots.
    /// </summary>
    static readonly Vector2 ChestSlotSize = new(310f, 410f);

    /// <summary>One kind as the panel shows it: its closed picture, name, countdown text and reward.</summary>
    sealed record ChestKind(int Picture, string NameKey, string Name, string CountdownKey, string Countdown, ChestUI.RewardTable Reward);

    /// <summary>
    /// The order wooden, iron, gold is a rule: BuildInventory pairs entry k with the k-th action
    /// and count label. Picture is an index into art.ChestsClosed. The countdown is only a caption
    /// and is not calculated from the real duration, so the two must be changed together.
    /// </summary>
    static readonly ChestKind[] s_chestKinds =
    [
        new(0, "chests.wooden", "Wooden chest", "chests.countdown.wooden", "Countdown: 1 hour", ChestUI.WoodReward),
        new(1, "chests.iron", "Iron chest", "chests.countdown.iron", "Countdown: 2 hours", ChestUI.IronReward),
        new(2, "chests.gold", "Gold chest", "chests.countdown.gold", "Countdown: 4 hours", ChestUI.GoldReward),
    ];

    /// <summary>
    /// Builds everything of the chests and wires <paramref name="chests"/> to it. The chest panel
    /// becomes the first child of the component's object (its routine looks there) and starts
    /// closed above the screen; the HUD's chest button opens it. Returns the chest panel; the
    /// reward panel comes out through <paramref name="rewardPanel"/>.
    /// </summary>
    internal static GameObject BuildChests(Scene scene, GameObject ui, GameArt art, GameWorld world, Button hudButton, out GameObject rewardPanel)
    {
        var (chests, events, money, level) = (world.Chests, world.Events, world.Money, world.Level);
        var (adverts, localization, audio) = (world.Adverts, world.Localization, world.Audio);
        chests._moneyScore = money;
        chests._timeEv = events;
        chests._lvlManager = level;
        chests._managerRewardAd = adverts;
        chests._loc = localization;
        chests._audio = audio;
        // ToArray gives the component an array of its own, holding the same sprites.
        chests.ChestSprites = art.ChestPanelSprites.ToArray();

        var panel = BuildChestPanel(scene, ui, art, chests, events);
        Refusals.GuardChestPlacing(world, panel);
        // Checked before the panel is hung there, since afterwards the panel itself would be
        // counted. An earlier child would keep the panel from being child 0; that is only logged,
        // and building goes on.
        if (chests.gameObject.ChildCount > 0)
            scene.Log.Error($"the chest component's object already has children; its panel routine will look at '{chests.gameObject.GetChild(0).Name}'");
        // Built in canvas units, then hung under the component with its world placement kept.
        panel.SetParent(chests.gameObject, worldPositionStays: true);

        // This panel and both questions stay under ui. Only the chest panel moves to the
        // component's object, where it has to be the first child.
        rewardPanel = BuildChestReward(scene, ui, art, chests, events);
        // Only the closing action is passed in. The confirm button comes back without a handler,
        // so a press on it does nothing until one is attached.
        chests.QuestionYouWantToBreakFree = ChestQuestion(scene, ui, art, "QuestionYouWantToBreakFree",
            "chests.unlock", "Break open", "chests.unlock.info", "Watch a video to start the countdown", chests.closeQuestion);
        chests.QuestionSpeedUp = ChestQuestion(scene, ui, art, "QuestionSpeedUp",
            "chests.speed_up", "Speed up by 15 min", "chests.speed_up.info", "Watch a video to take 15 minutes off the countdown", chests.closeQuestionSpeedUp);
        BuildChestMarker(scene, art, chests, hudButton.gameObject);
        // Adds to whatever the button already does, so a second call of BuildChests would leave it
        // opening two panels.
        hudButton.onClick.AddListener(() => events.OpenPanel(panel));
        return panel;
    }

    /// <summary>
    /// Positions count down from the frame's top edge, which is 820 above its centre (1640 / 2).
    /// That puts the tabs at 640, the keys at 530, the inventory caption at 450, the slots caption
    /// at 112 and the first contents row at 400. Changing the frame's height moves all of them
    /// together, but not the gaps between them.
    /// </summary>
    static GameObject BuildChestPanel(Scene scene, GameObject ui, GameArt art, ChestUI chests, TimeEvents events)
    {
        // A shade over the whole game: the board underneath takes no touches while the panel shows.
        var panel = Rect(scene, "Chests", ui, new Vector2(0f, TimeEventsClosedY), new Vector2(CanvasWidth, CanvasHeight), ChestShade, order: Order.Panel);
        panel.GetComponent<Image>()!.raycastTarget = true;
        var frame = Picture(scene, "Frame", panel, new Vector2(0f, ChestFrameY), ChestFrameSize, art.PanelFrame, Order.Panel + 1, false).gameObject;
        // The frame takes touches as well as the shade, so a press between the controls stops at
        // the frame.
        frame.GetComponent<Image>()!.raycastTarget = true;
        float top = ChestFrameSize.Y / 2f;

        Localize(Text(scene, "Title", frame, new Vector2(0f, top - 82f), new Vector2(700f, 90f), "Chests", 66f, Gold, order: Order.Panel + 3), "chests.title");
        MakeButton(scene, frame, "Close", new Vector2(ChestFrameSize.X / 2f - 78f, top - 78f), new Vector2(96f, 96f), "", art.Close,
            () => events.ClosePanel(panel), Order.Panel + 4);

        // Both pages sit at the same point and fill the same area, so only one may be active at a
        // time.
        var slotsPage = Anchor(scene, frame, "List1", Vector2.Zero);
        var contentsPage = Anchor(scene, frame, "List2", Vector2.Zero);
        chests.List1 = slotsPage;
        chests.List2 = contentsPage;
        ChestTabs(scene, slotsPage, art, top - 180f, slotsActive: true, chests.List2Open);
        ChestTabs(scene, contentsPage, art, top - 180f, slotsActive: false, chests.List1Open);

        BuildKeysStrip(scene, slotsPage, art, chests, top - 290f);
        BuildInventory(scene, slotsPage, art, chests, top - 370f);
        BuildSlots(scene, slotsPage, art, chests, top - 708f);
        BuildContents(scene, contentsPage, art, top - 420f);

        // The panel starts on the slots page: List1 stays active inside it and List2 is switched
        // off.
        contentsPage.SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The two page tabs; each page carries its own pair, with itself lit.</summary>
    static void ChestTabs(Scene scene, GameObject page, GameArt art, float y, bool slotsActive, Action openOther)
    {
        // The two tabs of a page always get opposite active flags. They are 450 apart and 440
        // wide, which leaves a gap of 10.
        var tabs = new[] { ("TabSlots", "chests.slots", "Slots", -225f, slotsActive), ("TabContents", "chests.contents", "Contents", 225f, !slotsActive) };
        foreach (var (name, key, caption, x, active) in tabs)
        {
            // The lit tab gets an empty action, as its page is already showing; only the other tab
            // calls openOther.
            var tab = MakeButton(scene, page, name, new Vector2(x, y), new Vector2(440f, 96f), caption,
                active ? art.TabActive : art.TabInactive, active ? static () => { } : openOther, Order.Panel + 3);
            // Child 0 of a button made by MakeButton is taken to be its label; if that order
            // changed, the lookup would give null and the next line would throw.
            var label = tab.gameObject.GetChild(0).GetComponent<Label>()!;
            label.fontSize = 44f;
            label.color = active ? DarkInk : Ink;
            if (active) label.shadowColor = Color.Clear;
            Localize(label, key);
        }
    }

    /// <summary>
    /// The strip is 940 wide, so its edges lie at -470 and 470. The count spans -200 to -100 and
    /// the info text -70 to 460, which leaves little room to widen either. Only the count label is
    /// kept, in textKeyCount, since the other texts are set by their keys.
    /// </summary>
    static void BuildKeysStrip(Scene scene, GameObject page, GameArt art, ChestUI chests, float y)
    {
        var strip = Picture(scene, "Keys", page, new Vector2(0f, y), new Vector2(ChestFrameSize.X - 80f, 92f), art.BarBack, Order.Panel + 2, false).gameObject;
        Picture(scene, "KeyIcon", strip, new Vector2(-420f, 0f), new Vector2(72f, 72f), art.Key, Order.Panel + 3);
        Localize(Text(scene, "Caption", strip, new Vector2(-290f, 0f), new Vector2(170f, 60f), "Keys", 40f, Ink, TextAlign.Left, Order.Panel + 3), "chests.keys");
        chests.textKeyCount = Text(scene, "Count", strip, new Vector2(-150f, 0f), new Vector2(100f, 64f), "0", 48f, Gold, TextAlign.Left, Order.Panel + 3);
        Localize(Text(scene, "Info", strip, new Vector2(195f, 0f), new Vector2(530f, 60f), "A key opens a chest at once", 34f, DimInk, order: Order.Panel + 3), "chests.keys.info");
    }

    /// <summary>The three kinds in the inventory: picture, count, name and the control that puts one into a slot.</summary>
    static void BuildInventory(Scene scene, GameObject page, GameArt art, ChestUI chests, float top)
    {
        Localize(Text(scene, "InventoryCaption", page, new Vector2(0f, top), new Vector2(800f, 56f), "Your chests", 42f, Gold, order: Order.Panel + 3), "chests.inventory");
        // In the order of s_chestKinds, because k picks both the kind and its action. Swapping two
        // entries would make a card place a different chest from the one it shows.
        var places = new Action[] { chests.WoodenChestToSlot, chests.IronChestToSlot, chests.GoldChestToSlot };
        var counts = new Label[3];
        for (int k = 0; k < 3; k++)
        {
            var kind = s_chestKinds[k];
            // k - 1 centres the row: the cards stand at x = -320, 0 and 320. With top = 450 they
            // reach from 415 down to 145, above the slots caption at 112.
            var card = Picture(scene, $"Inventory{k}", page, new Vector2((k - 1) * 320f, top - 170f), new Vector2(310f, 270f), art.Slot, Order.Panel + 2, false).gameObject;
            Picture(scene, "Chest", card, new Vector2(0f, 74f), new Vector2(144f, 108f), art.ChestsClosed[kind.Picture], Order.Panel + 3);
            // The disc and the number share one position; the number is one order higher so that
            // it lies on the disc.
            Badge(scene, card, new Vector2(100f, 96f), 64f, Order.Panel + 4);
            counts[k] = Text(scene, "Count", card, new Vector2(100f, 96f), new Vector2(56f, 48f), "0", 40f, DarkInk, order: Order.Panel + 5);
            counts[k].shadowColor = Color.Clear;
            // Room for two lines: the longer names wrap rather than shrink.
            Localize(Text(scene, "Name", card, new Vector2(0f, -18f), new Vector2(290f, 76f), kind.Name, 34f, Ink, order: Order.Panel + 3), kind.NameKey);
            var put = MakeButton(scene, card, "ToSlot", new Vector2(0f, -98f), new Vector2(276f, 76f), "Put in a slot", art.ButtonGreen, places[k], Order.Panel + 4);
            Localize(put.gameObject.GetChild(0).GetComponent<Label>()!, "chests.to_slot");
        }
        // The labels are handed over by index, again wooden, iron, gold.
        chests.WoodChestCountText = counts[0];
        chests.IronChestCountText = counts[1];
        chests.GoldChestCountText = counts[2];
    }

    /// <summary>The six slots, three by two. Each shows either the empty look or its chest with a countdown or an action.</summary>
    static void BuildSlots(Scene scene, GameObject page, GameArt art, ChestUI chests, float top)
    {
        Localize(Text(scene, "SlotsCaption", page, new Vector2(0f, top), new Vector2(800f, 56f), "Slots", 42f, Gold, order: Order.Panel + 3), "chests.slots");
        for (int i = 0; i < 6; i++)
        {
            // i % 3 is the column and i / 3, a whole-number division, the row. For i = 4 that is
            // column 1 and row 1, so x = 0 and, with top = 112, y = 112 - 232 - 440 = -560. That
            // slot ends at -765, inside the frame's lower edge at -820.
            var at = new Vector2((i % 3 - 1) * 320f, top - 232f - i / 3 * 440f);
            var slot = Picture(scene, $"Slot{i}", page, at, ChestSlotSize, art.Slot, Order.Panel + 2, false).gameObject;

            // Each slot holds two layers in the same place, "Empty" and "Chest". Whoever turns one
            // on has to turn the other off, or both are drawn over each other.
            var empty = Anchor(scene, slot, "Empty", Vector2.Zero);
            // The first closed-chest picture tinted black and mostly transparent, which leaves
            // only its outline as a shadow.
            Picture(scene, "Silhouette", empty, new Vector2(0f, 60f), new Vector2(200f, 150f), art.ChestsClosed[0], Order.Panel + 3).color = new Color(0, 0, 0, 80);
            Localize(Text(scene, "Caption", empty, new Vector2(0f, -100f), new Vector2(280f, 90f), "Empty slot", 36f, DimInk, order: Order.Panel + 3), "chests.slot_empty");

            var chest = Anchor(scene, slot, "Chest", Vector2.Zero);
            var picture = Picture(scene, "Picture", chest, new Vector2(0f, 86f), new Vector2(236f, 177f), art.ChestPanelSprites[0], Order.Panel + 3);
            var timer = Text(scene, "Timer", chest, new Vector2(0f, -52f), new Vector2(280f, 66f), "00:00:00", 54f, Gold, order: Order.Panel + 3).gameObject;
            // A child of the timer, so it appears and disappears with the countdown. Its middle is
            // at -144 in the slot (-52 - 92), where it overlaps the action button at -110: the
            // timer and the action are alternatives and cannot be shown together.
            var speedUp = MakeButton(scene, timer, "SpeedUp", new Vector2(0f, -92f), new Vector2(276f, 84f), "−15 min", art.ButtonBlue, static () => { }, Order.Panel + 4);
            // MakeButton wants an action, so an empty one is passed and then removed. The button
            // starts with no listeners and is handed to ChestUI below; the action button is
            // treated the same way.
            speedUp.onClick.RemoveAllListeners();
            Localize(speedUp.gameObject.GetChild(0).GetComponent<Label>()!, "chests.speed_up.short");
            var action = MakeButton(scene, chest, "Action", new Vector2(0f, -110f), new Vector2(276f, 96f), "Break Open", art.ButtonGreen, static () => { }, Order.Panel + 4);
            action.onClick.RemoveAllListeners();
            // A slot starts empty: the chest layer is off, and the timer inside it is off too, so
            // turning the chest on does not bring up a countdown by itself.
            timer.SetActive(false);
            chest.SetActive(false);

            // The same i in all six collections means the same slot. Only elements are assigned
            // here, so each collection must already have six places.
            chests.ChestList1Slot[i] = empty;
            chests.ChestsList1[i] = chest;
            chests.ChestList1Image[i] = picture;
            chests.ChestsList1TimerText[i] = timer;
            chests.ChestsList1Butt[i] = action;
            chests.ChestsList1SpeedUpButt[i] = speedUp;
        }
    }

    /// <summary>The second page: what each kind takes to open and what it may hold.</summary>
    static void BuildContents(Scene scene, GameObject page, GameArt art, float top)
    {
        // Must follow the order of the ranges array below, since e picks both the icon and the
        // numbers beside it.
        var icons = new[] { art.Fossil, art.Xp, art.Bars[0], art.Bars[1], art.Bars[2], art.Bars[3] };
        for (int k = 0; k < 3; k++)
        {
            var kind = s_chestKinds[k];
            // Rows are 360 high and 380 apart. With top = 400 they are centred at 400, 20 and
            // -360, the last ending at -540, which leaves the space below for the help text.
            var row = Picture(scene, $"Contents{k}", page, new Vector2(0f, top - k * 380f), new Vector2(ChestFrameSize.X - 80f, 360f), art.Slot, Order.Panel + 2, false).gameObject;
            Picture(scene, "Chest", row, new Vector2(-330f, 40f), new Vector2(230f, 172f), art.ChestsClosed[kind.Picture], Order.Panel + 3);
            Localize(Text(scene, "Name", row, new Vector2(-330f, -106f), new Vector2(280f, 80f), kind.Name, 38f, Gold, order: Order.Panel + 3), kind.NameKey);
            Localize(Text(scene, "Countdown", row, new Vector2(150f, 118f), new Vector2(600f, 56f), kind.Countdown, 40f, Ink, order: Order.Panel + 3), kind.CountdownKey);

            var r = kind.Reward;
            var ranges = new[] { r.Fossils, r.Experience, r.Copper, r.Iron, r.Silver, r.Gold };
            for (int e = 0; e < ranges.Length; e++)
            {
                // A Max below Min marks a reward this kind does not hold. Its place stays blank
                // and the later ones do not move up, so a reward keeps the same position in every
                // row. A range of 0 to 0 would still be printed.
                if (ranges[e].Max < ranges[e].Min) continue;
                // Clear of the card's frame on the right and of the next icon, however long the widest range.
                var at = new Vector2(-120f + e % 3 * 225f, 20f - e / 3 * 110f);
                // Icon and text stand on either side of the cell's point. For e = 4 that point is
                // (105, -90), so the icon is at x = 50 and the text at 155. In the last column the
                // text ends at 450, which is 20 inside the card.
                Picture(scene, $"Icon{e}", row, at - new Vector2(55f, 0f), new Vector2(68f, 68f), icons[e], Order.Panel + 3);
                var range = Text(scene, $"Range{e}", row, at + new Vector2(50f, 0f), new Vector2(140f, 56f), $"{ranges[e].Min}–{ranges[e].Max}", 34f, Ink, TextAlign.Left, Order.Panel + 3);
                range.minFontSize = 26f;
            }
        }
        Localize(Text(scene, "Help", page, new Vector2(0f, top - 1090f), new Vector2(900f, 150f),
            "Put a chest in a slot. A key opens it at once; without a key, a video starts its countdown.", 36f, DimInk, order: Order.Panel + 3), "chests.help");
    }

    /// <summary>The reward panel: the opened chest and a row per reward, two to a line; closed above the screen.</summary>
    static GameObject BuildChestReward(Scene scene, GameObject ui, GameArt art, ChestUI chests, TimeEvents events)
    {
        // Above the chest panel, whose parts go up to Panel + 5, and below the questions, which
        // start at Panel + 20. This panel's own parts end at Panel + 13.
        const int o = Order.Panel + 10;
        var panel = Rect(scene, "ChestReward", ui, new Vector2(0f, TimeEventsClosedY), new Vector2(CanvasWidth, CanvasHeight), new Color(0, 0, 0, 120), order: o);
        panel.GetComponent<Image>()!.raycastTarget = true;
        var frame = Picture(scene, "Frame", panel, Vector2.Zero, new Vector2(880f, 1160f), art.PanelFrame, o + 1, false).gameObject;
        frame.GetComponent<Image>()!.raycastTarget = true;
        Localize(Text(scene, "Title", frame, new Vector2(0f, 490f), new Vector2(700f, 90f), "Your loot", 66f, Gold, order: o + 2), "chests.reward_title");
        chests.rewardPanel = panel;
        chests.RewardChestIm = Picture(scene, "Chest", frame, new Vector2(0f, 280f), new Vector2(340f, 255f), art.ChestPanelSprites[3], o + 2);

        // The order of the reward rows: fossils, experience, then the four bars, as on the
        // contents page. Whoever fills row r has to use the same order.
        var icons = new[] { art.Fossil, art.Xp, art.Bars[0], art.Bars[1], art.Bars[2], art.Bars[3] };
        for (int r = 0; r < 6; r++)
        {
            // Even r goes left and odd r right, with a new line every two. For r = 3 that is x =
            // 200 and y = 50 - 150 = -100. The last line ends at -310, above the button, whose top
            // is at -385.
            var row = Anchor(scene, frame, $"Reward{r}", new Vector2(r % 2 == 0 ? -200f : 200f, 50f - r / 2 * 150f));
            row.Size = new Vector2(380f, 120f);
            // The label is the row's first child: the reward routine writes it there.
            Text(scene, "Amount", row, new Vector2(50f, 0f), new Vector2(250f, 80f), "+ 0", 60f, Ink, TextAlign.Left, o + 2);
            Picture(scene, "Icon", row, new Vector2(-130f, 0f), new Vector2(96f, 96f), icons[r], o + 2);
            chests.ChestsREWARDListOfReward[r] = row;
        }
        // The button only closes the panel; no reward is paid out by this handler.
        var take = MakeButton(scene, frame, "Take", new Vector2(0f, -440f), new Vector2(420f, 110f), "Take", art.ButtonGreen, () => events.ClosePanel(panel), o + 3);
        Localize(take.gameObject.GetChild(0).GetComponent<Label>()!, "chests.take");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A question before an advert: a shade, a body whose first child is the confirm button, and a close control.</summary>
    static GameObject ChestQuestion(Scene scene, GameObject ui, GameArt art, string name, string titleKey, string title, string textKey, string text, Action close)
    {
        const int o = Order.Panel + 20;
        var dialog = Rect(scene, name, ui, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), new Color(0, 0, 0, 150), order: o);
        dialog.GetComponent<Image>()!.raycastTarget = true;
        var body = Picture(scene, "quest", dialog, new Vector2(0f, 80f), new Vector2(860f, 560f), art.PanelFrame, o + 1, false).gameObject;
        // Built before the title and the text so that it is the body's first child, although it is
        // drawn lowest. Moving it down would break code that finds it by position.
        var confirm = MakeButton(scene, body, "Confirm", new Vector2(0f, -170f), new Vector2(460f, 104f), "Watch a video", art.ButtonGreen, static () => { }, o + 3);
        confirm.onClick.RemoveAllListeners();
        Localize(confirm.gameObject.GetChild(0).GetComponent<Label>()!, "common.watch_video");
        Localize(Text(scene, "Title", body, new Vector2(0f, 170f), new Vector2(740f, 80f), title, 56f, Gold, order: o + 2), titleKey);
        Localize(Text(scene, "Text", body, new Vector2(0f, 10f), new Vector2(740f, 190f), text, 42f, Ink, order: o + 2), textKey);
        // Hung on the dialog and not on the body, so that the body keeps only its button and
        // texts. The body's top right corner is at (430, 360) here.
        MakeButton(scene, dialog, "close", new Vector2(390f, 330f), new Vector2(90f, 90f), "", art.Close, close, o + 3);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>A solid yellow disc with a dark rim, for a number or a mark to sit on.</summary>
    static GameObject Badge(Scene scene, GameObject parent, Vector2 at, float size, int order)
    {
        // A corner radius of half the side turns the square into a disc. The face is 8 smaller,
        // leaving a rim 4 wide: size 64 gives a face of 56 with radius 28. Callers get the rim,
        // and moving, scaling or hiding it takes the face along.
        var rim = Rect(scene, "Badge", parent, at, new Vector2(size, size), DarkInk, radius: size / 2f, order: order);
        Rect(scene, "Face", rim, Vector2.Zero, new Vector2(size - 8f, size - 8f), MarkerYellow, radius: (size - 8f) / 2f, order: order);
        return rim;
    }

    /// <summary>A yellow mark on the chest button that pulses while something in the panel wants attention.</summary>
    static void BuildChestMarker(Scene scene, GameArt art, ChestUI chests, GameObject button)
    {
        var marker = Badge(scene, button, new Vector2(46f, 48f), 58f, Order.Hud + 7);
        marker.Name = "YelowBump";
        var mark = Text(scene, "Mark", marker, Vector2.Zero, new Vector2(40f, 48f), "!", 44f, DarkInk, order: Order.Hud + 8);
        mark.shadowColor = Color.Clear;
        var anim = marker.AddComponent<Animator>();
        anim.AddClip(new AnimationClip("Pulse", 0.9f, loop: true)
        {
            Pose = static (go, t) =>
            {
                // The scale swings between 0.82 and 1.18, so the 58-unit disc grows to about 68 at
                // most. The exclamation mark is a child and scales with it.
                float s = 1f + 0.18f * MathF.Sin(t * MathF.Tau);
                go.LocalScale = new Vector3(s, s, 1f);
            },
        });
        // Two separate switches, both off at the start. Activating the marker alone shows a still
        // mark; the animator has to be enabled too before it pulses, which is why ChestUI receives
        // both.
        anim.enabled = false;
        marker.SetActive(false);
        chests.YelowBump = marker;
        chests.YellowAnim = anim;
    }
}
