using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>Ten fixed quests of five levels each, fed by progress hooks from the rest of the game.</summary>
public sealed partial class QuestUI : Component
{
    /// <summary>Number of quests.</summary>
    internal int CellsCount = 10;

    // Quest state, indexed by quest number 0..9; stored with the game.
    /// <summary>Stars earned, 0..5.</summary>
    public int[] LvlCellList = new int[10];
    /// <summary>Progress towards the current target.</summary>
    public float[] CurrExpList = new float[10];
    /// <summary>The current target.</summary>
    public float[] MaxExpList = new float[10];
    /// <summary>The fifth star has been earned.</summary>
    public bool[] IsComplete = new bool[10];
    /// <summary>Kept in the stored game; the quests do not read it.</summary>
    public string[] TextList = ["", "", "", "", "", "", "", "", "", ""];

    /// <summary>The ten rows, in quest order.</summary>
    public List<GameObject> ListOfCells = new();
    /// <summary>The list is being rebuilt after a language change; the refresh waits.</summary>
    public bool IsChangingLan;
    /// <summary>One row.</summary>
    public Template prefabCellQ = null!;
    /// <summary>Holds the rows.</summary>
    public GameObject ContentTransform = null!;
    /// <summary>[0] empty star, [1] filled star.</summary>
    public Sprite[] StarsSprites = new Sprite[2];
    /// <summary>[0] copper bar, [1] iron bar; [2] and [3] unused.</summary>
    public Sprite[] BarsSprites = new Sprite[4];
    /// <summary>[0] wooden, [1] iron, [2] gold chest.</summary>
    public Sprite[] ChestSprites = new Sprite[3];
    /// <summary>The rate prompt.</summary>
    internal GameObject RatePanel = null!;
    /// <summary>The rate prompt's text.</summary>
    internal Label textMerging = null!;

    public MoneyScore _moneyScore = null!;
    public lvlManager _lvlMan = null!;
    public ChestUI _chestUI = null!;
    public TimeEvents timeEvents = null!;
    public LocalizationManager _locMan = null!;
    public audioManager _audio = null!;
}
