using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>The smithy: seven pickaxes, obtained with bars and equipped one at a time.</summary>
public sealed partial class BlackSmithManager : Component
{
    /// <summary>Pickaxe i is owned.</summary>
    public bool[] IsHavePickaxe = new bool[7];
    /// <summary>Pickaxe i is equipped; exactly one at a time.</summary>
    public bool[] IsEqiupPickaxe = new bool[7];
    /// <summary>Income multiplier of the equipped pickaxe; set by the scene (pickaxe 0 gives 1).</summary>
    public float MnojitelBL = 1f;
    /// <summary>Chest find chance of the equipped pickaxe, percent per dig; set by the scene (pickaxe 0 gives 0.05).</summary>
    public float ChestDropChance = 0.05f;
    /// <summary>The smithy screen is open: the miners dig nothing meanwhile.</summary>
    public bool IsBlackSmithOpen;

    /// <summary>One button per pickaxe: first child the obtain look, second child the equip look.</summary>
    internal GameObject[] ButtPickaxe = new GameObject[7];
    /// <summary>Pickaxe i in the first miner's hand.</summary>
    internal Sprite[] SpritesPickaxes1 = new Sprite[7];
    /// <summary>Pickaxe i in the second and third miners' hands.</summary>
    internal Sprite[] SpritesPickaxes2 = new Sprite[7];

    // The pickaxes in the three miners' hands.
    public SpriteRenderer dedPick1 = null!;
    public SpriteRenderer dedPick2 = null!;
    public SpriteRenderer dedPick3 = null!;

    // Bar counts shown in the smithy.
    public Label Cooper = null!;
    public Label Iron = null!;
    public Label Silver = null!;
    public Label Gold = null!;

    /// <summary>The loading curtain shown when the smithy opens or closes.</summary>
    public GameObject LoadingP = null!;
    /// <summary>The lower HUD, hidden while the smithy is open.</summary>
    internal GameObject UIdown = null!;
    /// <summary>The furnace's sound source.</summary>
    public GameObject _furnanseAudio = null!;
    /// <summary>The furnace sound.</summary>
    public PcmClip? furnanseClip;

    public QuestUI _quest = null!;
    public SpawnManager _manager = null!;
    public MoneyScore _moneyScore = null!;
    public TimeEvents _timeEvents = null!;
    public prestijeUI _prestige = null!;
    public audioManager _audio = null!;
}
