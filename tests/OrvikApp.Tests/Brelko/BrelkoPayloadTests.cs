/*
 * Pins how roulette JSON is turned into typed data and how stakes are turned back into a request.
 * The RoPayloadReader cases show which field names, nesting and number formats each reader accepts
 * and which defaults it falls back to. The BrelkoBetPayload cases fix the request body and the
 * ordered list of addresses to try. The tests call these methods directly, without a table or
 * host, so a failure points at the parsing itself.
 */
using OrvikApp.Brelko;

namespace OrvikApp.Tests.Brelko;

public sealed class BrelkoPayloadTests
{
    /// <summary>
    /// Times are taken from spinTime, then duration, then timeLeft, passing over zeros: 0, 0, 7
    /// gives 7, while "4" and 9 gives 4. With none present the result is 0. An array root and a
    /// data wrapper are opened, and a null winningNumber gives way to number.
    /// </summary>
    [Theory]
    [InlineData("""[{"data":{"number":"00","duration":"12"}}]""", "00", 12)]
    [InlineData("""{"winningNumber":17,"spinTime":0,"duration":0,"timeLeft":7}""", "17", 7)]
    [InlineData("""{"result":"5","spinTime":"4","duration":9}""", "5", 4)]
    [InlineData("""{"winningNumber":null,"number":"3"}""", "3", 0)]
    public void PlaySpin_shapes(string json, string number, int seconds)
    {
        var spin = RoPayloadReader.PlaySpin(json);
        Assert.Equal((number, seconds), (spin.winningNumber, spin.spinSeconds));
    }

    /// <summary>
    /// Unlike the spin reader, this one does not look inside a data wrapper, so the second case
    /// yields empty strings, not a number.
    /// </summary>
    [Theory]
    [InlineData("""{"number":"17","color":"black"}""", "17", "black")]
    [InlineData("""{"data":{"winningNumber":"17"}}""", "", "")]
    public void RoundResult_is_read_as_it_comes(string json, string number, string color) =>
        Assert.Equal(new RoRoundResultData(number, color), RoPayloadReader.RoundResult(json));

    /// <summary>
    /// Winners may be objects or plain text, and an element without a number is dropped, not kept
    /// as a blank. A time of "-3" is raised to 0, and roundWinningNumber serves as the winning
    /// number.
    /// </summary>
    [Fact]
    public void LastTenWinners_from_data_with_mixed_elements_and_a_negative_time()
    {
        var d = RoPayloadReader.LastTenWinners("""{"data":{"lastTenWinners":[{"winningNumber":5},"17",{"x":1}],"currentPhase":"playSpin","timeLeft":"-3","roundWinningNumber":"00"}}""")!;
        Assert.Equal(new[] { "5", "17" }, d.lastTenWinners);
        Assert.Equal(("playSpin", 0, "00"), (d.currentPhase, d.timeLeft, d.winningNumber));
    }

    /// <summary>
    /// A list without a wrapper carries no round state, so the phase defaults to bidding and the
    /// numbers to 0.
    /// </summary>
    [Fact]
    public void LastTenWinners_as_a_bare_list()
    {
        var d = RoPayloadReader.LastTenWinners("[1, 2, \"00\"]")!;
        Assert.Equal(new[] { "1", "2", "00" }, d.lastTenWinners);
        Assert.Equal(("bidding", 0, 0, 0, ""), (d.currentPhase, d.timeLeft, d.duration, d.roundNumber, d.winningNumber));
    }

    /// <summary>
    /// Both balances exceed the 32-bit limit of 2,147,483,647, so reading them through an int would
    /// fail or corrupt them. A null phase stays null, and a packet without data gives null data,
    /// not a balance of zero.
    /// </summary>
    [Fact]
    public void Numbers_in_text_and_nulls_are_tolerated_and_balances_are_64_bit()
    {
        var t = RoPayloadReader.Timer("""{"roundNumber":"4","phase":null,"timeLeft":"11"}""");
        Assert.Equal((4, null, 11), (t.roundNumber, t.phase, t.timeLeft));
        var b = RoPayloadReader.BalanceUpdate("""{"data":{"coins":"9000000000","pendingWinningCoins":5000000000,"type":"round_won"}}""");
        Assert.Equal((9_000_000_000L, 5_000_000_000L), (b.data!.coins, b.data.pendingWinningCoins));
        Assert.Null(RoPayloadReader.BalanceUpdate("""{"success":true}""").data);
    }

    /// <summary>
    /// Wrong field values are tolerated, but a wrong root throws, so callers of these readers must
    /// be ready to catch.
    /// </summary>
    [Theory]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("[1]")]
    [InlineData("{")]
    public void A_root_that_is_not_an_object_fails_the_reading(string json)
    {
        Assert.ThrowsAny<Exception>(() => RoPayloadReader.Timer(json));
        Assert.ThrowsAny<Exception>(() => RoPayloadReader.BalanceUpdate(json));
    }

    /// <summary>
    /// A single betValue wins over betValues, and types are put in upper case. Halves round to the
    /// even number, so 2.5 becomes 2 and 3.5 becomes 4, and a negative amount becomes 0. Bets
    /// lacking a type or value are left out; if none remain, or the text is not JSON, the result is
    /// null and there is nothing to send.
    /// </summary>
    [Theory]
    [InlineData("""{"bets":[{"betType":"DOZEN","betValue":"1","betValues":["1"],"amount":10}]}""", """{"gameType":"RO","bets":[{"betType":"DOZEN","betValue":"1","amount":10}]}""")]
    [InlineData("""{"bets":[{"betType":"split","betValues":["2","3"],"amount":2.5}]}""", """{"gameType":"RO","bets":[{"betType":"SPLIT","betValue":["2","3"],"amount":2}]}""")]
    [InlineData("""{"bets":[{"betType":"NUMBER","betValue":"17","amount":3.5},{"betType":"SIX_LINE","betValues":["1","2","3","4","5","6"],"amount":-1}]}""", """{"gameType":"RO","bets":[{"betType":"NUMBER","betValue":"17","amount":4},{"betType":"SIX_LINE","betValue":["1","2","3","4","5","6"],"amount":0}]}""")]
    [InlineData("""{"bets":[{"betType":"","betValue":"1","amount":1},{"betType":"NUMBER","betValue":" ","amount":1}]}""", null)]
    [InlineData("not json", null)]
    public void Bet_payload(string document, string? payload) => Assert.Equal(payload, BrelkoBetPayload.Build(document));

    /// <summary>
    /// Order matters, since a 404 moves the bet on to the next address. The configured end point
    /// comes second, with its outer slashes trimmed, so "/x/" gives x/bet.
    /// </summary>
    [Fact]
    public void Bet_urls_drop_repeats_and_an_empty_end_point()
    {
        Assert.Equal(
            new[] { "http://h/api/ro/bets", "http://h/api/roulette/bet", "http://h/roulette/bet", "http://h/api/bet", "http://h/bet" },
            BrelkoBetPayload.BuildBetSubmitUrls("http://h/", "api/roulette/"));
        Assert.Equal(5, BrelkoBetPayload.BuildBetSubmitUrls("http://h", "").Count);
        Assert.Equal("http://h/x/bet", BrelkoBetPayload.BuildBetSubmitUrls("http://h", "/x/")[1]);
    }
}
