using System.Text;
using Pitwick.Platform.Services;

namespace Pitwick.Art;

/// <summary>
/// An art cache file found whole: the names and sizes of its pictures are read at once, their
/// pixels only when a sprite asks for them. The file stays open, so a later start that writes a new
/// cache or removes this one does not take the pixels away from this run.
/// </summary>
public sealed class ArtCacheFile : IDisposable
{
    readonly record struct Entry(int Width, int Height, long Offset);

    readonly FileStream _stream;
    readonly Dictionary<string, Entry> _entries;
    readonly ILog _log;
    int _failures;

    ArtCacheFile(string path, FileStream stream, Dictionary<string, Entry> entries, ILog log)
    {
        Path = path;
        _stream = stream;
        _entries = entries;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The file at <paramref name="path"/> when it is a whole cache, else null and why.</summary>
    internal static ArtCacheFile? Open(string path, string magic, int maxSide, ILog log, out string? why)
    {
        FileStream? stream = null;
        try
        {
            // Delete shared: a start of another version may remove the file while this one reads from it.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 12);
            var entries = Index(stream, magic, maxSide, out why);
            if (entries is null)
            {
                stream.Dispose();
                return null;
            }
            return new ArtCacheFile(path, stream, entries, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            stream?.Dispose();
            why = e.Message;
            return null;
        }
    }

    /// <summary>Walks the pictures' headers, stepping over their pixels; null when the file is not a whole cache.</summary>
    static Dictionary<string, Entry>? Index(FileStream stream, string magic, int maxSide, out string? why)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        long length = stream.Length;
        why = null;
        if (reader.ReadString() != magic)
        {
            why = "it does not start as an art cache";
            return null;
        }
        int count = reader.ReadInt32();
        if (count <= 0 || count > 10_000)
        {
            why = $"it claims {count} pictures";
            return null;
        }
        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            int width = reader.ReadInt32(), height = reader.ReadInt32();
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
            {
                why = $"picture '{name}' is {width}x{height}";
                return null;
            }
            long offset = stream.Position, bytes = (long)width * height * 4;
            if (offset + bytes > length || !entries.TryAdd(name, new Entry(width, height, offset)))
            {
                why = $"picture '{name}' is cut short or comes twice";
                return null;
            }
            stream.Seek(bytes, SeekOrigin.Current);
        }
        if (stream.Position != length)
        {
            why = "it goes on after its last picture";
            return null;
        }
        return entries;
    }

    public bool TryGetSize(string name, out int width, out int height)
    {
        bool found = _entries.TryGetValue(name, out var entry);
        (width, height) = (entry.Width, entry.Height);
        return found;
    }

    /// <summary>
    /// Reads picture <paramref name="name"/>'s pixels into <paramref name="rgba"/>; false (with a log
    /// line) when the file no longer gives them whole.
    /// </summary>
    public bool TryRead(string name, Span<byte> rgba)
    {
        if (!_entries.TryGetValue(name, out var entry)) return Failed($"it holds no picture '{name}'");
        int bytes = entry.Width * entry.Height * 4;
        if (rgba.Length < bytes) throw new ArgumentException($"picture '{name}' needs {bytes} bytes", nameof(rgba));
        try
        {
            int done = 0;
            while (done < bytes)
            {
                int n = RandomAccess.Read(_stream.SafeFileHandle, rgba[done..bytes], entry.Offset + done);
                if (n == 0) return Failed($"picture '{name}' is cut short");
                done += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return Failed($"picture '{name}' could not be read: {e.Message}");
        }
    }

    bool Failed(string why)
    {
        // One line per run is enough to say the cache went bad; the pictures are drawn instead.
        if (Interlocked.Increment(ref _failures) == 1) _log.Warning($"art cache {Path} cannot be read any more ({why}): the pictures are drawn again");
        return false;
    }

    public void Dispose() => _stream.Dispose();
}
