namespace Pitwick.Platform.Services;

/// <summary>The calendar clock. Nothing in the game reads the system clock directly.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}
