using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Pitwick.KillChild;

/// <summary>
/// Plays the game in child processes and kills each with SIGKILL at a random moment of its start-up,
/// its steady saving or its quitting; the next child, started on the same folder, says what it read
/// back, and that is checked against what the killed one reported on disk: no error at the start,
/// no two pieces on one cell, money and board never older than the last save reported complete,
/// nothing kept aside in <c>damaged/</c>. Seeded: the same seed picks the same moments.
/// </summary>
public static class KillLoop
{
    public sealed record Settings(string ChildDll, string Folder, int Seed, int Kills, int Lanes = 2, float PlaySeconds = 30f);

    public sealed class Outcome
    {
        public int Kills, Starts, RanOut, StartUpKills, PlayKills, QuitKills, Checks;
        public readonly ConcurrentQueue<string> Faults = new();
        public TimeSpan Elapsed;

        public IEnumerable<(string Kind, int Count)> FaultKinds =>
            Faults.GroupBy(f => f[(f.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split(" (")[0]).Select(g => (Kind: g.Key, Count: g.Count())).OrderByDescending(k => k.Count);

        public string Summary =>
            $"kills {Kills} (start-up {StartUpKills}, saving {PlayKills}, quitting {QuitKills}), starts {Starts}, ran to the end {RanOut}, restarts checked {Checks}, faults {Faults.Count}, {Elapsed.TotalSeconds:0.0} s";
    }

    public static Outcome Run(Settings settings, TextWriter? progress = null)
    {
        var outcome = new Outcome();
        var clock = Stopwatch.StartNew();
        int lanes = Math.Max(1, settings.Lanes);
        var threads = Enumerable.Range(0, lanes).Select(lane =>
        {
            int kills = settings.Kills / lanes + (lane < settings.Kills % lanes ? 1 : 0);
            var t = new Thread(() => new Lane(settings, lane, kills, outcome, progress).Run()) { Name = $"kill lane {lane}" };
            t.Start();
            return t;
        }).ToList();
        foreach (var t in threads) t.Join();
        outcome.Elapsed = clock.Elapsed;
        return outcome;
    }

    /// <summary>One data folder and one child at a time.</summary>
    sealed class Lane
    {
        readonly Settings _s;
        readonly int _lane, _kills;
        readonly Outcome _outcome;
        readonly TextWriter? _progress;
        readonly Random _random;
        readonly string _folder;
        readonly HashSet<string> _damagedSeen = new();

        // What the folder must give back at the next start: null until a child has reported.
        float? _money;
        HashSet<string>? _boards;

        // How long each part of a life takes, from the life that is not killed.
        TimeSpan _toLoaded, _toQuitting, _toExit;

        public Lane(Settings s, int lane, int kills, Outcome outcome, TextWriter? progress)
        {
            _s = s;
            _lane = lane;
            _kills = kills;
            _outcome = outcome;
            _progress = progress;
            _random = new Random(s.Seed * 1000 + lane);
            _folder = Path.Combine(s.Folder, $"lane{lane}");
            Directory.CreateDirectory(_folder);
            WriteOfflineSettings(_folder);
        }

        public void Run()
        {
            // The first life runs to its end: it makes the played folder and times the parts of a life.
            var first = Life(killAt: null);
            _toLoaded = first.Loaded - first.Ready;
            _toQuitting = first.Quitting - first.Loaded;
            _toExit = first.Exit - first.Quitting;
            int kills = 0;
            while (kills < _kills)
            {
                double r = _random.NextDouble();
                var phase = r < 0.25 ? Phase.StartUp : r < 0.8 ? Phase.Saving : Phase.Quitting;
                // Quitting takes a few milliseconds: aim inside it, or most of those kills come too late.
                var span = phase switch { Phase.StartUp => _toLoaded, Phase.Saving => _toQuitting, _ => _toExit * 0.7 };
                var life = Life((phase, span * _random.NextDouble()));
                if (!life.Killed)
                {
                    Interlocked.Increment(ref _outcome.RanOut);
                    continue;
                }
                kills++;
                Interlocked.Increment(ref _outcome.Kills);
                if (phase == Phase.StartUp) Interlocked.Increment(ref _outcome.StartUpKills);
                else if (phase == Phase.Saving) Interlocked.Increment(ref _outcome.PlayKills);
                else Interlocked.Increment(ref _outcome.QuitKills);
                if (kills % 25 == 0) _progress?.WriteLine($"lane {_lane}: {kills} kills");
            }
            // The last kill is checked by one more start.
            Life(killAt: (Phase.StartUp, TimeSpan.Zero), afterLoaded: true, last: true);
        }

        enum Phase { StartUp, Saving, Quitting }

        sealed record Times(bool Killed, TimeSpan Ready, TimeSpan Loaded, TimeSpan Quitting, TimeSpan Exit);

        /// <summary>A child started ahead of its turn: it draws its pictures, says <c>ready</c> and waits for <c>go</c>.</summary>
        sealed class Child : IDisposable
        {
            public readonly Process Process;
            public readonly BlockingCollection<(TimeSpan At, string Line)> Lines = new();
            public readonly ConcurrentQueue<string> Errors = new();
            public readonly Stopwatch Clock = Stopwatch.StartNew();

            public Child(Settings s, string folder, int seed)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
                foreach (var a in new[] { s.ChildDll, "--data-dir", folder, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                             "--play", s.PlaySeconds.ToString(CultureInfo.InvariantCulture), "--wait" })
                {
                    psi.ArgumentList.Add(a);
                }
                // Each child draws on few threads: several run at once on a shared machine.
                psi.Environment["DOTNET_PROCESSOR_COUNT"] = "2";
                Process = new Process { StartInfo = psi };
                Process.OutputDataReceived += (_, e) => { if (e.Data is null) Lines.CompleteAdding(); else Lines.Add((Clock.Elapsed, e.Data)); };
                Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Errors.Enqueue("error: (stderr) " + e.Data); };
                Process.Start();
                Process.BeginOutputReadLine();
                Process.BeginErrorReadLine();
            }

            public void Dispose()
            {
                Kill(Process);
                Process.WaitForExit();
                Process.Dispose();
            }
        }

