using System.Text;
using System.Text.Json;
using Pitwick.Board;

namespace Pitwick.Lifecycle;

// What the cloud copy carries: the record filled for a cloud save, and a cloud record applied to the game.
public sealed partial class GoogleServices
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The member names of the record's text, taken from the text itself.
    static readonly Lazy<HashSet<string>> RecordMembers = new(() =>
    {
        using var document = JsonDocument.Parse(SaveParJson.Write(new SavePar()));
        return document.RootElement.EnumerateObject().Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
    });

    /// <summary>
    /// Sets every field the cloud carries, from the same component fields as the local save, plus the
    /// four upgrade limits. The booster fields, the cool-down figure and the two never-written fields
    /// keep what the record already holds (the fresh values, or the last record read from the cloud).
    /// </summary>
    internal void FillCloudRecord(SavePar sv)
    {
        var kept = (sv._x100BoostShow, sv._x2BoostShow, sv._x3BoostShow, sv._x5BoostShow, sv._mnojitel, sv._IsAutoMerge,
            sv._MergeCount, sv.__timerx10BOOST, sv._x100BoostTimer, sv._x2BoostTimer, sv._x3BoostTimer, sv._x5BoostTimer,
            sv.__timerAutoMergeBOOST, sv._IsTimerx10, sv.coolDownTime);
        _spawnManager.CopyToRecord(sv);
        (sv._x100BoostShow, sv._x2BoostShow, sv._x3BoostShow, sv._x5BoostShow, sv._mnojitel, sv._IsAutoMerge,
            sv._MergeCount, sv.__timerx10BOOST, sv._x100BoostTimer, sv._x2BoostTimer, sv._x3BoostTimer, sv._x5BoostTimer,
            sv.__timerAutoMergeBOOST, sv._IsTimerx10, sv.coolDownTime) = kept;

        var u = _upgradeUI;
        sv.maxlvlUpgMiningSpeed = u.maxlvlUpgMiningSpeed;
        sv.maxlvlUpDigDown = u.maxlvlUpDigDown;
        sv.maxlvlUpChanseX2Dirt = u.maxlvlUpChanseX2Dirt;
        sv.maxlvlUpChanseHighLevelDirt = u.maxlvlUpChanseHighLevelDirt;
    }

    /// <summary>
    /// The slot's data as a record. Text that is not UTF-8, not a JSON object, or an object with none
    /// of the record's members (another program's file) is no record, and nothing of it is applied.
    /// </summary>
    internal static bool TryReadCloudRecord(byte[] data, out SavePar record, out string? problem, Action<string>? logRepairs = null)
    {
        record = new SavePar();
        string json;
        try
        {
            json = StrictUtf8.GetString(data);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && !document.RootElement.EnumerateObject().Any(m => RecordMembers.Value.Contains(m.Name)))
            {
                problem = "it is a JSON object without any member of a game record";
                return false;
            }
        }
        catch (JsonException)
        {
            // The record reader names what is wrong with it.
        }
        return SaveParJson.TryRead(json, out record, out problem, logRepairs);
    }

    /// <summary>Applies a cloud record to the game, in the order of the cloud load.</summary>
    public void LoadData_sv(SavePar sv)
    {
        var m = moneyScore;
        var u = _upgradeUI;
        var c = _chestUI;
        var q = _questUI;
        var p = _prestijeUI;
        var b = _blackSmithManager;
        var t = _timeEvents;

        m.moneyScore = sv._moneyScore;
        _spawnManager._passiveProfit = sv.passiveProfit;
        SavedFields.MoneyUpgrades(sv, u);
        LoadChestSlots(sv);
        SavedFields.Stocks(sv, m, c);
        SavedFields.Quests(sv, q, gallery);
        SavedFields.PrestigeCounts(sv, p);
        // A record from before any prestige holds 0 here: the device keeps its own multiplier.
        if (sv._MnojitelNatureCoin >= 1f) p.MnojitelNatureCoin = sv._MnojitelNatureCoin;
        // The nature-coin upgrade factor still is the device's: the record's comes with the fossil upgrades below.
        SavedFields.CorrectNatureCoinMultiplier(p, u, t);
        SavedFields.Pickaxes(sv, b);
        SavedFields.FossilUpgrades(sv, u);
        SavedFields.Level(sv, _lvl);
        t.DirtToMergeForBoosters = 10;
        t.IsShowLater = sv._IsShowLater;
        t.dirtToMergeForRate = sv._dirtToMergeForRate;
        c._keyCount = sv._keyCount;

        RaisePiecesToDigLevel();
        RefreshViews();
    }

    /// <summary>
    /// A chest of the record goes into the device's slot only while that slot is empty; placed as the
    /// start-up load places it (at least 1 s left, running when it ran or, nearly done, was open).
    /// </summary>
    void LoadChestSlots(SavePar sv)
    {
        var c = _chestUI;
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++)
            if (!c.ChestList1_BoolIsFull[i]) SavedFields.PlaceChest(sv, i, c);
    }

    /// <summary>Pieces below the record's digging level, and not merging, become pieces of that level; the board totals stay.</summary>
    void RaisePiecesToDigLevel()
    {
        var u = _upgradeUI;
        float dig = u._DigDownSpawningPrefabLvl;
        float value = u._lvlMoneyValueDigDown * _timeEvents.mnojitel * _prestijeUI.MnojitelNatureCoin;
        var pieces = _timeEvents._ArrayOfDirtForMerge;
        for (int i = 0; i < pieces.Count; i++)
        {
            var go = pieces[i];
            if (go is null || !go.Exists) continue;
            var piece = go.GetComponent<MergePrefabController>();
            if (piece is null || piece.IsMerging || !(piece._prefabLevel < dig)) continue;
            piece._prefabLevel = (int)dig;
            piece.SetImage(piece._prefabLevel);
            piece._prefabLevelMoneyValue = value;
            piece._currentValue = value;
        }
    }

    /// <summary>Every view that shows a loaded value draws it again.</summary>
    void RefreshViews()
    {
        _upgradeUI.buttonsDostup();
        if (gallery.ContentTransform is { Exists: true } content)
        {
            foreach (var child in content.Children.ToArray()) Destroy(child);
        }
        gallery.ListOfGalleryCells.Clear();
        gallery.GridGalleryMethod();
        _upgradeUI.UpdateOnStart();
        _upgradeUI.UpdateDedAnimSpeed();
        _timeEvents.LocationChangesMethod();
        _blackSmithManager.PickaxeUpdate();
    }
}
