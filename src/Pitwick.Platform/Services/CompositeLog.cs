namespace Pitwick.Platform.Services;

/// <summary>Sends every line to several logs, e.g. the file log and a test's memory log.</summary>
public sealed class CompositeLog : ILog
{
    readonly ILog[] _logs;

    public CompositeLog(params ILog[] logs)
    {
        _logs = [.. logs];
    }

    public void Info(string message)
    {
        foreach (var log in _logs)
        {
            log.Info(message);
        }
    }

    public void Warning(string message)
    {
        foreach (var log in _logs)
        {
            log.Warning(message);
        }
    }

    public void Error(string message)
    {
        foreach (var log in _logs)
        {
            log.Error(message);
        }
    }
}
