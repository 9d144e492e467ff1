/*
 * Turns the raw bytes of a connection into an AnswerHead, then passes over the body only to learn
 * whether it came whole; the body's bytes are dropped. ReadHead must come first and ReadBody after
 * it on the same instance, because bytes received past the head wait in the shared buffer. Both go
 * through ReadLine or Skip, which use up that buffer and call Fill once it is empty. A close
 * inside the head throws, while one before a declared end of the body makes ReadBody return false.
 */
using System.Globalization;
using System.Text;

namespace Pitwick.Platform.Services;

/// <summary>
/// Reads an HTTP/1.1 answer from a connection: its head (interim 1xx answers skipped), then as much
/// of its body as asked, telling whether the body ended where its head said it would.
/// </summary>
sealed class AnswerReader
{
    const int MaxHeadBytes = 64 * 1024;

    readonly Stream _stream;
    readonly byte[] _buffer = new byte[8192];
    /// <summary>
    /// The unread bytes run from _start up to, not including, _end. Fill overwrites them, so it may
    /// be called only when the two are equal.
    /// </summary>
    int _start, _end;

    public AnswerReader(Stream stream) => _stream = stream;

    public async Task<AnswerHead> ReadHead(CancellationToken token)
    {
        while (true)
        {
            var head = await ReadOneHead(token).ConfigureAwait(false);
            // An interim answer has no body, so the next head starts right after its empty line.
            if (head.Status >= 200) return head;
        }
    }

    async Task<AnswerHead> ReadOneHead(CancellationToken token)
    {
        int read = 0;
        string statusLine = await ReadLine(read, token).ConfigureAwait(false) ?? throw new IOException("the connection closed before an answer came");
        read += statusLine.Length;
        // "HTTP/1.1 204 No Content": the version, a space, three digits.
        if (!statusLine.StartsWith("HTTP/1.", StringComparison.Ordinal) || statusLine.Length < 12 || statusLine[8] != ' '
            || !int.TryParse(statusLine.AsSpan(9, 3), NumberStyles.None, CultureInfo.InvariantCulture, out int status) || status < 100)
        {
            // A status below 100 is refused too, as DirectWebGet.Get takes 0 to mean that no
            // answer came.
            throw new InvalidDataException("the server's answer is not HTTP");
        }

        long? length = null;
        bool chunked = false;
        string? location = null;
        while (true)
        {
            string line = await ReadLine(read, token).ConfigureAwait(false) ?? throw new IOException("the connection closed inside the answer's head");
            read += line.Length;
            if (line.Length == 0) break;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0) continue;
            var name = line.AsSpan(0, colon).Trim();
            var value = line.AsSpan(colon + 1).Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            {
                // NumberStyles.None admits no sign, so a length is never negative; a repeated
                // header overwrites the earlier one.
                length = n;
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            {
                chunked = value.Contains("chunked", StringComparison.OrdinalIgnoreCase);
            }
            else if (name.Equals("Location", StringComparison.OrdinalIgnoreCase))
            {
                location = value.ToString();
            }
        }
        return new AnswerHead(status, length, chunked, location);
    }

    /// <summary>
    /// Reads the body up to <paramref name="max"/> bytes; false when the connection closed before
    /// the end the head gave (its length, or the last chunk).
    /// </summary>
    public async Task<bool> ReadBody(AnswerHead head, int max, CancellationToken token)
    {
        // These have no body whatever their headers say; a 304 with a length would otherwise look
        // cut.
        if (head.Status is 204 or 304) return true;
        if (head.Chunked)
        {
            long total = 0;
            while (total < max)
            {
                string? line = await ReadLine(0, token).ConfigureAwait(false);
                if (line is null) return false;
                int end = line.IndexOf(';', StringComparison.Ordinal);
                // Extensions after ';' are dropped: "1a;x=1" gives 26. Sixteen hex digits can
                // parse as negative, "FFFFFFFFFFFFFFFF" as -1, hence the check below zero.
                if (!long.TryParse(end < 0 ? line : line[..end], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long size) || size < 0)
                    throw new InvalidDataException("a chunk of the answer has no size");
                if (size == 0) return true;
                // With max 65536 and total 60000, a chunk of 10000 is read for 5536 bytes only,
                // and the cut counts as success.
                long take = Math.Min(size, max - total);
                if (!await Skip(take, token).ConfigureAwait(false)) return false;
                total += take;
                if (take < size) return true;
                // Takes the line break that follows a chunk's data, so the next ReadLine starts at
                // a size.
                if (await ReadLine(0, token).ConfigureAwait(false) is null) return false;
            }
            return true;
        }
        if (head.ContentLength is { } length) return await Skip(Math.Min(length, max), token).ConfigureAwait(false);
        // Neither: the body runs until the server closes.
        await Skip(max, token).ConfigureAwait(false);
        // Closing is the normal end here, so Skip's result says nothing about a cut.
        return true;
    }

    /// <summary>Passes over <paramref name="count"/> bytes; false when the connection closed first.</summary>
    async Task<bool> Skip(long count, CancellationToken token)
    {
        while (count > 0)
        {
            if (_start == _end && !await Fill(token).ConfigureAwait(false)) return false;
            int n = (int)Math.Min(count, _end - _start);
            _start += n;
            count -= n;
        }
        return true;
    }

    /// <summary>One line without its CR LF; null when the connection closed before a line ended.</summary>
    async Task<string?> ReadLine(int readSoFar, CancellationToken token)
    {
        var line = new StringBuilder();
        while (true)
        {
            if (_start == _end && !await Fill(token).ConfigureAwait(false)) return null;
            int at = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            int stop = at < 0 ? _end : at;
            line.Append(Encoding.Latin1.GetString(_buffer, _start, stop - _start));
            _start = at < 0 ? _end : at + 1;
            // Checked after each piece, so a line that never ends cannot grow without limit.
            if (readSoFar + line.Length > MaxHeadBytes) throw new InvalidDataException("the answer's head is far too long");
            if (at >= 0)
            {
                // Trimmed from the joined line, as CR and LF may arrive in different fills.
                if (line.Length > 0 && line[^1] == '\r') line.Length--;
                return line.ToString();
            }
        }
    }

    async Task<bool> Fill(CancellationToken token)
    {
        _start = 0;
        _end = await _stream.ReadAsync(_buffer, token).ConfigureAwait(false);
        return _end > 0;
    }
}
