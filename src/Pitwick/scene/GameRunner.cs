using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>The frame loop around a backend: step, play sounds, draw. The same for the window and for headless runs.</summary>
public sealed class GameRunner
{
    readonly Func<Key, bool> _keys;
    readonly Action<Platform.Graphics.IRenderer> _draw;
    readonly Action? _firstFrameDone;
    volatile bool _stopRequested;

    /// <param name="firstFrameDone">Runs once, after the first whole frame (the stored game is then in the scene).</param>
    public GameRunner(IBackend backend, Scene scene, Action? firstFrameDone = null)
    {
        Backend = backend;
        Scene = scene;
        _firstFrameDone = firstFrameDone;
        // Made once: a delegate per frame would be garbage every frame.
        _keys = backend.WasPressed;
        _draw = scene.Draw;
    }

    public IBackend Backend { get; }
    public Scene Scene { get; }
    public bool Quitted { get; private set; }
    long _framesRun;

    /// <summary>True once <see cref="RequestStop"/> was called; the frame loops end at the next frame.</summary>
    public bool StopRequested => _stopRequested;

    /// <summary>Asks the frame loop to end and quit normally. Safe from any thread (a signal handler).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs one frame of the given length (the backend's own when null).</summary>
    public void Frame(float? seconds = null)
    {
        float dt = seconds ?? Backend.NextFrameSeconds();
        var pointer = Backend.SamplePointer();
        Scene.Drawn = Backend.Draws;
        Scene.Step(dt, pointer, _keys);
        Backend.Audio.Update();
        Backend.Present(Scene.ClearColor, _draw);
        if (Backend is HeadlessBackend h) h.EndFrame();
        if (++_framesRun == 1) _firstFrameDone?.Invoke();
    }

    /// <summary>Runs the quit step once (the final save).</summary>
    public void Quit()
    {
        if (Quitted) return;
        Quitted = true;
        Scene.Quit();
    }
}
