using System.Globalization;
using System.Text;
using Pitwick.Platform.Storage;
using Pitwick.Services;

namespace Pitwick.Lifecycle;

// Sign-in and the slot requests. The folder work runs on a background task; the frame picks up
// each answer once it is ready, so no frame ever waits on the disk or on a sync tool.
public sealed partial class GoogleServices
{
    /// <summary>The one cloud slot.</summary>
    public const string SlotName = "test";
    public const string SavedGameDescription = "Saved game at ";

    internal const string SignedInRu = "Вы можете сохранить свою игру на Облако";
    internal const string SignedInEn = "You can save your game on the cloud";
    internal const string WaitRu = "Пожалуйста подождите";
    internal const string WaitEn = "Please wait";
    internal const string SavedRu = "Успешно сохранено";
    internal const string SavedEn = "Succes save";
    internal const string SaveFailedRu = "Ошибка сохранения";
    internal const string SaveFailedEn = "Failed save";
    internal const string LoadedRu = "Успешно загружено";
    internal const string LoadedEn = "Succes load";
    internal const string NoDataRu = "Нет сохраненных сессий";
    internal const string NoDataEn = "No data on cloud";
    internal const string LoadFailedRu = "Ошибка загрузки";
    internal const string LoadFailedEn = "Failed load";

    internal const string SavedLog = "succes save";
    internal const string LoadedLog = "succses load";
    internal const string NoDataLog = "no data, first save";

    /// <summary>How long a cloud request in flight when the window closes gets to finish (tests shorten it).</summary>
    internal TimeSpan QuitGrace { get; set; } = TimeSpan.FromSeconds(5);

    // Saves: the request is a step of a cloud save (its opening of the slot, or the write); the others only read or probe.
    readonly record struct PendingAnswer(Task Work, Action Deliver, bool Saves);

    readonly List<PendingAnswer> _answers = new();
    CloudSaveFolder? _cloud;
    // Played time is counted from here: the sign-in, then each successful cloud save or load.
    DateTime? _playedFromUtc;
    // When the save being written was taken; it becomes the count's start once the write succeeds.
    DateTime _savingAtUtc;

    /// <summary>The cloud folder stand-in; null when the folder setting could not be used.</summary>
    internal CloudSaveFolder? CloudFolder => _cloud;

    /// <summary>Background work whose answer the frame has not taken up yet (for tests that wait on it).</summary>
    internal Task? PendingWork => _answers.Count > 0 ? _answers[0].Work : null;

