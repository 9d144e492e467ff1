using Pitwick.Finds;

namespace Pitwick.Tests.Finds;

/// <summary>The slot table's invariants: one chest per slot, a countdown that stops at zero, a key spent only when there is one.</summary>
public class ChestSlotTableTests
{
    static int[] Slots(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    [Theory]
    [InlineData("", 0)]
    [InlineData("0", 1)]
    [InlineData("0 1 3", 2)]
    [InlineData("1 2 3 4 5", 0)]
    [InlineData("0 1 2 3 4 5", -1)]
    public void A_chest_goes_into_the_first_free_slot_and_never_into_a_full_one(string fullBefore, int expected)
    {
        using var f = new ChestFixture();
        var c = f.C;
        var slots = new ChestSlotTable(c);
        var full = Slots(fullBefore);
        for (int s = 0; s < 6; s++)
        {
            // A free slot may still have its countdown flag on from the chest that left it.
            c.TimerChestIsOn[s] = true;
            if (!full.Contains(s)) continue;
            (c.ChestList1_BoolIsFull[s], c.ChestsList1TYPE[s], c.ChestsList1Timer[s]) = (true, 1, 100f + s);
        }

        Assert.Equal(expected, slots.Place(2, 50f, running: false));

        for (int s = 0; s < 6; s++)
        {
            var state = (c.ChestList1_BoolIsFull[s], c.ChestsList1TYPE[s], c.ChestsList1Timer[s], c.TimerChestIsOn[s]);
            if (full.Contains(s)) Assert.Equal((true, 1, 100f + s, true), state);
            else if (s == expected) Assert.Equal((true, 2, 50f, false), state);
            else Assert.False(c.ChestList1_BoolIsFull[s], $"slot {s} was filled");
        }
        Assert.Equal(full.Length + (expected >= 0 ? 1 : 0) == 6, slots.AllFull());
    }

    [Fact]
    public void Six_chests_fill_the_six_slots_and_a_seventh_finds_none()
    {
        using var f = new ChestFixture();
        var slots = new ChestSlotTable(f.C);
        var placed = Enumerable.Range(0, 8).Select(n => slots.Place(0, 10f + n, running: true)).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, -1, -1 }, placed);
        Assert.Equal(new[] { 10f, 11f, 12f, 13f, 14f, 15f }, f.C.ChestsList1Timer);
    }

    // The frame that passes zero may leave at most one frame's time below it; the next one sets it to zero and reports it.
    [Theory]
    [InlineData(10f, 1f, true, 3, 7f, false)]
    [InlineData(0.5f, 1f, true, 1, -0.5f, false)]
    [InlineData(0.5f, 1f, true, 2, 0f, true)]
    [InlineData(0f, 1f, true, 1, 0f, true)]
    [InlineData(-3600f, 1f, true, 1, 0f, true)] // a long absence took off more than was left
    [InlineData(5f, 1f, false, 3, 5f, false)] // a waiting chest does not count down
    public void A_countdown_goes_down_with_the_frames_and_stays_at_zero(float start, float dt, bool running, int frames, float left, bool done)
    {
        using var f = new ChestFixture();
        var c = f.C;
        var slots = new ChestSlotTable(c);
        slots.Place(0, start, running);
        bool reported = false;
        for (int n = 0; n < frames; n++)
        {
            reported = slots.CountDown(dt);
            Assert.True(c.ChestsList1Timer[0] >= -dt, $"{c.ChestsList1Timer[0]} left after frame {n + 1}");
        }
        Assert.Equal(left, c.ChestsList1Timer[0], 3);
        Assert.Equal(done, reported);
        Assert.Equal(running, c.TimerChestIsOn[0]);
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(3, true, 2)]
    [InlineData(-2, false, -2)] // a damaged count is no key
    public void A_key_opens_a_chest_only_while_there_is_one(int keys, bool opens, int keysLeft)
    {
        using var f = new ChestFixture();
        var c = f.C;
        var slots = new ChestSlotTable(c);
        slots.Place(0, 3600f, running: false);
        c._keyCount = keys;
        Assert.Equal(opens, slots.OpenWithKey(0));
        Assert.Equal((opens, keysLeft), (c.ChestIsOpen[0], c._keyCount));
    }

    [Fact]
    public void An_ended_countdown_opens_the_chest_and_freeing_leaves_nothing_on()
    {
        using var f = new ChestFixture();
        var c = f.C;
        var slots = new ChestSlotTable(c);
        slots.Place(2, 0f, running: true);
        slots.CountdownEnded(0);
        Assert.Equal((true, true, false), (c.ChestList1_BoolIsFull[0], c.ChestIsOpen[0], c.TimerChestIsOn[0]));
        slots.Taken(0);
        Assert.Equal((true, 0), (c.ChestList1_BoolIsFull[0], c.ChestsList1TYPE[0])); // still full until freed
        slots.Free(0);
        Assert.Equal((false, false, false), (c.ChestList1_BoolIsFull[0], c.ChestIsOpen[0], c.TimerChestIsOn[0]));
        Assert.Equal(0, slots.Place(1, 7200f, running: false));
    }
}
