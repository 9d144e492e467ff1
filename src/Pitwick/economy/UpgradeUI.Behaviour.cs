using System.Collections;
using System.Globalization;
using Pitwick.Board;
using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Economy;

// Buying the nine upgrades, the panel's labels and looks, and the dig-down queue.
public sealed partial class UpgradeUI
{
    /// <summary>Fossil upgrades: their maxima never change.</summary>
    public const int MaxFossil = 30, MaxBarsI = 15, MaxBarsII = 10, MaxOffline = 20, MaxBetterBoost = 50;
    /// <summary>Dig down can be bought up to this level, once the first attempt of the run has raised the maximum.</summary>
    public const int DigDownTop = 43;
    /// <summary>Seconds between a dig-down request and its purchase.</summary>
    public const float DigDelay = 0.5f;

    const string ClearCoolDown = "ClearCoolDownUpgDirt";
    const string UnlockBoost = "CanBoostUpg";

    // The nine upgrades as data, in the order of the panel; every buy operation goes through Buy.
    static readonly Action<audioManager> Coins = static a => a.PlayAudioCoins();
    static readonly BalanceRef Money = static m => ref m.moneyScore;
    static readonly BalanceRef Fossils = static m => ref m.fossilsScore;

    static readonly UpgradeKind MiningSpeed = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgMiningSpeed,
        Max = static u => u.maxlvlUpgMiningSpeed,
        Price = UpgradePrice.Times(static u => ref u._priceMiningSpeed, 2.5f),
        Row = static u => (u._buttonMiningSpeed, u._minMaxTextMiningSpeed, u._TextMiningSpeedPrice),
        Sound = Coins,
        Effect = static u =>
        {
            // The first level sets the step; every level takes it off the cool-down figure.
            if (u._currentlvlUpgMiningSpeed == 0) u._miningSpeedUpg = 0.1f;
            u._spawnManager._cooldownTime -= u._miningSpeedUpg;
        },
    };

    static readonly UpgradeKind DigDown = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgDigDown,
        // Raised to the top by every attempt before it buys.
        Max = static u => u.maxlvlUpDigDown,
        Price = UpgradePrice.Times(static u => ref u._priceDigDown, 4f),
        Row = static u => (u._buttonDigDown, u._minMaxTextDigDown, u._TextDigDownPrice),
        Sound = Coins,
        Effect = static u => u.DigDeeper(),
    };

    static readonly UpgradeKind DoublePiece = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgChanseX2Dirtn,
        Max = static u => u.maxlvlUpChanseX2Dirt,
        Price = UpgradePrice.Times(static u => ref u._priceChanseX2Dirt, 2f),
        Row = static u => (u._buttonChanseX2Dirt, u._minMaxTextChanseX2Dirt, u._TextChanseX2DirtPrice),
        Sound = Coins,
        Effect = static u => u._ChanseX2Dirt += 1,
    };

    static readonly UpgradeKind HigherPiece = new()
    {
        Balance = Money,
        Level = static u => ref u._currentlvlUpgChanseHighLevelDirt,
        Max = static u => u.maxlvlUpChanseHighLevelDirt,
        Price = UpgradePrice.Times(static u => ref u._priceChanseHighLevelDirt, 3f),
        Row = static u => (u._buttonChanseHighLevelDirt, u._minMaxTextChanseHighLevelDirt, u._TextChanseChanseHighLevelDirt),
        Sound = Coins,
        Effect = static u => u._ChanseHighLevelDirt += 1,
    };

    // The fossil upgrades' level is their effect, except better boost's.
    static readonly UpgradeKind MoreFossils = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlFossil,
        Max = static _ => MaxFossil,
        Price = UpgradePrice.Plus(static u => ref u.priceFossil, 20),
        Row = static u => (u.ButMoreFossils, u._minmaxMoreFossils, u._PriceMoreFossils),
        Sound = Coins,
    };

    static readonly UpgradeKind MoreBarsI = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlBarsI,
        Max = static _ => MaxBarsI,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlBarsI, 20),
        Row = static u => (u.ButMoreBarsI, u._minmaxMoreBarsI, u._PriceMoreBarsI),
        Sound = Coins,
    };

    static readonly UpgradeKind MoreBarsII = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlBarsII,
        Max = static _ => MaxBarsII,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlBarsII, 40),
        Row = static u => (u.ButMoreBarsII, u._minmaxMoreBarsII, u._PriceMoreBarsII),
        Sound = Coins,
    };

    static readonly UpgradeKind Offline = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlOffline,
        Max = static _ => MaxOffline,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlOffline, 50),
        Row = static u => (u.ButOFfline, u._minmaxOFfline, u._PriceOFfline),
        Sound = Coins,
    };

    static readonly UpgradeKind BetterBoost = new()
    {
        Balance = Fossils,
        Level = static u => ref u.currLvlBetterBost,
        Max = static _ => MaxBetterBoost,
        Price = UpgradePrice.Plus(static u => ref u.priceLvlBetterBost, 50),
        Row = static u => (u.ButBetterBoost, u._minmaxBetterBoost, u._PriceBetterBoost),
        Sound = Coins,
        Open = static u => u.CanBoostUpg,
        Effect = static u => u.RaiseBoost(),
    };

    static readonly UpgradeKind[] Kinds = [MiningSpeed, DigDown, DoublePiece, HigherPiece, MoreFossils, MoreBarsI, MoreBarsII, Offline, BetterBoost];

    /// <summary>The panel: the close button slides it out. It lives apart from this component, so the dig-down queue keeps running while it is closed.</summary>
    internal GameObject? panelUpgrades;
    /// <summary>The panel's content (its first child): the periodic refresh runs only while it shows.</summary>
    internal GameObject? panelContent;
    /// <summary>The tab buttons' pictures and their two looks; the tab of the shown list looks raised.</summary>
    internal Image? tabImage1, tabImage2;
    internal Sprite? tabSpriteActive, tabSpriteInactive;
    /// <summary>The currency picture beside each price label and where the label stands beside it; "MAX" hides the picture and centres the label.</summary>
    internal readonly Dictionary<Label, (GameObject Icon, float PriceX)> currencyIcons = new();

    protected override void Start()
    {
        UpdateOnStart();
        StartCoroutine(RefreshWhileShown());
    }

    IEnumerator RefreshWhileShown()
    {
        while (true)
        {
            yield return Wait(1f);
            if (panelContent is not null && panelContent.Exists && panelContent.ActiveInHierarchy) buttonsDostup();
        }
    }

    /// <summary>The dig-down queue: each request waits half a second, then buys one level if money allows.</summary>
    protected override void Update()
    {
        if (TimerDig > 0f)
        {
            TimerDig -= Scene.Time.deltaTime;
            if (TimerDig <= 0f)
            {
                DigDownUpgrade();
                mCoolDown = false;
                if (IndCount <= 0) Invoke(ClearCoolDown, () => CoolDownUpgDirt = false, 0.1f);
            }
        }
        else if (CoolDownUpgDirt) CoolDownUpgDirt = false;

        if (IndCount > 0 && TimerDig <= 0f && !mCoolDown)
        {
            // A clear left over from the previous request must not free automatic merging mid-request.
            CancelInvoke(ClearCoolDown);
            mCoolDown = true;
            CoolDownUpgDirt = true;
            TimerDig = DigDelay;
            IndCount -= 1;
        }
    }

    /// <summary>The dig-down button: queues one request; affordability is tested when it is carried out.</summary>
    public void Dig() => IndCount += 1;

    public void MiningSpeedUpgrade()
    {
        if (Buy(MiningSpeed)) UpdateDedAnimSpeed();
    }

    public void ChanseX2DirtUpgrade() => Buy(DoublePiece);

    public void ChanceFindDirtHighLevel() => Buy(HigherPiece);

    /// <summary>Sets the normal miners' pace from the mining-speed level.</summary>
    public void UpdateDedAnimSpeed()
    {
        if (_animBar is null || _animBar.anim is null) return;
        int level = _currentlvlUpgMiningSpeed;
        float speed = animationBar.DigAnimSpeed(level);
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            // From level 60 on the formula would stop the miners, and with them all digging.
            Scene.Log.Error($"the mining-speed level {level} gives no usable dig speed ({speed}); the miners dig at speed 1");
            speed = 1f;
        }
        _animBar.anim.speed = speed;
        _animBar.animspeed = _animBar.anim.speed;
    }

    /// <summary>Carries out one dig-down request: buys a level if money allows, raising the lower pieces to the new digging level.</summary>
    public void DigDownUpgrade()
    {
        maxlvlUpDigDown = DigDownTop;
        Buy(DigDown);
        RevealDigLevel();
    }

    /// <summary>What a dig-down level does besides its price and level.</summary>
    void DigDeeper()
    {
        _lvlMoneyValueDigDown *= 3f;
        _DigDownSpawningPrefabLvl += 1f;
        if (_moneyScore.particleKakahi is not null) _moneyScore.StartCoroutine(_moneyScore.ParticleKaakhi());
        // Still the old level: the location follows the level bought before this one.
        _timeEvents.LocationChangesMethod();
        RaisePieces();
    }

    /// <summary>Every piece below the digging level, and not merging, becomes a piece of that level.</summary>
    void RaisePieces()
    {
        int dig = (int)_DigDownSpawningPrefabLvl;
        var pieces = _timeEvents._ArrayOfDirtForMerge;
        for (int i = 0; i < pieces.Count; i++)
        {
            var go = pieces[i];
            if (go is null || !go.Exists) continue;
            var piece = go.GetComponent<MergePrefabController>();
            if (piece is null || !(_DigDownSpawningPrefabLvl > piece._prefabLevel) || piece.IsMerging) continue;
            piece._prefabLevel = dig;
            piece.SetImage(dig);
            // Worth what a new piece of the digging level gets, with all its multipliers.
            _spawnManager.SetToValueOfLevel(piece);
        }
        _spawnManager.RecomputeIncome();
    }

    /// <summary>A dig-down level not yet seen opens its cell of the gallery (also when nothing was bought).</summary>
    void RevealDigLevel()
    {
        _galleryUI?.Reach(_currentlvlUpgDigDown);
    }

    public void MoreFossilsUpg() => Buy(MoreFossils);

    public void MoreBarsIUpg() => Buy(MoreBarsI);

    public void MoreBarsIIUpg() => Buy(MoreBarsII);

    public void OfflineProdUpg() => Buy(Offline);

    public void BetterBoostUpg() => Buy(BetterBoost);

    /// <summary>What a better-boost level does besides its price and level: a percent more per nature coin, applied to the pieces.</summary>
    void RaiseBoost()
    {
        currIncreaseBoost += 1;
        // The pieces are rescaled 0.05 s and 0.09 s from now: a second level must wait for both.
        CanBoostUpg = false;
        Invoke(UnlockBoost, () => CanBoostUpg = true, 0.1f);
        var p = _prestijeUI;
        float old = p.MnojitelNatureCoin;
        _timeEvents.StartRazdelit(old, false);
        p.MnojitelNatureCoin = p._AllNatureCoinCount * currIncreaseBoost / 100f + 1f;
        _timeEvents.StartUmnojit(p.MnojitelNatureCoin, false);
    }

    /// <summary>
    /// The one purchase: a level is bought if it is from 0 to below the maximum, the upgrade is open and the
    /// balance covers the price; then the sound, the upgrade's own effect, the level, the charge,
    /// the price growth, both labels and the looks.
    /// </summary>
    bool Buy(UpgradeKind kind)
    {
        ref int level = ref kind.Level(this);
        ref float balance = ref kind.Balance(_moneyScore);
        int max = kind.Max(this);
        float price = kind.Price.Of(this);
        if (level < 0 || level >= max || !(balance >= price) || kind.Open?.Invoke(this) == false) return false;
        kind.Sound(_audio);
        kind.Effect?.Invoke(this);
        level += 1;
        ShowLevel(kind.Row(this).Level, level, max);
        balance -= price;
        kind.Price.Grow(this);
        ShowPrice(kind.Row(this).Price, kind.Price.Of(this));
        buttonsDostup();
        return true;
    }

    /// <summary>The buy buttons look affordable only with more than the price in hand; a level at its maximum shows "MAX".</summary>
    public void buttonsDostup()
    {
        foreach (var kind in Kinds) Look(kind.Row(this).Buy, kind.Balance(_moneyScore) > kind.Price.Of(this));
        foreach (var kind in Kinds)
            if (kind.Level(this) == kind.Max(this)) ShowMax(kind.Row(this).Price);
    }

    /// <summary>Writes every level and price label; "MAX" waits for the next <see cref="buttonsDostup"/>.</summary>
    public void UpdateOnStart()
    {
        foreach (var kind in Kinds) ShowLevel(kind.Row(this).Level, kind.Level(this), kind.Max(this));
        foreach (var kind in Kinds) ShowPrice(kind.Row(this).Price, kind.Price.Of(this));
    }

    /// <summary>The money upgrades tab.</summary>
    public void OpenList1() => ShowList(list1, list2, tabImage1, tabImage2);

    /// <summary>The fossil upgrades tab.</summary>
    public void OpenList2() => ShowList(list2, list1, tabImage2, tabImage1);

    void ShowList(GameObject? shown, GameObject? hidden, Image? shownTab, Image? hiddenTab)
    {
        shown?.SetActive(true);
        hidden?.SetActive(false);
        if (shownTab is not null && tabSpriteActive is not null) shownTab.sprite = tabSpriteActive;
        if (hiddenTab is not null && tabSpriteInactive is not null) hiddenTab.sprite = tabSpriteInactive;
    }

    /// <summary>
    /// The panel's close button: slides the panel up out of view. It goes through the shared
    /// close, which also saves, hides the panel and lets the next panel open.
    /// </summary>
    public void CloseUpgrades()
    {
        if (panelUpgrades is null) return;
        _timeEvents.ClosePanel(panelUpgrades);
    }

    /// <summary>Demonstration mode: a free dig-down at every fast stroke, no price, no label, no sound.</summary>
    public void DigForTikTok()
    {
        // Past the last kind of piece there is nothing to dig down to: the depth stays at the bottom.
        int top = _spawnManager._ListOfSpriteImages.Count > 0 ? _spawnManager._ListOfSpriteImages.Count - 1 : DigDownTop;
        if (_DigDownSpawningPrefabLvl >= top) return;
        _lvlMoneyValueDigDown *= 3f;
        _DigDownSpawningPrefabLvl += 1f;
        RaisePieces();
        _currentlvlUpgDigDown += 1;
    }

    /// <summary>Developer grant (F9 in runs started with --dev): money, fossils and a miner token.</summary>
    public void GiveMeMyMoneyBouy()
    {
        _moneyScore.moneyScore += 1e19f;
        _moneyScore.fossilsScore += 1e10f;
        _prestijeUI._MinerTokenCount += 1f;
        Scene.Log.Info("developer grant: +1e19 money, +1e10 fossils, +1 miner token");
    }

    void Look(Button? button, bool affordable)
    {
        if (button?.targetGraphic is not { } look) return;
        var sprite = buttonSprites[affordable ? 0 : 1];
        if (sprite is not null) look.sprite = sprite;
    }

    static void ShowLevel(Label? label, int level, int max)
    {
        if (label is null) return;
        label.text = level.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    void ShowPrice(Label? label, float price)
    {
        if (label is null) return;
        label.text = FormatNumsHelper.FormatNum(price);
        ShowCurrency(label, true);
    }

    void ShowMax(Label? label)
    {
        if (label is null) return;
        label.text = "MAX";
        ShowCurrency(label, false);
    }

    void ShowCurrency(Label label, bool shown)
    {
        if (!currencyIcons.TryGetValue(label, out var tag) || !tag.Icon.Exists || tag.Icon.ActiveSelf == shown) return;
        tag.Icon.SetActive(shown);
        var at = label.gameObject.LocalPosition;
        label.gameObject.LocalPosition = at with { X = shown ? tag.PriceX : 0f };
    }
}
