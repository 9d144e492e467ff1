using System.Numerics;
using Pitwick.Board;
using Pitwick.Finds;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>
/// The keyboard's way through the game. Tab and Shift+Tab move a ring over the buttons of the topmost
/// dialog or panel (the one Esc would close), or, when none is open, over the board and the HUD's
/// buttons; arrows move it within a panel, or move the board's selection. Enter and Space press the
/// button in the ring, or pick up and let go on the board; C collects the oldest find. Only what a
/// finger could press is in the ring's reach: a button covered by anything, hidden, off the screen or
/// not taking clicks is skipped, so the ring is never behind a panel. It shows once a key is used and
/// hides when the pointer is pressed.
/// </summary>
public sealed class FocusRing : Visual
{
    /// <summary>Buttons whose centres lie this close in height count as one row of the reading order.</summary>
    public const float RowTolerance = 40f;

    public EscapeCloser Escape = null!;
    public BoardKeys BoardKeys = null!;
    public DropSpawner Drops = null!;

    static readonly Color Outer = new(20, 12, 6);
    static readonly Color Inner = new(255, 236, 120);
    static readonly Color Carrying = new(130, 255, 150);

    readonly List<Button> _reach = new();
    readonly Dictionary<GameObject, Button> _remembered = new();
    Button? _focus;
    Button? _hudFocus;
    // Where the ring stood in the last round gathered, for the button that takes over when its own goes.
    int _focusIndex;
    GameObject? _scope;
    bool _pointerWasDown;

    /// <summary>The ring is drawn: a key was used since the pointer was last pressed.</summary>
    public bool Shown { get; private set; }

    /// <summary>The button in the ring, or null: then, with nothing open, the board has the keys.</summary>
    public Button? Focused => _focus;

    /// <summary>The dialog or panel whose buttons the ring goes over; null for the board and the HUD.</summary>
    public GameObject? Scope => _scope;

