using Pitwick.SceneSetup;

namespace Pitwick.Bench;

static class BoardSetup
{
    /// <summary>Spawns pieces until every cell is taken, a frame after each so the pieces register.</summary>
    public static void Fill(GameHost host, List<string> notes)
    {
        var spawn = host.World.Spawn;
        for (int guard = 0; spawn._listOfAvailableTiles.Count > 0 && guard < 500; guard++)
        {
            spawn.SpawnDirt();
            host.Step();
        }
        host.RunSeconds(1);
        if (spawn._listOfAvailableTiles.Count > 0 || spawn._dirts.Count != host.World.Cells.Count)
            notes.Add($"the board did not fill: {spawn._dirts.Count} pieces, {spawn._listOfAvailableTiles.Count} free cells");
    }
}
