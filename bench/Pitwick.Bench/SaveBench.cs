using System.Buffers;
using System.Diagnostics;
using Pitwick.Lifecycle;
using Pitwick.SceneSetup;

namespace Pitwick.Bench;

/// <summary>What one save costs the main thread, beside BinaryFormatter doing the board's part.</summary>
static class SaveBench
{
    const int Warmup = 300;
    const int Saves = 2000;
    const int FlushEvery = 50;

    /// <summary>Returns BinaryFormatter's median for the board, in µs, for the saving frame's ratio.</summary>
    public static double Run(GameHost host, Report report, List<string> notes)
    {
        var spawn = host.World.Spawn;
        var writer = spawn.BoardWriter;

        report.Section("Main-thread cost of one save (full board, board files written in the background)");
        Measure(report, "SaveMethod(true): record + prefs + board bytes", () => spawn.SaveMethod(true), writer);
        Measure(report, "SaveMethod(false): record + prefs only", () => spawn.SaveMethod(false), writer);
        var dirt = Measure(report, "SaveDirt(): board bytes handed to the writer", spawn.SaveDirt, writer);

        // The board's bytes alone: fill each record and encode it, as SaveDirt does, minus the hand-over.
        var scratch = new Lifecycle.Save();
        var buffer = new ArrayBufferWriter<byte>(16384);
        var encode = Measure(report, "encode only: 30 records + count into a buffer", () =>
        {
            buffer.ResetWrittenCount();
            foreach (var piece in spawn._dirts)
            {
                SpawnManager.FillRecord(scratch, piece);
                BoardRecordFormat.WritePiece(buffer, scratch);
            }
            BoardRecordFormat.WriteCount(buffer, spawn._dirts.Count);
        }, null);

        var records = spawn._dirts.Select(p =>
        {
            var s = new Lifecycle.Save();
            SpawnManager.FillRecord(s, p);
            return s;
        }).ToArray();
        var formatted = records.Select(Save.From).ToArray();
        long sink = 0;
        var formatter = Measure(report, "BinaryFormatter: 30 records + count, a stream each", () => sink += FormatterBoard.Write(formatted), null, Saves / 2);

        report.Value("ratio BinaryFormatter / SaveDirt()", Stats.Median(formatter) / Stats.Median(dirt), "x", "medians");
        report.Value("ratio BinaryFormatter / encode only", Stats.Median(formatter) / Stats.Median(encode), "x", "medians");

        // The same bytes either way, or the comparison would be unfair.
        bool same = records.Zip(formatted).All(p => FormatterBoard.AsGame(p.Second).AsSpan().SequenceEqual(BoardRecordFormat.WritePiece(p.First)))
            && FormatterBoard.AsGame(records.Length).AsSpan().SequenceEqual(BoardRecordFormat.WriteCount(records.Length));
        report.Text("same bytes as BinaryFormatter (game's names)", same ? "yes" : "NO");
        if (!same) notes.Add("the board files differ from what BinaryFormatter writes for the same records");
        GC.KeepAlive(sink);
        return Stats.Median(formatter);
    }

    /// <summary>Times <paramref name="action"/> one call at a time; also reports what it allocates per call.</summary>
    static double[] Measure(Report report, string name, Action action, BoardFileWriter? writer, int count = Saves)
    {
        for (int i = 0; i < Warmup; i++) action();
        writer?.Flush();
        var samples = new double[count];
        long allocated = 0;
        for (int i = 0; i < count; i++)
        {
            // Keeps the writer's queue from mattering; outside the timing.
            if (writer is not null && i % FlushEvery == 0) writer.Flush();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            action();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = Stats.Micros(t0, t1);
        }
        writer?.Flush();
        report.Timing(name, samples);
        report.Value("  allocated on the main thread per call", (double)allocated / count, "B");
        return samples;
    }
}
