using System.Text;
using Pitwick.Board;

namespace Pitwick.Lifecycle;

// What the cloud copy carries: the record filled for a cloud save, and a cloud record applied to the game.
public sealed partial class GoogleServices
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The components of the record as the cloud component reaches them.</summary>
    SavedComponents Parts => new(_spawnManager, moneyScore, _upgradeUI, _chestUI, _questUI, gallery, _prestijeUI,
        _blackSmithManager, _lvl, _timeEvents, _audio);

    /// <summary>
    /// Sets every field the cloud carries, from the same component fields as the local save, plus the
    /// four upgrade limits. The booster fields, the cool-down figure and the two never-written fields
    /// keep what the record already holds (the fresh values, or the last record read from the cloud).
    /// </summary>
    internal void FillCloudRecord(SavePar sv) => SavedFieldTable.Save(Parts, sv, Carried.CloudSaved);

    /// <summary>
    /// The slot's data as a record, checked by the same table as the stored game. Data that is not
    /// UTF-8, not a record, or damaged in any way (a value of the wrong kind, an array of another
    /// length than the record's) is refused whole, with <paramref name="problem"/> saying why, so
    /// nothing of it reaches the game. Values outside their range are held there and reported.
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
        return SaveParJson.TryRead(json, out record, out problem, logRepairs);
    }

    /// <summary>
    /// Reads the slot's data and, only when it is a sound record, applies it to the game and keeps it
    /// as the cloud copy. False, with <paramref name="problem"/>, leaves the game and the copy as they were.
    /// </summary>
    internal bool TryApplyCloudRecord(byte[] data, out string? problem)
    {
        if (!TryReadCloudRecord(data, out var record, out problem, Scene.Log.Error)) return false;
        _sv = record;
        LoadData_sv(_sv);
        return true;
    }

    /// <summary>Applies a cloud record to the game, in the order of the cloud load.</summary>
    public void LoadData_sv(SavePar sv)
    {
        SaveToolsUI.Before(this, SaveTools.RestoreCause.CloudLoad);
        // A record built in code has not been through the reader: hold it to the table too.
        var notes = new SavedNotes();
        SavedFieldTable.Hold(sv, ref notes);
        if (notes.Text is { } held) Scene.Log.Error("Cloud record: " + held);

        var parts = Parts;
        void Restore(SavedGroup group) => SavedFieldTable.Restore(sv, parts, group, Carried.CloudLoaded);
        var p = _prestijeUI;
        var t = _timeEvents;

        Restore(SavedGroup.Money);
        Restore(SavedGroup.MoneyUpgrades);
        LoadChestSlots(sv);
        Restore(SavedGroup.Stocks);
        SavedFields.MarkChestsToCheck(_chestUI);
        Restore(SavedGroup.Quests);
        Restore(SavedGroup.Prestige);
        // A record from before any prestige holds 0 here: the device keeps its own multiplier.
        if (sv._MnojitelNatureCoin >= 1f) Restore(SavedGroup.NatureCoinMultiplier);
        // The nature-coin upgrade factor still is the device's: the record's comes with the fossil upgrades below.
        SavedFields.CorrectNatureCoinMultiplier(p, _upgradeUI, t);
        Restore(SavedGroup.Pickaxes);
        Restore(SavedGroup.FossilUpgrades);
        Restore(SavedGroup.Level);
        t.DirtToMergeForBoosters = 10;
        Restore(SavedGroup.AfterBoosters);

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
