using System.Collections;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Services;

namespace Pitwick.Finds;

/// <summary>The two miner figures; their dig strokes are the clock of digging.</summary>
public sealed class animationBar : Component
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

    /// <summary>Which pickaxe lights the miners with its own effects.</summary>
    const int FlamingPickaxe = 6;

    // The dig strokes: each one raised by a miner's animation at the moment the pickaxe hits.

    /// <summary>
    /// Playback speed of the normal miner at a mining-speed level: 1 / (1 − level / 60), computed
    /// the long way in single precision so it matches the upgrade panel's figure to the last bit.
    /// </summary>
    public static float DigAnimSpeed(int level) => 6f / ((level * -1.6666666f / 100f + 1f) * 6f);

    protected override void Start()
    {
        int level = _upgradeUI is null ? 0 : _upgradeUI._currentlvlUpgMiningSpeed;
        float speed = DigAnimSpeed(level);
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            // A level at or past 60 would stop the miners, and with them all digging.
            Scene.Log.Error($"the mining-speed level {level} gives no usable dig speed ({speed}); the miners dig at speed 1");
            speed = 1f;
        }
        anim.speed = speed;
        animspeed = anim.speed;
        animX10.speed = 1f;
    }

    /// <summary>The stroke of the normal miners.</summary>
    public void CooldownFalseOnAnim()
    {
        if (_timeEvents.IsTimerx10)
        {
            // The swap stroke digs nothing: the fast miners take over from their first stroke.
            StartCoroutine(ChangeDedov1());
            return;
        }
        if (_bl.IsBlackSmithOpen) return;
        _manager.SpawnDirt();
        CalculateChanseItemsGet();
        _audioMan.PlayAudioPickaxe();
        PlayBursts(Particle1);
        if (PickaxeSixEquipped) Show(Flame(0));
        else HideFlamesIfShowing();
    }

    /// <summary>The first stroke of a fast cycle.</summary>
    public void CooldownFalseOnAnimx10_1() => FastStroke(Particle2);

    /// <summary>The second stroke of a fast cycle.</summary>
    public void CooldownFalseOnAnimx10_2() => FastStroke(Particle3);

    void FastStroke(GameObject burst)
    {
        if (!_timeEvents.IsTimerx10)
        {
            StartCoroutine(ChangeDedov2());
            return;
        }
        if (_bl.IsBlackSmithOpen) return;
        if (_manager.IsForTikTok)
        {
            // Demonstration mode: a free dig-down and the next location at every fast stroke.
            _upgradeUI.DigForTikTok();
            _timeEvents.LocationDlyaReklamy();
        }
        _manager.SpawnDirt();
        CalculateChanseItemsGet();
        _audioMan.PlayAudioPickaxe();
        PlayBursts(burst);
        if (PickaxeSixEquipped)
        {
            Show(Flame(1));
            Show(Flame(2));
        }
        else
        {
            HideFlamesIfShowing();
        }
    }

    /// <summary>Rolls every find once: fossil, the four bars, then a chest.</summary>
    public void CalculateChanseItemsGet()
    {
        if (_upgradeUI is null) return;
        var random = Scene.Random;
        var u = _upgradeUI;
        if (FreeCellsLeft && random.Range(0, 99) < 2 * u.currLvlFossil) _dropSp.SpawnItem(0);
        if (FreeCellsLeft && random.Range(0, 99) < u.currLvlBarsI) _dropSp.SpawnItem(1);
        if (FreeCellsLeft && u.currLvlBarsI * 0.5f > random.Range(0, 99)) _dropSp.SpawnItem(2);
        if (FreeCellsLeft && u.currLvlBarsII * 0.5f > random.Range(0, 99)) _dropSp.SpawnItem(3);
        if (FreeCellsLeft && u.currLvlBarsII * 0.25f > random.Range(0, 99)) _dropSp.SpawnItem(4);

        // The chest number is drawn before the board is looked at, full or not.
        int a = random.Range(0, 999);
        if (!FreeCellsLeft) return;
        float c = a / 10f;
        float chance = _bl.ChestDropChance;
        if (c < chance) _dropSp.SpawnItem(c <= chance * 0.5f ? 5 : 6);
    }

    /// <summary>Normal miners out, fast miners in.</summary>
    public IEnumerator ChangeDedov1()
    {
        yield return Wait(0.01f);
        ded.SetActive(false);
        dedX10.SetActive(true);
    }

    /// <summary>Fast miners out, normal miners in.</summary>
    public IEnumerator ChangeDedov2()
    {
        yield return Wait(0.01f);
        dedX10.SetActive(false);
        ded.SetActive(true);
    }

    bool FreeCellsLeft => _manager._listOfAvailableTiles.Count > 0;

    bool PickaxeSixEquipped => _bl.IsEqiupPickaxe is { Length: > FlamingPickaxe } equipped && equipped[FlamingPickaxe];

    void HideFlamesIfShowing()
    {
        if (!Showing(Flame(1)) && !Showing(Flame(0))) return;
        Hide(Flame(2));
        Hide(Flame(0));
        Hide(Flame(1));
    }

    GameObject? Flame(int i) => particleHell is { } flames && i < flames.Length ? flames[i] : null;

    static bool Showing(GameObject? go) => go is not null && go.Exists && go.ActiveSelf;

    static void Show(GameObject? go) => go?.SetActive(true);

    static void Hide(GameObject? go) => go?.SetActive(false);

    /// <summary>Plays the burst on an object and on every object below it.</summary>
    internal static void PlayBursts(GameObject? go)
    {
        if (go is null || !go.Exists) return;
        // Index loops: this runs at every stroke and must not allocate.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleBurst burst) burst.Play();
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) PlayBursts(children[i]);
    }
}
