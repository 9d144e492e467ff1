using System.Globalization;

namespace Pitwick.Progression;

/// <summary>
/// Each quest's stars, progress and target. A quest holds between 0 and 5 stars, always has a
/// positive target when it is shown or claimed, and a claim moves it to its next star and target,
/// carrying what was counted beyond the old one. The state lives in the quest component's fields
/// (the save stores them there); this class is what writes them during play.
/// </summary>
public sealed class QuestProgress
{
    readonly QuestUI _q;

    public QuestProgress(QuestUI quests) => _q = quests;

    /// <summary>Quests that every state array can hold (10 unless a record was damaged).</summary>
    public int Count => Math.Min(Math.Min(_q.CellsCount, QuestTable.Rewards.Count),
        Math.Min(Math.Min(_q.LvlCellList.Length, _q.CurrExpList.Length), Math.Min(_q.MaxExpList.Length, _q.IsComplete.Length)));

    public int Level(int i) => _q.LvlCellList[i];

    public float Progress(int i) => _q.CurrExpList[i];

    public float Target(int i) => _q.MaxExpList[i];

    public bool IsComplete(int i) => _q.IsComplete[i];

    /// <summary>The quest has reached its target (a target that is not a number is never reached).</summary>
    public bool Reached(int i) => _q.CurrExpList[i] >= _q.MaxExpList[i];

    /// <summary>Counts progress for a quest; a quest the arrays do not hold counts nothing.</summary>
    public void Add(int quest, float amount)
    {
        if (quest < _q.CurrExpList.Length) _q.CurrExpList[quest] += amount;
    }

    /// <summary>A damaged record must not leave a quest that can never be claimed or shows nonsense.</summary>
    public void CheckStored(int i)
    {
        int level = _q.LvlCellList[i];
        if (level < 0 || level > QuestTable.MaxLevel)
        {
            int kept = Math.Clamp(level, 0, QuestTable.MaxLevel);
            _q.Scene.Log.Error($"quest {i} was stored at level {level.ToString(CultureInfo.InvariantCulture)}, outside 0..{QuestTable.MaxLevel}: it continues at level {kept}");
            _q.LvlCellList[i] = kept;
        }
        if (!float.IsFinite(_q.CurrExpList[i]))
        {
            _q.Scene.Log.Error($"quest {i} was stored with the progress {_q.CurrExpList[i].ToString(CultureInfo.InvariantCulture)}: it counts again from 0");
            _q.CurrExpList[i] = 0f;
        }
    }

    bool HasTarget(int i) => float.IsFinite(_q.MaxExpList[i]) && _q.MaxExpList[i] > 0f;

    /// <summary>Building the list must not move the goal the player is working towards: only a quest without a target gets one.</summary>
    public void GiveTargetIfNone(int i)
    {
        if (!HasTarget(i)) _q.MaxExpList[i] = QuestTable.TargetOnBuilding(i, _q.LvlCellList[i]);
    }

    /// <summary>A target that is not a positive number (a damaged cloud copy) would pay a claim every second.</summary>
    public void CheckTarget(int i)
    {
        float target = _q.MaxExpList[i];
        if (HasTarget(i)) return;
        float fixedTarget = QuestTable.TargetOnBuilding(i, _q.LvlCellList[i]);
        _q.Scene.Log.Error($"quest {i} had the target {target.ToString(CultureInfo.InvariantCulture)}: it becomes {QuestTable.Num(fixedTarget)}");
        _q.MaxExpList[i] = fixedTarget;
    }

    /// <summary>A claim: one more star (the fifth completes the quest), the overshoot carried to the next target.</summary>
    public void Advance(int i)
    {
        int next = _q.LvlCellList[i] + 1;
        _q.LvlCellList[i] = next;
        if (next >= QuestTable.MaxLevel) _q.IsComplete[i] = true;
        // What was counted beyond the target carries over to the next one.
        _q.CurrExpList[i] -= _q.MaxExpList[i];
        _q.MaxExpList[i] = QuestTable.TargetAfterClaim(i, next);
    }
}
