using System.Net.Http.Headers;
using System.Text;

namespace Engine.Net;

/// <summary>
/// One HTTP request over the process-wide <see cref="HttpClient"/>. Build it, set headers, then
/// <see cref="SendAsync"/> once. Network and HTTP failures come back in the <see cref="WebResponse"/>;
/// only the caller's own cancellation throws (<see cref="OperationCanceledException"/>), so a routine
/// whose owner is gone ends quietly. The work runs off the caller's thread; the caller's own
/// <c>await</c> resumes on its synchronisation context (the main thread in the engine).
/// </summary>
public sealed class WebRequest : IDisposable
{
    private const int ChunkSize = 81920;
    private static readonly object _gate = new();
    private static HttpMessageHandler _transport = CreateDefaultTransport();
    private static HttpClient _client = CreateClient(_transport);

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _released = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private float _progress;
    private int _sent;
    private volatile WebResponse? _response;

    public WebRequest(HttpMethod method, string url, byte[]? body = null, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        Method = method;
        Url = url ?? string.Empty;
        _body = body;
        _contentType = contentType;
    }

    /// <summary>
    /// The handler every request goes through. Tests put a fake here; setting null restores the
    /// real one. Requests already running keep the handler they started with.
    /// </summary>
    public static HttpMessageHandler Transport
    {
        get
        {
            lock (_gate)
                return _transport;
        }
        set
        {
            lock (_gate)
            {
                _transport = value ?? CreateDefaultTransport();
                _client = CreateClient(_transport);
            }
        }
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>The request's headers as set, kept after sending so tests can check them.</summary>
    public IReadOnlyDictionary<string, string> RequestHeaders => _headers;

    /// <summary>Time allowed for the whole transfer; null waits until the transfer ends by itself.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>When set, a successful body is written to this file (through a temporary file) instead of memory.</summary>
    public string? DownloadPath { get; set; }

    /// <summary>Download progress 0..1; safe to read from any thread while the request runs.</summary>
    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone => _response is not null;

    /// <summary>The result once <see cref="SendAsync"/> has finished.</summary>
    public WebResponse? Response => _response;

    public static WebRequest Get(string url) => new(HttpMethod.Get, url);

    public static WebRequest Delete(string url) => new(HttpMethod.Delete, url);

    /// <summary>A POST whose body is the UTF-8 bytes of the text, sent with the content type as given.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body ?? string.Empty), contentType);

    /// <summary>A POST without fields: empty body, content type application/x-www-form-urlencoded.</summary>
    public static WebRequest PostForm(string url) =>
        new(HttpMethod.Post, url, [], "application/x-www-form-urlencoded");

    /// <summary>Sets (or replaces) a header. "Content-Type" here overrides the body's content type.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers[name] = value ?? string.Empty;
    }

