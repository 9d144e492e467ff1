/*
 * Pays out a chest's contents and shows them on the reward panel. Each public method hands its
 * kind's table and picture to PayReward, which opens the panel, draws the amounts, adds them to
 * the money and level components, then fills the rows from those same amounts. Slots and inventory
 * counts are not touched here.
 */
using System.Globalization;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.UI;

namespace Pitwick.Finds;

// What an opened chest pays, drawn in a fixed order and shown row by row on the reward panel.
public sealed partial class ChestUI
{
    /// <summary>Reward rows on the panel.</summary>
    public const int RowFossils = 0, RowExperience = 1, RowCopper = 2, RowIron = 3, RowSilver = 4, RowGold = 5;

    /// <summary>Both bounds inclusive; a kind without a column has Max below Min.</summary>
    public readonly record struct RewardTable((int Min, int Max) Fossils, (int Min, int Max) Copper, (int Min, int Max) Iron,
        (int Min, int Max) Silver, (int Min, int Max) Gold, (int Min, int Max) Experience, int LastRow);

    /// <summary>
    /// Max below Min makes Draw return 0 without using the random generator.
    /// </summary>
    static readonly (int, int) None = (0, -1);

    public static readonly RewardTable WoodReward = new((30, 99), (5, 19), (1, 9), None, None, (15, 24), RowIron);
    public static readonly RewardTable IronReward = new((60, 199), (20, 34), (10, 14), (1, 5), None, (20, 34), RowSilver);
    public static readonly RewardTable GoldReward = new((200, 349), (35, 49), (20, 32), (10, 14), (1, 9), (35, 64), RowGold);

    public void ChestRewardWood() => PayReward(WoodReward, At(ChestSprites, 3));

    public void ChestRewardIron() => PayReward(IronReward, At(ChestSprites, 4));

    public void ChestRewardGold() => PayReward(GoldReward, At(ChestSprites, 5));

    void PayReward(RewardTable t, Sprite? picture)
    {
        _timeEv.OpenReward(rewardPanel);
        if (RewardChestIm is not null) RewardChestIm.sprite = picture;

        // Each real draw advances the scene's generator, so reordering these calls changes the
        // amounts a given random state yields.
        int fossils = Draw(t.Fossils);
        int copper = Draw(t.Copper);
        int iron = Draw(t.Iron);
        int silver = Draw(t.Silver);
        int gold = Draw(t.Gold);
        int experience = Draw(t.Experience);

        _moneyScore.fossilsScore += fossils;
        _moneyScore.CooperCount += copper;
        _moneyScore.IronCount += iron;
        _moneyScore.SilverCount += silver;
        _moneyScore.GoldenCount += gold;
        _lvlManager.CurrentEXP += experience;

        // Must follow the Row constants, not the draw order: experience is drawn last but sits at
        // index 1.
        Span<int> byRow = [fossils, experience, copper, iron, silver, gold];
        for (int row = 0; row < ChestsREWARDListOfReward.Length && row < byRow.Length; row++)
        {
            var go = ChestsREWARDListOfReward[row];
            if (go is null) continue;
            // Set both ways, so a gold chest brings back rows a wooden one hid: with LastRow 3,
            // rows 4 and 5 go off.
            go.SetActive(row <= t.LastRow);
            if (go.ChildCount > 0) SetText(go.GetChild(0).GetComponent<Label>(), "+ " + byRow[row].ToString(CultureInfo.InvariantCulture));
        }
    }

    // A column the kind does not have is not drawn at all.
    int Draw((int Min, int Max) range) => range.Max < range.Min ? 0 : Scene.Random.Range(range.Min, range.Max);
}
