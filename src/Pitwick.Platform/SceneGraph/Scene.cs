using System.Collections;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Input;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;

namespace Pitwick.Platform.SceneGraph;

/// <summary>
/// The scene: every object and component, and the frame loop that drives them.
/// One frame (<see cref="Step"/>) runs, in this order:
/// sample input, pending first-enable steps, frame steps, due routines and scheduled calls,
/// tweens, animators and particles, layout, end-of-frame destruction. Drawing follows (<see cref="Draw"/>).
/// The first-enable and frame-step lists hold only components of active objects: a component of a
/// hidden object waits outside them until the object shows, and the lists change only on frames
/// where something starts, shows, hides or is destroyed.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();
    readonly List<Component> _components = new();
    readonly List<Component> _pendingAwake = new();
    // Active components waiting for their first enable, in the order they were created; those made
    // while the first-enable steps run wait in the second list for the next frame.
    readonly List<Component> _starts = new();
    readonly List<Component> _startsNext = new();
    // Started components of active objects that have a frame step, in creation order. Hidden and
    // destroyed ones are dropped before the next frame steps (only when there are any).
    readonly List<Component> _updates = new();
    readonly List<GameObject> _pendingDestroy = new();
    int _startCursor = -1;
    int _updateCursor = -1;
    bool _updatesStale;
    long _startSeq;
    readonly List<Animator> _animators = new();
    readonly List<ParticleBurst> _particles = new();
    // The bursts with particles in flight: the only ones a frame has to move.
    readonly List<ParticleBurst> _flying = new();
    readonly List<GridLayout> _layouts = new();
    // Animators whose cosmetic pose was skipped while nothing was drawn.
    readonly List<Animator> _posesBehind = new();
    int _buildDepth;
    int _componentOrder;
    bool _quitting;

    public Scene(EngineServices services)
    {
        Services = services;
        Timers = new Timers(this);
        Tweens = new TweenRunner(this);
        Input = new PointerInput(this);
        Renderer = new SceneRenderer(this);
    }

    public EngineServices Services { get; }
    public ILog Log => Services.Log;
    public IRandom Random => Services.Random;
    public IClock Clock => Services.Clock;
    public GameTime Time { get; } = new();
    public Timers Timers { get; }
    public TweenRunner Tweens { get; }
    public PointerInput Input { get; }
    public SceneRenderer Renderer { get; }
    /// <summary>Frames per second the game asks for; the window backend follows it.</summary>
    public int TargetFrameRate { get; set; } = 40;
    /// <summary>Background colour behind everything.</summary>
    public Color ClearColor { get; set; } = new(18, 14, 12);
    /// <summary>Longest frame the game steps at once: a stall must not jump the game by minutes.</summary>
    public float MaxFrameSeconds { get; set; } = 0.1f;
    /// <summary>
    /// The frames stepped now will be drawn. While not (a hidden window, a headless run) the looks
    /// nobody sees are skipped: cosmetic animation poses and particle bursts. The game itself runs
    /// the same either way.
    /// </summary>
    public bool Drawn { get; set; } = true;
    /// <summary>Random numbers for how effects look (particle bursts): drawing or not never moves the game's own rolls.</summary>
    public IRandom EffectsRandom { get; } = new SeededRandom(0x51a7);

    public IReadOnlyList<GameObject> Roots => _roots;
    internal List<GameObject> RootsInternal => _roots;
    internal IReadOnlyList<Animator> Animators => _animators;
    internal IReadOnlyList<ParticleBurst> Particles => _particles;

    /// <summary>Errors thrown by game code inside a step: logged, never allowed to stop the loop.</summary>
    public int ErrorCount { get; private set; }

    internal void ReportError(string where, Exception ex)
    {
        ErrorCount++;
        Log.Error($"{where} failed: {ex}");
    }

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an empty object (active) under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent is not null) go.SetParent(parent);
        return go;
    }

    /// <summary>
    /// Builds objects in one batch: the creation steps of every component made inside run after the
    /// whole batch is built (so references between them are in place), in the order they were added.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        _buildDepth++;
        T result;
        try { result = build(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushAwake();
        return result;
    }

    /// <summary>Creates an object from a template under a parent at a world position.</summary>
    public GameObject Instantiate(Template template, GameObject? parent, Vector3 position)
    {
        return Build(() =>
        {
            var go = template.Create(this);
            if (parent is not null) go.SetParent(parent);
            go.Position = position;
            return go;
        });
    }

    internal void OnComponentAdded(Component c)
    {
        c._order = ++_componentOrder;
        c._hasUpdate = HasFrameStep(c.GetType());
        _components.Add(c);
        switch (c)
        {
            case Animator a: _animators.Add(a); break;
            case ParticleBurst p: _particles.Add(p); break;
            case GridLayout g: _layouts.Add(g); break;
        }
        _pendingAwake.Add(c);
        if (_buildDepth == 0) FlushAwake();
    }

    void FlushAwake()
    {
        // Creation steps may create more components; they join the same flush.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c._destroyed || c._awoken) continue;
            c._awoken = true;
            Guard(c, "Awake", static x => x.Awake());
        }
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c._destroyed) continue;
            c._startSeq = ++_startSeq;
            if (!c.gameObject.ActiveInHierarchy)
            {
                c._dormant = true;
            }
            else
            {
                c._queued = true;
                (_startCursor >= 0 ? _startsNext : _starts).Add(c);
            }
            if (c.gameObject.ActiveInHierarchy) Guard(c, "OnEnable", static x => x.OnEnable());
        }
        _pendingAwake.Clear();
    }

    void Guard(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { ReportError($"{c.GetType().Name}.{step} on '{c.gameObject.Name}'", ex); }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_hasFrameStep = new();

    // Components whose class does not override Update never join the frame list.
    static bool HasFrameStep(Type type) => s_hasFrameStep.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Component.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    // Called as an object's active state in the hierarchy flips, before any enable or disable step.
    internal void OnActiveInHierarchyChanged(GameObject go, bool active)
    {
        foreach (var c in go.ComponentsInternal)
        {
            if (c._destroyed) continue;
            if (!active)
            {
                if (c._inUpdates) _updatesStale = true;
                continue;
            }
            if (c._dormant) QueueStart(c);
            else JoinUpdates(c);
            // Its children stood still while it was hidden; they are in place as it shows.
            if (c is GridLayout layout) layout.Apply();
        }
    }

    // A component of a hidden object takes its place in the start queue again. One whose turn in
    // the first-enable steps running now is still to come starts in this frame.
    void QueueStart(Component c)
    {
        c._dormant = false;
        c._queued = true;
        int lo = 0, hi = _starts.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_starts[mid]._startSeq < c._startSeq) lo = mid + 1;
            else hi = mid;
        }
        // Already passed over in this frame's steps: its old place holds it again.
        if (lo < _starts.Count && _starts[lo] == c) return;
        _starts.Insert(lo, c);
        if (lo <= _startCursor) _startCursor++;
    }

    // A started component of an active object with a frame step joins the frame list in creation order;
    // if the frame steps are running, it gets its turn now only when that turn is still to come.
    void JoinUpdates(Component c)
    {
        if (!c._hasUpdate || c._inUpdates || !c._started || c._destroyed || !c.gameObject.ActiveInHierarchy) return;
        c._inUpdates = true;
        int lo = 0, hi = _updates.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_updates[mid]._order < c._order) lo = mid + 1;
            else hi = mid;
        }
        _updates.Insert(lo, c);
        if (lo <= _updateCursor) _updateCursor++;
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        // Walk the object and every descendant whose own flag lets the change reach it.
        foreach (var c in go.ComponentsInternal)
        {
            if (c._destroyed || !c._awoken) continue;
            if (nowActive)
            {
                Guard(c, "OnEnable", static x => x.OnEnable());
            }
            else
            {
                Timers.StopRoutines(c);
                Guard(c, "OnDisable", static x => x.OnDisable());
            }
        }
        foreach (var child in go.ChildrenInternal.ToArray())
            if (child.ActiveSelf) OnActiveChanged(child, nowActive);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Every object (active or not) with this tag, in hierarchy order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var r in _roots) Collect(r, tag, result);
        return result;
    }

    /// <summary>The objects with this tag at or under <paramref name="under"/>, in hierarchy order, added to <paramref name="into"/>.</summary>
    public static void FindGameObjectsWithTag(string tag, GameObject under, List<GameObject> into) => Collect(under, tag, into);

    static void Collect(GameObject go, string tag, List<GameObject> into)
    {
        if (go.IsDestroying) return;
        if (go.Tag == tag) into.Add(go);
        foreach (var c in go.ChildrenInternal) Collect(c, tag, into);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroying) return;
        go._pendingDestroy = true;
        if (go.Parent is { } parent) parent._childrenVersion++;
        _pendingDestroy.Add(go);
    }

    void FlushDestroy()
    {
        if (_pendingDestroy.Count == 0) return;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var go = _pendingDestroy[i];
            if (go._destroyed) continue;
            go.DetachForDestroy();
            DestroyTree(go);
        }
        _pendingDestroy.Clear();
        // A piece merged or a find collected destroys a few components among thousands: the list of
        // all of them (read only by searches that pass over the destroyed) is swept once they add up,
        // the short lists only when one of their kind went.
        if (_destroyedListed >= Math.Max(256, _components.Count / 4))
        {
            _components.RemoveAll(static c => c._destroyed);
            _destroyedListed = 0;
        }
        if (_destroyedKinds.HasFlag(Kinds.Queued)) _starts.RemoveAll(static c => c._destroyed);
        if (_destroyedKinds.HasFlag(Kinds.Animator)) _animators.RemoveAll(static c => c._destroyed);
        if (_destroyedKinds.HasFlag(Kinds.Particles))
        {
            _particles.RemoveAll(static c => c._destroyed);
            _flying.RemoveAll(static c => c._destroyed);
        }
        if (_destroyedKinds.HasFlag(Kinds.Layout)) _layouts.RemoveAll(static c => c._destroyed);
        _destroyedKinds = Kinds.None;
    }

    [Flags]
    enum Kinds { None = 0, Queued = 1, Animator = 2, Particles = 4, Layout = 8 }

    // Destroyed components still in the list of all; the kinds destroyed this frame.
    int _destroyedListed;
    Kinds _destroyedKinds;

    void DestroyTree(GameObject go)
    {
        bool wasActive = go.ActiveInHierarchy;
        foreach (var c in go.ComponentsInternal)
        {
            if (c._destroyed) continue;
            Timers.Forget(c);
            if (wasActive && c._awoken) Guard(c, "OnDisable", static x => x.OnDisable());
            if (c._awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
            c._destroyed = true;
            _destroyedListed++;
            if (c._inUpdates) _updatesStale = true;
            if (c._queued) _destroyedKinds |= Kinds.Queued;
            _destroyedKinds |= c switch
            {
                Animator => Kinds.Animator,
                ParticleBurst => Kinds.Particles,
                GridLayout => Kinds.Layout,
                _ => Kinds.None,
            };
        }
        Tweens.Kill(go);
        go.MarkDestroyed();
        foreach (var child in go.ChildrenInternal) DestroyTree(child);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (clamped to <see cref="MaxFrameSeconds"/>).</summary>
    public void Step(float deltaSeconds, PointerSample pointer, Func<Key, bool>? keys = null)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        deltaSeconds = Math.Min(deltaSeconds, MaxFrameSeconds);
        Time.frameCount++;
        Time.deltaTime = deltaSeconds;
        Time.TimeExact += deltaSeconds;

        Input.Sample(pointer, keys);
        RunStarts();
        RunUpdates();
        Timers.Step();
        Tweens.Step(deltaSeconds);
        for (int i = 0; i < _animators.Count; i++) _animators[i].Step(deltaSeconds);
        StepFlying(deltaSeconds);
        // A hidden layout is laid out when it shows (see OnActiveInHierarchyChanged), not every frame.
        for (int i = 0; i < _layouts.Count; i++) if (_layouts[i].Exists && _layouts[i].gameObject.ActiveInHierarchy) _layouts[i].Apply();
        FlushDestroy();
    }

    /// <summary>A burst that was played has particles to move from now until the last one dies.</summary>
    internal void Flying(ParticleBurst burst)
    {
        if (burst._flying || burst._destroyed) return;
        burst._flying = true;
        _flying.Add(burst);
    }

    void StepFlying(float deltaSeconds)
    {
        int kept = 0;
        for (int i = 0; i < _flying.Count; i++)
        {
            var burst = _flying[i];
            burst.Step(deltaSeconds);
            if (burst.LiveCount == 0 || burst._destroyed) burst._flying = false;
            else _flying[kept++] = burst;
        }
        _flying.RemoveRange(kept, _flying.Count - kept);
    }

    void RunStarts()
    {
        if (_starts.Count == 0) return;
        for (_startCursor = 0; _startCursor < _starts.Count; _startCursor++)
        {
            var c = _starts[_startCursor];
            if (!c._queued) continue;
            c._queued = false;
            if (c._destroyed || c._started) continue;
            // Hidden again since it was queued: it waits outside the queue until shown.
            if (!c.gameObject.ActiveInHierarchy) { c._dormant = true; continue; }
            c._started = true;
            Guard(c, "Start", static x => x.Start());
            JoinUpdates(c);
        }
        _startCursor = -1;
        _starts.RemoveAll(static c => !c._queued);
        _starts.AddRange(_startsNext);
        _startsNext.Clear();
    }

    void RunUpdates()
    {
        if (_updatesStale)
        {
            _updatesStale = false;
            _updates.RemoveAll(static c =>
            {
                if (!c._destroyed && c.gameObject.ActiveInHierarchy) return false;
                c._inUpdates = false;
                return true;
            });
        }
        for (_updateCursor = 0; _updateCursor < _updates.Count; _updateCursor++)
        {
            var c = _updates[_updateCursor];
            if (c._destroyed || !c._enabled || !c.gameObject.ActiveInHierarchy) continue;
            try { c.Update(); }
            catch (Exception ex) { ReportError($"{c.GetType().Name}.Update on '{c.gameObject.Name}'", ex); }
        }
        _updateCursor = -1;
    }

    /// <summary>Runs every component's quit step (once).</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        foreach (var c in _components.ToArray())
            if (!c._destroyed && c._awoken) Guard(c, "OnApplicationQuit", static x => x.OnApplicationQuit());
    }

    public void Draw(IRenderer renderer)
    {
        CatchUpPoses();
        Renderer.Draw(renderer);
    }

    internal void PoseBeforeDrawing(Animator animator)
    {
        animator._poseBehind = true;
        _posesBehind.Add(animator);
    }

    void CatchUpPoses()
    {
        if (_posesBehind.Count == 0) return;
        for (int i = 0; i < _posesBehind.Count; i++)
        {
            var a = _posesBehind[i];
            if (a._destroyed || !a._poseBehind) continue;
            try { a.CatchUp(); }
            catch (Exception ex) { ReportError($"Animator pose on '{a.gameObject.Name}'", ex); }
        }
        _posesBehind.Clear();
    }

    // ---------------------------------------------------------------- coordinates

    /// <summary>World units per canvas height: the camera sees y from -5 to 5.</summary>
    public const float WorldHeight = 10f;
    public const float CanvasUnitsPerWorldUnit = IRenderer.CanvasHeight / WorldHeight;

    public static Vector2 WorldToCanvas(Vector3 world) =>
        new(IRenderer.CanvasWidth / 2f + world.X * CanvasUnitsPerWorldUnit, IRenderer.CanvasHeight / 2f - world.Y * CanvasUnitsPerWorldUnit);

    public static Vector3 CanvasToWorld(Vector2 canvas) =>
        new((canvas.X - IRenderer.CanvasWidth / 2f) / CanvasUnitsPerWorldUnit, (IRenderer.CanvasHeight / 2f - canvas.Y) / CanvasUnitsPerWorldUnit, 0f);

    internal IEnumerable<Component> AllComponents => _components;
}
