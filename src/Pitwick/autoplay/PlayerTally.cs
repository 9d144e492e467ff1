namespace Pitwick.Autoplay;

/// <summary>What the scripted player did, and where it could not go on.</summary>
public sealed class PlayerTally
{
    readonly List<PlayerEvent> _events = new();
    readonly List<string> _troubles = new();

    public int Merges { get; internal set; }
    public int FailedDrags { get; internal set; }
    public int FindsTapped { get; internal set; }
    public int Purchases { get; internal set; }
    public int AdvertsWatched { get; internal set; }
    public int ChestsPlaced { get; internal set; }
    public int ChestsOpened { get; internal set; }
    public int QuestsClaimed { get; internal set; }
    public int DailyClaimed { get; internal set; }
    public int Prestiges { get; internal set; }
    public int DialogsDismissed { get; internal set; }
    /// <summary>Taps on an offered booster that brought neither an advert nor a question.</summary>
    public int IgnoredBoosterTaps { get; internal set; }

    /// <summary>Purchases, prestiges, adverts and claims, in the order they happened.</summary>
    public IReadOnlyList<PlayerEvent> Events => _events;

    /// <summary>Things that did not answer as a player expects: a panel that did not open, a tap that was covered.</summary>
    public IReadOnlyList<string> Troubles => _troubles;

    internal void Add(double gameSeconds, string kind, string what) => _events.Add(new PlayerEvent(gameSeconds, kind, what));

    internal void Trouble(double gameSeconds, string what)
    {
        // The same trouble again and again says no more than once.
        string line = $"{gameSeconds:F1}s {what}";
        if (_troubles.Count < 200 && !_troubles.Any(t => t.EndsWith(" " + what, StringComparison.Ordinal))) _troubles.Add(line);
    }

    public override string ToString() =>
        $"merges {Merges}, failed drags {FailedDrags}, finds {FindsTapped}, purchases {Purchases}, adverts {AdvertsWatched}, " +
        $"chests placed {ChestsPlaced}, opened {ChestsOpened}, quests {QuestsClaimed}, daily {DailyClaimed}, prestiges {Prestiges}, dialogs {DialogsDismissed}, ignored booster taps {IgnoredBoosterTaps}";
}

/// <summary>One thing the player did, at a game time of the session it was done in.</summary>
public readonly record struct PlayerEvent(double GameSeconds, string Kind, string What);
