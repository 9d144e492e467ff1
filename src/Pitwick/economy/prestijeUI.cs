using System.Collections;
using System.Globalization;
using Pitwick.Board;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;

namespace Pitwick.Economy;

/// <summary>The prestige currencies: nature coins and miner tokens, and the reset that collects them.</summary>
public sealed class prestijeUI : Component
{
    /// <summary>Nature coins earned since the last reset, not yet collected.</summary>
    public float _NatureCoinCount;
    /// <summary>Collected nature coins since the last miner token.</summary>
    public float _AllNatureCoinCount;
    /// <summary>Unboosted money the next nature coin needs; ×1.1 per coin.</summary>
    public float _LimitMoneyToNextNatureCoin = 1000000f;
    /// <summary>Accrual checkpoint: one tick passes without a coin each time it is reached.</summary>
    public float _PrevLimitNatureCoin = 1f;
    /// <summary>Checkpoint factor: 10 until the first checkpoint, then 2.</summary>
    public float _mnojitel = 10f;
    /// <summary>The first checkpoint has been passed.</summary>
    public bool Nox10;
    /// <summary>Income multiplier from the collected coins.</summary>
    public float MnojitelNatureCoin = 1f;
    /// <summary>Miner tokens owned.</summary>
    public float _MinerTokenCount;
    /// <summary>Collected nature coins the next token needs; ×2 per token.</summary>
    public float _PriceBuyToken = 500f;
    /// <summary>Income multiplier from the tokens; ×10 per token.</summary>
    public float _mnojitelToken = 1f;
    /// <summary>×10 per token; stored, nothing reads it.</summary>
    public int _CurrentBoostMinerToken;

    /// <summary>Its look shows whether there are coins to collect.</summary>
    public Button ButtonPrestige = null!;
    /// <summary>Its look shows whether a token can be bought.</summary>
    public Button ButtonBuyToken = null!;
    /// <summary>[0] available look, [1] unavailable look.</summary>
    public Sprite[] buttonSprites = new Sprite[2];

    // Panel texts.
    public Label NatureCoinCount = null!;
    public Label NatureCoinAfterPrestige = null!;
    public Label NatureCoinIncreaseForUpgrade = null!;
    public Label NatureCoinCurrentIncrease = null!;
    public Label NatureCoinAfterPrestigePercent = null!;
    public Label QuestCoinAfterPrestige = null!;
    public Label CountMinerToken = null!;
    public Label PriceBuyToken = null!;
    public Label CurrentBoostMinerToken = null!;

    /// <summary>Yes/no question before collecting the coins.</summary>
    public GameObject QuestionCoin = null!;
    /// <summary>Yes/no question before buying a token.</summary>
    public GameObject QuestionToken = null!;
    /// <summary>The coins tab.</summary>
    public GameObject ListCoin = null!;
    /// <summary>The tokens tab.</summary>
    public GameObject ListToken = null!;
    public Button ButtonToCoin = null!;
    public Button ButtonToToken = null!;

    /// <summary>The pieces the reset is clearing.</summary>
    public List<GameObject> _ArrayOfThePrefabsDirt = new();

    public MoneyScore _moneyScore = null!;
    public UpgradeUI _upgradeUI = null!;
    public TimeEvents _timeEvents = null!;
    public SpawnManager _spawnManager = null!;
    public QuestUI _questUI = null!;

    /// <summary>Unboosted money the first coin after a reset costs.</summary>
    public const float FirstCoinPrice = 1000000f;
    /// <summary>Each coin makes the next one dearer by this factor.</summary>
    public const float CoinPriceGrowth = 1.1f;
    /// <summary>At most one coin per accrual step.</summary>
    public const float AccrualSeconds = 0.5f;
    /// <summary>The pause between clearing the board and saving the emptied game.</summary>
    public const float ResetPause = 0.1f;
    /// <summary>Collected coins the smithy needs (or one token).</summary>
    public const float SmithyCoins = 500f;
    /// <summary>Tag of the pieces on the board.</summary>
    public const string DirtTag = "dirt";