    /// <summary>The board has the keys: nothing is open and no button is in the ring.</summary>
    public bool BoardFocused => _scope is null && _focus is null;

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.PointerDown && !_pointerWasDown) Shown = false;
        _pointerWasDown = input.PointerDown;

        FollowScope();
        if (_focus is not null && !_focus.gameObject.Exists) _focus = null;

        bool used = false;
        if (input.GetKeyDown(Key.Tab)) { Step(+1); used = true; }
        if (input.GetKeyDown(Key.ShiftTab)) { Step(-1); used = true; }
        used |= Arrow(input, Key.Left, -1, 0) | Arrow(input, Key.Right, +1, 0) | Arrow(input, Key.Up, 0, -1) | Arrow(input, Key.Down, 0, +1);
        if (input.GetKeyDown(Key.Enter) | input.GetKeyDown(Key.Space)) { Press(); used = true; }
        if (input.GetKeyDown(Key.Escape) && _scope is null) { BoardKeys.Cancel(); used = true; }
        if (input.GetKeyDown(Key.C)) { CollectOldest(); used = true; }
        if (used) Shown = true;

        // A panel that has just arrived gets the ring on its first button (not while it slides in: its first
        // may not show yet); a button that stops taking clicks hands the ring to the one now in its place.
        // On the HUD a covered button keeps the ring: it shows again once what covers it has gone.
        if (_scope is not null && Shown && !Moving(_scope) && (_focus is null || !CanPress(_focus)))
        {
            Collect();
            _focus = _reach.Count == 0 ? null : _reach[Math.Clamp(_focusIndex, 0, _reach.Count - 1)];
        }
        if (_focus is not null && _reach.Count > 0 && _reach.IndexOf(_focus) is >= 0 and var index) _focusIndex = index;
    }

    /// <summary>The buttons the ring can reach now, in reading order (top row first, each row left to right).</summary>
    public IReadOnlyList<Button> Reachable()
    {
        FollowScope();
        Collect();
        return _reach;
    }

    /// <summary>A finger could press it now: shown, taking clicks, on the screen and the topmost thing at its centre.</summary>
    public bool CanPress(Button button)
    {
        var go = button.gameObject;
        if (!button.enabled || !button.interactable || !go.Exists || go.IsDestroying || !go.ActiveInHierarchy) return false;
        var centre = Scene.WorldToCanvas(go.Position);
        if (centre.X < 0f || centre.X > IRenderer.CanvasWidth || centre.Y < 0f || centre.Y > IRenderer.CanvasHeight) return false;
        var hit = Scene.Renderer.TopmostUiAt(centre);
        return hit is not null && IsWithin(hit, go);
    }

    /// <summary>Nothing of the UI lies over the object's centre: a touch there would reach the board or the dig site.</summary>
    public bool Uncovered(GameObject go) => Scene.Renderer.TopmostUiAt(Scene.WorldToCanvas(go.Position)) is null;

    // When the topmost dialog or panel changes the ring moves into it, and back where it was once it closes.
    void FollowScope()
    {
        var scope = Escape.Topmost();
        if (scope == _scope) return;
        if (_scope is null) _hudFocus = _focus;
        else if (_focus is not null) _remembered[_scope] = _focus;
        _scope = scope;
        _focusIndex = 0;
        _reach.Clear();
        if (scope is null)
        {
            _focus = _hudFocus;
        }
        else
        {
            _focus = _remembered.GetValueOrDefault(scope);
            // The board's keys stop while something is open: a carried piece goes home.
            BoardKeys.Cancel();
        }
    }

    void Step(int by)
    {
        Collect();
        int count = _reach.Count;
        int at = _focus is null ? -1 : _reach.IndexOf(_focus);
        if (_scope is null)
        {
            // The board is one stop of the HUD's round, before its first button.
            int stops = count + 1;
            int next = ((at + 1 + by) % stops + stops) % stops;
            _focus = next == 0 ? null : _reach[next - 1];
            return;
        }
        if (count == 0) { _focus = null; return; }
        if (at < 0) { _focus = by > 0 ? _reach[0] : _reach[count - 1]; return; }
        _focus = _reach[((at + by) % count + count) % count];
    }

    bool Arrow(Platform.Input.PointerInput input, Key key, int dx, int dy)
    {
        if (!input.GetKeyDown(key)) return false;
        if (_scope is null)
        {
            // Arrows belong to the board: they bring the keys back to it and move its selection.
            // The first press only shows where the selection is.
            bool wasOnBoard = _focus is null;
            _focus = null;
            if (wasOnBoard && Shown) BoardKeys.Move(dx, dy);
            return true;
        }
        Collect();
        if (_focus is null || !_reach.Contains(_focus))
        {
            _focus = _reach.Count > 0 ? _reach[0] : null;
            return true;
        }
        _focus = Nearest(_focus, dx, dy) ?? _focus;
        return true;
    }

    /// <summary>The reachable button nearest in a direction (y grows downward on the canvas); one straight ahead counts more than one aside.</summary>
    Button? Nearest(Button from, int dx, int dy)
    {
        var origin = Scene.WorldToCanvas(from.gameObject.Position);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reach)
        {
            if (b == from) continue;
            var d = Scene.WorldToCanvas(b.gameObject.Position) - origin;
            float ahead = d.X * dx + d.Y * dy;
            float aside = MathF.Abs(dx != 0 ? d.Y : d.X);
            if (ahead <= 1f) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    void Press()
    {
        if (_focus is not null)
        {
            if (CanPress(_focus)) _focus.Click();
            return;
        }
        if (_scope is null) BoardKeys.Press(Uncovered);
    }

    void CollectOldest()
    {
        var item = Drops.OldestUncollected(go => go.GetComponent<Button>() is { } b && CanPress(b));
        item?.GetComponent<Button>()?.Click();
    }

    void Collect()
    {
        _reach.Clear();
        if (_scope is not null) Gather(_scope, isScope: true);
        else foreach (var root in Scene.Roots) Gather(root, isScope: false);
        SortReadingOrder(_reach);
    }

    void Gather(GameObject go, bool isScope)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        // The HUD's round leaves out what Esc closes (it has its own round) and the finds (C collects them).
        if (!isScope && (go == Drops.gameObject || Escape.Closes(go))) return;
        if (go.GetComponent<Button>() is { } b && CanPress(b)) _reach.Add(b);
        foreach (var child in go.Children) Gather(child, false);
    }

    internal static void SortReadingOrder(List<Button> buttons)
    {
        buttons.Sort(static (a, b) => Scene.WorldToCanvas(a.gameObject.Position).Y.CompareTo(Scene.WorldToCanvas(b.gameObject.Position).Y));
        for (int start = 0; start < buttons.Count;)
        {
            float top = Scene.WorldToCanvas(buttons[start].gameObject.Position).Y;
            int end = start + 1;
            while (end < buttons.Count && Scene.WorldToCanvas(buttons[end].gameObject.Position).Y - top <= RowTolerance) end++;
            buttons.Sort(start, end - start, Comparer<Button>.Create(static (a, b) =>
                Scene.WorldToCanvas(a.gameObject.Position).X.CompareTo(Scene.WorldToCanvas(b.gameObject.Position).X)));
            start = end;
        }
    }

    bool Moving(GameObject go)
    {
        for (var g = go; g is not null; g = g.Parent)
            if (Scene.Tweens.IsTweening(g)) return true;
        return false;
    }

    static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var g = go; g is not null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }

    protected override void Draw(IRenderer r)
    {
        if (!Shown) return;
        if (_focus is not null)
        {
            var go = _focus.gameObject;
            var visual = go.GetComponent<Visual>();
            if (visual is not null && CanPress(_focus)) Ring(r, visual.CanvasRect(go.Size), Inner);
            return;
        }
        if (_scope is not null || BoardKeys.SelectedCell is not { } cell || !Uncovered(cell)) return;
        if (cell.GetComponent<Visual>() is not { } look) return;
        var rect = look.CanvasRect(cell.Size);
        // A carried piece hangs larger than its cell: the ring goes round both.
        if (BoardKeys.Lifted is { } lifted && lifted.gameObject.GetComponent<SpriteRenderer>() is { sprite: not null } piece)
        {
            var p = piece.CanvasRect(piece.size ?? piece.sprite.WorldSize);
            float x = MathF.Min(rect.X, p.X), y = MathF.Min(rect.Y, p.Y);
            rect = new RectF(x, y, MathF.Max(rect.Right, p.Right) - x, MathF.Max(rect.Bottom, p.Bottom) - y);
        }
        Ring(r, rect, BoardKeys.Lifted is null ? Inner : Carrying);
    }

    static void Ring(IRenderer r, RectF rect, Color color)
    {
        const float pad = 10f;
        var outer = new RectF(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        r.StrokeRect(outer, Outer, 14f, 22f);
        r.StrokeRect(outer, color, 7f, 22f);
    }
}
