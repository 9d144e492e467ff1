namespace Pitwick.Platform.Services;

/// <summary>
/// A clock that only moves when told to, so tests can say exactly how long the player was away.
/// Local time is UTC plus <see cref="Offset"/>; it never depends on the machine's time zone.
/// </summary>
public sealed class ManualClock : IClock
{
    DateTime _utcNow;

    public ManualClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public ManualClock(DateTime utcNow)
    {
        UtcNow = utcNow;
    }

    /// <summary>The current UTC time. A value of unspecified kind is taken as UTC; a local one is converted.</summary>
    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = value.Kind switch
        {
            DateTimeKind.Utc => value,
            DateTimeKind.Local => value.ToUniversalTime(),
            _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        };
    }

    /// <summary>The local zone's distance from UTC.</summary>
    public TimeSpan Offset { get; set; } = TimeSpan.Zero;

    /// <summary>Local time, marked local like <see cref="DateTime.Now"/>.</summary>
    public DateTime Now => DateTime.SpecifyKind(_utcNow + Offset, DateTimeKind.Local);

    /// <summary>Moves the clock on (or back, with a negative span: players do set their clocks back).</summary>
    public void Advance(TimeSpan span) => _utcNow += span;
}
