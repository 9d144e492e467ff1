using System.Globalization;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// The game state record in the preference store, for <see cref="SpawnManager"/>: read at start (a
/// damaged text is kept aside and the backup tried), given back to the components, copied from them
/// and written with the last-played time at each save, and emptied by the development reset.
/// </summary>
public sealed class RecordStore
{
    readonly SpawnManager _game;
    // The scene sets the references once; the save runs every second.
    SavedComponents? _savedParts;

    /// <param name="game">The component whose references reach the components the record mirrors.</param>
    public RecordStore(SpawnManager game) => _game = game;

    Scene Scene => _game.Scene;
    PreferenceStore Prefs => Scene.Services.Prefs;

    /// <summary>The record of this run: the one restored at start, then the one each save fills.</summary>
    internal SavePar Current { get; private set; } = new();

    /// <summary>Copies every saved field from its component into the record.</summary>
    internal void CopyTo(SavePar sv) => SavedFieldTable.Save(_savedParts ??= SavedComponents.Of(_game), sv, Carried.Saved);

    /// <summary>Bar counts are whole numbers in the record: the fraction is cut off toward zero.</summary>
    internal static int CutToInt(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>
    /// Reads the stored record. A damaged text is kept aside in damaged/ first; then the backup
    /// generation of the store is tried, and its text becomes the current one, so the next saves
    /// cannot push the only good copy out. A record missing from the store while its backup holds one
    /// counts as damaged too. With neither the key is dropped and the game starts fresh.
    /// </summary>
    internal bool TryRead(out SavePar record)
    {
        const string key = SpawnManager.SaveKey;
        if (Prefs.HasKey(key))
        {
            string text = Prefs.GetString(key);
            if (TryReadText(text, key, out record, out var error)) return true;
            string? kept = Prefs.KeepAside(key, text);
            Scene.Log.Error($"the stored game under \"{key}\" is damaged ({error}); its text is kept in {kept ?? "(could not be kept)"}");
        }
        else if (Prefs.GetBackupString(key) is null)
        {
            record = new SavePar();
            return false;
        }
        else
        {
            Scene.Log.Error($"the preference store holds no stored game under \"{key}\", but its backup does");
        }

        string? backup = Prefs.GetBackupString(key);
        if (backup is not null)
        {
            if (TryReadText(backup, key + "-backup", out record, out var backupError))
            {
                Scene.Log.Error("the stored game was restored from the backup of the preference store");
                Prefs.SetString(key, backup);
                return true;
            }
            string? kept = Prefs.KeepAside(key + "-backup", backup);
            Scene.Log.Error($"the backup of the stored game is damaged too ({backupError}); its text is kept in {kept ?? "(could not be kept)"}");
        }
        Scene.Log.Error("no readable backup of the stored game: starting a new game");
        Prefs.DeleteKey(key);
        record = new SavePar();
        return false;
    }

    /// <summary>
    /// One stored text as a record. Values the reader had to bring into range are named in one error
    /// line, and the text as it was is kept aside: the next save replaces it with the held values.
    /// </summary>
    bool TryReadText(string text, string name, out SavePar record, out string? error)
    {
        string? held = null;
        if (!SaveParJson.TryRead(text, out record, out error, line => held = line, Scene.Log.Warning)) return false;
        if (held is not null)
        {
            string? kept = Prefs.KeepAside(name, text);
            Scene.Log.Error($"{held}; the text as it was is kept in {kept ?? "(could not be kept)"}");
        }
        return true;
    }

    /// <summary>Takes <paramref name="sv"/> as this run's record and gives its values back to the components, in the start-up order.</summary>
    internal void Restore(SavePar sv)
    {
        Current = sv;
        var parts = SavedComponents.Of(_game);
        void Restore(SavedGroup group) => SavedFieldTable.Restore(sv, parts, group, Carried.Restored);
        var c = _game._chestUI;
        var t = _game._timeEvents;

        Restore(SavedGroup.Money);
        Restore(SavedGroup.MoneyUpgrades);
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++) SavedFields.PlaceChest(sv, i, c);
        Restore(SavedGroup.Stocks);
        SavedFields.MarkChestsToCheck(c);
        Restore(SavedGroup.Quests);
        Restore(SavedGroup.Prestige);
        Restore(SavedGroup.NatureCoinMultiplier);
        // The upgrade factor used here is the one held now: the record's own comes later, with the fossil upgrades.
        SavedFields.CorrectNatureCoinMultiplier(_game._prestijeUI, _game._upgradeUI, t);
        Restore(SavedGroup.Pickaxes);
        _game._blackSmithManager.PickaxeUpdate();
        Restore(SavedGroup.FossilUpgrades);
        Restore(SavedGroup.Level);
        Restore(SavedGroup.Boosters);
        t.BoosterRestart();
        // The cool-down comes after the restart: the x10 routine divides it at once, and the stored figure already was.
        Restore(SavedGroup.AfterBoosters);
        t.DirtToMergeForBoosters = 10;
    }

