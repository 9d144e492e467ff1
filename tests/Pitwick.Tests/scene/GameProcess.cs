using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// The built game as a real process (<c>dotnet Pitwick.dll</c>): its output read line by line, so a
/// test waits on what the game says rather than on the clock, and signals sent as a terminal would.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    readonly Process _process;
    readonly List<string> _lines = new();
    readonly object _gate = new();
    int _streamsOpen = 2;

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Pitwick.dll");

    /// <summary>
    /// A settings file whose connectivity addresses refuse at once: a run of the game under test never
    /// sends a request off this machine.
    /// </summary>
    public static void WriteOfflineSettings(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "settings.json"),
            "{\n  \"storeUrl\": \"https://pitwick.example/store\",\n  \"advertUnit\": \"pitwick-rewarded-local\",\n" +
            "  \"connectivityUrls\": [\"http://127.0.0.1:9/\"],\n  \"cloudFolder\": \"\"\n}\n");
    }

    GameProcess(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="env"/> sets (or, with null, removes) variables.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        Assert.True(File.Exists(GameDll), $"the game is not built next to the tests: {GameDll}");
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return new GameProcess(psi);
    }

    public int Id => _process.Id;

    /// <summary>Everything the game wrote on stdout and stderr so far.</summary>
    public string Output
    {
        get { lock (_gate) return string.Join('\n', _lines); }
    }

    void Add(string? line)
    {
        lock (_gate)
        {
            if (line is null) _streamsOpen--;
            else _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until a line holding <paramref name="text"/> comes (true) or the output ends or time runs out (false).</summary>
    public bool WaitForLine(string text, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(90));
        lock (_gate)
        {
            while (true)
            {
                if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
                var left = deadline - DateTime.UtcNow;
                if (_streamsOpen == 0 || left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>Waits for the exit and the end of the output; the exit code, or null after the timeout (the process is then killed).</summary>
    public int? WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }
        _process.WaitForExit(); // drains the redirected streams
        return _process.ExitCode;
    }

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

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
