using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Finds;

/// <summary>
/// The chests: an inventory count per kind and six slots in which a chest opens with a key or
/// after a countdown.
/// </summary>
public sealed partial class ChestUI : Component
{
    // Type codes kept in a slot (the item index of a find uses another order).
    internal int TypeOfChestWood = 0;
    internal int TypeOfChestGold = 1;
    internal int TypeOfChestIron = 2;

    // Slot state, indexed by slot 0..5.
    /// <summary>The slot holds a chest.</summary>
    public bool[] ChestList1_BoolIsFull = new bool[6];
    /// <summary>The slot's countdown runs.</summary>
    public bool[] TimerChestIsOn = new bool[6];
    /// <summary>The slot's chest is unlocked and can be taken.</summary>
    public bool[] ChestIsOpen = new bool[6];
    /// <summary>Seconds left on the slot's countdown.</summary>
    public float[] ChestsList1Timer = new float[6];
    /// <summary>Type code of the slot's chest: 0 wooden, 1 gold, 2 iron.</summary>
    public int[] ChestsList1TYPE = new int[6];
    /// <summary>The empty-slot picture.</summary>
    public GameObject[] ChestList1Slot = new GameObject[6];
    /// <summary>The chest shown in the slot.</summary>
    public GameObject[] ChestsList1 = new GameObject[6];
    /// <summary>The chest's picture.</summary>
    public Image[] ChestList1Image = new Image[6];
    /// <summary>The countdown label's object.</summary>
    public GameObject[] ChestsList1TimerText = new GameObject[6];
    /// <summary>The slot's action button; its first child is its label.</summary>
    public Button[] ChestsList1Butt = new Button[6];
    /// <summary>The slot's speed-up button.</summary>
    public Button[] ChestsList1SpeedUpButt = new Button[6];

    // Chests in the inventory, not in slots.
    public int WoodChestCount;
    public int IronChestCount;
    public int GoldChestCount;
    public Label WoodChestCountText = null!;
    public Label IronChestCountText = null!;
    public Label GoldChestCountText = null!;

    /// <summary>Keys; one key opens one chest at once.</summary>
    public int _keyCount;
    /// <summary>Shows the key count.</summary>
    internal Label textKeyCount = null!;
    /// <summary>The attention marker should show.</summary>
    public bool PleaseCheckMyBump;
    /// <summary>The attention marker.</summary>
    internal GameObject YelowBump = null!;
    /// <summary>The attention marker's animation.</summary>
    internal Animator YellowAnim = null!;
    /// <summary>Slot pictures by type code [0..2], reward-panel pictures wooden, iron, gold [3..5].</summary>
    public Sprite[] ChestSprites = new Sprite[6];
    /// <summary>The reward panel.</summary>
    internal GameObject rewardPanel = null!;
    /// <summary>The chest picture on the reward panel.</summary>
    internal Image RewardChestIm = null!;
    /// <summary>Reward rows (fossils, experience, copper, iron, silver, gold), each with a label as first child.</summary>
    public GameObject[] ChestsREWARDListOfReward = new GameObject[6];
    /// <summary>Asks whether to unlock the chest by an advert; the confirm button is the first child of its first child.</summary>
    public GameObject QuestionYouWantToBreakFree = null!;
    /// <summary>Asks whether to speed the countdown up by an advert; confirm button placed the same way.</summary>
    public GameObject QuestionSpeedUp = null!;
    /// <summary>The page of slots.</summary>
    internal GameObject List1 = null!;
    /// <summary>The other page of the chest panel.</summary>
    internal GameObject List2 = null!;

    internal MoneyScore _moneyScore = null!;
    internal TimeEvents _timeEv = null!;
    internal lvlManager _lvlManager = null!;
    internal ManagerRewardAd _managerRewardAd = null!;
    internal LocalizationManager _loc = null!;
    internal audioManager _audio = null!;
}
