using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Lifecycle;

// New pieces and their values are the spawner's; these are the names the scene, the tools and the tests use.
public sealed partial class SpawnManager
{
    PieceSpawner? _spawner;

    /// <summary>The owner of new pieces and of the value rule; made at first use, when the component is in its scene.</summary>
    internal PieceSpawner Spawner => _spawner ??= new PieceSpawner(Scene, this);

    public void SpawnDirt() => Spawner.SpawnDirt();

    /// <summary>What a new piece of <paramref name="level"/> is worth under the multipliers in force.</summary>
    public float ValueOfLevel(int level) => Spawner.ValueOfLevel(level);

    internal void SetToValueOfLevel(MergePrefabController piece) => Spawner.SetToValueOfLevel(piece);

    /// <summary>Sets every piece on the board to the value of its level, and the income sums with them.</summary>
    public void RescaleToCurrentMultipliers() => Spawner.RescaleToCurrentMultipliers();

    /// <summary>Sets the income counter and the unboosted sum from the pieces on the board.</summary>
    public void RecomputeIncome() => Spawner.RecomputeIncome();

    /// <summary>The piece a money number rides on, if both still exist.</summary>
    internal static MergePrefabController? PieceOf(PrefabMoney? number) => PieceSpawner.PieceOf(number);

    /// <summary>Makes a piece's floating money number and puts it on the piece.</summary>
    internal PrefabMoney AttachMoneyNumber(GameObject piece) => Spawner.AttachMoneyNumber(piece);
}
