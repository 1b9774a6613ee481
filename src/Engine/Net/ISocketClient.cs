namespace Engine.Net;

/// <summary>
/// A Socket.IO connection that keeps itself connected under the policy of its <see cref="SocketOptions"/>.
/// </summary>
/// <remarks>
/// Every event and every <see cref="On"/> handler is raised on a background (network) thread, in the
/// order the server sent the packets. Handlers must only parse and post work to their owner's
/// main-thread queue: a handler that blocks stops all reading. Exceptions thrown by handlers are caught
/// and reported through <see cref="Error"/>. No member throws for network failures.
/// </remarks>
public interface ISocketClient : IDisposable
{
    /// <summary>The server address given at creation.</summary>
    Uri ServerUri { get; }

    /// <summary>The options given at creation.</summary>
    SocketOptions Options { get; }

    /// <summary>True between the Socket.IO handshake and the loss of the connection.</summary>
    bool IsConnected { get; }

    /// <summary>The server answered the Socket.IO connect (on every connection, first or later).</summary>
    event Action? Connected;

    /// <summary>
    /// A connection ended: "io client disconnect" (our <see cref="DisconnectAsync"/>), "io server disconnect",
    /// "transport close", "transport error" or "ping timeout".
    /// </summary>
    event Action<string>? Disconnected;

    /// <summary>A retry succeeded; raised right after <see cref="Connected"/> with the retry's number (1 = first retry).</summary>
    event Action<int>? Reconnected;

    /// <summary>A retry is starting, with its number (1 = first retry after a failure or a drop).</summary>
    event Action<int>? ReconnectAttempt;

    /// <summary>Something failed: an attempt, a refused or failed emit, a server error packet, a handler.</summary>
    event Action<string>? Error;

    /// <summary>
    /// Adds a handler for a server event. It receives the raw JSON text of the event's first argument;
    /// further arguments are not delivered; an event without arguments delivers the empty string.
    /// </summary>
    void On(string eventName, Action<string> handler);

    /// <summary>Removes every handler of the event.</summary>
    void Off(string eventName);

    /// <summary>
    /// Starts connecting (and keeps reconnecting as the options say). The task ends with the first
    /// attempt: true once connected, false when it failed (retries go on in the background).
    /// Calling it while already running returns the state of the running connection.
    /// </summary>
    Task<bool> ConnectAsync();

    /// <summary>
    /// Sends an event with the payload serialised by System.Text.Json (<see cref="Json.Options"/>), or with
    /// no argument when the payload is null. Returns false (and raises <see cref="Error"/>) when not
    /// connected or the payload cannot be serialised; a send that fails later raises <see cref="Error"/>.
    /// </summary>
    bool Emit(string eventName, object? payload = null);

    /// <summary>
    /// Ends the connection and the retries. Completes within about <see cref="SocketOptions.DisconnectTimeout"/>
    /// and never throws. Raises <see cref="Disconnected"/> with "io client disconnect" if it was connected.
    /// </summary>
    Task DisconnectAsync();
}
