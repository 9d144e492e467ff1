/*
 * Tests the two parts of the cloud component by calling them directly, without a save or load
 * going through the cloud folder. The guard tests take the request with Begin, feed in one
 * possible ending through the On... callbacks or Answer, step one frame and check that the guard,
 * the status line and the log agree. The record tests hand bytes to TryApply or read back what
 * FillCopy wrote, and compare whole records as JSON text. xUnit builds a new instance for each
 * case, so no state passes from one case to the next.
 */
using System.Text;
using Pitwick.Lifecycle;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Lifecycle;

/// <summary>The two owners behind the cloud component: the request flow and the record it carries.</summary>
public sealed class CloudOwnerTests : IDisposable
{
    /// <summary>
    /// The constructor has already settled the sign-in, so the guard is idle when a test starts.
    /// </summary>
    readonly CloudMachine _m = new(cloudFolder: null);

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Unreadable looks for the exact text "_moneyScore":70 in this output. If the writer's spacing
    /// or number format changed, that Replace would alter nothing and the row would hold a sound
    /// record.
    /// </summary>
    static string SoundRecord(float money)
    {
        var r = StoredGame.FreshRecord();
        r._moneyScore = money;
        return SaveParJson.Write(r);
    }

    /// <summary>
    /// Copies the running game into a new record and returns its text, so comparing two results
    /// covers whatever CopyToRecord copies, not just the money.
    /// </summary>
    string LocalGame()
    {
        var record = new SavePar();
        _m.W.Spawn.CopyToRecord(record);
        return SaveParJson.Write(record);
    }

    // ------------------------------------------------------------------ the request guard

    public enum End { OpenFailed, OpenBroke, WriteFailed, Written, ReadFailed, ReadNothing, ReadDamaged, ReadSound, HandlerThrew }

