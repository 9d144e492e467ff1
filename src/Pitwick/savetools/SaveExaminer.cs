/*
 * Builds the report behind the inspect subcommand in two steps: a JSON tree is filled first, and
 * the printed form is made from that tree alone. One entry point starts from a data folder, using
 * the reading that export also uses; the other starts from a single file and tries the known
 * formats in a fixed order. Both share the helpers for record and board, so those sections have
 * the same keys whatever the source. The text writer decides by the keys it finds, so a renamed
 * key, or a null in place of an absent key, changes what is printed. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwick.Lifecycle;
using Pitwick.Platform.Storage;

namespace Pitwick.SaveTools;

/// <summary>
/// What a data folder, an export file or a file kept in <c>damaged/</c> holds, as text or JSON,
/// read without changing anything: every record field by component, the board as 6 rows of 5
/// levels, the other keys, the backup's age, the kept and the restore files, and every value out
/// of its range. Builds one JSON tree; the text form is written from it.
/// </summary>
public static class SaveExaminer
{
    /// <summary>The report on a data folder.</summary>
    public static JsonObject Folder(string folder, DateTime now)
    {
        var reading = StoredGameFiles.Read(folder);
        var o = new JsonObject { ["dataFolder"] = folder };
        // Both values can be set at once: when the main file is damaged but its backup reads,
        // readFrom names the backup and problem tells what is wrong with the main file.
        o["preferences"] = new JsonObject
        {
            ["readFrom"] = reading.Prefs is null ? null : reading.PrefsSource,
            ["problem"] = reading.PrefsProblem,
        };
        // A number under the record's key becomes null here, so storedGame is false, while
        // recordProblem still tells that a number was found.
        string? recordText = reading.Prefs?.GetValueOrDefault(SpawnManager.SaveKey) as string;
        o["storedGame"] = recordText is not null;
        AddRecord(o, recordText, reading.RecordProblem, reading.OutOfRange);
        o["board"] = Board(reading.Board);
        o["boardProblems"] = new JsonArray(reading.BoardProblems.Select(p => (JsonNode?)p).ToArray());
        // Text and int values both come out as text, an int streak of 3 as "3"; a missing key, or
        // preferences that did not read, give null.
        string? Key(string key) => reading.Prefs?.GetValueOrDefault(key) is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
        o["lastPlayed"] = Key(SpawnManager.LastPlayedKey);
        o["daily"] = new JsonObject { ["streak"] = Key(Progression.DailyReward.CurrentStreakKey), ["lastClaim"] = Key(Progression.DailyReward.LastClaimTimeKey) };
        o["language"] = Key(Services.LocalizationManager.LanguageKey);
        string backup = AtomicFile.BackupPath(Path.Combine(folder, PreferenceStore.FileName));
        // Without a backup the key is still set, to null, so the text form prints "none". The age
        // drops fractions of a second and stops at 0 when the file's time lies ahead of now.
        o["backup"] = File.Exists(backup) ? new JsonObject
        {
            ["writtenAt"] = File.GetLastWriteTimeUtc(backup).ToString(ExportFile.TimeFormat, CultureInfo.InvariantCulture),
            ["ageSeconds"] = (long)Math.Max(0, (now - File.GetLastWriteTimeUtc(backup)).TotalSeconds),
        } : null;
        o["damaged"] = Files(Path.Combine(folder, DamagedFiles.FolderName));
        o["restorePoints"] = Files(Path.Combine(folder, RestorePoints.FolderName));
        return o;
    }

    /// <summary>The report on one file: an export file, or a preference file, a record text or a board file kept aside.</summary>
    public static JsonObject OneFile(string path)
    {
        var o = new JsonObject { ["file"] = path };
        // At most 16 MiB is accepted; a larger, missing or locked file ends here with the reader's
        // problem.
        if (!StrictJsonFile.TryReadBytes(path, 16L * 1024 * 1024, out var bytes, out string? problem))
        {
            o["kind"] = "unreadable";
            o["problem"] = problem;
            return o;
        }
        // The order of the tests matters: the JSON formats come first, then any other JSON, and
        // only then the binary board files, so that damaged JSON is not reported as a bad board
        // piece.
        if (ExportFile.LooksLikeExport(bytes))
        {
            o["kind"] = "export";
            if (!ExportFile.TryParse(bytes, out var doc, out problem))
            {
                o["problem"] = problem;
                return o;
            }
            o["exportedAt"] = doc.ExportedAt.ToString(ExportFile.TimeFormat, CultureInfo.InvariantCulture);
            o["cause"] = doc.Cause;
            // The record is turned back into text so that it takes the same path as a stored one;
            // no range check is passed along, so outOfRange is null.
            AddRecord(o, SaveParJson.Write(doc.Record), null, null);
            o["board"] = Board(doc.Board);
            o["lastPlayed"] = doc.LastPlayed;
            // The streak is written as text to match the folder report, where it is text too.
            o["daily"] = new JsonObject { ["streak"] = doc.DailyStreak?.ToString(CultureInfo.InvariantCulture), ["lastClaim"] = doc.DailyLastClaim };
            o["language"] = doc.Language;
            return o;
        }
        if (IsRecordText(bytes))
        {
            o["kind"] = "record";
            AddChecked(o, Encoding.UTF8.GetString(bytes));
            return o;
        }
        if (PreferenceStore.IsReadable(bytes))
        {
            o["kind"] = "preferences";
            using var prefs = JsonDocument.Parse(bytes);
            o["keys"] = new JsonArray(prefs.RootElement.EnumerateObject().Select(p => (JsonNode?)p.Name).ToArray());
            // Only a text value is examined as a record; otherwise the report has the key names
            // and no record section at all.
            if (prefs.RootElement.TryGetProperty(SpawnManager.SaveKey, out var rec) && rec.ValueKind == JsonValueKind.String)
                AddChecked(o, rec.GetString()!);
            return o;
        }
        if (LooksLikeJson(bytes))
        {
            // A damaged preference file or a kept setting: say what is wrong with it as JSON, not as a board file.
            o["kind"] = "JSON";
            // Parsing succeeds for a sound JSON object of no known kind, which then gets its own
            // message; when it fails, the parser's problem is reported.
            if (StrictJsonFile.TryParseObject(bytes, handEdited: false, out var parsed, out problem))
            {
                parsed.Dispose();
                problem = "it is neither an export file, a preference file the game can read nor a record text";
            }
            o["problem"] = problem;
            return o;
        }
        // The problem found here is kept for the last message, in case the bytes are no piece
        // count either.
        if (BoardRecordFormat.TryReadPiece(bytes, out var piece, out string pieceProblem))
        {
            o["kind"] = "board piece";
            // Cell and level are shown as stored, with no range check; cells count from 1.
            o["cell"] = piece._currentIndexParent;
            o["level"] = piece._prefLVL;
            return o;
        }
        if (BoardRecordFormat.TryReadCount(bytes, out int count, out _))
        {
            o["kind"] = "board count";
            o["pieces"] = count;
            return o;
        }
        o["kind"] = "unknown";
        o["problem"] = "it is neither an export file, a preference file, a record text nor a board file (as a board piece: " + pieceProblem + ")";
        return o;
    }

    // The board files are binary and begin with a zero byte; a JSON text begins with a brace or a bracket.
    static bool LooksLikeJson(byte[] bytes)
    {
        // Skips a three-byte UTF-8 mark and then white space: for EF BB BF 20 7B, i goes from 3 to
        // 4 and finds the brace. Empty or blank input gives false.
        int i = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i < bytes.Length && bytes[i] is (byte)'{' or (byte)'[';
    }

    // A kept record text names the record's members; a preference file names its keys.
    static bool IsRecordText(byte[] bytes)
    {
        // A cut-off record no longer parses, so it is known by its opening brace and one quoted
        // member name. A damaged preference file does not match through the record it holds,
        // because quotes inside a JSON string are escaped and a backslash follows the name.
        if (!StrictJsonFile.TryParseObject(bytes, handEdited: false, out var doc, out _))
            return bytes.Length > 0 && bytes[0] == (byte)'{' && Encoding.UTF8.GetString(bytes).Contains("\"_moneyScore\"", StringComparison.Ordinal);
        using (doc) return doc.RootElement.EnumerateObject().Any(p => SavedFieldTable.IndexOf(p.Name) >= 0);
    }

    static void AddChecked(JsonObject o, string json)
    {
        // The result of TryRead is not needed, as problem and held carry it on. The slice cuts a
        // 14-character prefix without checking it, so it depends on the wording of the reader's
        // log line; of several lines the last is kept.
        string? held = null, problem = null;
        if (!SaveParJson.TryRead(json, out _, out problem, line => held = line["SavePar read: ".Length..])) { }
        AddRecord(o, json, problem, held);
    }

    static void AddRecord(JsonObject o, string? json, string? problem, string? outOfRange)
    {
        // Both keys are set before the early return, so a damaged record still shows its problem
        // beside a null record.
        o["recordProblem"] = problem;
        o["outOfRange"] = outOfRange;
        if (json is null || problem is not null)
        {
            o["record"] = null;
            return;
        }
        // Values come from the stored text and not from the loaded record, so one out of range is
        // shown as it stands in the file.
        using var doc = JsonDocument.Parse(json);
        var record = new JsonObject();
        foreach (var field in SavedFieldTable.Fields)
        {
            // Takes the part before the first dot, "A" from "A.b"; any owner other than "none"
            // must contain a dot, or the slice throws.
            string component = field.Owner == "none" ? "(no component)" : field.Owner[..field.Owner.IndexOf('.')];
            if (record[component] is not JsonObject group) record[component] = group = new JsonObject();
            // Parsing the raw text again makes a node that outlives doc. A stored null stays null
            // and prints as "none", apart from "(missing)".
            group[field.Name] = doc.RootElement.TryGetProperty(field.Name, out var v) ? JsonNode.Parse(v.GetRawText()) : "(missing)";
        }
        o["record"] = record;
    }

    static JsonArray Board(int?[] cells)
    {
        var rows = new JsonArray();
        // Index 7 lands in row 1, column 2 (1 * 5 + 2), which is cell 8. A free cell becomes a
        // JSON null, which keeps the columns in place.
        for (int r = 0; r < ExportDocument.Cells / 5; r++)
            rows.Add(new JsonArray(Enumerable.Range(0, 5).Select(c => cells[r * 5 + c] is { } l ? (JsonNode?)l : null).ToArray()));
        return rows;
    }

    static JsonArray Files(string folder)
    {
        var list = new JsonArray();
        if (!Directory.Exists(folder)) return list;
        // Sorted by ordinal value, since the file system promises no order and the report should
        // be the same on each run.
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        foreach (var name in names) list.Add((JsonNode?)name);
        return list;
    }

    public static string Json(JsonObject report) =>
        report.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>The report as lines of text.</summary>
    public static string Text(JsonObject o)
    {
        var sb = new StringBuilder();
        void Line(string s) => sb.Append(s).Append('\n');
        // Text is shown without its quotes, a null as "none", and anything else as its JSON.
        string Show(JsonNode? n) => n is null ? "none" : n is JsonValue v && v.TryGetValue(out string? s) ? s : n.ToJsonString();
        if (o["dataFolder"] is { } folder) Line("Data folder: " + Show(folder));
        if (o["file"] is { } file) Line("File: " + Show(file) + " (" + Show(o["kind"]) + ")");
        if (o["problem"] is { } p) Line("Not readable: " + Show(p));
        if (o["preferences"] is JsonObject prefs)
            Line("Preferences: " + (prefs["readFrom"] is { } from ? "read from " + Show(from) : "none") + (prefs["problem"] is { } pp ? "; damaged: " + Show(pp) : ""));
        if (o["exportedAt"] is { } at) Line("Exported at: " + Show(at) + " (" + Show(o["cause"]) + ")");
        if (o["storedGame"] is { } stored && !stored.GetValue<bool>()) Line("Stored game: none");
        if (o["keys"] is JsonArray keys) Line("Keys: " + string.Join(", ", keys.Select(Show)));
        if (o["recordProblem"] is { } rp) Line("Record: damaged: " + Show(rp));
        if (o["record"] is JsonObject record)
        {
            Line("Record:");
            foreach (var (component, fields) in record)
            {
                Line("  " + component);
                foreach (var (name, value) in (JsonObject)fields!) Line("    " + name + " = " + Show(value));
            }
        }
        // Printed only beside a record that was read; without one, "none" would suggest that the
        // values had been checked.
        if (o.ContainsKey("outOfRange") && (o["record"] is not null)) Line("Out of range: " + Show(o["outOfRange"]));
        if (o["board"] is JsonArray board)
        {
            Line("Board (piece levels, . for a free cell):");
            // Levels take two digits, 7 as "07", and a free cell is a blank and a dot, so the
            // columns line up.
            foreach (var row in board)
                Line("  " + string.Join(" ", ((JsonArray)row!).Select(c => c is null ? " ." : c.GetValue<int>().ToString("D2", CultureInfo.InvariantCulture))));
        }
        if (o["boardProblems"] is JsonArray bp && bp.Count > 0) Line("Board problems: " + string.Join("; ", bp.Select(Show)));
        if (o["cell"] is { } cell) Line("Piece: level " + Show(o["level"]) + " on cell " + Show(cell));
        if (o["pieces"] is { } pieces) Line("Pieces: " + Show(pieces));
        // ContainsKey tells a null value, printed as "none", from a report that has no such key
        // and prints no line.
        if (o.ContainsKey("lastPlayed")) Line("Last played: " + Show(o["lastPlayed"]));
        if (o["daily"] is JsonObject daily) Line("Daily reward: streak " + Show(daily["streak"]) + ", last claim " + Show(daily["lastClaim"]));
        if (o.ContainsKey("language")) Line("Language: " + Show(o["language"]));
        // The lambda keeps what follows the first dot of a unit's key, or the whole key when it
        // has none (-1 + 1 = 0). The age must stay a long in the tree, as GetValue does not
        // convert between number types.
        if (o.ContainsKey("backup"))
            Line("Backup: " + (o["backup"] is JsonObject b ? "written " + Show(b["writtenAt"]) + ", " + WelcomeBackReport.Duration(b["ageSeconds"]!.GetValue<long>(), u => u[(u.IndexOf('.') + 1)..]) + " old" : "none"));
        if (o["damaged"] is JsonArray damaged) Line("damaged/: " + (damaged.Count == 0 ? "empty" : string.Join(", ", damaged.Select(Show))));
        if (o["restorePoints"] is JsonArray points) Line("restore/: " + (points.Count == 0 ? "empty" : string.Join(", ", points.Select(Show))));
        return sb.ToString();
    }
}
