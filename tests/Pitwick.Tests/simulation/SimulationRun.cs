/*
 * Runs one simulation for a test and reads back what it wrote. The constructor runs the command to
 * its end, so the exit code, both captured texts and any files are ready once it returns. Minutes
 * and Events parse their files afresh on each call, so use them before Dispose. Snapshot stands
 * apart and fingerprints a folder for a before-and-after comparison.
 */
using System.Globalization;
using System.Security.Cryptography;
using Pitwick.Autoplay;
using Pitwick.Simulation;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Simulation;

/// <summary>One in-process run of <c>Pitwick simulate</c> into its own out folder, with what it said.</summary>
public sealed class SimulationRun : IDisposable
{
    readonly TempFolder _dir = new();

    public SimulationRun(double hours, PlayerPace pace, int seed = 1, string? from = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Options = new SimulationOptions { Hours = hours, Pace = pace, Seed = seed, From = from, Out = Path.Combine(_dir.Path, "out") };
        // The stop check always answers false, so nothing here cuts the run short.
        ExitCode = SimulateCommand.Run(Options, output, error, stopRequested: () => false);
        Output = output.ToString();
        Error = error.ToString();
    }

    public SimulationOptions Options { get; }
    public int ExitCode { get; }
    public string Output { get; }
    public string Error { get; }
    public string Out => Options.Out;
    /// <summary>
    /// This name hides the File class inside this type, which is why file reads here spell out
    /// System.IO.File.
    /// </summary>
    public string File(string name) => Path.Combine(Out, name);

    /// <summary>The minute table's rows as name → value, in order.</summary>
    public List<Dictionary<string, string>> Minutes() => Table(SimulationFiles.Minutes);

    /// <summary>The events as (seconds, kind, what); the text may be quoted.</summary>
    public List<(double Seconds, string Kind, string What)> Events() =>
        System.IO.File.ReadAllLines(File(SimulationFiles.Events)).Skip(1).Select(line =>
        {
            // The limit of 3 keeps commas in the last part: 65,x,"a, b" gives 65, x and "a, b",
            // quotes included.
            var parts = line.Split(',', 3);
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), parts[1], parts[2]);
        }).ToList();

    List<Dictionary<string, string>> Table(string name)
    {
        var lines = System.IO.File.ReadAllLines(File(name));
        var header = lines[0].Split(',');
        return lines.Skip(1).Select(l =>
        {
            var cells = l.Split(',');
            // Zip stops at the shorter side, so without this check a row with a missing or extra
            // cell would pass unseen.
            Assert.Equal(header.Length, cells.Length);
            return header.Zip(cells).ToDictionary(p => p.First, p => p.Second);
        }).ToList();
    }

    /// <summary>Every file and folder under <paramref name="folder"/>, with the hash of each file's bytes.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder)
    {
        // Folders are keyed with a trailing slash and no hash, so even an empty folder that
        // appears or vanishes changes the snapshot.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(folder, dir) + "/"] = "";
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(folder, file)] = Convert.ToHexString(SHA256.HashData(System.IO.File.ReadAllBytes(file)));
        return all;
    }

    public void Dispose() => _dir.Dispose();
}
