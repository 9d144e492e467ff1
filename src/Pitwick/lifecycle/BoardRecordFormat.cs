using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Globalization;

namespace Pitwick.Lifecycle;

/// <summary>
/// The board record files in [MS-NRBF]: the count file (a boxed Int32) and one piece file per
/// piece (a <see cref="Save"/> record). The files are laid out exactly as .NET's BinaryFormatter
/// lays out such objects, so either side can read the other's.
///
/// Writing runs on every save, about once a second: the constant records are built once and each
/// write copies them and patches in the numbers. Reading runs once per start on untrusted files:
/// it decodes with System.Formats.Nrbf and checks every part it uses, and any fault comes back as
/// false with a text saying what was wrong, never as an exception.
/// </summary>
public static class BoardRecordFormat
{
    /// <summary>Files larger than this are taken as damaged without decoding them.</summary>
    public const int MaxFileLength = 64 * 1024;

    /// <summary>The piece levels a piece file may hold.</summary>
    public const int MinLevel = 0;
    public const int MaxLevel = 43;

    /// <summary>
    /// The largest position or scale a piece file may hold, in world units: the world seen is 10 units
    /// high, so anything this far off was never a piece of the board.
    /// </summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>The class name the piece files carry; any library, namespace or declaring type is accepted.</summary>
    public const string ClassName = "Save";

    /// <summary>The library written for <see cref="Save"/>: what BinaryFormatter writes for this game's assembly.</summary>
    public const string LibraryName = "Pitwick, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The library and type written for the <c>dirts</c> member: the engine's scene-object array.</summary>
    public const string SceneLibraryName = "Pitwick.Platform, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string SceneArrayTypeName = "Pitwick.Platform.SceneGraph.GameObject[]";

    const string CountClassName = "System.Int32";
    const string CountMemberName = "m_value";

    // Ids in the order BinaryFormatter hands them out: the root, the libraries as their types are
    // first met (the class's own, then the one of the dirts element type), then the arrays as their
    // members are written.
    const int RootId = 1;
    const int OwnLibraryId = 2;
    const int SceneLibraryId = 3;
    const int PositionId = 4;
    const int ScaleId = 5;
    const int VectorLength = 3;

    static readonly byte[] s_countTemplate;
    static readonly int s_countValueAt;

    static readonly byte[] s_pieceTemplate;
    static readonly int s_prefLVLAt;
    static readonly int s_positionAt;
    static readonly int s_scaleAt;

    static BoardRecordFormat()
    {
        // A boxed int is a system class record "System.Int32" with the one member m_value.
        var count = new NrbfRecordBuilder()
            .Header(RootId)
            .Record(SerializationRecordType.SystemClassWithMembersAndTypes)
            .Int32(RootId).String(CountClassName).Int32(1).String(CountMemberName)
            .Binary(NrbfBinaryType.Primitive)
            .Primitive(NrbfPrimitiveType.Int32);
        s_countValueAt = count.Length;
        s_countTemplate = count.Int32(0).Record(SerializationRecordType.MessageEnd).ToArray();

        var piece = new NrbfRecordBuilder()
            .Header(RootId)
            .Library(OwnLibraryId, LibraryName)
            .Library(SceneLibraryId, SceneLibraryName)
            .Record(SerializationRecordType.ClassWithMembersAndTypes)
            .Int32(RootId).String(ClassName).Int32(8)
            .String(nameof(Save.dirtCount)).String(nameof(Save.dirts))
            .String(nameof(Save._position)).String(nameof(Save._scale))
            .String(nameof(Save._prefLVL)).String(nameof(Save._prefLVLMoneyValue))
            .String(nameof(Save._currentLVLMoneyValue)).String(nameof(Save._currentIndexParent))
            .Binary(NrbfBinaryType.Primitive).Binary(NrbfBinaryType.Class)
            .Binary(NrbfBinaryType.PrimitiveArray).Binary(NrbfBinaryType.PrimitiveArray)
            .Binary(NrbfBinaryType.Primitive).Binary(NrbfBinaryType.Primitive)
            .Binary(NrbfBinaryType.Primitive).Binary(NrbfBinaryType.Primitive)
            .Primitive(NrbfPrimitiveType.Int32)
            .String(SceneArrayTypeName).Int32(SceneLibraryId)
            .Primitive(NrbfPrimitiveType.Single).Primitive(NrbfPrimitiveType.Single)
            .Primitive(NrbfPrimitiveType.Int32).Primitive(NrbfPrimitiveType.Single)
            .Primitive(NrbfPrimitiveType.Single).Primitive(NrbfPrimitiveType.Int32)
            .Int32(OwnLibraryId)
            // Member values: dirtCount is always 0 and dirts always null.
            .Int32(0)
            .Record(SerializationRecordType.ObjectNull)
            .MemberReference(PositionId)
            .MemberReference(ScaleId);
        s_prefLVLAt = piece.Length;
        piece.Int32(0).Single(0).Single(0).Int32(0)
            .ArraySinglePrimitiveHead(PositionId, VectorLength, NrbfPrimitiveType.Single);
        s_positionAt = piece.Length;
        piece.Single(0).Single(0).Single(0)
            .ArraySinglePrimitiveHead(ScaleId, VectorLength, NrbfPrimitiveType.Single);
        s_scaleAt = piece.Length;
        s_pieceTemplate = piece.Single(0).Single(0).Single(0)
            .Record(SerializationRecordType.MessageEnd)
            .ToArray();
    }

