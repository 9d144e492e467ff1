/*
 * Moves a piece, restarts the game at once or ten frames later, and checks that each piece returns
 * with its cell, level and value.
 */
using Pitwick.Board;

namespace Pitwick.Tests.Board;

public class PieceCellOnQuitTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_piece_moved_just_before_quitting_comes_back_on_the_cell_it_was_moved_to(int framesAfterTheMove)
    {
        using var f = new BoardFixture();
        var moved = f.Place(30, level: 3, value: 27f);
        f.Place(29, level: 1, value: 3f);
        f.Settle();
        f.Drag(moved.gameObject, f.Cell(2).Position);
        Assert.Equal(2, moved.CellNumber);
        // With 0 frames the restart follows straight on the drop, so quitting itself has to store
        // the new cell.
        f.Host.Step(framesAfterTheMove);

        var again = f.Host.Restart();
        again.RunSeconds(0.3f);

        var pieces = again.World.Spawn._dirts.Select(p => (p.CellNumber, p._prefabLevel, p._currentValue)).OrderBy(p => p.CellNumber);
        Assert.Equal(new[] { (2, 3, 27f), (29, 1, 3f) }, pieces);
        // The cell that the piece left must be free again after loading.
        Assert.Contains(again.World.Cells[29], again.World.Spawn._listOfAvailableTiles);
    }
}
