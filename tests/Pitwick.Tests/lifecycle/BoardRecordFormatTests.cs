/*
 * Holds BoardRecordFormat, which turns a count or a piece into bytes and back, to two outside
 * measures: the layout NrbfLayout builds by hand and the output of BinaryFormatter. The writing
 * tests compare bytes with both. The reading tests take files from the writer or, through
 * WrittenAs, from the judge under chosen names, and also cut, flip, pad or stream them. A refused
 * file must give false, a non-empty error and an empty result, 0 for a count and null for a piece.
 * Sample, SampleLayout and SampleForJudge hold one piece in three forms and must be changed
 * together.
 */
using System.Buffers;
using System.Numerics;
using Pitwick.Lifecycle;

namespace Pitwick.Tests.Lifecycle;

public class BoardRecordFormatTests
{
    /// <summary>
    /// Differs from the game's library in name, version and key token, so a file written under it
    /// is accepted only if the reader does not go by the library.
    /// </summary>
    const string OtherLibrary = "Other.Game, Version=3.1.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef";

    /// <summary>
    /// -0.1 and 0.9 have no exact binary form, so extra rounding on the way to the file would show
    /// in the byte comparisons.
    /// </summary>
    static Save Sample() => new(new Vector3(-1.25f, 0.5f, -0.1f), new Vector3(0.9f, 0.9f, 1f), 17, 1500.5f, 3001f, 23);

    static byte[] SampleLayout() => NrbfLayout.PieceFile(17, 1500.5f, 3001f, 23, [-1.25f, 0.5f, -0.1f], [0.9f, 0.9f, 1f]);

    static Judge.Save SampleForJudge() => new()
    {
        _position = [-1.25f, 0.5f, -0.1f],
        _scale = [0.9f, 0.9f, 1f],
        _prefLVL = 17,
        _prefLVLMoneyValue = 1500.5f,
        _currentLVLMoneyValue = 3001f,
        _currentIndexParent = 23,
    };

    /// <summary>Written by BinaryFormatter as a class named <paramref name="name"/> of <paramref name="library"/>.</summary>
    static byte[] WrittenAs(object graph, string library, string name) =>
        BinaryFormatterJudge.Serialize(graph, new BinaryFormatterJudge.Renaming(graph.GetType(), library, name));

    /// <summary>
    /// The arrays are compared number by number. dirtCount and dirts are checked on actual against
    /// fixed values rather than against expected, because the reader has to give 0 and null even
    /// for a file with a non-null dirts array.
    /// </summary>
    static void AssertSameValues(Judge.Save expected, Save actual)
    {
        Assert.Equal(expected._position, actual._position);
        Assert.Equal(expected._scale, actual._scale);
        Assert.Equal(expected._prefLVL, actual._prefLVL);
        Assert.Equal(expected._prefLVLMoneyValue, actual._prefLVLMoneyValue);
        Assert.Equal(expected._currentLVLMoneyValue, actual._currentLVLMoneyValue);
        Assert.Equal(expected._currentIndexParent, actual._currentIndexParent);
        Assert.Equal(0, actual.dirtCount);
        Assert.Null(actual.dirts);
    }

