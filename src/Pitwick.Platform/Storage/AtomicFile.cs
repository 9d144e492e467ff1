using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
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

    private const int O_RDONLY = 0;

    private static readonly HashSet<string> s_swept = new(StringComparer.Ordinal);
    private static int s_folderSyncWarned;

    /// <summary>Where the previous good generation of <paramref name="path"/> is kept.</summary>
    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark; see <see cref="WriteAllBytes"/>.</summary>
    public static void WriteAllText(string path, string text, bool durable, bool keepBackup = false, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            WriteAllBytes(path, buffer.AsSpan(0, length), durable, keepBackup, log);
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
    /// <param name="keepBackup">First copy the file being replaced to <see cref="BackupPath"/>
    /// (one generation). A backup that cannot be made is logged and the write goes ahead: the new data matters more.</param>
    /// <param name="log">Receives warnings about the backup and the folder sync; may be null.</param>
    /// <exception cref="IOException">The write failed; the old file is untouched and the temporary file removed.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool durable, bool keepBackup = false, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new IOException("Cannot write to a root folder: " + fullPath);
        SweepStaleTemps(fullPath, folder);

        string temp = TempName(fullPath);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: durable);
            }

            if (keepBackup)
            {
                KeepBackup(fullPath, durable, log);
            }

            File.Move(temp, fullPath, overwrite: true);
        }
        catch (IOException)
        {
            TryDelete(temp);
            throw;
        }
        catch (UnauthorizedAccessException e)
        {
            TryDelete(temp);
            throw new IOException("Cannot write " + fullPath + ": " + e.Message, e);
        }

        if (durable)
        {
            SyncFolder(folder, log);
        }
    }

    private static string TempName(string fullPath) => fullPath + TempMarker + RandomNumberGenerator.GetHexString(8, lowercase: true);

    // Copy rather than rename, so the target always exists: a reader never finds it missing mid-write.
    private static void KeepBackup(string fullPath, bool durable, ILog? log)
    {
        if (!File.Exists(fullPath))
        {
            return;
        }

        string backup = BackupPath(fullPath);
        string temp = TempName(backup);
        try
        {
            File.Copy(fullPath, temp, overwrite: false);
            if (durable)
            {
                using var stream = new FileStream(temp, FileMode.Open, FileAccess.Write);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            log?.Warning("Could not keep the backup " + backup + ": " + e.Message);
        }
    }

    // Temporary files left by a killed process: cleared on the first write of each target in this process.
    private static void SweepStaleTemps(string fullPath, string folder)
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
                    TryDelete(stale);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; the write itself will report a missing folder.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The rename lives in the folder's entries; without this a power cut can undo it. Best effort.
    private static void SyncFolder(string folder, ILog? log)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        string? problem = null;
        try
        {
            int fd = open(folder, O_RDONLY);
            if (fd < 0)
            {
                problem = "open failed, errno " + Marshal.GetLastPInvokeError();
            }
            else
            {
                if (fsync(fd) != 0)
                {
                    problem = "fsync failed, errno " + Marshal.GetLastPInvokeError();
                }

                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }

        if (problem is not null && Interlocked.Exchange(ref s_folderSyncWarned, 1) == 0)
        {
            log?.Warning("Cannot sync the folder " + folder + " to disk (" + problem + "); saves stay atomic but a power cut may lose the latest one");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
