using System.Globalization;

namespace Pitwick.Finds;

/// <summary>
/// The six slots and their countdowns: which slot holds a chest, of what kind, whether it counts
/// down and whether it is open. A slot holds one chest at a time and a countdown stops at zero.
/// The state lives in the chest component's fields (the save stores them there); this class is
/// what writes them during play.
/// </summary>
public sealed class ChestSlotTable
{
    readonly ChestUI _c;

    public ChestSlotTable(ChestUI chests) => _c = chests;

    /// <summary>Slots every state array has room for (they are all six long unless something replaced one).</summary>
    public int Count => Math.Min(Math.Min(_c.ChestList1_BoolIsFull.Length, _c.TimerChestIsOn.Length),
        Math.Min(Math.Min(_c.ChestIsOpen.Length, _c.ChestsList1Timer.Length), _c.ChestsList1TYPE.Length));

    public bool IsFull(int i) => _c.ChestList1_BoolIsFull[i];

    public bool IsCounting(int i) => _c.TimerChestIsOn[i];

    public bool IsOpen(int i) => _c.ChestIsOpen[i];

    public float TimeLeft(int i) => _c.ChestsList1Timer[i];

    public bool AllFull()
    {
        for (int i = 0; i < Count; i++)
            if (!_c.ChestList1_BoolIsFull[i]) return false;
        return true;
    }

    /// <summary>The chest component's own slot index check: an index outside the slots is logged and refused.</summary>
    public bool IsSlot(int i, string operation)
    {
        if (i >= 0 && i < Count) return true;
        _c.Scene.Log.Error($"{operation}: there is no chest slot {i}; nothing happens");
        return false;
    }

    public bool IsKnownType(int type) => type == _c.TypeOfChestWood || type == _c.TypeOfChestGold || type == _c.TypeOfChestIron;

    public float CountdownOf(int type) =>
        type == _c.TypeOfChestGold ? ChestUI.GoldCountdown : type == _c.TypeOfChestIron ? ChestUI.IronCountdown : ChestUI.WoodCountdown;

    /// <summary>
    /// Puts a chest into the first free slot and returns it, or -1 with every slot full. An endless
    /// time (a damaged record) becomes the kind's full countdown.
    /// </summary>
    public int Place(int type, float timer, bool running)
    {
        // Only a damaged record gives these; the chest keeps its stored code and looks and pays like a wooden one.
        if (!IsKnownType(type)) _c.Scene.Log.Error($"a chest of the unknown type {type} goes into a slot; it shows and opens as a wooden chest");
        if (!float.IsFinite(timer))
        {
            _c.Scene.Log.Error($"a chest with no usable time left ({timer.ToString(CultureInfo.InvariantCulture)}) goes into a slot with its full countdown");
            timer = CountdownOf(type);
        }

        int i = -1;
        for (int s = 0; s < Count; s++)
        {
            if (!_c.ChestList1_BoolIsFull[s]) { i = s; break; }
            _c.Scene.Log.Info("Slots are full " + s);
        }
        if (i < 0) return -1;

        _c.ChestsList1TYPE[i] = type;
        _c.ChestsList1Timer[i] = timer;
        _c.ChestList1_BoolIsFull[i] = true;
        // A chest placed to wait must not inherit a countdown left on in this slot.
        _c.TimerChestIsOn[i] = running;
        return i;
    }

    /// <summary>The frame's countdown of every running slot; true when one of them is at zero (it stays there).</summary>
    public bool CountDown(float dt)
    {
        bool done = false;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            if (!_c.TimerChestIsOn[i]) continue;
            if (_c.ChestsList1Timer[i] > 0f)
            {
                _c.ChestsList1Timer[i] -= dt;
            }
            else
            {
                _c.ChestsList1Timer[i] = 0f;
                done = true;
            }
        }
        return done;
    }

    /// <summary>A countdown that has run out: the chest is open and counts no more.</summary>
    public void CountdownEnded(int i)
    {
        _c.ChestIsOpen[i] = true;
        _c.TimerChestIsOn[i] = false;
    }

    /// <summary>Opens a shut chest with a key; false (nothing spent) without a key.</summary>
    public bool OpenWithKey(int i)
    {
        if (_c._keyCount <= 0) return false;
        _c._keyCount -= 1;
        _c.ChestIsOpen[i] = true;
        return true;
    }

    /// <summary>The opened chest has left; its slot keeps counting as full until it is freed.</summary>
    public void Taken(int i) => _c.ChestsList1TYPE[i] = 0;

    /// <summary>Frees the slot, with no countdown left on.</summary>
    public void Free(int i)
    {
        _c.ChestIsOpen[i] = false;
        _c.ChestList1_BoolIsFull[i] = false;
        _c.TimerChestIsOn[i] = false;
    }
}
