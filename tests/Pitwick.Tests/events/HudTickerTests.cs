using Pitwick.Tests.Board;

namespace Pitwick.Tests.Events;

/// <summary>The HUD tick's invariant: once a second the smithy lock opens exactly when the prestige figures allow it.</summary>
public class HudTickerTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 499f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 500f, false)]
    public void The_tick_opens_the_smithy_lock_at_one_token_or_500_coins(float tokens, float coins, bool stillLocked)
    {
        using var f = new BoardFixture();
        var e = f.W.Events;
        (f.W.Prestige._MinerTokenCount, f.W.Prestige._AllNatureCoinCount) = (tokens, coins);
        e.Lock1.SetActive(true);
        f.Host.RunSeconds(1.1f);
        Assert.Equal(stillLocked, e.Lock1.ActiveSelf);
    }
}
