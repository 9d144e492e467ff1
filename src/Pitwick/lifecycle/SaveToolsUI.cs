using System.Globalization;
using Pitwick.SaveTools;
using Pitwick.Services;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;

namespace Pitwick.Lifecycle;

/// <summary>
/// The save tools of Settings: export to <c>exports/</c>, import from there, the restore points and
/// "Undo last prestige", and the report of the income panel of the time away. Loading a game (an
/// import, a restore point) is handed to the session: this game quits with its own save, the other
/// is written into the data folder and started there, so it loads as any stored game does.
/// </summary>
public sealed class SaveToolsUI : Component
{
    /// <summary>"Undo last prestige" is offered this long after a prestige.</summary>
    public static readonly TimeSpan UndoWindow = TimeSpan.FromMinutes(10);
    /// <summary>A start after a longer absence takes a restore point first.</summary>
    public static readonly TimeSpan AbsenceForPoint = TimeSpan.FromHours(12);
    /// <summary>The machine's own count of the time since the last save (boot and milliseconds), for the clock check of the report.</summary>
    public const string UptimeKey = "LastPlayedUptimePitwick";
    /// <summary>Rows shown at once in a list.</summary>
    public const int ListRows = 8;

    internal SpawnManager _spawn = null!;
    internal LocalizationManager _localization = null!;
    /// <summary>The status line under the rows.</summary>
    public Label Status = null!;
    public Button UndoButton = null!;
    /// <summary>The list panel: its title, its rows and the page buttons.</summary>
    public GameObject ListPanel = null!;
    public Label ListTitle = null!;
    public Button[] Rows = [];
    public Label[] RowTexts = [];
    public Button MoreButton = null!;
    /// <summary>The confirmation question before a load.</summary>
    public GameObject Confirm = null!;
    public Label ConfirmText = null!;
    /// <summary>The lines of the report on the income panel of the time away.</summary>
    public Label WelcomeReport = null!;

    /// <summary>Where the machine's uptime comes from; tests give their own.</summary>
    internal Func<(string Boot, long Milliseconds)?> Uptime = MachineUptime;

    RestorePoints? _points;
    ExportsFolder? _exports;
    enum ListKind { None, Import, Restore }
    ListKind _kind;
    int _page;
    List<(string Path, string Text)> _items = new();
    string? _chosen;
    float _undoCheck;

    RestorePoints Points => _points ??= new RestorePoints(Scene.Services.DataFolder, Scene.Log);
    ExportsFolder Exports => _exports ??= new ExportsFolder(Scene.Services.DataFolder, Scene.Log);

    /// <summary>The game waiting to replace this one; the session loads it after this frame.</summary>
    public ExportDocument? PendingLoad { get; private set; }

    /// <summary>The welcome-back lines of this start (none for a fresh game or a start without an offer).</summary>
    public IReadOnlyList<string> ReportLines { get; private set; } = [];

    bool Writes => !_spawn.ResetNextGame;

    string T(string key) => _localization.GetLocalizedValue(key) ?? key;

    protected override void Start()
    {
        ReadAbsence();
        _spawn.Saving += _ => StampUptime();
        _localization.OnLanguageChanged += ShowReport;
        ShowUndo();
    }

    protected override void OnDestroy()
    {
        if (_localization is not null) _localization.OnLanguageChanged -= ShowReport;
    }

    protected override void Update()
    {
        _undoCheck -= Scene.Time.deltaTime;
        if (_undoCheck > 0f) return;
        _undoCheck = 1f;
        ShowUndo();
    }

    // ---------------------------------------------------------------- the time away

    WelcomeBackReport.Facts? _facts;

