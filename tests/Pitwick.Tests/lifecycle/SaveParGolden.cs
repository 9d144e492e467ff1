/*
 * Keeps one fixed saved game in three forms that belong together: the object built by Record, the
 * text the writer must make of it, and the text a game started on it must give back. SaveParTests
 * compares the texts as whole strings, so member order, number format and escapes all count. A
 * value changed in Record must therefore change in Text and in SavedByTheGame too. Those two
 * differ only in the arrays for full chests, chest timers and chest types. SaveParFuzzTests starts
 * its game from Text as well, to get a realistic seed.
 */
using Pitwick.Lifecycle;

namespace Pitwick.Tests.Lifecycle;

/// <summary>A record as a played game holds it, and its stored text as the game has always written it.</summary>
static class SaveParGolden
{
    /// <summary>
    /// Builds a new record on each call, so a test may change what it gets without disturbing
    /// another. The values differ from field to field where they can, because a mix-up of two
    /// members only shows in the text when their values are unlike.
    /// </summary>
    public static SavePar Record()
    {
        // Fields left out here keep what the SavePar constructor gives them and still appear in
        // Text: the maxlvl members as 0 and _mnojitel as 1. Several floats test the number format:
        // 1.0E+7f must come out as 10000000 without an exponent, 33.333332f with all its digits,
        // and whole values such as 7200 without a decimal point.
        var r = new SavePar
        {
            _moneyScore = 814682.4f,
            _miningSpeedUpg = 0.1f,
            _currentlvlUpgMiningSpeed = 7,
            _priceMiningSpeed = 457763.7f,
            _DigDownSpawningPrefabLvl = 3,
            _currentlvlUpgDigDown = 3,
            _priceDigDown = 960000,
            _lvlMoneyValueDigDown = 27,
            _ChanseX2Dirt = 2,
            _currentlvlUpgChanseX2Dirt = 2,
            _priceChanseX2Dirt = 2000000,
            _ChanseHighLevelDirt = 1,
            _currentlvlUpgChanseHighLevelDirt = 1,
            _priceChanseHighLevelDirt = 2400000,
            passiveProfit = 1234.5677f,
            _CooperCount = 12,
            _IronCount = 5,
            _SilverCount = 2,
            _GoldenCount = 1,
            _fossilScore = 317,
            _moneyStaticCount = 1.0E+7f,
            _WoodChestCount = 2,
            _IronChestCount = 1,
            _GoldChestCount = 0,
            _MaxSeeLvlDirt = 9,
            s_NatureCoinCount = 3,
            s_AllNatureCoinCount = 41,
            s_PrevLimitNatureCoin = 10,
            s_LimitMoneyToNextNatureCoin = 2.5E+7f,
            s_MinerTokenCount = 0,
            s_PriceBuyToken = 500,
            s_CurrentBoostMinerToken = 0,
            sNox10 = true,
            s_mnojitel = 2,
            s_mnojitelToken = 1,
            _MnojitelNatureCoin = 1.82f,
            _MnojitelBL = 1.5f,
            _ChestDropChance = 0.1f,
            _currLvlFossil = 4,
            _currLvlBarsI = 3,
            _currLvlBarsII = 1,
            _currLvlOffline = 2,
            _currLvlBetterBost = 1,
            _currIncreaseBoost = 2,
            _priceFossil = 110,
            _priceLvlBarsI = 110,
            _priceLvlBarsII = 140,
            _priceLvlOffline = 350,
            _priceLvlBetterBost = 350,
            _Currentlvl = 6,
            _CurrentEXP = 33.333332f,
            _EXPtoTheNExtLvl = 90,
            _x2BoostShow = true,
            _x2BoostTimer = 187.42f,
            __timerx10BOOST = 180,
            __timerAutoMergeBOOST = 600,
            _IsTimerx10 = false,
            coolDownTime = 5.3f,
            _musicVolume = 0.2f,
            _audioVolume = 0.25f,
            _IsShowLater = true,
            _dirtToMergeForRate = 300,
            _keyCount = 3,
        };
        // Slots 0 and 3 are full with a gap between them on purpose. A game that loads this record
        // places the chests again from the front, so the second one moves to slot 1, which is what
        // SavedByTheGame shows.
        r._ChestList1_BoolIsFull[0] = true;
        r._ChestList1_BoolIsFull[3] = true;
        // Only the first chest counts down. The second has a timer value but is not running, so
        // both states pass through the text.
        r._TimerChestIsOn[0] = true;
        r._ChestsList1Timer[0] = 3599.975f;
        // After loading, this value is expected in slot 1, giving [3599.975,7200,0,0,0,0].
        r._ChestsList1Timer[3] = 7200;
        r._ChestsList1TYPE[0] = 2;
        // SavedByTheGame has the types [2,1,0,1,0,0]: the chest arrives in slot 1, yet the 1 in
        // slot 3 stays behind, although that slot is no longer marked full.
        r._ChestsList1TYPE[3] = 1;
        // The array elements not set here stay at their initial 0, false or empty string, and are
        // written out all the same, so the arrays keep their full length in the text.
        r._LvlCellList[0] = 2;
        r._LvlCellList[4] = 5;
        r._CurrExpList[0] = 61;
        // A fraction next to the whole 61 shows that elements of a float array follow the same
        // number format as single members.
        r._CurrExpList[1] = 0.5f;
        r._MaxExpList[0] = 100;
        r._MaxExpList[1] = 10;
        r._TextList[0] = "Merge 100 minerals";
        r._TextList[1] = "Найти 10 ископаемых";
        r._TextList[2] = "say \"hi\" \\ / \n\t\u0001 <a>&amp;</a> \u2028 \U0001F48E";
        r._IsComplete[4] = true;
        // Two pickaxes are owned but only the second is equipped, so the two arrays of equal
        // length differ and cannot be swapped unnoticed.
        r._IsHavePickaxe[0] = true;
        r._IsHavePickaxe[1] = true;
        r._IsEqiupPickaxe[1] = true;
        return r;
    }

