using System.Buffers;
using System.Text;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>
/// Replaces a file so that a killed process leaves either the old content or the new one, never a
/// torn mix: the data goes to a temporary file beside the target, which is then renamed over it.
/// One writer per target at a time.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TempMarker = ".tmp-";

    const int TempHexDigits = 8;

    static readonly HashSet<string> s_swept = new(StringComparer.Ordinal);

    // Backups that could not be made, so a full disk is reported once rather than at every save.
    static readonly HashSet<string> s_backupFailing = new(StringComparer.Ordinal);
    static int s_folderSyncWarned;

    /// <summary>Where the previous good generation of <paramref name="path"/> is kept.</summary>
    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark; see <see cref="WriteAllBytes"/>.</summary>
    public static void WriteAllText(string path, string text, bool durable, bool keepBackup = false, ILog? log = null, FileOps? files = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            WriteAllBytes(path, buffer.AsSpan(0, length), durable, keepBackup, log, files);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/>.
    /// </summary>
    /// <param name="durable">Also force the data and the rename to the disk before returning (slower;
    /// for quitting and other saves that must survive a power cut).</param>
    /// <param name="keepBackup">First keep the file being replaced as <see cref="BackupPath"/>
    /// (one generation). A backup that cannot be made is logged (once, until one works again) and the
    /// write goes ahead: the new data matters more.</param>
    /// <param name="log">Receives warnings about the backup and the folder sync; may be null.</param>
    /// <param name="files">The file operations to use; the real ones when null.</param>
    /// <exception cref="IOException">The write failed; the old file is untouched and the temporary file removed.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool durable, bool keepBackup = false, ILog? log = null, FileOps? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        files ??= FileOps.Real;
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new IOException("Cannot write to a root folder: " + fullPath);
        SweepStaleTemps(fullPath, folder);

        string temp = TempName(fullPath);
        try
        {
            using (var stream = files.CreateNew(temp))
            {
                files.Write(stream, data);
                files.Flush(stream, toDisk: durable);
            }

            if (keepBackup)
            {
                KeepBackup(fullPath, durable, log, files);
            }

            files.Move(temp, fullPath);
        }
        catch (IOException)
        {
            TryDelete(temp, files);
            throw;
        }
        catch (UnauthorizedAccessException e)
        {
            TryDelete(temp, files);
            throw new IOException("Cannot write " + fullPath + ": " + e.Message, e);
        }

        if (durable)
        {
            SyncFolder(folder, log, files);
        }
    }

    /// <summary>
    /// Removes the temporary files a killed process left in <paramref name="folder"/> for the files
    /// <paramref name="owns"/> names (by file name, backups included); others' files are left alone.
    /// Returns how many were removed.
    /// </summary>
    public static int SweepStaleTemps(string folder, Func<string, bool> owns)
    {
        ArgumentNullException.ThrowIfNull(owns);
        int removed = 0;
        try
        {
            foreach (string stale in Directory.EnumerateFiles(folder, "*" + TempMarker + "*"))
            {
                string? target = TargetOfTemp(Path.GetFileName(stale));
                if (target is null)
                {
                    continue;
                }

                if (target.EndsWith(BackupSuffix, StringComparison.Ordinal))
                {
                    target = target[..^BackupSuffix.Length];
                }

                if (owns(target) && TryDelete(stale, FileOps.Real))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; a missing or unreadable folder is reported by the writes.
        }

        return removed;
    }

    // "name.tmp-0123abcd" names "name"; anything else is not one of ours.
    static string? TargetOfTemp(string fileName)
    {
        int at = fileName.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at <= 0 || fileName.Length - at - TempMarker.Length != TempHexDigits)
        {
            return null;
        }

        foreach (char c in fileName.AsSpan(at + TempMarker.Length))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return null;
            }
        }

        return fileName[..at];
    }

    // Only unlike any other temporary name in the folder: no need for the system's secure source.
    static string TempName(string fullPath) => fullPath + TempMarker + Random.Shared.GetHexString(TempHexDigits, lowercase: true);

    // A second name for the file about to be replaced rather than a rename, so the target always
    // exists (a reader never finds it missing mid-write), and rather than a copy, so keeping the
    // backup costs no data written: the new file gets a new inode when it is renamed over the target.
    static void KeepBackup(string fullPath, bool durable, ILog? log, FileOps files)
    {
        if (!File.Exists(fullPath))
        {
            return;
        }

        string backup = BackupPath(fullPath);
        string temp = TempName(backup);
        try
        {
            files.Link(fullPath, temp);
            if (durable)
            {
                files.SyncFile(temp);
            }

            files.Move(temp, backup);
            // A rename between two names of one file does nothing: after a kill left the backup
            // a second name of the main file, the temporary name is still there.
            if (File.Exists(temp))
            {
                TryDelete(temp, files);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp, files);
            bool first;
            lock (s_backupFailing)
            {
                first = s_backupFailing.Add(backup);
            }

            if (first)
            {
                log?.Warning("Could not keep the backup " + backup + ": " + e.Message + "; the saves go on without a new backup until one can be made");
            }

            return;
        }

        bool again;
        lock (s_backupFailing)
        {
            again = s_backupFailing.Remove(backup);
        }

        if (again)
        {
            log?.Warning("The backup " + backup + " is kept again");
        }
    }

    // Temporary files left by a killed process: cleared on the first write of each target in this process.
    static void SweepStaleTemps(string fullPath, string folder)
    {
        lock (s_swept)
        {
            if (!s_swept.Add(fullPath))
            {
                return;
            }
        }

        try
        {
            string name = Path.GetFileName(fullPath);
            foreach (string pattern in new[] { name + TempMarker + "*", name + BackupSuffix + TempMarker + "*" })
            {
                foreach (string stale in Directory.EnumerateFiles(folder, pattern))
                {
                    TryDelete(stale, FileOps.Real);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; the write itself will report a missing folder.
        }
    }

    static bool TryDelete(string path, FileOps files)
    {
        try
        {
            files.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Forces the folder's entries to the disk; without this a power cut can undo a rename. Best effort:
    /// a system that cannot do it is reported once.
    /// </summary>
    public static void SyncFolder(string folder, ILog? log, FileOps? files = null)
    {
        string? problem = (files ?? FileOps.Real).SyncFolder(folder);
        if (problem is not null && Interlocked.Exchange(ref s_folderSyncWarned, 1) == 0)
        {
            log?.Warning("Cannot sync the folder " + folder + " to disk (" + problem + "); saves stay atomic but a power cut may lose the latest one");
        }
    }
}
