using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;

namespace Pitwick.Lifecycle;

/// <summary>
/// The rules the start-up load and the cloud load apply around the plain field copies of
/// <see cref="SavedFieldTable"/>, each load in its own order.
/// </summary>
static class SavedFields
{
    /// <summary>Chests waiting in the inventory show the attention marker.</summary>
    public static void MarkChestsToCheck(ChestUI c)
    {
        if (c.WoodChestCount > 0 || c.IronChestCount > 0 || c.GoldChestCount > 0) c.PleaseCheckMyBump = true;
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
