using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitwick.Finds;

namespace Pitwick.Bench;

/// <summary>
/// `-- --find-spots`: the time of one find's placement on a pile kept at a few sizes, as a long day
/// leaves it, weighing every find anew against the pile that keeps each find's weights. Each round lays
/// a find of a random kind and collects one at random, so the pile's slots are reused as in the game.
/// </summary>
public static class FindSpotsBench
{
    static readonly FindSpots.Box[] Miners = [new(-380f, 130f, -250f, 330f), new(250f, 130f, 380f, 330f)];

    public static int Run()
    {
        Console.WriteLine($"Pitwick find placement  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");
        Console.WriteLine();
        Console.WriteLine($"{"finds lying",11} {"anew, us",9} {"kept, us",9}");
        foreach (int lying in new[] { 40, 400, 1100 })
        {
            double anew = Time(lying, kept: false), kept = Time(lying, kept: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{lying,11} {anew,9:0.0} {kept,9:0.0}"));
        }
        return 0;
    }

    // Microseconds per placement, the median of five runs of rounds at the pile size.
    static double Time(int lying, bool kept)
    {
        var runs = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var random = new Random(lying);
            var pile = new FindPile();
            var order = new Dictionary<int, FindSpots.Box>();
            var slots = new List<(int Name, int Slot)>();
            int name = 0;
            const int rounds = 300;
            var clock = new Stopwatch();
            for (int n = 0; n < lying + rounds; n++)
            {
                var size = DropSpawner.ItemSizes[random.Next(DropSpawner.ItemSizes.Count)];
                var wanted = new Vector2(random.Next(-12, 14) / -10f, random.Next(8, 14) / 10f) * 100f;
                bool timed = n >= lying;
                if (timed) clock.Start();
                var spot = kept ? pile.Choose(wanted, size, FindSpots.Ground, Miners) : FindSpots.Choose(wanted, size, FindSpots.Ground, Miners, [.. order.Values]);
                if (timed) clock.Stop();
                var box = FindSpots.Box.Around(spot, size);
                order[name] = box;
                slots.Add((name++, pile.Add(box)));
                if (timed)
                {
                    int gone = random.Next(slots.Count);
                    order.Remove(slots[gone].Name);
                    pile.Remove(slots[gone].Slot);
                    slots.RemoveAt(gone);
                }
            }
            runs.Add(clock.Elapsed.TotalMicroseconds / rounds);
        }
        runs.Sort();
        return runs[runs.Count / 2];
    }
}
