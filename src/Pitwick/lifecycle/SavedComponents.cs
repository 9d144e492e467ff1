using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Lifecycle;

/// <summary>
/// The components whose fields the game state record mirrors. Each is named as its class, so a
/// field's owner in the table reads as in the game's own tables (<c>ChestUI._keyCount</c>).
/// </summary>
sealed record SavedComponents(
    SpawnManager SpawnManager,
    MoneyScore MoneyScore,
    UpgradeUI UpgradeUI,
    ChestUI ChestUI,
    QuestUI QuestUI,
    GalleryUI GalleryUI,
    prestijeUI prestijeUI,
    BlackSmithManager BlackSmithManager,
    lvlManager lvlManager,
    TimeEvents TimeEvents,
    audioManager audioManager)
{
    /// <summary>The components as the start-up load and the local save reach them.</summary>
    public static SavedComponents Of(SpawnManager s) => new(s, s.moneyScore, s._upgradeUI, s._chestUI, s._questUI,
        s.gallery, s._prestijeUI, s._blackSmithManager, s._lvl, s._timeEvents, s._audio);
}
