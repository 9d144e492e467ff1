using System.Globalization;

namespace Pitwick.Simulation;

/// <summary>
/// The few figures a tuner looks for first: when the first prestige came, when every tenth mineral
/// and the first token came, and the longest stretch in which income made no new high.
/// </summary>
public sealed class SimulationSummary
{
    public SimulationSummary(SimulationOptions options, SimulationResult result)
    {
        var lines = new List<(string, string)>();
        var rows = result.Rows;
        var events = result.Events;
        string played = $"{Duration(result.GameSeconds)} of {Duration(options.Hours * 3600)} at the {options.Pace.Name} pace, seed {options.Seed}";
        if (result.Stopped) played += " (stopped)";
        lines.Add(("game time", played));
        lines.Add(("wall time", $"{result.WallSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {Speed(result).ToString("0.00", CultureInfo.InvariantCulture)} game hours per second"));
        lines.Add(("first prestige", When(events, e => e.Kind == SimulationEvent.Prestige)));
        int startMineral = rows.Count > 0 ? rows[0].Mineral : 1;
        for (int n = 10; n <= 40; n += 10)
        {
            string mineral = n.ToString(CultureInfo.InvariantCulture);
            lines.Add(($"mineral {n}", startMineral >= n
                ? "reached before the start"
                : When(events, e => e.Kind == SimulationEvent.Mineral && e.What == mineral)));
        }
        lines.Add(("first token", When(events, e => e.Kind == SimulationEvent.Token)));
        lines.Add(("longest income stall", Stall(rows)));
        if (rows.Count > 0)
        {
            var end = rows[^1];
            lines.Add(("at the end", string.Create(CultureInfo.InvariantCulture,
                $"money {end.Money:G4}, income {end.Income:G4}/s, mineral {end.Mineral}, level {end.Level}, {end.Prestiges} prestiges, {end.Tokens} tokens, pickaxe {end.Pickaxe}")));
        }
        int errors = events.Count(e => e.Kind == SimulationEvent.Error);
        if (errors > 0) lines.Add(("game errors", $"{errors} error lines (see {SimulationFiles.Events})"));
        Lines = lines;
    }

    /// <summary>What and when, in the order shown.</summary>
    public IReadOnlyList<(string What, string When)> Lines { get; }

    public static double Speed(SimulationResult r) => r.WallSeconds > 0 ? r.GameSeconds / 3600.0 / r.WallSeconds : 0;

    static string When(IReadOnlyList<SimulationEvent> events, Func<SimulationEvent, bool> match)
    {
        foreach (var e in events)
            if (match(e)) return At(e.Seconds);
        return "not reached";
    }

    /// <summary>
    /// The longest span in which the income per second made no new high: the stretch in which the
    /// player's best was not bettered, whatever prestiges came between.
    /// </summary>
    static string Stall(IReadOnlyList<MinuteRow> rows)
    {
        if (rows.Count < 2) return "too short to tell";
        float best = rows[0].Income;
        double since = rows[0].Seconds, longest = 0, from = since, to = since;
        foreach (var row in rows)
        {
            if (row.Income > best)
            {
                best = row.Income;
                since = row.Seconds;
                continue;
            }
            if (row.Seconds - since > longest) (longest, from, to) = (row.Seconds - since, since, row.Seconds);
        }
        return longest <= 0 ? "none" : $"{Duration(longest)}, from {At(from)} to {At(to)}";
    }

    /// <summary>A game time as h:mm:ss from the start.</summary>
    public static string At(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
    }

    public static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        if (t.TotalHours >= 1) return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours} h {t.Minutes:00} min");
        if (t.TotalMinutes >= 1) return string.Create(CultureInfo.InvariantCulture, $"{t.Minutes} min {t.Seconds:00} s");
        return string.Create(CultureInfo.InvariantCulture, $"{t.Seconds} s");
    }

    /// <summary>The summary as plain text, one line a figure.</summary>
    public string ToText()
    {
        int width = Lines.Max(l => l.What.Length);
        return string.Concat(Lines.Select(l => l.What.PadRight(width + 2) + l.When + "\n"));
    }
}
