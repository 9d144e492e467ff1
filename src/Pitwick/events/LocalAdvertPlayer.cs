using Pitwick.Platform.Ads;

namespace Pitwick.Events;

/// <summary>
/// The advert network of this build: adverts of the game's own, played on a full-window card in the
/// scene (<see cref="AdvertCard"/>). A load takes a moment of game time; a showing counts down before
/// the reward is earned and can be closed at any time. Everything runs on the scene's frame, so the
/// events come on the main loop, never from inside <see cref="IRewardedAd.Load"/> or <see cref="IRewardedAd.Show"/>.
/// </summary>
public sealed class LocalAdvertPlayer : IRewardedAds
{
    /// <summary>Seconds of game time a load takes.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Seconds before a load that cannot succeed reports its failure, as a network that gave up would; the caller's retry then comes no faster.</summary>
    public float FailSeconds { get; set; } = 10f;
    /// <summary>Seconds the viewer watches before the reward is earned.</summary>
    public float CountdownSeconds { get; set; } = AdvertCard.DefaultCountdown;
    /// <summary>The adverts are the game's own and play offline; true stands in for a network that needs a connection.</summary>
    public bool NeedsNetwork { get; init; }
    /// <summary>False makes every load fail, like a network with nothing to show.</summary>
    public bool HasAdverts { get; set; } = true;
    /// <summary>Loads asked for so far, whether or not they started one.</summary>
    public int LoadRequests { get; private set; }
    /// <summary>The card adverts play on; until the scene gives one, nothing loads.</summary>
    public AdvertCard? Card { get; private set; }

    /// <summary>Plays later adverts on <paramref name="card"/>.</summary>
    public void Attach(AdvertCard card) => Card = card;

    /// <summary>Nothing to set up: the callback runs at once.</summary>
    public void Initialize(Action onInitialized) => onInitialized();

    public IRewardedAd Create(string adUnit) => new Advert(this, adUnit ?? "");

    enum State { Empty, Loading, Ready, Showing }

    /// <summary>One advert object; each load, failure and showing is scheduled on the card's component.</summary>
    internal sealed class Advert : IRewardedAd
    {
        static int s_count;
        readonly LocalAdvertPlayer _player;
        readonly string _loadCall;
        readonly string _failCall;
        State _state;
        bool _loadAfterShow;

        public Advert(LocalAdvertPlayer player, string adUnit)
        {
            _player = player;
            AdUnit = adUnit;
            int id = Interlocked.Increment(ref s_count);
            _loadCall = "advert load " + id;
            _failCall = "advert show failure " + id;
        }

        public string AdUnit { get; }
        public bool IsLoaded => _state == State.Ready;
        public event Action? Earned;
        public event Action? Closed;
        public event Action<string>? FailedToLoad;
        public event Action<string>? FailedToShow;

        public void Load()
        {
            _player.LoadRequests++;
            if (_state == State.Showing) _loadAfterShow = true;
            if (_state != State.Empty) return;
            var card = _player.Card;
            if (card is null || !card.Exists) return;
            string? problem = AdUnit.Trim().Length == 0 ? "no advert unit is set"
                : !_player.HasAdverts ? "there is no advert to show right now"
                : null;
            _state = State.Loading;
            card.Invoke(_loadCall, () =>
            {
                if (_state != State.Loading) return;
                if (problem is null)
                {
                    _state = State.Ready;
                    return;
                }
                _state = State.Empty;
                Raise(FailedToLoad, problem);
            }, problem is null ? _player.LoadSeconds : _player.FailSeconds);
        }

        public void Show()
        {
            var card = _player.Card;
            if (card is null || !card.Exists)
            {
                // Nowhere to play and nowhere to report from: the advert is simply gone.
                _state = State.Empty;
                return;
            }
            string? problem = _state != State.Ready ? "no advert is loaded"
                : card.IsShowing ? "another advert is on the screen"
                : null;
            if (problem is not null)
            {
                card.Invoke(_failCall, () => Raise(FailedToShow, problem), 0f);
                return;
            }
            _state = State.Showing;
            card.Play(this, _player.CountdownSeconds);
        }

        /// <summary>The countdown ran out.</summary>
        internal void OnEarned() => Raise(Earned);

        /// <summary>The card went away.</summary>
        internal void OnClosed()
        {
            _state = State.Empty;
            Raise(Closed);
            if (_loadAfterShow)
            {
                _loadAfterShow = false;
                Load();
            }
        }

        void Raise(Action? handlers)
        {
            try { handlers?.Invoke(); }
            catch (Exception ex) { _player.Card?.Scene.Log.Error($"an advert handler failed: {ex}"); }
        }

        void Raise(Action<string>? handlers, string why)
        {
            try { handlers?.Invoke(why); }
            catch (Exception ex) { _player.Card?.Scene.Log.Error($"an advert handler failed: {ex}"); }
        }
    }
}
