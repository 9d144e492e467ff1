using System.Collections;
using System.Globalization;
using System.Numerics;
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
public sealed class BlackSmithManager : Component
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

    public const int PickaxeCount = 7;
    /// <summary>Pickaxes 1 to 4 cost this many bars of their metal.</summary>
    public const float PickaxeBarPrice = 1000f;
    /// <summary>How far up the curtain starts when it lifts off the game.</summary>
    public const float CurtainLift = 714f;

    /// <summary>Income multiplier of each pickaxe, equipped.</summary>
    public static IReadOnlyList<float> PickaxeMultipliers { get; } = [1f, 1.5f, 2f, 3f, 4f, 5f, 10f];
    /// <summary>Chest find chance of each pickaxe, equipped, in percent per dig.</summary>
    public static IReadOnlyList<float> PickaxeChestChances { get; } = [0.05f, 0.1f, 0.5f, 0.9f, 1.5f, 2f, 3f];

    /// <summary>The smithy screen: the refresh runs only while it shows.</summary>
    internal GameObject? content;
    /// <summary>Plays the curtain.</summary>
    internal loadingScreen? _loading;

    /// <summary>
    /// The game's start plays behind the curtain. The test host turns it off before the first frame,
    /// so that a test begins with a screen that takes touches and opens panels at once.
    /// </summary>
    public bool StartCurtain = true;

    // Obtaining and equipping pickaxes, the smithy's buttons and the miners' pickaxes, and going in
    // and out of the smithy behind the loading curtain.

    /// <summary>The equipped pickaxe; -1 when none is.</summary>
    public int EquippedPickaxe => Array.IndexOf(IsEqiupPickaxe, true);

    protected override void Start()
    {
        StartCoroutine(UpdateTexts());
        if (StartCurtain) StartLoading();
        PickaxeUpdate();
        ShowBars();
    }

    /// <summary>Forever: every second, while the smithy shows, the buttons, the furnace and the bar counts.</summary>
    public IEnumerator UpdateTexts()
    {
        while (true)
        {
            yield return Wait(1f);
            if (content is null || !content.Exists || !content.ActiveInHierarchy) continue;
            PickaxeUpdate();
            ShowBars();
        }
    }

    /// <summary>Pickaxe button <paramref name="i"/>: obtains the pickaxe, or equips one already owned.</summary>
    public void SetterPickaxe(int i)
    {
        if (i < 0 || i >= PickaxeCount || i >= IsHavePickaxe.Length || i >= IsEqiupPickaxe.Length)
        {
            Scene.Log.Error($"there is no pickaxe {i}: nothing is obtained or equipped");
            return;
        }
        if (!IsHavePickaxe[i])
        {
            // Obtaining never equips.
            if (i is >= 1 and <= 4)
            {
                ref float bars = ref BarsFor(i);
                if (!(bars >= PickaxeBarPrice)) return;
                _audio.PlayAudioLvl();
                _quest.ExpPickaxe();
                IsHavePickaxe[i] = true;
                bars -= PickaxeBarPrice;
                _moneyScore.ShowMoney();
            }
            else if (i is 5 or 6)
            {
                _audio.PlayAudioLvl();
                _quest.ExpPickaxe();
                IsHavePickaxe[i] = true;
                _manager.SaveMethod(false);
            }
            ShowPickaxes();
            ShowBars();
            return;
        }
        if (IsEqiupPickaxe[i]) return;
        Equip(i);
        // The card and the miners' hands change with the press, not at the next refresh.
        ShowPickaxes();
    }

    void Equip(int i)
    {
        _audio.PlayAudioDrop();
        _timeEvents.StartRazdelit(MnojitelBL, false);
        MnojitelBL = PickaxeMultipliers[i];
        ChestDropChance = PickaxeChestChances[i];
        _timeEvents.StartUmnojit(MnojitelBL, false);
        Array.Clear(IsEqiupPickaxe);
        IsEqiupPickaxe[i] = true;
    }

    /// <summary>Pickaxe button <paramref name="i"/> would do something now: equip an owned pickaxe, or obtain one whose bars are there.</summary>
    public bool CanSetPickaxe(int i)
    {
        if (i < 0 || i >= PickaxeCount || i >= IsHavePickaxe.Length || i >= IsEqiupPickaxe.Length) return false;
        if (IsHavePickaxe[i]) return !IsEqiupPickaxe[i];
        if (i is 5 or 6) return true;
        return i is >= 1 and <= 4 && BarsFor(i) >= PickaxeBarPrice;
    }

    ref float BarsFor(int pickaxe)
    {
        var m = _moneyScore;
        if (pickaxe == 1) return ref m.CooperCount;
        if (pickaxe == 2) return ref m.IronCount;
        if (pickaxe == 3) return ref m.SilverCount;
        return ref m.GoldenCount;
    }

    /// <summary>The furnace, the pickaxe buttons' looks and the pickaxes in the miners' hands.</summary>
    public void PickaxeUpdate()
    {
        var furnace = GameObject.IsAlive(_furnanseAudio) ? _furnanseAudio.GetComponent<AudioSource>() : null;
        if (IsBlackSmithOpen) furnace?.PlayOneShot(furnanseClip);
        else furnace?.Stop();
        ShowPickaxes();
    }

    /// <summary>The pickaxe buttons' looks and the pickaxe in the miners' hands.</summary>
    public void ShowPickaxes()
    {
        for (int i = 0; i < PickaxeCount; i++)
        {
            bool owned = i < IsHavePickaxe.Length && IsHavePickaxe[i];
            bool equipped = i < IsEqiupPickaxe.Length && IsEqiupPickaxe[i];
            var button = i < ButtPickaxe.Length ? ButtPickaxe[i] : null;
            if (owned && equipped)
            {
                button?.SetActive(false);
                ShowInHands(dedPick1, SpritesPickaxes1, i);
                ShowInHands(dedPick2, SpritesPickaxes2, i);
                ShowInHands(dedPick3, SpritesPickaxes2, i);
                PickaxeInHands?.Invoke(i);
            }
            else if (owned)
            {
                ShowLook(button, equipLook: true);
            }
            else if (!equipped)
            {
                ShowLook(button, equipLook: false);
            }
        }
    }

    /// <summary>Told the equipped pickaxe whenever the hands are shown it (the miners' swing follows it).</summary>
    public event Action<int>? PickaxeInHands;

    static void ShowInHands(Platform.UI.SpriteRenderer? hand, Platform.Graphics.Sprite[] sprites, int i)
    {
        if (hand is not null && i < sprites.Length && sprites[i] is { } sprite) hand.sprite = sprite;
    }

    // The first child of a pickaxe button is its obtain look, the second its equip look.
    static void ShowLook(GameObject? button, bool equipLook)
    {
        if (!GameObject.IsAlive(button)) return;
        button!.SetActive(true);
        if (button.ChildCount > 0) button.GetChild(0).SetActive(!equipLook);
        if (button.ChildCount > 1) button.GetChild(1).SetActive(equipLook);
    }

    void ShowBars()
    {
        var m = _moneyScore;
        if (Cooper is not null) Cooper.text = prestijeUI.Short(m.CooperCount);
        if (Iron is not null) Iron.text = prestijeUI.Short(m.IronCount);
        if (Silver is not null) Silver.text = prestijeUI.Short(m.SilverCount);
        if (Gold is not null) Gold.text = prestijeUI.Short(m.GoldenCount);
    }

    /// <summary>The smithy's entry: behind the curtain once a token is owned or 500 nature coins are collected, else the locked notice.</summary>
    public void OpenBLLoading1()
    {
        if (_prestige._MinerTokenCount >= 1f || _prestige._AllNatureCoinCount >= prestijeUI.SmithyCoins)
        {
            Curtain(fromAbove: false);
            OpenBL();
        }
        else
        {
            _timeEvents.ShowQMethod(_timeEvents.Warning1);
        }
    }

    public void OpenBL()
    {
        if (IsBlackSmithOpen) return;
        UIdown?.SetActive(false);
        IsBlackSmithOpen = true;
        content?.SetActive(true);
        // The cards and counts as they stand, before the first refresh.
        ShowPickaxes();
        ShowBars();
    }

    /// <summary>The smithy's exit: the curtain lifts off the mine.</summary>
    public void OpenBLLoading2()
    {
        Curtain(fromAbove: true);
        CloseBL();
    }

    public void CloseBL()
    {
        UIdown?.SetActive(true);
        IsBlackSmithOpen = false;
        content?.SetActive(false);
    }

    /// <summary>The curtain over the game's start.</summary>
    public void StartLoading() => Curtain(fromAbove: true);

    // Shows the curtain and starts its animation; from above, it starts high so that it only lifts.
    void Curtain(bool fromAbove)
    {
        if (!GameObject.IsAlive(LoadingP) || _loading is null || !_loading.Exists)
        {
            // Without its player the curtain would stay up and take every touch.
            Scene.Log.Error("the smithy has no loading curtain: it opens and closes without one");
            return;
        }
        LoadingP.SetActive(true);
        if (!fromAbove)
        {
            _loading.Anim1();
            return;
        }
        if (LoadingP.ChildCount > 0 && LoadingP.GetChild(0).ChildCount > 0)
        {
            var curtain = LoadingP.GetChild(0).GetChild(0);
            curtain.LocalPosition += new Vector3(0f, CurtainLift, 0f);
        }
        _loading.Anim2();
    }

    /// <summary>The multiplier as the smithy shows it: "×1.5".</summary>
    public static string MultiplierText(int pickaxe) => "×" + PickaxeMultipliers[pickaxe].ToString(CultureInfo.CurrentCulture);

    /// <summary>The chest chance as the smithy shows it: "0.05%".</summary>
    public static string ChestChanceText(int pickaxe) => PickaxeChestChances[pickaxe].ToString(CultureInfo.CurrentCulture) + "%";
}
