/*
 * Checks where new pieces land, how many a spawn makes, and the level and value they get. The
 * tests go through SpawnOnto, which fixes the free cells and the two chances so that the random
 * draws have a known outcome. Anything else that shapes a piece, such as the digging level, the
 * multipliers or an open smithy, has to be set before that call.
 */
using Pitwick.Board;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Tests.Board;

public class SpawnTests
{
    /// <summary>
    /// Spawns once onto the given free cells and returns the pieces this added. A chance of 99
    /// makes its draw succeed, while 0 for the higher level or -1 for the double makes it fail.
    /// </summary>
    static List<MergePrefabController> SpawnOnto(BoardFixture f, int[] freeCells, int chanceX2, int chanceHigh = 0)
    {
        var free = f.W.Spawn._listOfAvailableTiles;
        // The spawner's own list is refilled in place and in the given order, because the choice
        // of the second cell depends on that order.
        free.Clear();
        free.AddRange(freeCells.Select(f.Cell));
        f.W.Upgrades._ChanseX2Dirt = chanceX2;
        f.W.Upgrades._ChanseHighLevelDirt = chanceHigh;
        // Pieces already on the board are skipped by this count, so a second call on the same
        // fixture returns only its own.
        int before = f.W.Spawn._dirts.Count;
        f.W.Spawn.SpawnDirt();
        f.Host.Step();
        return f.W.Spawn._dirts.Skip(before).ToList();
    }

    [Theory]
    [InlineData(new[] { 3, 7, 12 }, 12, 7)]     // sorted: the two highest numbers
    [InlineData(new[] { 9, 14, 2 }, 14, 2)]     // unsorted: the highest, then the next one after it in the list
    [InlineData(new[] { 5, 11, 20, 2 }, 20, 2)]
    [InlineData(new[] { 4, 8 }, 8, 4)]          // the first cell is last in the list: its neighbour before it
    public void A_double_spawn_takes_the_highest_free_cell_and_its_neighbour_in_list_order(int[] free, int first, int second)
    {
        using var f = new BoardFixture();
        var pieces = SpawnOnto(f, free, chanceX2: 99);
        // True sorts above false, so this puts the expected first cell in front whichever piece
        // was registered first. With 9, 14, 2 the result is 14 and 2: the neighbour counts, not
        // the second highest number.
        Assert.Equal(new[] { first, second }, pieces.Select(p => p.CellNumber).OrderByDescending(n => n == first).ToArray());
        Assert.All(pieces, p => Assert.Equal(0, p._parentTile!.Layer));
        Assert.DoesNotContain(f.Cell(first), f.W.Spawn._listOfAvailableTiles);
        Assert.DoesNotContain(f.Cell(second), f.W.Spawn._listOfAvailableTiles);
    }

    [Fact]
    public void With_one_free_cell_a_double_draw_places_one_piece_and_a_full_board_places_none()
    {
        using var f = new BoardFixture();
        Assert.Single(SpawnOnto(f, new[] { 6 }, chanceX2: 99));
        Assert.Empty(f.W.Spawn._listOfAvailableTiles);
        // The piece from the call before is still on the board but is not returned, so an empty
        // result means that nothing was added.
        Assert.Empty(SpawnOnto(f, Array.Empty<int>(), chanceX2: 99));
    }

    [Fact]
    public void Nothing_spawns_while_the_smithy_is_open()
    {
        using var f = new BoardFixture();
        f.W.Smithy.IsBlackSmithOpen = true;
        Assert.Empty(SpawnOnto(f, new[] { 1, 2 }, chanceX2: 99));
    }

    [Theory]
    [InlineData(0, 1f, 99, 0, 1f)]     // digging level 0: a higher-level draw has no effect
    [InlineData(3, 27f, 99, 4, 81f)]   // a higher-level draw: one level up, three times the value
    [InlineData(3, 27f, 0, 3, 27f)]
    [InlineData(43, 3.2825696e20f, 99, 43, 3.2825696e20f)] // already the top level: stays there
    public void Level_and_value_follow_the_digging_level(int digLevel, float baseValue, int chanceHigh, int level, float value)
    {
        using var f = new BoardFixture();
        f.W.Upgrades._DigDownSpawningPrefabLvl = digLevel;
        // The base value is set by hand to fit the level, as setting the level field alone is not
        // relied on to change it.
        f.W.Upgrades._lvlMoneyValueDigDown = baseValue;
        float tick = f.W.Spawn._TickProfit, passive = f.W.Spawn._passiveProfit;
        // The double draw is ruled out, so any difference comes from the higher-level draw alone:
        // level 3 worth 27 becomes level 4 worth 81.
        var piece = Assert.Single(SpawnOnto(f, new[] { 10 }, chanceX2: -1, chanceHigh));
        Assert.Equal((level, value, value), (piece._prefabLevel, piece._prefabLevelMoneyValue, piece._currentValue));
        // Both totals rise by the value after the draw, not by the base value.
        Assert.Equal(tick + value, f.W.Spawn._TickProfit);
        Assert.Equal(passive + value, f.W.Spawn._passiveProfit);
        Assert.False(piece.IsAfterLoad);
    }

    [Fact]
    public void A_new_piece_carries_every_multiplier_and_its_money_number()
    {
        using var f = new BoardFixture();
        f.W.Events.mnojitel = 2f;
        f.W.Prestige.MnojitelNatureCoin = 1.5f;
        f.W.Prestige._mnojitelToken = 10f;
        f.W.Smithy.MnojitelBL = 3f;
        var piece = Assert.Single(SpawnOnto(f, new[] { 4 }, chanceX2: -1));
        // 2 × 1.5 × 10 × 3 = 90 on a base of 1, so leaving out any one multiplier would show.
        Assert.Equal(90f, piece._currentValue);
        var number = Assert.Single(f.W.Spawn._listOfFloatingNum);
        // The number hangs under its piece in the scene, so it belongs to that piece and not to
        // the board.
        Assert.Equal(piece.gameObject, number.gameObject.Parent);
        f.Settle();
        Assert.Equal(f.W.Spawn.evalueScale, piece.gameObject.LocalScale.X, 3);
    }
}
