namespace Engine.Net;

/// <summary>Creates socket clients, so that game code can be handed fakes in tests.</summary>
public interface ISocketClientFactory
{
    ISocketClient Create(Uri serverUri, SocketOptions options);
}
