namespace Pitwick.Platform.Ads;

/// <summary>The rewarded-video network the game talks to.</summary>
public interface IRewardedAds
{
    /// <summary>Sets the network up; <paramref name="onInitialized"/> runs on the game's main loop once it is ready.</summary>
    void Initialize(Action onInitialized);

    /// <summary>A rewarded advert of the ad unit <paramref name="adUnit"/>; nothing loads before <see cref="IRewardedAd.Load"/>.</summary>
    IRewardedAd Create(string adUnit);

    /// <summary>False for a network whose adverts play without a connection (the game's own player).</summary>
    bool NeedsNetwork => true;
}
