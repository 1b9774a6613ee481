namespace Engine.Net;

/// <summary>How a <see cref="FileDownload"/> ended.</summary>
public enum FileDownloadStatus
{
    Success,

    /// <summary>The address, or one a redirect led to, was refused by the caller's check.</summary>
    Refused,

    /// <summary>No bytes arrived for the stall time.</summary>
    Stalled,

    /// <summary>The server answered with an error status (or too many redirects).</summary>
    HttpError,

    /// <summary>No answer, or the connection broke off.</summary>
    ConnectionError,

    /// <summary>The file could not be written.</summary>
    WriteError,

    /// <summary>The body is larger than the limit.</summary>
    TooLarge,

    /// <summary>Bytes kept coming, but slower than the minimum rate.</summary>
    TooSlow,
}
