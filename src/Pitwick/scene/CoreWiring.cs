/*
 * Links the game's components by assigning their fields from one GameWorld, so pairs that refer to
 * each other, such as events and spawning, both exist before either is linked. Connect is a single
 * straight pass: mostly plain references, plus UI objects looked up by name, the board's layer
 * mask and an anchor under the UI root.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Board;
using Pitwick.Platform.Input;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>The references between the core components (level, events, board, money, gallery, spawning) that no panel's builder owns.</summary>
static class CoreWiring
{
    /// <summary>Wires them; called last, once every panel they point at is built.</summary>
    internal static void Connect(Scene scene, GameWorld world, GameArt art, GameObject tutorial)
    {
        var (ui, spawn, board, money, level, events) = (world.Ui, world.Spawn, world.Board, world.Money, world.Level, world.Events);
        var (upgrades, prestige, smithy, chests, quests, gallery) = (world.Upgrades, world.Prestige, world.Smithy, world.Chests, world.Quests, world.Gallery);
        var (adverts, localization, audio) = (world.Adverts, world.Localization, world.Audio);
        level._moneyScore = money;
        level._loc = localization;
        level._audio = audio;
        events.canvasRT = ui;
        // The lookups go by object name, and "!" only quiets the compiler: a missing "Inventory"
        // or "Location" fails on the dereferences just below.
        events.InvREALRT = ui.Find("Inventory")!;
        events.LocRT = ui.Find("Location")!;
        // Reads back InvREALRT, so it has to follow that assignment.
        events.GridGroupInv = events.InvREALRT.Find("Cells")!.GetComponent<GridLayout>()!;
        events.LocationImage = events.LocRT.GetComponent<Image>()!;
        // ToList makes a separate list in the same order; adding or removing entries there leaves
        // the art's own collection unchanged.
        events.ListOfSpritesLocations = art.Backdrops.ToList();

        board._manager = spawn;
        board._timeEvents = events;
        board._galleryUI = gallery;
        board._questUi = quests;
        board._upg = upgrades;
        board._audioManager = audio;
        board._moneyScore = money;
        board._cam = ui;
        // Combines the two layers into one mask; a piece or free cell on another layer falls
        // outside it.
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
        events.targetTransform = SceneKit.Anchor(scene, ui, "PanelTarget", new Vector2(0, 0));
        gallery._spawnManager = spawn;
        gallery._timeEvents = events;
        gallery._locMan = localization;

        // This canvas is the board's object, unlike events.canvasRT, which is the UI root.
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
    }
}
