using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Pitwick.Platform.Services;

namespace Pitwick.SceneSetup;

/// <summary>
/// Once the start is over (the pictures read and uploaded, the scene built, the first saves made),
/// what it left behind is given back: one compacting collection, so the managed heap shrinks to
/// what the game keeps, and on Linux the C heap's free pages go back to the system.
/// </summary>
static class StartupTrim
{
    /// <summary>Game seconds into a window run: after the curtain, before the frames that are steady play.</summary>
    public const float AfterSeconds = 1.0f;

    public static void Run(ILog log)
    {
        var clock = Stopwatch.StartNew();
        long before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try { _ = malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: its allocator keeps its own counsel.
            }
        }
        log.Info(FormattableString.Invariant(
            $"the start's leftovers given back in {clock.Elapsed.TotalMilliseconds:0} ms: resident {before / 1048576.0:0.0} MiB before, {Environment.WorkingSet / 1048576.0:0.0} MiB after"));
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
