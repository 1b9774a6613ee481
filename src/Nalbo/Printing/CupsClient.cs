using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Nalbo.Printing;

/// <summary>
/// Talks IPP to the CUPS scheduler: over its local socket, or over TCP when CUPS_SERVER names a host
/// (as the command-line tools do).
/// </summary>
internal sealed class CupsClient : IDisposable
{
    private const string DefaultSocket = "/run/cups/cups.sock";
    private const int MaxResponseBytes = 1 << 20;
    private const int DefaultPort = 631;
    private const long ProbeKeepMilliseconds = 30_000;
    private static readonly TimeSpan s_ProbeWait = TimeSpan.FromSeconds(1);

    private readonly HttpClient m_Http;
    private readonly string m_Host;
    private readonly bool m_LocalPort;
    private int m_RequestId;
    private long m_ProbedAt = long.MinValue;
    private volatile bool m_Answers;

    /// <param name="server">"HOST[:PORT]" or a socket path; null reads CUPS_SERVER, then the local socket.</param>
    public CupsClient(string? server = null)
    {
        server ??= Environment.GetEnvironmentVariable("CUPS_SERVER");
        IsExplicit = !string.IsNullOrWhiteSpace(server);
        if (string.IsNullOrWhiteSpace(server))
        {
            m_LocalPort = !File.Exists(DefaultSocket);
            server = m_LocalPort ? "localhost:" + DefaultPort : DefaultSocket;
        }
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(1) };
        if (server.StartsWith('/'))
        {
            string path = server;
            handler.ConnectCallback = async (_, ct) =>
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    await socket.ConnectAsync(new UnixDomainSocketEndPoint(path), ct).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
            m_Host = "localhost";
        }
        else
        {
            m_Host = server.Contains(':', StringComparison.Ordinal) ? server : server + ":631";
        }
        m_Http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>A server was named; otherwise the machine's own scheduler is asked.</summary>
    public bool IsExplicit { get; }

    /// <summary>
    /// False when the machine's own scheduler is not running, found without an exception (a refused
    /// connect is routine on a box without it, and every ticket asks) and remembered for half a minute.
    /// A named server or the scheduler's socket is always asked.
    /// </summary>
    public async Task<bool> AnswersAsync()
    {
        if (!m_LocalPort) return true;
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref m_ProbedAt) < ProbeKeepMilliseconds) return m_Answers;
        m_Answers = await AcceptsAsync(IPAddress.Loopback).ConfigureAwait(false) || await AcceptsAsync(IPAddress.IPv6Loopback).ConfigureAwait(false);
        Interlocked.Exchange(ref m_ProbedAt, now);
        return m_Answers;
    }

    // The event-args connect reports a refusal in SocketError instead of throwing it.
    private static async Task<bool> AcceptsAsync(IPAddress address)
    {
        using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        using var connect = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(address, DefaultPort) };
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        connect.Completed += (_, e) => done.TrySetResult(e.SocketError == SocketError.Success);
        if (!socket.ConnectAsync(connect)) done.TrySetResult(connect.SocketError == SocketError.Success);
        if (await Task.WhenAny(done.Task, Task.Delay(s_ProbeWait)).ConfigureAwait(false) != done.Task)
            Socket.CancelConnectAsync(connect);
        return await done.Task.ConfigureAwait(false);
    }

    public string PrinterUri(string queue) => $"ipp://{m_Host}/printers/{Uri.EscapeDataString(queue)}";

    public IppMessage NewRequest(short operation) =>
        IppMessage.Request(operation, Interlocked.Increment(ref m_RequestId))
            .Add("requesting-user-name", IppMessage.Name, Environment.UserName);

    /// <summary>Sends a request to a resource ("/", "/printers/X", "/jobs"); throws <see cref="IOException"/> on failure.</summary>
    public async Task<IppMessage> SendAsync(string resource, IppMessage request, byte[]? document, CancellationToken ct)
    {
        using var content = new ByteArrayContent(request.Encode(document));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/ipp");
        HttpResponseMessage response;
        try
        {
            response = await m_Http.PostAsync($"http://{m_Host}{resource}", content, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new IOException("The print spooler does not answer (" + e.Message + ")", e);
        }
        catch (TaskCanceledException e) when (!ct.IsCancellationRequested)
        {
            throw new IOException("The print spooler did not answer in time", e);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
                throw new IOException($"The print spooler refused the request (HTTP {(int)response.StatusCode})");
            if (response.Content.Headers.ContentLength > MaxResponseBytes) throw new IOException("The print spooler's answer is too large");
            var body = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            if (body.Length > MaxResponseBytes) throw new IOException("The print spooler's answer is too large");
            try
            {
                return IppMessage.Decode(body);
            }
            catch (FormatException e)
            {
                throw new IOException("The print spooler's answer is unreadable: " + e.Message, e);
            }
        }
    }

    public void Dispose() => m_Http.Dispose();
}
