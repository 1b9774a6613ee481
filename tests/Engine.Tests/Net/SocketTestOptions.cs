/*
 * Builds socket settings with short retry and disconnect times (100 to 300 ms between retries, 500
 * ms to disconnect), so that a test can go through several reconnects well within the 15 seconds
 * of Bound.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public static class SocketTestOptions
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>
    /// With the defaults retries are practically unlimited; a test of giving up must pass its own
    /// attempts.
    /// </summary>
    public static SocketOptions Fast(SocketTransport transport = SocketTransport.WebSocket, string token = SocketIoServer.Token,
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
}
