using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Holds the window's loop to its frame rate. While the window is shown it polls input about every
/// millisecond as it waits: a press and release that arrive in one poll cannot be told apart from
/// nothing, so polls must be frequent. While nobody sees the window it sleeps once per frame.
/// What each frame cost is kept in <see cref="Stats"/>.
/// </summary>
sealed class FramePacer
{
    readonly long _frameTicks;
    readonly Action _readInput;
    long _nextFrameAt;

    public FramePacer(int fps, Action readInput)
    {
        _frameTicks = Math.Max(1, Stopwatch.Frequency / Math.Max(1, fps));
        _readInput = readInput;
        _nextFrameAt = Stopwatch.GetTimestamp();
    }

    public FrameStats Stats { get; } = new();

    /// <summary>After a drawn frame: waits for the next one, reading input all the while.</summary>
    public void Wait()
    {
        Stats.End(drawn: true);
        _readInput();
        long now = Stopwatch.GetTimestamp();
        NextFrame(now);
        while (Stopwatch.GetTimestamp() < _nextFrameAt)
        {
            Thread.Sleep(1);
            PollInputEvents();
            _readInput();
        }
        Stats.Begin();
    }

    /// <summary>
    /// After a frame not drawn: one sleep to the next frame. There is no input to read quickly in a
    /// window nobody sees, only its events (shown again, closed).
    /// </summary>
    public void Idle()
    {
        Stats.End(drawn: false);
        PollInputEvents();
        _readInput();
        long now = Stopwatch.GetTimestamp();
        NextFrame(now);
        long left = _nextFrameAt - now;
        if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        Stats.Begin();
    }

    void NextFrame(long now)
    {
        _nextFrameAt += _frameTicks;
        // After a stall start afresh rather than run frames back to back to catch up.
        if (_nextFrameAt < now - _frameTicks) _nextFrameAt = now;
    }
}
