namespace Pitwick.Platform.Services;

/// <summary>
/// The desktop's notification service. <see cref="SendAsync"/> never throws: its task ends with null
/// when the service took the notification, else with why not (no bus, no service on it).
/// </summary>
public interface INotificationBus
{
    Task<string?> SendAsync(string title, string text);
}

/// <summary>A desktop without a notification service.</summary>
public sealed class NoNotificationBus : INotificationBus
{
    public static readonly NoNotificationBus Instance = new();

    public Task<string?> SendAsync(string title, string text) => Task.FromResult<string?>("this desktop has no notification service");
}
