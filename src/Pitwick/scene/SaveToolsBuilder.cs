using System.Numerics;
using Pitwick.Lifecycle;
using Pitwick.Services;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

/// <summary>
/// The save tools' parts of the scene: the rows added to Settings (export, import, restore points,
/// "Undo last prestige" and a status line), the list panel with its confirmation question, and the
/// report on the income panel of the time away. The Settings and income panels call it once each.
/// </summary>
static class SaveToolsBuilder
{
    const int Panel = 50, Dialog = 80;
    static readonly Color Ink = new(255, 244, 220);
    static readonly Color Gold = new(255, 214, 90);
    static readonly Color Face = new(96, 66, 44);
    static readonly Color Sheet = new(46, 32, 24);
    static readonly Color Shade = new(0, 0, 0, 170);

    /// <summary>The save tools of the scene: made by whichever panel is built first.</summary>
    static SaveToolsUI ToolsOf(Scene scene, GameWorld world)
    {
        if (world.SaveTools is { } tools) return tools;
        tools = scene.CreateObject("SaveTools").AddComponent<SaveToolsUI>();
        tools._spawn = world.Spawn;
        tools._localization = world.Localization;
        world.SaveTools = tools;
        return tools;
    }

    /// <summary>
    /// Adds the rows to the Settings panel, in a band between the language buttons and the cloud's
    /// corner, and builds the list panel. The panel grows for the band once the scene is complete
    /// (the cloud adds its corner after this), so everything above moves up and everything below down.
    /// </summary>
    public static void AddToSettings(Scene scene, GameWorld world, GameObject ui, GameObject settings, Sprite? buttonSprite)
    {
        var tools = ToolsOf(scene, world);
        var rows = scene.CreateObject("SaveRows", settings);
        rows.LocalPosition = new Vector3(0f, BandY, 0f);
        Localize(Text(scene, "SaveCaption", rows, new Vector2(0, 130f), new Vector2(760f, 70f), "Saved game", 48f, Ink, Panel + 2), "savetools.caption");
        MakeButton(scene, rows, "Export", new Vector2(-290f, 35f), new Vector2(270f, 100f), "Export", "savetools.export", buttonSprite, () => tools.ExportNow());
        MakeButton(scene, rows, "Import", new Vector2(0f, 35f), new Vector2(270f, 100f), "Import", "savetools.import", buttonSprite, tools.OpenImportList);
        MakeButton(scene, rows, "Restore", new Vector2(290f, 35f), new Vector2(270f, 100f), "Restore", "savetools.restore", buttonSprite, tools.OpenRestoreList);
        tools.UndoButton = MakeButton(scene, rows, "UndoPrestige", new Vector2(0f, -75f), new Vector2(560f, 90f), "Undo last prestige",
            "savetools.undo_prestige", buttonSprite, () => tools.UndoLastPrestige(), face: new Color(150, 96, 30));
        tools.UndoButton.gameObject.SetActive(false);
        tools.Status = Text(scene, "SaveStatus", rows, new Vector2(0f, -152f), new Vector2(840f, 50f), "", 30f, Gold, Panel + 2);
        BuildList(scene, ui, tools, buttonSprite);
    }

    /// <summary>Esc closes the question first, then the list, before the Settings panel behind them.</summary>
    public static void AddToEscape(GameWorld world, EscapeCloser escape)
    {
        if (world.SaveTools is not { } tools) return;
        escape.AddPanel(tools.ListPanel, tools.CloseList);
        escape.AddPanel(tools.Confirm, tools.ConfirmNo);
    }

    // Between the language buttons (their lower edge at -305) and the cloud's status line (-313).
    const float BandY = -309f;

