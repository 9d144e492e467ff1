using System.Globalization;
using System.Numerics;
using Pitwick.Board;
using Pitwick.Lifecycle;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;

namespace Pitwick.KillChild;

/// <summary>
/// One life of the game as the kill loop plays it: headless, on the real background board writer,
/// dragging equal pieces together, then quitting the normal way. Every line on stdout is a fact the
/// loop checks after the kill:
/// <c>ready</c> (the pictures are drawn, the files not yet touched; with <c>--wait</c> it then waits for
/// <c>go</c> on stdin),
/// <c>loaded money=M board=B</c> (what the start read back),
/// <c>save K money=M board=B|-</c> (a save begun; <c>-</c> when it leaves the board files alone),
/// <c>saved K</c> (save K and every earlier one are wholly on disk),
/// <c>quitting drags=D merges=M</c>, <c>quit</c>, and <c>error: ...</c> for each error the game logs.
/// </summary>
public static class Child
{
    public static int Run(string[] args)
    {
        string data = Arg(args, "--data-dir") ?? throw new ArgumentException("--data-dir is needed");
        int seed = int.Parse(Arg(args, "--seed") ?? "1", CultureInfo.InvariantCulture);
        float play = float.Parse(Arg(args, "--play") ?? "30", CultureInfo.InvariantCulture);

        // The pictures first: the loop starts the next child while this one plays, and lets it go on only
        // once this one is dead, so every kill lands in the part of a life that touches the files.
        _ = GameScene.SharedArt.Value;
        Console.WriteLine("ready");
        if (args.Contains("--wait") && Console.ReadLine() != "go") return 0;
        DataFolders.Ensure(data);
        if (DataFolderLock.TryAcquire(data, out var folderLock, out string problem) != DataFolderLock.Outcome.Locked)
        {
            Console.WriteLine($"error: the data folder is not free ({problem})");
            return 4;
        }
        using (folderLock)
        {
            var clock = new SystemClock();
            using var file = new FileLog(data, clock, console: false);
            var log = new CompositeLog(file, new ErrorsToStdout());
            var backend = new HeadlessBackend();
            var session = GameSession.Create(backend, data, log, clock, new SeededRandom(seed), new GameOptions(), "en-US");
            var w = session.World;
            w.Smithy.StartCurtain = false;
            float money = w.Money.moneyScore;

            var saves = new SaveWatcher();
            int seq = 0;
            // Said before the save touches a file: a kill in the middle of it still knows what it wrote.
            w.Spawn.Saving += dirt =>
            {
                seq++;
                Console.WriteLine($"save {seq} money={w.Money.moneyScore.ToString("R", CultureInfo.InvariantCulture)} board={(dirt ? Board(w.Spawn._dirts) : "-")}");
            };
            w.Spawn.Saved += dirt => saves.Done(seq, dirt ? w.Spawn.BoardWriter : null);

            var runner = session.Runner;
            runner.Frame(HeadlessBackend.FixedFrame);
            Console.WriteLine($"loaded money={money.ToString("R", CultureInfo.InvariantCulture)} board={Board(w.Spawn._dirts.Where(p => p.IsAfterLoad))}");

            var random = new Random(seed);
            int frames = (int)(play / HeadlessBackend.FixedFrame), drags = 0, merges = 0;
            for (int i = 1; i < frames; i++)
            {
                if (i % 8 == 0 && FindPair(w.Spawn._dirts, random) is var (a, b))
                {
                    int before = w.Spawn._dirts.Count;
                    Drag(runner, backend, a, b);
                    drags++;
                    if (w.Spawn._dirts.Count < before) merges++;
                    // A drag that merged nothing met a panel over the board (the offer of the time away): Esc closes it.
                    else backend.Press(Pitwick.Platform.Backend.Key.Escape);
                }
                runner.Frame(HeadlessBackend.FixedFrame);
            }
            Console.WriteLine($"quitting drags={drags} merges={merges}");
            runner.Quit();
            saves.Stop();
            Console.WriteLine($"saved {seq}");
            Console.WriteLine("quit");
        }
        return 0;
    }

    /// <summary>
    /// The board as cell:level pairs in cell order, each piece as its file stores it; two pieces on
    /// one cell show as a repeated cell.
    /// </summary>
    internal static string Board(IEnumerable<MergePrefabController> pieces)
    {
        var record = new Save();
        var cells = pieces.Select(p =>
        {
            SpawnManager.FillRecord(record, p);
            return (record._currentIndexParent, record._prefLVL);
        }).Order().Select(p => $"{p.Item1}:{p.Item2}");
        return string.Join(',', cells) is { Length: > 0 } s ? s : "empty";
    }

    static (MergePrefabController, MergePrefabController)? FindPair(List<MergePrefabController> pieces, Random random)
    {
        var settled = pieces.Where(p => !p.IsAfterLoad && !p.IsMerging && !p._isOnMouse && p._parentTile is not null).ToList();
        var groups = settled.GroupBy(p => p._prefabLevel).Where(g => g.Count() >= 2).ToList();
        if (groups.Count == 0) return null;
        var g = groups[random.Next(groups.Count)].ToList();
        return (g[0], g[1]);
    }

    static void Drag(GameRunner runner, HeadlessBackend backend, MergePrefabController a, MergePrefabController b)
    {
        Vector3 from = a.gameObject.Position, to = b.gameObject.Position;
        foreach (var (at, down) in new[] { (from, true), ((from + to) / 2f, true), (to, true), (to, false) })
        {
            backend.SetPointer(Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(at), down);
            runner.Frame(HeadlessBackend.FixedFrame);
        }
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    sealed class ErrorsToStdout : ILog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) => Console.WriteLine("error: " + message.Replace('\n', ' '));
    }

    /// <summary>Says <c>saved K</c> once the board writer has put save K (or a later one) on disk.</summary>
    sealed class SaveWatcher
    {
        readonly object _gate = new();
        readonly Thread _thread;
        BoardFileWriter? _writer;
        int _asked, _told;
        bool _stopping;

        public SaveWatcher()
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "save watcher" };
            _thread.Start();
        }

        public void Done(int seq, BoardFileWriter? writer)
        {
            lock (_gate)
            {
                _writer = writer ?? _writer;
                _asked = seq;
                Monitor.PulseAll(_gate);
            }
        }

        public void Stop()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _thread.Join();
        }

        void Run()
        {
            while (true)
            {
                int seq;
                BoardFileWriter? writer;
                lock (_gate)
                {
                    while (_asked == _told && !_stopping) Monitor.Wait(_gate);
                    if (_stopping) return;
                    seq = _asked;
                    writer = _writer;
                }
                // The preferences were written before the save returned; the board files follow on the writer's thread.
                writer?.Flush(TimeSpan.FromMinutes(1));
                lock (_gate) _told = seq;
                Console.WriteLine($"saved {seq}");
            }
        }
    }
}
