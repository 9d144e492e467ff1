using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Platform.Ads;
using Pitwick.Platform.SceneGraph;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Events;

/// <summary>The rewarded adverts: one advert kept loaded, and the reward the player asked for granted when it is earned.</summary>
public sealed partial class ManagerRewardAd : Component
{
    /// <summary>Saves the game before an advert.</summary>
    public SpawnManager _manager = null!;
    /// <summary>Receives the chest rewards.</summary>
    public ChestUI _chestUI = null!;
    /// <summary>Receives the booster rewards.</summary>
    public TimeEvents _timeEvents = null!;
    /// <summary>Counts chests unlocked by an advert.</summary>
    public QuestUI _quest = null!;
    public InternetChecker _internetChecker = null!;

    /// <summary>The advert unit of the build's settings; set by the scene.</summary>
    internal string Video_Ad_Id2 = "";
    /// <summary>The one advert, reused for every showing; none until first enable.</summary>
    public IRewardedAd? rew2;
    /// <summary>For reward kind 0: true grants ×2, false ×5.</summary>
    internal bool IsX2_notX5;
    /// <summary>The pending reward kind: [0] ×2 or ×5, [1] ×3, [2] special booster, [3] chest speed-up, [4] chest unlock.</summary>
    internal bool[] rewGenius = new bool[5];
    /// <summary>For kind 2: [0] automatic merging, [1] digging speed ×10, [2] income ×100.</summary>
    internal bool[] boosters = new bool[3];
    /// <summary>A connectivity test has succeeded in this run; never cleared.</summary>
    public bool IntertenState;
    /// <summary>Chest slot of the speed-up reward.</summary>
    internal int currentSpeedCell;
    /// <summary>Chest slot of the unlock reward.</summary>
    internal int currentBreakCell;
}
