using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pitwick.Lifecycle;

/// <summary>
/// The JSON text of <see cref="SavePar"/>: the stored game under "SVPitwick" and the cloud payload.
/// One member per field, in field order. Writing never fails and reading never throws: a damaged
/// value is repaired member by member and reported in one log line, so one bad number cannot
/// cost the player the rest of the game.
/// </summary>
public static class SaveParJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The text goes to the preference store and the cloud slot, never into a web page,
        // so quest texts in Russian stay readable instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    // The save runs about once a second: the buffer and the writer are kept between calls.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// The JSON text of <paramref name="record"/>. A float that is not finite (money that has
    /// overflowed, say) is written as the nearest finite value, NaN as 0, with one error line
    /// naming the members; a missing array is written as the fresh record's array.
    /// </summary>
    public static string Write(SavePar record, Action<string>? logError = null)
    {
        var notes = new Notes();
        if (record is null)
        {
            notes.Add("record", "missing; a fresh record was written");
            record = new SavePar();
        }

        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(8192);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);

        writer.WriteStartObject();
        foreach (var member in Members)
            member.Write(writer, record, ref notes);
        writer.WriteEndObject();
        writer.Flush();

        string text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (notes.Text is { } problems)
            logError?.Invoke("SavePar write: " + problems);
        return text;
    }

    /// <summary>
    /// Reads a record from <paramref name="json"/>. Members may come in any order; a missing
    /// member keeps its initial value and an unknown one is ignored. A member of the wrong kind
    /// keeps its initial value, a float too large for single precision reads as ±float.MaxValue,
    /// and a fractional or out-of-range int is cut toward zero and held to the int range; each of
    /// these repairs goes into one line for <paramref name="logError"/>. Arrays have the length
    /// their text carries. Returns false, with <paramref name="error"/> set and
    /// <paramref name="record"/> a fresh record, when the text is not a JSON object at all.
    /// </summary>
    public static bool TryRead(string json, out SavePar record, out string? error, Action<string>? logError = null)
    {
        record = new SavePar();
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "SavePar text is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            error = "SavePar text is not valid JSON: " + e.Message;
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "SavePar text is not a JSON object but " + Describe(root.ValueKind);
                return false;
            }

            var notes = new Notes();
            foreach (var property in root.EnumerateObject())
            {
                if (ByName.TryGetValue(property.Name, out var member))
                    member.Read(property.Value, record, ref notes);
            }

            if (notes.Text is { } problems)
                logError?.Invoke("SavePar read: " + problems);
        }

        error = null;
        return true;
    }

    // Field order of SavePar: this is the order of the members in the text.
    private static readonly Member[] Members =
    [
        Float("_moneyScore", r => r._moneyScore, (r, v) => r._moneyScore = v),
        Float("_miningSpeedUpg", r => r._miningSpeedUpg, (r, v) => r._miningSpeedUpg = v),
        Int("maxlvlUpgMiningSpeed", r => r.maxlvlUpgMiningSpeed, (r, v) => r.maxlvlUpgMiningSpeed = v),
        Int("_currentlvlUpgMiningSpeed", r => r._currentlvlUpgMiningSpeed, (r, v) => r._currentlvlUpgMiningSpeed = v),
        Float("_priceMiningSpeed", r => r._priceMiningSpeed, (r, v) => r._priceMiningSpeed = v),
        Float("_DigDownSpawningPrefabLvl", r => r._DigDownSpawningPrefabLvl, (r, v) => r._DigDownSpawningPrefabLvl = v),
        Int("maxlvlUpDigDown", r => r.maxlvlUpDigDown, (r, v) => r.maxlvlUpDigDown = v),
        Int("_currentlvlUpgDigDown", r => r._currentlvlUpgDigDown, (r, v) => r._currentlvlUpgDigDown = v),
        Float("_priceDigDown", r => r._priceDigDown, (r, v) => r._priceDigDown = v),
        Float("_lvlMoneyValueDigDown", r => r._lvlMoneyValueDigDown, (r, v) => r._lvlMoneyValueDigDown = v),
        Int("_ChanseX2Dirt", r => r._ChanseX2Dirt, (r, v) => r._ChanseX2Dirt = v),
        Int("maxlvlUpChanseX2Dirt", r => r.maxlvlUpChanseX2Dirt, (r, v) => r.maxlvlUpChanseX2Dirt = v),
        Int("_currentlvlUpgChanseX2Dirt", r => r._currentlvlUpgChanseX2Dirt, (r, v) => r._currentlvlUpgChanseX2Dirt = v),
        Float("_priceChanseX2Dirt", r => r._priceChanseX2Dirt, (r, v) => r._priceChanseX2Dirt = v),
        Int("_ChanseHighLevelDirt", r => r._ChanseHighLevelDirt, (r, v) => r._ChanseHighLevelDirt = v),
        Int("maxlvlUpChanseHighLevelDirt", r => r.maxlvlUpChanseHighLevelDirt, (r, v) => r.maxlvlUpChanseHighLevelDirt = v),
        Int("_currentlvlUpgChanseHighLevelDirt", r => r._currentlvlUpgChanseHighLevelDirt, (r, v) => r._currentlvlUpgChanseHighLevelDirt = v),
        Float("_priceChanseHighLevelDirt", r => r._priceChanseHighLevelDirt, (r, v) => r._priceChanseHighLevelDirt = v),
        Float("passiveProfit", r => r.passiveProfit, (r, v) => r.passiveProfit = v),
        Int("_CooperCount", r => r._CooperCount, (r, v) => r._CooperCount = v),
        Int("_IronCount", r => r._IronCount, (r, v) => r._IronCount = v),
        Int("_SilverCount", r => r._SilverCount, (r, v) => r._SilverCount = v),
        Int("_GoldenCount", r => r._GoldenCount, (r, v) => r._GoldenCount = v),
        Float("_fossilScore", r => r._fossilScore, (r, v) => r._fossilScore = v),
        Float("_moneyStaticCount", r => r._moneyStaticCount, (r, v) => r._moneyStaticCount = v),
        BoolArray("_ChestList1_BoolIsFull", 6, r => r._ChestList1_BoolIsFull, (r, v) => r._ChestList1_BoolIsFull = v),
        BoolArray("_TimerChestIsOn", 6, r => r._TimerChestIsOn, (r, v) => r._TimerChestIsOn = v),
        FloatArray("_ChestsList1Timer", 6, r => r._ChestsList1Timer, (r, v) => r._ChestsList1Timer = v),
        Int("_WoodChestCount", r => r._WoodChestCount, (r, v) => r._WoodChestCount = v),
        Int("_IronChestCount", r => r._IronChestCount, (r, v) => r._IronChestCount = v),
        Int("_GoldChestCount", r => r._GoldChestCount, (r, v) => r._GoldChestCount = v),
        IntArray("_LvlCellList", 10, r => r._LvlCellList, (r, v) => r._LvlCellList = v),
        FloatArray("_CurrExpList", 10, r => r._CurrExpList, (r, v) => r._CurrExpList = v),
        FloatArray("_MaxExpList", 10, r => r._MaxExpList, (r, v) => r._MaxExpList = v),
        TextArray("_TextList", 10, r => r._TextList, (r, v) => r._TextList = v),
        BoolArray("_IsComplete", 10, r => r._IsComplete, (r, v) => r._IsComplete = v),
        Int("_MaxSeeLvlDirt", r => r._MaxSeeLvlDirt, (r, v) => r._MaxSeeLvlDirt = v),
        Float("s_NatureCoinCount", r => r.s_NatureCoinCount, (r, v) => r.s_NatureCoinCount = v),
        Float("s_AllNatureCoinCount", r => r.s_AllNatureCoinCount, (r, v) => r.s_AllNatureCoinCount = v),
        Float("s_PrevLimitNatureCoin", r => r.s_PrevLimitNatureCoin, (r, v) => r.s_PrevLimitNatureCoin = v),
        Float("s_LimitMoneyToNextNatureCoin", r => r.s_LimitMoneyToNextNatureCoin, (r, v) => r.s_LimitMoneyToNextNatureCoin = v),
        Float("s_MinerTokenCount", r => r.s_MinerTokenCount, (r, v) => r.s_MinerTokenCount = v),
        Float("s_PriceBuyToken", r => r.s_PriceBuyToken, (r, v) => r.s_PriceBuyToken = v),
        Int("s_CurrentBoostMinerToken", r => r.s_CurrentBoostMinerToken, (r, v) => r.s_CurrentBoostMinerToken = v),
        Bool("sNox10", r => r.sNox10, (r, v) => r.sNox10 = v),
        Float("s_mnojitel", r => r.s_mnojitel, (r, v) => r.s_mnojitel = v),
        Float("s_mnojitelToken", r => r.s_mnojitelToken, (r, v) => r.s_mnojitelToken = v),
        Float("_MnojitelNatureCoin", r => r._MnojitelNatureCoin, (r, v) => r._MnojitelNatureCoin = v),
        BoolArray("_IsHavePickaxe", 7, r => r._IsHavePickaxe, (r, v) => r._IsHavePickaxe = v),
        BoolArray("_IsEqiupPickaxe", 7, r => r._IsEqiupPickaxe, (r, v) => r._IsEqiupPickaxe = v),
        Float("_MnojitelBL", r => r._MnojitelBL, (r, v) => r._MnojitelBL = v),
        Float("_ChestDropChance", r => r._ChestDropChance, (r, v) => r._ChestDropChance = v),
        Int("_currLvlFossil", r => r._currLvlFossil, (r, v) => r._currLvlFossil = v),
        Int("_currLvlBarsI", r => r._currLvlBarsI, (r, v) => r._currLvlBarsI = v),
        Int("_currLvlBarsII", r => r._currLvlBarsII, (r, v) => r._currLvlBarsII = v),
        Int("_currLvlOffline", r => r._currLvlOffline, (r, v) => r._currLvlOffline = v),
        Int("_currLvlBetterBost", r => r._currLvlBetterBost, (r, v) => r._currLvlBetterBost = v),
        Int("_currIncreaseBoost", r => r._currIncreaseBoost, (r, v) => r._currIncreaseBoost = v),
        Int("_priceFossil", r => r._priceFossil, (r, v) => r._priceFossil = v),
        Int("_priceLvlBarsI", r => r._priceLvlBarsI, (r, v) => r._priceLvlBarsI = v),
        Int("_priceLvlBarsII", r => r._priceLvlBarsII, (r, v) => r._priceLvlBarsII = v),
        Int("_priceLvlOffline", r => r._priceLvlOffline, (r, v) => r._priceLvlOffline = v),
        Int("_priceLvlBetterBost", r => r._priceLvlBetterBost, (r, v) => r._priceLvlBetterBost = v),
        Int("_Currentlvl", r => r._Currentlvl, (r, v) => r._Currentlvl = v),
        Float("_CurrentEXP", r => r._CurrentEXP, (r, v) => r._CurrentEXP = v),
        Float("_EXPtoTheNExtLvl", r => r._EXPtoTheNExtLvl, (r, v) => r._EXPtoTheNExtLvl = v),
        IntArray("_ChestsList1TYPE", 6, r => r._ChestsList1TYPE, (r, v) => r._ChestsList1TYPE = v),
        BoolArray("_ChestIsOpen", 6, r => r._ChestIsOpen, (r, v) => r._ChestIsOpen = v),
        Bool("_x100BoostShow", r => r._x100BoostShow, (r, v) => r._x100BoostShow = v),
        Bool("_x2BoostShow", r => r._x2BoostShow, (r, v) => r._x2BoostShow = v),
        Bool("_x3BoostShow", r => r._x3BoostShow, (r, v) => r._x3BoostShow = v),
        Bool("_x5BoostShow", r => r._x5BoostShow, (r, v) => r._x5BoostShow = v),
        Float("_mnojitel", r => r._mnojitel, (r, v) => r._mnojitel = v),
        Bool("_IsAutoMerge", r => r._IsAutoMerge, (r, v) => r._IsAutoMerge = v),
        Int("_MergeCount", r => r._MergeCount, (r, v) => r._MergeCount = v),
        Float("__timerx10BOOST", r => r.__timerx10BOOST, (r, v) => r.__timerx10BOOST = v),
        Float("_x100BoostTimer", r => r._x100BoostTimer, (r, v) => r._x100BoostTimer = v),
        Float("_x2BoostTimer", r => r._x2BoostTimer, (r, v) => r._x2BoostTimer = v),
        Float("_x3BoostTimer", r => r._x3BoostTimer, (r, v) => r._x3BoostTimer = v),
        Float("_x5BoostTimer", r => r._x5BoostTimer, (r, v) => r._x5BoostTimer = v),
        Float("__timerAutoMergeBOOST", r => r.__timerAutoMergeBOOST, (r, v) => r.__timerAutoMergeBOOST = v),
        Bool("_IsTimerx10", r => r._IsTimerx10, (r, v) => r._IsTimerx10 = v),
        Float("coolDownTime", r => r.coolDownTime, (r, v) => r.coolDownTime = v),
        Float("_musicVolume", r => r._musicVolume, (r, v) => r._musicVolume = v),
        Float("_audioVolume", r => r._audioVolume, (r, v) => r._audioVolume = v),
        Bool("_IsShowLater", r => r._IsShowLater, (r, v) => r._IsShowLater = v),
        Float("_dirtToMergeForRate", r => r._dirtToMergeForRate, (r, v) => r._dirtToMergeForRate = v),
        Int("_keyCount", r => r._keyCount, (r, v) => r._keyCount = v),
    ];

    private static readonly Dictionary<string, Member> ByName = BuildIndex();

    private static Dictionary<string, Member> BuildIndex()
    {
        var index = new Dictionary<string, Member>(Members.Length, StringComparer.Ordinal);
        foreach (var member in Members)
            index.Add(member.Name, member);
        return index;
    }

    private static Member Int(string name, Func<SavePar, int> get, Action<SavePar, int> set) =>
        new ScalarMember<int>(name, get, set, IntCodec.Instance);

    private static Member Float(string name, Func<SavePar, float> get, Action<SavePar, float> set) =>
        new ScalarMember<float>(name, get, set, FloatCodec.Instance);

    private static Member Bool(string name, Func<SavePar, bool> get, Action<SavePar, bool> set) =>
        new ScalarMember<bool>(name, get, set, BoolCodec.Instance);

    private static Member IntArray(string name, int length, Func<SavePar, int[]> get, Action<SavePar, int[]> set) =>
        new ArrayMember<int>(name, length, get, set, IntCodec.Instance);

    private static Member FloatArray(string name, int length, Func<SavePar, float[]> get, Action<SavePar, float[]> set) =>
        new ArrayMember<float>(name, length, get, set, FloatCodec.Instance);

    private static Member BoolArray(string name, int length, Func<SavePar, bool[]> get, Action<SavePar, bool[]> set) =>
        new ArrayMember<bool>(name, length, get, set, BoolCodec.Instance);

    private static Member TextArray(string name, int length, Func<SavePar, string[]> get, Action<SavePar, string[]> set) =>
        new ArrayMember<string>(name, length, get, set, TextCodec.Instance);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string PathOf(string name, int index) =>
        index < 0 ? name : name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>Repairs made during one write or read, reported together in one line.</summary>
    private struct Notes
    {
        private List<string>? _items;

        public void Add(string path, string what) => (_items ??= []).Add(path + " " + what);

        public readonly string? Text => _items is null ? null : string.Join("; ", _items);
    }

    private abstract class Member(string name)
    {
        public string Name { get; } = name;

        protected JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(name);

        public abstract void Write(Utf8JsonWriter writer, SavePar record, ref Notes notes);

        public abstract void Read(JsonElement value, SavePar record, ref Notes notes);
    }

    private sealed class ScalarMember<T>(string name, Func<SavePar, T> get, Action<SavePar, T> set, Codec<T> codec)
        : Member(name)
    {
        public override void Write(Utf8JsonWriter writer, SavePar record, ref Notes notes)
        {
            writer.WritePropertyName(EncodedName);
            codec.Write(writer, get(record), Name, -1, ref notes);
        }

        public override void Read(JsonElement value, SavePar record, ref Notes notes)
        {
            if (codec.TryRead(value, out T result, Name, -1, ref notes))
                set(record, result);
            else
                notes.Add(Name, "is " + Describe(value.ValueKind) + ", not " + codec.Kind + ": kept its initial value");
        }
    }

    private sealed class ArrayMember<T>(
        string name, int length, Func<SavePar, T[]> get, Action<SavePar, T[]> set, Codec<T> codec)
        : Member(name)
    {
        public override void Write(Utf8JsonWriter writer, SavePar record, ref Notes notes)
        {
            writer.WritePropertyName(EncodedName);
            T[]? items = get(record);
            if (items is null)
            {
                notes.Add(Name, "was missing; written as " + length.ToString(CultureInfo.InvariantCulture) + " initial elements");
                items = new T[length];
                Array.Fill(items, codec.Fallback);
            }

            writer.WriteStartArray();
            for (int i = 0; i < items.Length; i++)
                codec.Write(writer, items[i], Name, i, ref notes);
            writer.WriteEndArray();
        }

        public override void Read(JsonElement value, SavePar record, ref Notes notes)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                notes.Add(Name, "is " + Describe(value.ValueKind) + ", not an array: kept its initial value");
                return;
            }

            // The text decides the length: the game copies element by element up to its own lengths.
            var items = new T[value.GetArrayLength()];
            int i = 0;
            foreach (var element in value.EnumerateArray())
            {
                if (!codec.TryRead(element, out items[i], Name, i, ref notes))
                {
                    items[i] = codec.Fallback;
                    if (!codec.NullIsFallback || element.ValueKind != JsonValueKind.Null)
                        notes.Add(PathOf(Name, i), "is " + Describe(element.ValueKind) + ", not " + codec.Kind + ": read as " + codec.FallbackText);
                }

                i++;
            }

            set(record, items);
        }
    }

    private abstract class Codec<T>
    {
        /// <summary>What a JSON value of this type is, for log lines.</summary>
        public abstract string Kind { get; }

        /// <summary>The element value an unreadable array element gets.</summary>
        public abstract T Fallback { get; }

        public abstract string FallbackText { get; }

        /// <summary>Whether a null element quietly reads as <see cref="Fallback"/>.</summary>
        public virtual bool NullIsFallback => false;

        public abstract void Write(Utf8JsonWriter writer, T value, string name, int index, ref Notes notes);

        /// <summary>False when the value is of the wrong kind; repairs of a right-kind value go to the notes.</summary>
        public abstract bool TryRead(JsonElement value, out T result, string name, int index, ref Notes notes);
    }

    private sealed class IntCodec : Codec<int>
    {
        public static readonly IntCodec Instance = new();

        public override string Kind => "an integer";
        public override int Fallback => 0;
        public override string FallbackText => "0";

        public override void Write(Utf8JsonWriter writer, int value, string name, int index, ref Notes notes) =>
            writer.WriteNumberValue(value);

        public override bool TryRead(JsonElement value, out int result, string name, int index, ref Notes notes)
        {
            result = 0;
            if (value.ValueKind != JsonValueKind.Number)
                return false;
            if (value.TryGetInt32(out result))
                return true;

            // A fraction or a number past the int range: cut toward zero, then hold to the range.
            // A number past double's range parses as infinity and is held the same way.
            if (!double.TryParse(JsonMarshal.GetRawUtf8Value(value), NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
                return false;
            double whole = Math.Truncate(number);
            result = whole >= int.MaxValue ? int.MaxValue : whole <= int.MinValue ? int.MinValue : (int)whole;
            if (whole != number || whole != result)
                notes.Add(PathOf(name, index), "= " + value.GetRawText() + " read as " + result.ToString(CultureInfo.InvariantCulture));
            return true;
        }
    }

    private sealed class FloatCodec : Codec<float>
    {
        public static readonly FloatCodec Instance = new();

        public override string Kind => "a number";
        public override float Fallback => 0f;
        public override string FallbackText => "0";

        public override void Write(Utf8JsonWriter writer, float value, string name, int index, ref Notes notes)
        {
            if (float.IsFinite(value))
            {
                // Shortest text that reads back to the same single, in invariant form.
                writer.WriteNumberValue(value);
                return;
            }

            // JSON has no infinity or NaN, and the writer would refuse them and stop every save.
            float finite = float.IsNaN(value) ? 0f : value > 0 ? float.MaxValue : -float.MaxValue;
            notes.Add(PathOf(name, index), "= " + value.ToString(CultureInfo.InvariantCulture) + " written as " + finite.ToString("R", CultureInfo.InvariantCulture));
            writer.WriteNumberValue(finite);
        }

        public override bool TryRead(JsonElement value, out float result, string name, int index, ref Notes notes)
        {
            result = 0f;
            if (value.ValueKind != JsonValueKind.Number)
                return false;
            if (!float.TryParse(JsonMarshal.GetRawUtf8Value(value), NumberStyles.Float, CultureInfo.InvariantCulture, out result))
                return false;
            if (float.IsInfinity(result))
            {
                result = result > 0 ? float.MaxValue : -float.MaxValue;
                notes.Add(PathOf(name, index), "= " + value.GetRawText() + " is past the float range: read as " + result.ToString("R", CultureInfo.InvariantCulture));
            }

            return true;
        }
    }

    private sealed class BoolCodec : Codec<bool>
    {
        public static readonly BoolCodec Instance = new();

        public override string Kind => "a bool";
        public override bool Fallback => false;
        public override string FallbackText => "false";

        public override void Write(Utf8JsonWriter writer, bool value, string name, int index, ref Notes notes) =>
            writer.WriteBooleanValue(value);

        public override bool TryRead(JsonElement value, out bool result, string name, int index, ref Notes notes)
        {
            result = value.ValueKind == JsonValueKind.True;
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
        }
    }

    private sealed class TextCodec : Codec<string>
    {
        public static readonly TextCodec Instance = new();

        public override string Kind => "a string";
        public override string Fallback => "";
        public override string FallbackText => "\"\"";
        public override bool NullIsFallback => true;

        // A quest text not yet set is written as empty text, the same as it reads back.
        public override void Write(Utf8JsonWriter writer, string value, string name, int index, ref Notes notes) =>
            writer.WriteStringValue(value ?? "");

        public override bool TryRead(JsonElement value, out string result, string name, int index, ref Notes notes)
        {
            result = "";
            if (value.ValueKind != JsonValueKind.String)
                return false;
            result = value.GetString() ?? "";
            return true;
        }
    }
}
