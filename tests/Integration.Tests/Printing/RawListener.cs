using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Printing;

/// <summary>A network printer's raw port: takes one connection at a time and keeps every byte sent to it.</summary>
public sealed class RawListener : IDisposable
{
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
            _ = Task.Run(() => Serve(client));
        }
    }

    /// <summary>
    /// Like a receipt printer: real-time status queries (DLE EOT n) are taken out of the job and, when
    /// <see cref="Status"/> is set, answered; the bytes between them, or up to the close, are one job.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var job = new MemoryStream();
            var buffer = new byte[4096];
            var queries = new RealTimeQueries();
            try
            {
                int n;
                while ((n = await stream.ReadAsync(buffer, m_Stop.Token)) > 0)
                {
                    for (int i = 0; i < n; i++)
                    {
                        queries.Status = Status;
                        var (bytes, answer, query) = queries.Feed(buffer[i]);
                        job.Write(bytes);
                        if (!query) continue;
                        Emit(job);
                        if (answer is { } a) await stream.WriteAsync(new[] { a }, m_Stop.Token);
                    }
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            Emit(job);
            if (KeepOpen) await Task.Delay(Timeout.Infinite, m_Stop.Token).ContinueWith(_ => { });
        }
    }

    private void Emit(MemoryStream job)
    {
        if (job.Length == 0) return; // a backend probing the port, or a status query alone
        lock (m_Jobs) m_Jobs.Add(job.ToArray());
        job.SetLength(0);
        m_Received.Release();
    }

    /// <summary>What the printer answers to the three status queries (printer, offline cause, paper); null for a printer that does not.</summary>
    public byte[]? Status { get; set; }

    /// <summary>A printer that never closes its side.</summary>
    public bool KeepOpen { get; init; }

    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        m_Stop.Dispose();
    }
}
