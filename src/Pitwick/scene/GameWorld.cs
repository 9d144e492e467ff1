using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>The components and key objects of the built scene, for the start-up code and tests.</summary>
public sealed class GameWorld
{
    public required SpawnManager Spawn { get; init; }
    public required DirtBase Board { get; init; }
    public required MoneyScore Money { get; init; }
    public required lvlManager Level { get; init; }
    public required UpgradeUI Upgrades { get; init; }
    public required prestijeUI Prestige { get; init; }
    public required BlackSmithManager Smithy { get; init; }
    public required animationBar Miners { get; init; }
    public required DropSpawner Drops { get; init; }
    public required ChestUI Chests { get; init; }
    public required TimeEvents Events { get; init; }
    public required ManagerRewardAd Adverts { get; init; }
    public required QuestUI Quests { get; init; }
    public required GalleryUI Gallery { get; init; }
    public required DailyReward Daily { get; init; }
    public required GoogleServices Cloud { get; init; }
    public required LocalizationManager Localization { get; init; }
    public required audioManager Audio { get; init; }
    public required InternetChecker Internet { get; init; }
    public required loadingScreen Loading { get; init; }

    /// <summary>The UI root: its children are placed in canvas units (1080 x 1920, origin at the centre, y up).</summary>
    public required GameObject Ui { get; init; }
    /// <summary>The board cells, in cell-number order 1, 2, ...</summary>
    public required IReadOnlyList<GameObject> Cells { get; init; }
    /// <summary>The line that says why a button cannot act.</summary>
    public Pitwick.Platform.UI.Hint Hints { get; set; } = null!;
    /// <summary>Export, import and restore points; made by the first builder that needs them.</summary>
    public Lifecycle.SaveToolsUI? SaveTools { get; set; }
}
