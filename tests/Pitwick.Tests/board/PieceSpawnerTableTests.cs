/*
 * Checks the worth of a level and the income that follows from it. The first test sets the three
 * multipliers and asks the spawner for a value directly; the second spawns pieces one by one and
 * compares their cells, values and the two income totals with that same formula. The multipliers
 * must be set before spawning, since a piece takes its value as it is made.
 */
using Pitwick.Lifecycle;

namespace Pitwick.Tests.Board;

public class PieceSpawnerTableTests
{
    /// <summary>
    /// The row with all three multipliers reads 3 to the power 1, times 2, 3 and 4, which is 72.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Values => new()
    {
        // level, booster, nature coins, pickaxe, value
        { 0, 1f, 1f, 1f, 1f },
        { 3, 1f, 1f, 1f, 27f },
        { 2, 10f, 1f, 1f, 90f },
        { 1, 2f, 3f, 4f, 72f },
        { 2, 0f, 1f, 1f, 9f },                      // an unusable multiplier counts as 1
        { 2, float.NaN, -2f, float.PositiveInfinity, 9f },
        { -4, 1f, 1f, 1f, 1f },                     // levels out of range take the nearest base
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_level_is_worth_three_to_its_power_times_the_usable_multipliers(int level, float booster, float nature, float pickaxe, float value)
    {
        using var f = new BoardFixture();
        f.W.Events.mnojitel = booster;
        f.W.Prestige.MnojitelNatureCoin = nature;
        f.W.Smithy.MnojitelBL = pickaxe;
        Assert.Equal(value, f.W.Spawn.ValueOfLevel(level));
    }

    [Theory]
    [InlineData(0, 1f, 1)]
    [InlineData(2, 1f, 3)]
    [InlineData(3, 10f, 5)]
    public void Each_new_piece_takes_one_free_cell_and_the_value_of_its_level_and_the_income_is_their_sum(int digLevel, float booster, int strokes)
    {
        using var f = new BoardFixture();
        var w = f.W;
        w.Events.mnojitel = booster;
        w.Upgrades._DigDownSpawningPrefabLvl = digLevel;
        // These two settings rule out a second piece and a higher level, so each stroke makes
        // exactly one piece.
        w.Upgrades._ChanseX2Dirt = -1;
        w.Upgrades._ChanseHighLevelDirt = 0;
        int free = w.Spawn._listOfAvailableTiles.Count;
        var made = new List<Pitwick.Board.MergePrefabController>();
        for (int i = 0; i < strokes; i++)
        {
            w.Spawn.SpawnDirt();
            // The spawner keeps only the latest piece here, so it has to be collected before the
            // next stroke.
            made.Add(w.Spawn._currentPrefab!);
        }

        Assert.Equal(free - strokes, w.Spawn._listOfAvailableTiles.Count);
        Assert.Equal(strokes, made.Select(p => p._parentTile).Distinct().Count());
        Assert.All(made, p => Assert.DoesNotContain(p._parentTile!, w.Spawn._listOfAvailableTiles));
        Assert.All(made, p => Assert.Equal(w.Spawn.ValueOfLevel(p._prefabLevel), p._currentValue));
        // The total starts at zero on a fresh board, so it must equal the plain sum: three pieces
        // of level 2 give 27.
        Assert.Equal(made.Sum(p => p._prefabLevelMoneyValue), w.Spawn._TickProfit);
        // The passive income leaves the booster out. Five pieces of level 3 at booster 10 give 5 ×
        // 270 = 1350 a tick and 135 passive.
        Assert.Equal(w.Spawn._TickProfit / booster, w.Spawn._passiveProfit, 0.001f);
    }
}
