/*
 * Passes bytes between a terminal and the house and can break the link on demand. The constructor
 * starts listening and leaves AcceptLoop running in the background; each accepted client gets a
 * Relay, which opens its own connection to the house and runs one Pipe per direction. Cut and
 * Restore steer this through the shared flag, and Cut also closes the sockets listed in m_Open.
 * Restore revives nothing: clients have to connect again.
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
    /// Port 0 lets the system choose a free port, which Port reads back after Start.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly int m_Target;
    private readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Holds both ends of each relayed pair. Relays and Cut may run on different threads, so it is
    /// used under its own lock.
    /// </summary>
    private readonly List<TcpClient> m_Open = [];
    private volatile bool m_Cut;

    public DropProxy(int targetPort)
    {
        m_Target = targetPort;
        m_Listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;
    public string Url => $"http://127.0.0.1:{Port}/";

    public void Cut()
    {
        // Set before the sockets close, so a client that reconnects at once is already turned
        // away.
        m_Cut = true;
        lock (m_Open)
        {
            foreach (var c in m_Open) c.Dispose();
            m_Open.Clear();
        }
    }

    public void Restore() => m_Cut = false;

    private async Task AcceptLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            if (m_Cut)
            {
                // The listener stays open during a cut, so a client is accepted and then dropped.
                client.Dispose();
                continue;
            }
            _ = Relay(client);
        }
    }

    private async Task Relay(TcpClient client)
    {
        var upstream = new TcpClient();
        try
        {
            await upstream.ConnectAsync(IPAddress.Loopback, m_Target, m_Stop.Token);
        }
        catch (Exception)
        {
            client.Dispose();
            upstream.Dispose();
            return;
        }
        lock (m_Open)
        {
            m_Open.Add(client);
            m_Open.Add(upstream);
        }
        var a = Pipe(client, upstream);
        var b = Pipe(upstream, client);
        // One finished direction ends the pair: disposing both sockets makes the other Pipe fail,
        // and it swallows the exception.
        await Task.WhenAny(a, b);
        client.Dispose();
        upstream.Dispose();
    }

    private async Task Pipe(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream(), m_Stop.Token);
        }
        catch (Exception)
        {
            // A dropped side ends the pair.
        }
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        Cut();
        m_Stop.Dispose();
    }
}
