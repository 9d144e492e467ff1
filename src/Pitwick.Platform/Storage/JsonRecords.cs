using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwick.Platform.Storage;

/// <summary>
/// JSON for plain records of public fields (the language files and the like), with member names
/// exactly as the fields are named.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions s_indented = Options(indented: true);
    static readonly JsonSerializerOptions s_compact = Options(indented: false);

    /// <summary>The record as JSON text.</summary>
    public static string Write<T>(T record, bool indented = true) =>
        JsonSerializer.Serialize(record, indented ? s_indented : s_compact);

    /// <summary>The record read from <paramref name="json"/>; null for the text "null". Members missing from the text keep the record's initial values; unknown members are ignored.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit the record.</exception>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, s_indented);

    /// <summary>As <see cref="Read{T}"/> but reports a failure as <paramref name="error"/> instead of throwing.</summary>
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error) =>
        TryDeserialize(() => JsonSerializer.Deserialize<T>(json, s_indented), out record, out error);

    /// <summary>As <see cref="TryRead{T}(string, out T, out string)"/> for a value of a document already parsed (see <see cref="StrictJsonFile"/>).</summary>
    public static bool TryRead<T>(JsonElement element, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error) =>
        TryDeserialize(() => element.Deserialize<T>(s_indented), out record, out error);

    static bool TryDeserialize<T>(Func<T?> deserialize, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
    {
        try
        {
            record = deserialize();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            record = default;
            error = e.Message;
            return false;
        }

        if (record is null)
        {
            error = "the text holds null instead of a record";
            return false;
        }

        error = null;
        return true;
    }

    static JsonSerializerOptions Options(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Russian texts stay readable in the files.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
