using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Net;

/// <summary>
/// Streams one GET into a file with its own connection rules: every address (the first and each
/// redirect) passes the caller's check before it is contacted, a transfer that stops sending fails
/// after <see cref="StallTimeout"/>, the body is capped and hashed while it streams. The bytes land in
/// "<target>.part" and take the target's name only when complete, so a broken transfer never leaves
/// something that looks finished. Only the caller's own cancellation throws.
/// </summary>
public sealed class FileDownload
{
    private const int ChunkSize = 81920;
    private long _received;
    private long _total = -1;
    private long _started;
    private bool _tooSlow;

    public FileDownload(string url, string targetPath)
    {
        Url = url ?? string.Empty;
        TargetPath = targetPath ?? throw new ArgumentNullException(nameof(targetPath));
    }

    public string Url { get; }

    public string TargetPath { get; }

    /// <summary>Called with each address before it is contacted; a text refuses it (that text is the error).</summary>
    public Func<Uri, string?>? CheckAddress { get; init; }

    /// <summary>Longest wait for the connection, the headers or the next bytes.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public const long DefaultMaxBytes = 1L << 30;

    /// <summary>
    /// The slowest a transfer may be on average, counted from the stall time on; a body of N bytes
    /// therefore has to be in within <see cref="StallTimeout"/> + N / this rate. A server that drips a
    /// byte now and then is not stalled, but it fails here.
    /// </summary>
    public double MinBytesPerSecond { get; init; } = 16 * 1024;

    public int MaxRedirects { get; init; } = 5;

    /// <summary>Certificates trusted as roots for this download's servers, besides the system's.</summary>
    public X509Certificate2Collection? ExtraRoots { get; init; }

    /// <summary>For tests: the handler to send through instead of a connection of its own.</summary>
    public HttpMessageHandler? Handler { get; init; }

    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>The announced length, or null when the server did not say.</summary>
    public long? TotalBytes => Interlocked.Read(ref _total) is var t and >= 0 ? t : null;

    /// <summary>0..1, or 0 while the length is unknown.</summary>
    public float Progress => TotalBytes is { } total and > 0 ? (float)Math.Clamp((double)BytesReceived / total, 0, 1) : 0f;

    public string PartPath => TargetPath + ".part";

    public async Task<FileDownloadResult> RunAsync(CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(Url.Trim(), UriKind.Absolute, out var uri))
            return Fail(FileDownloadStatus.Refused, "not a valid address", null);

