using Pitwick.Economy;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

/// <summary>The dig-down queue and its cool-down, which holds automatic merging while a request is pending.</summary>
public class DigDownQueueTests
{
    /// <summary>Requests and the levels money allows: each request buys at most one, none buys past the money.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    [InlineData(2, 5)]
    public void Each_request_buys_at_most_one_level_and_the_cool_down_lasts_exactly_while_requests_remain(int requests, int affordable)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        float money = 0f, price = u._priceDigDown;
        for (int i = 0; i < affordable; i++, price *= 4f) money += price;
        f.W.Money.moneyScore = money;
        for (int i = 0; i < requests; i++) u.Depth.Request();

        // Half a second (20 frames) a request, counted from the frame that takes it up; the frame after the last is carried out releases.
        int frames = requests * (int)MathF.Round(UpgradeUI.DigDelay * 40f) + 1;
        for (int frame = 0; frame < frames; frame++)
        {
            f.Host.Step();
            Assert.True(u.CoolDownUpgDirt, $"released at frame {frame}");
            Assert.True(f.W.Money.moneyScore >= 0f);
        }
        f.Host.Step();
        Assert.False(u.CoolDownUpgDirt);
        Assert.Equal((Math.Min(requests, affordable), 0), (u._currentlvlUpgDigDown, u.IndCount));
        Assert.Equal(u._currentlvlUpgDigDown, (int)u._DigDownSpawningPrefabLvl);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(UpgradeUI.DigDownTop - 1, true)]
    [InlineData(UpgradeUI.DigDownTop, false)]
    public void A_request_at_the_top_buys_nothing_even_with_money_to_spare(int level, bool bought)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        f.W.Money.moneyScore = 1e38f;
        u._currentlvlUpgDigDown = level;
        u._DigDownSpawningPrefabLvl = level;
        u.Depth.CarryOut();
        Assert.Equal(UpgradeUI.DigDownTop, u.maxlvlUpDigDown);
        Assert.Equal(bought ? level + 1 : level, u._currentlvlUpgDigDown);
        if (bought) Assert.Equal($"{level + 1}/{UpgradeUI.DigDownTop}", u._minMaxTextDigDown.text);
        else Assert.Equal(1e38f, f.W.Money.moneyScore);
    }

    /// <param name="start">The starting depth; below zero, counted back from the last kind of piece (-1 is the last).</param>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(-1, false)]
    public void A_free_dig_down_stops_at_the_last_kind_of_piece(int start, bool deeper)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        int last = f.W.Spawn._ListOfSpriteImages.Count - 1;
        int from = start < 0 ? last + 1 + start : start;
        u._DigDownSpawningPrefabLvl = from;
        u._currentlvlUpgDigDown = from;
        float worth = u._lvlMoneyValueDigDown;
        u.Depth.DigForFree();
        Assert.Equal(deeper ? from + 1 : from, (int)u._DigDownSpawningPrefabLvl);
        Assert.Equal(deeper ? from + 1 : from, u._currentlvlUpgDigDown);
        Assert.Equal(deeper ? worth * 3f : worth, u._lvlMoneyValueDigDown);
    }
}
