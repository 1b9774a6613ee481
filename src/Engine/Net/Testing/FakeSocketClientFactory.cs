/*
 * Makes a new fake client on each call and records it, so a test can drive the instance handed
 * out.
 */
namespace Engine.Net.Testing;

/// <summary>Hands out <see cref="FakeSocketClient"/>s and remembers them.</summary>
public sealed class FakeSocketClientFactory : ISocketClientFactory
{
    private readonly object _gate = new();
    private readonly List<FakeSocketClient> _created = [];

    /// <summary>
    /// A copy in creation order, so clients created later do not change a list already returned.
    /// </summary>
    public IReadOnlyList<FakeSocketClient> Created
    {
        get
        {
            lock (_gate)
                return [.. _created];
        }
    }

    /// <summary>The client created last, or null.</summary>
    public FakeSocketClient? Last
    {
        get
        {
            lock (_gate)
                return _created.Count > 0 ? _created[^1] : null;
        }
    }

    public ISocketClient Create(Uri serverUri, SocketOptions options)
    {
        var client = new FakeSocketClient(serverUri, options);
        // Recorded before the caller receives it, under the lock the readers take.
        lock (_gate)
            _created.Add(client);
        return client;
    }
}
