using System.Globalization;
using Pitwick.Platform.Services;

namespace Pitwick.SaveTools;

/// <summary>
/// The restore points of a data folder: export files in <c>restore/</c>, named by the time and the
/// cause ("2026-12-23T12-00-00Z-prestige.json"), so their names sort oldest first. The newest
/// <see cref="Kept"/> are kept.
/// </summary>
public sealed class RestorePoints(string dataFolder, ILog log)
{
    public const string FolderName = "restore";
    public const int Kept = 20;
    const string NameTime = "yyyy-MM-dd'T'HH-mm-ss'Z'";

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    static readonly TimeSpan StampTrusted = TimeSpan.FromSeconds(2);
    // The listing is shared with the writing thread, which prunes after each point it writes.
    readonly object _gate = new();
    List<string>? _listed;
    DateTime _listedStamp;
    // The listing is the one this instance made right after its own change of the folder.
    bool _listedOurs;
    // Points handed to the game's writer and not yet on disk (each written and pruned in one go):
    // the list shows them as it will be once they are written.
    readonly List<string> _pending = new();

    /// <summary>One point as the list shows it.</summary>
    public sealed record Point(string Path, DateTime Time, string Cause, float Money, int HighestMineral);

    /// <summary>
    /// Writes a point for <paramref name="doc"/> and drops the oldest beyond <see cref="Kept"/>; the path,
    /// or null (logged) when it could not be written. Given the game's <paramref name="writer"/>, the
    /// point is written (durably, as always) and the oldest dropped on the writer's thread; the path is
    /// then the one it will have, and a failure is logged when it happens.
    /// </summary>
    public string? Take(ExportDocument doc, Lifecycle.BoardFileWriter? writer = null)
    {
        string stem = doc.ExportedAt.ToString(NameTime, CultureInfo.InvariantCulture) + "-" + doc.Cause;
        string path = System.IO.Path.Combine(Folder, stem + ".json");
        lock (_gate)
        {
            // Two points in one second (an import right after a prestige) both stay.
            for (int n = 2; File.Exists(path) || _pending.Contains(path); n++)
                path = System.IO.Path.Combine(Folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            if (writer is null) return Write(path, doc) ? path : null;
            _pending.Add(path);
        }
        // The document is the game's state of this moment and no one else holds it: it can be turned
        // into the file's text on the writer's thread too.
        writer.WriteAside(() =>
        {
            Write(path, doc);
            lock (_gate) _pending.Remove(path);
        });
        return path;
    }

    bool Write(string path, ExportDocument doc)
    {
        if (!ExportFile.TryWrite(path, doc, log, out string? problem))
        {
            log.Error($"the restore point {path} could not be written: {problem}");
            return false;
        }
        log.Info($"restore point taken before {doc.Cause}: {path}");
        Prune();
        return true;
    }

    void Prune()
    {
        // Listed and pruned outside the gate: the frame's look at the list does not wait for the disk.
        List<string> names;
        try { names = ListFolder(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the restore points in {Folder} could not be listed: {e.Message}");
            return;
        }
        var kept = new List<string>(names);
        for (int i = 0; i < names.Count - Kept; i++)
        {
            try
            {
                File.Delete(names[i]);
                kept.Remove(names[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"the old restore point {names[i]} could not be removed: {e.Message}");
            }
        }
        // The folder as this point left it: its stamp is young, but no one else changed it since it
        // was listed, so it is listed again only once the stamp moves.
        try
        {
            var stamp = Directory.GetLastWriteTimeUtc(Folder);
            lock (_gate)
            {
                _listed = kept;
                _listedStamp = stamp;
                _listedOurs = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _listed = null;
        }
    }

    /// <summary>The point files, oldest first; those still being written by the game's writer among them.</summary>
    public List<string> Names()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return OnDisk();
            // While a point is on its way, the writer is changing the folder: the listing it made after
            // its last change, with the points to come, is what the folder will hold. A change made by
            // hand meanwhile shows once the writer has listed the folder again after this point.
            var names = _listedOurs && _listed is not null ? new List<string>(_listed) : OnDisk();
            // The writer may be some points behind: no search of the list per point, no name cut out per comparison.
            var listed = new HashSet<string>(names, StringComparer.Ordinal);
            foreach (var path in _pending)
                if (listed.Add(path)) names.Add(path);
            names.Sort(static (a, b) => System.IO.Path.GetFileNameWithoutExtension(a.AsSpan()).SequenceCompareTo(System.IO.Path.GetFileNameWithoutExtension(b.AsSpan())));
            // Each point written drops the oldest beyond the kept number.
            if (names.Count > Kept) names.RemoveRange(0, names.Count - Kept);
            return names;
        }
    }

    /// <summary>Waits until the points handed to <paramref name="writer"/> are on disk (before they are read).</summary>
    public void Settle(Lifecycle.BoardFileWriter? writer)
    {
        bool pending;
        lock (_gate) pending = _pending.Count > 0;
        if (pending) writer?.Flush();
    }

    /// <summary>
    /// The newest point when it was taken for <paramref name="cause"/> at or after <paramref name="since"/>,
    /// else null: the undo button's question, asked every second, answered from the kept listing
    /// without a copy of it while no point is on its way.
    /// </summary>
    public string? NewestIfFor(string cause, DateTime since)
    {
        lock (_gate)
        {
            IReadOnlyList<string> names = _pending.Count == 0 ? Listing() : Names();
            if (names.Count == 0) return null;
            string newest = names[^1];
            return Newest(names, cause, since) == newest ? newest : null;
        }
    }

    // The point files on disk, oldest first, as a copy. Under the gate.
    List<string> OnDisk() => new(Listing());

    static readonly IReadOnlyList<string> NoNames = [];

    // The kept listing of the point files on disk, oldest first: not to be changed. Under the gate.
    IReadOnlyList<string> Listing()
    {
        try
        {
            // The undo button asks every second: the folder is listed again only once it changed. A
            // change within the file system's timestamp step could keep the stamp, so a stamp that
            // young is not trusted. A folder that is not there has the stamp of the file time 0.
            var stamp = Directory.GetLastWriteTimeUtc(Folder);
            if (stamp == NoStamp && !Directory.Exists(Folder)) return NoNames;
            if (_listed is not null && stamp == _listedStamp && (_listedOurs || DateTime.UtcNow - stamp > StampTrusted)) return _listed;
            var names = ListFolder();
            _listed = names;
            _listedStamp = stamp;
            _listedOurs = false;
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the restore points in {Folder} could not be listed: {e.Message}");
            return NoNames;
        }
    }

    static readonly DateTime NoStamp = DateTime.FromFileTimeUtc(0);

    // The point files in the folder, oldest first (none when there is no folder).
    List<string> ListFolder()
    {
        if (!Directory.Exists(Folder)) return [];
        // By the name without ".json": a second point of the same second ("-import-2") sorts after the first.
        return Directory.GetFiles(Folder, "*.json").Where(p => IsPointName(System.IO.Path.GetFileName(p)))
            .OrderBy(p => System.IO.Path.GetFileNameWithoutExtension(p), StringComparer.Ordinal).ToList();
    }

    // The time (20 characters), a dash and a cause: a file put there by hand that lacks the cause is no point.
    static bool IsPointName(string name)
    {
        string stem = System.IO.Path.GetFileNameWithoutExtension(name);
        return stem.Length > 21 && stem[20] == '-'
            && DateTime.TryParseExact(stem[..20], NameTime, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _);
    }

    /// <summary>The points that read, newest first; one that does not is named in a warning and left out.</summary>
    public List<Point> List()
    {
        var points = new List<Point>();
        var names = Names();
        for (int i = names.Count - 1; i >= 0; i--)
        {
            if (!ExportFile.TryRead(names[i], out var doc, out string? problem))
            {
                log.Warning($"the restore point {names[i]} cannot be read ({problem}); it is not offered");
                continue;
            }
            points.Add(new Point(names[i], doc.ExportedAt, doc.Cause, doc.Record._moneyScore, doc.Record._MaxSeeLvlDirt));
        }
        return points;
    }

    /// <summary>The newest point taken for <paramref name="cause"/> at or after <paramref name="since"/>, or null.</summary>
    public string? Newest(string cause, DateTime since) => Newest(Names(), cause, since);

    /// <summary>As <see cref="Newest(string, DateTime)"/>, among <paramref name="names"/> as <see cref="Names"/> gave them.</summary>
    public static string? Newest(IReadOnlyList<string> names, string cause, DateTime since)
    {
        var from = StoredGameFiles.TruncateToSecond(since);
        for (int i = names.Count - 1; i >= 0; i--)
        {
            // Read off the name in place: the undo button asks every second.
            var name = System.IO.Path.GetFileNameWithoutExtension(names[i].AsSpan());
            var time = DateTime.ParseExact(name[..20], NameTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            if (time < from) return null;
            var rest = name[21..];
            if (rest.StartsWith(cause, StringComparison.Ordinal) && (rest.Length == cause.Length || rest[cause.Length] == '-')) return names[i];
        }
        return null;
    }
}

/// <summary>The player's export files: <c>exports/</c> in the data folder.</summary>
public sealed class ExportsFolder(string dataFolder, ILog log)
{
    public const string FolderName = "exports";

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>A fresh name for an export made at <paramref name="now"/>.</summary>
    public string NewPath(DateTime now)
    {
        string stem = "pitwick-" + now.ToString("yyyy-MM-dd'T'HH-mm-ss'Z'", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, stem + ".json");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
        return path;
    }

    /// <summary>The file names found there, newest name first.</summary>
    public List<string> Names()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            var names = Directory.GetFiles(Folder, "*.json").Select(p => Path.GetFileName(p)).ToList();
            names.Sort(StringComparer.Ordinal);
            names.Reverse();
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the exports in {Folder} could not be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>The full path of a listed name; null for anything that is not a plain file name there.</summary>
    public string? PathOf(string name) =>
        name.Length == 0 || name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            ? null : Path.Combine(Folder, name);
}
