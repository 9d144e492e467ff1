using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pitwick.Bench;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;

// Figures for the save path, the board writer and steady play; prints one table.
// With --campaign: the long campaigns instead (see Campaigns).
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Contains("--campaign")) return Campaigns.Run(args);
if (args.Contains("--simulate")) return SimulateBench.Run(args);
if (args.Contains("--find-spots")) return FindSpotsBench.Run();
if (args.Contains("--hit-test")) return HitTestBench.Run();
if (args.Contains("--bare-loop")) return BareLoop.Run();
if (args.Contains("--window")) return WindowBench.Run(args);
var total = Stopwatch.StartNew();
var report = new Report();
var notes = new List<string>();
var typesOut = new StringWriter();
string root = Path.Combine(Path.GetTempPath(), "pitwick-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(root);

#if DEBUG
notes.Add("built in Debug: run with -c Release for figures worth comparing");
#endif

try
{
    var host = GameHost.Start(Path.Combine(root, "game"), seed: 7);
    var spawn = host.World.Spawn;
    // The host asks for synchronous board writes (tests); the game writes them in the background.
    if (BoardWriterCreated(spawn))
        notes.Add("the board writer already existed after Start, in synchronous mode: the save figures include the file writes");
    spawn.WriteBoardFilesAtOnce = false;

    BoardSetup.Fill(host, notes);
    if (!WriterIsBackground(spawn.BoardWriter))
        notes.Add("the board writer has no background thread: the save figures include the file writes");

    bool dayOnly = args.Contains("--day-only");
    if (!dayOnly) report.Section($"Board: {spawn._dirts.Count} pieces, {spawn._listOfAvailableTiles.Count} free cells; {BoardRecordFormat.PieceFileLength} B per piece file, {BoardRecordFormat.CountFileLength} B count file");
    if (!dayOnly)
    {
        double formatter = SaveBench.Run(host, report, notes);
        WriterBench.Run(host, root, report);
        FrameBench.Run(host, report, notes, formatter);
        if (args.Contains("--alloc-types")) FrameBench.SampleTypes(host, typesOut);
    }
    HeadlessDayBench.Run(root, report, notes, DaySeconds(args));

    var errors = host.Log.Lines.Where(l => l.Level == LogLevels.Error).Select(l => l.Message.Split('\n')[0].Trim()).ToList();
    foreach (var line in errors.Distinct().Take(5))
        notes.Add($"the game logged an error ({errors.Count(e => e == line)}x): {line}");
    host.Quit();
}
finally
{
    try { Directory.Delete(root, recursive: true); }
    catch (IOException) { }
}

Console.WriteLine($"Pitwick benchmark  (.NET {Environment.Version}, {RuntimeInformationText()}, {Environment.ProcessorCount} cores, temp {Path.GetTempPath()})");
Console.WriteLine();
report.Print(Console.Out);
Console.WriteLine();
foreach (var note in notes) Console.WriteLine("note: " + note);
Console.Write(typesOut.ToString());
Console.WriteLine($"whole run: {total.Elapsed.TotalSeconds:0.0} s");
return 0;

// --day-seconds N runs a shorter (or longer) headless stretch than the day.
static float DaySeconds(string[] args)
{
    int at = Array.IndexOf(args, "--day-seconds");
    return at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], CultureInfo.InvariantCulture, out float s) && s > 0 ? s : HeadlessDayBench.Day;
}

static string RuntimeInformationText() => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

// Reflection only here, outside any timing: the benchmark must not change the game to look inside.
static bool BoardWriterCreated(SpawnManager spawn) =>
    typeof(SpawnManager).GetField("_boardWriter", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(spawn) is not null;

static bool WriterIsBackground(BoardFileWriter writer) =>
    typeof(BoardFileWriter).GetField("_thread", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(writer) is not null;
