using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Integration.Tests.Support;

/// <summary>
/// The real HTTP transport, except for the routes a test overrides: those get its canned reply, the
/// way a broken backend or proxy would answer. Set it as <c>WebRequest.Transport</c>.
/// </summary>
public sealed class RewritingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly ConcurrentDictionary<(string Method, string Path), (int Status, string Body)> _overrides = new();

    /// <summary>Answers <paramref name="method"/> on <paramref name="path"/> (no leading slash) with this reply from now on.</summary>
    public void Override(string method, string path, int status, string body) =>
        _overrides[(method.ToUpperInvariant(), "/" + path)] = (status, body);

    /// <summary>Lets <paramref name="method"/> on <paramref name="path"/> through to the server again.</summary>
    public void Restore(string method, string path) => _overrides.TryRemove((method.ToUpperInvariant(), "/" + path), out _);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string path = request.RequestUri?.AbsolutePath ?? "";
        if (!_overrides.TryGetValue((request.Method.Method, path), out var reply))
            return base.SendAsync(request, cancellationToken);
        return Task.FromResult(new HttpResponseMessage((HttpStatusCode)reply.Status)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(reply.Body)),
            RequestMessage = request,
        });
    }
}
