/*
 * Pins down the JSON form of records: public fields are written under their exact names, and
 * reading tolerates missing and unknown members. The nested Item and Table types stand for such
 * records, with initial values that differ from the type defaults where a test needs to see them
 * kept.
 */
using System.Text.Json;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public sealed class JsonRecordsTests
{
    public sealed class Item
    {
        public string key = "";
        public string value = "";
    }

    public sealed class Table
    {
        public Item[] items = [];
        public int _version = 1;
        public float __ratio = 0.5f;
    }

    [Fact]
    public void Public_fields_round_trip_under_their_own_names()
    {
        var table = new Table { items = [new Item { key = "play", value = "Играть" }], _version = 3, __ratio = 0.1f };

        string json = JsonRecords.Write(table);
        var back = JsonRecords.Read<Table>(json)!;

        using var document = JsonDocument.Parse(json);
        // Compares the order too: members come out as declared, with their leading underscores.
        Assert.Equal(["items", "_version", "__ratio"], document.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Contains("Играть", json);
        Assert.Equal("play", Assert.Single(back.items).key);
        Assert.Equal("Играть", back.items[0].value);
        Assert.Equal(3, back._version);
        Assert.Equal(0.1f, back.__ratio);
        Assert.DoesNotContain("\n", JsonRecords.Write(table, indented: false));
    }

    [Fact]
    public void Missing_members_keep_initial_values_and_unknown_ones_are_ignored()
    {
        var table = JsonRecords.Read<Table>("{ \"items\": [ { \"key\": \"a\" } ], \"extra\": true }")!;

        Assert.Equal(1, table._version);
        Assert.Equal("", table.items[0].value);
    }

    [Theory]
    [InlineData("{ \"items\": [ { \"key\": ")]
    [InlineData("{ \"_version\": \"three\" }")]
    [InlineData("null")]
    [InlineData("")]
    public void Bad_text_is_reported_not_thrown_by_TryRead(string json)
    {
        Assert.False(JsonRecords.TryRead<Table>(json, out var table, out string? error));
        Assert.Null(table);
        Assert.False(string.IsNullOrEmpty(error));
        // The text null is valid JSON, so the parser has nothing to throw for; TryRead still
        // refuses it because it yields no table.
        if (json != "null")
        {
            Assert.Throws<JsonException>(() => JsonRecords.Read<Table>(json));
        }
    }
}
