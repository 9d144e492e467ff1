using System.Globalization;

namespace Pitwick.Progression;

/// <summary>
/// The progress hooks: the rest of the game reports what the player did, and the quests count it
/// whether or not their panel shows. A hook runs inside someone else's action (a merge, a
/// prestige), so it must never fail half-way through it.
/// </summary>
public sealed class QuestHooks
{
    readonly QuestUI _q;
    readonly QuestProgress _progress;

    public QuestHooks(QuestUI quests, QuestProgress progress)
    {
        _q = quests;
        _progress = progress;
    }

    public void Merge()
    {
        _progress.Add(QuestTable.QuestMergeI, 1f);
        _progress.Add(QuestTable.QuestMergeII, 1f);
        _progress.Add(QuestTable.QuestMergeIII, 1f);
        if (_q.timeEvents is not null && QuestTable.QuestMergeIII < _q.CurrExpList.Length) _q.timeEvents.RatePrompt(_progress.Progress(QuestTable.QuestMergeIII));
    }

    public void NatureCoins(int c)
    {
        if (c < 0)
        {
            _q.Scene.Log.Error($"a prestige reported {c.ToString(CultureInfo.InvariantCulture)} nature coins: the coin quests count nothing");
            return;
        }
        _progress.Add(QuestTable.QuestCoinsII, c);
        _progress.Add(QuestTable.QuestCoinsI, c);
    }

    public void Bars()
    {
        _q._audio?.PlayAudioCoins();
        _progress.Add(QuestTable.QuestExchange, 1f);
    }

    /// <summary>One for a quest that counts single events (a token, a restart, a pickaxe, an unlocked chest).</summary>
    public void One(int quest) => _progress.Add(quest, 1f);
}