    /// <summary>The token price while the collected coins fall short of it.</summary>
    public static readonly Color PriceShortColor = new(204, 26, 26);

    /// <summary>The panel, slid in and out by the shared panel moves.</summary>
    internal GameObject? panelPrestige;
    /// <summary>The panel's content: the refresh runs only while it shows.</summary>
    internal GameObject? panelContent;

    bool _reportedAccrualRepair;

    // Nature coins accruing, the panel's refresh, collecting the coins, buying a miner token, and the
    // reset of the board and the money upgrades that both of them run.

    protected override void Start()
    {
        // The multiplier label is otherwise written only when a token is bought: after a restart it
        // would show the scene's text instead of the stored tokens' multiplier.
        ShowTokenBoost();
        StartCoroutine(WaitSecondCoinUpd());
    }

    /// <summary>Forever: every half second the panel (if it shows) and one accrual step.</summary>
    public IEnumerator WaitSecondCoinUpd()
    {
        while (true)
        {
            yield return Wait(AccrualSeconds);
            if (panelContent is not null && panelContent.Exists && panelContent.ActiveInHierarchy) UpdatePanel();
            NatureCoinMethod();
        }
    }

    /// <summary>
    /// One accrual step: a checkpoint passes without a coin (10, then 20, 40, 80, ... uncollected
    /// coins); otherwise one coin when the unboosted money reaches its price.
    /// </summary>
    public void NatureCoinMethod()
    {
        RepairAccrual();
        if (_NatureCoinCount >= _PrevLimitNatureCoin * _mnojitel)
        {
            if (Nox10)
            {
                _PrevLimitNatureCoin *= 2f;
            }
            else
            {
                _mnojitel = 2f;
                _PrevLimitNatureCoin *= 10f;
                Nox10 = true;
            }
        }
        else if (_NatureCoinCount < _PrevLimitNatureCoin * 10f && _moneyScore.TakeEarned(_LimitMoneyToNextNatureCoin))
        {
            _NatureCoinCount += 1f;
            _LimitMoneyToNextNatureCoin *= CoinPriceGrowth;
        }
    }

    // A stored price of 0 would pay a coin every step for nothing, a checkpoint of 0 would never
    // pay one again: such values go back to where a reset puts them.
    void RepairAccrual()
    {
        bool price = !(float.IsFinite(_LimitMoneyToNextNatureCoin) && _LimitMoneyToNextNatureCoin > 0f);
        bool checkpoint = !(float.IsFinite(_PrevLimitNatureCoin) && _PrevLimitNatureCoin >= 1f)
            || !(float.IsFinite(_mnojitel) && _mnojitel >= 1f) || !float.IsFinite(_NatureCoinCount);
        if (!price && !checkpoint) return;
        if (!_reportedAccrualRepair)
            Scene.Log.Error($"nature coin accrual had unusable values (price {Show(_LimitMoneyToNextNatureCoin)}, checkpoint {Show(_PrevLimitNatureCoin)} × {Show(_mnojitel)}, uncollected {Show(_NatureCoinCount)}); they start again from the first coin's");
        _reportedAccrualRepair = true;
        if (price) _LimitMoneyToNextNatureCoin = FirstCoinPrice;
        if (checkpoint)
        {
            if (!float.IsFinite(_NatureCoinCount)) _NatureCoinCount = 0f;
            _PrevLimitNatureCoin = 1f;
            _mnojitel = 10f;
            Nox10 = false;
        }
    }