        Child? _next;

        Child Prepare() => new(_s, _folder, _random.Next(1, 1_000_000));

        /// <summary>Runs one child; with <paramref name="killAt"/> kills it that long after the start of the phase.</summary>
        Times Life((Phase Phase, TimeSpan After)? killAt, bool afterLoaded = false, bool last = false)
        {
            using var child = _next ?? Prepare();
            _next = last ? null : Prepare();
            Interlocked.Increment(ref _outcome.Starts);
            var p = child.Process;
            var lines = child.Lines;
            var clock = child.Clock;

            var seen = new List<string>();
            TimeSpan ready = default, loaded = default, quitting = default;
            string startLine = killAt?.Phase switch { Phase.Saving => "loaded", Phase.Quitting => "quitting", _ => afterLoaded ? "loaded" : "ready" };
            TimeSpan? deadline = null;
            bool killed = false;
            while (true)
            {
                var wait = deadline is { } d ? d - clock.Elapsed : TimeSpan.FromMinutes(2);
                if (killAt is not null && deadline is not null && wait <= TimeSpan.Zero)
                {
                    killed = Kill(p);
                    break;
                }
                if (!lines.TryTake(out var item, wait < TimeSpan.Zero ? TimeSpan.Zero : wait))
                {
                    if (lines.IsCompleted) break;
                    if (deadline is null)
                    {
                        Fault("a child said nothing for two minutes");
                        killed = Kill(p);
                        break;
                    }
                    continue;
                }
                var at = item.At;
                if (item.Line == "ready")
                {
                    p.StandardInput.WriteLine("go");
                    p.StandardInput.Flush();
                    ready = at = clock.Elapsed;
                }
                else
                {
                    seen.Add(item.Line);
                }

                if (item.Line.StartsWith("loaded ", StringComparison.Ordinal)) loaded = at;
                else if (Starts(item.Line, "quitting")) quitting = at;
                if (killAt is { } k && deadline is null && Starts(item.Line, startLine)) deadline = at + k.After;
            }
            p.WaitForExit();
            foreach (var rest in lines.GetConsumingEnumerable()) seen.Add(rest.Line);
            seen.AddRange(child.Errors);
            var exit = clock.Elapsed;
            if (!killed && p.ExitCode != 0) Fault($"a child exited with {p.ExitCode}");
            Check(seen);
            return new Times(killed, ready, loaded, quitting, exit);
        }

