using System.Numerics;
using Pitwick.Art;
using Pitwick.Events;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The gallery: one cell per mineral level on a single page, and the panel that names a mineral.
static class GalleryBuilder
{
    /// <summary>Six columns by eight rows hold the 44 levels on one page (there is no scrolling).</summary>
    public const int GalleryColumns = 6;
    const float GalleryCell = 150f;
    const float GalleryGap = 14f;

    static readonly Color HiddenShape = new(12, 8, 6, 215);
    static readonly Color HiddenMark = new(214, 178, 120, 210);

    /// <summary>
    /// Builds the closed gallery panel and the mineral panel over it and wires them into <paramref name="gallery"/>.
    /// The gallery's object moves under the UI root and holds both: the gallery content is its first child.
    /// </summary>
    internal static GameObject BuildGallery(Scene scene, GameObject ui, GameArt art, GalleryUI gallery, TimeEvents events)
    {
        var holder = gallery.gameObject;
        holder.SetParent(ui);
        holder.LocalPosition = Vector3.Zero;
        holder.LocalScale = Vector3.One;

        var panel = Picture(scene, "Gallery", holder, new Vector2(0f, TimeEventsClosedY), new Vector2(1060f, 1880f), art.PanelFrame, Order.Panel, false).gameObject;
        panel.GetComponent<Image>()!.raycastTarget = true;
        Localize(Text(scene, "Title", panel, new Vector2(0f, 815f), new Vector2(800f, 96f), "Gallery", 68f, Gold, order: Order.Panel + 2), "gallery.title");
        Localize(Text(scene, "FoundCaption", panel, new Vector2(-170f, 735f), new Vector2(440f, 60f), "Discovered", 44f, Ink, TextAlign.Right, Order.Panel + 2), "gallery.found");
        gallery.textCountGall = Text(scene, "Count", panel, new Vector2(224f, 735f), new Vector2(300f, 64f), "1/44", 50f, Gold, TextAlign.Left, Order.Panel + 2);

        var grid = scene.CreateObject("Content", panel);
        grid.LocalPosition = new Vector3(0f, 25f, 0f);
        grid.Size = new Vector2(GalleryColumns * GalleryCell + (GalleryColumns - 1) * GalleryGap, 8 * GalleryCell + 7 * GalleryGap);
        var layout = grid.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(GalleryCell, GalleryCell);
        layout.columns = GalleryColumns;
        layout.spacing = new Vector2(GalleryGap, GalleryGap);
        gallery.ContentTransform = grid;
        gallery.prefabCellGall = GalleryCellTemplate(art);

        Localize(Text(scene, "Hint", panel, new Vector2(0f, -690f), new Vector2(900f, 56f), "Tap a mineral to see its name", 36f, Ink, order: Order.Panel + 2), "gallery.hint");
        var close = MakeButton(scene, panel, "Close", new Vector2(0f, -800f), new Vector2(380f, 104f), "Close", art.ButtonRed, () => events.ClosePanel(panel), Order.Panel + 3);
        Localize(close.gameObject.GetComponentInChildren<Label>()!, "common.close");
        panel.SetActive(false);

        BuildMineralPanel(scene, holder, art, gallery, events);
        return panel;
    }

    /// <summary>A cell: the slot, then the picture (its first child), then the hidden look (its second child).</summary>
    static Template GalleryCellTemplate(GameArt art) => new("GalleryCell", s =>
    {
        var cell = s.CreateObject("GalleryCell");
        cell.Size = new Vector2(GalleryCell, GalleryCell);
        var back = cell.AddComponent<Image>();
        back.sprite = art.Slot;
        back.SortingOrder = Order.Panel + 2;
        cell.AddComponent<Button>().targetGraphic = back;
        Picture(s, "Picture", cell, Vector2.Zero, new Vector2(122f, 122f), null, Order.Panel + 4);
        // Until its level is reached a mineral shows only as a dark shape with a question mark.
        var hidden = Picture(s, "Hidden", cell, Vector2.Zero, new Vector2(122f, 122f), null, Order.Panel + 3);
        hidden.color = HiddenShape;
        var mark = Text(s, "Mark", hidden.gameObject, new Vector2(0f, 2f), new Vector2(100f, 90f), "?", 64f, HiddenMark, order: Order.Panel + 4);
        mark.shadowColor = new Color(0, 0, 0, 200);
        cell.AddComponent<GalleryCellIndexator>();
        return cell;
    });

    /// <summary>The panel that shows a revealed mineral large, with its name; it darkens the gallery behind it.</summary>
    static void BuildMineralPanel(Scene scene, GameObject holder, GameArt art, GalleryUI gallery, TimeEvents events)
    {
        var info = scene.CreateObject("ItemInfo", holder);
        info.LocalPosition = new Vector3(0f, TimeEventsClosedY, 0f);
        info.Size = new Vector2(CanvasWidth, CanvasHeight);
        var shade = info.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 150);
        shade.raycastTarget = true;
        shade.SortingOrder = Order.Panel + 20;
        var body = Picture(scene, "Body", info, new Vector2(0f, 40f), new Vector2(820f, 900f), art.PanelFrame, Order.Panel + 21, false).gameObject;
        Picture(scene, "Glow", body, new Vector2(0f, 110f), new Vector2(460f, 460f), art.Circle, Order.Panel + 22).color = new Color(255, 230, 150, 150);
        gallery.ImageItemInfo = Picture(scene, "Picture", body, new Vector2(0f, 110f), new Vector2(360f, 360f), null, Order.Panel + 23);
        gallery.TextItemInfo = Text(scene, "Name", body, new Vector2(0f, -190f), new Vector2(740f, 140f), "", 58f, Gold, order: Order.Panel + 23);
        var close = MakeButton(scene, body, "Close", new Vector2(0f, -345f), new Vector2(360f, 100f), "Close", art.ButtonRed, () => events.ClosePanel(info), Order.Panel + 24);
        Localize(close.gameObject.GetComponentInChildren<Label>()!, "common.close");
        info.SetActive(false);
        gallery.ItemInfoGall = info;
    }
}
