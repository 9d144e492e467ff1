using Pitwick.Economy;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

/// <summary>What a better-boost or mining-speed level does besides its price and level.</summary>
public class UpgradeEffectsTests
{
    /// <summary>A second better-boost level waits until both rescales of the first (0.05 s and 0.09 s) have run.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.075f, false)]
    [InlineData(0.15f, true)]
    public void A_better_boost_level_closes_the_next_one_for_a_tenth_of_a_second(float wait, bool second)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Money.fossilsScore = 1e6f;
        u.BetterBoostUpg();
        Assert.False(u.Effects.BoostOpen);
        if (wait > 0f) f.Host.RunSeconds(wait);
        u.BetterBoostUpg();
        Assert.Equal(second ? 2 : 1, u.currLvlBetterBost);
        Assert.Equal(u.currLvlBetterBost + 1, u.currIncreaseBoost);
        f.Host.RunSeconds(0.2f);
        Assert.True(u.Effects.BoostOpen);
    }

    /// <summary>The nature-coin multiplier follows the boost: a percent per coin per level above none.</summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(10f, 1)]
    [InlineData(10f, 7)]
    public void A_boost_level_sets_the_nature_coin_multiplier_from_all_coins_and_the_new_percent(float coins, int levels)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Prestige._AllNatureCoinCount = coins;
        for (int i = 0; i < levels; i++)
        {
            u.Effects.RaiseBoost();
            f.Host.RunSeconds(0.15f);
        }
        Assert.Equal(coins * (1 + levels) / 100f + 1f, f.W.Prestige.MnojitelNatureCoin, 5);
    }

    /// <summary>Every level gives the miners a usable pace; the levels past the formula's reach dig at speed 1 and say so.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(30, false)]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(1000, true)]
    public void The_miners_pace_is_always_usable(int level, bool unusable)
    {
        using var f = new BoardFixture();
        if (unusable) f.Host.ExpectErrors("mining-speed level");
        var u = f.W.Upgrades;
        u._currentlvlUpgMiningSpeed = level;
        u.Effects.UpdateMinerPace();
        float speed = f.W.Miners.anim.speed;
        Assert.True(float.IsFinite(speed) && speed > 0f, $"speed {speed}");
        Assert.Equal(unusable, speed == 1f && level > 0);
        Assert.Equal(unusable, f.Host.Log.Contains("ERROR", "mining-speed level"));
    }
}
