/*
 * Feeds the save reader thousands of damaged variants of a real record and checks how it copes.
 * PlayedRecord makes the seed text, Mutations draws one to four changes, Apply carries them out in
 * turn, and SaveParJson.TryRead gets the result. A text must either be read with its values in
 * range, or be refused with an error that says why; an exception fails the test. The random
 * generator has a fixed seed, so a failing iteration comes back on the next run.
 */
using System.Diagnostics;
using System.Text;
using CsCheck;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.Lifecycle;

public class SaveParFuzzTests(ITestOutputHelper output)
{
    // What a damaged save or a careless hand tends to put into a record.
    static readonly string[] Snippets =
    [
        "null", "[]", "{}", "\"x\"", "\"\"", "true", "false", "0", "-1", "1.5", "-0", "2147483648", "-1e30", "1e39",
        "-1e39", "1e400", "NaN", "Infinity", "\"\\ud800\"", "\"a\\udc00b\"", "\\ud800", "\\u0000", "[0]", "[1e39]",
        ",", ":", "\"_keyCount\":1,", "\"_moneyScore\":\"5\",", "\uFEFF", "\u0416", "{\"_moneyScore\":1}",
        // A broken character of the text itself, not an escape.
        "\uD800",
    ];

    /// <summary>
    /// Mostly characters that JSON gives a meaning to, so that a single replaced character often
    /// yields a text that is nearly valid.
    /// </summary>
    const string Alphabet = "0123456789-+.eE\"\\{}[]:,ntrufalsNI u\u0416";

    /// <summary>One change to the text: its kind, where, how far, and what it puts in.</summary>
    readonly record struct Mutation(int Kind, int At, int Length, int Snippet, char Char);

