/*
 * Damages the stored board in several ways and checks that the next start restores the pieces that
 * still read, logs each damaged file and keeps copies before anything is overwritten. A test saves
 * a board, quits, edits the files by hand and starts a new GameHost on the same folder, naming the
 * errors it expects. When the count cannot be used, the board is rebuilt from the piece files
 * found; when it can, just the pieces it covers are read. That difference explains which pieces
 * each case expects.
 */
using System.Numerics;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Board;

/// <summary>A damaged board loses no piece that still reads: the files are kept aside first.</summary>
public class BoardDamageTests
{
    /// <summary>
    /// All but PieceGarbage spoil the count and so lead to a rebuild; PieceGarbage leaves a count
    /// of 3 that is still followed.
    /// </summary>
    public enum Damage { FlippedCountByte, CountMinusOne, CountTwoBillion, CountAboveCells, CountMissing, PieceGarbage, CountAndPieceGarbage }

    // Cells 30, 29, 28 hold levels 1, 2, 3; a save of 5 pieces before left files 3 and 4 on cells 10 and 11,
    // which a rebuild cannot tell from the latest pieces: it brings them back rather than lose any.
    [Theory]
    [InlineData(Damage.FlippedCountByte, "dirt.count0 is damaged", "30:1 29:2 28:3 10:4 11:5")]
    [InlineData(Damage.CountMinusOne, "negative", "30:1 29:2 28:3 10:4 11:5")]
    [InlineData(Damage.CountTwoBillion, "names 2000000000 pieces", "30:1 29:2 28:3 10:4 11:5")]
    [InlineData(Damage.CountAboveCells, "names 31 pieces", "30:1 29:2 28:3 10:4 11:5")]
    [InlineData(Damage.CountMissing, "Path not found in ", "30:1 29:2 28:3 10:4 11:5")]
    [InlineData(Damage.PieceGarbage, "dirt01 is damaged", "30:1 28:3")]
    [InlineData(Damage.CountAndPieceGarbage, "dirt.count0 is damaged|dirt01 is damaged", "30:1 28:3 10:4 11:5")] // each file named
    public void The_pieces_that_read_come_back_and_the_damaged_files_are_kept_aside_first(Damage damage, string logged, string pieces)
    {
        using var f = new BoardFixture();
        var spawn = f.W.Spawn;
        // The pieces go to files 0 to 4 in this order, so file 1 is the piece of level 2 on cell
        // 29.
        var all = new[] { (30, 1), (29, 2), (28, 3), (10, 4), (11, 5) }.Select(p => f.Place(p.Item1, level: p.Item2, value: p.Item2)).ToList();
        f.Settle();
        spawn.SaveMethod(true);
        all[3].RemoveFromBoard();
        all[4].RemoveFromBoard();
        f.Host.Step();
        // The second save writes a count of 3 and leaves files 3 and 4 in place, which gives the
        // rebuild its older pieces to find.
        spawn.SaveMethod(true);
        f.Host.Quit();
        string folder = f.Dir.Path;
        switch (damage)
        {
            case Damage.FlippedCountByte:
                var bytes = File.ReadAllBytes(spawn.CountFilePath);
                bytes[1] ^= 0x40;
                File.WriteAllBytes(spawn.CountFilePath, bytes);
                break;
            case Damage.CountMinusOne: File.WriteAllBytes(spawn.CountFilePath, BoardRecordFormat.WriteCount(-1)); break;
            case Damage.CountTwoBillion: File.WriteAllBytes(spawn.CountFilePath, BoardRecordFormat.WriteCount(2_000_000_000)); break;
            // One more than the 30 cells of the board, the smallest count that cannot be right.
            case Damage.CountAboveCells: File.WriteAllBytes(spawn.CountFilePath, BoardRecordFormat.WriteCount(31)); break;
            case Damage.CountMissing: File.Delete(spawn.CountFilePath); break;
            // Files 0 and 2 still read, so cell 29 is lost; files 3 and 4 lie beyond the count and
            // stay out.
            case Damage.PieceGarbage: File.WriteAllBytes(spawn.PieceFileBase + "1", [0, 1, 0, 0, 0, 255, 255]); break;
            case Damage.CountAndPieceGarbage:
                File.WriteAllBytes(spawn.CountFilePath, [0, 1, 2]);
                File.WriteAllBytes(spawn.PieceFileBase + "1", [0, 1, 0, 0, 0, 255, 255]);
                break;
        }
        // Read after the damage and before the start, so the kept copies are compared with the
        // damaged bytes; a deleted count is not in it.
        var before = BoardFiles(folder).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

        string[] named = logged.Split('|');
        var next = GameHost.Start(folder, clock: f.Host.Clock, expectErrors: named);
        next.Step();
        string restored = string.Join(" ", next.World.Spawn._dirts.Select(d => $"{d.CellNumber}:{d._prefabLevel}"));
        Assert.Equal(pieces, restored);
        var errors = next.Log.Lines.Where(l => l.Level == LogLevels.Error).Select(l => l.Message).ToList();
        // The number of errors must match too, so an extra message fails the test as a missing one
        // does.
        Assert.Equal(named.Length, errors.Count);
        foreach (string fragment in named) Assert.Contains(errors, e => e.Contains(fragment, StringComparison.Ordinal));

        // Every file that was damaged, or that a rebuild would let the next save replace, has a byte-identical copy.
        var kept = Directory.GetFiles(Path.Combine(folder, "damaged")).ToDictionary(k => Path.GetFileName(k).Split('-')[0], File.ReadAllBytes);
        // With a readable count the damaged piece alone must be kept. A rebuild renumbers the
        // pieces, so every board file could be replaced and needs a copy.
        var mustKeep = damage == Damage.PieceGarbage ? new[] { "dirt01" } : before.Keys.ToArray();
        foreach (string name in mustKeep) Assert.Equal(before[name], kept[name]);

        // The next save writes a board that reads without a word.
        next.World.Spawn.SaveMethod(true);
        next.Quit();
        // No errors are expected this time: the save after the repair has to leave files that
        // agree with each other.
        var third = GameHost.Start(folder, clock: f.Host.Clock);
        third.Step();
        Assert.Equal(restored, string.Join(" ", third.World.Spawn._dirts.Select(d => $"{d.CellNumber}:{d._prefabLevel}")));
        Assert.DoesNotContain(third.Log.Lines, l => l.Level == LogLevels.Error);
    }

