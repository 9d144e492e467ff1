/*
 * Tests the folder that stands in for cloud saves. The order of calls is sign in, open a slot,
 * then read or commit through the slot that Open returned; before the sign-in, Open only answers
 * NotSignedIn. Refusals come back as a status, not as an exception.
 */
using System.Text;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class CloudSaveFolderTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Creates the cloud folder on the way, so tests that use this helper start from a folder with
    /// no slots.
    /// </summary>
    CloudSaveFolder SignedIn()
    {
        var folder = new CloudSaveFolder(_data.File("cloud"), createIfMissing: true, _log, new DamagedFiles(_data.Path, _log, new ManualClock()));
        Assert.Equal(CloudStatus.Success, folder.SignIn());
        return folder;
    }

    /// <summary>
    /// Case is ignored at both ends, as "Test (2).JSON" shows. The extension must come last, which
    /// rules out .tmp- and .bak names.
    /// </summary>
    [Theory]
    [InlineData("test.json", true)]
    [InlineData("test (1).json", true)]
    [InlineData("test (conflicted copy 2026-12-23).json", true)]
    [InlineData("test.sync-conflict-20261223-101010-ABCD.json", true)]
    [InlineData("Test (2).JSON", true)]
    [InlineData("test.json.tmp-0123abcd", false)] // an atomic write in progress
    [InlineData("test.json.bak", false)]
    [InlineData("test.txt", false)]
    [InlineData("mytest.json", false)]
    [InlineData(".signin-probe", false)]
    [InlineData("test", false)]
    public void Conflict_copies_keep_the_slot_name_in_front_and_the_extension_behind(string file, bool candidate) =>
        Assert.Equal(candidate, CloudSaveFolder.IsCandidate("test", file));

    [Fact]
    public void Data_comes_back_exactly_as_committed_with_its_metadata()
    {
        var cloud = SignedIn();
        var (status, empty) = cloud.Open("test");
        Assert.Equal(CloudStatus.Success, status);
        // A slot never written opens successfully, with no play time and no bytes.
        Assert.Equal((TimeSpan.Zero, 0), (empty!.TotalTimePlayed, cloud.Read(empty).Data.Length));

        // Mixes an escaped and a literal snowman, escaped quotes and a line break. Parsing and
        // writing the JSON again could change these bytes, so the data must be stored as it is.
        byte[] data = Encoding.UTF8.GetBytes("{\"_TextList\":[\"Добыть \\\"20\\\" минералов\",\"\\u2603 ☃\"],\n\"x\":1}");
        Assert.Equal(CloudStatus.Success, cloud.Commit(empty, new CloudSlotChange(TimeSpan.FromSeconds(90.5), "Saved game at noon"), data));

        // Opens the slot again so that the metadata comes from storage, not from the object used
        // to commit.
        var (_, reopened) = cloud.Open("test");
        Assert.Equal((TimeSpan.FromSeconds(90.5), "Saved game at noon"), (reopened!.TotalTimePlayed, reopened.Description));
        Assert.Equal(data, cloud.Read(reopened).Data);
        Assert.Equal(cloud.SlotPath("test"), reopened.ChosenFile);
    }

    [Fact]
    public void Data_that_is_not_utf8_text_is_refused_and_nothing_is_written()
    {
        var cloud = SignedIn();
        var (_, slot) = cloud.Open("test");

        Assert.Equal(CloudStatus.Failed, cloud.Commit(slot!, new CloudSlotChange(TimeSpan.FromSeconds(1), ""), [0xC3, 0x28]));
        Assert.False(File.Exists(cloud.SlotPath("test")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../test")]
    [InlineData("a/b")]
    public void A_slot_name_that_is_no_file_name_is_refused(string slot)
    {
        var cloud = SignedIn();
        // The sign-in has succeeded, so Failed can only be about the name.
        Assert.Equal(CloudStatus.Failed, cloud.Open(slot).Status);
    }

    [Fact]
    public void Nothing_answers_before_a_sign_in()
    {
        // The folder exists, which leaves the missing sign-in as the only reason to refuse.
        var cloud = new CloudSaveFolder(_data.Path, createIfMissing: false, _log, new DamagedFiles(_data.Path, _log, new ManualClock()));
        Assert.Equal(CloudStatus.NotSignedIn, cloud.Open("test").Status);
        Assert.False(cloud.IsSignedIn);
    }
}
