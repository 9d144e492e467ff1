using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Storage;

/// <summary>How a request to the cloud folder ended.</summary>
public enum CloudStatus
{
    Success,
    /// <summary>No successful sign-in yet (or it failed).</summary>
    NotSignedIn,
    /// <summary>The folder is missing, cannot be listed or refuses writes.</summary>
    Unreachable,
    /// <summary>The request itself could not be carried out (a bad slot name, data that cannot be kept).</summary>
    Failed,
}

/// <summary>
/// What opening a slot tells about it: the copy chosen among the slot file and its conflict copies,
/// with its total played time and description. Its data is read with the slot, so reading it later
/// never meets a file half-synced in the meantime.
/// </summary>
public sealed class CloudSlotMetadata
{
    internal CloudSlotMetadata(string name, TimeSpan totalPlayedTime, string description, string? chosenFile, byte[] data, int copies, int damaged)
    {
        Name = name;
        TotalTimePlayed = totalPlayedTime;
        Description = description;
        ChosenFile = chosenFile;
        Data = data;
        Copies = copies;
        Damaged = damaged;
    }

    public string Name { get; }
    public TimeSpan TotalTimePlayed { get; }
    public string Description { get; }
    /// <summary>The file the slot was read from; null for a slot never written (or with no readable copy).</summary>
    public string? ChosenFile { get; }
    /// <summary>Readable copies found (the slot file and conflict copies).</summary>
    public int Copies { get; }
    /// <summary>Copies skipped because they could not be read.</summary>
    public int Damaged { get; }
    internal byte[] Data { get; }
}

/// <summary>The change a commit makes to a slot's metadata.</summary>
public readonly record struct CloudSlotChange(TimeSpan TotalTimePlayed, string Description);

/// <summary>
/// Saved-game slots kept as files in one folder. Point the folder at one that a file-sync tool
/// keeps in step between machines and the slots travel with the player. A slot is
/// <c>&lt;name&gt;.json</c>: a small JSON object holding the total played time, the description and
/// the data (UTF-8 text) side by side, so a sync tool's conflict copy carries its own metadata.
/// Opening a slot looks at every file whose name starts with the slot's name and ends in
/// <c>.json</c> (the sync tools' conflict copies) and takes the one with the longest played time.
/// Every method blocks on the disk: call them off the frame. One request at a time.
/// </summary>
public sealed class CloudSaveFolder
{
    public const string SlotExtension = ".json";
    /// <summary>The file the sign-in writes and removes to prove the folder takes writes.</summary>
    public const string ProbeName = ".signin-probe";
    /// <summary>A slot is a game record of a few kilobytes; anything this big is not one of ours.</summary>
    public const long MaxSlotBytes = 16 * 1024 * 1024;
    /// <summary>A century of play: a copy claiming more is damaged, and must not win over the real one.</summary>
    public const double MaxPlayedSeconds = 100 * 365.25 * 24 * 3600;

    const string PlayedMember = "totalPlayedSeconds";
    const string DescriptionMember = "description";
    const string DataMember = "data";

