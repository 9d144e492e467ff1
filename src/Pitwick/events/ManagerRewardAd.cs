using System.Collections;
using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Platform.Ads;
using Pitwick.Platform.SceneGraph;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Events;

/// <summary>The rewarded adverts: one advert kept loaded, and the reward the player asked for granted when it is earned.</summary>
public sealed class ManagerRewardAd : Component
{
    /// <summary>Saves the game before an advert.</summary>
    public SpawnManager _manager = null!;
    /// <summary>Receives the chest rewards.</summary>
    public ChestUI _chestUI = null!;
    /// <summary>Receives the booster rewards.</summary>
    public TimeEvents _timeEvents = null!;
    /// <summary>Counts chests unlocked by an advert.</summary>
    public QuestUI _quest = null!;
    public InternetChecker _internetChecker = null!;

    /// <summary>The advert unit of the build's settings; set by the scene.</summary>
    internal string Video_Ad_Id2 = "";
    /// <summary>The one advert, reused for every showing; none until first enable.</summary>
    public IRewardedAd? rew2;
    /// <summary>For reward kind 0: true grants ×2, false ×5.</summary>
    internal bool IsX2_notX5;
    /// <summary>The pending reward kind: [0] ×2 or ×5, [1] ×3, [2] special booster, [3] chest speed-up, [4] chest unlock.</summary>
    internal bool[] rewGenius = new bool[5];
    /// <summary>For kind 2: [0] automatic merging, [1] digging speed ×10, [2] income ×100.</summary>
    internal bool[] boosters = new bool[3];
    /// <summary>A connectivity test has succeeded in this run; never cleared.</summary>
    public bool IntertenState;
    /// <summary>Adverts can be offered: a connectivity test has succeeded, or the adverts play without a network.</summary>
    public bool CanOfferAdverts => IntertenState || !Scene.Services.Ads.NeedsNetwork;
    /// <summary>Chest slot of the speed-up reward.</summary>
    internal int currentSpeedCell;
    /// <summary>Chest slot of the unlock reward.</summary>
    internal int currentBreakCell;

    /// <summary>Seconds between the routine's loads (and, until one succeeds, connectivity tests).</summary>
    public const float RefreshSeconds = 60f;

    // Reward kinds, the places in rewGenius.
    const int KindX2OrX5 = 0, KindX3 = 1, KindSpecial = 2, KindSpeedUp = 3, KindBreakFree = 4;

    /// <summary>The pending reward is the offline income doubled (the offline panel's second button).</summary>
    bool _offlineDouble;
    /// <summary>Loads keep failing; a run of failures is logged once.</summary>
    bool _loadFailing;

    // Keeps one advert loaded, remembers which reward the player asked for, and grants it when the
    // advert reports it earned.

    bool AdvertLoaded => rew2 is { IsLoaded: true };

    protected override void Start()
    {
        var network = Scene.Services.Ads;
        try { network.Initialize(static () => { }); }
        catch (Exception ex) { Scene.Log.Error($"the advert network could not be set up: {ex.Message}"); }
        StartConnectivityTest();
        if (string.IsNullOrWhiteSpace(Video_Ad_Id2)) Scene.Log.Error("no advert unit is set: no advert will load");
        rew2 = RequestRewardBasedVideo(Video_Ad_Id2, RewardBoosterRew2, CloseAdBoosteRew2, FailedSAdBoosterRew2, FailedLAdBoosterRew2);
        StartCoroutine(RefrshAds60sec());
    }

    protected override void OnDestroy()
    {
        if (rew2 is null) return;
        rew2.Earned -= RewardBoosterRew2;
        rew2.Closed -= CloseAdBoosteRew2;
        rew2.FailedToShow -= FailedSAdBoosterRew2;
        rew2.FailedToLoad -= FailedLAdBoosterRew2;
    }

    /// <summary>A new advert of <paramref name="adUnit"/> with the four handlers, its first load requested.</summary>
    public IRewardedAd? RequestRewardBasedVideo(string adUnit, Action earned, Action closed, Action<string> failedToShow, Action<string> failedToLoad)
    {
        IRewardedAd advert;
        try { advert = Scene.Services.Ads.Create(adUnit); }
        catch (Exception ex)
        {
            Scene.Log.Error($"no advert could be made for the unit \"{adUnit}\": {ex.Message}");
            return null;
        }
        advert.Earned += earned;
        advert.Closed += closed;
        advert.FailedToShow += failedToShow;
        advert.FailedToLoad += failedToLoad;
        RequestAd(advert);
        return advert;
    }

