/*
 * Checks what a SocketClient does when its server starts late, goes away, or never comes up.
 * SocketEventLog turns the client's events into strings such as "attempt:2" or
 * "disconnected:transport close", and each test waits for one of them before it takes the next
 * step or asserts. The server object keeps its port through a stop and a start, so the client's
 * retries reach the new process.
 */
using System.Diagnostics;
using Engine.Net;

namespace Engine.Tests.Net;

// Against the real socket.io server in tests/fixtures/socketio-server. Delays are kept small through
// the options (SocketTestOptions.Fast); waits have generous upper bounds and no lower ones.
public sealed class SocketReconnectTests
{
    private static readonly TimeSpan _bound = SocketTestOptions.Bound;

    [Fact]
    public async Task Connects_through_retries_when_the_server_starts_late()
    {
        await using var server = SocketIoServer.NotStarted("normal");
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast());
        var log = new SocketEventLog(client);

        // False reports only the first try; the client goes on retrying by itself, as the wait for
        // the second attempt shows.
        Assert.False(await client.ConnectAsync().WaitAsync(_bound));
        await log.WaitForAsync("attempt:2");
        await server.StartAsync();
        await log.WaitForAsync("connected");

        var entries = log.Entries;
        // The highest attempt logged by the time of "connected" is the one that got through, so
        // with attempts 1, 2 and 3 the log must say "reconnected:3". The slice at 8 skips
        // "attempt:".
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
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast(transport));
        var log = new SocketEventLog(client).Listen("echo");
        Assert.True(await client.ConnectAsync().WaitAsync(_bound));

        if (how == "kick")
        {
            // A kick ends the connection from the server's side while the process keeps running,
            // so this case needs no restart.
            Assert.True(client.Emit("kick"));
            await log.WaitForAsync("disconnected:io server disconnect");
        }
        else
        {
            await server.StopAsync();
            // Killing the process can surface as a close or as an error, so either reason passes.
            await log.WaitForAsync(e => e.Any(x => x is "disconnected:transport close" or "disconnected:transport error"), "disconnected");
            Assert.False(client.IsConnected);
            // While disconnected, an emit returns false and logs an error instead of throwing.
            Assert.False(client.Emit("echo", 1));
            Assert.Contains(log.Entries, e => e.StartsWith("error:emit 'echo' refused", StringComparison.Ordinal));
            // The server stays down until a retry has begun, so the client has to notice the loss
            // without its help.
            await log.WaitForAsync("attempt:1");
            await server.StartAsync();
        }

        await log.WaitForPrefixAsync("reconnected:");
        var entries = log.Entries;
        var attempts = entries.Where(e => e.StartsWith("attempt:", StringComparison.Ordinal)).Select(e => int.Parse(e[8..])).ToList();
        // Attempts count up from 1 with no gap or repeat, and the reconnect carries the number of
        // the last one.
        Assert.Equal(Enumerable.Range(1, attempts.Count), attempts);
        Assert.Equal($"reconnected:{attempts[^1]}", entries.First(e => e.StartsWith("reconnected:", StringComparison.Ordinal)));
        // One "connected" comes from the first connect and one from the reconnect.
        Assert.Equal(2, entries.Count(e => e == "connected"));

        Assert.True(client.Emit("echo", "again"));
        Assert.Equal("\"again\"", await log.PayloadAsync("echo"));
    }

    [Fact]
    public async Task Without_reconnection_a_lost_connection_stays_lost()
    {
        await using var server = await SocketIoServer.StartAsync("normal");
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast(reconnection: false));
        var log = new SocketEventLog(client);
        Assert.True(await client.ConnectAsync().WaitAsync(_bound));

        await server.StopAsync();
        await log.WaitForPrefixAsync("disconnected:");
        await server.StartAsync();
        // Nothing can signal that a retry did not happen, so the test waits a fixed second. The
        // server is up again, so a retry would find it.
        await Task.Delay(1000);

        Assert.DoesNotContain(log.Entries, e => e.StartsWith("attempt:", StringComparison.Ordinal));
        Assert.False(client.IsConnected);
    }

    [Fact]
    public async Task Gives_up_after_the_attempt_limit()
    {
        await using var server = SocketIoServer.NotStarted("normal");
        using var client = new SocketClient(server.Uri, SocketTestOptions.Fast(attempts: 2));
        var log = new SocketEventLog(client);

        Assert.False(await client.ConnectAsync().WaitAsync(_bound));
        await log.WaitForPrefixAsync("error:gave up");
        // Leaves time for a third attempt to show up in the log if the limit of 2 were ignored.
        await Task.Delay(800);

        var attempts = log.Entries.Where(e => e.StartsWith("attempt:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["attempt:1", "attempt:2"], attempts);
    }
}