        static bool Starts(string line, string what) => line == what || line.StartsWith(what + " ", StringComparison.Ordinal);

        static bool Kill(Process p)
        {
            try
            {
                if (p.HasExited) return false;
                p.Kill(); // SIGKILL
                return true;
            }
            catch (InvalidOperationException) { return false; }
        }

        /// <summary>Holds one life's report against what the folder had to give back, then takes its saves as the new expectation.</summary>
        void Check(List<string> lines)
        {
            bool loaded = false;
            string board = "";
            var saves = new List<(int Seq, float Money, string Board)>();
            int complete = 0;
            foreach (string line in lines)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal))
                {
                    Fault(loaded ? $"an error while playing ({line[7..]})" : $"an error at the start ({line[7..]})");
                }
                else if (line.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    loaded = true;
                    Interlocked.Increment(ref _outcome.Checks);
                    float money = Value(line, "money");
                    board = Text(line, "board");
                    if (_money is { } m && money < m - Math.Max(1e-3f, Math.Abs(m) * 1e-6f))
                        Fault($"money older than the last save reported complete ({money} < {m})");
                    if (_boards is { } b && !b.Contains(board))
                        Fault($"a board that no save since the last complete one held ({board} not in {string.Join(" | ", b)})");
                    var cells = board == "empty" ? [] : board.Split(',').Select(c => c.Split(':')[0]).Where(c => c != "0").ToList();
                    if (cells.Count != cells.Distinct().Count()) Fault($"two pieces on one cell ({board})");
                    saves.Add((0, money, board));
                }
                else if (line.StartsWith("save ", StringComparison.Ordinal) && loaded)
                {
                    int seq = int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                    string b = Text(line, "board");
                    if (b != "-") board = b;
                    saves.Add((seq, Value(line, "money"), board));
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    complete = Math.Max(complete, int.Parse(line[6..], CultureInfo.InvariantCulture));
                }
            }
            foreach (var file in Directory.Exists(Path.Combine(_folder, "damaged")) ? Directory.GetFiles(Path.Combine(_folder, "damaged")) : [])
                if (_damagedSeen.Add(file)) Fault($"a file kept aside in damaged/ ({Path.GetFileName(file)})");
            if (!loaded) return; // nothing was read, nothing can have been written: the expectation stands
            int from = saves.FindLastIndex(s => s.Seq <= complete);
            _money = saves[from].Money;
            _boards = saves.Skip(from).Select(s => s.Board).ToHashSet();
        }

        static float Value(string line, string name) => float.Parse(Text(line, name), CultureInfo.InvariantCulture);

        static string Text(string line, string name)
        {
            int i = line.IndexOf(" " + name + "=", StringComparison.Ordinal) + name.Length + 2;
            int end = line.IndexOf(' ', i);
            return end < 0 ? line[i..] : line[i..end];
        }

        void Fault(string what)
        {
            _outcome.Faults.Enqueue($"lane {_lane}, start {_outcome.Starts}: {what}");
            _progress?.WriteLine($"fault: lane {_lane}: {what}");
        }
    }

    /// <summary>Connectivity addresses that refuse at once: nothing the children do leaves this machine.</summary>
    public static void WriteOfflineSettings(string folder) =>
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            "{\n  \"storeUrl\": \"https://pitwick.example/store\",\n  \"advertUnit\": \"pitwick-rewarded-local\",\n" +
            "  \"connectivityUrls\": [\"http://127.0.0.1:9/\"],\n  \"cloudFolder\": \"\"\n}\n");
}
