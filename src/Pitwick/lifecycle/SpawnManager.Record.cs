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
        var m = moneyScore;
        var u = _upgradeUI;
        var c = _chestUI;
        var q = _questUI;
        var p = _prestijeUI;
        var b = _blackSmithManager;
        var t = _timeEvents;

        m.moneyScore = sv._moneyScore;
        _passiveProfit = sv.passiveProfit;

        u._miningSpeedUpg = sv._miningSpeedUpg;
        u._currentlvlUpgMiningSpeed = sv._currentlvlUpgMiningSpeed;
        u._priceMiningSpeed = sv._priceMiningSpeed;
        u._DigDownSpawningPrefabLvl = sv._DigDownSpawningPrefabLvl;
        u._currentlvlUpgDigDown = sv._currentlvlUpgDigDown;
        u._priceDigDown = sv._priceDigDown;
        u._lvlMoneyValueDigDown = sv._lvlMoneyValueDigDown;
        u._ChanseX2Dirt = sv._ChanseX2Dirt;
        u._currentlvlUpgChanseX2Dirtn = sv._currentlvlUpgChanseX2Dirt;
        u._priceChanseX2Dirt = sv._priceChanseX2Dirt;
        u._ChanseHighLevelDirt = sv._ChanseHighLevelDirt;
        u._currentlvlUpgChanseHighLevelDirt = sv._currentlvlUpgChanseHighLevelDirt;
        u._priceChanseHighLevelDirt = sv._priceChanseHighLevelDirt;

        RestoreChestSlots(sv);

        m.CooperCount = sv._CooperCount;
        m.IronCount = sv._IronCount;
        m.SilverCount = sv._SilverCount;
        m.GoldenCount = sv._GoldenCount;
        m.moneyStaticCount = sv._moneyStaticCount;
        m.fossilsScore = sv._fossilScore;
        c.WoodChestCount = sv._WoodChestCount;
        c.IronChestCount = sv._IronChestCount;
        c.GoldChestCount = sv._GoldChestCount;
        if (c.WoodChestCount > 0 || c.IronChestCount > 0 || c.GoldChestCount > 0) c.PleaseCheckMyBump = true;

        for (int i = 0; i < sv._LvlCellList.Length; i++)
        {
            if (i < q.LvlCellList.Length) q.LvlCellList[i] = sv._LvlCellList[i];
            if (i < q.CurrExpList.Length && i < sv._CurrExpList.Length) q.CurrExpList[i] = sv._CurrExpList[i];
            if (i < q.MaxExpList.Length && i < sv._MaxExpList.Length) q.MaxExpList[i] = sv._MaxExpList[i];
            if (i < q.TextList.Length && i < sv._TextList.Length) q.TextList[i] = sv._TextList[i] ?? "";
            if (i < q.IsComplete.Length && i < sv._IsComplete.Length) q.IsComplete[i] = sv._IsComplete[i];
        }
        gallery.MaxSeeLvlDirt = sv._MaxSeeLvlDirt;

        p._NatureCoinCount = sv.s_NatureCoinCount;
        p._AllNatureCoinCount = sv.s_AllNatureCoinCount;
        p._PrevLimitNatureCoin = sv.s_PrevLimitNatureCoin;
        p._LimitMoneyToNextNatureCoin = sv.s_LimitMoneyToNextNatureCoin;
        p._MinerTokenCount = sv.s_MinerTokenCount;
        p._PriceBuyToken = sv.s_PriceBuyToken;
        p._CurrentBoostMinerToken = sv.s_CurrentBoostMinerToken;
        p.Nox10 = sv.sNox10;
        p._mnojitel = sv.s_mnojitel;
        p._mnojitelToken = sv.s_mnojitelToken;
        p.MnojitelNatureCoin = sv._MnojitelNatureCoin;
        CorrectNatureCoinMultiplier();

        for (int i = 0; i < b.IsEqiupPickaxe.Length; i++)
        {
            if (i < b.IsHavePickaxe.Length && i < sv._IsHavePickaxe.Length) b.IsHavePickaxe[i] = sv._IsHavePickaxe[i];
            if (i < sv._IsEqiupPickaxe.Length) b.IsEqiupPickaxe[i] = sv._IsEqiupPickaxe[i];
        }
        b.MnojitelBL = sv._MnojitelBL;
        b.ChestDropChance = sv._ChestDropChance;
        b.PickaxeUpdate();

        u.currLvlFossil = sv._currLvlFossil;
        u.currLvlBarsI = sv._currLvlBarsI;
        u.currLvlBarsII = sv._currLvlBarsII;
        u.currLvlOffline = sv._currLvlOffline;
        u.currLvlBetterBost = sv._currLvlBetterBost;
        u.currIncreaseBoost = sv._currIncreaseBoost;
        u.priceFossil = sv._priceFossil;
        u.priceLvlBarsI = sv._priceLvlBarsI;
        u.priceLvlBarsII = sv._priceLvlBarsII;
        u.priceLvlOffline = sv._priceLvlOffline;
        u.priceLvlBetterBost = sv._priceLvlBetterBost;

        _lvl.Currentlvl = sv._Currentlvl;
        _lvl.CurrentEXP = sv._CurrentEXP;
        _lvl.EXPtoTheNExtLvl = sv._EXPtoTheNExtLvl;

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

    /// <summary>
    /// The slot arrays come back through the slot placement: each stored full slot gets its type
    /// and a remaining time of at least 1 s; a slot stored open but not running is placed running.
    /// </summary>
    void RestoreChestSlots(SavePar sv)
    {
        var c = _chestUI;
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++)
        {
            if (i >= sv._ChestList1_BoolIsFull.Length || !sv._ChestList1_BoolIsFull[i]) continue;
            int type = i < sv._ChestsList1TYPE.Length ? sv._ChestsList1TYPE[i] : 0;
            float time = i < sv._ChestsList1Timer.Length ? sv._ChestsList1Timer[i] : 0f;
            bool open = false;
            if (!(time >= 1f))
            {
                time = 1f;
                open = i < sv._ChestIsOpen.Length && sv._ChestIsOpen[i];
            }
            bool running = (i < sv._TimerChestIsOn.Length && sv._TimerChestIsOn[i]) || open;
            if (i < c.ChestsList1TYPE.Length) c.ChestsList1TYPE[i] = type;
            c.ChestToSlot(type, time, running);
        }
    }

    /// <summary>
    /// Nature coin multiplier: a stored 1 is recomputed from all coins ever earned (with the
    /// current nature-coin upgrade factor) and applied to the pieces; a stored 0 becomes 1.
    /// </summary>
    void CorrectNatureCoinMultiplier()
    {
        var p = _prestijeUI;
        if (p.MnojitelNatureCoin == 1f)
        {
            p.MnojitelNatureCoin = p._AllNatureCoinCount * _upgradeUI.currIncreaseBoost / 100f + 1f;
            _timeEvents.StartUmnojit(p.MnojitelNatureCoin, insideX100: false);
        }
        else if (p.MnojitelNatureCoin == 0f)
        {
            p.MnojitelNatureCoin = 1f;
        }
    }
}
