using System.Text;

namespace Pitwick.Simulation;

/// <summary>
/// The two tables of a run, written as it goes (one line per game minute, the events of that minute
/// with it), so a run that is stopped, or ends badly, leaves every minute done so far on disk.
/// </summary>
sealed class SimulationFiles : IDisposable
{
    public const string Minutes = "minutes.csv", Events = "events.csv";

    readonly StreamWriter _minutes;
    readonly StreamWriter _events;
    readonly StringBuilder _line = new();

    public SimulationFiles(string outFolder)
    {
        Directory.CreateDirectory(outFolder);
        _minutes = Open(Path.Combine(outFolder, Minutes), MinuteRow.Header);
        _events = Open(Path.Combine(outFolder, Events), SimulationEvent.Header);
    }

    static StreamWriter Open(string path, string header)
    {
        // Plain UTF-8, "\n" line ends: the same bytes on every machine.
        var writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        writer.WriteLine(header);
        return writer;
    }

    public void Write(MinuteRow row)
    {
        _line.Clear();
        row.AppendTo(_line);
        _minutes.WriteLine(_line);
    }

    public void Write(SimulationEvent e)
    {
        _line.Clear();
        e.AppendTo(_line);
        _events.WriteLine(_line);
    }

    /// <summary>What is written so far reaches the files (every game minute, and before a stop).</summary>
    public void Flush()
    {
        _minutes.Flush();
        _events.Flush();
    }

    public void Dispose()
    {
        _minutes.Dispose();
        _events.Dispose();
    }
}
