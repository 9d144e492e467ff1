using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>The player's level and experience, and the level-up banner.</summary>
public sealed partial class lvlManager : Component
{
    /// <summary>The player's level; 0 in a new game.</summary>
    public int Currentlvl;
    /// <summary>Experience gathered towards the next level.</summary>
    public float CurrentEXP;
    /// <summary>Experience the next level needs: 5 for the first, then 15 per level.</summary>
    public float EXPtoTheNExtLvl = 5f;

    /// <summary>The level-up banner is out of view.</summary>
    internal bool isGone = true;
    /// <summary>The experience bar; its horizontal scale is the fill.</summary>
    internal GameObject LvlBarImage = null!;
    /// <summary>The level number.</summary>
    internal Label CurrentlvlText = null!;
    /// <summary>Gathered and needed experience.</summary>
    internal Label CurrentExp = null!;
    /// <summary>The reward text inside the banner.</summary>
    internal Label LvlUPText = null!;
    /// <summary>The level-up banner.</summary>
    internal GameObject LvlUpGO = null!;
    /// <summary>Marker whose height is where the banner shows.</summary>
    internal GameObject targetForLVLup = null!;

    internal MoneyScore _moneyScore = null!;
    internal LocalizationManager _loc = null!;
    internal audioManager _audio = null!;
}
