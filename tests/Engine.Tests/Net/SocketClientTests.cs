using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Net;

namespace Engine.Tests.Net;

// Against the real socket.io server in tests/fixtures/socketio-server. Delays are kept small through
// the options; waits have generous upper bounds and no lower ones.
public sealed class SocketClientTests(SocketIoServerFixture shared) : IClassFixture<SocketIoServerFixture>
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    private static SocketOptions Fast(SocketTransport transport = SocketTransport.WebSocket, string token = SocketIoServer.Token,
        bool reconnection = true, int attempts = int.MaxValue, double connectSeconds = 3,
        IReadOnlyDictionary<string, string>? query = null) => new()
    {
        Auth = SocketOptions.TokenAuth(token),
        Query = query,
        Transport = transport,
        Reconnection = reconnection,
        ReconnectionAttempts = attempts,
        ReconnectionDelay = TimeSpan.FromMilliseconds(100),
        ReconnectionDelayMax = TimeSpan.FromMilliseconds(300),
        ConnectionTimeout = TimeSpan.FromSeconds(connectSeconds),
        DisconnectTimeout = TimeSpan.FromMilliseconds(500),
    };

    [Theory]
    [InlineData(SocketTransport.WebSocket)]
    [InlineData(SocketTransport.PollingWithUpgrade)]
    public async Task Connects_receives_raw_first_argument_and_emits_objects(SocketTransport transport)
    {
        var query = new Dictionary<string, string> { ["room"] = "a b&c=d" };
        using var client = new SocketClient(shared.Server.Uri, Fast(transport, query: query));
        var log = new SocketEventLog(client).Listen("welcome", "echo", "multi", "bare");

        Assert.True(await client.ConnectAsync().WaitAsync(Bound));
        Assert.True(client.IsConnected);

        var welcome = Json.ParseNode(await log.PayloadAsync("welcome"));
        Assert.Equal("a b&c=d", welcome.GetObject("query").GetString("room"));
        Assert.Equal("websocket", welcome.GetString("transport"));
        Assert.Equal("connected", log.Entries[0]);

        Assert.True(client.Emit("echo", new { RoundNumber = 7, label = "é€ \"q\"" }));
        var echo = Json.ParseNode(await log.PayloadAsync("echo"));
        Assert.Equal(7, echo.GetInt("roundNumber"));
        Assert.Equal("é€ \"q\"", echo.GetString("label"));

        Assert.True(client.Emit("emitMe", new { @event = "multi", args = new object[] { new { x = 1 }, "second" } }));
        Assert.Equal("{\"x\":1}", await log.PayloadAsync("multi"));
        Assert.True(client.Emit("emitMe", new { @event = "bare" }));
        Assert.Equal("", await log.PayloadAsync("bare"));

        Assert.Equal(1, log.Count("connected"));
        Assert.DoesNotContain(log.Entries, e => e.StartsWith("reconnected", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Emits_keep_their_order()
    {
        using var client = new SocketClient(shared.Server.Uri, Fast());
        var log = new SocketEventLog(client).Listen("echo");
        Assert.True(await client.ConnectAsync().WaitAsync(Bound));

        for (int i = 0; i < 50; i++)
            Assert.True(client.Emit("echo", i));

        await log.WaitForAsync(e => e.Count(x => x.StartsWith("event:echo:", StringComparison.Ordinal)) == 50, "50 echoes");
        var numbers = log.Entries.Where(e => e.StartsWith("event:echo:", StringComparison.Ordinal)).Select(e => int.Parse(e[11..]));
        Assert.Equal(Enumerable.Range(0, 50), numbers);
    }

    [Fact]
    public async Task A_refused_token_is_an_error_and_is_retried()
    {
        using var client = new SocketClient(shared.Server.Uri, Fast(token: "wrong"));
        var log = new SocketEventLog(client);

        Assert.False(await client.ConnectAsync().WaitAsync(Bound));
        await log.WaitForAsync("attempt:1");

        Assert.Contains(log.Entries, e => e.StartsWith("error:", StringComparison.Ordinal) && e.Contains("unauthorized", StringComparison.Ordinal));
        Assert.DoesNotContain("connected", log.Entries);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public async Task Connects_through_retries_when_the_server_starts_late()
    {
        await using var server = SocketIoServer.NotStarted("normal");
        using var client = new SocketClient(server.Uri, Fast());
        var log = new SocketEventLog(client);

        Assert.False(await client.ConnectAsync().WaitAsync(Bound));
        await log.WaitForAsync("attempt:2");
        await server.StartAsync();
        await log.WaitForAsync("connected");

        var entries = log.Entries;
        int lastAttempt = entries.Where(e => e.StartsWith("attempt:", StringComparison.Ordinal)).Select(e => int.Parse(e[8..])).Max();
        await log.WaitForAsync($"reconnected:{lastAttempt}");
        Assert.True(client.IsConnected);
    }

    public static TheoryData<string, SocketTransport> LostConnections => new()
    {
        { "restart", SocketTransport.WebSocket },
        { "restart", SocketTransport.PollingWithUpgrade },
        { "kick", SocketTransport.WebSocket },
    };

    [Theory]
    [MemberData(nameof(LostConnections))]
    public async Task A_lost_connection_is_reported_and_reconnected(string how, SocketTransport transport)
    {
        await using var server = await SocketIoServer.StartAsync("normal");
        using var client = new SocketClient(server.Uri, Fast(transport));
        var log = new SocketEventLog(client).Listen("echo");
        Assert.True(await client.ConnectAsync().WaitAsync(Bound));

        if (how == "kick")
        {
            Assert.True(client.Emit("kick"));
            await log.WaitForAsync("disconnected:io server disconnect");
        }
        else
        {
            await server.StopAsync();
            await log.WaitForAsync(e => e.Any(x => x is "disconnected:transport close" or "disconnected:transport error"), "disconnected");
            Assert.False(client.IsConnected);
            Assert.False(client.Emit("echo", 1));
            Assert.Contains(log.Entries, e => e.StartsWith("error:emit 'echo' refused", StringComparison.Ordinal));
            await log.WaitForAsync("attempt:1");
            await server.StartAsync();
        }

        await log.WaitForPrefixAsync("reconnected:");
        var entries = log.Entries;
        var attempts = entries.Where(e => e.StartsWith("attempt:", StringComparison.Ordinal)).Select(e => int.Parse(e[8..])).ToList();
        Assert.Equal(Enumerable.Range(1, attempts.Count), attempts);
        Assert.Equal($"reconnected:{attempts[^1]}", entries.First(e => e.StartsWith("reconnected:", StringComparison.Ordinal)));
        Assert.Equal(2, entries.Count(e => e == "connected"));

        Assert.True(client.Emit("echo", "again"));
        Assert.Equal("\"again\"", await log.PayloadAsync("echo"));
    }

    [Fact]
    public async Task Without_reconnection_a_lost_connection_stays_lost()
    {
        await using var server = await SocketIoServer.StartAsync("normal");
        using var client = new SocketClient(server.Uri, Fast(reconnection: false));
        var log = new SocketEventLog(client);
        Assert.True(await client.ConnectAsync().WaitAsync(Bound));

        await server.StopAsync();
        await log.WaitForPrefixAsync("disconnected:");
        await server.StartAsync();
        await Task.Delay(1000);

        Assert.DoesNotContain(log.Entries, e => e.StartsWith("attempt:", StringComparison.Ordinal));
        Assert.False(client.IsConnected);
    }

    [Fact]
    public async Task Gives_up_after_the_attempt_limit()
    {
        await using var server = SocketIoServer.NotStarted("normal");
        using var client = new SocketClient(server.Uri, Fast(attempts: 2));
        var log = new SocketEventLog(client);

        Assert.False(await client.ConnectAsync().WaitAsync(Bound));
        await log.WaitForPrefixAsync("error:gave up");
        await Task.Delay(800);

        var attempts = log.Entries.Where(e => e.StartsWith("attempt:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["attempt:1", "attempt:2"], attempts);
    }

    [Fact]
    public async Task A_server_that_never_answers_the_connect_times_out_and_is_retried()
    {
        await using var server = await SocketIoServer.StartAsync("no-handshake");
        using var client = new SocketClient(server.Uri, Fast(connectSeconds: 0.5));
        var log = new SocketEventLog(client);

        Assert.False(await client.ConnectAsync().WaitAsync(Bound));
        await log.WaitForAsync(e => e.Count(x => x.StartsWith("error:", StringComparison.Ordinal)) >= 2 && e.Contains("attempt:1"), "two failed attempts");

        Assert.Contains(log.Entries, e => e.StartsWith("error:", StringComparison.Ordinal) && e.Contains("handshake", StringComparison.Ordinal));
        Assert.DoesNotContain("connected", log.Entries);
    }

    [Fact]
    public async Task A_silent_server_is_dropped_after_its_ping_window_and_reconnected()
    {
        // The silent server announces pingInterval 300 ms + pingTimeout 300 ms, then stops passing traffic.
        await using var server = await SocketIoServer.StartAsync("silent");
        using var client = new SocketClient(server.Uri, Fast());
        var log = new SocketEventLog(client);

        Assert.True(await client.ConnectAsync().WaitAsync(Bound));
        await log.WaitForAsync("disconnected:ping timeout");
        await log.WaitForAsync("attempt:1");
        await log.WaitForAsync("reconnected:1");
    }

    [Fact]
    public async Task Disconnect_ends_the_connection_without_retrying_and_connect_starts_again()
    {
        using var client = new SocketClient(shared.Server.Uri, Fast());
        var log = new SocketEventLog(client);
        Assert.True(await client.ConnectAsync().WaitAsync(Bound));

        var watch = Stopwatch.StartNew();
        await client.DisconnectAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"disconnect took {watch.Elapsed}");
        Assert.False(client.IsConnected);
        await Task.Delay(600);
        Assert.Equal(["connected", "disconnected:io client disconnect"], log.Entries);

        Assert.True(await client.ConnectAsync().WaitAsync(Bound));
        Assert.Equal(2, log.Count("connected"));
    }

    [Fact]
    public void Emit_before_connecting_is_refused_with_an_error()
    {
        using var client = new SocketClient(new Uri("http://127.0.0.1:9/"), Fast());
        var log = new SocketEventLog(client);

        Assert.False(client.Emit("bid", new { amount = 5 }));
        Assert.False(client.Emit("ping"));

        Assert.Equal(2, log.Entries.Count(e => e.StartsWith("error:emit", StringComparison.Ordinal) && e.Contains("not connected", StringComparison.Ordinal)));
    }

    public static TheoryData<string, SocketTransport> StuckServers => new()
    {
        { "no-handshake", SocketTransport.WebSocket },
        { "no-handshake", SocketTransport.PollingWithUpgrade },
        { "mute-tcp", SocketTransport.PollingWithUpgrade },
        { "mute-tcp", SocketTransport.WebSocket },
    };

    [Theory]
    [MemberData(nameof(StuckServers))]
    public async Task Dispose_while_connecting_returns_at_once_and_closes_the_connection(string kind, SocketTransport transport)
    {
        await using var mute = new MuteTcpServer();
        await using var server = kind == "no-handshake" ? await SocketIoServer.StartAsync("no-handshake") : null;
        var uri = server?.Uri ?? mute.Uri;
        // A connect deadline far beyond the waits below: whatever closes the connection is the dispose.
        var client = new SocketClient(uri, Fast(transport, connectSeconds: 60));
        var log = new SocketEventLog(client);

        var connecting = client.ConnectAsync();
        if (server is null)
            await mute.FirstConnection.WaitAsync(Bound);
        else
            await Task.Delay(300);

        var watch = Stopwatch.StartNew();
        client.Dispose();
        client.Dispose();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"dispose took {watch.Elapsed}");
        Assert.False(await connecting.WaitAsync(Bound));
        if (server is null)
            await mute.AllClosed().WaitAsync(Bound);
        await Task.Delay(300);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Disconnect_while_connecting_returns_within_its_bound()
    {
        await using var server = await SocketIoServer.StartAsync("no-handshake");
        using var client = new SocketClient(server.Uri, Fast(connectSeconds: 10));
        var connecting = client.ConnectAsync();
        await Task.Delay(300);

        var watch = Stopwatch.StartNew();
        await client.DisconnectAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"disconnect took {watch.Elapsed}");
        Assert.False(await connecting.WaitAsync(Bound));
        Assert.False(client.IsConnected);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/relative")]
    public void Rejects_addresses_that_are_not_http_or_ws(string address)
    {
        Assert.Throws<ArgumentException>(() => new SocketClient(new Uri(address, UriKind.RelativeOrAbsolute), new SocketOptions()));
    }

    /// <summary>Accepts TCP connections and never sends a byte; tells when its peers have gone.</summary>
    private sealed class MuteTcpServer : IAsyncDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly List<Task> _closed = [];
        private readonly TaskCompletionSource _first = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenSource _stop = new();

        public MuteTcpServer()
        {
            _listener.Start();
            _ = AcceptLoopAsync();
        }

        public Uri Uri => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

        public Task FirstConnection => _first.Task;

        public Task AllClosed()
        {
            lock (_closed)
                return Task.WhenAll([.. _closed]);
        }

        public ValueTask DisposeAsync()
        {
            _stop.Cancel();
            _listener.Stop();
            return ValueTask.CompletedTask;
        }

        private async Task AcceptLoopAsync()
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync(_stop.Token);
                    lock (_closed)
                        _closed.Add(DrainUntilClosedAsync(socket));
                    _first.TrySetResult();
                }
            }
            catch (Exception)
            {
                // Stopped.
            }
        }

        private async Task DrainUntilClosedAsync(Socket socket)
        {
            var buffer = new byte[4096];
            try
            {
                while (await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token) > 0)
                {
                }
            }
            catch (Exception)
            {
                // Reset counts as closed.
            }
            socket.Dispose();
        }
    }
}