    /// <summary>The panel's looks and texts.</summary>
    public void UpdatePanel()
    {
        float boost = _upgradeUI.currIncreaseBoost;
        SetLook(ButtonPrestige, _NatureCoinCount > 0f);
        SetLook(ButtonBuyToken, _PriceBuyToken < _AllNatureCoinCount);
        if (PriceBuyToken is not null) PriceBuyToken.color = _AllNatureCoinCount < _PriceBuyToken ? PriceShortColor : Color.White;
        SetText(NatureCoinCount, FormatNumsHelper.FormatNum(_AllNatureCoinCount));
        SetText(NatureCoinIncreaseForUpgrade, _upgradeUI.currIncreaseBoost.ToString(CultureInfo.CurrentCulture) + "%");
        SetText(NatureCoinAfterPrestige, FormatNumsHelper.FormatNum(_NatureCoinCount));
        SetText(NatureCoinCurrentIncrease, Short(_AllNatureCoinCount * boost) + "%");
        SetText(NatureCoinAfterPrestigePercent, Short(_NatureCoinCount * boost + _AllNatureCoinCount * boost) + "%");
        SetText(QuestCoinAfterPrestige, "+" + FormatNumsHelper.FormatNum(_NatureCoinCount) + " Nature Coins");
        SetText(CountMinerToken, Short(_MinerTokenCount));
        SetText(PriceBuyToken, Short(_PriceBuyToken));
    }

    /// <summary>The coins tab.</summary>
    public void Lis1Opened()
    {
        ListCoin?.SetActive(true);
        ListToken?.SetActive(false);
    }

    /// <summary>The tokens tab.</summary>
    public void Lis2Opened()
    {
        ListToken?.SetActive(true);
        ListCoin?.SetActive(false);
    }

    /// <summary>Asks before collecting; with nothing to collect nothing opens.</summary>
    public void OpenQuestionCoinGet()
    {
        if (_NatureCoinCount > 0f) _timeEvents.ShowQMethod(QuestionCoin);
    }

    public void CloseQuestionCoinGet() => _timeEvents.CloseQMethod(QuestionCoin);

    public void GetPrestigeOnYesButt()
    {
        GetPrestigeMethod();
        _timeEvents.CloseQMethod(QuestionCoin);
    }

    /// <summary>Asks before buying a token; without the price in collected coins nothing opens.</summary>
    public void OpenQuestionTokenGet()
    {
        if (_AllNatureCoinCount >= _PriceBuyToken) _timeEvents.ShowQMethod(QuestionToken);
    }

    public void CloseQuestionTokenGet() => _timeEvents.CloseQMethod(QuestionToken);

    public void GetTokenOnYesButt()
    {
        GetTokenMethod();
        _timeEvents.CloseQMethod(QuestionToken);
    }

    /// <summary>The button of an action that is not available: it does nothing.</summary>
    public void DontHaveEnoughCoins() { }

    /// <summary>Collects the uncollected coins into the income bonus and resets the board.</summary>
    public void GetPrestigeMethod()
    {
        SaveToolsUI.Before(this, SaveTools.RestoreCause.Prestige);
        _questUI.ExpNatureCoin((int)Math.Clamp(_NatureCoinCount, 0f, 2e9f));
        Progression.StatsUI.In(Scene)?.CountPrestige();
        _AllNatureCoinCount += _NatureCoinCount;
        _NatureCoinCount = 0f;
        _timeEvents.StartRazdelit(MnojitelNatureCoin, false);
        MnojitelNatureCoin = _AllNatureCoinCount * _upgradeUI.currIncreaseBoost / 100f + 1f;
        _timeEvents.StartUmnojit(MnojitelNatureCoin, false);
        StartCoroutine(ResetAllForPrestige());
    }

    /// <summary>Trades every nature coin for a token (income ×10 for good) and resets the board.</summary>
    public void GetTokenMethod()
    {
        SaveToolsUI.Before(this, SaveTools.RestoreCause.MinerToken);
        _MinerTokenCount += 1f;
        Progression.StatsUI.In(Scene)?.CountToken();
        _PriceBuyToken *= 2f;
        _questUI.ExpToken();
        // All coins go, not only the price.
        _NatureCoinCount = 0f;
        _AllNatureCoinCount = 0f;
        _CurrentBoostMinerToken *= 10;
        SetText(CountMinerToken, Short(_MinerTokenCount));
        MnojitelNatureCoin = 1f;
        _timeEvents.StartRazdelit(_mnojitelToken, false);
        _mnojitelToken *= 10f;
        _timeEvents.StartUmnojit(_mnojitelToken, false);
        ShowTokenBoost();
        StartCoroutine(ResetAllForPrestige());
    }

