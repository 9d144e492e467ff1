namespace Pitwick.Platform.Services;

/// <summary>The debug log: information and error lines.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
