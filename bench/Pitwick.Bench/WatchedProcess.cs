using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pitwick.Bench;

/// <summary>
/// A child process of the window benchmark: its output read line by line (with the time each line
/// came, from the launch), its CPU time and peak memory read from /proc, stopped with SIGTERM as a
/// desktop would on logging out.
/// </summary>
sealed class WatchedProcess : IDisposable
{
    const int SIGTERM = 15;
    static readonly double TicksPerSecond = 100; // USER_HZ on Linux

    readonly Process _process;
    readonly Stopwatch _sinceLaunch;
    readonly List<(double Ms, string Line)> _lines = new();
    readonly object _gate = new();

    WatchedProcess(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _sinceLaunch = Stopwatch.StartNew();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static WatchedProcess Start(string display, IEnumerable<string> args, string? cacheHome = null)
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        if (cacheHome is not null) psi.Environment["XDG_CACHE_HOME"] = cacheHome;
        return new WatchedProcess(psi);
    }

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_gate) return string.Join('\n', _lines.Select(l => l.Line)); }
    }

    void Add(string? line)
    {
        if (line is null) return;
        lock (_gate)
        {
            _lines.Add((_sinceLaunch.Elapsed.TotalMilliseconds, line));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Milliseconds from the launch to the first line holding <paramref name="text"/>; null when it did not come in time.</summary>
    public double? WaitForLine(string text, TimeSpan timeout) => WaitForLine([text], timeout);

    /// <summary>Milliseconds from the launch to the first line holding any of <paramref name="texts"/>; null when none came in time.</summary>
    public double? WaitForLine(string[] texts, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (true)
            {
                foreach (var (ms, line) in _lines)
                    if (texts.Any(t => line.Contains(t, StringComparison.Ordinal))) return ms;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited) return null;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>User and system CPU seconds used so far by the whole process (all its threads).</summary>
    public double CpuSeconds()
    {
        string stat = File.ReadAllText($"/proc/{Id}/stat");
        // The name in parentheses may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>Cores used on average over <paramref name="seconds"/> of wall time from now.</summary>
    public double MeasureCores(double seconds)
    {
        double cpu0 = CpuSeconds();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return (CpuSeconds() - cpu0) / wall.Elapsed.TotalSeconds;
    }

    /// <summary>The peak resident memory so far, in MiB (VmHWM).</summary>
    public double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines($"/proc/{Id}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }

        return double.NaN;
    }

    /// <summary>Asks the process to stop and waits for it; false when it had to be killed.</summary>
    public bool Stop(TimeSpan timeout)
    {
        if (_process.HasExited) return true;
        _ = kill(_process.Id, SIGTERM);
        if (_process.WaitForExit(timeout))
        {
            _process.WaitForExit();
            return true;
        }
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
