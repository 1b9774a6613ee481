using Engine.Hosting;

namespace Engine.Net;

/// <summary>Creates real <see cref="SocketClient"/>s; <see cref="Current"/> is the factory game code uses.</summary>
public sealed class SocketClientFactory : ISocketClientFactory
{
    /// <summary>The factory game code of the current world asks for its clients; tests replace it with a fake one.</summary>
    public static ISocketClientFactory Current
    {
        get => EngineWorld.Current.Sockets;
        set => EngineWorld.Current.Sockets = value ?? new SocketClientFactory();
    }

    public ISocketClient Create(Uri serverUri, SocketOptions options) => new SocketClient(serverUri, options);
}
