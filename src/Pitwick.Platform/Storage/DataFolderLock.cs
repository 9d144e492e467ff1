namespace Pitwick.Platform.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on <c>pitwick.lock</c>, held for the whole run. The
/// lock belongs to the open file, so the operating system drops it when the process ends in any way
/// (a crash or a kill leaves no stale lock). The file itself stays, empty, and is never written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pitwick.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    public enum Outcome { Locked, InUse, Unavailable }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>. <see cref="Outcome.InUse"/>: another process holds
    /// it. <see cref="Outcome.Unavailable"/>: the lock file cannot be made at all (a read-only folder),
    /// <paramref name="problem"/> says why.
    /// </summary>
    public static Outcome TryAcquire(string dataFolder, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None is an flock on Unix and a sharing lock on Windows; both die with the process.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            held = new DataFolderLock(file);
            return Outcome.Locked;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        catch (IOException e) when (File.Exists(path))
        {
            problem = e.Message;
            return Outcome.InUse;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();
}
