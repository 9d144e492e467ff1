using System.Text;
using Pitwick.Board;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Lifecycle;

/// <summary>
/// What the cloud copy carries: the record filled for a cloud save, and a cloud record applied to
/// the game. Holds the cloud copy, which only a sound record replaces.
/// </summary>
public sealed class CloudRecord
{
    readonly GoogleServices _cloud;

    /// <param name="cloud">The component whose references reach the game's components.</param>
    public CloudRecord(GoogleServices cloud) => _cloud = cloud;

    /// <summary>The cloud copy of the game state record.</summary>
    internal SavePar Copy { get; private set; } = new();

    Scene Scene => _cloud.Scene;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The components of the record as the cloud component reaches them.</summary>
    SavedComponents Parts => new(_cloud._spawnManager, _cloud.moneyScore, _cloud._upgradeUI, _cloud._chestUI, _cloud._questUI,
        _cloud.gallery, _cloud._prestijeUI, _cloud._blackSmithManager, _cloud._lvl, _cloud._timeEvents, _cloud._audio);

    /// <summary>
    /// Sets every field the cloud carries, from the same component fields as the local save, plus the
    /// four upgrade limits. The booster fields, the cool-down figure and the two never-written fields
    /// keep what the record already holds (the fresh values, or the last record read from the cloud).
    /// </summary>
    internal void Fill(SavePar sv) => SavedFieldTable.Save(Parts, sv, Carried.CloudSaved);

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

    /// <summary>Fills the cloud copy for a save and gives it as the slot's bytes.</summary>
    internal byte[] FillCopy()
    {
        Fill(Copy);
        return Encoding.UTF8.GetBytes(SaveParJson.Write(Copy, Scene.Log.Error));
    }

    /// <summary>
    /// Reads the slot's data and, only when it is a sound record, applies it to the game and keeps it
    /// as the cloud copy. False, with <paramref name="problem"/>, leaves the game and the copy as they were.
    /// </summary>
    internal bool TryApply(byte[] data, out string? problem)
    {
        if (!TryReadCloudRecord(data, out var record, out problem, Scene.Log.Error)) return false;
        Copy = record;
        Apply(Copy);
        return true;
    }

    /// <summary>Applies a cloud record to the game, in the order of the cloud load.</summary>
    internal void Apply(SavePar sv)
    {
        SaveToolsUI.Before(_cloud, SaveTools.RestoreCause.CloudLoad);
        // A record built in code has not been through the reader: hold it to the table too.
        var notes = new SavedNotes();
        SavedFieldTable.Hold(sv, ref notes);
        if (notes.Text is { } held) Scene.Log.Error("Cloud record: " + held);

        var parts = Parts;
        void Restore(SavedGroup group) => SavedFieldTable.Restore(sv, parts, group, Carried.CloudLoaded);
        var p = _cloud._prestijeUI;
        var t = _cloud._timeEvents;

        Restore(SavedGroup.Money);
        Restore(SavedGroup.MoneyUpgrades);
        LoadChestSlots(sv);
        Restore(SavedGroup.Stocks);
        SavedFields.MarkChestsToCheck(_cloud._chestUI);
        Restore(SavedGroup.Quests);
        Restore(SavedGroup.Prestige);
        // A record from before any prestige holds 0 here: the device keeps its own multiplier.
        if (sv._MnojitelNatureCoin >= 1f) Restore(SavedGroup.NatureCoinMultiplier);
        // The nature-coin upgrade factor still is the device's: the record's comes with the fossil upgrades below.
        SavedFields.CorrectNatureCoinMultiplier(p, _cloud._upgradeUI, t);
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
        var c = _cloud._chestUI;
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++)
            if (!c.ChestList1_BoolIsFull[i]) SavedFields.PlaceChest(sv, i, c);
    }

    /// <summary>Pieces below the record's digging level, and not merging, become pieces of that level; the board totals stay.</summary>
    void RaisePiecesToDigLevel()
    {
        var u = _cloud._upgradeUI;
        float dig = u._DigDownSpawningPrefabLvl;
        float value = u._lvlMoneyValueDigDown * _cloud._timeEvents.mnojitel * _cloud._prestijeUI.MnojitelNatureCoin;
        var pieces = _cloud._timeEvents._ArrayOfDirtForMerge;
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
        var u = _cloud._upgradeUI;
        var gallery = _cloud.gallery;
        u.buttonsDostup();
        if (gallery.ContentTransform is { Exists: true } content)
        {
            foreach (var child in content.Children.ToArray()) _cloud.Destroy(child);
        }
        gallery.ListOfGalleryCells.Clear();
        gallery.GridGalleryMethod();
        u.UpdateOnStart();
        u.UpdateDedAnimSpeed();
        _cloud._timeEvents.LocationChangesMethod();
        _cloud._blackSmithManager.PickaxeUpdate();
    }
}
