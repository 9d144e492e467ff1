/*
 * Turns an ExportDocument into JSON bytes and back, for export files and for the restore points
 * that RestorePoints takes and lists. Writing goes from TryWrite through Render to an atomic
 * replacement of the target. Reading goes from TryRead through TryParse to Parse, which checks the
 * members one after another and builds the document only once they have all passed. The checking
 * helpers share one convention: null means the value is fine, and a text says what is wrong, which
 * the first failing check hands up as the problem. Nothing is kept between calls, and what Render
 * writes must stay in step with what Parse demands.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.SaveTools;

/// <summary>
/// The export file: one JSON object, <c>{"format":"pitwick-export","version":1,...}</c>, holding an
/// <see cref="ExportDocument"/>. Written whole (beside the target, then renamed over it); read with
/// the strict rules of the game's own files, and refused whole when any part is not what the game
/// writes: a wrong format or version, a missing or unknown member, a value of the wrong kind or
/// outside its range, an array of the wrong length.
/// </summary>
public static class ExportFile
{
    /// <summary>
    /// Render writes it, Parse demands it letter for letter and LooksLikeExport searches for it in
    /// quotes, so a change here makes files already on disk unreadable.
    /// </summary>
    public const string FormatName = "pitwick-export";
    /// <summary>
    /// Parse compares for equality: raising the number refuses every earlier file, restore points
    /// included, unless Parse learns to accept both.
    /// </summary>
    public const int CurrentVersion = 1;
    /// <summary>A real export is a few kilobytes; anything past this is not read into memory.</summary>
    public const long MaxBytes = 1024 * 1024;
    /// <summary>The form of the times in the file.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>
    /// The exact set of root members, in any order. A member added to Render must be added here as
    /// well, or the game refuses its own files as having an unknown member.
    /// </summary>
    static readonly string[] Members = ["format", "version", "exportedAt", "cause", "lastPlayed", "record", "board", "daily", "language"];
    static readonly string[] DailyMembers = ["streak", "lastClaim"];

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The file's bytes.</summary>
    public static byte[] Render(ExportDocument doc)
    {
        var buffer = new ArrayBufferWriter<byte>(8192);
        // The writer holds back output until it is flushed, and disposing it does that, so the
        // buffer may be read only after this block.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", CurrentVersion);
            // The Z in the format is a quoted literal and nothing is converted here: ExportedAt
            // must already be UTC. Fractions of a second are dropped.
            w.WriteString("exportedAt", doc.ExportedAt.ToString(TimeFormat, CultureInfo.InvariantCulture));
            // Written unchecked, while Parse accepts only the words in RestoreCause.All: a new
            // cause must be listed there before files carrying it can be read.
            w.WriteString("cause", doc.Cause);
            WriteTextOrNull(w, "lastPlayed", doc.LastPlayed);
            w.WritePropertyName("record");
            // The record's own text, member for member as the preference store holds it.
            using (var record = JsonDocument.Parse(SaveParJson.Write(doc.Record)))
                record.RootElement.WriteTo(w);
            w.WriteStartArray("board");
            // Position carries the cell number, so a free cell is written as null rather than left
            // out: the entry at index 4 belongs to cell 5.
            foreach (int? level in doc.Board)
            {
                if (level is { } l) w.WriteNumberValue(l);
                else w.WriteNullValue();
            }
            w.WriteEndArray();
            w.WriteStartObject("daily");
            if (doc.DailyStreak is { } streak) w.WriteNumber("streak", streak);
            else w.WriteNull("streak");
            WriteTextOrNull(w, "lastClaim", doc.DailyLastClaim);
            w.WriteEndObject();
            WriteTextOrNull(w, "language", doc.Language);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// An absent text becomes an explicit null because MembersProblem refuses a file in which the
    /// member is missing.
    /// </summary>
    static void WriteTextOrNull(Utf8JsonWriter w, string name, string? text)
    {
        if (text is null) w.WriteNull(name);
        else w.WriteString(name, text);
    }

    /// <summary>Writes the file whole; false with <paramref name="problem"/> when it could not be written (nothing is left half-written).</summary>
    public static bool TryWrite(string path, ExportDocument doc, ILog? log, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            // The full path is taken first so that a bare name such as "a.json" yields the current
            // folder; a folder of null means the path is a root.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            // Render finishes before the target is touched, so an exception while making the text
            // leaves an existing file as it was.
            AtomicFile.WriteAllBytes(path, Render(doc), durable: true, log: log);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the four exception kinds in the filter become a problem text; others reach the
            // caller.
            problem = "it could not be written (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>Reads an export file; false with <paramref name="problem"/> naming what is wrong.</summary>
    public static bool TryRead(string path, [NotNullWhen(true)] out ExportDocument? doc, [NotNullWhen(false)] out string? problem)
    {
        doc = null;
        if (!StrictJsonFile.TryReadBytes(path, MaxBytes, out var bytes, out problem)) return false;
        return TryParse(bytes, out doc, out problem);
    }

    /// <summary>
    /// Also takes bytes that did not come through TryRead, which is why the size limit is tested
    /// again: 1048576 bytes pass, one more is refused.
    /// </summary>
    public static bool TryParse(byte[] bytes, [NotNullWhen(true)] out ExportDocument? doc, [NotNullWhen(false)] out string? problem)
    {
        doc = null;
        if (bytes.Length > MaxBytes)
        {
            problem = "it is more than the " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes an export file may be";
            return false;
        }
        if (!StrictJsonFile.TryParseObject(bytes, handEdited: false, out var document, out problem)) return false;
        // The elements Parse works on are valid only until the document is disposed; the strings
        // and numbers it puts in the result are copies and outlive it.
        using (document)
        {
            problem = Parse(document.RootElement, out doc);
            return problem is null;
        }
    }

    static string? Parse(JsonElement root, out ExportDocument? doc)
    {
        doc = null;
        // Asked first, so that some other JSON file is reported as not being an export at all
        // rather than by its first unknown member.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            return "it is not a Pitwick export file (its \"format\" is not \"" + FormatName + "\")";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return "it has no \"version\" number";
        // Comes before the member check, so a file of version 2 with new members is refused for
        // its version. A number that is no 32-bit integer, such as 1.5, ends here too.
        if (!version.TryGetInt32(out int v) || v != CurrentVersion)
            return "it is of version " + StrictJsonFile.Shown(version) + "; this game reads version " + CurrentVersion.ToString(CultureInfo.InvariantCulture);
        // From here on the GetProperty calls on the root cannot throw, since each expected member
        // is known to be there.
        if (MembersProblem(root, Members, "") is { } members) return members;

        if (Time(root.GetProperty("exportedAt"), "exportedAt", nullable: false, out var exportedAtText) is { } t) return t;
        // Cannot fail: Time has just accepted the same text with the same format, culture and
        // styles.
        var exportedAt = DateTime.ParseExact(exportedAtText!, TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        var cause = root.GetProperty("cause");
        if (cause.ValueKind != JsonValueKind.String || Array.IndexOf(RestoreCause.All, cause.GetString()) < 0)
            return "\"cause\" is " + StrictJsonFile.Shown(cause) + ", not one of " + string.Join(", ", RestoreCause.All);
        if (Time(root.GetProperty("lastPlayed"), "lastPlayed", nullable: true, out var lastPlayed) is { } lp) return lp;

        var recordElement = root.GetProperty("record");
        if (recordElement.ValueKind != JsonValueKind.Object) return "\"record\" is " + StrictJsonFile.Describe(recordElement.ValueKind) + ", not an object";
        // The raw text goes to the reader of the stored record, so its rules are not repeated
        // here.
        if (ReadRecord(recordElement.GetRawText(), out var record) is { } r) return r;

        var boardElement = root.GetProperty("board");
        if (boardElement.ValueKind != JsonValueKind.Array) return "\"board\" is " + StrictJsonFile.Describe(boardElement.ValueKind) + ", not an array";
        // Checked before the loop, which keeps the index within the 30 entries of the array.
        if (boardElement.GetArrayLength() != ExportDocument.Cells)
            return "\"board\" holds " + boardElement.GetArrayLength().ToString(CultureInfo.InvariantCulture) + " cells, not " + ExportDocument.Cells;
        var board = new int?[ExportDocument.Cells];
        int i = 0;
        foreach (var cell in boardElement.EnumerateArray())
        {
            if (cell.ValueKind != JsonValueKind.Null)
            {
                // Level 0 is a piece, not a free cell; only null leaves the entry empty. The index
                // in the message counts from 0.
                if (cell.ValueKind != JsonValueKind.Number || !cell.TryGetInt32(out int level) || level < 0 || level > ExportDocument.TopLevel)
                {
                    return "\"board\"[" + i.ToString(CultureInfo.InvariantCulture) + "] is " + StrictJsonFile.Shown(cell)
                        + ", neither null (a free cell) nor a piece level from 0 to " + ExportDocument.TopLevel;
                }

                board[i] = level;
            }
            i++;
        }

        var daily = root.GetProperty("daily");
        if (daily.ValueKind != JsonValueKind.Object) return "\"daily\" is " + StrictJsonFile.Describe(daily.ValueKind) + ", not an object";
        if (MembersProblem(daily, DailyMembers, "daily.") is { } dm) return dm;
        int? streak = null;
        var streakElement = daily.GetProperty("streak");
        if (streakElement.ValueKind != JsonValueKind.Null)
        {
            // The reward has four days; the streak counts up to them.
            if (streakElement.ValueKind != JsonValueKind.Number || !streakElement.TryGetInt32(out int s) || s < 0 || s > 4)
                return "\"daily.streak\" is " + StrictJsonFile.Shown(streakElement) + ", neither null nor a whole number from 0 to 4";
            streak = s;
        }
        var claim = daily.GetProperty("lastClaim");
        // Unlike lastPlayed this need not be a time in TimeFormat: KeysOf may have turned a stored
        // number into text. Up to 64 characters pass unparsed.
        if (claim.ValueKind is not (JsonValueKind.Null or JsonValueKind.String) || claim.ValueKind == JsonValueKind.String && claim.GetString()!.Length > 64)
            return "\"daily.lastClaim\" is " + StrictJsonFile.Shown(claim) + ", neither null nor a short text";

        var language = root.GetProperty("language");
        if (language.ValueKind != JsonValueKind.Null
            && (language.ValueKind != JsonValueKind.String || !Services.LocalizationManager.IsKnownLanguage(language.GetString()!)))
        {
            return "\"language\" is " + StrictJsonFile.Shown(language) + ", neither null nor a language of the game";
        }

        // Reached only when no check has returned, so a caller never gets a partly filled
        // document.
        doc = new ExportDocument
        {
            ExportedAt = DateTime.SpecifyKind(exportedAt, DateTimeKind.Utc),
            Cause = cause.GetString()!,
            Record = record!,
            Board = board,
            LastPlayed = lastPlayed,
            DailyStreak = streak,
            DailyLastClaim = claim.ValueKind == JsonValueKind.String ? claim.GetString() : null,
            Language = language.ValueKind == JsonValueKind.String ? language.GetString() : null,
        };
        return null;
    }

    /// <summary>
    /// The record, read as the start-up reads the stored one, but refused where the start-up would
    /// repair: a missing or unknown member, or a value it would have to bring into range.
    /// </summary>
    internal static string? ReadRecord(string json, out SavePar? record)
    {
        // A successful read can still report through the two callbacks, and either report means
        // refusal here. If a callback runs more than once, the last line is the one shown.
        string? held = null, note = null;
        if (!SaveParJson.TryRead(json, out var read, out var error, line => held = line, line => note = line))
        {
            record = null;
            return "\"record\": " + error;
        }
        // Set even when one of the next two lines refuses, so callers must go by the returned text
        // and not by whether there is a record.
        record = read;
        // Cuts the 14 characters of the reader's own prefix off the line; the prefix must match
        // what SaveParJson puts in front.
        if (held is not null) return "\"record\" holds values outside their range (" + held["SavePar read: ".Length..] + ")";
        if (note is not null) return "\"record\" is not whole (" + note["SavePar read: ".Length..] + ")";
        return null;
    }

    static string? MembersProblem(JsonElement obj, string[] expected, string prefix)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // Unknown names are reported before missing ones, so a misspelt "langage" is named
            // itself instead of "language" being called missing. The prefix turns "streak" into
            // "daily.streak".
            if (Array.IndexOf(expected, p.Name) < 0) return "it has an unknown member \"" + prefix + p.Name + "\"";
            seen.Add(p.Name);
        }
        foreach (string name in expected)
            if (!seen.Contains(name)) return "it has no member \"" + prefix + name + "\"";
        return null;
    }

    /// <summary>
    /// Returns null for an allowed JSON null as well as for a good time; the text tells them apart,
    /// being null only in the first case.
    /// </summary>
    static string? Time(JsonElement value, string name, bool nullable, out string? text)
    {
        text = null;
        if (nullable && value.ValueKind == JsonValueKind.Null) return null;
        // The whole text must fit: "2026-12-23T12:00:00Z" passes, while fractions of a second or
        // an offset such as +00:00 are refused.
        if (value.ValueKind == JsonValueKind.String
            && DateTime.TryParseExact(value.GetString(), TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out _))
        {
            text = value.GetString();
            return null;
        }
        return "\"" + name + "\" is " + StrictJsonFile.Shown(value) + ", not a time like \"2026-12-23T12:00:00Z\"" + (nullable ? " or null" : "");
    }

    /// <summary>Whether <paramref name="bytes"/> begin like an export file (for the inspector to tell it from other files).</summary>
    internal static bool LooksLikeExport(byte[] bytes) =>
        bytes.Length < MaxBytes && Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 200)).Contains("\"" + FormatName + "\"", StringComparison.Ordinal);
}
