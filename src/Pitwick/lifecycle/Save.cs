using System.Numerics;

namespace Pitwick.Lifecycle;

/// <summary>
/// The stored form of one piece on the board, one per piece file. A plain record: the fields are
/// written in this order, and the file layout depends on it (see <see cref="BoardRecordFormat"/>).
/// </summary>
public sealed class Save
{
    /// <summary>Always 0; kept for the file layout and ignored on reading.</summary>
    public int dirtCount;
    /// <summary>Always null; stands for the scene-object array the layout carries, ignored on reading.</summary>
    public object?[]? dirts;
    /// <summary>World position x, y, z.</summary>
    public float[] _position = new float[3];
    /// <summary>Local scale x, y, z (stored, not restored).</summary>
    public float[] _scale = new float[3];
    public int _prefLVL;
    public float _prefLVLMoneyValue;
    public float _currentLVLMoneyValue;
    public int _currentIndexParent;

    public Save()
    {
    }

    public Save(Vector3 position, Vector3 scale, int prefLVL, float prefLVLMoneyValue,
        float currentLVLMoneyValue, int currentIndexParent)
    {
        _position = [position.X, position.Y, position.Z];
        _scale = [scale.X, scale.Y, scale.Z];
        _prefLVL = prefLVL;
        _prefLVLMoneyValue = prefLVLMoneyValue;
        _currentLVLMoneyValue = currentLVLMoneyValue;
        _currentIndexParent = currentIndexParent;
    }
}
