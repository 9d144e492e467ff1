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
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The backdrop, the board with its cells, the tutorial hint, the piece and money-number templates, the barter panel.
static class BoardBuilder
{
    /// <summary>A piece's picture at scale 1, in piece units: at the resting scale of 55 it covers 121 canvas units.</summary>
    public const float PieceSpriteSize = 2.2f;

    internal static void BuildBackdrop(Scene scene, GameObject ui, GameArt art)
    {
        var bg = Picture(scene, "Background", ui, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), null, Order.Background, false);
        bg.color = new Color(34, 24, 18);
        var loc = Picture(scene, "Location", ui, new Vector2(0, CanvasHeight / 2f - LocationHeight / 2f), new Vector2(CanvasWidth, LocationHeight),
            art.Backdrops[0], Order.Location, preserveAspect: false);
        loc.gameObject.Name = "Location";
    }

    internal static (DirtBase Board, List<GameObject> Cells) BuildBoard(Scene scene, GameObject ui, GameArt art)
    {
        var inventory = Picture(scene, "Inventory", ui, new Vector2(0, -CanvasHeight / 2f + InventoryHeight / 2f), new Vector2(CanvasWidth, InventoryHeight),
            null, Order.Inventory, preserveAspect: false).gameObject;
        inventory.GetComponent<Image>()!.color = new Color(46, 32, 24);
        var boardObject = scene.CreateObject("Board", inventory);
        boardObject.Size = inventory.Size;
        var board = boardObject.AddComponent<DirtBase>();

        var grid = scene.CreateObject("Cells", inventory);
        grid.Size = new Vector2(CanvasWidth, InventoryHeight);
        var layout = grid.AddComponent<GridLayout>();
        layout.cellSize = CellSize;
        layout.columns = Columns;
        layout.spacing = new Vector2(66f, InventoryHeight / 100f * 6.5f);
        layout.padding = new Vector2(0, 36f);

        var cells = new List<GameObject>();
        for (int i = 0; i < CellCount; i++)
        {
            var cell = scene.CreateObject($"Cell{i + 1}", grid);
            cell.Tag = "cell";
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
            cells.Add(cell);
        }
        layout.Apply();
        return (board, cells);
    }

    internal static GameObject BuildTutorial(Scene scene, GameObject ui)
    {
        // Above the miners, below the HUD: it must not hide the dig site or the board.
        var tutorial = Rect(scene, "Tutorial", ui, new Vector2(0, 650f), new Vector2(600f, 130f), new Color(0, 0, 0, 170), radius: 30f, order: Order.Hud - 1);
        Localize(Text(scene, "TutorialText", tutorial, Vector2.Zero, new Vector2(560f, 116f), "Drag a piece onto an equal one to merge them", 38f, new Color(255, 236, 190), order: Order.Hud), "tutorial.merge");
        return tutorial;
    }

    /// <summary>The piece (for spawning and for restoring) and its floating money number.</summary>
    internal static void BuildPieceTemplates(Scene scene, SpawnManager spawn, GameArt art)
    {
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
            anim.AddClip(new AnimationClip("Idle", 1f, loop: true) { Pose = (g, _) => Fade(g, label, 0f, 0f), Cosmetic = true })
                .AddClip(new AnimationClip("Float", 0.9f, loop: false) { Pose = (g, t) => Fade(g, label, t, 1f - t * t), Cosmetic = true }
                    .AddEvent(0.9f, number.OnEndAnimFloating))
                .AddBool("Idle", "Float", "Floating", true)
                .AddBool("Float", "Idle", "Floating", false);
            number._animator = anim;
            return go;
        });
    }

    // The money number rises a little over its piece and fades. Every number on the board does so
    // every frame: its label is known, not looked up.
    static void Fade(GameObject number, Label label, float t, float alpha)
    {
        var p = number.LocalPosition;
        number.LocalPosition = new Vector3(p.X, 0.16f + 0.9f * t, p.Z);
        label.color = label.color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }
}
