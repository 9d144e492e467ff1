using System.Numerics;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;

namespace Pitwick.Autoplay;

/// <summary>
/// The scripted player's finger and eyes: it only presses, moves and releases the pointer through
/// the test host, and looks at the screen the way a person would (is the button there, is it still
/// sliding, is something lying over it).
/// </summary>
public sealed class PlayerHands
{
    public PlayerHands(GameHost host) => Host = host;

    // The buttons looked up by name, every turn: a search of the tree is made once per object and name.
    readonly Dictionary<(GameObject, string), GameObject> _found = new();

    /// <summary>What <see cref="GameObject.Find"/> gives, remembered while it still exists under <paramref name="parent"/>.</summary>
    public GameObject? Find(GameObject? parent, string name)
    {
        if (parent is null) return null;
        if (_found.TryGetValue((parent, name), out var known) && known.Exists && known.Name == name && Under(known, parent)) return known;
        var found = parent.Find(name);
        if (found is null) _found.Remove((parent, name));
        else _found[(parent, name)] = found;
        return found;
    }

    static bool Under(GameObject go, GameObject parent)
    {
        for (var p = go.Parent; p is not null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    public GameHost Host { get; }
    Scene Scene => Host.Scene;

    /// <summary>Game seconds since this game started.</summary>
    public double GameSeconds => Scene.Time.frameCount * (double)HeadlessBackend.FixedFrame;

    /// <summary>What the finger would touch on the UI at this object's centre (null: the board or the dig site).</summary>
    public GameObject? UiAt(GameObject target)
    {
        // Between two frames nothing on the screen moves. The first look of a frame walks the UI for its
        // one point, and a look at that point again (a tap right after the look that allowed it) gets
        // the same answer; a look at another point gathers the UI once for all the looks of that frame
        // (all weigh alike).
        var scene = Scene;
        long frame = scene.Time.frameCount;
        var point = Scene.WorldToCanvas(target.Position);
        if (_targetsScene == scene && _targetsFrame == frame) return SceneRenderer.TopmostOf(_targets, point);
        if (_lookScene != scene || _lookFrame != frame)
        {
            _lookScene = scene;
            _lookFrame = frame;
            _lookPoint = point;
            return _lookHit = scene.Renderer.TopmostUiAt(point);
        }
        if (point.Equals(_lookPoint)) return _lookHit;
        scene.Renderer.CollectUiTargets(_targets);
        _targetsScene = scene;
        _targetsFrame = frame;
        return SceneRenderer.TopmostOf(_targets, point);
    }

    readonly List<SceneRenderer.UiTarget> _targets = new();
    Scene? _targetsScene, _lookScene;
    long _targetsFrame = -1, _lookFrame = -1;
    Vector2 _lookPoint;
    GameObject? _lookHit;

    /// <summary>Still sliding, growing or shrinking, it or anything holding it.</summary>
    public bool Moving(GameObject target)
    {
        for (var go = target; go is not null; go = go.Parent)
            if (Scene.Tweens.IsTweening(go)) return true;
        return false;
    }

    /// <summary>On the screen, at rest, taking taps and not covered by anything.</summary>
    // Whether it still slides is asked before the look over the screen: while a panel arrives, that
    // answers every frame's question without the look.
    public bool CanTap(GameObject? target) => Shown(target) && !Moving(target!) && UiAt(target!) == target;

    /// <summary>On the screen, taking taps and not covered, though it may still be settling.</summary>
    public bool Reachable(GameObject? target) => Shown(target) && UiAt(target!) == target;

    static bool Shown(GameObject? target) =>
        target is not null && target.Exists && target.ActiveInHierarchy && target.GetComponent<Button>() is not { interactable: false };

    /// <summary>Taps the object if a finger could; otherwise touches nothing.</summary>
    public bool Tap(GameObject? target)
    {
        if (!CanTap(target)) return false;
        Host.Tap(target!);
        return true;
    }

    public bool Tap(Button? button) => Tap(button?.gameObject);

    /// <summary>Drags from one world point to another in a few frames, the way a quick finger does.</summary>
    public void Drag(Vector3 from, Vector3 to)
    {
        Host.PointerDown(from);
        Host.PointerMove(Vector3.Lerp(from, to, 0.5f));
        Host.PointerMove(to);
        Host.PointerUp(to);
    }

    public void Idle(float seconds)
    {
        if (seconds > 0f) Host.RunSeconds(seconds);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; true if it came.</summary>
    public bool WaitUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / HeadlessBackend.FixedFrame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }

    /// <summary>
    /// Waits for the object to come to rest and taps it. A panel that keeps easing into the place it
    /// already holds is tapped all the same once the wait is over, as a person would.
    /// </summary>
    public bool TapWhenReady(GameObject? target, float maxSeconds = 3f)
    {
        if (WaitUntil(() => CanTap(target), maxSeconds)) return Tap(target);
        if (!Reachable(target)) return false;
        Host.Tap(target!);
        return true;
    }
}
