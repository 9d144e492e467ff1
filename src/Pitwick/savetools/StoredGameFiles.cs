using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pitwick.Lifecycle;
using Pitwick.Progression;
using Pitwick.Services;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.SaveTools;

/// <summary>
/// The stored game of a data folder as an <see cref="ExportDocument"/>, and back: reads the
/// preference file and the board files without changing any file, and writes a document as the
/// game's own save does, the board files and the preference file as one unit through the journal.
/// </summary>
public static class StoredGameFiles
{
    static string Scene0 => SpawnManager.BoardSceneIndex.ToString(CultureInfo.InvariantCulture);
    public static string CountPath(string folder) => Path.Combine(folder, SpawnManager.DIRTCOUNT_SUB[1..] + Scene0);
    public static string PiecePath(string folder, int i) => Path.Combine(folder, SpawnManager.DIRT_SUB[1..] + Scene0 + i.ToString(CultureInfo.InvariantCulture));
    public static string JournalPath(string folder) => Path.Combine(folder, BoardJournal.JOURNAL_SUB[1..] + Scene0);

    /// <summary>What a folder holds, read without writing: the values, and what could not be read.</summary>
    public sealed class Reading
    {
        /// <summary>The preference values (text or int), from the main file, else its backup; null when neither reads.</summary>
        public IReadOnlyDictionary<string, object>? Prefs { get; init; }
        public string PrefsSource { get; init; } = "";
        public string? PrefsProblem { get; init; }
        public SavePar? Record { get; init; }
        public string? RecordProblem { get; init; }
        /// <summary>Values the start-up would have to bring into range, in one line, or null.</summary>
        public string? OutOfRange { get; init; }
        public int?[] Board { get; init; } = new int?[ExportDocument.Cells];
        public List<string> BoardProblems { get; init; } = new();
        public bool HasStoredGame => Record is not null;
    }

    /// <summary>Reads the stored game of <paramref name="folder"/>; changes nothing on disk.</summary>
    public static Reading Read(string folder)
    {
        string main = Path.Combine(folder, PreferenceStore.FileName);
        string? problem = null;
        IReadOnlyDictionary<string, object>? prefs = null;
        string source = "";
        if (File.Exists(main))
        {
            prefs = ReadPrefs(main, out problem);
            source = PreferenceStore.FileName;
        }
        if (prefs is null && File.Exists(AtomicFile.BackupPath(main)))
        {
            prefs = ReadPrefs(AtomicFile.BackupPath(main), out string? backupProblem);
            if (prefs is not null) source = PreferenceStore.FileName + AtomicFile.BackupSuffix;
            else problem = problem is null ? backupProblem : problem + "; its backup: " + backupProblem;
        }

        SavePar? record = null;
        string? recordProblem = null, held = null;
        if (prefs is not null && prefs.TryGetValue(SpawnManager.SaveKey, out var text))
        {
            if (text is not string json) recordProblem = "\"" + SpawnManager.SaveKey + "\" holds a number, not the record's text";
            else if (SaveParJson.TryRead(json, out var read, out var error, line => held = line["SavePar read: ".Length..])) record = read;
            else recordProblem = error;
        }

        var board = new int?[ExportDocument.Cells];
        var boardProblems = new List<string>();
        ReadBoard(folder, board, boardProblems);
        return new Reading
        {
            Prefs = prefs, PrefsSource = source, PrefsProblem = problem, Record = record, RecordProblem = recordProblem,
            OutOfRange = held, Board = board, BoardProblems = boardProblems,
        };
    }

    /// <summary>The preference values of one file: text or int, as the store keeps them; null with the problem when any is not.</summary>
    static IReadOnlyDictionary<string, object>? ReadPrefs(string path, out string? problem)
    {
        if (!StrictJsonFile.TryReadBytes(path, 4L * 1024 * 1024, out var bytes, out problem)) return null;
        if (!PreferenceStore.IsReadable(bytes))
        {
            problem = "it is not a preference file the game can read";
            return null;
        }
        using var doc = JsonDocument.Parse(bytes);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : (object)(int)p.Value.GetDecimal();
        problem = null;
        return values;
    }

    static void ReadBoard(string folder, int?[] board, List<string> problems)
    {
        string countPath = CountPath(folder);
        if (!File.Exists(countPath)) return;
        if (!TryReadSmall(countPath, out var countBytes, out string? readProblem) || !BoardRecordFormat.TryReadCount(countBytes, out int count, out readProblem))
        {
            problems.Add(Path.GetFileName(countPath) + ": " + readProblem);
            return;
        }
        if (count < 0 || count > ExportDocument.Cells)
        {
            problems.Add(Path.GetFileName(countPath) + $": it names {count} pieces but the board has {ExportDocument.Cells} cells");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            string path = PiecePath(folder, i);
            if (!File.Exists(path))
            {
                problems.Add(Path.GetFileName(path) + ": missing");
                continue;
            }
            if (!TryReadSmall(path, out var bytes, out string? pieceProblem) || !BoardRecordFormat.TryReadPiece(bytes, out var save, out pieceProblem))
            {
                problems.Add(Path.GetFileName(path) + ": " + pieceProblem);
                continue;
            }
            int cell = save._currentIndexParent;
            if (cell < 1 || cell > ExportDocument.Cells) problems.Add(Path.GetFileName(path) + $": cell {cell} is not on the board");
            else if (save._prefLVL < 0 || save._prefLVL > ExportDocument.TopLevel) problems.Add(Path.GetFileName(path) + $": level {save._prefLVL} is not a piece level");
            else if (board[cell - 1] is not null) problems.Add(Path.GetFileName(path) + $": a second piece on cell {cell}");
            else board[cell - 1] = save._prefLVL;
        }
    }

