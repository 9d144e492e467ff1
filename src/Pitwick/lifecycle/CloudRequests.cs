using System.Globalization;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Services;

namespace Pitwick.Lifecycle;

/// <summary>
/// Sign-in and the slot requests of <see cref="GoogleServices"/>. The folder work runs on a background
/// task; the frame picks up each answer once it is ready, so no frame ever waits on the disk or on a
/// sync tool. One request runs at a time: every way a request ends, the guard is free again.
/// </summary>
public sealed class CloudRequests
{
    readonly GoogleServices _face;
    readonly CloudRecord _record;

    /// <param name="face">The component whose status line, buttons and questions the requests use.</param>
    /// <param name="record">Fills the record a save writes and applies the record a load reads.</param>
    public CloudRequests(GoogleServices face, CloudRecord record)
    {
        _face = face;
        _record = record;
    }

    Scene Scene => _face.Scene;

    /// <summary>No cloud request is under way; a new one starts only while this holds.</summary>
    internal bool Idle { get; private set; } = true;

    /// <summary>The pending slot request is a save (true) or a load (false).</summary>
    internal bool Saving { get; private set; }

    /// <summary>Local time of the successful sign-in.</summary>
    internal DateTime? SignedInAt { get; private set; }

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
    internal void SignIn()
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

    /// <summary>Hands each finished request's answer on; answers that arrive meanwhile wait for the next frame.</summary>
    internal void TakeAnswers()
    {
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

    /// <summary>Gives requests in flight a short grace to finish as the window closes.</summary>
    internal void WaitAtQuit()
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
        SignedInAt = Scene.Clock.Now;
        _playedFromUtc = Scene.Clock.UtcNow;
        foreach (var button in _face.butt) button?.SetActive(true);
        Status(GoogleServices.SignedInRu, GoogleServices.SignedInEn);
    }

    /// <summary>Shows a question before a request, unless one is under way.</summary>
    internal void Ask(GameObject? question)
    {
        if (Idle && question is not null) _face._timeEvents.ShowQMethod(question);
    }

    /// <summary>The confirming button of either question: starts a save (true) or a load.</summary>
    internal void Start(bool saving)
    {
        if (!Begin(saving)) return;
        Open(GoogleServices.SlotName);
        var (load, save) = (_face.QLoad, _face.SLoad);
        if (load is { ActiveSelf: true }) _face._timeEvents.CloseQMethod(load);
        if (save is { ActiveSelf: true }) _face._timeEvents.CloseQMethod(save);
    }

    /// <summary>Takes the guard for a save or a load and shows "Please wait"; false while a request is under way.</summary>
    internal bool Begin(bool saving)
    {
        if (!Idle) return false;
        Idle = false;
        Status(GoogleServices.WaitRu, GoogleServices.WaitEn);
        Saving = saving;
        return true;
    }

    /// <summary>Opens the slot; of its conflicting copies the one with the longest played time is taken.</summary>
    internal void Open(string filename)
    {
        if (_cloud is not { } cloud)
        {
            Scene.Log.Error("Cloud: there is no usable cloud folder; the slot \"" + filename + "\" cannot be opened");
            RequestFailed();
            return;
        }
        Answer(Task.Run(() => cloud.Open(filename)), r => OnSavedGameOpened(r.Status, r.Metadata), (Status: CloudStatus.Failed, Metadata: (CloudSlotMetadata?)null),
            saves: Saving);
    }

    internal void OnSavedGameOpened(CloudStatus status, CloudSlotMetadata? game)
    {
        if (status != CloudStatus.Success || game is null)
        {
            Scene.Log.Error("Cloud: the slot \"" + GoogleServices.SlotName + "\" could not be opened (" + status + ")");
            RequestFailed();
            return;
        }
        if (Saving)
        {
            _face._spawnManager.SaveMethod(false);
            Write(game, _record.FillCopy());
        }
        else
        {
            Read(game);
        }
    }

