using System.Diagnostics;
using System.Globalization;
using Pitwick.Autoplay;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;

namespace Pitwick.Simulation;

/// <summary>
/// Runs the real game headless with the scripted player for a number of game hours, on its own data
/// folder and a clock that moves with game time, and writes down the figures once per game minute.
/// The casual pace quits the game after its minutes of play and starts it again at the next hour,
/// the clock moved on by the time away, so the game credits that time by its own rules.
/// Nothing here runs per frame: the player's turns are the only loop, and the figures are read
/// once per game minute.
/// </summary>
public sealed class Simulator
{
    readonly SimulationOptions _options;
    readonly string _folder;
    readonly ManualClock _clock;
    readonly DateTime _start;
    readonly MemoryLog _log = new MemoryLog().ExpectAnyErrors();
    readonly List<MinuteRow> _rows = new();
    readonly List<SimulationEvent> _events = new();
    readonly List<SimulationEvent> _pending = new();
    readonly double _end;
    readonly Stopwatch _wall = new();
    double _nextSampleAt;
    int _prestiges;
    int _sessions;
    MinuteRow _last;

    /// <param name="folder">The game's data folder, prepared (fresh, or the copy of the source folder).</param>
    /// <param name="start">The game clock at the start.</param>
    public Simulator(SimulationOptions options, string folder, DateTime start)
    {
        _options = options;
        _folder = folder;
        _start = start;
        _clock = new ManualClock(start);
        _end = options.Hours * 3600.0;
    }

    /// <summary>Simulation seconds: the game clock since the start.</summary>
    double Now => (_clock.UtcNow - _start).Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>
    /// Starts the game on the folder; null when it started cleanly, else the first error it logged
    /// reading the folder (nothing is run then, and no output written).
    /// </summary>
    public string? Start(out GameHost host)
    {
        WriteOfflineSettings(_folder);
        host = StartGame();
        return SourceFolder.FirstError(_log);
    }

    /// <summary>Runs the simulation on the game <see cref="Start"/> gave, writing to <paramref name="files"/>.</summary>
    /// <param name="stopRequested">Looked at once per game minute; true ends the run there, with the quit save.</param>
    /// <param name="progress">Told the simulation seconds done, once per game minute.</param>
    internal SimulationResult Run(GameHost first, SimulationFiles files, Func<bool> stopRequested, Action<double>? progress = null)
    {
        _wall.Start();
        bool stopped = false;
        var host = first;
        var pace = _options.Pace;
        double sessionSeconds = pace.ClosesTheGame ? pace.MinutesPerHour * 60.0 : double.PositiveInfinity;
        try
        {
            while (true)
            {
                double sessionStart = Now;
                double sessionEnd = Math.Min(_end, sessionStart + sessionSeconds);
                stopped = PlaySession(host, sessionEnd, files, stopRequested, progress);
                _last = MinuteRow.Of(host.World, 0, Now, _prestiges) with { Open = false };
                host.Quit();
                if (pace.ClosesTheGame) Note(new(Now, SimulationEvent.Closed, $"session {_sessions}"));
                if (stopped || Now >= _end) break;

                // Closed until the next hour (or the end): the minutes go by with the figures the game was left with.
                double reopen = Math.Min(_end, (Math.Floor(sessionStart / 3600.0) + 1) * 3600.0);
                while (_nextSampleAt < reopen || (reopen >= _end && _nextSampleAt <= _end))
                {
                    SampleClosed(_nextSampleAt, files, progress);
                    if (stopRequested()) { stopped = true; break; }
                }
                _clock.UtcNow = _start + TimeSpan.FromTicks((long)Math.Round(reopen * TimeSpan.TicksPerSecond));
                if (stopped || reopen >= _end) break;
                host = StartGame();
            }
        }
        finally
        {
            Flush(files);
            files.Flush();
        }
        return Result(stopped);
    }

    /// <summary>What was done up to now, for a run that ended on an exception.</summary>
    public SimulationResult Partial() => Result(stopped: true);

