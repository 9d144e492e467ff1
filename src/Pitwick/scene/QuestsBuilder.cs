using System.Numerics;
using Pitwick.Art;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The quest panel: ten rows on one page, each with its text, progress bar, stars, rewards and claim button.
static class QuestsBuilder
{
    static readonly Vector2 QuestFrameSize = new(1040f, 1860f);
    /// <summary>One row; ten of them with their gaps fill the frame below the title.</summary>
    static readonly Vector2 QuestRowSize = new(980f, 152f);
    const float QuestRowGap = 12f;
    const float QuestRowsTop = 790f;
    static readonly Color QuestShade = new(0, 0, 0, 150);
    static readonly Color QuestBarGreen = new(90, 208, 48);

    /// <summary>
    /// Builds the quest panel, closed (above the screen, inactive), with the row template, and wires
    /// every reference of <paramref name="quests"/>. The panel becomes the first child of the
    /// component's object, which stays active so that the refresh keeps running; the component
    /// builds the rows itself when it starts. Returns the panel, for the HUD button and the Esc closer.
    /// </summary>
    internal static GameObject BuildQuests(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var (quests, money, level, chests) = (world.Quests, world.Money, world.Level, world.Chests);
        var (events, localization, audio) = (world.Events, world.Localization, world.Audio);
        quests._moneyScore = money;
        quests._lvlMan = level;
        quests._chestUI = chests;
        quests.timeEvents = events;
        quests._locMan = localization;
        quests._audio = audio;
        quests.StarsSprites = [art.StarEmpty, art.StarFilled];
        quests.BarsSprites = [.. art.Bars];
        quests.ChestSprites = [.. art.ChestsClosed];
        // The prompt itself is shown by the HUD's rate dialog.
        if (events.RatePanel is { } rate) quests.RatePanel = rate;
        if (events.textMerging is { } text) quests.textMerging = text;

        // A shade over the whole game: the board underneath takes no touches while the panel shows.
        var panel = Rect(scene, "Quests", ui, new Vector2(0f, TimeEventsClosedY), new Vector2(CanvasWidth, CanvasHeight), QuestShade, order: Order.Panel);
        panel.GetComponent<Image>()!.raycastTarget = true;
        var frame = Picture(scene, "Frame", panel, Vector2.Zero, QuestFrameSize, art.PanelFrame, Order.Panel + 1, false).gameObject;
        frame.GetComponent<Image>()!.raycastTarget = true;
        float top = QuestFrameSize.Y / 2f;
        Localize(Text(scene, "Title", frame, new Vector2(0f, top - 80f), new Vector2(700f, 90f), "Quests", 66f, Gold, order: Order.Panel + 3), "quests.title");
        MakeButton(scene, frame, "Close", new Vector2(QuestFrameSize.X / 2f - 78f, top - 78f), new Vector2(96f, 96f), "", art.Close,
            quests.ClosePanelQ, Order.Panel + 4);

        float rowsHeight = 10 * QuestRowSize.Y + 9 * QuestRowGap;
        var content = Anchor(scene, frame, "Content", new Vector2(0f, QuestRowsTop - rowsHeight / 2f));
        content.Size = new Vector2(QuestRowSize.X, rowsHeight);
        var grid = content.AddComponent<GridLayout>();
        grid.columns = 1;
        grid.cellSize = QuestRowSize;
        grid.spacing = new Vector2(0f, QuestRowGap);
        quests.ContentTransform = content;
        quests.prefabCellQ = new Template("QuestCell", s => QuestCell(s, art));

        panel.SetActive(false);
        if (quests.gameObject.ChildCount > 0)
            scene.Log.Error($"the quest component's object already has children; its refresh will look at '{quests.gameObject.GetChild(0).Name}'");
        // Built in canvas units, then hung under the component with its world placement kept.
        panel.SetParent(quests.gameObject, worldPositionStays: true);
        return panel;
    }