    /// <summary>The text of <see cref="Record"/>, byte for byte as saves before the field table wrote it.</summary>
    public const string Text = """
        {"_moneyScore":814682.4,"_miningSpeedUpg":0.1,"maxlvlUpgMiningSpeed":0,"_currentlvlUpgMiningSpeed":7,"_priceMiningSpeed":457763.7,"_DigDownSpawningPrefabLvl":3,"maxlvlUpDigDown":0,"_currentlvlUpgDigDown":3,"_priceDigDown":960000,"_lvlMoneyValueDigDown":27,"_ChanseX2Dirt":2,"maxlvlUpChanseX2Dirt":0,"_currentlvlUpgChanseX2Dirt":2,"_priceChanseX2Dirt":2000000,"_ChanseHighLevelDirt":1,"maxlvlUpChanseHighLevelDirt":0,"_currentlvlUpgChanseHighLevelDirt":1,"_priceChanseHighLevelDirt":2400000,"passiveProfit":1234.5677,"_CooperCount":12,"_IronCount":5,"_SilverCount":2,"_GoldenCount":1,"_fossilScore":317,"_moneyStaticCount":10000000,"_ChestList1_BoolIsFull":[true,false,false,true,false,false],"_TimerChestIsOn":[true,false,false,false,false,false],"_ChestsList1Timer":[3599.975,0,0,7200,0,0],"_WoodChestCount":2,"_IronChestCount":1,"_GoldChestCount":0,"_LvlCellList":[2,0,0,0,5,0,0,0,0,0],"_CurrExpList":[61,0.5,0,0,0,0,0,0,0,0],"_MaxExpList":[100,10,0,0,0,0,0,0,0,0],"_TextList":["Merge 100 minerals","Найти 10 ископаемых","say \"hi\" \\ / \n\t\u0001 <a>&amp;</a> \u2028 \uD83D\uDC8E","","","","","","",""],"_IsComplete":[false,false,false,false,true,false,false,false,false,false],"_MaxSeeLvlDirt":9,"s_NatureCoinCount":3,"s_AllNatureCoinCount":41,"s_PrevLimitNatureCoin":10,"s_LimitMoneyToNextNatureCoin":25000000,"s_MinerTokenCount":0,"s_PriceBuyToken":500,"s_CurrentBoostMinerToken":0,"sNox10":true,"s_mnojitel":2,"s_mnojitelToken":1,"_MnojitelNatureCoin":1.82,"_IsHavePickaxe":[true,true,false,false,false,false,false],"_IsEqiupPickaxe":[false,true,false,false,false,false,false],"_MnojitelBL":1.5,"_ChestDropChance":0.1,"_currLvlFossil":4,"_currLvlBarsI":3,"_currLvlBarsII":1,"_currLvlOffline":2,"_currLvlBetterBost":1,"_currIncreaseBoost":2,"_priceFossil":110,"_priceLvlBarsI":110,"_priceLvlBarsII":140,"_priceLvlOffline":350,"_priceLvlBetterBost":350,"_Currentlvl":6,"_CurrentEXP":33.333332,"_EXPtoTheNExtLvl":90,"_ChestsList1TYPE":[2,0,0,1,0,0],"_ChestIsOpen":[false,false,false,false,false,false],"_x100BoostShow":false,"_x2BoostShow":true,"_x3BoostShow":false,"_x5BoostShow":false,"_mnojitel":1,"_IsAutoMerge":false,"_MergeCount":0,"__timerx10BOOST":180,"_x100BoostTimer":0,"_x2BoostTimer":187.42,"_x3BoostTimer":0,"_x5BoostTimer":0,"__timerAutoMergeBOOST":600,"_IsTimerx10":false,"coolDownTime":5.3,"_musicVolume":0.2,"_audioVolume":0.25,"_IsShowLater":true,"_dirtToMergeForRate":300,"_keyCount":3}
        """;

