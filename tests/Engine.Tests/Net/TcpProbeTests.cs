/*
 * Checks that TcpProbe.ConnectAsync reports its outcome as a SocketError value and does not throw,
 * whether the port is open or refused, the name is unknown or the probe is cancelled.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class TcpProbeTests
{
    public static TheoryData<string, bool, SocketError> Targets => new()
    {
        { "127.0.0.1", true, SocketError.Success },
        { "localhost", true, SocketError.Success },
        { "127.0.0.1", false, SocketError.ConnectionRefused },
        { "localhost", false, SocketError.ConnectionRefused },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task A_port_is_found_open_or_refused(string host, bool listening, SocketError expected)
    {
        // The listener is on IPv4 loopback only, so "localhost" must reach it even where the name
        // also resolves to ::1.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping the listener frees a port that was just in use, so a connect to it is refused.
        if (!listening)
            listener.Stop();
        try
        {
            Assert.Equal(expected, await TcpProbe.ConnectAsync(host, port, CancellationToken.None).WaitAsync(SocketTestOptions.Bound));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task A_name_that_does_not_resolve_and_a_cancelled_probe_are_failures_not_throws()
    {
        // The .invalid domain is reserved and never resolves. The exact error depends on the
        // resolver, so any failure passes.
        Assert.NotEqual(SocketError.Success, await TcpProbe.ConnectAsync("no-such-host.invalid", 80, CancellationToken.None).WaitAsync(SocketTestOptions.Bound));
        // The token is cancelled beforehand, so the result does not depend on whether port 80 is
        // open.
        Assert.Equal(SocketError.OperationAborted, await TcpProbe.ConnectAsync("127.0.0.1", 80, new CancellationToken(canceled: true)));
        Assert.Equal("Connection refused", TcpProbe.Describe(SocketError.ConnectionRefused));
    }
}
