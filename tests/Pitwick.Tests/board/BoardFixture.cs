using System.Numerics;
using Pitwick.Board;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Board;

/// <summary>A started game whose miners stand still, so that only the test puts pieces on the board.</summary>
public sealed class BoardFixture : IDisposable
{
    public readonly TempFolder Dir = new();
    public GameHost Host;

    /// <param name="folder">The data folder; a fresh temporary one when null.</param>
    /// <param name="ads">The advert network; the game's own offline player when null.</param>
    /// <param name="notifications">The desktop's notification service; none answers when null.</param>
    public BoardFixture(int seed = 1, string? folder = null, Pitwick.Platform.Ads.IRewardedAds? ads = null,
        Pitwick.Platform.Services.INotificationBus? notifications = null)
    {
        Host = GameHost.Start(folder ?? Dir.Path, seed: seed, ads: ads, notifications: notifications);
        StopMiners();
        Host.Step(); // first enable
    }

    public GameWorld W => Host.World;

    public void StopMiners()
    {
        W.Miners.gameObject.SetActive(false);
    }

    static IEnumerable<GameObject> Descendants(GameObject g) => new[] { g }.Concat(g.Children.SelectMany(Descendants));

    public GameObject Cell(int number) => W.Cells[number - 1];

    /// <summary>Spawns one piece onto the given cell (through the spawn itself) and gives it a level and a value.</summary>
    public MergePrefabController Place(int cellNumber, int level = 0, float value = 1f)
    {
        var spawn = W.Spawn;
        var free = spawn._listOfAvailableTiles;
        var cell = Cell(cellNumber);
        Assert.Contains(cell, free);
        var others = free.Where(c => c != cell).ToList();
        int x2 = W.Upgrades._ChanseX2Dirt, high = W.Upgrades._ChanseHighLevelDirt;
        W.Upgrades._ChanseX2Dirt = -1; // never double
        W.Upgrades._ChanseHighLevelDirt = 0;
        free.Clear();
        free.Add(cell);
        spawn.SpawnDirt();
        free.AddRange(others);
        free.Sort((a, b) => MergePrefabController.CellNumberOf(a).CompareTo(MergePrefabController.CellNumberOf(b)));
        W.Upgrades._ChanseX2Dirt = x2;
        W.Upgrades._ChanseHighLevelDirt = high;
        var piece = spawn._currentPrefab!;
        Host.Step(); // registers at its first enable
        spawn._TickProfit += value - piece._currentValue;
        spawn._passiveProfit += value - piece._currentValue;
        piece._prefabLevel = level;
        piece._prefabLevelMoneyValue = value;
        piece._currentValue = value;
        piece.SetImage(level);
        return piece;
    }

    /// <summary>
    /// Digs pieces worth <paramref name="perSecond"/> together at multipliers 1 (a piece per base-3
    /// digit), so that a stored game earns that much: the per-second sums are those of the board.
    /// </summary>
    public static void DigPiecesWorth(GameHost host, int perSecond)
    {
        var u = host.World.Upgrades;
        var kept = (u._DigDownSpawningPrefabLvl, u._ChanseX2Dirt, u._ChanseHighLevelDirt);
        (u._ChanseX2Dirt, u._ChanseHighLevelDirt) = (-1, 0);
        int level = 0;
        for (int left = perSecond; left > 0; left /= 3, level++)
        {
            for (int i = 0; i < left % 3; i++)
            {
                u._DigDownSpawningPrefabLvl = level;
                host.World.Spawn.SpawnDirt();
            }
        }
        (u._DigDownSpawningPrefabLvl, u._ChanseX2Dirt, u._ChanseHighLevelDirt) = kept;
    }

    /// <summary>Lets new pieces register and settle (0.2 s) and their tweens end.</summary>
    public void Settle() => Host.RunSeconds(0.6f);

    public void Drag(GameObject piece, Vector3 to)
    {
        Host.PointerDown(piece.Position);
        Host.PointerMove((piece.Position + to) / 2f);
        Host.PointerMove(to);
        Host.PointerUp(to);
    }

    public int[] FreeNumbers() => W.Spawn._listOfAvailableTiles.Select(MergePrefabController.CellNumberOf).ToArray();

    public void Dispose() => Dir.Dispose();
}
