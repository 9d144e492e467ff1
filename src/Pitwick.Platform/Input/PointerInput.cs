using System.Numerics;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The one finger: where it is and what it did this frame.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 canvasPosition, Vector3 worldPosition);

/// <summary>
/// Turns the pointer into one touch with phases. A touch that begins on a button or on a UI picture
/// that takes touches belongs to the UI: the board never sees it, and a button clicks when the
/// touch ends over it.
/// </summary>
public sealed class PointerInput
{
    readonly Scene _scene;
    bool _down;
    bool _uiOwned;
    Vector2 _last;
    Button? _pressed;
    /// <summary>A button that could not act when the press began on it: told if the press ends there.</summary>
    Button? _refused;
    Func<Key, bool>? _keys;
    int _fingerId;

    internal PointerInput(Scene scene) => _scene = scene;

    /// <summary>Touches the game sees this frame: 0 or 1.</summary>
    public int touchCount { get; private set; }
    public Touch CurrentTouch { get; private set; }
    public Vector2 PointerCanvas { get; private set; }
    public bool PointerDown => _down;
    public float Wheel { get; private set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return CurrentTouch;
    }

    public bool GetKeyDown(Key key) => _keys?.Invoke(key) ?? false;

    /// <summary>
    /// Raised when a touch begins, before the UI under it is looked up: a layout still moving
    /// (a panel sliding in) can settle first, so the touch lands on what the player aims at.
    /// </summary>
    public event Action? Pressing;

    internal void Sample(PointerSample sample, Func<Key, bool>? keys)
    {
        _keys = keys;
        Wheel = sample.Wheel;
        Vector2 pos = sample.CanvasPosition;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) pos = _last;
        PointerCanvas = pos;
        touchCount = 0;
        TouchPhase? phase = null;

        if (sample.Cancelled && _down)
        {
            phase = TouchPhase.Canceled;
            _down = false;
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = null;
            _refused = null;
        }
        else if (sample.Down && !_down)
        {
            _down = true;
            _fingerId++;
            phase = TouchPhase.Began;
            RaisePressing();
            var hit = _scene.Renderer.TopmostUiAt(pos);
            _uiOwned = hit is not null;
            var hitButton = hit?.GetComponent<Button>();
            _pressed = hitButton is { interactable: true } ? hitButton : null;
            _refused = hitButton is { interactable: false } ? hitButton : null;
            if (_pressed is not null) _pressed.IsPressed = true;
        }
        else if (!sample.Down && _down)
        {
            _down = false;
            phase = TouchPhase.Ended;
            if (_refused is not null)
            {
                var refused = _refused;
                _refused = null;
                if (_scene.Renderer.TopmostUiAt(pos) == refused.gameObject) refused.Refuse();
            }
            if (_pressed is not null)
            {
                var button = _pressed;
                _pressed.IsPressed = false;
                _pressed = null;
                var under = _scene.Renderer.TopmostUiAt(pos);
                if (under == button.gameObject) button.Click();
            }
        }
        else if (_down)
        {
            phase = (pos - _last).LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
        }

        _last = pos;
        if (phase is { } ph && !_uiOwned)
        {
            touchCount = 1;
            CurrentTouch = new Touch(_fingerId, ph, pos, Scene.CanvasToWorld(pos));
        }
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) _uiOwned = false;
    }

    void RaisePressing()
    {
        var handlers = Pressing;
        if (handlers is null) return;
        try { handlers(); }
        catch (Exception ex) { _scene.ReportError("a press handler", ex); }
    }
}