    static readonly JsonWriterOptions s_writeOptions = new()
    {
        Indented = true,
        // Readable in the folder, Cyrillic quest texts included; never shown in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly bool _createIfMissing;
    readonly ILog _log;
    readonly DamagedFiles _damaged;
    volatile bool _signedIn;

    /// <param name="folder">The cloud folder.</param>
    /// <param name="createIfMissing">Create the folder at sign-in when it does not exist (the default
    /// folder inside the data folder); a folder chosen by the player must already be there, or a sync
    /// tool that has not mounted it yet would be handed an empty local stand-in.</param>
    /// <param name="damaged">Where a damaged slot file is kept before a commit replaces it.</param>
    public CloudSaveFolder(string folder, bool createIfMissing, ILog log, DamagedFiles damaged)
    {
        Folder = Path.GetFullPath(folder);
        _createIfMissing = createIfMissing;
        _log = log;
        _damaged = damaged;
    }

    public string Folder { get; }

    public bool IsSignedIn => _signedIn;

    /// <summary>The folder exists (created when allowed) and a test write in it succeeds.</summary>
    public CloudStatus SignIn()
    {
        _signedIn = false;
        try
        {
            if (!Directory.Exists(Folder))
            {
                if (!_createIfMissing)
                {
                    _log.Error("Cloud sign-in: the cloud folder " + Folder + " does not exist; the cloud buttons stay hidden");
                    return CloudStatus.Unreachable;
                }

                Directory.CreateDirectory(Folder);
                _log.Info("Cloud sign-in: created the cloud folder " + Folder);
            }

            // Leftovers of a run killed mid-write; the slot files are the only ones written here.
            AtomicFile.SweepStaleTemps(Folder, static name => name == ProbeName || name.EndsWith(SlotExtension, StringComparison.OrdinalIgnoreCase));
            string probe = Path.Combine(Folder, ProbeName);
            AtomicFile.WriteAllBytes(probe, "signed in\n"u8, durable: false);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error("Cloud sign-in: the cloud folder " + Folder + " cannot be written (" + e.Message + "); the cloud buttons stay hidden");
            return CloudStatus.Unreachable;
        }

        _signedIn = true;
        _log.Info("Cloud sign-in: using the cloud folder " + Folder);
        return CloudStatus.Success;
    }

    /// <summary>
    /// Opens <paramref name="slot"/>: of the slot file and its conflict copies, the one with the
    /// longest played time (on a tie the slot file itself, then the newest). Copies that cannot be
    /// read are skipped with a log line. A slot with no readable copy opens empty, played time 0.
    /// </summary>
    public (CloudStatus Status, CloudSlotMetadata? Metadata) Open(string slot)
    {
        if (!_signedIn) return (CloudStatus.NotSignedIn, null);
        if (!IsUsableSlotName(slot))
        {
            _log.Error("Cloud: \"" + slot + "\" cannot be a slot name");
            return (CloudStatus.Failed, null);
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Cloud: the cloud folder " + Folder + " cannot be listed (" + e.Message + ")");
            return (CloudStatus.Unreachable, null);
        }

        string main = SlotPath(slot);
        Copy? best = null;
        int copies = 0, damaged = 0;
        foreach (string file in files)
        {
            if (!IsCandidate(slot, Path.GetFileName(file))) continue;
            if (!TryReadCopy(file, out var copy, out string? problem))
            {
                damaged++;
                _log.Error("Cloud: the slot copy " + file + " is skipped: " + problem);
                continue;
            }

            copies++;
            if (best is null || Better(copy, best.Value, main)) best = copy;
        }

        if (best is not { } chosen)
        {
            return (CloudStatus.Success, new CloudSlotMetadata(slot, TimeSpan.Zero, "", null, [], 0, damaged));
        }

        if (copies > 1)
        {
            _log.Info("Cloud: the slot \"" + slot + "\" has " + copies.ToString(CultureInfo.InvariantCulture)
                + " copies; the one with the longest played time is " + chosen.Path);
        }

        return (CloudStatus.Success, new CloudSlotMetadata(slot, chosen.Played, chosen.Description, chosen.Path, chosen.Data, copies, damaged));
    }

    /// <summary>The data of an opened slot, exactly as committed; empty for a slot never written.</summary>
    public (CloudStatus Status, byte[] Data) Read(CloudSlotMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        if (!_signedIn) return (CloudStatus.NotSignedIn, []);
        return (CloudStatus.Success, metadata.Data);
    }

    /// <summary>
    /// Replaces the slot file with <paramref name="data"/> (UTF-8 text) and the new metadata, atomically.
    /// A slot file that cannot be read is first kept aside; one that cannot be kept is not replaced.
    /// Conflict copies are left alone: the slot file now has the longest played time and wins.
    /// </summary>
    public CloudStatus Commit(CloudSlotMetadata metadata, CloudSlotChange change, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        if (!_signedIn) return CloudStatus.NotSignedIn;
        if (!Utf8.IsValid(data))
        {
            _log.Error("Cloud: the data for the slot \"" + metadata.Name + "\" is not UTF-8 text and is not written");
            return CloudStatus.Failed;
        }

        TimeSpan played = change.TotalTimePlayed < TimeSpan.Zero ? TimeSpan.Zero : change.TotalTimePlayed;
        string path = SlotPath(metadata.Name);
        try
        {
            if (File.Exists(path) && !TryReadCopy(path, out _, out string? problem))
            {
                string? kept = _damaged.KeepAsideFile("cloud-" + metadata.Name, path, SlotExtension);
                if (kept is null)
                {
                    _log.Error("Cloud: the damaged slot file " + path + " (" + problem + ") could not be kept aside, so it is not replaced");
                    return CloudStatus.Failed;
                }

                _log.Error("Cloud: the damaged slot file " + path + " (" + problem + ") is kept in " + kept + " before it is replaced");
            }

            AtomicFile.WriteAllBytes(path, Envelope(played, change.Description ?? "", data), durable: true, log: _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Cloud: the slot file " + path + " could not be written (" + e.Message + ")");
            return CloudStatus.Unreachable;
        }

        return CloudStatus.Success;
    }

    /// <summary>The slot file of <paramref name="slot"/>.</summary>
    public string SlotPath(string slot) => Path.Combine(Folder, slot + SlotExtension);

    /// <summary>A sync tool's copy of the slot keeps the slot's name at the front and its extension at the end.</summary>
    public static bool IsCandidate(string slot, string fileName) =>
        fileName.Length >= slot.Length + SlotExtension.Length
        && fileName.StartsWith(slot, StringComparison.OrdinalIgnoreCase)
        && fileName.EndsWith(SlotExtension, StringComparison.OrdinalIgnoreCase);

    static bool IsUsableSlotName(string slot) =>
        !string.IsNullOrWhiteSpace(slot)
        && slot.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && slot.IndexOfAny(['/', '\\']) < 0
        && slot != "." && slot != "..";

    readonly record struct Copy(string Path, TimeSpan Played, string Description, byte[] Data, DateTime Written);

    static bool Better(Copy a, Copy b, string main)
    {
        if (a.Played != b.Played) return a.Played > b.Played;
        bool aMain = string.Equals(a.Path, main, StringComparison.Ordinal);
        bool bMain = string.Equals(b.Path, main, StringComparison.Ordinal);
        if (aMain != bMain) return aMain;
        if (a.Written != b.Written) return a.Written > b.Written;
        return string.CompareOrdinal(a.Path, b.Path) < 0;
    }

    static byte[] Envelope(TimeSpan played, string description, ReadOnlySpan<byte> data)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, s_writeOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(PlayedMember, Math.Round(played.TotalSeconds, 3));
            writer.WriteString(DescriptionMember, description);
            writer.WriteString(DataMember, data);
            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    static bool TryReadCopy(string path, out Copy copy, out string? problem)
    {
        copy = default;
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return false;
        }

        // Only the game writes slot files: no byte-order mark, no comments.
        if (!StrictJsonFile.TryReadBytes(path, MaxSlotBytes, out byte[]? bytes, out problem)
            || !StrictJsonFile.TryParseObject(bytes, handEdited: false, out var document, out problem))
        {
            return false;
        }

        using (document)
        {
            // Every string of the document decodes: the strict reader checked them all.
            var root = document.RootElement;
            if (!root.TryGetProperty(PlayedMember, out var playedValue))
            {
                problem = "it has no \"" + PlayedMember + "\"";
                return false;
            }

            if (playedValue.ValueKind != JsonValueKind.Number || !playedValue.TryGetDouble(out double seconds)
                || !double.IsFinite(seconds) || seconds < 0 || seconds > MaxPlayedSeconds)
            {
                problem = "its \"" + PlayedMember + "\" is " + StrictJsonFile.Shown(playedValue) + ", not a number of seconds from 0 to "
                    + MaxPlayedSeconds.ToString(CultureInfo.InvariantCulture);
                return false;
            }

            if (!root.TryGetProperty(DataMember, out var dataValue) || dataValue.ValueKind != JsonValueKind.String)
            {
                problem = "it has no \"" + DataMember + "\" text";
                return false;
            }

            string description = "";
            if (root.TryGetProperty(DescriptionMember, out var d))
            {
                if (d.ValueKind != JsonValueKind.String)
                {
                    problem = "its \"" + DescriptionMember + "\" is " + StrictJsonFile.Describe(d.ValueKind) + ", not text";
                    return false;
                }

                description = d.GetString()!;
            }

            copy = new Copy(path, TimeSpan.FromSeconds(seconds), description, Encoding.UTF8.GetBytes(dataValue.GetString()!), written);
        }

        problem = null;
        return true;
    }
}
