using System.Globalization;
using System.Text;

namespace Pitwick.Simulation;

/// <summary>Something that happened in a simulation, at its game time in seconds from the start.</summary>
public readonly record struct SimulationEvent(double Seconds, string Kind, string What)
{
    public const string Header = "seconds,kind,what";

    public const string Mineral = "mineral", Prestige = "prestige", Token = "token", Pickaxe = "pickaxe", Upgrade = "upgrade",
        Opened = "opened", Closed = "closed", Offline = "offline", Error = "error";

    /// <summary>True for the events that take money away: the money column falls only at these.</summary>
    public bool Spends => Kind is Upgrade or Prestige or Token;

    public void AppendTo(StringBuilder line)
    {
        line.Append(CultureInfo.InvariantCulture, $"{Seconds:F3},{Kind},");
        // A text with a comma or a quote is quoted, the quotes inside doubled.
        if (What.AsSpan().IndexOfAny(',', '"', '\n') < 0) line.Append(What);
        else line.Append('"').Append(What.Replace("\"", "\"\"", StringComparison.Ordinal).Replace('\n', ' ')).Append('"');
    }
}
