using System.Text.Json;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.Tests.Board;
using Pitwick.Tests.Lifecycle;

namespace Pitwick.Tests.Events;

/// <summary>
/// A multiplier change and a miner's stroke (or a HUD tick) close together: whatever the timing,
/// every piece ends at the value of its level under the multipliers in force, and the income
/// counter, the unboosted sum and what the next income tick pays agree with the pieces.
/// </summary>
public class MultiplierTimingTests
{
    /// <summary>A change of one multiplier: what comes before it, how it is set going, and what it leaves.</summary>
    sealed record Change(string Name, float Factor, Action<BoardFixture> Prepare, int Lead, Action<BoardFixture> Arm, Func<BoardFixture, bool> Done)
    {
        /// <summary>An income booster ends with a HUD tick of its own, so its moment is a tick.</summary>
        public bool AtTick => Name.EndsWith(" end", StringComparison.Ordinal) && Name != "x100 end";
    }

    // Frames from the arming of ×100 to its end: its factor comes after 20 and is on the pieces after 24.
    const int X100EndLead = 30;

    static readonly Change[] Changes =
    [
        new("x2", 2f, _ => { }, 0, f => f.W.Events.x2BoostMethod(), f => f.W.Events.x2BoostShow),
        new("x3", 3f, f => Grants(f, "x2"), 0, f => f.W.Events.x3BoostMethod(), f => f.W.Events.x3BoostShow),
        new("x5", 5f, f => Grants(f, "x2 x3"), 0, f => f.W.Events.x5BoostMethod(), f => f.W.Events.x5BoostShow),
        new("x2 end", 1f, f => Grants(f, "x2"), 0, f => f.W.Events.x2BoostTimer = 0f, f => !f.W.Events.x2BoostShow),
        new("x3 end", 1f, f => Grants(f, "x2 x3"), 0, f => f.W.Events.x3BoostTimer = 0f, f => !f.W.Events.x3BoostShow),
        new("x5 end", 1f, f => Grants(f, "x2 x3 x5"), 0, f => f.W.Events.x5BoostTimer = 0f, f => !f.W.Events.x5BoostShow),
        new("x100", 100f, _ => { }, 0, f => f.W.Events.x100ButtMethod(), f => f.W.Events.x100BoostShow),
        new("x100 end", 1f, _ => { }, X100EndLead, ArmX100End, f => !f.W.Events.x100BoostShow),
        new("nature coin", 1.2f, f => f.W.Prestige._NatureCoinCount = 20f, 0, f => f.W.Prestige.GetPrestigeMethod(), f => f.W.Prestige.MnojitelNatureCoin > 1f),
        new("miner token", 10f, f => f.W.Prestige._AllNatureCoinCount = 700f, 0, f => f.W.Prestige.GetTokenMethod(), f => f.W.Prestige._mnojitelToken == 10f),
        new("pickaxe", 3f, f => f.W.Smithy.IsHavePickaxe[3] = true, 0, f => f.W.Smithy.SetterPickaxe(3), f => f.W.Smithy.MnojitelBL == 3f),
        // The record brings a token (×10), 50 nature coins (×1.5) and pickaxe 1 (×2): 30 in all.
        new("cloud load", 30f, PutCloudRecord, 2, f => f.W.Cloud.OpenSavedGame(false), f => f.W.Prestige._mnojitelToken == 10f),
    ];

    static Change Named(string name) => Changes.Single(c => c.Name == name);

    static void Grants(BoardFixture f, string rungs)
    {
        foreach (var rung in rungs.Split(' '))
        {
            switch (rung)
            {
                case "x2": f.W.Events.x2BoostMethod(); break;
                case "x3": f.W.Events.x3BoostMethod(); break;
                default: f.W.Events.x5BoostMethod(); break;
            }
            f.Host.RunSeconds(1.5f);
        }
    }

    // ×100 reads its time left when its factor arrives (after 20 frames of countdown): it then ends
    // X100EndLead frames after this call, half a frame of margin against rounding.
    static void ArmX100End(BoardFixture f)
    {
        f.W.Events.x100ButtMethod();
        f.W.Events.x100BoostTimer = 0.5f + (X100EndLead - 20) / 40f - 1f / 80f;
    }

    static void PutCloudRecord(BoardFixture f)
    {
        CloudMachine.Settle(f.Host); // signed in
        var r = Lifecycle.StoredGame.FreshRecord();
        (r.s_MinerTokenCount, r.s_mnojitelToken, r.s_AllNatureCoinCount, r._MnojitelNatureCoin, r._MnojitelBL, r._ChestDropChance) = (1f, 10f, 50f, 1.5f, 2f, 0.1f);
        r._IsHavePickaxe[0] = r._IsHavePickaxe[1] = true;
        r._IsEqiupPickaxe[1] = true;
        WriteCloudSlot(f, r);
    }

