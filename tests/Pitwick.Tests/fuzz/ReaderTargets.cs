/*
 * Sets up each named reader as a ReaderTarget whose delegate takes one input, runs the reader on
 * it and returns a verdict with the time taken. Create picks the set-up by name. The five file
 * targets write the input into their folder, let the reader open it and judge the result by the
 * log and, except for the language target, by the copies in damaged/; the two board targets read
 * the bytes in memory. What a set-up prepares outside its delegate, such as a good backup or an
 * open session, is shared by its attempts, so those have to run one after another.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Unicode;
using Pitwick.Lifecycle;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Services;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// The game's readers as fuzz targets, each with the promise it keeps: only "read" or "damaged"
/// comes back; a damaged file has one error line naming it, a byte-identical copy in
/// <c>damaged/</c> before anything replaces it, and the backup (or the defined default) is used.
/// </summary>
public static class ReaderTargets
{
    public const string PrefsMain = "prefs.json";
    public const string PrefsBackup = "prefs.json.bak";
    public const string Settings = "settings.json";
    public const string CloudSlot = "cloud/test.json";
    public const string Language = "Languages/ru_RU.json";
    public const string BoardCount = "dirt.count0";
    public const string BoardPiece = "dirt00";

    /// <summary>
    /// The theory takes its cases from this list, and the campaign test expects its results in this
    /// order. A name added here needs an arm in Create, which throws for a name it does not know.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [PrefsMain, PrefsBackup, Settings, CloudSlot, Language, BoardCount, BoardPiece];

    static readonly ManualClock s_clock = new(GameHost.DefaultStart);

    /// <summary>The target <paramref name="name"/> on a fresh folder under <paramref name="work"/>.</summary>
    public static ReaderTarget Create(string name, FuzzSeeds seeds, string work)
    {
        // The slash in a name such as cloud/test.json would nest folders, so it becomes
        // cloud-test.json. A folder per name keeps one target's damaged/ copies out of another's
        // count.
        string folder = Path.Combine(work, name.Replace('/', '-'));
        Directory.CreateDirectory(folder);
        return name switch
        {
            PrefsMain => PreferencesMain(seeds, folder),
            PrefsBackup => PreferencesBackup(seeds, folder),
            Settings => SettingsFile(seeds, folder),
            CloudSlot => CloudSlotFile(seeds, folder),
            Language => LanguageFile(seeds, folder),
            BoardCount => new ReaderTarget(name, seeds.Count, CountFile),
            BoardPiece => new ReaderTarget(name, seeds.Piece, PieceFile),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such reader"),
        };
    }

    /// <summary>
    /// The input is the main file and a good backup lies beside it. The store may load from either,
    /// but an empty store is a fault, since the backup leaves no reason for one.
    /// </summary>
    static ReaderTarget PreferencesMain(FuzzSeeds seeds, string folder)
    {
        string main = Path.Combine(folder, PreferenceStore.FileName);
        // Written once and not renewed between attempts, so an attempt that spoiled the backup
        // would show in a later one, as a missing record or an unused backup.
        File.WriteAllBytes(main + ".bak", seeds.Prefs);
        return new ReaderTarget(PrefsMain, seeds.Prefs, input =>
        {
            // KeptFault wants exactly one copy, so copies left by the previous input have to go
            // before the reader runs.
            ClearDamaged(folder);
            File.WriteAllBytes(main, input);
            var log = new MemoryLog();
            var clock = Stopwatch.StartNew();
            var store = PreferenceStore.Open(folder, log, s_clock);
            var took = clock.Elapsed;
            return new(store.LoadedFrom switch
            {
                PreferenceSource.Main => ReadStore(store, log),
                PreferenceSource.Backup => store.GetString("SVPitwick") != seeds.Record ? FuzzVerdict.Faulty("the backup was loaded without its record")
                    : DamagedKept(log, folder, main, input),
                _ => FuzzVerdict.Faulty("a good backup beside a damaged file was not used"),
            }, took);
        });
    }

    /// <summary>
    /// No main file is put in the folder, so the store has to turn to the backup, which here is the
    /// mutated input. With nothing left to fall back on, damage must end in an empty store.
    /// </summary>
    static ReaderTarget PreferencesBackup(FuzzSeeds seeds, string folder)
    {
        string backup = Path.Combine(folder, PreferenceStore.FileName + ".bak");
        return new ReaderTarget(PrefsBackup, seeds.Prefs, input =>
        {
            ClearDamaged(folder);
            File.WriteAllBytes(backup, input);
            var log = new MemoryLog();
            var clock = Stopwatch.StartNew();
            var store = PreferenceStore.Open(folder, log, s_clock);
            var took = clock.Elapsed;
            return new(store.LoadedFrom switch
            {
                PreferenceSource.Backup => ReadStore(store, log),
                PreferenceSource.Empty => store.Keys.Count > 0 ? FuzzVerdict.Faulty("an empty store holds keys") : DamagedKept(log, folder, backup, input),
                _ => FuzzVerdict.Faulty("loaded from a main file that does not exist"),
            }, took);
        });
    }

    static FuzzVerdict ReadStore(PreferenceStore store, MemoryLog log)
    {
        if (Errors(log).FirstOrDefault() is { } error) return FuzzVerdict.Faulty("read, yet logged: " + error);
        foreach (string key in store.Keys)
        {
            // What was read is what the store holds: text that encodes back, or an integer.
            string text = store.GetString(key, "\0none");
            if (text != "\0none" && !Utf8.IsValid(Encoding.UTF8.GetBytes(text))) return FuzzVerdict.Faulty("preference \"" + key + "\" holds text that does not encode");
        }
        return new(FuzzOutcome.Read);
    }

    /// <summary>
    /// Three endings are allowed: read without an error; a bad value, where the file stays as it
    /// was and nothing is kept aside; or damage, where the input is kept and the defaults are
    /// written. The last two both count as Damaged.
    /// </summary>
    static ReaderTarget SettingsFile(FuzzSeeds seeds, string folder)
    {
        string path = Path.Combine(folder, BuildSettings.FileName);
        string defaults = new BuildSettings().ToJson();
        return new ReaderTarget(Settings, seeds.Settings, input =>
        {
            ClearDamaged(folder);
            File.WriteAllBytes(path, input);
            var log = new MemoryLog();
            var clock = Stopwatch.StartNew();
            var settings = BuildSettings.Load(folder, log, s_clock);
            var took = clock.Elapsed;
            // Load hands back settings whether or not it logged an error, so they are checked
            // before the log: what comes from a damaged file has to be as usable as what comes
            // from a good one.
            if (SettingsFault(settings, folder) is { } fault) return new(FuzzVerdict.Faulty(fault), took);
            var errors = Errors(log).ToList();
            if (errors.Count == 0)
                return new(File.ReadAllBytes(path).AsSpan().SequenceEqual(input) ? new(FuzzOutcome.Read) : FuzzVerdict.Faulty("a readable file was rewritten"), took);
            if (errors.FirstOrDefault(e => !e.Contains(path, StringComparison.Ordinal)) is { } unnamed)
                return new(FuzzVerdict.Faulty("an error line does not name the file: " + unnamed), took);
            // A bad value leaves the player's file as it is; a damaged file is kept aside, then written with the defaults.
            if (File.ReadAllBytes(path).AsSpan().SequenceEqual(input) && Kept(folder).Length == 0)
                return new(new(FuzzOutcome.Damaged), took);
            // Reached when errors were logged and the file was rewritten or something was kept.
            // Both must then hold: one identical copy in damaged/ and the defaults in place. A
            // rewrite without a copy fails here with 0 copies kept.
            if (KeptFault(folder, input) is { } keptFault) return new(FuzzVerdict.Faulty(keptFault), took);
            return new(File.ReadAllText(path) == defaults ? new(FuzzOutcome.Damaged) : FuzzVerdict.Faulty("a damaged file was not replaced by the defaults"), took);
        });
    }

    static string? SettingsFault(BuildSettings settings, string folder)
    {
        static bool Web(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        if (!Web(settings.StoreUrl)) return "store address taken: " + settings.StoreUrl;
        if (settings.ConnectivityUrls.FirstOrDefault(u => !Web(u)) is { } url) return "connectivity address taken: " + url;
        if (settings.AdvertUnit.Trim().Length == 0) return "a blank advert unit taken";
        string cloud = settings.ResolveCloudFolder(folder);
        string setting = settings.CloudFolder.Trim();
        bool chosenByPath = Path.IsPathFullyQualified(setting) || setting == "~" || setting.StartsWith("~/", StringComparison.Ordinal);
        // The separator at the end stops a sibling from passing as a child: for the data folder
        // /a/data, the folder /a/data2 begins with /a/data but not with /a/data/. The data folder
        // itself does not pass either.
        if (!chosenByPath && !cloud.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "a relative cloud folder resolves outside the data folder: " + cloud;
        return null;
    }

    /// <summary>
    /// One log, one DamagedFiles and one signed-in folder serve all inputs of this target, unlike
    /// the preference targets, which open a new store for each. That is why the log is cleared per
    /// attempt. A refused sign-in is an error in the set-up, not a verdict, so it throws.
    /// </summary>
    static ReaderTarget CloudSlotFile(FuzzSeeds seeds, string folder)
    {
        var log = new MemoryLog();
        var damaged = new DamagedFiles(folder, log, s_clock);
        var cloud = new CloudSaveFolder(Path.Combine(folder, "cloud"), createIfMissing: true, log, damaged);
        if (cloud.SignIn() != CloudStatus.Success) throw new InvalidOperationException("the fuzz cloud folder refused the sign-in");
        string slot = cloud.SlotPath(FuzzSeeds.CloudSlot);
        return new ReaderTarget(CloudSlot, seeds.CloudSlotFile, input =>
        {
            ClearDamaged(folder);
            log.Clear();
            File.WriteAllBytes(slot, input);
            var clock = Stopwatch.StartNew();
            var (status, metadata) = cloud.Open(FuzzSeeds.CloudSlot);
            var took = clock.Elapsed;
            if (status != CloudStatus.Success || metadata is null) return new(FuzzVerdict.Faulty("opening gave " + status), took);
            // Open has to succeed for a damaged slot too; a ChosenFile tells that the input was
            // read, and null that it was found damaged.
            if (metadata.ChosenFile is not null)
            {
                if (Errors(log).FirstOrDefault() is { } error) return new(FuzzVerdict.Faulty("read, yet logged: " + error), took);
                bool sane = metadata.TotalTimePlayed >= TimeSpan.Zero && metadata.TotalTimePlayed.TotalSeconds <= CloudSaveFolder.MaxPlayedSeconds
                    && Utf8.IsValid(cloud.Read(metadata).Data);
                return new(sane ? new(FuzzOutcome.Read) : FuzzVerdict.Faulty("read an absurd slot: " + metadata.TotalTimePlayed), took);
            }
            if (metadata.Damaged != 1 || !Errors(log).Any(e => e.Contains(slot, StringComparison.Ordinal)))
                return new(FuzzVerdict.Faulty("a damaged slot without one error line naming it"), took);
            // The next commit replaces the slot: the damaged copy must be kept first.
            if (cloud.Commit(metadata, new CloudSlotChange(TimeSpan.FromSeconds(1), "after"), "{}"u8) != CloudStatus.Success)
                return new(FuzzVerdict.Faulty("the commit over a damaged slot failed"), took);
            // Checked after the commit, when the slot has been written over, so the kept copy is
            // compared with the input in memory and not with the slot.
            return new(KeptFault(folder, input) is { } fault ? FuzzVerdict.Faulty(fault) : new(FuzzOutcome.Damaged), took);
        });
    }

    /// <summary>
    /// Runs the reader inside a headless session that lives through all inputs, so the table one
    /// input loads is the previous table for the next. The verdict rests on the change event, the
    /// error lines and the table reference; copies in damaged/ are not looked at here.
    /// </summary>
    static ReaderTarget LanguageFile(FuzzSeeds seeds, string folder)
    {
        string assets = Path.Combine(folder, "assets");
        string languages = Path.Combine(assets, "Languages");
        Directory.CreateDirectory(languages);
        File.WriteAllBytes(Path.Combine(languages, "en_US.json"), seeds.English);
        string path = Path.Combine(languages, "ru_RU.json");
        File.WriteAllBytes(path, seeds.Russian);
        var log = new MemoryLog();
        var session = GameSession.Create(new HeadlessBackend(), Path.Combine(folder, "data"), log, s_clock, new SeededRandom(1),
            new GameOptions(), "en-US", streamingAssets: assets);
        var localization = session.World.Localization;
        int changes = 0;
        localization.OnLanguageChanged += () => changes++;
        return new ReaderTarget(Language, seeds.Russian, input =>
        {
            File.WriteAllBytes(path, input);
            log.Clear();
            var before = localization.localizedText;
            int changesBefore = changes;
            var clock = Stopwatch.StartNew();
            localization.LoadLocalizedText(LocalizationManager.Russian);
            var took = clock.Elapsed;
            var fileErrors = Errors(log).Where(e => e.Contains(path, StringComparison.Ordinal)).ToList();
            // A raised event means the input was loaded, so no error may name the file and there
            // must be a table. Without the event, exactly one error line has to name the file.
            if (changes != changesBefore)
                return new(fileErrors.Count == 0 && localization.localizedText is not null ? new(FuzzOutcome.Read) : FuzzVerdict.Faulty("a loaded table with an error line"), took);
            if (fileErrors.Count != 1) return new(FuzzVerdict.Faulty(fileErrors.Count + " error lines name the damaged file"), took);
            // The previous table stays, but for a repeated key, which keeps the items before it.
            bool kept = ReferenceEquals(before, localization.localizedText) || fileErrors[0].Contains(" twice ", StringComparison.Ordinal);
            return new(kept ? new(FuzzOutcome.Damaged) : FuzzVerdict.Faulty("a damaged file replaced the table"), took);
        });
    }

    /// <summary>
    /// The reading from bytes is what is timed. The same input is then read through a stream, and
    /// both ways must agree on the answer and the count; the error texts are not compared.
    /// </summary>
    static TimedAttempt CountFile(byte[] input)
    {
        var clock = Stopwatch.StartNew();
        bool read = BoardRecordFormat.TryReadCount(input, out int count, out string error);
        var took = clock.Elapsed;
        using var stream = new MemoryStream(input, writable: false);
        if (BoardRecordFormat.TryReadCount(stream, out int fromStream, out _) != read || fromStream != count)
            return new(FuzzVerdict.Faulty("bytes and stream disagree"), took);
        if (read) return new(count >= 0 && error.Length == 0 ? new(FuzzOutcome.Read) : FuzzVerdict.Faulty("read a count of " + count), took);
        return new(error.Length > 0 && count == 0 ? new(FuzzOutcome.Damaged) : FuzzVerdict.Faulty("damaged without a reason"), took);
    }

    static TimedAttempt PieceFile(byte[] input)
    {
        var clock = Stopwatch.StartNew();
        bool read = BoardRecordFormat.TryReadPiece(input, out var save, out string error);
        var took = clock.Elapsed;
        if (!read) return new(error.Length > 0 && save is null ? new(FuzzOutcome.Damaged) : FuzzVerdict.Faulty("damaged without a reason"), took);
        // Checks an accepted piece from outside the reader: a level within the bounds, three
        // numbers per array within MaxCoordinate of zero, and money that is finite and not
        // negative but has no upper bound here. dirts must be null even if the file held an array.
        bool sane = save!._prefLVL is >= BoardRecordFormat.MinLevel and <= BoardRecordFormat.MaxLevel
            && save._position.Length == 3 && save._scale.Length == 3
            && save._position.Concat(save._scale).All(v => float.IsFinite(v) && Math.Abs(v) <= BoardRecordFormat.MaxCoordinate)
            && float.IsFinite(save._prefLVLMoneyValue) && save._prefLVLMoneyValue >= 0
            && float.IsFinite(save._currentLVLMoneyValue) && save._currentLVLMoneyValue >= 0
            && save.dirtCount == 0 && save.dirts is null;
        return new(sane ? new(FuzzOutcome.Read) : FuzzVerdict.Faulty("read an absurd piece"), took);
    }

    /// <summary>One error line names the file and a byte-identical copy of it lies in <c>damaged/</c>.</summary>
    static FuzzVerdict DamagedKept(MemoryLog log, string folder, string path, byte[] input)
    {
        if (!Errors(log).Any(e => e.Contains(path, StringComparison.Ordinal))) return FuzzVerdict.Faulty("no error line names " + path);
        return KeptFault(folder, input) is { } fault ? FuzzVerdict.Faulty(fault) : new(FuzzOutcome.Damaged);
    }

    /// <summary>
    /// Null means the copy is as promised. The count of one belongs to this input because
    /// ClearDamaged ran before the reader.
    /// </summary>
    static string? KeptFault(string folder, byte[] input)
    {
        var kept = Kept(folder);
        if (kept.Length != 1) return kept.Length + " copies kept in damaged/, not one";
        return File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(input) ? null : "the kept copy differs from the damaged file";
    }

    static string[] Kept(string folder)
    {
        string damaged = Path.Combine(folder, DamagedFiles.FolderName);
        return Directory.Exists(damaged) ? Directory.GetFiles(damaged) : [];
    }

    static void ClearDamaged(string folder)
    {
        foreach (string file in Kept(folder)) File.Delete(file);
    }

    /// <summary>
    /// Runs over the log when enumerated, not when called, so callers that need a count make a list
    /// first. Lines of other levels are dropped.
    /// </summary>
    static IEnumerable<string> Errors(MemoryLog log) => log.Lines.Where(l => l.Level == LogLevels.Error).Select(l => l.Message);
}
