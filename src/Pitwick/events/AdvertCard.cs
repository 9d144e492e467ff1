using System.Globalization;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Events;

/// <summary>
/// The local advert on the screen: a full-window card over everything that shows off one of the
/// game's own features, counts down to the reward, and closes at any time. Closing before the
/// countdown ends earns nothing. While it shows, its backdrop takes every touch.
/// </summary>
public sealed class AdvertCard : Component
{
    public const float DefaultCountdown = 5f;

    // Keys of the card's own texts in the language files.
    public const string TagKey = "ads.tag";
    public const string CountingKey = "ads.reward_in";
    public const string EarnedKey = "ads.reward_earned";

    /// <summary>One advert: everything it shows (<paramref name="Root"/>), the pictures that pop in (<paramref name="Show"/>), the language-file keys of its texts.</summary>
    public sealed record Spot(GameObject Root, GameObject Show, string HeadlineKey, string TextKey);

    /// <summary>The adverts, shown in turn.</summary>
    public List<Spot> Spots = new();
    public Label Headline = null!;
    public Label Text = null!;
    /// <summary>The small mark that says this is an advert.</summary>
    public Label Tag = null!;
    /// <summary>Whole seconds left.</summary>
    public Label Countdown = null!;
    /// <summary>"Reward in" while counting, "Reward earned!" after, in the current language.</summary>
    public Label Status = null!;
    /// <summary>Shown in place of the seconds once the reward is earned.</summary>
    public GameObject Earned = null!;
    /// <summary>Runs down with the countdown.</summary>
    public Image TimeBar = null!;
    /// <summary>Works at any time.</summary>
    public Button CloseButton = null!;
    /// <summary>Gives the card its texts in the current language.</summary>
    public LocalizationManager? Localization;

    // Seconds as text, made once: the countdown changes its label without making garbage.
    static readonly string[] s_seconds = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    LocalAdvertPlayer.Advert? _playing;
    float _length;
    float _left;
    int _shownSeconds = -1;
    int _nextSpot;
    bool _reportedNoLocalization;

    /// <summary>An advert is on the screen.</summary>
    public bool IsShowing => _playing is not null;
    /// <summary>Seconds left before the reward.</summary>
    public float SecondsLeft => _left;
    /// <summary>The advert on the screen has earned its reward.</summary>
    public bool RewardEarned { get; private set; }
    /// <summary>The spot on the screen (or shown last).</summary>
    public int SpotIndex { get; private set; } = -1;

    internal void Play(LocalAdvertPlayer.Advert advert, float seconds)
    {
        _playing = advert;
        _length = float.IsFinite(seconds) && seconds > 0f ? seconds : DefaultCountdown;
        _left = _length;
        _shownSeconds = -1;
        RewardEarned = false;

        if (Spots.Count > 0)
        {
            SpotIndex = _nextSpot % Spots.Count;
            _nextSpot = SpotIndex + 1;
            for (int i = 0; i < Spots.Count; i++) Spots[i].Root.SetActive(i == SpotIndex);
            var spot = Spots[SpotIndex];
            Say(Headline, spot.HeadlineKey);
            Say(Text, spot.TextKey);
            // The pictures pop in.
            PopIn(spot.Show, 0.35f);
        }
        Say(Tag, TagKey);
        Say(Status, CountingKey);
        Earned?.SetActive(false);
        Countdown?.gameObject.SetActive(true);
        gameObject.SetActive(true);
        ShowTime();
    }

    protected override void Update()
    {
        if (_playing is null || RewardEarned) return;
        _left -= Scene.Time.deltaTime;
        // Frame times summed in floats: five seconds of frames may leave a crumb.
        if (_left > 1e-4f)
        {
            ShowTime();
            return;
        }
        _left = 0f;
        RewardEarned = true;
        Say(Status, EarnedKey);
        Countdown?.gameObject.SetActive(false);
        Earned?.SetActive(true);
        if (Earned is not null) PopIn(Earned, 0.3f);
        if (TimeBar is not null) TimeBar.fillAmount = 0f;
        _playing.OnEarned();
    }

    /// <summary>Takes the card away; the advert's closed event follows. Before the countdown ends nothing is earned.</summary>
    public void Close()
    {
        if (_playing is not { } advert) return;
        _playing = null;
        gameObject.SetActive(false);
        advert.OnClosed();
    }

    void ShowTime()
    {
        int seconds = (int)MathF.Ceiling(_left);
        if (seconds != _shownSeconds && Countdown is not null)
        {
            _shownSeconds = seconds;
            Countdown.text = seconds < s_seconds.Length ? s_seconds[Math.Max(0, seconds)] : seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (TimeBar is not null) TimeBar.fillAmount = _length > 0f ? _left / _length : 0f;
    }

    static void PopIn(GameObject go, float seconds)
    {
        go.KillTweens();
        go.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        go.TweenScale(Vector3.One, seconds).SetEase(Ease.OutBack);
    }

    /// <summary>Shows the text of <paramref name="key"/> in the current language; a key the table lacks (logged by the manager) leaves the label as it was.</summary>
    void Say(Label? label, string key)
    {
        if (label is null) return;
        if (Localization is null)
        {
            if (!_reportedNoLocalization) Scene.Log.Error($"the advert card has no language manager: its text \"{key}\" is not shown");
            _reportedNoLocalization = true;
            return;
        }
        if (Localization.GetLocalizedValue(key) is { } text) label.text = text;
    }
}