    /// <summary>Reads the time away before the first save replaces it: the report, and a restore point after a long absence.</summary>
    void ReadAbsence()
    {
        if (_spawn.StartedAs != StartKind.Stored) return;
        var prefs = Scene.Services.Prefs;
        if (!DateTime.TryParseExact(prefs.GetString(SpawnManager.LastPlayedKey), SpawnManager.LastPlayedFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var last))
        {
            return;
        }

        double away = (Scene.Clock.UtcNow - last).TotalSeconds;
        var record = _spawn._sv;
        _facts = new WelcomeBackReport.Facts(away, _spawn._upgradeUI.currLvlOffline, WelcomeBackReport.ChestsFinished(record, away),
            WelcomeBackReport.RunningBoosters(record), ClosedSeconds(prefs.GetString(UptimeKey)));
        ShowReport();
        if (away > AbsenceForPoint.TotalSeconds && Writes)
        {
            var reading = StoredGameFiles.Read(Scene.Services.DataFolder);
            if (StoredGameFiles.ToDocument(reading, Scene.Clock.UtcNow, RestoreCause.Absence, out string? problem) is { } doc) Points.Take(doc);
            else Scene.Log.Warning($"no restore point after the absence: {problem}");
        }
    }

    void ShowReport()
    {
        if (_facts is not { } f) return;
        ReportLines = WelcomeBackReport.Lines(f, _localization.GetLocalizedValue);
        if (WelcomeReport is not null) WelcomeReport.text = string.Join("\n", ReportLines);
    }

