using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Lifecycle;

/// <summary>
/// The cloud saved game: sign-in, and writing or reading the one cloud slot. Its fields are what the
/// scene wires; the work is done by plain owners behind it: the requests (sign-in, the slot requests
/// and their guard) and the record (what a cloud save carries and what a cloud load applies).
/// </summary>
public sealed class GoogleServices : Component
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

    /// <summary>The cloud status line.</summary>
    public Label text = null!;
    /// <summary>Nothing reads it.</summary>
    internal byte[]? bite;
    /// <summary>The two cloud buttons, shown once signed in.</summary>
    internal GameObject[] butt = new GameObject[2];
    /// <summary>Question before loading from the cloud.</summary>
    internal GameObject QLoad = null!;
    /// <summary>Question before saving to the cloud.</summary>
    internal GameObject SLoad = null!;

    internal LocalizationManager _locMan = null!;
    internal SpawnManager _spawnManager = null!;
    internal UpgradeUI _upgradeUI = null!;
    internal TimeEvents _timeEvents = null!;
    internal MoneyScore moneyScore = null!;
    internal prestijeUI _prestijeUI = null!;
    internal BlackSmithManager _blackSmithManager = null!;
    internal ChestUI _chestUI = null!;
    internal QuestUI _questUI = null!;
    internal GalleryUI gallery = null!;
    internal ManagerRewardAd _rewMan = null!;
    internal lvlManager _lvl = null!;
    internal audioManager _audio = null!;

    readonly CloudRecord _record;
    readonly CloudRequests _requests;

    public GoogleServices()
    {
        _record = new CloudRecord(this);
        _requests = new CloudRequests(this, _record);
    }

    /// <summary>The owner of the sign-in and the slot requests.</summary>
    internal CloudRequests Requests => _requests;

    /// <summary>The owner of what the cloud copy carries.</summary>
    internal CloudRecord Record => _record;

    /// <summary>The pending slot request is a save (true) or a load (false).</summary>
    internal bool IsSaving => _requests.Saving;
    /// <summary>Local time of the successful sign-in.</summary>
    internal DateTime? startDateTime => _requests.SignedInAt;
    /// <summary>The cloud copy of the game state record.</summary>
    internal SavePar _sv => _record.Copy;
    /// <summary>No cloud request is under way; a new one starts only while this holds.</summary>
    internal bool IsCompleteProcessGoogle => _requests.Idle;

    /// <summary>How long a cloud request in flight when the window closes gets to finish (tests shorten it).</summary>
    internal TimeSpan QuitGrace { get => _requests.QuitGrace; set => _requests.QuitGrace = value; }

    /// <summary>The cloud folder stand-in; null when the folder setting could not be used.</summary>
    internal CloudSaveFolder? CloudFolder => _requests.CloudFolder;

    /// <summary>Background work whose answer the frame has not taken up yet (for tests that wait on it).</summary>
    internal Task? PendingWork => _requests.PendingWork;

    /// <summary>Sign-in: the cloud folder must exist (the default one is created) and take a test write.</summary>
    protected override void Awake() => _requests.SignIn();

    /// <summary>The status line follows a language switch at once.</summary>
    protected override void Start()
    {
        if (_locMan is not null) _locMan.OnLanguageChanged += _requests.ShowStatus;
    }

    protected override void OnDestroy()
    {
        if (_locMan is not null) _locMan.OnLanguageChanged -= _requests.ShowStatus;
    }

    protected override void Update() => _requests.TakeAnswers();

    protected override void OnApplicationQuit() => _requests.WaitAtQuit();

    /// <summary>The load button: asks before replacing this game.</summary>
    public void QuestionLoad() => _requests.Ask(QLoad);

    /// <summary>The save button: asks before replacing the cloud copy.</summary>
    public void QuestionSave() => _requests.Ask(SLoad);

    /// <summary>The confirming button of either question: starts a save (true) or a load.</summary>
    public void OpenSavedGame(bool saving) => _requests.Start(saving);

    /// <summary>Opens the slot; of its conflicting copies the one with the longest played time is taken.</summary>
    public void OpenSavedGame(string filename) => _requests.Open(filename);

    public void OnSavedGameOpened(CloudStatus status, CloudSlotMetadata? game) => _requests.OnSavedGameOpened(status, game);

    /// <summary>Writes the slot; its played time grows by the time played since this run last saved or loaded it.</summary>
    public void SaveGame(CloudSlotMetadata game, byte[] savedData) => _requests.Write(game, savedData);

    public void OnSavedGameWritten(CloudStatus status) => _requests.OnSavedGameWritten(status);

    public void LoadGameData(CloudSlotMetadata game) => _requests.Read(game);

    public void OnSavedGameDataRead(CloudStatus status, byte[] data) => _requests.OnSavedGameDataRead(status, data);

    /// <summary>Sets every field the cloud carries; see <see cref="CloudRecord.Fill"/>.</summary>
    internal void FillCloudRecord(SavePar sv) => _record.Fill(sv);

    /// <summary>The slot's data as a record, refused whole when damaged; see <see cref="CloudRecord.TryReadCloudRecord"/>.</summary>
    internal static bool TryReadCloudRecord(byte[] data, out SavePar record, out string? problem, Action<string>? logRepairs = null)
        => CloudRecord.TryReadCloudRecord(data, out record, out problem, logRepairs);

    /// <summary>Applies the slot's data only when it is a sound record; false leaves the game and the copy as they were.</summary>
    internal bool TryApplyCloudRecord(byte[] data, out string? problem) => _record.TryApply(data, out problem);

    /// <summary>Applies a cloud record to the game, in the order of the cloud load.</summary>
    public void LoadData_sv(SavePar sv) => _record.Apply(sv);
}
