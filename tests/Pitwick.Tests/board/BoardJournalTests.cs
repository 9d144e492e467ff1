/*
 * Covers the journal of a board save, from which a save cut short can be completed. The start
 * tests save and quit a game, plant a journal made by the Journal helper beside the board files,
 * and check whether the next start ignores it, finishes it, or reads from it while leaving it in
 * place. The decode tests hand bytes straight to BoardJournal.TryDecode with
 * SpawnManager.IsBoardFileName as the rule for names.
 */
using System.Diagnostics;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Xunit.Abstractions;

namespace Pitwick.Tests.Board;

public class BoardJournalTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives "cell:level" for each piece in list order, so a comparison with "30:1 12:5" pins the
    /// order of restoring as well.
    /// </summary>
    static string Pieces(GameHost host) => string.Join(" ", host.World.Spawn._dirts.Select(d => $"{d.CellNumber}:{d._prefabLevel}"));

    [Fact]
    public void A_journal_whose_checksum_fails_is_ignored_kept_aside_and_removed()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        f.Host.Quit();
        var journal = f.W.Spawn.JournalFilePath;
        // This journal would set the count to 0, so a board that still shows 30:1 proves that it
        // was not applied.
        var bytes = Journal(("dirt.count0", BoardRecordFormat.WriteCount(0)));
        // One flipped bit is enough to make contents and checksum disagree.
        bytes[20] ^= 1;
        File.WriteAllBytes(journal, bytes);

        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock);
        next.Step();
        Assert.Equal("30:1", Pieces(next));
        // The board files are intact without the journal, so a warning is expected and no error
        // line.
        Assert.True(next.Log.Contains(LogLevels.Warning, "checksum"));
        Assert.DoesNotContain(next.Log.Lines, l => l.Level == LogLevels.Error);
        Assert.False(File.Exists(journal));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(f.Dir.Path, "damaged"), "dirt.journal0-*"))));
    }

    [Fact]
    public void A_complete_journal_is_finished_at_start_and_removed_keeping_a_piece_file_that_does_not_read_aside_first()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Place(29, level: 2, value: 9f);
        f.Settle();
        f.W.Spawn.SaveMethod(true);
        f.Host.Quit();
        var spawn = f.W.Spawn;
        // Three bytes are no piece record. The journal below holds the replacement for the same
        // file: level 5, value 243 (3^5), cell 12.
        File.WriteAllBytes(spawn.PieceFileBase + "1", [1, 2, 3]);
        var piece = BoardRecordFormat.WritePiece(new Save(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, 5, 243, 243, 12));
        File.WriteAllBytes(spawn.JournalFilePath, Journal(("dirt01", piece), ("dirt.count0", BoardRecordFormat.WriteCount(2))));

        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["dirt01 does not read; it is kept in"]);
        next.Step();
        // Piece 0 is not named in the journal and stays as saved; piece 1 is the journal's.
        Assert.Equal("30:1 12:5", Pieces(next));
        Assert.False(File.Exists(spawn.JournalFilePath));
        Assert.Equal(piece, File.ReadAllBytes(spawn.PieceFileBase + "1"));
        // The unreadable bytes must be copied away before the journal's piece overwrites them, or
        // they would be lost.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(f.Dir.Path, "damaged"), "dirt01-*"))));
        Assert.True(next.Log.Contains(LogLevels.Info, "finished from"));
    }

    [Fact]
    public void A_complete_journal_keeps_a_preference_file_that_does_not_read_aside_and_leaves_the_backup_as_it_was()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Settle();
        f.W.Money.moneyScore = 50f;
        f.W.Spawn.SaveMethod(true);
        // Money is 50 at the explicit save and 100 at the quit, so a restored 100 can only come
        // from the bytes written at the quit.
        f.W.Money.moneyScore = 100f;
        f.Host.Quit();
        var spawn = f.W.Spawn;
        string prefsPath = f.Host.Scene.Services.Prefs.FilePath;
        byte[] saved = File.ReadAllBytes(prefsPath), backup = File.ReadAllBytes(prefsPath + ".bak");
        // The text breaks off after a key, so it cannot be parsed as JSON.
        File.WriteAllText(prefsPath, "{ \"SVPitwick\": ");
        // A start takes prefs.json from a journal as well, although IsBoardFileName alone refuses
        // that name.
        File.WriteAllBytes(spawn.JournalFilePath, Journal(("dirt.count0", File.ReadAllBytes(spawn.CountFilePath)), ("prefs.json", saved)));

        var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["prefs.json does not read; it is kept in"]);
        Assert.Equal(100f, next.World.Money.moneyScore);
        next.Step();
        Assert.Equal("30:1", Pieces(next));
        Assert.Equal(saved, File.ReadAllBytes(prefsPath));
        Assert.Equal(backup, File.ReadAllBytes(prefsPath + ".bak")); // a damaged file never becomes the backup
        Assert.Equal("{ \"SVPitwick\": ", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(f.Dir.Path, "damaged"), "prefs-*.json"))));
        Assert.True(next.Log.Contains(LogLevels.Error, "does not read"));
    }

    [Fact]
    public void A_journal_that_cannot_be_put_in_place_is_read_instead_with_its_preferences_and_stays_where_chattr_works()
    {
        using var f = new BoardFixture();
        f.Place(30, level: 1, value: 3f);
        f.Settle();
        f.W.Money.moneyScore = 50f;
        f.W.Spawn.SaveMethod(true);
        string prefsPath = f.Host.Scene.Services.Prefs.FilePath;
        byte[] older = File.ReadAllBytes(prefsPath);
        f.W.Money.moneyScore = 100f;
        f.Host.Quit();
        byte[] newer = File.ReadAllBytes(prefsPath);
        // Puts the preferences with 50 back on disk while the journal carries those with 100, so
        // the money tells which of the two was read.
        File.WriteAllBytes(prefsPath, older);
        var spawn = f.W.Spawn;
        var piece = BoardRecordFormat.WritePiece(new Save(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, 5, 243, 243, 12));
        File.WriteAllBytes(spawn.JournalFilePath, Journal(("dirt00", piece), ("dirt.count0", BoardRecordFormat.WriteCount(1)), ("prefs.json", newer)));
        // The +i flag makes the file immutable even for root, so the journal's dirt00 cannot take
        // its place. Where the flag cannot be set, the test ends here as passed, with a line in
        // its output.
        if (!Chattr("+i", spawn.PieceFileBase + "0"))
        {
            output.WriteLine("not run: chattr +i is refused here (needs root and a file system that has it)");
            return;
        }
        try
        {
            var next = GameHost.Start(f.Dir.Path, clock: f.Host.Clock, expectErrors: ["the board save cut short could not be finished from"]);
            Assert.Equal(100f, next.World.Money.moneyScore); // the record of the same save as the board
            next.Step();
            Assert.Equal("12:5", Pieces(next));
            Assert.True(File.Exists(spawn.JournalFilePath));
            // The preferences on disk stay at 50 even though the game runs with 100: a journal
            // that cannot be finished must not be put in place by halves.
            Assert.Equal(older, File.ReadAllBytes(prefsPath));
            Assert.True(next.Log.Contains(LogLevels.Error, "read from the journal"));

            // Writable again: a save without the board must still not leave that journal to be finished over it.
            Assert.True(Chattr("-i", spawn.PieceFileBase + "0"));
            // 200 is a third value: a later 100 would mean the old journal was finished over the
            // newer record, and 50 that the old file was read. The board must still be the
            // journal's, 12:5, although this save was asked to leave the board out.
            next.World.Money.moneyScore = 200f;
            next.World.Spawn.SaveMethod(false);
            var after = GameHost.Start(f.Dir.Path, clock: f.Host.Clock);
            Assert.Equal(200f, after.World.Money.moneyScore);
            after.Step();
            Assert.Equal("12:5", Pieces(after));
            Assert.False(File.Exists(spawn.JournalFilePath));
        }
        finally
        {
            // Runs before the fixture deletes its folder, which an immutable file would prevent.
            // After a full run the flag is already off, and clearing it again does no harm.
            Chattr("-i", spawn.PieceFileBase + "0");
        }
    }

    /// <summary>
    /// The three name faults are encoded normally with a matching checksum, so only the rule for
    /// names can refuse them. The other three damage the bytes after encoding.
    /// </summary>
    public enum Fault { FlippedByte, Truncated, NameOutsideTheBoard, NameClimbsOut, NameTwice, WrongMagic }

    [Theory]
    [InlineData(Fault.FlippedByte, "checksum")]
    [InlineData(Fault.Truncated, "checksum")]
    [InlineData(Fault.NameOutsideTheBoard, "not a board file")]
    [InlineData(Fault.NameClimbsOut, "not a board file")]
    [InlineData(Fault.NameTwice, "named twice")]
    [InlineData(Fault.WrongMagic, "not a board journal")]
    public void Only_a_whole_journal_of_board_files_decodes(Fault fault, string error)
    {
        var count = BoardRecordFormat.WriteCount(1);
        byte[] bytes = fault switch
        {
            Fault.NameOutsideTheBoard => Journal(("prefs.json", "{}"u8.ToArray())),
            Fault.NameClimbsOut => Journal(("..\\dirt00", count)),
            Fault.NameTwice => Journal(("dirt.count0", count), ("dirt.count0", count)),
            _ => Journal(("dirt.count0", count)),
        };
        // The last 32 bytes are the SHA-256 checksum, so the 40th from the end lies in the
        // contents before it.
        if (fault == Fault.FlippedByte) bytes[^40] ^= 0x10;
        if (fault == Fault.Truncated) bytes = bytes[..^1];
        // This breaks the checksum too, yet the error expected is the one about the magic, which
        // is the more telling of the two.
        if (fault == Fault.WrongMagic) bytes[0] = (byte)'X';
        Assert.False(BoardJournal.TryDecode(bytes, SpawnManager.IsBoardFileName, out _, out string why));
        Assert.Contains(error, why);

        // Guards against a decoder that refuses everything: a sound journal must decode, keep its
        // order and allow a file with no data.
        Assert.True(BoardJournal.TryDecode(Journal(("dirt.count0", count), ("dirt07", [])), SpawnManager.IsBoardFileName, out var files, out _));
        Assert.Equal(["dirt.count0", "dirt07"], files.Select(x => x.Name));
        Assert.Equal(count, files[0].Data);
    }

    [Fact]
    public void Mutated_journals_with_a_matching_checksum_never_throw_and_never_name_a_file_outside_the_board()
    {
        var valid = Journal(("dirt.count0", BoardRecordFormat.WriteCount(2)), ("dirt00", new byte[40]), ("dirt01", new byte[40]));
        // The fixed seed gives the same mutations on each run, so a failure can be repeated.
        var random = new Random(9);
        int read = 0;
        for (int i = 0; i < 20_000; i++)
        {
            var bytes = (byte[])valid.Clone();
            int body = bytes.Length - System.Security.Cryptography.SHA256.HashSizeInBytes;
            // Changes one to three bytes, since the upper bound of Next is exclusive, and only in
            // front of the checksum.
            for (int m = random.Next(1, 4); m > 0; m--) bytes[random.Next(body)] = (byte)random.Next(256);
            // About one journal in four is also cut at a random length, with 32 zero bytes added
            // as room for a new checksum.
            if (random.Next(4) == 0) bytes = [.. bytes.AsSpan(0, random.Next(body)), .. new byte[32]];
            body = bytes.Length - System.Security.Cryptography.SHA256.HashSizeInBytes;
            // Without a fresh checksum nearly every mutation would be refused at that check, and
            // the parsing behind it would go untested.
            System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, body), bytes.AsSpan(body));
            // Refusal is a correct answer here; an exception would fail the test.
            if (!BoardJournal.TryDecode(bytes, SpawnManager.IsBoardFileName, out var files, out _)) continue;
            read++;
            Assert.All(files, x => Assert.True(SpawnManager.IsBoardFileName(x.Name), x.Name));
        }
        output.WriteLine($"20000 mutated journals, {read} still whole journals of board files");
    }

    /// <summary>
    /// Joins the data into one buffer and describes each file by path, start and length, as Encode
    /// takes them. The directory in front is arbitrary, since decoding gives back bare names.
    /// </summary>
    static byte[] Journal(params (string Name, byte[] Data)[] files)
    {
        var buffer = new List<byte>();
        var list = new List<(string, int, int)>();
        foreach (var (name, data) in files)
        {
            // The start is the buffer's length before the data is added: files of 5 and 40 bytes
            // start at 0 and 5.
            list.Add(("/any/" + name, buffer.Count, data.Length));
            buffer.AddRange(data);
        }
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        BoardJournal.Encode(output, list, buffer.ToArray());
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Returns false both when the command reports failure and when it cannot be started at all,
    /// which Process.Start signals with Win32Exception.
    /// </summary>
    static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
