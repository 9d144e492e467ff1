using System.Security.Cryptography;
using System.Text;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;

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
        SHA256.HashData(Encoding.UTF8.GetBytes(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString()))).ToLowerInvariant()[..16];

    internal ILog Log => _log;

    public string FilePath => Path.Combine(_folder, $"art-{ArtVersion}.bin");

    /// <summary>The pictures by name, or null (with a log line unless there was simply no file yet).</summary>
    public Dictionary<string, PixelImage>? TryLoad()
    {
        string path = FilePath;
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            if (reader.ReadString() != Magic) return Damaged(path, "it does not start as an art cache");
            int count = reader.ReadInt32();
            if (count <= 0 || count > 10_000) return Damaged(path, $"it claims {count} pictures");
            var images = new Dictionary<string, PixelImage>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int width = reader.ReadInt32(), height = reader.ReadInt32();
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Damaged(path, $"picture '{name}' is {width}x{height}");
                var image = new PixelImage(width, height);
                if (stream.ReadAtLeast(image.Rgba, image.Rgba.Length, throwOnEndOfStream: false) != image.Rgba.Length || !images.TryAdd(name, image))
                    return Damaged(path, $"picture '{name}' is cut short or comes twice");
            }
            if (stream.Position != stream.Length) return Damaged(path, "it goes on after its last picture");
            return images;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return Damaged(path, e.Message);
        }
    }

    Dictionary<string, PixelImage>? Damaged(string path, string why)
    {
        _log.Warning($"art cache {path} is not used ({why}): the pictures are drawn again");
        return null;
    }

    /// <summary>Writes the pictures (through a temporary file, so a half-written cache is never read) and removes caches of other versions.</summary>
    public void Save(IReadOnlyList<Sprite> sprites)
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
                    writer.Write(sprite.Image.Width);
                    writer.Write(sprite.Image.Height);
                    writer.Write(sprite.Image.Rgba);
                }
            }
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.GetFiles(_folder, "art-*.bin"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the art cache {path} could not be written ({e.Message}); the next start draws the pictures again");
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
