using System.Text;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Art;

/// <summary>
/// The drawn pictures kept in the user's cache folder, so a later start reads them instead of
/// drawing them again. The file is named for the art's version: the version of the code that draws
/// it (any new build of the game draws anew once). A file that is missing, short or odd is drawn
/// over; the cache never decides what the game looks like, only how soon.
/// </summary>
public sealed class ArtCache
{
    const string Magic = "PWART1";
    const int MaxSide = 4096;

    readonly string _folder;
    readonly ILog _log;

    public ArtCache(string folder, ILog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>$XDG_CACHE_HOME/pitwick, else ~/.cache/pitwick (the local application data folder off Linux).</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pitwick");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "pitwick");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pitwick", "cache");
    }

    /// <summary>The version of the drawing code: the build of the assembly that holds it.</summary>
    public static string ArtVersion { get; } = Convert.ToHexString(
        Sha256.HashData(Encoding.UTF8.GetBytes(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString()))).ToLowerInvariant()[..16];

    internal ILog Log => _log;

    public string FilePath => Path.Combine(_folder, $"art-{ArtVersion}.bin");

    /// <summary>This version's file when it is whole, or null (with a log line unless there was simply no file yet).</summary>
    public ArtCacheFile? TryLoad()
    {
        string path = FilePath;
        if (!File.Exists(path)) return null;
        var file = ArtCacheFile.Open(path, Magic, MaxSide, _log, out string? why);
        if (file is null) _log.Warning($"art cache {path} is not used ({why}): the pictures are drawn again");
        return file;
    }

    /// <summary>The file just written, to read the pictures back from; null without a log line when it cannot be.</summary>
    internal ArtCacheFile? TryReopen() => ArtCacheFile.Open(FilePath, Magic, MaxSide, _log, out _);

    /// <summary>Writes the pictures (through a temporary file, so a half-written cache is never read) and removes caches of other versions; false when it could not.</summary>
    public bool Save(IReadOnlyList<Sprite> sprites)
    {
        string path = FilePath, temp = path + ".tmp" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(sprites.Count);
                foreach (var sprite in sprites)
                {
                    writer.Write(sprite.Name);
                    writer.Write(sprite.Width);
                    writer.Write(sprite.Height);
                    writer.Write(sprite.Image.Rgba);
                }
            }
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.GetFiles(_folder, "art-*.bin"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the art cache {path} could not be written ({e.Message}); the next start draws the pictures again");
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
