using System.Collections;
using System.Globalization;
using Pitwick.Economy;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

// The once-a-second HUD loop, the locations and the rate prompt.
public sealed partial class TimeEvents
{
    /// <summary>The rate dialog's text label (shown by the rate prompt).</summary>
    public Platform.UI.Label? textMerging;
    /// <summary>The rate dialog.</summary>
    public GameObject? RatePanel;

    protected override void Start()
    {
        float canvasHeight = canvasRT is not null ? canvasRT.Size.Y : 1920f;
        if (InvREALRT is not null)
        {
            InvREALRT.Size = InvREALRT.Size with { Y = canvasHeight / 1.8f };
            if (LocRT is not null) LocRT.Size = LocRT.Size with { Y = canvasHeight + -0.9422f * InvREALRT.Size.Y };
            if (GridGroupInv is not null) GridGroupInv.spacing = new System.Numerics.Vector2(66f, InvREALRT.Size.Y / 100f * 6.5f);
        }
        StartCoroutine(EnumUpdate(1f, true));
        LocationChangesMethod();
    }

    /// <summary>The HUD loop: every <paramref name="a"/> seconds, one tick.</summary>
    public IEnumerator EnumUpdate(float a, bool loop)
    {
        yield return Wait(a);
        Tick();
        while (loop)
        {
            yield return Wait(a);
            Tick();
        }
    }

    void Tick()
    {
        TickText.text = "+" + FormatNumsHelper.FormatNum(_spawnManager._TickProfit) + (_loc.CurrentLanguage == "ru_RU" ? "/сек" : "/sec");
        if (Lock1 is not null && Lock1.ActiveSelf && (_prestijeUI._MinerTokenCount >= 1f || _prestijeUI._AllNatureCoinCount >= 500f))
            Lock1.SetActive(false);
        BoosterTick();
        mnojiteli();
    }

    /// <summary>The booster offers and timers of the HUD tick.</summary>
    partial void BoosterTick();

    public void CanITap() => CanITapBooster = true;

    /// <summary>Shows the location of the digging depth.</summary>
    public void LocationChangesMethod()
    {
        int level = _upgradeUI._currentlvlUpgDigDown;
        int? index = level switch
        {
            0 => 0,
            >= 1 and <= 2 => 1,
            >= 3 and <= 4 => 2,
            >= 5 and <= 6 => 3,
            7 => 4,
            >= 8 and <= 9 => 5,
            >= 10 and <= 11 => 6,
            >= 12 and <= 15 => 7,
            >= 16 and <= 19 => 8,
            >= 20 and <= 23 => 9,
            >= 24 and <= 26 => 10,
            >= 27 and <= 30 => 11,
            >= 31 and <= 34 => 12,
            >= 35 and <= 38 => 13,
            >= 39 and <= 43 => 14,
            _ => null,
        };
        if (index is { } i) LocationIndex = i;
        ShowLocation();
    }

    /// <summary>Demonstration mode: the next location, up to the last.</summary>
    public void LocationDlyaReklamy()
    {
        if (LocationIndex <= 13) LocationIndex++;
        ShowLocation();
    }

    void ShowLocation()
    {
        if (LocationIndex < 0 || LocationIndex >= ListOfSpritesLocations.Count)
        {
            Scene.Log.Error($"location {LocationIndex} has no picture ({ListOfSpritesLocations.Count} locations)");
            return;
        }
        if (LocationImage is not null) LocationImage.sprite = ListOfSpritesLocations[LocationIndex];
    }

    /// <summary>Shows the rate prompt once enough merges were made (called after every merge by drag).</summary>
    public void RatePrompt(float merges)
    {
        if (merges < dirtToMergeForRate || !IsShowLater) return;
        if (RatePanel is not null) ShowQMethod(RatePanel);
        int n = (int)merges;
        if (textMerging is not null)
        {
            if (_loc.CurrentLanguage == "en_US") textMerging.text = "You merged " + n.ToString(CultureInfo.InvariantCulture) + " minerals!";
            else if (_loc.CurrentLanguage == "ru_RU") textMerging.text = "Ты объеденил(-а) " + n.ToString(CultureInfo.InvariantCulture) + " минералов!";
        }
        dirtToMergeForRate = n + 200;
    }

    public void RateMethod(GameObject a)
    {
        IsShowLater = false;
        _spawnManager.SaveMethod(true);
        CloseQMethod(a);
        string url = Scene.Services.Settings.StoreUrl;
        if (!Scene.Services.OpenUrl(url)) Scene.Log.Error($"the store page {url} could not be opened");
    }

    public void LaterMethod(GameObject a)
    {
        IsShowLater = true;
        _spawnManager.SaveMethod(false);
        CloseQMethod(a);
    }

    public void DontShowMethod(GameObject a)
    {
        IsShowLater = false;
        _spawnManager.SaveMethod(false);
        CloseQMethod(a);
    }

    /// <summary>A booster timer as shown: short "m:ss", or "h:mm:ss" for the long form.</summary>
    public static string FormatTimer(float seconds, bool longForm)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var span = TimeSpan.FromMilliseconds(Math.Round(Math.Min(seconds, 8.64e9f) * 1000.0));
        return longForm
            ? string.Format(CultureInfo.InvariantCulture, "{0:D}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D}:{1:D2}", span.Minutes, span.Seconds);
    }
}