    double? ClosedSeconds(string stamp)
    {
        if (Uptime() is not { } now) return null;
        int space = stamp.LastIndexOf(' ');
        if (space <= 0 || stamp[..space] != now.Boot
            || !long.TryParse(stamp[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long then) || then > now.Milliseconds)
        {
            return null;
        }

        return (now.Milliseconds - then) / 1000.0;
    }

    // The stamp changes at every save, once a second: it is written as UTF-8 into this buffer, not made as a new string.
    byte[] _stamp = new byte[64];

    void StampUptime()
    {
        if (Uptime() is not { } u) return;
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(u.Boot.Length) + 1 + 20;
        if (_stamp.Length < max) _stamp = new byte[max];
        int n = System.Text.Encoding.UTF8.GetBytes(u.Boot, _stamp);
        _stamp[n++] = (byte)' ';
        u.Milliseconds.TryFormat(_stamp.AsSpan(n), out int digits, default, CultureInfo.InvariantCulture);
        Scene.Services.Prefs.SetUtf8String(UptimeKey, _stamp.AsSpan(0, n + digits));
    }

    static string? s_boot;

    static (string, long)? MachineUptime()
    {
        // The boot's own id tells a restart of the machine, after which its count starts again.
        if (s_boot is null)
        {
            try { s_boot = File.Exists("/proc/sys/kernel/random/boot_id") ? File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim() : ""; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { s_boot = ""; }
        }
        return s_boot.Length == 0 || s_boot.Contains(' ') ? null : (s_boot, Environment.TickCount64);
    }

    // ---------------------------------------------------------------- the game as a document

    /// <summary>The game as it stands now, as an export holds it.</summary>
    public ExportDocument Snapshot(string cause)
    {
        var record = new SavePar();
        _spawn.CopyToRecord(record);
        // A value the game could not load again is held in range here, so every export can be imported.
        var notes = new SavedNotes();
        SavedFieldTable.Hold(record, ref notes);
        if (notes.Text is { } held) Scene.Log.Warning($"the game as it stands has values outside their range, held for the {cause} copy: {held}");
        var board = new int?[ExportDocument.Cells];
        foreach (var piece in _spawn._dirts)
        {
            int cell = piece.CellNumber != 0 ? piece.CellNumber : piece.currentIndexParent;
            if (cell >= 1 && cell <= ExportDocument.Cells && board[cell - 1] is null)
                board[cell - 1] = Math.Clamp(piece._prefabLevel, 0, ExportDocument.TopLevel);
        }
        var keys = ExportDocument.KeysOf(Scene.Services.Prefs);
        return new ExportDocument
        {
            ExportedAt = StoredGameFiles.TruncateToSecond(Scene.Clock.UtcNow),
            Cause = cause,
            Record = record,
            Board = board,
            LastPlayed = Scene.Clock.UtcNow.ToString(SpawnManager.LastPlayedFormat, CultureInfo.InvariantCulture),
            DailyStreak = keys.Streak is >= 0 and <= 4 ? keys.Streak : null,
            DailyLastClaim = keys.LastClaim is { Length: <= 64 } c ? c : null,
            Language = LocalizationManager.IsKnownLanguage(keys.Language) ? keys.Language : null,
        };
    }

    /// <summary>Takes a restore point of the game as it stands, before <paramref name="cause"/>; its path, or null.</summary>
    /// <remarks>The point is written on the game's writer when it has one, away from the frame.</remarks>
    public string? TakePoint(string cause) => Writes ? Points.Take(Snapshot(cause), _spawn.OpenBoardWriter) : null;

    /// <summary>The one line the game's actions call before they change the game for good.</summary>
    public static void Before(Component caller, string cause) => caller.Scene.FindComponent<SaveToolsUI>()?.TakePoint(cause);

    // ---------------------------------------------------------------- the buttons

    /// <summary>Writes the game into a new file in exports/ and shows its name.</summary>
    public string? ExportNow()
    {
        var path = Exports.NewPath(Scene.Clock.UtcNow);
        if (!ExportFile.TryWrite(path, Snapshot(RestoreCause.Export), Scene.Log, out string? problem))
        {
            Scene.Log.Warning($"the export {path} could not be written: {problem}");
            Say(T("savetools.export_failed"));
            return null;
        }
        Scene.Log.Info($"the game is exported to {path}");
        Say(string.Format(CultureInfo.InvariantCulture, T("savetools.exported"), ExportsFolder.FolderName + "/" + Path.GetFileName(path)));
        return path;
    }

    /// <summary>Loads an export file or a restore point into this game, after a restore point of the game now. False, changing nothing, when it does not read.</summary>
    public bool Load(string path, string cause)
    {
        if (!Writes)
        {
            Say(T("savetools.not_in_reset"));
            return false;
        }
        if (PendingLoad is not null) return false;
        // A point still on its way to the disk is read once it is there.
        Points.Settle(_spawn.OpenBoardWriter);
        if (!ExportFile.TryRead(path, out var doc, out string? problem))
        {
            Scene.Log.Warning($"{path} is not loaded: {problem}");
            Say(string.Format(CultureInfo.InvariantCulture, T("savetools.refused"), Path.GetFileName(path), problem));
            return false;
        }
        TakePoint(cause);
        Scene.Log.Info($"loading {path} (a restore point of the game before it is kept)");
        PendingLoad = doc;
        return true;
    }

    /// <summary>Imports a file listed in exports/.</summary>
    public bool Import(string name) => Exports.PathOf(name) is { } path && Load(path, RestoreCause.Import);

    /// <summary>The newest restore point, when it is the one taken at a prestige less than <see cref="UndoWindow"/> ago.</summary>
    public string? UndoablePrestige()
    {
        if (!Writes) return null;
        return Points.NewestIfFor(RestoreCause.Prestige, Scene.Clock.UtcNow - UndoWindow);
    }

    /// <summary>"Undo last prestige": the game before the last prestige, in one tap.</summary>
    public bool UndoLastPrestige() => UndoablePrestige() is { } point && Load(point, RestoreCause.Restore);

    void ShowUndo()
    {
        if (UndoButton is null) return;
        bool offer = PendingLoad is null && UndoablePrestige() is not null;
        if (UndoButton.gameObject.ActiveSelf != offer) UndoButton.gameObject.SetActive(offer);
    }

    /// <summary>Called by the session once this game has quit: writes the waiting game into the data folder.</summary>
    internal void WritePending(ExportDocument doc, Func<int, System.Numerics.Vector3> cellPosition)
    {
        // The loaded game goes on from this moment: with no last-played time, no time away is offered for it.
        if (!StoredGameFiles.TryWrite(Scene.Services.DataFolder, doc, Scene.Log, Scene.Clock, cellPosition, null, out string? problem))
            Scene.Log.Error($"the loaded game could not be written ({problem}); the game before it goes on");
        PendingLoad = null;
    }

    // ---------------------------------------------------------------- the lists

    public void OpenImportList()
    {
        _kind = ListKind.Import;
        _items = Exports.Names().Select(n => (n, n)).ToList();
        OpenList(T("savetools.import_title"), T("savetools.no_exports"));
    }

    public void OpenRestoreList()
    {
        _kind = ListKind.Restore;
        Points.Settle(_spawn.OpenBoardWriter);
        _items = Points.List().Select(p => (p.Path, PointText(p))).ToList();
        OpenList(T("savetools.restore_title"), T("savetools.no_points"));
    }

    /// <summary>"2026-12-23 12:00 · before prestige · 1.5M · Emerald": the time, the cause, the money, the highest mineral reached.</summary>
    internal string PointText(RestorePoints.Point p)
    {
        string when = p.Time.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        return when + " · " + T("savetools.cause_" + p.Cause) + " · " + Economy.FormatNumsHelper.FormatNum(p.Money)
            + " · " + Progression.GalleryUI.NameOf(p.HighestMineral + 1, _localization.CurrentLanguage,
                string.Format(CultureInfo.InvariantCulture, T("savetools.mineral"), p.HighestMineral + 1));
    }

    public IReadOnlyList<string> ListedTexts => _items.Select(i => i.Text).ToList();

    void OpenList(string title, string empty)
    {
        _page = 0;
        ListTitle.text = title;
        ShowPage(empty);
        // The list says it is empty itself; an older word on the status line would outlive it.
        Say("");
        ListPanel.SetActive(true);
    }

    void ShowPage(string? empty = null)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            int at = _page * ListRows + i;
            bool shown = at < _items.Count;
            Rows[i].gameObject.SetActive(shown);
            if (shown) RowTexts[i].text = _items[at].Text;
        }
        if (_items.Count == 0 && empty is not null && RowTexts.Length > 0)
        {
            Rows[0].gameObject.SetActive(true);
            RowTexts[0].text = empty;
        }
        MoreButton.gameObject.SetActive(_items.Count > ListRows);
    }

