/*
 * Steps an already filled game frame by frame and records wall time, CPU time and allocated bytes
 * for each step. The same measurement runs without drawing and then with it, on one host whose
 * game carries on between the passes, and drawing is switched off again at the end. A handler on
 * the spawner's Saving event sorts frames into saving and other ones, so the cost of a save can be
 * set against BinaryFormatter's. A separate, longer run lists the allocated types.
 */
using System.Diagnostics;
using Pitwick.SceneSetup;

namespace Pitwick.Bench;

/// <summary>Steady play on the full board: allocation and cost per frame, without and with drawing.</summary>
static class FrameBench
{
    const int Frames = 4000;
    const float WarmupSeconds = 5f;

    /// <param name="formatterMicros">BinaryFormatter's median for the same board records, for the saving frame's ratio.</param>
    public static void Run(GameHost host, Report report, List<string> notes, double formatterMicros)
    {
        Measure(host, report, notes, draw: false, formatterMicros);
        Measure(host, report, notes, draw: true, formatterMicros);
        host.Backend.Draw = false;
    }

    /// <summary>Longer steady play with the runtime's allocation samples on; prints what was allocated, by type.</summary>
    public static void SampleTypes(GameHost host, TextWriter output, int frames = 40000)
    {
        foreach (bool draw in new[] { false, true })
        {
            host.Backend.Draw = draw;
            host.RunSeconds(WarmupSeconds);
            // A new sampler for each pass, so the counts with drawing don't include those without.
            using var sampler = new AllocationSampler();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            sampler.Begin();
            host.Step(frames);
            sampler.End();
            long after = GC.GetTotalAllocatedBytes(precise: true);
            output.WriteLine($"allocation samples, {(draw ? "with" : "no")} drawing, {frames} frames, {after - before} B allocated in all (one sample about every 100 KB):");
            foreach (var (type, samples, bytes) in sampler.Top(12))
                output.WriteLine($"  {samples,5}  {type}");
        }
        host.Backend.Draw = false;
    }

    static void Measure(GameHost host, Report report, List<string> notes, bool draw, double formatterMicros)
    {
        host.Backend.Draw = draw;
        host.RunSeconds(WarmupSeconds);
        // Board writes left over from the warm-up are flushed before the counters are read, or
        // their allocations would land in the all-threads total.
        host.World.Spawn.BoardWriter.Flush();

        var samples = new double[Frames];
        var cpuSamples = new double[Frames];
        var perFrame = new double[Frames];
        // Sized for all frames up front, so adding a sample never grows a list inside the measured
        // loop.
        var savingFrames = new List<double>(Frames);
        var otherFrames = new List<double>(Frames);
        bool saved = false;
        Action<bool> onSave = _ => saved = true;
        host.World.Spawn.Saving += onSave;
        int saves = 0;
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long main0 = GC.GetAllocatedBytesForCurrentThread();
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < Frames; i++)
        {
            // Cleared before each step, so the flag tells only whether this frame raised Saving,
            // with or without the board.
            saved = false;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadClock.Seconds();
            // The wall clock is read last before the step and first after it, which keeps the cost
            // of the other two readings out of the frame time.
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stats.Micros(t0, Stopwatch.GetTimestamp());
            cpuSamples[i] = (ThreadClock.Seconds() - c0) * 1e6;
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            (saved ? savingFrames : otherFrames).Add(samples[i]);
            if (saved) saves++;
        }
        long main1 = GC.GetAllocatedBytesForCurrentThread();
        host.World.Spawn.Saving -= onSave;
        host.World.Spawn.BoardWriter.Flush();
        // Read after the flush, so the all-threads total includes background writes queued by
        // these frames; the main-thread total was taken before it.
        long all1 = GC.GetTotalAllocatedBytes(precise: true);

        string mode = draw ? "with drawing" : "no drawing";
        report.Section($"Steady play, full board, {mode}: {Frames} frames = {Frames * Pitwick.Platform.Backend.HeadlessBackend.FixedFrame:0} s of game time, {saves} save(s) seen");
        report.Timing("frame step", samples);
        if (!double.IsNaN(cpuSamples[0])) report.Timing("frame step, main-thread CPU time", cpuSamples);
        // Both groups must have frames, since a median of none has no meaning.
        if (savingFrames.Count > 0 && otherFrames.Count > 0)
        {
            report.Timing("  frames that save", savingFrames.ToArray());
            report.Timing("  frames that do not save", otherFrames.ToArray());
            report.Value("  saving frame / BinaryFormatter of the board records", Stats.Median(savingFrames.ToArray()) / formatterMicros, "x", "medians; goal at most 3");
        }
        report.Value("allocated per frame, main thread (mean)", (double)(main1 - main0) / Frames, "B/frame", $"{main1 - main0} B in all");
        report.Value("allocated per frame, all threads (mean)", (double)(all1 - all0) / Frames, "B/frame", $"{all1 - all0} B in all");
        report.Timing("  main thread, frame by frame", perFrame, "B/frame");
        report.Text("  frames that allocate / collections gen0, gen2",
            $"{perFrame.Count(b => b > 0)} / {GC.CollectionCount(0) - gen0}, {GC.CollectionCount(2) - gen2}");
        // At 40 frames a second, 4000 frames are 100 s of game time, so fewer than 50 saves means
        // the once-a-second save did not run.
        if (!draw && saves < Frames / 40 / 2)
            notes.Add($"steady play {mode}: {saves} save(s) in {Frames / 40} s of game time; no once-a-second save ran, so those figures hold the 60 s saves only");
    }
}
