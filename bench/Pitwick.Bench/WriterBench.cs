/*
 * Measures how long a board takes to reach the disk through the background writer, and sets that
 * beside direct writes of the same records. Run copies the live pieces into records once, and
 * SubmitAndFlush turns them into a new snapshot for every pass and times only the hand-over and
 * the flush. After the first-write passes, the phases share one writer, one folder and a rising
 * bump, so each starts from the files the phase before it left. The direct writes go through Time,
 * whose samples each cover a whole board.
 */
using System.Diagnostics;
using System.Globalization;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;

namespace Pitwick.Bench;

/// <summary>The background writer from hand-over to "on disk", beside plain file writes of the same bytes.</summary>
static class WriterBench
{
    const int FirstWrites = 30;
    const int Writes = 300;
    const int DurableWrites = 10;

    public static void Run(GameHost host, string root, Report report)
    {
        var spawn = host.World.Spawn;
        var records = spawn._dirts.Select(p =>
        {
            var s = new Lifecycle.Save();
            SpawnManager.FillRecord(s, p);
            return s;
        }).ToArray();
        var log = new MemoryLog();
        // One file per piece plus the count file: 12 pieces give 13. The journal is not in this
        // number.
        int n = records.Length + 1;

        report.Section($"Board files: Submit to Flush for one full board ({n} files + the journal when more than one changes, atomic, not forced to disk unless said)");

        var first = new double[FirstWrites];
        long firstFiles = 0;
        for (int i = 0; i < FirstWrites; i++)
        {
            // A new writer and a new folder for each pass, so nothing carries over from the pass
            // before; creating them falls outside the timed span.
            using var fresh = new BoardFileWriter(log);
            string folder = Folder(root, "first-" + i.ToString(CultureInfo.InvariantCulture));
            first[i] = SubmitAndFlush(fresh, folder, records, 0f, durable: false);
            firstFiles += fresh.FilesWritten;
        }
        report.Timing($"first write into an empty folder ({(double)firstFiles / FirstWrites:0} files)", first);

        using var writer = new BoardFileWriter(log);
        string steadyFolder = Folder(root, "steady");
        // Untimed passes with bumps 0 to 19 create the files, so the later phases replace existing
        // ones.
        for (int i = 0; i < 20; i++) SubmitAndFlush(writer, steadyFolder, records, i, durable: false);
        float bump = 20;

        // FilesWritten keeps growing over the writer's life, so each phase notes it first and
        // averages the difference: 3900 more files over 300 passes is shown as 13.
        long before = writer.FilesWritten;
        var unchanged = new double[Writes];
        for (int i = 0; i < Writes; i++) unchanged[i] = SubmitAndFlush(writer, steadyFolder, records, bump, durable: false);
        report.Timing($"nothing changed ({(double)(writer.FilesWritten - before) / Writes:0} files written)", unchanged);

        before = writer.FilesWritten;
        var changed = new double[Writes];
        // The bump rises before each call, 21 to 320 here, so no pass repeats the money values of
        // the one before. The later phases carry on from there.
        for (int i = 0; i < Writes; i++) changed[i] = SubmitAndFlush(writer, steadyFolder, records, ++bump, durable: false);
        report.Timing($"every piece changed ({(double)(writer.FilesWritten - before) / Writes:0} files written)", changed);

        // As the game saves: the preference file (and its backup copy) in the same unit as the board.
        byte[] prefs = File.ReadAllBytes(host.Scene.Services.Prefs.FilePath);
        // The copy goes into the bench folder; the game's own preference file is only read.
        string prefsPath = Path.Combine(steadyFolder, PreferenceStore.FileName);
        before = writer.FilesWritten;
        var withPrefs = new double[Writes];
        for (int i = 0; i < Writes; i++) withPrefs[i] = SubmitAndFlush(writer, steadyFolder, records, ++bump, durable: false, (prefsPath, prefs));
        report.Timing($"every piece changed, with {prefs.Length} B of prefs.json ({(double)(writer.FilesWritten - before) / Writes:0} files written)", withPrefs);

        before = writer.FilesWritten;
        var durable = new double[DurableWrites];
        for (int i = 0; i < DurableWrites; i++) durable[i] = SubmitAndFlush(writer, steadyFolder, records, ++bump, durable: true);
        report.Timing($"every piece changed, forced to disk ({(double)(writer.FilesWritten - before) / DurableWrites:0} files)", durable);

        // The same bytes written on the calling thread, without the writer.
        var bytes = records.Select(BoardRecordFormat.WritePiece).Append(BoardRecordFormat.WriteCount(records.Length)).ToArray();
        var paths = Paths(Folder(root, "raw"), bytes.Length);
        report.Timing($"File.WriteAllBytes x {n}, in place", Time(() =>
        {
            for (int f = 0; f < bytes.Length; f++) File.WriteAllBytes(paths[f], bytes[f]);
        }));

        var renamed = Paths(Folder(root, "rename"), bytes.Length);
        var temps = renamed.Select(p => p + ".tmp").ToArray();
        report.Timing($"File.WriteAllBytes to temp + rename x {n}", Time(() =>
        {
            for (int f = 0; f < bytes.Length; f++)
            {
                File.WriteAllBytes(temps[f], bytes[f]);
                // From the second pass on the target exists, so the move must be allowed to
                // replace it.
                File.Move(temps[f], renamed[f], overwrite: true);
            }
        }));

        var atomic = Paths(Folder(root, "atomic"), bytes.Length);
        report.Timing($"AtomicFile.WriteAllBytes x {n}, calling thread", Time(() =>
        {
            for (int f = 0; f < bytes.Length; f++) AtomicFile.WriteAllBytes(atomic[f], bytes[f], durable: false);
        }));
    }

