using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// Whether a server accepts a TCP connection, found without an exception: the event-args connect
/// reports a refusal in <see cref="SocketError"/> where the other connects throw it. For callers that
/// ask again and again while a server is down, where a refusal is routine.
/// </summary>
public static class TcpProbe
{
    /// <summary>
    /// Resolves the host (an address is taken as it is) and tries each of its addresses in turn until
    /// one accepts. Success, or the last address's failure; <see cref="SocketError.OperationAborted"/>
    /// when cancelled. A name that does not resolve costs the one exception the resolver throws.
    /// </summary>
    public static async Task<SocketError> ConnectAsync(string host, int port, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IPAddress.TryParse(host, out var address))
            return await ConnectAsync([address], port, cancellationToken).ConfigureAwait(false);
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(host, cancellationToken).ConfigureAwait(false);
        }
        catch (SocketException ex)
        {
            return ex.SocketErrorCode;
        }
        catch (OperationCanceledException)
        {
            return SocketError.OperationAborted;
        }
        return addresses.Length == 0 ? SocketError.HostNotFound : await ConnectAsync(addresses, port, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Tries the addresses in turn until one accepts; as <see cref="ConnectAsync(string, int, CancellationToken)"/>.</summary>
    public static async Task<SocketError> ConnectAsync(IReadOnlyList<IPAddress> addresses, int port, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        var result = SocketError.HostNotFound;
        foreach (var address in addresses)
        {
            if (cancellationToken.IsCancellationRequested)
                return SocketError.OperationAborted;
            // A box without IPv6 cannot even open the socket.
            if (address.AddressFamily == AddressFamily.InterNetworkV6 && !Socket.OSSupportsIPv6)
                continue;
            result = await ConnectOnceAsync(address, port, cancellationToken).ConfigureAwait(false);
            if (result == SocketError.Success)
                return result;
        }
        return cancellationToken.IsCancellationRequested ? SocketError.OperationAborted : result;
    }

    /// <summary>The system's text for a failure, as a thrown <see cref="SocketException"/> would carry it.</summary>
    public static string Describe(SocketError error) => new SocketException((int)error).Message;

    private static async Task<SocketError> ConnectOnceAsync(IPAddress address, int port, CancellationToken cancellationToken)
    {
        using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        using var connect = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(address, port) };
        var done = new TaskCompletionSource<SocketError>(TaskCreationOptions.RunContinuationsAsynchronously);
        connect.Completed += (_, e) => done.TrySetResult(e.SocketError);
        if (!socket.ConnectAsync(connect))
            done.TrySetResult(connect.SocketError);
        // Cancelling ends the pending connect with OperationAborted; disposing the registration waits
        // for a running callback, so the event args outlive it.
        using (cancellationToken.UnsafeRegister(static state => Socket.CancelConnectAsync((SocketAsyncEventArgs)state!), connect))
            return await done.Task.ConfigureAwait(false);
    }
}
