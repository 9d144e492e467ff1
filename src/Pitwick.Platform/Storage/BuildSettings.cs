using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>
/// The settings of the build, kept in <c>settings.json</c> in the data folder so they can be changed
/// without a new build. The file is written with the defaults when it is missing.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "settings.json";
    public const string DefaultStoreUrl = "https://pitwick.example/store";
    public const string DefaultAdvertUnit = "pitwick-rewarded-local";
    public const string DefaultCloudFolderName = "cloud";

    public static IReadOnlyList<string> DefaultConnectivityUrls { get; } =
        Array.AsReadOnly(["https://www.gstatic.com/generate_204", "https://example.com/"]);

    // A settings file is a few hundred bytes.
    private const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The store page the rate prompt opens.</summary>
    public string StoreUrl { get; init; } = DefaultStoreUrl;

    /// <summary>The rewarded-advert unit.</summary>
    public string AdvertUnit { get; init; } = DefaultAdvertUnit;

    /// <summary>The addresses the connectivity check tries, in order; may be empty.</summary>
    public IReadOnlyList<string> ConnectivityUrls { get; init; } = DefaultConnectivityUrls;

    /// <summary>The cloud folder as written; empty means <c>cloud</c> inside the data folder. See <see cref="ResolveCloudFolder"/>.</summary>
    public string CloudFolder { get; init; } = "";

    /// <summary>
    /// The full path of the cloud folder: the data folder's <c>cloud</c> when unset, a relative path
    /// taken from the data folder, "~/" from the home folder.
    /// </summary>
    public string ResolveCloudFolder(string dataFolder)
    {
        string folder = CloudFolder.Trim();
        if (folder.Length == 0)
        {
            return Path.GetFullPath(Path.Combine(dataFolder, DefaultCloudFolderName));
        }

        if (folder == "~" || folder.StartsWith("~/", StringComparison.Ordinal) || folder.StartsWith("~\\", StringComparison.Ordinal))
        {
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), folder.Length > 2 ? folder[2..] : "");
        }

        return Path.GetFullPath(Path.Combine(dataFolder, folder));
    }

    /// <summary>
    /// Reads <c>settings.json</c>. Never throws for bad content: a missing file is written with the
    /// defaults, a value of the wrong kind falls back to its default with a log line, unknown keys are
    /// ignored, and a file that is not a JSON object is kept aside in <c>damaged/</c> and rewritten.
    /// </summary>
    public static BuildSettings Load(string dataFolder, ILog log, IClock clock)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            var defaults = new BuildSettings();
            defaults.TryWrite(path, log, "The settings file " + path + " was missing and is written with the defaults");
            return defaults;
        }

        string? problem;
        JsonDocument? document = null;
        try
        {
            long length = new FileInfo(path).Length;
            problem = length > MaxFileBytes ? "it is " + length + " bytes long, far more than settings take" : null;
            if (problem is null)
            {
                document = Parse(File.ReadAllBytes(path), out problem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe the player's own: use the defaults and leave the file alone.
            log.Error("Cannot read the settings file " + path + " (" + e.Message + "); using the default settings");
            return new BuildSettings();
        }

        if (document is null)
        {
            string? kept = new DamagedFiles(dataFolder, log, clock).KeepAsideFile("settings", path, ".json");
            var defaults = new BuildSettings();
            log.Error("The settings file " + path + " is damaged (" + problem + "); "
                + (kept is null ? "it could not be kept aside" : "its content is kept in " + kept)
                + "; using the default settings");
            // Never overwrite text that could not be kept.
            if (kept is not null)
            {
                defaults.TryWrite(path, log, "The settings file " + path + " is written again with the defaults");
            }

            return defaults;
        }

        using (document)
        {
            return FromJson(document.RootElement, path, log);
        }
    }

    /// <summary>The settings as the indented JSON object of the file.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("storeUrl", StoreUrl);
            writer.WriteString("advertUnit", AdvertUnit);
            writer.WriteStartArray("connectivityUrls");
            foreach (string url in ConnectivityUrls)
            {
                writer.WriteStringValue(url);
            }

            writer.WriteEndArray();
            writer.WriteString("cloudFolder", CloudFolder);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static JsonDocument? Parse(byte[] bytes, out string? problem)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        // The parser leaves strings unchecked until they are read; a bad byte must not surface there.
        if (!Utf8.IsValid(json.Span))
        {
            problem = "not valid UTF-8 text";
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_readOptions);
        }
        catch (JsonException e)
        {
            problem = bytes.Length == 0 ? "it is empty" : "not valid JSON: " + e.Message;
            return null;
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = "it holds a JSON " + document.RootElement.ValueKind.ToString().ToLowerInvariant() + ", not an object";
            document.Dispose();
            return null;
        }

        problem = null;
        return document;
    }

    private static BuildSettings FromJson(JsonElement root, string path, ILog log)
    {
        string storeUrl = DefaultStoreUrl;
        string advertUnit = DefaultAdvertUnit;
        IReadOnlyList<string> connectivityUrls = DefaultConnectivityUrls;
        string cloudFolder = "";

        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "storeUrl":
                    if (value.ValueKind == JsonValueKind.String && Uri.TryCreate(value.GetString(), UriKind.Absolute, out _))
                    {
                        storeUrl = value.GetString()!;
                    }
                    else
                    {
                        WrongKind(log, path, property, "an absolute address as text", DefaultStoreUrl);
                        storeUrl = DefaultStoreUrl;
                    }

                    break;
                case "advertUnit":
                    if (value.ValueKind == JsonValueKind.String && value.GetString()!.Trim().Length > 0)
                    {
                        advertUnit = value.GetString()!;
                    }
                    else
                    {
                        WrongKind(log, path, property, "a non-empty text", DefaultAdvertUnit);
                        advertUnit = DefaultAdvertUnit;
                    }

                    break;
                case "connectivityUrls":
                    var urls = ReadWebAddresses(value);
                    if (urls is not null)
                    {
                        connectivityUrls = urls;
                    }
                    else
                    {
                        WrongKind(log, path, property, "an array of http or https addresses", "[" + string.Join(", ", DefaultConnectivityUrls) + "]");
                        connectivityUrls = DefaultConnectivityUrls;
                    }

                    break;
                case "cloudFolder":
                    if (value.ValueKind == JsonValueKind.String && IsUsablePath(value.GetString()!))
                    {
                        cloudFolder = value.GetString()!;
                    }
                    else
                    {
                        WrongKind(log, path, property, "a folder path as text", "\"\" (the cloud folder inside the data folder)");
                        cloudFolder = "";
                    }

                    break;
                default:
                    log.Info("Unknown setting \"" + property.Name + "\" in " + path + " is ignored");
                    break;
            }
        }

        return new BuildSettings
        {
            StoreUrl = storeUrl,
            AdvertUnit = advertUnit,
            ConnectivityUrls = connectivityUrls,
            CloudFolder = cloudFolder,
        };
    }

    private static IReadOnlyList<string>? ReadWebAddresses(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var urls = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String
                || !Uri.TryCreate(item.GetString(), UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                return null;
            }

            urls.Add(item.GetString()!);
        }

        return urls.AsReadOnly();
    }

    private static bool IsUsablePath(string folder)
    {
        if (folder.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return false;
        }

        try
        {
            _ = Path.GetFullPath(folder.Length == 0 ? "." : folder);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static void WrongKind(ILog log, string path, JsonProperty property, string expected, string fallback)
    {
        string shown = property.Value.GetRawText();
        if (shown.Length > 80)
        {
            shown = shown[..80] + "…";
        }

        log.Warning("Setting \"" + property.Name + "\" in " + path + " should be " + expected + " but is " + shown + "; using the default " + fallback);
    }

    private void TryWrite(string path, ILog log, string done)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, ToJson(), durable: false);
            log.Info(done);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Could not write the settings file " + path + ": " + e.Message + "; using the default settings");
        }
    }
}
