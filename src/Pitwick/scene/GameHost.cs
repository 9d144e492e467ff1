using System.Numerics;
using Pitwick.Events;
using Pitwick.Platform.Ads;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;

namespace Pitwick.SceneSetup;

/// <summary>
/// The whole game without a window, for tests and headless runs: a chosen data folder, a seeded
/// random source and a settable clock that moves with game time; frames of 1/40 s. The web answers
/// every address at once without touching the network, unless a test gives a web of its own; the
/// adverts are the local player's; no desktop notification service answers unless a test gives a bus. An error line in the log fails the run at once (the frame or the
/// start that logged it throws) unless the test said it expects it.
/// </summary>
public sealed class GameHost
{
    public static readonly DateTime DefaultStart = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    GameSession _session;
    readonly IWebGet? _web;
    readonly IRewardedAds? _ads;
    readonly INotificationBus? _notifications;

    GameHost(string dataFolder, GameOptions options, int seed, ManualClock clock, MemoryLog log, string systemLanguage, IWebGet? web, IRewardedAds? ads,
        INotificationBus? notifications)
    {
        DataFolder = dataFolder;
        Options = options;
        Seed = seed;
        Clock = clock;
        Log = log;
        SystemLanguage = systemLanguage;
        Backend = new HeadlessBackend();
        _web = web;
        _ads = ads;
        _notifications = notifications;
        _session = GameSession.Create(Backend, dataFolder, log, clock, new SeededRandom(seed), options, systemLanguage,
            web: web ?? FixedWebGet.Reachable(), ads: ads ?? new LocalAdvertPlayer(), notifications: notifications);
        Prepare();
        ThrowOnUnexpectedErrors();
    }

    /// <param name="expectErrors">Fragments of the error lines this run is expected to log.</param>
    public static GameHost Start(string dataFolder, GameOptions? options = null, int seed = 1, ManualClock? clock = null,
        string systemLanguage = "en-US", MemoryLog? log = null, IWebGet? web = null, IRewardedAds? ads = null,
        string[]? expectErrors = null, INotificationBus? notifications = null)
        => new(dataFolder, options ?? new GameOptions(), seed, clock ?? new ManualClock(DefaultStart),
            (log ?? new MemoryLog()).ExpectErrors(expectErrors ?? []), systemLanguage, web, ads, notifications);

    public string DataFolder { get; }
    public GameOptions Options { get; }
    public int Seed { get; }
    public ManualClock Clock { get; }
    public MemoryLog Log { get; }
    public string SystemLanguage { get; }
    public HeadlessBackend Backend { get; }
    public Scene Scene => _session.Scene;
    public GameWorld World => _session.World;
    public bool Quitted => _session.Runner.Quitted;

    /// <summary>Runs frames of 1/40 s; the clock moves with them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(HeadlessBackend.FixedFrame));
            _session.Runner.Frame(HeadlessBackend.FixedFrame);
            ThrowOnUnexpectedErrors();
            if (_session.LoadPending) LoadPendingGame();
        }
    }

    /// <summary>The session of the game loaded by an import or a restore point takes over, as in the window.</summary>
    void LoadPendingGame()
    {
        _session = _session.LoadPendingGame();
        Prepare();
        ThrowOnUnexpectedErrors();
    }

    void Prepare()
    {
        // Tests look at the board files right after a save.
        _session.World.Spawn.WriteBoardFilesAtOnce = true;
        // Tests begin with a usable screen; a test of the start curtain turns it back on before the first frame.
        _session.World.Smithy.StartCurtain = false;
        // The machine's count of the time closed moves with the test's clock, as a real one moves with the real clock.
        if (_session.SaveTools is { } tools) tools.Uptime = () => ("test host", Clock.UtcNow.Ticks / TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The save tools of the running game.</summary>
    public Lifecycle.SaveToolsUI SaveTools => _session.SaveTools!;

    /// <summary>Error lines containing one of <paramref name="fragments"/> are expected from now on.</summary>
    public GameHost ExpectErrors(params string[] fragments)
    {
        Log.ExpectErrors(fragments);
        return this;
    }

    void ThrowOnUnexpectedErrors()
    {
        var errors = Log.TakeUnexpectedErrors();
        if (errors.Count > 0)
            throw new UnexpectedErrorException("the game logged an error the test did not expect:\n" + string.Join("\n", errors));
    }

    /// <summary>Runs <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / HeadlessBackend.FixedFrame - 1e-4f));

    public void PointerDown(Vector3 world) { Backend.SetPointer(Scene.WorldToCanvas(world), true); Step(); }
    public void PointerMove(Vector3 world) { Backend.SetPointer(Scene.WorldToCanvas(world), true); Step(); }
    public void PointerUp(Vector3 world) { Backend.SetPointer(Scene.WorldToCanvas(world), false); Step(); }
    public void PointerCancel() { Backend.CancelPointer(); Step(); }

    /// <summary>Presses and releases the pointer on the centre of an object (a button, a found item).</summary>
    public void Tap(GameObject target)
    {
        PointerDown(target.Position);
        PointerUp(target.Position);
    }

    public void Press(Key key) { Backend.Press(key); Step(); }

    /// <summary>Quits the way closing the window does: the quit step runs (the final save).</summary>
    public void Quit()
    {
        _session.Runner.Quit();
        ThrowOnUnexpectedErrors();
    }

    /// <summary>Quits and starts a new run on the same data folder and clock.</summary>
    public GameHost Restart(GameOptions? options = null, TimeSpan? away = null, int? seed = null, string[]? expectErrors = null)
    {
        Quit();
        if (away is { } a) Clock.Advance(a);
        return new GameHost(DataFolder, options ?? Options, seed ?? Seed, Clock, new MemoryLog().ExpectErrors(expectErrors ?? []),
            SystemLanguage, _web, _ads, _notifications);
    }
}
