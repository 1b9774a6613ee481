namespace Engine.Net;

/// <summary>The outcome of a <see cref="FileDownload"/>.</summary>
/// <param name="Status">How it ended.</param>
/// <param name="Error">Why it failed, for the player and the log; null on success.</param>
/// <param name="Bytes">Bytes written to the file.</param>
/// <param name="Sha256">The SHA-256 of the bytes as they streamed in, 64 upper-case hex digits; null unless it succeeded.</param>
/// <param name="FinalUrl">The address the body came from, after redirects.</param>
public sealed record FileDownloadResult(FileDownloadStatus Status, string? Error, long Bytes, string? Sha256, Uri? FinalUrl)
{
    public bool IsSuccess => Status == FileDownloadStatus.Success;
}
