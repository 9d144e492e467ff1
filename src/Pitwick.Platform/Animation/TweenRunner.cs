/*
 * Steps the scene's tweens and sequences, and offers the methods that start them from an object. A
 * new tween is listed through Add; putting it in a sequence takes it off again through Unlist.
 * Step advances the listed tweens first, then each sequence on its own clock. Both passes walk a
 * copy of their list, so a callback may start or kill tweens meanwhile; Kill only clears flags,
 * and inactive entries are removed after the pass.
 */
using System.Numerics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.Animation;

/// <summary>Runs the tweens and sequences of the scene, once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    readonly Scene _scene;
    readonly List<Tween> _tweens = new();
    readonly List<Sequence> _sequences = new();
    readonly List<Tween> _buffer = new();
    readonly List<Sequence> _seqBuffer = new();

    internal TweenRunner(Scene scene) => _scene = scene;

    /// <summary>
    /// A sequence counts as one, since its tweens are off the tween list.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var s in _sequences) if (s.IsActive) n++;
            return n;
        }
    }

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        // A zero-length tween shows its end value now but stays listed, so the next step fires
        // Completed and the caller can still chain OnComplete.
        if (tween.Duration <= 0f && tween.Delay <= 0f)
        {
            tween.Begin();
            tween.Apply(1f);
        }
        return tween;
    }

    internal void Unlist(Tween tween) => _tweens.Remove(tween);

    /// <summary>
    /// Fill the sequence before the next Step: with nothing appended its length is 0, and that step
    /// would complete and remove it.
    /// </summary>
    public Sequence Sequence(GameObject owner)
    {
        var s = new Sequence(owner);
        _sequences.Add(s);
        return s;
    }

    /// <summary>Stops every tween and sequence on this object, where they are.</summary>
    public void Kill(GameObject go)
    {
        foreach (var t in _tweens) if (t.Target == go) t.IsActive = false;
        foreach (var s in _sequences)
        {
            // In another object's sequence only the tweens on this object stop; the rest keeps its
            // timing.
            if (s.Owner == go) { s.IsActive = false; continue; }
            foreach (var step in s.Steps) if (step.Tween is { } tw && tw.Target == go) tw.IsActive = false;
        }
    }

    /// <summary>
    /// A tween on this object inside another object's sequence is not seen here.
    /// </summary>
    public bool IsTweening(GameObject go)
    {
        foreach (var t in _tweens) if (t.IsActive && t.Target == go) return true;
        foreach (var s in _sequences) if (s.IsActive && s.Owner == go) return true;
        return false;
    }

    internal void Step(float dt)
    {
        if (_tweens.Count > 0) StepTweens(dt);
        if (_sequences.Count == 0) return;
        _seqBuffer.Clear();
        // Copied after the tweens ran, so a sequence made in a tween's callback is stepped in this
        // same frame.
        _seqBuffer.AddRange(_sequences);
        foreach (var s in _seqBuffer) StepSequence(s, dt);
        _sequences.RemoveAll(static s => !s.IsActive);
    }

    void StepTweens(float dt)
    {
        _buffer.Clear();
        _buffer.AddRange(_tweens);
        foreach (var t in _buffer)
        {
            // A callback earlier in this pass may have killed it.
            if (!t.IsActive) continue;
            if (!t.Target.Exists) { t.IsActive = false; continue; }
            if (t.Advance(dt))
            {
                // Cleared before Fire, so the callback already sees the tween as finished.
                t.IsActive = false;
                t.IsComplete = true;
                Fire(t.Completed, "tween");
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    void StepSequence(Sequence s, float dt)
    {
        if (!s.IsActive) return;
        // Without its owner the sequence stops and Completed is not fired.
        if (!s.Owner.Exists) { s.IsActive = false; return; }
        s.Elapsed += dt;
        foreach (var step in s.Steps)
        {
            // Skips rather than stops, as steps are not sorted by At: a 1 s Append, an
            // AppendCallback and a Join give 0, 1, 0, and stopping at the callback would hold the
            // joined tween back.
            if (step.At > s.Elapsed) continue;
            if (step.Callback is not null)
            {
                if (!step.Fired) { step.Fired = true; Fire(step.Callback, "sequence callback"); }
            }
            else if (step.Tween is { IsActive: true } tween)
            {
                if (!tween.Target.Exists) { tween.IsActive = false; continue; }
                // Read only now, so when one long frame covers two appended moves, the second
                // starts from where the first landed.
                if (!tween.Begun) tween.Begin();
                float local = s.Elapsed - step.At;
                // Taken from the sequence's clock: At 0.5, Elapsed 0.6 and duration 0.2 give local
                // 0.1 and t 0.5.
                tween.Elapsed = local;
                float t = tween.Duration <= 0f ? 1f : local / tween.Duration;
                tween.Apply(Math.Min(1f, t));
                if (t >= 1f)
                {
                    tween.IsActive = false;
                    tween.IsComplete = true;
                    Fire(tween.Completed, "tween");
                }
            }
            // A callback may have killed the sequence; later steps and Completed are then skipped.
            if (!s.IsActive) return;
        }
        if (s.Elapsed >= s.Length)
        {
            s.IsActive = false;
            Fire(s.Completed, "sequence");
        }
    }

    void Fire(Action? action, string what)
    {
        if (action is null) return;
        // An exception is logged and the pass goes on, but handlers chained after the one that
        // threw are not called.
        try { action(); }
        catch (Exception ex) { _scene.Log.Error($"{what} completion failed: {ex}"); }
    }
}

/// <summary>Tweens started from the object they move.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Does not stop a tween already running on the same property: both write each step, and the
    /// one listed later wins.
    /// </summary>
    static Tween Make(GameObject go, TweenProperty p, Vector3 to, float d) => go.Scene.Tweens.Add(new Tween(go, p, to, d));

    public static Tween TweenMove(this GameObject go, Vector3 to, float duration) => Make(go, TweenProperty.Move, to, duration);
    public static Tween TweenMoveX(this GameObject go, float x, float duration) => Make(go, TweenProperty.MoveX, new Vector3(x, 0, 0), duration);
    public static Tween TweenMoveY(this GameObject go, float y, float duration) => Make(go, TweenProperty.MoveY, new Vector3(0, y, 0), duration);
    public static Tween TweenLocalMove(this GameObject go, Vector3 to, float duration) => Make(go, TweenProperty.LocalMove, to, duration);
    public static Tween TweenLocalMoveX(this GameObject go, float x, float duration) => Make(go, TweenProperty.LocalMoveX, new Vector3(x, 0, 0), duration);
    public static Tween TweenLocalMoveY(this GameObject go, float y, float duration) => Make(go, TweenProperty.LocalMoveY, new Vector3(0, y, 0), duration);
    public static Tween TweenScale(this GameObject go, Vector3 to, float duration) => Make(go, TweenProperty.Scale, to, duration);
    public static Tween TweenScale(this GameObject go, float to, float duration) => Make(go, TweenProperty.Scale, new Vector3(to, to, to), duration);
    public static Tween TweenScaleX(this GameObject go, float x, float duration) => Make(go, TweenProperty.ScaleX, new Vector3(x, 0, 0), duration);
    public static Tween TweenScaleY(this GameObject go, float y, float duration) => Make(go, TweenProperty.ScaleY, new Vector3(0, y, 0), duration);

    /// <summary>A number from one value to another, handed to <paramref name="setter"/> every frame (fades, counters).</summary>
    public static Tween TweenValue(this GameObject go, float from, float to, float duration, Action<float> setter)
    {
        // Setter must be in place before Add, which calls it at once with the end value when the
        // duration is 0.
        var t = new Tween(go, TweenProperty.Value, Vector3.Zero, duration) { Setter = setter, ValueFrom = from, ValueTo = to };
        return go.Scene.Tweens.Add(t);
    }

    /// <summary>Stops every tween on this object where it is.</summary>
    public static void KillTweens(this GameObject go) => go.Scene.Tweens.Kill(go);

    public static Sequence NewSequence(this GameObject go) => go.Scene.Tweens.Sequence(go);
}
