using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Pitwick.Simulation;

/// <summary>
/// Shows how far a run is: a live bar on a terminal (game time done, game hours per second, time
/// left), a plain line every game hour elsewhere. Told once per game minute; the bar is redrawn by
/// its own thread, so the run never waits on the terminal.
/// </summary>
sealed class SimulationProgress
{
    readonly double _total;
    readonly TextWriter _plain;
    readonly Stopwatch _wall = Stopwatch.StartNew();
    ProgressTask? _task;
    long _lastShownMs = -1000;
    int _lastHour;

    SimulationProgress(double totalSeconds, TextWriter plain)
    {
        _total = totalSeconds;
        _plain = plain;
    }

    /// <summary>Runs <paramref name="work"/> with the bar on the terminal, or with plain lines on <paramref name="output"/>.</summary>
    public static T Show<T>(double totalSeconds, TextWriter output, bool terminal, Func<Action<double>, T> work)
    {
        var progress = new SimulationProgress(totalSeconds, output);
        if (!terminal) return work(progress.Plain);
        T result = default!;
        AnsiConsole.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(),
                new RemainingTimeColumn())
            .Start(ctx =>
            {
                progress._task = ctx.AddTask("starting the game", maxValue: Math.Max(totalSeconds, 1));
                result = work(progress.Live);
                progress.Live(progress._task.Value, force: true);
            });
        return result;
    }

    void Live(double done) => Live(done, force: false);

    void Live(double done, bool force)
    {
        var task = _task!;
        task.Value = done;
        long ms = _wall.ElapsedMilliseconds;
        // A new text a few times a second is plenty for the eye.
        if (!force && ms - _lastShownMs < 200) return;
        _lastShownMs = ms;
        task.Description = Status(done);
    }

    void Plain(double done)
    {
        int hour = (int)(done / 3600);
        if (hour == _lastHour && done < _total) return;
        _lastHour = hour;
        _plain.WriteLine(Status(done));
    }

    string Status(double done)
    {
        double wall = _wall.Elapsed.TotalSeconds;
        double speed = wall > 0 ? done / 3600 / wall : 0;
        string left = speed > 0 ? SimulationSummary.Duration((_total - done) / 3600 / speed) + " left" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{done / 3600:0.00} h of {_total / 3600:0.##} h, {speed:0.00} game h/s {left}");
    }
}
