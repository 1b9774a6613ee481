using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Printing;

/// <summary>A network printer's raw port: takes one connection at a time and keeps every byte sent to it.</summary>
public sealed class RawListener : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<byte[]> _jobs = [];
    private readonly SemaphoreSlim _received = new(0);

    public RawListener()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Uri => "socket://127.0.0.1:" + Port;

    /// <summary>The next job's bytes, or null when none arrives in time.</summary>
    public async Task<byte[]?> NextJobAsync(TimeSpan wait)
    {
        if (!await _received.WaitAsync(wait)) return null;
        lock (_jobs)
        {
            var job = _jobs[0];
            _jobs.RemoveAt(0);
            return job;
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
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
                while ((n = await stream.ReadAsync(buffer, _stop.Token)) > 0)
                {
                    for (int i = 0; i < n; i++)
                    {
                        queries.Status = Status;
                        var (bytes, answer, query) = queries.Feed(buffer[i]);
                        job.Write(bytes);
                        if (!query) continue;
                        Emit(job);
                        if (answer is { } a) await stream.WriteAsync(new[] { a }, _stop.Token);
                    }
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            Emit(job);
            if (KeepOpen) await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
        }
    }

    private void Emit(MemoryStream job)
    {
        if (job.Length == 0) return; // a backend probing the port, or a status query alone
        lock (_jobs) _jobs.Add(job.ToArray());
        job.SetLength(0);
        _received.Release();
    }

    /// <summary>What the printer answers to the three status queries (printer, offline cause, paper); null for a printer that does not.</summary>
    public byte[]? Status { get; set; }

    /// <summary>A printer that never closes its side.</summary>
    public bool KeepOpen { get; init; }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