    /// <summary>Sign-in: the cloud folder must exist (the default one is created) and take a test write.</summary>
    protected override void Awake()
    {
        var services = Scene.Services;
        string folder;
        try
        {
            folder = services.Settings.ResolveCloudFolder(services.DataFolder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            Scene.Log.Error("Cloud sign-in: the cloud folder setting \"" + services.Settings.CloudFolder + "\" cannot be used (" + e.Message + "); the cloud buttons stay hidden");
            return;
        }

        bool isDefault = services.Settings.CloudFolder.Trim().Length == 0;
        var cloud = _cloud = new CloudSaveFolder(folder, isDefault, Scene.Log, new DamagedFiles(services.DataFolder, Scene.Log, Scene.Clock));
        Answer(Task.Run(cloud.SignIn), OnSignedIn, CloudStatus.Failed);
    }

    protected override void Update()
    {
        // Answers that arrive while one is being handled wait for the next frame.
        int ready = _answers.Count;
        for (int i = 0; i < ready;)
        {
            var answer = _answers[i];
            if (!answer.Work.IsCompleted)
            {
                i++;
                continue;
            }

            _answers.RemoveAt(i);
            ready--;
            answer.Deliver();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_answers.Count == 0) return;
        var work = _answers.Select(a => a.Work).ToArray();
        try
        {
            if (Task.WaitAll(work, QuitGrace)) return;
            // Only a save cut short loses something the player asked for; a sign-in or a read has nothing to keep.
            if (_answers.Exists(a => a.Saves && !a.Work.IsCompleted))
                Scene.Log.Warning("Cloud: a cloud save was still under way when the game closed; the slot keeps its previous copy");
            else
                Scene.Log.Info("Cloud: the cloud sign-in or a cloud read was still under way when the game closed; it is left unfinished");
        }
        catch (AggregateException e)
        {
            Scene.Log.Error("Cloud: a cloud request failed while the game closed: " + e.InnerException?.Message);
        }
    }

    void OnSignedIn(CloudStatus status)
    {
        if (status != CloudStatus.Success) return;
        startDateTime = Scene.Clock.Now;
        _playedFromUtc = Scene.Clock.UtcNow;
        foreach (var button in butt) button?.SetActive(true);
        Status(SignedInRu, SignedInEn);
    }

    /// <summary>The load button: asks before replacing this game.</summary>
    public void QuestionLoad()
    {
        if (IsCompleteProcessGoogle && QLoad is not null) _timeEvents.ShowQMethod(QLoad);
    }

    /// <summary>The save button: asks before replacing the cloud copy.</summary>
    public void QuestionSave()
    {
        if (IsCompleteProcessGoogle && SLoad is not null) _timeEvents.ShowQMethod(SLoad);
    }

    /// <summary>The confirming button of either question: starts a save (true) or a load.</summary>
    public void OpenSavedGame(bool saving)
    {
        if (!IsCompleteProcessGoogle) return;
        IsCompleteProcessGoogle = false;
        Status(WaitRu, WaitEn);
        IsSaving = saving;
        OpenSavedGame(SlotName);
        if (QLoad is { ActiveSelf: true }) _timeEvents.CloseQMethod(QLoad);
        if (SLoad is { ActiveSelf: true }) _timeEvents.CloseQMethod(SLoad);
    }

    /// <summary>Opens the slot; of its conflicting copies the one with the longest played time is taken.</summary>
    public void OpenSavedGame(string filename)
    {
        if (_cloud is not { } cloud)
        {
            Scene.Log.Error("Cloud: there is no usable cloud folder; the slot \"" + filename + "\" cannot be opened");
            RequestFailed();
            return;
        }
        Answer(Task.Run(() => cloud.Open(filename)), r => OnSavedGameOpened(r.Status, r.Metadata), (Status: CloudStatus.Failed, Metadata: (CloudSlotMetadata?)null),
            saves: IsSaving);
    }

    public void OnSavedGameOpened(CloudStatus status, CloudSlotMetadata? game)
    {
        if (status != CloudStatus.Success || game is null)
        {
            Scene.Log.Error("Cloud: the slot \"" + SlotName + "\" could not be opened (" + status + ")");
            RequestFailed();
            return;
        }
        if (IsSaving)
        {
            _spawnManager.SaveMethod(false);
            FillCloudRecord(_sv);
            SaveGame(game, Encoding.UTF8.GetBytes(SaveParJson.Write(_sv, Scene.Log.Error)));
        }
        else
        {
            LoadGameData(game);
        }
    }

    /// <summary>
    /// Writes the slot. Its played time grows by the time played since this run last saved or
    /// loaded the slot (or since the sign-in), so that conflict copies compare by real play.
    /// </summary>
    public void SaveGame(CloudSlotMetadata game, byte[] savedData)
    {
        if (_cloud is not { } cloud)
        {
            RequestFailed();
            return;
        }
        var now = Scene.Clock.Now;
        _savingAtUtc = Scene.Clock.UtcNow;
        var played = _playedFromUtc is { } from ? _savingAtUtc - from : TimeSpan.Zero;
        // A clock set back must not take played time away.
        if (played < TimeSpan.Zero) played = TimeSpan.Zero;
        var change = new CloudSlotChange(game.TotalTimePlayed + played, SavedGameDescription + now.ToString(CultureInfo.CurrentCulture));
        Answer(Task.Run(() => cloud.Commit(game, change, savedData)), OnSavedGameWritten, CloudStatus.Failed, saves: true);
    }

    public void OnSavedGameWritten(CloudStatus status)
    {
        if (status == CloudStatus.Success)
        {
            IsCompleteProcessGoogle = true;
            _playedFromUtc = _savingAtUtc;
            Status(SavedRu, SavedEn);
            Scene.Log.Info(SavedLog);
            _audio.PlayAudioLvl();
        }
        else
        {
            Scene.Log.Error("Cloud: the slot \"" + SlotName + "\" could not be written (" + status + ")");
            RequestFailed();
        }
    }

    public void LoadGameData(CloudSlotMetadata game)
    {
        if (_cloud is not { } cloud)
        {
            RequestFailed();
            return;
        }
        Answer(Task.Run(() => cloud.Read(game)), r => OnSavedGameDataRead(r.Status, r.Data), (Status: CloudStatus.Failed, Data: Array.Empty<byte>()));
    }

    public void OnSavedGameDataRead(CloudStatus status, byte[] data)
    {
        if (status != CloudStatus.Success)
        {
            Scene.Log.Error("Cloud: the slot \"" + SlotName + "\" could not be read (" + status + ")");
            RequestFailed();
            return;
        }
        if (data.Length == 0)
        {
            // Nothing to load is an answer, not a fault: the player may save or ask again at once.
            IsCompleteProcessGoogle = true;
            Status(NoDataRu, NoDataEn);
            Scene.Log.Info(NoDataLog);
            return;
        }
        if (!TryReadCloudRecord(data, out var record, out string? problem, Scene.Log.Error))
        {
            // Nothing is applied and nothing saved: the game on this machine stays as it was.
            Scene.Log.Error("Cloud: the slot \"" + SlotName + "\" does not hold a game record (" + problem + "); nothing was loaded");
            RequestFailed();
            return;
        }
        _sv = record;
        LoadData_sv(_sv);
        _spawnManager.RescaleToCurrentMultipliers();
        _spawnManager.SaveMethod(true);
        IsCompleteProcessGoogle = true;
        // The game played here until now was replaced: its time is no longer this game's.
        _playedFromUtc = Scene.Clock.UtcNow;
        Status(LoadedRu, LoadedEn);
        Scene.Log.Info(LoadedLog);
        _audio.PlayAudioLvl();
    }

    /// <summary>
    /// Ends a request that came to nothing: the failure is shown in place of "Please wait" and the
    /// buttons answer again, so the player can try once more at once.
    /// </summary>
    void RequestFailed()
    {
        IsCompleteProcessGoogle = true;
        if (IsSaving) Status(SaveFailedRu, SaveFailedEn);
        else Status(LoadFailedRu, LoadFailedEn);
    }

    void Status(string russian, string english)
    {
        if (text is null) return;
        text.text = _locMan is not null && _locMan.CurrentLanguage == LocalizationManager.Russian ? russian : english;
    }

    /// <summary>Keeps <paramref name="work"/> until it is done; the frame then hands its result to <paramref name="then"/>.</summary>
    void Answer<T>(Task<T> work, Action<T> then, T whenBroken, bool saves = false)
    {
        _answers.Add(new PendingAnswer(work, () =>
        {
            bool broken = !work.IsCompletedSuccessfully;
            if (broken) Scene.Log.Error("Cloud: a cloud request broke off: " + (work.Exception?.InnerException?.Message ?? "cancelled"));
            try
            {
                then(broken ? whenBroken : work.Result);
            }
            catch (Exception e)
            {
                // A fault while handling the answer must not leave the cloud buttons dead for the run.
                Scene.Log.Error("Cloud: the answer of a cloud request could not be handled: " + e.Message);
                RequestFailed();
            }
        }, saves));
    }
}
