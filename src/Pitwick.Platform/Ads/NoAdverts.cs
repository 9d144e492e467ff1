namespace Pitwick.Platform.Ads;

/// <summary>
/// A network with nothing to offer, for services built without one: adverts never load, so the game
/// never shows one, and no event ever comes.
/// </summary>
public sealed class NoAdverts : IRewardedAds
{
    public static NoAdverts Instance { get; } = new();

    public void Initialize(Action onInitialized) => onInitialized();

    public IRewardedAd Create(string adUnit) => new Never(adUnit);

    sealed class Never(string adUnit) : IRewardedAd
    {
        public string AdUnit { get; } = adUnit;
        public bool IsLoaded => false;
        public void Load() { }
        public void Show() { }
        public event Action? Earned { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action<string>? FailedToShow { add { } remove { } }
    }
}
