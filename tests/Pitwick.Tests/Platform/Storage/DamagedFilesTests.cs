/*
 * Tests how unreadable records are kept for later inspection. Each copy is named after the record
 * and the clock's UTC second, with a number added when that name is taken. Keeping a copy must not
 * overwrite another or land outside the damaged folder, and a failure gives null and an error line
 * instead of an exception.
 */
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class DamagedFilesTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();
    readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 5, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Kept_files_of_the_same_second_never_overwrite_each_other()
    {
        var damaged = new DamagedFiles(_folder.Path, _log, _clock);
        Directory.CreateDirectory(damaged.Folder);
        // Number 1 is already taken on disk, so the names run: no number, then 2, then 3. A
        // counter held only in memory would overwrite this file.
        File.WriteAllText(Path.Combine(damaged.Folder, "SVPitwick-20261223T100005Z-1.txt"), "kept earlier");

        string? first = damaged.KeepAside("SVPitwick", "one");
        string? second = damaged.KeepAside("SVPitwick", "two");
        string? third = damaged.KeepAside("SVPitwick", "three");
        // A new second gives a new stamp, so the name needs no number again.
        _clock.Advance(TimeSpan.FromSeconds(1));
        string? later = damaged.KeepAside("SVPitwick", "four");

        Assert.Equal("SVPitwick-20261223T100005Z.txt", Path.GetFileName(first));
        Assert.Equal("SVPitwick-20261223T100005Z-2.txt", Path.GetFileName(second));
        Assert.Equal("SVPitwick-20261223T100005Z-3.txt", Path.GetFileName(third));
        Assert.Equal("SVPitwick-20261223T100006Z.txt", Path.GetFileName(later));
        Assert.Equal(["one", "two", "three", "four"], new[] { first, second, third, later }.Select(p => File.ReadAllText(p!)));
        Assert.Equal("kept earlier", File.ReadAllText(Path.Combine(damaged.Folder, "SVPitwick-20261223T100005Z-1.txt")));
    }

    /// <summary>
    /// The expected names fit slashes becoming underscores and leading dots being dropped. Nothing
    /// remains of "..", so "record" takes its place.
    /// </summary>
    [Theory]
    [InlineData("../../escape", "_.._escape-20261223T100005Z.txt")]
    [InlineData("dirt0/3", "dirt0_3-20261223T100005Z.txt")]
    [InlineData("..", "record-20261223T100005Z.txt")]
    public void A_name_cannot_lead_out_of_the_damaged_folder(string name, string expected)
    {
        var damaged = new DamagedFiles(_folder.Path, _log, _clock);

        string? kept = damaged.KeepAside(name, "text");

        Assert.Equal(Path.Combine(damaged.Folder, expected), kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_null_and_an_error_line()
    {
        File.WriteAllText(_folder.File(DamagedFiles.FolderName), "a file where the folder should be");
        var damaged = new DamagedFiles(_folder.Path, _log, _clock);

        Assert.Null(damaged.KeepAside("SVPitwick", "text"));
        // The source is missing as well, yet the call still adds just one error line.
        Assert.Null(damaged.KeepAsideFile("prefs", _folder.File("no such file"), ".json"));
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevels.Error));
    }
}