    static bool TryReadSmall(string path, out byte[] bytes, out string? problem)
    {
        bytes = [];
        if (!StrictJsonFile.TryReadBytes(path, BoardRecordFormat.MaxFileLength, out var read, out problem)) return false;
        bytes = read;
        return true;
    }

    /// <summary>The stored game of a folder as a document; null with <paramref name="problem"/> when it holds none that reads.</summary>
    public static ExportDocument? ToDocument(Reading reading, DateTime now, string cause, out string? problem)
    {
        if (reading.Record is null)
        {
            problem = reading.RecordProblem is { } r ? "the stored game cannot be read (" + r + ")"
                : reading.PrefsProblem is { } p ? "the preference file cannot be read (" + p + ")"
                : "the data folder holds no stored game";
            return null;
        }
        var prefs = reading.Prefs!;
        string? Text(string key) => prefs.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
        int? streak = prefs.TryGetValue(DailyReward.CurrentStreakKey, out var s) && s is int n && n is >= 0 and <= 4 ? n : null;
        string? lastPlayed = Text(SpawnManager.LastPlayedKey);
        if (lastPlayed is not null && !DateTime.TryParseExact(lastPlayed, ExportFile.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _))
            lastPlayed = null;
        string? language = Text(LocalizationManager.LanguageKey);
        problem = null;
        return new ExportDocument
        {
            ExportedAt = TruncateToSecond(now),
            Cause = cause,
            Record = reading.Record,
            Board = (int?[])reading.Board.Clone(),
            LastPlayed = lastPlayed,
            DailyStreak = streak,
            DailyLastClaim = Text(DailyReward.LastClaimTimeKey) is { Length: <= 64 } claim ? claim : null,
            Language = LocalizationManager.IsKnownLanguage(language) ? language : null,
        };
    }

    public static DateTime TruncateToSecond(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);

    /// <summary>
    /// Writes <paramref name="doc"/> as the stored game of <paramref name="folder"/>, the board and the
    /// preference file as one unit. The other preferences stay. Each piece is given the value of its
    /// level under the record's multipliers, and stands on its cell at <paramref name="cellPosition"/>
    /// (a piece settles onto its cell a moment after the start in any case). <paramref name="lastPlayed"/>
    /// is the last-played time to store, none when null.
    /// False with <paramref name="problem"/> when the files could not be written; the old ones then stay.
    /// </summary>
    public static bool TryWrite(string folder, ExportDocument doc, ILog log, IClock clock, Func<int, Vector3>? cellPosition,
        string? lastPlayed, out string? problem)
    {
        var prefs = PreferenceStore.Open(folder, log, clock);
        // From here an error line means the write did not happen whole.
        var errors = new ErrorCatcher(log);
        prefs.SetString(SpawnManager.SaveKey, SaveParJson.Write(doc.Record, errors.Error));
        Set(prefs, SpawnManager.LastPlayedKey, lastPlayed);
        if (doc.DailyStreak is { } streak) prefs.SetInt(DailyReward.CurrentStreakKey, streak);
        else prefs.DeleteKey(DailyReward.CurrentStreakKey);
        Set(prefs, DailyReward.LastClaimTimeKey, doc.DailyLastClaim);
        Set(prefs, LocalizationManager.LanguageKey, doc.Language);

        using (var writer = new BoardFileWriter(errors, background: false))
        {
            var snap = writer.Rent();
            int n = 0;
            for (int cell = 1; cell <= ExportDocument.Cells; cell++)
            {
                if (doc.Board[cell - 1] is not { } level) continue;
                // In the order the game multiplies; the boosters start again at 1.
                float value = LevelBase(level) * Usable(doc.Record._MnojitelNatureCoin) * Usable(doc.Record.s_mnojitelToken) * Usable(doc.Record._MnojitelBL);
                var save = new Save(cellPosition?.Invoke(cell) ?? Vector3.Zero, Vector3.One, level, value, value, cell);
                BoardRecordFormat.WritePiece(snap, save);
                snap.EndFile(PiecePath(folder, n++));
            }
            BoardRecordFormat.WriteCount(snap, n);
            snap.EndFile(CountPath(folder));
            snap.JournalPath = JournalPath(folder);
            var bytes = prefs.Render(out bool keepBackup);
            snap.SetPreferences(prefs.FilePath, bytes, keepBackup);
            writer.Submit(snap, durable: true);
        }
        problem = errors.First;
        return problem is null;
    }

    // Multiplied up in single precision, as the game's own pieces are.
    static float LevelBase(int level)
    {
        float b = 1f;
        for (int i = 0; i < level; i++) b *= 3f;
        return b;
    }

    static float Usable(float factor) => float.IsFinite(factor) && factor > 0f ? factor : 1f;

    static void Set(PreferenceStore prefs, string key, string? text)
    {
        if (text is null) prefs.DeleteKey(key);
        else prefs.SetString(key, text);
    }

    /// <summary>Passes every line on, keeping the first error: a write that logged one did not happen whole.</summary>
    sealed class ErrorCatcher(ILog inner) : ILog
    {
        public string? First { get; private set; }
        public void Info(string message) => inner.Info(message);
        public void Warning(string message) => inner.Warning(message);
        public void Error(string message)
        {
            First ??= message;
            inner.Error(message);
        }
    }
}
