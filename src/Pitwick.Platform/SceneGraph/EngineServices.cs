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
    public required BuildSettings Settings { get; init; }
    /// <summary>The persistent data folder.</summary>
    public required string DataFolder { get; init; }
    /// <summary>The folder the game's read-only files (language files) ship in.</summary>
    public required string StreamingAssets { get; init; }
    /// <summary>The system's language as a culture name ("ru-RU", "en-US").</summary>
    public string SystemLanguage { get; init; } = "en-US";
    /// <summary>Opens a web address in the desktop's browser; false when that failed.</summary>
    public Func<string, bool> OpenUrl { get; init; } = static _ => false;
}
