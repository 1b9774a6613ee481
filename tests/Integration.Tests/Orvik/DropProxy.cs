/*
 * Relays TCP connections from a port of its own to the house, so a test can break the network
 * without stopping the house. The accept loop starts in the constructor and hands each client to
 * Relay, which connects upstream and copies bytes both ways until either side ends. Cut and
 * Restore steer it through the _cut flag and the list of open connections, which is guarded by
 * locking the list.
 */
using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Orvik;

/// <summary>
/// A loopback TCP relay in front of the house: <see cref="Cut"/> drops every connection and refuses
/// new ones until <see cref="Restore"/>, as a lost network would.
/// </summary>
public sealed class DropProxy : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Port is read from the listener once it has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = [];
    /// <summary>
    /// Volatile because the test's thread sets it while the accept loop reads it on another.
    /// </summary>
    private volatile bool _cut;

    public DropProxy(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url => $"http://127.0.0.1:{Port}/";

    public void Cut()
    {
        // The flag goes up before the connections are closed, so a client that reconnects at once
        // is turned away.
        _cut = true;
        lock (_open)
        {
            foreach (var c in _open) c.Dispose();
            _open.Clear();
        }
    }

    /// <summary>
    /// Dropped connections do not come back; clients have to connect again.
    /// </summary>
    public void Restore() => _cut = false;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener makes the accept throw, which is the normal
                // way out of this loop.
                return;
            }
            if (_cut)
            {
                // While cut, a client's connect may succeed and is then closed immediately,
                // because the listener keeps running.
                client.Dispose();
                continue;
            }
            // Not awaited, so one long connection does not hold up the next client.
            _ = Relay(client);
        }
    }

    private async Task Relay(TcpClient client)
    {
        var upstream = new TcpClient();
        try
        {
            await upstream.ConnectAsync(IPAddress.Loopback, _target, _stop.Token);
        }
        catch (Exception)
        {
            client.Dispose();
            upstream.Dispose();
            return;
        }
        lock (_open)
        {
            _open.Add(client);
            _open.Add(upstream);
        }
        var a = Pipe(client, upstream);
        var b = Pipe(upstream, client);
        // When either direction ends both sockets are closed, which also ends the other copy.
        await Task.WhenAny(a, b);
        client.Dispose();
        upstream.Dispose();
    }

    private async Task Pipe(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream(), _stop.Token);
        }
        catch (Exception)
        {
            // A dropped side ends the pair.
        }
    }

    public void Dispose()
    {
        // Cancelling first ends the accept loop and the copies; the token source is disposed last
        // because they use its token.
        _stop.Cancel();
        _listener.Stop();
        Cut();
        _stop.Dispose();
    }
}
