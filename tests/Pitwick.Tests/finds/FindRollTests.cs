using Pitwick.Platform.UI;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Finds;

/// <summary>The find rolls of one stroke, with the numbers they draw chosen by the test.</summary>
public class FindRollTests
{
    static void Levels(GameWorld w, int fossil, int barsI, int barsII, float chestChance)
    {
        w.Upgrades.currLvlFossil = fossil;
        w.Upgrades.currLvlBarsI = barsI;
        w.Upgrades.currLvlBarsII = barsII;
        w.Smithy.ChestDropChance = chestChance;
    }

    /// <summary>Rolls once with the given numbers and names the items that popped out, in order.</summary>
    static int[] Roll(ScriptedGame g, int[] rolls, int chest)
    {
        g.Random.Draws.Clear();
        g.Random.Enqueue(0, 99, rolls);
        g.Random.Enqueue(0, 999, chest);
        g.W.Miners.CalculateChanseItemsGet();
        return g.W.Drops.gameObject.Children
            .Select(i => Array.IndexOf(g.W.Drops.SpritesDrop, i.GetComponent<Image>()!.sprite)).ToArray();
    }

    /// <summary>The roll and chest draws, in the order they were made.</summary>
    static (int, int)[] FindDraws(ScriptedGame g) => g.Random.Draws.Where(d => d is (0, 99) or (0, 999)).ToArray();

    // Rolls are drawn in the order fossil, copper, iron, silver, gold; the chest number a gives c = a / 10.
    [Theory]
    [InlineData(0, 0, 0, 0f, new[] { 0, 0, 0, 0, 0 }, 0, new int[0])]          // nothing at all with every level and chance at 0
    [InlineData(0, 0, 0, 100f, new[] { 0, 0, 0, 0, 0 }, 0, new[] { 5 })]       // chest chance 100: a chest every time, wooden at c = 0
    [InlineData(0, 0, 0, 100f, new[] { 0, 0, 0, 0, 0 }, 500, new[] { 5 })]     // c = 50.0 is still wooden (c <= chance / 2)
    [InlineData(0, 0, 0, 100f, new[] { 0, 0, 0, 0, 0 }, 501, new[] { 6 })]     // c = 50.1 is iron
    [InlineData(0, 0, 0, 100f, new[] { 0, 0, 0, 0, 0 }, 999, new[] { 6 })]
    [InlineData(0, 0, 0, 10f, new[] { 0, 0, 0, 0, 0 }, 50, new[] { 5 })]       // chance 10: c = 5.0 wooden
    [InlineData(0, 0, 0, 10f, new[] { 0, 0, 0, 0, 0 }, 99, new[] { 6 })]       // c = 9.9 iron
    [InlineData(0, 0, 0, 10f, new[] { 0, 0, 0, 0, 0 }, 100, new int[0])]       // c = 10.0 is not below the chance
    [InlineData(1, 0, 0, 0f, new[] { 1, 0, 0, 0, 0 }, 0, new[] { 0 })]         // fossil: r < 2 x level
    [InlineData(1, 0, 0, 0f, new[] { 2, 0, 0, 0, 0 }, 0, new int[0])]
    [InlineData(30, 0, 0, 0f, new[] { 59, 0, 0, 0, 0 }, 0, new[] { 0 })]       // at most 60 %
    [InlineData(30, 0, 0, 0f, new[] { 60, 0, 0, 0, 0 }, 0, new int[0])]
    [InlineData(0, 3, 0, 0f, new[] { 99, 2, 1, 0, 0 }, 0, new[] { 1, 2 })]     // copper r < 3; iron 1.5 > r
    [InlineData(0, 3, 0, 0f, new[] { 99, 3, 2, 0, 0 }, 0, new int[0])]
    [InlineData(0, 0, 3, 0f, new[] { 99, 0, 0, 1, 0 }, 0, new[] { 3, 4 })]     // silver 1.5 > r; gold 0.75 > r
    [InlineData(0, 0, 3, 0f, new[] { 99, 0, 0, 2, 1 }, 0, new int[0])]
    [InlineData(30, 15, 10, 100f, new[] { 0, 0, 0, 0, 0 }, 0, new[] { 0, 1, 2, 3, 4, 5 })] // several finds from one stroke, in order
    public void The_rolls_compare_as_written_and_find_in_order(int fossil, int barsI, int barsII, float chestChance, int[] rolls, int chest, int[] expected)
    {
        using var g = new ScriptedGame();
        Levels(g.W, fossil, barsI, barsII, chestChance);
        Assert.Equal(expected, Roll(g, rolls, chest));
        Assert.Equal(new[] { (0, 99), (0, 99), (0, 99), (0, 99), (0, 99), (0, 999) }, FindDraws(g));
    }

    [Fact]
    public void A_full_board_draws_only_the_chest_number_and_finds_nothing()
    {
        using var g = new ScriptedGame();
        Levels(g.W, 30, 15, 10, 100f);
        g.W.Spawn._listOfAvailableTiles.Clear();
        Assert.Empty(Roll(g, new[] { 0, 0, 0, 0, 0 }, 0));
        Assert.Equal(new[] { (0, 999) }, FindDraws(g));
    }

    [Fact]
    public void Without_the_upgrades_nothing_is_drawn_or_found()
    {
        using var g = new ScriptedGame();
        Levels(g.W, 30, 15, 10, 100f);
        g.W.Miners._upgradeUI = null!;
        Assert.Empty(Roll(g, new[] { 0, 0, 0, 0, 0 }, 0));
        Assert.Empty(FindDraws(g));
    }
}
