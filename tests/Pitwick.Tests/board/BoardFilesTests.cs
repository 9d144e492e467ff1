/*
 * Checks what a board save leaves on disk and what the next start makes of it. Each test puts
 * pieces on a BoardFixture board, saves through SaveMethod(true) or by quitting, and starts a
 * second GameHost on the same folder to compare pieces, income and log lines. Tests that spoil or
 * rewrite files do so after Quit, because quitting saves too and could write over the change. The
 * last class uses the same round trip for the nature coin multiplier.
 */
using System.Numerics;
using Pitwick.Lifecycle;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Board;

public class BoardFilesTests
{
    [Fact]
    public void An_empty_board_writes_a_count_of_zero_and_restores_nothing_without_a_log_line()
    {
        using var f = new BoardFixture();
        f.W.Spawn.SaveMethod(true);
        Assert.True(BoardRecordFormat.TryReadCount(File.ReadAllBytes(f.W.Spawn.CountFilePath), out int n, out _));
        Assert.Equal(0, n);
        // Piece files are numbered from 0, so a missing file 0 means that no piece was written.
        Assert.False(File.Exists(f.W.Spawn.PieceFileBase + "0"));
        var next = f.Host.Restart();
        Assert.Empty(next.World.Spawn._dirts);
        Assert.DoesNotContain(next.Log.Lines, l => l.Level == "ERROR");
    }

    [Fact]
    public void Pieces_come_back_on_their_cells_with_their_levels_and_values_and_leftover_files_stay_unread()
    {
        using var f = new BoardFixture();
        // Piece i goes to cell 30 - i with level i and value 3^i, so i = 3 is cell 27, level 3,
        // value 27. Cell, level and value all differ between pieces, so a mix-up on restore shows.
        var pieces = Enumerable.Range(0, 8).Select(i => f.Place(30 - i, level: i, value: MathF.Pow(3, i))).ToList();
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        // Takes off levels 0 to 2, so the second save counts five pieces while file 7 of the first
        // save is still on disk. A restore that went by the files present and not by the count
        // would bring back too many.
        for (int i = 0; i < 3; i++) pieces[i].RemoveFromBoard();
        f.Host.Step();
        f.W.Spawn.SaveMethod(true);
        Assert.True(File.Exists(f.W.Spawn.PieceFileBase + "7")); // left from the save of 8

        var next = f.Host.Restart();
        next.RunSeconds(0.5f);
        var w = next.World;
        Assert.Equal(5, w.Spawn._dirts.Count);
        // ToDictionary throws on a repeated key, so two pieces restored onto one cell fail here
        // already.
        var byCell = w.Spawn._dirts.ToDictionary(d => d.CellNumber);
        for (int i = 3; i < 8; i++)
        {
            var p = byCell[30 - i];
            Assert.Equal((i, MathF.Pow(3, i)), (p._prefabLevel, p._currentValue));
            // Cells are numbered from 1 but listed from 0, hence the - 1.
            Assert.Equal(0, w.Cells[30 - i - 1].Layer);
        }
        // The sum is 27 + 81 + 243 + 729 + 2187 = 3267, which also shows that income is not
        // counted twice on restore. The 25 free tiles are the 30 cells less the five taken.
        Assert.Equal(Enumerable.Range(3, 5).Sum(i => MathF.Pow(3, i)), w.Spawn._TickProfit);
        Assert.Equal(25, w.Spawn._listOfAvailableTiles.Count);
    }

