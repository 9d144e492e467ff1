using System.Numerics;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Services;
using Raylib_cs;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Turns the window's input polls (several a frame) into an ordered queue of presses, releases,
/// cancels and key presses, and hands it to the game one pointer change a frame. The scene reads
/// one pointer sample a frame, so a press and release that came inside one frame reach it as a
/// press this frame and a release the next: a quick tap is a full click.
/// </summary>
sealed class InputQueue
{
    // Far more than hands can make between two frames; only a stalled loop fills it.
    const int MaxPending = 256;

    enum Kind { Down, Up, Cancel, Key, Fullscreen }

    readonly record struct InputEvent(Kind Kind, Vector2 Position, Key Key = default);

    readonly ILog _log;
    readonly List<InputEvent> _pending = new();
    readonly HashSet<Key> _frameKeys = new();
    Vector2 _position = new(-1000, -1000);
    float _wheel;
    // The button as last read, whether a touch is open in the queue, and whether a cancelled hold must be let go first.
    bool _rawDown, _touching, _holdUntilRelease;
    bool _wasFocused = true, _wasOnScreen = true;
    // The pointer as the game has been told so far.
    bool _deliveredDown;
    bool _overflowReported, _strayReported;

    public InputQueue(ILog log, bool focused = true, bool onScreen = true)
    {
        _log = log;
        _wasFocused = focused;
        _wasOnScreen = onScreen;
    }

    /// <summary>The button as last read.</summary>
    public bool ButtonDown => _rawDown;

    /// <summary>Changes waiting for a later frame.</summary>
    public int Pending => _pending.Count;

    /// <summary>F11 or Alt+Enter came in the frame last taken.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>A key pressed in the frame last taken.</summary>
    public bool WasPressed(Key key) => _frameKeys.Contains(key);

    /// <summary>A key press, in the order the window queued them. <paramref name="altHeld"/>, <paramref name="shiftHeld"/>: the modifier was down at the time.</summary>
    public void ReadKey(KeyboardKey key, bool altHeld, bool shiftHeld = false)
    {
        switch (key)
        {
            case KeyboardKey.F11: Add(new InputEvent(Kind.Fullscreen, _position)); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                Add(altHeld ? new InputEvent(Kind.Fullscreen, _position) : new InputEvent(Kind.Key, _position, Key.Enter));
                break;
            case KeyboardKey.Escape: Add(new InputEvent(Kind.Key, _position, Key.Escape)); break;
            case KeyboardKey.F9: Add(new InputEvent(Kind.Key, _position, Key.F9)); break;
            case KeyboardKey.F10: Add(new InputEvent(Kind.Key, _position, Key.F10)); break;
            case KeyboardKey.F12: Add(new InputEvent(Kind.Key, _position, Key.F12)); break;
            case KeyboardKey.Space: Add(new InputEvent(Kind.Key, _position, Key.Space)); break;
            case KeyboardKey.M: Add(new InputEvent(Kind.Key, _position, Key.M)); break;
            case KeyboardKey.Up: Add(new InputEvent(Kind.Key, _position, Key.Up)); break;
            case KeyboardKey.Down: Add(new InputEvent(Kind.Key, _position, Key.Down)); break;
            case KeyboardKey.Left: Add(new InputEvent(Kind.Key, _position, Key.Left)); break;
            case KeyboardKey.Right: Add(new InputEvent(Kind.Key, _position, Key.Right)); break;
            case KeyboardKey.Tab: Add(new InputEvent(Kind.Key, _position, shiftHeld ? Key.ShiftTab : Key.Tab)); break;
            case KeyboardKey.C: Add(new InputEvent(Kind.Key, _position, Key.C)); break;
        }
    }

    /// <summary>One poll of the pointer: its edges become events at the position read.</summary>
    public void ReadPointer(in PointerReading r)
    {
        var pos = r.Position;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) pos = _position;
        _position = pos;
        if (float.IsFinite(r.Wheel)) _wheel += r.Wheel;

        // Rebuild the shortest run of changes that agrees with both edges and the level now.
        if (r.Pressed && r.Released)
        {
            if (_rawDown) { Release(pos); Press(pos); }
            else { Press(pos); Release(pos); }
        }
        else if (r.Pressed)
        {
            if (_rawDown) Release(pos);
            Press(pos);
        }
        else if (r.Released)
        {
            if (_rawDown)
            {
                Release(pos);
            }
            else if (!_strayReported)
            {
                _strayReported = true;
                _log.Info("input: a button release without a press (pressed outside the window): ignored");
            }
        }
        if (_rawDown != r.Down)
        {
            if (r.Down) Press(pos);
            else Release(pos);
        }

        // Losing focus, or the pointer leaving the window with the button held, ends the touch as cancelled.
        bool cancelled = (_wasFocused && !r.Focused) || (_wasOnScreen && !r.OnScreen && _rawDown);
        _wasFocused = r.Focused;
        _wasOnScreen = r.OnScreen;
        if (cancelled && _touching)
        {
            Add(new InputEvent(Kind.Cancel, pos));
            _touching = false;
            if (_rawDown) _holdUntilRelease = true;
        }
    }

    void Press(Vector2 pos)
    {
        _rawDown = true;
        if (_holdUntilRelease || _touching) return;
        _touching = true;
        Add(new InputEvent(Kind.Down, pos));
    }

    void Release(Vector2 pos)
    {
        _rawDown = false;
        _holdUntilRelease = false;
        if (!_touching) return;
        _touching = false;
        Add(new InputEvent(Kind.Up, pos));
    }

    void Add(InputEvent e)
    {
        if (_pending.Count >= MaxPending)
        {
            if (!_overflowReported)
            {
                _overflowReported = true;
                _log.Warning($"input: more than {MaxPending} presses wait for the game; later ones are dropped");
            }
            return;
        }
        _pending.Add(e);
    }

    /// <summary>
    /// The pointer sample and the keys of the next frame: events in order, at most one pointer change
    /// and one press of each key; the rest wait for the frames after.
    /// </summary>
    public PointerSample TakeFrame()
    {
        _frameKeys.Clear();
        FullscreenToggled = false;
        var sample = new PointerSample { CanvasPosition = _position, Down = _deliveredDown, Wheel = _wheel };
        _wheel = 0f;
        bool pointerTaken = false;
        int taken = 0;
        for (; taken < _pending.Count; taken++)
        {
            var e = _pending[taken];
            if (e.Kind is Kind.Down or Kind.Up or Kind.Cancel)
            {
                if (pointerTaken) break;
                pointerTaken = true;
                _deliveredDown = e.Kind == Kind.Down;
                sample.Down = _deliveredDown;
                sample.Cancelled = e.Kind == Kind.Cancel;
                sample.CanvasPosition = e.Position;
            }
            else if (e.Kind == Kind.Fullscreen)
            {
                if (FullscreenToggled) break;
                FullscreenToggled = true;
            }
            else if (!_frameKeys.Add(e.Key))
            {
                break;
            }
        }
        _pending.RemoveRange(0, taken);
        return sample;
    }
}
