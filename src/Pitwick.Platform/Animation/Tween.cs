/*
 * Holds the state and arithmetic of tweens and of the sequences built from them; TweenRunner
 * supplies the time. A lone tween is driven by Advance, which uses up the delay, calls Begin once
 * to take the start value, then Apply with the fraction of the duration that has passed. A tween
 * given to a Sequence leaves the runner's list and gets a start time on the sequence's clock; the
 * runner then calls Begin and Apply directly, without Advance.
 */
using System.Numerics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.Animation;

/// <summary>What a tween changes.</summary>
public enum TweenProperty { Move, MoveX, MoveY, LocalMove, LocalMoveX, LocalMoveY, Scale, ScaleX, ScaleY, Value }

/// <summary>
/// One change of a placement over time. The start value is taken when the tween starts running
/// (after its delay, or when its sequence reaches it). A tween of duration 0 lands at once.
/// </summary>
public sealed class Tween
{
    internal readonly GameObject Target;
    internal readonly TweenProperty Property;
    internal readonly Vector3 To;
    internal Vector3 From;
    internal readonly float Duration;
    internal float Delay;
    internal float Elapsed;
    internal bool Begun;
    internal Ease EaseKind = Ease.OutQuad;
    internal Action? Completed;
    internal Action<float>? Setter;
    internal float ValueFrom, ValueTo;
    internal Sequence? Owner;

    public bool IsActive { get; internal set; } = true;
    /// <summary>
    /// Set by the runner when a step reaches the end; Kill leaves it false, even with complete.
    /// </summary>
    public bool IsComplete { get; internal set; }

    internal Tween(GameObject target, TweenProperty property, Vector3 to, float duration)
    {
        Target = target;
        Property = property;
        To = to;
        // NaN or infinity counts as 0, so such a tween lands at once.
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    /// <summary>
    /// Advance reads the delay only before Begin, and Append and Join fold it into the step's start
    /// time, so a later call changes nothing.
    /// </summary>
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; return this; }
    public Tween OnComplete(Action action) { Completed += action; return this; }

    /// <summary>Stops the tween where it is (complete: jump to the end first, without the callback).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { if (!Begun) Begin(); Apply(1f); }
        IsActive = false;
    }

    internal void Begin()
    {
        Begun = true;
        From = Property switch
        {
            TweenProperty.Move or TweenProperty.MoveX or TweenProperty.MoveY => Target.Position,
            TweenProperty.LocalMove or TweenProperty.LocalMoveX or TweenProperty.LocalMoveY => Target.LocalPosition,
            TweenProperty.Scale or TweenProperty.ScaleX or TweenProperty.ScaleY => Target.LocalScale,
            _ => new Vector3(ValueFrom, 0, 0),
        };
    }

    internal void Apply(float t)
    {
        if (!Target.Exists) return;
        // At the end the curve is bypassed, so the tween lands on its target whatever the ease
        // gives for 1.
        float k = t >= 1f ? 1f : Easing.Evaluate(EaseKind, t);
        Vector3 v = From + (To - From) * k;
        switch (Property)
        {
            case TweenProperty.Move: Target.Position = v; break;
            // The vector is read afresh and one component replaced, so a MoveX and a MoveY can run
            // together on one object.
            case TweenProperty.MoveX: { var p = Target.Position; Target.Position = new Vector3(v.X, p.Y, p.Z); break; }
            case TweenProperty.MoveY: { var p = Target.Position; Target.Position = new Vector3(p.X, v.Y, p.Z); break; }
            case TweenProperty.LocalMove: Target.LocalPosition = v; break;
            case TweenProperty.LocalMoveX: { var p = Target.LocalPosition; Target.LocalPosition = new Vector3(v.X, p.Y, p.Z); break; }
            case TweenProperty.LocalMoveY: { var p = Target.LocalPosition; Target.LocalPosition = new Vector3(p.X, v.Y, p.Z); break; }
            case TweenProperty.Scale: Target.LocalScale = v; break;
            case TweenProperty.ScaleX: { var s = Target.LocalScale; Target.LocalScale = new Vector3(v.X, s.Y, s.Z); break; }
            case TweenProperty.ScaleY: { var s = Target.LocalScale; Target.LocalScale = new Vector3(s.X, v.Y, s.Z); break; }
            // Works from ValueFrom and ValueTo, not v: TweenValue leaves To at zero.
            case TweenProperty.Value: Setter?.Invoke(ValueFrom + (ValueTo - ValueFrom) * k); break;
        }
    }

    /// <summary>Advances by dt; true when it has just reached its end.</summary>
    internal bool Advance(float dt)
    {
        if (!Begun)
        {
            if (Delay > 0f)
            {
                Delay -= dt;
                if (Delay > 0f) return false;
                // Time left over from the delay goes into the motion: with 0.1 s of delay left and
                // dt 0.25, Delay becomes -0.15 and the tween starts 0.15 s in.
                dt = -Delay;
                Delay = 0f;
            }
            Begin();
        }
        Elapsed += dt;
        float t = Duration <= 0f ? 1f : Elapsed / Duration;
        Apply(Math.Min(t, 1f));
        return t >= 1f;
    }
}

/// <summary>Tweens and callbacks played one after the other (or together, with Join).</summary>
public sealed class Sequence
{
    /// <summary>
    /// Steps stay in the order they were added, which need not be the order of At. A callback is
    /// done when Fired is set, a tween when its own IsActive is cleared.
    /// </summary>
    internal sealed class Step
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Step> _steps = new();
    float _end;
    float _lastStart;
    internal float Elapsed;
    internal Action? Completed;
    internal readonly GameObject Owner;
    internal int NextStep;

    public bool IsActive { get; internal set; } = true;

    internal Sequence(GameObject owner) => Owner = owner;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        // Leaves out the tween's own delay, so a joined tween counts its delay from the same
        // moment. In a new sequence, appending delay 0.5 and duration 1 gives At 0.5 and _end 1.5;
        // joining delay 0.2 and duration 2 gives At 0.2 and _end 2.2.
        _lastStart = _end;
        _steps.Add(new Step { At = _end + tween.Delay, Tween = tween });
        _end += tween.Delay + tween.Duration;
        tween.Delay = 0f;
        return this;
    }

    /// <summary>Plays the tween together with the one appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _steps.Add(new Step { At = _lastStart + tween.Delay, Tween = tween });
        _end = Math.Max(_end, _lastStart + tween.Delay + tween.Duration);
        tween.Delay = 0f;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // _lastStart stays put, so a Join after the interval still starts alongside the last
        // appended tween.
        _end += float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _steps.Add(new Step { At = _end, Callback = callback });
        return this;
    }

    public Sequence OnComplete(Action action) { Completed += action; return this; }

    public void Kill() => IsActive = false;

    void Adopt(Tween tween)
    {
        tween.Owner = this;
        // Left on the runner's list, the tween would be driven by StepTweens as well as by the
        // sequence.
        Owner.Scene.Tweens.Unlist(tween);
        // A zero-length tween landed when it was made; inside a sequence it waits for its turn.
        if (tween.Begun) { tween.Apply(0f); tween.Begun = false; tween.Elapsed = 0f; }
    }

    internal float Length => _end;
    internal IReadOnlyList<Step> Steps => _steps;
}