    [Fact]
    public void A_rebuild_puts_at_most_one_piece_on_a_cell_the_lower_file_winning()
    {
        using var f = new BoardFixture();
        var spawn = f.W.Spawn;
        f.Place(30, level: 1, value: 1f);
        f.Place(29, level: 2, value: 2f);
        f.Settle();
        spawn.SaveMethod(true);
        f.Host.Quit();
        // An older save's piece file 2 on cell 30 too, and a count that does not read.
        File.WriteAllBytes(spawn.PieceFileBase + "2", BoardRecordFormat.WritePiece(new Save(Vector3.Zero, Vector3.One, 9, 9, 9, 30)));
        File.WriteAllText(spawn.CountFilePath, "garbage");

        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["dirt.count0 is damaged"]);
        next.Step();
        // Level 1 from file 0 stays on cell 30; a 9 here would mean that the later file had won.
        Assert.Equal("30:1 29:2", string.Join(" ", next.World.Spawn._dirts.Select(d => $"{d.CellNumber}:{d._prefabLevel}")));
        // The piece that lost its cell is not on the board, so its file must survive as a copy.
        Assert.Single(Directory.GetFiles(Path.Combine(f.Dir.Path, "damaged"), "dirt02-*"));
    }

    [Fact]
    public void A_stored_game_with_no_board_files_logs_only_the_missing_count()
    {
        using var f = new BoardFixture();
        // Saving the empty board writes a count and no pieces; once the count is deleted, no board
        // file is left.
        f.W.Spawn.SaveMethod(true);
        f.Host.Quit();
        File.Delete(f.W.Spawn.CountFilePath);
        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["Path not found in " + f.W.Spawn.CountFilePath]);
        next.Step();
        Assert.Empty(next.World.Spawn._dirts);
        Assert.Equal("Path not found in " + f.W.Spawn.CountFilePath, Assert.Single(next.Log.Lines, l => l.Level == LogLevels.Error).Message);
        // With nothing to copy, the folder for damaged files must not even be created.
        Assert.False(Directory.Exists(Path.Combine(f.Dir.Path, "damaged")));
    }

    /// <summary>
    /// GetFiles does not descend into subfolders, so copies under "damaged" are not taken for board
    /// files.
    /// </summary>
    static IEnumerable<string> BoardFiles(string folder) =>
        Directory.GetFiles(folder).Where(p => SpawnManager.IsBoardFileName(Path.GetFileName(p)));
}
