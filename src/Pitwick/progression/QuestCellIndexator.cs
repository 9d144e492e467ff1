using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Progression;

/// <summary>One row of the quest list.</summary>
public sealed class QuestCellIndexator : Component
{
    /// <summary>The quest's text.</summary>
    public Label TextQuest = null!;
    /// <summary>Progress and target.</summary>
    public Label textBar = null!;
    /// <summary>Progress bar; its parent is the bar's frame.</summary>
    public Image Bar = null!;
    /// <summary>Claim button.</summary>
    public Button Butt = null!;

    // Reward icons, each with its amount label as first child.
    /// <summary>Experience.</summary>
    public Image XP = null!;
    /// <summary>Fossils.</summary>
    public Image Shell = null!;
    /// <summary>The third reward; its picture shows the bar or chest kind.</summary>
    public Image Copp = null!;
    /// <summary>Potions; hidden.</summary>
    public Image Potion = null!;
    /// <summary>Shown once the quest is complete.</summary>
    public Label CompleteText = null!;
    /// <summary>The five stars.</summary>
    public Image[] Stars = new Image[5];

    // Reward units of one claim, multiplied by the level + 1.
    public int xp;
    public int shell;
    /// <summary>Copper bars.</summary>
    public int copp;
    /// <summary>Iron bars.</summary>
    public int iron;
    public int woodChest;
    public int ironChest;
    public int goldChest;
    public int gold;
    public int potion;

    /// <summary>The quest number.</summary>
    public int IndexQ;
    /// <summary>Not used.</summary>
    public float currentExp;
    /// <summary>Not used.</summary>
    public float MaxExp;
}
