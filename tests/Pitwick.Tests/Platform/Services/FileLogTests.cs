/*
 * Checks the log that writes stamped lines to a file and, if asked, to the console, along with the
 * in-memory and composite logs. The file tests write through a FileLog in a temporary folder, with
 * a hand-moved clock in place of real time, then read the file back through ReadShared. String
 * writers take the place of stdout and stderr, so console output can be compared as text.
 */
using Pitwick.Platform.Services;

namespace Pitwick.Tests.Platform.Services;

/// <summary>
/// xUnit makes a new instance for each test, so folder, clock and writers start fresh every time.
/// </summary>
public sealed class FileLogTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Time moves only through Advance, so whole stamps can be compared; the 123 ms show that
    /// milliseconds are written.
    /// </summary>
    readonly ManualClock _clock = new(new DateTime(2026, 12, 23, 10, 0, 0, 123, DateTimeKind.Utc));
    readonly StringWriter _stdout = new();
    readonly StringWriter _stderr = new();

    public void Dispose() => _folder.Dispose();

    string LogPath => _folder.File(FileLog.FileName);

    [Fact]
    public void Lines_go_to_the_file_at_once_and_errors_to_stderr()
    {
        using (var log = new FileLog(_folder.Path, _clock, console: true, _stdout, _stderr))
        {
            log.Info("started");
            log.Warning("no sound card");
            _clock.Advance(TimeSpan.FromSeconds(1));
            log.Error("Path not found in /data/dirt.count0");

            // Flushed per line: readable while the game still runs.
            Assert.Equal(
                [
                    "2026-12-23 10:00:00.123Z INFO started",
                    "2026-12-23 10:00:00.123Z WARN no sound card",
                    "2026-12-23 10:00:01.123Z ERROR Path not found in /data/dirt.count0",
                ],
                ReadShared(LogPath));
        }

        // Line endings are evened out because they may differ by platform. The error must be
        // missing here and appear on stderr alone.
        Assert.Equal(
            "2026-12-23 10:00:00.123Z INFO started\n2026-12-23 10:00:00.123Z WARN no sound card\n",
            _stdout.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("2026-12-23 10:00:01.123Z ERROR Path not found in /data/dirt.count0\n", _stderr.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_later_run_appends_and_a_big_log_is_rotated_at_open()
    {
        using (var log = new FileLog(_folder.Path, _clock, console: false))
        {
            log.Info("first run");
        }

        using (var log = new FileLog(_folder.Path, _clock, console: false))
        {
            log.Info("second run");
        }

        Assert.Equal(2, ReadShared(LogPath).Length);

        // Written while no log is open. The filler alone is RotateBytes long, so with the two
        // lines before it the file is past that size when the next log opens.
        File.AppendAllText(LogPath, new string('x', (int)FileLog.RotateBytes));
        using (var log = new FileLog(_folder.Path, _clock, console: false))
        {
            log.Info("third run");
        }

        Assert.Equal(["2026-12-23 10:00:00.123Z INFO third run"], ReadShared(LogPath));
        // The old content moves to the name with ".1" added; only its start is compared, as the
        // filler follows.
        Assert.StartsWith("2026-12-23 10:00:00.123Z INFO first run", File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_the_console_goes_on()
    {
        // An ordinary file sits where the log expects its folder, so no log file can be opened
        // beneath it.
        string blocked = _folder.File("not-a-folder");
        File.WriteAllText(blocked, "");

        using var log = new FileLog(blocked, _clock, console: false, _stdout, _stderr);
        log.Info("one");
        log.Error("two");

        string[] errors = _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines were logged, yet stderr holds one: the failure is reported once, and with the
        // console off "two" is not echoed.
        Assert.Contains("Cannot write the log file", Assert.Single(errors));
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole()
    {
        using (var log = new FileLog(_folder.Path, _clock, console: false))
        {
            Parallel.For(0, 400, i => log.Info("line " + i));
        }

        string[] lines = ReadShared(LogPath);
        Assert.Equal(400, lines.Length);
        // Threads finish in any order, so both sides are sorted as text before comparing. The + 5
        // skips "INFO " to leave only the message; a torn or mixed line would not match.
        Assert.Equal(Enumerable.Range(0, 400).Select(i => "line " + i).Order(), lines.Select(l => l[(l.IndexOf("INFO ", StringComparison.Ordinal) + 5)..]).Order());
    }

    [Fact]
    public void Memory_and_composite_logs_record_levels()
    {
        var a = new MemoryLog();
        var b = new MemoryLog();
        ILog both = new CompositeLog(a, b);

        both.Info("i");
        both.Warning("w");
        both.Error("e: SVPitwick");

        Assert.Equal([(LogLevels.Info, "i"), (LogLevels.Warning, "w"), (LogLevels.Error, "e: SVPitwick")], b.Lines);
        // Contains finds part of a message; given a level, it needs both to match in one line.
        Assert.True(a.Contains("SVPitwick"));
        Assert.True(a.Contains(LogLevels.Error, "SVPitwick"));
        Assert.False(a.Contains(LogLevels.Info, "SVPitwick"));
    }

    static string[] ReadShared(string path)
    {
        // Sharing for read and write lets the file be opened while a FileLog still holds it for
        // writing, as the first test does.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // Splits on the newline alone, so a carriage return would stay on the line and fail the
        // exact comparisons.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
