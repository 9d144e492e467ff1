namespace Pitwick.SceneSetup;

/// <summary>How a run was started (from the command line or by a test).</summary>
public sealed record GameOptions
{
    /// <summary>Development reset: start from nothing and never save in this run.</summary>
    public bool ResetNextGame { get; init; }
    /// <summary>Demonstration mode (recording the game for an advert).</summary>
    public bool IsForTikTok { get; init; }
    /// <summary>Developer keys (F9 grants money) exist only in such runs.</summary>
    public bool Dev { get; init; }
}
