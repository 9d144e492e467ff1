using Pitwick.Lifecycle;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.SaveTools;

/// <summary>
/// The whole stored game in one piece: the record, the level of the piece on each cell, the
/// last-played time, the daily reward and the language. What an export file, a restore point and
/// an import carry; the pieces' money values are not kept, they follow from the record.
/// </summary>
public sealed class ExportDocument
{
    /// <summary>Cells on the board, numbered 1 to 30.</summary>
    public const int Cells = 30;
    /// <summary>The top piece level (Tourmaline).</summary>
    public const int TopLevel = Economy.UpgradeUI.DigDownTop;

    /// <summary>When it was made, to the second.</summary>
    public DateTime ExportedAt { get; init; }

    /// <summary>Why it was made: "export", or the cause of a restore point ("prestige", "import" ...).</summary>
    public string Cause { get; init; } = RestoreCause.Export;

    public SavePar Record { get; init; } = new();

    /// <summary>The level of the piece on cell i + 1, or null for a free cell.</summary>
    public int?[] Board { get; init; } = new int?[Cells];

    /// <summary>The text under "LastPlayedTimePitwick", or null when the folder had none.</summary>
    public string? LastPlayed { get; init; }

    /// <summary>"currentStreakPitwick", or null.</summary>
    public int? DailyStreak { get; init; }

    /// <summary>"lastClaimTimePitwick" as text, or null.</summary>
    public string? DailyLastClaim { get; init; }

    /// <summary>"Language", or null.</summary>
    public string? Language { get; init; }

    public int PieceCount => Board.Count(l => l is not null);

    /// <summary>The highest level on the board, or -1 when it is empty.</summary>
    public int HighestPiece => Board.Max(l => l ?? -1);

    /// <summary>The preference keys the document carries besides the record.</summary>
    internal static readonly string[] OtherKeys =
        [SpawnManager.LastPlayedKey, DailyReward.CurrentStreakKey, DailyReward.LastClaimTimeKey, LocalizationManager.LanguageKey];

    /// <summary>The keys of a preference store as a document would carry them (the record is the caller's).</summary>
    internal static (string? LastPlayed, int? Streak, string? LastClaim, string? Language) KeysOf(PreferenceStore prefs)
    {
        string? Text(string key) => prefs.HasKey(key) ? TextOrNumber(prefs, key) : null;
        int? streak = prefs.HasKey(DailyReward.CurrentStreakKey) && TextOrNumber(prefs, DailyReward.CurrentStreakKey) is { } s
            && int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
        return (Text(SpawnManager.LastPlayedKey), streak, Text(DailyReward.LastClaimTimeKey), Text(LocalizationManager.LanguageKey));
    }

    // The daily reward's claim time was once kept as a number; its text reads back the same.
    static string TextOrNumber(PreferenceStore prefs, string key)
    {
        const string marker = "\u0000";
        string text = prefs.GetString(key, marker);
        return text == marker ? prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
    }
}

/// <summary>Why a restore point was taken; the word is part of its file name.</summary>
public static class RestoreCause
{
    public const string Export = "export";
    public const string Prestige = "prestige";
    public const string MinerToken = "token";
    public const string Import = "import";
    public const string CloudLoad = "cloud";
    public const string Absence = "absence";
    public const string Restore = "restore";

    public static readonly string[] All = [Export, Prestige, MinerToken, Import, CloudLoad, Absence, Restore];
}