    /// <summary>
    /// Writes the slot. Its played time grows by the time played since this run last saved or
    /// loaded the slot (or since the sign-in), so that conflict copies compare by real play.
    /// </summary>
    internal void Write(CloudSlotMetadata game, byte[] savedData)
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
        var change = new CloudSlotChange(game.TotalTimePlayed + played, GoogleServices.SavedGameDescription + now.ToString(CultureInfo.CurrentCulture));
        Answer(Task.Run(() => cloud.Commit(game, change, savedData)), OnSavedGameWritten, CloudStatus.Failed, saves: true);
    }

    internal void OnSavedGameWritten(CloudStatus status)
    {
        if (status == CloudStatus.Success)
        {
            Idle = true;
            _playedFromUtc = _savingAtUtc;
            Status(GoogleServices.SavedRu, GoogleServices.SavedEn);
            Scene.Log.Info(GoogleServices.SavedLog);
            _face._audio.PlayAudioLvl();
        }
        else
        {
            Scene.Log.Error("Cloud: the slot \"" + GoogleServices.SlotName + "\" could not be written (" + status + ")");
            RequestFailed();
        }
    }

    internal void Read(CloudSlotMetadata game)
    {
        if (_cloud is not { } cloud)
        {
            RequestFailed();
            return;
        }
        Answer(Task.Run(() => cloud.Read(game)), r => OnSavedGameDataRead(r.Status, r.Data), (Status: CloudStatus.Failed, Data: Array.Empty<byte>()));
    }

    internal void OnSavedGameDataRead(CloudStatus status, byte[] data)
    {
        if (status != CloudStatus.Success)
        {
            Scene.Log.Error("Cloud: the slot \"" + GoogleServices.SlotName + "\" could not be read (" + status + ")");
            RequestFailed();
            return;
        }
        if (data.Length == 0)
        {
            // Nothing to load is an answer, not a fault: the player may save or ask again at once.
            Idle = true;
            Status(GoogleServices.NoDataRu, GoogleServices.NoDataEn);
            Scene.Log.Info(GoogleServices.NoDataLog);
            return;
        }
        if (!_record.TryApply(data, out string? problem))
        {
            // Nothing is applied and nothing saved: the game on this machine stays as it was.
            Scene.Log.Error("Cloud: the slot \"" + GoogleServices.SlotName + "\" does not hold a game record (" + problem + "); nothing was loaded");
            RequestFailed();
            return;
        }
        _face._spawnManager.RescaleToCurrentMultipliers();
        _face._spawnManager.SaveMethod(true);
        Idle = true;
        // The game played here until now was replaced: its time is no longer this game's.
        _playedFromUtc = Scene.Clock.UtcNow;
        Status(GoogleServices.LoadedRu, GoogleServices.LoadedEn);
        Scene.Log.Info(GoogleServices.LoadedLog);
        _face._audio.PlayAudioLvl();
    }

    /// <summary>
    /// Ends a request that came to nothing: the failure is shown in place of "Please wait" and the
    /// buttons answer again, so the player can try once more at once.
    /// </summary>
    void RequestFailed()
    {
        Idle = true;
        if (Saving) Status(GoogleServices.SaveFailedRu, GoogleServices.SaveFailedEn);
        else Status(GoogleServices.LoadFailedRu, GoogleServices.LoadFailedEn);
    }

    // The last status shown, in both languages: a language switch shows it again in the new one.
    (string Russian, string English)? _status;

    void Status(string russian, string english)
    {
        _status = (russian, english);
        ShowStatus();
    }

    /// <summary>Shows the last status line in the current language (nothing before the first).</summary>
    internal void ShowStatus()
    {
        if (_face.text is not { } text || _status is not { } status) return;
        var loc = _face._locMan;
        text.text = loc is not null && loc.CurrentLanguage == LocalizationManager.Russian ? status.Russian : status.English;
    }

    /// <summary>Keeps <paramref name="work"/> until it is done; the frame then hands its result to <paramref name="then"/>.</summary>
    internal void Answer<T>(Task<T> work, Action<T> then, T whenBroken, bool saves = false)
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
