using System.Collections;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Lifecycle;

/// <summary>
/// Rebuilds the quest list in a new language: pauses the quest refresh, removes the rows (as many as
/// there are quests, fewer when the list is shorter), then builds them again after a short delay.
/// </summary>
public sealed class QuestListRefresh
{
    /// <summary>Seconds between removing the old quest rows and building the new ones.</summary>
    public const float Delay = 0.1f;

    readonly SpawnManager _game;

    /// <param name="game">The component that reaches the quest list and runs the routine.</param>
    public QuestListRefresh(SpawnManager game) => _game = game;

    internal IEnumerator Run()
    {
        var quests = _game._questUI;
        if (quests is null || !quests.Exists) yield break;
        quests.IsChangingLan = true;
        var rows = quests.ListOfCells;
        for (int i = 0; i < quests.LvlCellList.Length && rows.Count > 0; i++)
        {
            var first = rows[0];
            rows.RemoveAt(0);
            _game.Destroy(first);
        }
        yield return new Wait(Delay);
        if (quests.Exists) quests.QuestGridMethod();
    }
}
