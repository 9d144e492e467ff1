/*
 * Drops a dragged piece on various targets and checks what becomes of it: a merge with an equal
 * piece, a move to a free cell, or a return to its own cell. Each test builds its own board,
 * places pieces by cell number and lets them settle, so that the positions and totals it reads are
 * those at rest. The drag then goes through the fixture's Drag or through single pointer events,
 * which can also be cancelled or begin on a button. The results are read from the pieces, the
 * cells' layers and the spawner's lists and totals, which must all agree after a drop.
 */
using System.Numerics;
using Pitwick.Board;

namespace Pitwick.Tests.Board;

public class DragMergeTests
{
    /// <summary>
    /// The comparison is strict, so a number that occurs twice fails as well as one out of order.
    /// An empty list or a single number passes, as there is no pair to compare.
    /// </summary>
    static bool Sorted(int[] numbers) => numbers.Zip(numbers.Skip(1)).All(p => p.First < p.Second);

    [Fact]
    public void Dragging_a_piece_onto_an_equal_one_merges_them_and_the_totals_rise_by_one_value()
    {
        using var f = new BoardFixture();
        var a = f.Place(30, level: 3, value: 27f);
        var b = f.Place(25, level: 3, value: 27f);
        f.Settle();
        // Read once both pieces count towards the totals. The merge takes away 27 + 27 and adds
        // 81, so each total must rise by 27.
        float tick = f.W.Spawn._TickProfit, passive = f.W.Spawn._passiveProfit;
        int merges = f.W.Events.MergeCount;

        f.Drag(a.gameObject, b.gameObject.Position);
        f.Settle();

        Assert.False(a.gameObject.Exists);
        // The piece dropped onto survives: level 3 becomes 4 and its value triples from 27 to 81.
        Assert.Equal((4, 81f, 81f), (b._prefabLevel, b._prefabLevelMoneyValue, b._currentValue));
        Assert.Equal(tick + 27f, f.W.Spawn._TickProfit);
        Assert.Equal(passive + 27f, f.W.Spawn._passiveProfit);
        Assert.Equal(merges + 1, f.W.Events.MergeCount);
        Assert.DoesNotContain(a, f.W.Spawn._dirts);
        Assert.DoesNotContain(a.gameObject, f.W.Events._ArrayOfDirtForMerge);
        // The predicate counts only numbers that still exist, so exactly one live money number may
        // remain for the one remaining piece.
        Assert.Single(f.W.Spawn._listOfFloatingNum, n => n.Exists);
        Assert.Contains(30, f.FreeNumbers());
        // A free cell is on layer 6 and a taken one on layer 0, so the cell must change layer as
        // well as rejoin the free list.
        Assert.Equal(6, f.Cell(30).Layer);
        Assert.True(Sorted(f.FreeNumbers()));
        Assert.Equal(f.W.Spawn.evalueScale, b.gameObject.LocalScale.X, 3);
        Assert.Equal(1, f.W.Gallery.MaxSeeLvlDirt); // one step up, however far the new level lies above
    }

    [Fact]
    public void A_merge_above_the_gallery_level_raises_it_by_one_step_only()
    {
        using var f = new BoardFixture();
        // The merge makes level 7, three above the gallery's 4, yet the gallery must go to 5. It
        // is checked without settling, so the drop itself has to raise it.
        f.W.Gallery.MaxSeeLvlDirt = 4;
        var a = f.Place(30, level: 6, value: 729f);
        var b = f.Place(29, level: 6, value: 729f);
        f.Settle();
        f.Drag(a.gameObject, b.gameObject.Position);
        Assert.Equal(5, f.W.Gallery.MaxSeeLvlDirt);

        // This pair makes level 2, which is below the gallery's 5 and must leave it alone.
        var c = f.Place(28, level: 1, value: 3f);
        var d = f.Place(27, level: 1, value: 3f);
        f.Settle();
        f.Drag(c.gameObject, d.gameObject.Position);
        Assert.Equal(5, f.W.Gallery.MaxSeeLvlDirt);
    }

    public enum Drop { OwnCell, LowerLevelPiece, TopLevelPair, OutsideBoard, OccupiedByOther }

