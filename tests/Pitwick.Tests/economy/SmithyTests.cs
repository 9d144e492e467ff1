/*
 * Checks the smithy in a headless game: getting and equipping pickaxes, its entry rule, the
 * curtain that covers the way in and out, and what the miners and sounds do while it is open. Most
 * tests build a fixture, write balances or ownership flags straight into the world, call a smithy
 * method or tap a button, and let game time run before they assert. SetterPickaxe serves both
 * purposes: it obtains a pickaxe that is not owned and equips one that is. Tests of entering or
 * leaving must first run past the start curtain, because panels do not open while it is down.
 */
using Pitwick.Economy;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Finds;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Economy;

public class SmithyTests
{
    /// <summary>
    /// The extra 0.1 s puts the clock just beyond the curtain's length, so the next assertion does
    /// not depend on which frame ends it.
    /// </summary>
    static void PastStartCurtain(GameHost host) => host.RunSeconds(SmithyBuilder.CurtainOutSeconds + 0.1f);

    /// <summary>Into the smithy with a miner token, past both curtains.</summary>
    static void Enter(GameHost host)
    {
        // The start curtain must be gone before the smithy is opened; one token then satisfies the
        // entry rule whatever the coin count.
        PastStartCurtain(host);
        host.World.Prestige._MinerTokenCount = 1f;
        host.World.Smithy.OpenBLLoading1();
        host.RunSeconds(SmithyBuilder.CurtainInSeconds + 0.1f);
        Assert.True(host.World.Smithy.IsBlackSmithOpen);
    }

    /// <summary>
    /// Returns a reference to the live balance, so a test can assign through the call as well as
    /// read it. 1 is copper, 2 iron and 3 silver; any other number falls through to gold, so
    /// callers must keep to 1 to 4.
    /// </summary>
    static ref float Bars(GameWorld w, int pickaxe)
    {
        var m = w.Money;
        if (pickaxe == 1) return ref m.CooperCount;
        if (pickaxe == 2) return ref m.IronCount;
        if (pickaxe == 3) return ref m.SilverCount;
        return ref m.GoldenCount;
    }

    /// <summary>
    /// Counts over the whole run, so callers take the count before an action and compare the
    /// difference afterwards.
    /// </summary>
    static int Played(GameHost host, string clip) => host.Backend.HeadlessAudio.Played.Count(p => p.Clip == clip);

