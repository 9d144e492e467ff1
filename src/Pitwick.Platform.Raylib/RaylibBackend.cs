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
    readonly FrameStats _stats = new();
    long _frameTicks, _nextFrameAt;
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
        _drawLoading = DrawLoading;
        _clearWindow = static c => ClearBackground(c.ToRl());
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
        FitToMonitor(width, height);
        SetExitKey(KeyboardKey.Null);
        // The loop paces itself (see WaitForNextFrame) and polls input while it waits.
        SetTargetFPS(0);
        _frameTicks = Math.Max(1, Stopwatch.Frequency / Math.Max(1, options.TargetFps));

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
        if (_rawButtons is not null) _rawEdges = new DisplayButtonEdges(_input);
        _lastFrame = Stopwatch.GetTimestamp();
        _nextFrameAt = _lastFrame;
    }

    /// <summary>The TrueType file all text uses; null when raylib's built-in font stands in.</summary>
    public string? FontPath { get; }

    /// <summary>False when no window could be opened; everything is then a no-op and <see cref="CloseRequested"/> is set.</summary>
    public bool WindowOpen => _windowOpen && !_disposed;

    public bool CloseRequested
    {
        get
        {
            if (!_closeRequested && WindowOpen && OnOwnThread(nameof(CloseRequested)) && WindowShouldClose()) _closeRequested = true;
            return _closeRequested;
        }
    }

    public IAudioOutput Audio => _audio;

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
        // Alt counts when it was down at any time of this poll before the key.
        bool alt = AltDown() || IsKeyReleased(KeyboardKey.LeftAlt) || IsKeyReleased(KeyboardKey.RightAlt);
        for (int i = 0; i < 64; i++)
        {
            var key = (KeyboardKey)GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            _input.ReadKey(key, alt);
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
    /// Holds the loop to its frame rate, polling input about every millisecond meanwhile: a press and
    /// release that arrive in one poll cannot be told apart from nothing, so polls must be frequent.
    /// </summary>
    void WaitForNextFrame()
    {
        _stats.End(drawn: true);
        ReadInput();
        long now = Stopwatch.GetTimestamp();
        _nextFrameAt += _frameTicks;
        // After a stall start afresh rather than run frames back to back to catch up.
        if (_nextFrameAt < now - _frameTicks) _nextFrameAt = now;
        while (Stopwatch.GetTimestamp() < _nextFrameAt)
        {
            Thread.Sleep(1);
            PollInputEvents();
            ReadInput();
        }
        _stats.Begin();
    }

    static readonly Color LoadingGround = new(18, 14, 12);
    static readonly Color LoadingDot = new(255, 204, 84);
    readonly Action<IRenderer> _drawLoading;
    readonly Action<Color> _clearWindow;
    long _loadingStart;

    /// <summary>
    /// One frame of the loading picture (three dots taking turns on the game's dark ground), shown
    /// while the pictures are being made so the window has something in it at once.
    /// </summary>
    public void ShowLoading()
    {
        if (_loadingStart == 0) _loadingStart = Stopwatch.GetTimestamp();
        Present(LoadingGround, _drawLoading);
    }

    void DrawLoading(IRenderer r)
    {
        double t = Stopwatch.GetElapsedTime(_loadingStart).TotalSeconds;
        int lit = (int)(t * 3) % 3;
        for (int i = 0; i < 3; i++)
            r.FillCircle(new Vector2(IRenderer.CanvasWidth / 2f + (i - 1) * 60f, IRenderer.CanvasHeight / 2f), 14f,
                i == lit ? LoadingDot : LoadingDot.WithAlpha(0.3f));
    }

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

    /// <summary>
    /// Holds the loop to its frame rate without drawing, in one sleep per frame: there is no
    /// input to read quickly in a window nobody sees, only its events (shown again, closed).
    /// </summary>
    void IdleUntilNextFrame()
    {
        _stats.End(drawn: false);
        PollInputEvents();
        ReadInput();
        long now = Stopwatch.GetTimestamp();
        _nextFrameAt += _frameTicks;
        if (_nextFrameAt < now - _frameTicks) _nextFrameAt = now;
        long left = _nextFrameAt - now;
        if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        _stats.Begin();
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
                IdleUntilNextFrame();
                return;
            }
            DrawFrame(clearColor, draw, null);
            if (!_presented) _log.Info($"window: first picture shown {SinceProcessStart():0} ms after the start");
            _presented = true;
            WaitForNextFrame();
        }
        finally
        {
            _presenting = false;
        }
    }

    /// <summary>
    /// Draws straight into the window at its own pixel size through the letterbox: no canvas-sized
    /// texture to fill and scale down each frame. The clear paints the canvas; only the bars are drawn.
    /// </summary>
    void DrawFrame(Color clearColor, Action<IRenderer> draw, Action? beforeSwap)
    {
        BeginDrawing();
        var lb = _letterbox;
        // The bars go first; the renderer then clears the canvas's part of the window only (its clip).
        DrawBars(lb);
        BeginMode2D(new Camera2D { Offset = new Vector2(lb.OffsetX, lb.OffsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = lb.Scale });
        _renderer!.BeginFrame(direct: lb, clearColor, _clearWindow);
        try
        {
            draw?.Invoke(_renderer);
        }
        finally
        {
            _renderer.EndFrame();
            EndMode2D();
            beforeSwap?.Invoke();
            EndDrawing();
        }
    }

    /// <summary>The black bars on the two free sides of the canvas (none when the window has its shape).</summary>
    void DrawBars(Letterbox lb)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        var d = lb.Destination;
        int left = (int)MathF.Ceiling(d.X), top = (int)MathF.Ceiling(d.Y);
        int right = (int)MathF.Floor(d.Right), bottom = (int)MathF.Floor(d.Bottom);
        var black = Raylib_cs.Color.Black;
        if (left > 0) DrawRectangle(0, 0, left, h, black);
        if (right < w) DrawRectangle(right, 0, w - right, h, black);
        if (top > 0) DrawRectangle(0, 0, w, top, black);
        if (bottom < h) DrawRectangle(0, bottom, w, h - bottom, black);
    }

    /// <summary>
    /// Draws the last frame once more into a canvas-sized texture (made for the picture, then freed),
    /// as the canvas is at 1080 x 1920 whatever the window's size.
    /// </summary>
    bool DrawCanvas(Color clearColor, Action<IRenderer> draw, out Image image)
    {
        image = default;
        var canvas = LoadRenderTexture((int)IRenderer.CanvasWidth, (int)IRenderer.CanvasHeight);
        if (!IsRenderTextureValid(canvas) || canvas.Texture.Id == 0)
        {
            _log.Warning("screenshot: no canvas texture (framebuffers unsupported on this machine)");
            return false;
        }
        try
        {
            BeginTextureMode(canvas);
            // Plain alpha blending would also blend the alpha channel and leave the canvas partly
            // transparent wherever something translucent was drawn; keep its alpha "over".
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            BeginBlendMode(BlendMode.CustomSeparate);
            _renderer!.BeginFrame(direct: null, clearColor, _clearWindow);
            try
            {
                draw?.Invoke(_renderer);
            }
            finally
            {
                _renderer.EndFrame();
                EndBlendMode();
                EndTextureMode();
            }
            image = LoadImageFromTexture(canvas.Texture);
            if (!IsImageValid(image)) return false;
            // Render textures are stored bottom-up.
            ImageFlipVertical(ref image);
            return true;
        }
        finally
        {
            UnloadRenderTexture(canvas);
        }
    }

    public bool SaveScreenshot(string path)
    {
        if (!WindowOpen || !OnOwnThread(nameof(SaveScreenshot)) || _renderer is null) return false;
        if (_presenting || _lastDraw is null)
        {
            _log.Warning(_lastDraw is null ? "screenshot: nothing has been drawn yet" : "screenshot: cannot be taken while drawing");
            return false;
        }
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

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
            try
            {
                // The window shows the canvas opaque; so does the file.
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                bool ok = ExportImage(image, full);
                if (ok) _log.Info($"screenshot saved: {full}");
                else _log.Warning($"screenshot: could not write {full}");
                return ok;
            }
            finally
            {
                UnloadImage(image);
            }
        }
        catch (Exception e)
        {
            _log.Warning($"screenshot: {e.Message}");
            return false;
        }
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
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Image image = default;
            _presenting = true;
            try
            {
                DrawFrame(_lastClear, _lastDraw, () =>
                {
                    // Read the back buffer before it is swapped away.
                    Rlgl.DrawRenderBatchActive();
                    image = LoadImageFromScreen();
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
            try
            {
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                bool ok = ExportImage(image, full);
                if (ok) _log.Info($"window screenshot saved: {full} ({image.Width}x{image.Height})");
                else _log.Warning($"window screenshot: could not write {full}");
                return ok;
            }
            finally
            {
                UnloadImage(image);
            }
        }
        catch (Exception e)
        {
            _log.Warning($"window screenshot: {e.Message}");
            return false;
        }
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
        if (_windowOpen) _log.Info(_stats.Summary());
        _audio.Dispose();
        _rawButtons?.Dispose();
        _shown?.Dispose();
        if (_windowOpen)
        {
            _renderer?.Dispose();
            _font?.Dispose();
            CloseWindow();
        }
        TraceLogBridge.Detach();
    }
}
