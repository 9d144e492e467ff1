using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>
/// Builds the game's one scene: every object and component, wired together by the builder of each
/// concern, called in a fixed order. All creation steps run after the whole scene is built
/// (<see cref="Create"/> wraps the build in <see cref="Scene.Build{T}"/>).
/// </summary>
public static class GameScene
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
    internal static readonly Lazy<Art.GameArt> SharedArt = new(() => Art.GameArt.Build(parallel: true, s_artCache));
    static Art.ArtCache? s_artCache;

    /// <summary>
    /// Makes the pictures and the sounds now (any thread, both at once), so building a scene later
    /// finds them made. With <paramref name="log"/> the pictures come from the user's art cache when
    /// it holds this version's, and go there when drawn. Without <paramref name="soundDevice"/> no
    /// sound is synthesized: nothing could play it.
    /// </summary>
    public static void MakeAssets(Platform.Services.ILog? log = null, bool soundDevice = true)
    {
        if (log is not null && !SharedArt.IsValueCreated) s_artCache = new Art.ArtCache(Art.ArtCache.DefaultFolder(), log);
        if (!soundDevice) ServicesBuilder.NoSoundDevice();
        Parallel.Invoke(() => _ = SharedArt.Value, () => _ = ServicesBuilder.Sounds);
        var art = SharedArt.Value;
        log?.Info(art.FromCache
            ? $"pictures read from the art cache in {art.BuildTime.TotalMilliseconds:0} ms"
            : $"pictures drawn in {art.BuildTime.TotalMilliseconds:0} ms{(s_artCache is null ? "" : $"; kept in {s_artCache.FilePath}")}");
    }

    /// <summary>
    /// Builds the scene, lets <paramref name="beforeReferenceCheck"/> (tests) change it, and checks its
    /// wiring: a wire the build forgot fails the start here, not at its first use.
    /// </summary>
    public static GameWorld Create(Scene scene, GameOptions options, Action<GameWorld>? beforeReferenceCheck = null)
    {
        var world = scene.Build(() => Build(scene, options));
        beforeReferenceCheck?.Invoke(world);
        SceneReferences.Check(scene);
        return world;
    }

    /// <summary>The components first, then each concern's objects in a fixed order: update order, draw order and the saved game follow it.</summary>
    public static GameWorld Build(Scene scene, GameOptions options)
    {
        var art = SharedArt.Value;
        var world = BuildWorld(scene, options, art, out var systems);
        var (ui, spawn, money, events) = (world.Ui, world.Spawn, world.Money, world.Events);
        var (upgrades, chests, quests, gallery) = (world.Upgrades, world.Chests, world.Quests, world.Gallery);
        var (prestige, smithy, adverts) = (world.Prestige, world.Smithy, world.Adverts);

        world.Hints = Refusals.BuildHint(scene, ui);
        HudBuilder.BuildCounters(scene, ui, art, money);
        var tutorial = BoardBuilder.BuildTutorial(scene, ui);
        BoardBuilder.BuildPieceTemplates(scene, spawn, art);
        BarterBuilder.Build(scene, ui, art, world);
        FindsBuilder.BuildFinds(scene, ui, art, world);
        ServicesBuilder.WireServices(scene, ui, world, art.PanelFrame, art.ButtonBlue);
        var menu = HudBuilder.BuildFrame(scene, ui, art, world);
        HudHoverTexts.Wire(world);
        var offline = OfflineBuilder.BuildOffline(scene, ui, art, world);

        var upgradesPanel = UpgradesBuilder.BuildUpgrades(scene, ui, art, world, options);
        events.panelUpg = upgradesPanel;
        menu.Upgrades.onClick.AddListener(() => { events.OpenPanel(upgradesPanel); upgrades.buttonsDostup(); });

        var chestPanel = ChestsBuilder.BuildChests(scene, ui, art, world, menu.Chests, out var chestReward);
        events.panelChests = chestPanel;
        events.panelReward = chestReward;

        var advertCard = AdvertsBuilder.BuildAdverts(scene, ui, art, world);

        var galleryPanel = GalleryBuilder.BuildGallery(scene, ui, art, gallery, events);
        var dailyPanel = DailyBuilder.BuildDaily(scene, ui, art, world);
        events.panelGallery = galleryPanel;
        menu.Gallery.onClick.AddListener(() => events.OpenPanel(galleryPanel));
        menu.Daily.onClick.AddListener(() => events.OpenPanel(dailyPanel));

        var questPanel = QuestsBuilder.BuildQuests(scene, ui, art, world);
        menu.Quests.onClick.AddListener(quests.OpenPanelQ);

        var prestigePanel = PrestigeBuilder.BuildPrestige(scene, ui, art, world);
        var smithyScreen = SmithyBuilder.BuildSmithy(scene, ui, art, world);
        menu.Prestige.onClick.AddListener(() => events.OpenPanel(prestigePanel));
        menu.Smithy.onClick.AddListener(smithy.OpenBLLoading1);

        BoostersBuilder.BuildBoosters(scene, ui, art, events, adverts);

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
        CloudBuilder.BuildCloud(scene, ui.Find("Settings")!, art, world, escape);
        StatsBuilder.Build(scene, ui, art, world, escape);
        DesktopBuilder.Build(scene, ui, art, world);
        KeyboardBuilder.Build(scene, world, escape);
        DisplaySettingsBuilder.Build(scene, world, ui.Find("Settings")!, escape, art);
        BuildShade(scene, ui, events, [events.panelSettings, money.panelBarter, upgradesPanel, prestigePanel, galleryPanel, dailyPanel,
            questPanel, ui.Find("NewItem"), ui.Find("Statistics")]);
        // What counts as open when a new mineral waits for the screen to clear.
        foreach (var known in escape.Known) events.Panels.Watch(known);
        events.Panels.Watch(advertCard.gameObject);
        SettingsLayout.Arrange(ui.Find("Settings")!);
        SaveToolsBuilder.AddToEscape(world, escape);
        CoreWiring.Connect(scene, world, art, tutorial);
        return world;
    }

    /// <summary>The dim behind the panels that do not cover the whole screen themselves.</summary>
    static void BuildShade(Scene scene, GameObject ui, TimeEvents events, GameObject?[] panels)
    {
        var go = scene.CreateObject("PanelShade", ui);
        go.Size = new Vector2(CanvasWidth, CanvasHeight);
        var image = go.AddComponent<Platform.UI.Image>();
        image.color = new Platform.Graphics.Color(0, 0, 0, 150);
        image.raycastTarget = true;
        image.SortingOrder = SceneKit.Order.Panel - 1;
        go.SetActive(false);
        var shade = scene.CreateObject("PanelShadeKeeper", ui).AddComponent<PanelShade>();
        shade.Events = events;
        shade.Shade = image;
        foreach (var panel in panels) shade.AddPanel(panel);
    }

    /// <summary>The UI root, every component on its own object, and the backdrop, board, miners and dig site they stand on.</summary>
    static GameWorld BuildWorld(Scene scene, GameOptions options, Art.GameArt art, out GameObject systems)
    {
        var ui = scene.CreateObject("UI");
        ui.LocalScale = new Vector3(1f / Scene.CanvasUnitsPerWorldUnit, 1f / Scene.CanvasUnitsPerWorldUnit, 1f);
        ui.Size = new Vector2(CanvasWidth, CanvasHeight);

        var root = systems = scene.CreateObject("Systems");
        T System<T>(string name) where T : Component, new() => scene.CreateObject(name, root).AddComponent<T>();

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
        var locObject = scene.CreateObject("LocalizationManager", root);
        locObject.Tag = "LocalizationManager";
        var localization = locObject.AddComponent<LocalizationManager>();
        var audio = System<audioManager>("audioManager");
        var internet = System<InternetChecker>("InternetChecker");
        var loading = System<loadingScreen>("loadingScreen");

        BoardBuilder.BuildBackdrop(scene, ui, art);
        var (board, cells) = BoardBuilder.BuildBoard(scene, ui, art);
        var minersObject = scene.CreateObject("Miners", ui);
        minersObject.LocalPosition = new Vector3(0, CanvasHeight / 2f - LocationHeight + 180f, 0);
        var miners = minersObject.AddComponent<animationBar>();
        var digSite = scene.CreateObject("DigSite", ui);
        var drops = digSite.AddComponent<DropSpawner>();

        // Every component exists from here on: the builders take what they wire from the world.
        return new GameWorld
        {
            Spawn = spawn, Board = board, Money = money, Level = level, Upgrades = upgrades, Prestige = prestige,
            Smithy = smithy, Miners = miners, Drops = drops, Chests = chests, Events = events, Adverts = adverts,
            Quests = quests, Gallery = gallery, Daily = daily, Cloud = cloud, Localization = localization,
            Audio = audio, Internet = internet, Loading = loading, Ui = ui, Cells = cells,
        };
    }
}
