using System.Collections;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

/// <summary>
/// Slides panels in and out and pops dialogs up and away: one main panel and one gallery item
/// panel at a time, nothing while the loading curtain plays. A panel takes taps from the moment it
/// starts to move: a press finishes every slide at once, so it lands on the layout the player is
/// heading for. A main panel asked for while another slides out opens once that one has gone.
/// </summary>
public sealed class PanelMover
{
    /// <summary>Seconds a panel takes to slide in or out.</summary>
    public const float SlideSeconds = 1f;

    readonly TimeEvents _hud;
    readonly List<(GameObject Panel, Tween Slide)> _slides = new();
    // Each close gets a number: a hide that wakes after the panel was closed again belongs to an older close.
    readonly Dictionary<GameObject, int> _leaving = new();
    readonly List<GameObject> _watched = new();
    readonly List<GameObject> _buffer = new();
    readonly HashSet<GameObject> _overs = new();
    int _closes;
    GameObject? _shown;
    GameObject? _shownGallery;
    GameObject? _next;

    public PanelMover(TimeEvents hud) => _hud = hud;

    /// <summary>The main panel open or sliding in; null when none is.</summary>
    public GameObject? Shown => _shown;

    /// <summary>The main panel waiting for the one sliding out.</summary>
    public GameObject? Queued => _next;

    /// <summary>The panel is on its way out.</summary>
    public bool IsLeaving(GameObject g) => _leaving.ContainsKey(g);

    /// <summary>Panels and dialogs that count as open while they show (besides those this mover slides).</summary>
    public void Watch(GameObject panel)
    {
        if (!_watched.Contains(panel)) _watched.Add(panel);
    }

    /// <summary>Some panel or dialog shows, arrives or leaves: the screen is not the player's board alone.</summary>
    public bool AnyOpen
    {
        get
        {
            if (_shown is not null || _shownGallery is not null || _leaving.Count > 0) return true;
            foreach (var (panel, slide) in _slides) if (slide.IsActive && panel.ActiveInHierarchy) return true;
            foreach (var g in _watched)
                if (g.Exists && g.ActiveInHierarchy && g.LocalScale.X != 0f && g.Position.Y < TimeEvents.ClosedPanelY / 2f) return true;
            return false;
        }
    }

    public void OpenPanel(GameObject g)
    {
        if (_hud.IsLoading || _shown is not null) return;
        if (_leaving.Count > 0 && _leaving.Keys.Any(IsMain))
        {
            // Never lost: it opens the moment the leaving panel has gone.
            _hud.Scene.Log.Info($"panel waits for the one closing: {g.Name}");
            _next = g;
            return;
        }
        _shown = g;
        SyncFlags();
        SlideIn(g);
    }

    public void OpenCellGallery(GameObject g)
    {
        if (_shownGallery is not null) return;
        _shownGallery = g;
        SyncFlags();
        SlideIn(g);
    }

    public void OpenReward(GameObject g)
    {
        if (_hud.panelReward is not null && _hud.panelReward.ActiveSelf && !IsLeaving(_hud.panelReward)) return;
        SlideIn(g);
    }

    /// <summary>Slides in a panel that sits over the others (a new mineral): no flag guards it.</summary>
    public void OpenOver(GameObject g) => SlideIn(g);

    void SlideIn(GameObject g)
    {
        // A line per panel: "I tapped and nothing opened" can be checked against the log.
        _hud.Scene.Log.Info($"panel opened: {g.Name}");
        _leaving.Remove(g);
        StopSlides(g);
        g.SetActive(true);
        _hud._audio.PlayAudioPanel(0);
        _slides.Add((g, g.TweenMove(_hud.targetTransform.Position, SlideSeconds)));
    }

