namespace Engine.Tests.Net;

/// <summary>One normal-mode server shared by the tests of a class that do not stop it.</summary>
public sealed class SocketIoServerFixture : IAsyncLifetime
{
    private SocketIoServer? _server;

    public SocketIoServer Server => _server ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync() => _server = await SocketIoServer.StartAsync("normal");

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }
}