    /// <summary>Loads <paramref name="advert"/> with a default request.</summary>
    public void RequestAd(IRewardedAd? advert)
    {
        if (advert is null) return;
        try { advert.Load(); }
        catch (Exception ex) { Scene.Log.Error($"the advert could not be asked to load: {ex.Message}"); }
    }

    /// <summary>Every 60 s: a new load, and another connectivity test until one has succeeded.</summary>
    public IEnumerator RefrshAds60sec()
    {
        while (true)
        {
            yield return Wait(RefreshSeconds);
            RequestAd(rew2);
            if (!IntertenState) StartConnectivityTest();
        }
    }

    void StartConnectivityTest()
    {
        if (_internetChecker is null)
        {
            Scene.Log.Error("the advert manager has no connectivity checker; the network counts as unknown");
            return;
        }
        StartCoroutine(_internetChecker.TestConnection(OnConnectivity));
    }

    void OnConnectivity(bool reached)
    {
        if (reached) IntertenState = true;
    }

    // ---------------------------------------------------------------- show entries

    public void Showx2Boosters() => ShowIncomeBooster(KindX2OrX5, x2: true);

    public void Showx3Boosters() => ShowIncomeBooster(KindX3, x2: null);

    public void Showx5Boosters() => ShowIncomeBooster(KindX2OrX5, x2: false);

    public void ShowAutoMergeBoostRew() => ShowSpecialBooster(0);

    public void ShowX10BoostRew() => ShowSpecialBooster(1);

    public void ShowX100BoostRew() => ShowSpecialBooster(2);

    public void ShowSpeedUpRew(int IndexCell)
    {
        if (!AdvertLoaded)
        {
            NoAdvert();
            return;
        }
        Pend(KindSpeedUp);
        currentSpeedCell = IndexCell;
        Play();
    }

    public void ShowBreakFree(int IndexCell)
    {
        if (!AdvertLoaded)
        {
            NoAdvert();
            return;
        }
        Pend(KindBreakFree);
        currentBreakCell = IndexCell;
        Play();
    }

    /// <summary>The offline panel's second button: an advert for twice the offer.</summary>
    public void ShowDoubleOfflineRew()
    {
        if (!AdvertLoaded)
        {
            NoAdvert();
            return;
        }
        Pend(-1);
        _offlineDouble = true;
        Play();
    }

    void ShowIncomeBooster(int kind, bool? x2)
    {
        // A tap while a booster button slides is ignored, without a word.
        if (!_timeEvents.CanITapBooster) return;
        if (!AdvertLoaded)
        {
            NoAdvert();
            return;
        }
        Pend(kind);
        if (x2 is { } isX2) IsX2_notX5 = isX2;
        Play();
    }

    void ShowSpecialBooster(int which)
    {
        if (!AdvertLoaded)
        {
            NoAdvert();
            return;
        }
        Pend(KindSpecial);
        boosters = [which == 0, which == 1, which == 2];
        Play();
    }

    /// <summary>Exactly one pending kind; -1 leaves none of rewGenius set.</summary>
    void Pend(int kind)
    {
        if (rewGenius.Length != 5) rewGenius = new bool[5];
        Array.Clear(rewGenius);
        if (kind >= 0) rewGenius[kind] = true;
        _offlineDouble = false;
    }

    void Play()
    {
        // The player may leave the game while the advert plays: nothing must be lost.
        _manager.SaveMethod(true);
        _loadFailing = false;
        try { rew2!.Show(); }
        catch (Exception ex) { Scene.Log.Error($"the advert could not be shown: {ex.Message}"); }
    }

    void NoAdvert()
    {
        if (_timeEvents.WarningInet is null)
        {
            Scene.Log.Error("the dialog telling that no advert is available is missing");
            return;
        }
        _timeEvents.ShowQMethod(_timeEvents.WarningInet);
    }

    // ---------------------------------------------------------------- the advert's events

