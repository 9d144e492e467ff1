/*
 * Runs a table of named malformed inputs through the fuzz targets and checks each against one
 * expected outcome. Cases pairs a reader and a name with that outcome; Input picks the builder for
 * the reader, which turns the name into bytes, mostly by altering one spot of a seed file.
 * ReaderTargets.Create then supplies the target whose Attempt gives the verdict. The seeds come
 * from the shared collection fixture, so the builders work on copies and leave them unchanged.
 */
using System.Numerics;
using System.Text;
using Pitwick.Lifecycle;
using Pitwick.Tests.Lifecycle;
using static Pitwick.Tests.Fuzz.FuzzOutcome;
using static Pitwick.Tests.Fuzz.ReaderTargets;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// The malformed inputs known to have hurt, each put into a real file of the reader it concerns:
/// the reader answers as the table says and keeps its promises (checked by the same targets the
/// fuzzing runs).
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class NamedCaseTests(FuzzFixture fixture)
{
    /// <summary>
    /// The UTF-8 byte-order mark, put before an otherwise unchanged file. The table expects
    /// settings and language files to be read with it, and the other readers to call it damage.
    /// </summary>
    static readonly byte[] s_bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Names are keys into the builder of their reader: a name added here without a matching arm
    /// there throws ArgumentOutOfRangeException. The same name can stand for different bytes in
    /// different readers.
    /// </summary>
    public static TheoryData<string, string, FuzzOutcome> Cases()
    {
        var cases = new TheoryData<string, string, FuzzOutcome>();
        foreach (string prefs in new[] { PrefsMain, PrefsBackup })
        {
            // The main file and the backup share these 13 names, which makes 26 cases, all
            // expected to be damaged.
            foreach (string name in new[] { "surrogate escape", "surrogate escape in a key", "wrong type", "null", "null member", "array", "text",
                         "-1e30", "infinity", "NaN", "fraction", "deep nesting", "BOM" })
            {
                cases.Add(prefs, name, Damaged);
            }
        }

        cases.Add(Settings, "surrogate escape", Damaged);
        cases.Add(Settings, "wrong type", Damaged);
        cases.Add(Settings, "null", Damaged);
        cases.Add(Settings, "null member", Damaged);
        cases.Add(Settings, "-1e30", Damaged);
        cases.Add(Settings, "infinity", Damaged);
        cases.Add(Settings, "NaN", Damaged);
        cases.Add(Settings, "deep nesting", Damaged);
        cases.Add(Settings, "BOM", Read);
        // This case and the two after it hold values of the right JSON kind, so the file counts as
        // read even though the values themselves are odd.
        cases.Add(Settings, "empty address list", Read);
        cases.Add(Settings, "script address", Read);
        cases.Add(Settings, "cloud folder climbing out", Read);

        cases.Add(CloudSlot, "surrogate escape", Damaged);
        cases.Add(CloudSlot, "surrogate escape in the description", Damaged);
        cases.Add(CloudSlot, "wrong type", Damaged);
        cases.Add(CloudSlot, "null", Damaged);
        cases.Add(CloudSlot, "null member", Damaged);
        cases.Add(CloudSlot, "missing member", Damaged);
        cases.Add(CloudSlot, "-1e30", Damaged);
        cases.Add(CloudSlot, "infinity", Damaged);
        cases.Add(CloudSlot, "NaN", Damaged);
        cases.Add(CloudSlot, "a million years", Damaged);
        cases.Add(CloudSlot, "BOM", Damaged);

        cases.Add(Language, "surrogate escape", Damaged);
        cases.Add(Language, "wrong type", Damaged);
        cases.Add(Language, "null", Damaged);
        cases.Add(Language, "null member", Damaged);
        cases.Add(Language, "missing member", Damaged);
        cases.Add(Language, "no items", Damaged);
        cases.Add(Language, "-1e30", Damaged);
        cases.Add(Language, "BOM", Read);

        cases.Add(BoardCount, "count -1", Damaged);
        cases.Add(BoardCount, "count int.MinValue", Damaged);
        cases.Add(BoardCount, "count 2e9", Read);   // a whole number of pieces; how many fit is the board's to judge
        cases.Add(BoardCount, "wrong type", Damaged);
        cases.Add(BoardCount, "BOM", Damaged);

        cases.Add(BoardPiece, "-1e30", Damaged);
        cases.Add(BoardPiece, "infinity", Damaged);
        cases.Add(BoardPiece, "NaN", Damaged);
        cases.Add(BoardPiece, "position infinity", Damaged);
        cases.Add(BoardPiece, "wrong lengths", Damaged);
        cases.Add(BoardPiece, "wrong type", Damaged);
        cases.Add(BoardPiece, "BOM", Damaged);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_named_malformed_input_gets_its_one_outcome(string reader, string name, FuzzOutcome expected)
    {
        // A folder of its own per case keeps the files of one case out of the next; being under
        // the fixture's work folder, it is removed with it.
        string work = Path.Combine(fixture.Work, "named", Guid.NewGuid().ToString("N"));
        var target = Create(reader, fixture.Seeds, work);

        var verdict = target.Attempt(Input(reader, name)).Verdict;

        // The fault has to be checked first: Faulty sets the outcome to Damaged, so a fault would
        // otherwise pass wherever Damaged is expected.
        Assert.Null(verdict.Fault);
        Assert.Equal(expected, verdict.Outcome);
    }

    /// <summary>
    /// Both preferences readers get the same bytes, and the language cases build on the Russian
    /// seed.
    /// </summary>
    byte[] Input(string reader, string name)
    {
        var seeds = fixture.Seeds;
        return reader switch
        {
            PrefsMain or PrefsBackup => Preferences(Text(seeds.Prefs), name),
            Settings => SettingsFile(Text(seeds.Settings), name),
            CloudSlot => Slot(Text(seeds.CloudSlotFile), name),
            Language => LanguageFile(Text(seeds.Russian), name),
            BoardCount => Count(seeds.Count, name),
            BoardPiece => Piece(seeds.Piece, name),
            _ => throw new ArgumentOutOfRangeException(nameof(reader)),
        };
    }

    static byte[] Preferences(string real, string name)
    {
        const string value = "\"Language\": \"en_US\"";
        // Without this guard a change in how the file is written would make Replace match nothing,
        // and the unaltered file would be tested under a malformed name.
        Assert.Contains(value, real);
        // Swaps the value and keeps the key: "1e999" gives "Language": 1e999, a number beyond the
        // range of a double. Deep nesting puts 64 balanced arrays inside the root object, 65
        // levels in all, so depth is what is wrong with it.
        string Member(string json) => real.Replace(value, "\"Language\": " + json, StringComparison.Ordinal);
        return name switch
        {
            "surrogate escape" => Bytes(Member("\"\\ud800\"")),
            "surrogate escape in a key" => Bytes(real.Replace("\"Language\":", "\"Lang\\udfffuage\":", StringComparison.Ordinal)),
            "wrong type" => Bytes(Member("[\"en_US\"]")),
            "null" => Bytes("null"),
            "null member" => Bytes(Member("null")),
            "array" => Bytes("[]"),
            "text" => Bytes("\"x\""),
            "-1e30" => Bytes(Member("-1e30")),
            "infinity" => Bytes(Member("1e999")),
            "NaN" => Bytes(Member("NaN")),
            "fraction" => Bytes(Member("0.5")),
            "deep nesting" => Bytes(Member(new string('[', 64) + new string(']', 64))),
            "BOM" => [.. s_bom, .. Bytes(real)],
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    static byte[] SettingsFile(string real, string name)
    {
        const string folder = "\"cloudFolder\": \"\"";
        Assert.Contains(folder, real);
        // Cuts out a member's value by position and puts json in its place. For "storeUrl": "u",
        // the colon is 10 characters after at, the value starts at 12 and the comma at 15 ends it,
        // so the comma stays. A plain value must hold no comma or line break itself, and an array
        // no inner closing bracket.
        string Member(string member, string json)
        {
            int at = real.IndexOf("\"" + member + "\": ", StringComparison.Ordinal);
            // Names the member in the failure, since a missing one would otherwise lead to slicing
            // at -1.
            Assert.True(at >= 0, member);
            int end = real.IndexOfAny([',', '\n'], real.IndexOf(':', at) + 2);
            // An array value ends at its closing bracket.
            if (real[real.IndexOf(':', at) + 2] == '[') end = real.IndexOf(']', at) + 1;
            return real[..at] + "\"" + member + "\": " + json + real[end..];
        }
        return name switch
        {
            "surrogate escape" => Bytes(Member("cloudFolder", "\"\\ud800\"")),
            "wrong type" => Bytes(Member("connectivityUrls", "\"https://example.com/\"")),
            "null" => Bytes("null"),
            "null member" => Bytes(Member("storeUrl", "null")),
            "-1e30" => Bytes(Member("advertUnit", "-1e30")),
            "infinity" => Bytes(Member("advertUnit", "1e999")),
            "NaN" => Bytes(Member("advertUnit", "NaN")),
            "deep nesting" => Bytes(Member("advertUnit", new string('[', 64) + new string(']', 64))),
            "BOM" => [.. s_bom, .. Bytes(real)],
            "empty address list" => Bytes(Member("connectivityUrls", "[]")),
            "script address" => Bytes(Member("storeUrl", "\"javascript:alert(1)\"")),
            "cloud folder climbing out" => Bytes(Member("cloudFolder", "\"cloud/../../elsewhere\"")),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    static byte[] Slot(string real, string name)
    {
        // This is the play time FuzzSeeds commits to the slot, so the two must change together. It
        // ends in an eighth, which a double holds exactly, so the text has no rounding digits.
        const string played = "\"totalPlayedSeconds\": 5432.125";
        Assert.Contains(played, real);
        string Played(string json) => real.Replace(played, "\"totalPlayedSeconds\": " + json, StringComparison.Ordinal);
        // The surrogate cases put the escape at the start of a string value, and the missing
        // member is made by renaming data. 3.2e13 seconds is about a million years, past the
        // roughly 9.2e11 seconds a TimeSpan can hold.
        return name switch
        {
            "surrogate escape" => Bytes(real.Replace("\"data\": \"", "\"data\": \"\\ud800", StringComparison.Ordinal)),
            "surrogate escape in the description" => Bytes(real.Replace("\"description\": \"", "\"description\": \"\\udc00", StringComparison.Ordinal)),
            "wrong type" => Bytes(Played("\"5432\"")),
            "null" => Bytes("null"),
            "null member" => Bytes(Played("null")),
            "missing member" => Bytes(real.Replace("\"data\":", "\"dat\":", StringComparison.Ordinal)),
            "-1e30" => Bytes(Played("-1e30")),
            "infinity" => Bytes(Played("1e999")),
            "NaN" => Bytes(Played("NaN")),
            "a million years" => Bytes(Played("3.2e13")),
            "BOM" => [.. s_bom, .. Bytes(real)],
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    static byte[] LanguageFile(string real, string name)
    {
        const string value = "\"value\": \"";
        Assert.Contains(value, real);
        // The surrogate goes into the first entry alone, so one bad text is expected to condemn
        // the whole file. Apart from the BOM case, the other inputs are small documents written
        // out in full.
        int first = real.IndexOf(value, StringComparison.Ordinal);
        return name switch
        {
            "surrogate escape" => Bytes(real[..first] + value + "\\ud800" + real[(first + value.Length)..]),
            "wrong type" => Bytes("{\"items\": {\"key\": \"settings.title\", \"value\": \"Настройки\"}}"),
            "null" => Bytes("null"),
            "null member" => Bytes("{\"items\": [{\"key\": \"settings.title\", \"value\": null}]}"),
            "missing member" => Bytes("{\"items\": [{\"key\": \"settings.title\"}]}"),
            "no items" => Bytes("{}"),
            "-1e30" => Bytes("{\"items\": [{\"key\": \"settings.title\", \"value\": -1e30}]}"),
            "BOM" => [.. s_bom, .. Bytes(real)],
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    /// <summary>
    /// The numeric counts go through the game's own writer, so the record is well formed and just
    /// the number is in question. The wrong type is a serialized long of 12, a harmless number of
    /// the wrong kind.
    /// </summary>
    static byte[] Count(byte[] real, string name) => name switch
    {
        "count -1" => BoardRecordFormat.WriteCount(-1),
        "count int.MinValue" => BoardRecordFormat.WriteCount(int.MinValue),
        "count 2e9" => BoardRecordFormat.WriteCount(2_000_000_000),
        "wrong type" => BinaryFormatterJudge.Serialize(12L),
        "BOM" => [.. s_bom, .. real],
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    static byte[] Piece(byte[] real, string name)
    {
        // An ordinary finite position, so that in the cases using it one other number is the sole
        // oddity. Since -1e30 is finite too, a test for infinity and NaN alone would let it
        // through. The wrong lengths case gives a position of two numbers where a Vector3 has
        // three.
        var position = new Vector3(0.5f, -1.25f, -0.1f);
        return name switch
        {
            "-1e30" => BoardRecordFormat.WritePiece(new Save(position, Vector3.One, 5, 243, -1e30f, 12)),
            "infinity" => BoardRecordFormat.WritePiece(new Save(position, Vector3.One, 5, float.PositiveInfinity, 243, 12)),
            "NaN" => BoardRecordFormat.WritePiece(new Save(position, Vector3.One, 5, 243, float.NaN, 12)),
            "position infinity" => BoardRecordFormat.WritePiece(new Save(new Vector3(float.NegativeInfinity, 0, 0), Vector3.One, 5, 243, 243, 12)),
            "wrong lengths" => BinaryFormatterJudge.Serialize(new Lifecycle.Judge.Save { _position = [1, 2] },
                new BinaryFormatterJudge.Renaming(typeof(Lifecycle.Judge.Save), BinaryFormatterJudge.GameLibrary, "Save")),
            "wrong type" => BinaryFormatterJudge.Serialize(new Lifecycle.Judge.MoneyAsDouble(),
                new BinaryFormatterJudge.Renaming(typeof(Lifecycle.Judge.MoneyAsDouble), BinaryFormatterJudge.GameLibrary, "Save")),
            "BOM" => [.. s_bom, .. real],
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