    /// <summary>Puts the last-played time and the record, filled from the components, into the store (not yet on disk).</summary>
    internal void Put()
    {
        // Written as UTF-8 into reused buffers: the save of every second makes no garbage.
        Span<byte> played = stackalloc byte[32];
        Scene.Clock.UtcNow.TryFormat(played, out int playedLength, SpawnManager.LastPlayedFormat, CultureInfo.InvariantCulture);
        Prefs.SetUtf8String(SpawnManager.LastPlayedKey, played[..playedLength]);
        CopyTo(Current);
        Prefs.SetUtf8String(SpawnManager.SaveKey, SaveParJson.WriteUtf8(Current, Scene.Log));
    }

    /// <summary>Writes the store; a failure is logged and the game goes on.</summary>
    internal void Flush(bool durable)
    {
        try { Prefs.Save(durable); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the preference store could not be written: {ex.Message}");
        }
    }

    /// <summary>Reads the last-played time written at each save; null (with an error line) when it cannot be read.</summary>
    internal DateTime? ReadLastPlayed()
    {
        string text = Prefs.GetString(SpawnManager.LastPlayedKey);
        if (DateTime.TryParseExact(text, SpawnManager.LastPlayedFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
        {
            return DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }

        Scene.Log.Error($"the last-played time \"{text}\" cannot be read; counted as missing");
        return null;
    }

    /// <summary>The full development reset: the store, the board files and the saved fields back to a new game.</summary>
    internal void Reset()
    {
        var g = _game;
        g._blackSmithManager.IsHavePickaxe[0] = true;
        g._blackSmithManager.IsEqiupPickaxe[0] = true;
        g.Board.DeleteFiles();
        if (Prefs.HasKey(SpawnManager.SaveKey))
        {
            if (SaveParJson.TryRead(Prefs.GetString(SpawnManager.SaveKey), out var rec, out _)) Current = rec;
            Prefs.DeleteAll();
        }
        // The backup generation would still hold the old game.
        Prefs.DropBackup();
        if (Prefs.HasKey("lastClaimTimePitwick"))
        {
            Prefs.DeleteKey("lastClaimTimePitwick");
            Prefs.DeleteKey("currentStreakPitwick");
        }
        g.moneyScore.moneyScore = 0;
        g._TickProfit = 0;
        g._passiveProfit = 0;
        var u = g._upgradeUI;
        u._miningSpeedUpg = 0; u.maxlvlUpgMiningSpeed = 40; u._currentlvlUpgMiningSpeed = 0; u._priceMiningSpeed = 750;
        u._DigDownSpawningPrefabLvl = 0; u.maxlvlUpDigDown = 40; u._currentlvlUpgDigDown = 0; u._priceDigDown = 15000; u._lvlMoneyValueDigDown = 1;
        u._ChanseX2Dirt = 0; u.maxlvlUpChanseX2Dirt = 50; u._currentlvlUpgChanseX2Dirtn = 0; u._priceChanseX2Dirt = 500000;
        u._ChanseHighLevelDirt = 0; u.maxlvlUpChanseHighLevelDirt = 50; u._currentlvlUpgChanseHighLevelDirt = 0; u._priceChanseHighLevelDirt = 800000;
        var c = g._chestUI;
        for (int i = 0; i < Current._ChestList1_BoolIsFull.Length; i++)
        {
            if (i < c.ChestList1_BoolIsFull.Length) c.ChestList1_BoolIsFull[i] = false;
            if (i < c.ChestsList1Timer.Length) c.ChestsList1Timer[i] = 0;
            if (i < c.TimerChestIsOn.Length) c.TimerChestIsOn[i] = false;
            if (i < c.ChestIsOpen.Length) c.ChestIsOpen[i] = false;
        }
        var m = g.moneyScore;
        m.CooperCount = 0; m.IronCount = 0; m.SilverCount = 0; m.GoldenCount = 0;
        m.moneyStaticCount = 0; m.fossilsScore = 0;
        c.WoodChestCount = 0; c.IronChestCount = 0; c.GoldChestCount = 0;

        // The emptied store must reach the disk: this run never saves, so nothing else would write it.
        try { Prefs.Save(durable: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"the emptied preference store could not be written: {ex.Message}");
        }
    }
}
