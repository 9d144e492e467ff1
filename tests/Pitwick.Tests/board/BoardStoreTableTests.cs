/*
 * Takes small boards through a save and a restart and compares cells, levels, values and free
 * tiles. A second table fixes which file names the store accepts as its own, the rule that journal
 * decoding also relies on through IsBoardFileName.
 */
using System.Globalization;
using Pitwick.Lifecycle;

namespace Pitwick.Tests.Board;

public class BoardStoreTableTests
{
    [Theory]
    [InlineData("")]
    [InlineData("30:0")]
    [InlineData("30:1,29:2,1:5")]
    [InlineData("1:0,2:1,3:2,4:3,5:4,6:5,7:6,8:7")]
    public void What_the_store_writes_it_reads_back_one_piece_a_cell(string board)
    {
        // A board is written as cell:level pairs, so "30:1,29:2" is level 1 on cell 30 and level 2
        // on cell 29. The empty board needs its own branch, since splitting "" yields one empty
        // item that int.Parse would reject.
        var wanted = board.Length == 0 ? [] : board.Split(',').Select(p => p.Split(':')).Select(p => (Cell: int.Parse(p[0], CultureInfo.InvariantCulture), Level: int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
        using var f = new BoardFixture();
        foreach (var (cell, level) in wanted) f.Place(cell, level, MathF.Pow(3, level));
        f.Settle();
        f.W.Spawn.SaveMethod(true);

        var next = f.Host.Restart();
        next.RunSeconds(0.5f);
        var spawn = next.World.Spawn;
        var back = spawn._dirts.Select(d => (Cell: d.CellNumber, Level: d._prefabLevel)).OrderBy(p => p.Cell).ToList();
        // Both sides are sorted by cell, because the order of restoring is not the point here.
        Assert.Equal(wanted.OrderBy(p => p.Cell), back);
        Assert.All(spawn._dirts, d => Assert.Equal(MathF.Pow(3, d._prefabLevel), d._currentValue));
        Assert.Equal(next.World.Cells.Count - wanted.Count, spawn._listOfAvailableTiles.Count);
        Assert.DoesNotContain(spawn._dirts, d => spawn._listOfAvailableTiles.Contains(d._parentTile!));
    }

    /// <summary>
    /// A piece name is "dirt", the scene and the piece index without padding: dirt029 is scene 0,
    /// piece 29, while dirt007 would pad piece 7.
    /// </summary>
    [Theory]
    [InlineData("dirt.count0", true)]
    [InlineData("dirt00", true)]       // scene 0, piece 0
    [InlineData("dirt029", true)]
    [InlineData("dirt0", false)]       // no piece index
    [InlineData("dirt007", false)]     // not a name the store writes
    [InlineData("dirt.count1", false)] // another scene's
    [InlineData("dirt0x", false)]
    [InlineData("dirt", false)]
    [InlineData("dirt.journal0", false)]
    public void The_store_knows_its_own_file_names(string name, bool board)
        => Assert.Equal(board, BoardStore.IsBoardFileName(name));
}
