/*
 * Checks how the Json helpers read and write text: typed parsing into records, single-key lookups
 * on a parsed node, and serialisation. The two theories take their rows from Records and Lookups,
 * while the facts cover chained lookups, integer range and the exact output text. Malformed or
 * unsuitable input is expected to come back as false or null, not as an exception.
 */
using System.Text.Json.Serialization;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class JsonTests
{
    public sealed class Envelope
    {
        public int statusCode;
        public string? message;
        public Inner? data;

        [JsonPropertyName("_id")]
        public string? Id { get; set; }
    }

    public sealed class Inner
    {
        public long coins;
        public int[]? lastTenWinners;
        public bool? isJoker;
    }

    /// <summary>
    /// The coins value 9007199254740993 is 2^53 + 1, which a double cannot hold, so the first row
    /// fails if the number passes through floating point. The StatusCode row needs names matched
    /// without regard to case and a number read from a string. An empty data object yields coins 0,
    /// which -1 for absent data keeps apart. JSON null counts as a failed parse.
    /// </summary>
    public static TheoryData<string?, bool, int, string?, long, string?> Records => new()
    {
        // text, parses, statusCode, message, data.coins (-1: no data), _id
        { "{\"statusCode\":200,\"message\":\"ok\",\"data\":{\"coins\":9007199254740993},\"_id\":\"a1\"}", true, 200, "ok", 9007199254740993, "a1" },
        { "{\"message\":\"only\"}", true, 0, "only", -1, null },
        { "{\"StatusCode\":\"201\"}", true, 201, null, -1, null },
        { "{\"data\":{}}", true, 0, null, 0, null },
        { "{\"statusCode\":{\"x\":1}}", false, 0, null, -1, null },
        { "{\"statusCode\":1", false, 0, null, -1, null },
        { "[1,2]", false, 0, null, -1, null },
        { "null", false, 0, null, -1, null },
        { "", false, 0, null, -1, null },
        { null, false, 0, null, -1, null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Reads_records_by_name_and_reports_bad_text_instead_of_throwing(string? text, bool parses, int statusCode, string? message, long coins, string? id)
    {
        bool ok = Json.TryParse<Envelope>(text, out var record);

        Assert.Equal(parses, ok);
        Assert.Equal(parses, Json.ParseOrNull<Envelope>(text) is not null);
        // For text that does not parse, the other expected columns are fillers and must not be
        // compared.
        if (!parses)
            return;
        Assert.Equal(statusCode, record!.statusCode);
        Assert.Equal(message, record.message);
        Assert.Equal(coins, record.data?.coins ?? -1);
        Assert.Equal(id, record.Id);
    }

    private const string Doc = "{\"s\":\"7\",\"n\":7,\"f\":2.5,\"big\":1e30,\"t\":true,\"ts\":\"false\",\"o\":{\"k\":\"v\"},\"a\":[1],\"nil\":null}";

    /// <summary>
    /// Lookups convert between kinds when the value fits: the string "7" reads as a number and
    /// "false" as a flag, but 2.5 is not a long and 1e30 is beyond its range. GetString gives the
    /// text of a number or flag as written, and null for objects, arrays and JSON null.
    /// </summary>
    public static TheoryData<string, string?, long?, double?, bool?> Lookups => new()
    {
        // key, GetString, GetLong, GetDouble, GetBool
        { "s", "7", 7, 7, null },
        { "n", "7", 7, 7, null },
        { "f", "2.5", null, 2.5, null },
        { "big", "1e30", null, 1e30, null },
        { "t", "true", null, null, true },
        { "ts", "false", null, null, false },
        { "o", null, null, null, null },
        { "a", null, null, null, null },
        { "nil", null, null, null, null },
        { "missing", null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Node_lookups_tolerate_missing_keys_and_other_types(string key, string? text, long? whole, double? number, bool? flag)
    {
        var node = Json.ParseNode(Doc);

        Assert.Equal(text, node.GetString(key));
        Assert.Equal(whole, node.GetLong(key));
        Assert.Equal(number, node.GetDouble(key));
        Assert.Equal(flag, node.GetBool(key));
    }

    [Fact]
    public void Lookups_through_absent_or_non_object_nodes_give_null()
    {
        var node = Json.ParseNode(Doc);

        Assert.Equal("v", node.GetObject("o").GetString("k"));
        // The array is not an object, so the chain has to carry on to null without a check in
        // between.
        Assert.Null(node.GetObject("a").GetString("k"));
        Assert.Null(node.GetArray("o"));
        Assert.Single(node.GetArray("a")!);
        Assert.Null(Json.ParseNode("[1]").GetString("k"));
        Assert.Null(Json.ParseNode("{bad"));
        Assert.Null(node.GetInt("big"));
        // 3000000000 fits a long but exceeds the int maximum of 2147483647, so the result is null
        // instead of a wrapped number.
        Assert.Null(Json.ParseNode("{\"n\":3000000000}").GetInt("n"));
    }

    [Fact]
    public void Serialises_properties_in_camel_case_and_public_fields()
    {
        var record = new Envelope { statusCode = 1, Id = "x", data = new Inner { lastTenWinners = [3, 0] } };

        string json = Json.Serialize(record);

        // The comparison is exact, so it also fixes the order (the property before the fields),
        // the writing of nulls, and the explicit _id name taking precedence over camel case.
        Assert.Equal("{\"_id\":\"x\",\"statusCode\":1,\"message\":null,\"data\":{\"coins\":0,\"lastTenWinners\":[3,0],\"isJoker\":null}}", json);
        Assert.Equal("{\"clickCount\":2}", Json.Serialize(new { ClickCount = 2 }));
        Assert.Equal("null", Json.Serialize(null));
    }
}
