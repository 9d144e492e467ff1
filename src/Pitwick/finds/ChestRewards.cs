using System.Globalization;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.UI;

namespace Pitwick.Finds;

/// <summary>What an opened chest pays: drawn in a fixed order, added to the stocks and shown row by row on the reward panel.</summary>
public sealed class ChestRewards
{
    readonly ChestUI _c;

    public ChestRewards(ChestUI chests) => _c = chests;

    public void Pay(ChestUI.RewardTable t, Sprite? picture)
    {
        _c._timeEv.OpenReward(_c.rewardPanel);
        if (_c.RewardChestIm is not null) _c.RewardChestIm.sprite = picture;

        int fossils = Draw(t.Fossils);
        int copper = Draw(t.Copper);
        int iron = Draw(t.Iron);
        int silver = Draw(t.Silver);
        int gold = Draw(t.Gold);
        int experience = Draw(t.Experience);

        var money = _c._moneyScore;
        money.fossilsScore += fossils;
        money.CooperCount += copper;
        money.IronCount += iron;
        money.SilverCount += silver;
        money.GoldenCount += gold;
        money.ShowMoney();
        _c._lvlManager.CurrentEXP += experience;

        Span<int> byRow = [fossils, experience, copper, iron, silver, gold];
        var rows = _c.ChestsREWARDListOfReward;
        for (int row = 0; row < rows.Length && row < byRow.Length; row++)
        {
            var go = rows[row];
            if (go is null) continue;
            go.SetActive(row <= t.LastRow);
            if (go.ChildCount > 0) ChestLabels.SetText(go.GetChild(0).GetComponent<Label>(), "+ " + byRow[row].ToString(CultureInfo.InvariantCulture));
        }
    }

    // A column the kind does not have is not drawn at all.
    int Draw((int Min, int Max) range) => range.Max < range.Min ? 0 : _c.Scene.Random.Range(range.Min, range.Max);
}