    public void ClosePanel(GameObject g)
    {
        if (_hud.IsLoading) return;
        _hud.Scene.Log.Info($"panel closed: {g.Name}");
        _hud._spawnManager.SaveMethod(false);
        _hud._audio.PlayAudioPanel(1);
        StopSlides(g);
        _slides.Add((g, g.TweenMoveY(TimeEvents.ClosedPanelY, SlideSeconds)));
        int close = ++_closes;
        _leaving[g] = close;
        if (g == _shown) _shown = null;
        SyncFlags();
        _hud.StartCoroutine(HideAfterSlide(g, close));
        if (g == _hud.panelUpg) _hud._spawnManager.SaveMethod(true);
    }

    /// <summary>Hides the panel once it has slid out; from then another may open.</summary>
    public IEnumerator HideAfterSlide(GameObject g) => HideAfterSlide(g, _leaving.TryGetValue(g, out int close) ? close : -1);

    IEnumerator HideAfterSlide(GameObject g, int close)
    {
        yield return Wait.Of(SlideSeconds);
        if (_leaving.TryGetValue(g, out int current) && current == close) Hide(g);
        else if (close < 0) Hide(g);
    }

    /// <summary>
    /// A touch begins: every panel still sliding lands where it is going, those leaving are gone,
    /// so the touch meets the layout it was aimed at.
    /// </summary>
    public void SettleForPress()
    {
        if (_slides.Count == 0 && _leaving.Count == 0) return;
        foreach (var (_, slide) in _slides) slide.Kill(complete: true);
        _slides.Clear();
        _buffer.Clear();
        _buffer.AddRange(_leaving.Keys);
        foreach (var g in _buffer) Hide(g);
    }

    void Hide(GameObject g)
    {
        // The hide may wake in the frame before the slide's last step: it lands where it was going.
        StopSlides(g, complete: true);
        if (g.Exists) g.SetActive(false);
        _leaving.Remove(g);
        if (g == _shownGallery) _shownGallery = null;
        SyncFlags();
        if (_next is { } next && !_leaving.Keys.Any(IsMain))
        {
            _next = null;
            if (next.Exists) OpenPanel(next);
        }
    }

    void StopSlides(GameObject g, bool complete = false)
    {
        for (int i = _slides.Count - 1; i >= 0; i--)
        {
            if (_slides[i].Panel != g) continue;
            _slides[i].Slide.Kill(complete);
            _slides.RemoveAt(i);
        }
    }

    // The gallery item panel and the panels over the others do not hold the main panels back.
    bool IsMain(GameObject g) => g != _shownGallery && g != _hud.panelReward && !_overs.Contains(g);

    /// <summary>A panel shown over the others: closing it does not hold back the main panels.</summary>
    public void MarkOver(GameObject g) => _overs.Add(g);

    void SyncFlags()
    {
        _hud.isGetOpenWhenItNotClose = _shown is not null || _leaving.Keys.Any(IsMain);
        _hud.isGetOpenWhenItNotCloseGallery = _shownGallery is not null;
    }

    public static void ShowDialog(GameObject a)
    {
        a.SetActive(true);
        a.TweenScale(Vector3.One, 0f);
        if (a.ChildCount > 0)
        {
            var quest = a.GetChild(0);
            quest.TweenScale(Vector3.Zero, 0f).OnComplete(() => quest.TweenScale(Vector3.One, 0.5f));
        }
        if (a.ChildCount > 1)
        {
            var close = a.GetChild(1);
            close.TweenScale(Vector3.Zero, 0f).OnComplete(() => close.TweenScaleX(-1f, 0f));
            close.TweenScaleY(1f, 0f);
        }
    }

    public void CloseDialog(GameObject a)
    {
        if (_hud.IsLoading) return;
        if (a.ChildCount > 1) a.GetChild(1).TweenScale(Vector3.Zero, 0.5f);
        if (a.ChildCount > 0)
            a.GetChild(0).TweenScale(Vector3.Zero, 0f).OnComplete(() => a.TweenScale(Vector3.Zero, 0f).OnComplete(() => a.SetActive(false)));
        else a.TweenScale(Vector3.Zero, 0f).OnComplete(() => a.SetActive(false));
    }
}
