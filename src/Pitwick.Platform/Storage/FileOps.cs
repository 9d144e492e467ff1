using System.Runtime.InteropServices;

namespace Pitwick.Platform.Storage;

/// <summary>
/// The file operations a save is made of, in one place so a test can stop a save at any of them
/// (a crash between two steps) or make one fail (a full disk). The game always uses <see cref="Real"/>.
/// Every member may throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public class FileOps
{
    const int O_RDONLY = 0;
    const int ENOENT = 2;
    const int EEXIST = 17;

    public static readonly FileOps Real = new();

    /// <summary>Creates a new file for writing; fails when it exists.</summary>
    public virtual Stream CreateNew(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    public virtual void Write(Stream stream, ReadOnlySpan<byte> data) => stream.Write(data);

    /// <param name="toDisk">Also force the data to the disk, not only to the system.</param>
    public virtual void Flush(Stream stream, bool toDisk)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: toDisk);
        }
        else
        {
            stream.Flush();
        }
    }

    /// <summary>Copies <paramref name="source"/> to a new file <paramref name="target"/>.</summary>
    public virtual void Copy(string source, string target) => File.Copy(source, target, overwrite: false);

    /// <summary>
    /// Makes <paramref name="target"/> (a new name) a second name of the file <paramref name="source"/>:
    /// no data is copied. Where the system or the file system has no such links it copies instead.
    /// </summary>
    public virtual void Link(string source, string target)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                if (link(source, target) == 0)
                {
                    return;
                }

                int errno = Marshal.GetLastPInvokeError();
                // No such file, or the target exists: the same answers a copy would give.
                if (errno is ENOENT or EEXIST)
                {
                    throw new IOException("Cannot link " + source + " as " + target + ": errno " + errno);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the copy.
            }
        }

        Copy(source, target);
    }

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    public virtual void Move(string source, string target) => File.Move(source, target, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Forces an existing file's data to the disk (a file written earlier without it).</summary>
    public virtual void SyncFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Forces the folder's entries (renames, new and removed files) to the disk. Returns null, or what
    /// went wrong where the system cannot do it; failing is not an error the save can act on.
    /// </summary>
    public virtual string? SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return null;
        }

        try
        {
            int fd = open(folder, O_RDONLY);
            if (fd < 0)
            {
                return "open failed, errno " + Marshal.GetLastPInvokeError();
            }

            string? problem = fsync(fd) != 0 ? "fsync failed, errno " + Marshal.GetLastPInvokeError() : null;
            if (close(fd) != 0) problem ??= "close failed, errno " + Marshal.GetLastPInvokeError();
            return problem;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);

    [DllImport("libc", SetLastError = true)]
static extern int close(int fd);
}
