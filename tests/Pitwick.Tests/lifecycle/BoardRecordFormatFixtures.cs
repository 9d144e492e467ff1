using System.Buffers.Binary;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;

// BinaryFormatter is the judge of the file layout here and only here; the game never uses it.
#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051

namespace Pitwick.Tests.Lifecycle;

/// <summary>
/// Board record streams written out by hand from the published [MS-NRBF] record layouts, so the
/// writer is held to the format itself and not to its own idea of it.
/// </summary>
static class NrbfLayout
{
    // RecordTypeEnumeration
    public const byte SerializedStreamHeader = 0;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ArraySinglePrimitive = 15;

    // BinaryTypeEnumeration
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeClass = 4;
    public const byte BinaryTypePrimitiveArray = 7;

    // PrimitiveTypeEnumeration
    public const byte Int32 = 8;
    public const byte Single = 11;

    /// <summary>SerializationHeaderRecord: root id 1, header id −1, version 1.0.</summary>
    static readonly object[] Header = [SerializedStreamHeader, 1, -1, 1, 0];

    public static byte[] CountFile(int count) => Bytes(
        Header,
        SystemClassWithMembersAndTypes, 1, "System.Int32", 1, "m_value",
        BinaryTypePrimitive,
        Int32,
        count,
        MessageEnd);

    public static byte[] PieceFile(int level, float levelMoney, float currentMoney, int cell,
        float[] position, float[] scale) => Bytes(
        Header,
        BinaryLibrary, 2, "Pitwick, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
        BinaryLibrary, 3, "Pitwick.Platform, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
        ClassWithMembersAndTypes, 1, "Save", 8,
        "dirtCount", "dirts", "_position", "_scale",
        "_prefLVL", "_prefLVLMoneyValue", "_currentLVLMoneyValue", "_currentIndexParent",
        BinaryTypePrimitive, BinaryTypeClass, BinaryTypePrimitiveArray, BinaryTypePrimitiveArray,
        BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive,
        Int32,
        "Pitwick.Platform.SceneGraph.GameObject[]", 3, // ClassTypeInfo: name and library id
        Single, Single,
        Int32, Single, Single, Int32,
        2, // the class's library id
        0, ObjectNull, MemberReference, 4, MemberReference, 5,
        level, levelMoney, currentMoney, cell,
        ArraySinglePrimitive, 4, 3, Single, position[0], position[1], position[2],
        ArraySinglePrimitive, 5, 3, Single, scale[0], scale[1], scale[2],
        MessageEnd);

    /// <summary>
    /// byte as is, int and float little-endian, string as a LengthPrefixedString (every one here
    /// is shorter than 128 bytes, so its length is one byte), arrays of parts spliced in.
    /// </summary>
    static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        Append(bytes, parts);
        return bytes.ToArray();
    }

    static void Append(List<byte> bytes, object[] parts)
    {
        Span<byte> four = stackalloc byte[4];
        foreach (object part in parts)
        {
            switch (part)
            {
                case byte b:
                    bytes.Add(b);
                    break;
                case int i:
                    BinaryPrimitives.WriteInt32LittleEndian(four, i);
                    bytes.AddRange(four.ToArray());
                    break;
                case float f:
                    BinaryPrimitives.WriteSingleLittleEndian(four, f);
                    bytes.AddRange(four.ToArray());
                    break;
                case string s:
                    byte[] text = Encoding.UTF8.GetBytes(s);
                    if (text.Length >= 128)
                        throw new ArgumentException("needs a longer length prefix", nameof(parts));
                    bytes.Add((byte)text.Length);
                    bytes.AddRange(text);
                    break;
                case object[] nested:
                    Append(bytes, nested);
                    break;
                default:
                    throw new ArgumentException($"no layout for {part.GetType()}", nameof(parts));
            }
        }
    }
}

/// <summary>.NET's BinaryFormatter, through its compatibility package, as the judge.</summary>
static class BinaryFormatterJudge
{
    public const string GameLibrary = "Pitwick, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    static BinaryFormatterJudge() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    public static byte[] Serialize(object graph, SerializationBinder? binder = null)
    {
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] data, SerializationBinder? binder = null) =>
        new BinaryFormatter { Binder = binder }.Deserialize(new MemoryStream(data));

    /// <summary>Writes the root's type under another library and class name.</summary>
    public sealed class Renaming(Type type, string library, string name) : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) => null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            bool root = serializedType == type;
            assemblyName = root ? library : null;
            typeName = root ? name : null;
        }
    }

    /// <summary>Reads the game's class Save as the judge's own Save.</summary>
    public sealed class GameToJudge : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) =>
            assemblyName == GameLibrary && typeName == "Save" ? typeof(Judge.Save) : null;
    }
}
