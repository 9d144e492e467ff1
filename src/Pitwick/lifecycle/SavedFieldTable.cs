/*
 * Describes the saved game state as one ordered list of rows, each tying a record field to a
 * component field through two ref lambdas, and runs the bulk work on a record by walking that
 * list. The small factories below the list turn a row into a SavedField, taking its name and owner
 * from the source text of the lambdas. Save moves values from components to the record and Restore
 * moves them back, one load step per call, both filtered by Carried flags; Reset, Hold and
 * Violations ignore the flags and cover every row. The static fields depend on their textual
 * order: ranges first, then the list, then the name index.
 */
using System.Runtime.CompilerServices;
using Pitwick.Economy;
using Pitwick.Progression;
using static Pitwick.Lifecycle.SavedGroup;

namespace Pitwick.Lifecycle;

/// <summary>
/// Every field of the game state record, declared once: its member (taken from the record field
/// named), its owner, its range, its initial value, the load step that gives it back and the copies
/// that carry it. The record's text, both loads, both saves and the checks of a record read all
/// come from this table. The order is the order of the members in the text and must not change:
/// old saves and the cloud slot are read by it.
/// </summary>
static class SavedFieldTable
{
    // Rows the local save writes and the start-up gives back, and the cloud both ways.
    const Carried All = Carried.Everywhere;
    // Booster state and the cool-down stay on the machine that played them.
    const Carried Local = Carried.Locally;
    // Chest slots are given back by placing each chest again, never as arrays.
    const Carried Placed = Carried.Saved | Carried.CloudSaved;
    // The volumes go to the cloud, but a cloud load keeps this machine's.
    const Carried LocalAndCloudSave = Carried.Locally | Carried.CloudSaved;

    /// <summary>
    /// These range tuples must stay above Fields. Static initialisers run in textual order, so a
    /// row built before them would get the default range 0..0, with no compile error. The upper
    /// bound here is the largest finite float, which leaves infinity outside the range.
    /// </summary>
    static readonly (float Min, float Max) Amount = (0f, float.MaxValue);
    /// <summary>
    /// For values that may drop below zero, such as the booster timers, the chest timers and the
    /// cool-down; only the infinities and NaN are not finite values.
    /// </summary>
    static readonly (float Min, float Max) Finite = (-float.MaxValue, float.MaxValue);
    /// <summary>
    /// Zero or more, for whole numbers with no upper limit of their own. The Bars rows use these
    /// bounds too, on the whole number left after the fraction is cut off.
    /// </summary>
    static readonly (int Min, int Max) Count = (0, int.MaxValue);
    /// <summary>
    /// Spans the whole int range, so a product that has wrapped is still a legal value. For
    /// example, 1,000,000,000 times ten wraps to 1,410,065,408 in 32 bits, and further steps can
    /// turn negative; a floor of zero would alter such a value on load.
    /// </summary>
    static readonly (int Min, int Max) AnyInt = (int.MinValue, int.MaxValue);
    /// <summary>
    /// The top is inclusive: Levels(30) gives 0..30, which is 31 possible values with the "not
    /// bought yet" zero among them.
    /// </summary>
    static (int Min, int Max) Levels(int max) => (0, max);

    // The money upgrades' maxima (the dig-down one is the top piece level).
    const int MiningSpeedTop = 30;
    /// <summary>
    /// Shared by four rows: the chance and the current level of both dirt upgrades. Lowering it
    /// makes Hold cut the stored chance and the stored level of existing saves alike.
    /// </summary>
    const int ChanceTop = 50;
    // Chest type codes kept in a slot: 0 wooden, 1 gold, 2 iron.
    const int ChestTypeTop = 2;

