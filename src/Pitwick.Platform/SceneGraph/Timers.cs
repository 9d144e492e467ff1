using System.Collections;

namespace Pitwick.Platform.SceneGraph;

/// <summary>A wait in seconds of game time, yielded by a routine. Immutable, so one instance per length can be shared.</summary>
public sealed class Wait
{
    // Routines yield the same few lengths over and over; a small table keeps one instance of each
    // (a slot taken by another length is simply replaced). Reference writes are atomic, so scenes on
    // other threads may share it.
    const int Slots = 256;
    static readonly Wait?[] s_shared = new Wait?[Slots];

    public float Seconds { get; }
    public Wait(float seconds) => Seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    /// <summary>A wait of <paramref name="seconds"/>, shared with every other wait of the same length.</summary>
    public static Wait Of(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        uint bits = BitConverter.SingleToUInt32Bits(seconds);
        int slot = (int)((bits * 2654435769u) >> 24);
        var w = s_shared[slot];
        if (w is not null && BitConverter.SingleToUInt32Bits(w.Seconds) == bits) return w;
        w = new Wait(seconds);
        s_shared[slot] = w;
        return w;
    }
}

/// <summary>A running routine. Yield null to wait one frame, a <see cref="Wait"/> for seconds,
/// an IEnumerator to run it to its end first, or another <see cref="Routine"/> to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new();
    internal Routine? _waitingFor;
    internal bool _done;

    internal Routine(Component owner, IEnumerator body, long startOrder)
    {
        Owner = owner;
        _stack.Push(body);
        StartOrder = startOrder;
    }

    public Component Owner { get; }
    public long StartOrder { get; }
    public bool IsRunning => !_done;
}

/// <summary>
/// Routines and scheduled calls. Each frame, the entries whose time has come run earliest wake time
/// first, then in start order. Entries that become due while this step runs wait for the next frame.
/// </summary>
public sealed class Timers
{
    // Float sums of frame times drift; a wait of 1 s must end on the 40th frame of 1/40 s, not the 41st.
    const double Epsilon = 1e-5;

    sealed class Entry
    {
        public double Wake;
        public long Order;
        public long Frame;
        public Component Owner = null!;
        public Routine? Routine;
        public Action? Action;
        public string? Name;
        public float Repeat = -1f;
        public bool Dead;
    }

    readonly Scene _scene;
    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();
    long _order;
    static readonly Comparison<Entry> s_byWake = (a, b) =>
    {
        int c = a.Wake.CompareTo(b.Wake);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    internal Timers(Scene scene) => _scene = scene;

    public int Count => _entries.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, ++_order);
        if (!owner.Exists || !owner.gameObject.ActiveInHierarchy)
        {
            // Routines of an inactive object never start, as they would stop at once.
            routine._done = true;
            return routine;
        }
        Advance(routine, null);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine._done = true;
        foreach (var e in _entries)
            if (e.Routine == routine) e.Dead = true;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var e in _entries)
            if (e.Routine is not null && e.Owner == owner) { e.Dead = true; e.Routine._done = true; }
    }

    internal void StopRoutines(GameObject go)
    {
        foreach (var e in _entries)
            if (e.Routine is not null && e.Owner.gameObject == go) { e.Dead = true; e.Routine._done = true; }
    }

    internal void Schedule(Component owner, string name, Action action, float delay, float repeat)
    {
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        _entries.Add(new Entry
        {
            Wake = Quantize(_scene.Time.TimeExact + delay),
            Order = ++_order,
            Frame = _scene.Time.frameCount,
            Owner = owner,
            Action = action,
            Name = name,
            Repeat = float.IsFinite(repeat) && repeat > 0f ? repeat : -1f,
        });
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Action is not null && e.Owner == owner && (name is null || e.Name == name)) e.Dead = true;
    }

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Action is not null && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Drops everything that belongs to destroyed components.</summary>
    internal void Forget(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) { e.Dead = true; if (e.Routine is not null) e.Routine._done = true; }
    }

    internal void Step()
    {
        double now = _scene.Time.TimeExact;
        long frame = _scene.Time.frameCount;
        _due.Clear();
        foreach (var e in _entries)
        {
            if (e.Dead) continue;
            if (e.Frame >= frame && e.Routine is not null) continue;
            if (e.Routine is { _waitingFor: { _done: false } }) continue;
            if (e.Wake <= now + Epsilon && e.Frame < frame) _due.Add(e);
        }
        _entries.RemoveAll(static e => e.Dead);
        if (_due.Count == 0) return;
        _due.Sort(s_byWake);
        foreach (var e in _due)
        {
            if (e.Dead) continue;
            if (!e.Owner.Exists) { e.Dead = true; continue; }
            if (e.Routine is not null)
            {
                e.Dead = true;
                Advance(e.Routine, e);
            }
            else
            {
                if (e.Repeat > 0f) { e.Wake += e.Repeat; e.Frame = frame; }
                else e.Dead = true;
                try { e.Action!(); }
                catch (Exception ex) { _scene.ReportError($"scheduled call '{e.Name}' of {e.Owner.GetType().Name}", ex); }
            }
        }
        _due.Clear();
        _entries.RemoveAll(static e => e.Dead);
    }

    // Runs a routine up to its next wait and files the wake-up.
    void Advance(Routine routine, Entry? previous)
    {
        routine._waitingFor = null;
        while (true)
        {
            if (routine._done) return;
            var top = routine._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                routine._done = true;
                _scene.ReportError($"routine of {routine.Owner.GetType().Name}", ex);
                return;
            }
            if (routine._done) return; // stopped from inside itself
            if (!more)
            {
                routine._stack.Pop();
                if (routine._stack.Count == 0) { routine._done = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case Wait w:
                    File(routine, _scene.Time.TimeExact + w.Seconds);
                    return;
                case IEnumerator nested:
                    routine._stack.Push(nested);
                    continue;
                case Routine other:
                    routine._waitingFor = other;
                    File(routine, _scene.Time.TimeExact);
                    return;
                default: // null or anything else: the next frame
                    File(routine, _scene.Time.TimeExact);
                    return;
            }
        }
    }

    // Wake times are kept to the microsecond, so that two waits that end together in exact
    // arithmetic tie (and then go in start order) whatever the rounding of the frame sums.
    static double Quantize(double t) => Math.Round(t * 1e6) / 1e6;

    void File(Routine routine, double wake) => _entries.Add(new Entry
    {
        Wake = Quantize(wake),
        Order = routine.StartOrder,
        Frame = _scene.Time.frameCount,
        Owner = routine.Owner,
        Routine = routine,
    });
}
