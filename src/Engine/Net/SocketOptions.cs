namespace Engine.Net;

/// <summary>
/// Connection settings of one <see cref="ISocketClient"/>. The defaults are the backend's:
/// path "/socket.io", Engine.IO 4, reconnection on with 2000 ms delay growing to at most 5000 ms,
/// randomisation 0.5, no attempt limit, 20 s to complete the Socket.IO handshake.
/// </summary>
/// <remarks>A class rather than a record so that printing it can never show <see cref="Auth"/>.</remarks>
public sealed class SocketOptions
{
    /// <summary>The only Engine.IO protocol revision the client speaks.</summary>
    public const int EngineIoVersion = 4;

    /// <summary>Server path of the Socket.IO endpoint.</summary>
    public string Path { get; init; } = "/socket.io";

    /// <summary>Object sent with the Socket.IO connect packet (serialised as JSON), or null for none.</summary>
    public object? Auth { get; init; }

    /// <summary>Extra query parameters of the connection URL (escaped when sent).</summary>
    public IReadOnlyDictionary<string, string>? Query { get; init; }

    /// <summary>Whether a failed or lost connection is retried.</summary>
    public bool Reconnection { get; init; } = true;

    /// <summary>Retries after a failure or a drop before giving up; <see cref="int.MaxValue"/> means no limit.</summary>
    public int ReconnectionAttempts { get; init; } = int.MaxValue;

    /// <summary>Delay before the first retry; it doubles with each further retry.</summary>
    public TimeSpan ReconnectionDelay { get; init; } = TimeSpan.FromMilliseconds(2000);

    /// <summary>Upper bound of the retry delay.</summary>
    public TimeSpan ReconnectionDelayMax { get; init; } = TimeSpan.FromMilliseconds(5000);

    /// <summary>Jitter of the retry delay, 0 to 1 (0.5: the delay varies by up to half either way).</summary>
    public double RandomizationFactor { get; init; } = 0.5;

    /// <summary>Time from the start of an attempt until the server has answered the Socket.IO connect.</summary>
    public TimeSpan ConnectionTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Polling with upgrade (staying on polling where a WebSocket cannot be opened), or WebSocket only.</summary>
    public SocketTransport Transport { get; init; } = SocketTransport.PollingWithUpgrade;

    /// <summary>
    /// Server ping interval assumed until the server's Engine.IO handshake states its own
    /// (over polling it is never seen, so this value stays in force).
    /// </summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(25);

    /// <summary>Grace after a missed ping before the connection counts as lost (see <see cref="PingInterval"/>).</summary>
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Largest message the server may send (a WebSocket message with all its fragments, or one polling
    /// reply); a bigger one drops the connection, which is then retried as after any drop.
    /// </summary>
    public long MaxMessageBytes { get; init; } = DefaultMaxMessageBytes;

    /// <summary>The backend's messages are a few kilobytes; this leaves ample room.</summary>
    public const long DefaultMaxMessageBytes = 1024 * 1024;

    /// <summary>How long a disconnect may take before the connection is dropped without goodbye.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The backend's authentication payload: <c>{"token": token}</c>.</summary>
    public static IReadOnlyDictionary<string, string> TokenAuth(string token) =>
        new Dictionary<string, string> { ["token"] = token };
}
