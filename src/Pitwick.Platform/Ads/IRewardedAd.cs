namespace Pitwick.Platform.Ads;

/// <summary>
/// One rewarded advert, reused for every showing. Its events come on the game's main loop and never
/// from inside <see cref="Load"/> or <see cref="Show"/>, so a handler may load or show again at once.
/// </summary>
public interface IRewardedAd
{
    string AdUnit { get; }

    /// <summary>An advert is ready: <see cref="Show"/> will show it now.</summary>
    bool IsLoaded { get; }

    /// <summary>Asks for an advert with a default request. Ignored while one is loading or loaded; accepted again after a showing or a failure.</summary>
    void Load();

    /// <summary>Shows the loaded advert; with none loaded, <see cref="FailedToShow"/> follows.</summary>
    void Show();

    /// <summary>The viewer earned the reward: at most once per showing, and only then.</summary>
    event Action? Earned;

    /// <summary>The advert was dismissed; it follows every showing, earned or not.</summary>
    event Action? Closed;

    /// <summary>No advert could be loaded; the text says why.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The advert could not be shown; the text says why.</summary>
    event Action<string>? FailedToShow;
}
