using System.Diagnostics;
using System.Globalization;
using CsCheck;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// The fuzz loop over every reader of the game's files: each input is a real file (written by the
/// game) mutated by <see cref="InputMutator"/>, drawn from a CsCheck stream seeded per reader so a
/// run repeats. The suite runs it at a modest size; a longer campaign calls <see cref="Run"/>.
/// </summary>
public static class ReaderFuzz
{
    /// <summary>Inputs per reader in the suite, unless <c>PITWICK_FUZZ_INPUTS</c> says otherwise.</summary>
    public const int SuiteInputs = 20_000;
    public const int DefaultSeed = 20_261_225;

    /// <summary>Fault descriptions kept per reader; the count of faults goes on past it.</summary>
    const int KeptFaults = 20;

    /// <summary>
    /// Fuzzes every reader with <paramref name="inputsPerReader"/> inputs on files of its own in a
    /// temporary folder, prints one line of figures per reader to <paramref name="report"/>, and
    /// returns the figures. Never throws for what a reader does: a reader's exception is a fault.
    /// </summary>
    public static IReadOnlyList<FuzzFigures> Run(int inputsPerReader, int seed, TextWriter report)
    {
        ArgumentNullException.ThrowIfNull(report);
        string work = WorkFolder();
        try
        {
            var seeds = FuzzSeeds.Write(Path.Combine(work, "seeds"));
            var all = new List<FuzzFigures>();
            report.WriteLine($"Reader fuzzing: {inputsPerReader} inputs per reader, seed {seed}, files in {work}");
            foreach (string name in ReaderTargets.Names)
            {
                var figures = RunReader(ReaderTargets.Create(name, seeds, work), inputsPerReader, seed);
                report.WriteLine(figures);
                foreach (string fault in figures.Faults) report.WriteLine("  fault: " + fault);
                all.Add(figures);
            }
            return all;
        }
        finally
        {
            TryDelete(work);
        }
    }

    /// <summary>
    /// Runs one reader: first the real file itself (it must read), then mutated copies of it.
    /// </summary>
    public static FuzzFigures RunReader(ReaderTarget target, int inputs, int seed)
    {
        var pcg = new PCG(StreamOf(target.Name), (ulong)seed);
        var faults = new List<string>();
        int read = 0, damaged = 0, faultCount = 0;
        var slowest = TimeSpan.Zero;
        string slowestInput = "";
        var elapsed = Stopwatch.StartNew();
        for (int i = 0; i < inputs; i++)
        {
            var mutations = i == 0 ? [] : InputMutator.Mutations.Generate(pcg, null, out _);
            byte[] input = InputMutator.Apply(target.Seed, mutations);
            string described = i == 0 ? "the real file" : string.Join(" ", mutations);
            TimedAttempt attempt;
            try
            {
                attempt = target.Attempt(input);
            }
            catch (Exception e)
            {
                attempt = new(FuzzVerdict.Faulty("threw " + Described(e)), TimeSpan.Zero);
            }

            var verdict = i == 0 && attempt.Verdict is { Outcome: FuzzOutcome.Damaged, Fault: null }
                ? FuzzVerdict.Faulty("the real file was found damaged")
                : attempt.Verdict;
            if (verdict.Fault is { } fault)
            {
                if (++faultCount <= KeptFaults)
                    faults.Add($"input {i} [{described}] ({input.Length} bytes, starts {Convert.ToHexString(input.AsSpan(0, Math.Min(32, input.Length)))}): {fault}");
            }
            else if (verdict.Outcome == FuzzOutcome.Read)
            {
                read++;
            }
            else
            {
                damaged++;
            }

            if (attempt.ReaderTime > slowest)
            {
                slowest = attempt.ReaderTime;
                slowestInput = $"input {i}: {described}";
            }
        }

        if (faultCount > KeptFaults) faults.Add($"… and {faultCount - KeptFaults} more faults");
        return new FuzzFigures(target.Name, inputs, read, damaged, slowest, slowestInput, elapsed.Elapsed, faults);
    }

    /// <summary>The inputs per reader: <c>PITWICK_FUZZ_INPUTS</c> when set to a positive number, else <paramref name="fallback"/>.</summary>
    public static int InputsFromEnvironment(int fallback = SuiteInputs) =>
        int.TryParse(Environment.GetEnvironmentVariable("PITWICK_FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>The seed: <c>PITWICK_FUZZ_SEED</c> when set, else the fixed one of the suite.</summary>
    public static int SeedFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable("PITWICK_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : DefaultSeed;

    /// <summary>
    /// A fresh folder for the fuzz files, in memory where the machine has a tmpfs: the readers keep
    /// damaged copies with a flush to disk, which would make the run measure the disk, not the readers.
    /// </summary>
    public static string WorkFolder()
    {
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string folder = Path.Combine(parent, "pitwick-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder = Path.Combine(Path.GetTempPath(), "pitwick-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
        }
        return folder;
    }

    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The exception and the game's own frame it came through: enough to find it, short enough to read.
    static string Described(Exception e)
    {
        string? frame = e.StackTrace?.Split('\n').Select(l => l.Trim())
            .FirstOrDefault(l => l.Contains(" Pitwick.", StringComparison.Ordinal) && !l.Contains("Pitwick.Tests.", StringComparison.Ordinal));
        return e.GetType().Name + ": " + e.Message + (frame is null ? "" : " " + frame);
    }

    // A stream per reader, stable across runs and machines (string.GetHashCode is not).
    static uint StreamOf(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        return hash;
    }
}