    [Theory]
    [InlineData(1, 999f, false)]
    [InlineData(1, 1000f, true)]
    [InlineData(2, 1000f, true)]
    [InlineData(3, 1500f, true)]
    [InlineData(4, 1000f, true)]
    public void Pickaxes_one_to_four_cost_a_thousand_bars_of_their_metal_and_are_not_equipped_or_saved_by_it(int pickaxe, float bars, bool obtained)
    {
        using var f = new BoardFixture();
        var w = f.W;
        var s = w.Smithy;
        f.Host.RunSeconds(1.1f);
        // Each metal gets 5000 before the tested one is overwritten, so a charge to the wrong
        // metal would show as a changed 5000.
        for (int k = 1; k <= 4; k++) Bars(w, k) = 5000f;
        Bars(w, pickaxe) = bars;
        int levelSounds = Played(f.Host, w.Audio.LvlAudio!.Name);

        s.SetterPickaxe(pickaxe);

        Assert.Equal(obtained, s.IsHavePickaxe[pickaxe]);
        // With 1500 bars 500 are left and with exactly 1000 none are; 999 is refused and stays
        // 999.
        Assert.Equal(obtained ? bars - 1000f : bars, Bars(w, pickaxe));
        for (int k = 1; k <= 4; k++) if (k != pickaxe) Assert.Equal(5000f, Bars(w, k));
        Assert.Equal(0, s.EquippedPickaxe);
        // These are the values of pickaxe 0, which stays in hand: obtaining alone must not touch
        // the income or the chest chance.
        Assert.Equal((1f, 0.05f), (s.MnojitelBL, s.ChestDropChance));
        Assert.Equal(levelSounds + (obtained ? 1 : 0), Played(f.Host, w.Audio.LvlAudio!.Name));
        // Obtaining pickaxes 1 to 4 changes the running game but not the stored record, unlike 5
        // and 6, which the next test finds stored straight away.
        Assert.False(PrestigeTests.Stored(f)._IsHavePickaxe[pickaxe]);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Pickaxes_five_and_six_are_free_and_saved_at_once(int pickaxe)
    {
        using var f = new BoardFixture();
        var s = f.W.Smithy;
        f.Host.RunSeconds(1.1f);
        s.SetterPickaxe(pickaxe);
        Assert.True(s.IsHavePickaxe[pickaxe]);
        Assert.True(PrestigeTests.Stored(f)._IsHavePickaxe[pickaxe]);
        Assert.Equal(0, s.EquippedPickaxe);
        // The balances are never filled here, so a sum of zero shows both that no bars were needed
        // and that none went negative in total.
        Assert.Equal(0f, f.W.Money.CooperCount + f.W.Money.IronCount + f.W.Money.SilverCount + f.W.Money.GoldenCount);
    }

    [Theory]
    [InlineData(0, 1f, 0.05f)]
    [InlineData(1, 1.5f, 0.1f)]
    [InlineData(2, 2f, 0.5f)]
    [InlineData(3, 3f, 0.9f)]
    [InlineData(4, 4f, 1.5f)]
    [InlineData(5, 5f, 2f)]
    [InlineData(6, 10f, 3f)]
    public void Equipping_sets_the_income_multiplier_and_the_chest_chance_of_the_pickaxe(int pickaxe, float multiplier, float chest)
    {
        using var f = new BoardFixture();
        var s = f.W.Smithy;
        // With all pickaxes owned, each SetterPickaxe call takes the equip path and not the obtain
        // path.
        Array.Fill(s.IsHavePickaxe, true);
        // Another pickaxe goes in hand first, so that the tested call is a real change; pressing
        // the one already in hand does nothing. Case 0 therefore goes 6 then 0, while case 6
        // starts from 0.
        s.SetterPickaxe(pickaxe == 6 ? 0 : 6);
        s.SetterPickaxe(pickaxe);
        Assert.Equal((multiplier, chest), (s.MnojitelBL, s.ChestDropChance));
        Assert.Equal(pickaxe, s.EquippedPickaxe);
        // Exactly one equip flag may be set, so the flag of the previous pickaxe must have been
        // cleared.
        Assert.Single(s.IsEqiupPickaxe, e => e);
    }

    [Fact]
    public void Equipping_takes_the_old_multiplier_out_of_every_piece_and_puts_the_new_one_in()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var s = w.Smithy;
        // Setting the flag directly skips the price, so the following call equips at once.
        s.IsHavePickaxe[1] = true;
        s.SetterPickaxe(1);
        f.Host.RunSeconds(0.2f);
        // The pieces are given values that already contain the 1.5 of pickaxe 1, as pieces on the
        // board would: 9 x 1.5 = 13.5 here and 1 x 1.5 below.
        var a = f.Place(30, level: 2, value: 9f * 1.5f);
        var b = f.Place(29, level: 0, value: 1.5f);
        int drops = Played(f.Host, w.Audio.DropAudio!.Name);

        s.IsHavePickaxe[3] = true;
        s.SetterPickaxe(3);
        f.Host.RunSeconds(0.15f);
        // The old multiplier is divided out before the new one goes in: 13.5 / 1.5 x 3 = 27, and
        // 1.5 / 1.5 x 3 = 3 for the other piece. Multiplying without dividing would give 40.5.
        Assert.Equal(27f, a._prefabLevelMoneyValue, 3);
        Assert.Equal(27f, a._currentValue, 3);
        Assert.Equal(3f, b._prefabLevelMoneyValue, 4);
        // The profit per tick is the sum of both rescaled pieces, 27 + 3.
        Assert.Equal(30f, w.Spawn._TickProfit, 3);
        // One drop sound for the whole change, not one for each of the two pieces.
        Assert.Equal(drops + 1, Played(f.Host, w.Audio.DropAudio!.Name));
        Assert.Equal(3f, PrestigeTests.SpawnedValue(f), 4);
    }

