using System.Numerics;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Input;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>
/// Builds the game's one scene: every object and component, wired together. All creation steps
/// run after the whole scene is built (the caller wraps this in <see cref="Scene.Build{T}"/>).
/// </summary>
public static partial class GameScene
{
    /// <summary>Cells on the board: 6 rows of 5.</summary>
    public const int CellCount = 30;
    public const int Columns = 5;
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;
    /// <summary>The lower area holding the board: the canvas height / 1.8.</summary>
    public const float InventoryHeight = CanvasHeight / 1.8f;
    /// <summary>The upper area where the miners dig.</summary>
    public const float LocationHeight = CanvasHeight - 0.9422f * InventoryHeight;
    public static readonly Vector2 CellSize = new(110, 110);

    public static GameWorld Build(Scene scene, GameOptions options)
    {
        var ui = scene.CreateObject("UI");
        ui.LocalScale = new Vector3(1f / Scene.CanvasUnitsPerWorldUnit, 1f / Scene.CanvasUnitsPerWorldUnit, 1f);
        ui.Size = new Vector2(CanvasWidth, CanvasHeight);

        var systems = scene.CreateObject("Systems");
        T System<T>(string name) where T : Component, new() => scene.CreateObject(name, systems).AddComponent<T>();

        // The components that are not drawn live on objects of their own.
        var spawn = System<SpawnManager>("SpawnManager");
        spawn.ResetNextGame = options.ResetNextGame;
        spawn.IsForTikTok = options.IsForTikTok;
        var money = System<MoneyScore>("MoneyScore");
        var level = System<lvlManager>("lvlManager");
        var upgrades = System<UpgradeUI>("UpgradeUI");
        var prestige = System<prestijeUI>("prestijeUI");
        var smithy = System<BlackSmithManager>("BlackSmithManager");
        var chests = System<ChestUI>("ChestUI");
        var events = System<TimeEvents>("TimeEvents");
        var adverts = System<ManagerRewardAd>("ManagerRewardAd");
        var quests = System<QuestUI>("QuestUI");
        var gallery = System<GalleryUI>("GalleryUI");
        var daily = System<DailyReward>("DailyReward");
        var cloud = System<GoogleServices>("GoogleServices");
        var locObject = scene.CreateObject("LocalizationManager", systems);
        locObject.Tag = "LocalizationManager";
        var localization = locObject.AddComponent<LocalizationManager>();
        var audio = System<audioManager>("audioManager");
        var internet = System<InternetChecker>("InternetChecker");
        var loading = System<loadingScreen>("loadingScreen");

        BuildBackdrop(scene, ui);
        var (board, cells) = BuildBoard(scene, ui);
        var minersObject = scene.CreateObject("Miners", ui);
        minersObject.LocalPosition = new Vector3(0, CanvasHeight / 2f - LocationHeight + 180f, 0);
        var miners = minersObject.AddComponent<animationBar>();
        var digSite = scene.CreateObject("DigSite", ui);
        var drops = digSite.AddComponent<DropSpawner>();
        var hud = BuildHud(scene, ui);
        var tutorial = BuildTutorial(scene, ui);

        spawn.canvas = board.gameObject;
        spawn.tutorial = tutorial;
        spawn._upgradeUI = upgrades;
        spawn._timeEvents = events;
        spawn.moneyScore = money;
        spawn._prestijeUI = prestige;
        spawn._blackSmithManager = smithy;
        spawn._chestUI = chests;
        spawn._questUI = quests;
        spawn.gallery = gallery;
        spawn._rewMan = adverts;
        spawn._lvl = level;
        spawn._audio = audio;

        return new GameWorld
        {
            Spawn = spawn, Board = board, Money = money, Level = level, Upgrades = upgrades, Prestige = prestige,
            Smithy = smithy, Miners = miners, Drops = drops, Chests = chests, Events = events, Adverts = adverts,
            Quests = quests, Gallery = gallery, Daily = daily, Cloud = cloud, Localization = localization,
            Audio = audio, Internet = internet, Loading = loading, Ui = ui, Cells = cells,
        };
    }

    static GameObject Rect(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, Color color, float radius = 0f, int order = 0)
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

    static Label Text(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, int order = 10)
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

    static void BuildBackdrop(Scene scene, GameObject ui)
    {
        Rect(scene, "Background", ui, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), new Color(34, 24, 18), order: -100);
        Rect(scene, "Location", ui, new Vector2(0, CanvasHeight / 2f - LocationHeight / 2f), new Vector2(CanvasWidth, LocationHeight), new Color(92, 128, 170), order: -90);
    }

    static (DirtBase Board, List<GameObject> Cells) BuildBoard(Scene scene, GameObject ui)
    {
        var inventory = Rect(scene, "Inventory", ui, new Vector2(0, -CanvasHeight / 2f + InventoryHeight / 2f), new Vector2(CanvasWidth, InventoryHeight), new Color(58, 40, 28), order: -80);
        var boardObject = scene.CreateObject("Board", inventory);
        boardObject.Size = inventory.Size;
        var board = boardObject.AddComponent<DirtBase>();

        var grid = scene.CreateObject("Cells", inventory);
        grid.Size = new Vector2(CanvasWidth, InventoryHeight);
        var layout = grid.AddComponent<GridLayout>();
        layout.cellSize = CellSize;
        layout.columns = Columns;
        layout.spacing = new Vector2(66f, InventoryHeight / 100f * 6.5f);
        layout.padding = new Vector2(0, 30f);

        var cells = new List<GameObject>();
        for (int i = 0; i < CellCount; i++)
        {
            var cell = scene.CreateObject($"Cell{CellCount - i}", grid);
            cell.Tag = "cell";
            cell.Layer = DirtBase.FreeCellLayer;
            cell.Size = CellSize;
            var img = cell.AddComponent<Image>();
            img.color = new Color(84, 60, 42);
            img.cornerRadius = 14f;
            img.SortingOrder = -70;
            cell.AddComponent<BoxCollider>().size = CellSize;
            // Numbered from the top left down, so the highest numbers (filled first) lie nearest the dig site.
            cell.AddComponent<IndexCell>()._IndexCell = CellCount - i;
            cells.Add(cell);
        }
        layout.Apply();
        cells.Reverse();
        return (board, cells);
    }

    static GameObject BuildHud(Scene scene, GameObject ui)
    {
        var hud = scene.CreateObject("HUD", ui);
        Rect(scene, "TopBar", hud, new Vector2(0, CanvasHeight / 2f - 70f), new Vector2(CanvasWidth, 140f), new Color(20, 14, 10, 200), order: 20);
        return hud;
    }

    static GameObject BuildTutorial(Scene scene, GameObject ui)
    {
        var tutorial = Rect(scene, "Tutorial", ui, new Vector2(0, -CanvasHeight / 2f + InventoryHeight + 40f), new Vector2(900f, 110f), new Color(0, 0, 0, 170), radius: 28f, order: 30);
        Text(scene, "TutorialText", tutorial, Vector2.Zero, new Vector2(860f, 100f), "Drag a piece onto an equal one to merge them", 40f, new Color(255, 236, 190), order: 31);
        return tutorial;
    }
}
