using System.Collections;
using System.Globalization;
using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>A four-day cycle of daily claims paying keys and chests.</summary>
public sealed class DailyReward : Component
{
    /// <summary>Labels of days 1 to 4.</summary>
    public Label[] DayText = new Label[4];
    /// <summary>Claim buttons of days 1 to 4.</summary>
    public GameObject[] ButtonsD = new GameObject[4];
    /// <summary>The cool-down display; its countdown label is the second child of its first child.</summary>
    public GameObject TimerBase = null!;
    /// <summary>Shown while a claim is available.</summary>
    public GameObject ButtonDaily = null!;
    /// <summary>A claim is available now.</summary>
    public bool canClaimReward;
    /// <summary>Days in the cycle.</summary>
    internal int maxStreakCount = 4;
    /// <summary>Hours from a claim until the next one.</summary>
    internal float claimCoolDown = 24f;
    /// <summary>Hours after a claim beyond which the cycle starts again.</summary>
    internal float claimDeadLine = 48f;
    /// <summary>Chest inventory and keys.</summary>
    internal ChestUI _chest = null!;
    internal LocalizationManager _loc = null!;

    public const string CurrentStreakKey = "currentStreakPitwick";
    public const string LastClaimTimeKey = "lastClaimTimePitwick";
    /// <summary>The claim time is written in the culture-independent UTC form of the last-played time.</summary>
    public const string ClaimTimeFormat = Lifecycle.SpawnManager.LastPlayedFormat;

    static readonly string[] s_daysEnglish = { "Day 1", "Day 2", "Day 3", "Day 4" };
    static readonly string[] s_daysRussian = { "День 1", "День 2", "День 3", "День 4" };

    /// <summary>Check marks on the days claimed in this cycle; the scene may leave them out.</summary>
    internal GameObject?[] DoneMarks = new GameObject?[4];

    // The claim cycle: a claim opens a 24-hour cool-down, a claim within 48 hours continues the cycle,
    // a later one starts it again at day 1. Its state lives in two preference keys of its own.

    PreferenceStore Prefs => Scene.Services.Prefs;

    /// <summary>The daily reward panel: the first child of this component's object.</summary>
    public GameObject? DailyPanel => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    /// <summary>Days claimed in the current cycle, 0..3; 0 when the key is missing.</summary>
    public int currentStreak
    {
        get => Prefs.GetInt(CurrentStreakKey, 0);
        set => Prefs.SetInt(CurrentStreakKey, value);
    }

