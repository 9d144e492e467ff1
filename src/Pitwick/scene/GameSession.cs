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
    GameSession(Scene scene, GameWorld world, GameRunner runner, Func<GameSession> again)
    {
        Scene = scene;
        World = world;
        Runner = runner;
        _again = again;
        SaveTools = world.SaveTools;
    }

    readonly Func<GameSession> _again;

    public Scene Scene { get; }
    public GameWorld World { get; }
    public GameRunner Runner { get; }

    /// <summary>The save tools of the scene (export, import, restore points).</summary>
    public SaveToolsUI? SaveTools { get; }

    /// <summary>A game waits to replace this one (an import, a restore point): the frame loop hands over to <see cref="LoadPendingGame"/>.</summary>
    public bool LoadPending => SaveTools?.PendingLoad is not null;

    /// <summary>
    /// Quits this game (its quit save runs as always), writes the waiting game into the data folder
    /// and starts it there, as a start of the game would: the pieces at the values of its multipliers.
    /// </summary>
    public GameSession LoadPendingGame()
    {
        var doc = SaveTools!.PendingLoad!;
        var cells = World.Cells.Select(c => c.Position).ToArray();
        Runner.Quit();
        // The game that quits must not go on sounding beside the one that starts (a loop would never end).
        foreach (var root in Scene.Roots) Silence(root);
        SaveTools.WritePending(doc, cell => cells[cell - 1]);
        return _again();
    }

    static void Silence(GameObject go)
    {
        foreach (var source in go.Components.OfType<Platform.Audio.AudioSource>()) source.Stop();
        foreach (var child in go.Children) Silence(child);
    }

    /// <param name="beforeReferenceCheck">For tests: changes the built scene before its references are checked.</param>
    public static GameSession Create(IBackend backend, string dataFolder, ILog log, IClock clock, IRandom random,
        GameOptions options, string systemLanguage, string? streamingAssets = null, Func<string, bool>? openUrl = null,
        IWebGet? web = null, IRewardedAds? ads = null, Action<GameWorld>? beforeReferenceCheck = null,
        INotificationBus? notifications = null)
    {
        GameSession Again() => Create(backend, dataFolder, log, clock, random, options with { ResetNextGame = false }, systemLanguage,
            streamingAssets, openUrl, web, ads, beforeReferenceCheck);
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
        var world = GameScene.Create(scene, options, beforeReferenceCheck);
        // Nothing is saved before the stored game is wholly in the scene: its pieces register in the first frame.
        return new GameSession(scene, world, new GameRunner(backend, scene, world.Spawn.ArmSaving), Again);
    }
}
