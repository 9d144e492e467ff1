/*
 * Builds the backdrop, the thirty board cells, the counters along the top, the tutorial banner and
 * the templates that pieces and money numbers are made from. Canvas objects are placed in canvas
 * units around the middle of the screen with y up, hence the offsets from CanvasHeight / 2, while
 * the templates use far smaller units. BuildHud and BuildPieceTemplates also hand their results to
 * the MoneyScore and SpawnManager passed in, so those components must exist first. Picture, Anchor
 * and MakeButton are the shared helpers, and the values in Order decide what covers what.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Input;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

// The backdrop, the board with its cells, the piece and money-number templates, the HUD counters.
public static partial class GameScene
{
    /// <summary>Drawing layers (lower first).</summary>
    internal static class Order
    {
        /// <summary>
        /// Builders add small offsets to these, such as Hud + 2 = 22 for counter text or Panel + 3
        /// = 53 for a button, so the gaps between layers must stay wider than the offsets in use.
        /// </summary>
        public const int Background = -100, Location = -90, Inventory = -80, Cell = -70, Miners = -40, Piece = 0,
            Number = 5, Item = 15, Hud = 20, Panel = 50, Dialog = 80, Overlay = 95;
    }

    /// <summary>A piece's picture at scale 1, in piece units: at the resting scale of 55 it covers 121 canvas units.</summary>
    public const float PieceSpriteSize = 2.2f;

    /// <summary>
    /// A pale cream despite its name: button captions and the fossil and bar counts are written in
    /// it.
    /// </summary>
    static readonly Color Ink = new(255, 244, 220);
    static readonly Color Gold = new(255, 214, 90);

    /// <summary>
    /// Marks a place only: the object gets no size and no component, so nothing is drawn, and other
    /// code reads its position as the end point of a slide.
    /// </summary>
    static GameObject Anchor(Scene scene, GameObject parent, string name, Vector2 at)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(at, 0);
        return go;
    }

    /// <summary>
    /// The centre is relative to the parent. A null sprite is allowed: the plain areas pass one and
    /// set a colour on the returned image. Pass preserveAspect false where the picture must fill
    /// its size exactly, as bars and backgrounds do.
    /// </summary>
    static Image Picture(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, Sprite? sprite, int order, bool preserveAspect = true)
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

    static void BuildBackdrop(Scene scene, GameObject ui, GameArt art)
    {
        var bg = Picture(scene, "Background", ui, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), null, Order.Background, false);
        bg.color = new Color(34, 24, 18);
        // Its top edge meets the top of the canvas: the centre lies at 960 - 457.5 = 502.5, so it
        // spans y 45 to 960. The inventory reaches up to 106.7 and has the higher order, so it
        // covers the lowest 62 units of this picture.
        var loc = Picture(scene, "Location", ui, new Vector2(0, CanvasHeight / 2f - LocationHeight / 2f), new Vector2(CanvasWidth, LocationHeight),
            art.Backdrops[0], Order.Location, preserveAspect: false);
        loc.gameObject.Name = "Location";
    }

    static (DirtBase Board, List<GameObject> Cells) BuildBoard(Scene scene, GameObject ui, GameArt art)
    {
        var inventory = Picture(scene, "Inventory", ui, new Vector2(0, -CanvasHeight / 2f + InventoryHeight / 2f), new Vector2(CanvasWidth, InventoryHeight),
            null, Order.Inventory, preserveAspect: false).gameObject;
        inventory.GetComponent<Image>()!.color = new Color(46, 32, 24);
        // The board component sits on its own object, the size of the inventory, beside the grid
        // rather than above it, so the grid's children are the cells alone.
        var boardObject = scene.CreateObject("Board", inventory);
        boardObject.Size = inventory.Size;
        var board = boardObject.AddComponent<DirtBase>();

        var grid = scene.CreateObject("Cells", inventory);
        grid.Size = new Vector2(CanvasWidth, InventoryHeight);
        var layout = grid.AddComponent<GridLayout>();
        layout.cellSize = CellSize;
        layout.columns = Columns;
        // Cells are 110 square, so columns repeat every 176 units and rows every 179.3 (110 +
        // 1066.7 * 0.065). The hit boxes below are 170 square, which leaves 6 and 9.3 units
        // between neighbours; with a spacing under 60 they would overlap and a drop could touch
        // two cells.
        layout.spacing = new Vector2(66f, InventoryHeight / 100f * 6.5f);
        layout.padding = new Vector2(0, 36f);

        var cells = new List<GameObject>();
        for (int i = 0; i < CellCount; i++)
        {
            var cell = scene.CreateObject($"Cell{i + 1}", grid);
            cell.Tag = "cell";
            // Each cell starts on the free layer, because no piece is on the board while it is
            // being built.
            cell.Layer = DirtBase.FreeCellLayer;
            cell.Size = CellSize;
            var img = cell.AddComponent<Image>();
            img.sprite = art.Cell;
            img.SortingOrder = Order.Cell;
            // The hit box reaches into the gaps, so a drop between cells still finds one.
            cell.AddComponent<BoxCollider>().size = CellSize + new Vector2(60f, 60f);
            // Numbered in scene order, so the free list starts ascending; the highest numbers, filled
            // first, lie at the bottom right and the board fills from the bottom up.
            cell.AddComponent<IndexCell>()._IndexCell = i + 1;
            // List index i holds cell number i + 1, and GameSession relies on this when it looks
            // up a saved piece's place with cells[cell - 1].
            cells.Add(cell);
        }
        // Runs after the loop because the grid can only place cells that already exist; before
        // this call they have no board positions.
        layout.Apply();
        return (board, cells);
    }

    static GameObject BuildHud(Scene scene, GameObject ui, GameArt art, MoneyScore money)
    {
        var hud = scene.CreateObject("HUD", ui);
        float top = CanvasHeight / 2f;
        var bar = Picture(scene, "TopBar", hud, new Vector2(0, top - 78f), new Vector2(CanvasWidth - 24f, 136f), art.BarBack, Order.Hud, false);
        Picture(scene, "CoinIcon", bar.gameObject, new Vector2(-470f, 18f), new Vector2(72f, 72f), art.Coin, Order.Hud + 1);
        money.moneyScoreText = Text(scene, "Money", bar.gameObject, new Vector2(-240f, 18f), new Vector2(380f, 76f), "0", 62f, Gold, TextAlign.Left, Order.Hud + 2);
        Picture(scene, "FossilIcon", bar.gameObject, new Vector2(150f, 18f), new Vector2(62f, 62f), art.Fossil, Order.Hud + 1);
        money.fossilsScoreText = Text(scene, "Fossils", bar.gameObject, new Vector2(300f, 18f), new Vector2(230f, 64f), "0", 52f, Ink, TextAlign.Left, Order.Hud + 2);

        // The bars strip waits above the screen and slides down when a bar is found.
        var target = Anchor(scene, hud, "BarsTarget", new Vector2(0, top - 215f));
        // Starts exactly four world units above BarsTarget, converted to canvas units; x is the
        // same, so the slide is purely vertical.
        var strip = Picture(scene, "BarsOfBars", hud, new Vector2(0, top - 215f + 4f * Scene.CanvasUnitsPerWorldUnit), new Vector2(900f, 100f), art.BarBack, Order.Hud, false).gameObject;
        var labels = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            // The four groups are centred at x -330, -110, 110 and 330. In the first, the icon
            // spans -415 to -345 and its count -345 to -235, which leaves 40 units before the next
            // icon.
            float x = -330f + i * 220f;
            Picture(scene, $"Bar{i}", strip, new Vector2(x - 50f, 0), new Vector2(70f, 46f), art.Bars[i], Order.Hud + 1);
            labels[i] = Text(scene, $"BarCount{i}", strip, new Vector2(x + 40f, 0), new Vector2(110f, 56f), "0", 44f, Ink, TextAlign.Left, Order.Hud + 2);
        }
        // The labels are matched by index, so art.Bars must list its pictures in this same order
        // or a count would stand beside the wrong bar.
        money.CooperCounttext = labels[0];
        money.IronCounttext = labels[1];
        money.SilverCounttext = labels[2];
        money.GoldenCounttext = labels[3];
        money.BarsOfBars = strip;
        money.targetForBars = target;

        var kakahi = scene.CreateObject("DigDownEffect", ui);
        // The top edge of the inventory, y 106.7, where the dig site meets the board.
        kakahi.LocalPosition = new Vector3(0, -CanvasHeight / 2f + InventoryHeight, 0);
        var burst = kakahi.AddComponent<ParticleBurst>();
        burst.sprite = art.Circle;
        burst.colors = new[] { new Color(255, 220, 120), new Color(255, 160, 60), Color.White };
        burst.SortingOrder = Order.Item;
        // Inactive from the start, so the burst does not show until MoneyScore's side switches the
        // object on.
        kakahi.SetActive(false);
        money.particleKakahi = kakahi;
        return hud;
    }

    static GameObject BuildTutorial(Scene scene, GameObject ui)
    {
        // Above the miners, below the HUD: it must not hide the dig site or the board.
        var tutorial = Rect(scene, "Tutorial", ui, new Vector2(0, 650f), new Vector2(600f, 130f), new Color(0, 0, 0, 170), radius: 30f, order: Order.Hud - 1);
        Localize(Text(scene, "TutorialText", tutorial, Vector2.Zero, new Vector2(560f, 116f), "Drag a piece onto an equal one to merge them", 38f, new Color(255, 236, 190), order: Order.Hud), "tutorial.merge");
        return tutorial;
    }

    /// <summary>The piece (for spawning and for restoring) and its floating money number.</summary>
    static void BuildPieceTemplates(Scene scene, SpawnManager spawn, GameArt art)
    {
        // The same list goes to the spawn manager and to each piece, so an index means the same
        // mineral in both. It must not be empty: the template takes element 0 as the first
        // picture.
        var minerals = art.Minerals.ToList();
        spawn._ListOfSpriteImages = minerals;
        var piece = new Template("Dirt", s =>
        {
            var go = s.CreateObject("Dirt");
            go.Layer = DirtBase.PieceLayer;
            go.Tag = prestijeUI.DirtTag;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = minerals[0];
            sr.size = new Vector2(PieceSpriteSize, PieceSpriteSize);
            sr.SortingOrder = Order.Piece;
            // Slightly smaller than the picture: at the resting scale of 55 the box covers 110
            // units, exactly one cell, while the 2.2 picture covers 121.
            go.AddComponent<BoxCollider>().size = new Vector2(2f, 2f);
            var bam = s.CreateObject("Bam", go);
            var burst = bam.AddComponent<ParticleBurst>();
            burst.sprite = art.Circle;
            burst.count = 14;
            burst.speedMin = 0.8f;
            burst.speedMax = 2.2f;
            burst.gravity = -3f;
            burst.colors = new[] { new Color(255, 240, 170), new Color(255, 200, 90), Color.White };
            burst.SortingOrder = Order.Item;
            var mc = go.AddComponent<MergePrefabController>();
            mc._ListOfSpriteImages = minerals;
            mc.particleBam = burst;
            return go;
        });
        spawn._prefabToSpawn = piece;
        // Both fields share one template, so a change to how a piece is built reaches both uses.
        spawn._prefabDirtMerge = piece;

        spawn._prefabMoneyNumber = new Template("MoneyNumber", s =>
        {
            var go = s.CreateObject("MoneyNumber");
            // No wider than a cell: a long figure shrinks rather than run into the next piece's.
            go.Size = new Vector2(2.6f, 0.8f);
            var label = go.AddComponent<Label>();
            label.fontSize = 0.62f;
            label.minFontSize = 0.3f;
            label.color = Gold;
            label.shadowOffset = 0.04f;
            label.wrap = false;
            label.SortingOrder = Order.Number;
            var number = go.AddComponent<PrefabMoney>();
            number.moneyText = label;
            var anim = go.AddComponent<Animator>();
            // Idle holds alpha at 0, so the number is invisible until Floating turns true. The
            // event at 0.9, the length of Float, calls OnEndAnimFloating as the rise ends; number
            // must therefore be created before these clips.
            anim.AddClip(new AnimationClip("Idle", 1f, loop: true) { Pose = (g, _) => Fade(g, 0f, 0f) })
                .AddClip(new AnimationClip("Float", 0.9f, loop: false) { Pose = (g, t) => Fade(g, t, 1f - t * t) }
                    .AddEvent(0.9f, number.OnEndAnimFloating))
                .AddBool("Idle", "Float", "Floating", true)
                .AddBool("Float", "Idle", "Floating", false);
            number._animator = anim;
            return go;
        });
    }

    // The money number rises a little over its piece and fades.
    static void Fade(GameObject number, float t, float alpha)
    {
        // The height is computed from t instead of added to the current one, so repeating a call
        // changes nothing. At t = 0.5, y is 0.16 + 0.45 = 0.61, and the Float clip passes alpha 1
        // - 0.25 = 0.75.
        var p = number.LocalPosition;
        number.LocalPosition = new Vector3(p.X, 0.16f + 0.9f * t, p.Z);
        if (number.GetComponent<Label>() is { } label) label.color = label.color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>Canvas y of a closed panel: world y 10, above the screen.</summary>
    const float TimeEventsClosedY = Events.TimeEvents.ClosedPanelY * Scene.CanvasUnitsPerWorldUnit;

    internal static Button MakeButton(Scene scene, GameObject parent, string name, Vector2 centre, Vector2 size, string caption, Sprite? sprite, Action onClick, int order = -1)
    {
        // A negative order means the default layer just above a panel; 0 is taken as a real order.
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
        // The text height follows the button: 96 units high gives 48. One layer above the picture
        // keeps it readable, and callers that translate the caption find it as the button's child
        // label.
        Text(scene, "Caption", go, Vector2.Zero, size - new Vector2(24f, 12f), caption, size.Y * 0.5f, Ink, order: o + 1);
        return button;
    }
}
