/*
 * Tests the prestige cycle: unboosted money turns into uncollected coins, a reset collects them
 * for an income bonus, and collected coins buy a token with a lasting multiplier. Accrual tests
 * call NatureCoinMethod directly, one call per step, or let the host run to check the pace. Panel
 * tests go through ShowPanel first, since labels and button looks are refreshed only while the
 * panel shows. Reset tests fill the game with progress, collect, and check the live world, the
 * stored record and the value of a newly dug piece.
 */
using System.Globalization;
using Pitwick.Economy;
using Pitwick.Lifecycle;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

public class PrestigeTests
{
    /// <summary>The game state record as the last save left it in the preference store.</summary>
    internal static SavePar Stored(BoardFixture f)
    {
        // The reader's error text serves as the assertion message, so a failed read tells its
        // cause.
        Assert.True(SaveParJson.TryRead(f.Host.Scene.Services.Prefs.GetString(SpawnManager.SaveKey), out var record, out var error), error);
        return record;
    }

    /// <summary>The money value a piece dug now gets from the spawn, with every multiplier in force.</summary>
    internal static float SpawnedValue(BoardFixture f)
    {
        // The call leaves this field at -1 and one more piece on the board, so tests use it as
        // their last step.
        f.W.Upgrades._ChanseX2Dirt = -1;
        f.W.Spawn.SpawnDirt();
        return f.W.Spawn._currentPrefab!._prefabLevelMoneyValue;
    }

    /// <summary>Past the start curtain and, with <paramref name="open"/>, with the panel slid in.</summary>
    static void ShowPanel(BoardFixture f, bool open = true)
    {
        // Waits until the curtain has gone before a panel is opened.
        f.Host.RunSeconds(SmithyBuilder.CurtainOutSeconds + 0.1f);
        if (!open) return;
        f.W.Events.OpenPanel(f.W.Prestige.panelPrestige!);
        f.Host.RunSeconds(1.1f);
        // Stops here if the panel did not open; otherwise the tests would go on to read labels
        // that are never refreshed.
        Assert.True(f.W.Prestige.panelContent!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(999_999f, 0f, 999_999f)]
    [InlineData(1_000_000f, 1f, 0f)]
    [InlineData(2_099_999f, 1f, 1_099_999f)]   // the second coin costs 1.1 million
    [InlineData(2_100_000f, 2f, 0f)]
    public void A_coin_costs_a_million_of_unboosted_money_and_each_next_one_a_tenth_more(float unboosted, float coins, float left)
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        f.W.Money.moneyStaticCount = unboosted;
        // Five calls are more than the money can pay for in any row, so the extra ones show that a
        // coin is refused below its price. With 2,100,000 the first costs 1,000,000, the second
        // 1,100,000 and nothing is left.
        for (int i = 0; i < 5; i++) p.NatureCoinMethod();
        Assert.Equal(coins, p._NatureCoinCount);
        Assert.Equal(left, f.W.Money.moneyStaticCount, 0.5f);
        // After two coins the price is 1,000,000 × 1.1 × 1.1 = 1,210,000. The tolerance of 1
        // allows for rounding in single precision.
        Assert.Equal(prestijeUI.FirstCoinPrice * MathF.Pow(1.1f, coins), p._LimitMoneyToNextNatureCoin, 1f);
    }

    [Fact]
    public void Coins_come_at_most_one_per_half_second_and_a_booster_does_not_hurry_them()
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        // The ×2 booster doubles the piece, but the unboosted ledger sees its base value.
        f.W.Events.x2BoostShow = true;
        f.W.Events.x2BoostTimer = 600f;
        f.W.Events.mnojitel = 2f;
        // One tick pays 2,000,000, of which the unboosted ledger gets half.
        f.Place(30, level: 10, value: 2_000_000f);
        f.Host.RunSeconds(1.3f);
        Assert.Equal(2f, f.W.Events.mnojitel);
        // The tick may or may not have been turned into a coin by now. Counting a coin at its
        // first price gives 1,000,000 either way.
        Assert.Equal(1_000_000f, f.W.Money.moneyStaticCount + p._NatureCoinCount * prestijeUI.FirstCoinPrice, 1f);

