using System.Globalization;
using Pitwick.Lifecycle;

namespace Pitwick.SaveTools;

/// <summary>
/// The lines the income panel of the time away shows under its amount: how long the game was
/// closed and how much of it counted, the chests that finished meanwhile, the boosters that
/// waited, and a word when the clock cannot be right. It reports; the credit is the offline income's.
/// </summary>
public static class WelcomeBackReport
{
    /// <summary>A booster that was running at the last save: its name key and the seconds it had left.</summary>
    public readonly record struct Booster(string NameKey, float SecondsLeft);

    /// <summary>What the report is made of.</summary>
    public readonly record struct Facts(
        double AwaySeconds,
        int OfflineLevel,
        int ChestsFinished,
        IReadOnlyList<Booster> Boosters,
        double? ClosedSeconds = null);

    /// <summary>A clock more than this ahead of the time the machine itself counted is said to have jumped.</summary>
    public const double JumpTolerance = 600;

    /// <summary>The report's lines in the language of <paramref name="text"/> (a key to its text, null when missing).</summary>
    public static List<string> Lines(Facts f, Func<string, string?> text)
    {
        string T(string key) => text(key) ?? key;
        var lines = new List<string>();
        if (!(f.AwaySeconds >= 0))
        {
            lines.Add(Format(T("welcome.clock_back"), Duration(-f.AwaySeconds, T)));
            return lines;
        }

        double limit = OfflineIncome.LimitFor(f.OfflineLevel);
        if (f.AwaySeconds <= limit)
        {
            lines.Add(Format(T("welcome.counted_all"), Duration(f.AwaySeconds, T)));
        }
        else
        {
            string key = f.OfflineLevel < Economy.UpgradeUI.MaxOffline ? "welcome.counted_capped" : "welcome.counted_capped_top";
            lines.Add(Format(T(key), Duration(f.AwaySeconds, T), Duration(limit, T)));
        }
        if (f.ChestsFinished > 0) lines.Add(Format(T("welcome.chests"), f.ChestsFinished.ToString(CultureInfo.InvariantCulture)));
        if (f.Boosters.Count > 0)
        {
            var names = f.Boosters.Select(b => T(b.NameKey) + " " + Duration(Math.Max(0, b.SecondsLeft), T));
            lines.Add(Format(T("welcome.boosters"), string.Join(", ", names)));
        }
        if (f.ClosedSeconds is { } closed && f.AwaySeconds - closed > JumpTolerance)
            lines.Add(Format(T("welcome.clock_forward"), Duration(f.AwaySeconds - closed, T)));
        return lines;
    }

    static string Format(string pattern, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, values); }
        catch (FormatException) { return pattern; }
    }

    /// <summary>"2 d 4 h", "3 h 12 min", "15 min", "45 s": the two largest units, cut down.</summary>
    public static string Duration(double seconds, Func<string, string> text)
    {
        long s = seconds >= long.MaxValue / 2.0 ? long.MaxValue / 2 : (long)Math.Floor(seconds);
        long d = s / 86400, h = s % 86400 / 3600, m = s % 3600 / 60, r = s % 60;
        string N(long n, string unit) => n.ToString(CultureInfo.InvariantCulture) + " " + text("duration." + unit);
        if (d > 0) return h > 0 ? N(d, "d") + " " + N(h, "h") : N(d, "d");
        if (h > 0) return m > 0 ? N(h, "h") + " " + N(m, "min") : N(h, "h");
        if (m > 0) return N(m, "min");
        return N(r, "s");
    }

    /// <summary>The chests of a stored record that were running and had no more time left than the time away.</summary>
    public static int ChestsFinished(SavePar record, double awaySeconds)
    {
        int n = 0;
        for (int i = 0; i < record._ChestList1_BoolIsFull.Length && i < record._TimerChestIsOn.Length && i < record._ChestsList1Timer.Length; i++)
            if (record._ChestList1_BoolIsFull[i] && record._TimerChestIsOn[i] && record._ChestsList1Timer[i] <= awaySeconds) n++;
        return n;
    }

    /// <summary>The boosters a stored record had running; they run on the game's time, so they waited.</summary>
    public static List<Booster> RunningBoosters(SavePar r)
    {
        var list = new List<Booster>();
        void Add(bool on, float left, string key)
        {
            if (on && left > 0) list.Add(new Booster(key, left));
        }
        Add(r._x2BoostShow, r._x2BoostTimer, "welcome.booster_x2");
        Add(r._x3BoostShow, r._x3BoostTimer, "welcome.booster_x3");
        Add(r._x5BoostShow, r._x5BoostTimer, "welcome.booster_x5");
        Add(r._IsTimerx10, r.__timerx10BOOST, "welcome.booster_x10");
        Add(r._IsAutoMerge, r.__timerAutoMergeBOOST, "welcome.booster_automerge");
        Add(r._x100BoostShow, r._x100BoostTimer, "welcome.booster_x100");
        return list;
    }
}