    /// <summary>
    /// What a game started on <see cref="Text"/> saves at once: the same, but for the chests, which are
    /// placed again into the first free slots.
    /// </summary>
    public const string SavedByTheGame = """
        {"_moneyScore":814682.4,"_miningSpeedUpg":0.1,"maxlvlUpgMiningSpeed":0,"_currentlvlUpgMiningSpeed":7,"_priceMiningSpeed":457763.7,"_DigDownSpawningPrefabLvl":3,"maxlvlUpDigDown":0,"_currentlvlUpgDigDown":3,"_priceDigDown":960000,"_lvlMoneyValueDigDown":27,"_ChanseX2Dirt":2,"maxlvlUpChanseX2Dirt":0,"_currentlvlUpgChanseX2Dirt":2,"_priceChanseX2Dirt":2000000,"_ChanseHighLevelDirt":1,"maxlvlUpChanseHighLevelDirt":0,"_currentlvlUpgChanseHighLevelDirt":1,"_priceChanseHighLevelDirt":2400000,"passiveProfit":1234.5677,"_CooperCount":12,"_IronCount":5,"_SilverCount":2,"_GoldenCount":1,"_fossilScore":317,"_moneyStaticCount":10000000,"_ChestList1_BoolIsFull":[true,true,false,false,false,false],"_TimerChestIsOn":[true,false,false,false,false,false],"_ChestsList1Timer":[3599.975,7200,0,0,0,0],"_WoodChestCount":2,"_IronChestCount":1,"_GoldChestCount":0,"_LvlCellList":[2,0,0,0,5,0,0,0,0,0],"_CurrExpList":[61,0.5,0,0,0,0,0,0,0,0],"_MaxExpList":[100,10,0,0,0,0,0,0,0,0],"_TextList":["Merge 100 minerals","Найти 10 ископаемых","say \"hi\" \\ / \n\t\u0001 <a>&amp;</a> \u2028 \uD83D\uDC8E","","","","","","",""],"_IsComplete":[false,false,false,false,true,false,false,false,false,false],"_MaxSeeLvlDirt":9,"s_NatureCoinCount":3,"s_AllNatureCoinCount":41,"s_PrevLimitNatureCoin":10,"s_LimitMoneyToNextNatureCoin":25000000,"s_MinerTokenCount":0,"s_PriceBuyToken":500,"s_CurrentBoostMinerToken":0,"sNox10":true,"s_mnojitel":2,"s_mnojitelToken":1,"_MnojitelNatureCoin":1.82,"_IsHavePickaxe":[true,true,false,false,false,false,false],"_IsEqiupPickaxe":[false,true,false,false,false,false,false],"_MnojitelBL":1.5,"_ChestDropChance":0.1,"_currLvlFossil":4,"_currLvlBarsI":3,"_currLvlBarsII":1,"_currLvlOffline":2,"_currLvlBetterBost":1,"_currIncreaseBoost":2,"_priceFossil":110,"_priceLvlBarsI":110,"_priceLvlBarsII":140,"_priceLvlOffline":350,"_priceLvlBetterBost":350,"_Currentlvl":6,"_CurrentEXP":33.333332,"_EXPtoTheNExtLvl":90,"_ChestsList1TYPE":[2,1,0,1,0,0],"_ChestIsOpen":[false,false,false,false,false,false],"_x100BoostShow":false,"_x2BoostShow":true,"_x3BoostShow":false,"_x5BoostShow":false,"_mnojitel":1,"_IsAutoMerge":false,"_MergeCount":0,"__timerx10BOOST":180,"_x100BoostTimer":0,"_x2BoostTimer":187.42,"_x3BoostTimer":0,"_x5BoostTimer":0,"__timerAutoMergeBOOST":600,"_IsTimerx10":false,"coolDownTime":5.3,"_musicVolume":0.2,"_audioVolume":0.25,"_IsShowLater":true,"_dirtToMergeForRate":300,"_keyCount":3}
        """;
}
