using System.Collections;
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
/// after a countdown. Its fields are what the scene wires, the save stores and other components
/// read; the work is done by plain owners behind it: the slot table, the panel labels, the
/// player's chest actions and the rewards. The routines they start run on this component.
/// </summary>
public sealed class ChestUI : Component
{
    // Type codes kept in a slot (the item index of a find uses another order).
    internal int TypeOfChestWood;
    internal int TypeOfChestGold = 1;
    internal int TypeOfChestIron = 2;

    // Slot state, indexed by slot 0..5; written by the slot table.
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

    /// <summary>Countdowns by kind, in seconds.</summary>
    public const float WoodCountdown = 3600f, IronCountdown = 7200f, GoldCountdown = 14400f;
    /// <summary>How long an opened slot still counts as full.</summary>
    public const float EmptyingSeconds = 0.3f;
    /// <summary>Seconds the speed-up advert takes off a running countdown.</summary>
    public const float SpeedUpSeconds = 900f;

    /// <summary>Reward rows on the panel.</summary>
    public const int RowFossils = 0, RowExperience = 1, RowCopper = 2, RowIron = 3, RowSilver = 4, RowGold = 5;

    /// <summary>Both bounds inclusive; a kind without a column has Max below Min.</summary>
    public readonly record struct RewardTable((int Min, int Max) Fossils, (int Min, int Max) Copper, (int Min, int Max) Iron,
        (int Min, int Max) Silver, (int Min, int Max) Gold, (int Min, int Max) Experience, int LastRow);

    static readonly (int, int) None = (0, -1);

    public static readonly RewardTable WoodReward = new((30, 99), (5, 19), (1, 9), None, None, (15, 24), RowIron);
    public static readonly RewardTable IronReward = new((60, 199), (20, 34), (10, 14), (1, 5), None, (20, 34), RowSilver);
    public static readonly RewardTable GoldReward = new((200, 349), (35, 49), (20, 32), (10, 14), (1, 9), (35, 64), RowGold);

    readonly ChestSlotTable _slots;
    readonly ChestLabels _labels;
    readonly ChestRewards _rewards;
    readonly ChestActions _actions;

    public ChestUI()
    {
        _slots = new ChestSlotTable(this);
        _labels = new ChestLabels(this, _slots);
        _rewards = new ChestRewards(this);
        _actions = new ChestActions(this, _slots, _labels, _rewards);
    }

    /// <summary>The chest panel: the first child of this component's object.</summary>
    public GameObject? ChestPanel => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    protected override void Awake()
    {
        _labels.ShowCounts();
        StartCoroutine(timerMEthod());
    }

    /// <summary>Running countdowns go down with the frame; one at (or past) zero stays at zero and wants attention.</summary>
    protected override void Update()
    {
        if (_slots.CountDown(Scene.Time.deltaTime)) PleaseCheckMyBump = true;
    }

    // ---------------------------------------------------------------- inventory to slot

    public void WoodenChestToSlot() => StartCoroutine(EnumWoodenChestToSlot());
    public void IronChestToSlot() => StartCoroutine(EnumIronChestToSlot());
    public void GoldChestToSlot() => StartCoroutine(EnumGoldChestToSlot());

    public IEnumerator EnumWoodenChestToSlot() => _actions.FromInventory(ChestActions.Wooden);
    public IEnumerator EnumIronChestToSlot() => _actions.FromInventory(ChestActions.Iron);
    public IEnumerator EnumGoldChestToSlot() => _actions.FromInventory(ChestActions.Gold);

    /// <summary>A chest of inventory kind <paramref name="kind"/> (0 wooden, 1 iron, 2 gold) can go into a slot now.</summary>
    public bool CanPlace(int kind) => _actions.CanPlace(kind);

    /// <summary>The inventory holds a chest of kind <paramref name="kind"/>.</summary>
    public bool HasInInventory(int kind) => _actions.InInventory(kind) > 0;

    /// <summary>Puts a chest into the first free slot; with every slot full nothing is placed.</summary>
    public void ChestToSlot(int TypeChest, float Timer) => _actions.Place(TypeChest, Timer, false);

    /// <summary>The same for a stored chest: with the flag set its countdown runs at once.</summary>
    public void ChestToSlot(int TypeChest, float Timer, bool AfterLoadTimerBool) => _actions.Place(TypeChest, Timer, AfterLoadTimerBool);

    /// <summary>Adds chests to the inventory (a claimed quest pays them); the panel shows the counts at its next tick.</summary>
    public void AddToInventory(int wood, int iron, int gold)
    {
        WoodChestCount += wood;
        IronChestCount += iron;
        GoldChestCount += gold;
    }

    // ---------------------------------------------------------------- the panel routine

    /// <summary>Once a second: the attention marker, and while the panel shows its labels and the slots' states.</summary>
    public IEnumerator timerMEthod()
    {
        while (true)
        {
            yield return Wait(1f);
            PanelTick();
        }
    }

    internal void PanelTick() => _labels.Tick();

    /// <summary>Hours, minutes and seconds left, two digits each ("01:59:59").</summary>
    public static string CountdownText(float seconds) => ChestLabels.CountdownText(seconds);

    // ---------------------------------------------------------------- opening

    /// <summary>The slot's action: take a ready chest, open a waiting one with a key, or ask for the unlock advert.</summary>
    public void BreakOpenMeth(int i, int Type) => _actions.BreakOpen(i, Type);

    /// <summary>The slot's speed-up control: asks for the advert that takes 15 minutes off.</summary>
    public void SpeedUpChestTimer(int i) => _actions.AskSpeedUp(i);

    public void closeQuestion() => _actions.CloseQuestion(QuestionYouWantToBreakFree);

    public void closeQuestionSpeedUp() => _actions.CloseQuestion(QuestionSpeedUp);

    /// <summary>Hands out an unlocked chest's reward and empties its slot.</summary>
    public void OpenChest(int ind, int Type) => _actions.OpenChest(ind, Type);

    /// <summary>The slot shows empty at once and becomes free a moment later, with no countdown left on.</summary>
    public IEnumerator TimeWait(int ind) => _actions.Emptying(ind);

    // ---------------------------------------------------------------- rewards and pages

    public void ChestRewardWood() => _rewards.Pay(WoodReward, ChestLabels.At(ChestSprites, 3));

    public void ChestRewardIron() => _rewards.Pay(IronReward, ChestLabels.At(ChestSprites, 4));

    public void ChestRewardGold() => _rewards.Pay(GoldReward, ChestLabels.At(ChestSprites, 5));

    public void List1Open() => _labels.ShowSlotsPage();

    public void List2Open() => _labels.ShowOtherPage();
}