    /// <summary>Sends the request; see the class remarks for what throws and what is returned.</summary>
    public async Task<WebResponse> SendAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0)
            throw new InvalidOperationException("A WebRequest is sent only once.");
        WebResponse response;
        try
        {
            response = await TransferAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested || _released.IsCancellationRequested)
        {
            _response = new WebResponse { Result = WebResult.ConnectionError, Error = "Request aborted" };
            throw new OperationCanceledException("The request was cancelled.", cancellationToken);
        }
        _response = response;
        return response;
    }

    /// <summary>Aborts a running transfer (its <see cref="SendAsync"/> then throws <see cref="OperationCanceledException"/>).</summary>
    public void Dispose()
    {
        try
        {
            _released.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already released.
        }
    }

    private async Task<WebResponse> TransferAsync(CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse { Result = WebResult.ConnectionError, Error = "Invalid URL: " + Url };

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _released.Token);
        if (Timeout is { } limit && limit > TimeSpan.Zero)
            linked.CancelAfter(limit);
        var token = linked.Token;

        HttpClient client;
        lock (_gate)
            client = _client;

        int status = 0;
        IReadOnlyDictionary<string, string> headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var message = BuildMessage(uri);
            using var reply = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (int)reply.StatusCode;
            headers = CollectHeaders(reply);
            bool failed = status >= 400;
            string? error = failed ? $"HTTP/{reply.Version} {status} {reply.ReasonPhrase}".TrimEnd() : null;
            long? length = reply.Content.Headers.ContentLength;

            if (!failed && DownloadPath is { } path)
                return await DownloadToFileAsync(reply, path, length, status, headers, token).ConfigureAwait(false);

            byte[] bytes = await ReadBodyAsync(reply.Content, length, token).ConfigureAwait(false);
            Volatile.Write(ref _progress, 1f);
            return new WebResponse
            {
                StatusCode = status,
                Result = failed ? WebResult.ProtocolError : WebResult.Success,
                Error = error,
                Bytes = bytes,
                Text = Decode(bytes, reply.Content.Headers.ContentType?.CharSet),
                Headers = headers,
            };
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested && !_released.IsCancellationRequested)
        {
            return new WebResponse { StatusCode = status, Result = WebResult.ConnectionError, Error = "Request timeout", Headers = headers };
        }
        catch (LocalWriteException ex)
        {
            return FileFailure(status, headers, ex.InnerException!);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return new WebResponse { StatusCode = status, Result = WebResult.ConnectionError, Error = Describe(ex), Headers = headers };
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(Method, uri);
        string? contentType = _contentType;
        foreach (var (name, value) in _headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                contentType = value;
            else
                message.Headers.TryAddWithoutValidation(name, value);
        }
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            if (!string.IsNullOrEmpty(contentType))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return message;
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, long? length, CancellationToken token)
    {
        using var memory = length is > 0 and < int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        var source = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (source.ConfigureAwait(false))
            await CopyWithProgressAsync(source, memory, length, token).ConfigureAwait(false);
        return memory.ToArray();
    }

    private async Task<WebResponse> DownloadToFileAsync(HttpResponseMessage reply, string path, long? length, int status,
        IReadOnlyDictionary<string, string> headers, CancellationToken token)
    {
        string temp;
        FileStream file;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
            file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileFailure(status, headers, ex);
        }

        bool complete = false;
        try
        {
            await using (file.ConfigureAwait(false))
            {
                var source = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                await using (source.ConfigureAwait(false))
                    await CopyWithProgressAsync(source, file, length, token).ConfigureAwait(false);
            }
            try
            {
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return FileFailure(status, headers, ex);
            }
            complete = true;
            Volatile.Write(ref _progress, 1f);
            return new WebResponse { StatusCode = status, Result = WebResult.Success, Headers = headers, FilePath = path };
        }
        finally
        {
            if (!complete)
                TryDelete(temp);
        }
    }

    private async Task CopyWithProgressAsync(Stream source, Stream target, long? length, CancellationToken token)
    {
        var buffer = new byte[ChunkSize];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            try
            {
                await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            }
            catch (IOException ex)
            {
                throw new LocalWriteException(ex);
            }
            total += read;
            if (length is > 0)
                Volatile.Write(ref _progress, (float)Math.Min(1.0, (double)total / length.Value));
        }
        if (length is { } expected && total < expected)
            throw new IOException($"Connection closed after {total} of {expected} bytes");
    }

    private static WebResponse FileFailure(int status, IReadOnlyDictionary<string, string> headers, Exception ex) =>
        new() { StatusCode = status, Result = WebResult.DataProcessingError, Error = "Cannot write the download: " + ex.Message, Headers = headers };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray partial file is harmless; it never takes the target's name.
        }
    }

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage reply)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in reply.Headers.Concat(reply.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // Unknown charset: read as UTF-8.
            }
        }
        return encoding.GetString(bytes);
    }

    private static string Describe(Exception ex)
    {
        string text = ex.Message;
        if (ex.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += " (" + inner.Message + ")";
        return text;
    }

    private static HttpMessageHandler CreateDefaultTransport() => new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    // Time-outs are per request, so the client itself never gives up.
    private static HttpClient CreateClient(HttpMessageHandler handler) =>
        new(handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    // Tells a failing disk apart from a failing connection while copying.
    private sealed class LocalWriteException(Exception inner) : Exception(inner.Message, inner);
}
