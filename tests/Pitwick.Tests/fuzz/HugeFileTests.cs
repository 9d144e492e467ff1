/*
 * Feeds 100 MB files to the readers of preferences, settings, cloud slots, language files and
 * board records. The tests plant such a file with WriteHuge, run the reader inside Allocated and
 * compare the bytes it allocated with a fixed bound. They then check the fallback the reader chose
 * and the logged or returned error. Where the file gets replaced, KeptWhole also demands a
 * full-length copy in the damaged-files folder. Folder, log and clock are fields of the test
 * instance, which xUnit creates anew for each test.
 */
using Pitwick.Lifecycle;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// A file of 100 MB where a reader expects a few kilobytes: it is never read into memory (the bytes
/// allocated while reading stay far below its size), it is found damaged, and where something will
/// replace it, it is kept aside whole first.
/// </summary>
public sealed class HugeFileTests : IDisposable
{
    const long Size = 100L * 1024 * 1024;
    /// <summary>
    /// 4 MB is one twenty-fifth of Size: room for buffers, parsing and log lines, while loading the
    /// file even once would break it.
    /// </summary>
    const long AllocationBound = 4L * 1024 * 1024;

    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();
    readonly ManualClock _clock = new(GameHost.DefaultStart);

    public void Dispose() => _folder.Dispose();

    /// <summary>A sparse file that starts like the real thing: the disk holds next to nothing of it.</summary>
    static void WriteHuge(string path, string start)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write(System.Text.Encoding.UTF8.GetBytes(start));
        // Extends the length without writing 100 MB, so the start text is all the real content.
        file.SetLength(Size);
    }

    static long Allocated(Action read)
    {
        // The counter belongs to the current thread and a collection does not lower it, so read
        // must do its work synchronously for the figure to count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        read();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Expects exactly one kept file at full length, and returns its path so that callers can look
    /// for it in the log.
    /// </summary>
    string KeptWhole()
    {
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(_folder.Path, DamagedFiles.FolderName)));
        Assert.Equal(Size, new FileInfo(kept).Length);
        return kept;
    }

    [Fact]
    public void The_preferences_backup()
    {
        // Just the backup is planted, with no main file beside it, so the store has nothing sound
        // to load and must report Empty.
        WriteHuge(_folder.File(PreferenceStore.FileName + ".bak"), "{\"SVPitwick\": \"");
        PreferenceStore? store = null;

        Assert.InRange(Allocated(() => store = PreferenceStore.Open(_folder.Path, _log, _clock)), 0, AllocationBound);

        Assert.Equal(PreferenceSource.Empty, store!.LoadedFrom);
        Assert.True(_log.Contains(LogLevels.Error, KeptWhole()));
    }

    [Fact]
    public void The_settings()
    {
        string path = _folder.File(BuildSettings.FileName);
        WriteHuge(path, "{\"storeUrl\": \"https://");
        BuildSettings? settings = null;

        Assert.InRange(Allocated(() => settings = BuildSettings.Load(_folder.Path, _log, _clock)), 0, AllocationBound);

        Assert.Equal(BuildSettings.DefaultStoreUrl, settings!.StoreUrl);
        Assert.True(_log.Contains(LogLevels.Error, KeptWhole()));
        // The path now holds freshly written defaults, which is why the huge file had to be kept
        // aside first.
        Assert.Equal(new BuildSettings().ToJson(), File.ReadAllText(path));
    }

    [Fact]
    public void The_cloud_slot()
    {
        var cloud = new CloudSaveFolder(_folder.File("cloud"), createIfMissing: true, _log, new DamagedFiles(_folder.Path, _log, _clock));
        Assert.Equal(CloudStatus.Success, cloud.SignIn());
        WriteHuge(cloud.SlotPath("test"), "{\"totalPlayedSeconds\": 1, \"data\": \"");
        CloudSlotMetadata? metadata = null;

        Assert.InRange(Allocated(() => metadata = cloud.Open("test").Metadata), 0, AllocationBound);

        Assert.Equal(1, metadata!.Damaged);
        Assert.Null(metadata.ChosenFile);
        // Committing on the damaged slot's metadata replaces the file, so the kept copy is checked
        // after it. Reopening must then give the new 2 seconds, not the 1 second at the start of
        // the huge file.
        Assert.Equal(CloudStatus.Success, cloud.Commit(metadata, new CloudSlotChange(TimeSpan.FromSeconds(2), "new"), "{}"u8));
        Assert.True(_log.Contains(LogLevels.Error, KeptWhole()));
        Assert.Equal(2, cloud.Open("test").Metadata!.TotalTimePlayed.TotalSeconds);
    }

    [Fact]
    public void The_language_file()
    {
        string assets = _folder.File("assets");
        Directory.CreateDirectory(Path.Combine(assets, "Languages"));
        // English is the real file, so the session starts normally and the Russian load alone
        // meets the huge one.
        File.Copy(Path.Combine(DataFolders.StreamingAssets, "Languages", "en_US.json"), Path.Combine(assets, "Languages", "en_US.json"));
        string path = Path.Combine(assets, "Languages", "ru_RU.json");
        WriteHuge(path, "{\"items\": [");
        var session = GameSession.Create(new HeadlessBackend(), _folder.File("data"), _log, _clock, new SeededRandom(1), new GameOptions(), "en-US", streamingAssets: assets);
        var localization = session.World.Localization;
        var before = localization.localizedText;

        Assert.InRange(Allocated(() => localization.LoadLocalizedText(LocalizationManager.Russian)), 0, AllocationBound);

        // A failed load must leave the very same table in place, not an empty or half-filled one.
        Assert.Same(before, localization.localizedText);
        Assert.True(_log.Contains(LogLevels.Error, path));
    }

    [Theory]
    [InlineData("count")]
    [InlineData("piece")]
    public void The_board_files_read_through_a_stream(string kind)
    {
        string path = _folder.File(kind);
        WriteHuge(path, "");
        using var stream = File.OpenRead(path);
        bool read = true;
        string error = "";

        Assert.InRange(Allocated(() => read = kind == "count"
            ? BoardRecordFormat.TryReadCount(stream, out _, out error)
            : BoardRecordFormat.TryReadPiece(stream, out _, out error)), 0, AllocationBound);

        // Both variables start with values that would fail these checks, so the refusal and its
        // text must come from the reader.
        Assert.False(read);
        Assert.Contains("more than", error);
    }
}
