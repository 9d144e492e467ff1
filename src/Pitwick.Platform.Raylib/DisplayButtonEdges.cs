using System.Diagnostics;
using System.Numerics;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Feeds an <see cref="InputQueue"/> with the button edges the display reported (see
/// <see cref="X11RawButtons"/>), checked against the level the window keeps: a release that never
/// comes is taken from the level after a while, and a press the window saw but the display never
/// reported means the display sends none here.
/// </summary>
sealed class DisplayButtonEdges
{
    static readonly long ReleaseGrace = Stopwatch.Frequency / 4, PressGrace = Stopwatch.Frequency * 15 / 100;

    readonly InputQueue _input;
    readonly List<bool> _edges = new();
    int _presses, _pressesAtLevelDown, _pollsSinceLevelUp;
    long _levelUpSince, _levelDownAt;
    bool _wasHeld, _levelUnmatched;

    public DisplayButtonEdges(InputQueue input) => _input = input;

    /// <summary>An edge from the display (true: press), in order; applied at the next <see cref="Poll"/>.</summary>
    public void Add(bool press)
    {
        if (press) _presses++;
        _edges.Add(press);
    }

    /// <summary>
    /// One poll: the edges added before it, then the window's own view. <paramref name="drain"/> adds
    /// the display's newest edges; they wait for the next poll, by when the window has seen the moves
    /// that came before them. False when the display sends no presses: the caller reads the level alone from now on.
    /// </summary>
    public bool Poll(Vector2 position, bool focused, bool onScreen, bool held, float wheel, long now, Action drain)
    {
        foreach (bool press in _edges)
        {
            // A press elsewhere on the desktop is not ours; its release is then ignored as stray.
            if (press && !onScreen) continue;
            _input.ReadPointer(new PointerReading(position, press, !press, press, focused, onScreen));
        }
        _edges.Clear();
        drain();

        bool down = _input.ButtonDown;
        if (down && !held)
        {
            if (_levelUpSince == 0) _levelUpSince = now;
            else if (now - _levelUpSince > ReleaseGrace) down = false;
        }
        else
        {
            _levelUpSince = 0;
        }

        if (held && !_wasHeld && onScreen)
        {
            _levelUnmatched = true;
            _levelDownAt = now;
            // Presses already counted may be this very one.
            int recent = _input.ButtonDown ? 1 : 0;
            foreach (bool press in _edges) if (press) recent++;
            _pressesAtLevelDown = _presses - recent;
        }
        _pollsSinceLevelUp = held ? 0 : _pollsSinceLevelUp + 1;
        _wasHeld = held;
        if (_levelUnmatched && _presses > _pressesAtLevelDown) _levelUnmatched = false;
        if (_levelUnmatched && (_pollsSinceLevelUp >= 2 || now - _levelDownAt > PressGrace))
        {
            _edges.Clear();
            _input.ReadPointer(new PointerReading(position, true, !held, held, focused, onScreen, wheel));
            return false;
        }
        _input.ReadPointer(new PointerReading(position, false, false, down, focused, onScreen, wheel));
        return true;
    }
}
