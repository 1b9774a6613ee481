using System.Net;

namespace Engine.Net;

/// <summary>
/// The HTTP side of a long-polling socket: every reply body is read through a byte cap, and going past
/// it reports to the connection (which drops itself) before the read fails. Redirects are not followed
/// and nothing is decompressed, as for the terminal's other requests.
/// </summary>
internal sealed class CappedContentHandler(long maxBodyBytes, Action onExceeded) : DelegatingHandler(new SocketsHttpHandler
{
    AllowAutoRedirect = false,
    AutomaticDecompression = DecompressionMethods.None,
})
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var reply = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (reply.Content.Headers.ContentLength > maxBodyBytes)
        {
            reply.Dispose();
            onExceeded();
            throw new BodyTooLargeException();
        }
        var inner = reply.Content;
        var capped = new StreamContent(new CountingStream(await inner.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), maxBodyBytes, onExceeded));
        foreach (var header in inner.Headers)
            capped.Headers.TryAddWithoutValidation(header.Key, header.Value);
        reply.Content = capped;
        return reply;
    }
}