    [Fact]
    public void Two_stored_pieces_on_one_cell_the_first_stays_and_the_second_is_kept_aside()
    {
        using var f = new BoardFixture();
        var a = f.Place(30, level: 1, value: 3f);
        var b = f.Place(29, level: 2, value: 9f);
        f.Settle();
        f.Host.Quit();
        // File 1 held b on cell 29; it now claims cell 30, which file 0 already names. Its bytes
        // are read afterwards, so that the copy kept aside can be compared with what the start
        // really found.
        WriteAt(f, 1, b, 30);
        var second = File.ReadAllBytes(f.W.Spawn.PieceFileBase + "1");

        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["second piece on cell 30"]);
        next.RunSeconds(0.5f);
        var piece = Assert.Single(next.World.Spawn._dirts);
        // Level 1 and an income of 3 identify the piece from file 0; the 9 of the refused piece
        // must not reach the income.
        Assert.Equal((30, 1), (piece.CellNumber, piece._prefabLevel));
        Assert.Equal(3f, next.World.Spawn._TickProfit);
        Assert.True(next.Log.Contains("ERROR", "second piece on cell 30"));
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(f.Dir.Path, "damaged"), "dirt01-*"));
        Assert.Equal(second, File.ReadAllBytes(kept));
    }

    // Rewrites piece file i as piece p lying on the given cell.
    static void WriteAt(BoardFixture f, int i, Pitwick.Board.MergePrefabController p, int cell)
    {
        // Only the cell is replaced; position, scale, level and values stay those of p, so the
        // position no longer agrees with the cell.
        var s = new Save(p.gameObject.Position, p.gameObject.LocalScale, p._prefabLevel, p._prefabLevelMoneyValue, p._currentValue, cell);
        File.WriteAllBytes(f.W.Spawn.PieceFileBase + i, BoardRecordFormat.WritePiece(s));
    }

    [Fact]
    public void A_full_board_with_no_free_cell_removes_a_stored_piece_that_has_none()
    {
        using var f = new BoardFixture();
        var pieces = Enumerable.Range(1, 30).Select(n => f.Place(n)).ToList();
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        f.Host.Quit();
        // A 31st record pointing at an occupied cell: count raised, one more file.
        File.WriteAllBytes(f.W.Spawn.CountFilePath, BoardRecordFormat.WriteCount(31));
        // Index 30 is the 31st file, and cell 1 is already held by pieces[0].
        WriteAt(f, 30, pieces[0], 1);
        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["names 31 pieces"]);
        next.RunSeconds(0.5f);
        // The surplus record adds nothing, and the thirty real pieces must survive the bad count.
        Assert.Equal(30, next.World.Spawn._dirts.Count);
        Assert.True(next.Log.Contains("ERROR", "names 31 pieces"));
    }

    /// <summary>
    /// The first three spoil the count file, the last three spoil piece file 1 of a saved board of
    /// three.
    /// </summary>
    public enum Damage { MissingCount, GarbageCount, HugeCount, MissingPiece, GarbagePiece, LevelOutOfRange }

    /// <summary>
    /// A bad count still gives back all three pieces, so the restore must manage without it. A bad
    /// piece file costs only its own piece, which leaves two.
    /// </summary>
    [Theory]
    [InlineData(Damage.MissingCount, 3, "Path not found in ")]
    [InlineData(Damage.GarbageCount, 3, "damaged")]
    [InlineData(Damage.HugeCount, 3, "names 2000000000 pieces")]
    [InlineData(Damage.MissingPiece, 2, "Path not found in ")]
    [InlineData(Damage.GarbagePiece, 2, "damaged")]
    [InlineData(Damage.LevelOutOfRange, 2, "outside 0 to 43")]
    public void Damaged_or_missing_board_files_give_an_error_line_and_the_board_restores_what_it_can(Damage damage, int restored, string logged)
    {
        using var f = new BoardFixture();
        // The pieces go to cells 30, 29 and 28 in that order, so file 1 is the piece on cell 29.
        for (int n = 30; n > 27; n--) f.Place(n, level: 1, value: 3f);
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        f.Host.Quit();
        var spawn = f.W.Spawn;
        switch (damage)
        {
            case Damage.MissingCount: File.Delete(spawn.CountFilePath); break;
            case Damage.GarbageCount: File.WriteAllText(spawn.CountFilePath, "two billion pieces"); break;
            case Damage.HugeCount: File.WriteAllBytes(spawn.CountFilePath, BoardRecordFormat.WriteCount(2_000_000_000)); break;
            case Damage.MissingPiece: File.Delete(spawn.PieceFileBase + "1"); break;
            case Damage.GarbagePiece: File.WriteAllBytes(spawn.PieceFileBase + "1", new byte[] { 0, 1, 0, 0, 0, 255, 255 }); break;
            case Damage.LevelOutOfRange:
                // Level 44 is one past the last allowed level, 43. The cell is the one file 1 had
                // before, so the level alone can cause the refusal.
                File.WriteAllBytes(spawn.PieceFileBase + "1", BoardRecordFormat.WritePiece(new Save(Vector3.Zero, Vector3.One, 44, 1, 1, 29)));
                break;
        }
        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: [logged]);
        next.RunSeconds(0.5f);
        Assert.Equal(restored, next.World.Spawn._dirts.Count);
        Assert.True(next.Log.Contains("ERROR", logged), string.Join("\n", next.Log.Lines));
        Assert.Equal(StartKind.Stored, next.World.Spawn.StartedAs); // the record itself still restores
    }

    [Fact]
    public void A_failed_board_write_keeps_the_old_files_and_the_next_save_tries_again()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        var count = f.W.Spawn.CountFilePath;
        var before = File.ReadAllBytes(count);
        File.Delete(count);
        Directory.CreateDirectory(count); // the count file's place is taken: the write fails
        // A second piece makes the count due 2, which differs from the bytes kept in before.
        f.Place(29, level: 1, value: 3f);
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        Assert.True(f.Host.Log.Contains("WARN", "could not be written"));
        Directory.Delete(count);
        // Nothing on the board has changed since the failed save, so this writes only if the
        // failure did not leave the board marked as saved.
        f.W.Spawn.SaveMethod(true);
        Assert.True(BoardRecordFormat.TryReadCount(File.ReadAllBytes(count), out int n, out _));
        Assert.Equal(2, n);
        Assert.NotEqual(before, File.ReadAllBytes(count));
    }
}

public class NatureCoinRestoreTests
{
    [Fact]
    public void A_stored_nature_coin_multiplier_of_one_is_recomputed_and_the_pieces_are_multiplied_by_it()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Settle();
        // Stores a multiplier of 1 beside 250 coins, a pair that does not agree; the next start
        // must trust the coins and arrive at 3.5.
        f.W.Prestige.MnojitelNatureCoin = 1f;
        f.W.Prestige._AllNatureCoinCount = 250f;
        f.W.Spawn.SaveMethod(true);
        f.Host.Quit();
        var next = Pitwick.SceneSetup.GameHost.Start(f.Dir.Path, clock: f.Host.Clock);
        Assert.Equal(3.5f, next.World.Prestige.MnojitelNatureCoin);
        next.RunSeconds(0.3f);
        // The piece was stored at 3 and must come back as 3 × 3.5 = 10.5, compared to three
        // decimals.
        Assert.Equal(3f * 3.5f, Assert.Single(next.World.Spawn._dirts)._currentValue, 3);
    }
}
