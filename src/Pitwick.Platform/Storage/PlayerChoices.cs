using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>Where the window stood when the game last quit, in screen pixels.</summary>
public sealed record SavedWindow(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The settings the player changes while playing, kept in <c>settings.json</c> beside the settings of
/// the build: <c>muted</c>, <c>muteInBackground</c>, <c>desktopNotifications</c> and <c>window</c>.
/// A file without them reads as the defaults. Saving rewrites only these keys and keeps every other
/// value of the file as the player wrote it.
/// </summary>
public sealed class PlayerChoices
{
    public const string MutedKey = "muted";
    public const string MuteInBackgroundKey = "muteInBackground";
    public const string DesktopNotificationsKey = "desktopNotifications";
    public const string WindowKey = "window";

    static readonly string[] s_keys = [MutedKey, MuteInBackgroundKey, DesktopNotificationsKey, WindowKey];

    // Far beyond any screen; a larger figure is not a window.
    const int MaxCoordinate = 100_000;

    /// <summary>All sound is off (the M key).</summary>
    public bool Muted { get; set; }

    /// <summary>The game is silent while its window is in the background.</summary>
    public bool MuteInBackground { get; set; }

    /// <summary>Desktop notifications while the window is in the background (off unless chosen).</summary>
    public bool DesktopNotifications { get; set; }

    /// <summary>The window's last placement; null until a window has quit once.</summary>
    public SavedWindow? Window { get; set; }

    /// <summary>
    /// The saved window placement, read before the window opens and before the settings are loaded:
    /// quietly (the load that follows names any problem) and without writing anything. Null when
    /// there is none or it cannot be used.
    /// </summary>
    public static SavedWindow? PeekWindow(string dataFolder)
    {
        string path = Path.Combine(dataFolder, BuildSettings.FileName);
        try
        {
            if (!File.Exists(path)
                || !StrictJsonFile.TryReadBytes(path, 1024 * 1024, out byte[]? bytes, out _)
                || !StrictJsonFile.TryParseObject(bytes, handEdited: true, out var document, out _))
            {
                return null;
            }

            using (document)
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    if (property.Name == WindowKey)
                    {
                        return ReadWindow(property.Value, out _);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>Takes <paramref name="property"/> when it is one of these settings; false for any other key.</summary>
    public bool TryRead(JsonProperty property, string path, ILog log)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case MutedKey: Muted = ReadBool(property, path, log); return true;
            case MuteInBackgroundKey: MuteInBackground = ReadBool(property, path, log); return true;
            case DesktopNotificationsKey: DesktopNotifications = ReadBool(property, path, log); return true;
            case WindowKey:
                Window = ReadWindow(value, out string? problem);
                if (problem is not null)
                {
                    log.Warning("Setting \"window\" in " + path + ", " + StrictJsonFile.Shown(value) + ", " + problem + "; the window opens at its default place");
                }

                return true;
            default: return false;
        }
    }

    /// <summary>Writes these settings as properties of the object <paramref name="writer"/> is in.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        foreach (string key in s_keys)
        {
            WriteValue(writer, key);
        }
    }

    /// <summary>
    /// Writes these settings into <c>settings.json</c> atomically, every other value of the file kept
    /// as it stands; a file that is not a readable object gets the defaults of the build beside them.
    /// False (with a warning) when the file cannot be written: the choices then last for this run.
    /// </summary>
    public bool Save(string dataFolder, ILog log)
    {
        string path = Path.Combine(dataFolder, BuildSettings.FileName);
        try
        {
            string text;
            if (File.Exists(path)
                && StrictJsonFile.TryReadBytes(path, 1024 * 1024, out byte[]? bytes, out _)
                && StrictJsonFile.TryParseObject(bytes, handEdited: true, out var document, out _))
            {
                using (document)
                {
                    text = Merge(document.RootElement);
                }
            }
            else
            {
                text = new BuildSettings { Player = this }.ToJson();
            }

            Directory.CreateDirectory(dataFolder);
            AtomicFile.WriteAllText(path, text, durable: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Could not save the settings to " + path + ": " + e.Message + "; they last for this run");
            return false;
        }
    }

    string Merge(JsonElement root)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            var written = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (Array.IndexOf(s_keys, property.Name) >= 0)
                {
                    if (written.Add(property.Name))
                    {
                        WriteValue(writer, property.Name);
                    }
                }
                else
                {
                    property.WriteTo(writer);
                }
            }

            foreach (string key in s_keys)
            {
                if (!written.Contains(key))
                {
                    WriteValue(writer, key);
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    void WriteValue(Utf8JsonWriter writer, string key)
    {
        switch (key)
        {
            case MutedKey: writer.WriteBoolean(key, Muted); break;
            case MuteInBackgroundKey: writer.WriteBoolean(key, MuteInBackground); break;
            case DesktopNotificationsKey: writer.WriteBoolean(key, DesktopNotifications); break;
            case WindowKey:
                if (Window is not { } w)
                {
                    writer.WriteNull(key);
                    break;
                }

                writer.WriteStartObject(key);
                writer.WriteNumber("x", w.X);
                writer.WriteNumber("y", w.Y);
                writer.WriteNumber("width", w.Width);
                writer.WriteNumber("height", w.Height);
                writer.WriteBoolean("fullscreen", w.Fullscreen);
                writer.WriteEndObject();
                break;
        }
    }

    static bool ReadBool(JsonProperty property, string path, ILog log)
    {
        if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return property.Value.GetBoolean();
        }

        log.Error("Setting \"" + property.Name + "\" in " + path + " should be true or false but is "
            + StrictJsonFile.Shown(property.Value) + "; using the default false");
        return false;
    }

    /// <summary>A placement from its object; null with no problem for null, null with the reason for anything unusable.</summary>
    static SavedWindow? ReadWindow(JsonElement value, out string? problem)
    {
        problem = null;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            problem = "should be an object with x, y, width, height and fullscreen";
            return null;
        }

        int? x = null, y = null, width = null, height = null;
        bool fullscreen = false;
        foreach (var field in value.EnumerateObject())
        {
            var v = field.Value;
            switch (field.Name)
            {
                case "x": x = Coordinate(v); break;
                case "y": y = Coordinate(v); break;
                case "width": width = Coordinate(v); break;
                case "height": height = Coordinate(v); break;
                case "fullscreen":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        problem = "has a fullscreen that is not true or false";
                        return null;
                    }

                    fullscreen = v.GetBoolean();
                    break;
            }
        }

        if (x is null || y is null || width is null || height is null)
        {
            problem = "lacks a whole x, y, width or height within " + MaxCoordinate.ToString(CultureInfo.InvariantCulture);
            return null;
        }

        if (width <= 0 || height <= 0)
        {
            problem = "has a size that is not positive";
            return null;
        }

        return new SavedWindow(x.Value, y.Value, width.Value, height.Value, fullscreen);
    }

    static int? Coordinate(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Math.Abs(n) <= MaxCoordinate ? n : null;
}
