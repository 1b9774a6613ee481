/*
 * Checks that a SocketClient is not held up by a server that accepts a connection and then says
 * nothing, or falls silent later. The servers are node in its "no-handshake" and "silent" modes,
 * and MuteTcpServer for a bare TCP connection. Two tests let the client's own timeouts act and
 * follow the retries in the log; the other two end a pending connect by Dispose or DisconnectAsync
 * and time how long that takes.
 */
using System.Diagnostics;
using Engine.Net;

namespace Engine.Tests.Net;

// Against the real socket.io server in tests/fixtures/socketio-server. Delays are kept small through
// the options (SocketTestOptions.Fast); waits have generous upper bounds and no lower ones.
public sealed class SocketStuckServerTests
{
    private static readonly TimeSpan _bound = SocketTestOptions.Bound;

    [Fact]
    public async Task A_server_that_never_answers_the_connect_times_out_and_is_retried()
    {
        await using var server = await SocketIoServer.StartAsync("no-handshake");
        // Half a second per connect keeps the test short, since at least two connects have to run
        // into the timeout.
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast(connectSeconds: 0.5));
        var log = new SocketEventLog(client);

        Assert.False(await client.ConnectAsync().WaitAsync(_bound));
        // The first error belongs to ConnectAsync, the second to a retry, so the timeout must work
        // on both paths.
        await log.WaitForAsync(e => e.Count(x => x.StartsWith("error:", StringComparison.Ordinal)) >= 2 && e.Contains("attempt:1"), "two failed attempts");

        Assert.Contains(log.Entries, e => e.StartsWith("error:", StringComparison.Ordinal) && e.Contains("handshake", StringComparison.Ordinal));
        Assert.DoesNotContain("connected", log.Entries);
    }

    [Fact]
    public async Task A_silent_server_is_dropped_after_its_ping_window_and_reconnected()
    {
        // The silent server announces pingInterval 300 ms + pingTimeout 300 ms, then stops passing traffic.
        await using var server = await SocketIoServer.StartAsync("silent");
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast());
        var log = new SocketEventLog(client);

        Assert.True(await client.ConnectAsync().WaitAsync(_bound));
        // No close arrives from the server; the client has to end the connection itself once the
        // ping window passes.
        await log.WaitForAsync("disconnected:ping timeout");
        await log.WaitForAsync("attempt:1");
        await log.WaitForAsync("reconnected:1");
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
        // The await using accepts null and then disposes nothing, so the mute-tcp cases start no
        // node process.
        await using var server = kind == "no-handshake" ? await SocketIoServer.StartAsync("no-handshake") : null;
        var uri = server?.Uri ?? mute.Uri;
        // A connect deadline far beyond the waits below: whatever closes the connection is the dispose.
        var client = new SocketClient(uri, SocketTestOptions.Fast(transport, connectSeconds: 60));
        var log = new SocketEventLog(client);

        var connecting = client.ConnectAsync();
        // The mute server tells when the client has connected; the node server gives no such
        // signal, so a fixed wait stands in.
        if (server is null)
            await mute.FirstConnection.WaitAsync(_bound);
        else
            await Task.Delay(300);

        var watch = Stopwatch.StartNew();
        client.Dispose();
        // A second dispose must do no harm, and both together must fit within the second.
        client.Dispose();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"dispose took {watch.Elapsed}");
        // The pending connect must end with false, not hang or throw.
        Assert.False(await connecting.WaitAsync(_bound));
        if (server is null)
            await mute.AllClosed().WaitAsync(_bound);
        // Gives late events time to arrive: a disposed client must log no error, no disconnect and
        // no attempt.
        await Task.Delay(300);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Disconnect_while_connecting_returns_within_its_bound()
    {
        await using var server = await SocketIoServer.StartAsync("no-handshake");
        // The connect deadline of 10 seconds lies beyond the 5 allowed below, so it cannot be what
        // ends the wait.
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast(connectSeconds: 10));
        var connecting = client.ConnectAsync();
        await Task.Delay(300);

        var watch = Stopwatch.StartNew();
        await client.DisconnectAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"disconnect took {watch.Elapsed}");
        Assert.False(await connecting.WaitAsync(_bound));
        Assert.False(client.IsConnected);
    }
}