    static void BuildList(Scene scene, GameObject ui, SaveToolsUI tools, Sprite? buttonSprite)
    {
        var panel = Rect(scene, "SaveList", ui, Vector2.Zero, new Vector2(1080f, 1920f), Shade, 0f, Dialog);
        panel.GetComponent<Image>()!.raycastTarget = true;
        var sheet = Rect(scene, "Sheet", panel, new Vector2(0f, 0f), new Vector2(1000f, 1500f), Sheet, 40f, Dialog + 1);
        sheet.GetComponent<Image>()!.raycastTarget = true;
        tools.ListPanel = panel;
        tools.ListTitle = Text(scene, "Title", sheet, new Vector2(0f, 640f), new Vector2(900f, 90f), "", 56f, Gold, Dialog + 2);
        tools.Rows = new Button[SaveToolsUI.ListRows];
        tools.RowTexts = new Label[SaveToolsUI.ListRows];
        for (int i = 0; i < SaveToolsUI.ListRows; i++)
        {
            int row = i;
            var b = MakeButton(scene, sheet, "Row" + (i + 1), new Vector2(0f, 500f - i * 128f), new Vector2(920f, 112f), "", null, buttonSprite,
                () => tools.Choose(row), Dialog + 2, fontSize: 32f);
            tools.Rows[i] = b;
            tools.RowTexts[i] = b.gameObject.GetComponentInChildren<Label>()!;
        }
        tools.MoreButton = MakeButton(scene, sheet, "More", new Vector2(-230f, -620f), new Vector2(380f, 100f), "More", "savetools.more", buttonSprite,
            tools.NextPage, Dialog + 2);
        MakeButton(scene, sheet, "Close", new Vector2(230f, -620f), new Vector2(380f, 100f), "Close", "common.close", buttonSprite, tools.CloseList, Dialog + 2);

        var confirm = Rect(scene, "Confirm", panel, Vector2.Zero, new Vector2(1080f, 1920f), Shade, 0f, Dialog + 10);
        confirm.GetComponent<Image>()!.raycastTarget = true;
        var box = Rect(scene, "Box", confirm, Vector2.Zero, new Vector2(900f, 560f), Sheet, 40f, Dialog + 11);
        box.GetComponent<Image>()!.raycastTarget = true;
        tools.Confirm = confirm;
        tools.ConfirmText = Text(scene, "Question", box, new Vector2(0f, 90f), new Vector2(820f, 300f), "", 36f, Ink, Dialog + 12);
        MakeButton(scene, box, "Yes", new Vector2(-200f, -180f), new Vector2(340f, 100f), "Yes", "savetools.yes", buttonSprite, tools.ConfirmYes, Dialog + 12);
        MakeButton(scene, box, "No", new Vector2(200f, -180f), new Vector2(340f, 100f), "No", "savetools.no", buttonSprite, tools.ConfirmNo, Dialog + 12);
        confirm.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>Puts the report's lines on the income panel of the time away, between the amount and the buttons (the panel grows for them).</summary>
    public static void AddWelcomeReport(Scene scene, GameWorld world, GameObject body)
    {
        var tools = ToolsOf(scene, world);
        const float growth = 240f;
        body.Size += new Vector2(0f, growth);
        foreach (var child in body.Children.ToList())
        {
            float shift = child.Name is "Collect" or "Double" ? -growth / 2f : growth / 2f;
            child.LocalPosition += new Vector3(0f, shift, 0f);
        }
        int order = body.GetComponent<Image>() is { } look ? look.SortingOrder + 1 : Dialog;
        tools.WelcomeReport = Text(scene, "Report", body, new Vector2(0f, -20f), new Vector2(800f, 230f), "", 32f, Ink, order);
    }


    static GameObject Rect(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, Color color, float radius, int order) =>
        SceneKit.Rect(scene, name, parent, centre, size, color, radius, order);

    static Label Text(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, string text, float fontSize, Color color, int order) =>
        SceneKit.Text(scene, name, parent, centre, size, text, fontSize, color, TextAlign.Center, order);

    static Button MakeButton(Scene scene, GameObject parent, string name, Vector2 centre, Vector2 size, string caption, string? key, Sprite? sprite,
        Action onClick, int order = Panel + 3, Color? face = null, float fontSize = 0f)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(centre, 0);
        go.Size = size;
        var img = go.AddComponent<Image>();
        img.sprite = face is null ? sprite : null;
        img.SortingOrder = order;
        if (img.sprite is null)
        {
            img.color = face ?? Face;
            img.cornerRadius = 18f;
        }
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        var label = Text(scene, "Caption", go, Vector2.Zero, size - new Vector2(24f, 12f), caption, fontSize > 0f ? fontSize : size.Y * 0.42f, Ink, order + 1);
        if (key is not null) Localize(label, key);
        return button;
    }
}
