using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Progression;

namespace Pitwick.Services;

/// <summary>What a desktop notification is about.</summary>
public enum NotificationCause { ChestOpened, DailyReady, BoosterEnded, BoardFull }

/// <summary>
/// Tells the desktop when something needs the player while the window is in the background, if the
/// player chose so: a chest has finished opening, the daily reward is ready, a booster has ended, the
/// board is full. It watches those owners' states for the moment each one turns; at most one
/// notification goes out a minute (others in that minute are dropped). When the desktop has no
/// notification service, one line says so and nothing more is sent in this run.
/// </summary>
public sealed class DesktopNotifier : Component
{
    /// <summary>At least this long between two notifications.</summary>
    public static readonly TimeSpan MinimumGap = TimeSpan.FromMinutes(1);
    /// <summary>The title of every notification: the game's name, the same in every language.</summary>
    public const string Title = "Pitwick";

    public ChestUI _chests = null!;
    public DailyReward _daily = null!;
    public TimeEvents _events = null!;
    public SpawnManager _spawn = null!;
    public LocalizationManager _loc = null!;

    bool[] _counting = [];
    bool _dailyReady, _boardFull, _watching;
    int _boosters;
    DateTime? _lastSent;
    Task<string?>? _pending;
    bool _noService;
    float _lookLeft;
    const float LookSeconds = 0.5f;

    /// <summary>Notifications handed to the bus in this run.</summary>
    public int SentCount { get; private set; }

    public bool Enabled => Scene.Services.Settings.Player.DesktopNotifications;

    public void SetEnabled(bool on)
    {
        var choices = Scene.Services.Settings.Player;
        if (choices.DesktopNotifications == on) return;
        choices.DesktopNotifications = on;
        choices.Save(Scene.Services.DataFolder, Scene.Log);
    }

    public static string KeyOf(NotificationCause cause) => cause switch
    {
        NotificationCause.ChestOpened => "notify.chest",
        NotificationCause.DailyReady => "notify.daily",
        NotificationCause.BoosterEnded => "notify.booster",
        _ => "notify.board_full",
    };

    protected override void Update()
    {
        TakeAnswer();
        // The states are looked at twice a second: nothing here needs a closer moment.
        _lookLeft -= Scene.Time.deltaTime;
        if (_lookLeft > 0f) return;
        _lookLeft = LookSeconds;
        bool first = !_watching;
        _watching = true;
        // A countdown is over at the moment the chest panel would show the chest as ready (it only
        // shows so while open, and the player is away).
        var counting = _chests.TimerChestIsOn;
        if (_counting.Length != counting.Length) _counting = new bool[counting.Length];
        bool chestDone = false;
        for (int i = 0; i < counting.Length; i++)
        {
            bool done = counting[i] && i < _chests.ChestsList1Timer.Length && _chests.ChestsList1Timer[i] <= 0.5f;
            if (done && !_counting[i]) chestDone = true;
            _counting[i] = done;
        }
        bool daily = _daily.RewardReady();
        bool full = _spawn._listOfAvailableTiles.Count == 0;
        int boosters = RunningBoosters();
        // A step of the ladder (x2 to x3) ends one booster and starts the next: not an end.
        bool boosterEnded = (_boosters & ~boosters) != 0 && (boosters & ~_boosters) == 0;
        bool dailyTurned = daily && !_dailyReady, fullTurned = full && !_boardFull;
        (_dailyReady, _boardFull, _boosters) = (daily, full, boosters);
        // The first look only learns how things stand: a game started in that state has told nobody anything.
        if (first) return;

        if (chestDone) Notify(NotificationCause.ChestOpened);
        if (dailyTurned) Notify(NotificationCause.DailyReady);
        if (boosterEnded) Notify(NotificationCause.BoosterEnded);
        if (fullTurned) Notify(NotificationCause.BoardFull);
    }

    int RunningBoosters()
    {
        var e = _events;
        return (e.x2BoostShow ? 1 : 0) | (e.x3BoostShow ? 2 : 0) | (e.x5BoostShow ? 4 : 0)
            | (e.IsTimerx10 ? 8 : 0) | (e.IsAutoMerge ? 16 : 0) | (e.x100BoostShow ? 32 : 0);
    }

    /// <summary>Sends the notification of <paramref name="cause"/> when the player wants it now; false when it was not sent.</summary>
    public bool Notify(NotificationCause cause)
    {
        if (!Enabled || _noService || !Scene.Services.InBackground()) return false;
        var now = Scene.Clock.UtcNow;
        if (_lastSent is { } last && now - last < MinimumGap && now >= last) return false;
        if (_pending is { IsCompleted: false }) return false;
        _lastSent = now;
        string text = Text(KeyOf(cause), cause.ToString());
        _pending = Scene.Services.Notifications.SendAsync(Title, text);
        SentCount++;
        Scene.Log.Info($"desktop notification: {text}");
        TakeAnswer();
        return true;
    }

    void TakeAnswer()
    {
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        string? problem = done.IsCompletedSuccessfully ? done.Result : done.Exception?.GetBaseException().Message;
        if (problem is null) return;
        _noService = true;
        Scene.Log.Warning($"desktop notifications: no notification service answers ({problem}); none are sent in this run");
    }

    string Text(string key, string fallback) => (_loc.Exists ? _loc.GetLocalizedValue(key) : null) ?? fallback;
}
