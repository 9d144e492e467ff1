namespace Pitwick.Autoplay;

/// <summary>
/// How eagerly the scripted player plays. <see cref="SecondsPerMerge"/> 0 merges at every chance;
/// the rest of its play (finds, purchases, adverts, claims) follows the same rhythm at every pace.
/// <see cref="MinutesPerHour"/> below 60 plays that long at the start of every hour and leaves the
/// game closed for the rest of it.
/// </summary>
public sealed record PlayerPace(string Name, float SecondsPerMerge, float MinutesPerHour = 60f)
{
    public static readonly PlayerPace Fast = new("fast", 0f);
    public static readonly PlayerPace Steady = new("steady", 2f);
    public static readonly PlayerPace Casual = new("casual", 2f, 5f);

    public static IReadOnlyList<PlayerPace> Known { get; } = [Fast, Steady, Casual];

    /// <summary>True when the game is closed between sessions.</summary>
    public bool ClosesTheGame => MinutesPerHour < 60f;

    public override string ToString() => Name;

    /// <summary>A pace by its name ("fast", "steady", "casual"), ignoring case; null for an unknown one.</summary>
    public static PlayerPace? Named(string name) =>
        Known.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
