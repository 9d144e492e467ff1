using System.Globalization;
using System.Runtime.CompilerServices;
using Pitwick.Economy;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>
/// Keeps the statistics and shows them. The owners of the events count them through the calls here
/// (<see cref="CountMerge"/>, <see cref="CountDug"/>, ...), found with <see cref="In"/>. Play time is
/// game time; once a minute of play the income of that minute goes into the chart's ring and the
/// figures are written to <c>stats.json</c>; the quit writes them too. Nothing is written before the
/// stored game is saved for the first time, nor in a run that never saves.
/// </summary>
public sealed class StatsUI : Component
{
    /// <summary>The rows of the panel, in order: their caption keys.</summary>
    public static readonly string[] RowKeys =
    [
        "stats.play_time", "stats.money_earned", "stats.merges", "stats.pieces_dug", "stats.finds",
        "stats.chests", "stats.adverts", "stats.prestiges", "stats.tokens", "stats.highest", "stats.reached",
    ];

    /// <summary>Minerals there are (levels 0 to 43).</summary>
    public const int MineralLevels = 44;

    static readonly ConditionalWeakTable<Scene, StatsUI> s_byScene = new();

    public SpawnManager _spawn = null!;
    public GalleryUI _gallery = null!;
    public LocalizationManager _loc = null!;
    /// <summary>The value labels of the panel, one per row of <see cref="RowKeys"/>.</summary>
    public Label[] Values = [];
    /// <summary>The panel; its figures are refreshed while it shows.</summary>
    public GameObject? Panel;
    /// <summary>The chart of the panel.</summary>
    public IncomeChart? Chart;

    StatsFile _file = null!;
    double _minuteEarned;
    float _minuteLeft = GameStats.SampleSeconds, _refreshLeft;

    public GameStats Stats { get; private set; } = new();

    /// <summary>The statistics of <paramref name="scene"/>; null in a scene without them.</summary>
    public static StatsUI? In(Scene scene)
    {
        // Registered when made (Awake): no search of the scene.
        return s_byScene.TryGetValue(scene, out var stats) && stats.Exists ? stats : null;
    }

    protected override void Awake()
    {
        s_byScene.AddOrUpdate(Scene, this);
        _file = new StatsFile(Scene.Services.DataFolder, Scene.Log, Scene.Clock);
        Stats = _file.Load(MineralLevels - 1);
    }

    public void CountMerge() => Stats.CountMerge();
    public void CountDug(int pieces) => Stats.CountDug(pieces);
    public void CountFind() => Stats.CountFind();
    public void CountChest() => Stats.CountChest();
    public void CountAdvert() => Stats.CountAdvert();
    public void CountPrestige() => Stats.CountPrestige();
    public void CountToken() => Stats.CountToken();
    public void Reach(int level) => Stats.Reach(level, Scene.Clock.UtcNow);

    /// <summary>Money earned: it counts in the total and in this minute's income.</summary>
    public void Earn(double amount)
    {
        Stats.AddEarned(amount);
        if (double.IsFinite(amount) && amount > 0) _minuteEarned += amount;
    }

    /// <summary>Money the time away brought: in the total, not in the income of the minute being played.</summary>
    public void EarnAway(double amount) => Stats.AddEarned(amount);

    protected override void Update()
    {
        float dt = Scene.Time.deltaTime;
        Stats.AddPlayTime(dt);
        _minuteLeft -= dt;
        if (_minuteLeft <= 0f)
        {
            _minuteLeft += GameStats.SampleSeconds;
            Stats.AddSample(_minuteEarned / GameStats.SampleSeconds);
            _minuteEarned = 0;
            Save(durable: false);
        }
        if (Panel is { ActiveInHierarchy: true })
        {
            _refreshLeft -= dt;
            if (_refreshLeft <= 0f) Refresh();
        }
        else
        {
            _refreshLeft = 0f;
        }
    }

    protected override void OnApplicationQuit() => Save(durable: true);

    /// <summary>Writes the figures when the game saves at all; false when nothing was written.</summary>
    public bool Save(bool durable)
    {
        if (_spawn.ResetNextGame || !_spawn.SavingArmed) return false;
        CatchUpHighest();
        // Off the frame like the board's files, unless the game was told to write at once.
        return _file.Save(Stats, durable, inBackground: !_spawn.WriteBoardFilesAtOnce);
    }

    /// <summary>Shows the figures now (and again each second while the panel is open).</summary>
    public void Refresh()
    {
        _refreshLeft = 1f;
        CatchUpHighest();
        if (Chart is not null)
        {
            Chart.Stats = Stats;
            Chart.EmptyText = Localized("stats.chart_empty", "One point a minute of play: the chart fills in as you play");
            Chart.NowText = Localized("stats.chart_now", "now");
            Chart.HoursAgo = Localized("stats.chart_hours", "-{0} h");
            Chart.MinutesAgo = Localized("stats.chart_minutes", "-{0} min");
        }
        var texts = Texts();
        for (int i = 0; i < Values.Length && i < texts.Length; i++)
            if (Values[i] is { } label) label.text = texts[i];
    }

    /// <summary>The value of each row, in the current language.</summary>
    public string[] Texts()
    {
        var s = Stats;
        bool ru = _loc.Exists && _loc.CurrentLanguage == LocalizationManager.Russian;
        string highest = s.HighestMineral < 0 ? "—"
            : GalleryUI.NameOf(s.HighestMineral + 1, _loc.Exists ? _loc.CurrentLanguage : null, "?") + " (" + (s.HighestMineral + 1).ToString(CultureInfo.InvariantCulture) + ")";
        string reached = s.HighestReachedAt is { } at && s.HighestMineral >= 0
            ? (at + TimeSpan.FromMinutes(Math.Round((Scene.Clock.Now - Scene.Clock.UtcNow).TotalMinutes))).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : "—";
        return
        [
            PlayTime(s.PlaySeconds, ru),
            FormatNumsHelper.FormatNum(s.MoneyEarned),
            Whole(s.Merges), Whole(s.PiecesDug), Whole(s.FindsCollected), Whole(s.ChestsOpened),
            Whole(s.AdvertsWatched), Whole(s.Prestiges), Whole(s.MinerTokens),
            highest, reached,
        ];
    }

    /// <summary>"3 h 07 min" (or in Russian "3 ч 07 мин"); under an hour the minutes alone.</summary>
    public static string PlayTime(double seconds, bool russian)
    {
        long minutes = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(seconds / 60.0, 1e12) : 0;
        string h = russian ? "ч" : "h", min = russian ? "мин" : "min";
        return minutes < 60
            ? minutes.ToString(CultureInfo.InvariantCulture) + " " + min
            : (minutes / 60).ToString(CultureInfo.InvariantCulture) + " " + h + " " + (minutes % 60).ToString("D2", CultureInfo.InvariantCulture) + " " + min;
    }

    string Localized(string key, string fallback) => (_loc.Exists ? _loc.GetLocalizedValue(key) : null) ?? fallback;

    static string Whole(long n) => n.ToString("N0", CultureInfo.InvariantCulture).Replace(',', ' ');

    // A game whose gallery is ahead of its statistics (a new stats.json) shows its highest mineral without a time.
    void CatchUpHighest()
    {
        if (_gallery.Exists && _gallery.MaxSeeLvlDirt > Stats.HighestMineral) Stats.Reach(_gallery.MaxSeeLvlDirt, null);
    }
}
