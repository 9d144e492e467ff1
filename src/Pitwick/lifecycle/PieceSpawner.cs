using System.Globalization;
using System.Numerics;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

/// <summary>
/// Puts new pieces on the board of <see cref="SpawnManager"/> (a miner's stroke puts one, sometimes
/// two, on the highest-numbered free cells), holds the one rule of what a piece of a level is worth,
/// and keeps the income sums equal to what the pieces on the board earn.
/// </summary>
public sealed class PieceSpawner
{
    readonly Scene _scene;
    readonly SpawnManager _board;

    /// <param name="board">The component whose cells, lists, templates and multiplier sources the spawner uses.</param>
    public PieceSpawner(Scene scene, SpawnManager board)
    {
        _scene = scene;
        _board = board;
    }

    internal void SpawnDirt()
    {
        var free = _board._listOfAvailableTiles;
        if (free.Count == 0 || _board._blackSmithManager.IsBlackSmithOpen) return;

        int a = _scene.Random.Range(0, 99);
        int b = _scene.Random.Range(0, 99);
        bool twice = a <= _board._upgradeUI._ChanseX2Dirt;
        bool higher = _board._upgradeUI._ChanseHighLevelDirt > 0 && b <= _board._upgradeUI._ChanseHighLevelDirt;

        // The first cell is the free one with the highest number (nearest the end on ties); the
        // second is its neighbour in list order.
        int c = free.Count;
        GameObject first = free[c - 1];
        GameObject? second = twice && c != 1 ? free[c - 2] : null;
        int best = MergePrefabController.CellNumberOf(first);
        for (int p = c - 2; p >= 0; p--)
        {
            int number = MergePrefabController.CellNumberOf(free[p]);
            if (number <= best) continue;
            first = free[p];
            if (twice && c != 1) second = free[p + 1];
            best = number;
        }
        _board._tiletoSpawnOn = first;
        _board._tiletoSpawnOn2x = second;

        _board._currentPrefab = MakePiece(first, higher);
        if (twice && free.Count >= 2 && second is not null)
        {
            _board._currentPrefab2x = MakePiece(second, higher);
            free.Remove(second);
            second.Layer = DirtBase.OccupiedLayer;
            _board._currentPrefab2x._parentTile = second;
        }
        free.Remove(first);
        first.Layer = DirtBase.OccupiedLayer;
        _board._currentPrefab._parentTile = first;
        Progression.StatsUI.In(_scene)?.CountDug(twice && second is not null ? 2 : 1);
        RecomputeIncome();
    }

    MergePrefabController MakePiece(GameObject cell, bool higher)
    {
        var cellPos = cell.Position;
        var at = new Vector3(cellPos.X, cellPos.Y, -0.1f);
        var go = _scene.Instantiate(_board._prefabToSpawn, null, at);
        go.LocalRotation = cell.WorldRotation;
        go.SetParent(_board.canvas, worldPositionStays: true);
        go.Position = at;
        var piece = go.GetComponent<MergePrefabController>()!;

        go.LocalScale = new Vector3(1f, 1f, 1f);
        go.TweenScale(new Vector3(_board.bvalueScale, _board.bvalueScale, 1f), 0.2f)
            .OnComplete(() => go.TweenScale(new Vector3(_board.evalueScale, _board.evalueScale, 1f), 0.2f));

        // At digging level 0 the piece keeps the template's level.
        int digLevel = (int)_board._upgradeUI._DigDownSpawningPrefabLvl;
        int levels = piece._ListOfSpriteImages.Count;
        if (digLevel > 0)
        {
            piece._prefabLevel = higher && digLevel != levels - 1 ? digLevel + 1 : digLevel;
            piece.SetImage(piece._prefabLevel);
        }
        SetToValueOfLevel(piece);

        AttachMoneyNumber(go);
        return piece;
    }

    /// <summary>3 to the power of the level, multiplied up in single precision as the dig-down does.</summary>
    static readonly float[] LevelBase = MakeLevelBase(64);

    static float[] MakeLevelBase(int count)
    {
        var bases = new float[count];
        float b = 1f;
        for (int i = 0; i < count; i++, b *= 3f) bases[i] = b;
        return bases;
    }

