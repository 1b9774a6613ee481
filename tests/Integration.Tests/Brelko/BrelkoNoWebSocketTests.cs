/*
 * Plays one roulette round, from bet to TAKE, against a house launched with --no-websocket. The
 * coins prove that the round works; the server's output, read at the end, proves that it ran over
 * polling after a refused WebSocket.
 */
using OrvikApp.Core;

namespace Integration.Tests.Brelko;

/// <summary>The roulette on a network that refuses WebSockets: its channel stays on long polling and plays.</summary>
public sealed class BrelkoNoWebSocketTests : IDisposable
{
    /// <summary>
    /// The launch flag applies to the whole server, so this class starts its own and disposes it.
    /// </summary>
    private readonly HouseServer _house = HouseServer.LaunchWith(["--no-websocket"]);

    public void Dispose() => _house.Dispose();

    [Fact]
    public void A_round_is_bet_won_and_taken_over_long_polling()
    {
        using var rig = new BrelkoHouseRig(_house);
        rig.FreshRound();
        rig.NextResult("17");
        rig.Stakes.SelectChip(10);
        Assert.True(rig.Stakes.PlaceBet("NUMBER|17"));
        rig.Host.Click("brelko-betok");
        rig.Until(() => rig.Stakes.IsConfirmed("NUMBER|17"), "the accepted bet");

        rig.Advance("playSpin");
        rig.Until(() => rig.Stage.Wheel!.IsSpinning, "the spin");
        rig.Until(() => !rig.Stage.Wheel!.IsSpinning, "the ball to stop", 20);
        Assert.Equal("17", rig.Stage.Wheel!.PocketUnderBall);
        rig.Advance("calculating");
        // A stake of 10 on a single number returns 36 times itself, 360 with the stake included;
        // TAKE then leaves 10000 - 10 + 360 = 10350.
        rig.Until(() => rig.Hud.PendingWinningCoins == 360, "the winnings on the terminal");

        rig.Host.Click("brelko-take");
        rig.Until(() => rig.HouseCoins == 10000 - 10 + 360 && rig.Hud.PendingWinningCoins == 0, "the claim");

        string output = _house.RecentOutput;
        Assert.Contains("WebSocket refused", output, StringComparison.Ordinal);
        Assert.Contains("connected over polling", output, StringComparison.Ordinal);
        Assert.DoesNotContain("connected over websocket", output, StringComparison.Ordinal);
    }
}
