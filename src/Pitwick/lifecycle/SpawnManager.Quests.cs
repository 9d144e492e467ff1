using System.Collections;

namespace Pitwick.Lifecycle;

public sealed partial class SpawnManager
{
    /// <summary>Seconds between removing the old quest rows and building the new ones.</summary>
    public const float QuestRebuildDelay = 0.1f;

    /// <summary>
    /// Rebuilds the quest list in the new language: pauses the quest refresh, removes the rows
    /// (as many as there are quests, fewer when the list is shorter), then builds them again.
    /// </summary>
    public IEnumerator QuestRefresher()
    {
        var quests = _questUI;
        if (quests is null || !quests.Exists) yield break;
        quests.IsChangingLan = true;
        var rows = quests.ListOfCells;
        for (int i = 0; i < quests.LvlCellList.Length && rows.Count > 0; i++)
        {
            var first = rows[0];
            rows.RemoveAt(0);
            Destroy(first);
        }
        yield return Wait(QuestRebuildDelay);
        if (quests.Exists) quests.QuestGridMethod();
    }
}
