namespace Pitwick.Lifecycle;

// The mapping between the game state record and the components' fields.
public sealed partial class SpawnManager
{
    /// <summary>Copies every saved field from its component into the record.</summary>
    internal void CopyToRecord(SavePar sv)
    {
        var m = moneyScore;
        var u = _upgradeUI;
        var c = _chestUI;
        var q = _questUI;
        var p = _prestijeUI;
        var b = _blackSmithManager;
        var t = _timeEvents;

        sv._moneyScore = m.moneyScore;
        sv.passiveProfit = _passiveProfit;
        sv._miningSpeedUpg = u._miningSpeedUpg;
        sv._currentlvlUpgMiningSpeed = u._currentlvlUpgMiningSpeed;
        sv._priceMiningSpeed = u._priceMiningSpeed;
        sv._DigDownSpawningPrefabLvl = u._DigDownSpawningPrefabLvl;
        sv._currentlvlUpgDigDown = u._currentlvlUpgDigDown;
        sv._priceDigDown = u._priceDigDown;
        sv._lvlMoneyValueDigDown = u._lvlMoneyValueDigDown;
        sv._ChanseX2Dirt = u._ChanseX2Dirt;
        sv._currentlvlUpgChanseX2Dirt = u._currentlvlUpgChanseX2Dirtn;
        sv._priceChanseX2Dirt = u._priceChanseX2Dirt;
        sv._ChanseHighLevelDirt = u._ChanseHighLevelDirt;
        sv._currentlvlUpgChanseHighLevelDirt = u._currentlvlUpgChanseHighLevelDirt;
        sv._priceChanseHighLevelDirt = u._priceChanseHighLevelDirt;

        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++)
        {
            if (i < sv._ChestList1_BoolIsFull.Length) sv._ChestList1_BoolIsFull[i] = c.ChestList1_BoolIsFull[i];
            if (i < sv._TimerChestIsOn.Length && i < c.TimerChestIsOn.Length) sv._TimerChestIsOn[i] = c.TimerChestIsOn[i];
            if (i < sv._ChestsList1Timer.Length && i < c.ChestsList1Timer.Length) sv._ChestsList1Timer[i] = c.ChestsList1Timer[i];
            if (i < sv._ChestsList1TYPE.Length && i < c.ChestsList1TYPE.Length) sv._ChestsList1TYPE[i] = c.ChestsList1TYPE[i];
            if (i < sv._ChestIsOpen.Length && i < c.ChestIsOpen.Length) sv._ChestIsOpen[i] = c.ChestIsOpen[i];
        }

        sv._CooperCount = CutToInt(m.CooperCount);
        sv._IronCount = CutToInt(m.IronCount);
        sv._SilverCount = CutToInt(m.SilverCount);
        sv._GoldenCount = CutToInt(m.GoldenCount);
        sv._moneyStaticCount = m.moneyStaticCount;
        sv._fossilScore = m.fossilsScore;
        sv._WoodChestCount = c.WoodChestCount;
        sv._IronChestCount = c.IronChestCount;
        sv._GoldChestCount = c.GoldChestCount;

        for (int i = 0; i < sv._LvlCellList.Length; i++)
        {
            if (i < q.LvlCellList.Length) sv._LvlCellList[i] = q.LvlCellList[i];
            if (i < sv._CurrExpList.Length && i < q.CurrExpList.Length) sv._CurrExpList[i] = q.CurrExpList[i];
            if (i < sv._MaxExpList.Length && i < q.MaxExpList.Length) sv._MaxExpList[i] = q.MaxExpList[i];
            if (i < sv._TextList.Length && i < q.TextList.Length) sv._TextList[i] = q.TextList[i] ?? "";
            if (i < sv._IsComplete.Length && i < q.IsComplete.Length) sv._IsComplete[i] = q.IsComplete[i];
        }
        sv._MaxSeeLvlDirt = gallery.MaxSeeLvlDirt;

        sv.s_NatureCoinCount = p._NatureCoinCount;
        sv.s_AllNatureCoinCount = p._AllNatureCoinCount;
        sv.s_PrevLimitNatureCoin = p._PrevLimitNatureCoin;
        sv.s_LimitMoneyToNextNatureCoin = p._LimitMoneyToNextNatureCoin;
        sv.s_MinerTokenCount = p._MinerTokenCount;
        sv.s_PriceBuyToken = p._PriceBuyToken;
        sv.s_CurrentBoostMinerToken = p._CurrentBoostMinerToken;
        sv.sNox10 = p.Nox10;
        sv.s_mnojitel = p._mnojitel;
        sv.s_mnojitelToken = p._mnojitelToken;
        sv._MnojitelNatureCoin = p.MnojitelNatureCoin;

