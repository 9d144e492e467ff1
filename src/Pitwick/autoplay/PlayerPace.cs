namespace Pitwick.Autoplay;

/// <summary>
/// How eagerly the scripted player plays. <see cref="SecondsPerMerge"/> 0 merges at every chance;
/// the rest of its play (finds, purchases, adverts, claims) follows the same rhythm at every pace.
/// </summary>
public sealed record PlayerPace(string Name, float SecondsPerMerge)
{
    public static readonly PlayerPace Fast = new("fast", 0f);
    public static readonly PlayerPace Steady = new("steady", 2f);

    public static IReadOnlyList<PlayerPace> Known { get; } = [Fast, Steady];

    /// <summary>A pace by its name ("fast", "steady"), ignoring case; null for an unknown one.</summary>
    public static PlayerPace? Named(string name) =>
        Known.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