    /// <summary>
    /// Renaming a record field here renames its member in the text, so text written under the old
    /// name no longer matches the row. The component field may be named differently, as with
    /// _currentlvlUpgChanseX2Dirt and its owner's _currentlvlUpgChanseX2Dirtn. Rows with a null
    /// owner and Carried.None are never copied to or from a component, yet they keep their place in
    /// the text and are still reset and held. The group picks the load step only; it has no bearing
    /// on a row's position.
    /// </summary>
    public static readonly IReadOnlyList<SavedField> Fields =
    [
        Float(r => ref r._moneyScore, c => ref c.MoneyScore.moneyScore, Amount, Money, All),
        Float(r => ref r._miningSpeedUpg, c => ref c.UpgradeUI._miningSpeedUpg, Amount, MoneyUpgrades, All),
        Int(r => ref r.maxlvlUpgMiningSpeed, c => ref c.UpgradeUI.maxlvlUpgMiningSpeed, Count, UpgradeLimits, Carried.CloudSaved),
        Int(r => ref r._currentlvlUpgMiningSpeed, c => ref c.UpgradeUI._currentlvlUpgMiningSpeed, Levels(MiningSpeedTop), MoneyUpgrades, All),
        Float(r => ref r._priceMiningSpeed, c => ref c.UpgradeUI._priceMiningSpeed, Amount, MoneyUpgrades, All),
        Float(r => ref r._DigDownSpawningPrefabLvl, c => ref c.UpgradeUI._DigDownSpawningPrefabLvl, (0f, UpgradeUI.DigDownTop), MoneyUpgrades, All),
        Int(r => ref r.maxlvlUpDigDown, c => ref c.UpgradeUI.maxlvlUpDigDown, Count, UpgradeLimits, Carried.CloudSaved),
        Int(r => ref r._currentlvlUpgDigDown, c => ref c.UpgradeUI._currentlvlUpgDigDown, Levels(UpgradeUI.DigDownTop), MoneyUpgrades, All),
        Float(r => ref r._priceDigDown, c => ref c.UpgradeUI._priceDigDown, Amount, MoneyUpgrades, All),
        Float(r => ref r._lvlMoneyValueDigDown, c => ref c.UpgradeUI._lvlMoneyValueDigDown, Amount, MoneyUpgrades, All),
        Int(r => ref r._ChanseX2Dirt, c => ref c.UpgradeUI._ChanseX2Dirt, Levels(ChanceTop), MoneyUpgrades, All),
        Int(r => ref r.maxlvlUpChanseX2Dirt, c => ref c.UpgradeUI.maxlvlUpChanseX2Dirt, Count, UpgradeLimits, Carried.CloudSaved),
        Int(r => ref r._currentlvlUpgChanseX2Dirt, c => ref c.UpgradeUI._currentlvlUpgChanseX2Dirtn, Levels(ChanceTop), MoneyUpgrades, All),
        Float(r => ref r._priceChanseX2Dirt, c => ref c.UpgradeUI._priceChanseX2Dirt, Amount, MoneyUpgrades, All),
        Int(r => ref r._ChanseHighLevelDirt, c => ref c.UpgradeUI._ChanseHighLevelDirt, Levels(ChanceTop), MoneyUpgrades, All),
        Int(r => ref r.maxlvlUpChanseHighLevelDirt, c => ref c.UpgradeUI.maxlvlUpChanseHighLevelDirt, Count, UpgradeLimits, Carried.CloudSaved),
        Int(r => ref r._currentlvlUpgChanseHighLevelDirt, c => ref c.UpgradeUI._currentlvlUpgChanseHighLevelDirt, Levels(ChanceTop), MoneyUpgrades, All),
        Float(r => ref r._priceChanseHighLevelDirt, c => ref c.UpgradeUI._priceChanseHighLevelDirt, Amount, MoneyUpgrades, All),
        Float(r => ref r.passiveProfit, c => ref c.SpawnManager._passiveProfit, Amount, Money, All),
        Bars(r => ref r._CooperCount, c => ref c.MoneyScore.CooperCount),
        Bars(r => ref r._IronCount, c => ref c.MoneyScore.IronCount),
        Bars(r => ref r._SilverCount, c => ref c.MoneyScore.SilverCount),
        Bars(r => ref r._GoldenCount, c => ref c.MoneyScore.GoldenCount),
        Float(r => ref r._fossilScore, c => ref c.MoneyScore.fossilsScore, Amount, Stocks, All),
        Float(r => ref r._moneyStaticCount, c => ref c.MoneyScore.moneyStaticCount, Amount, Stocks, All),
        BoolArray(r => ref r._ChestList1_BoolIsFull, c => ref c.ChestUI.ChestList1_BoolIsFull, 6, ChestSlots, Placed),
        BoolArray(r => ref r._TimerChestIsOn, c => ref c.ChestUI.TimerChestIsOn, 6, ChestSlots, Placed),
        FloatArray(r => ref r._ChestsList1Timer, c => ref c.ChestUI.ChestsList1Timer, 6, Finite, ChestSlots, Placed),
        Int(r => ref r._WoodChestCount, c => ref c.ChestUI.WoodChestCount, Count, Stocks, All),
        Int(r => ref r._IronChestCount, c => ref c.ChestUI.IronChestCount, Count, Stocks, All),
        Int(r => ref r._GoldChestCount, c => ref c.ChestUI.GoldChestCount, Count, Stocks, All),
        IntArray(r => ref r._LvlCellList, c => ref c.QuestUI.LvlCellList, 10, Levels(QuestUI.MaxLevel), Quests, All),
        FloatArray(r => ref r._CurrExpList, c => ref c.QuestUI.CurrExpList, 10, Amount, Quests, All),
        FloatArray(r => ref r._MaxExpList, c => ref c.QuestUI.MaxExpList, 10, Amount, Quests, All),
        TextArray(r => ref r._TextList, c => ref c.QuestUI.TextList, 10, Quests, All),
        BoolArray(r => ref r._IsComplete, c => ref c.QuestUI.IsComplete, 10, Quests, All),
        Int(r => ref r._MaxSeeLvlDirt, c => ref c.GalleryUI.MaxSeeLvlDirt, Levels(UpgradeUI.DigDownTop), Quests, All),
        Float(r => ref r.s_NatureCoinCount, c => ref c.prestijeUI._NatureCoinCount, Amount, Prestige, All),
        Float(r => ref r.s_AllNatureCoinCount, c => ref c.prestijeUI._AllNatureCoinCount, Amount, Prestige, All),
        Float(r => ref r.s_PrevLimitNatureCoin, c => ref c.prestijeUI._PrevLimitNatureCoin, Amount, Prestige, All),
        Float(r => ref r.s_LimitMoneyToNextNatureCoin, c => ref c.prestijeUI._LimitMoneyToNextNatureCoin, Amount, Prestige, All),
        Float(r => ref r.s_MinerTokenCount, c => ref c.prestijeUI._MinerTokenCount, Amount, Prestige, All),
        Float(r => ref r.s_PriceBuyToken, c => ref c.prestijeUI._PriceBuyToken, Amount, Prestige, All),
        // Ten times more with each token, so it wraps past the int range; no rule reads it.
        Int(r => ref r.s_CurrentBoostMinerToken, c => ref c.prestijeUI._CurrentBoostMinerToken, AnyInt, Prestige, All),
        Bool(r => ref r.sNox10, c => ref c.prestijeUI.Nox10, Prestige, All),
        Float(r => ref r.s_mnojitel, c => ref c.prestijeUI._mnojitel, Amount, Prestige, All),
        Float(r => ref r.s_mnojitelToken, c => ref c.prestijeUI._mnojitelToken, Amount, Prestige, All),
        Float(r => ref r._MnojitelNatureCoin, c => ref c.prestijeUI.MnojitelNatureCoin, Amount, NatureCoinMultiplier, All),
        BoolArray(r => ref r._IsHavePickaxe, c => ref c.BlackSmithManager.IsHavePickaxe, BlackSmithManager.PickaxeCount, Pickaxes, All),
        BoolArray(r => ref r._IsEqiupPickaxe, c => ref c.BlackSmithManager.IsEqiupPickaxe, BlackSmithManager.PickaxeCount, Pickaxes, All),
        Float(r => ref r._MnojitelBL, c => ref c.BlackSmithManager.MnojitelBL, Amount, Pickaxes, All),
        Float(r => ref r._ChestDropChance, c => ref c.BlackSmithManager.ChestDropChance, (0f, 100f), Pickaxes, All),
        Int(r => ref r._currLvlFossil, c => ref c.UpgradeUI.currLvlFossil, Levels(UpgradeUI.MaxFossil), FossilUpgrades, All),
        Int(r => ref r._currLvlBarsI, c => ref c.UpgradeUI.currLvlBarsI, Levels(UpgradeUI.MaxBarsI), FossilUpgrades, All),
        Int(r => ref r._currLvlBarsII, c => ref c.UpgradeUI.currLvlBarsII, Levels(UpgradeUI.MaxBarsII), FossilUpgrades, All),
        Int(r => ref r._currLvlOffline, c => ref c.UpgradeUI.currLvlOffline, Levels(UpgradeUI.MaxOffline), FossilUpgrades, All),
        Int(r => ref r._currLvlBetterBost, c => ref c.UpgradeUI.currLvlBetterBost, Levels(UpgradeUI.MaxBetterBoost), FossilUpgrades, All),
        // The better-boost level plus one.
        Int(r => ref r._currIncreaseBoost, c => ref c.UpgradeUI.currIncreaseBoost, Levels(UpgradeUI.MaxBetterBoost + 1), FossilUpgrades, All),
        Int(r => ref r._priceFossil, c => ref c.UpgradeUI.priceFossil, Count, FossilUpgrades, All),
        Int(r => ref r._priceLvlBarsI, c => ref c.UpgradeUI.priceLvlBarsI, Count, FossilUpgrades, All),
        Int(r => ref r._priceLvlBarsII, c => ref c.UpgradeUI.priceLvlBarsII, Count, FossilUpgrades, All),
        Int(r => ref r._priceLvlOffline, c => ref c.UpgradeUI.priceLvlOffline, Count, FossilUpgrades, All),
        Int(r => ref r._priceLvlBetterBost, c => ref c.UpgradeUI.priceLvlBetterBost, Count, FossilUpgrades, All),
        Int(r => ref r._Currentlvl, c => ref c.lvlManager.Currentlvl, Count, Level, All),
        Float(r => ref r._CurrentEXP, c => ref c.lvlManager.CurrentEXP, Amount, Level, All),
        Float(r => ref r._EXPtoTheNExtLvl, c => ref c.lvlManager.EXPtoTheNExtLvl, Amount, Level, All),
        IntArray(r => ref r._ChestsList1TYPE, c => ref c.ChestUI.ChestsList1TYPE, 6, Levels(ChestTypeTop), ChestSlots, Placed),
        BoolArray(r => ref r._ChestIsOpen, c => ref c.ChestUI.ChestIsOpen, 6, ChestSlots, Placed),
        Bool(r => ref r._x100BoostShow, c => ref c.TimeEvents.x100BoostShow, Boosters, Local),
        Bool(r => ref r._x2BoostShow, c => ref c.TimeEvents.x2BoostShow, Boosters, Local),
        Bool(r => ref r._x3BoostShow, c => ref c.TimeEvents.x3BoostShow, Boosters, Local),
        Bool(r => ref r._x5BoostShow, c => ref c.TimeEvents.x5BoostShow, Boosters, Local),
        Float(r => ref r._mnojitel, null, Finite, Unused, Carried.None, initial: 1f),
        Bool(r => ref r._IsAutoMerge, c => ref c.TimeEvents.IsAutoMerge, Boosters, Local),
        Int(r => ref r._MergeCount, null, AnyInt, Unused, Carried.None),
        Float(r => ref r.__timerx10BOOST, c => ref c.TimeEvents._timerx10BOOST, Finite, Boosters, Local),
        Float(r => ref r._x100BoostTimer, c => ref c.TimeEvents.x100BoostTimer, Finite, Boosters, Local),
        Float(r => ref r._x2BoostTimer, c => ref c.TimeEvents.x2BoostTimer, Finite, Boosters, Local),
        Float(r => ref r._x3BoostTimer, c => ref c.TimeEvents.x3BoostTimer, Finite, Boosters, Local),
        Float(r => ref r._x5BoostTimer, c => ref c.TimeEvents.x5BoostTimer, Finite, Boosters, Local),
        Float(r => ref r.__timerAutoMergeBOOST, c => ref c.TimeEvents._timerAutoMergeBOOST, Finite, Boosters, Local),
        Bool(r => ref r._IsTimerx10, c => ref c.TimeEvents.IsTimerx10, Boosters, Local),
        Float(r => ref r.coolDownTime, c => ref c.SpawnManager._cooldownTime, Finite, AfterBoosters, Local),
        Float(r => ref r._musicVolume, c => ref c.audioManager.musicVolume, (0f, 1f), AfterBoosters, LocalAndCloudSave),
        Float(r => ref r._audioVolume, c => ref c.audioManager.audioVolume, (0f, 1f), AfterBoosters, LocalAndCloudSave),
        Bool(r => ref r._IsShowLater, c => ref c.TimeEvents.IsShowLater, AfterBoosters, All),
        Float(r => ref r._dirtToMergeForRate, c => ref c.TimeEvents.dirtToMergeForRate, Amount, AfterBoosters, All),
        Int(r => ref r._keyCount, c => ref c.ChestUI._keyCount, Count, AfterBoosters, All),
    ];

