/*
 * Drives the symbol game's fake socket through TamselRig and checks which events are heard, which
 * are dropped and what a reconnect does. Timer and round events carry a prefix that depends on the
 * platform, while welcome, balance and logout events have one fixed name. Pushes marked prefixed:
 * false give the full event name, and the others leave the prefix to the rig.
 */
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The symbol game's events on its table's channel: both platforms, guests, the other channel's events.</summary>
public sealed class ChannelTests
{
    [Theory]
    [InlineData("app", "qz-app-")]
    [InlineData("web", "qz-")]
    public void Each_channel_listens_under_its_prefix_and_joins_on_every_connect(string platform, string prefix)
    {
        using var rig = new TamselRig(platform: platform);
        var socket = rig.Socket;
        Assert.Contains(prefix + "timerUpdate", socket.ListenedEvents);
        Assert.Contains("qz-welcome", socket.ListenedEvents);
        Assert.Contains("qz-balanceUpdate", socket.ListenedEvents);
        Assert.Contains("device-forceLogout", socket.ListenedEvents);
        var join = ("qz-joinGame", "{\"platform\":\"" + (platform == "app" ? "app" : "web") + "\"}");
        Assert.Equal(join, (socket.Emitted[^1].Name, socket.Emitted[^1].Json));
        Assert.Equal(SocketTransport.WebSocket, socket.Options.Transport);

        // The server has to be told the platform again after a reconnect, so the same join must be
        // counted twice: once for the first connection and once for this one.
        socket.SimulateDisconnect();
        rig.Host.Step();
        socket.SimulateReconnect();
        rig.Host.Step();
        Assert.Equal(2, socket.Emitted.Count(e => (e.Name, e.Json) == join));
    }

    [Fact]
    public void Events_of_the_other_channel_are_dropped_and_payloads_without_a_channel_are_kept()
    {
        using var rig = new TamselRig(platform: "app");
        // Three pushes must not start a round: the first names the other platform, the second
        // carries a gameType of QZ, and the third uses the web prefix on an app table. Round stays
        // at -1, its value before a round is known, until a payload with neither field arrives.
        rig.Push("qz-app-newRound", "{\"roundNumber\":5,\"timeLeft\":60,\"platform\":\"web\"}", prefixed: false);
        rig.Push("qz-app-newRound", "{\"roundNumber\":6,\"timeLeft\":60,\"gameType\":\"QZ\"}", prefixed: false);
        rig.Push("qz-newRound", "{\"roundNumber\":8,\"timeLeft\":60}", prefixed: false);
        Assert.Equal(-1, rig.Controller.Round);
        rig.Push("qz-app-newRound", "{\"roundNumber\":7,\"timeLeft\":60}", prefixed: false);
        Assert.Equal(7, rig.Controller.Round);
        Assert.Contains(rig.Logs, l => l.StartsWith("[Tamsel] dropped qz-app-newRound: platform=web", StringComparison.Ordinal));
    }

    [Fact]
    public void Last_ten_needs_its_data()
    {
        using var rig = new TamselRig(platform: "web");
        rig.Push("lastTenWinners", "{\"success\":true}");
        Assert.Empty(rig.View.History);
        // Symbols may come as numbers, numeric strings or whole decimals. The null is skipped and
        // does not spoil the rest of the list.
        rig.Push("lastTenWinners", "{\"success\":true,\"data\":{\"lastTenWinners\":[3,\"4\",5.0,null]}}");
        Assert.Equal([3, 4, 5], rig.View.History.Select(h => h.symbol));
    }

    [Fact]
    public void A_guest_sends_no_auth_and_a_forced_logout_goes_to_the_session()
    {
        // The token is cleared in the before callback because the socket's options are already
        // settled once the rig is built.
        using var rig = new TamselRig(platform: "web", before: r => r.Session.Token = "");
        Assert.Null(rig.Socket.Options.Auth);
        // A forceLogout of false must be ignored, so the single recorded logout has to be the
        // second push.
        rig.Push("device-forceLogout", "{\"forceLogout\":false}", prefixed: false);
        rig.Push("device-forceLogout", "{\"forceLogout\":true,\"message\":\"elsewhere\"}", prefixed: false);
        Assert.Equal("elsewhere", Assert.Single(rig.Session.ForceLogouts).message);
    }

    [Fact]
    public void A_server_side_close_is_connected_again()
    {
        using var rig = new TamselRig(platform: "web");
        var socket = rig.Socket;
        var calls = socket.ConnectCalls;
        // In Socket.IO this reason means the server closed the connection, after which the client
        // library does not reconnect by itself. The game therefore has to call connect again.
        socket.SimulateDisconnect("io server disconnect");
        rig.Host.Step(2);
        Assert.True(socket.ConnectCalls > calls);
    }
}
