/*
 * Checks how StrictJsonFile turns bytes into one JSON object or into a reason for refusing them.
 * Parsing and reading are tested apart: TryParseObject gets bytes built in memory, while
 * TryReadBytes gets a path in a temporary folder and a size limit. The handEdited flag loosens the
 * parser for files people edit, and several inputs run with both settings to show where it
 * matters.
 */
using System.Text;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class StrictJsonFileTests
{
    static readonly byte[] s_bom = [0xEF, 0xBB, 0xBF];

    // null: the text is taken; else a part of the reason it is refused.
    [Theory]
    [InlineData("{\"a\": \"text\", \"b\": [1, {\"c\": null}]}", false, null)]
    [InlineData("{\"a\": \"\\ud83d\\ude00\"}", false, null)]
    [InlineData("{\"a\": \"\\ud800\"}", false, "member \"a\" holds an escape that does not decode")]
    [InlineData("{\"a\": {\"b\": [\"ok\", \"\\udc00\"]}}", false, "member \"a\".\"b\"[1]")]
    [InlineData("{\"\\ud800\": 1}", false, "a member name")]
    [InlineData("{\"a\": {\"\\ud800x\": 1}}", true, "a member name")]
    [InlineData("{\"a\": 1, \"a\": 2}", false, "Duplicate")]
    [InlineData("null", false, "holds null, not an object")]
    [InlineData("[]", false, "holds a JSON array")]
    [InlineData("\"x\"", false, "holds a JSON string")]
    [InlineData("", false, "empty")]
    [InlineData("{\"a\": 1 /* note */}", false, "not valid JSON")]
    [InlineData("{\"a\": 1 /* note */}", true, null)]
    [InlineData("{\"a\": [1, 2,],}", false, "not valid JSON")]
    [InlineData("{\"a\": [1, 2,],}", true, null)]
    [InlineData("{\"a\": NaN}", true, "not valid JSON")]
    public void Only_one_decodable_json_object_is_taken(string json, bool handEdited, string? refused)
    {
        // With handEdited set, comments, trailing commas and a byte-order mark pass, but NaN and a
        // lone surrogate escape are still refused.
        bool taken = StrictJsonFile.TryParseObject(Encoding.UTF8.GetBytes(json), handEdited, out var document, out string? problem);
        using (document)
        {
            // A null expectation means success; otherwise the reason must contain the fragment,
            // such as "a"."b"[1] for the second element, counted from zero.
            Assert.Equal(refused is null, taken);
            if (refused is not null) Assert.Contains(refused, problem);
        }
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void Nesting_stops_at_the_limit(int arrays, bool taken)
    {
        // The outer object counts as a level: 15 arrays make 16 levels and pass, 16 arrays make 17
        // and are refused.
        string json = "{\"a\": " + new string('[', arrays) + new string(']', arrays) + "}";

        Assert.Equal(taken, StrictJsonFile.TryParseObject(Encoding.UTF8.GetBytes(json), false, out var document, out _));
        document?.Dispose();
    }

    [Fact]
    public void A_byte_order_mark_is_taken_only_from_a_file_people_edit_and_bad_utf8_never()
    {
        byte[] marked = [.. s_bom, .. "{\"a\": 1}"u8];
        // These three bytes encode a surrogate, which UTF-8 forbids, so the text fails before its
        // JSON matters.
        byte[] invalid = [.. "{\"a\": \""u8, 0xED, 0xA0, 0x80, .. "\"}"u8];

        Assert.True(StrictJsonFile.TryParseObject(marked, handEdited: true, out var document, out _));
        document.Dispose();
        Assert.False(StrictJsonFile.TryParseObject(marked, handEdited: false, out _, out string? problem));
        Assert.Contains("byte-order mark", problem);
        Assert.False(StrictJsonFile.TryParseObject(invalid, handEdited: true, out _, out problem));
        Assert.Contains("UTF-8", problem);
    }

    [Fact]
    public void Reading_stops_one_byte_past_the_limit()
    {
        using var folder = new TempFolder();
        string path = folder.File("f.json");
        // The content is 100 zero bytes, not JSON, because reading checks size and access and
        // leaves the content alone.
        File.WriteAllBytes(path, new byte[100]);

        Assert.True(StrictJsonFile.TryReadBytes(path, 100, out byte[]? bytes, out _));
        Assert.Equal(100, bytes.Length);
        // A limit equal to the length passes; one byte less is refused, and the reason gives the
        // real length.
        Assert.False(StrictJsonFile.TryReadBytes(path, 99, out _, out string? problem));
        Assert.Contains("100 bytes long", problem);
        Assert.False(StrictJsonFile.TryReadBytes(folder.File("missing.json"), 100, out _, out problem));
        Assert.Contains("cannot be read", problem);
    }
}