    // Each row: how a request ends, whether it was a save, the error logged on the way, the status shown after.
    public static TheoryData<End, bool, string?, string> Ends => new()
    {
        { End.OpenFailed, true, "could not be opened", "Failed save" },
        { End.OpenFailed, false, "could not be opened", "Failed load" },
        { End.OpenBroke, true, "could not be opened", "Failed save" },
        { End.WriteFailed, true, "could not be written", "Failed save" },
        { End.Written, true, null, "Succes save" },
        { End.ReadFailed, false, "could not be read", "Failed load" },
        { End.ReadNothing, false, null, "No data on cloud" },
        { End.ReadDamaged, false, "does not hold a game record", "Failed load" },
        { End.ReadSound, false, null, "Succes load" },
        { End.HandlerThrew, true, "could not be handled", "Failed save" },
        { End.HandlerThrew, false, "could not be handled", "Failed load" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void However_a_request_ends_the_guard_is_free_again_and_the_wait_line_replaced(End end, bool saving, string? error, string status)
    {
        var requests = _m.Cloud.Requests;
        // A broken request is logged as such, then handled as the failure it stands for.
        if (error is not null) _m.Host.ExpectErrors(end == End.OpenBroke ? [error, "broke off"] : [error]);

        Assert.True(requests.Begin(saving));
        Assert.False(requests.Idle);
        // The second Begin asks for the opposite kind, so a save also holds off a load and the
        // other way round.
        Assert.False(requests.Begin(!saving), "a second request waits for the first");
        Assert.Equal("Please wait", _m.Status);

        switch (end)
        {
            case End.OpenFailed: requests.OnSavedGameOpened(CloudStatus.Failed, null); break;
            case End.OpenBroke:
                // A faulted task goes in with CloudStatus.Failed as the fallback answer, so the
                // callback still runs and two errors are logged: "broke off" for the task and
                // "could not be opened" for the failed opening.
                requests.Answer(Task.FromException<CloudStatus>(new IOException("the folder went away")),
                    s => requests.OnSavedGameOpened(s, null), CloudStatus.Failed, saves: true);
                break;
            case End.WriteFailed: requests.OnSavedGameWritten(CloudStatus.Failed); break;
            case End.Written: requests.OnSavedGameWritten(CloudStatus.Success); break;
            case End.ReadFailed: requests.OnSavedGameDataRead(CloudStatus.Failed, []); break;
            case End.ReadNothing: requests.OnSavedGameDataRead(CloudStatus.Success, []); break;
            // The text stops after the colon, so it is valid UTF-8 but incomplete JSON.
            case End.ReadDamaged: requests.OnSavedGameDataRead(CloudStatus.Success, Encoding.UTF8.GetBytes("{\"_moneyScore\":")); break;
            case End.ReadSound: requests.OnSavedGameDataRead(CloudStatus.Success, Encoding.UTF8.GetBytes(SoundRecord(70f))); break;
            case End.HandlerThrew:
                // Here the task succeeds and the handler itself throws; the request must still end
                // as a failure of its own kind, chosen by saves.
                requests.Answer(Task.FromResult(0), _ => throw new InvalidOperationException("a view was gone"), 0, saves: saving);
                break;
        }
        // The answers given here are ready: one frame hands them on (a broken one would throw out of a wait).
        _m.Host.Step();

        Assert.True(requests.Idle);
        Assert.True(_m.Cloud.IsCompleteProcessGoogle);
        Assert.Equal(status, _m.Status);
        if (error is not null) Assert.Contains(_m.Host.Log.Lines, l => l.Message.Contains(error));
        Assert.True(requests.Begin(!saving), "the next request may start at once");
    }

    [Fact]
    public void A_question_does_not_open_while_a_request_is_under_way()
    {
        var requests = _m.Cloud.Requests;
        // No folder work is started, so the guard stays taken until the test itself reports the
        // write below.
        requests.Begin(saving: true);
        _m.Cloud.QuestionLoad();
        _m.Cloud.QuestionSave();
        Assert.False(_m.Cloud.QLoad.ActiveSelf || _m.Cloud.SLoad.ActiveSelf);

        requests.OnSavedGameWritten(CloudStatus.Success);
        _m.Cloud.QuestionLoad();
        Assert.True(_m.Cloud.QLoad.ActiveSelf);
    }

    // ------------------------------------------------------------------ the record

    // Each row: slot data that is no sound record, in one way.
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty text", Encoding.UTF8.GetBytes("") },
        { "not UTF-8", [0xFF, 0xFE, 0x7B, 0x7D] },
        { "not JSON", Encoding.UTF8.GetBytes("saved game") },
        { "JSON null", Encoding.UTF8.GetBytes("null") },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "cut short", Encoding.UTF8.GetBytes(SoundRecord(70f)[..200]) },
        { "a money text", Encoding.UTF8.GetBytes(SoundRecord(70f).Replace("\"_moneyScore\":70", "\"_moneyScore\":\"70\"")) },
        { "a short array", Encoding.UTF8.GetBytes(SaveParJson.Write(WithRecord(r => r._LvlCellList = [1]))) },
    };

    /// <summary>
    /// Sets the money to 70 before applying the change, so a record wrongly taken over would
    /// replace the 5 that the test puts into the game.
    /// </summary>
    static SavePar WithRecord(Action<SavePar> change)
    {
        var r = StoredGame.FreshRecord();
        r._moneyScore = 70f;
        change(r);
        return r;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_cloud_record_that_cannot_be_read_changes_nothing(string what, byte[] data)
    {
        _m.W.Money.moneyScore = 5;
        string game = LocalGame();
        // The game and the cloud component's own copy are captured separately, because a refused
        // record must leave both as they were.
        string copy = SaveParJson.Write(_m.Cloud.Record.Copy);

        Assert.False(_m.Cloud.Record.TryApply(data, out string? problem), what);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal(game, LocalGame());
        Assert.Equal(copy, SaveParJson.Write(_m.Cloud.Record.Copy));
        Assert.Equal(5f, _m.W.Money.moneyScore);
    }

    /// <summary>
    /// The amounts are zero, a fraction that a float holds exactly, and 3.4e38, just under the
    /// largest float of about 3.403e38.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12345.5f)]
    [InlineData(3.4e38f)]
    public void What_a_cloud_save_writes_a_cloud_load_reads_back_whole(float money)
    {
        _m.W.Money.moneyScore = money;
        // FillCopy returns the bytes and leaves the same record in Copy, which is why Copy can
        // serve as the expected value below.
        byte[] written = _m.Cloud.Record.FillCopy();

        Assert.True(CloudRecord.TryReadCloudRecord(written, out var read, out string? problem), problem);
        Assert.Equal(SaveParJson.Write(_m.Cloud.Record.Copy), SaveParJson.Write(read));
        Assert.Equal(money, read._moneyScore);
    }
}
