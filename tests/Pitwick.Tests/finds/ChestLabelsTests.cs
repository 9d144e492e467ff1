using System.Globalization;
using Pitwick.Finds;

namespace Pitwick.Tests.Finds;

/// <summary>The panel tick's invariants: a slot's look and label follow its state, and only a run-out countdown turns into an open chest.</summary>
public class ChestLabelsTests
{
    static readonly (bool, bool, bool, bool) Waiting = (false, true, false, true);
    static readonly (bool, bool, bool, bool) Counting = (false, true, true, false);

    [Theory]
    // shown, counting, time left, open, keys -> label, look, open after, counting after
    [InlineData(true, true, 3600f, false, 0, "Break Open", "counting", false, true)]
    [InlineData(true, true, 3600f, false, 2, "Break Open", "counting", false, true)]
    [InlineData(true, true, 0.8f, false, 0, "Break Open", "waiting", false, true)] // between the two marks: wait a tick
    [InlineData(true, true, 0.3f, false, 0, "Take", "waiting", true, false)]
    [InlineData(true, true, 0f, false, 2, "Take", "waiting", true, false)]
    [InlineData(true, false, 3600f, false, 2, "Open", "waiting", false, false)]
    [InlineData(true, false, 3600f, false, 0, "Break Open", "waiting", false, false)]
    [InlineData(true, false, 0f, true, 0, "Take", "waiting", true, false)]
    [InlineData(false, true, 0.3f, false, 0, "Break Open", "waiting", false, true)] // the panel is away: the slot waits for it
    public void The_tick_shows_each_slot_as_its_state_is(bool shown, bool counting, float left, bool open, int keys,
        string label, string look, bool openAfter, bool countingAfter)
    {
        using var f = new ChestFixture();
        var c = f.C;
        (c.WoodChestCount, c.IronChestCount, c.GoldChestCount) = (0, 0, 0);
        if (shown) f.OpenPanel();
        var slots = new ChestSlotTable(c);
        var labels = new ChestLabels(c, slots);
        slots.Place(0, left, counting);
        c.ChestIsOpen[0] = open;
        c._keyCount = keys;
        labels.ShowPlaced(0, 0);
        c.PleaseCheckMyBump = false;

        labels.Tick();

        bool ended = openAfter && !open;
        if (shown) Assert.Equal(label, f.ActionText(0));
        if (shown) Assert.Equal(look == "counting" ? Counting : Waiting, f.View(0));
        if (look == "counting") Assert.Equal(ChestUI.CountdownText(left), f.TimerText(0));
        Assert.Equal((openAfter, countingAfter), (c.ChestIsOpen[0], c.TimerChestIsOn[0]));
        // A chest that has just become ready wants attention; nothing else here does (the inventory is empty).
        Assert.Equal(ended, c.PleaseCheckMyBump);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Chests_in_the_inventory_want_attention_until_the_last_slot_is_full(int wooden, bool wanted)
    {
        using var f = new ChestFixture();
        var c = f.C;
        (c.WoodChestCount, c.IronChestCount, c.GoldChestCount) = (wooden, 0, 0);
        f.OpenPanel();
        var slots = new ChestSlotTable(c);
        var labels = new ChestLabels(c, slots);

        labels.Tick();
        Assert.Equal(wanted, c.PleaseCheckMyBump);
        Assert.Equal(wooden.ToString(CultureInfo.InvariantCulture), c.WoodChestCountText.text);

        for (int s = 0; s < 6; s++) slots.Place(0, 3600f, running: false);
        labels.Tick();
        Assert.False(c.PleaseCheckMyBump);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(99, "99")]
    [InlineData(100, "100")]
    [InlineData(12345, "12345")]
    [InlineData(-1, "-1")]
    public void A_count_reads_as_its_number_on_either_side_of_the_texts_made_once(int n, string text) => Assert.Equal(text, ChestLabels.Count(n));
}
