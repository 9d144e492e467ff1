#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051 // BinaryFormatter is the point of comparison here.
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Bench;

/// <summary>The piece record declared for BinaryFormatter: the game's fields, in the game's order.</summary>
[Serializable]
public sealed class Save
{
    public int dirtCount;
    public GameObject[]? dirts;
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;

    public static Save From(Lifecycle.Save s) => new()
    {
        dirtCount = s.dirtCount,
        dirts = null,
        _position = (float[])s._position.Clone(),
        _scale = (float[])s._scale.Clone(),
        _prefLVL = s._prefLVL,
        _prefLVLMoneyValue = s._prefLVLMoneyValue,
        _currentLVLMoneyValue = s._currentLVLMoneyValue,
        _currentIndexParent = s._currentIndexParent,
    };
}

/// <summary>Writes the board the way a BinaryFormatter-based save would: one stream per file.</summary>
static class FormatterBoard
{
    static FormatterBoard() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    /// <summary>One serialize per piece and one for the count; returns the bytes produced so nothing is elided.</summary>
    public static long Write(Save[] pieces)
    {
        var formatter = new BinaryFormatter();
        long total = 0;
        foreach (var piece in pieces)
        {
            var stream = new MemoryStream();
            formatter.Serialize(stream, piece);
            total += stream.Length;
        }
        var count = new MemoryStream();
        formatter.Serialize(count, pieces.Length);
        return total + count.Length;
    }

    /// <summary>The bytes BinaryFormatter gives for a piece when it names the game's own class and library.</summary>
    public static byte[] AsGame(object graph)
    {
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new GameNames() }.Serialize(stream, graph);
        return stream.ToArray();
    }

    sealed class GameNames : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) => null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            bool piece = serializedType == typeof(Save);
            assemblyName = piece ? Lifecycle.BoardRecordFormat.LibraryName : null;
            typeName = piece ? Lifecycle.BoardRecordFormat.ClassName : null;
        }
    }
}
