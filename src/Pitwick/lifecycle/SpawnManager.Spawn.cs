using System.Numerics;
using Pitwick.Board;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

// A miner's stroke puts one new piece, sometimes two, on the highest-numbered free cells.
public sealed partial class SpawnManager
{
    public void SpawnDirt()
    {
        var free = _listOfAvailableTiles;
        if (free.Count == 0 || _blackSmithManager.IsBlackSmithOpen) return;

        int a = Scene.Random.Range(0, 99);
        int b = Scene.Random.Range(0, 99);
        bool twice = a <= _upgradeUI._ChanseX2Dirt;
        bool higher = _upgradeUI._ChanseHighLevelDirt > 0 && b <= _upgradeUI._ChanseHighLevelDirt;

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
        _tiletoSpawnOn = first;
        _tiletoSpawnOn2x = second;

        _currentPrefab = MakePiece(first, higher);
        if (twice && free.Count >= 2 && second is not null)
        {
            _currentPrefab2x = MakePiece(second, higher);
            free.Remove(second);
            second.Layer = DirtBase.OccupiedLayer;
            _currentPrefab2x._parentTile = second;
        }
        free.Remove(first);
        first.Layer = DirtBase.OccupiedLayer;
        _currentPrefab._parentTile = first;
    }

    MergePrefabController MakePiece(GameObject cell, bool higher)
    {
        var cellPos = cell.Position;
        var at = new Vector3(cellPos.X, cellPos.Y, -0.1f);
        var go = Scene.Instantiate(_prefabToSpawn, null, at);
        go.LocalRotation = cell.WorldRotation;
        go.SetParent(canvas, worldPositionStays: true);
        go.Position = at;
        var piece = go.GetComponent<MergePrefabController>()!;

        float mnojitel = _timeEvents.mnojitel;
        float nature = _prestijeUI.MnojitelNatureCoin;
        float token = _prestijeUI._mnojitelToken;
        float pickaxe = _blackSmithManager.MnojitelBL;
        piece._prefabLevelMoneyValue *= pickaxe * (token * (mnojitel * nature));
        piece._currentValue = piece._prefabLevelMoneyValue;

        go.LocalScale = new Vector3(1f, 1f, 1f);
        go.TweenScale(new Vector3(bvalueScale, bvalueScale, 1f), 0.2f)
            .OnComplete(() => go.TweenScale(new Vector3(evalueScale, evalueScale, 1f), 0.2f));

        int digLevel = (int)_upgradeUI._DigDownSpawningPrefabLvl;
        int levels = piece._ListOfSpriteImages.Count;
        if (higher && digLevel > 0 && digLevel != levels - 1)
        {
            piece._prefabLevel = digLevel + 1;
            piece.SetImage(piece._prefabLevel);
            piece._prefabLevelMoneyValue = _upgradeUI._lvlMoneyValueDigDown * 3f * mnojitel * nature * token * pickaxe;
        }
        else if (digLevel > 0)
        {
            piece._prefabLevel = digLevel;
            piece.SetImage(piece._prefabLevel);
            piece._prefabLevelMoneyValue = _upgradeUI._lvlMoneyValueDigDown * mnojitel * nature * token * pickaxe;
        }
        piece._currentValue = piece._prefabLevelMoneyValue;
        _TickProfit += piece._currentValue;
        _passiveProfit += piece._currentValue;

        AttachMoneyNumber(go);
        return piece;
    }
}
