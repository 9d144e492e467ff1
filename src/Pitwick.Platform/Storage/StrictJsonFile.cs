using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Pitwick.Platform.Storage;

/// <summary>
/// The one strict way the game reads its JSON files (preferences, settings, cloud slot, language
/// files). Nothing here throws for bad content: every fault comes back as false with a text saying
/// what was wrong, for the caller's one error line.
///
/// What a file must be: at most a given size (a bigger file is never read into memory), valid UTF-8,
/// one JSON object, nested no deeper than <see cref="MaxDepth"/>, no member twice, and every string
/// and member name decodable (an escaped lone surrogate such as <c>\ud800</c> is not). Once a
/// document has passed, reading any string of it cannot throw.
///
/// A UTF-8 byte-order mark is taken only on the files people edit by hand (the settings and the
/// language files, which an editor may have saved with one). The files only the game writes (the
/// preferences, the cloud slot) never had one, so there a mark means the file is damaged.
/// </summary>
public static class StrictJsonFile
{
    /// <summary>Deeper than any of our files (the language files nest three levels).</summary>
    public const int MaxDepth = 16;

    static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the whole file when it holds at most <paramref name="maxBytes"/> bytes. Reads no more than one
    /// byte past the limit, also from a file that grows or lies about its length.
    /// </summary>
    public static bool TryReadBytes(string path, long maxBytes, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? problem)
    {
        bytes = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            long length = stream.CanSeek ? stream.Length : -1;
            if (length > maxBytes)
            {
                problem = TooLong(length, maxBytes);
                return false;
            }

            var buffer = new ArrayBufferWriter<byte>((int)Math.Clamp(length + 1, 1, maxBytes + 1));
            long total = 0;
            while (total <= maxBytes)
            {
                var span = buffer.GetSpan((int)Math.Min(64 * 1024, maxBytes + 1 - total));
                int read = stream.Read(span[..(int)Math.Min(span.Length, maxBytes + 1 - total)]);
                if (read == 0)
                {
                    break;
                }

                buffer.Advance(read);
                total += read;
            }

            if (total > maxBytes)
            {
                problem = "it is more than the " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes such a file may be";
                return false;
            }

            bytes = buffer.WrittenSpan.ToArray();
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Parses <paramref name="bytes"/> as one JSON object under the rules above. The caller disposes the document.
    /// </summary>
    /// <param name="handEdited">A file people edit: a byte-order mark, comments and trailing commas are taken.</param>
    public static bool TryParseObject(ReadOnlyMemory<byte> bytes, bool handEdited, [NotNullWhen(true)] out JsonDocument? document, [NotNullWhen(false)] out string? problem)
    {
        document = null;
        if (bytes.Length == 0)
        {
            problem = "it is empty";
            return false;
        }

        if (bytes.Span.StartsWith(ByteOrderMark))
        {
            if (!handEdited)
            {
                problem = "it starts with a byte-order mark, which the game never writes";
                return false;
            }

            bytes = bytes[ByteOrderMark.Length..];
        }

        // The parser leaves strings unchecked until they are read; a bad byte must not surface there.
        if (!Utf8.IsValid(bytes.Span))
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }

        var options = new JsonDocumentOptions
        {
            MaxDepth = MaxDepth,
            AllowDuplicateProperties = false,
            AllowTrailingCommas = handEdited,
            CommentHandling = handEdited ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
        };
        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(bytes, options);
        }
        catch (InvalidOperationException)
        {
            // Checking for repeated members decodes every member name as it parses.
            problem = "a member name holds an escape that does not decode to text (a lone surrogate)";
            return false;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
            return false;
        }

        if (parsed.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = "it holds " + Describe(parsed.RootElement.ValueKind) + ", not an object";
            parsed.Dispose();
            return false;
        }

        if (FindUndecodable(parsed.RootElement, "") is { } where)
        {
            problem = where + " holds an escape that does not decode to text (a lone surrogate)";
            parsed.Dispose();
            return false;
        }

        document = parsed;
        problem = null;
        return true;
    }

    /// <summary>A kind of JSON value in words, for log lines: "a JSON array", "null".</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "a JSON boolean",
        JsonValueKind.Undefined => "nothing",
        _ => "a JSON " + kind.ToString().ToLowerInvariant(),
    };

    /// <summary>A value as a log line shows it: its JSON text, cut when long.</summary>
    public static string Shown(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length > 80 ? raw[..80] + "…" : raw;
    }

    /// <summary>Where a string fails to decode, as "member \"a\".\"b\"[2]"; null when all decode.</summary>
    static string? FindUndecodable(JsonElement element, string path)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return null;
                case JsonValueKind.Array:
                    int index = 0;
                    foreach (var item in element.EnumerateArray())
                    {
                        if (FindUndecodable(item, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]") is { } found)
                        {
                            return found;
                        }

                        index++;
                    }

                    return null;
                case JsonValueKind.Object:
                    // The names are decoded already: the check for repeated members has read them all.
                    foreach (var property in element.EnumerateObject())
                    {
                        if (FindUndecodable(property.Value, (path.Length == 0 ? "\"" : path + ".\"") + property.Name + "\"") is { } found)
                        {
                            return found;
                        }
                    }

                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException)
        {
            return path.Length == 0 ? "the text" : "member " + path;
        }
    }

    static string TooLong(long length, long maxBytes) =>
        "it is " + length.ToString(CultureInfo.InvariantCulture) + " bytes long, more than the "
        + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes such a file may be";
}