    /// <summary>The record as the cloud folder keeps it in the slot, beside its played time and description.</summary>
    static void WriteCloudSlot(BoardFixture f, SavePar r)
    {
        var slot = new Dictionary<string, object> { ["totalPlayedSeconds"] = 5, ["description"] = "Saved game", ["data"] = SaveParJson.Write(r) };
        File.WriteAllText(Path.Combine(f.Dir.Path, "cloud", "test.json"), JsonSerializer.Serialize(slot));
    }

    /// <summary>One frame; a cloud answer that is on its way is waited for, so it is taken up in this frame.</summary>
    static void Frame(BoardFixture f)
    {
        if (f.W.Cloud.PendingWork is { } work) Assert.True(work.Wait(TimeSpan.FromMinutes(1)), "the cloud work never finished");
        f.Host.Step();
    }

    static void Stroke(BoardFixture f) => f.W.Miners.CooldownFalseOnAnim();

    /// <summary>A board of a level-0 and a level-2 piece at multipliers 1, then the state before the change.</summary>
    static BoardFixture Board(Change change)
    {
        var f = new BoardFixture();
        f.Place(30, level: 0, value: 1f);
        f.Place(29, level: 2, value: 9f);
        f.Settle();
        change.Prepare(f);
        return f;
    }

    /// <summary>Runs up to the frame right after a HUD tick (the tick rewrites the income label).</summary>
    static void RunToJustAfterTick(BoardFixture f)
    {
        var label = f.W.Events.TickText;
        label.text = "probe";
        for (int i = 0; i < 45 && label.text == "probe"; i++) f.Host.Step();
        Assert.NotEqual("probe", label.text);
    }

    /// <summary>
    /// Runs frames from just after a HUD tick (position 0): each change takes effect at its moment
    /// (armed its lead before), strokes come at the given positions, and the timing is checked as it
    /// goes: the changes come at their moments and the HUD ticks every 40 frames.
    /// </summary>
    static void Play(BoardFixture f, (Change Change, int Moment)[] changes, int[] strokes)
    {
        RunToJustAfterTick(f);
        Label label = f.W.Events.TickText;
        int end = Math.Max(changes.Max(c => c.Moment), strokes.Max()) + 60;
        for (int position = 0; position <= end; position++)
        {
            if (position % 40 == 0 && position > 0) Assert.NotEqual("probe", label.text);
            label.text = "probe";
            foreach (var (change, moment) in changes) CheckMoment(f, change, moment, position);
            if (strokes.Contains(position)) Stroke(f);
            if (position == end) break;
            Frame(f);
            if ((position + 1) % 40 != 0) Assert.Equal("probe", label.text);
        }
    }

    /// <summary>Arms the change at its time, and checks that it takes effect at its moment, not a frame before.</summary>
    static void CheckMoment(BoardFixture f, Change change, int moment, int position)
    {
        if (change.AtTick) Assert.Equal(0, moment % 40);
        if (position == (change.AtTick ? 0 : moment - change.Lead)) change.Arm(f);
        if (position == moment - 1) Assert.False(change.Done(f), $"{change.Name} came early");
        if (position == moment) Assert.True(change.Done(f), $"{change.Name} did not come at its moment");
    }

    /// <summary>Every piece at 3^level × <paramref name="factor"/>; the sums and the next income tick agree with them.</summary>
    static void AssertEveryPieceAt(BoardFixture f, float factor)
    {
        var w = f.W;
        var pieces = w.Spawn._dirts;
        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
        {
            Near(MathF.Pow(3f, p._prefabLevel) * factor, p._prefabLevelMoneyValue, $"piece of level {p._prefabLevel}");
            Assert.Equal(p._prefabLevelMoneyValue, p._currentValue);
        }
        double sum = pieces.Sum(p => (double)p._prefabLevelMoneyValue);
        Near((float)sum, w.Spawn._TickProfit, "income counter");
        Near((float)(sum / w.Events.mnojitel), w.Spawn._passiveProfit, "unboosted sum");

        // What is shown is what is paid: the next income tick credits exactly the counter.
        w.Money.moneyScore = 0f;
        w.Money.moneyStaticCount = 0f;
        for (int i = 0; i < 41 && w.Money.moneyScore == 0f; i++) f.Host.Step();
        Near(w.Spawn._TickProfit, w.Money.moneyScore, "money of one tick");
        Near(w.Spawn._passiveProfit, w.Money.moneyStaticCount, "unboosted money of one tick");
    }

    static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(actual - expected) <= 1e-5f * MathF.Abs(expected), $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void After_a_cloud_load_every_piece_is_worth_what_a_new_piece_of_its_level_gets()
    {
        using var f = new BoardFixture();
        var old = new[] { f.Place(30, level: 0, value: 1f), f.Place(29, level: 5, value: 243f) };
        f.Settle();
        CloudMachine.Settle(f.Host);
        // A token (×10) and 300 nature coins (×4): a new level-0 piece is worth 40.
        var r = Lifecycle.StoredGame.FreshRecord();
        (r.s_MinerTokenCount, r.s_mnojitelToken, r.s_AllNatureCoinCount, r._MnojitelNatureCoin, r._MnojitelBL) = (1f, 10f, 300f, 4f, 1f);
        r._IsHavePickaxe[0] = r._IsEqiupPickaxe[0] = true;
        WriteCloudSlot(f, r);

        f.W.Cloud.OpenSavedGame(false);
        CloudMachine.Settle(f.Host);
        Assert.Equal("Succes load", f.W.Cloud.text.text);
        Assert.Equal((40f, 243f * 40f), (old[0]._prefabLevelMoneyValue, old[1]._prefabLevelMoneyValue));
        Assert.Equal(40f, Economy.PrestigeTests.SpawnedValue(f));
        f.Host.Step();
        AssertEveryPieceAt(f, 40f);
    }

