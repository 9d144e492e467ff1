/*
 * Checks the lock that keeps a data folder to one holder at a time, through its three outcomes:
 * locked, in use and unavailable.
 */
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_is_reported_in_use_until_its_lock_is_released()
    {
        using var dir = new TempFolder();
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(dir.Path, out var first, out _));
        // The second attempt comes from the same process, so the lock must also exclude its own
        // holder.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(dir.Path, out var second, out string problem));
        Assert.Null(second);
        Assert.NotEmpty(problem);

        first!.Dispose();
        // The lock file stays behind, empty; it is the lock, not the file, that says "in use".
        Assert.Equal(0, new FileInfo(dir.File(DataFolderLock.FileName)).Length);
        // The file left behind must not block a new lock.
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(dir.Path, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_folder_that_does_not_exist_cannot_be_locked_and_says_why()
    {
        using var dir = new TempFolder();
        // The missing folder is reported, with a reason, rather than created.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(dir.File("missing"), out var held, out string problem));
        Assert.Null(held);
        Assert.NotEmpty(problem);
    }
}
