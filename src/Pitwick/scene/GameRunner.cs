using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>The frame loop around a backend: step, play sounds, draw. The same for the window and for headless runs.</summary>
public sealed class GameRunner
{
    public GameRunner(IBackend backend, Scene scene)
    {
        Backend = backend;
        Scene = scene;
    }

    public IBackend Backend { get; }
    public Scene Scene { get; }
    public bool Quitted { get; private set; }

    /// <summary>Runs one frame of the given length (the backend's own when null).</summary>
    public void Frame(float? seconds = null)
    {
        float dt = seconds ?? Backend.NextFrameSeconds();
        var pointer = Backend.SamplePointer();
        Scene.Step(dt, pointer, Backend.WasPressed);
        Backend.Audio.Update();
        Backend.Present(Scene.ClearColor, Scene.Draw);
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
