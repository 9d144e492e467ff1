/*
 * Gives each engine test its own scene over headless services and a temporary folder, which serves
 * for preferences, data and streaming assets alike. The clock's start and the random seed are
 * fixed, so runs repeat. Time moves only when a test calls Frames, and Dispose deletes the folder.
 */
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Engine;

/// <summary>A bare scene with headless services, stepped in fixed frames.</summary>
public sealed class TestScene : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("pitwick-engine-").FullName;
    public readonly MemoryLog Log = new();
    public readonly ManualClock Clock = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
    public readonly Scene Scene;

    public TestScene()
    {
        Scene = new Scene(new EngineServices
        {
            Log = Log,
            Clock = Clock,
            Random = new SeededRandom(7),
            Audio = new HeadlessAudio(),
            Prefs = PreferenceStore.Open(Folder, Log, Clock),
            Settings = new BuildSettings(),
            DataFolder = Folder,
            StreamingAssets = Folder,
        });
    }

    public void Frames(int n, PointerSample pointer = default)
    {
        for (int i = 0; i < n; i++) Scene.Step(HeadlessBackend.FixedFrame, pointer);
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