    /// <summary>
    /// The one rule of a piece's money value: the base of its level times the multipliers in force
    /// (booster, nature coins, miner tokens, pickaxe). New, merged, raised and rescaled pieces all
    /// take it, so every piece is worth the same as a new piece of its level.
    /// </summary>
    internal float ValueOfLevel(int level)
    {
        float b = LevelBase[Math.Clamp(level, 0, LevelBase.Length - 1)];
        return b * Usable(_board._timeEvents.mnojitel) * Usable(_board._prestijeUI.MnojitelNatureCoin) * Usable(_board._prestijeUI._mnojitelToken)
            * Usable(_board._blackSmithManager.MnojitelBL);
    }

    // A damaged record can hold a multiplier of 0 or worse; it would make every piece worthless or endless.
    static float Usable(float factor) => float.IsFinite(factor) && factor > 0f ? factor : 1f;

    internal void SetToValueOfLevel(MergePrefabController piece)
    {
        float value = ValueOfLevel(piece._prefabLevel);
        piece._prefabLevelMoneyValue = value;
        piece._currentValue = value;
    }

    /// <summary>
    /// Sets every piece on the board to the value of its level under the multipliers in force, and
    /// the income sums with them. It sets rather than scales, so running it again, or late, changes
    /// nothing; every change of a multiplier, the start-up load and the cloud load end with it.
    /// </summary>
    internal void RescaleToCurrentMultipliers()
    {
        LogUnusableMultipliers();
        foreach (var number in _board._listOfFloatingNum)
            if (PieceOf(number) is { } piece) SetToValueOfLevel(piece);
        // A piece whose money number is gone earns nothing, but its stored value should still be right.
        foreach (var piece in _board._dirts) SetToValueOfLevel(piece);
        RecomputeIncome();
    }

    /// <summary>
    /// The income counter is the sum of what the income tick credits, over the same list; the
    /// unboosted sum (the base of the offline income) is the same without the booster.
    /// </summary>
    internal void RecomputeIncome()
    {
        double sum = 0;
        foreach (var number in _board._listOfFloatingNum)
            if (PieceOf(number) is { } piece) sum += piece._prefabLevelMoneyValue;
        _board._TickProfit = (float)sum;
        _board._passiveProfit = (float)(sum / Usable(_board._timeEvents.mnojitel));
    }

    /// <summary>A restored piece counts in the income at once, before the first rescale sets the sums anew.</summary>
    internal void AddIncome(float delta) => _board._TickProfit += delta;

    /// <summary>The piece a money number rides on, if both still exist.</summary>
    internal static MergePrefabController? PieceOf(PrefabMoney? number)
    {
        if (number is null || !number.Exists) return null;
        return number.gameObject.Parent?.GetComponent<MergePrefabController>();
    }

    void LogUnusableMultipliers()
    {
        Check(_board._timeEvents.mnojitel, "booster");
        Check(_board._prestijeUI.MnojitelNatureCoin, "nature-coin");
        Check(_board._prestijeUI._mnojitelToken, "miner-token");
        Check(_board._blackSmithManager.MnojitelBL, "pickaxe");

        void Check(float factor, string name)
        {
            if (Usable(factor) != factor)
                _scene.Log.Error($"the {name} multiplier is {factor.ToString(CultureInfo.InvariantCulture)}; the pieces count it as 1");
        }
    }

    /// <summary>Makes a piece's floating money number and puts it on the piece.</summary>
    internal PrefabMoney AttachMoneyNumber(GameObject piece)
    {
        var numberObject = _scene.Instantiate(_board._prefabMoneyNumber, piece, Vector3.Zero);
        numberObject.LocalPosition = new Vector3(0f, 0.16f, -0.2f);
        numberObject.LocalScale = new Vector3(_board.numberScale, _board.numberScale, _board.numberScale);
        var number = numberObject.GetComponent<PrefabMoney>()!;
        _board.myNumber = number;
        _board._listOfFloatingNum.Add(number);
        return number;
    }
}
