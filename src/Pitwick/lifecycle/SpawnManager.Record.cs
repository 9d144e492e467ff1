namespace Pitwick.Lifecycle;

// The mapping between the game state record and the components' fields: the table's, in the start-up order.
public sealed partial class SpawnManager
{
    /// <summary>Copies every saved field from its component into the record.</summary>
    internal void CopyToRecord(SavePar sv) => SavedFieldTable.Save(_savedParts ??= SavedComponents.Of(this), sv, Carried.Saved);

    // The scene sets the references once; the save runs every second.
    SavedComponents? _savedParts;

    /// <summary>Bar counts are whole numbers in the record: the fraction is cut off toward zero.</summary>
    internal static int CutToInt(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>Gives the record's values back to the components, in the start-up order.</summary>
    void RestoreComponents(SavePar sv)
    {
        var parts = SavedComponents.Of(this);
        void Restore(SavedGroup group) => SavedFieldTable.Restore(sv, parts, group, Carried.Restored);
        var c = _chestUI;
        var t = _timeEvents;

        Restore(SavedGroup.Money);
        Restore(SavedGroup.MoneyUpgrades);
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++) SavedFields.PlaceChest(sv, i, c);
        Restore(SavedGroup.Stocks);
        SavedFields.MarkChestsToCheck(c);
        Restore(SavedGroup.Quests);
        Restore(SavedGroup.Prestige);
        Restore(SavedGroup.NatureCoinMultiplier);
        // The upgrade factor used here is the one held now: the record's own comes later, with the fossil upgrades.
        SavedFields.CorrectNatureCoinMultiplier(_prestijeUI, _upgradeUI, t);
        Restore(SavedGroup.Pickaxes);
        _blackSmithManager.PickaxeUpdate();
        Restore(SavedGroup.FossilUpgrades);
        Restore(SavedGroup.Level);
        Restore(SavedGroup.Boosters);
        t.BoosterRestart();
        // The cool-down comes after the restart: the x10 routine divides it at once, and the stored figure already was.
        Restore(SavedGroup.AfterBoosters);
        t.DirtToMergeForBoosters = 10;
    }

    /// <summary>
    /// One stored text as a record. Values the reader had to bring into range are named in one error
    /// line, and the text as it was is kept aside: the next save replaces it with the held values.
    /// </summary>
    bool TryReadRecord(string text, string name, out SavePar record, out string? error)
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
}