    /// <summary>
    /// Must stay below Fields, because BuildIndex reads that list while the class is being
    /// initialised and would find null there if it ran first. It maps a name to its position, so
    /// _moneyScore gives 0 and _miningSpeedUpg gives 1.
    /// </summary>
    static readonly Dictionary<string, int> Index = BuildIndex();

    /// <summary>
    /// Doubles as the check of the table. It runs in the static initialiser, so a bad row surfaces
    /// as a TypeInitializationException on first use of the table, before any record is read or
    /// written through it.
    /// </summary>
    static Dictionary<string, int> BuildIndex()
    {
        // Ordinal comparison makes member names case-sensitive and independent of the machine's
        // culture, so a member spelled with other capitals is not found by IndexOf.
        var index = new Dictionary<string, int>(Fields.Count, StringComparer.Ordinal);
        // Counts by index because the position itself is the stored value.
        for (int i = 0; i < Fields.Count; i++)
        {
            // TryAdd returns false on a repeated name where Add would throw its own exception,
            // which lets both mistakes share one message naming the row. This catches a row copied
            // without changing its record lambda; a repeated owner is not checked and passes.
            if (Fields[i].Name.Length == 0 || !index.TryAdd(Fields[i].Name, i))
                throw new InvalidOperationException("the saved field \"" + Fields[i].Name + "\" is declared twice or has no name");
        }
        return index;
    }

