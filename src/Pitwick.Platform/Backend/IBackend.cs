using System.Numerics;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.Backend;

/// <summary>Keys the game itself listens to (fullscreen toggling stays inside the window backend).</summary>
public enum Key { Escape, F9, F10, F12, Space, Enter, M, Up, Down, Left, Right, Tab, ShiftTab, C }

/// <summary>What the pointer did since the last frame, in canvas units.</summary>
public struct PointerSample
{
    /// <summary>Pointer position on the canvas (1080 x 1920, y down); may lie outside it.</summary>
    public Vector2 CanvasPosition;
    /// <summary>The primary button is held.</summary>
    public bool Down;
    /// <summary>The window lost focus (or the pointer left the window) this frame: a touch in progress is cancelled.</summary>
    public bool Cancelled;
    /// <summary>Wheel movement this frame (scroll views).</summary>
    public float Wheel;
}

/// <summary>A place the game runs in: a window, or nothing at all under test.</summary>
public interface IBackend : IDisposable
{
    /// <summary>The player asked to close (window close button). Never set by Esc.</summary>
    bool CloseRequested { get; }

    IAudioOutput Audio { get; }

    /// <summary>Seconds since the previous call (real time in a window), before any clamping.</summary>
    float NextFrameSeconds();

    PointerSample SamplePointer();

    /// <summary>Keys pressed since the last frame.</summary>
    bool WasPressed(Key key);

    /// <summary>Draws one frame: <paramref name="draw"/> issues the primitives.</summary>
    void Present(Color clearColor, Action<IRenderer> draw);

    /// <summary>Saves what the last frame showed as a PNG file. False when there is nothing to save.</summary>
    bool SaveScreenshot(string path);

    /// <summary>The frames run now will be drawn (false while the window is hidden, or with nothing to draw on).</summary>
    bool Draws => true;

    /// <summary>The window is unfocused or minimised.</summary>
    bool InBackground => false;
}
