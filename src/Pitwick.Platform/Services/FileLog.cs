using System.Globalization;
using System.Text;

namespace Pitwick.Platform.Services;

/// <summary>
/// The debug log of the running game: every line goes to the console (errors to stderr) and is
/// appended to <c>pitwick.log</c> in the data folder, flushed at once so a crash keeps its last words.
/// A write that fails (a full disk) closes the file; the next line opens it again, so the log comes
/// back once there is room. Safe to call from any thread.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "pitwick.log";

    /// <summary>A log larger than this when the game starts is moved to <c>pitwick.log.1</c>.</summary>
    public const long RotateBytes = 2L * 1024 * 1024;

    readonly object _gate = new();
    readonly IClock _clock;
    readonly bool _console;
    readonly TextWriter _out;
    readonly TextWriter _err;
    StreamWriter? _file;
    bool _fileFailed;
    bool _disposed;
    int _missedLines;

    /// <param name="dataFolder">Folder that holds the log file; created when missing.</param>
    /// <param name="clock">Source of the time stamps.</param>
    /// <param name="console">False keeps the console quiet (tests).</param>
    public FileLog(string dataFolder, IClock clock, bool console = true)
        : this(dataFolder, clock, console, Console.Out, Console.Error)
    {
    }

    internal FileLog(string dataFolder, IClock clock, bool console, TextWriter stdout, TextWriter stderr)
    {
        _clock = clock;
        _console = console;
        _out = stdout;
        _err = stderr;
        FilePath = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            Rotate(FilePath);
            _file = Open(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileFailed(e);
        }
    }

    // Unbuffered below the writer: a failed line leaves nothing behind to fail again at closing.
    static StreamWriter Open(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Info(string message) => Write(LogLevels.Info, message);

    public void Warning(string message) => Write(LogLevels.Warning, message);

    public void Error(string message) => Write(LogLevels.Error, message);

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The lines were flushed one by one already.
            }

            _file = null;
            _disposed = true;
        }
    }

    /// <summary>The line as written: "2026-12-23 10:00:00.123Z INFO message".</summary>
    internal static string Format(DateTime utc, string level, string message) =>
        utc.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + level + " " + message;

    void Write(string level, string message)
    {
        string line = Format(_clock.UtcNow, level, message);
        lock (_gate)
        {
            if (_console)
            {
                try
                {
                    (level == LogLevels.Error ? _err : _out).WriteLine(line);
                }
                catch (IOException)
                {
                    // A closed console must not stop the game.
                }
            }

            if (_file is null && !(_fileFailed && !_disposed && TryReopen()))
            {
                if (_fileFailed)
                {
                    _missedLines++;
                }

                return;
            }

            try
            {
                _file!.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                FileFailed(e);
                _missedLines++;
                try
                {
                    _file!.Dispose();
                }
                catch (IOException)
                {
                    // Already broken.
                }

                _file = null;
            }
        }
    }

    // After a failed write: one try per line, so the log returns as soon as the disk has room.
    bool TryReopen()
    {
        StreamWriter? file = null;
        try
        {
            // The line that failed may have left its first bytes: they go, so every line is whole.
            DropTornLine(FilePath);
            file = Open(FilePath);
            file.WriteLine(Format(_clock.UtcNow, LogLevels.Warning, "The log file is written again; "
                + _missedLines.ToString(CultureInfo.InvariantCulture) + " lines in between are missing from it"));
            _file = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // Still full.
            }

            return false;
        }

        _fileFailed = false;
        _missedLines = 0;
        return true;
    }

    static void DropTornLine(string path)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        long end = stream.Length;
        var buffer = new byte[4096];
        // Lines are short: the last line break is within the last few kilobytes, else the tail is all torn.
        for (long at = end; at > 0 && end - at < 64 * 1024;)
        {
            int n = (int)Math.Min(buffer.Length, at);
            at -= n;
            stream.Position = at;
            stream.ReadExactly(buffer, 0, n);
            int newline = Array.LastIndexOf(buffer, (byte)'\n', n - 1, n);
            if (newline >= 0)
            {
                if (at + newline + 1 < end) stream.SetLength(at + newline + 1);
                return;
            }
        }
        if (end > 0 && end < 64 * 1024) stream.SetLength(0);
    }

    static void Rotate(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be rotated still takes new lines.
        }
    }

    // Said once, always on the console even when it is silenced: the player should learn the log is gone.
    void FileFailed(Exception e)
    {
        if (_fileFailed)
        {
            return;
        }

        _fileFailed = true;
        try
        {
            _err.WriteLine(Format(_clock.UtcNow, LogLevels.Error, "Cannot write the log file " + FilePath + ": " + e.Message + "; logging to the console only"));
        }
        catch (IOException)
        {
        }
    }
}
