using System.Numerics;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.Backend;

/// <summary>No window and no sound: fixed frames, a pointer moved by code, sounds recorded.</summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FixedFrame = 1f / 40f;

    readonly HashSet<Key> _pressed = new();
    PointerSample _pointer = new() { CanvasPosition = new Vector2(-1000, -1000) };
    bool _cancelNext;

    public HeadlessBackend(bool draw = false) => Draw = draw;

    /// <summary>Run the drawing code each frame (off by default: nothing would see it).</summary>
    public bool Draw { get; set; }
    public bool Draws => Draw;
    public bool CloseRequested { get; set; }
    /// <summary>Stands for a window left unfocused or minimised.</summary>
    public bool InBackground { get; set; }
    public HeadlessAudio HeadlessAudio { get; } = new();
    public IAudioOutput Audio => HeadlessAudio;
    public float FrameSeconds { get; set; } = FixedFrame;

    public float NextFrameSeconds() => FrameSeconds;

    public void SetPointer(Vector2 canvasPosition, bool down)
    {
        _pointer.CanvasPosition = canvasPosition;
        _pointer.Down = down;
    }

    /// <summary>The next frame reports a lost focus (the touch in progress is cancelled).</summary>
    public void CancelPointer() => _cancelNext = true;

    public void Press(Key key) => _pressed.Add(key);

    public PointerSample SamplePointer()
    {
        var s = _pointer;
        s.Cancelled = _cancelNext;
        if (_cancelNext) { _pointer.Down = false; _cancelNext = false; }
        return s;
    }

    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>Forgets the keys of the frame just run.</summary>
    public void EndFrame() => _pressed.Clear();

    public void Present(Color clearColor, Action<IRenderer> draw)
    {
        if (Draw) draw(MeasuringRenderer.Instance);
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}

/// <summary>Draws nothing; measures text as if every glyph were 0.55 of the font size wide.</summary>
public sealed class MeasuringRenderer : IRenderer
{
    public static readonly MeasuringRenderer Instance = new();
    public void DrawSprite(Sprite sprite, RectF dest, RectF source, float rotationDegrees, Color tint) { }
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public void FillCircle(Vector2 centre, float radius, Color color) { }
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) { }
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

/// <summary>Silent output that remembers what was played, for tests.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    readonly List<(string Clip, float Volume)> _played = new();

    public bool Available => false;
    public IReadOnlyList<(string Clip, float Volume)> Played => _played;
    public string? Music { get; private set; }
    public float MusicVolume { get; private set; }

    public void PlayOnce(PcmClip clip, float volume) => _played.Add((clip.Name, volume));
    public void PlayMusic(PcmClip clip, float volume) { Music = clip.Name; MusicVolume = volume; }
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void StopMusic() => Music = null;
    public void Stop(PcmClip clip) { }
    public void Update() { }
}
