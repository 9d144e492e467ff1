using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Ads;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.SceneSetup;

/// <summary>One run of the game: the services, the scene built on them and the frame loop.</summary>
public sealed class GameSession
{
    GameSession(Scene scene, GameWorld world, GameRunner runner)
    {
        Scene = scene;
        World = world;
        Runner = runner;
    }

    public Scene Scene { get; }
    public GameWorld World { get; }
    public GameRunner Runner { get; }

    /// <param name="beforeReferenceCheck">For tests: changes the built scene before its references are checked.</param>
    public static GameSession Create(IBackend backend, string dataFolder, ILog log, IClock clock, IRandom random,
        GameOptions options, string systemLanguage, string? streamingAssets = null, Func<string, bool>? openUrl = null,
        IWebGet? web = null, IRewardedAds? ads = null, Action<GameWorld>? beforeReferenceCheck = null,
        INotificationBus? notifications = null)
    {
        DataFolders.Ensure(dataFolder);
        StoredFiles.SweepStaleTemps(dataFolder, log);
        var unfinished = StoredFiles.FinishCutShortSave(dataFolder, log, clock);
        var services = new EngineServices
        {
            Log = log,
            Clock = clock,
            Random = random,
            Audio = new SoundSwitch(backend.Audio),
            Prefs = PreferenceStore.Open(dataFolder, log, clock, unfinished?.GetValueOrDefault(Path.Combine(Path.GetFullPath(dataFolder), PreferenceStore.FileName))),
            UnfinishedSave = unfinished,
            Settings = BuildSettings.Load(dataFolder, log, clock),
            DataFolder = Path.GetFullPath(dataFolder),
            StreamingAssets = streamingAssets ?? DataFolders.StreamingAssets,
            SystemLanguage = systemLanguage,
            OpenUrl = openUrl ?? (static _ => false),
            Web = web ?? new HttpWebGet(),
            Ads = ads ?? new LocalAdvertPlayer(),
            InBackground = () => backend.InBackground,
            Notifications = notifications ?? NoNotificationBus.Instance,
        };
        var scene = new Scene(services);
        var world = scene.Build(() => GameScene.Build(scene, options));
        // A wire the build forgot fails the start here, not at its first use.
        beforeReferenceCheck?.Invoke(world);
        SceneReferences.Check(scene);
        // Nothing is saved before the stored game is wholly in the scene: its pieces register in the first frame.
        return new GameSession(scene, world, new GameRunner(backend, scene, world.Spawn.ArmSaving));
    }
}