    public void NextPage()
    {
        if (_items.Count <= ListRows) return;
        _page = (_page + 1) % ((_items.Count + ListRows - 1) / ListRows);
        ShowPage();
    }

    public void CloseList()
    {
        ListPanel.SetActive(false);
        Confirm.SetActive(false);
        _kind = ListKind.None;
    }

    /// <summary>A row was tapped: the confirmation question for it.</summary>
    public void Choose(int row)
    {
        int at = _page * ListRows + row;
        if (_kind == ListKind.None || at < 0 || at >= _items.Count) return;
        _chosen = _items[at].Path;
        string key = _kind == ListKind.Import ? "savetools.confirm_import" : "savetools.confirm_restore";
        ConfirmText.text = string.Format(CultureInfo.InvariantCulture, T(key), _items[at].Text);
        Confirm.SetActive(true);
    }

    public void ConfirmYes()
    {
        Confirm.SetActive(false);
        if (_chosen is null) return;
        if (_kind == ListKind.Import) Import(_chosen);
        else Load(_chosen, RestoreCause.Restore);
        _chosen = null;
        // Loading or refused, the list goes: a refusal is said on the status line, which the list would hide.
        ListPanel.SetActive(false);
    }

    public void ConfirmNo()
    {
        Confirm.SetActive(false);
        _chosen = null;
    }

    void Say(string text)
    {
        if (Status is not null) Status.text = text;
    }
}
