using System.Globalization;
using Pitwick.Finds;

namespace Pitwick.Tests.Finds;

/// <summary>The chest actions' invariants: no chest is lost or made between inventory and slots, and a key or a reward is spent once.</summary>
public class ChestActionsTests
{
    static (ChestActions Actions, ChestSlotTable Slots) Build(ChestUI c)
    {
        var slots = new ChestSlotTable(c);
        var labels = new ChestLabels(c, slots);
        return (new ChestActions(c, slots, labels, new ChestRewards(c)), slots);
    }

    static ref int Inventory(ChestUI c, int kind)
    {
        if (kind == ChestActions.Wooden) return ref c.WoodChestCount;
        if (kind == ChestActions.Iron) return ref c.IronChestCount;
        return ref c.GoldChestCount;
    }

    [Theory]
    // kind, in the inventory, slots full before -> placed, type code, countdown
    [InlineData(ChestActions.Wooden, 2, 0, true, 0, 3600f)]
    [InlineData(ChestActions.Iron, 1, 3, true, 2, 7200f)]
    [InlineData(ChestActions.Gold, 1, 5, true, 1, 14400f)]
    [InlineData(ChestActions.Wooden, 0, 0, false, 0, 0f)]
    [InlineData(ChestActions.Gold, 4, 6, false, 0, 0f)]
    public void A_chest_leaves_the_inventory_only_into_a_free_slot(int kind, int have, int full, bool placed, int type, float countdown)
    {
        using var f = new ChestFixture();
        var c = f.C;
        var (actions, slots) = Build(c);
        for (int s = 0; s < full; s++) slots.Place(0, 3600f, running: false);
        Inventory(c, kind) = have;
        c.List2Open();

        c.StartCoroutine(actions.FromInventory(kind));
        f.Host.RunSeconds(0.05f);

        int inSlots = c.ChestList1_BoolIsFull.Count(b => b);
        Assert.Equal(have + full, Inventory(c, kind) + inSlots);
        Assert.Equal(placed, inSlots == full + 1);
        if (!placed) return;
        Assert.Equal((type, countdown, false), (c.ChestsList1TYPE[full], c.ChestsList1Timer[full], c.TimerChestIsOn[full]));
        Assert.True(c.List1.ActiveSelf);
        Assert.Equal((have - 1).ToString(CultureInfo.InvariantCulture), new[] { c.WoodChestCountText, c.IronChestCountText, c.GoldChestCountText }[kind].text);
    }

    [Theory]
    // keys, counting, open -> keys after, paid and emptied, unlock question asked
    [InlineData(1, false, false, 0, true, false)]
    [InlineData(0, false, false, 0, false, true)]
    [InlineData(2, true, false, 2, false, false)] // already on its way open: no key is spent
    [InlineData(0, false, true, 0, true, false)]
    [InlineData(3, false, true, 3, true, false)] // an open chest needs no key
    public void The_slot_action_spends_a_key_only_on_a_shut_waiting_chest(int keys, bool counting, bool open, int keysAfter, bool paid, bool asked)
    {
        using var f = new ChestFixture();
        var c = f.C;
        var (actions, slots) = Build(c);
        slots.Place(1, 3600f, counting);
        c.ChestIsOpen[0] = open;
        c._keyCount = keys;
        float fossils = f.W.Money.fossilsScore;

        actions.BreakOpen(0, 1);
        Assert.Equal(keysAfter, c._keyCount);
        Assert.Equal(paid, f.W.Money.fossilsScore > fossils);
        Assert.Equal(asked, c.QuestionYouWantToBreakFree.ActiveSelf);

        // Once taken, the slot frees a moment later; a second tap while the reward panel shows pays nothing more.
        float once = f.W.Money.fossilsScore;
        if (paid) actions.BreakOpen(0, 1);
        f.Host.RunSeconds(ChestUI.EmptyingSeconds + 0.05f);
        Assert.Equal(once, f.W.Money.fossilsScore);
        Assert.Equal(!paid, c.ChestList1_BoolIsFull[0]);
    }
}
