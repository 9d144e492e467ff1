using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;

namespace Pitwick.Economy;

/// <summary>The prestige currencies: nature coins and miner tokens, and the reset that collects them.</summary>
public sealed partial class prestijeUI : Component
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
}