    [Theory]
    [InlineData(Drop.OwnCell)]
    [InlineData(Drop.LowerLevelPiece)]
    [InlineData(Drop.TopLevelPair)]
    [InlineData(Drop.OutsideBoard)]
    public void Every_other_drop_sends_the_piece_back_to_its_cell(Drop drop)
    {
        using var f = new BoardFixture();
        // 43 is the top level, so this pair is equal and still cannot merge.
        int level = drop == Drop.TopLevelPair ? 43 : 2;
        var a = f.Place(30, level, value: 9f);
        // For LowerLevelPiece the dragged piece is the lower one: level 2 dropped onto level 3.
        var b = f.Place(24, drop == Drop.LowerLevelPiece ? 3 : level, value: 27f);
        f.Settle();
        var home = a.gameObject.Position;
        // A snapshot taken before the drag. The later comparison covers the order of the free
        // cells as well as their numbers.
        var free = f.FreeNumbers();
        float tick = f.W.Spawn._TickProfit;
        Vector3 target = drop switch
        {
            Drop.OwnCell => home,
            Drop.OutsideBoard => new Vector3(0f, 3.5f, 0f),
            _ => b.gameObject.Position,
        };

        f.Drag(a.gameObject, target);
        f.Settle();

        Assert.True(a.gameObject.Exists && b.gameObject.Exists);
        Assert.Equal(home.X, a.gameObject.Position.X, 4);
        Assert.Equal(home.Y, a.gameObject.Position.Y, 4);
        // At rest a piece lies at depth -0.1 on layer 7; while held it is at -0.5 on layer 0. Both
        // must be restored along with the position.
        Assert.Equal(-0.1f, a.gameObject.Position.Z, 4);
        Assert.Equal(7, a.gameObject.Layer);
        Assert.False(a._isOnMouse);
        Assert.Equal(f.Cell(30), a._parentTile);
        Assert.Equal(free, f.FreeNumbers());
        Assert.Equal(tick, f.W.Spawn._TickProfit);
    }

    [Fact]
    public void Dropping_on_a_lower_free_cell_moves_the_piece_and_frees_its_old_cell_in_order()
    {
        using var f = new BoardFixture();
        var a = f.Place(30);
        f.Settle();
        f.Drag(a.gameObject, f.Cell(3).Position);
        f.Settle();
        Assert.Equal(f.Cell(3), a._parentTile);
        // The new cell must leave layer 6 and the old one return to it, in step with the free list
        // checked below.
        Assert.Equal(0, f.Cell(3).Layer);
        Assert.Equal(6, f.Cell(30).Layer);
        var free = f.FreeNumbers();
        Assert.DoesNotContain(3, free);
        Assert.Contains(30, free);
        Assert.True(Sorted(free));
        Assert.Equal(f.Cell(3).Position.X, a.gameObject.Position.X, 4);
        Assert.Equal(f.Cell(3).Position.Y, a.gameObject.Position.Y, 4);
    }

    [Fact]
    public void A_cancelled_touch_leaves_the_piece_where_it_was_dragged_until_a_later_touch_ends()
    {
        using var f = new BoardFixture();
        var a = f.Place(30);
        f.Settle();
        var away = a.gameObject.Position + new Vector3(0.8f, -1.5f, 0);
        f.Host.PointerDown(a.gameObject.Position);
        f.Host.PointerMove(away);
        f.Host.PointerCancel();
        f.Settle();
        // The cancel does not count as a drop: the piece keeps its held state, layer and depth,
        // and settling does not bring it home.
        Assert.True(a._isOnMouse);
        Assert.Equal(0, a.gameObject.Layer);
        Assert.Equal(away.X, a.gameObject.Position.X, 3);
        Assert.Equal(-0.5f, a.gameObject.Position.Z);

        // A later touch that begins on nothing and ends on a free cell drops it there.
        f.Host.PointerDown(new Vector3(2.6f, 4.5f, 0));
        // The held piece follows the end of this touch although the touch did not begin on it, and
        // takes cell 1.
        f.Host.PointerUp(f.Cell(1).Position);
        f.Settle();
        Assert.Equal(f.Cell(1), a._parentTile);
        Assert.False(a._isOnMouse);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_never_reaches_the_board()
    {
        using var f = new BoardFixture();
        var a = f.Place(30);
        f.Settle();
        var button = f.Host.Scene.Roots.SelectMany(Desc).First(g => g.Name == "BarterButton");
        var home = a.gameObject.Position;
        f.Host.PointerDown(button.Position);
        // The touch passes over the piece and ends there, so only where it began keeps the board
        // from reacting.
        f.Host.PointerMove(home);
        f.Host.PointerUp(home);
        f.Settle();
        Assert.False(a._isOnMouse);
        Assert.Equal(home.X, a.gameObject.Position.X, 4);
        Assert.Equal(home.Y, a.gameObject.Position.Y, 4);
    }

    /// <summary>
    /// Yields the object itself and then its descendants, depth first, so a search over the scene's
    /// roots also finds nested objects.
    /// </summary>
    static IEnumerable<Pitwick.Platform.SceneGraph.GameObject> Desc(Pitwick.Platform.SceneGraph.GameObject g) => new[] { g }.Concat(g.Children.SelectMany(Desc));

    [Fact]
    public void Selection_sort_orders_the_free_cells_and_drops_a_duplicate_of_the_own_cell()
    {
        using var f = new BoardFixture();
        var a = f.Place(9);
        // The piece stands on cell 9, which is in the list twice. The sort works on the list in
        // place and must leave 9 once, turning six entries into five.
        var list = new[] { 12, 9, 3, 9, 20, 1 }.Select(f.Cell).ToList();
        a.SelectionSort(list);
        Assert.Equal(new[] { 1, 3, 9, 12, 20 }, list.Select(MergePrefabController.CellNumberOf));
    }
}
