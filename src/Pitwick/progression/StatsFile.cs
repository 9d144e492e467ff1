using System.Buffers;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Progression;

/// <summary>
/// <c>stats.json</c> in the data folder: the statistics, apart from the stored game. A missing file
/// starts them at zero; a damaged one is kept aside in <c>damaged/</c>, named in one error line, and
/// they start again. Every write replaces the file whole.
/// </summary>
public sealed class StatsFile
{
    public const string FileName = "stats.json";
    // A full ring of samples is a few kilobytes.
    const long MaxFileBytes = 1024 * 1024;

    readonly string _path;
    readonly string _dataFolder;
    readonly ILog _log;
    readonly IClock _clock;
    bool _keptBack;
    readonly BackgroundFile _file;
    // Reused for the write of every minute: the text is made in place, not as a new string each time.
    readonly ArrayBufferWriter<byte> _buffer = new(8192);

    public StatsFile(string dataFolder, ILog log, IClock clock)
    {
        _dataFolder = dataFolder;
        _path = System.IO.Path.Combine(dataFolder, FileName);
        _log = log;
        _clock = clock;
        _file = new BackgroundFile(_path, "the statistics", log);
    }

    public string Path => _path;

    public GameStats Load(int highestLevel)
    {
        if (!File.Exists(_path)) return new GameStats();
        string? problem;
        if (StrictJsonFile.TryReadBytes(_path, MaxFileBytes, out byte[]? bytes, out problem)
            && StrictJsonFile.TryParseObject(bytes, handEdited: false, out var document, out problem))
        {
            using (document)
            {
                var fixes = new List<string>();
                var stats = GameStats.FromJson(document.RootElement, highestLevel, fixes, out problem);
                if (stats is not null)
                {
                    foreach (string fix in fixes) _log.Warning($"{_path}: {fix}");
                    return stats;
                }
            }
        }
        string? kept = new DamagedFiles(_dataFolder, _log, _clock).KeepAsideFile("stats", _path, ".json");
        _log.Error($"The statistics file {_path} is damaged ({problem}); "
            + (kept is null ? "it could not be kept aside and is left as it is" : "its content is kept in " + kept)
            + "; the statistics start again");
        // Text that could not be kept aside is never overwritten.
        if (kept is null) _keptBack = true;
        return new GameStats();
    }

    /// <summary>The bytes of the file: what <see cref="GameStats.ToJson"/> holds, as UTF-8.</summary>
    ReadOnlySpan<byte> Render(GameStats stats)
    {
        _buffer.ResetWrittenCount();
        using (var writer = new System.Text.Json.Utf8JsonWriter(_buffer, GameStats.JsonOptions)) stats.WriteJson(writer);
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    /// <summary>
    /// Writes <paramref name="stats"/>; a failure is logged once until a write works again. A damaged
    /// file that could not be kept aside is left alone for the whole run. In the background the
    /// frame pays only for the text: the file is written on a pool thread (true then means handed over).
    /// </summary>
    public bool Save(GameStats stats, bool durable, bool inBackground = false)
    {
        if (_keptBack) return false;
        var bytes = Render(stats);
        if (durable || !inBackground) return _file.WriteNow(bytes, durable);
        _file.Write(bytes);
        return true;
    }
}
