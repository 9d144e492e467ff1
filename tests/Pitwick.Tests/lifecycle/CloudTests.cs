/*
 * Runs cloud saves and loads against real temporary folders: one folder plays the cloud, and each
 * CloudMachine is a started game with its own data folder. OpenSavedGame starts work on the
 * folder, PendingWork exposes it, and Settle alternates between waiting and stepping a frame until
 * nothing is pending, so results are checked after it. A slot file is JSON whose data member is
 * itself the record's JSON text; SlotText and RecordText build such files and ReadSlot takes them
 * apart. Errors a test provokes are announced with ExpectErrors, or through the constructor for
 * the sign-in, before the step that logs them.
 */
using System.Text;
using System.Text.Json;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

/// <summary>One machine: its own data folder, a cloud folder it may share with another, a started game.</summary>
public sealed class CloudMachine : IDisposable
{
    /// <summary>
    /// Owned by this machine and removed with it; it holds the settings file, the local save and,
    /// with the default setting, the cloud folder as well.
    /// </summary>
    public readonly TempFolder Data = new();
    public GameHost Host;

    /// <param name="cloudFolder">The cloud folder setting; null keeps the default folder inside the data folder.</param>
    /// <param name="expectErrors">Fragments of the error lines the start (the sign-in) is expected to log.</param>
    public CloudMachine(string? cloudFolder, string systemLanguage = "en-US", string[]? expectErrors = null)
    {
        // The setting travels by file and not by argument, so it has to be on disk before the host
        // starts on this folder.
        if (cloudFolder is not null)
            File.WriteAllText(Data.File(BuildSettings.FileName), JsonSerializer.Serialize(new Dictionary<string, string> { ["cloudFolder"] = cloudFolder }));
        // The expected errors go in with the start because the sign-in can log before the caller
        // has a Host to announce them on.
        Host = GameHost.Start(Data.Path, systemLanguage: systemLanguage, expectErrors: expectErrors);
        // The miners stand still: no new pieces, so no income moves the numbers under test.
        W.Miners.gameObject.SetActive(false);
        // One frame runs first, then Settle takes up the sign-in's answer, so a test sees its
        // outcome as soon as the constructor returns.
        Host.Step();
        Settle();
    }

    public GameWorld W => Host.World;
    public GoogleServices Cloud => W.Cloud;
    public string Status => Cloud.text.text;
    /// <summary>
    /// The local record text in the preferences, not the one in the cloud slot.
    /// </summary>
    public string StoredRecord => Host.Scene.Services.Prefs.GetString(SpawnManager.SaveKey);

    /// <summary>Waits for the cloud folder work, then lets the frame take up each answer (one frame per answer).</summary>
    public void Settle() => Settle(Host);

