using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Lifecycle;

/// <summary>The cloud saved game: sign-in, and writing or reading the one cloud slot.</summary>
public sealed partial class GoogleServices : Component
{
    /// <summary>The pending slot request is a save (true) or a load (false).</summary>
    internal bool IsSaving;
    /// <summary>The cloud status line.</summary>
    public Label text = null!;
    /// <summary>Local time of the successful sign-in.</summary>
    internal DateTime? startDateTime;
    /// <summary>The cloud copy of the game state record.</summary>
    internal SavePar _sv = new();
    /// <summary>Nothing reads it.</summary>
    internal byte[]? bite;
    /// <summary>The two cloud buttons, shown once signed in.</summary>
    internal GameObject[] butt = new GameObject[2];
    /// <summary>Question before loading from the cloud.</summary>
    internal GameObject QLoad = null!;
    /// <summary>Question before saving to the cloud.</summary>
    internal GameObject SLoad = null!;
    /// <summary>No cloud request is under way; a new one starts only while this holds.</summary>
    internal bool IsCompleteProcessGoogle = true;

    internal LocalizationManager _locMan = null!;
    internal SpawnManager _spawnManager = null!;
    internal UpgradeUI _upgradeUI = null!;
    internal TimeEvents _timeEvents = null!;
    internal MoneyScore moneyScore = null!;
    internal prestijeUI _prestijeUI = null!;
    internal BlackSmithManager _blackSmithManager = null!;
    internal ChestUI _chestUI = null!;
    internal QuestUI _questUI = null!;
    internal GalleryUI gallery = null!;
    internal ManagerRewardAd _rewMan = null!;
    internal lvlManager _lvl = null!;
    internal audioManager _audio = null!;
}
