/*
 * Drives a FakeSocketClient by hand through connecting, emitting, receiving, dropping and
 * disposal, while a SocketEventLog writes down each raised event as text, so that one comparison
 * checks both content and order.
 */
using Engine.Net;
using Engine.Net.Testing;

namespace Engine.Tests.Net;

public sealed class FakeSocketClientTests
{
    [Fact]
    public async Task Behaves_like_the_real_client_towards_game_code()
    {
        var factory = new FakeSocketClientFactory();
        var options = new SocketOptions { Auth = SocketOptions.TokenAuth("t"), Transport = SocketTransport.WebSocket };
        var client = (FakeSocketClient)factory.Create(new Uri("http://backend/"), options);
        var log = new SocketEventLog(client).Listen("pv1-newRound");

        // Stays pending until SimulateConnect, which leaves a gap in which the next emit must be
        // refused and logged as an error.
        var connecting = client.ConnectAsync();
        Assert.False(client.Emit("pv1-getUserLastBid", new { ClickCount = 1 }));
        client.SimulateConnect();
        Assert.True(await connecting);
        Assert.True(client.Emit("pv1-getUserLastBid", new { ClickCount = 1 }));
        Assert.True(client.Emit("pv1-lastTenWinners"));
        client.Push("pv1-newRound", "{\"roundNumber\":3}");
        client.SimulateDisconnect();
        client.SimulateReconnect(2);

        Assert.Same(options, factory.Last!.Options);
        Assert.Equal(["pv1-newRound"], client.ListenedEvents);
        // Only accepted emits are kept, so the refused first one is missing. Payloads are stored
        // as camel-case JSON, and an emit without one as null.
        Assert.Equal([("pv1-getUserLastBid", "{\"clickCount\":1}"), ("pv1-lastTenWinners", (string?)null)], client.Emitted);
        Assert.Equal(
            ["error:emit 'pv1-getUserLastBid' refused: not connected", "connected", "event:pv1-newRound:{\"roundNumber\":3}",
             "disconnected:transport close", "attempt:2", "connected", "reconnected:2"],
            log.Entries);
    }

    [Fact]
    public async Task After_dispose_it_raises_nothing_and_refuses_emits()
    {
        var client = new FakeSocketClient(new Uri("http://backend/"), new SocketOptions());
        var log = new SocketEventLog(client);
        var connecting = client.ConnectAsync();

        client.Dispose();
        client.SimulateConnect();

        // The attempt that was pending at Dispose must end as false, not hang.
        Assert.False(await connecting);
        Assert.False(client.Emit("x"));
        // Even the refused emit leaves no error entry here, unlike a refusal before connecting.
        Assert.Empty(log.Entries);
    }
}