    /// <summary>
    /// UTC time of the last claim, to the second; null when the key is missing or empty. A text that
    /// cannot be read counts as missing: it is logged, kept aside and the key dropped. Setting null deletes the key.
    /// </summary>
    public DateTime? lastClaimTime
    {
        get
        {
            if (!Prefs.HasKey(LastClaimTimeKey)) return null;
            const string aNumber = "\0";
            string text = Prefs.GetString(LastClaimTimeKey, aNumber);
            if (text.Length == 0) return null;
            if (text == aNumber) text = Prefs.GetInt(LastClaimTimeKey).ToString(CultureInfo.InvariantCulture);
            if (DateTime.TryParseExact(text, ClaimTimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            {
                return DateTime.SpecifyKind(t, DateTimeKind.Utc);
            }

            string? kept = Prefs.KeepAside(LastClaimTimeKey, text);
            Scene.Log.Error($"the last daily claim time \"{text}\" cannot be read; counted as missing (kept in {kept ?? "(could not be kept)"})");
            Prefs.DeleteKey(LastClaimTimeKey);
            return null;
        }
        set
        {
            if (value is { } t) Prefs.SetString(LastClaimTimeKey, t.ToUniversalTime().ToString(ClaimTimeFormat, CultureInfo.InvariantCulture));
            else Prefs.DeleteKey(LastClaimTimeKey);
        }
    }

    bool IsRussian => _loc is not null && _loc.CurrentLanguage == LocalizationManager.Russian;

    protected override void Start()
    {
        StartCoroutine(RewardStateUpdater());
        UpdateState();
    }

    /// <summary>Every second while the panel shows: the claim area or the countdown.</summary>
    public IEnumerator RewardStateUpdater()
    {
        while (true)
        {
            yield return Wait(1f);
            if (DailyPanel is not { ActiveInHierarchy: true }) continue;
            if (Prefs.GetInt(CurrentStreakKey, 0) == maxStreakCount) currentStreak = 0;
            UpdateState();
        }
    }

    /// <summary>A claim is available now, whether or not the panel shows it.</summary>
    public bool RewardReady()
    {
        var now = Scene.Clock.UtcNow;
        return ClaimTimeNotAfter(now) is not { } last || (now - last).TotalHours >= claimCoolDown;
    }

    /// <summary>Decides whether a claim is available and shows the claim area or the countdown.</summary>
    public void UpdateState()
    {
        canClaimReward = true;
        var now = Scene.Clock.UtcNow;
        var last = ClaimTimeNotAfter(now);
        if (last is { } t)
        {
            double hours = (now - t).TotalHours;
            if (hours > claimDeadLine)
            {
                lastClaimTime = null;
                currentStreak = 0;
            }
            else if (hours < claimCoolDown)
            {
                canClaimReward = false;
                Show(ButtonDaily, false);
            }
        }

        if (canClaimReward)
        {
            Show(ButtonDaily, true);
            Show(TimerBase, false);
            UpdateDailyState();
            return;
        }
        Show(TimerBase, true);
        // The day labels follow the language and the cycle during the cool-down too, not only the scene's first texts.
        ShowDayLabels(ReadStreak());
        if (Countdown() is { } label && last is { } claimed)
        {
            var cooldown = TimeSpan.FromHours(claimCoolDown);
            var left = claimed + cooldown - now;
            // At the very moment of a claim made on a whole second the full 24 hours would read 24:00:00.
            if (left >= cooldown) left = cooldown - TimeSpan.FromSeconds(1);
            label.text = string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:D2}:{left.Minutes:D2}:{left.Seconds:D2}");
        }
    }

    /// <summary>The claim button of the next day and the day labels for the current streak.</summary>
    public void UpdateDailyState()
    {
        if (!canClaimReward) return;
        int d = ReadStreak();
        for (int i = 0; i < ButtonsD.Length; i++) Show(ButtonsD[i], i == d);
        ShowDayLabels(d);
    }

    /// <summary>Credits the reward of day <paramref name="ind"/> (1..4) and moves the cycle on.</summary>
    public void ClaimReward(int ind)
    {
        if (!canClaimReward) return;
        if (_chest is not null)
        {
            _chest.PleaseCheckMyBump = true;
            switch (ind)
            {
                case 1: _chest._keyCount += 1; _chest.WoodChestCount += 1; break;
                case 2:
                case 3: _chest._keyCount += 1; _chest.IronChestCount += 1; break;
                case 4: _chest._keyCount += 2; _chest.GoldChestCount += 1; break;
            }
        }
        lastClaimTime = Scene.Clock.UtcNow;
        currentStreak = (ReadStreak() + 1) % maxStreakCount;
        UpdateDailyState();
        foreach (var button in ButtonsD) Show(button, false);
        // The countdown shows at once; a second press in the same moment claims nothing.
        UpdateState();
    }

    // A claim time later than now means the clock was set back (or the key was edited): the
    // cool-down then runs from now, so neither a lock-out of days nor a free claim follows.
    DateTime? ClaimTimeNotAfter(DateTime now)
    {
        var last = lastClaimTime;
        if (last is not { } t || t <= now) return last;
        Scene.Log.Error($"the last daily claim ({t.ToString(ClaimTimeFormat, CultureInfo.InvariantCulture)}) lies after now; the cool-down runs from now");
        lastClaimTime = now;
        return lastClaimTime;
    }

    // A stored streak outside the cycle (another build, an edited file) starts the cycle again.
    int ReadStreak()
    {
        const int notANumber = int.MinValue;
        int d = Prefs.GetInt(CurrentStreakKey, 0);
        if (Prefs.HasKey(CurrentStreakKey) && Prefs.GetInt(CurrentStreakKey, notANumber) == notANumber)
            Scene.Log.Error($"the daily streak under \"{CurrentStreakKey}\" is not a number; the cycle starts again at day 1");
        else if (d >= 0 && d < maxStreakCount) return d;
        else Scene.Log.Error($"the daily streak {d} is not a day of the cycle; the cycle starts again at day 1");
        currentStreak = 0;
        return 0;
    }

    void ShowDayLabels(int d)
    {
        var names = IsRussian ? s_daysRussian : s_daysEnglish;
        for (int i = 0; i < DayText.Length && i < names.Length; i++)
        {
            if (DayText[i] is { } label) label.text = d >= 1 && i == d - 1 ? (IsRussian ? "Получено" : "Received") : names[i];
            if (i < DoneMarks.Length) Show(DoneMarks[i], i < d);
        }
    }

    Label? Countdown() =>
        TimerBase is { ChildCount: > 0 } && TimerBase.GetChild(0) is { ChildCount: > 1 } box ? box.GetChild(1).GetComponent<Label>() : null;

    static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
