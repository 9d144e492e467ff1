using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>The frame loop around a backend: step, play sounds, draw. The same for the window and for headless runs.</summary>
public sealed class GameRunner
{
    readonly Func<Key, bool> _keys;
    readonly Action<Platform.Graphics.IRenderer> _draw;

    public GameRunner(IBackend backend, Scene scene)
    {
        Backend = backend;
        Scene = scene;
        // Made once: a delegate per frame would be garbage every frame.
        _keys = backend.WasPressed;
        _draw = scene.Draw;
    }

    public IBackend Backend { get; }
    public Scene Scene { get; }
    public bool Quitted { get; private set; }

    /// <summary>Runs one frame of the given length (the backend's own when null).</summary>
    public void Frame(float? seconds = null)
    {
        float dt = seconds ?? Backend.NextFrameSeconds();
        var pointer = Backend.SamplePointer();
        Scene.Step(dt, pointer, _keys);
        Backend.Audio.Update();
        Backend.Present(Scene.ClearColor, _draw);
        if (Backend is HeadlessBackend h) h.EndFrame();
    }

    /// <summary>Runs the quit step once (the final save).</summary>
    public void Quit()
    {
        if (Quitted) return;
        Quitted = true;
        Scene.Quit();
    }
}
