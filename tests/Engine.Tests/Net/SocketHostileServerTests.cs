using Engine.Net;

namespace Engine.Tests.Net;

// A server that sends more than any message of the backend, and a network that refuses WebSockets,
// against the real socket.io server in tests/fixtures/socketio-server.
public sealed class SocketHostileServerTests
{
    private const long Cap = 256 * 1024;

    private static SocketOptions Options(SocketTransport transport) => new()
    {
        Auth = SocketOptions.TokenAuth(SocketIoServer.Token),
        Transport = transport,
        ReconnectionDelay = TimeSpan.FromMilliseconds(100),
        ReconnectionDelayMax = TimeSpan.FromMilliseconds(300),
        ConnectionTimeout = TimeSpan.FromSeconds(5),
        DisconnectTimeout = TimeSpan.FromMilliseconds(500),
        MaxMessageBytes = Cap,
    };

    // The oversized message is dropped unread, the connection ends, and the client comes back by itself;
    // a message under the cap still arrives on the new connection.
    [Theory]
    [InlineData("normal", SocketTransport.WebSocket, "sendBig")]
    [InlineData("normal", SocketTransport.WebSocket, "sendEndless")]
    [InlineData("normal", SocketTransport.PollingWithUpgrade, "sendEndless")]
    [InlineData("no-websocket", SocketTransport.PollingWithUpgrade, "sendBig")]
    public async Task A_message_over_the_cap_drops_the_connection_and_the_client_reconnects(string mode, SocketTransport transport, string request)
    {
        await using var server = await SocketIoServer.StartAsync(mode);
        using var client = new SocketClient(server.Uri, Options(transport));
        var log = new SocketEventLog(client);
        var oversized = 0;
        client.On("big", payload =>
        {
            if (payload.Length > Cap) Interlocked.Increment(ref oversized);
            else log.Note("event:big:" + payload.Length);
        });
        client.On("endless", _ => Interlocked.Increment(ref oversized));
        Assert.True(await client.ConnectAsync().WaitAsync(SocketTestOptions.Bound));

        Assert.True(client.Emit(request, new { bytes = 4 * Cap }));
        await log.WaitForAsync("reconnected:1");

        Assert.Contains("disconnected:message too large", log.Entries);
        Assert.Contains(log.Entries, e => e.StartsWith("error:", StringComparison.Ordinal) && e.Contains("over 262144 bytes", StringComparison.Ordinal));
        Assert.Equal(0, Volatile.Read(ref oversized));

        Assert.True(client.Emit("sendBig", new { bytes = 1000 }));
        await log.WaitForAsync("event:big:1002");
    }

    // The server offers the upgrade but no WebSocket gets through: the client plays on over long polling,
    // emits more than once (each over the same serializer) and comes back over polling after a kick.
    [Fact]
    public async Task Polling_with_upgrade_plays_on_where_websockets_are_refused()
    {
        await using var server = await SocketIoServer.StartAsync("no-websocket");
        using var client = new SocketClient(server.Uri, Options(SocketTransport.PollingWithUpgrade));
        var log = new SocketEventLog(client).Listen("welcome", "echo");

        Assert.True(await client.ConnectAsync().WaitAsync(SocketTestOptions.Bound));
        Assert.Equal("polling", Json.ParseNode(await log.PayloadAsync("welcome")).GetString("transport"));

        for (int i = 0; i < 3; i++)
            Assert.True(client.Emit("echo", new { n = i }));
        await log.WaitForAsync(e => e.Count(x => x.StartsWith("event:echo:", StringComparison.Ordinal)) == 3, "three echoes");
        Assert.Equal(["{\"n\":0}", "{\"n\":1}", "{\"n\":2}"],
            log.Entries.Where(e => e.StartsWith("event:echo:", StringComparison.Ordinal)).Select(e => e[11..]));

        Assert.True(client.Emit("kick"));
        await log.WaitForAsync("reconnected:1");
        await log.WaitForAsync(e => e.Count(x => x.StartsWith("event:welcome:", StringComparison.Ordinal)) == 2, "a second welcome");
        Assert.Equal(2, log.Count("connected"));
        Assert.True(client.Emit("echo", new { n = 3 }));
        await log.WaitForPrefixAsync("event:echo:{\"n\":3}");
    }
}
