using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Services;

namespace Pitwick.Finds;

/// <summary>The two miner figures; their dig strokes are the clock of digging.</summary>
public sealed partial class animationBar : Component
{
    /// <summary>Effects of the equipped top pickaxe: [0] on the normal miner, [1] and [2] on the fast one.</summary>
    public GameObject[] particleHell = new GameObject[3];
    /// <summary>The normal miner's dig animation.</summary>
    public Animator anim = null!;
    /// <summary>The fast miner's dig animation.</summary>
    public Animator animX10 = null!;
    /// <summary>The playback speed last given to <see cref="anim"/>.</summary>
    public float animspeed = 1f;
    /// <summary>The normal miner figure.</summary>
    public GameObject ded = null!;
    /// <summary>The fast miner figure, shown while digging speed ×10 runs.</summary>
    public GameObject dedX10 = null!;
    /// <summary>Burst of the normal stroke.</summary>
    public GameObject Particle1 = null!;
    /// <summary>Burst of the fast miner's first stroke.</summary>
    public GameObject Particle2 = null!;
    /// <summary>Burst of the fast miner's second stroke.</summary>
    public GameObject Particle3 = null!;

    public BlackSmithManager _bl = null!;
    public TimeEvents _timeEvents = null!;
    public UpgradeUI _upgradeUI = null!;
    /// <summary>Wired in the scene; the strokes do not use it.</summary>
    public ChestUI _chestUI = null!;
    public SpawnManager _manager = null!;
    public DropSpawner _dropSp = null!;
    public audioManager _audioMan = null!;
}
