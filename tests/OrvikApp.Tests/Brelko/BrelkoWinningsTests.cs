/*
 * Runs the game through BrelkoRig against prepared HTTP replies, from a round's result to the end
 * of TAKE. One test follows WIN up to the pending amount and down to zero, the other makes the
 * claim or the winnings read fail and waits for the toast. The game works over several frames, so
 * the tests wait with Until for a state instead of asserting straight after an action.
 */
using OrvikApp.Brelko;

namespace OrvikApp.Tests.Brelko;

/// <summary>WIN, TAKE and what the player is told when the winnings calls fail.</summary>
public sealed class BrelkoWinningsTests
{
    /// <summary>
    /// The last amount is larger than an int can hold, so the whole path has to carry long values.
    /// </summary>
    [Theory]
    [InlineData(18000)]
    [InlineData(12600)]
    [InlineData(9_999_999_999)]
    public void Win_shows_the_plain_number_and_take_counts_it_down_in_the_same_form(long pending)
    {
        using var rig = new BrelkoRig(coins: 1000);
        rig.NewRound(45);
        rig.SetPending(pending);
        rig.RoundResult("3", "red");
        rig.Until(() => rig.Stage.WinnerText == pending.ToString(System.Globalization.CultureInfo.InvariantCulture), "WIN as a plain number");

        // The claim reply, the emptied winnings and the raised balance are all in place before the
        // click, so figures read after the claim agree with it.
        rig.Http.Respond("POST", BrelkoRig.ClaimUrl, 200, "{\"success\":true,\"message\":\"ok\",\"data\":{\"claimed\":" + pending + "}}");
        rig.SetPending(0);
        rig.SetProfile(1000 + pending);
        rig.Host.Click("brelko-take");
        var shown = new List<string>();
        rig.Until(() =>
        {
            // The text is recorded before the end is tested, so the samples include the final 0.
            shown.Add(rig.Stage.WinnerText);
            return !rig.Stage.IsCollecting && rig.Stage.WinnerText == "0";
        }, "the count after TAKE");
        // NumberStyles.None accepts digits only; a sign, a thousands separator or a decimal point
        // at any sampled moment fails the test.
        Assert.All(shown, t => Assert.True(long.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _), "WIN showed '" + t + "'"));
    }

    /// <summary>
    /// Each call fails twice: with an empty message, where the game's own text must appear, and
    /// with a message from the server, which must be shown unchanged.
    /// </summary>
    public static IEnumerable<object[]> Failures =>
    [
        [BrelkoRig.ClaimUrl, 500, "", BrelkoManager.ClaimFailedText],
        [BrelkoRig.ClaimUrl, 409, "Nothing left to claim", "Nothing left to claim"],
        [BrelkoRig.WinningsUrl, 500, "", BrelkoManager.WinningBalanceFailedText],
        [BrelkoRig.WinningsUrl, 503, "Try again later", "Try again later"],
    ];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_claim_or_winnings_read_says_so(string url, int status, string message, string toast)
    {
        using var rig = new BrelkoRig(coins: 1000, pending: 360);
        rig.NewRound(45);
        rig.Until(() => rig.Stage.IsTakeShown, "TAKE");
        string body = "{\"success\":false,\"message\":\"" + message + "\"}";
        // The claim is sent by clicking TAKE, while the winnings are read again when a round's
        // result arrives. The failing reply is set only now, because TAKE had to appear from the
        // 360 pending first.
        if (url == BrelkoRig.ClaimUrl)
        {
            rig.Http.Respond("POST", url, status, body);
            rig.Host.Click("brelko-take");
        }
        else
        {
            rig.Http.Respond("GET", url, status, body);
            rig.RoundResult("3", "red");
        }
        rig.Until(() => rig.Toasts.Contains(toast), "the message '" + toast + "'");
        if (url == BrelkoRig.ClaimUrl)
        {
            // The winnings TAKE counted in go back to WIN, and the balance to the server's figure.
            rig.Until(() => rig.Game.Table.Hud.PendingWinningCoins == 360 && rig.Stage.ScoreText == "1000.00" && !rig.Stage.IsCollecting, "the figures back");
        }
    }
}