    [Theory]
    [InlineData(0)]    // already in hand
    [InlineData(7)]
    [InlineData(-1)]
    public void Pressing_the_equipped_pickaxe_or_one_that_does_not_exist_changes_nothing(int pickaxe)
    {
        using var f = new BoardFixture();
        var s = f.W.Smithy;
        var piece = f.Place(30, value: 5f);
        int sounds = f.Host.Backend.HeadlessAudio.Played.Count;
        // Registered for all three cases, though pickaxe 0 must log nothing; the last assertion
        // decides which cases need the error line.
        f.Host.ExpectErrors("there is no pickaxe");
        s.SetterPickaxe(pickaxe);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(0, s.EquippedPickaxe);
        Assert.Equal(5f, piece._prefabLevelMoneyValue);
        // Compares the number of sounds of all clips, so any sound at all would fail the test.
        Assert.Equal(sounds, f.Host.Backend.HeadlessAudio.Played.Count);
        Assert.Equal(pickaxe is < 0 or > 6, f.Host.Log.Contains(LogLevels.Error, $"there is no pickaxe {pickaxe}"));
    }

    [Fact]
    public void While_the_smithy_shows_its_buttons_bars_and_the_miners_pickaxes_follow_within_a_second()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var s = w.Smithy;
        Enter(f.Host);
        // Pickaxe 0 needs no flag here because it is owned from the start, which is why its button
        // is expected to show the equip look below.
        s.IsHavePickaxe[1] = true;
        s.IsHavePickaxe[2] = true;
        s.SetterPickaxe(2);
        (w.Money.CooperCount, w.Money.IronCount, w.Money.SilverCount, w.Money.GoldenCount) = (12345f, 7f, 0f, 1000f);
        // The buttons, pictures and bar labels are refreshed periodically and not by the
        // assignments above, so a little over one second must pass.
        f.Host.RunSeconds(1.05f);