    [Theory]
    [InlineData(0f)]   // a record from before the smithy holds no pickaxe multiplier
    [InlineData(-2f)]
    public void A_loaded_multiplier_that_is_not_a_positive_number_counts_as_1_and_is_logged(float pickaxe)
    {
        using var f = new BoardFixture();
        var piece = f.Place(30, level: 2, value: 9f);
        f.Settle();
        CloudMachine.Settle(f.Host);
        var r = Lifecycle.StoredGame.FreshRecord();
        (r.s_mnojitelToken, r._MnojitelNatureCoin, r._MnojitelBL) = (10f, 1f, pickaxe);
        WriteCloudSlot(f, r);

        f.Host.ExpectErrors("the pickaxe multiplier is", "_MnojitelBL = -2 lies outside");
        f.W.Cloud.OpenSavedGame(false);
        CloudMachine.Settle(f.Host);
        Assert.Equal(Math.Max(pickaxe, 0f), f.W.Smithy.MnojitelBL); // a negative one is held at 0 as the record is read
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "the pickaxe multiplier is"));
        Assert.Equal(90f, piece._prefabLevelMoneyValue);
        Assert.Equal(10f, Economy.PrestigeTests.SpawnedValue(f));
    }

    // Frames are 1/40 s: offsets of 0, 25, 50 and 90 ms are frames 0, 1, 2 and 4 (the first frame at
    // or after them); 525 ms lands between the arrival of the ×100 factor (500 ms) and its rescale.
    static readonly int[] OffsetsMs = [0, 25, 50, 90, 525];

    static int Frames(int ms) => (int)Math.Ceiling(ms / 25.0);

    public static TheoryData<string, string, int> Cases()
    {
        var cases = new TheoryData<string, string, int>();
        foreach (var change in Changes)
        {
            foreach (var anchor in new[] { "stroke", "tick" })
            {
                foreach (int ms in OffsetsMs)
                    cases.Add(change.Name, anchor, ms);
            }
        }

        return cases;
    }

    /// <summary>
    /// "stroke": a piece is dug the offset after the change. "tick": the change comes the offset
    /// before a HUD tick and a piece is dug right after that tick; an income booster ends with a
    /// tick itself, so there the piece is dug the offset before the tick that ends it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_piece_dug_near_a_multiplier_change_ends_at_the_value_of_its_level_and_the_income_follows(string name, string anchor, int offsetMs)
    {
        var change = Named(name);
        using var f = Board(change);
        int k = Frames(offsetMs);
        int moment, strokeAt;
        if (anchor == "stroke")
        {
            moment = change.AtTick ? 40 : 30;
            strokeAt = moment + k;
        }
        else if (change.AtTick)
        {
            moment = 40;
            strokeAt = moment - k;
        }
        else
        {
            // The smallest tick far enough ahead for the change's lead.
            int tick = 40;
            while (tick - k < change.Lead) tick += 40;
            moment = tick - k;
            strokeAt = tick;
        }
        Play(f, [(change, moment)], [strokeAt]);
        AssertEveryPieceAt(f, change.Factor);
    }

    static readonly (string First, string Second, float Factor)[] Pairs =
    [
        ("x2", "x100 end", 2f),   // ×2 granted just before ×100 ends: ×2 alone stays
        ("x100 end", "x2", 2f),
        ("x2", "x3", 3f),          // the first is what the second needs before it
        ("pickaxe", "miner token", 30f),
        ("nature coin", "x2", 2.4f),
        ("cloud load", "x5", 150f),
    ];

    public static TheoryData<string, string, float, int> PairCases()
    {
        var cases = new TheoryData<string, string, float, int>();
        foreach (var (first, second, factor) in Pairs)
        {
            foreach (int ms in new[] { 0, 25, 50, 90 })
                cases.Add(first, second, factor, ms);
        }

        return cases;
    }

    /// <summary>Two changes the gap apart, with a stroke in every frame from just before the first to past the second.</summary>
    [Theory]
    [MemberData(nameof(PairCases))]
    public void Two_changes_close_together_leave_every_piece_at_the_value_of_both(string first, string second, float factor, int gapMs)
    {
        var a = Named(first);
        var b = Named(second);
        using var f = Board(a);
        if (!(first == "x2" && second == "x3")) b.Prepare(f);
        int moment = 50, gap = Frames(gapMs);
        Play(f, [(a, moment), (b, moment + gap)], Enumerable.Range(moment - 1, gap + 7).ToArray());
        AssertEveryPieceAt(f, factor);
    }
}