    SimulationResult Result(bool stopped) =>
        new(_rows, _events, Math.Min(Now, _end), _wall.Elapsed.TotalSeconds, stopped, _sessions, _folder);

    /// <summary>Connectivity answered on this machine and the cloud slot inside the folder: a run never reaches out.</summary>
    static void WriteOfflineSettings(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            "{\n  \"connectivityUrls\": [\"http://127.0.0.1:9/\"],\n  \"cloudFolder\": \"\"\n}\n");
    }

    GameHost StartGame()
    {
        int seed = _options.Seed + _sessions;
        var host = GameHost.Start(_folder, seed: seed, clock: _clock, log: _log);
        // The game's own way of saving: the board files go to the disk off the main loop.
        host.World.Spawn.WriteBoardFilesAtOnce = false;
        _sessions++;
        return host;
    }

    /// <summary>Plays one session until <paramref name="sessionEnd"/>; true if a stop was asked.</summary>
    bool PlaySession(GameHost host, double sessionEnd, SimulationFiles files, Func<bool> stopRequested, Action<double>? progress)
    {
        double sessionStart = Now;
        var player = new ScriptedPlayer(host, _options.Pace, _options.Seed + _sessions);
        var watcher = new EventWatcher(host.World, player.Tally, sessionStart, _pending);
        int prestigesBefore = _prestiges;
        if (_options.Pace.ClosesTheGame) Note(new(sessionStart, SimulationEvent.Opened, $"session {_sessions}"));
        bool first = true;
        while (true)
        {
            double now = Now;
            if (now >= _nextSampleAt)
            {
                _prestiges = prestigesBefore + player.Tally.Prestiges;
                Sample(host.World, now, files, progress);
                if (stopRequested()) return true;
            }
            if (now >= sessionEnd) break;
            player.Turn();
            watcher.AfterTurn(Now);
            if (first)
            {
                first = false;
                // The offer of the time away is made in the first frame.
                if (_sessions > 1 && host.World.Spawn.OfflineOffer > 0f)
                    Note(new(Now, SimulationEvent.Offline, $"offer {host.World.Spawn.OfflineOffer.ToString(CultureInfo.InvariantCulture)}"));
            }
        }
        _prestiges = prestigesBefore + player.Tally.Prestiges;
        return false;
    }

    void Sample(GameWorld world, double now, SimulationFiles files, Action<double>? progress)
    {
        int minute = _rows.Count;
        Add(MinuteRow.Of(world, minute, now, _prestiges), files, progress);
    }

    void SampleClosed(double at, SimulationFiles files, Action<double>? progress) =>
        Add(_last with { Minute = _rows.Count, Seconds = at, Open = false }, files, progress);

    void Add(MinuteRow row, SimulationFiles files, Action<double>? progress)
    {
        DrainLog(row.Seconds);
        Flush(files);
        _rows.Add(row);
        files.Write(row);
        _nextSampleAt = _rows.Count * 60.0;
        // A killed run loses at most its last minute.
        files.Flush();
        progress?.Invoke(Math.Min(row.Seconds, _end));
    }

    void Note(SimulationEvent e) => _pending.Add(e);

    /// <summary>The events noted since the last minute, in time order, to the table.</summary>
    void Flush(SimulationFiles files)
    {
        if (_pending.Count == 0) return;
        // Stable: events of one moment keep the order they were noted in.
        var ordered = _pending.Select((e, i) => (e, i)).OrderBy(x => x.e.Seconds).ThenBy(x => x.i).Select(x => x.e);
        foreach (var e in ordered)
        {
            _events.Add(e);
            files.Write(e);
        }
        _pending.Clear();
    }

    /// <summary>Error lines of the game become events; the rest of its log is let go, once a minute.</summary>
    void DrainLog(double now)
    {
        foreach (var (level, message) in _log.Lines)
            if (level == LogLevels.Error) Note(new(now, SimulationEvent.Error, message.Split('\n')[0].Trim()));
        _log.Clear();
    }
}
