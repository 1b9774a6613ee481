using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Engine.Net;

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
    private static readonly TimeSpan _probeWait = TimeSpan.FromSeconds(1);

    private readonly HttpClient _http;
    private readonly string _host;
    private readonly bool _localPort;
    private int _requestId;
    private long _probedAt = long.MinValue;
    private volatile bool _answers;

    /// <param name="server">"HOST[:PORT]" or a socket path; null reads CUPS_SERVER, then the local socket.</param>
    public CupsClient(string? server = null)
    {
        server ??= Environment.GetEnvironmentVariable("CUPS_SERVER");
        IsExplicit = !string.IsNullOrWhiteSpace(server);
        if (string.IsNullOrWhiteSpace(server))
        {
            _localPort = !File.Exists(DefaultSocket);
            server = _localPort ? "localhost:" + DefaultPort : DefaultSocket;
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
            _host = "localhost";
        }
        else
        {
            _host = server.Contains(':', StringComparison.Ordinal) ? server : server + ":631";
        }
        _http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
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
        if (!_localPort) return true;
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref _probedAt) < ProbeKeepMilliseconds) return _answers;
        using var wait = new CancellationTokenSource(_probeWait);
        _answers = await TcpProbe.ConnectAsync([IPAddress.Loopback, IPAddress.IPv6Loopback], DefaultPort, wait.Token).ConfigureAwait(false) == SocketError.Success;
        Interlocked.Exchange(ref _probedAt, now);
        return _answers;
    }

    public string PrinterUri(string queue) => $"ipp://{_host}/printers/{Uri.EscapeDataString(queue)}";

    public IppMessage NewRequest(short operation) =>
        IppMessage.Request(operation, Interlocked.Increment(ref _requestId))
            .Add("requesting-user-name", IppMessage.Name, Environment.UserName);

    /// <summary>Sends a request to a resource ("/", "/printers/X", "/jobs"); throws <see cref="IOException"/> on failure.</summary>
    public async Task<IppMessage> SendAsync(string resource, IppMessage request, byte[]? document, CancellationToken ct)
    {
        using var content = new ByteArrayContent(request.Encode(document));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/ipp");
        HttpResponseMessage response;
        try
        {
            response = await _http.PostAsync($"http://{_host}{resource}", content, ct).ConfigureAwait(false);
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

    public void Dispose() => _http.Dispose();
}
