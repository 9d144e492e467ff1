/*
 * Reads the kill count, seed and lane count from the arguments, runs the shared kill loop on the
 * campaign's own folder and turns its outcome into report lines. The result is true only when no
 * fault was found, and Campaigns.Run makes its exit code from it.
 */
using Pitwick.KillChild;

namespace Pitwick.Bench;

/// <summary>The kill loop of the test suite, with many more kills (<c>--kills N</c>, <c>--seed S</c>, <c>--lanes L</c>).</summary>
static class KillCampaign
{
    public static bool Run(string[] args, string folder, Report report, List<string> notes)
    {
        // IntOption accepts plain digits only, so a missing, signed or unreadable value falls back
        // to the default: "--kills -5" runs 1000.
        int kills = Campaigns.IntOption(args, "--kills", 1000);
        int seed = Campaigns.IntOption(args, "--seed", 1);
        int lanes = Campaigns.IntOption(args, "--lanes", 3);
        Directory.CreateDirectory(folder);
        var outcome = KillLoop.Run(new KillLoop.Settings(typeof(Child).Assembly.Location, folder, seed, kills, lanes), Console.Error);

        // A restart with any fault counts once, however many faults it showed.
        int faulty = outcome.Faults.Select(f => f.Split(':')[0]).Distinct().Count();
        report.Section($"Kill loop: SIGKILL at random moments, seed {seed}, {lanes} lanes, the next start on the same folder checks what it reads");
        report.Value("kills", outcome.Kills, "", $"start-up {outcome.StartUpKills}, saving {outcome.PlayKills}, quitting {outcome.QuitKills}");
        // Faults are grouped by the text before their first colon: 1000 kills with three faults
        // under two such prefixes give 998 survived.
        report.Value("kills survived", outcome.Kills - faulty, "", "the next start read a whole, sound game");
        report.Value("restarts checked", outcome.Checks, "", "starts that read the folder back");
        report.Value("starts", outcome.Starts, "", $"{outcome.RanOut} ran to their end unkilled");
        report.Value("faults", outcome.Faults.Count, "", $"in {faulty} restarts");
        foreach (var (kind, count) in outcome.FaultKinds) report.Value("  " + kind, count, "");
        report.Value("wall time", outcome.Elapsed.TotalSeconds, "s");
        foreach (var fault in outcome.Faults.Take(5)) notes.Add("kill loop: " + fault);
        return outcome.Faults.IsEmpty;
    }
}