        // Far more money than the coins cost, so only the pace limits them: two seconds at one
        // coin per half second give four.
        f.W.Money.moneyStaticCount = 1e12f;
        float before = p._NatureCoinCount;
        f.Host.RunSeconds(2f);
        Assert.Equal(before + 4f, p._NatureCoinCount);
    }

    [Fact]
    public void Each_checkpoint_of_uncollected_coins_costs_one_step_without_a_coin()
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        f.W.Money.moneyStaticCount = 1e30f;
        var pauses = new List<float>();
        // 160 steps less four pauses make 156 coins, so the next checkpoint at 160 is not reached.
        for (int step = 0; step < 160; step++)
        {
            float count = p._NatureCoinCount;
            p.NatureCoinMethod();
            // A step that leaves the count unchanged, with money to spare, is a checkpoint pause.
            if (p._NatureCoinCount == count) pauses.Add(count);
        }
        Assert.Equal([10f, 20f, 40f, 80f], pauses);
        Assert.True(p.Nox10);
        // The first checkpoint is 1 × 10 = 10. From then on the factor is 2, which gives 20, 40
        // and 80.
        Assert.Equal(2f, p._mnojitel);
    }

    /// <summary>
    /// Each row spoils one of the three stored values and leaves the other two usable, so every
    /// check has to work by itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(float.NaN, 1f, 10f)]
    [InlineData(-5f, 1f, 10f)]
    [InlineData(1_000_000f, 0f, 10f)]
    [InlineData(1_000_000f, 1f, 0f)]
    [InlineData(1_000_000f, float.PositiveInfinity, 10f)]
    public void Unusable_stored_accrual_values_are_logged_and_start_over_instead_of_flooding_or_stalling(float price, float checkpoint, float factor)
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        p._LimitMoneyToNextNatureCoin = price;
        p._PrevLimitNatureCoin = checkpoint;
        p._mnojitel = factor;
        f.W.Money.moneyStaticCount = 3_400_000f;
        for (int i = 0; i < 10; i++) p.NatureCoinMethod();
        // Three coins at 1, 1.1 and 1.21 million: neither a coin every step nor none at all.
        Assert.Equal(3f, p._NatureCoinCount);
        // Ten steps log a single error: the values are replaced at the first step and pass the
        // check afterwards.
        Assert.Single(f.Host.Log.Lines, l => l.Level == LogLevels.Error && l.Message.Contains("nature coin accrual"));
    }

    [Fact]
    public void The_panel_refresh_writes_its_labels_and_looks_only_while_it_shows()
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        ShowPanel(f, open: false);
        p._AllNatureCoinCount = 20f;
        p._NatureCoinCount = 5f;
        f.W.Upgrades.currIncreaseBoost = 2;
        f.Host.RunSeconds(1f);
        // The amounts were set a second ago, yet the closed panel still shows its old text.
        Assert.Equal("0", p.NatureCoinCount.text);

        f.W.Events.OpenPanel(p.panelPrestige!);
        f.Host.RunSeconds(0.6f);
        Assert.Equal("20", p.NatureCoinCount.text);
        Assert.Equal("2%", p.NatureCoinIncreaseForUpgrade.text);
        Assert.Equal("5", p.NatureCoinAfterPrestige.text);
        // Each coin gives 2% at this boost: 20 collected coins make 40%, and the 5 still
        // uncollected would make it 50%.
        Assert.Equal("40%", p.NatureCoinCurrentIncrease.text);
        Assert.Equal("50%", p.NatureCoinAfterPrestigePercent.text);
        Assert.Equal("+5 Nature Coins", p.QuestCoinAfterPrestige.text);
        Assert.Equal("0", p.CountMinerToken.text);
        Assert.Equal("500", p.PriceBuyToken.text);
        Assert.Equal(prestijeUI.PriceShortColor, p.PriceBuyToken.color);
        // Sprite 0 is the available look and sprite 1 the unavailable one. There are coins to
        // collect, but 20 collected ones do not reach the token price of 500.
        Assert.Same(p.buttonSprites[0], p.ButtonPrestige.targetGraphic!.sprite);
        Assert.Same(p.buttonSprites[1], p.ButtonBuyToken.targetGraphic!.sprite);
    }

    [Theory]
    [InlineData(499f, false, false)]
    [InlineData(500f, true, false)]   // the question opens at the price, the look only above it
    [InlineData(501f, true, true)]
    public void The_token_question_opens_at_the_price_and_the_button_looks_available_above_it(float coins, bool opens, bool looksAvailable)
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        ShowPanel(f);
        p._AllNatureCoinCount = coins;
        p.Lis2Opened();
        // Lets a refresh run with the new coin count before the button look is read.
        f.Host.RunSeconds(0.6f);
        p.OpenQuestionTokenGet();
        f.Host.Step();
        Assert.Equal(opens, p.QuestionToken.ActiveSelf);
        Assert.Same(p.buttonSprites[looksAvailable ? 0 : 1], p.ButtonBuyToken.targetGraphic!.sprite);
        // The price colour changes at exactly 500, together with the question, while the button
        // sprite changes only above it.
        Assert.Equal(coins < 500f ? prestijeUI.PriceShortColor : Color.White, p.PriceBuyToken.color);
        Assert.True(p.ListToken.ActiveSelf);
        Assert.False(p.ListCoin.ActiveSelf);
    }

    [Fact]
    public void Without_uncollected_coins_the_prestige_button_looks_unavailable_and_asks_nothing()
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        ShowPanel(f);
        // The button still takes the click; the method behind it has to refuse when there are no
        // uncollected coins.
        p.ButtonPrestige.Click();
        f.Host.RunSeconds(0.6f);
        Assert.False(p.QuestionCoin.ActiveSelf);
        Assert.Same(p.buttonSprites[1], p.ButtonPrestige.targetGraphic!.sprite);

        p._NatureCoinCount = 3f;
        f.Host.RunSeconds(0.6f);
        p.ButtonPrestige.Click();
        f.Host.RunSeconds(0.6f);
        Assert.True(p.QuestionCoin.ActiveSelf);
        Assert.Same(p.buttonSprites[0], p.ButtonPrestige.targetGraphic!.sprite);
        Assert.Equal("+3 Nature Coins", p.QuestCoinAfterPrestige.text);
    }

    [Fact]
    public void Collecting_resets_the_board_and_the_money_upgrades_keeps_the_rest_and_saves()
    {
        using var f = new BoardFixture();
        var w = f.W;
        var p = w.Prestige;
        var u = w.Upgrades;
        ShowPanel(f);
        var pieces = new[] { f.Place(30, 3, 27f), f.Place(12, 1, 3f), f.Place(1, 0, 1f) };
        (u._currentlvlUpgMiningSpeed, u._priceMiningSpeed, u._miningSpeedUpg) = (4, 29000f, 0.1f);
        (u._currentlvlUpgDigDown, u._priceDigDown, u._DigDownSpawningPrefabLvl, u._lvlMoneyValueDigDown) = (3, 960000f, 3f, 27f);
        (u._currentlvlUpgChanseX2Dirtn, u._ChanseX2Dirt, u._priceChanseX2Dirt) = (2, 2, 2_000_000f);
        (u._currentlvlUpgChanseHighLevelDirt, u._ChanseHighLevelDirt, u._priceChanseHighLevelDirt) = (1, 1, 2_400_000f);
        (u.currLvlFossil, u.currLvlBetterBost, u.priceFossil) = (3, 0, 90);
        // Shorter than the starting 6 seconds, so the reset has something to restore.
        w.Spawn._cooldownTime = 5.6f;
        (w.Money.moneyScore, w.Money.moneyStaticCount, w.Money.fossilsScore, w.Money.CooperCount) = (5e9f, 123f, 77f, 40f);
        (p._NatureCoinCount, p._AllNatureCoinCount, p.Nox10, p._PrevLimitNatureCoin, p._mnojitel, p._LimitMoneyToNextNatureCoin) = (20f, 0f, true, 10f, 2f, 6.7e6f);
        w.Smithy.IsHavePickaxe[2] = true;
        w.Smithy.SetterPickaxe(2);
        w.Level.Currentlvl = 4;
        w.Miners.anim.speed = 1.5f;
        f.Host.RunSeconds(0.2f);
        p.OpenQuestionCoinGet();
        f.Host.RunSeconds(0.6f);
        // Without the HUD's own save every second, only the reset can write the emptied game.
        w.Spawn.SaveMethod(true);
        w.Events.StopAllCoroutines();
        // The stored record holds the old money at this point, so the zero found later can only
        // come from the save made by the reset.
        Assert.Equal(5e9f, Stored(f)._moneyScore);

        p.GetPrestigeOnYesButt();
        f.Host.Step();
        // The board is empty at once: every cell free, in order, on the free-cell layer.
        Assert.All(pieces, piece => Assert.False(piece.Exists));
        Assert.Empty(w.Spawn._dirts);
        Assert.Empty(w.Spawn._listOfFloatingNum);
        Assert.Empty(w.Events._ArrayOfDirtForMerge);
        Assert.Equal(Enumerable.Range(1, GameScene.CellCount), f.FreeNumbers());
        Assert.All(w.Cells, c => Assert.Equal(Pitwick.Board.DirtBase.FreeCellLayer, c.Layer));

        // The board is cleared within one frame, while the coins and upgrades are checked only
        // after this short wait.
        f.Host.RunSeconds(0.15f);
        // 20 coins at 1% each make 1 + 0.2 = 1.2. They move from the uncollected count to the
        // collected one, and the accrual values go back to their start.
        Assert.Equal(1.2f, p.MnojitelNatureCoin, 5);
        Assert.Equal((0f, 20f), (p._NatureCoinCount, p._AllNatureCoinCount));
        Assert.Equal((false, 1f, 10f, prestijeUI.FirstCoinPrice), (p.Nox10, p._PrevLimitNatureCoin, p._mnojitel, p._LimitMoneyToNextNatureCoin));
        Assert.Equal((0, 750f, 0f), (u._currentlvlUpgMiningSpeed, u._priceMiningSpeed, u._miningSpeedUpg));
        Assert.Equal((0, 15000f, 0f, 1f), (u._currentlvlUpgDigDown, u._priceDigDown, u._DigDownSpawningPrefabLvl, u._lvlMoneyValueDigDown));
        Assert.Equal((0, 0, 500000f), (u._currentlvlUpgChanseX2Dirtn, u._ChanseX2Dirt, u._priceChanseX2Dirt));
        Assert.Equal((0, 0, 800000f), (u._currentlvlUpgChanseHighLevelDirt, u._ChanseHighLevelDirt, u._priceChanseHighLevelDirt));
        Assert.Equal("0/30", u._minMaxTextMiningSpeed.text);
        Assert.Equal("750", u._TextMiningSpeedPrice.text);
        Assert.Equal(6f, w.Spawn._cooldownTime);
        Assert.Equal((0f, 0f, 0f, 0f), (w.Money.moneyScore, w.Money.moneyStaticCount, w.Spawn._TickProfit, w.Spawn._passiveProfit));
        Assert.Equal(0, w.Events.LocationIndex);
        Assert.Equal(1f, w.Miners.anim.speed);
        // What the reset leaves alone.
        Assert.Equal((77f, 40f), (w.Money.fossilsScore, w.Money.CooperCount));
        Assert.Equal((3, 90), (u.currLvlFossil, u.priceFossil));
        Assert.Equal(4, w.Level.Currentlvl);
        Assert.True(w.Smithy.IsEqiupPickaxe[2]);
        Assert.Equal(2f, w.Smithy.MnojitelBL);

        // The reset saved the emptied game itself, before the next HUD save.
        var stored = Stored(f);
        Assert.Equal((0f, 20f, 1.2f), (stored._moneyScore, stored.s_AllNatureCoinCount, stored._MnojitelNatureCoin));
        Assert.Equal(0, stored._currentlvlUpgDigDown);

        // New pieces carry the new coin bonus with the pickaxe's multiplier.
        Assert.Equal(1.2f * 2f, SpawnedValue(f), 4);
    }

    [Fact]
    public void The_stored_game_after_a_reset_starts_with_an_empty_board()
    {
        using var f = new BoardFixture();
        ShowPanel(f, open: false);
        f.Place(30, 2, 9f);
        f.Place(29, 2, 9f);
        f.W.Prestige._NatureCoinCount = 4f;
        // Called directly, without the question panel; the wait after it lets the reset finish and
        // save before the restart.
        f.W.Prestige.GetPrestigeMethod();
        f.Host.RunSeconds(0.2f);
        f.Host = f.Host.Restart();
        // The restart builds a new world, so the miners have to be stopped again before the board
        // is checked.
        f.StopMiners();
        f.Host.RunSeconds(0.5f);
        Assert.Empty(f.W.Spawn._dirts);
        Assert.Equal(4f, f.W.Prestige._AllNatureCoinCount);
        Assert.Equal(1.04f, f.W.Prestige.MnojitelNatureCoin, 5);
    }

    /// <summary>
    /// Every token multiplies income by ten and doubles the next price: 500, 1000, then 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 1000f, "10x")]
    [InlineData(2, 100f, 2000f, "100x")]
    public void A_token_takes_every_coin_and_multiplies_income_tenfold_for_good(int tokens, float multiplier, float nextPrice, string label)
    {
        using var f = new BoardFixture();
        var p = f.W.Prestige;
        ShowPanel(f);
        p.Lis2Opened();
        for (int t = 0; t < tokens; t++)
        {
            // A purchase empties the coins, so each round refills them above the current price:
            // 700 against 500, then 1700 against 1000.
            p._AllNatureCoinCount = 700f + 1000f * t;
            p._NatureCoinCount = 6f;
            p.MnojitelNatureCoin = 8f;
            f.Place(30, 1, 3f);
            p.OpenQuestionTokenGet();
            f.Host.RunSeconds(0.6f);
            p.GetTokenOnYesButt();
            f.Host.RunSeconds(0.2f);
        }
        // Coins beyond the price are lost too: of 700 against a price of 500, nothing remains. The
        // coin bonus also falls from 8 back to 1.
        Assert.Equal((0f, 0f, 1f), (p._AllNatureCoinCount, p._NatureCoinCount, p.MnojitelNatureCoin));
        Assert.Equal((float)tokens, p._MinerTokenCount);
        Assert.Equal(multiplier, p._mnojitelToken);
        Assert.Equal(nextPrice, p._PriceBuyToken);
        Assert.Equal(label, p.CurrentBoostMinerToken.text);
        Assert.Empty(f.W.Spawn._dirts);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(tokens.ToString(CultureInfo.InvariantCulture), p.CountMinerToken.text);
        // With the coin bonus at 1 and a base value of 1, the new piece is worth exactly the token
        // multiplier.
        Assert.Equal(multiplier, SpawnedValue(f), 3);
    }

    [Fact]
    public void The_token_multiplier_label_shows_the_stored_tokens_after_a_restart()
    {
        using var f = new BoardFixture();
        f.W.Prestige._MinerTokenCount = 2f;
        f.W.Prestige._mnojitelToken = 100f;
        // Long enough to take in one of the HUD's saves, which come every second, so the tokens
        // are stored before the restart.
        f.Host.RunSeconds(1.1f);
        f.Host = f.Host.Restart();
        f.StopMiners();
        f.Host.Step();
        // Read after one frame with the panel never opened, so the label has to be written at the
        // start and not by the panel refresh.
        Assert.Equal("100x", f.W.Prestige.CurrentBoostMinerToken.text);
    }
}
