/*
 * Builds scene objects for the other builders from a few shared shapes, so that a panel is put
 * together by nesting calls. Each factory creates a named child of the given parent, places it by
 * an offset local to that parent, adds its component and hands it back for the caller to adjust.
 * MakeButton and Dialog are composed from the simpler factories, and Localize is applied
 * afterwards to a label that already exists. No state is kept here between calls; what ties the
 * pieces together is the sorting order, which each caller picks as a layer plus a small step.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Events;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;
using static Pitwick.SceneSetup.GameScene;

namespace Pitwick.SceneSetup;

/// <summary>The drawing pieces every builder of the scene shares: layers, inks, pictures, labels, buttons and dialogs.</summary>
static class SceneKit
{
    /// <summary>Drawing layers (lower first).</summary>
    internal static class Order
    {
        /// <summary>
        /// The gaps leave room for steps inside a layer: a dialog uses 80 for its shade, 81 for the
        /// body, 82 for texts, 83 for buttons and 84 for their captions, still below Overlay at 95.
        /// </summary>
        public const int Background = -100, Location = -90, Inventory = -80, Cell = -70, Miners = -40, Piece = 0,
            Number = 5, Item = 15, Hud = 20, Panel = 50, Dialog = 80, Overlay = 95;
    }

    /// <summary>
    /// SaveToolsBuilder holds its own copies of Ink and Gold, so a change here does not reach its
    /// rows.
    /// </summary>
    internal static readonly Color Ink = new(255, 244, 220);
    internal static readonly Color Gold = new(255, 214, 90);

    /// <summary>Canvas y of a closed panel: world y 10, above the screen.</summary>
    internal const float TimeEventsClosedY = TimeEvents.ClosedPanelY * Scene.CanvasUnitsPerWorldUnit;

    /// <summary>
    /// Has no size and draws nothing; a caller that lays out children in it, like the quest rows,
    /// sets the size itself.
    /// </summary>
    internal static GameObject Anchor(Scene scene, GameObject parent, string name, Vector2 at)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(at, 0);
        return go;
    }

    /// <summary>
    /// A null sprite is accepted: the quest bar passes one, then sets its own colour and corner
    /// radius.
    /// </summary>
    internal static Image Picture(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, Sprite? sprite, int order, bool preserveAspect = true)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(centre, 0);
        go.Size = size;
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = preserveAspect;
        img.SortingOrder = order;
        return img;
    }

    /// <summary>
    /// The default order of 0 equals the Piece layer, so panels must pass their own.
    /// </summary>
    internal static GameObject Rect(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, Color color, float radius = 0f, int order = 0)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(centre, 0);
        go.Size = size;
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.SortingOrder = order;
        return go;
    }

    internal static Label Text(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, int order = 10)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(centre, 0);
        go.Size = size;
        var label = go.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = align;
        label.SortingOrder = order;
        return label;
    }

    /// <summary>Gives <paramref name="label"/> the text of <paramref name="key"/> in the current language, now and after every switch.</summary>
    internal static LocalizedText Localize(Label label, string key)
    {
        // Each call adds another component, so call it once per label.
        var localized = label.gameObject.AddComponent<LocalizedText>();
        localized.key = key;
        localized.text = label;
        return localized;
    }

    internal static Button MakeButton(Scene scene, GameObject parent, string name, Vector2 centre, Vector2 size, string caption, Sprite? sprite, Action onClick, int order = -1)
    {
        // Any negative order means "not given" and becomes 53, so a button cannot be put in the
        // layers below zero this way.
        int o = order >= 0 ? order : Order.Panel + 3;
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(centre, 0);
        go.Size = size;
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.SortingOrder = o;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        // The caption must stay the first child, since the quest row fetches it with GetChild(0).
        // Its font is half the button's height: 96 gives 48.
        Text(scene, "Caption", go, Vector2.Zero, size - new Vector2(24f, 12f), caption, size.Y * 0.5f, Ink, order: o + 1);
        return button;
    }

    /// <summary>A dialog that pops up over everything: a body with a title and a text, and a close control.</summary>
    internal static GameObject Dialog(Scene scene, GameObject ui, GameArt art, string name, string titleKey, string title, string? textKey, string text, TimeEvents events)
    {
        var dialog = scene.CreateObject(name, ui);
        dialog.Size = new Vector2(CanvasWidth, CanvasHeight);
        var shade = dialog.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 150);
        shade.raycastTarget = true;
        shade.SortingOrder = Order.Dialog;
        var body = Picture(scene, "quest", dialog, new Vector2(0f, 80f), new Vector2(860f, 560f), art.PanelFrame, Order.Dialog + 1, false).gameObject;
        Localize(Text(scene, "Title", body, new Vector2(0f, 170f), new Vector2(740f, 80f), title, 54f, Gold, order: Order.Dialog + 2), titleKey);
        var label = Text(scene, "Text", body, new Vector2(0f, -10f), new Vector2(740f, 220f), text, 40f, Ink, order: Order.Dialog + 2);
        // Without a key the text stays as passed in, whatever the language.
        if (textKey is not null) Localize(label, textKey);
        var ok = MakeButton(scene, body, "Ok", new Vector2(0f, -190f), new Vector2(320f, 96f), "OK", art.ButtonGreen, () => events.CloseQMethod(dialog), Order.Dialog + 3);
        Localize(ok.gameObject.GetComponentInChildren<Label>()!, "common.ok");
        // A child of the dialog, not of the body: the body's upper right corner is at (430, 360),
        // so this sits just inside it and must be moved along if the body changes.
        var close = MakeButton(scene, dialog, "close", new Vector2(390f, 330f), new Vector2(90f, 90f), "", art.Close, () => events.CloseQMethod(dialog), Order.Dialog + 3);
        _ = close;
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>Takes a built object out of the scene; hidden at once, so it is never drawn or clicked.</summary>
    internal static void Destroy(Scene scene, GameObject? go)
    {
        if (go is null) return;
        go.SetActive(false);
        scene.Destroy(go);
    }
}
