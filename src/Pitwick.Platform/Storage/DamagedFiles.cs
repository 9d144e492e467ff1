using System.Globalization;
using System.Text;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>
/// Keeps damaged text aside in <c>damaged/</c> of the data folder before anything overwrites it, so no
/// progress is ever thrown away silently. A kept file is never overwritten: a second one in the same
/// second gets a counter suffix.
/// </summary>
public sealed class DamagedFiles
{
    public const string FolderName = "damaged";

    /// <summary>Damaged files up to this size are copied; bigger ones are moved.</summary>
    public const long MaxCopyBytes = 16L * 1024 * 1024;

    // A folder full of kept copies means something is badly wrong; stop rather than loop forever.
    const int MaxPerSecond = 1000;

    readonly ILog _log;
    readonly IClock _clock;

    public DamagedFiles(string dataFolder, ILog log, IClock clock)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        _log = log;
        _clock = clock;
    }

    public string Folder { get; }

    /// <summary>
    /// Writes <paramref name="text"/> to <c>damaged/&lt;name&gt;-&lt;UTC time&gt;.txt</c>. Returns the path, for
    /// the caller's own error line, or null (with an error line here) when it could not be kept.
    /// </summary>
    public string? KeepAside(string name, string text) => KeepAside(name, text, ".txt");

    /// <summary>As <see cref="KeepAside(string, string)"/> with a chosen extension (".json").</summary>
    public string? KeepAside(string name, string text, string extension) =>
        Keep(name, extension, target => target.Write(new UTF8Encoding(false).GetBytes(text)));

    /// <summary>
    /// Copies a damaged file byte for byte (it may not even be valid UTF-8). Returns the kept path or null.
    /// A file bigger than <see cref="MaxCopyBytes"/> is moved instead: it is kept all the same, without
    /// filling the disk with a second copy of something that is not ours.
    /// </summary>
    public string? KeepAsideFile(string name, string sourcePath, string extension)
    {
        FileStream source;
        try
        {
            source = new FileStream(sourcePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not keep damaged " + name + " aside: cannot read " + sourcePath + ": " + e.Message);
            return null;
        }

        bool move;
        using (source)
        {
            move = source.CanSeek && source.Length > MaxCopyBytes;
            if (!move)
            {
                return Keep(name, extension, source.CopyTo);
            }
        }

        // The kept name is taken first (never overwrite another kept file), then the file moves onto it.
        string? target = Keep(name, extension, static _ => { });
        if (target is null)
        {
            return null;
        }

        try
        {
            File.Move(sourcePath, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not keep damaged " + name + " aside: cannot move " + sourcePath + " to " + target + ": " + e.Message);
            TryDelete(target);
            return null;
        }
    }

    string? Keep(string name, string extension, Action<Stream> fill)
    {
        string stem = SafeName(name) + "-" + _clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = "";
        try
        {
            Directory.CreateDirectory(Folder);
            FileStream? stream = null;
            for (int i = 0; i < MaxPerSecond && stream is null; i++)
            {
                target = Path.Combine(Folder, (i == 0 ? stem : stem + "-" + i) + extension);
                if (File.Exists(target))
                {
                    continue;
                }

                try
                {
                    stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken between the check and the open; try the next counter. Never overwrite.
                }
            }

            if (stream is null)
            {
                _log.Error("Could not keep damaged " + name + " aside: too many kept files named " + stem + " in " + Folder);
                return null;
            }

            try
            {
                using (stream)
                {
                    fill(stream);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Ours, and incomplete: a half copy would only mislead.
                TryDelete(target);
                throw;
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not keep damaged " + name + " aside in " + Folder + ": " + e.Message);
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The name comes from the game (a record key, a file name): keep it inside the damaged folder.
    static string SafeName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var builder = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            builder.Append(Array.IndexOf(invalid, c) >= 0 || c == '/' || c == '\\' ? '_' : c);
        }

        string safe = builder.ToString().Trim('.');
        return safe.Length == 0 ? "record" : safe;
    }
}
