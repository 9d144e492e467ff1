/*
 * Exercises the HUD through the Events object of a BoardFixture world: income label, smithy lock,
 * location picture, rate prompt, booster multiplier and piece rescaling. Some tests call a method
 * and check at once. Those that depend on the once-a-second HUD tick run the host for 1.05 s, and
 * the rescale tests count frames of 25 ms. Timer formatting is a static function and needs no
 * board.
 */
using System.Globalization;
using Pitwick.Events;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Events;

public class HudTests
{
    [Theory]
    [InlineData("en_US", "/sec")]
    [InlineData("ru_RU", "/сек")]
    public void The_income_label_shows_the_formatted_income_per_second_in_the_current_language(string language, string unit)
    {
        using var f = new BoardFixture();
        f.W.Localization.CurrentLanguage = language;
        // The piece's 1500 is the whole income, shown as 1.5K; the decimal mark follows the
        // machine's culture, not the game language, hence CultureInfo in the expected text.
        f.Place(30, level: 1, value: 1500f);
        f.Host.RunSeconds(1.05f);
        Assert.Equal("+" + 1.5.ToString(CultureInfo.CurrentCulture) + "K" + unit, f.W.Events.TickText.text);
    }

    /// <summary>
    /// Either figure opens the lock alone, and the coin limit is inclusive: 499 keeps it, 500 opens
    /// it.
    /// </summary>
    [Theory]
    [InlineData(499f, 0f, true)]
    [InlineData(500f, 0f, false)]
    [InlineData(0f, 1f, false)]
    public void The_smithy_lock_goes_at_500_nature_coins_or_one_token(float coins, float tokens, bool locked)
    {
        using var f = new BoardFixture();
        f.W.Prestige._AllNatureCoinCount = coins;
        f.W.Prestige._MinerTokenCount = tokens;
        f.Host.RunSeconds(1.05f);
        Assert.Equal(locked, f.W.Events.Lock1.ActiveSelf);
    }

