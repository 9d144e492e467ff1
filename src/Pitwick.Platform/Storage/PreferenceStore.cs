using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>Where the store's values came from when it was opened.</summary>
public enum PreferenceSource
{
    /// <summary>No readable file: an empty store.</summary>
    Empty,

    /// <summary>The main file <c>prefs.json</c>.</summary>
    Main,

    /// <summary>The backup generation <c>prefs.json.bak</c>, because the main file was missing or damaged.</summary>
    Backup,
}

/// <summary>
/// The key-value preference store: text and integer values under text keys, in insertion order.
/// On disk it is one indented JSON object in <c>prefs.json</c> (text as JSON strings, integers as JSON
/// numbers) so a player or a tool can read it. Changes stay in memory until <see cref="Save"/>; every
/// write is atomic and keeps the file it replaces as <c>prefs.json.bak</c>.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    // The real file is a few kilobytes; anything this big is not ours and is not read into memory.
    internal const long MaxFileBytes = 4L * 1024 * 1024;

    static readonly JsonWriterOptions s_writeOptions = new()
    {
        Indented = true,
        // Keeps Cyrillic and the quotes of the stored record readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly OrderedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly ILog _log;
    readonly string _dataFolder;
    readonly ArrayBufferWriter<byte> _buffer = new(8192);
    OrderedDictionary<string, Entry>? _backupGeneration;
    Utf8JsonWriter? _writer;

    // False while the main file on disk is damaged: copying it over the good backup would lose that backup.
    bool _mainWorthBackingUp;

    /// <summary>Lets go of the reused JSON writer; nothing is written.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    PreferenceStore(string dataFolder, ILog log, IClock clock)
    {
        _dataFolder = dataFolder;
        _log = log;
        FilePath = Path.Combine(dataFolder, FileName);
        Damaged = new DamagedFiles(dataFolder, log, clock);
    }

    public string FilePath { get; }

    public string BackupPath => AtomicFile.BackupPath(FilePath);

    /// <summary>The damaged-text keeper of this data folder.</summary>
    public DamagedFiles Damaged { get; }

    public PreferenceSource LoadedFrom { get; private set; }

    /// <summary>The file operations <see cref="Save"/> uses; tests put a fault-injecting layer here.</summary>
    internal FileOps Files { get; set; } = FileOps.Real;

    /// <summary>True when the last <see cref="Save"/> could not write the file (it was logged).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>The keys in insertion order.</summary>
    public IReadOnlyList<string> Keys => _entries.Keys;

    /// <summary>
    /// Loads the store of a data folder. Never throws for bad content: a damaged file is kept aside in
    /// <c>damaged/</c>, logged, and the backup generation (or an empty store) takes its place.
    /// </summary>
    public static PreferenceStore Open(string dataFolder, ILog log, IClock clock) => Open(dataFolder, log, clock, null);

    /// <summary>
    /// As <see cref="Open(string, ILog, IClock)"/>, but with <paramref name="unfinished"/>, when given and
    /// readable, as the main file: the file of a save cut short that could not be put in place. The main
    /// file on disk is then the generation before it.
    /// </summary>
    public static PreferenceStore Open(string dataFolder, ILog log, IClock clock, byte[]? unfinished)
    {
        var store = new PreferenceStore(dataFolder, log, clock);
        if (unfinished is null || !store.LoadUnfinished(unfinished))
        {
            store.Load();
        }

        return store;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or when the key holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            return defaultValue;
        }

        return entry.Text ?? entry.Utf8?.Text ?? defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _entries[key] = new Entry(value, 0, null);
    }

    /// <summary>
    /// Sets text given as UTF-8 bytes (which must be valid UTF-8). The bytes are copied into a buffer
    /// the key keeps, and the string is made only if someone asks for it: the once-a-second save
    /// stores its record this way without making garbage.
    /// </summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        var text = _entries.TryGetValue(key, out var entry) && entry.Utf8 is { } kept ? kept : new Utf8Text();
        text.Set(utf8);
        _entries[key] = new Entry(null, 0, text);
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or when the key holds text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var entry) && entry.IsNumber ? entry.Number : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = new Entry(null, value, null);
    }

    public void DeleteKey(string key) => _entries.Remove(key);

    public void DeleteAll() => _entries.Clear();

    /// <summary>
    /// Deletes the backup generation and keeps the next save from making a new one out of the file it
    /// replaces: after a development reset no file may still hold the old game.
    /// </summary>
    public void DropBackup()
    {
        _backupGeneration = null;
        _mainWorthBackingUp = false;
        try
        {
            File.Delete(BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not delete the preferences backup " + BackupPath + ": " + e.Message);
        }
    }

    /// <summary>
    /// Writes the store to <c>prefs.json</c>, keeping the file it replaces as the backup generation.
    /// A failure is logged (once until a save succeeds again) and reported by <see cref="LastSaveFailed"/>;
    /// the values stay in memory for the next try.
    /// </summary>
    /// <param name="durable">Force the write to the disk (quitting); the once-a-second saves skip it.</param>
    public void Save(bool durable = false)
    {
        if (Writer is { } writer)
        {
            var bytes = Render(out bool keepBackup);
            writer.WritePreferences(FilePath, bytes, keepBackup, durable);
            return;
        }

        Render();

        try
        {
            Directory.CreateDirectory(_dataFolder);
            AtomicFile.WriteAllBytes(FilePath, _buffer.WrittenSpan, durable, keepBackup: _mainWorthBackingUp, _log, Files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!LastSaveFailed)
            {
                _log.Warning("Could not write the preferences to " + FilePath + ": " + e.Message + "; the game keeps them and tries again at the next saves");
            }

            LastSaveFailed = true;
            return;
        }

        if (LastSaveFailed)
        {
            _log.Warning("The preferences are written to " + FilePath + " again");
        }

        LastSaveFailed = false;
        _mainWorthBackingUp = true;
    }

    /// <summary>
    /// Where <see cref="Save"/> hands the file's bytes instead of writing them itself, so the game can
    /// write them in one queue, and in one unit, with its other files. <see cref="LastSaveFailed"/> then
    /// stays as it is: the writer reports its own failures.
    /// </summary>
    public IPreferenceWriter? Writer { get; set; }

    /// <summary>
    /// The bytes <see cref="Save"/> would write now, for a writer that puts them on disk together with
    /// other files; valid until the store changes or renders again. <paramref name="keepBackup"/> tells
    /// whether the file they replace is to become the backup generation (false while the file on disk
    /// is damaged). From then on the store counts the file as written, so later calls ask for the backup.
    /// </summary>
    public ReadOnlySpan<byte> Render(out bool keepBackup)
    {
        Render();
        keepBackup = _mainWorthBackingUp;
        _mainWorthBackingUp = true;
        return _buffer.WrittenSpan;
    }

    void Render()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, s_writeOptions);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        _writer.WriteStartObject();
        foreach (var (key, entry) in _entries)
        {
            if (entry.Text is not null)
            {
                _writer.WriteString(key, entry.Text);
            }
            else if (entry.Utf8 is { } utf8)
            {
                _writer.WriteString(key, utf8.Bytes);
            }
            else
            {
                _writer.WriteNumber(key, entry.Number);
            }
        }

        _writer.WriteEndObject();
        _writer.Flush();
    }

    /// <summary>
    /// The text under <paramref name="key"/> in the backup generation as it was when the store opened,
    /// i.e. one save older than the values loaded. Lets the game fall back to the previous "SVPitwick"
    /// when the loaded record text turns out damaged. Null when the backup has no such text value, is
    /// missing or unreadable, or when the store was itself loaded from the backup (there is nothing older).
    /// </summary>
    public string? GetBackupString(string key) =>
        _backupGeneration is not null && _backupGeneration.TryGetValue(key, out var entry) ? entry.Text : null;

    /// <summary>Keeps damaged text aside in <c>damaged/&lt;name&gt;-&lt;UTC time&gt;.txt</c>; see <see cref="DamagedFiles.KeepAside(string, string)"/>.</summary>
    public string? KeepAside(string name, string text) => Damaged.KeepAside(name, text);

    void Load()
    {
        bool mainExists = File.Exists(FilePath);
        if (mainExists)
        {
            var main = ReadFile(FilePath, out string? problem);
            if (main is not null)
            {
                Adopt(main, PreferenceSource.Main);
                _mainWorthBackingUp = true;
                _backupGeneration = ReadBackupGeneration();
                return;
            }

            string? kept = Damaged.KeepAsideFile("prefs", FilePath, ".json");
            _log.Error("The preferences file " + FilePath + " is damaged (" + problem + "); "
                + (kept is null ? "it could not be kept aside" : "its content is kept in " + kept));
        }

        if (!File.Exists(BackupPath))
        {
            if (mainExists)
            {
                _log.Error("No backup of the preferences exists; starting with empty preferences");
            }

            return;
        }

        if (!mainExists)
        {
            _log.Warning("The preferences file " + FilePath + " is missing; loading its backup " + BackupPath);
        }

        var backup = ReadFile(BackupPath, out string? backupProblem);
        if (backup is not null)
        {
            Adopt(backup, PreferenceSource.Backup);
            _log.Warning("Loaded the preferences from the backup " + BackupPath);
            return;
        }

        string? keptBackup = Damaged.KeepAsideFile("prefs-bak", BackupPath, ".json");
        _log.Error("The preferences backup " + BackupPath + " is damaged too (" + backupProblem + "); "
            + (keptBackup is null ? "it could not be kept aside" : "its content is kept in " + keptBackup)
            + "; starting with empty preferences");
    }

    bool LoadUnfinished(byte[] bytes)
    {
        var values = bytes.Length <= MaxFileBytes ? Parse(bytes, out _) : null;
        if (values is null)
        {
            return false;
        }

        Adopt(values, PreferenceSource.Main);
        var onDisk = File.Exists(FilePath) ? ReadFile(FilePath, out _) : null;
        _mainWorthBackingUp = onDisk is not null;
        _backupGeneration = onDisk ?? ReadBackupGeneration();
        return true;
    }

    // The next save replaces the backup with the main file: a damaged one is kept aside first.
    OrderedDictionary<string, Entry>? ReadBackupGeneration()
    {
        if (!File.Exists(BackupPath))
        {
            return null;
        }

        var backup = ReadFile(BackupPath, out string? problem);
        if (backup is null)
        {
            string? kept = Damaged.KeepAsideFile("prefs-bak", BackupPath, ".json");
            _log.Error("The preferences backup " + BackupPath + " is damaged (" + problem + "); "
                + (kept is null ? "it could not be kept aside" : "its content is kept in " + kept)
                + "; the preferences file itself is used");
        }

        return backup;
    }

    void Adopt(OrderedDictionary<string, Entry> values, PreferenceSource source)
    {
        foreach (var (key, entry) in values)
        {
            _entries[key] = entry;
        }

        LoadedFrom = source;
    }

    /// <summary>
    /// Reads one preferences file: null with <paramref name="problem"/> when any part of it is not what
    /// the store writes, since a file with one bad value cannot be trusted for the others either.
    /// </summary>
    static OrderedDictionary<string, Entry>? ReadFile(string path, out string? problem) =>
        StrictJsonFile.TryReadBytes(path, MaxFileBytes, out byte[]? bytes, out problem) ? Parse(bytes, out problem) : null;

    /// <summary>Whether <paramref name="bytes"/> are a preference file the store would load, every value usable.</summary>
    public static bool IsReadable(byte[] bytes) => bytes.Length <= MaxFileBytes && Parse(bytes, out _) is not null;

    static OrderedDictionary<string, Entry>? Parse(byte[] bytes, out string? problem)
    {
        if (!StrictJsonFile.TryParseObject(bytes, handEdited: false, out var document, out problem))
        {
            return null;
        }

        using (document)
        {
            var values = new OrderedDictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                Entry entry;
                string? what = null;
                if (value.ValueKind == JsonValueKind.String)
                {
                    entry = new Entry(value.GetString()!, 0, null);
                }
                else if (value.ValueKind == JsonValueKind.Number)
                {
                    entry = TryGetInteger(value, out int number, out what) ? new Entry(null, number, null) : default;
                }
                else
                {
                    entry = default;
                    what = StrictJsonFile.Describe(value.ValueKind) + ", neither text nor an integer";
                }

                if (what is not null)
                {
                    problem = "the value of preference \"" + property.Name + "\" is unusable: " + what;
                    return null;
                }

                values[property.Name] = entry;
            }

            problem = null;
            return values;
        }
    }

    // 1.0 and 1e3 are integers too, whatever tool wrote them.
    static bool TryGetInteger(JsonElement value, out int number, out string? problem)
    {
        problem = null;
        if (value.TryGetInt32(out number))
        {
            return true;
        }

        string raw = StrictJsonFile.Shown(value);
        if (value.TryGetDecimal(out decimal exact))
        {
            // Decimal rounds a fraction as fine as 1e-30 to 0; the double keeps it.
            if (exact != decimal.Truncate(exact) || (exact == 0 && value.TryGetDouble(out double fine) && fine != 0))
            {
                problem = raw + " is not an integer";
                return false;
            }

            if (exact is >= int.MinValue and <= int.MaxValue)
            {
                number = (int)exact;
                return true;
            }
        }
        else if (value.TryGetDouble(out double approximate) && Math.Abs(approximate) < 1e28)
        {
            // Too fine for decimal yet small: a fraction such as 1e-30.
            problem = raw + " is not an integer";
            return false;
        }

        problem = raw + " is outside the integer range " + int.MinValue + " to " + int.MaxValue;
        return false;
    }

    // Text as a string, text as UTF-8 bytes, or (both null) an integer.
    readonly record struct Entry(string? Text, int Number, Utf8Text? Utf8)
    {
        public bool IsNumber => Text is null && Utf8 is null;
    }

    // A text value kept as UTF-8; its string is made on first request and dropped when the bytes change.
    sealed class Utf8Text
    {
        byte[] _bytes = new byte[256];
        int _length;
        string? _text;

        public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

        public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);

        public void Set(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length > _bytes.Length)
            {
                _bytes = new byte[Math.Max(utf8.Length, _bytes.Length * 2)];
            }

            utf8.CopyTo(_bytes);
            _length = utf8.Length;
            _text = null;
        }
    }
}