    /// <summary>
    /// One row: the quest's text and stars above, the progress bar and the rewards below. The claim
    /// button covers the bar (full by then); a complete quest says so in the bar's place.
    /// </summary>
    static GameObject QuestCell(Scene scene, GameArt art)
    {
        var go = scene.CreateObject("QuestCell");
        go.Size = QuestRowSize;
        var back = go.AddComponent<Image>();
        back.sprite = art.Slot;
        back.SortingOrder = Order.Panel + 2;
        var row = go.AddComponent<QuestCellIndexator>();

        const float upper = 38f, lower = -36f;
        row.TextQuest = Text(scene, "TextQuest", go, new Vector2(-150f, upper), new Vector2(640f, 60f), "", 40f, Ink, TextAlign.Left, Order.Panel + 5);
        row.TextQuest.minFontSize = 34f;
        for (int s = 0; s < row.Stars.Length; s++)
            row.Stars[s] = Picture(scene, $"Star{s}", go, new Vector2(214f + s * 58f, upper), new Vector2(54f, 54f), art.StarEmpty, Order.Panel + 4);

        const float barX = -280f, barWidth = 380f;
        var barFrame = Picture(scene, "BarFrame", go, new Vector2(barX, lower), new Vector2(barWidth, 54f), art.BarBack, Order.Panel + 3, false).gameObject;
        // A plain rounded fill: a nine-sliced picture cut short by the fill loses its ends on a short bar.
        row.Bar = Picture(scene, "Bar", barFrame, Vector2.Zero, new Vector2(barWidth - 12f, 42f), null, Order.Panel + 4, false);
        row.Bar.color = QuestBarGreen;
        row.Bar.cornerRadius = 21f;
        row.Bar.fillAmount = 0f;
        row.textBar = Text(scene, "textBar", barFrame, Vector2.Zero, new Vector2(barWidth - 20f, 50f), "0/0", 34f, Ink, order: Order.Panel + 5);

        var claim = MakeButton(scene, go, "Butt", new Vector2(barX, lower), new Vector2(barWidth, 78f), "Claim", art.ButtonGreen, static () => { }, Order.Panel + 6);
        claim.onClick.RemoveAllListeners();
        Localize(claim.gameObject.GetChild(0).GetComponent<Label>()!, "quests.claim");
        claim.gameObject.SetActive(false);
        row.Butt = claim;

        row.CompleteText = Text(scene, "CompleteText", go, new Vector2(barX, lower), new Vector2(barWidth, 60f), "Complete!", 42f, Gold, order: Order.Panel + 5);
        Localize(row.CompleteText, "quests.complete");
        row.CompleteText.gameObject.SetActive(false);

        // The fossils' amount runs longest ("+1500"), so its pair gets the most room.
        row.XP = RewardIcon(scene, go, "XP", -40f, lower, art.Xp);
        row.Shell = RewardIcon(scene, go, "Shell", 130f, lower, art.Fossil);
        row.Copp = RewardIcon(scene, go, "Copp", 330f, lower, art.Bars[0], new Vector2(66f, 56f));
        row.Potion = RewardIcon(scene, go, "Potion", 330f, lower, art.Potion);
        row.Potion.gameObject.SetActive(false);
        return go;
    }

    /// <summary>A reward picture with its amount as the first child, to its right.</summary>
    static Image RewardIcon(Scene scene, GameObject row, string name, float x, float y, Sprite sprite, Vector2? size = null)
    {
        // Bars and chests are wider than tall: their box is wider so that they do not look smaller.
        var box = size ?? new Vector2(52f, 50f);
        var icon = Picture(scene, name, row, new Vector2(x, y), box, sprite, Order.Panel + 4);
        Text(scene, "Amount", icon.gameObject, new Vector2(box.X / 2f + 5f + 64f, 0f), new Vector2(128f, 50f), "+0", 34f, Ink, TextAlign.Left, Order.Panel + 5);
        return icon;
    }
}
