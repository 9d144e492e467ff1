/*
 * Checks the digit-grouping formatter on its own, then the hover text that uses it in a running
 * game. The hover test moves a simulated pointer from the money label to the income label and then
 * to an empty spot. HoverText.Showing is null while nothing is shown and fills only after the
 * pointer has rested for RestSeconds.
 */
using Pitwick.Economy;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Events;

/// <summary>The short money and income figures show the whole amount while the pointer rests on them.</summary>
public class HudHoverTests
{
    /// <summary>
    /// NaN is written as 0, while infinity keeps its sign. The float nearest 6.15e15 is not exactly
    /// that number, so the row of zeros needs rounding to the digits a float can hold.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(59050f, "59 050")]
    [InlineData(6.15e15f, "6 150 000 000 000 000")]
    [InlineData(-1234.5f, "-1 234")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "∞")]
    public void The_whole_amount_is_written_in_digits_grouped_by_threes(float value, string expected) =>
        Assert.Equal(expected, FormatNumsHelper.FullNum(value));

    [Theory]
    [InlineData("en-US", "/sec")]
    [InlineData("ru-RU", "/сек")]
    public void Resting_the_pointer_on_the_money_or_the_income_shows_the_whole_amount_and_leaving_hides_it(string language, string perSecond)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: language);
        host.Step();
        var w = host.World;
        // Floats of this size lie about 537 million apart, so a small income payment during the
        // test is lost in rounding and the expected text holds.
        w.Money.moneyScore = 6.15e15f;
        var money = w.Money.moneyScoreText.gameObject;
        var tick = w.Events.TickText.gameObject;

        host.Backend.SetPointer(Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(money.Position), false);
        // One frame over the label is shorter than the rest time, so nothing may show yet.
        host.Step();
        Assert.Null(money.GetComponent<HoverText>()!.Showing);
        host.RunSeconds(HoverText.RestSeconds + 0.1f);
        Assert.Equal(FormatNumsHelper.FullNum(6.15e15f), money.GetComponent<HoverText>()!.Showing);
        Assert.StartsWith("6 150 000", money.GetComponent<HoverText>()!.Showing);

        host.Backend.SetPointer(Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(tick.Position), false);
        host.RunSeconds(HoverText.RestSeconds + 0.1f);
        // Moving to the other label must clear the first one as well as start the second one's
        // wait.
        Assert.Null(money.GetComponent<HoverText>()!.Showing);
        // The income the game figures from the pieces, whole.
        Assert.Equal("+" + FormatNumsHelper.FullNum(w.Spawn._TickProfit) + perSecond, tick.GetComponent<HoverText>()!.Showing);

        // Hiding has no delay: one frame off the label is enough.
        host.Backend.SetPointer(new System.Numerics.Vector2(540f, 1500f), false);
        host.Step();
        Assert.Null(tick.GetComponent<HoverText>()!.Showing);
        host.Quit();
    }
}
