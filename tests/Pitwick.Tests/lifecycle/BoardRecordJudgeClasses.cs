/*
 * Declares serializable classes that the tests hand to BinaryFormatter as records of one board
 * piece. BinaryFormatter puts field names and field types into its stream, so the declarations
 * themselves are the test data: renaming a field or changing its type changes the bytes written.
 * Save has the eight expected fields, WithDirts fills the same names with sample values, and the
 * other piece classes differ from Save in the presence or the type of one field.
 */
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Tests.Lifecycle.Judge;

/// <summary>The piece record as the game's class would be declared for BinaryFormatter.</summary>
[Serializable]
public sealed class Save
{
    public int dirtCount;
    public GameObject[]? dirts;
    public float[]? _position = new float[3];
    public float[]? _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;
}

[Serializable]
public sealed class SceneThing
{
    public int id;
}

/// <summary>The tests' sample piece with scene objects in dirts, which the reader ignores.</summary>
[Serializable]
public sealed class WithDirts
{
    /// <summary>
    /// Stays 0 while dirts holds two entries, so the count and the array disagree in this sample.
    /// </summary>
    public int dirtCount;
    public SceneThing[] dirts = [new() { id = 1 }, new() { id = 2 }];
    public float[] _position = [-1.25f, 0.5f, -0.1f];
    public float[] _scale = [0.9f, 0.9f, 1f];
    /// <summary>
    /// The four numbers from here on differ from one another, so a value taken from a neighbouring
    /// field shows up in a comparison.
    /// </summary>
    public int _prefLVL = 17;
    public float _prefLVLMoneyValue = 1500.5f;
    public float _currentLVLMoneyValue = 3001f;
    public int _currentIndexParent = 23;
}

// Look-alikes of Save that are wrong in one way each; the tests write them under the name Save.

[Serializable]
public sealed class MissingCell
{
    /// <summary>
    /// _currentIndexParent is left out of this class, which leaves seven fields instead of eight.
    /// </summary>
    public int dirtCount;
    public GameObject[]? dirts;
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
}

[Serializable]
public sealed class PositionAsDoubles
{
    public int dirtCount;
    public GameObject[]? dirts;
    /// <summary>
    /// A double takes eight bytes, so the three coordinates fill 24 bytes instead of 12.
    /// </summary>
    public double[] _position = new double[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;
}

[Serializable]
public sealed class LevelAsInt64
{
    public int dirtCount;
    public GameObject[]? dirts;
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    /// <summary>
    /// The zero takes eight bytes here, four more than an int, which moves the values written after
    /// it.
    /// </summary>
    public long _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;
}

[Serializable]
public sealed class MoneyAsDouble
{
    public int dirtCount;
    public GameObject[]? dirts;
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public double _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;
}

/// <summary>The same four bytes read as an integer instead of a float: only the kind tells.</summary>
[Serializable]
public sealed class MoneyAsInt32
{
    public int dirtCount;
    public GameObject[]? dirts;
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public int _currentLVLMoneyValue = 1_065_353_216; // the bits of 1.0f
    public int _currentIndexParent;
}

[Serializable]
public sealed class CountAsSingle
{
    /// <summary>
    /// 0f and the integer 0 are the same four zero bytes, so with this default the declared type is
    /// the sole difference.
    /// </summary>
    public float dirtCount;
    public GameObject[]? dirts;
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;
}

[Serializable]
public sealed class DirtsAsString
{
    public int dirtCount;
    /// <summary>
    /// Not null, so that a real string object goes into the stream and not just a field declared as
    /// one.
    /// </summary>
    public string dirts = "dirt";
    public float[] _position = new float[3];
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;
}
