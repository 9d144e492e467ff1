using System.Globalization;
using Pitwick.Economy;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>What each quest asks and pays: its targets, its texts in both languages and its rewards.</summary>
public static class QuestTable
{
    /// <summary>Stars a quest can earn.</summary>
    public const int MaxLevel = 5;

    // Quest numbers, for the hooks and the tests.
    public const int QuestMergeI = 0, QuestMergeII = 1, QuestCoinsI = 2, QuestCoinsII = 3, QuestRestart = 4,
        QuestToken = 5, QuestExchange = 6, QuestBreakOpen = 7, QuestPickaxe = 8, QuestMergeIII = 9;

    /// <summary>The reward units of one claim; a claim at level L pays each unit × (L + 1).</summary>
    public readonly record struct Reward(int Xp, int Shell, int Copp = 0, int Iron = 0, int WoodChest = 0, int IronChest = 0, int GoldChest = 0)
    {
        /// <summary>The one bar or chest reward a quest pays besides experience and fossils.</summary>
        public int Third => Copp + Iron + WoodChest + IronChest + GoldChest;
    }

    public static IReadOnlyList<Reward> Rewards { get; } =
    [
        new(4, 20, Copp: 5),
        new(10, 35, IronChest: 1),
        new(15, 35, Iron: 10),
        new(55, 75, GoldChest: 1),
        new(20, 25, WoodChest: 1),
        new(30, 300, IronChest: 1),
        new(25, 50, Iron: 5),
        new(30, 60, Copp: 10),
        new(50, 100, GoldChest: 1),
        new(150, 250, Iron: 50),
    ];

    // A quest's first target, and the step its later targets grow by.
    static readonly float[] s_firstTarget = [5f, 500f, 5f, 1000f, 1f, 1f, 15f, 2f, 1f, 7000f];
    static readonly float[] s_targetStep = [10f, 1000f, 12f, 2000f, 1f, 1f, 30f, 5f, 1f, 11000f];

    static bool OneTimeTarget(int quest) => quest is QuestToken or QuestPickaxe;

    /// <summary>The target a quest gets whenever the list is built (game start, language change).</summary>
    public static float TargetOnBuilding(int quest, int level)
    {
        if (OneTimeTarget(quest)) return 1f;
        return level == 0 ? s_firstTarget[quest] : s_targetStep[quest] * (level + 1);
    }

    /// <summary>The target a claim sets when it raises the quest to <paramref name="newLevel"/>.</summary>
    public static float TargetAfterClaim(int quest, int newLevel) => OneTimeTarget(quest) ? 1f : s_targetStep[quest] * newLevel;

    /// <summary>A number as the quest list writes it: the shortest general form (5, 20, 1000).</summary>
    public static string Num(float value) =>
        FormatNumsHelper.Notation == NumberNotation.Scientific && MathF.Abs(value) >= 1000f
            ? FormatNumsHelper.Scientific(value)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The quest's text for a target in one of the two languages; null in any other language. Two
    /// English texts change after a claim.
    /// </summary>
    public static string? QuestText(int quest, string language, float target, bool afterClaim)
    {
        string n = Num(target);
        return language switch
        {
            LocalizationManager.English => quest switch
            {
                QuestMergeI => "Merge " + n + " minerals I",
                QuestMergeII => "Merge " + n + " minerals II",
                QuestCoinsI => "Get " + n + " Nature Coins I",
                QuestCoinsII => "Get " + n + " Nature Coins II",
                QuestRestart => "Restart Game  " + n + " times",
                QuestToken => "Get Miner Token",
                QuestExchange => (afterClaim ? "Make " : "Exchange ") + n + " ingots in the Smithy",
                QuestBreakOpen => "Break open " + n + " chests",
                QuestPickaxe => afterClaim ? "Buy new pickaxe in the Smithy" : "Buy new pickaxe in the smithy",
                QuestMergeIII => "Merge " + n + " minerals III",
                _ => null,
            },
            LocalizationManager.Russian => quest switch
            {
                QuestMergeI => "Объединить " + n + " минералов I",
                QuestMergeII => "Объединить " + n + " минералов II",
                QuestCoinsI => "Получить " + n + " Nature Coins I",
                QuestCoinsII => "Получить " + n + " Nature Coins II",
                QuestRestart => "Сбросить Игру  " + n + " раз",
                QuestToken => "Получить Miner Token",
                QuestExchange => "Обменять " + n + " слитков в Кузнице",
                QuestBreakOpen => "Взломать " + n + " сундуков",
                QuestPickaxe => "Купить новую кирку в Кузнице",
                QuestMergeIII => "Объединить " + n + " минералов III",
                _ => null,
            },
            _ => null,
        };
    }
}