    /// <summary>The position of the member <paramref name="name"/> in the table, or -1.</summary>
    public static int IndexOf(string name) => Index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Gives every field of <paramref name="record"/> its initial value.</summary>
    public static void Reset(SavePar record)
    {
        // Array rows get a newly allocated array here, so a reference taken to the record's
        // earlier array no longer sees the record's values. Save copies into the arrays the record
        // already holds, so they must exist before it runs.
        foreach (var field in Fields) field.Reset(record);
    }

    /// <summary>Takes every field carried by <paramref name="which"/> from its component.</summary>
    public static void Save(SavedComponents components, SavePar record, Carried which)
    {
        // Indexed: the local save runs every second and a foreach over the list would allocate.
        for (int i = 0; i < Fields.Count; i++)
            if ((Fields[i].Carried & which) != 0) Fields[i].Save(components, record);
    }

    /// <summary>Gives back the fields of one load step that the load <paramref name="which"/> gives back as they are.</summary>
    public static void Restore(SavePar record, SavedComponents components, SavedGroup group, Carried which)
    {
        // One shared bit is enough to match, so pass a single load flag. With Restored (2), a
        // Local row (1+2) matches and a Placed row (1+4) does not; with CloudLoaded (8), neither
        // does. Passing Everywhere would match Placed rows through their save bits and copy the
        // chest slots as arrays. Within a step the rows run in table order, and the caller decides
        // the order of the steps.
        foreach (var field in Fields)
            if (field.Group == group && (field.Carried & which) != 0) field.Restore(record, components);
    }

