namespace Pitwick.Lifecycle;

/// <summary>
/// The whole persistent game state apart from the pieces on the board. Every field mirrors a
/// component field; the field names are also the member names of the stored JSON text
/// (<see cref="SaveParJson"/>), so they must not be renamed, and their order is the order of
/// the members in that text. The initial values, array lengths and ranges are those of
/// <see cref="SavedFieldTable"/>.
/// </summary>
public sealed class SavePar
{
    public SavePar() => SavedFieldTable.Reset(this);

    public float _moneyScore;
    public float _miningSpeedUpg;
    public int maxlvlUpgMiningSpeed;
    public int _currentlvlUpgMiningSpeed;
    public float _priceMiningSpeed;
    public float _DigDownSpawningPrefabLvl;
    public int maxlvlUpDigDown;
    public int _currentlvlUpgDigDown;
    public float _priceDigDown;
    public float _lvlMoneyValueDigDown;
    public int _ChanseX2Dirt;
    public int maxlvlUpChanseX2Dirt;
    public int _currentlvlUpgChanseX2Dirt;
    public float _priceChanseX2Dirt;
    public int _ChanseHighLevelDirt;
    public int maxlvlUpChanseHighLevelDirt;
    public int _currentlvlUpgChanseHighLevelDirt;
    public float _priceChanseHighLevelDirt;
    public float passiveProfit;
    public int _CooperCount;
    public int _IronCount;
    public int _SilverCount;
    public int _GoldenCount;
    public float _fossilScore;
    public float _moneyStaticCount;
    public bool[] _ChestList1_BoolIsFull = [];
    public bool[] _TimerChestIsOn = [];
    public float[] _ChestsList1Timer = [];
    public int _WoodChestCount;
    public int _IronChestCount;
    public int _GoldChestCount;
    public int[] _LvlCellList = [];
    public float[] _CurrExpList = [];
    public float[] _MaxExpList = [];
    public string[] _TextList = [];
    public bool[] _IsComplete = [];
    public int _MaxSeeLvlDirt;
    public float s_NatureCoinCount;
    public float s_AllNatureCoinCount;
    public float s_PrevLimitNatureCoin;
    public float s_LimitMoneyToNextNatureCoin;
    public float s_MinerTokenCount;
    public float s_PriceBuyToken;
    public int s_CurrentBoostMinerToken;
    public bool sNox10;
    public float s_mnojitel;
    public float s_mnojitelToken;
    public float _MnojitelNatureCoin;
    public bool[] _IsHavePickaxe = [];
    public bool[] _IsEqiupPickaxe = [];
    public float _MnojitelBL;
    public float _ChestDropChance;
    public int _currLvlFossil;
    public int _currLvlBarsI;
    public int _currLvlBarsII;
    public int _currLvlOffline;
    public int _currLvlBetterBost;
    public int _currIncreaseBoost;
    public int _priceFossil;
    public int _priceLvlBarsI;
    public int _priceLvlBarsII;
    public int _priceLvlOffline;
    public int _priceLvlBetterBost;
    public int _Currentlvl;
    public float _CurrentEXP;
    public float _EXPtoTheNExtLvl;
    public int[] _ChestsList1TYPE = [];
    public bool[] _ChestIsOpen = [];
    public bool _x100BoostShow;
    public bool _x2BoostShow;
    public bool _x3BoostShow;
    public bool _x5BoostShow;
    public float _mnojitel;
    public bool _IsAutoMerge;
    public int _MergeCount;
    public float __timerx10BOOST;
    public float _x100BoostTimer;
    public float _x2BoostTimer;
    public float _x3BoostTimer;
    public float _x5BoostTimer;
    public float __timerAutoMergeBOOST;
    public bool _IsTimerx10;
    public float coolDownTime;
    public float _musicVolume;
    public float _audioVolume;
    public bool _IsShowLater;
    public float _dirtToMergeForRate;
    public int _keyCount;
}
