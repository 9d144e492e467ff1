namespace Pitwick.Platform.Services;

/// <summary>The level words written at the start of every log line.</summary>
public static class LogLevels
{
    public const string Info = "INFO";
    public const string Warning = "WARN";
    public const string Error = "ERROR";
}
