/*
 * Starts a separate child process that runs the kill loop, then judges it by its printed lines and
 * exit code. The child's path comes from this assembly's metadata, and its temporary folder lasts
 * until the test ends.
 */
using System.Diagnostics;
using System.Reflection;
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.Lifecycle;

/// <summary>
/// The game killed with SIGKILL at 150 seeded moments of its start-up, its saving and its quitting,
/// always restarted on the same folder: every restart must read back a whole, sound game.
/// </summary>
public class KillLoopTests
{
    readonly ITestOutputHelper _output;

    public KillLoopTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Single throws unless exactly one KillChild attribute is present.
    /// </summary>
    static string ChildDll => typeof(KillLoopTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "KillChild").Value!;

    [Fact]
    public async Task After_every_kill_the_restart_reads_a_whole_game_no_older_than_the_last_save_reported_complete()
    {
        Assert.True(File.Exists(ChildDll), $"the kill loop's child is not built: {ChildDll}");
        using var dir = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ChildDll, "--loop", dir.Path, "150", "11", "3" }) psi.ArgumentList.Add(a);
        using var loop = Process.Start(psi)!;
        // Stderr is drained while stdout is read below; otherwise a full stderr pipe could block
        // the child and hang both processes.
        var errors = loop.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (loop.StandardOutput.ReadLine() is { } line) lines.Add(line);
        await loop.WaitForExitAsync();
        string stderr = await errors;
        foreach (var line in lines) _output.WriteLine(line);

        // Without a summary line this is empty, so the check for 150 kills fails and shows stderr.
        string summary = lines.LastOrDefault(l => l.StartsWith("kills ", StringComparison.Ordinal)) ?? "";
        var faults = lines.Where(l => l.StartsWith("fault: lane", StringComparison.Ordinal) && l.Contains(", start ", StringComparison.Ordinal)).ToList();
        // Checked before the faults, since a loop that stopped early could have none to report.
        Assert.True(summary.StartsWith("kills 150 ", StringComparison.Ordinal), $"the loop did not finish: {summary} {stderr}");
        Assert.True(faults.Count == 0, $"{summary}\n{string.Join('\n', faults)}");
        Assert.Equal(0, loop.ExitCode);
    }
}
