/*
 * Stands in for a server that accepts connections but never answers. The constructor starts the
 * listener and an accept loop, which gives each socket its own drain task that ends when the peer
 * closes. Tests await FirstConnection to know a client has arrived, then AllClosed to know it has
 * let go.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Net;

/// <summary>Accepts TCP connections and never sends a byte; tells when its peers have gone.</summary>
public sealed class MuteTcpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Task> _closed = [];
    /// <summary>
    /// Continuations run asynchronously so that a waiting test does not resume inside the accept
    /// loop and hold it up.
    /// </summary>
    private readonly TaskCompletionSource _first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();

    public MuteTcpServer()
    {
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public Uri Uri => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public Task FirstConnection => _first.Task;

    /// <summary>
    /// Covers the connections accepted up to this call; with none accepted it completes at once.
    /// </summary>
    public Task AllClosed()
    {
        lock (_closed)
            return Task.WhenAll([.. _closed]);
    }

    public ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        return ValueTask.CompletedTask;
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token);
                // Added before FirstConnection is signalled, so a test that awaited the signal
                // finds this connection in AllClosed.
                lock (_closed)
                    _closed.Add(DrainUntilClosedAsync(socket));
                _first.TrySetResult();
            }
        }
        catch (Exception)
        {
            // Stopped.
        }
    }

    private async Task DrainUntilClosedAsync(Socket socket)
    {
        var buffer = new byte[4096];
        try
        {
            // Received bytes are discarded; a result of 0 means the peer closed its side.
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token) > 0)
            {
            }
        }
        catch (Exception)
        {
            // Reset counts as closed.
        }
        socket.Dispose();
    }
}
