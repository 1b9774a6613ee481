namespace Engine.Net;

/// <summary>The outcome of a <see cref="WebRequest"/>.</summary>
public sealed record WebResponse
{
    private static readonly IReadOnlyDictionary<string, string> _noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The HTTP status, 0 when nothing answered.</summary>
    public int StatusCode { get; init; }

    public WebResult Result { get; init; }

    /// <summary>Why it failed (null on success), for example "HTTP/1.1 404 Not Found" or "Request timeout".</summary>
    public string? Error { get; init; }

    /// <summary>The body as text (empty for a file download).</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>The body's bytes (empty for a file download).</summary>
    public byte[] Bytes { get; init; } = [];

    /// <summary>Response and content headers, names case-insensitive, repeated values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = _noHeaders;

    /// <summary>Where the body was stored, for a successful file download.</summary>
    public string? FilePath { get; init; }

    /// <summary>The call ran out of time (total or idle limit) before the reply was complete.</summary>
    public bool TimedOut { get; init; }

    /// <summary>The transfer completed and the status is 2xx.</summary>
    public bool IsSuccess => Result == WebResult.Success && StatusCode is >= 200 and <= 299;

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    // Bodies can carry access tokens; printing a response never shows them.
    public override string ToString() => Error is null ? $"{StatusCode} {Result}" : $"{StatusCode} {Result}: {Error}";
}
