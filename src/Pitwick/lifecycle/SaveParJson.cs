using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pitwick.Lifecycle;

/// <summary>
/// The JSON text of <see cref="SavePar"/>: the stored game under "SVPitwick" and the cloud payload.
/// One member per field of <see cref="SavedFieldTable"/>, in its order. Writing never fails and
/// reading never throws. A text read either is a record whose every value lies in its range (values
/// outside it are held there, in one log line naming them) or is damaged: then nothing of it is
/// taken, for the caller to keep the text aside and fall back to an older copy.
/// </summary>
public static class SaveParJson
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        // The text goes to the preference store and the cloud slot, never into a web page,
        // so quest texts in Russian stay readable instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    // The save runs about once a second: the buffer and the writer are kept between calls.
    [ThreadStatic] static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] static Utf8JsonWriter? t_writer;

    /// <summary>
    /// The JSON text of <paramref name="record"/>. A float that is not finite (money that has
    /// overflowed, say) is written as the nearest finite value, NaN as 0, with one error line
    /// naming the members; a missing array is written as the fresh record's array.
    /// </summary>
    public static string Write(SavePar record, Action<string>? logError = null) =>
        Encoding.UTF8.GetString(WriteUtf8(record, logError));

    /// <summary>
    /// The same text as <see cref="Write"/>, as UTF-8 in a buffer kept for the next call on this
    /// thread: valid until then. The once-a-second save takes it without making a string.
    /// </summary>
    public static ReadOnlySpan<byte> WriteUtf8(SavePar record, Action<string>? logError = null) => WriteUtf8(record, logError, null);

    /// <summary>As <see cref="WriteUtf8(SavePar, Action{string})"/>, the problems as error lines of <paramref name="log"/>
    /// (a log rather than a delegate made from its method at every save).</summary>
    public static ReadOnlySpan<byte> WriteUtf8(SavePar record, Platform.Services.ILog log) => WriteUtf8(record, null, log);

    static ReadOnlySpan<byte> WriteUtf8(SavePar record, Action<string>? logError, Platform.Services.ILog? log)
    {
        var notes = new SavedNotes();
        if (record is null)
        {
            notes.Add("record", "missing; a fresh record was written");
            record = new SavePar();
        }

        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(8192);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);

        writer.WriteStartObject();
        var fields = SavedFieldTable.Fields;
        for (int i = 0; i < fields.Count; i++)
            fields[i].Write(writer, record, ref notes);
        writer.WriteEndObject();
        writer.Flush();

        if (notes.Text is { } problems)
        {
            logError?.Invoke("SavePar write: " + problems);
            log?.Error("SavePar write: " + problems);
        }
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Reads a record from <paramref name="json"/>. Members may come in any order and unknown ones
    /// are ignored; a missing member keeps its initial value (older saves lack newer members), which
    /// goes to <paramref name="logNote"/>. A value outside its field's range is held at the nearest
    /// end of it, all such in one line for <paramref name="logError"/>.
    /// Returns false, with <paramref name="error"/> naming what is wrong and <paramref name="record"/>
    /// a fresh record, when the text is damaged: not a JSON object, empty of the record's members, a
    /// member twice, a value of the wrong kind (money as text, null, a fraction for a whole number, a
    /// string whose escapes do not decode) or an array of another length than the record's.
    /// </summary>
    public static bool TryRead(string json, out SavePar record, out string? error, Action<string>? logError = null,
        Action<string>? logNote = null)
    {
        record = new SavePar();
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "SavePar text is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            error = "SavePar text is not valid JSON" + (MemberBefore(json) is { } member ? " at the member " + member : "") + ": " + e.Message;
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "SavePar text is not a JSON object but " + SavedField.Describe(root.ValueKind);
                return false;
            }

            var read = new SavePar();
            var notes = new SavedNotes();
            var seen = new bool[SavedFieldTable.Fields.Count];
            int known = 0;
            List<string>? unknown = null;
            foreach (var property in root.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    error = "SavePar text has a member name whose escapes do not decode";
                    return false;
                }

                int index = SavedFieldTable.IndexOf(name);
                if (index < 0)
                {
                    (unknown ??= []).Add(name);
                    continue;
                }
                if (seen[index])
                {
                    error = "SavePar member " + name + " appears twice";
                    return false;
                }
                seen[index] = true;
                known++;
                if (SavedFieldTable.Fields[index].Read(property.Value, read, ref notes) is { } problem)
                {
                    error = "SavePar member " + problem;
                    return false;
                }
            }

            if (known == 0)
            {
                error = "SavePar text holds none of the record's members";
                return false;
            }

            if (logNote is not null && (known < seen.Length || unknown is not null))
            {
                var missing = SavedFieldTable.Fields.Where((_, i) => !seen[i]).Select(f => f.Name).ToList();
                logNote("SavePar read: " + (missing.Count > 0 ? "missing members keep their initial values: " + Listed(missing) : "")
                    + (missing.Count > 0 && unknown is not null ? "; " : "")
                    + (unknown is not null ? "unknown members are ignored: " + Listed(unknown) : ""));
            }

            SavedFieldTable.Hold(read, ref notes);
            if (notes.Text is { } problems)
                logError?.Invoke("SavePar read: " + problems);
            record = read;
        }

        error = null;
        return true;
    }

    // A text of thousands of stray members still gives a line one can read.
    static string Listed(List<string> names) =>
        names.Count <= 12 ? string.Join(", ", names) : string.Join(", ", names.Take(12)) + " and " + (names.Count - 12) + " more";

    /// <summary>The last member of the record whose name the text reaches before it stops being JSON.</summary>
    static string? MemberBefore(string json)
    {
        string? last = null;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = 64 });
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
                    last = reader.GetString();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Where it stops is what was wanted.
        }
        return last;
    }
}