    /// <summary>
    /// The reset: the money upgrades back to their start, the board emptied at once; a moment later
    /// the accrual and the money start over and the emptied game is saved.
    /// </summary>
    public IEnumerator ResetAllForPrestige()
    {
        _questUI.ExpRestart();
        var u = _upgradeUI;
        u.ResetMoneyUpgrades();
        _spawnManager._cooldownTime = 6f;
        // Every level and price label, with the currency picture back beside a price that read "MAX";
        // the looks and the "MAX" of the fossil upgrades follow once the money is gone.
        u.UpdateOnStart();
        _timeEvents.LocationChangesMethod();
        ClearBoard();

        yield return Wait(ResetPause);

        _moneyScore.ClearForPrestige();
        Nox10 = false;
        _PrevLimitNatureCoin = 1f;
        _LimitMoneyToNextNatureCoin = FirstCoinPrice;
        _mnojitel = 10f;
        // The board was emptied a moment ago; pieces dug since count.
        _spawnManager.RecomputeIncome();
        u.buttonsDostup();
        _spawnManager.SaveMethod(true);
        u.UpdateDedAnimSpeed();
    }

    /// <summary>Takes every piece off the board: its lists, its cell and its money number, then destroys it.</summary>
    void ClearBoard()
    {
        var sm = _spawnManager;
        _ArrayOfThePrefabsDirt.Clear();
        // The pieces are made on the board and stay on it: only the board is searched, in the scene's
        // order, not the whole screen with the finds piled on the dig site.
        if (GameObject.IsAlive(sm.canvas)) Scene.FindGameObjectsWithTag(DirtTag, sm.canvas, _ArrayOfThePrefabsDirt);
        else _ArrayOfThePrefabsDirt.AddRange(Scene.FindGameObjectsWithTag(DirtTag));
        // A piece the scene forgot to tag is still a piece: the board's own lists know it.
        foreach (var piece in sm._dirts)
            if (piece.Exists && !_ArrayOfThePrefabsDirt.Contains(piece.gameObject)) _ArrayOfThePrefabsDirt.Add(piece.gameObject);
        foreach (var go in _timeEvents._ArrayOfDirtForMerge)
            if (GameObject.IsAlive(go) && !_ArrayOfThePrefabsDirt.Contains(go)) _ArrayOfThePrefabsDirt.Add(go);

        foreach (var go in _ArrayOfThePrefabsDirt)
        {
            if (!GameObject.IsAlive(go) || go.IsDestroying) continue;
            var piece = go.GetComponent<MergePrefabController>();
            if (piece?._parentTile is { } cell && cell.Exists) sm.FreeCell(cell);
            sm.TakeOffBoard(piece, go);
            Destroy(go);
        }
        // The free list stays in ascending cell number.
        sm._listOfAvailableTiles.Sort((a, b) => MergePrefabController.CellNumberOf(a).CompareTo(MergePrefabController.CellNumberOf(b)));
    }

    void ShowTokenBoost() => SetText(CurrentBoostMinerToken, Short(_mnojitelToken) + "x");

    void SetLook(Button? button, bool available)
    {
        if (button?.targetGraphic is not { } look) return;
        var sprite = buttonSprites.Length > 1 ? buttonSprites[available ? 0 : 1] : null;
        if (sprite is not null) look.sprite = sprite;
    }

    static void SetText(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>The short form of a single-precision value: up to seven significant digits, exponent form beyond.</summary>
    internal static string Short(float value) =>
        FormatNumsHelper.Notation == NumberNotation.Scientific && MathF.Abs(value) >= 1000f
            ? FormatNumsHelper.Scientific(value)
            : value.ToString("G7", CultureInfo.CurrentCulture);

    static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