        for (int i = 0; i < b.IsEqiupPickaxe.Length; i++)
        {
            if (i < sv._IsHavePickaxe.Length && i < b.IsHavePickaxe.Length) sv._IsHavePickaxe[i] = b.IsHavePickaxe[i];
            if (i < sv._IsEqiupPickaxe.Length) sv._IsEqiupPickaxe[i] = b.IsEqiupPickaxe[i];
        }
        sv._MnojitelBL = b.MnojitelBL;
        sv._ChestDropChance = b.ChestDropChance;

        sv._currLvlFossil = u.currLvlFossil;
        sv._currLvlBarsI = u.currLvlBarsI;
        sv._currLvlBarsII = u.currLvlBarsII;
        sv._currLvlOffline = u.currLvlOffline;
        sv._currLvlBetterBost = u.currLvlBetterBost;
        sv._currIncreaseBoost = u.currIncreaseBoost;
        sv._priceFossil = u.priceFossil;
        sv._priceLvlBarsI = u.priceLvlBarsI;
        sv._priceLvlBarsII = u.priceLvlBarsII;
        sv._priceLvlOffline = u.priceLvlOffline;
        sv._priceLvlBetterBost = u.priceLvlBetterBost;

        sv._Currentlvl = _lvl.Currentlvl;
        sv._CurrentEXP = _lvl.CurrentEXP;
        sv._EXPtoTheNExtLvl = _lvl.EXPtoTheNExtLvl;

        sv._x100BoostShow = t.x100BoostShow;
        sv._x2BoostShow = t.x2BoostShow;
        sv._x3BoostShow = t.x3BoostShow;
        sv._x5BoostShow = t.x5BoostShow;
        sv._IsAutoMerge = t.IsAutoMerge;
        sv.__timerx10BOOST = t._timerx10BOOST;
        sv._x100BoostTimer = t.x100BoostTimer;
        sv._x2BoostTimer = t.x2BoostTimer;
        sv._x3BoostTimer = t.x3BoostTimer;
        sv._x5BoostTimer = t.x5BoostTimer;
        sv.__timerAutoMergeBOOST = t._timerAutoMergeBOOST;
        sv._IsTimerx10 = t.IsTimerx10;
        sv.coolDownTime = _cooldownTime;
        sv._musicVolume = _audio.musicVolume;
        sv._audioVolume = _audio.audioVolume;
        sv._IsShowLater = t.IsShowLater;
        sv._dirtToMergeForRate = t.dirtToMergeForRate;
        sv._keyCount = c._keyCount;
    }

    /// <summary>Bar counts are whole numbers in the record: the fraction is cut off toward zero.</summary>
    internal static int CutToInt(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>Gives the record's values back to the components, in the start-up order.</summary>
    void RestoreComponents(SavePar sv)
    {
        var c = _chestUI;
        var p = _prestijeUI;
        var b = _blackSmithManager;
        var t = _timeEvents;

        moneyScore.moneyScore = sv._moneyScore;
        _passiveProfit = sv.passiveProfit;
        SavedFields.MoneyUpgrades(sv, _upgradeUI);
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++) SavedFields.PlaceChest(sv, i, c);
        SavedFields.Stocks(sv, moneyScore, c);
        SavedFields.Quests(sv, _questUI, gallery);
        SavedFields.PrestigeCounts(sv, p);
        p.MnojitelNatureCoin = sv._MnojitelNatureCoin;
        // The upgrade factor used here is the one held now: the record's own comes later, with the fossil upgrades.
        SavedFields.CorrectNatureCoinMultiplier(p, _upgradeUI, t);
        SavedFields.Pickaxes(sv, b);
        b.PickaxeUpdate();
        SavedFields.FossilUpgrades(sv, _upgradeUI);
        SavedFields.Level(sv, _lvl);

        t.x100BoostShow = sv._x100BoostShow;
        t.x2BoostShow = sv._x2BoostShow;
        t.x3BoostShow = sv._x3BoostShow;
        t.x5BoostShow = sv._x5BoostShow;
        t.IsAutoMerge = sv._IsAutoMerge;
        t._timerx10BOOST = sv.__timerx10BOOST;
        t.x100BoostTimer = sv._x100BoostTimer;
        t.x2BoostTimer = sv._x2BoostTimer;
        t.x3BoostTimer = sv._x3BoostTimer;
        t.x5BoostTimer = sv._x5BoostTimer;
        t._timerAutoMergeBOOST = sv.__timerAutoMergeBOOST;
        t.IsTimerx10 = sv._IsTimerx10;
        t.BoosterRestart();

        _cooldownTime = sv.coolDownTime;
        c._keyCount = sv._keyCount;
        _audio.musicVolume = sv._musicVolume;
        _audio.audioVolume = sv._audioVolume;
        t.DirtToMergeForBoosters = 10;
        t.IsShowLater = sv._IsShowLater;
        t.dirtToMergeForRate = sv._dirtToMergeForRate;
    }
}
