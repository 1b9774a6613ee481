using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Net.Testing;
using Engine.Scenes;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

public sealed class ChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeSocketClientFactory _sockets = new();
    private readonly List<string> _logs = [];
    private readonly FakeTamselSession _session = new();
    private readonly TamselSocketClient _channel;
    private readonly List<string> _raised = [];

    public ChannelTests()
    {
        Log.Sink = (_, text) => { lock (_logs) _logs.Add(text); };
        _channel = new GameObject("channel").AddComponent<TamselSocketClient>();
        _channel._socketFactory = _sockets;
        _channel._session = _session;
        _channel.Connected += () => _raised.Add("Connected");
        _channel.Joined += () => _raised.Add("Joined");
        _channel.TimerUpdated += t => _raised.Add("Timer " + t.timeLeft);
        _channel.NewRound += r => _raised.Add("NewRound " + r.roundNumber);
        _channel.PhaseChanged += p => _raised.Add("Phase " + p.phase);
        _channel.PlaySpin += r => _raised.Add("Spin " + r.winningSymbol);
        _channel.RoundCompleted += r => _raised.Add("Completed " + r.winningSymbol);
        _channel.LastTenWinners += w => _raised.Add("LastTen " + string.Join(',', w));
        _channel.BidPlaced += b => _raised.Add("Bid " + b.ticketId);
        _channel.BalanceUpdated += b => _raised.Add("Balance " + b.Coins);
        _channel.Welcome += w => _raised.Add("Welcome " + w.authenticated);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private FakeSocketClient Connect(string platform, string token = "tok")
    {
        _channel.Connect("http://h.test/", token, platform);
        var socket = _sockets.Last!;
        socket.SimulateConnect();
        _host.Step();
        return socket;
    }

    private void Push(FakeSocketClient socket, string name, string json)
    {
        socket.Push(name, json);
        _host.Step();
    }

    [Theory]
    [InlineData("app", "qz-app-")]
    [InlineData("web", "qz-")]
    [InlineData("APP", "qz-")]
    public void Each_channel_listens_under_its_prefix_and_joins_on_connect(string platform, string prefix)
    {
        var socket = Connect(platform);
        Assert.Contains(prefix + "timerUpdate", socket.ListenedEvents);
        Assert.Contains("qz-welcome", socket.ListenedEvents);
        Assert.Contains("qz-balanceUpdate", socket.ListenedEvents);
        Assert.Contains("device-forceLogout", socket.ListenedEvents);
        var join = Assert.Single(socket.Emitted);
        Assert.Equal(("qz-joinGame", "{\"platform\":\"" + (platform == "app" ? "app" : "web") + "\"}"), (join.Name, join.Json));
        Assert.Equal(SocketTransport.WebSocket, socket.Options.Transport);
        Assert.Equal(int.MaxValue, socket.Options.ReconnectionAttempts);
    }

    [Fact]
    public void Events_of_the_other_channel_are_dropped_and_payloads_without_a_channel_are_kept()
    {
        var socket = Connect("app");
        Push(socket, "qz-app-newRound", "{\"roundNumber\":5,\"timeLeft\":60,\"platform\":\"web\"}");
        Push(socket, "qz-app-newRound", "{\"roundNumber\":6,\"timeLeft\":60,\"gameType\":\"QZ\"}");
        Push(socket, "qz-app-newRound", "{\"roundNumber\":7,\"timeLeft\":60}");
        Push(socket, "qz-app-playSpin", "{\"roundNumber\":7,\"winningSymbol\":4,\"platform\":\"app\",\"gameType\":\"QZ_APP\"}");
        Push(socket, "qz-newRound", "{\"roundNumber\":8,\"timeLeft\":60}");
        Assert.Equal(["Connected", "NewRound 7", "Spin 4"], _raised);
        Assert.Contains(_logs, l => l.StartsWith("[Tamsel] dropped qz-app-newRound: platform=web", StringComparison.Ordinal));
    }

    [Fact]
    public void Last_ten_needs_its_data_and_a_second_connect_does_nothing()
    {
        var socket = Connect("web");
        Push(socket, "qz-lastTenWinners", "{\"success\":true}");
        Push(socket, "qz-lastTenWinners", "{\"success\":true,\"data\":{\"lastTenWinners\":[3,\"4\",5.0,null]}}");
        _channel.Connect("http://other.test/", "x", "app");
        Assert.Single(_sockets.Created);
        Assert.Equal("web", _channel.Platform);
        Assert.Equal(["Connected", "LastTen 3,4,5"], _raised);
    }

    [Fact]
    public void Without_a_token_no_auth_is_sent_and_a_forced_logout_goes_to_the_session()
    {
        var socket = Connect("web", token: "");
        Assert.Null(socket.Options.Auth);
        Push(socket, "device-forceLogout", "{\"forceLogout\":false}");
        Push(socket, "device-forceLogout", "{\"forceLogout\":true,\"message\":\"elsewhere\"}");
        Assert.Equal("elsewhere", Assert.Single(_session.ForceLogouts).message);
    }

    [Fact]
    public void A_server_side_close_reconnects_by_hand_two_seconds_later()
    {
        var socket = Connect("web");
        var calls = socket.ConnectCalls;
        socket.SimulateDisconnect("io server disconnect");
        _host.Step();
        _host.StepSeconds(1f);
        Assert.Equal(calls, socket.ConnectCalls);
        _host.StepSeconds(1.2f);
        Assert.Equal(calls + 1, socket.ConnectCalls);
    }
}
