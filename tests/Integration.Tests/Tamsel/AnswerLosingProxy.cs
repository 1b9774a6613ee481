using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Integration.Tests.Tamsel;

/// <summary>
/// A loopback TCP relay in front of the house that hands the house the first request starting with a
/// given line, then cuts that connection before the answer comes back: the house did the work and
/// the terminal never heard.
/// </summary>
public sealed class AnswerLosingProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly byte[] _request;
    private readonly CancellationTokenSource _stop = new();
    private int _lost;

    public AnswerLosingProxy(int targetPort, string requestLine)
    {
        _target = targetPort;
        _request = Encoding.ASCII.GetBytes(requestLine);
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>How many answers were lost (at most one).</summary>
    public int Lost => Volatile.Read(ref _lost);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                _ = Relay(await _listener.AcceptTcpClientAsync(_stop.Token));
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private async Task Relay(TcpClient client)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            using var cut = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var losing = new StrongBox<bool>();
            Task up = Task.CompletedTask;
            try
            {
                await upstream.ConnectAsync(IPAddress.Loopback, _target, _stop.Token);
                up = Up(client.GetStream(), upstream.GetStream(), losing, cut.Token);
                var buffer = new byte[16384];
                int n;
                // The first bytes of the lost request's answer mean the house has done it: they go nowhere.
                while ((n = await upstream.GetStream().ReadAsync(buffer, cut.Token)) > 0 && !Volatile.Read(ref losing.Value))
                    await client.GetStream().WriteAsync(buffer.AsMemory(0, n), cut.Token);
            }
            catch (Exception)
            {
                // Either side gone: the pair ends.
            }
            await cut.CancelAsync();
            try
            {
                await up;
            }
            catch (Exception)
            {
                // Cancelled with the pair.
            }
        }
    }

    private async Task Up(NetworkStream from, NetworkStream to, StrongBox<bool> losing, CancellationToken ct)
    {
        var buffer = new byte[16384];
        int n;
        while ((n = await from.ReadAsync(buffer, ct)) > 0)
        {
            // Marked before it is passed on, so no byte of its answer can get back first.
            if (buffer.AsSpan(0, n).StartsWith(_request) && Interlocked.CompareExchange(ref _lost, 1, 0) == 0)
                Volatile.Write(ref losing.Value, true);
            await to.WriteAsync(buffer.AsMemory(0, n), ct);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
