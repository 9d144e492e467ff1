using Pitwick.Finds;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Finds;

/// <summary>
/// A started game for the finds. The miners stand still unless asked to dig, so strokes come only
/// when a test calls for them; pieces are never doubled, so a stroke takes exactly one cell.
/// </summary>
public sealed class FindsFixture : IDisposable
{
    public readonly TempFolder Dir = new();
    public readonly GameHost Host;

    public FindsFixture(bool digging = false, Action<GameWorld>? beforeFirstFrame = null, int seed = 1, string[]? expectErrors = null)
    {
        Host = GameHost.Start(Dir.Path, seed: seed, expectErrors: expectErrors);
        W.Upgrades._ChanseX2Dirt = -1;
        beforeFirstFrame?.Invoke(W);
        Host.Step(); // first enable: the miners take their speeds
        if (!digging)
        {
            Miners.anim.speed = 0f;
            Miners.animX10.speed = 0f;
        }
    }

    public GameWorld W => Host.World;
    public animationBar Miners => W.Miners;
    public DropSpawner Drops => W.Drops;
    public int FreeCells => W.Spawn._listOfAvailableTiles.Count;

    /// <summary>The found items still in the dig site, oldest first.</summary>
    public List<GameObject> Items => Drops.gameObject.Children.Where(c => !c.IsDestroying).ToList();

    /// <summary>The item index each item shows, by its picture.</summary>
    public int[] ItemIndices => Items.Select(i => Array.IndexOf(Drops.SpritesDrop, i.GetComponent<Image>()!.sprite)).ToArray();

    /// <summary>Every burst on an effect object and below it.</summary>
    public static IEnumerable<ParticleBurst> Bursts(GameObject effect) =>
        effect.Components.OfType<ParticleBurst>().Concat(effect.Children.SelectMany(Bursts));

    /// <summary>How many times each stroke's effect was played: the strokes that dug.</summary>
    public (int Normal, int Fast1, int Fast2) StrokeBursts => (Played(Miners.Particle1), Played(Miners.Particle2), Played(Miners.Particle3));

    static int Played(GameObject effect) => effect.GetComponent<ParticleBurst>()!.PlayCount;

    /// <summary>Shows the fast figure instead of the normal one, as a finished swap leaves them.</summary>
    public void ShowFastMiners()
    {
        Miners.ded.SetActive(false);
        Miners.dedX10.SetActive(true);
    }

    /// <summary>Fills the board through the spawn until <paramref name="free"/> cells are left.</summary>
    public void FillBoardTo(int free)
    {
        while (FreeCells > free) W.Spawn.SpawnDirt();
        Host.Step();
        Assert.Equal(free, FreeCells);
    }

    public void Dispose() => Dir.Dispose();
}
