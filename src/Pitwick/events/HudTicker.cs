using System.Collections;
using System.Globalization;
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

/// <summary>
/// The HUD: the layout at start, the once-a-second tick (income label, smithy lock, boosters,
/// multiplier), the location backdrop and the rate prompt.
/// </summary>
public sealed class HudTicker
{
    readonly TimeEvents _hud;

    public HudTicker(TimeEvents hud) => _hud = hud;

    /// <summary>Fits the board and the location area to the canvas, starts the tick, shows the location.</summary>
    public void Start()
    {
        float canvasHeight = _hud.canvasRT is not null ? _hud.canvasRT.Size.Y : 1920f;
        var inv = _hud.InvREALRT;
        if (inv is not null)
        {
            inv.Size = inv.Size with { Y = canvasHeight / 1.8f };
            if (_hud.LocRT is not null) _hud.LocRT.Size = _hud.LocRT.Size with { Y = canvasHeight + -0.9422f * inv.Size.Y };
            if (_hud.GridGroupInv is not null) _hud.GridGroupInv.spacing = new System.Numerics.Vector2(66f, inv.Size.Y / 100f * 6.5f);
        }
        _hud.StartCoroutine(Loop(1f, true));
        ShowLocationOfDepth();
        // The restored income, in the player's language, from the first frame; and again after a switch.
        ShowIncome();
        if (_hud._loc is not null) _hud._loc.OnLanguageChanged += ShowIncome;
    }

    /// <summary>Leaves the language's change event when the HUD goes.</summary>
    public void Stop()
    {
        if (_hud._loc is not null) _hud._loc.OnLanguageChanged -= ShowIncome;
    }

    /// <summary>The income per second, "+1.5K/sec" or "+1.5K/сек".</summary>
    public void ShowIncome()
    {
        if (_hud.TickText is null) return;
        _hud.TickText.text = TickTextFor(_hud._spawnManager._TickProfit, _hud._loc.CurrentLanguage);
    }

    /// <summary>Every <paramref name="a"/> seconds, one tick.</summary>
    public IEnumerator Loop(float a, bool loop)
    {
        yield return Wait.Of(a);
        Tick();
        while (loop)
        {
            yield return Wait.Of(a);
            Tick();
        }
    }

    // The income text is made again only when the income or the language changed.
    string? _tickText;
    uint _tickBits;
    string? _tickLanguage;

    Economy.NumberNotation _tickNotation;

    string TickTextFor(float income, string language)
    {
        uint bits = BitConverter.SingleToUInt32Bits(income);
        var notation = FormatNumsHelper.Notation;
        if (_tickText is null || bits != _tickBits || !ReferenceEquals(language, _tickLanguage) || notation != _tickNotation)
        {
            _tickNotation = notation;
            _tickText = "+" + FormatNumsHelper.FormatNum(income) + (language == "ru_RU" ? "/сек" : "/sec");
            _tickBits = bits;
            _tickLanguage = language;
        }
        return _tickText;
    }

    void Tick()
    {
        ShowIncome();
        var prestige = _hud._prestijeUI;
        if (_hud.Lock1 is not null && _hud.Lock1.ActiveSelf && (prestige._MinerTokenCount >= 1f || prestige._AllNatureCoinCount >= 500f))
            _hud.Lock1.SetActive(false);
        _hud.BoosterTick();
        _hud.mnojiteli();
    }

    /// <summary>Shows the location of the digging depth.</summary>
    public void ShowLocationOfDepth()
    {
        int level = _hud._upgradeUI._currentlvlUpgDigDown;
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
        if (index is { } i) _hud.LocationIndex = i;
        ShowLocation();
    }

    /// <summary>Demonstration mode: the next location, up to the last.</summary>
    public void ShowNextLocation()
    {
        if (_hud.LocationIndex <= 13) _hud.LocationIndex++;
        ShowLocation();
    }

    void ShowLocation()
    {
        var sprites = _hud.ListOfSpritesLocations;
        int index = _hud.LocationIndex;
        if (index < 0 || index >= sprites.Count)
        {
            _hud.Scene.Log.Error($"location {index} has no picture ({sprites.Count} locations)");
            return;
        }
        if (_hud.LocationImage is not null) _hud.LocationImage.sprite = sprites[index];
    }

    /// <summary>Shows the rate prompt once enough merges were made.</summary>
    public void RatePrompt(float merges)
    {
        if (merges < _hud.dirtToMergeForRate || !_hud.IsShowLater) return;
        if (_hud.RatePanel is not null) _hud.ShowQMethod(_hud.RatePanel);
        int n = (int)merges;
        var text = _hud.textMerging;
        if (text is not null)
        {
            string lang = _hud._loc.CurrentLanguage;
            if (lang == "en_US") text.text = "You merged " + n.ToString(CultureInfo.InvariantCulture) + " minerals!";
            else if (lang == "ru_RU") text.text = "Ты объеденил(-а) " + n.ToString(CultureInfo.InvariantCulture) + " минералов!";
        }
        _hud.dirtToMergeForRate = n + 200;
    }

    /// <summary>The player's answer to the rate prompt: whether it may show again, whether to open the store page.</summary>
    public void Answer(GameObject dialog, bool showLater, bool saveBoard, bool openStore)
    {
        _hud.IsShowLater = showLater;
        _hud._spawnManager.SaveMethod(saveBoard);
        _hud.CloseQMethod(dialog);
        if (!openStore) return;
        string url = _hud.Scene.Services.Settings.StoreUrl;
        if (!_hud.Scene.Services.OpenUrl(url)) _hud.Scene.Log.Error($"the store page {url} could not be opened");
    }

    /// <summary>A booster timer as shown: short "m:ss", or "h:mm:ss" for the long form.</summary>
    public static string FormatTimer(float seconds, bool longForm)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var span = TimeSpan.FromMilliseconds(Math.Round(Math.Min(seconds, 8.64e9f) * 1000.0));
        // Shown every second while a booster runs: formatted straight into the text, nothing boxed.
        return longForm
            ? string.Create(CultureInfo.InvariantCulture, $"{span.Hours:D}:{span.Minutes:D2}:{span.Seconds:D2}")
            : string.Create(CultureInfo.InvariantCulture, $"{span.Minutes:D}:{span.Seconds:D2}");
    }
}