    // ---- Writing: the published layout, and what BinaryFormatter itself writes and reads ----

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(-1)]
    [InlineData(2_000_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void CountFile_IsTheBoxedInt32ThatBinaryFormatterWritesAndReads(int count)
    {
        byte[] written = BoardRecordFormat.WriteCount(count);

        Assert.Equal(NrbfLayout.CountFile(count), written);
        Assert.Equal(BinaryFormatterJudge.Serialize(count), written);
        Assert.Equal(count, BinaryFormatterJudge.Deserialize(written));
        // For the count file this comes to 54 bytes: 17 for the header, 36 for the class record
        // with its two names and the value, and 1 for the end record.
        Assert.Equal(written.Length, BoardRecordFormat.CountFileLength);

        var buffer = new ArrayBufferWriter<byte>();
        BoardRecordFormat.WriteCount(buffer, count);
        Assert.Equal(written, buffer.WrittenSpan.ToArray());

        // A negative count is written as given but never read back as a number of pieces.
        bool accepted = BoardRecordFormat.TryReadCount(written, out int read, out string error);
        // For -1 the file is well formed and the judge reads -1 from it, yet TryReadCount gives
        // false, 0 and a text with "negative" in it; 0 itself is accepted.
        Assert.Equal(count >= 0, accepted);
        Assert.Equal(count >= 0 ? count : 0, read);
        if (accepted)
            Assert.Equal("", error);
        else
            Assert.Contains("negative", error);
    }

    [Fact]
    public void PieceFile_FollowsThePublishedLayoutByteForByte()
    {
        byte[] written = BoardRecordFormat.WritePiece(Sample());

        Assert.Equal(SampleLayout(), written);
        Assert.Equal(written.Length, BoardRecordFormat.PieceFileLength);

        // Two writes into one buffer must leave two whole records end to end: the writer appends
        // and carries nothing over from the first.
        var buffer = new ArrayBufferWriter<byte>();
        BoardRecordFormat.WritePiece(buffer, Sample());
        BoardRecordFormat.WritePiece(buffer, Sample());
        Assert.Equal([.. written, .. written], buffer.WrittenSpan.ToArray());
    }

    /// <summary>
    /// NrbfLayout is written by hand and could share a mistake with the writer; the bytes
    /// BinaryFormatter makes for the same values are an independent check.
    /// </summary>
    [Fact]
    public void PieceFile_IsWhatBinaryFormatterWritesForTheClass()
    {
        // The judge's class has the same members, dirts typed as the engine's scene-object array;
        // only its own library and class name differ, and the binder gives it the game's.
        byte[] judged = WrittenAs(SampleForJudge(), BinaryFormatterJudge.GameLibrary, "Save");

        Assert.Equal(judged, BoardRecordFormat.WritePiece(Sample()));
    }

    /// <summary>
    /// The binder is needed because the file names the game's library and class; it maps exactly
    /// that pair to Judge.Save. The IsType check then makes sure the record came out as that class.
    /// </summary>
    [Fact]
    public void PieceFile_IsReadBackByBinaryFormatter()
    {
        byte[] written = BoardRecordFormat.WritePiece(Sample());

        var read = Assert.IsType<Judge.Save>(
            BinaryFormatterJudge.Deserialize(written, new BinaryFormatterJudge.GameToJudge()));

        // The record read back stands in the place of expected, so the helper checks dirtCount and
        // dirts on the sample; the two lines below check them on the record itself.
        AssertSameValues(read, Sample());
        Assert.Equal(0, read.dirtCount);
        Assert.Null(read.dirts);
    }

    [Fact]
    public void Writer_AllocatesNothingIntoAReusedBuffer()
    {
        // Has to be large enough for one piece and one count, so that the buffer does not grow.
        // The first writes, outside the measurement, take the one-time costs of a first call.
        var buffer = new ArrayBufferWriter<byte>(4096);
        Save save = Sample();
        BoardRecordFormat.WritePiece(buffer, save);
        BoardRecordFormat.WriteCount(buffer, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Sets the position back without giving up the memory. Without it the count files
            // alone would need 100 × 54 = 5,400 bytes, more than the 4,096 reserved, and the
            // growing buffer would allocate.
            buffer.ResetWrittenCount();
            BoardRecordFormat.WriteCount(buffer, i);
            BoardRecordFormat.WritePiece(buffer, save);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The last column is what the file holds: null becomes three zeros, a short array is filled up
    /// with zeros and a long one loses the numbers after the third.
    /// </summary>
    public static TheoryData<string, float[]?, float[]> ShortAndLongArrays => new()
    {
        { "null", null, [0, 0, 0] },
        { "two numbers", [1, 2], [1, 2, 0] },
        { "five numbers", [1, 2, 3, 4, 5], [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(ShortAndLongArrays))]
    public void Writer_AlwaysWritesThreeNumbersPerArray(string _, float[]? given, float[] stored)
    {
        var save = new Save { _position = given!, _scale = given! };

        Assert.True(BoardRecordFormat.TryReadPiece(BoardRecordFormat.WritePiece(save), out Save? read, out string error), error);

        Assert.Equal(stored, read._position);
        Assert.Equal(stored, read._scale);
    }

    // ---- Reading: what is accepted ----

    public static TheoryData<float, float, float, int, int> RoundTrips => new()
    {
        { 0f, 0f, 0f, 0, 0 },
        { 1.5f, 2.25f, 0.5f, 43, 63 },
        { BoardRecordFormat.MaxCoordinate, float.MaxValue, float.Epsilon, 12, -7 },
        { -0f, 3.4e38f, 1e-40f, 1, int.MaxValue },
    };

    /// <summary>
    /// b is used as money alone, so it may reach float.MaxValue but not go below 0. a is a
    /// coordinate alone and must stay within MaxCoordinate of zero. c is both, which limits it to 0
    /// up to MaxCoordinate. A new row has to keep to this or the reader refuses it. The cell has no
    /// such range, as -7 and int.MaxValue show.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void PieceFile_RoundTrips(float a, float b, float c, int level, int cell)
    {
        var save = new Save(new Vector3(a, -a, c), new Vector3(c, a, -c), level, b, c, cell);

        Assert.True(BoardRecordFormat.TryReadPiece(BoardRecordFormat.WritePiece(save), out Save? read, out string error), error);

        Assert.Equal(save._position, read._position);
        Assert.Equal(save._scale, read._scale);
        Assert.Equal(level, read._prefLVL);
        Assert.Equal(b, read._prefLVLMoneyValue);
        Assert.Equal(c, read._currentLVLMoneyValue);
        Assert.Equal(cell, read._currentIndexParent);
        Assert.Equal("", error);
    }

    [Theory]
    [InlineData("BinaryFormatter's own library and namespaced class")]
    [InlineData("another library, class Save")]
    [InlineData("another library, namespaced class")]
    [InlineData("another library, nested class")]
    [InlineData("a non-null dirts array")]
    public void Reader_AcceptsOtherLibraryAndClassNames(string variant)
    {
        Judge.Save expected = SampleForJudge();
        // The reader has to go by the last part of the class name, after a dot or a plus:
        // Some.Game.Board+Save passes, while Game.SaveData is refused in the test of damaged
        // records. WithDirts has to bring the sample's other values itself, since the result is
        // compared with them.
        byte[] file = variant switch
        {
            "BinaryFormatter's own library and namespaced class" => BinaryFormatterJudge.Serialize(expected),
            "another library, class Save" => WrittenAs(expected, OtherLibrary, "Save"),
            "another library, namespaced class" => WrittenAs(expected, OtherLibrary, "Some.Game.Board.Save"),
            "another library, nested class" => WrittenAs(expected, OtherLibrary, "Some.Game.Board+Save"),
            "a non-null dirts array" => WrittenAs(new Judge.WithDirts(), OtherLibrary, "Save"),
            _ => throw new ArgumentOutOfRangeException(nameof(variant)),
        };

        Assert.True(BoardRecordFormat.TryReadPiece(file, out Save? read, out string error), error);

        AssertSameValues(expected, read);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(43, true)]
    [InlineData(44, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(int.MaxValue, false)]
    public void Reader_TakesOnlyLevelsFrom0To43(int level, bool accepted)
    {
        // The writer stores the level unchecked, so it can make the bad files itself; the reader
        // enforces the range. 43 is the last level let through, and 44 gives an error with
        // "_prefLVL is 44".
        var save = new Save { _prefLVL = level };

        bool read = BoardRecordFormat.TryReadPiece(BoardRecordFormat.WritePiece(save), out Save? result, out string error);

        Assert.Equal(accepted, read);
        if (accepted)
            Assert.Equal(level, result!._prefLVL);
        else
            Assert.Contains($"_prefLVL is {level}", error);
    }

    /// <summary>
    /// Each row spoils one number and keeps the rest good, so the expected text can come from that
    /// number alone. It names the member, the value and, in an array, the index from 0: a NaN as
    /// the second coordinate is reported at 1. -1e30 is finite, but as a coordinate it lies too far
    /// out and as money it is below 0.
    /// </summary>
    public static TheoryData<string, Save, string> AbsurdNumbers => new()
    {
        { "money NaN", new Save(Vector3.Zero, Vector3.One, 3, float.NaN, 1, 4), "member _prefLVLMoneyValue is NaN" },
        { "money infinite", new Save(Vector3.Zero, Vector3.One, 3, 1, float.PositiveInfinity, 4), "member _currentLVLMoneyValue is Infinity" },
        { "money -1e30", new Save(Vector3.Zero, Vector3.One, 3, 1, -1e30f, 4), "member _currentLVLMoneyValue is -1E+30" },
        { "money below 0", new Save(Vector3.Zero, Vector3.One, 3, -2.5f, 1, 4), "member _prefLVLMoneyValue is -2.5" },
        { "position NaN", new Save(new Vector3(0, float.NaN, 0), Vector3.One, 3, 1, 1, 4), "member _position holds NaN at 1" },
        { "position -infinite", new Save(new Vector3(float.NegativeInfinity, 0, 0), Vector3.One, 3, 1, 1, 4), "member _position holds -Infinity at 0" },
        { "position far off", new Save(new Vector3(0, 0, -1e30f), Vector3.One, 3, 1, 1, 4), "member _position holds -1E+30 at 2" },
        { "scale infinite", new Save(Vector3.Zero, new Vector3(1, 1, float.PositiveInfinity), 3, 1, 1, 4), "member _scale holds Infinity at 2" },
    };

    [Theory]
    [MemberData(nameof(AbsurdNumbers))]
    public void Reader_RejectsNumbersThatAreNotFiniteOrOutOfRange(string what, Save stored, string reported)
    {
        Assert.False(BoardRecordFormat.TryReadPiece(BoardRecordFormat.WritePiece(stored), out Save? read, out string error), what);

        Assert.Null(read);
        Assert.Contains(reported, error);
    }

    // ---- Reading: what is damaged ----

    [Theory]
    [InlineData("class Safe", "\"Safe\"")]
    [InlineData("class SaveData", "\"Game.SaveData\"")]
    [InlineData("member _currentIndexParent missing", "member _currentIndexParent is missing")]
    [InlineData("_position of 2 numbers", "member _position holds 2 numbers")]
    [InlineData("_scale of 4 numbers", "member _scale holds 4 numbers")]
    [InlineData("_position null", "member _position holds null")]
    [InlineData("_position of Double", "member _position holds")]
    [InlineData("_prefLVL as Int64", "member _prefLVL holds")]
    [InlineData("_prefLVLMoneyValue as Double", "member _prefLVLMoneyValue holds")]
    [InlineData("_currentLVLMoneyValue as Int32", "member _currentLVLMoneyValue holds")]
    [InlineData("dirtCount as Single", "member dirtCount holds")]
    [InlineData("dirts as a string", "member dirts holds")]
    [InlineData("a count file", "not a Save record")]
    [InlineData("a float array", "not a Save record")]
    [InlineData("empty", "empty")]
    [InlineData("text", "[MS-NRBF]")]
    [InlineData("header only", "[MS-NRBF]")]
    public void Reader_RejectsWhatIsNotAGoodPieceRecord(string damage, string reported)
    {
        Judge.Save Good() => SampleForJudge();
        // Gives the damaged object the accepted class name Save, so the refusal has to come from
        // the member and not from the name.
        byte[] AsSave(object graph) => WrittenAs(graph, OtherLibrary, "Save");
        // Wrong names and member types come from the judge, because the writer gives a piece its
        // fixed class name and member types. The count file and the float array are well-formed
        // streams that hold something else. "header only" keeps 17 bytes: the header's type byte
        // and its four 4-byte integers, 1 + 4 × 4.
        byte[] file = damage switch
        {
            "class Safe" => WrittenAs(Good(), OtherLibrary, "Safe"),
            "class SaveData" => WrittenAs(Good(), OtherLibrary, "Game.SaveData"),
            "member _currentIndexParent missing" => AsSave(new Judge.MissingCell()),
            "_position of 2 numbers" => AsSave(new Judge.Save { _position = [1, 2] }),
            "_scale of 4 numbers" => AsSave(new Judge.Save { _scale = [1, 2, 3, 4] }),
            "_position null" => AsSave(new Judge.Save { _position = null }),
            "_position of Double" => AsSave(new Judge.PositionAsDoubles()),
            "_prefLVL as Int64" => AsSave(new Judge.LevelAsInt64()),
            "_prefLVLMoneyValue as Double" => AsSave(new Judge.MoneyAsDouble()),
            "_currentLVLMoneyValue as Int32" => AsSave(new Judge.MoneyAsInt32()),
            "dirtCount as Single" => AsSave(new Judge.CountAsSingle()),
            "dirts as a string" => AsSave(new Judge.DirtsAsString()),
            "a count file" => BoardRecordFormat.WriteCount(5),
            "a float array" => BinaryFormatterJudge.Serialize(new float[] { 1, 2, 3 }),
            "empty" => [],
            "text" => "{\"_prefLVL\": 3}"u8.ToArray(),
            "header only" => BoardRecordFormat.WritePiece(Sample())[..17],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        Assert.False(BoardRecordFormat.TryReadPiece(file, out Save? read, out string error));

        Assert.Null(read);
        Assert.Contains(reported, error);
    }

    [Theory]
    [InlineData("a string", "BinaryObjectString")]
    [InlineData("a boxed Int64", "System.Int64")]
    [InlineData("a boxed Single", "System.Single")]
    [InlineData("an Int32 array", "System.Int32[]")]
    [InlineData("a piece file", "\"Save\"")]
    [InlineData("empty", "empty")]
    [InlineData("text", "[MS-NRBF]")]
    public void CountReader_RejectsWhatIsNotAnInt32(string content, string reported)
    {
        // The reader converts nothing: 12 as an Int64 or a Single would fit an Int32 and is
        // refused all the same, with the type that was found in the error. The plain text 12 is
        // not a record stream at all.
        byte[] file = content switch
        {
            "a string" => BinaryFormatterJudge.Serialize("12"),
            "a boxed Int64" => BinaryFormatterJudge.Serialize(12L),
            "a boxed Single" => BinaryFormatterJudge.Serialize(12f),
            "an Int32 array" => BinaryFormatterJudge.Serialize(new[] { 12 }),
            "a piece file" => BoardRecordFormat.WritePiece(Sample()),
            "empty" => [],
            "text" => "12"u8.ToArray(),
            _ => throw new ArgumentOutOfRangeException(nameof(content)),
        };

        Assert.False(BoardRecordFormat.TryReadCount(file, out int count, out string error));

        Assert.Equal(0, count);
        Assert.Contains(reported, error);
    }

    [Theory]
    [InlineData(BoardRecordFormat.MaxFileLength, true)]
    [InlineData(BoardRecordFormat.MaxFileLength + 1, false)]
    [InlineData(1_000_000, false)]
    public void Readers_CapTheFileLength(int length, bool accepted)
    {
        // A good record followed by filler: the decoder stops at the end record, so only the cap
        // tells an oversized file from a good one.
        byte[] piece = new byte[length];
        byte[] count = new byte[length];
        BoardRecordFormat.WritePiece(Sample()).CopyTo(piece, 0);
        BoardRecordFormat.WriteCount(9).CopyTo(count, 0);

        // Three ways in, one limit: MaxFileLength bytes pass and one more does not. OneWayStream
        // gives no length, so there the reader has to find the excess while it reads.
        Assert.Equal(accepted, BoardRecordFormat.TryReadPiece(piece, out _, out string spanError));
        Assert.Equal(accepted, BoardRecordFormat.TryReadPiece(new MemoryStream(piece), out _, out string seekError));
        Assert.Equal(accepted, BoardRecordFormat.TryReadPiece(new OneWayStream(piece), out _, out string oneWayError));
        Assert.Equal(accepted, BoardRecordFormat.TryReadCount(count, out _, out _));
        Assert.Equal(accepted, BoardRecordFormat.TryReadCount(new OneWayStream(count), out _, out _));
        if (!accepted)
        {
            Assert.All(new[] { spanError, seekError, oneWayError }, e => Assert.Contains("more than", e));
        }
    }

    [Fact]
    public void Readers_ReadFromStreamsAsFromBytes()
    {
        // OneWayStream throws on Length and Position, so this passes only if the reader does
        // without them.
        Assert.True(BoardRecordFormat.TryReadCount(new OneWayStream(BoardRecordFormat.WriteCount(12)), out int count, out _));
        Assert.Equal(12, count);

        // Puts the record after three other bytes and the position at its start. A reader that
        // went back to 0 would meet 1, 2, 3 and refuse the file.
        var stream = new MemoryStream();
        stream.Write([1, 2, 3]);
        stream.Write(BoardRecordFormat.WritePiece(Sample()));
        stream.Position = 3;
        Assert.True(BoardRecordFormat.TryReadPiece(stream, out Save? read, out string error), error);
        Assert.Equal(Sample()._position, read._position);
    }

    [Fact]
    public void Readers_ReportAStreamThatFails()
    {
        // The IOException must not reach the caller: it becomes false and an error with the
        // exception's type and message.
        Assert.False(BoardRecordFormat.TryReadCount(new FailingStream(), out _, out string countError));
        Assert.False(BoardRecordFormat.TryReadPiece(new FailingStream(), out Save? save, out string pieceError));

        Assert.Null(save);
        Assert.Contains("could not be read (IOException: disk gone)", countError);
        Assert.Contains("could not be read (IOException: disk gone)", pieceError);
    }

    [Theory]
    [InlineData("count")]
    [InlineData("piece")]
    public void Readers_RejectEveryTruncation(string kind)
    {
        byte[] whole = kind == "count" ? BoardRecordFormat.WriteCount(1234) : BoardRecordFormat.WritePiece(Sample());

        // Goes from the empty file up to one byte short of the whole. The last cut takes away just
        // the end record: a count file of 53 bytes still holds its value and has to be refused.
        for (int length = 0; length < whole.Length; length++)
        {
            byte[] prefix = whole[..length];
            bool read = kind == "count"
                ? BoardRecordFormat.TryReadCount(prefix, out _, out string error)
                : BoardRecordFormat.TryReadPiece(prefix, out _, out error);

            Assert.False(read, $"a file cut at {length} bytes was accepted");
            Assert.NotEqual("", error);
        }
    }

    [Theory]
    [InlineData("count", 1)]
    [InlineData("count", 2)]
    [InlineData("piece", 3)]
    [InlineData("piece", 4)]
    public void Readers_SurviveFlippedBytes(string kind, int seed)
    {
        var random = new Random(seed);
        byte[] whole = kind == "count" ? BoardRecordFormat.WriteCount(1234) : BoardRecordFormat.WritePiece(Sample());

        for (int round = 0; round < 3000; round++)
        {
            byte[] damaged = (byte[])whole.Clone();
            // The upper bound is exclusive, so there are one to three flips. XOR with 1 to 255
            // changes the byte it hits, though two hits on the same byte can cancel out.
            int flips = random.Next(1, 4);
            for (int f = 0; f < flips; f++)
                damaged[random.Next(damaged.Length)] ^= (byte)random.Next(1, 256);

            // Acceptance is no failure, as a flip may land in the value: the low byte of 1234 is
            // 0xD2, a mask of 1 makes it 0xD3, and the file is then a good one for 1235. What is
            // checked is that a refusal leaves 0 and a reason.
            if (kind == "count")
            {
                if (!BoardRecordFormat.TryReadCount(damaged, out int count, out string error))
                {
                    Assert.Equal(0, count);
                    Assert.NotEqual("", error);
                }
                continue;
            }

            if (BoardRecordFormat.TryReadPiece(damaged, out Save? save, out string pieceError))
            {
                // Accepted: then it is a record the game can use as it stands.
                Assert.InRange(save._prefLVL, BoardRecordFormat.MinLevel, BoardRecordFormat.MaxLevel);
                Assert.Equal(3, save._position.Length);
                Assert.Equal(3, save._scale.Length);
                Assert.All(save._position.Concat(save._scale), v => Assert.True(float.IsFinite(v)));
                Assert.True(float.IsFinite(save._prefLVLMoneyValue));
                Assert.True(float.IsFinite(save._currentLVLMoneyValue));
                Assert.Equal(0, save.dirtCount);
                Assert.Null(save.dirts);
            }
            else
            {
                Assert.Null(save);
                Assert.NotEqual("", pieceError);
            }
        }
    }

    /// <summary>A stream that can only be read forwards, as a pipe or a network stream.</summary>
    sealed class OneWayStream(byte[] data) : Stream
    {
        readonly MemoryStream _inner = new(data);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Hands out at most 100 bytes a call, however many are asked for. A piece file is longer,
        /// its two library names alone taking 133 bytes, so the reader has to go on until it gets
        /// 0.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, 100));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Lets the reader start and then fails at the first read. Readers_ReportAStreamThatFails
    /// expects the message word for word, so the two have to change together.
    /// </summary>
    sealed class FailingStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("disk gone");
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