    static double SubmitAndFlush(BoardFileWriter writer, string folder, Lifecycle.Save[] records, float bump, bool durable, (string Path, byte[] Bytes)? prefs = null)
    {
        // The snapshot is built before the clock starts: only the writer's part is timed.
        var snap = writer.Rent();
        // One scratch record serves all the pieces, so every field has to be set each time or a
        // piece would inherit the previous one's value.
        var scratch = new Lifecycle.Save();
        for (int i = 0; i < records.Length; i++)
        {
            var r = records[i];
            scratch._position = r._position;
            scratch._scale = r._scale;
            scratch._prefLVL = r._prefLVL;
            scratch._prefLVLMoneyValue = r._prefLVLMoneyValue;
            // Added to the scratch copy only: the shared records keep their base values and bumps
            // do not pile up.
            scratch._currentLVLMoneyValue = r._currentLVLMoneyValue + bump;
            scratch._currentIndexParent = r._currentIndexParent;
            BoardRecordFormat.WritePiece(snap, scratch);
            snap.EndFile(Path.Combine(folder, "dirt0" + i.ToString(CultureInfo.InvariantCulture)));
        }
        BoardRecordFormat.WriteCount(snap, records.Length);
        snap.EndFile(Path.Combine(folder, "dirt.count0"));
        snap.JournalPath = Path.Combine(folder, "dirt.journal0");
        if (prefs is { } p) snap.SetPreferences(p.Path, p.Bytes, keepBackup: true);

        long t0 = Stopwatch.GetTimestamp();
        writer.Submit(snap, durable);
        writer.Flush();
        return Stats.Micros(t0, Stopwatch.GetTimestamp());
    }

    static double[] Time(Action action)
    {
        // Twenty unrecorded runs come first, so the samples leave out first-call costs and the
        // creation of the files.
        for (int i = 0; i < 20; i++) action();
        var samples = new double[Writes];
        for (int i = 0; i < Writes; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stats.Micros(t0, Stopwatch.GetTimestamp());
        }
        return samples;
    }

    static string Folder(string root, string name)
    {
        string folder = Path.Combine(root, "files", name);
        // An existing folder is kept with its contents, so the first-write figures need a root
        // without earlier results.
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// A count of 3 gives dirt00, dirt01 and dirt02; Run's last path takes the count record.
    /// </summary>
    static string[] Paths(string folder, int count) =>
        Enumerable.Range(0, count).Select(i => Path.Combine(folder, "dirt0" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
}
