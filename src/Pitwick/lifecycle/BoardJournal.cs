using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// The stored game's write-ahead journal. The board is many small files beside the preference file
/// holding the record, and replacing them one by one could leave a mix of two saves after a kill. So
/// a save first puts every file of the new board, and the new preference file, into this one file
/// (replaced atomically), then replaces those files, then removes it. A start that finds it complete
/// finishes the cut-short save from it, before the preferences are read; one whose checksum fails is
/// ignored, since the files then still hold the previous save whole.
///
/// Layout: "PWBJ", version (Int32), file count (Int32), then per file its name length, UTF-8 name
/// (a file name in the journal's folder), data length and data, all Int32 little-endian; last the
/// SHA-256 of everything before it.
/// </summary>
public static class BoardJournal
{
    /// <summary>The journal's name part, followed by the board scene's index like the count file's.</summary>
    public const string JOURNAL_SUB = "/dirt.journal";

    /// <summary>Far above a full board; a larger file is not a journal of ours.</summary>
    public const int MaxFileLength = 1024 * 1024;

    const int Version = 1;
    const int MaxFiles = 1024;
    const int HashLength = Sha256.HashSizeInBytes;
    static ReadOnlySpan<byte> Magic => "PWBJ"u8;

    /// <summary>Writes the journal of <paramref name="files"/> (full paths; only their file names are kept).</summary>
    public static void Encode(IBufferWriter<byte> output, IReadOnlyList<(string Path, int Offset, int Length)> files, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(files);
        int size = Magic.Length + 8 + HashLength;
        foreach (var (path, _, length) in files) size += 8 + Encoding.UTF8.GetByteCount(Path.GetFileName(path)) + length;

        var span = output.GetSpan(size)[..size];
        Magic.CopyTo(span);
        int at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], files.Count);
        at += 8;
        foreach (var (path, offset, length) in files)
        {
            int nameLength = Encoding.UTF8.GetBytes(Path.GetFileName(path), span[(at + 4)..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], nameLength);
            at += 4 + nameLength;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], length);
            data.AsSpan(offset, length).CopyTo(span[(at + 4)..]);
            at += 4 + length;
        }
        Sha256.HashData(span[..at], span[at..]);
        output.Advance(size);
    }

    /// <summary>
    /// Reads a journal. False, with what is wrong, for anything but a whole journal whose every name
    /// <paramref name="isBoardName"/> accepts (a journal must never write outside the board's files).
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> journal, Func<string, bool> isBoardName, out List<(string Name, byte[] Data)> files, out string error)
    {
        ArgumentNullException.ThrowIfNull(isBoardName);
        files = new List<(string, byte[])>();
        if (journal.Length < Magic.Length + 8 + HashLength || !journal.StartsWith(Magic))
        {
            error = "it is not a board journal";
            return false;
        }
        var body = journal[..^HashLength];
        Span<byte> hash = stackalloc byte[HashLength];
        Sha256.HashData(body, hash);
        if (!hash.SequenceEqual(journal[^HashLength..]))
        {
            error = "its checksum does not match: it was not written whole";
            return false;
        }
        int version = BinaryPrimitives.ReadInt32LittleEndian(body[Magic.Length..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(body[(Magic.Length + 4)..]);
        if (version != Version)
        {
            error = $"it is of version {version}, not {Version}";
            return false;
        }
        if (count < 0 || count > MaxFiles)
        {
            error = $"it names {count} files";
            return false;
        }
        int at = Magic.Length + 8;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            if (!TryTake(body, ref at, out var nameBytes) || !TryTake(body, ref at, out var data))
            {
                error = $"file {i} of {count} runs past its end";
                return false;
            }
            string name;
            try { name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(nameBytes); }
            catch (DecoderFallbackException)
            {
                error = $"the name of file {i} is not UTF-8 text";
                return false;
            }
            if (!isBoardName(name) || !seen.Add(name))
            {
                error = $"it names \"{name}\", not a board file or named twice";
                return false;
            }
            files.Add((name, data.ToArray()));
        }
        if (at != body.Length)
        {
            error = $"{body.Length - at} bytes follow its last file";
            return false;
        }
        error = "";
        return true;
    }

    static bool TryTake(ReadOnlySpan<byte> body, ref int at, out ReadOnlySpan<byte> part)
    {
        part = default;
        if (body.Length - at < 4) return false;
        int length = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        if (length < 0 || length > body.Length - at - 4) return false;
        part = body.Slice(at + 4, length);
        at += 4 + length;
        return true;
    }

    /// <summary>
    /// Finishes a save cut short: puts every file of a complete journal in place (a file it replaces
    /// that does not read, by <paramref name="isReadable"/>, is kept aside first) and removes the journal.
    /// An incomplete journal is kept aside and removed. Returns null when the board files on disk are to
    /// be read, or the journal's files by full path when they could not be put in place (a read-only
    /// disk): the board is then read from those.
    /// </summary>
    public static Dictionary<string, byte[]>? RollForward(string journalPath, ILog log, DamagedFiles damaged, Func<string, byte[], bool> isReadable, Func<string, bool> isBoardName)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(damaged);
        ArgumentNullException.ThrowIfNull(isReadable);
        if (!File.Exists(journalPath)) return null;
        string folder = Path.GetDirectoryName(Path.GetFullPath(journalPath))!;
        byte[] bytes;
        try
        {
            using var fs = new FileStream(journalPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxFileLength) throw new IOException($"it is {fs.Length} bytes, far too large");
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Ignore(journalPath, ex.Message, log, damaged);
            return null;
        }
        if (!TryDecode(bytes, isBoardName, out var files, out string error))
        {
            Ignore(journalPath, error, log, damaged);
            return null;
        }

        var held = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, data) in files) held[Path.Combine(folder, name)] = data;
        try
        {
            foreach (var (path, data) in held)
            {
                var existing = new FileInfo(path);
                bool readable = existing.Exists;
                if (existing.Exists)
                {
                    // Larger than any file a journal can hold: damaged, and not worth reading into memory.
                    byte[] old = existing.Length > MaxFileLength ? [] : File.ReadAllBytes(path);
                    if (old.Length == existing.Length && old.AsSpan().SequenceEqual(data)) continue;
                    if (old.Length != existing.Length || !isReadable(path, old))
                    {
                        string name = Path.GetFileName(path);
                        // Named as the preference store names its own damaged copies.
                        string? kept = name == PreferenceStore.FileName ? damaged.KeepAsideFile("prefs", path, ".json") : damaged.KeepAsideFile(name, path, "");
                        log.Error($"the stored file {path} does not read; it is kept in {kept ?? "(could not be kept)"} before the journal replaces it");
                        readable = false;
                    }
                }
                // The preference file it replaces becomes the backup generation, as a save that ran whole would have made it.
                bool keepBackup = readable && Path.GetFileName(path) == PreferenceStore.FileName;
                AtomicFile.WriteAllBytes(path, data, durable: true, keepBackup: keepBackup, log: log);
            }
            File.Delete(journalPath);
            AtomicFile.SyncFolder(folder, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"the board save cut short could not be finished from {journalPath} ({ex.Message}); the board is read from the journal, which stays");
            return held;
        }
        log.Info($"the board save cut short was finished from {journalPath}");
        return null;
    }

    static void Ignore(string journalPath, string problem, ILog log, DamagedFiles damaged)
    {
        string? kept = damaged.KeepAsideFile(Path.GetFileName(journalPath), journalPath, "");
        try { File.Delete(journalPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left in place it is ignored again at the next start, and the next save replaces it.
        }
        log.Warning($"the board journal {journalPath} is ignored ({problem}); the board files hold the save before it; kept in {kept ?? "(could not be kept)"}");
    }
}