    /// <summary>
    /// Several dig-down levels can share one location, so the index is looked up, not computed. For
    /// levels outside 0 to 43 the index keeps its earlier value, as with 44, which leaves 6 at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(7, 0, 4)]
    [InlineData(15, 0, 7)]
    [InlineData(16, 0, 8)]
    [InlineData(43, 0, 14)]
    [InlineData(44, 6, 6)]   // outside the table: the location stays
    [InlineData(-1, 3, 3)]
    public void The_location_follows_the_dig_down_level(int digDown, int before, int expected)
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        e.LocationIndex = before;
        f.W.Upgrades._currentlvlUpgDigDown = digDown;
        e.LocationChangesMethod();
        Assert.Equal(expected, e.LocationIndex);
        // The picture must change along with the index, since both describe the same location.
        Assert.Same(e.ListOfSpritesLocations[expected], e.LocationImage.sprite);
    }

    [Fact]
    public void The_demonstration_location_stops_at_the_last()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        // Starting one short of the last index, the first call reaches 14 and the second must not
        // run past the sprite list.
        e.LocationIndex = 13;
        e.LocationDlyaReklamy();
        e.LocationDlyaReklamy();
        Assert.Equal(14, e.LocationIndex);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 3599.9 stays 59:59 and never becomes 60:00. The long form
    /// adds hours and pads the minutes, so 3725 s gives 1:02:05. Negative and NaN times count as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(125.7f, false, "2:05")]
    [InlineData(3600.4f, true, "1:00:00")]
    [InlineData(3599.9f, false, "59:59")]
    [InlineData(0.4f, false, "0:00")]
    [InlineData(3725f, true, "1:02:05")]
    [InlineData(-3f, false, "0:00")]
    [InlineData(float.NaN, true, "0:00:00")]
    public void Timer_labels_print_truncated_components(float seconds, bool longForm, string text)
        => Assert.Equal(text, TimeEvents.FormatTimer(seconds, longForm));

    [Fact]
    public void The_rate_prompt_shows_at_100_merges_and_again_200_later()
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        e.RatePrompt(99f);
        Assert.False(e.RatePanel!.ActiveSelf);
        e.RatePrompt(100f);
        Assert.True(e.RatePanel.ActiveSelf);
        Assert.Equal("You merged 100 minerals!", e.textMerging!.text);
        // Choosing later moves the next prompt to 300 merges, 200 past the one just shown, which
        // is why 299 stays quiet. The panel is checked after a second of play, not at once.
        e.LaterMethod(e.RatePanel);
        f.Host.RunSeconds(1f);
        Assert.False(e.RatePanel.ActiveSelf);
        e.RatePrompt(299f);
        Assert.False(e.RatePanel.ActiveSelf);
        e.RatePrompt(300f);
        Assert.True(e.RatePanel.ActiveSelf);
        e.DontShowMethod(e.RatePanel);
        // After the refusal even a count far past any threshold must leave IsShowLater off.
        e.RatePrompt(10000f);
        Assert.False(e.IsShowLater);
    }

    /// <summary>
    /// The parts are summed, not multiplied: ×100 with ×3 gives 103, not 300. With ×100 alone
    /// nothing is added, and with no booster the multiplier is 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 1f)]
    [InlineData(false, true, false, false, 2f)]
    [InlineData(false, false, true, false, 3f)]
    [InlineData(false, false, false, true, 5f)]
    [InlineData(true, false, false, false, 100f)]
    [InlineData(true, false, true, false, 103f)]
    public void The_booster_multiplier_adds_the_income_booster_to_the_x100(bool x100, bool x2, bool x3, bool x5, float expected)
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        (e.x100BoostShow, e.x2BoostShow, e.x3BoostShow, e.x5BoostShow) = (x100, x2, x3, x5);
        e.mnojiteli();
        Assert.Equal(expected, e.mnojitel);
    }

    [Fact]
    public void The_rescale_routines_set_every_piece_to_the_value_of_its_level_after_their_waits_and_a_second_run_changes_nothing()
    {
        using var f = new BoardFixture();
        var p = f.Place(30, level: 1, value: 3f);
        f.Settle();
        var e = f.W.Events;
        // Has to be set before the routines run, because they work out each piece from its level
        // and the multipliers in force: 3 for level 1, times 4, is 12. Applying the factor a
        // second time would give 48.
        f.W.Smithy.MnojitelBL = 4f; // as the smithy sets it before starting the pair
        e.StartRazdelit(1f);
        e.StartUmnojit(4f);
        f.Host.Step(); // 25 ms: before the 0.05 s wait
        Assert.Equal(3f, p._currentValue);
        f.Host.Step();
        Assert.Equal((12f, 12f), (p._currentValue, p._prefabLevelMoneyValue));
        Assert.Equal(12f, f.W.Spawn._TickProfit);
        f.Host.RunSeconds(0.1f); // the multiplication: it sets, it does not multiply by 4 again
        e.StartUmnojit(4f);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(12f, p._currentValue);
        // No income booster runs, so the boosted and unboosted sums are equal.
        Assert.Equal((12f, 12f), (f.W.Spawn._TickProfit, f.W.Spawn._passiveProfit));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_rescale_by_a_factor_that_is_not_a_positive_number_is_refused(float factor)
    {
        using var f = new BoardFixture();
        var p = f.Place(30, level: 1, value: 3f);
        f.Settle();
        f.Host.ExpectErrors("refused");
        f.W.Events.StartUmnojit(factor);
        f.W.Events.StartRazdelit(factor);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(3f, p._currentValue);
        // A level-1 piece at multiplier 1 is already worth 3, so the unchanged value alone would
        // not prove a refusal; the log entry does.
        Assert.True(f.Host.Log.Contains("ERROR", "refused"));
    }
}
