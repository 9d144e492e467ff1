using System.Globalization;
using Pitwick.Autoplay;
using Pitwick.Simulation;

namespace Pitwick.Bench;

/// <summary>
/// `-- --simulate [--hours H]`: the simulator's speed, in game hours per wall second, at every pace,
/// each from a fresh game for the same H game hours (2 unless given). The game's saves are all
/// made, as in a real run.
/// </summary>
public static class SimulateBench
{
    public static int Run(string[] args)
    {
        double hours = 2;
        int at = Array.IndexOf(args, "--hours");
        if (at >= 0 && (at + 1 >= args.Length || !double.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out hours) || !(hours > 0)))
        {
            Console.Error.WriteLine("--hours needs a number of game hours above 0");
            return 2;
        }
        Console.WriteLine($"Pitwick simulator speed  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
#if DEBUG
        Console.WriteLine("note: built in Debug: run with -c Release for figures worth comparing");
#endif
        Console.WriteLine();
        Console.WriteLine($"{"pace",-8} {"game h",8} {"played h",9} {"wall s",8} {"game h/s",9} {"x real time",12} {"a day at this speed, s",23}");
        foreach (var pace in PlayerPace.Known)
        {
            double h = hours;
            string root = Directory.CreateTempSubdirectory("pitwick-bench-simulate-").FullName;
            try
            {
                var options = new SimulationOptions { Hours = h, Pace = pace, Seed = 1, Out = Path.Combine(root, "out") };
                var simulator = new Simulator(options, Path.Combine(root, "data"), SourceFolder.GameClockStart);
                simulator.Start(out var host);
                SimulationResult result;
                using (var files = new SimulationFiles(options.Out)) result = simulator.Run(host, files, () => false);
                double speed = SimulationSummary.Speed(result);
                double played = result.GameSeconds / 3600 * Math.Min(1, pace.MinutesPerHour / 60);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{pace.Name,-8} {result.GameSeconds / 3600,8:0.##} {played,9:0.##} {result.WallSeconds,8:0.0} {speed,9:0.000} {speed * 3600,12:0} {24 / speed,23:0}"));
            }
            finally
            {
                try { Directory.Delete(root, recursive: true); }
                catch (IOException) { }
            }
        }
        Console.WriteLine();
        Console.WriteLine("the goal: a game day at the steady pace in under 9 s of wall time (10,000 x real time, 2.78 game h/s);");
        Console.WriteLine("the first hours of a fresh game run fastest: --hours 24 measures a whole day (about two minutes in all)");
        return 0;
    }
}