        // Owned: the equip look; in hand: no button; not owned: the obtain look.
        foreach (int i in new[] { 0, 1 })
            Assert.Equal((true, false, true), (s.ButtPickaxe[i].ActiveSelf, s.ButtPickaxe[i].GetChild(0).ActiveSelf, s.ButtPickaxe[i].GetChild(1).ActiveSelf));
        // The pickaxe in hand has nothing left to obtain or equip, so its whole button is hidden.
        Assert.False(s.ButtPickaxe[2].ActiveSelf);
        foreach (int i in new[] { 3, 4, 5, 6 })
            Assert.Equal((true, true, false), (s.ButtPickaxe[i].ActiveSelf, s.ButtPickaxe[i].GetChild(0).ActiveSelf, s.ButtPickaxe[i].GetChild(1).ActiveSelf));
        // The three miner pictures draw on two sprite sets: the first uses set 1, the other two
        // share set 2, all indexed by the equipped pickaxe.
        Assert.Same(s.SpritesPickaxes1[2], s.dedPick1.sprite);
        Assert.Same(s.SpritesPickaxes2[2], s.dedPick2.sprite);
        Assert.Same(s.SpritesPickaxes2[2], s.dedPick3.sprite);
        // Bar counts are written in full, so 12345 is not shortened.
        Assert.Equal(["12345", "7", "0", "1000"], new[] { s.Cooper.text, s.Iron.text, s.Silver.text, s.Gold.text });
    }

    [Fact]
    public void A_pickaxe_button_obtains_first_equips_on_the_next_tap_and_the_back_button_leaves()
    {
        using var f = new BoardFixture();
        var s = f.W.Smithy;
        Enter(f.Host);
        // Exactly the price of pickaxe 2; the first tap spends it and leaves pickaxe 0 in hand,
        // and the second equips without needing more.
        f.W.Money.IronCount = 1000f;
        f.Host.Tap(s.ButtPickaxe[2]);
        Assert.Equal((true, 0), (s.IsHavePickaxe[2], s.EquippedPickaxe));
        f.Host.Tap(s.ButtPickaxe[2]);
        Assert.Equal(2, s.EquippedPickaxe);
        f.Host.Tap(s.content!.Find("Back")!);
        Assert.False(s.IsBlackSmithOpen);
    }

    [Fact]
    public void The_restore_can_show_the_pickaxes_before_the_first_frame()
    {
        using var dir = new TempFolder();
        // No frame is run in this test, so PickaxeUpdate has to work on what starting the host has
        // already set up.
        var host = GameHost.Start(dir.Path);
        var s = host.World.Smithy;
        s.IsHavePickaxe[3] = true;
        // The flags are cleared first because only one pickaxe may be in hand, and pickaxe 0 holds
        // that place at the start.
        Array.Clear(s.IsEqiupPickaxe);
        s.IsEqiupPickaxe[3] = true;
        s.PickaxeUpdate();
        Assert.False(s.ButtPickaxe[3].ActiveSelf);
        Assert.True(s.ButtPickaxe[0].GetChild(1).ActiveSelf);
        Assert.Same(s.SpritesPickaxes1[3], s.dedPick1.sprite);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevels.Error);
    }

    /// <summary>
    /// The coin limit is inclusive, 499 fails and 500 passes, and a single token is enough with no
    /// coins.
    /// </summary>
    [Theory]
    [InlineData(499f, 0f, false)]
    [InlineData(500f, 0f, true)]
    [InlineData(0f, 1f, true)]
    public void The_smithy_opens_from_500_collected_coins_or_a_token_and_otherwise_shows_it_is_locked(float coins, float tokens, bool opens)
    {
        using var f = new BoardFixture();
        var w = f.W;
        var s = w.Smithy;
        PastStartCurtain(f.Host);
        (w.Prestige._AllNatureCoinCount, w.Prestige._MinerTokenCount) = (coins, tokens);
        s.OpenBLLoading1();
        f.Host.Step();
        // One frame after the request the outcome is already settled: either the content and the
        // curtain are up and the lower UI is hidden, or only the warning appears and no loading
        // begins.
        Assert.Equal(opens, s.IsBlackSmithOpen);
        Assert.Equal(opens, s.content!.ActiveSelf);
        Assert.Equal(!opens, w.Events.Warning1.ActiveSelf);
        Assert.Equal(opens, s.LoadingP.ActiveSelf);
        Assert.Equal(opens, w.Events.IsLoading);
        Assert.Equal(!opens, s.UIdown.ActiveSelf);
    }

    [Fact]
    public void The_game_starts_behind_the_curtain_and_its_panels_open_once_it_has_lifted()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        var e = host.World.Events;
        // Set before the first frame, so that the curtain is already down when that frame has run.
        host.World.Smithy.StartCurtain = true;
        host.Step();
        Assert.True(e.IsLoading);
        Assert.True(host.World.Smithy.LoadingP.ActiveSelf);
        // The same call is made under the curtain and after it; only the second may open the
        // panel.
        e.OpenPanel(e.panelSettings);
        host.Step();
        Assert.False(e.panelSettings.ActiveSelf);

        PastStartCurtain(host);
        Assert.False(e.IsLoading);
        Assert.False(host.World.Smithy.LoadingP.ActiveSelf);
        e.OpenPanel(e.panelSettings);
        host.Step();
        Assert.True(e.panelSettings.ActiveSelf);
    }

    [Fact]
    public void The_curtain_blocks_panels_and_dialogs_until_its_end_both_ways()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var e = w.Events;
        var s = w.Smithy;
        PastStartCurtain(f.Host);
        // The dialog is opened before the curtain, and given 0.6 s, so that there is something to
        // close while the curtain is down.
        e.ShowQMethod(e.WarningInet);
        f.Host.RunSeconds(0.6f);
        w.Prestige._MinerTokenCount = 1f;
        s.OpenBLLoading1();
        f.Host.RunSeconds(SmithyBuilder.CurtainInSeconds * 0.8f);
        // Both requests come at 80% of the curtain's way in. After another 0.6 s the dialog is
        // still up and the settings panel still closed, so neither was carried out.
        e.CloseQMethod(e.WarningInet);
        e.OpenPanel(e.panelSettings);
        f.Host.RunSeconds(0.6f);
        Assert.True(e.WarningInet.ActiveSelf);
        Assert.False(e.panelSettings.ActiveSelf);

        f.Host.RunSeconds(SmithyBuilder.CurtainInSeconds * 0.2f + 0.1f);
        Assert.False(e.IsLoading);
        Assert.False(s.LoadingP.ActiveSelf);
        // The curtain object must return to its resting position, or the next run would start from
        // wherever the last one stopped.
        Assert.Equal(System.Numerics.Vector3.Zero, w.Loading._animator.gameObject.LocalPosition);
        e.CloseQMethod(e.WarningInet);
        f.Host.RunSeconds(0.6f);
        Assert.False(e.WarningInet.ActiveSelf);

        // Out again: the smithy closes at once under a curtain that starts high and lifts.
        s.OpenBLLoading2();
        f.Host.Step();
        Assert.Equal((false, false, true, true), (s.IsBlackSmithOpen, s.content!.ActiveSelf, s.UIdown.ActiveSelf, e.IsLoading));
        // On the way out the curtain begins at the lifted height, checked after one frame, while
        // the smithy itself is already closed.
        Assert.True(w.Loading._animator.gameObject.LocalPosition.Y >= BlackSmithManager.CurtainLift);
        f.Host.RunSeconds(SmithyBuilder.CurtainOutSeconds + 0.05f);
        Assert.False(e.IsLoading);
        e.OpenPanel(e.panelSettings);
        f.Host.Step();
        Assert.True(e.panelSettings.ActiveSelf);
    }

    [Fact]
    public void A_curtain_that_loses_its_end_is_taken_away_with_an_error_line()
    {
        using var f = new BoardFixture();
        var w = f.W;
        PastStartCurtain(f.Host);
        f.Host.ExpectErrors("loading curtain did not end");
        // Without its animator the curtain cannot reach its end by itself. The start curtain has
        // already finished, so only the one for the way in is affected.
        w.Loading._animator.enabled = false;
        w.Prestige._MinerTokenCount = 1f;
        w.Smithy.OpenBLLoading1();
        f.Host.RunSeconds(4.5f);
        // The time limit lies between 4.5 s and 5.1 s: at the first the game still counts as
        // loading, at the second the curtain is gone and the error is logged.
        Assert.True(w.Events.IsLoading);
        f.Host.RunSeconds(0.6f);
        Assert.False(w.Events.IsLoading);
        Assert.False(w.Smithy.LoadingP.ActiveSelf);
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "loading curtain did not end"));
    }

    [Fact]
    public void While_the_smithy_is_open_the_miners_find_nothing_and_the_furnace_and_hammer_sound()
    {
        using var f = new FindsFixture(digging: true, beforeFirstFrame: w => w.Upgrades.currLvlFossil = 50);
        var w = f.W;
        Enter(f.Host);
        // Guards the test itself: had the miners not dug before, finding nothing later would prove
        // nothing.
        Assert.True(f.FreeCells < GameScene.CellCount, "the miners dug before the smithy opened");
        int free = f.FreeCells, items = f.Items.Count;
        var furnace = w.Smithy.furnanseClip!.Name;
        var hammer = w.Audio.hammerMetal!.Name;
        int furnaces = Played(f.Host, furnace), hammers = Played(f.Host, hammer);

        f.Host.RunSeconds(3f);
        Assert.Equal((free, items), (f.FreeCells, f.Items.Count));
        // About one sound a second for each clip; the range of 2 to 3 allows for where in the
        // cycle the three seconds begin.
        Assert.InRange(Played(f.Host, furnace) - furnaces, 2, 3);
        Assert.InRange(Played(f.Host, hammer) - hammers, 2, 3);

        w.Smithy.OpenBLLoading2();
        // Gives the curtain time to lift and the miners time to dig again. The sound counts are
        // taken only after this, so that the next two seconds must be silent.
        f.Host.RunSeconds(3f);
        furnaces = Played(f.Host, furnace);
        hammers = Played(f.Host, hammer);
        Assert.True(f.FreeCells < free, "the miners dig again once the smithy is closed");
        f.Host.RunSeconds(2f);
        Assert.Equal((furnaces, hammers), (Played(f.Host, furnace), Played(f.Host, hammer)));
    }
}
