using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;

namespace Pitwick.Bench;

/// <summary>
/// `-- --hit-test`: the time of one look at the screen of a fresh game over which a pile of finds has
/// come to rest, as in the late hours of a simulated day: the topmost UI at a point, and all the
/// candidates gathered for the looks of one frame.
/// </summary>
public static class HitTestBench
{
    public static int Run()
    {
        Console.WriteLine($"Pitwick hit tests  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
        Console.WriteLine();
        Console.WriteLine($"{"finds lying",11} {"objects",8} {"topmost, us",12} {"gather, us",11}");
        string root = Directory.CreateTempSubdirectory("pitwick-bench-hit-").FullName;
        try
        {
            var host = GameHost.Start(root);
            host.Step();
            var random = new Random(1);
            int lying = 0;
            foreach (int target in new[] { 0, 400, 1100 })
            {
                for (; lying < target; lying++) host.World.Drops.SpawnItem(random.Next(8));
                host.RunSeconds(2.5f);
                var scene = host.Scene;
                int objects = Count(scene.Roots);
                var points = Enumerable.Range(0, 1000).Select(_ => new Vector2(random.Next(0, 720), random.Next(0, 1280))).ToArray();
                double topmost = Median(() => { foreach (var p in points) scene.Renderer.TopmostUiAt(p); }) / points.Length;
                var targets = new List<SceneRenderer.UiTarget>();
                double gather = Median(() => { for (int i = 0; i < 100; i++) scene.Renderer.CollectUiTargets(targets); }) / 100;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{target,11} {objects,8} {topmost,12:0.0} {gather,11:0.0}"));
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return 0;
    }

    static int Count(IEnumerable<Pitwick.Platform.SceneGraph.GameObject> objects) => objects.Sum(o => 1 + Count(o.Children));

    // Microseconds of one run of the work, the median of seven after half a second to warm up (the
    // runtime optimises the walks only after their first calls).
    static double Median(Action work)
    {
        for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < 0.5;) work();
        var runs = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            var clock = Stopwatch.StartNew();
            work();
            runs.Add(clock.Elapsed.TotalMicroseconds);
        }
        runs.Sort();
        return runs[runs.Count / 2];
    }
}
