using System.Globalization;

namespace Pitwick.Progression;

// The progress hooks: the rest of the game reports what the player did, and the quests count it
// whether or not their panel shows. A hook runs inside someone else's action (a merge, a
// prestige), so it must never fail half-way through it.
public sealed partial class QuestUI
{
    /// <summary>A merge made by dragging: counts for the three merge quests, then may ask the player to rate the game.</summary>
    public void ExpMergePlus()
    {
        Count(QuestMergeI, 1f);
        Count(QuestMergeII, 1f);
        Count(QuestMergeIII, 1f);
        if (timeEvents is not null && QuestMergeIII < CurrExpList.Length) timeEvents.RatePrompt(CurrExpList[QuestMergeIII]);
    }

    /// <summary>A prestige collected <paramref name="c"/> nature coins: both coin quests get them all.</summary>
    public void ExpNatureCoin(int c)
    {
        if (c < 0)
        {
            Scene.Log.Error($"a prestige reported {c.ToString(CultureInfo.InvariantCulture)} nature coins: the coin quests count nothing");
            return;
        }
        Count(QuestCoinsII, c);
        Count(QuestCoinsI, c);
    }

    /// <summary>A miner token was bought.</summary>
    public void ExpToken() => Count(QuestToken, 1f);

    /// <summary>A prestige reset ran.</summary>
    public void ExpRestart() => Count(QuestRestart, 1f);

    /// <summary>One bar exchange: the coins sound, and one for the exchange quest.</summary>
    public void ExpBars()
    {
        _audio?.PlayAudioCoins();
        Count(QuestExchange, 1f);
    }

    /// <summary>A pickaxe was obtained in the smithy.</summary>
    public void ExpPickaxe() => Count(QuestPickaxe, 1f);

    /// <summary>An advert unlocked a chest.</summary>
    public void ExpBreakOpen() => Count(QuestBreakOpen, 1f);

    void Count(int quest, float amount)
    {
        if (quest < CurrExpList.Length) CurrExpList[quest] += amount;
    }
}
