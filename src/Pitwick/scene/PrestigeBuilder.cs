/*
 * Builds the prestige panel with its two tabs, and the two yes/no questions that stand between its
 * buttons and a restart or a token purchase. BuildPrestige first gives the prestige component its
 * collaborators, then creates the panel, fills the two lists, connects the tabs and builds the
 * questions. The helpers store the labels and buttons they make in that component's fields, and
 * the numbers they show at first are only starting texts. A list button opens a question, and the
 * question's Yes runs the actual exchange. The first tab is selected at the end, once those fields
 * are set.
 */
using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The prestige panel: the nature coins tab, the miner tokens tab and the two questions.
static class PrestigeBuilder
{
    static readonly Color PrestigeNote = new(235, 222, 200);

    /// <summary>
    /// Builds the prestige panel, closed (above the screen, inactive), with its two questions, and
    /// wires every reference of <paramref name="prestige"/>. The caller opens it with <see cref="TimeEvents.OpenPanel"/>.
    /// </summary>
    internal static GameObject BuildPrestige(Scene scene, GameObject ui, Art.GameArt art, GameWorld world)
    {
        var (prestige, money, upgrades) = (world.Prestige, world.Money, world.Upgrades);
        var (events, spawn, quests) = (world.Events, world.Spawn, world.Quests);
        // The component gets its collaborators before any of its methods is attached to a button
        // or called from here.
        prestige._moneyScore = money;
        prestige._upgradeUI = upgrades;
        prestige._timeEvents = events;
        prestige._spawnManager = spawn;
        prestige._questUI = quests;
        // Position counts for code that indexes this array: 0 is green, 1 is grey. Both action
        // buttons below are created with the grey one.
        prestige.buttonSprites = [art.ButtonGreen, art.ButtonGrey];

        var panel = Picture(scene, "Prestige", ui, new Vector2(0f, TimeEventsClosedY), new Vector2(1020f, 1660f), art.PanelFrame, Order.Panel, false).gameObject;
        // The panel's picture takes touches itself, so a tap between its buttons does not fall
        // through to what is behind it.
        panel.GetComponent<Image>()!.raycastTarget = true;
        var content = Anchor(scene, panel, "Content", Vector2.Zero);
        prestige.panelPrestige = panel;
        prestige.panelContent = content;
        // The same object goes to the prestige component and to the events component, so both act
        // on one panel.
        events.panelPrestige = panel;

        Localize(Text(scene, "Title", content, new Vector2(0f, 730f), new Vector2(800f, 90f), "Prestige", 66f, Gold, order: Order.Panel + 2), "prestige.title");

        // The tabs are 446 wide and centred at -228 and 228, which leaves a gap of 10 between them
        // in the middle of the panel.
        var coinsTab = PrestigeTab(scene, content, art, "TabCoins", -228f, art.NatureCoin, "prestige.tab_coins", "Nature Coins");
        var tokensTab = PrestigeTab(scene, content, art, "TabTokens", 228f, art.MinerToken, "prestige.tab_tokens", "Miner Tokens");
        prestige.ButtonToCoin = coinsTab;
        prestige.ButtonToToken = tokensTab;

        // Both lists hang at the same origin and their action buttons share one place at y -545,
        // so they would cover each other if shown together.
        var coins = Anchor(scene, content, "ListCoin", Vector2.Zero);
        var tokens = Anchor(scene, content, "ListToken", Vector2.Zero);
        prestige.ListCoin = coins;
        prestige.ListToken = tokens;
        BuildCoinsList(scene, coins, art, prestige);
        BuildTokensList(scene, tokens, art, prestige);

        // The tab of the shown list looks raised.
        void Tabs(bool coinsShown)
        {
            // Exactly one tab gets the active sprite, the other the inactive one. This changes the
            // tab pictures alone; switching the lists is left to the prestige component's own
            // handlers.
            coinsTab.targetGraphic!.sprite = coinsShown ? art.TabActive : art.TabInactive;
            tokensTab.targetGraphic!.sprite = coinsShown ? art.TabInactive : art.TabActive;
        }
        // Each tab carries two listeners, one for the list and one for the look. PrestigeTab hands
        // the buttons over with no listeners, so nothing else runs on a click at this point.
        coinsTab.onClick.AddListener(prestige.Lis1Opened);
        coinsTab.onClick.AddListener(() => Tabs(true));
        tokensTab.onClick.AddListener(prestige.Lis2Opened);
        tokensTab.onClick.AddListener(() => Tabs(false));

        // Closing goes through the events component, the counterpart of the OpenPanel call that
        // shows the panel, instead of deactivating the object directly.
        var close = MakeButton(scene, content, "Close", new Vector2(0f, -730f), new Vector2(380f, 104f), "Close", art.ButtonRed, () => events.ClosePanel(panel));
        Localize(close.gameObject.GetComponentInChildren<Label>()!, "common.close");

        // The questions are given the UI root as parent, not the panel, so they do not move or
        // hide along with it. Yes and No are both methods of the prestige component.
        prestige.QuestionCoin = PrestigeQuestion(scene, ui, art, events, "QuestionCoin", "prestige.question_coins", "Collect your Nature Coins and restart the mine?",
            "prestige.reset_info", "The board and the money upgrades start over. Fossils, bars, chests and pickaxes stay yours.",
            prestige.GetPrestigeOnYesButt, prestige.CloseQuestionCoinGet, out var gain);
        // The coins the question is about, under its title.
        var body = prestige.QuestionCoin.Find("quest")!;
        // The coin ends at x -188 and the amount's box is moved to begin at -175, so the
        // left-aligned number follows the coin closely however long it grows. Its right edge, 425,
        // stays inside the 900 wide body.
        Picture(scene, "Coin", body, new Vector2(-230f, 70f), new Vector2(84f, 84f), art.NatureCoin, Order.Dialog + 2);
        gain.gameObject.LocalPosition = new Vector3(125f, 70f, 0f);
        gain.gameObject.Size = new Vector2(600f, 90f);
        gain.alignment = TextAlign.Left;
        prestige.QuestCoinAfterPrestige = gain;
        prestige.QuestionToken = PrestigeQuestion(scene, ui, art, events, "QuestionToken", "prestige.question_token", "Trade all your Nature Coins for a Miner Token?",
            "prestige.token_info", "A token trades all your Nature Coins for ten times the income, for good",
            prestige.GetTokenOnYesButt, prestige.CloseQuestionTokenGet, out var tokenLine);
        // What the token brings, under its title.
        Picture(scene, "Token", prestige.QuestionToken.Find("quest")!, new Vector2(-70f, 70f), new Vector2(96f, 96f), art.MinerToken, Order.Dialog + 2);
        // This line is fixed text and, unlike the coin amount, is not handed to the prestige
        // component. A change of the token's multiplier has to be made here and in the note's
        // wording as well.
        tokenLine.text = "×10";
        tokenLine.gameObject.LocalPosition = new Vector3(50f, 70f, 0f);
        tokenLine.gameObject.Size = new Vector2(160f, 90f);

        // Makes the same two calls as a click on the coins tab, so list and tab picture agree on
        // first opening. It comes after the lists, labels, buttons and questions are assigned,
        // because the handler belongs to the component that holds them.
        prestige.Lis1Opened();
        Tabs(true);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a tab with an icon on the left and returns it without listeners; the caller adds them
    /// once both tabs and lists exist.
    /// </summary>
    static Button PrestigeTab(Scene scene, GameObject content, Art.GameArt art, string name, float x, Sprite icon, string key, string caption)
    {
        var button = MakeButton(scene, content, name, new Vector2(x, 612f), new Vector2(446f, 112f), "", art.TabInactive, static () => { }, Order.Panel + 2);
        button.onClick.RemoveAllListeners();
        Picture(scene, "Icon", button.gameObject, new Vector2(-168f, 0f), new Vector2(72f, 72f), icon, Order.Panel + 3);
        // Relies on MakeButton naming its label child "Caption"; under another name the lookup
        // gives null and the build throws here.
        var label = button.gameObject.Find("Caption")!.GetComponent<Label>()!;
        // Makes room for the icon, which ends at x -132: the label, 330 wide around 36, runs from
        // -129 to 201, within the tab's right edge at 223.
        label.gameObject.LocalPosition = new Vector3(36f, 0f, 0f);
        label.gameObject.Size = new Vector2(330f, 80f);
        label.fontSize = 42f;
        label.minFontSize = 34f;
        label.text = caption;
        Localize(label, key);
        return button;
    }

    /// <summary>A row of the panel: a caption on the left and its value on the right, on a slot.</summary>
    static Label PrestigeRow(Scene scene, GameObject list, Art.GameArt art, string name, float y, string key, string caption, Sprite icon, float valueSize = 52f)
    {
        // Everything in the row is placed relative to the slot, so moving a row takes only a new
        // y. The icon ends at x -338 and the caption starts at -330; the value ends at 450, 20
        // inside the slot's right edge.
        var row = Picture(scene, name, list, new Vector2(0f, y), new Vector2(940f, 130f), art.Slot, Order.Panel + 1, false).gameObject;
        Picture(scene, "Icon", row, new Vector2(-380f, 0f), new Vector2(84f, 84f), icon, Order.Panel + 2);
        var label = Text(scene, "Caption", row, new Vector2(-50f, 0f), new Vector2(560f, 110f), caption, 38f, PrestigeNote, TextAlign.Left, Order.Panel + 3);
        label.minFontSize = 34f;
        Localize(label, key);
        // Only the value label is returned, since the caller keeps it for later updates; "0" is
        // its text until then.
        return Text(scene, "Value", row, new Vector2(330f, 0f), new Vector2(240f, 100f), "0", valueSize, Gold, TextAlign.Right, Order.Panel + 3);
    }

    static void BuildCoinsList(Scene scene, GameObject list, Art.GameArt art, prestijeUI prestige)
    {
        // Rows are 130 high and 145 apart, leaving gaps of 15. The first three describe the
        // present state, the two below the rule what a restart would give.
        prestige.NatureCoinCount = PrestigeRow(scene, list, art, "Collected", 440f, "prestige.coins_collected", "Nature Coins collected", art.NatureCoin);
        prestige.NatureCoinIncreaseForUpgrade = PrestigeRow(scene, list, art, "PerCoin", 295f, "prestige.coin_bonus", "Each coin raises all income by", art.Coin, 46f);
        prestige.NatureCoinCurrentIncrease = PrestigeRow(scene, list, art, "BonusNow", 150f, "prestige.current_bonus", "Income bonus now", art.Coin, 46f);

        // What the restart brings, set apart by a gold rule.
        Rect(scene, "Rule", list, new Vector2(0f, 55f), new Vector2(800f, 6f), new Color(255, 214, 90, 160), radius: 3f, order: Order.Panel + 1);
        // The rows resume at -45 so that the rule at 55 has space: the row above ends at 85 and
        // this one begins at 20.
        prestige.NatureCoinAfterPrestige = PrestigeRow(scene, list, art, "ToCollect", -45f, "prestige.coins_waiting", "Nature Coins to collect", art.NatureCoin);
        prestige.NatureCoinAfterPrestigePercent = PrestigeRow(scene, list, art, "BonusAfter", -190f, "prestige.after_reset", "Income bonus after the restart", art.Coin, 46f);

        var info = Text(scene, "Info", list, new Vector2(0f, -365f), new Vector2(900f, 160f),
            "The board and the money upgrades start over. Fossils, bars, chests and pickaxes stay yours.", 36f, PrestigeNote, order: Order.Panel + 2);
        info.minFontSize = 34f;
        // The coins question uses the same key for its note, so a changed translation shows in
        // both places.
        Localize(info, "prestige.reset_info");

        // A press opens the question and resets nothing by itself.
        var collect = MakeButton(scene, list, "ButtonPrestige", new Vector2(0f, -545f), new Vector2(620f, 124f), "Collect and restart", art.ButtonGrey, prestige.OpenQuestionCoinGet);
        var caption = collect.gameObject.GetComponentInChildren<Label>()!;
        caption.fontSize = 46f;
        caption.minFontSize = 34f;
        Localize(caption, "prestige.collect");
        prestige.ButtonPrestige = collect;
    }

    /// <summary>
    /// Fills the tokens tab in the same way as the coins tab: each value label and the buy button
    /// go into a prestige field.
    /// </summary>
    static void BuildTokensList(Scene scene, GameObject list, Art.GameArt art, prestijeUI prestige)
    {
        // The token itself, large, over a glow.
        Picture(scene, "Glow", list, new Vector2(0f, 380f), new Vector2(300f, 300f), art.Circle, Order.Panel + 1).color = new Color(190, 120, 255, 110);
        // One order above the glow, which shares its centre; at 220 against 300 wide, the token
        // leaves a rim of 40 showing.
        Picture(scene, "Token", list, new Vector2(0f, 380f), new Vector2(220f, 220f), art.MinerToken, Order.Panel + 2);

        prestige.CountMinerToken = PrestigeRow(scene, list, art, "Count", 180f, "prestige.token_count", "Miner Tokens", art.MinerToken);
        prestige.CurrentBoostMinerToken = PrestigeRow(scene, list, art, "Boost", 35f, "prestige.token_boost", "Income multiplier", art.Coin);
        prestige.CurrentBoostMinerToken.text = "1x";
        prestige.PriceBuyToken = PrestigeRow(scene, list, art, "Price", -110f, "prestige.token_price", "Price in Nature Coins", art.NatureCoin);
        // A starting text for display, like the "1x" above; no price is set or charged here.
        prestige.PriceBuyToken.text = "500";

        var info = Text(scene, "Info", list, new Vector2(0f, -280f), new Vector2(900f, 150f),
            "A token trades all your Nature Coins for ten times the income, for good", 36f, PrestigeNote, order: Order.Panel + 2);
        info.minFontSize = 34f;
        Localize(info, "prestige.token_info");

        var buy = MakeButton(scene, list, "ButtonBuyToken", new Vector2(0f, -545f), new Vector2(620f, 124f), "Buy a token", art.ButtonGrey, prestige.OpenQuestionTokenGet);
        var caption = buy.gameObject.GetComponentInChildren<Label>()!;
        caption.fontSize = 46f;
        caption.minFontSize = 34f;
        Localize(caption, "prestige.buy_token");
        prestige.ButtonBuyToken = buy;
    }

    /// <summary>A yes/no question over everything: a title, a line with the amount, a note, and its two answers.</summary>
    static GameObject PrestigeQuestion(Scene scene, GameObject ui, Art.GameArt art, TimeEvents events, string name, string titleKey, string title,
        string noteKey, string note, Action yes, Action no, out Label amount)
    {
        // Starts from the shared dialog and reshapes it, finding its parts by the names "quest",
        // "Title", "Text", "Ok" and "close". Renaming one of them in the shared dialog breaks this
        // method.
        var dialog = Dialog(scene, ui, art, name, titleKey, title, noteKey, note, events);
        var body = dialog.Find("quest")!;
        body.Size = new Vector2(900f, 700f);
        body.Find("Title")!.LocalPosition = new Vector3(0f, 225f, 0f);
        body.Find("Title")!.Size = new Vector2(800f, 130f);
        var text = body.Find("Text")!;
        text.LocalPosition = new Vector3(0f, -60f, 0f);
        text.Size = new Vector2(800f, 170f);
        text.GetComponent<Label>()!.color = PrestigeNote;
        // Starts empty at a default place; each caller moves and resizes the label it gets back to
        // fit the icon it adds.
        amount = Text(scene, "Amount", body, new Vector2(40f, 70f), new Vector2(560f, 90f), "", 54f, Gold, order: Order.Dialog + 2);
        // The single Ok button gives way to the Yes and No pair.
        Destroy(scene, body.Find("Ok"));
        var yesButton = MakeButton(scene, body, "Yes", new Vector2(-190f, -250f), new Vector2(320f, 100f), "Yes", art.ButtonGreen, yes, Order.Dialog + 3);
        var noButton = MakeButton(scene, body, "No", new Vector2(190f, -250f), new Vector2(320f, 100f), "No", art.ButtonRed, no, Order.Dialog + 3);
        Localize(yesButton.gameObject.GetComponentInChildren<Label>()!, "common.yes");
        Localize(noButton.gameObject.GetComponentInChildren<Label>()!, "common.no");
        var close = dialog.Find("close")!;
        close.LocalPosition = new Vector3(410f, 410f, 0f);
        var closeButton = close.GetComponent<Button>()!;
        // The corner button must do what No does, so its listeners are replaced by the same
        // action; leaving by either way then runs the component's own closing method.
        closeButton.onClick.RemoveAllListeners();
        closeButton.onClick.AddListener(no);
        return dialog;
    }
}