    /// <summary>The size of every count file.</summary>
    public static int CountFileLength => s_countTemplate.Length;

    /// <summary>The size of every piece file.</summary>
    public static int PieceFileLength => s_pieceTemplate.Length;

    public static byte[] WriteCount(int count)
    {
        var bytes = new byte[s_countTemplate.Length];
        WriteCount(bytes, count);
        return bytes;
    }

    public static void WriteCount(IBufferWriter<byte> output, int count)
    {
        ArgumentNullException.ThrowIfNull(output);
        WriteCount(output.GetSpan(s_countTemplate.Length), count);
        output.Advance(s_countTemplate.Length);
    }

    /// <summary>
    /// Writes <paramref name="save"/> as it stands. Each array contributes exactly three numbers:
    /// missing ones are written as 0 and extra ones left out, so the file always keeps its shape.
    /// </summary>
    public static byte[] WritePiece(Save save)
    {
        var bytes = new byte[s_pieceTemplate.Length];
        WritePiece(bytes, save);
        return bytes;
    }

    public static void WritePiece(IBufferWriter<byte> output, Save save)
    {
        ArgumentNullException.ThrowIfNull(output);
        WritePiece(output.GetSpan(s_pieceTemplate.Length), save);
        output.Advance(s_pieceTemplate.Length);
    }

