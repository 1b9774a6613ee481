/*
 * Checks how TamselApiResult reads numbers and messages out of loosely shaped JSON, and the exact
 * text of the body sent for a bid.
 */
using System.Text.Json.Nodes;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

public sealed class ApiResultTests
{
    private static TamselApiResult Of(string json) => new() { Json = JsonNode.Parse(json) as JsonObject };

    /// <summary>
    /// A top-level key wins over one inside data, even when it is null. Halves go to the even
    /// neighbour, so 12.5 gives 12 and 13.5 gives 14. Text is trimmed and parsed; booleans and
    /// numbers too large for a long give null.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"win\":12.5}}", 12L)]
    [InlineData("{\"win\":13.5}", 14L)]
    [InlineData("{\"win\":\"40\"}", 40L)]
    [InlineData("{\"win\":\" -7 \"}", -7L)]
    [InlineData("{\"win\":\"forty\"}", null)]
    [InlineData("{\"win\":null,\"data\":{\"win\":5}}", null)]
    [InlineData("{\"win\":true}", null)]
    [InlineData("{\"win\":1e30}", null)]
    [InlineData("{\"data\":\"oops\"}", null)]
    [InlineData("{}", null)]
    public void Long_reads_whole_numbers_from_the_top_level_or_data(string json, long? expected) =>
        Assert.Equal(expected, Of(json).Long("win"));

    /// <summary>
    /// A null message is passed over in favour of error, but an empty one counts as found, ends the
    /// search and yields the fallback.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"\",\"error\":\"bad\"}", "X")]
    [InlineData("{\"data\":{\"message\":\"closed\"}}", "closed")]
    [InlineData("{\"message\":null,\"error\":\"bad\"}", "bad")]
    [InlineData("{\"message\":42}", "42")]
    [InlineData("{}", "X")]
    public void Message_takes_the_first_present_text_or_the_fallback(string json, string expected) =>
        Assert.Equal(expected, Of(json).Message("X"));

    /// <summary>
    /// Symbol 7 has an amount of 0 and is left out; the text is compared as a whole, so property
    /// order and spacing matter.
    /// </summary>
    [Fact]
    public void The_bid_body_is_compact_in_key_order_and_leaves_out_empty_entries() =>
        Assert.Equal("{\"platform\":\"app\",\"bets\":[{\"betType\":\"SYMBOL\",\"symbol\":3,\"amount\":10},{\"betType\":\"SYMBOL\",\"symbol\":12,\"amount\":5}]}",
            TamselApiClient.BidBody("app", new SortedDictionary<int, int> { [3] = 10, [7] = 0, [12] = 5 }));
}
