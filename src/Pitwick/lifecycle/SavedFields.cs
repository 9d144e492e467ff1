using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Progression;

namespace Pitwick.Lifecycle;

/// <summary>
/// Gives groups of the record's fields back to their components. The start-up load and the cloud
/// load both use them, each in its own order and with its own rules around them.
/// </summary>
internal static class SavedFields
{
    public static void MoneyUpgrades(SavePar sv, UpgradeUI u)
    {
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
    }

    /// <summary>Bars (whole numbers in the record), unboosted money, fossils and the chest counts.</summary>
    public static void Stocks(SavePar sv, MoneyScore m, ChestUI c)
    {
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
    }

    /// <summary>The quest arrays, element by element, and the gallery's level.</summary>
    public static void Quests(SavePar sv, QuestUI q, GalleryUI gallery)
    {
        for (int i = 0; i < sv._LvlCellList.Length; i++)
        {
            if (i < q.LvlCellList.Length) q.LvlCellList[i] = sv._LvlCellList[i];
            if (i < q.CurrExpList.Length && i < sv._CurrExpList.Length) q.CurrExpList[i] = sv._CurrExpList[i];
            if (i < q.MaxExpList.Length && i < sv._MaxExpList.Length) q.MaxExpList[i] = sv._MaxExpList[i];
            if (i < q.TextList.Length && i < sv._TextList.Length) q.TextList[i] = sv._TextList[i] ?? "";
            if (i < q.IsComplete.Length && i < sv._IsComplete.Length) q.IsComplete[i] = sv._IsComplete[i];
        }
        gallery.MaxSeeLvlDirt = sv._MaxSeeLvlDirt;
    }

    /// <summary>The prestige fields but the nature-coin multiplier, whose rules differ between the loads.</summary>
    public static void PrestigeCounts(SavePar sv, prestijeUI p)
    {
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
    }

    /// <summary>
    /// A multiplier of exactly 1 is recomputed from all coins ever earned, with the nature-coin
    /// upgrade factor the game holds at this moment, and applied to the pieces; 0 becomes 1.
    /// </summary>
    public static void CorrectNatureCoinMultiplier(prestijeUI p, UpgradeUI u, TimeEvents t)
    {
        if (p.MnojitelNatureCoin == 1f)
        {
            p.MnojitelNatureCoin = p._AllNatureCoinCount * u.currIncreaseBoost / 100f + 1f;
            t.StartUmnojit(p.MnojitelNatureCoin, insideX100: false);
        }
        else if (p.MnojitelNatureCoin == 0f)
        {
            p.MnojitelNatureCoin = 1f;
        }
    }

    public static void Pickaxes(SavePar sv, BlackSmithManager b)
    {
        for (int i = 0; i < b.IsEqiupPickaxe.Length; i++)
        {
            if (i < b.IsHavePickaxe.Length && i < sv._IsHavePickaxe.Length) b.IsHavePickaxe[i] = sv._IsHavePickaxe[i];
            if (i < sv._IsEqiupPickaxe.Length) b.IsEqiupPickaxe[i] = sv._IsEqiupPickaxe[i];
        }
        b.MnojitelBL = sv._MnojitelBL;
        b.ChestDropChance = sv._ChestDropChance;
    }

    public static void FossilUpgrades(SavePar sv, UpgradeUI u)
    {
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
    }

    public static void Level(SavePar sv, lvlManager lvl)
    {
        lvl.Currentlvl = sv._Currentlvl;
        lvl.CurrentEXP = sv._CurrentEXP;
        lvl.EXPtoTheNExtLvl = sv._EXPtoTheNExtLvl;
    }

    /// <summary>
    /// Places the record's chest of slot <paramref name="i"/> (if that slot was full) with at least
    /// 1 s left; a slot stored nearly done and open is placed running.
    /// </summary>
    public static void PlaceChest(SavePar sv, int i, ChestUI c)
    {
        if (i >= sv._ChestList1_BoolIsFull.Length || !sv._ChestList1_BoolIsFull[i]) return;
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
