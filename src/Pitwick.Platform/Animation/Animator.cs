using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Platform.Animation;

/// <summary>
/// A named clip: a length in seconds, optional picture frames shown evenly over it, an optional
/// pose function, and events at times in the clip.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0.001f;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Pictures shown one after the other over the clip's length.</summary>
    public IReadOnlyList<Sprite>? Frames { get; init; }
    /// <summary>Poses the object at a normalised time 0..1.</summary>
    public Action<GameObject, float>? Pose { get; init; }
    /// <summary>
    /// Its frames and pose only change how things look: nothing takes taps by them or measures them.
    /// While the scene is not drawn (a hidden window, a headless run) such a clip is not posed; the
    /// pose of the moment is put in place before the next drawing.
    /// </summary>
    public bool Cosmetic { get; init; }
    public List<(float Time, Action Action)> Events { get; } = new();

    public AnimationClip AddEvent(float time, Action action)
    {
        Events.Add((time, action));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>
/// Plays clips on its object. Transitions go from a state (or any state, "*") to another on a
/// trigger, on a bool, or when a clip that does not loop ends. Events fire in the animator step of
/// the frame in which the play head passes them.
/// </summary>
public sealed class Animator : Component
{
    sealed class Transition
    {
        public required string From;
        public required string To;
        public string? Trigger;
        public string? Bool;
        public bool BoolValue;
        public bool OnEnd;
    }

    readonly Dictionary<string, AnimationClip> _clips = new();
    readonly List<Transition> _transitions = new();
    readonly HashSet<string> _triggers = new();
    readonly Dictionary<string, bool> _bools = new();
    AnimationClip? _current;
    float _time;
    bool _fresh = true;
    // Moves with every change a transition depends on (state, bools, triggers, the transitions):
    // while it stands still since a check that fired nothing, the next check would fire nothing too.
    int _version;
    int _checkedVersion = -1;
    /// <summary>A cosmetic pose was skipped while the scene was not drawn: the scene poses it before drawing.</summary>
    internal bool _poseBehind;
    // The time of the current clip's first event after the play head: a step that stops short of it
    // passes no event. Unknown (minus infinity) after a jump of the play head.
    float _nextEvent = float.NegativeInfinity;
    int _plays;

    public float speed = 1f;
    /// <summary>Where the frames are shown; found on the object at creation if not set.</summary>
    public SpriteRenderer? spriteTarget;
    public Image? imageTarget;

    public string? CurrentState => _current?.Name;
    public float StateTime => _time;

    public Animator AddClip(AnimationClip clip)
    {
        _version++;
        _clips[clip.Name] = clip;
        _current ??= clip;
        return this;
    }

    public Animator AddTrigger(string from, string to, string trigger)
    {
        _version++;
        _transitions.Add(new Transition { From = from, To = to, Trigger = trigger });
        return this;
    }

    public Animator AddBool(string from, string to, string boolName, bool value)
    {
        _version++;
        _transitions.Add(new Transition { From = from, To = to, Bool = boolName, BoolValue = value });
        return this;
    }

    public Animator AddOnEnd(string from, string to)
    {
        _version++;
        _transitions.Add(new Transition { From = from, To = to, OnEnd = true });
        return this;
    }

    protected internal override void Awake()
    {
        spriteTarget ??= gameObject.GetComponent<SpriteRenderer>();
        imageTarget ??= gameObject.GetComponent<Image>();
        ShowFrame();
    }

    public void Play(string state)
    {
        if (!_clips.TryGetValue(state, out var clip))
        {
            Scene.Log.Error($"animator on '{gameObject.Name}' has no state '{state}'");
            return;
        }
        _current = clip;
        _version++;
        _time = 0f;
        _fresh = true;
        _nextEvent = float.NegativeInfinity;
        _plays++;
        Pose();
    }

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _version++;
    }

    public void ResetTrigger(string name)
    {
        _triggers.Remove(name);
        _version++;
    }

    public void SetBool(string name, bool value)
    {
        // Set again to what it holds, it changes no transition.
        if (_bools.TryGetValue(name, out bool held) && held == value) return;
        _bools[name] = value;
        _version++;
    }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    internal void Step(float dt)
    {
        if (_current is null || !gameObject.ActiveInHierarchy || !enabled) return;
        CheckTransitions(ended: false);
        var clip = _current;
        float s = float.IsFinite(speed) ? Math.Max(0f, speed) : 0f;
        float remaining = dt * s;
        // Fire every event the play head passes, through as many loops as the step covers.
        for (int guard = 0; guard < 1000 && _current == clip; guard++)
        {
            float end = _time + remaining;
            if (end < clip.Length)
            {
                if (_fresh || end >= _nextEvent) FireEvents(clip, _time, end);
                if (_current == clip) _time = end;
                break;
            }
            FireEvents(clip, _time, clip.Length);
            if (_current != clip) break;
            remaining = end - clip.Length;
            if (!clip.Loop)
            {
                _time = clip.Length;
                CheckTransitions(ended: true);
                break;
            }
            _time = 0f;
            _fresh = true;
            if (remaining <= 0f) break;
        }
        Pose();
    }

    void Pose()
    {
        if (_current is { Cosmetic: true } && !Scene.Drawn)
        {
            if (!_poseBehind) Scene.PoseBeforeDrawing(this);
            return;
        }
        ShowFrame();
    }

    /// <summary>Puts the pose skipped while the scene was not drawn in place, if the clip is still the one playing.</summary>
    internal void CatchUp()
    {
        _poseBehind = false;
        if (_current is { Cosmetic: true }) ShowFrame();
    }

    void FireEvents(AnimationClip clip, float from, float to)
    {
        bool includeStart = _fresh;
        _fresh = false;
        var events = clip.Events;
        int plays = _plays;
        float next = float.PositiveInfinity;
        for (int i = 0; i < events.Count; i++)
        {
            var (time, action) = events[i];
            // Kept in time order: nothing further on is passed either.
            if (time > to)
            {
                next = time;
                break;
            }
            if (!(time > from || (includeStart && time >= from))) continue;
            try { action(); }
            catch (Exception ex) { Scene.Log.Error($"animation event of '{clip.Name}' failed: {ex}"); }
            if (_current != clip) return;
        }
        // An event that played a clip again moved the play head: what comes next is not known here.
        if (_plays == plays) _nextEvent = next;
    }

    void CheckTransitions(bool ended)
    {
        if (_current is null) return;
        if (!ended && _checkedVersion == _version) return;
        foreach (var t in _transitions)
        {
            if (t.From != "*" && t.From != _current.Name) continue;
            if (t.To == _current.Name && t.From == "*" && t.Trigger is null) continue;
            bool go = t.Trigger is not null ? _triggers.Remove(t.Trigger)
                : t.Bool is not null ? GetBool(t.Bool) == t.BoolValue && t.To != _current.Name
                : t.OnEnd && ended;
            if (!go) continue;
            Play(t.To);
            return;
        }
        _checkedVersion = _version;
    }

    void ShowFrame()
    {
        var frames = _current?.Frames;
        if (_current?.Pose is { } pose) pose(gameObject, _time / _current.Length);
        if (frames is null || frames.Count == 0) return;
        int i = Math.Clamp((int)(_time / _current!.Length * frames.Count), 0, frames.Count - 1);
        if (spriteTarget is not null) spriteTarget.sprite = frames[i];
        if (imageTarget is not null) imageTarget.sprite = frames[i];
    }
}