    /// <summary>
    /// PendingWork is read again in each round, because taking up one answer may start the next
    /// piece of work. A save, for example, first opens the slot and then writes it: wait, step,
    /// wait, step, and the loop ends once nothing is pending. Stepping without the wait could run
    /// frames before the answer is there.
    /// </summary>
    public static void Settle(GameHost host)
    {
        while (host.World.Cloud.PendingWork is { } work)
        {
            // A guard against a hung test, not a measure of speed.
            if (!work.Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException("the cloud work never finished");
            host.Step();
        }
    }

    /// <summary>Waits for the cloud folder work under way, without a frame to take up its answer.</summary>
    public void WaitForWork()
    {
        // Returns at once when nothing is pending. The answer stays untaken, which lets a test
        // change the folder between two stages of one request.
        if (Cloud.PendingWork is { } work && !work.Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException("the cloud work never finished");
    }

    /// <summary>
    /// Starts the request directly, without the question panel, and returns when its last answer
    /// has been taken up.
    /// </summary>
    public void Save()
    {
        Cloud.OpenSavedGame(true);
        Settle();
    }

    public void Load()
    {
        Cloud.OpenSavedGame(false);
        Settle();
    }

    /// <summary>
    /// Removes the data folder alone; a cloud folder given from outside belongs to the caller,
    /// since another machine may be sharing it.
    /// </summary>
    public void Dispose() => Data.Dispose();
}

public sealed class CloudTests : IDisposable
{
    /// <summary>
    /// Shared by the machines of one test case; xUnit creates a new CloudTests for each case, so
    /// every case starts with its own folder.
    /// </summary>
    readonly TempFolder _cloud = new();
    readonly List<CloudMachine> _machines = new();

    /// <summary>
    /// The machines go first, and the folder they share goes after them.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _machines) m.Dispose();
        _cloud.Dispose();
    }

    /// <summary>
    /// An empty string stands for this test's shared folder, null for the default folder inside the
    /// data folder, and other text is used as the path itself. The machine is also registered for
    /// Dispose, so tests need not clean it up.
    /// </summary>
    CloudMachine Machine(string? cloudFolder = "", string systemLanguage = "en-US", string[]? expectErrors = null)
    {
        var m = new CloudMachine(cloudFolder == "" ? _cloud.Path : cloudFolder, systemLanguage, expectErrors);
        _machines.Add(m);
        return m;
    }

    /// <summary>
    /// The default is the slot file the game itself reads and writes; other names place copies
    /// beside it.
    /// </summary>
    string SlotFile(string name = "test.json") => _cloud.File(name);

    /// <summary>A slot file as the cloud folder keeps it: played time and description beside the data.</summary>
    static string SlotText(double playedSeconds, string data, string description = "Saved game at some time") =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["totalPlayedSeconds"] = playedSeconds, ["description"] = description, ["data"] = data });

    /// <summary>
    /// Starts from a fresh record, so a row or test has to state just the members it cares about.
    /// </summary>
    static string RecordText(Action<SavePar> change)
    {
        var r = StoredGame.FreshRecord();
        change(r);
        return SaveParJson.Write(r);
    }

    /// <summary>
    /// Parses twice: the outer JSON gives the time and the description, and the string in data is
    /// then read as a record. A slot whose record cannot be read fails the test with the reader's
    /// own error.
    /// </summary>
    static (double Played, string Description, SavePar Record) ReadSlot(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        Assert.True(SaveParJson.TryRead(root.GetProperty("data").GetString()!, out var record, out var error), error);
        return (root.GetProperty("totalPlayedSeconds").GetDouble(), root.GetProperty("description").GetString()!, record);
    }

    /// <summary>
    /// A null object counts as hidden, so the same check serves when nothing is there to show.
    /// </summary>
    static bool Shown(GameObject? go) => go is not null && go.ActiveSelf;

    // ------------------------------------------------------------------ sign-in

    public enum FolderKind { Default, Chosen, ChosenMissing, ChosenIsAFile, ChosenReadOnly }

    /// <summary>
    /// signedIn drives the checks together: after a success there is a start time, both buttons are
    /// shown and the status invites a save; after a failure the three are absent and an error gives
    /// the reason.
    /// </summary>
    [Theory]
    [InlineData(FolderKind.Default, true)]
    [InlineData(FolderKind.Chosen, true)]
    [InlineData(FolderKind.ChosenMissing, false)]
    [InlineData(FolderKind.ChosenIsAFile, false)]
    [InlineData(FolderKind.ChosenReadOnly, false)]
    public void Sign_in_needs_a_folder_that_takes_a_write(FolderKind kind, bool signedIn)
    {
        string? setting = kind switch
        {
            FolderKind.Default => null,
            FolderKind.Chosen => _cloud.Path,
            FolderKind.ChosenMissing => Path.Combine(_cloud.Path, "not-mounted"),
            FolderKind.ChosenIsAFile => _cloud.File("a-file"),
            _ => ReadOnlyFolder(),
        };
        // The file must stand there before the machine starts, because the sign-in runs inside the
        // constructor.
        if (kind == FolderKind.ChosenIsAFile) File.WriteAllText(setting!, "not a folder");

        var m = Machine(setting, expectErrors: signedIn ? [] : ["Cloud sign-in: the cloud folder"]);

        Assert.Equal(signedIn, m.Cloud.startDateTime is not null);
        Assert.Equal(signedIn, Shown(m.Cloud.butt[0]));
        Assert.Equal(signedIn, Shown(m.Cloud.butt[1]));
        Assert.Equal(signedIn ? "You can save your game on the cloud" : "", m.Status);
        // CloudFolder is set even after a failed sign-in, so the path it tried can be checked in
        // both cases.
        string folder = m.Cloud.CloudFolder!.Folder;
        if (kind == FolderKind.Default) Assert.Equal(Path.Combine(m.Data.Path, BuildSettings.DefaultCloudFolderName), folder);
        if (kind == FolderKind.ChosenMissing) Assert.False(Directory.Exists(folder), "a chosen folder that is missing is not made up locally");
        if (signedIn) Assert.Empty(Directory.GetFiles(folder)); // the test write leaves nothing behind
        else Assert.True(m.Host.Log.Contains(LogLevels.Error, "Cloud sign-in"), "a failed sign-in says why");
    }

    /// <summary>A folder this process cannot write to; as root, permission bits do not stop writes, so /proc stands in.</summary>
    string ReadOnlyFolder()
    {
        string folder = Path.Combine(_cloud.Path, "read-only");
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Tries a real write instead of going by the permission bits: a refused write proves the
        // folder fit for the test, while a successful one means the bits do not bind this process.
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return folder;
        }
        File.Delete(Path.Combine(folder, "probe"));
        return "/proc";
    }

    [Fact]
    public void Requests_without_a_sign_in_fail_and_leave_the_buttons_free()
    {
        var m = Machine(Path.Combine(_cloud.Path, "missing"), expectErrors: ["Cloud sign-in: the cloud folder"]);
        m.W.Money.moneyScore = 5;
        // Announced once, ahead of the save and the load below; the text in brackets pins the
        // reason to the absent sign-in and not to some other trouble with the folder.
        m.Host.ExpectErrors("could not be opened (NotSignedIn)");
        m.Save();
        Assert.Equal("Failed save", m.Status);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
        m.Load();

        // The load came to nothing, so the 5 set above must still be there.
        Assert.Equal(5, m.W.Money.moneyScore);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
        Assert.Equal("Failed load", m.Status);
    }

    // ------------------------------------------------------------------ carrying the game

    static void PlayFor(GameWorld w)
    {
        // Sets fields across the game to values that mostly differ from one another, so a value
        // carried into the wrong field is noticed. AssertCarried repeats these numbers as
        // literals: a change here needs the same change there.
        w.Money.moneyScore = 12345.5f;
        // Set so that the check can show it is not carried: the loading machine has an empty board
        // and must end at 0, not 77.
        w.Spawn._passiveProfit = 77f;
        var u = w.Upgrades;
        u._miningSpeedUpg = 3; u._currentlvlUpgMiningSpeed = 3; u._priceMiningSpeed = 6000;
        u._DigDownSpawningPrefabLvl = 2; u._currentlvlUpgDigDown = 2; u._priceDigDown = 240000; u._lvlMoneyValueDigDown = 9;
        u._ChanseX2Dirt = 4; u._currentlvlUpgChanseX2Dirtn = 4; u._priceChanseX2Dirt = 1.5e6f;
        u._ChanseHighLevelDirt = 5; u._currentlvlUpgChanseHighLevelDirt = 5; u._priceChanseHighLevelDirt = 2.4e6f;
        // 2.9 is a fraction on purpose: AssertCarried expects 2 after the trip, so the count is
        // cut down and not rounded to 3.
        w.Money.CooperCount = 2.9f; w.Money.IronCount = 3; w.Money.SilverCount = 4; w.Money.GoldenCount = 5;
        w.Money.moneyStaticCount = 999; w.Money.fossilsScore = 42;
        w.Chests.WoodChestCount = 1; w.Chests.IronChestCount = 2; w.Chests.GoldChestCount = 3;
        // Puts a type 1 chest into the first slot, which AssertCarried then finds at index 0 with
        // 100 on its timer.
        w.Chests.ChestToSlot(1, 100f);
        var q = w.Quests;
        // Index 3 instead of 0 shows that positions inside the arrays are kept, and the Cyrillic
        // text has to survive the encoding of the slot file.
        q.LvlCellList[3] = 2; q.CurrExpList[3] = 5.5f; q.MaxExpList[3] = 20; q.TextList[3] = "Добыть 20 минералов"; q.IsComplete[3] = true;
        w.Gallery.MaxSeeLvlDirt = 6;
        var p = w.Prestige;
        p._NatureCoinCount = 7; p._AllNatureCoinCount = 150; p._PrevLimitNatureCoin = 1e6f; p._LimitMoneyToNextNatureCoin = 2e6f;
        p._MinerTokenCount = 1; p._PriceBuyToken = 700; p._CurrentBoostMinerToken = 2; p.Nox10 = true; p._mnojitel = 30; p._mnojitelToken = 10;
        p.MnojitelNatureCoin = 2.5f;
        var b = w.Smithy;
        b.IsHavePickaxe[1] = true; b.IsEqiupPickaxe[0] = false; b.IsEqiupPickaxe[1] = true; b.MnojitelBL = 2; b.ChestDropChance = 0.1f;
        u.currLvlFossil = 1; u.currLvlBarsI = 2; u.currLvlBarsII = 3; u.currLvlOffline = 4; u.currLvlBetterBost = 1; u.currIncreaseBoost = 2;
        u.priceFossil = 40; u.priceLvlBarsI = 60; u.priceLvlBarsII = 100; u.priceLvlOffline = 150; u.priceLvlBetterBost = 100;
        w.Level.Currentlvl = 4; w.Level.CurrentEXP = 12; w.Level.EXPtoTheNExtLvl = 50;
        w.Events.IsShowLater = false; w.Events.dirtToMergeForRate = 33;
        w.Chests._keyCount = 5;
    }

    /// <summary>
    /// Compares in tuples, so a failure prints the neighbouring values of a group as well. The
    /// expected numbers are those of PlayFor, apart from the ones that change on the way.
    /// </summary>
    static void AssertCarried(GameWorld w)
    {
        Assert.Equal(12345.5f, w.Money.moneyScore);
        // The per-second sum is that of this machine's board (empty here), not the record's.
        Assert.Equal(0f, w.Spawn._passiveProfit);
        var u = w.Upgrades;
        Assert.Equal((3f, 3, 6000f), (u._miningSpeedUpg, u._currentlvlUpgMiningSpeed, u._priceMiningSpeed));
        Assert.Equal((2f, 2, 240000f, 9f), (u._DigDownSpawningPrefabLvl, u._currentlvlUpgDigDown, u._priceDigDown, u._lvlMoneyValueDigDown));
        Assert.Equal((4, 4, 1.5e6f), (u._ChanseX2Dirt, u._currentlvlUpgChanseX2Dirtn, u._priceChanseX2Dirt));
        Assert.Equal((5, 5, 2.4e6f), (u._ChanseHighLevelDirt, u._currentlvlUpgChanseHighLevelDirt, u._priceChanseHighLevelDirt));
        Assert.Equal((2f, 3f, 4f, 5f), (w.Money.CooperCount, w.Money.IronCount, w.Money.SilverCount, w.Money.GoldenCount));
        Assert.Equal((999f, 42f), (w.Money.moneyStaticCount, w.Money.fossilsScore));
        Assert.Equal((1, 2, 3), (w.Chests.WoodChestCount, w.Chests.IronChestCount, w.Chests.GoldChestCount));
        // PlayFor does not set this flag; the load is expected to leave it raised.
        Assert.True(w.Chests.PleaseCheckMyBump);
        // The timer still shows the full 100 because the slot's countdown is not switched on.
        Assert.Equal((true, 1, 100f, false), (w.Chests.ChestList1_BoolIsFull[0], w.Chests.ChestsList1TYPE[0], w.Chests.ChestsList1Timer[0], w.Chests.TimerChestIsOn[0]));
        var q = w.Quests;
        Assert.Equal((2, 5.5f, 20f, "Добыть 20 минералов", true), (q.LvlCellList[3], q.CurrExpList[3], q.MaxExpList[3], q.TextList[3], q.IsComplete[3]));
        Assert.Equal(6, w.Gallery.MaxSeeLvlDirt);
        var p = w.Prestige;
        Assert.Equal((7f, 150f, 1e6f, 2e6f), (p._NatureCoinCount, p._AllNatureCoinCount, p._PrevLimitNatureCoin, p._LimitMoneyToNextNatureCoin));
        Assert.Equal((1f, 700f, 2, true, 30f, 10f, 2.5f), (p._MinerTokenCount, p._PriceBuyToken, p._CurrentBoostMinerToken, p.Nox10, p._mnojitel, p._mnojitelToken, p.MnojitelNatureCoin));
        var b = w.Smithy;
        Assert.Equal((true, false, true, 2f, 0.1f), (b.IsHavePickaxe[1], b.IsEqiupPickaxe[0], b.IsEqiupPickaxe[1], b.MnojitelBL, b.ChestDropChance));
        Assert.Equal((1, 2, 3, 4, 1, 2), (u.currLvlFossil, u.currLvlBarsI, u.currLvlBarsII, u.currLvlOffline, u.currLvlBetterBost, u.currIncreaseBoost));
        Assert.Equal((40, 60, 100, 150, 100), (u.priceFossil, u.priceLvlBarsI, u.priceLvlBarsII, u.priceLvlOffline, u.priceLvlBetterBost));
        Assert.Equal((4, 12f, 50f), (w.Level.Currentlvl, w.Level.CurrentEXP, w.Level.EXPtoTheNExtLvl));
        // PlayFor sets the first two values; the 10 is not among its settings and is what the
        // loading machine must show.
        Assert.Equal((false, 33f, 10), (w.Events.IsShowLater, w.Events.dirtToMergeForRate, w.Events.DirtToMergeForBoosters));
        Assert.Equal(5, w.Chests._keyCount);
    }

    [Fact]
    public void A_game_saved_on_one_machine_loads_on_another_sharing_the_cloud_folder()
    {
        var first = Machine();
        PlayFor(first.W);
        // The second machine gets 0.3 before it loads. A cloud record does hold volumes, so this
        // pair shows that the load leaves the device's own setting in place.
        first.W.Audio.musicVolume = 0.9f;
        first.Save();
        Assert.Equal("Succes save", first.Status);
        Assert.True(first.Host.Log.Contains(LogLevels.Info, "succes save"));

        var second = Machine();
        second.W.Audio.musicVolume = 0.3f;
        second.W.Spawn._cooldownTime = 4f;
        second.Load();

        // Checked before the details, so that an error during the load fails the test with the
        // whole log as its message.
        Assert.True(second.Host.Scene.ErrorCount == 0, string.Join("\n", second.Host.Log.Lines));
        Assert.Equal("Succes load", second.Status);
        Assert.True(second.Host.Log.Contains(LogLevels.Info, "succses load"));
        Assert.True(second.Cloud.IsCompleteProcessGoogle);
        AssertCarried(second.W);
        // What the cloud load does not carry stays as this machine had it.
        Assert.Equal((0.3f, 4f), (second.W.Audio.musicVolume, second.W.Spawn._cooldownTime));

        // The load was saved locally at once, so the next start of that machine is the loaded game.
        var again = second.Host.Restart();
        Assert.Equal(12345.5f, again.World.Money.moneyScore);
        Assert.Equal(150f, again.World.Prestige._AllNatureCoinCount);
    }

    [Fact]
    public void The_cloud_copy_carries_the_limits_and_volumes_but_not_this_runs_boosters()
    {
        var m = Machine();
        // A cool-down of 3 is running at the time of the save; below it must turn up in the local
        // record and not in the cloud one.
        m.W.Spawn._cooldownTime = 3f;
        m.W.Audio.audioVolume = 0.65f;
        m.Save();

        var (_, description, record) = ReadSlot(SlotFile());
        var u = m.W.Upgrades;
        Assert.Equal((u.maxlvlUpgMiningSpeed, u.maxlvlUpDigDown, u.maxlvlUpChanseX2Dirt, u.maxlvlUpChanseHighLevelDirt),
            (record.maxlvlUpgMiningSpeed, record.maxlvlUpDigDown, record.maxlvlUpChanseX2Dirt, record.maxlvlUpChanseHighLevelDirt));
        // The comparison above would also pass with zeros on both sides; this line rules that out.
        Assert.NotEqual(0, record.maxlvlUpgMiningSpeed);
        Assert.Equal(0.65f, record._audioVolume);
        Assert.Equal((0f, 1f), (record.coolDownTime, record._mnojitel));
        Assert.StartsWith("Saved game at ", description);
        // The local record written at the start of the cloud save has the cool-down; the cloud one does not.
        Assert.True(SaveParJson.TryRead(m.StoredRecord, out var local, out _));
        Assert.Equal(3f, local.coolDownTime);
    }

    [Fact]
    public void A_save_after_a_load_sends_the_booster_fields_of_the_record_read()
    {
        // Written before the machine starts, and with boosters this machine does not have, so the
        // values found in the slot at the end can have come from nowhere but this file.
        File.WriteAllText(SlotFile(), SlotText(60, RecordText(r => { r._x2BoostShow = true; r._x2BoostTimer = 77f; r.__timerx10BOOST = 12f; r._moneyScore = 10; })));
        var m = Machine();
        m.Load();
        Assert.False(m.W.Events.x2BoostShow); // boosters stay as they are on the device

        // The save refills the cloud copy from the game but leaves the booster fields as the load
        // put them there, so 77 and 12 go out again.
        m.Save();

        var record = ReadSlot(SlotFile()).Record;
        Assert.Equal((true, 77f, 12f), (record._x2BoostShow, record._x2BoostTimer, record.__timerx10BOOST));
    }

    [Theory]
    [InlineData("en-US", "You can save your game on the cloud", "Succes save", "No data on cloud", "Failed save", "Failed load")]
    [InlineData("ru-RU", "Вы можете сохранить свою игру на Облако", "Успешно сохранено", "Нет сохраненных сессий", "Ошибка сохранения", "Ошибка загрузки")]
    public void The_status_line_speaks_the_players_language(string system, string signedIn, string saved, string empty, string saveFailed, string loadFailed)
    {
        var m = Machine(systemLanguage: system);
        Assert.Equal(signedIn, m.Status);
        // The load has to come before the save: the slot is still empty here, which is what brings
        // up the "no data" line.
        m.Load();
        Assert.Equal(empty, m.Status);
        m.Save();
        Assert.Equal(saved, m.Status);

        // The folder goes after the sign-in, so the requests get past that check and fail on the
        // folder itself: listing it fails first, and then the opening.
        Directory.Delete(_cloud.Path, recursive: true);
        m.Host.ExpectErrors("cannot be listed", "could not be opened");
        m.Save();
        Assert.Equal(saveFailed, m.Status);
        m.Load();
        Assert.Equal(loadFailed, m.Status);
    }

    [Fact]
    public void An_empty_slot_says_so_changes_nothing_and_the_player_can_save_at_once()
    {
        var m = Machine();
        m.W.Money.moneyScore = 50;
        m.Load();

        Assert.Equal("No data on cloud", m.Status);
        Assert.True(m.Host.Log.Contains(LogLevels.Info, "no data, first save"));
        Assert.Equal(50, m.W.Money.moneyScore);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);

        // The question panel opens only while no request is under way, so seeing it proves that
        // the empty load has released the guard.
        m.Cloud.QuestionSave();
        Assert.True(Shown(m.Cloud.SLoad));
        m.Save();
        Assert.Equal("Succes save", m.Status);
        Assert.Equal(50f, ReadSlot(SlotFile()).Record._moneyScore);
    }

    /// <summary>
    /// One member for each stage at which a request can stop: nothing in the slot, a slot that
    /// cannot be opened, one that cannot be written, and one whose data is not a record.
    /// </summary>
    public enum Fault { EmptySlot, OpenFailsOnSave, OpenFailsOnLoad, WriteFails, NoRecord }

    /// <summary>Every request that comes to nothing says so in place of "Please wait" and frees the buttons: once the cause is gone, the next try works.</summary>
    [Theory]
    [InlineData(Fault.EmptySlot, false, "No data on cloud")]
    [InlineData(Fault.OpenFailsOnSave, true, "Failed save")]
    [InlineData(Fault.OpenFailsOnLoad, false, "Failed load")]
    [InlineData(Fault.WriteFails, true, "Failed save")]
    [InlineData(Fault.NoRecord, false, "Failed load")]
    public void A_request_that_comes_to_nothing_frees_the_buttons_for_another_try_at_once(Fault fault, bool saving, string status)
    {
        // Well-formed JSON that has none of a record's members, so the slot is read without
        // trouble and the refusal comes from the record check.
        if (fault == Fault.NoRecord) File.WriteAllText(SlotFile(), SlotText(30, "{ \"highScore\": 12 }"));
        if (fault == Fault.WriteFails) Directory.CreateDirectory(SlotFile()); // listing skips it, writing over it fails
        var m = Machine();
        m.W.Money.moneyScore = 64;
        if (fault is Fault.OpenFailsOnSave or Fault.OpenFailsOnLoad) Directory.Delete(_cloud.Path, recursive: true); // unmounted after the sign-in

        m.Host.ExpectErrors(fault switch
        {
            Fault.OpenFailsOnSave or Fault.OpenFailsOnLoad => ["cannot be listed", "could not be opened"],
            Fault.WriteFails => ["could not be written"],
            Fault.NoRecord => ["does not hold a game record"],
            _ => [],
        });
        // Calls OpenSavedGame and not Save, because Save would settle the request before "Please
        // wait" could be checked.
        m.Cloud.OpenSavedGame(saving);
        Assert.Equal("Please wait", m.Status);
        m.Settle();

        Assert.Equal(status, m.Status);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
        Assert.Equal(64f, m.W.Money.moneyScore);
        m.Cloud.QuestionLoad();
        Assert.True(Shown(m.Cloud.QLoad), "the load question opens again");
        // Closes the panel that was opened just to probe the guard, so the second try starts from
        // the same state as the first.
        m.W.Events.CloseQMethod(m.Cloud.QLoad);

        // The cause goes away: the very next try goes through.
        if (Directory.Exists(SlotFile())) Directory.Delete(SlotFile());
        // Puts the folder back after the two open faults and does nothing where it still exists.
        Directory.CreateDirectory(_cloud.Path);
        // For the save faults this leaves a sound slot with 4321 in place, so reading back 64
        // afterwards proves that the second save replaced it.
        if (fault != Fault.EmptySlot) File.WriteAllText(SlotFile(), SlotText(30, RecordText(r => r._moneyScore = 4321)));
        if (saving)
        {
            m.Save();
            Assert.Equal("Succes save", m.Status);
            Assert.Equal(64f, ReadSlot(SlotFile()).Record._moneyScore);
        }
        else
        {
            if (fault == Fault.EmptySlot) File.WriteAllText(SlotFile(), SlotText(30, RecordText(r => r._moneyScore = 4321)));
            m.Load();
            Assert.Equal("Succes load", m.Status);
            Assert.Equal(4321f, m.W.Money.moneyScore);
        }
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
    }

    /// <summary>Saves a second after the clock has moved on by <paramref name="span"/>.</summary>
    static void SaveAfter(CloudMachine m, TimeSpan span)
    {
        // The clock moves before the save, so the span counts as time played since the previous
        // cloud save.
        m.Host.Clock.Advance(span);
        m.Save();
        Assert.Equal("Succes save", m.Status);
    }

    [Fact]
    public void Played_time_grows_by_the_time_since_the_previous_cloud_save_only()
    {
        var m = Machine();
        for (int hour = 1; hour <= 3; hour++) SaveAfter(m, TimeSpan.FromHours(1));
        // Saves at 1 h, 2 h and 3 h of play: 3 h played (and the few frames the answers took), not 1 + 2 + 3 = 6 h.
        Assert.InRange(ReadSlot(SlotFile()).Played, 3 * 3600, 3 * 3600 + 1);

        // A clock set back takes nothing away, and the count goes on from there.
        m.Host.Clock.Advance(TimeSpan.FromHours(-2));
        // The elapsed time is negative here and counts as nothing, so the total stays at about
        // 10,800 seconds; the range leaves room for the frames that the answers take.
        m.Save();
        double played = ReadSlot(SlotFile()).Played;
        Assert.InRange(played, 3 * 3600, 3 * 3600 + 6);
        // Ten minutes now add 600 seconds, so the save above has taken the set-back time as its
        // new starting point. Measured from the old 3 h mark, the clock would still be 1 h 50 min
        // behind and would add nothing.
        SaveAfter(m, TimeSpan.FromMinutes(10));
        Assert.InRange(ReadSlot(SlotFile()).Played, played + 600, played + 602);
    }

    [Fact]
    public void Of_two_machines_the_conflict_goes_to_the_one_that_played_longer_not_the_one_that_saved_more_often()
    {
        // The often-saving machine plays 3 h and saves every hour; the other plays 5 h on its own
        // copy of the folder, and the sync tool leaves its slot beside the first as a conflict copy.
        var often = Machine();
        often.W.Money.moneyScore = 111;
        for (int hour = 0; hour < 3; hour++) SaveAfter(often, TimeSpan.FromHours(1));

        using var elsewhere = new TempFolder();
        var longer = Machine(elsewhere.Path);
        longer.W.Money.moneyScore = 555;
        SaveAfter(longer, TimeSpan.FromHours(5));
        // The slots now stand at 3 h (10,800 s) and 5 h (18,000 s), so the copy wins. If each save
        // added the whole session again, the first would claim 1 + 2 + 3 = 6 h and beat it.
        File.Copy(Path.Combine(elsewhere.Path, "test.json"), SlotFile("test (conflicted copy from the other machine).json"));

        var third = Machine();
        third.Load();
        Assert.Equal("Succes load", third.Status);
        Assert.Equal(555f, third.W.Money.moneyScore);
    }

    // ------------------------------------------------------------------ the saves around the requests

    [Fact]
    public void A_cloud_save_first_saves_locally_without_the_board_and_a_load_saves_with_it()
    {
        var m = Machine();
        m.Host.RunSeconds(1.5f); // a HUD tick has written the (empty) board
        // A tick left running would write the board and the record on its own, and the checks
        // below could no longer tell who wrote them.
        m.W.Events.StopAllCoroutines(); // no more HUD ticks: from here only the cloud requests save
        var prefs = m.Host.Scene.Services.Prefs;
        string countFile = m.W.Spawn.CountFilePath;
        // The bytes of the empty board serve as the mark: unchanged after the cloud save, changed
        // after the cloud load.
        byte[] emptyBoard = File.ReadAllBytes(countFile);
        m.W.Spawn.SpawnDirt(); // one piece the board files do not know yet
        m.Host.Step();
        Assert.Single(m.W.Spawn._dirts);
        // With the key gone, a record found after the save must have been written by that save.
        prefs.DeleteKey(SpawnManager.SaveKey);
        m.W.Money.moneyScore = 321;

        m.Save();
        Assert.True(SaveParJson.TryRead(m.StoredRecord, out var local, out _));
        Assert.Equal(321, local._moneyScore);
        Assert.Equal(emptyBoard, File.ReadAllBytes(countFile)); // the save before a cloud write leaves the board files alone

        // The game now holds 1 and the cloud 321, so a local record of 321 shows that the load was
        // saved after it was applied and not before.
        m.W.Money.moneyScore = 1;
        m.Load();
        Assert.True(SaveParJson.TryRead(m.StoredRecord, out local, out _));
        Assert.Equal(321, local._moneyScore);
        Assert.NotEqual(emptyBoard, File.ReadAllBytes(countFile)); // a cloud load is saved with the board
    }

    // ------------------------------------------------------------------ conflict copies and damage

    [Theory]
    [InlineData("test (conflicted copy 2026-12-23).json", 500, 555f)]
    [InlineData("test.sync-conflict-20261223-101010-ABCD.json", 500, 555f)]
    [InlineData("test (1).json", 500, 555f)]
    [InlineData("test (1).json", 50, 111f)]
    [InlineData("test (1).json", 100, 111f)] // a tie goes to the slot file itself
    public void Of_the_sync_tools_conflict_copies_the_longest_played_time_wins(string copy, double copySeconds, float money)
    {
        // The slot file holds 100 seconds and 111 money, the copy 555 money. A copy with 500
        // seconds therefore yields 555, while one with 50 or 100 leaves 111.
        File.WriteAllText(SlotFile(), SlotText(100, RecordText(r => r._moneyScore = 111)));
        File.WriteAllText(SlotFile(copy), SlotText(copySeconds, RecordText(r => r._moneyScore = 555)));
        var m = Machine();

        m.Load();
        Assert.Equal(money, m.W.Money.moneyScore);

        // The next save goes to the slot file, on top of the longest time, and so wins from then on.
        m.Save();
        var slot = ReadSlot(SlotFile());
        // The total must exceed the longest of the files and not just the slot file's own: after a
        // 500 second copy it is above 500, so that copy loses the next comparison.
        Assert.True(slot.Played > Math.Max(100, copySeconds));
        Assert.Equal(money, slot.Record._moneyScore);
    }

    [Theory]
    [InlineData("{ \"totalPlayedSeconds\": 900, \"data\": ")]              // cut off mid-sync
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"description\": \"no time\", \"data\": \"{}\" }")]
    [InlineData("{ \"totalPlayedSeconds\": -5, \"data\": \"{}\" }")]
    [InlineData("{ \"totalPlayedSeconds\": 900, \"data\": 42 }")]
    public void A_damaged_copy_is_skipped_with_a_log_line(string damaged)
    {
        // Some of these texts claim 900 seconds, yet the sound copy with 10 must win: a file has
        // to be readable before its time counts.
        File.WriteAllText(SlotFile(), damaged);
        File.WriteAllText(SlotFile("test (1).json"), SlotText(10, RecordText(r => r._moneyScore = 808)));
        var m = Machine();

        m.Host.ExpectErrors("test.json is skipped");
        m.Load();

        Assert.Equal(808f, m.W.Money.moneyScore);
        Assert.True(m.Host.Log.Contains(LogLevels.Error, "test.json is skipped"));
    }

    [Fact]
    public void A_damaged_slot_file_alone_loads_as_no_data_and_is_kept_aside_before_a_save_replaces_it()
    {
        byte[] damaged = [0x7b, 0xff, 0xfe, 0x00, 0x22];
        File.WriteAllBytes(SlotFile(), damaged);
        var loader = Machine();
        loader.W.Money.moneyScore = 9;
        loader.Host.ExpectErrors("test.json is skipped: it is not valid UTF-8 text");
        loader.Load();
        Assert.Equal("No data on cloud", loader.Status);
        Assert.Equal(9, loader.W.Money.moneyScore);

        // A second machine finds the same damaged file, since loading did not touch it. This time
        // a second error is expected, for the moment when the save sets the file aside.
        var saver = Machine();
        saver.W.Money.moneyScore = 4242;
        saver.Host.ExpectErrors("test.json is skipped: it is not valid UTF-8 text", "Cloud: the damaged slot file");
        saver.Save();

        Assert.Equal("Succes save", saver.Status);
        Assert.Equal(4242f, ReadSlot(SlotFile()).Record._moneyScore);
        // The kept file lies in the saving machine's data folder, not in the cloud folder, and
        // there must be exactly one that matches the damaged bytes.
        var kept = Directory.GetFiles(Path.Combine(saver.Data.Path, DamagedFiles.FolderName), "cloud-test*");
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(kept)));
    }

    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"hello\"")]
    [InlineData("{ \"highScore\": 12 }")]
    [InlineData("{ \"_moneyScore\": 12, ")]
    public void Loading_a_slot_that_holds_no_record_changes_nothing(string data)
    {
        File.WriteAllText(SlotFile(), SlotText(30, data));
        var m = Machine();
        m.W.Money.moneyScore = 64;
        m.W.Prestige._NatureCoinCount = 3;
        // The order matters: the ticks stop first, then the key is deleted, so that a key found at
        // the end could come only from the load.
        m.W.Events.StopAllCoroutines();
        m.Host.Scene.Services.Prefs.DeleteKey(SpawnManager.SaveKey);

        // One message serves the four rows, although they fail differently: two are JSON of the
        // wrong kind, one is an object without a record's members, and one is cut off.
        m.Host.ExpectErrors("does not hold a game record");
        m.Load();

        Assert.Equal((64f, 3f), (m.W.Money.moneyScore, m.W.Prestige._NatureCoinCount));
        Assert.Equal("Failed load", m.Status);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
        Assert.True(m.Host.Log.Contains(LogLevels.Error, "does not hold a game record"));
        Assert.False(m.Host.Scene.Services.Prefs.HasKey(SpawnManager.SaveKey), "nothing was saved over the game");
    }

    /// <summary>Every saved field of this machine's game, as the local save would write it.</summary>
    static string LocalGame(CloudMachine m)
    {
        // Goes through a new record, so taking the snapshot leaves the game's own records alone.
        var record = new SavePar();
        m.W.Spawn.CopyToRecord(record);
        return SaveParJson.Write(record);
    }

    // Each row: a cloud record damaged in one member, and that member.
    public static TheoryData<string, string> DamagedCloudRecords => new()
    {
        { RecordText(r => r._IsHavePickaxe = new bool[8]), "_IsHavePickaxe" },
        { RecordText(r => r._LvlCellList = [3, 3]), "_LvlCellList" },
        { RecordText(r => r._ChestList1_BoolIsFull = [true, true, true, true, true, true, true]), "_ChestList1_BoolIsFull" },
        { RecordText(r => r._moneyScore = 99).Replace("\"_moneyScore\":99", "\"_moneyScore\":\"99\""), "_moneyScore" },
        { RecordText(r => r._TextList[0] = "quest").Replace("\"quest\"", "\"\\ud800\""), "_TextList[0]" },
    };

    [Theory]
    [MemberData(nameof(DamagedCloudRecords))]
    public void A_cloud_record_with_an_array_of_the_wrong_length_or_a_wrong_kind_is_refused_and_the_game_untouched(string data, string member)
    {
        File.WriteAllText(SlotFile(), SlotText(30, data));
        var m = Machine();
        // Fills the game with values far from a fresh one, so a load that applied part of the
        // record, or reset something before refusing it, would alter the snapshot.
        PlayFor(m.W);
        m.W.Events.StopAllCoroutines();
        m.Host.Scene.Services.Prefs.DeleteKey(SpawnManager.SaveKey);
        string before = LocalGame(m);

        m.Host.ExpectErrors("does not hold a game record");
        m.Load();

        Assert.Equal(before, LocalGame(m));
        Assert.Equal("Failed load", m.Status);
        // Exactly one line may report the refusal, and the member's name is looked for in that
        // same line.
        var line = Assert.Single(m.Host.Log.Lines, l => l.Message.Contains("does not hold a game record"));
        Assert.Contains(member, line.Message);
        Assert.False(m.Host.Scene.Services.Prefs.HasKey(SpawnManager.SaveKey), "nothing was saved over the game");
        Assert.Equal(0f, m.Cloud._sv._moneyScore); // the cloud copy stays the one it was
    }

    [Fact]
    public void Applying_cloud_data_takes_a_sound_record_and_refuses_a_damaged_one()
    {
        var m = Machine();
        m.W.Money.moneyScore = 5;
        string before = LocalGame(m);

        // The money in this record is sound and just the array has the wrong length, so the
        // unchanged snapshot shows that a record is checked whole before a value of it is applied.
        Assert.False(m.Cloud.TryApplyCloudRecord(Encoding.UTF8.GetBytes(RecordText(r => { r._moneyScore = 70; r._IsEqiupPickaxe = new bool[6]; })), out string? problem));
        Assert.Contains("_IsEqiupPickaxe", problem);
        Assert.Equal(before, LocalGame(m));

        Assert.True(m.Cloud.TryApplyCloudRecord(Encoding.UTF8.GetBytes(RecordText(r => { r._moneyScore = 70; r._keyCount = 4; })), out problem), problem);
        Assert.Equal((70f, 4), (m.W.Money.moneyScore, m.W.Chests._keyCount));
        // An accepted record also becomes the cloud copy, the one that the next cloud save fills
        // and sends.
        Assert.Equal(70f, m.Cloud._sv._moneyScore);
    }

    [Fact]
    public void A_slot_that_cannot_be_written_reports_a_failed_save()
    {
        // A folder stands where the slot file should go: listing skips it, writing over it fails.
        Directory.CreateDirectory(SlotFile());
        var m = Machine();

        m.Host.ExpectErrors("could not be written");
        m.Save();

        Assert.Equal("Failed save", m.Status);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
        Assert.True(m.Host.Log.Contains(LogLevels.Error, "could not be written"));
        // The folder in the way must still be there: a failed write may not clear away what it
        // found.
        Assert.True(Directory.Exists(SlotFile()));
    }

    /// <summary>
    /// A request held up at quit by a slot file that is a pipe nobody writes yet: a read left
    /// unfinished loses nothing and is no error; a save cut short is a warning.
    /// </summary>
    [Theory]
    [InlineData(false, false, LogLevels.Info, "a cloud read was still under way when the game closed")]
    [InlineData(true, false, LogLevels.Warning, "a cloud save was still under way when the game closed")]
    [InlineData(true, true, LogLevels.Warning, "a cloud save was still under way when the game closed")]
    public void A_request_still_under_way_at_quit_is_no_error(bool saving, bool heldAtWrite, string level, string logged)
    {
        // Named pipes made with mkfifo are needed here, so on other systems the test ends without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var m = Machine();
        m.Cloud.QuitGrace = TimeSpan.Zero; // the pipe holds the request however long the quit waits
        string slot = SlotFile();
        // Opening a pipe for reading blocks until someone opens it for writing. With the pipe in
        // place from the start, the request hangs in its first read, the one that opens the slot.
        if (!heldAtWrite) MakePipe(slot);
        m.Cloud.OpenSavedGame(saving);
        if (heldAtWrite)
        {
            // The slot opens empty; the write that follows first reads the slot file, now the pipe.
            m.WaitForWork();
            MakePipe(slot);
            // This frame takes up the answer to the opening and starts the write, which now meets
            // the pipe. Without WaitForWork above, the pipe might already catch the opening.
            m.Host.Step();
        }
        try
        {
            m.Host.Quit();
            Assert.True(m.Host.Log.Contains(level, logged), string.Join("\n", m.Host.Log.Lines));
        }
        finally
        {
            // Lets the held request finish with a sound copy, so no thread stays blocked on the pipe.
            File.WriteAllText(slot, SlotText(1, RecordText(_ => { })));
        }
    }

    static void MakePipe(string path)
    {
        // Runs the system's mkfifo and waits for it, so the pipe exists on return. The command
        // fails if the path is already taken, and the exit code check turns that into a test
        // failure.
        using var mk = System.Diagnostics.Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    // ------------------------------------------------------------------ the board and the buttons

    [Fact]
    public void A_loaded_digging_level_raises_the_lower_pieces_only()
    {
        // Uses the board fixture in place of a CloudMachine because the test has to place pieces
        // of chosen levels; its cloud folder is the default one inside its own data folder.
        using var f = new BoardFixture();
        var cloud = f.W.Cloud;
        // The sign-in has to be finished before a request can open the slot.
        CloudMachine.Settle(f.Host);
        // The values are powers of three by level: 3^2 = 9 and 3^7 = 2187, with the record's level
        // 5 at 3^5 = 243 between them. The lower pieces are thus below the loaded level and the
        // other one above it.
        var low = new[] { f.Place(1, level: 2, value: 9f), f.Place(2, level: 2, value: 9f) };
        var high = f.Place(3, level: 7, value: 2187f);
        f.Settle();
        File.WriteAllText(Path.Combine(f.Dir.Path, "cloud", "test.json"),
            SlotText(5, RecordText(r => { r._DigDownSpawningPrefabLvl = 5; r._lvlMoneyValueDigDown = 243; r._currentlvlUpgDigDown = 5; })));

        cloud.OpenSavedGame(false);
        CloudMachine.Settle(f.Host);
        f.Settle();

        Assert.All(low, p => Assert.Equal((5, 243f, 243f), (p._prefabLevel, p._prefabLevelMoneyValue, p._currentValue)));
        Assert.Equal((7, 2187f), (high._prefabLevel, high._currentValue));
        // 2 × 243 + 2187 = 2673, so the profit per tick is expected to follow the raised pieces;
        // with their old values it would be 2205.
        Assert.Equal(2 * 243f + 2187f, f.W.Spawn._TickProfit);
    }

    [Fact]
    public void A_chest_of_the_record_goes_only_into_a_slot_that_is_empty_here()
    {
        File.WriteAllText(SlotFile(), SlotText(5, RecordText(r =>
        {
            // Fills the record's first three slots with type 1 and 500 on the timer, values that
            // neither local chest has, so the origin of a chest can be told afterwards.
            for (int i = 0; i < 3; i++) { r._ChestList1_BoolIsFull[i] = true; r._ChestsList1TYPE[i] = 1; r._ChestsList1Timer[i] = 500; }
        })));
        var m = Machine();
        var c = m.W.Chests;
        // The two chests take slots 0 and 1 in the order of the calls. Slot 2 is then the first
        // that is empty here but filled in the record, and slot 3 is empty in both.
        c.ChestToSlot(0, 50f);
        c.ChestToSlot(2, 60f);

        m.Load();

        Assert.Equal([true, true, true, false], c.ChestList1_BoolIsFull.Take(4));
        // The two local chests keep their own type and timer, which shows that the record neither
        // overwrote them nor pushed them into other slots.
        Assert.Equal((0, 50f), (c.ChestsList1TYPE[0], c.ChestsList1Timer[0]));
        Assert.Equal((2, 60f), (c.ChestsList1TYPE[1], c.ChestsList1Timer[1]));
        Assert.Equal((1, 500f), (c.ChestsList1TYPE[2], c.ChestsList1Timer[2]));
    }

    [Fact]
    public void The_settings_buttons_ask_first_and_the_answer_yes_saves()
    {
        var m = Machine();
        var events = m.W.Events;
        var settings = m.W.Ui.Find("Settings")!;
        // Panels wait for the start's loading curtain to go.
        for (int i = 0; i < 800 && events.IsLoading; i++) m.Host.Step();
        events.OpenPanel(settings);
        m.Host.RunSeconds(1.2f);

        // butt[0] asks about saving and butt[1] about loading; a tap must bring up its own
        // question and leave the other closed.
        m.Host.Tap(m.Cloud.butt[0]);
        Assert.True(Shown(m.Cloud.SLoad));
        Assert.False(Shown(m.Cloud.QLoad));
        m.Host.RunSeconds(0.6f);
        m.Host.Tap(m.Cloud.SLoad.Find("quest")!.Find("Yes")!);
        // Checked before Settle, while the request is still under way: the answer "Yes" alone has
        // started it.
        Assert.Equal("Please wait", m.Status);
        m.Settle();
        m.Host.RunSeconds(0.2f);

        Assert.Equal("Succes save", m.Status);
        Assert.True(File.Exists(SlotFile()));
        Assert.False(Shown(m.Cloud.SLoad));

        // "No" on the load question closes it and loads nothing.
        m.Host.Tap(m.Cloud.butt[1]);
        Assert.True(Shown(m.Cloud.QLoad));
        m.Host.RunSeconds(0.6f);
        m.Host.Tap(m.Cloud.QLoad.Find("quest")!.Find("No")!);
        m.Host.RunSeconds(0.2f);
        Assert.False(Shown(m.Cloud.QLoad));
        // No folder work is pending and the guard is free, so "No" has not started a request that
        // would show up later.
        Assert.Null(m.Cloud.PendingWork);
        Assert.True(m.Cloud.IsCompleteProcessGoogle);
    }
}
