using Pitwick.Platform.Ads;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Platform.SceneGraph;

/// <summary>Everything the game reads from the outside world, in one place.</summary>
public sealed class EngineServices
{
    public required ILog Log { get; init; }
    public required IClock Clock { get; init; }
    public required IRandom Random { get; init; }
    public required IAudioOutput Audio { get; init; }
    public required PreferenceStore Prefs { get; init; }
    /// <summary>
    /// The files, by full path, of a save cut short that the start could not put in place (a read-only
    /// disk): they are read instead of those on disk. Null when the files on disk are the stored game.
    /// </summary>
    public IReadOnlyDictionary<string, byte[]>? UnfinishedSave { get; init; }
    public required BuildSettings Settings { get; init; }
    /// <summary>The persistent data folder.</summary>
    public required string DataFolder { get; init; }
    /// <summary>The folder the game's read-only files (language files) ship in.</summary>
    public required string StreamingAssets { get; init; }
    /// <summary>The system's language as a culture name ("ru-RU", "en-US").</summary>
    public string SystemLanguage { get; init; } = "en-US";
    /// <summary>Opens a web address in the desktop's browser; false when that failed.</summary>
    public Func<string, bool> OpenUrl { get; init; } = static _ => false;
    /// <summary>GET requests to the web; without one, no address can be reached.</summary>
    public IWebGet Web { get; init; } = FixedWebGet.Unreachable();
    /// <summary>The rewarded-advert network; without one, no advert ever loads.</summary>
    public IRewardedAds Ads { get; init; } = NoAdverts.Instance;
    /// <summary>The window is unfocused or minimised (never, without a window).</summary>
    public Func<bool> InBackground { get; init; } = static () => false;
    /// <summary>Desktop notifications; without a bus, none is ever sent.</summary>
    public INotificationBus Notifications { get; init; } = NoNotificationBus.Instance;
}
