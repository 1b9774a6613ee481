/*
 * Accepts TCP connections on a loopback port in a background loop and turns the bytes of each, up
 * to the sender's close, into one job. The loop stores the job in m_Jobs and signals m_Received,
 * on which NextJobAsync waits before taking the oldest one. Dispose cancels the loop and closes
 * the port.
 */
using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Printing;

/// <summary>A network printer's raw port: takes one connection at a time and keeps every byte sent to it.</summary>
public sealed class RawListener : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port reads back after Start.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_Stop = new();
    private readonly List<byte[]> m_Jobs = [];
    private readonly SemaphoreSlim m_Received = new(0);

    public RawListener()
    {
        m_Listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;

    public string Uri => "socket://127.0.0.1:" + Port;

    /// <summary>The next job's bytes, or null when none arrives in time.</summary>
    public async Task<byte[]?> NextJobAsync(TimeSpan wait)
    {
        // A successful wait claims one stored job, so the list cannot be empty below.
        if (!await m_Received.WaitAsync(wait)) return null;
        lock (m_Jobs)
        {
            var job = m_Jobs[0];
            m_Jobs.RemoveAt(0);
            return job;
        }
    }

    private async Task AcceptLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                var data = new MemoryStream();
                try
                {
                    await client.GetStream().CopyToAsync(data, m_Stop.Token);
                }
                catch (Exception e) when (e is IOException or OperationCanceledException)
                {
                    // Bytes of a broken connection are dropped, so a partial job is not reported.
                    continue;
                }
                if (data.Length == 0) continue; // a backend probing the port
                lock (m_Jobs) m_Jobs.Add(data.ToArray());
                // Signalled only after the add, or a waiter could find the list empty.
                m_Received.Release();
            }
        }
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        m_Stop.Dispose();
    }
}