    /// <summary>The reward was earned: grant the pending one (the first set kind), then load the next advert.</summary>
    public void RewardBoosterRew2()
    {
        Progression.StatsUI.In(Scene)?.CountAdvert();
        try
        {
            if (rewGenius.Length > KindX2OrX5 && rewGenius[KindX2OrX5])
            {
                if (IsX2_notX5) _timeEvents.x2BoostMethod();
                else _timeEvents.x5BoostMethod();
            }
            else if (rewGenius.Length > KindX3 && rewGenius[KindX3])
            {
                _timeEvents.x3BoostMethod();
            }
            else if (rewGenius.Length > KindSpecial && rewGenius[KindSpecial])
            {
                if (boosters.Length > 0 && boosters[0]) _timeEvents.AutoMergeBOOST();
                else if (boosters.Length > 1 && boosters[1]) _timeEvents.x10speedBOOST();
                else if (boosters.Length > 2 && boosters[2]) _timeEvents.x100ButtMethod();
            }
            else if (rewGenius.Length > KindSpeedUp && rewGenius[KindSpeedUp])
            {
                GrantSpeedUp(currentSpeedCell);
            }
            else if (rewGenius.Length > KindBreakFree && rewGenius[KindBreakFree])
            {
                GrantBreakFree(currentBreakCell);
            }
            else if (_offlineDouble)
            {
                GrantOfflineDouble();
            }
        }
        finally
        {
            RequestAd(rew2);
        }
    }

    public void CloseAdBoosteRew2() => RequestAd(rew2);

    public void FailedSAdBoosterRew2(string reason)
    {
        Scene.Log.Warning($"The advert could not be shown ({reason}); another is asked for");
        RequestAd(rew2);
    }

    public void FailedLAdBoosterRew2(string reason)
    {
        if (!_loadFailing) Scene.Log.Warning($"No advert could be loaded ({reason}); asking again");
        _loadFailing = true;
        RequestAd(rew2);
    }

    // ---------------------------------------------------------------- chest and offline rewards

    /// <summary>15 minutes off the slot's countdown, if the chest is still there and still shut.</summary>
    void GrantSpeedUp(int slot)
    {
        var c = _chestUI;
        bool stillThere = IsShutChest(c, slot);
        if (stillThere) c.ChestsList1Timer[slot] -= ChestUI.SpeedUpSeconds;
        if (c.QuestionSpeedUp is { } question)
        {
            ConfirmOf(question)?.onClick.RemoveAllListeners();
            question.SetActive(false);
        }
        if (!stillThere) Scene.Log.Warning($"The speed-up advert was watched, but chest slot {slot} is no longer a shut chest; nothing is sped up");
    }

    /// <summary>Starts the slot's countdown without a key, if the chest is still there and still shut.</summary>
    void GrantBreakFree(int slot)
    {
        var c = _chestUI;
        if (c.QuestionYouWantToBreakFree is { } question)
        {
            question.SetActive(false);
            ConfirmOf(question)?.onClick.RemoveAllListeners();
        }
        if (!IsShutChest(c, slot))
        {
            Scene.Log.Warning($"The unlock advert was watched, but chest slot {slot} is no longer a shut chest; nothing is unlocked");
            return;
        }
        _quest?.ExpBreakOpen();
        c.TimerChestIsOn[slot] = true;
    }

    void GrantOfflineDouble()
    {
        if (_manager.afkPanel is not { ActiveSelf: true })
        {
            Scene.Log.Warning("The advert for twice the offline income was watched, but the offer was already taken; nothing more is paid");
            return;
        }
        _manager.X2AFK(_manager.OfflineOffer);
    }

    static bool IsShutChest(ChestUI c, int slot) =>
        slot >= 0 && slot < c.ChestList1_BoolIsFull.Length && slot < c.ChestIsOpen.Length
        && slot < c.ChestsList1Timer.Length && slot < c.TimerChestIsOn.Length
        && c.ChestList1_BoolIsFull[slot] && !c.ChestIsOpen[slot];

    /// <summary>A chest question's confirm control: the first child of its first child.</summary>
    static Platform.UI.Button? ConfirmOf(GameObject question) =>
        question.ChildCount > 0 && question.GetChild(0).ChildCount > 0 ? question.GetChild(0).GetChild(0).GetComponent<Platform.UI.Button>() : null;
}
