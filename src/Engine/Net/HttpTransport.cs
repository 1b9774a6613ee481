namespace Engine.Net;

/// <summary>
/// One engine world's HTTP handler and client, behind <see cref="WebRequest.Transport"/>. The real
/// handler is made on first use, so a world that only ever talks to a fake opens no connections, and
/// worlds never share cookies or connections.
/// </summary>
internal sealed class HttpTransport
{
    private readonly Lock _gate = new();
    private HttpMessageHandler? _handler;
    private HttpClient? _client;
    private int _inFlight;

    internal int InFlight => Volatile.Read(ref _inFlight);

    internal void Started() => Interlocked.Increment(ref _inFlight);

    internal void Ended() => Interlocked.Decrement(ref _inFlight);

    internal HttpMessageHandler Handler
    {
        get
        {
            lock (_gate)
            {
                EnsureCreated();
                return _handler!;
            }
        }
        set
        {
            lock (_gate)
            {
                _handler = value;
                _client = value is null ? null : Create(value);
            }
        }
    }

    internal HttpClient Client
    {
        get
        {
            lock (_gate)
            {
                EnsureCreated();
                return _client!;
            }
        }
    }

    private void EnsureCreated()
    {
        if (_client is not null) return;
        _handler ??= CreateDefault();
        _client = Create(_handler);
    }

    // Redirects and decompression are ours: the handler would follow any redirect (re-sending the
    // body on 307/308) and inflate a reply without limit.
    private static SocketsHttpHandler CreateDefault() => new()
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    // Time-outs are per request, so the client itself never gives up.
    private static HttpClient Create(HttpMessageHandler handler) =>
        new(handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
}
