namespace Pitwick.Platform.SceneGraph;

/// <summary>Game time: seconds since the scene started, advanced once per frame.</summary>
public sealed class GameTime
{
    internal double TimeExact;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float time => (float)TimeExact;
    /// <summary>Duration of the current frame in seconds.</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long frameCount { get; internal set; }
}
