namespace Pitwick.Platform.Services;

/// <summary>The real calendar clock; only the start-up code creates one.</summary>
public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}
