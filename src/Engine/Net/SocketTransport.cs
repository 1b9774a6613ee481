namespace Engine.Net;

/// <summary>How a socket connection reaches the server.</summary>
public enum SocketTransport
{
    /// <summary>Ask over HTTP long polling first, then move to a WebSocket when the server offers one.</summary>
    PollingWithUpgrade,

    /// <summary>Open a WebSocket straight away.</summary>
    WebSocket,
}
