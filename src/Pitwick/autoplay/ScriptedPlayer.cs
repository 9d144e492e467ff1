using Pitwick.Board;
using Pitwick.Events;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;

namespace Pitwick.Autoplay;

/// <summary>
/// Plays the real game through its input like a person: drags equal pieces together, taps finds,
/// watches the adverts it is offered on the local advert player, answers what pops up, and now and
/// then goes through the panels to buy what it can afford, open chests, claim quests and the daily
/// reward and take the prestige. It never writes into the game; it only reads the screen and the
/// state to decide. The same game seed, player seed and pace give the same game.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>Game seconds between looks at the panels: a person glances at them every few seconds.</summary>
    public const float ErrandSeconds = 3f;
    /// <summary>Game seconds the player waits when nothing is to be done.</summary>
    public const float RestSeconds = 0.1f;
    /// <summary>After "no advert right now" the player leaves the adverts alone this long.</summary>
    public const float NoAdvertSeconds = 10f;
    /// <summary>Game seconds before finds seen out of reach are looked at again.</summary>
    public const float CoveredFindSeconds = 5f;
    /// <summary>Finds a turn looks at before it does something else.</summary>
    public const int FindLooksPerTurn = 8;

    readonly IRandom _random;
    readonly PanelErrands _errands;
    readonly AdvertCard? _advert;
    double _nextMergeAt;
    double _nextErrandAt;
    double _nextBoosterTapAt;
    double _advertsBackAt;
    int _offlineAdvertTries;
    readonly List<MergePrefabController> _resting = new();
    readonly List<MergePrefabController> _level = new();
    readonly HashSet<GameObject> _covered = new();
    double _coveredRecheckAt;

    public ScriptedPlayer(GameHost host, PlayerPace pace, int seed = 1, PlayerTally? tally = null)
    {
        Hands = new PlayerHands(host);
        Pace = pace;
        Tally = tally ?? new PlayerTally();
        _random = new SeededRandom(seed);
        _errands = new PanelErrands(Hands, Tally, AnswerWhatShows, () => AdvertsWelcome);
        _advert = host.Scene.FindComponent<AdvertCard>();
    }

    public PlayerHands Hands { get; }
    public GameHost Host => Hands.Host;
    public PlayerPace Pace { get; }
    public PlayerTally Tally { get; }
    GameWorld W => Host.World;
    bool AdvertsWelcome => Hands.GameSeconds >= _advertsBackAt;

    /// <summary>Collected nature coins from which the player takes the prestige (1: as soon as it is offered).</summary>
    public float PrestigeAtCoins { get => _errands.PrestigeAtCoins; set => _errands.PrestigeAtCoins = value; }

    /// <summary>Also watch the adverts that take 15 minutes off a chest's countdown (one per running chest and visit).</summary>
    public bool SpeedUpChests { get => _errands.SpeedUpChests; set => _errands.SpeedUpChests = value; }

    /// <summary>Plays for <paramref name="seconds"/> of game time (a turn may run a little over).</summary>
    public void PlayFor(float seconds)
    {
        double end = Hands.GameSeconds + seconds;
        while (Hands.GameSeconds < end) Turn();
    }

    /// <summary>Plays until <paramref name="done"/> holds; false if <paramref name="maxSeconds"/> of game time passed first.</summary>
    public bool PlayUntil(Func<bool> done, float maxSeconds)
    {
        double end = Hands.GameSeconds + maxSeconds;
        while (!done())
        {
            if (Hands.GameSeconds >= end) return false;
            Turn();
        }
        return true;
    }

    /// <summary>One decision and what it takes to carry it out: at least one frame passes.</summary>
    public void Turn()
    {
        long before = Host.Scene.Time.frameCount;
        // A person looks at the game before touching it: nothing is done before its first frame.
        if (before == 0) Host.Step();
        else if (!(AnswerWhatShows() || _errands.CloseStrayPanel() || Errand() || TapFind() || TakeBooster() || Merge()))
            Hands.Idle(RestSeconds);
        if (Host.Scene.Time.frameCount == before) Host.Step();
    }

    // ---------------------------------------------------------------- what pops up

    /// <summary>An advert, a dialog or a panel that showed up on its own: answered as a keen player would.</summary>
    bool AnswerWhatShows()
    {
        if (_advert is { IsShowing: true } card) return WatchAdvert(card);

        var e = W.Events;
        var c = W.Chests;
        var p = W.Prestige;
        // Right after "no advert right now" an offer is turned down rather than asked again and again.
        bool watch = AdvertsWelcome;
        string chestAnswer = watch ? "Confirm" : "close", boosterAnswer = watch ? "Watch" : "NoThanks";
        // Topmost first: a warning can pop up over a question.
        return Answer(e.WarningInet, Body(e.WarningInet, "Ok"), "no advert warning")
            || Answer(e.Warning1, Body(e.Warning1, "Ok"), "smithy lock notice")
            || Answer(c.QuestionYouWantToBreakFree, Pick(c.QuestionYouWantToBreakFree, chestAnswer), "unlock advert question")
            || Answer(c.QuestionSpeedUp, Pick(c.QuestionSpeedUp, chestAnswer), "speed-up advert question")
            || Answer(e.X10QUESTION, Pick(e.X10QUESTION, boosterAnswer), "digging x10 offer")
            || Answer(e.AutoMergeQUESTION, Pick(e.AutoMergeQUESTION, boosterAnswer), "automatic merging offer")
            || Answer(e.x100QUESTION, Pick(e.x100QUESTION, boosterAnswer), "income x100 offer")
            || Answer(p.QuestionCoin, Body(p.QuestionCoin, "Yes"), "prestige question")
            || Answer(p.QuestionToken, Body(p.QuestionToken, "Yes"), "miner token question")
            // Rating would open the store page: a player who just plays says never.
            || Answer(e.RatePanel, Body(e.RatePanel, "Never"), "rate prompt")
            || Answer(c.rewardPanel, Hands.Find(c.rewardPanel, "Take"), "chest loot")
            || Answer(W.Gallery.NewItemAppear, Hands.Find(W.Gallery.NewItemAppear, "Ok"), "new mineral")
            || AnswerOffline();
    }

    GameObject? Body(GameObject? dialog, string button) =>
        dialog is { ChildCount: > 0 } ? Hands.Find(dialog.GetChild(0), button) : null;

    /// <summary>A button of the dialog's body, or its own close control.</summary>
    GameObject? Pick(GameObject? dialog, string button) => button == "close" ? Hands.Find(dialog, "close") : Body(dialog, button);

    bool Answer(GameObject? shown, GameObject? button, string what)
    {
        if (shown is null || !shown.ActiveInHierarchy) return false;
        if (Hands.TapWhenReady(button))
        {
            if (shown == W.Events.WarningInet) _advertsBackAt = Hands.GameSeconds + NoAdvertSeconds;
            Tally.DialogsDismissed++;
            Tally.Add(Hands.GameSeconds, "dialog", what);
            // Let it go away before anything else is looked at.
            Hands.WaitUntil(() => !shown.ActiveInHierarchy || Hands.Moving(shown), 1f);
            Hands.WaitUntil(() => !Hands.Moving(shown), 1.5f);
            return true;
        }
        GiveUp($"the {what} ('{shown.Name}') shows but its button '{button?.Name ?? "(none)"}' cannot be tapped (covered by '{Covering(button)}')");
        return true;
    }

    /// <summary>The income of the time away: twice as much for an advert, while the game has one to show.</summary>
    bool AnswerOffline()
    {
        var buttons = W.Spawn.ButtAFK;
        var take = buttons.Length > 0 ? buttons[0] : null;
        if (take is null || !take.gameObject.ActiveInHierarchy)
        {
            _offlineAdvertTries = 0;
            return false;
        }
        var twice = buttons.Length > 1 ? buttons[1] : null;
        // The first advert loads in the game's first second: a person tries again once or twice.
        if (_offlineAdvertTries < 3 && Hands.TapWhenReady(twice?.gameObject))
        {
            _offlineAdvertTries++;
            Tally.Add(Hands.GameSeconds, "dialog", "offer of the time away, doubled");
            return true;
        }
        return Answer(take.gameObject, take.gameObject, "offer of the time away");
    }

    bool WatchAdvert(AdvertCard card)
    {
        if (!Hands.WaitUntil(() => card.RewardEarned || !card.IsShowing, card.SecondsLeft + 2f))
            GiveUp($"the advert's countdown did not end ({card.SecondsLeft:F1}s left)");
        bool earned = card.RewardEarned;
        if (!card.IsShowing) return true;
        if (!(Hands.TapWhenReady(card.CloseButton.gameObject)))
        {
            GiveUp($"the advert's close button cannot be tapped (covered by '{Covering(card.CloseButton.gameObject)}')");
            return true;
        }
        if (earned)
        {
            Tally.AdvertsWatched++;
            Tally.Add(Hands.GameSeconds, "advert", $"spot {card.SpotIndex}");
        }
        return true;
    }

    /// <summary>A player who cannot go on presses Esc, which closes the topmost thing.</summary>
    void GiveUp(string trouble)
    {
        Tally.Trouble(Hands.GameSeconds, trouble);
        Host.Press(Key.Escape);
        Hands.Idle(1.1f);
    }

    string Covering(GameObject? button) => button is null ? "nothing" : Hands.UiAt(button)?.Name ?? "nothing";

    // ---------------------------------------------------------------- the board

    bool Merge()
    {
        if (Hands.GameSeconds < _nextMergeAt) return false;
        if (FindPair() is not var (a, b)) return false;
        int level = a._prefabLevel;
        var from = a.gameObject.Position;
        var to = b.gameObject.Position;
        Hands.Drag(from, to);
        if (!a.gameObject.Exists || b._prefabLevel == level + 1)
        {
            Tally.Merges++;
            _nextMergeAt = Hands.GameSeconds + Pace.SecondsPerMerge;
        }
        else
        {
            Tally.FailedDrags++;
            // Automatic merging may take either piece away in the moment of the drag.
            if (!W.Events.IsAutoMerge) Tally.Trouble(Hands.GameSeconds, $"a drag of a level {level} piece onto its equal did not merge");
        }
        return true;
    }

    /// <summary>Two resting pieces of one level, the lowest level that has a pair; among its pieces, a seeded choice.</summary>
    (MergePrefabController, MergePrefabController)? FindPair()
    {
        _resting.Clear();
        foreach (var piece in W.Spawn._dirts)
            if (AtRest(piece)) _resting.Add(piece);
        _resting.Sort(static (x, y) => x._prefabLevel != y._prefabLevel
            ? x._prefabLevel.CompareTo(y._prefabLevel)
            : MergePrefabController.CellNumberOf(x._parentTile).CompareTo(MergePrefabController.CellNumberOf(y._parentTile)));
        for (int i = 0; i + 1 < _resting.Count;)
        {
            int j = i;
            while (j < _resting.Count && _resting[j]._prefabLevel == _resting[i]._prefabLevel) j++;
            if (j - i >= 2 && _resting[i]._prefabLevel < _resting[i]._ListOfSpriteImages.Count - 1)
            {
                // Only pieces the finger can reach: a panel may lie over part of the board.
                _level.Clear();
                for (int k = i; k < j; k++)
                    if (Hands.UiAt(_resting[k].gameObject) is null) _level.Add(_resting[k]);
                if (_level.Count >= 2)
                {
                    int first = _random.Range(0, _level.Count - 1);
                    int second = _random.Range(0, _level.Count - 2);
                    if (second >= first) second++;
                    return (_level[first], _level[second]);
                }
            }
            i = j;
        }
        return null;
    }

    bool AtRest(MergePrefabController piece)
    {
        var go = piece.gameObject;
        return go.Exists && !go.IsDestroying && go.ActiveInHierarchy && go.Layer == DirtBase.PieceLayer
            && !piece.IsMerging && !piece._isOnMouse && piece._parentTile is not null && !Hands.Moving(go);
    }

    // ---------------------------------------------------------------- the dig site and the boosters

    bool TapFind()
    {
        var site = W.Drops.gameObject;
        // Finds that landed under a button, a panel or newer finds stay out of reach; once seen covered
        // one is looked at again only now and then, and a turn looks at a few at most, so a pile of
        // them does not slow every turn.
        if (Hands.GameSeconds >= _coveredRecheckAt)
        {
            _covered.Clear();
            _coveredRecheckAt = Hands.GameSeconds + CoveredFindSeconds;
        }
        int looks = 0;
        // The newest find lies on top.
        for (int i = site.ChildCount - 1; i >= 0 && looks < FindLooksPerTurn; i--)
        {
            var item = site.GetChild(i);
            if (item.GetComponent<Button>() is not { onClick.Count: > 0 } || _covered.Contains(item) || Hands.Moving(item)) continue;
            looks++;
            if (!Hands.CanTap(item))
            {
                if (item.ActiveInHierarchy) _covered.Add(item);
                continue;
            }
            Hands.Tap(item);
            Tally.FindsTapped++;
            return true;
        }
        return false;
    }

    /// <summary>A booster button standing on the screen and not running is an offer: take it.</summary>
    bool TakeBooster()
    {
        if (Hands.GameSeconds < _nextBoosterTapAt || !AdvertsWelcome) return false;
        var e = W.Events;
        var offers = new (GameObject Button, bool Running)[]
        {
            (e.X10Butt, e.IsTimerx10), (e.AutoMergeButt, e.IsAutoMerge), (e.x100Butt, e.x100BoostShow),
            (e.x2BoostButt, e.RunningIncomeBooster == 2), (e.x3BoostButt, e.RunningIncomeBooster == 3), (e.x5BoostButt, e.RunningIncomeBooster == 5),
        };
        foreach (var (button, running) in offers)
        {
            if (running || button is null || button.Position.X > e.ParkedBoosterX - 0.05f) continue;
            if (Hands.Find(button, "Running") is { ActiveSelf: true } || !Hands.CanTap(button)) continue;
            Hands.Tap(button);
            // The advert or the question shows at once, or after the advert has loaded.
            if (Hands.WaitUntil(() => _advert is { IsShowing: true } || AnythingPoppedUp(), 2f))
            {
                Tally.Add(Hands.GameSeconds, "booster", button.Name);
            }
            else
            {
                // A booster button ignores taps for a while after any booster button slid.
                Tally.IgnoredBoosterTaps++;
                _nextBoosterTapAt = Hands.GameSeconds + 1f;
            }
            return true;
        }
        return false;
    }

    bool AnythingPoppedUp()
    {
        var e = W.Events;
        return e.X10QUESTION.ActiveInHierarchy || e.AutoMergeQUESTION.ActiveInHierarchy || e.x100QUESTION.ActiveInHierarchy
            || e.WarningInet.ActiveInHierarchy;
    }

    // ---------------------------------------------------------------- the panels

    bool Errand()
    {
        if (Hands.GameSeconds < _nextErrandAt) return false;
        _nextErrandAt = Hands.GameSeconds + ErrandSeconds;
        return _errands.RunOne();
    }
}
