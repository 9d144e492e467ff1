/*
 * Holds the expected inspect report as one constant, with no logic of its own. The report runs
 * from the data folder and preferences through the saved record, grouped by component, to range
 * warnings, the board, dates, language, backup and the contents of two subfolders. Being a
 * whole-text sample, it fixes labels, order, spacing and number formats together, so a deliberate
 * change to any of them in the report has to be repeated here. Its values also depend on the
 * fixture folder, and the two must be changed in step.
 */
namespace Pitwick.Tests.SaveTools;

/// <summary>What inspect prints for the fixture folder of <see cref="ExamineTests"/>.</summary>
static class ExamineGolden
{
    /// <summary>
    /// The literal is not interpolated, so {folder} stays as written and must be replaced with the
    /// real path before an exact comparison. Indentation up to the closing quotes is stripped, and
    /// the blank line before them supplies the final newline. The record shows values as stored:
    /// _currLvlFossil stays 31 there, while the range line reports it held at 30. The board has six
    /// rows of five cells, with levels padded to two digits. A backup written at 09:00 and 3 h old
    /// implies a clock at about 12:00 UTC that day.
    /// </summary>
    public const string Fixture = """
        Data folder: {folder}
        Preferences: read from prefs.json
        Record:
          MoneyScore
            _moneyScore = 1234.5
            _CooperCount = 0
            _IronCount = 0
            _SilverCount = 0
            _GoldenCount = 0
            _fossilScore = 0
            _moneyStaticCount = 0
          UpgradeUI
            _miningSpeedUpg = 0
            maxlvlUpgMiningSpeed = 0
            _currentlvlUpgMiningSpeed = 0
            _priceMiningSpeed = 750
            _DigDownSpawningPrefabLvl = 0
            maxlvlUpDigDown = 0
            _currentlvlUpgDigDown = 0
            _priceDigDown = 15000
            _lvlMoneyValueDigDown = 1
            _ChanseX2Dirt = 0
            maxlvlUpChanseX2Dirt = 0
            _currentlvlUpgChanseX2Dirt = 0
            _priceChanseX2Dirt = 500000
            _ChanseHighLevelDirt = 0
            maxlvlUpChanseHighLevelDirt = 0
            _currentlvlUpgChanseHighLevelDirt = 0
            _priceChanseHighLevelDirt = 800000
            _currLvlFossil = 31
            _currLvlBarsI = 0
            _currLvlBarsII = 0
            _currLvlOffline = 2
            _currLvlBetterBost = 0
            _currIncreaseBoost = 1
            _priceFossil = 30
            _priceLvlBarsI = 50
            _priceLvlBarsII = 100
            _priceLvlOffline = 250
            _priceLvlBetterBost = 300
          SpawnManager
            passiveProfit = 0
            coolDownTime = 6
          ChestUI
            _ChestList1_BoolIsFull = [false,false,false,false,false,false]
            _TimerChestIsOn = [false,false,false,false,false,false]
            _ChestsList1Timer = [0,0,0,0,0,0]
            _WoodChestCount = 0
            _IronChestCount = 0
            _GoldChestCount = 0
            _ChestsList1TYPE = [0,0,0,0,0,0]
            _ChestIsOpen = [false,false,false,false,false,false]
            _keyCount = 3
          QuestUI
            _LvlCellList = [0,0,0,0,0,0,0,0,0,0]
            _CurrExpList = [0,0,0,0,0,0,0,0,0,0]
            _MaxExpList = [5,500,5,1000,1,1,15,2,1,7000]
            _TextList = ["","","","","","","","","",""]
            _IsComplete = [false,false,false,false,false,false,false,false,false,false]
          GalleryUI
            _MaxSeeLvlDirt = 0
          prestijeUI
            s_NatureCoinCount = 0
            s_AllNatureCoinCount = 0
            s_PrevLimitNatureCoin = 1
            s_LimitMoneyToNextNatureCoin = 1000000
            s_MinerTokenCount = 0
            s_PriceBuyToken = 500
            s_CurrentBoostMinerToken = 0
            sNox10 = false
            s_mnojitel = 10
            s_mnojitelToken = 1
            _MnojitelNatureCoin = 1
          BlackSmithManager
            _IsHavePickaxe = [true,false,false,false,false,false,false]
            _IsEqiupPickaxe = [true,false,false,false,false,false,false]
            _MnojitelBL = 1
            _ChestDropChance = 0.05
          lvlManager
            _Currentlvl = 0
            _CurrentEXP = 0
            _EXPtoTheNExtLvl = 5
          TimeEvents
            _x100BoostShow = false
            _x2BoostShow = false
            _x3BoostShow = false
            _x5BoostShow = false
            _IsAutoMerge = false
            __timerx10BOOST = 180
            _x100BoostTimer = 0
            _x2BoostTimer = 0
            _x3BoostTimer = 0
            _x5BoostTimer = 0
            __timerAutoMergeBOOST = 600
            _IsTimerx10 = false
            _IsShowLater = true
            _dirtToMergeForRate = 100
          (no component)
            _mnojitel = 1
            _MergeCount = 0
          audioManager
            _musicVolume = 0.2
            _audioVolume = 0.25
        Out of range: _currLvlFossil = 31 lies outside 0..30: held at 30
        Board (piece levels, . for a free cell):
          04  .  .  .  .
           .  .  .  .  .
           . 11  .  .  .
           .  .  .  .  .
           .  .  .  .  .
           .  .  .  .  .
        Last played: 2026-12-23T09:00:00Z
        Daily reward: streak 2, last claim none
        Language: ru_RU
        Backup: written 2026-12-23T09:00:00Z, 3 h old
        damaged/: SVPitwick-20261222T100000Z.txt
        restore/: 2026-12-22T10-00-00Z-prestige.json

        """;
}
