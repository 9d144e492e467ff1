/*
 * Tests how money and ore move through a running game: the income each tick, the numbers floating
 * over the pieces, the counter labels and the ore exchanges. Tests place pieces on a BoardFixture,
 * let it settle, run the host for a set time and compare amounts with those read beforehand.
 * Timing matters, since income arrives about once a second and a longer run would take in another
 * tick.
 */
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

public class LedgerTests
{
    [Fact]
    public void Each_tick_credits_every_piece_and_the_unboosted_share_and_shows_it_over_the_piece()
    {
        using var f = new BoardFixture();
        var a = f.Place(30, level: 2, value: 18f);
        var b = f.Place(29, level: 1, value: 6f);
        f.W.Events.mnojitel = 2f; // a doubling booster: the pieces' values already carry it
        f.Settle();
        float money = f.W.Money.moneyScore, stat = f.W.Money.moneyStaticCount;
        // Stops at the first frame in which money changes, so the times measured below start at
        // the tick. The limit of 41 frames ends the loop if no tick comes.
        for (int i = 0; i < 41 && f.W.Money.moneyScore == money; i++) f.Host.Step(); // up to the next tick
        // The pieces add their full values, 18 + 6 = 24. The unboosted count gets that sum divided
        // by the booster, 24 / 2 = 12.
        Assert.Equal(money + 24f, f.W.Money.moneyScore);
        Assert.Equal(stat + 12f, f.W.Money.moneyStaticCount);
        var numberA = f.W.Spawn._listOfFloatingNum.Single(n => n.gameObject.Parent == a.gameObject);
        Assert.Equal("+18", numberA.moneyText.text);
        Assert.True(numberA._animator.GetBool("Floating"));
        f.Host.RunSeconds(0.85f);
        Assert.True(numberA._animator.GetBool("Floating"));
        f.Host.RunSeconds(0.1f); // 0.95 s after the tick, before the next one
        Assert.False(numberA._animator.GetBool("Floating"));

        // The next ticks show the same amounts with the same texts; a changed amount gets its own.
        string shown = numberA.moneyText.text, copper = f.W.Money.CooperCounttext.text;
        f.Host.RunSeconds(2f);
        // Same compares references: an unchanged amount must keep its string object instead of
        // building an equal one every tick.
        Assert.Same(shown, numberA.moneyText.text);
        Assert.Same(copper, f.W.Money.CooperCounttext.text);
        a._prefabLevelMoneyValue = 20f;
        f.W.Money.CooperCount = 4f;
        f.Host.RunSeconds(1f);
        Assert.Equal("+20", numberA.moneyText.text);
        Assert.Equal("4", f.W.Money.CooperCounttext.text);
    }

    [Fact]
    public void A_number_whose_piece_merged_away_earns_nothing_and_an_empty_board_earns_nothing()
    {
        using var f = new BoardFixture();
        // Two seconds cover at least one tick with no pieces on the board.
        f.Host.RunSeconds(2f);
        Assert.Equal(0f, f.W.Money.moneyScore);
        Assert.Equal("0", f.W.Money.moneyScoreText.text);
        var a = f.Place(30, level: 1, value: 3f);
        var b = f.Place(29, level: 1, value: 3f);
        f.Settle();
        f.Drag(a.gameObject, b.gameObject.Position);
        f.Settle();
        float money = f.W.Money.moneyScore;
        f.Host.RunSeconds(1f);
        // The merged piece earns 9 in this second. Had the two merged pieces still counted, their
        // 3 + 3 would come on top.
        Assert.Equal(money + 9f, f.W.Money.moneyScore);
    }

    [Fact]
    public void Labels_show_the_suffixed_amounts_within_a_second()
    {
        using var f = new BoardFixture();
        f.W.Money.moneyScore = 1500f;
        f.W.Money.CooperCount = 1500f;
        f.Host.RunSeconds(1f);
        // The expected text is built in the current culture, since the decimal separator of the
        // label depends on it.
        Assert.Equal(1.5.ToString(System.Globalization.CultureInfo.CurrentCulture) + "K", f.W.Money.moneyScoreText.text);
        Assert.Equal(f.W.Money.moneyScoreText.text, f.W.Money.CooperCounttext.text);
    }

    public enum Kind { Copper, Iron, Silver, Gold }

    [Theory]
    [InlineData("Barter1for2", Kind.Copper, 3f, Kind.Iron, 1f)]
    [InlineData("Barter2for1", Kind.Iron, 1f, Kind.Copper, 3f)]
    [InlineData("Barter2for3", Kind.Iron, 3f, Kind.Silver, 1f)]
    [InlineData("Barter3for2", Kind.Silver, 1f, Kind.Iron, 3f)]
    [InlineData("Barter3for4", Kind.Silver, 3f, Kind.Gold, 1f)]
    [InlineData("Barter4for3", Kind.Gold, 1f, Kind.Silver, 3f)]
    public void An_exchange_needs_its_full_price_and_changes_both_counts(string op, Kind from, float price, Kind to, float gain)
    {
        using var f = new BoardFixture();
        var m = f.W.Money;
        // Returns a reference to the field itself, so the same call can both set a count and read
        // it back.
        ref float Count(Kind k)
        {
            switch (k)
            {
                case Kind.Copper: return ref m.CooperCount;
                case Kind.Iron: return ref m.IronCount;
                case Kind.Silver: return ref m.SilverCount;
                default: return ref m.GoldenCount;
            }
        }
        // Attribute arguments cannot hold delegates, so the method is looked up by name. A name
        // that no longer exists gives null and the test fails at the first Invoke.
        var call = typeof(Pitwick.Economy.MoneyScore).GetMethod(op)!;
        // One short of the price must change neither count. Where the price is 1, this also tries
        // the exchange with nothing at all.
        Count(from) = price - 1f;
        call.Invoke(m, null);
        Assert.Equal((price - 1f, 0f), (Count(from), Count(to)));
        Count(from) = price;
        call.Invoke(m, null);
        Assert.Equal((0f, gain), (Count(from), Count(to)));
    }
}
