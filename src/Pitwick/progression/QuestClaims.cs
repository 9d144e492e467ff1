namespace Pitwick.Progression;

/// <summary>The claim: a quest that holds its target pays its rewards × (level + 1) and moves to its next star.</summary>
public sealed class QuestClaims
{
    readonly QuestUI _q;
    readonly QuestProgress _progress;
    readonly QuestList _list;

    public QuestClaims(QuestUI quests, QuestProgress progress, QuestList list)
    {
        _q = quests;
        _progress = progress;
        _list = list;
    }

    public void Claim(int i)
    {
        if (i < 0 || i >= _progress.Count)
        {
            _q.Scene.Log.Error($"there is no quest {i} to claim");
            return;
        }
        var row = _list.RowAt(i);
        if (row is null)
        {
            _q.Scene.Log.Error($"quest {i} has no row: nothing is claimed");
            return;
        }
        int level = _progress.Level(i);
        if (level >= QuestTable.MaxLevel)
        {
            _q.Scene.Log.Error($"quest {i} already has all its stars: nothing is claimed");
            QuestList.HideClaim(row);
            return;
        }
        _progress.CheckStored(i);
        _progress.CheckTarget(i);
        // A button left standing (a cloud load, a claim of the same quest) must not pay for progress that is gone.
        if (!_progress.Reached(i))
        {
            _q.Scene.Log.Info($"quest {i} no longer holds its target ({QuestTable.Num(_progress.Progress(i))}/{QuestTable.Num(_progress.Target(i))}): nothing is claimed");
            QuestList.HideClaim(row);
            _list.ShowProgress(row, i);
            return;
        }

        _q._audio?.PlayAudioQuest();
        int k = level + 1;
        var money = _q._moneyScore;
        money.CooperCount += row.copp * k;
        money.fossilsScore += row.shell * k;
        _q._lvlMan.CurrentEXP += row.xp * k;
        money.IronCount += row.iron * k;
        money.GoldenCount += row.gold * k;
        money.PotionCount += row.potion * k;
        money.ShowMoney();
        _q._chestUI.AddToInventory(row.woodChest * k, row.ironChest * k, row.goldChest * k);

        int next = level + 1;
        _list.ShowStars(next, row);
        if (next < QuestTable.MaxLevel) _list.ShowRewardLabels(row, i, next + 1);
        QuestList.HideClaim(row);
        _progress.Advance(i);
        // The new text, target and progress together: a row never shows the new goal beside the old figures.
        _list.SetQuestText(row, i, afterClaim: true);
        _list.ShowProgress(row, i);
    }
}
