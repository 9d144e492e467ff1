/*
 * Runs the reader fuzzer with the count and seed from the command line, turns its per-reader
 * figures into report rows, and returns pass or fail.
 */
using Pitwick.Tests.Fuzz;

namespace Pitwick.Bench;

/// <summary>The reader fuzzing of the test suite, with many more inputs per reader (<c>--inputs N</c>, <c>--seed S</c>).</summary>
static class ReaderFuzzCampaign
{
    public static bool Run(string[] args, string folder, Report report, List<string> notes)
    {
        int inputs = Campaigns.IntOption(args, "--inputs", 200_000);
        int seed = Campaigns.IntOption(args, "--seed", ReaderFuzz.DefaultSeed);
        var figures = ReaderFuzz.Run(inputs, seed, Console.Error);

        report.Section($"Reader fuzzing: mutated copies of real files, seed {seed}; each input must read or be kept aside as damaged");
        foreach (var f in figures)
        {
            report.Value(f.Reader, f.Inputs, "inputs", $"{f.Read} read, {f.Damaged} damaged, {f.Faults.Count} faults");
            report.Value("  slowest input", f.Slowest.TotalMilliseconds, "ms", f.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s in all");
            // At most three faults per reader reach the notes; the inputs row still gives the full
            // count.
            foreach (string fault in f.Faults.Take(3)) notes.Add($"reader fuzzing, {f.Reader}: {fault}");
        }
        // A single fault in one reader fails the whole run; an empty set of figures passes.
        return figures.All(f => f.Faults.Count == 0);
    }
}
