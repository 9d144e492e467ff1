namespace Pitwick.Lifecycle;

/// <summary>
/// The whole persistent game state apart from the pieces on the board. Every field mirrors a
/// component field; the field names are also the member names of the stored JSON text
/// (<see cref="SaveParJson"/>), so they must not be renamed, and their order is the order of
/// the members in that text.
/// </summary>
public sealed class SavePar
{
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
    public bool[] _ChestList1_BoolIsFull = new bool[6];
    public bool[] _TimerChestIsOn = new bool[6];
    public float[] _ChestsList1Timer = new float[6];
    public int _WoodChestCount;
    public int _IronChestCount;
    public int _GoldChestCount;
    public int[] _LvlCellList = new int[10];
    public float[] _CurrExpList = new float[10];
    public float[] _MaxExpList = new float[10];
    public string[] _TextList = EmptyTexts(10);
    public bool[] _IsComplete = new bool[10];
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
    public bool[] _IsHavePickaxe = new bool[7];
    public bool[] _IsEqiupPickaxe = new bool[7];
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
    public int[] _ChestsList1TYPE = new int[6];
    public bool[] _ChestIsOpen = new bool[6];
    public bool _x100BoostShow;
    public bool _x2BoostShow;
    public bool _x3BoostShow;
    public bool _x5BoostShow;
    public float _mnojitel = 1f;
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

    private static string[] EmptyTexts(int length)
    {
        var texts = new string[length];
        Array.Fill(texts, "");
        return texts;
    }
}
