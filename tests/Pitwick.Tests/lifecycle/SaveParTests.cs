/*
 * Pins down the stored form of a save: which members it has, in what order, how values are
 * written, and what the reader does with a text that is incomplete, out of range or damaged.
 * Layout is the hand-written reference, while Fields reads the same list from SavePar by
 * reflection, so most tests walk through all fields without naming them. SaveParJson.Write and
 * TryRead report through callbacks, which the tests collect in lists to check what is logged. The
 * reader knows three outcomes: values out of range are held and logged, missing members are only
 * noted, and wrong kinds or lengths refuse the whole record.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

public class SaveParTests
{
    // Every member of the stored text, in order, with its type and, for arrays, its length.
    static readonly (string Name, Type Type, int Length)[] Layout =
    [
        ("_moneyScore", typeof(float), 0),
        ("_miningSpeedUpg", typeof(float), 0),
        ("maxlvlUpgMiningSpeed", typeof(int), 0),
        ("_currentlvlUpgMiningSpeed", typeof(int), 0),
        ("_priceMiningSpeed", typeof(float), 0),
        ("_DigDownSpawningPrefabLvl", typeof(float), 0),
        ("maxlvlUpDigDown", typeof(int), 0),
        ("_currentlvlUpgDigDown", typeof(int), 0),
        ("_priceDigDown", typeof(float), 0),
        ("_lvlMoneyValueDigDown", typeof(float), 0),
        ("_ChanseX2Dirt", typeof(int), 0),
        ("maxlvlUpChanseX2Dirt", typeof(int), 0),
        ("_currentlvlUpgChanseX2Dirt", typeof(int), 0),
        ("_priceChanseX2Dirt", typeof(float), 0),
        ("_ChanseHighLevelDirt", typeof(int), 0),
        ("maxlvlUpChanseHighLevelDirt", typeof(int), 0),
        ("_currentlvlUpgChanseHighLevelDirt", typeof(int), 0),
        ("_priceChanseHighLevelDirt", typeof(float), 0),
        ("passiveProfit", typeof(float), 0),
        ("_CooperCount", typeof(int), 0),
        ("_IronCount", typeof(int), 0),
        ("_SilverCount", typeof(int), 0),
        ("_GoldenCount", typeof(int), 0),
        ("_fossilScore", typeof(float), 0),
        ("_moneyStaticCount", typeof(float), 0),
        ("_ChestList1_BoolIsFull", typeof(bool[]), 6),
        ("_TimerChestIsOn", typeof(bool[]), 6),
        ("_ChestsList1Timer", typeof(float[]), 6),
        ("_WoodChestCount", typeof(int), 0),
        ("_IronChestCount", typeof(int), 0),
        ("_GoldChestCount", typeof(int), 0),
        ("_LvlCellList", typeof(int[]), 10),
        ("_CurrExpList", typeof(float[]), 10),
        ("_MaxExpList", typeof(float[]), 10),
        ("_TextList", typeof(string[]), 10),
        ("_IsComplete", typeof(bool[]), 10),
        ("_MaxSeeLvlDirt", typeof(int), 0),
        ("s_NatureCoinCount", typeof(float), 0),
        ("s_AllNatureCoinCount", typeof(float), 0),
        ("s_PrevLimitNatureCoin", typeof(float), 0),
        ("s_LimitMoneyToNextNatureCoin", typeof(float), 0),
        ("s_MinerTokenCount", typeof(float), 0),
        ("s_PriceBuyToken", typeof(float), 0),
        ("s_CurrentBoostMinerToken", typeof(int), 0),
        ("sNox10", typeof(bool), 0),
        ("s_mnojitel", typeof(float), 0),
        ("s_mnojitelToken", typeof(float), 0),
        ("_MnojitelNatureCoin", typeof(float), 0),
        ("_IsHavePickaxe", typeof(bool[]), 7),
        ("_IsEqiupPickaxe", typeof(bool[]), 7),
        ("_MnojitelBL", typeof(float), 0),
        ("_ChestDropChance", typeof(float), 0),
        ("_currLvlFossil", typeof(int), 0),
        ("_currLvlBarsI", typeof(int), 0),
        ("_currLvlBarsII", typeof(int), 0),
        ("_currLvlOffline", typeof(int), 0),
        ("_currLvlBetterBost", typeof(int), 0),
        ("_currIncreaseBoost", typeof(int), 0),
        ("_priceFossil", typeof(int), 0),
        ("_priceLvlBarsI", typeof(int), 0),
        ("_priceLvlBarsII", typeof(int), 0),
        ("_priceLvlOffline", typeof(int), 0),
        ("_priceLvlBetterBost", typeof(int), 0),
        ("_Currentlvl", typeof(int), 0),
        ("_CurrentEXP", typeof(float), 0),
        ("_EXPtoTheNExtLvl", typeof(float), 0),
        ("_ChestsList1TYPE", typeof(int[]), 6),
        ("_ChestIsOpen", typeof(bool[]), 6),
        ("_x100BoostShow", typeof(bool), 0),
        ("_x2BoostShow", typeof(bool), 0),
        ("_x3BoostShow", typeof(bool), 0),
        ("_x5BoostShow", typeof(bool), 0),
        ("_mnojitel", typeof(float), 0),
        ("_IsAutoMerge", typeof(bool), 0),
        ("_MergeCount", typeof(int), 0),
        ("__timerx10BOOST", typeof(float), 0),
        ("_x100BoostTimer", typeof(float), 0),
        ("_x2BoostTimer", typeof(float), 0),
        ("_x3BoostTimer", typeof(float), 0),
        ("_x5BoostTimer", typeof(float), 0),
        ("__timerAutoMergeBOOST", typeof(float), 0),
        ("_IsTimerx10", typeof(bool), 0),
        ("coolDownTime", typeof(float), 0),
        ("_musicVolume", typeof(float), 0),
        ("_audioVolume", typeof(float), 0),
        ("_IsShowLater", typeof(bool), 0),
        ("_dirtToMergeForRate", typeof(float), 0),
        ("_keyCount", typeof(int), 0),
    ];

    /// <summary>
    /// GetFields promises no order, so the fields are sorted by metadata token, which follows their
    /// declaration in the class. The tests that compare with Layout depend on this.
    /// </summary>
    static readonly FieldInfo[] Fields =
        typeof(SavePar).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    [Fact]
    public void Record_has_the_fields_of_the_layout_in_order()
    {
        // Compares whole sequences, so a field that is missing, added, moved or given another type
        // fails here. Adding a field to SavePar means adding a row to Layout at the same place.
        Assert.Equal(Layout.Select(m => (m.Name, m.Type)), Fields.Select(f => (f.Name, f.FieldType)));
    }

    // The table names each member from its record field and each owner from the component field it reaches.
    [Fact]
    public void The_table_declares_every_field_of_the_record_once_in_order_with_a_real_owner()
    {
        // Gives a type the name the table uses for it: a float stays "float", a bool array of 6
        // becomes "bool[6]" and a string array of 10 becomes "text[10]". The length matters only
        // for arrays.
        static string TypeOf(Type t, int length) =>
            (t.IsArray ? t.GetElementType()! : t) switch
            {
                var e when e == typeof(int) => "int",
                var e when e == typeof(float) => "float",
                var e when e == typeof(bool) => "bool",
                _ => "text",
            } + (t.IsArray ? "[" + length + "]" : "");

        Assert.Equal(Layout.Select(m => (m.Name, TypeOf(m.Type, m.Length))), SavedFieldTable.Fields.Select(f => (f.Name, f.Type)));
        var components = typeof(SavedComponents).GetProperties().ToDictionary(p => p.Name, p => p.PropertyType);
        foreach (var field in SavedFieldTable.Fields)
        {
            if (field.Owner == "none")
            {
                // Only these two members may go without an owner. Any other field marked "none"
                // fails, so a forgotten owner cannot hide behind that word.
                Assert.Contains(field.Name, new[] { "_mnojitel", "_MergeCount" });
                continue;
            }
            string[] parts = field.Owner.Split('.');
            // An owner has the form component.field, where the first part must be the name of a
            // property of SavedComponents.
            Assert.True(parts.Length == 2 && components.ContainsKey(parts[0]), field.ToString());
            // Owners are plain strings that the compiler does not check, so a renamed component
            // field would otherwise go unnoticed. Private fields are allowed as owners, hence
            // NonPublic.
            Assert.True(components[parts[0]].GetField(parts[1], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance) is not null, field.ToString());
        }
    }

    [Fact]
    public void A_known_record_is_written_byte_for_byte_as_saves_have_always_written_it()
    {
        var lines = new List<string>();

        // Three steps: the record gives the known text, the text is read, and what was read gives
        // the same text again. The last step catches a value that the reader loses or changes.
        Assert.Equal(SaveParGolden.Text, SaveParJson.Write(SaveParGolden.Record(), lines.Add));
        Assert.True(SaveParJson.TryRead(SaveParGolden.Text, out var read, out var error, lines.Add, lines.Add), error);
        Assert.Equal(SaveParGolden.Text, SaveParJson.Write(read, lines.Add));
        // Neither the errors nor the notes may contain anything, so the known record is complete
        // and within its ranges.
        Assert.Empty(lines);
    }

    [Fact]
    public void A_game_started_on_a_known_record_takes_it_back_byte_for_byte()
    {
        using var dir = new TempFolder();
        var clock = new ManualClock(GameHost.DefaultStart);
        // The text has to be in the folder before the host starts, because loading happens during
        // Start.
        StoredGame.Write(dir.Path, SaveParGolden.Text);

        var host = GameHost.Start(dir.Path, clock: clock);
        // Before the first frame nothing is saved, so the record is taken back the way a save takes it.
        var taken = new SavePar();
        host.World.Spawn.CopyToRecord(taken);

        // Proves that the stored record was used, and not a fresh game that happened to start
        // without complaint.
        Assert.Equal(StartKind.Stored, host.World.Spawn.StartedAs);
        // The per-second sum is always the board's, and this folder holds an empty board.
        Assert.Equal(SaveParGolden.SavedByTheGame.Replace("\"passiveProfit\":1234.5677,", "\"passiveProfit\":0,", StringComparison.Ordinal),
            SaveParJson.Write(taken));
    }

    [Fact]
    public void Fresh_record_writes_every_member_in_order_with_initial_values()
    {
        var lines = new List<string>();
        string text = SaveParJson.Write(new SavePar(), lines.Add);

        Assert.Empty(lines);
        using var doc = JsonDocument.Parse(text);
        var members = doc.RootElement.EnumerateObject().ToList();
        // Compares the names in the order they stand in the text, which also makes it valid to
        // pair members[i] with Layout[i] below.
        Assert.Equal(Layout.Select(m => m.Name), members.Select(m => m.Name));

        for (int i = 0; i < Layout.Length; i++)
        {
            var (name, type, length) = Layout[i];
            var value = members[i].Value;
            if (type.IsArray)
            {
                Assert.True(value.ValueKind == JsonValueKind.Array, name);
                Assert.True(value.GetArrayLength() == length, name);
                foreach (var element in value.EnumerateArray())
                    Assert.True(IsInitial(element, type.GetElementType()!, 0), name);
            }
            else
            {
                // _mnojitel is the one member that does not start at zero: it starts at 1.
                Assert.True(IsInitial(value, type, name == "_mnojitel" ? 1 : 0), name);
            }
        }
    }

    /// <summary>
    /// Numbers are compared by their raw text, so 0.0 or -0 would not pass as an initial 0. The
    /// number argument plays no part for bool and string.
    /// </summary>
    static bool IsInitial(JsonElement value, Type type, int number) =>
        type == typeof(bool) ? value.ValueKind == JsonValueKind.False
        : type == typeof(string) ? value.ValueKind == JsonValueKind.String && value.GetString() == ""
        : value.ValueKind == JsonValueKind.Number && value.GetRawText() == number.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Fresh_record_has_the_initial_arrays()
    {
        var record = new SavePar();

        // Checks the object itself, without the writer in between, because the writer replaces
        // missing arrays and could hide a null here.
        Assert.Equal(1f, record._mnojitel);
        Assert.Equal(6, record._ChestsList1TYPE.Length);
        Assert.Equal(10, record._CurrExpList.Length);
        Assert.Equal(7, record._IsEqiupPickaxe.Length);
        Assert.All(record._TextList, t => Assert.Equal("", t));
    }

    // A field wired to the wrong member (or not at all) shows up as a change in some other place.
    [Fact]
    public void Each_field_is_written_to_and_read_from_its_own_member()
    {
        string freshText = SaveParJson.Write(new SavePar());
        var fresh = JsonNode.Parse(freshText)!.AsObject();
        // Faults are gathered instead of asserted one by one, so a single run lists all wrongly
        // wired fields. Two swapped fields, for example, show up as a pair.
        var faults = new List<string>();

        foreach (var field in Fields)
        {
            var record = new SavePar();
            field.SetValue(record, Changed(field.GetValue(record)!));
            var written = JsonNode.Parse(SaveParJson.Write(record))!.AsObject();
            // Only one field of the record was changed, so exactly one member may differ from the
            // fresh text, and it must carry the field's name.
            var differing = fresh.Where(m => !JsonNode.DeepEquals(m.Value, written[m.Key])).Select(m => m.Key).ToList();
            if (differing.Count != 1 || differing[0] != field.Name)
                faults.Add($"writing {field.Name} changed [{string.Join(", ", differing)}]");

            // The reading half takes a fresh text with just this member replaced. It is tested
            // apart from writing, because the same mix-up in both directions would cancel out in a
            // round trip.
            var text = JsonNode.Parse(freshText)!.AsObject();
            text[field.Name] = written[field.Name]!.DeepClone();
            Assert.True(SaveParJson.TryRead(text.ToJsonString(), out var read, out var error), error);
            var changed = Fields.Where(f => Fingerprint(f.GetValue(read)) != Fingerprint(f.GetValue(new SavePar()))).Select(f => f.Name).ToList();
            if (changed.Count != 1 || changed[0] != field.Name)
                faults.Add($"reading {field.Name} changed [{string.Join(", ", changed)}]");
        }

        Assert.Empty(faults);
    }

    // Inside every field's range: chest types stop at 2, volumes at 1.
    static object Changed(object initial) => initial switch
    {
        int => 1,
        float => 0.5f,
        bool => true,
        int[] a => Enumerable.Repeat(1, a.Length).ToArray(),
        float[] a => Enumerable.Repeat(0.5f, a.Length).ToArray(),
        bool[] a => Enumerable.Repeat(true, a.Length).ToArray(),
        string[] a => Enumerable.Repeat("x", a.Length).ToArray(),
        _ => throw new InvalidOperationException(initial.GetType().Name),
    };

    // Floats compare by their bits, so -0 and 0 differ and NaN equals itself.
    static string Fingerprint(object? value) => value switch
    {
        null => "null",
        float f => "f" + BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture),
        int i => "i" + i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => "'" + s + "'",
        Array a => "[" + string.Join(",", a.Cast<object?>().Select(Fingerprint)) + "]",
        _ => throw new InvalidOperationException(value.GetType().Name),
    };

    /// <summary>
    /// Values that formatting or parsing easily damages: fractions without an exact binary form,
    /// both ends of the float range, the smallest positive float, negative zero, and 16777216,
    /// which is 2 to the 24th, where floats stop holding every whole number.
    /// </summary>
    static readonly float[] AwkwardFloats =
        [0.1f, 1f / 3f, 3.4028235E+38f, 1.401298E-45f, -0f, -3.4028235E+38f, 1E-38f, 16777216f, 2.5f, 123456.79f];

    static SavePar Filled()
    {
        var record = new SavePar();
        // Counts the fields from 1, so that a value depends on the position of its field. Integers
        // are n * 1000003, negative for even n: the third field, an int, gets 3000009. For floats,
        // n divisible by 3 picks an awkward value, and the others get n / 7 with alternating sign:
        // the second field gets about -0.2857. What is out of range is pulled back at the end.
        int n = 0;
        foreach (var field in Fields)
        {
            n++;
            object value = field.GetValue(record) switch
            {
                int => n * 1000003 * (n % 2 == 0 ? -1 : 1),
                float => n % 3 == 0 ? AwkwardFloats[n / 3 % AwkwardFloats.Length] : n / 7f * (n % 2 == 0 ? -1 : 1),
                bool => n % 2 == 0,
                int[] a => Enumerable.Range(0, a.Length).Select(i => n * 100 + i).ToArray(),
                float[] a => Enumerable.Range(0, a.Length).Select(i => AwkwardFloats[i % AwkwardFloats.Length]).ToArray(),
                bool[] a => Enumerable.Range(0, a.Length).Select(i => (i + n) % 3 == 0).ToArray(),
                string[] a => Enumerable.Range(0, a.Length).Select(i => "t" + i).ToArray(),
                var other => throw new InvalidOperationException(other!.GetType().Name),
            };
            field.SetValue(record, value);
        }

        // Set by hand so that these extremes are present no matter how the fields are ordered.
        // They lie within the ranges of their fields, so Hold leaves them alone; passiveProfit,
        // for one, accepts -0.
        record._moneyScore = float.MaxValue;
        record._fossilScore = 1.401298E-45f;
        record.passiveProfit = -0f;
        record._CurrentEXP = 0.1f;
        record._EXPtoTheNExtLvl = 1f / 3f;
        // One string for each kind of trouble: empty, quotes, backslash, control characters,
        // Cyrillic, characters outside the basic plane, markup, line separators and outer spaces.
        record._TextList =
        [
            "", "say \"hi\"", "back\\slash /", "line\nbreak\ttab\u0001\u001f", "Найти 5 ископаемых",
            "\u26cf \U0001F48E", "<a href='x'>&amp;+</a>", "\u2028\u2029", " spaced ", "last",
        ];
        // Awkward values, but each inside its field's range: the reader would hold the others.
        var held = new SavedNotes();
        // Must stay the last step before returning. A value out of range would be changed and
        // reported by the reader, and the round trip would then fail for a reason of its own.
        SavedFieldTable.Hold(record, ref held);
        return record;
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    public void Round_trip_gives_back_every_value_bit_for_bit(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        // German and Russian write a decimal comma, which would break the JSON if the writer or
        // reader followed the current culture. The finally block puts the old culture back, so
        // that other tests do not inherit it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var record = Filled();
            var lines = new List<string>();

            string text = SaveParJson.Write(record, lines.Add);

            Assert.Empty(lines);
            Assert.True(SaveParJson.TryRead(text, out var read, out var error, lines.Add), error);
            // No values were held while reading, so the comparison below really is between what
            // was written and what was read.
            Assert.Empty(lines);
            // The name is put before each fingerprint so that a failure shows which field differs.
            // Fingerprints use the bits of a float, so losing the sign of -0 counts as a
            // difference.
            Assert.Equal(Fields.Select(f => f.Name + "=" + Fingerprint(f.GetValue(record))),
                Fields.Select(f => f.Name + "=" + Fingerprint(f.GetValue(read))));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Text_without_a_member_keeps_that_field_initial_and_the_rest_intact()
    {
        var record = Filled();
        var text = JsonNode.Parse(SaveParJson.Write(record))!.AsObject();
        // Remove returns false for a name that is not there, so the assert guards against testing
        // an unchanged text.
        Assert.True(text.Remove("_keyCount"));
        var errors = new List<string>();
        var notes = new List<string>();

        // Errors and notes go to separate lists, because the point here is which of the two a
        // missing member ends up in.
        Assert.True(SaveParJson.TryRead(text.ToJsonString(), out var read, out var error, errors.Add, notes.Add), error);

        Assert.Empty(errors);
        Assert.Contains("_keyCount", Assert.Single(notes)); // an older save, not a damaged one
        Assert.Equal(0, read._keyCount);
        Assert.Equal(Fields.Where(f => f.Name != "_keyCount").Select(f => Fingerprint(f.GetValue(record))),
            Fields.Where(f => f.Name != "_keyCount").Select(f => Fingerprint(f.GetValue(read))));
    }

    [Fact]
    public void Unknown_members_are_ignored_and_order_does_not_matter()
    {
        // The unknown member is nested on purpose: the reader has to step over all of it,
        // including the inner null. The known members stand in another order than the writer uses,
        // and most are absent.
        const string text = """
            { "future": { "deep": [1, {"x": null}] }, "_keyCount": 3, "other": "x", "_moneyScore": 2.5, "_IsShowLater": true }
            """;
        var lines = new List<string>();

        Assert.True(SaveParJson.TryRead(text, out var read, out var error, lines.Add), error);

        Assert.Empty(lines);
        Assert.Equal(3, read._keyCount);
        Assert.Equal(2.5f, read._moneyScore);
        Assert.True(read._IsShowLater);
        // The text does not mention _mnojitel, so it keeps its initial 1 and does not drop to 0.
        Assert.Equal(1f, read._mnojitel);
    }

    [Fact]
    public void Non_finite_floats_and_missing_arrays_are_written_finite_with_one_error_line()
    {
        // JSON has no form for infinity or NaN, so the writer must replace them. The null array
        // stands for a record that was only partly filled.
        var record = new SavePar
        {
            _moneyScore = float.PositiveInfinity,
            _fossilScore = float.NegativeInfinity,
            _IsHavePickaxe = null!,
        };
        record._CurrExpList[2] = float.NaN;
        var lines = new List<string>();

        string text = SaveParJson.Write(record, lines.Add);

        // Four problems are put into a single line, so one bad save does not flood the log. The
        // line still names all of them, down to the index inside an array.
        string line = Assert.Single(lines);
        Assert.Contains("_moneyScore", line);
        Assert.Contains("_fossilScore", line);
        Assert.Contains("_CurrExpList[2]", line);
        Assert.Contains("_IsHavePickaxe", line);
        // Emptied so that the lines of the reader can be told apart from the one of the writer.
        lines.Clear();
        Assert.True(SaveParJson.TryRead(text, out var read, out var error, lines.Add), error);
        // Positive infinity becomes the largest float, NaN becomes 0, and the missing array comes
        // back as seven times false, so it has its proper length again.
        Assert.Equal(float.MaxValue, read._moneyScore);
        Assert.Equal(0f, read._fossilScore); // fossils are never below 0
        Assert.Contains("_fossilScore", Assert.Single(lines));
        Assert.Equal(0f, read._CurrExpList[2]);
        Assert.Equal(new bool[7], read._IsHavePickaxe);
    }

    // Each row: one member as the text carries it, and that member as it is written after reading.
    [Theory]
    [InlineData("\"_moneyScore\": 1e39", "_moneyScore", "3.4028235E+38", true)]
    [InlineData("\"_moneyScore\": 1e400", "_moneyScore", "3.4028235E+38", true)]
    [InlineData("\"_moneyScore\": -1e39", "_moneyScore", "0", true)]
    [InlineData("\"_moneyScore\": -1e30", "_moneyScore", "0", true)]
    [InlineData("\"_moneyScore\": 1e-50", "_moneyScore", "0", false)]
    [InlineData("\"passiveProfit\": -0", "passiveProfit", "-0", false)]
    [InlineData("\"_keyCount\": 2.0", "_keyCount", "2", false)]
    [InlineData("\"_keyCount\": 1e10", "_keyCount", "2147483647", true)]
    [InlineData("\"_keyCount\": -1e400", "_keyCount", "0", true)]
    [InlineData("\"_keyCount\": -3", "_keyCount", "0", true)]
    [InlineData("\"_CooperCount\": -1", "_CooperCount", "0", true)]
    [InlineData("\"_currentlvlUpgMiningSpeed\": 31", "_currentlvlUpgMiningSpeed", "30", true)]
    [InlineData("\"_currentlvlUpgDigDown\": 44", "_currentlvlUpgDigDown", "43", true)]
    [InlineData("\"_DigDownSpawningPrefabLvl\": 1e30", "_DigDownSpawningPrefabLvl", "43", true)]
    [InlineData("\"_currLvlBetterBost\": 51", "_currLvlBetterBost", "50", true)]
    [InlineData("\"_currIncreaseBoost\": 51", "_currIncreaseBoost", "51", false)]
    [InlineData("\"_MaxSeeLvlDirt\": -1", "_MaxSeeLvlDirt", "0", true)]
    [InlineData("\"_musicVolume\": 1.5", "_musicVolume", "1", true)]
    [InlineData("\"_x2BoostTimer\": -1e39", "_x2BoostTimer", "-3.4028235E+38", true)]
    [InlineData("\"_x2BoostTimer\": -12.5", "_x2BoostTimer", "-12.5", false)]
    [InlineData("\"_ChestsList1TYPE\": [0, 1, 2, 3, -1, 2]", "_ChestsList1TYPE", "[0,1,2,2,0,2]", true)]
    [InlineData("\"_LvlCellList\": [5, 6, 0, 0, 0, 0, 0, 0, 0, 0]", "_LvlCellList", "[5,5,0,0,0,0,0,0,0,0]", true)]
    [InlineData("\"_CurrExpList\": [1e39, -1, 0, 0, 0, 0, 0, 0, 0, 0]", "_CurrExpList", "[3.4028235E+38,0,0,0,0,0,0,0,0,0]", true)]
    public void Values_outside_their_range_are_held_in_it_and_named(string member, string name, string expected, bool logged)
    {
        var lines = new List<string>();

        // A second, valid member follows the tested one, to show that holding a value does not
        // stop the rest from being read.
        Assert.True(SaveParJson.TryRead("{" + member + ", \"_WoodChestCount\": 4}", out var read, out var error, lines.Add), error);

        // The result is written again and compared as raw text, which keeps apart what a
        // comparison of numbers would not, such as -0 and 0.
        using var doc = JsonDocument.Parse(SaveParJson.Write(read));
        Assert.Equal(expected, doc.RootElement.GetProperty(name).GetRawText());
        Assert.Equal(4, read._WoodChestCount);
        // One line per member, even when several elements were held: in [0,1,2,3,-1,2] the 3
        // becomes 2 and the -1 becomes 0, yet one line is expected. Merely rounding 1e-50 to 0 is
        // not reported.
        if (logged)
            Assert.Contains(name, Assert.Single(lines));
        else
            Assert.Empty(lines);
    }

    // Each row: a record whose one member is of the wrong kind or length; the error names that member.
    [Theory]
    [InlineData("\"_moneyScore\": \"12\"", "_moneyScore")]
    [InlineData("\"_moneyScore\": [12]", "_moneyScore")]
    [InlineData("\"_mnojitel\": null", "_mnojitel")]
    [InlineData("\"_keyCount\": 2.9", "_keyCount")]
    [InlineData("\"_keyCount\": true", "_keyCount")]
    [InlineData("\"sNox10\": 1", "sNox10")]
    [InlineData("\"_TextList\": null", "_TextList")]
    [InlineData("\"_TextList\": [\"a\", null, \"\", \"\", \"\", \"\", \"\", \"\", \"\", \"\"]", "_TextList[1]")]
    [InlineData("\"_TextList\": [\"a\", 5, \"\", \"\", \"\", \"\", \"\", \"\", \"\", \"\"]", "_TextList[1]")]
    [InlineData("\"_TextList\": [\"\\ud800\", \"\", \"\", \"\", \"\", \"\", \"\", \"\", \"\", \"\"]", "_TextList[0]")]
    [InlineData("\"_TextList\": [\"ok\", \"x\\udc00y\", \"\", \"\", \"\", \"\", \"\", \"\", \"\", \"\"]", "_TextList[1]")]
    [InlineData("\"_LvlCellList\": [1, 2.5, 0, 0, 0, 0, 0, 0, 0, 0]", "_LvlCellList[1]")]
    [InlineData("\"_LvlCellList\": [1, 2]", "_LvlCellList")]
    [InlineData("\"_IsHavePickaxe\": [true, false, true, true, true, true, true, true]", "_IsHavePickaxe")]
    [InlineData("\"_ChestIsOpen\": []", "_ChestIsOpen")]
    [InlineData("\"_ChestsList1Timer\": {\"0\": 5}", "_ChestsList1Timer")]
    [InlineData("\"_keyCount\": 1, \"_keyCount\": 2", "_keyCount")]
    public void A_member_of_the_wrong_kind_or_length_makes_the_record_damaged(string member, string name)
    {
        var lines = new List<string>();

        // The valid member comes first this time, so the reader has already passed it when it
        // meets the faulty one. This is what gives the check for 0 below its meaning.
        bool ok = SaveParJson.TryRead("{\"_WoodChestCount\": 4, " + member + "}", out var record, out var error, lines.Add);

        Assert.False(ok);
        // The added spaces make the name match as a whole word, also at either end of the message.
        // An error about _TextList[1] therefore does not pass where _TextList is expected.
        Assert.Contains(" " + name + " ", " " + error + " ");
        Assert.Equal(0, record._WoodChestCount); // nothing of a damaged text is taken
        // A damaged record is reported only through the error text, leaving it to the caller to
        // log it, so nothing appears twice.
        Assert.Empty(lines);
    }

    /// <summary>
    /// Texts that are refused as a whole. Some are valid JSON but no object; {} and the one with
    /// highScore are objects without a single known member, which is refused too. The cut by seven
    /// characters ends the text inside the name of the last member, like a file that was not
    /// written to its end. The 5000 nested arrays check that deep nesting gives an error and does
    /// not exhaust the stack.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "",
        "   ",
        "{",
        SaveParJson.Write(new SavePar())[..^7],
        "{\"_keyCount\": 1,}",
        "{\"_keyCount\": 1} {}",
        "{\"_keyCount\": 1} x",
        "{'_keyCount': 1}",
        "SVPitwick",
        "[1, 2]",
        "42",
        "null",
        "\"text\"",
        "\uFEFF\0\u0001",
        "{}",
        "{\"highScore\": 12}",
        "{\"\\ud800\": 1}",
        "{\"_moneyScore\": NaN}",
        "{\"_moneyScore\": Infinity}",
        new string('[', 5000) + new string(']', 5000),
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void Text_that_is_not_a_json_object_fails_without_throwing(string text)
    {
        bool ok = SaveParJson.TryRead(text, out var record, out var error);

        Assert.False(ok);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Even after a failure the caller gets a usable record with its initial values and full
        // arrays, not null.
        Assert.Equal(1f, record._mnojitel);
        Assert.Equal(6, record._ChestList1_BoolIsFull.Length);
    }

    [Fact]
    public void Broken_utf16_in_a_quest_text_is_written_without_throwing()
    {
        var record = new SavePar();
        // Half of a surrogate pair has no valid UTF-8 form, so an encoder may throw on it. A save
        // must not be lost over one bad character in a quest text.
        record._TextList[0] = "a\uD800b";
        record._TextList[1] = null!;

        string text = SaveParJson.Write(record);

        Assert.True(SaveParJson.TryRead(text, out var read, out var error), error);
        // What replaces the broken character is left open. Only the letters around it must
        // survive, and the null text beside it must come back as an empty string.
        Assert.StartsWith("a", read._TextList[0]);
        Assert.EndsWith("b", read._TextList[0]);
        Assert.Equal("", read._TextList[1]);
    }
}
