namespace Engine.Net;

/// <summary>Creates real <see cref="SocketClient"/>s; <see cref="Current"/> is the factory game code uses.</summary>
public sealed class SocketClientFactory : ISocketClientFactory
{
    private static ISocketClientFactory _current = new SocketClientFactory();

    /// <summary>The factory game code asks for its clients; tests replace it with a fake one.</summary>
    public static ISocketClientFactory Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? new SocketClientFactory());
    }

    public ISocketClient Create(Uri serverUri, SocketOptions options) => new SocketClient(serverUri, options);
}
