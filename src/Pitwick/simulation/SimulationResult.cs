namespace Pitwick.Simulation;

/// <summary>What a simulation did: its rows and events, the game and wall seconds it took, whether a stop ended it.</summary>
public sealed record SimulationResult(
    IReadOnlyList<MinuteRow> Rows, IReadOnlyList<SimulationEvent> Events, double GameSeconds, double WallSeconds,
    bool Stopped, int Sessions, string DataFolder);
