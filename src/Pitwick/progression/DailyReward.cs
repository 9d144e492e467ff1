using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>A four-day cycle of daily claims paying keys and chests.</summary>
public sealed partial class DailyReward : Component
{
    /// <summary>Labels of days 1 to 4.</summary>
    public Label[] DayText = new Label[4];
    /// <summary>Claim buttons of days 1 to 4.</summary>
    public GameObject[] ButtonsD = new GameObject[4];
    /// <summary>The cool-down display; its countdown label is the second child of its first child.</summary>
    public GameObject TimerBase = null!;
    /// <summary>Shown while a claim is available.</summary>
    public GameObject ButtonDaily = null!;
    /// <summary>A claim is available now.</summary>
    public bool canClaimReward;
    /// <summary>Days in the cycle.</summary>
    internal int maxStreakCount = 4;
    /// <summary>Hours from a claim until the next one.</summary>
    internal float claimCoolDown = 24f;
    /// <summary>Hours after a claim beyond which the cycle starts again.</summary>
    internal float claimDeadLine = 48f;
    /// <summary>Chest inventory and keys.</summary>
    internal ChestUI _chest = null!;
    internal LocalizationManager _loc = null!;
}
