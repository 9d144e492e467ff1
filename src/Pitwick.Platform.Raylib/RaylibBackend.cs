using System.Diagnostics;
using System.Numerics;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Pitwick.Platform.Graphics.Color;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// The desktop window. The 1080 x 1920 canvas is drawn straight into a resizable window at the
/// window's own pixel size, letterboxed, with black bars. F11 and Alt+Enter toggle fullscreen; Esc goes to the game, never closes.
/// The loop keeps running while the window is minimised or hidden, so income keeps coming, but
/// nothing is drawn then and the loop sleeps between frames.
/// Every raylib call must come from the thread that created the backend; calls from elsewhere are
/// logged once and ignored.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    const int MinWidth = 360;
    const int MinHeight = 640;

    readonly ILog _log;
    readonly int _thread;
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly RaylibFont? _font;
    readonly RaylibRenderer? _renderer;
    readonly FramePainter? _painter;
    readonly RaylibAudio _audio;
    readonly bool _windowOpen;

    Letterbox _letterbox;
    long _lastFrame;
    // The last frame's drawing, kept so a screenshot can draw it once more.
    Action<IRenderer>? _lastDraw;
    Color _lastClear;
    bool _presented, _presenting, _closeRequested, _disposed;

    // Input is polled many times a frame while the loop waits, so quick taps are not lost.
    readonly InputQueue _input;
    readonly FramePacer _pacer;
    readonly LoadingPicture _loading = new();
    // Button edges from the display itself where it can give them; see X11RawButtons.
    X11RawButtons? _rawButtons;
    // Unmapped windows, which the window library does not report; null where that cannot be read.
    readonly X11WindowShown? _shown;
    bool _drawing = true;
    readonly DisplayButtonEdges? _rawEdges;
    readonly Action<bool> _addRawEdge;
    readonly Action _drainRawEdges;

    // The windowed size to come back to after fullscreen.
    int _restoreWidth, _restoreHeight;
    Vector2 _restorePosition;

    public RaylibBackend(ILog log, RaylibOptions options)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(options);
        _log = log;
        _input = new InputQueue(log);
        _pacer = new FramePacer(options.TargetFps, ReadInput);
        _addRawEdge = press => _rawEdges?.Add(press);
        _drainRawEdges = () => _rawButtons?.Read(_addRawEdge);
        _thread = Environment.CurrentManagedThreadId;
        TraceLogBridge.Attach(log);

        int width = Math.Max(MinWidth, options.Width), height = Math.Max(MinHeight, options.Height);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (DisplayProbe.CanOpenWindow(out var noDisplay))
        {
            SetConfigFlags(flags);
            InitWindow(width, height, string.IsNullOrEmpty(options.Title) ? "Pitwick" : options.Title);
            _windowOpen = IsWindowReady();
            if (_windowOpen) X11ErrorTrap.Install(log);
            DisplayProbe.Release();
            if (!_windowOpen) noDisplay = "no OpenGL 3.3 context";
        }
        if (!_windowOpen)
        {
            // Nothing can be drawn: report a close so the game saves and leaves in order.
            _log.Error($"the window could not be opened ({noDisplay}): the game cannot show itself");
            _closeRequested = true;
            _audio = RaylibAudio.Silent(log);
            _lastFrame = Stopwatch.GetTimestamp();
            return;
        }

        SetWindowMinSize(MinWidth, MinHeight);
        if (options.Placement is not { } saved) FitToMonitor(width, height);
        else if (WindowPlacement.Apply(saved, MinWidth, MinHeight, log)) ToggleFullscreenWindow();
        SetExitKey(KeyboardKey.Null);
        // The loop paces itself (see WaitForNextFrame) and polls input while it waits.
        SetTargetFPS(0);

        _font = RaylibFont.Load(log, options.FontPath);
        FontPath = _font.Path;
        _renderer = new RaylibRenderer(log, _font);
        _audio = new RaylibAudio(log, options.EnableAudio);
        // Start-up lines (display, GL driver, sound backend) are worth keeping; a line per texture is not.
        SetTraceLogLevel(TraceLogLevel.Warning);
        _letterbox = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        _input = new InputQueue(log, IsWindowFocused(), IsCursorOnScreen());
        _rawButtons = X11RawButtons.TryOpen(log);
        _shown = X11WindowShown.TryOpen(log);
        // Only parts of the window are shown when the loss of its pixels on the display can be noticed.
        _painter = new FramePainter(log, _renderer, showParts: _shown is not null);
        if (_rawButtons is not null) _rawEdges = new DisplayButtonEdges(_input);
        _lastFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// What to do at once if the window is destroyed from outside (the quit save and the end of the
    /// process, without touching the window again); without it the next frame reports a close.
    /// </summary>
    public static void OnWindowLost(Action leaveNow) => X11ErrorTrap.LeaveNow = leaveNow;

    /// <summary>The TrueType file all text uses; null when raylib's built-in font stands in.</summary>
    public string? FontPath { get; }

    /// <summary>False when no window could be opened; everything is then a no-op and <see cref="CloseRequested"/> is set.</summary>
    public bool WindowOpen => _windowOpen && !_disposed;

    public bool CloseRequested
    {
        get
        {
            if (!_closeRequested && WindowOpen && OnOwnThread(nameof(CloseRequested)) && (WindowGone || WindowShouldClose()))
            {
                if (WindowGone) _log.Warning("the window was destroyed from outside; the game saves and quits");
                _closeRequested = true;
            }
            return _closeRequested;
        }
    }

    // Seen as an X error on a draw, or as the server's notice on the watching connection.
    bool WindowGone
    {
        get
        {
            _shown?.Poll();
            return X11ErrorTrap.WindowLost || _shown?.Destroyed == true;
        }
    }

    public IAudioOutput Audio => _audio;

    /// <summary>Where the window stands (in fullscreen, the place it goes back to); null when minimised or closed.</summary>
    public Storage.SavedWindow? Placement => !WindowOpen || WindowGone || IsWindowMinimized() ? null
        : IsWindowState(ConfigFlags.BorderlessWindowMode) ? new((int)_restorePosition.X, (int)_restorePosition.Y, _restoreWidth, _restoreHeight, true)
        : new((int)GetWindowPosition().X, (int)GetWindowPosition().Y, GetScreenWidth(), GetScreenHeight(), false);

    public bool InBackground => WindowOpen && !X11ErrorTrap.WindowLost && (!IsWindowFocused() || IsWindowMinimized() || IsWindowHidden());

    public float NextFrameSeconds()
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = (float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds;
        _lastFrame = now;
        return seconds;
    }

    public PointerSample SamplePointer()
    {
        if (!WindowOpen || !OnOwnThread(nameof(SamplePointer))) return default;
        // The queue was fed by the polls of the last frame's wait; each poll is read once only.
        return _input.TakeFrame();
    }

    public bool WasPressed(Key key)
    {
        if (!WindowOpen || !OnOwnThread(nameof(WasPressed))) return false;
        return _input.WasPressed(key);
    }

    /// <summary>Reads what the last poll brought: key presses in order, then the pointer's edges.</summary>
    void ReadInput()
    {
        // Alt and Shift count when they were down at any time of this poll before the key.
        bool alt = AltDown() || IsKeyReleased(KeyboardKey.LeftAlt) || IsKeyReleased(KeyboardKey.RightAlt);
        bool shift = ShiftDown() || IsKeyReleased(KeyboardKey.LeftShift) || IsKeyReleased(KeyboardKey.RightShift);
        for (int i = 0; i < 64; i++)
        {
            var key = (KeyboardKey)GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            _input.ReadKey(key, alt, shift);
        }
        var position = _letterbox.ToCanvas(GetMousePosition());
        bool focused = IsWindowFocused(), onScreen = IsCursorOnScreen();
        if (_rawButtons is null)
        {
            _input.ReadPointer(new PointerReading(position, IsMouseButtonPressed(MouseButton.Left), IsMouseButtonReleased(MouseButton.Left),
                IsMouseButtonDown(MouseButton.Left), focused, onScreen, GetMouseWheelMove()));
            return;
        }

        if (!_rawEdges!.Poll(position, focused, onScreen, IsMouseButtonDown(MouseButton.Left), GetMouseWheelMove(), Stopwatch.GetTimestamp(), _drainRawEdges))
        {
            _log.Warning("input: the display sends no button presses to the game; reading the window's button level from now on");
            _rawButtons.Dispose();
            _rawButtons = null;
        }
    }

    /// <summary>
    /// One frame of the loading picture, shown while the pictures are being made so the window has
    /// something in it at once.
    /// </summary>
    public void ShowLoading() => Present(LoadingPicture.Ground, _loading.DrawAction);

    /// <summary>As the last frame found the window; a frame that finds it shown again poses what it skipped before it draws.</summary>
    public bool Draws => _drawing;

    /// <summary>False while the window is minimised or hidden: nobody would see a frame then.</summary>
    bool Shown()
    {
        _shown?.Poll();
        bool shown = !IsWindowMinimized() && !IsWindowHidden() && (_shown is null || _shown.Mapped);
        if (shown != _drawing)
        {
            _drawing = shown;
            _log.Info(shown ? "the window is shown again: drawing resumes" : "the window is minimised or hidden: drawing stops, the game goes on");
        }
        return shown;
    }

    public void Present(Color clearColor, Action<IRenderer> draw)
    {
        if (!WindowOpen || _renderer is null || !OnOwnThread(nameof(Present))) return;
        if (_presenting)
        {
            WarnOnce("nested", "Present was called from inside a draw: ignored");
            return;
        }
        _presenting = true;
        try
        {
            HandleFullscreenKeys();
            int w = GetScreenWidth(), h = GetScreenHeight();
            if (w > 0 && h > 0) _letterbox = Letterbox.Fit(w, h);

            _lastDraw = draw;
            _lastClear = clearColor;
            if (!Shown())
            {
                _pacer.Idle();
                return;
            }
            DrawFrame(clearColor, draw, null);
            _pacer.Stats.Damaged((double)_painter!.LastDamage / Math.Max(1L, (long)w * h));
            if (!_presented) _log.Info($"window: first picture shown {SinceProcessStart():0} ms after the start");
            _presented = true;
            _pacer.Wait();
        }
        finally
        {
            _presenting = false;
        }
    }

    void DrawFrame(Color clearColor, Action<IRenderer> draw, Action? beforeSwap) =>
        _painter!.ToWindow(_letterbox, clearColor, draw, beforeSwap, showWhole: _shown?.TakeExposed() ?? false);

    bool DrawCanvas(Color clearColor, Action<IRenderer> draw, out Image image) => _painter!.ToCanvas(clearColor, draw, out image);

    public bool SaveScreenshot(string path)
    {
        if (!WindowOpen || !OnOwnThread(nameof(SaveScreenshot)) || _renderer is null) return false;
        if (_presenting || _lastDraw is null)
        {
            _log.Warning(_lastDraw is null ? "screenshot: nothing has been drawn yet" : "screenshot: cannot be taken while drawing");
            return false;
        }
        if (!PngExport.Prepare(path, _log, "screenshot", out string full)) return false;
        Image image;
        bool drawn;
        _presenting = true;
        try
        {
            drawn = DrawCanvas(_lastClear, _lastDraw, out image);
        }
        finally
        {
            _presenting = false;
        }
        if (!drawn)
        {
            if (IsImageValid(image)) UnloadImage(image);
            _log.Warning("screenshot: the canvas could not be read back");
            return false;
        }
        return PngExport.Save(image, full, _log, "screenshot");
    }

    /// <summary>
    /// Draws the last frame once more and saves the window's own pixels, bars included, as a PNG:
    /// what the player sees at this window size.
    /// </summary>
    public bool SaveWindowScreenshot(string path)
    {
        if (!WindowOpen || !OnOwnThread(nameof(SaveWindowScreenshot)) || _renderer is null) return false;
        if (!_presented || _presenting || _lastDraw is null)
        {
            _log.Warning(!_presented ? "window screenshot: nothing has been drawn yet" : "window screenshot: cannot be taken while drawing");
            return false;
        }
        if (!PngExport.Prepare(path, _log, "window screenshot", out string full)) return false;
        Image image = default;
        _presenting = true;
        try
        {
            DrawFrame(_lastClear, _lastDraw, () =>
            {
                // Read before the buffer is swapped away.
                Rlgl.DrawRenderBatchActive();
                image = _painter!.ShowsParts ? ReadShown() : LoadImageFromScreen();
            });
        }
        finally
        {
            _presenting = false;
        }
        if (!IsImageValid(image))
        {
            _log.Warning("window screenshot: the window could not be read back");
            return false;
        }
        return PngExport.Save(image, full, _log, "window screenshot");
    }

    /// <summary>
    /// What the display shows: where only the changed parts of a frame are shown, the back buffer
    /// holds the frame and the window what was shown of it, and the window is what a player sees.
    /// </summary>
    unsafe Image ReadShown()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (_shown?.ReadShown(w, h) is not { } rgba)
        {
            _log.Warning("window screenshot: the display's picture of the window could not be read; the frame drawn is saved instead");
            return LoadImageFromScreen();
        }
        var image = GenImageColor(w, h, Raylib_cs.Color.Black);
        new ReadOnlySpan<byte>(rgba).CopyTo(new Span<byte>(image.Data, rgba.Length));
        return image;
    }

    void HandleFullscreenKeys()
    {
        if (_input.FullscreenToggled) ToggleFullscreenWindow();
    }

    void ToggleFullscreenWindow()
    {
        // Borderless fullscreen on the current monitor: no mode switch, quick to leave.
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _restoreWidth = GetScreenWidth();
            _restoreHeight = GetScreenHeight();
            _restorePosition = GetWindowPosition();
            ToggleBorderlessWindowed();
            _log.Info("fullscreen on");
        }
        else
        {
            ToggleBorderlessWindowed();
            if (_restoreWidth >= MinWidth && _restoreHeight >= MinHeight
                && (GetScreenWidth() != _restoreWidth || GetScreenHeight() != _restoreHeight))
            {
                SetWindowSize(_restoreWidth, _restoreHeight);
                SetWindowPosition((int)_restorePosition.X, (int)_restorePosition.Y);
            }
            _log.Info($"fullscreen off ({GetScreenWidth()}x{GetScreenHeight()})");
        }
    }

    /// <summary>Shrinks the first window (keeping its shape) when the monitor is too short for it.</summary>
    void FitToMonitor(int width, int height)
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for a task bar and the title bar.
        int maxH = mh - 64, maxW = mw - 32;
        if (height <= maxH && width <= maxW) return;
        float scale = MathF.Min((float)maxH / height, (float)maxW / width);
        int w = Math.Max(MinWidth, (int)(width * scale)), h = Math.Max(MinHeight, (int)(height * scale));
        SetWindowSize(w, h);
        SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        _log.Info($"window shrunk to {w}x{h} to fit a {mw}x{mh} monitor");
    }

    static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static bool AltDown() => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
    static bool ShiftDown() => IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);

    bool OnOwnThread(string what)
    {
        if (Environment.CurrentManagedThreadId == _thread) return true;
        WarnOnce("thread:" + what, $"{what} was called off the window's thread: ignored");
        return false;
    }

    void WarnOnce(string key, string message)
    {
        bool first;
        lock (_warned) first = _warned.Add(key);
        if (first) _log.Warning(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (!OnOwnThread(nameof(Dispose))) return;
        _disposed = true;
        if (_windowOpen) _log.Info(_pacer.Stats.Summary());
        _audio.Dispose();
        _rawButtons?.Dispose();
        _shown?.Dispose();
        // A window destroyed from outside takes its GL context with it: letting go of either again could crash the driver.
        if (_windowOpen && !WindowGone)
        {
            _painter?.Dispose();
            _renderer?.Dispose();
            _font?.Dispose();
            CloseWindow();
        }
        TraceLogBridge.Detach();
    }
}
