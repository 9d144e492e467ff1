namespace Pitwick.Platform.Services;

/// <summary>A log that keeps its lines in memory, for tests to read back.</summary>
public sealed class MemoryLog : ILog
{
    readonly object _gate = new();
    readonly List<(string Level, string Message)> _lines = [];
    readonly List<string> _expected = [];
    bool _expectAny;
    int _checked;
    // Error lines added and looked at: the per-frame check takes no lock while nothing new is wrong.
    volatile int _errorsAdded;
    int _errorsTaken;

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
            _checked = 0;
            _errorsTaken = _errorsAdded;
        }
    }

    /// <summary>Error lines containing one of <paramref name="fragments"/> are expected from now on.</summary>
    public MemoryLog ExpectErrors(params string[] fragments)
    {
        lock (_gate)
        {
            _expected.AddRange(fragments);
        }
        return this;
    }

    /// <summary>Every error line is expected (inputs that are damaged on purpose, in many ways).</summary>
    public MemoryLog ExpectAnyErrors()
    {
        lock (_gate)
        {
            _expectAny = true;
        }
        return this;
    }

    /// <summary>
    /// The error lines logged since the last call that no expectation covers; each line is
    /// reported once.
    /// </summary>
    public IReadOnlyList<string> TakeUnexpectedErrors()
    {
        if (_errorsAdded == Volatile.Read(ref _errorsTaken)) return Array.Empty<string>();
        lock (_gate)
        {
            _errorsTaken = _errorsAdded;
            List<string>? found = null;
            for (; _checked < _lines.Count; _checked++)
            {
                var (level, message) = _lines[_checked];
                if (level != LogLevels.Error || _expectAny) continue;
                if (_expected.Exists(f => message.Contains(f, StringComparison.Ordinal))) continue;
                (found ??= []).Add(message);
            }
            return found ?? (IReadOnlyList<string>)Array.Empty<string>();
        }
    }

    void Add(string level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
            if (level == LogLevels.Error) _errorsAdded++;
        }
    }
}
