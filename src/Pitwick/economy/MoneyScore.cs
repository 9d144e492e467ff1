using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;

namespace Pitwick.Economy;

/// <summary>The player's currencies and the once-a-second income of the board.</summary>
public sealed partial class MoneyScore : Component
{
    /// <summary>Money: earned by the pieces, spent on the money upgrades.</summary>
    public float moneyScore;
    /// <summary>Money earned with the booster multiplier taken out, not yet turned into nature coins.</summary>
    public float moneyStaticCount;
    /// <summary>Fossils: spent on the fossil upgrades.</summary>
    public float fossilsScore;
    /// <summary>Copper bars.</summary>
    public float CooperCount;
    /// <summary>Iron bars.</summary>
    public float IronCount;
    /// <summary>Silver bars.</summary>
    public float SilverCount;
    /// <summary>Gold bars.</summary>
    public float GoldenCount;
    /// <summary>Potions; not stored, so every run starts with none.</summary>
    public float PotionCount;
    /// <summary>A found bar was credited: slide the bars counter into view.</summary>
    public bool IsGettingBar;

    // HUD counters.
    public Label moneyScoreText = null!;
    public Label fossilsScoreText = null!;
    public Label CooperCounttext = null!;
    public Label IronCounttext = null!;
    public Label SilverCounttext = null!;
    public Label GoldenCounttext = null!;
    public Label? PotionCounttext;

    /// <summary>The barter panel.</summary>
    public GameObject panelBarter = null!;
    /// <summary>The bars counter that slides in and out.</summary>
    public GameObject BarsOfBars = null!;
    /// <summary>Marker whose height is where the bars counter shows.</summary>
    public GameObject targetForBars = null!;
    /// <summary>Effect shown for a while after a dig-down.</summary>
    public GameObject particleKakahi = null!;
    /// <summary>Scene slot; nothing reads it.</summary>
    public Template? _prefabNumber;
    /// <summary>Scene slot; nothing reads it.</summary>
    public Animator? otherAnimator;

    /// <summary>The money numbers' animators of the current income tick.</summary>
    internal List<Animator> animlist = new();

    internal SpawnManager _manager = null!;
    internal TimeEvents _timeEvents = null!;
    internal QuestUI _quest = null!;
}
