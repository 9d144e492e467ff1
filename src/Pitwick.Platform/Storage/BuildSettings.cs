using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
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
    const long MaxFileBytes = 1024 * 1024;

    // Far longer than any address or unit name; a longer text is not one.
    const int MaxTextLength = 2048;

    /// <summary>The store page the rate prompt opens.</summary>
    public string StoreUrl { get; init; } = DefaultStoreUrl;

    /// <summary>The rewarded-advert unit.</summary>
    public string AdvertUnit { get; init; } = DefaultAdvertUnit;

    /// <summary>The addresses the connectivity check tries, in order; may be empty.</summary>
    public IReadOnlyList<string> ConnectivityUrls { get; init; } = DefaultConnectivityUrls;

    /// <summary>The cloud folder as written; empty means <c>cloud</c> inside the data folder. See <see cref="ResolveCloudFolder"/>.</summary>
    public string CloudFolder { get; init; } = "";

    /// <summary>What the player chose while playing (sound, notifications, the window); saved by itself.</summary>
    public PlayerChoices Player { get; init; } = new();

    /// <summary>
    /// The full path of the cloud folder: the data folder's <c>cloud</c> when unset, a relative path
    /// taken from the data folder (and kept inside it), "~/" from the home folder, an absolute path as
    /// it stands. A relative path that would climb out of the data folder gives the default folder.
    /// </summary>
    public string ResolveCloudFolder(string dataFolder) =>
        TryResolveCloudFolder(CloudFolder, dataFolder, out string? folder, out _)
            ? folder
            : Path.GetFullPath(Path.Combine(dataFolder, DefaultCloudFolderName));

    /// <summary>
    /// Reads <c>settings.json</c>. Never throws for bad content: a missing file is written with the
    /// defaults; a value of the wrong JSON kind falls back to its default with an error line naming it;
    /// a value of the right kind that cannot be used (an address that is not http or https, a cloud
    /// folder climbing out of the data folder) falls back with a warning; unknown keys are ignored. Such a
    /// file stays as the player wrote it. A file that is not a readable JSON object is kept aside in
    /// <c>damaged/</c> and rewritten with the defaults.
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

        // Settings are edited by hand, so a byte-order mark, comments and trailing commas are taken.
        if (!StrictJsonFile.TryReadBytes(path, MaxFileBytes, out byte[]? bytes, out string? problem)
            || !StrictJsonFile.TryParseObject(bytes, handEdited: true, out var document, out problem))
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
            return FromJson(document.RootElement, path, dataFolder, log);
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
            Player.WriteTo(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    static BuildSettings FromJson(JsonElement root, string path, string dataFolder, ILog log)
    {
        string storeUrl = DefaultStoreUrl;
        string advertUnit = DefaultAdvertUnit;
        IReadOnlyList<string> connectivityUrls = DefaultConnectivityUrls;
        string cloudFolder = "";
        var player = new PlayerChoices();

        // The document has passed the strict reader: every string in it decodes.
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "storeUrl":
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        WrongKind(log, path, property, "an http or https address as text", DefaultStoreUrl);
                    }
                    else if (IsWebAddress(value.GetString()!))
                    {
                        storeUrl = value.GetString()!;
                    }
                    else
                    {
                        Refused(log, path, property, "is not an http or https address", DefaultStoreUrl);
                    }

                    break;
                case "advertUnit":
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        WrongKind(log, path, property, "a non-empty text", DefaultAdvertUnit);
                    }
                    else if (value.GetString()!.Trim().Length is > 0 and <= MaxTextLength)
                    {
                        advertUnit = value.GetString()!;
                    }
                    else
                    {
                        Refused(log, path, property, "is blank or too long", DefaultAdvertUnit);
                    }

                    break;
                case "connectivityUrls":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        WrongKind(log, path, property, "an array of http or https addresses", "[" + string.Join(", ", DefaultConnectivityUrls) + "]");
                    }
                    else
                    {
                        connectivityUrls = ReadWebAddresses(value, path, log);
                    }

                    break;
                case "cloudFolder":
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        WrongKind(log, path, property, "a folder path as text", "\"\" (the cloud folder inside the data folder)");
                    }
                    else if (TryResolveCloudFolder(value.GetString()!, dataFolder, out _, out string? refusal))
                    {
                        cloudFolder = value.GetString()!;
                    }
                    else
                    {
                        Refused(log, path, property, refusal, "\"\" (the cloud folder inside the data folder)");
                    }

                    break;
                default:
                    if (player.TryRead(property, path, log))
                    {
                        break;
                    }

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
            Player = player,
        };
    }

    /// <summary>The usable addresses of the array, each other one skipped with a line; the defaults when none of a non-empty list is usable.</summary>
    static IReadOnlyList<string> ReadWebAddresses(JsonElement array, string path, ILog log)
    {
        var urls = new List<string>();
        int index = 0;
        foreach (var item in array.EnumerateArray())
        {
            string where = "Setting \"connectivityUrls\" in " + path + ", item " + index.ToString(CultureInfo.InvariantCulture);
            index++;
            if (item.ValueKind != JsonValueKind.String)
            {
                log.Error(where + ", should be an http or https address as text but is " + StrictJsonFile.Shown(item) + "; it is skipped");
            }
            else if (!IsWebAddress(item.GetString()!))
            {
                log.Warning(where + ", " + StrictJsonFile.Shown(item) + ", is not an http or https address; it is skipped");
            }
            else
            {
                urls.Add(item.GetString()!);
            }
        }

        if (index > 0 && urls.Count == 0)
        {
            log.Warning("Setting \"connectivityUrls\" in " + path + " has no usable address; using the default [" + string.Join(", ", DefaultConnectivityUrls) + "]");
            return DefaultConnectivityUrls;
        }

        return urls.AsReadOnly();
    }

    static bool IsWebAddress(string text) =>
        text.Length <= MaxTextLength
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    /// <summary>
    /// The full path of a cloud folder setting, or why it is refused. An absolute path (or "~/...") is the
    /// player's own choice of folder to sync and stands as written; a relative one must stay inside the
    /// data folder, so ".." or a path rooted elsewhere through a relative form is refused.
    /// </summary>
    static bool TryResolveCloudFolder(string setting, string dataFolder, [NotNullWhen(true)] out string? folder, [NotNullWhen(false)] out string? refusal)
    {
        folder = null;
        string trimmed = setting.Trim();
        try
        {
            if (trimmed.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || trimmed.Length > MaxTextLength)
            {
                refusal = "is not a usable folder path";
                return false;
            }

            string data = Path.GetFullPath(dataFolder);
            if (trimmed.Length == 0)
            {
                folder = Path.Combine(data, DefaultCloudFolderName);
                refusal = null;
                return true;
            }

            if (trimmed == "~" || trimmed.StartsWith("~/", StringComparison.Ordinal) || trimmed.StartsWith("~\\", StringComparison.Ordinal))
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                folder = Path.GetFullPath(Path.Combine(home, trimmed.Length > 2 ? trimmed[2..] : ""));
                refusal = null;
                return true;
            }

            if (Path.IsPathFullyQualified(trimmed))
            {
                folder = Path.GetFullPath(trimmed);
                refusal = null;
                return true;
            }

            if (Path.IsPathRooted(trimmed))
            {
                // \x or C:x on Windows: relative in form, yet somewhere else than the data folder.
                refusal = "is rooted outside the data folder without being a full path";
                return false;
            }

            string full = Path.GetFullPath(Path.Combine(data, trimmed));
            string inside = Path.EndsInDirectorySeparator(data) ? data : data + Path.DirectorySeparatorChar;
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (!full.StartsWith(inside, comparison) || full.Length == inside.Length)
            {
                refusal = "climbs out of the data folder (a relative cloud folder must lie inside it)";
                return false;
            }

            folder = full;
            refusal = null;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            refusal = "is not a usable folder path (" + e.Message + ")";
            return false;
        }
    }

    static void WrongKind(ILog log, string path, JsonProperty property, string expected, string fallback) =>
        log.Error("Setting \"" + property.Name + "\" in " + path + " should be " + expected + " but is "
            + StrictJsonFile.Shown(property.Value) + "; using the default " + fallback);

    static void Refused(ILog log, string path, JsonProperty property, string why, string fallback) =>
        log.Warning("Setting \"" + property.Name + "\" in " + path + ", " + StrictJsonFile.Shown(property.Value) + ", " + why + "; using the default " + fallback);

    void TryWrite(string path, ILog log, string done)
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
