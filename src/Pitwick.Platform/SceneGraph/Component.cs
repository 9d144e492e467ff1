using System.Collections;

namespace Pitwick.Platform.SceneGraph;

/// <summary>
/// Behaviour on a scene object. The scene calls the steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once when the component is created (for the initial scene: every Awake before any Start);</item>
/// <item><see cref="OnEnable"/> whenever the object becomes active in the hierarchy (also right after Awake if it is);</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which the object is active (an object created during a frame gets it at the start of the next frame);</item>
/// <item><see cref="Update"/> every frame while active and enabled;</item>
/// <item><see cref="OnDisable"/> when the object stops being active;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it was destroyed;</item>
/// <item><see cref="OnApplicationQuit"/> when the game quits.</item>
/// </list>
/// Routines stop when the object is deactivated or destroyed (a panel's refresh runs only while the
/// panel shows: restart it in OnEnable). Scheduled calls and tweens go on while the object is
/// inactive and end when it is destroyed.
/// </summary>
public abstract class Component
{
    internal bool _awoken;
    internal bool _started;
    internal bool _destroyed;
    internal bool _enabled = true;
    internal int _order;
    // The scene's bookkeeping: the place in the start queue, waiting in a hidden object, in the frame list.
    internal long _startSeq;
    internal bool _queued;
    internal bool _dormant;
    internal bool _inUpdates;
    internal bool _hasUpdate;

    public GameObject gameObject { get; internal set; } = null!;

    public Scene Scene => gameObject.Scene;

    /// <summary>A disabled component gets no Update (its routines and scheduled calls still run).</summary>
    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public bool Exists => !_destroyed && gameObject is { Exists: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scene.Timers.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) Scene.Timers.Stop(routine);
    }

    public void StopAllCoroutines() => Scene.Timers.StopRoutines(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, kept under <paramref name="name"/>.</summary>
    public void Invoke(string name, Action action, float delay) => Scene.Timers.Schedule(this, name, action, delay, -1f);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) => Scene.Timers.Schedule(this, name, action, delay, rate);

    public void CancelInvoke(string name) => Scene.Timers.Cancel(this, name);

    public void CancelInvoke() => Scene.Timers.Cancel(this, null);

    public bool IsInvoking(string name) => Scene.Timers.IsScheduled(this, name);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(GameObject? go) => Scene.Destroy(go);

    /// <summary>A wait of some seconds of game time, for routines (shared with other waits of the same length).</summary>
    protected static Wait Wait(float seconds) => SceneGraph.Wait.Of(seconds);
}
