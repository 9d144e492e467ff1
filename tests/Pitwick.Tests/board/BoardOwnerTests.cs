/*
 * Calls the owning methods directly on a started game and checks that lists, layers, income and
 * counters move together. Cells go through OccupyCell and FreeCell, pieces through TakeOffBoard,
 * gallery levels through Reach and merges through MergeInto.
 */
using Pitwick.Board;

namespace Pitwick.Tests.Board;

/// <summary>The board's lists, the gallery's highest level and the merge count change only through their owners.</summary>
public class BoardOwnerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_cell_freed_again_and_again_is_listed_once_and_a_taken_cell_is_not_listed(int times)
    {
        using var f = new BoardFixture();
        var spawn = f.W.Spawn;
        var cell = f.Cell(7);
        // The cell starts out free, so it is taken first; the first FreeCell then really adds it,
        // and the repeats must change only nothing.
        spawn.OccupyCell(cell);
        Assert.DoesNotContain(cell, spawn._listOfAvailableTiles);
        Assert.Equal(DirtBase.OccupiedLayer, cell.Layer);

        for (int i = 0; i < times; i++) spawn.FreeCell(cell);
        Assert.Single(spawn._listOfAvailableTiles, c => c == cell);
        Assert.Equal(DirtBase.FreeCellLayer, cell.Layer);
    }

    [Fact]
    public void A_piece_taken_off_the_board_leaves_every_list_and_its_income_with_it()
    {
        using var f = new BoardFixture();
        var a = f.Place(3, level: 2, value: 9f);
        var b = f.Place(4, level: 1, value: 3f);
        f.Host.Step();
        // Recomputing before the first reading puts both figures on the same footing, so they
        // differ by exactly the 9 of piece a.
        f.W.Spawn.RecomputeIncome();
        float before = f.W.Spawn._passiveProfit;

        f.W.Spawn.TakeOffBoard(a, a.gameObject);
        f.W.Spawn.RecomputeIncome();

        Assert.DoesNotContain(a, f.W.Spawn._dirts);
        Assert.DoesNotContain(a.gameObject, f.W.Events._ArrayOfDirtForMerge);
        // Floating numbers are children of their piece, so one left in the list would outlive its
        // parent.
        Assert.DoesNotContain(f.W.Spawn._listOfFloatingNum, n => n.gameObject.Parent == a.gameObject);
        Assert.Contains(b, f.W.Spawn._dirts);
        Assert.Equal(before - 9f, f.W.Spawn._passiveProfit);
    }

    public static TheoryData<int, int, bool, int> Reaches => new()
    {
        // highest seen, level reached, new?, highest seen after
        { 0, 0, false, 0 },
        { 0, 1, true, 1 },
        { 5, 3, false, 5 },
        { 5, 6, true, 6 },
        { 42, 43, true, 43 },
    };

    /// <summary>
    /// The rows cover a repeat, a lower level and a step up, ending at level 43. The level is also
    /// the index of its gallery cell, which must become visible only when Reach returns true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reaches))]
    public void The_gallery_counts_a_level_once_and_reveals_its_cell(int highest, int level, bool isNew, int after)
    {
        using var f = new BoardFixture();
        var g = f.W.Gallery;
        g.MaxSeeLvlDirt = highest;

        Assert.Equal(isNew, g.Reach(level));
        Assert.Equal(after, g.MaxSeeLvlDirt);
        if (isNew) Assert.True(g.ListOfGalleryCells[level].GetComponent<Pitwick.Progression.GalleryCellIndexator>()!.IsCanBeSee);
    }

    [Fact]
    public void Each_merge_the_player_drags_counts_once_toward_the_first_booster_offer()
    {
        using var f = new BoardFixture();
        var a = f.Place(1, level: 0, value: 1f);
        var b = f.Place(2, level: 0, value: 1f);
        f.Host.Step();
        int before = f.W.Events.MergeCount;

        // The piece merged into survives: b rises from level 0 to 1, and the count grows by one
        // although two pieces took part.
        a.MergeInto(b);

        Assert.Equal(before + 1, f.W.Events.MergeCount);
        Assert.Equal(1, b._prefabLevel);
    }
}
