using System.Collections;
using System.Globalization;
using Pitwick.Board;
using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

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
        var m = _moneyScore;
        int level = _currentlvlUpgMiningSpeed;
        if (level == 0)
        {
            if (!(m.moneyScore >= _priceMiningSpeed)) return;
            _audio.PlayAudioCoins();
            _miningSpeedUpg = 0.1f;
            _currentlvlUpgMiningSpeed = 1;
            ShowLevel(_minMaxTextMiningSpeed, _currentlvlUpgMiningSpeed, maxlvlUpgMiningSpeed);
            m.moneyScore -= _priceMiningSpeed;
            _priceMiningSpeed *= 2.5f;
            ShowPrice(_TextMiningSpeedPrice, _priceMiningSpeed);
            _spawnManager._cooldownTime -= _miningSpeedUpg;
        }
        else if (level >= 1 && level < maxlvlUpgMiningSpeed)
        {
            if (!(m.moneyScore >= _priceMiningSpeed)) return;
            _audio.PlayAudioCoins();
            _spawnManager._cooldownTime -= _miningSpeedUpg;
            _currentlvlUpgMiningSpeed += 1;
            ShowLevel(_minMaxTextMiningSpeed, _currentlvlUpgMiningSpeed, maxlvlUpgMiningSpeed);
            m.moneyScore -= _priceMiningSpeed;
            _priceMiningSpeed *= 2.5f;
            ShowPrice(_TextMiningSpeedPrice, _priceMiningSpeed);
        }
        else return;
        buttonsDostup();
        UpdateDedAnimSpeed();
    }

    public void ChanseX2DirtUpgrade()
    {
        if (_currentlvlUpgChanseX2Dirtn >= maxlvlUpChanseX2Dirt || !(_moneyScore.moneyScore >= _priceChanseX2Dirt)) return;
        _audio.PlayAudioCoins();
        _ChanseX2Dirt += 1;
        _currentlvlUpgChanseX2Dirtn += 1;
        ShowLevel(_minMaxTextChanseX2Dirt, _currentlvlUpgChanseX2Dirtn, maxlvlUpChanseX2Dirt);
        _moneyScore.moneyScore -= _priceChanseX2Dirt;
        _priceChanseX2Dirt *= 2f;
        ShowPrice(_TextChanseX2DirtPrice, _priceChanseX2Dirt);
        buttonsDostup();
    }

    public void ChanceFindDirtHighLevel()
    {
        if (_currentlvlUpgChanseHighLevelDirt >= maxlvlUpChanseHighLevelDirt || !(_moneyScore.moneyScore >= _priceChanseHighLevelDirt)) return;
        _audio.PlayAudioCoins();
        _ChanseHighLevelDirt += 1;
        _currentlvlUpgChanseHighLevelDirt += 1;
        ShowLevel(_minMaxTextChanseHighLevelDirt, _currentlvlUpgChanseHighLevelDirt, maxlvlUpChanseHighLevelDirt);
        _moneyScore.moneyScore -= _priceChanseHighLevelDirt;
        _priceChanseHighLevelDirt *= 3f;
        ShowPrice(_TextChanseChanseHighLevelDirt, _priceChanseHighLevelDirt);
        buttonsDostup();
    }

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
        int level = _currentlvlUpgDigDown;
        if (_moneyScore.moneyScore >= _priceDigDown && level >= 0 && level < DigDownTop)
        {
            _audio.PlayAudioCoins();
            _lvlMoneyValueDigDown *= 3f;
            _DigDownSpawningPrefabLvl += 1f;
            if (_moneyScore.particleKakahi is not null) _moneyScore.StartCoroutine(_moneyScore.ParticleKaakhi());
            // Still the old level: the location follows the level bought before this one.
            _timeEvents.LocationChangesMethod();
            RaisePieces();
            _currentlvlUpgDigDown += 1;
            ShowLevel(_minMaxTextDigDown, _currentlvlUpgDigDown, DigDownTop);
            _moneyScore.moneyScore -= _priceDigDown;
            _priceDigDown *= 4f;
            ShowPrice(_TextDigDownPrice, _priceDigDown);
            buttonsDostup();
        }
        RevealDigLevel();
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
        var g = _galleryUI;
        if (g is null) return;
        int level = _currentlvlUpgDigDown;
        if (g.MaxSeeLvlDirt >= level) return;
        // The cells exist only once the gallery is built; the level counts as seen either way.
        if (level >= 0 && level < g.ListOfGalleryCells.Count && g.ListOfGalleryCells[level] is { Exists: true } cell) g.RevealCell(cell);
        g.MaxSeeLvlDirt += 1;
    }

    public void MoreFossilsUpg() => BuyWithFossils(ref currLvlFossil, MaxFossil, ref priceFossil, 20, _minmaxMoreFossils, _PriceMoreFossils);

    public void MoreBarsIUpg() => BuyWithFossils(ref currLvlBarsI, MaxBarsI, ref priceLvlBarsI, 20, _minmaxMoreBarsI, _PriceMoreBarsI);

    public void MoreBarsIIUpg() => BuyWithFossils(ref currLvlBarsII, MaxBarsII, ref priceLvlBarsII, 40, _minmaxMoreBarsII, _PriceMoreBarsII);

    public void OfflineProdUpg() => BuyWithFossils(ref currLvlOffline, MaxOffline, ref priceLvlOffline, 50, _minmaxOFfline, _PriceOFfline);

    void BuyWithFossils(ref int level, int max, ref int price, int step, Label? levelLabel, Label? priceLabel)
    {
        if (level >= max || _moneyScore.fossilsScore < price) return;
        _audio.PlayAudioCoins();
        _moneyScore.fossilsScore -= price;
        level += 1;
        ShowLevel(levelLabel, level, max);
        price += step;
        ShowPrice(priceLabel, price);
        buttonsDostup();
    }

    public void BetterBoostUpg()
    {
        if (currLvlBetterBost >= MaxBetterBoost || _moneyScore.fossilsScore < priceLvlBetterBost || !CanBoostUpg) return;
        _audio.PlayAudioCoins();
        _moneyScore.fossilsScore -= priceLvlBetterBost;
        currLvlBetterBost += 1;
        currIncreaseBoost += 1;
        ShowLevel(_minmaxBetterBoost, currLvlBetterBost, MaxBetterBoost);
        // The pieces are rescaled 0.05 s and 0.09 s from now: a second level must wait for both.
        CanBoostUpg = false;
        Invoke(UnlockBoost, () => CanBoostUpg = true, 0.1f);
        priceLvlBetterBost += 50;
        ShowPrice(_PriceBetterBoost, priceLvlBetterBost);
        var p = _prestijeUI;
        float old = p.MnojitelNatureCoin;
        _timeEvents.StartRazdelit(old, false);
        p.MnojitelNatureCoin = p._AllNatureCoinCount * currIncreaseBoost / 100f + 1f;
        _timeEvents.StartUmnojit(p.MnojitelNatureCoin, false);
        buttonsDostup();
    }

    /// <summary>The buy buttons look affordable only with more than the price in hand; a level at its maximum shows "MAX".</summary>
    public void buttonsDostup()
    {
        float money = _moneyScore.moneyScore;
        Look(_buttonMiningSpeed, money > _priceMiningSpeed);
        Look(_buttonDigDown, money > _priceDigDown);
        Look(_buttonChanseX2Dirt, money > _priceChanseX2Dirt);
        Look(_buttonChanseHighLevelDirt, money > _priceChanseHighLevelDirt);

        float fossils = _moneyScore.fossilsScore;
        Look(ButMoreFossils, fossils > priceFossil);
        Look(ButMoreBarsI, fossils > priceLvlBarsI);
        Look(ButMoreBarsII, fossils > priceLvlBarsII);
        Look(ButBetterBoost, fossils > priceLvlBetterBost);
        Look(ButOFfline, fossils > priceLvlOffline);

        if (_currentlvlUpgMiningSpeed == maxlvlUpgMiningSpeed) ShowMax(_TextMiningSpeedPrice);
        if (_currentlvlUpgDigDown == maxlvlUpDigDown) ShowMax(_TextDigDownPrice);
        if (_currentlvlUpgChanseX2Dirtn == maxlvlUpChanseX2Dirt) ShowMax(_TextChanseX2DirtPrice);
        if (_currentlvlUpgChanseHighLevelDirt == maxlvlUpChanseHighLevelDirt) ShowMax(_TextChanseChanseHighLevelDirt);
        if (currLvlFossil == MaxFossil) ShowMax(_PriceMoreFossils);
        if (currLvlBarsI == MaxBarsI) ShowMax(_PriceMoreBarsI);
        if (currLvlBarsII == MaxBarsII) ShowMax(_PriceMoreBarsII);
        if (currLvlOffline == MaxOffline) ShowMax(_PriceOFfline);
        if (currLvlBetterBost == MaxBetterBoost) ShowMax(_PriceBetterBoost);
    }

    /// <summary>Writes every level and price label; "MAX" waits for the next <see cref="buttonsDostup"/>.</summary>
    public void UpdateOnStart()
    {
        ShowLevel(_minMaxTextMiningSpeed, _currentlvlUpgMiningSpeed, maxlvlUpgMiningSpeed);
        ShowLevel(_minMaxTextDigDown, _currentlvlUpgDigDown, maxlvlUpDigDown);
        ShowLevel(_minMaxTextChanseX2Dirt, _currentlvlUpgChanseX2Dirtn, maxlvlUpChanseX2Dirt);
        ShowLevel(_minMaxTextChanseHighLevelDirt, _currentlvlUpgChanseHighLevelDirt, maxlvlUpChanseHighLevelDirt);
        ShowLevel(_minmaxMoreFossils, currLvlFossil, MaxFossil);
        ShowLevel(_minmaxMoreBarsI, currLvlBarsI, MaxBarsI);
        ShowLevel(_minmaxMoreBarsII, currLvlBarsII, MaxBarsII);
        ShowLevel(_minmaxOFfline, currLvlOffline, MaxOffline);
        ShowLevel(_minmaxBetterBoost, currLvlBetterBost, MaxBetterBoost);

        ShowPrice(_TextMiningSpeedPrice, _priceMiningSpeed);
        ShowPrice(_TextDigDownPrice, _priceDigDown);
        ShowPrice(_TextChanseX2DirtPrice, _priceChanseX2Dirt);
        ShowPrice(_TextChanseChanseHighLevelDirt, _priceChanseHighLevelDirt);
        ShowPrice(_PriceMoreFossils, priceFossil);
        ShowPrice(_PriceMoreBarsI, priceLvlBarsI);
        ShowPrice(_PriceMoreBarsII, priceLvlBarsII);
        ShowPrice(_PriceOFfline, priceLvlOffline);
        ShowPrice(_PriceBetterBoost, priceLvlBetterBost);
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
