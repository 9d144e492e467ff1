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
    // The innermost enumerator runs; the ones it was yielded from wait underneath (rarely any).
    internal IEnumerator? _top;
    List<IEnumerator>? _outer;
    internal Routine? _waitingFor;
    internal bool _done;

    internal Routine(Component owner, IEnumerator body, long startOrder)
    {
        Owner = owner;
        _top = body;
        StartOrder = startOrder;
    }

    public Component Owner { get; }
    public long StartOrder { get; }
    public bool IsRunning => !_done;

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new List<IEnumerator>(2)).Add(_top!);
        _top = nested;
    }

    // False when the outermost enumerator has ended.
    internal bool Pop()
    {
        if (_outer is not { Count: > 0 })
        {
            _top = null;
            return false;
        }
        _top = _outer[^1];
        _outer.RemoveAt(_outer.Count - 1);
        return true;
    }
}

/// <summary>
/// Routines and scheduled calls. Each frame, the entries whose time has come run earliest wake time
/// first, then in start order. Entries that become due while this step runs wait for the next frame.
/// The entries wait in a heap ordered the same way, so a frame looks only at those that are due;
/// spent entries are kept for reuse, as routines file one at every wait.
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
    // A binary heap by (Wake, Order); cancelled entries stay in it, marked dead, until they come up.
    readonly List<Entry> _heap = new();
    readonly List<Entry> _due = new();
    readonly List<Entry> _held = new();
    readonly Stack<Entry> _free = new();
    // The due entries from this index on have not run yet: queries must still see them.
    int _dueNext;
    long _order;

    internal Timers(Scene scene) => _scene = scene;

    /// <summary>Routines waiting and calls scheduled.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _heap) if (!e.Dead) n++;
            for (int i = _dueNext; i < _due.Count; i++) if (!_due[i].Dead) n++;
            return n;
        }
    }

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
        Advance(routine);
        return routine;
    }

    enum Match { Routine, RoutinesOf, RoutinesOn, Calls, Everything }

    // Marks dead every entry that may still run (the heap and the due entries not yet reached) that matches.
    void Mark(Match match, Component? owner, Routine? routine = null, GameObject? go = null, string? name = null)
    {
        foreach (var e in _heap) MarkOne(e, match, owner, routine, go, name);
        for (int i = _dueNext; i < _due.Count; i++) MarkOne(_due[i], match, owner, routine, go, name);
    }

    static void MarkOne(Entry e, Match match, Component? owner, Routine? routine, GameObject? go, string? name)
    {
        if (e.Dead) return;
        bool hit = match switch
        {
            Match.Routine => e.Routine == routine,
            Match.RoutinesOf => e.Routine is not null && e.Owner == owner,
            Match.RoutinesOn => e.Routine is not null && e.Owner.gameObject == go,
            Match.Calls => e.Action is not null && e.Owner == owner && (name is null || e.Name == name),
            _ => e.Owner == owner,
        };
        if (!hit) return;
        e.Dead = true;
        if (match != Match.Routine && match != Match.Calls && e.Routine is not null) e.Routine._done = true;
    }

    internal void Stop(Routine routine)
    {
        routine._done = true;
        Mark(Match.Routine, null, routine);
    }

    internal void StopRoutines(Component owner) => Mark(Match.RoutinesOf, owner);

    internal void StopRoutines(GameObject go) => Mark(Match.RoutinesOn, null, go: go);

    internal void Schedule(Component owner, string name, Action action, float delay, float repeat)
    {
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        var e = Rent();
        e.Wake = Quantize(_scene.Time.TimeExact + delay);
        e.Order = ++_order;
        e.Frame = _scene.Time.frameCount;
        e.Owner = owner;
        e.Action = action;
        e.Name = name;
        e.Repeat = float.IsFinite(repeat) && repeat > 0f ? repeat : -1f;
        Push(e);
    }

    internal void Cancel(Component owner, string? name) => Mark(Match.Calls, owner, name: name);

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var e in _heap)
            if (!e.Dead && e.Action is not null && e.Owner == owner && e.Name == name) return true;
        for (int i = _dueNext; i < _due.Count; i++)
        {
            var e = _due[i];
            if (!e.Dead && e.Action is not null && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    /// <summary>Drops everything that belongs to destroyed components.</summary>
    internal void Forget(Component owner) => Mark(Match.Everything, owner);

    internal void Step()
    {
        double now = _scene.Time.TimeExact;
        long frame = _scene.Time.frameCount;
        _due.Clear();
        _dueNext = 0;
        while (_heap.Count > 0 && _heap[0].Wake <= now + Epsilon)
        {
            var e = Pop();
            if (e.Dead) { Release(e); continue; }
            // Filed in this frame, or waiting for a routine still running: not yet.
            if (e.Frame >= frame || e.Routine is { _waitingFor: { _done: false } }) { _held.Add(e); continue; }
            _due.Add(e);
        }
        for (int i = 0; i < _held.Count; i++) Push(_held[i]);
        _held.Clear();
        if (_due.Count == 0) return;
        while (_dueNext < _due.Count)
        {
            var e = _due[_dueNext++];
            if (e.Dead) { Release(e); continue; }
            if (!e.Owner.Exists) { Release(e); continue; }
            if (e.Routine is { } routine)
            {
                Release(e);
                Advance(routine);
            }
            else if (e.Repeat > 0f)
            {
                e.Wake += e.Repeat;
                e.Frame = frame;
                Push(e);
                Run(e.Action!, e.Name, e.Owner);
            }
            else
            {
                var (action, name, owner) = (e.Action!, e.Name, e.Owner);
                Release(e);
                Run(action, name, owner);
            }
        }
        _due.Clear();
        _dueNext = 0;
    }

    void Run(Action action, string? name, Component owner)
    {
        try { action(); }
        catch (Exception ex) { _scene.ReportError($"scheduled call '{name}' of {owner.GetType().Name}", ex); }
    }

    // Runs a routine up to its next wait and files the wake-up.
    void Advance(Routine routine)
    {
        routine._waitingFor = null;
        while (true)
        {
            if (routine._done) return;
            var top = routine._top!;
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
                if (!routine.Pop()) { routine._done = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case Wait w:
                    File(routine, _scene.Time.TimeExact + w.Seconds);
                    return;
                case IEnumerator nested:
                    routine.Push(nested);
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

    void File(Routine routine, double wake)
    {
        var e = Rent();
        e.Wake = Quantize(wake);
        e.Order = routine.StartOrder;
        e.Frame = _scene.Time.frameCount;
        e.Owner = routine.Owner;
        e.Routine = routine;
        Push(e);
    }

    Entry Rent() => _free.Count > 0 ? _free.Pop() : new Entry();

    void Release(Entry e)
    {
        e.Owner = null!;
        e.Routine = null;
        e.Action = null;
        e.Name = null;
        e.Repeat = -1f;
        e.Dead = false;
        _free.Push(e);
    }

    static bool Before(Entry a, Entry b) => a.Wake < b.Wake || (a.Wake == b.Wake && a.Order < b.Order);

    void Push(Entry e)
    {
        _heap.Add(e);
        int i = _heap.Count - 1;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(e, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = e;
    }

    Entry Pop()
    {
        var top = _heap[0];
        var last = _heap[^1];
        _heap.RemoveAt(_heap.Count - 1);
        int n = _heap.Count;
        if (n == 0) return top;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n) break;
            if (child + 1 < n && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = last;
        return top;
    }
}
