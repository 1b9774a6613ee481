/*
 * Pins down how loosely typed server JSON becomes usable values: a previous bet's number, amount
 * and kind, the list of bets, the flag for more history, winning numbers and timer records. Some
 * tests fill a PreviousBetEntry by hand and call its resolving methods; others go through
 * OrvikJson.Parse, so reading and resolving are covered together. The tests share no state and can
 * run in any order.
 */
using OrvikApp.Orvik;

namespace OrvikApp.Tests.Orvik;

public sealed class PayloadTests
{
    /// <summary>
    /// Text that reads as a whole number wins, spaces allowed; otherwise bidNumber is used, and -1
    /// means that neither gave a number. A 10 from either source comes back as 0: "10" gives 0, and
    /// so does "x" with bidNumber 10.
    /// </summary>
    [Theory]
    [InlineData("7", 3, 7)]
    [InlineData("10", null, 0)]
    [InlineData(" 4", null, 4)]
    [InlineData("x", 3, 3)]
    [InlineData("x", 10, 0)]
    [InlineData("", 5, 5)]
    [InlineData(null, null, -1)]
    [InlineData("seven", null, -1)]
    [InlineData("12", null, 12)]
    public void A_previous_bet_names_its_number_by_value_then_by_bid_number(string? betValue, int? bidNumber, int expected)
    {
        Assert.Equal(expected, new PreviousBetEntry { betValue = betValue, bidNumber = bidNumber }.ResolveNumber());
    }

    /// <summary>
    /// A tie goes to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. Negative, infinite and
    /// NaN amounts become 0, and 3e12, which is beyond the int range, is capped rather than
    /// wrapped.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(99.4f, 99)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e12f, int.MaxValue)]
    public void Amounts_round_halves_to_even(float amount, int expected)
    {
        Assert.Equal(expected, new PreviousBetEntry { amount = amount }.ResolveAmount());
    }

    /// <summary>
    /// A missing or empty type counts as a number bet, and case is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("NUMBER", true)]
    [InlineData("number", true)]
    [InlineData("COLOR", false)]
    public void Number_bets(string? betType, bool expected)
    {
        Assert.Equal(expected, new PreviousBetEntry { betType = betType }.IsNumberBet());
    }

    /// <summary>
    /// An empty list is passed over like a missing one, and bets comes before bids at either level.
    /// With no filled list the result is null, hence the ?[0] in the assertion.
    /// </summary>
    [Theory]
    [InlineData("""{"bets":[{"betValue":"1"}],"bids":[{"betValue":"2"}]}""", "1")]
    [InlineData("""{"bets":[],"bids":[{"betValue":"2"}]}""", "2")]
    [InlineData("""{"bets":[],"data":{"bets":[{"betValue":"3"}],"bids":[{"betValue":"4"}]}}""", "3")]
    [InlineData("""{"data":{"bets":[],"bids":[{"betValue":"4"}]}}""", "4")]
    [InlineData("""{"bets":[],"data":{}}""", null)]
    [InlineData("""{}""", null)]
    public void The_bets_are_the_first_non_empty_list(string json, string? firstValue)
    {
        var res = OrvikJson.Parse<PreviousBetResponse>(json);
        Assert.Equal(firstValue, res.ResolveBets()?[0].betValue);
    }

    /// <summary>
    /// A false at the top does not end the search; a true inside data still counts.
    /// </summary>
    [Theory]
    [InlineData("""{"hasLastBid":true}""", true)]
    [InlineData("""{"hasLastBid":false,"data":{"hasLastBid":true}}""", true)]
    [InlineData("""{"hasLastBid":false}""", false)]
    public void More_history_is_told_at_the_top_or_inside_data(string json, bool expected)
    {
        Assert.Equal(expected, OrvikJson.Parse<PreviousBetResponse>(json).ResolveHasLastBid());
    }

    [Fact]
    public void Ten_is_the_wheel_zero()
    {
        Assert.Equal(new[] { 3, 0, 7, 0 }, OrvikSocketManager.NormalizeWinningNumbers([3, 10, 7, 0]));
        Assert.Null(OrvikSocketManager.NormalizeWinningNumbers(null));
        Assert.Equal(11, OrvikSocketManager.NormalizeWinningNumber(11));
    }

    /// <summary>
    /// Fractions, words, objects, a 1 for a bool and values beyond int are refused, not turned into
    /// defaults. ThrowsAny accepts derived types, so callers get no promise about which exception
    /// comes.
    /// </summary>
    [Theory]
    [InlineData("""{"timeLeft":"x"}""")]
    [InlineData("""{"timeLeft":1.5}""")]
    [InlineData("""{"timeLeft":"1.5"}""")]
    [InlineData("""{"timeLeft":{}}""")]
    [InlineData("""{"isJoker":1}""")]
    [InlineData("""{"isJoker":"yes"}""")]
    [InlineData("""{"roundNumber":99999999999}""")]
    [InlineData("null")]
    [InlineData("")]
    public void Records_refuse_a_used_field_they_cannot_use(string json)
    {
        Assert.ThrowsAny<Exception>(() => OrvikJson.Parse<TimerData>(json));
    }

    /// <summary>
    /// A null roundNumber falls back to 0 because the field is not nullable. In the last row
    /// winningNumber, status and phase carry odd shapes, and the record is still read.
    /// </summary>
    [Theory]
    [InlineData("""{"timeLeft":"12"}""", 12, 0, null)]
    [InlineData("""{"timeLeft":12.0,"roundNumber":"8"}""", 12, 8, null)]
    [InlineData("""{"timeLeft":null,"roundNumber":null,"isJoker":null}""", null, 0, null)]
    [InlineData("""{"timeLeft":" 7 ","isJoker":false,"winningNumber":4,"status":{"a":1},"phase":7}""", 7, 0, false)]
    public void Numbers_in_text_whole_floats_and_nulls_are_read(string json, int? timeLeft, int roundNumber, bool? joker)
    {
        var d = OrvikJson.Parse<TimerData>(json);
        Assert.Equal((timeLeft, roundNumber, joker), (d.timeLeft, d.roundNumber, d.isJoker));
    }

    /// <summary>
    /// An absent winningNumber and a null one are refused alike.
    /// </summary>
    [Theory]
    [InlineData("""{"roundNumber":7,"phase":"playSpin"}""")]
    [InlineData("""{"winningNumber":null}""")]
    public void A_spin_preview_without_its_result_is_refused(string json)
    {
        Assert.ThrowsAny<Exception>(() => OrvikJson.Parse<WinnerPreviewData>(json));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults()
    {
        var d = OrvikJson.Parse<TimerData>("""{"phase":"bidding","extra":{"a":[1]}}""");
        Assert.Equal("bidding", d.phase);
        Assert.Null(d.timeLeft);
        Assert.Null(d.isJoker);
        Assert.Equal(0, d.roundNumber);
    }
}
