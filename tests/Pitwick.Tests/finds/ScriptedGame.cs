/*
 * Runs the game on a random source whose integer draws a test can choose in advance. Values are
 * queued per range, handed out in order and replaced by seeded draws once the queue is empty.
 */
using Pitwick.Platform.Backend;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Finds;

/// <summary>Hands out chosen numbers for chosen ranges; every other draw comes from a seed.</summary>
public sealed class ScriptedRandom : IRandom
{
    readonly SeededRandom _rest = new(5);
    /// <summary>
    /// Keyed by the exact pair of bounds: values queued for (0, 99) do not answer a draw for (0,
    /// 100).
    /// </summary>
    readonly Dictionary<(int, int), Queue<int>> _scripted = new();

    /// <summary>Every integer draw, in order.</summary>
    public readonly List<(int Min, int Max)> Draws = new();

    /// <summary>
    /// Repeated calls add to the end of the queue, and clearing Draws leaves unused values waiting.
    /// </summary>
    public void Enqueue(int min, int max, params int[] values)
    {
        if (!_scripted.TryGetValue((min, max), out var queue)) _scripted[(min, max)] = queue = new Queue<int>();
        foreach (int v in values) queue.Enqueue(v);
    }

    public int Range(int min, int max)
    {
        Draws.Add((min, max));
        return _scripted.TryGetValue((min, max), out var queue) && queue.Count > 0 ? queue.Dequeue() : _rest.Range(min, max);
    }

    /// <summary>
    /// Fractional draws are neither scripted nor recorded.
    /// </summary>
    public float Range(float min, float max) => _rest.Range(min, max);
}

/// <summary>The whole game on a scripted random source, stepped by hand.</summary>
public sealed class ScriptedGame : IDisposable
{
    readonly TempFolder _dir = new();
    readonly GameSession _session;
    public readonly ScriptedRandom Random = new();

    public ScriptedGame()
    {
        _session = GameSession.Create(new HeadlessBackend(), _dir.Path, new MemoryLog(), new ManualClock(GameHost.DefaultStart),
            Random, new GameOptions(), "en-US");
    }

    public GameWorld W => _session.World;

    public void RunSeconds(float seconds)
    {
        // Rounds up to whole frames, so a part of a frame still runs as a full one.
        for (int i = 0; i < (int)MathF.Ceiling(seconds / HeadlessBackend.FixedFrame); i++) _session.Runner.Frame(HeadlessBackend.FixedFrame);
    }

    public void Dispose() => _dir.Dispose();
}
