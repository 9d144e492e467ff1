namespace Pitwick.Platform.Services;

/// <summary>A log that keeps its lines in memory, for tests to read back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    private readonly List<(string Level, string Message)> _lines = [];

    /// <summary>A snapshot of the lines so far, oldest first; Level is one of <see cref="LogLevels"/>.</summary>
    public IReadOnlyList<(string Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Info(string message) => Add(LogLevels.Info, message);

    public void Warning(string message) => Add(LogLevels.Warning, message);

    public void Error(string message) => Add(LogLevels.Error, message);

    /// <summary>True when any line, of any level, contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    /// <summary>True when a line of the given level contains <paramref name="fragment"/>.</summary>
    public bool Contains(string level, string fragment)
    {
        lock (_gate)
        {
            return _lines.Exists(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(string level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
        }
    }
}
