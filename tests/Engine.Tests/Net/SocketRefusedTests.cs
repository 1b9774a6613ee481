using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>
/// With the server down every reconnect attempt is refused, over and over for as long as it stays
/// down: a refusal is routine there and costs no exception, while the attempts, their errors and the
/// giving up are what they always were. Alone, so the process's exceptions are this test's.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SocketRefusedTests
{
    private const int Attempts = 3;

    public static TheoryData<string, SocketTransport> Refusals => new()
    {
        { "127.0.0.1", SocketTransport.WebSocket },
        { "127.0.0.1", SocketTransport.PollingWithUpgrade },
        { "localhost", SocketTransport.WebSocket },
        { "localhost", SocketTransport.PollingWithUpgrade },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Attempts_against_a_refusing_port_throw_nothing_and_fail_as_before(string host, SocketTransport transport)
    {
        var uri = new Uri($"http://{host}:{SocketIoServer.FreePort()}/");
        var thrown = new ConcurrentQueue<string>();
        void Count(object? sender, FirstChanceExceptionEventArgs e) =>
            thrown.Enqueue(e.Exception.GetType().Name + ": " + e.Exception.Message + " at " + e.Exception.TargetSite);

        AppDomain.CurrentDomain.FirstChanceException += Count;
        var entries = new List<string>();
        try
        {
            using var client = new SocketClient(uri, SocketTestOptions.Fast(transport, attempts: Attempts));
            var log = new SocketEventLog(client);
            Assert.False(await client.ConnectAsync().WaitAsync(SocketTestOptions.Bound));
            await log.WaitForPrefixAsync("error:gave up");
            entries.AddRange(log.Entries);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Equal(Enumerable.Range(1, Attempts).Select(n => "attempt:" + n),
            entries.Where(e => e.StartsWith("attempt:", StringComparison.Ordinal)));
        var failures = entries.Where(e => e.StartsWith("error:connecting to", StringComparison.Ordinal)).ToList();
        Assert.Equal(Attempts + 1, failures.Count);
        // Worded as the package words a refused connect over each transport.
        string refused = $"Connection refused ({host}:{uri.Port})";
        string why = transport == SocketTransport.WebSocket ? $"Unable to connect to the remote server ({refused})" : refused;
        Assert.All(failures, e => Assert.Equal($"error:connecting to {uri} failed: {why}", e));
        Assert.Equal($"error:gave up after {Attempts} reconnection attempts", entries[^1]);
        Assert.DoesNotContain(entries, e => e is "connected" || e.StartsWith("disconnected:", StringComparison.Ordinal));
        Assert.True(thrown.IsEmpty, "exceptions while refused:\n" + string.Join("\n", thrown));
    }
}