    /// <summary>
    /// At is drawn without knowing the text's length, and Apply folds it into range. Snippet and
    /// Char are drawn for all kinds, though a given kind may use neither.
    /// </summary>
    static readonly Gen<Mutation[]> Mutations =
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[1, 12], Gen.Int[0, Snippets.Length - 1], Gen.Char[Alphabet],
            (kind, at, length, snippet, c) => new Mutation(kind, at, length, snippet, c)).Array[1, 4];

    static string Apply(string text, Mutation[] mutations)
    {
        var sb = new StringBuilder(text);
        foreach (var m in mutations)
        {
            // Position sb.Length, the very end, is allowed: with 10 characters an At of 21 becomes
            // 21 % 11 = 10. Adding 1 also avoids a division by zero once earlier changes have
            // emptied the text.
            int at = m.At % (sb.Length + 1);
            // Cut to what is left after at. At the very end this is 0, so removing or doubling
            // changes nothing.
            int length = Math.Min(m.Length, sb.Length - at);
            switch (m.Kind)
            {
                case 0:
                    if (at < sb.Length) sb[at] = m.Char; else sb.Append(m.Char);
                    break;
                case 1:
                    sb.Remove(at, length);
                    break;
                case 2:
                    sb.Insert(at, Snippets[m.Snippet]);
                    break;
                case 3:
                    // The value of the next member becomes a snippet.
                    int colon = sb.ToString().IndexOf(':', at);
                    // With no colon after at, this change is skipped and the text stays as it is.
                    if (colon < 0) break;
                    int end = ValueEnd(sb, colon + 1);
                    // In {"a":12,"b":3} with at 0, colon is 4 and end is 7, so the two characters
                    // of 12 make way for the snippet.
                    sb.Remove(colon + 1, end - colon - 1).Insert(colon + 1, Snippets[m.Snippet]);
                    break;
                case 4:
                    sb.Insert(at, sb.ToString(at, length));
                    break;
                default:
                    // The next array gains or loses its first element.
                    int open = sb.ToString().IndexOf('[', at);
                    if (open < 0) break;
                    // An even Length adds an element, an odd one removes the first together with
                    // its comma: [1,2] becomes [2]. In [1] the value ends at the bracket, no comma
                    // follows, and [] is left.
                    if (m.Length % 2 == 0) sb.Insert(open + 1, "0,");
                    else sb.Remove(open + 1, ValueEnd(sb, open + 1) - open - 1 + (ValueEnd(sb, open + 1) < sb.Length && sb[ValueEnd(sb, open + 1)] == ',' ? 1 : 0));
                    break;
            }
        }
        return sb.ToString();
    }

    // Where the JSON value starting at start ends (a rough scan: it only has to be mostly right).
    static int ValueEnd(StringBuilder sb, int start)
    {
        int depth = 0;
        bool inText = false;
        for (int i = start; i < sb.Length; i++)
        {
            char c = sb[i];
            if (inText)
            {
                // Skips the character after a backslash, so an escaped quote does not end the
                // string.
                if (c == '\\') i++;
                else if (c == '"') inText = false;
                continue;
            }
            if (c == '"')
            {
                inText = true;
            }
            else if (c is '[' or '{')
            {
                depth++;
            }
            else if (c is ']' or '}')
            {
                // A closing bracket at depth 0 belongs to the surrounding array or object, so the
                // value ends before it. One that brings depth back to 0 closes the value itself
                // and is included.
                if (depth == 0) return i;
                depth--;
                if (depth == 0) return i + 1;
            }
            else if (c == ',' && depth == 0)
            {
                return i;
            }
        }
        // The value is not closed, which earlier mutations can cause, so it takes the rest of the
        // text.
        return sb.Length;
    }

    /// <summary>The record a game writes after playing a little while from a known record.</summary>
    static string PlayedRecord()
    {
        using var dir = new TempFolder();
        var clock = new ManualClock(GameHost.DefaultStart);
        StoredGame.Write(dir.Path, SaveParGolden.Text);
        var host = GameHost.Start(dir.Path, clock: clock);
        // Besides changing the record through play, this gets past the first frame, before which a
        // save would write nothing.
        host.RunSeconds(5f);
        host.World.Spawn.SaveMethod(false);
        return host.Scene.Services.Prefs.GetString(SpawnManager.SaveKey);
    }

    [Fact]
    public void Mutated_records_read_whole_and_in_range_or_are_damaged_and_never_throw()
    {
        string seed = PlayedRecord();
        var pcg = new PCG(7, 20261225);
        int read = 0, damaged = 0, held = 0, iterations = 20_000;
        var clock = Stopwatch.StartNew();

        for (int i = 0; i < iterations; i++)
        {
            // Kept outside the try, so a mistake in the mutating code is not reported as one of
            // the reader.
            string text = Apply(seed, Mutations.Generate(pcg, null, out _));
            bool wasHeld = false;
            bool ok;
            SavePar record;
            try
            {
                ok = SaveParJson.TryRead(text, out record, out string? error, _ => wasHeld = true, _ => { });
                Assert.True(ok || !string.IsNullOrWhiteSpace(error), "a damaged text names what is wrong: " + text);
            }
            catch (Exception e)
            {
                Assert.Fail("iteration " + i + " threw " + e.GetType().Name + " on: " + text);
                // Assert.Fail already throws, but the compiler does not count on that: without
                // this line ok and record would be unassigned below.
                throw;
            }

            if (!ok)
            {
                damaged++;
                continue;
            }
            read++;
            if (wasHeld) held++;
            // The table that defines the ranges checks the record again, independently of whether
            // the reader reported holding a value.
            var outside = SavedFieldTable.Violations(record).Select(f => f.Name).ToList();
            Assert.True(outside.Count == 0, "iteration " + i + " read values outside " + string.Join(", ", outside) + " from: " + text);
            Assert.All(record._TextList, t => Assert.NotNull(t));
        }

        output.WriteLine($"{iterations} mutated records in {clock.ElapsedMilliseconds} ms: {read} read ({held} with values held in range), {damaged} damaged");
        // Without this the test could pass while the mutations only ever reached one of the two
        // branches.
        Assert.True(read > 0 && damaged > 0, "the mutations reach both outcomes");
    }
}
