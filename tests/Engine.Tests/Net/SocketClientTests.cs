/*
 * Drives SocketClient through connecting, emitting, refusal, disconnecting and bad addresses. The
 * fixture's server is shared by the tests of the class, while each test makes its own client. Most
 * attach a SocketEventLog before they connect, so that no early event is missed, then act on the
 * client and check the recorded entries. Events arrive asynchronously, so the tests wait on the
 * log before they read what they expect.
 */
using System.Diagnostics;
using Engine.Net;

namespace Engine.Tests.Net;

// Against the real socket.io server in tests/fixtures/socketio-server. Delays are kept small through
// the options (SocketTestOptions.Fast); waits have generous upper bounds and no lower ones.
public sealed class SocketClientTests(SocketIoServerFixture shared) : IClassFixture<SocketIoServerFixture>
{
    private static readonly TimeSpan _bound = SocketTestOptions.Bound;

    [Theory]
    [InlineData(SocketTransport.WebSocket)]
    [InlineData(SocketTransport.PollingWithUpgrade)]
    public async Task Connects_receives_raw_first_argument_and_emits_objects(SocketTransport transport)
    {
        // The space, ampersand and equals sign would break the query string if they were not
        // escaped. The server sends back what it decoded.
        var query = new Dictionary<string, string> { ["room"] = "a b&c=d" };
        using var client = new SocketClient(shared.Server.Uri, SocketTestOptions.Fast(transport, query: query));
        var log = new SocketEventLog(client).Listen("welcome", "echo", "multi", "bare");

        Assert.True(await client.ConnectAsync().WaitAsync(_bound));
        Assert.True(client.IsConnected);

        var welcome = Json.ParseNode(await log.PayloadAsync("welcome"));
        Assert.Equal("a b&c=d", welcome.GetObject("query").GetString("room"));
        // The same value is expected in both cases, so a connection that began with polling must
        // have been upgraded by the time the server reports it.
        Assert.Equal("websocket", welcome.GetString("transport"));
        Assert.Equal("connected", log.Entries[0]);

        // RoundNumber comes back as roundNumber, so property names are sent in camel case. The
        // label covers characters outside ASCII and quotes that need escaping.
        Assert.True(client.Emit("echo", new { RoundNumber = 7, label = "é€ \"q\"" }));
        var echo = Json.ParseNode(await log.PayloadAsync("echo"));
        Assert.Equal(7, echo.GetInt("roundNumber"));
        Assert.Equal("é€ \"q\"", echo.GetString("label"));

        // emitMe makes the server send the named event with these arguments. "multi" carries two,
        // and only the first is handed on, as raw JSON; "bare" carries none and gives an empty
        // string.
        Assert.True(client.Emit("emitMe", new { @event = "multi", args = new object[] { new { x = 1 }, "second" } }));
        Assert.Equal("{\"x\":1}", await log.PayloadAsync("multi"));
        Assert.True(client.Emit("emitMe", new { @event = "bare" }));
        Assert.Equal("", await log.PayloadAsync("bare"));

        // The move from polling to WebSocket must not show up as a second connection or a
        // reconnect.
        Assert.Equal(1, log.Count("connected"));
        Assert.DoesNotContain(log.Entries, e => e.StartsWith("reconnected", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Emits_keep_their_order()
    {
        using var client = new SocketClient(shared.Server.Uri, SocketTestOptions.Fast());
        var log = new SocketEventLog(client).Listen("echo");
        Assert.True(await client.ConnectAsync().WaitAsync(_bound));

        for (int i = 0; i < 50; i++)
            Assert.True(client.Emit("echo", i));

        await log.WaitForAsync(e => e.Count(x => x.StartsWith("event:echo:", StringComparison.Ordinal)) == 50, "50 echoes");
        // "event:echo:" is 11 characters long, so "event:echo:7" leaves "7". The entries stay in
        // order of arrival, and the comparison below fails on a swap, a gap or a repeat.
        var numbers = log.Entries.Where(e => e.StartsWith("event:echo:", StringComparison.Ordinal)).Select(e => int.Parse(e[11..]));
        Assert.Equal(Enumerable.Range(0, 50), numbers);
    }

    [Fact]
    public async Task A_refused_token_is_an_error_and_is_retried()
    {
        using var client = new SocketClient(shared.Server.Uri, SocketTestOptions.Fast(token: "wrong"));
        var log = new SocketEventLog(client);

        // ConnectAsync gives false after the refused try, while the client goes on by itself; the
        // attempt entry awaited next shows that.
        Assert.False(await client.ConnectAsync().WaitAsync(_bound));
        await log.WaitForAsync("attempt:1");

        Assert.Contains(log.Entries, e => e.StartsWith("error:", StringComparison.Ordinal) && e.Contains("unauthorized", StringComparison.Ordinal));
        Assert.DoesNotContain("connected", log.Entries);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public async Task Disconnect_ends_the_connection_without_retrying_and_connect_starts_again()
    {
        using var client = new SocketClient(shared.Server.Uri, SocketTestOptions.Fast());
        var log = new SocketEventLog(client);
        Assert.True(await client.ConnectAsync().WaitAsync(_bound));

        var watch = Stopwatch.StartNew();
        await client.DisconnectAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"disconnect took {watch.Elapsed}");
        Assert.False(client.IsConnected);
        // Leaves time for an unwanted retry to appear. The exact list below would then contain an
        // attempt entry and fail.
        await Task.Delay(600);
        Assert.Equal(["connected", "disconnected:io client disconnect"], log.Entries);

        Assert.True(await client.ConnectAsync().WaitAsync(_bound));
        Assert.Equal(2, log.Count("connected"));
    }

    [Fact]
    public void Emit_before_connecting_is_refused_with_an_error()
    {
        using var client = new SocketClient(new Uri("http://127.0.0.1:9/"), SocketTestOptions.Fast());
        var log = new SocketEventLog(client);

        Assert.False(client.Emit("bid", new { amount = 5 }));
        Assert.False(client.Emit("ping"));

        // The log is read without waiting, so both errors must have been raised before Emit
        // returned.
        Assert.Equal(2, log.Entries.Count(e => e.StartsWith("error:emit", StringComparison.Ordinal) && e.Contains("not connected", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/relative")]
    public void Rejects_addresses_that_are_not_http_or_ws(string address)
    {
        // RelativeOrAbsolute leaves it to the client to reject "/relative", which .NET reads as a
        // file address on Unix and as relative on Windows. Assert.Throws wants exactly
        // ArgumentException; a derived type fails.
        Assert.Throws<ArgumentException>(() => new SocketClient(new Uri(address, UriKind.RelativeOrAbsolute), new SocketOptions()));
    }
}
