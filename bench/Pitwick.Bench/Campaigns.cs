using System.Diagnostics;
using System.Globalization;

namespace Pitwick.Bench;

/// <summary>
/// The long campaigns, too slow for the test suite: each is a section that runs and adds its figures
/// to one report. A new campaign is one more entry in <see cref="s_sections"/>.
/// </summary>
static class Campaigns
{
    delegate bool Section(string[] args, string root, Report report, List<string> notes);

    static readonly (string Name, Section Run)[] s_sections =
    [
        ("kills", KillCampaign.Run),
        ("readers", ReaderFuzzCampaign.Run),
    ];

    /// <summary><c>--campaign [--only NAME] [options of the sections]</c>; non-zero when a campaign found a fault.</summary>
    public static int Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        string? only = Option(args, "--only");
        var report = new Report();
        var notes = new List<string>();
        string root = Path.Combine(Path.GetTempPath(), "pitwick-campaign-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
#if DEBUG
        notes.Add("built in Debug: run with -c Release for figures worth comparing");
#endif
        bool sound = true;
        try
        {
            foreach (var (name, run) in s_sections)
            {
                if (only is not null && only != name) continue;
                sound &= run(args, Path.Combine(root, name), report, notes);
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine($"Pitwick campaigns  (.NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {Environment.ProcessorCount} cores)");
        Console.WriteLine();
        report.Print(Console.Out);
        Console.WriteLine();
        foreach (var note in notes) Console.WriteLine("note: " + note);
        Console.WriteLine($"whole run: {total.Elapsed.TotalSeconds:0.0} s");
        return sound ? 0 : 1;
    }

    public static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
