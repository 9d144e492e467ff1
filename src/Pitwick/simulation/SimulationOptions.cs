using Pitwick.Autoplay;

namespace Pitwick.Simulation;

/// <summary>What a simulation is asked to do.</summary>
public sealed record SimulationOptions
{
    /// <summary>Longest run: a year of game time.</summary>
    public const double MaxHours = 8760;

    /// <summary>Game hours to simulate, from the start of the game (or of the copied folder's game).</summary>
    public required double Hours { get; init; }
    public PlayerPace Pace { get; init; } = PlayerPace.Steady;
    /// <summary>Seed of the game's random numbers and of the player's choices.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>A data folder to start from (copied; never written), or null for a fresh game.</summary>
    public string? From { get; init; }
    /// <summary>The folder the figures, charts and summary are written to.</summary>
    public required string Out { get; init; }
}