    /// <summary>Brings every field into its range; the changes go into <paramref name="notes"/>.</summary>
    public static void Hold(SavePar record, ref SavedNotes notes)
    {
        // Each row is judged alone, so a level and its price may both be in range and still not
        // belong together. Running this before Restore means components receive values within
        // their ranges and arrays of the declared length.
        foreach (var field in Fields) field.Hold(record, ref notes);
    }

    /// <summary>The fields of <paramref name="record"/> outside their range or length.</summary>
    public static IEnumerable<SavedField> Violations(SavePar record) => Fields.Where(f => !f.Obeys(record));

    /// <summary>
    /// The compiler fills fieldText and ownerText with the source text of the two lambdas, so rows
    /// must write the lambdas in place and leave those parameters out. Passing a variable called
    /// accessor would name the field "accessor" and its owner "none". A null owner is allowed: it
    /// makes both copy delegates null, and saving and restoring then skip the row. Initial stands
    /// before the text parameters and is set by name where a row needs something other than zero.
    /// </summary>
    static SavedField Float(RecordRef<float> field, ComponentRef<float>? owner, (float Min, float Max) range,
        SavedGroup group, Carried carried, float initial = 0f,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Scalar(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Float, range.Min, range.Max, initial,
            field, Take(owner), Give(owner));

    /// <summary>
    /// The initial value is fixed at 0, so the range given has to include 0; otherwise a freshly
    /// reset record would already be listed by Violations.
    /// </summary>
    static SavedField Int(RecordRef<int> field, ComponentRef<int>? owner, (int Min, int Max) range, SavedGroup group, Carried carried,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Scalar(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Int, range.Min, range.Max, 0,
            field, Take(owner), Give(owner));

    /// <summary>
    /// Takes no range, since false and true are the only values; they are passed as bounds because
    /// Scalar asks for a pair. The owner is not nullable here, so a bool row needs a component
    /// field.
    /// </summary>
    static SavedField Bool(RecordRef<bool> field, ComponentRef<bool> owner, SavedGroup group, Carried carried,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Scalar(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Bool, false, true, false,
            field, Take(owner), Give(owner));

    /// <summary>A bar count: a float in <see cref="MoneyScore"/>, a whole number in the record (the fraction cut off).</summary>
    static SavedField Bars(RecordRef<int> field, ComponentRef<float> owner,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Scalar(NameOf(fieldText), OwnerOf(ownerText), Stocks, All, SavedValues.Int, Count.Min, Count.Max, 0,
            field, c => SpawnManager.CutToInt(owner(c)), (c, v) => owner(c) = v);

    /// <summary>
    /// Hands over the owner accessor itself, without Take and Give, because elements are copied one
    /// by one between two existing arrays and the record never shares an array with a component.
    /// The length is strict when reading: nine elements for a row of ten are refused and the record
    /// keeps its old array. Hold is lenient instead and fits a wrong length, keeping the leading
    /// elements.
    /// </summary>
    static SavedField IntArray(RecordRef<int[]> field, ComponentRef<int[]> owner, int length, (int Min, int Max) range,
        SavedGroup group, Carried carried,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Array(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Int, length, range.Min, range.Max, field, owner);

    /// <summary>
    /// The range applies to each element, so one bad value is held without touching its neighbours.
    /// The chest timers pass Finite and may go negative, while the quest experience arrays pass
    /// Amount and may not.
    /// </summary>
    static SavedField FloatArray(RecordRef<float[]> field, ComponentRef<float[]> owner, int length, (float Min, float Max) range,
        SavedGroup group, Carried carried,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Array(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Float, length, range.Min, range.Max, field, owner);

    /// <summary>
    /// The length is the only limit a row sets here. The pickaxe rows take theirs from
    /// BlackSmithManager.PickaxeCount, so changing that constant also changes the element count
    /// Read accepts, and text written with the old count is refused.
    /// </summary>
    static SavedField BoolArray(RecordRef<bool[]> field, ComponentRef<bool[]> owner, int length, SavedGroup group, Carried carried,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Array(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Bool, length, false, true, field, owner);

    /// <summary>
    /// Takes no range, only a length. Its one row, the quest texts, has the same length of 10 and
    /// the same load step as the other four quest arrays, so keep them in step when changing the
    /// number of quests.
    /// </summary>
    static SavedField TextArray(RecordRef<string[]> field, ComponentRef<string[]> owner, int length, SavedGroup group, Carried carried,
        [CallerArgumentExpression(nameof(field))] string fieldText = "", [CallerArgumentExpression(nameof(owner))] string ownerText = "") =>
        SavedField.Array(NameOf(fieldText), OwnerOf(ownerText), group, carried, SavedValues.Text, length, "", "", field, owner);

    /// <summary>
    /// Reads through the ref and returns the value, which gives ScalarField a plain getter. Null
    /// stays null, and Save then leaves the record's value as it was.
    /// </summary>
    static Func<SavedComponents, T>? Take<T>(ComponentRef<T>? owner) => owner is null ? null : c => owner(c);

    /// <summary>
    /// Assigning to the call writes through the returned ref into the component's own field. That
    /// is why owners must be fields: an ordinary property cannot be returned by ref. A null result
    /// makes Restore do nothing for the row.
    /// </summary>
    static Action<SavedComponents, T>? Give<T>(ComponentRef<T>? owner) => owner is null ? null : (c, v) => owner(c) = v;

    // "r => ref r._keyCount" names the member _keyCount.
    static string NameOf(string accessor) => accessor[(accessor.LastIndexOf('.') + 1)..].Trim();

    // "c => ref c.ChestUI._keyCount" names the owner ChestUI._keyCount.
    static string OwnerOf(string accessor)
    {
        // Looks for the literal text "ref c.", so the owner lambda's parameter has to be called c.
        // With another name the copying still works, but the row reports its owner as "none", the
        // same as a row whose owner is null.
        int at = accessor.IndexOf("ref c.", StringComparison.Ordinal);
        // Keeps the whole path after the parameter, where NameOf keeps only the last part. In "c
        // => ref c.MoneyScore.moneyScore" the match starts at 5 and is 6 long, so the cut at 11
        // leaves "MoneyScore.moneyScore".
        return at < 0 ? "none" : accessor[(at + "ref c.".Length)..].Trim();
    }
}
