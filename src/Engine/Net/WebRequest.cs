using System.Net.Http.Headers;
using System.Text;
using Engine.Hosting;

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
    /// <summary>Time allowed for a buffered call that sets no <see cref="Timeout"/> of its own.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Longest wait for the next bytes of a reply (downloads have no total limit, so this bounds them).</summary>
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Largest buffered body, on the wire and after decompression.</summary>
    public const long DefaultMaxBodyBytes = 4L * 1024 * 1024;

    /// <summary>Largest file download, on the wire and after decompression.</summary>
    public const long DefaultMaxDownloadBytes = 1024L * 1024 * 1024;

    /// <summary>How much of an error reply's body is kept; the rest is not read.</summary>
    public const int MaxErrorBodyBytes = 64 * 1024;

    /// <summary>Same-origin redirects followed for a request without a body.</summary>
    public const int MaxRedirects = 5;

    private const int ChunkSize = 81920;

    // The world that made the request answers it, whichever thread sends it.
    private readonly HttpTransport _transport = EngineWorld.Current.Http;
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
    /// The handler every request of the current world goes through. Tests put a fake here; setting null restores the
    /// real one. Requests already running keep the handler they started with.
    /// </summary>
    public static HttpMessageHandler Transport
    {
        get => EngineWorld.Current.Http.Handler;
        set => EngineWorld.Current.Http.Handler = value;
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>The request's headers as set, kept after sending so tests can check them.</summary>
    public IReadOnlyDictionary<string, string> RequestHeaders => _headers;

    /// <summary>
    /// Time allowed for the whole transfer. Null means <see cref="DefaultTimeout"/> for a buffered call and
    /// no total limit for a file download; either way no wait for the next bytes lasts longer than
    /// <see cref="IdleTimeout"/>.
    /// </summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>Longest wait for headers or the next bytes of the body.</summary>
    public TimeSpan IdleTimeout { get; set; } = DefaultIdleTimeout;

    /// <summary>Cap on the body, counted on the wire and again after decompression; null takes the default for the kind of call.</summary>
    public long? MaxBodyBytes { get; set; }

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
        _transport.Started();
        try
        {
            response = await TransferAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested || _released.IsCancellationRequested)
        {
            _response = new WebResponse { Result = WebResult.ConnectionError, Error = "Request aborted" };
            throw new OperationCanceledException("The request was cancelled.", cancellationToken);
        }
        finally
        {
            _transport.Ended();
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
        var limit = Timeout ?? (DownloadPath is null ? DefaultTimeout : (TimeSpan?)null);
        if (limit is { } total && total > TimeSpan.Zero)
            linked.CancelAfter(total);
        using var idle = new IdleWatch(IdleTimeout, linked.Token);
        var token = idle.Token;
        long cap = MaxBodyBytes ?? (DownloadPath is null ? DefaultMaxBodyBytes : DefaultMaxDownloadBytes);

        HttpClient client = _transport.Client;

        int status = 0;
        IReadOnlyDictionary<string, string> headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = BuildMessage(uri);
                idle.Kick();
                using var reply = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                status = (int)reply.StatusCode;
                headers = CollectHeaders(reply);

                if (IsRedirect(status))
                {
                    var next = reply.Headers.Location is { } location ? new Uri(uri, location) : null;
                    if (RefuseRedirect(uri, next, hop) is { } refusal)
                        return new WebResponse { StatusCode = status, Result = WebResult.ProtocolError, Error = refusal, Headers = headers };
                    uri = next!;
                    continue;
                }

                bool failed = status >= 400;
                string? error = failed ? $"HTTP/{reply.Version} {status} {reply.ReasonPhrase}".TrimEnd() : null;
                long? length = reply.Content.Headers.ContentLength;
                if (length > cap && !failed)
                    return TooLarge(status, headers, cap);

                if (!failed && DownloadPath is { } path)
                    return await DownloadToFileAsync(reply, path, length, status, headers, cap, idle).ConfigureAwait(false);

                var (bytes, complete) = await ReadBodyAsync(reply.Content, length, failed ? MaxErrorBodyBytes : cap, idle).ConfigureAwait(false);
                if (!complete && !failed)
                    return TooLarge(status, headers, cap);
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
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested && !_released.IsCancellationRequested)
        {
            return new WebResponse { StatusCode = status, Result = WebResult.ConnectionError, Error = "Request timeout", Headers = headers, TimedOut = true };
        }
        catch (LocalWriteException ex)
        {
            return FileFailure(status, headers, ex.InnerException!);
        }
        catch (BodyTooLargeException)
        {
            return TooLarge(status, headers, cap);
        }
        catch (InvalidDataException ex)
        {
            return new WebResponse { StatusCode = status, Result = WebResult.DataProcessingError, Error = "Reply cannot be decoded: " + ex.Message, Headers = headers };
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return new WebResponse { StatusCode = status, Result = WebResult.ConnectionError, Error = Describe(ex), Headers = headers };
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    // A redirect is followed only to the same origin (so the scheme never drops to plain HTTP) and only
    // for a request without a body, which is then never sent a second time.
    private string? RefuseRedirect(Uri from, Uri? to, int hop)
    {
        if (to is null || (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps))
            return "Redirect without a usable address refused";
        if (!string.Equals(from.GetLeftPart(UriPartial.Authority), to.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
            return "Redirect to another origin refused: " + to.GetLeftPart(UriPartial.Authority);
        if (_body is not null)
            return "Redirect of a request with a body refused: the body is not sent again";
        if (hop >= MaxRedirects)
            return "Too many redirects";
        return null;
    }

    private static WebResponse TooLarge(int status, IReadOnlyDictionary<string, string> headers, long cap) => new()
    {
        StatusCode = status,
        Result = WebResult.DataProcessingError,
        Error = $"Reply too large (over {cap} bytes)",
        Headers = headers,
    };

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
        if (!message.Headers.Contains("Accept-Encoding"))
            message.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, deflate, br");
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            if (!string.IsNullOrEmpty(contentType))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return message;
    }

    // Reads at most cap decoded bytes; false when the body went on past it (the rest is not read).
    private async Task<(byte[] Bytes, bool Complete)> ReadBodyAsync(HttpContent content, long? length, long cap, IdleWatch idle)
    {
        int initial = length is > 0 && length <= cap ? (int)length.Value : 0;
        using var memory = new MemoryStream(initial);
        var raw = await content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
        var wire = new CountingStream(raw, cap + 1);
        await using (wire.ConfigureAwait(false))
        {
            var source = Decoding(wire, content);
            await using (source.ConfigureAwait(false))
            {
                bool complete = await CopyAsync(source, wire, memory, length, cap, idle, stopAtCap: true).ConfigureAwait(false);
                return (memory.ToArray(), complete && !wire.Exceeded);
            }
        }
    }

    private async Task<WebResponse> DownloadToFileAsync(HttpResponseMessage reply, string path, long? length, int status,
        IReadOnlyDictionary<string, string> headers, long cap, IdleWatch idle)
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
                var raw = await reply.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
                var wire = new CountingStream(raw, cap);
                await using (wire.ConfigureAwait(false))
                {
                    var source = Decoding(wire, reply.Content);
                    await using (source.ConfigureAwait(false))
                        await CopyAsync(source, wire, file, length, cap, idle, stopAtCap: false).ConfigureAwait(false);
                }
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

    private static Stream Decoding(Stream wire, HttpContent content)
    {
        string encoding = string.Join(",", content.Headers.ContentEncoding).Trim().ToLowerInvariant();
        return encoding switch
        {
            "" or "identity" => wire,
            "gzip" or "x-gzip" => new System.IO.Compression.GZipStream(wire, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true),
            "deflate" => new System.IO.Compression.ZLibStream(wire, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true),
            "br" => new System.IO.Compression.BrotliStream(wire, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true),
            _ => throw new InvalidDataException("unknown content encoding " + encoding),
        };
    }

    // Copies decoded bytes up to cap. With stopAtCap the copy ends quietly there (false: more was coming);
    // otherwise going past cap fails the transfer. Progress and the length check use the wire count.
    private async Task<bool> CopyAsync(Stream source, CountingStream wire, Stream target, long? length, long cap, IdleWatch idle, bool stopAtCap)
    {
        var buffer = new byte[ChunkSize];
        long total = 0;
        while (true)
        {
            idle.Kick();
            int want = (int)Math.Min(buffer.Length, cap + 1 - total);
            int read = await source.ReadAsync(buffer.AsMemory(0, want), idle.Token).ConfigureAwait(false);
            if (read == 0) break;
            total += read;
            if (total > cap)
            {
                if (stopAtCap)
                {
                    await WriteAsync(target, buffer, read - (int)(total - cap), idle.Token).ConfigureAwait(false);
                    return false;
                }
                throw new BodyTooLargeException();
            }
            await WriteAsync(target, buffer, read, idle.Token).ConfigureAwait(false);
            if (length is > 0)
                Volatile.Write(ref _progress, (float)Math.Min(1.0, (double)wire.Count / length.Value));
        }
        if (length is { } expected && wire.Count < expected)
            throw new IOException($"Connection closed after {wire.Count} of {expected} bytes");
        return true;
    }

    private static async Task WriteAsync(Stream target, byte[] buffer, int count, CancellationToken token)
    {
        try
        {
            await target.WriteAsync(buffer.AsMemory(0, count), token).ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            throw new LocalWriteException(ex);
        }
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

    // Tells a failing disk apart from a failing connection while copying.
    private sealed class LocalWriteException(Exception inner) : Exception(inner.Message, inner);
}
