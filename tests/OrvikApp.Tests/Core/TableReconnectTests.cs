using Engine.Hosting;
using Engine.Net.Testing;
using OrvikApp.Core;
using OrvikApp.Tests.Brelko;
using OrvikApp.Tests.Orvik;
using OrvikApp.Tests.Tamsel;

namespace OrvikApp.Tests.Core;

/// <summary>
/// The wheel, the roulette and the symbol game lose and regain their channel the same way, because the
/// table does it for them: a drop shows the overlay and forgets the money figures, and after the
/// reconnect the winnings and the balance are read before the game catches up by itself. A forced
/// logout on any game's channel goes to the session.
/// </summary>
public sealed class TableReconnectTests
{
    /// <summary>One game on its table, seen from outside: its rig and what shows its catch-up ran.</summary>
    private sealed record Played(
        IDisposable Rig,
        HeadlessHost Host,
        TableContext Table,
        FakeSocketClient Socket,
        FakeHttpHandler Http,
        string WinningsUrl,
        string WinningsBody,
        Action<long> SetProfile,
        Func<int> CatchUps,
        Func<IReadOnlyList<ForceLogoutData>> ForceLogouts,
        long BalanceAfter = 1500);

    private const long PendingAfter = 250;
    private const long CoinsAfter = 1500;

    private static Played Wheel()
    {
        var rig = new OrvikRig(mode: 1, loadingPage: true);
        return new Played(rig, rig.Host, rig.Table, rig.Socket, rig.Http, rig.GameUrl("api/users/winning-balance"),
            $"{{\"success\":true,\"data\":{{\"pendingWinningCoins\":{PendingAfter}}}}}", rig.SetProfile,
            // Its catch-up asks for the round's state.
            () => rig.Socket.Emitted.Count(e => e.Name == "pv1-lastTenWinners"), () => rig.Session.ForceLogouts);
    }

    private static Played Roulette()
    {
        var rig = new BrelkoRig(loadingOverlay: true);
        return new Played(rig, rig.Host, rig.Game.Table, rig.Socket, rig.Http, BrelkoRig.WinningsUrl,
            $"{{\"success\":true,\"data\":{{\"pendingWinningCoins\":{PendingAfter}}}}}", rig.SetProfile,
            () => rig.Socket.Emitted.Count(e => e.Name == "ro-lastTenWinners"), () => rig.Session.ForceLogouts);
    }

    private static Played Symbols()
    {
        var rig = new TamselRig();
        rig.Reply("POST", "api/tamsel/users/claim-winnings", 200,
            $"{{\"success\":true,\"data\":{{\"claimedAmount\":{PendingAfter},\"totalCoins\":{CoinsAfter + PendingAfter},\"pendingWinningCoins\":0}}}}");
        return new Played(rig, rig.Host, rig.Game.Table, rig.Socket, rig.Http, TamselRig.BaseUrl + "api/tamsel/users/winning-balance",
            $"{{\"success\":true,\"data\":{{\"coins\":{CoinsAfter},\"pendingWinningCoins\":{PendingAfter}}}}}",
            coins => rig.Balance(coins, PendingAfter),
            // Its catch-up claims what was won while it was away (AUTO CLAIM is on).
            () => rig.To("api/tamsel/users/claim-winnings").Count, () => rig.Session.ForceLogouts, CoinsAfter + PendingAfter);
    }

    public static TheoryData<string> Games => new() { "wheel", "roulette", "symbols" };

    private static Played Open(string game) => game switch
    {
        "wheel" => Wheel(),
        "roulette" => Roulette(),
        "symbols" => Symbols(),
        _ => throw new ArgumentOutOfRangeException(nameof(game)),
    };

    private static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        if (!host.UntilReal(condition)) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_drop_shows_the_overlay_and_the_money_is_read_again_before_the_game_catches_up(string game)
    {
        var g = Open(game);
        using var rig = g.Rig;
        Until(g.Host, () => g.Table.Calls.IsSynced, "the first reads");

        g.Socket.SimulateDisconnect();
        g.Host.Step(2);
        Assert.True(g.Table.Hud.LoadingShown, "the overlay is not shown");
        Assert.False(g.Table.Calls.IsSynced);
        Assert.True(g.Table.Channel.IsCatchingUp);

        // The house settled a win meanwhile; its winnings read after the reconnect does not answer yet.
        g.SetProfile(CoinsAfter);
        var winnings = new TaskCompletionSource();
        g.Http.Respond("GET", g.WinningsUrl, async (_, ct) =>
        {
            await winnings.Task.WaitAsync(ct);
            return FakeHttpHandler.Reply(200, g.WinningsBody);
        });
        g.Socket.SimulateReconnect();
        g.Host.Step(3);
        Until(g.Host, () => g.Http.Requests.Count(r => r.Url == g.WinningsUrl) > 0 && !g.Table.Hud.LoadingShown, "the reads after the reconnect");
        g.Host.UntilReal(() => false, TimeSpan.FromMilliseconds(100));
        int catchUps = g.CatchUps();
        Assert.False(g.Table.Calls.IsSynced);
        Assert.True(g.Table.Channel.IsCatchingUp);

        winnings.SetResult();
        Until(g.Host, () => g.Table.Calls.IsSynced && g.CatchUps() > catchUps, "the catch-up after both reads");
        Assert.False(g.Table.Channel.IsCatchingUp);
        Assert.Equal(g.BalanceAfter, g.Table.Hud.ServerTotalCoins);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_forced_logout_on_the_channel_goes_to_the_session(string game)
    {
        var g = Open(game);
        using var rig = g.Rig;
        g.Socket.Push(TableChannel.ForceLogoutEvent, "{\"forceLogout\":false}");
        g.Host.Step(2);
        Assert.Empty(g.ForceLogouts());
        g.Socket.Push(TableChannel.ForceLogoutEvent, "{\"forceLogout\":true,\"message\":\"Signed in on another device\"}");
        g.Host.Step(2);
        Assert.Equal("Signed in on another device", Assert.Single(g.ForceLogouts()).message);
    }
}