    static void WriteCount(Span<byte> destination, int count)
    {
        s_countTemplate.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination[s_countValueAt..], count);
    }

    static void WritePiece(Span<byte> destination, Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        s_pieceTemplate.CopyTo(destination);
        var numbers = destination[s_prefLVLAt..];
        BinaryPrimitives.WriteInt32LittleEndian(numbers, save._prefLVL);
        BinaryPrimitives.WriteSingleLittleEndian(numbers[4..], save._prefLVLMoneyValue);
        BinaryPrimitives.WriteSingleLittleEndian(numbers[8..], save._currentLVLMoneyValue);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[12..], save._currentIndexParent);
        WriteVector(destination[s_positionAt..], save._position);
        WriteVector(destination[s_scaleAt..], save._scale);
    }

    static void WriteVector(Span<byte> destination, float[]? values)
    {
        // The template already holds zeros, so only the numbers present are written.
        int present = values is null ? 0 : Math.Min(values.Length, VectorLength);
        for (int i = 0; i < present; i++)
            BinaryPrimitives.WriteSingleLittleEndian(destination[(i * 4)..], values![i]);
    }

    public static bool TryReadCount(ReadOnlySpan<byte> data, out int count, out string error)
    {
        count = 0;
        if (!TryCheckLength(data.Length, out error))
            return false;
        return TryReadCount(data.ToArray(), out count, out error);
    }

    public static bool TryReadCount(Stream stream, out int count, out string error)
    {
        count = 0;
        if (!TryReadAll(stream, out byte[] data, out error))
            return false;
        return TryReadCount(data, out count, out error);
    }

    public static bool TryReadPiece(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Save? save, out string error)
    {
        save = null;
        if (!TryCheckLength(data.Length, out error))
            return false;
        return TryReadPiece(data.ToArray(), out save, out error);
    }

    public static bool TryReadPiece(Stream stream, [NotNullWhen(true)] out Save? save, out string error)
    {
        save = null;
        if (!TryReadAll(stream, out byte[] data, out error))
            return false;
        return TryReadPiece(data, out save, out error);
    }

    static bool TryReadCount(byte[] data, out int count, out string error)
    {
        count = 0;
        if (!TryDecode(data, out SerializationRecord? root, out error))
            return false;
        try
        {
            // The decoder turns the system class record of a boxed Int32 into a primitive record.
            if (root is PrimitiveTypeRecord<int> boxed)
            {
                // No board holds a negative number of pieces; how many it can hold is the board's to judge.
                if (boxed.Value < 0)
                {
                    error = $"the count file holds {boxed.Value}, a negative number of pieces";
                    return false;
                }
                count = boxed.Value;
                return true;
            }
            error = $"the count file holds {Describe(root)}, not a 32-bit integer";
            return false;
        }
        catch (Exception e)
        {
            error = $"the count file could not be interpreted ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    static bool TryReadPiece(byte[] data, [NotNullWhen(true)] out Save? save, out string error)
    {
        save = null;
        if (!TryDecode(data, out SerializationRecord? root, out error))
            return false;
        try
        {
            return TryReadSave(root, out save, out error);
        }
        catch (Exception e)
        {
            // The records read lazily in places; whatever they throw means a damaged file.
            save = null;
            error = $"the piece file could not be interpreted ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    static bool TryReadSave(SerializationRecord root, [NotNullWhen(true)] out Save? save, out string error)
    {
        save = null;
        if (root is not ClassRecord record)
        {
            error = $"the piece file holds {Describe(root)}, not a Save record";
            return false;
        }
        if (record.TypeName.Name != ClassName)
        {
            error = $"the piece file holds a record of class \"{record.TypeName.FullName}\", not Save";
            return false;
        }
        // Every member is checked for its kind, also the ignored ones: a damaged type code can
        // make the decoder read the right bytes as a different number without complaint.
        if (!TryInt32(record, nameof(Save.dirtCount), out _, out error)
            || !TryDirts(record, out error)
            || !TryVector(record, nameof(Save._position), out float[]? position, out error)
            || !TryVector(record, nameof(Save._scale), out float[]? scale, out error)
            || !TryInt32(record, nameof(Save._prefLVL), out int level, out error)
            || !TrySingle(record, nameof(Save._prefLVLMoneyValue), out float levelMoney, out error)
            || !TrySingle(record, nameof(Save._currentLVLMoneyValue), out float currentMoney, out error)
            || !TryInt32(record, nameof(Save._currentIndexParent), out int cell, out error))
        {
            return false;
        }

        if (level < MinLevel || level > MaxLevel)
        {
            error = $"member {nameof(Save._prefLVL)} is {level}, outside {MinLevel} to {MaxLevel}";
            return false;
        }
        if (!TryMoney(nameof(Save._prefLVLMoneyValue), levelMoney, out error)
            || !TryMoney(nameof(Save._currentLVLMoneyValue), currentMoney, out error))
        {
            return false;
        }

        save = new Save
        {
            _position = position,
            _scale = scale,
            _prefLVL = level,
            _prefLVLMoneyValue = levelMoney,
            _currentLVLMoneyValue = currentMoney,
            _currentIndexParent = cell,
        };
        return true;
    }

    static bool TryDirts(ClassRecord record, out string error)
    {
        if (!TryMember(record, nameof(Save.dirts), out object? raw, out error))
            return false;
        // Null as written, or an array whose content is of no use here.
        if (raw is null or ArrayRecord)
            return true;
        error = $"member {nameof(Save.dirts)} holds {DescribeValue(raw)}, not an array";
        return false;
    }

    static bool TryVector(ClassRecord record, string member, [NotNullWhen(true)] out float[]? values, out string error)
    {
        values = null;
        if (!TryMember(record, member, out object? raw, out error))
            return false;
        if (raw is not SZArrayRecord<float> array)
        {
            error = $"member {member} holds {DescribeValue(raw)}, not an array of Single";
            return false;
        }
        if (array.Length != VectorLength)
        {
            error = $"member {member} holds {array.Length} numbers, not {VectorLength}";
            return false;
        }
        values = array.GetArray();
        if (values.Length != VectorLength)
        {
            error = $"member {member} decoded to {values.Length} numbers, not {VectorLength}";
            values = null;
            return false;
        }
        for (int i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]) || Math.Abs(values[i]) > MaxCoordinate)
            {
                error = $"member {member} holds {values[i].ToString(CultureInfo.InvariantCulture)} at {i}, not a number from -{MaxCoordinate} to {MaxCoordinate}";
                values = null;
                return false;
            }
        }
        return true;
    }

    /// <summary>A piece's worth is money: finite and never below 0, or it would flow into the ledger as it stands.</summary>
    static bool TryMoney(string member, float value, out string error)
    {
        if (float.IsFinite(value) && value >= 0)
        {
            error = "";
            return true;
        }
        error = $"member {member} is {value.ToString(CultureInfo.InvariantCulture)}, not a finite amount of 0 or more";
        return false;
    }

    static bool TryInt32(ClassRecord record, string member, out int value, out string error)
    {
        value = 0;
        if (!TryMember(record, member, out object? raw, out error))
            return false;
        if (raw is int number)
        {
            value = number;
            return true;
        }
        error = $"member {member} holds {DescribeValue(raw)}, not a 32-bit integer";
        return false;
    }

    static bool TrySingle(ClassRecord record, string member, out float value, out string error)
    {
        value = 0;
        if (!TryMember(record, member, out object? raw, out error))
            return false;
        if (raw is float number)
        {
            value = number;
            return true;
        }
        error = $"member {member} holds {DescribeValue(raw)}, not a Single";
        return false;
    }

    static bool TryMember(ClassRecord record, string member, out object? raw, out string error)
    {
        raw = null;
        if (!record.HasMember(member))
        {
            error = $"member {member} is missing";
            return false;
        }
        raw = record.GetRawValue(member);
        error = "";
        return true;
    }

    static bool TryCheckLength(int length, out string error)
    {
        if (length > MaxFileLength)
        {
            error = $"the file is {length} bytes long, more than the {MaxFileLength} a board record file may be";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Reads at most one byte past the cap, so an oversized file is seen without reading it whole.</summary>
    static bool TryReadAll(Stream stream, out byte[] data, out string error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        data = [];
        try
        {
            int capacity = MaxFileLength + 1;
            if (stream.CanSeek)
                capacity = (int)Math.Clamp(stream.Length - stream.Position, 0, capacity);
            var buffer = new byte[capacity];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0)
                    break;
                length += read;
            }
            if (length == MaxFileLength + 1 || (stream.CanSeek && stream.Position < stream.Length))
            {
                error = $"the file is more than the {MaxFileLength} bytes a board record file may be";
                return false;
            }
            data = length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = $"the file could not be read ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    static bool TryDecode(byte[] data, [NotNullWhen(true)] out SerializationRecord? root, out string error)
    {
        root = null;
        if (data.Length == 0)
        {
            error = "the file is empty";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            root = NrbfDecoder.Decode(stream);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // Not only the documented SerializationException and friends: damaged input has been
            // seen to raise others from inside the decoder, and every one of them means the same.
            error = $"the file is not a readable [MS-NRBF] stream ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    static string Describe(SerializationRecord record)
    {
        try
        {
            return $"a {record.RecordType} record of type \"{record.TypeName.FullName}\"";
        }
        catch (Exception)
        {
            return $"a {record.RecordType} record";
        }
    }

    static string DescribeValue(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord record => Describe(record),
        _ => $"a value of type {raw.GetType().Name}",
    };
}