        _started = Stopwatch.GetTimestamp();
        _tooSlow = false;
        var handler = Handler ?? CreateHandler();
        using var client = new HttpClient(handler, disposeHandler: Handler is null) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            for (int hop = 0; ; hop++)
            {
                if (CheckAddress?.Invoke(uri) is { } refusal) return Fail(FileDownloadStatus.Refused, refusal, uri);
                using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
                stall.CancelAfter(StallTimeout);
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
                int status = (int)reply.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (hop >= MaxRedirects) return Fail(FileDownloadStatus.HttpError, "too many redirects", uri);
                    if (reply.Headers.Location is not { } location) return Fail(FileDownloadStatus.HttpError, $"HTTP {status} without a location", uri);
                    uri = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    continue;
                }
                if (status is < 200 or > 299)
                    return Fail(FileDownloadStatus.HttpError, $"HTTP {status} {reply.ReasonPhrase}".TrimEnd(), uri);
                long? length = reply.Content.Headers.ContentLength;
                if (length > MaxBytes) return Fail(FileDownloadStatus.TooLarge, $"the file is larger than {MaxBytes} bytes", uri);
                Interlocked.Exchange(ref _total, length ?? -1);
                return await SaveAsync(reply, length, stall, uri, cancellation).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            if (_tooSlow)
                return Fail(FileDownloadStatus.TooSlow, string.Format(CultureInfo.InvariantCulture,
                    "too slow: {0} bytes in {1:0} seconds, at least {2:0} bytes a second are needed", BytesReceived, Stopwatch.GetElapsedTime(_started).TotalSeconds, MinBytesPerSecond), uri);
            return Fail(FileDownloadStatus.Stalled, $"no data for {StallTimeout.TotalSeconds:0} seconds", uri);
        }
        catch (HttpRequestException e)
        {
            return Fail(FileDownloadStatus.ConnectionError, Describe(e), uri);
        }
        catch (IOException e)
        {
            return Fail(FileDownloadStatus.ConnectionError, Describe(e), uri);
        }
    }

    private async Task<FileDownloadResult> SaveAsync(HttpResponseMessage reply, long? length, CancellationTokenSource stall, Uri uri, CancellationToken cancellation)
    {
        string part = PartPath;
        FileStream file;
        try
        {
            File.Delete(part);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, Options = FileOptions.Asynchronous, BufferSize = ChunkSize };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            file = new FileStream(part, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(FileDownloadStatus.WriteError, e.Message, uri);
        }

        bool complete = false;
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using (file.ConfigureAwait(false))
            {
                var source = await reply.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
                await using (source.ConfigureAwait(false))
                {
                    var buffer = new byte[ChunkSize];
                    long total = 0;
                    while (true)
                    {
                        stall.CancelAfter(NextWait(total));
                        int read = await source.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                        if (read == 0) break;
                        total += read;
                        if (total > MaxBytes) return Fail(FileDownloadStatus.TooLarge, $"the file is larger than {MaxBytes} bytes", uri);
                        hash.AppendData(buffer, 0, read);
                        try
                        {
                            await file.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
                        }
                        catch (IOException e)
                        {
                            return Fail(FileDownloadStatus.WriteError, e.Message, uri);
                        }
                        Interlocked.Exchange(ref _received, total);
                    }
                    if (length is { } expected && total != expected)
                        return Fail(FileDownloadStatus.ConnectionError, $"the connection closed after {total} of {expected} bytes", uri);
                }
                await file.FlushAsync(cancellation).ConfigureAwait(false);
            }
            try
            {
                File.Move(part, TargetPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(FileDownloadStatus.WriteError, e.Message, uri);
            }
            complete = true;
            return new FileDownloadResult(FileDownloadStatus.Success, null, BytesReceived, Convert.ToHexString(hash.GetHashAndReset()), uri);
        }
        finally
        {
            if (!complete) TryDelete(part);
        }
    }

    /// <summary>How long the next read may wait: the stall time, or less when the average rate would drop too low first.</summary>
    private TimeSpan NextWait(long received)
    {
        _tooSlow = false;
        if (MinBytesPerSecond <= 0) return StallTimeout;
        var elapsed = Stopwatch.GetElapsedTime(_started);
        var behindAt = StallTimeout + TimeSpan.FromSeconds(received / MinBytesPerSecond);
        var left = behindAt - elapsed;
        if (left >= StallTimeout) return StallTimeout;
        _tooSlow = true;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private FileDownloadResult Fail(FileDownloadStatus status, string error, Uri? uri) => new(status, error, BytesReceived, null, uri);

    private SocketsHttpHandler CreateHandler()
    {
        var handler = new SocketsHttpHandler
        {
            // Each hop is checked here, so the handler must not follow any by itself.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = StallTimeout,
            UseCookies = false,
        };
        if (ExtraRoots is { Count: > 0 } roots)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) => Trusted(certificate, errors, roots);
        return handler;
    }

    /// <summary>The system's verdict, or else a chain that ends in one of the extra roots; a wrong name is never accepted.</summary>
    public static bool Trusted(X509Certificate? certificate, SslPolicyErrors errors, X509Certificate2Collection roots)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(roots);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var leaf = new X509Certificate2(certificate);
        return chain.Build(leaf);
    }

    private static string Describe(Exception e)
    {
        string text = e.Message;
        if (e.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += " (" + inner.Message + ")";
        return text;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray partial file is removed before the next attempt.
        }
    }
}
