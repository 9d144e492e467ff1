using System.Diagnostics;
using System.Globalization;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// What the window's frames cost the main thread, from the end of one frame's wait to the start of
/// the next (the wait itself left out), and what they allocated; summed up in one line at the end
/// of a run. The first frames (the start) are left out; samples are kept in a fixed ring, so
/// keeping them allocates nothing per frame.
/// </summary>
sealed class FrameStats
{
    /// <summary>Five seconds at 40 frames a second: the start and its first uploads.</summary>
    public const int Skipped = 200;
    const int Kept = 8192;

    readonly float[] _workMs = new float[Kept];
    readonly long[] _bytes = new long[Kept];
    long _frameStart, _allocatedAtStart;
    int _count;
    double _damagedShare;
    long _damagedFrames;

    public long Drawn { get; private set; }
    public long Idle { get; private set; }

    /// <summary>A frame's work starts (its wait is over).</summary>
    public void Begin()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>A frame's work ends (its wait starts); <paramref name="drawn"/> is false for a frame not drawn (window hidden).</summary>
    public void End(bool drawn)
    {
        if (_frameStart == 0) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (drawn) Drawn++;
        else Idle++;
        if (Drawn + Idle <= Skipped) return;
        int at = _count++ % Kept;
        _workMs[at] = (float)ms;
        _bytes[at] = allocated;
    }

    /// <summary>A drawn frame drew this share (0 to 1) of the window again.</summary>
    public void Damaged(double share)
    {
        if (Drawn + Idle < Skipped || !double.IsFinite(share)) return;
        _damagedShare += share;
        _damagedFrames++;
    }

    /// <summary>One line: frames, the median and 95th percentile of the work, and the bytes allocated per frame.</summary>
    public string Summary()
    {
        int n = Math.Min(_count, Kept);
        var c = CultureInfo.InvariantCulture;
        string head = string.Format(c, "window: {0} frames drawn, {1} not drawn (hidden)", Drawn, Idle);
        if (n == 0) return head;
        var work = _workMs.AsSpan(0, n).ToArray();
        var bytes = _bytes.AsSpan(0, n).ToArray();
        Array.Sort(work);
        Array.Sort(bytes);
        double mean = 0;
        foreach (long b in bytes) mean += b;
        mean /= n;
        return head + string.Format(c, "; after the first {0}: main-thread work per frame median {1:0.000} ms, p95 {2:0.000} ms; managed bytes allocated per frame median {3}, mean {4:0.0}",
            Skipped, work[n / 2], work[Math.Min(n - 1, (int)(n * 0.95))], bytes[n / 2], mean)
            + (_damagedFrames == 0 ? "" : string.Format(c, "; window drawn again per frame, mean {0:0.0} %", 100.0 * _damagedShare / _damagedFrames));
    }
}
