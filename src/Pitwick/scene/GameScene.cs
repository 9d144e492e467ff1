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

    /// <summary>The pictures are the same in every run: drawn once per process.</summary>
    internal static readonly Lazy<Art.GameArt> SharedArt = new(() => Art.GameArt.Build());

    public static GameWorld Build(Scene scene, GameOptions options)
    {
        var art = SharedArt.Value;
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

        BuildBackdrop(scene, ui, art);
        var (board, cells) = BuildBoard(scene, ui, art);
        var minersObject = scene.CreateObject("Miners", ui);
        minersObject.LocalPosition = new Vector3(0, CanvasHeight / 2f - LocationHeight + 180f, 0);
        var miners = minersObject.AddComponent<animationBar>();
        var digSite = scene.CreateObject("DigSite", ui);
        var drops = digSite.AddComponent<DropSpawner>();

        // Every component exists from here on: the builders take what they wire from the world.
        var world = new GameWorld
        {
            Spawn = spawn, Board = board, Money = money, Level = level, Upgrades = upgrades, Prestige = prestige,
            Smithy = smithy, Miners = miners, Drops = drops, Chests = chests, Events = events, Adverts = adverts,
            Quests = quests, Gallery = gallery, Daily = daily, Cloud = cloud, Localization = localization,
            Audio = audio, Internet = internet, Loading = loading, Ui = ui, Cells = cells,
        };
        world.Hints = Refusals.BuildHint(scene, ui);
        var hud = BuildHud(scene, ui, art, money);
        var tutorial = BuildTutorial(scene, ui);
        BuildPieceTemplates(scene, spawn, art);
        BarterBuilder.Build(scene, ui, art, world);
        BuildFinds(scene, ui, art, world);
        WireServices(scene, ui, world, art.PanelFrame, art.ButtonBlue);
        var menu = BuildHudFrame(scene, ui, art, world);
        HudHoverTexts.Wire(world);
        var offline = BuildOffline(scene, ui, art, spawn);

        var upgradesPanel = BuildUpgrades(scene, ui, art, world, options);
        events.panelUpg = upgradesPanel;
        menu.Upgrades.onClick.AddListener(() => { events.OpenPanel(upgradesPanel); upgrades.buttonsDostup(); });

        var chestPanel = BuildChests(scene, ui, art, world, menu.Chests, out var chestReward);
        events.panelChests = chestPanel;
        events.panelReward = chestReward;

        var advertCard = BuildAdverts(scene, ui, art, world);

        var galleryPanel = BuildGallery(scene, ui, art, gallery, events);
        var dailyPanel = BuildDaily(scene, ui, art, world);
        events.panelGallery = galleryPanel;
        menu.Gallery.onClick.AddListener(() => events.OpenPanel(galleryPanel));
        menu.Daily.onClick.AddListener(() => events.OpenPanel(dailyPanel));

        var questPanel = BuildQuests(scene, ui, art, world);
        menu.Quests.onClick.AddListener(quests.OpenPanelQ);

        var prestigePanel = BuildPrestige(scene, ui, art, world);
        var smithyScreen = BuildSmithy(scene, ui, art, world);
        menu.Prestige.onClick.AddListener(() => events.OpenPanel(prestigePanel));
        menu.Smithy.onClick.AddListener(smithy.OpenBLLoading1);

        BuildBoosters(scene, ui, art, events, adverts);

        var escape = systems.AddComponent<EscapeCloser>();
        escape.Events = events;
        foreach (var name in new[] { "Barter", "Settings", "NewItem" })
            if (ui.Find(name) is { } panel) escape.AddPanel(panel);
        escape.AddDialog(events.X10QUESTION);
        escape.AddDialog(events.AutoMergeQUESTION);
        escape.AddDialog(events.x100QUESTION);
        escape.AddDialog(events.Warning1);
        escape.AddDialog(events.WarningInet);
        escape.AddDialog(events.RatePanel!);
        escape.AddPanel(offline, () => spawn.ButtAFK[0]?.Click()); // Esc takes the offer rather than throwing it away
        escape.Advert = advertCard;
        escape.AddPanel(upgradesPanel, upgrades.CloseUpgrades);
        escape.AddPanel(chestPanel);
        escape.AddPanel(chestReward);
        escape.AddPanel(chests.QuestionYouWantToBreakFree, chests.closeQuestion);
        escape.AddPanel(chests.QuestionSpeedUp, chests.closeQuestionSpeedUp);
        escape.AddPanel(galleryPanel);
        escape.AddPanel(gallery.ItemInfoGall);
        escape.AddPanel(dailyPanel);
        escape.AddPanel(questPanel);
        escape.AddPanel(smithyScreen, () => { if (!events.IsLoading) smithy.OpenBLLoading2(); });
        escape.AddPanel(prestigePanel);
        escape.AddDialog(prestige.QuestionCoin);
        escape.AddDialog(prestige.QuestionToken);
        BuildCloud(scene, ui.Find("Settings")!, art, world, escape);
        level._moneyScore = money;
        level._loc = localization;
        level._audio = audio;
        events.canvasRT = ui;
        events.InvREALRT = ui.Find("Inventory")!;
        events.LocRT = ui.Find("Location")!;
        events.GridGroupInv = events.InvREALRT.Find("Cells")!.GetComponent<GridLayout>()!;
        events.LocationImage = events.LocRT.GetComponent<Image>()!;
        events.ListOfSpritesLocations = art.Backdrops.ToList();

        board._manager = spawn;
        board._timeEvents = events;
        board._galleryUI = gallery;
        board._questUi = quests;
        board._upg = upgrades;
        board._audioManager = audio;
        board._moneyScore = money;
        board._cam = ui;
        board._layer = Physics.Mask(DirtBase.FreeCellLayer, DirtBase.PieceLayer);
        money._manager = spawn;
        money._timeEvents = events;
        money._quest = quests;
        events._spawnManager = spawn;
        events._upgradeUI = upgrades;
        events._prestijeUI = prestige;
        events._loc = localization;
        events._audio = audio;
        events._manRew = adverts;
        events.targetTransform = Anchor(scene, ui, "PanelTarget", new Vector2(0, 0));
        gallery._spawnManager = spawn;
        gallery._timeEvents = events;
        gallery._locMan = localization;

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

        return world;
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

}
