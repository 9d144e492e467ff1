using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Pitwick.Lifecycle;

/// <summary>[MS-NRBF] BinaryTypeEnumeration, the entries this game writes: the kind of a class member.</summary>
enum NrbfBinaryType : byte
{
    Primitive = 0,
    Class = 4,
    PrimitiveArray = 7,
}

/// <summary>[MS-NRBF] PrimitiveTypeEnumeration, the entries this game writes.</summary>
enum NrbfPrimitiveType : byte
{
    Int32 = 8,
    Single = 11,
}

/// <summary>
/// Appends [MS-NRBF] records and their parts to a growing buffer. Only used to build the constant
/// templates of the board record files once; the per-save writes patch numbers into copies of them.
/// </summary>
sealed class NrbfRecordBuilder
{
    readonly ArrayBufferWriter<byte> _buffer = new(512);

    public int Length => _buffer.WrittenCount;

    public NrbfRecordBuilder Byte(byte value)
    {
        _buffer.GetSpan(1)[0] = value;
        _buffer.Advance(1);
        return this;
    }

    public NrbfRecordBuilder Record(SerializationRecordType type) => Byte((byte)type);

    public NrbfRecordBuilder Binary(NrbfBinaryType type) => Byte((byte)type);

    public NrbfRecordBuilder Primitive(NrbfPrimitiveType type) => Byte((byte)type);

    public NrbfRecordBuilder Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
        return this;
    }

    public NrbfRecordBuilder Single(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
        return this;
    }

    /// <summary>A LengthPrefixedString: UTF-8 bytes after their count in 7-bit groups, low group first.</summary>
    public NrbfRecordBuilder String(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        uint rest = (uint)byteCount;
        while (rest >= 0x80)
        {
            Byte((byte)(rest | 0x80));
            rest >>= 7;
        }
        Byte((byte)rest);
        Encoding.UTF8.GetBytes(value, _buffer.GetSpan(byteCount));
        _buffer.Advance(byteCount);
        return this;
    }

    /// <summary>SerializationHeaderRecord: root id, header id −1, format version 1.0.</summary>
    public NrbfRecordBuilder Header(int rootId) =>
        Record(SerializationRecordType.SerializedStreamHeader).Int32(rootId).Int32(-1).Int32(1).Int32(0);

    public NrbfRecordBuilder Library(int libraryId, string name) =>
        Record(SerializationRecordType.BinaryLibrary).Int32(libraryId).String(name);

    public NrbfRecordBuilder MemberReference(int idRef) =>
        Record(SerializationRecordType.MemberReference).Int32(idRef);

    /// <summary>The head of an ArraySinglePrimitive record; the elements follow it.</summary>
    public NrbfRecordBuilder ArraySinglePrimitiveHead(int objectId, int length, NrbfPrimitiveType elementType) =>
        Record(SerializationRecordType.ArraySinglePrimitive).Int32(objectId).Int32(length).Primitive(elementType);

    public byte[] ToArray() => _buffer.WrittenSpan.ToArray();
}
