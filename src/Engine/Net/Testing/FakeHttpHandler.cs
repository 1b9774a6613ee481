using System.Net;
using System.Text;

namespace Engine.Net.Testing;

/// <summary>
/// An HTTP transport for tests (set it as <see cref="WebRequest.Transport"/>): answers by method and
/// URL with canned replies or delegates and records every request. A request nothing answers fails
/// like an unreachable server (status 0, connection error). The latest registration for a
/// method and URL wins.
/// </summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    private readonly object _gate = new();
    private readonly Dictionary<(string Method, string Url), Func<FakeHttpRequest, CancellationToken, Task<HttpResponseMessage>>> _routes = [];
    private readonly List<FakeHttpRequest> _requests = [];
    private readonly List<Task> _answering = [];

    /// <summary>Requests whose answer is not made yet (held by the test, say); one given but not yet read does not count.</summary>
    public int Unanswered
    {
        get
        {
            lock (_gate)
                return _answering.Count(t => !t.IsCompleted);
        }
    }

    /// <summary>Every request received so far, in order.</summary>
    public IReadOnlyList<FakeHttpRequest> Requests
    {
        get
        {
            lock (_gate)
                return [.. _requests];
        }
    }

    /// <summary>Answers with a fixed status and body.</summary>
    public void Respond(string method, string url, int statusCode, string body = "", string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null) =>
        Respond(method, url, _ => Reply(statusCode, body, contentType, headers));

    /// <summary>Answers through a delegate (which may throw <see cref="HttpRequestException"/> to fail the connection).</summary>
    public void Respond(string method, string url, Func<FakeHttpRequest, HttpResponseMessage> responder)
    {
        ArgumentNullException.ThrowIfNull(responder);
        Respond(method, url, (request, _) => Task.FromResult(responder(request)));
    }

    /// <summary>Answers through an asynchronous delegate, for replies that arrive later or never.</summary>
    public void Respond(string method, string url, Func<FakeHttpRequest, CancellationToken, Task<HttpResponseMessage>> responder)
    {
        ArgumentNullException.ThrowIfNull(responder);
        lock (_gate)
            _routes[(method.ToUpperInvariant(), url)] = responder;
    }

    /// <summary>Makes the request fail as if the server could not be reached.</summary>
    public void Fail(string method, string url, string message = "Connection refused") =>
        Respond(method, url, (Func<FakeHttpRequest, HttpResponseMessage>)(_ => throw new HttpRequestException(message)));

    /// <summary>A reply with a UTF-8 body.</summary>
    public static HttpResponseMessage Reply(int statusCode, string body = "", string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null)
    {
        var reply = new HttpResponseMessage((HttpStatusCode)statusCode) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        reply.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            if (!reply.Headers.TryAddWithoutValidation(name, value))
                reply.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return reply;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri?.OriginalString ?? string.Empty;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers)
            headers[name] = string.Join(", ", values);
        string body = string.Empty;
        if (request.Content is not null)
        {
            foreach (var (name, values) in request.Content.Headers)
                headers[name] = string.Join(", ", values);
            body = await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        }
        var recorded = new FakeHttpRequest(request.Method.Method, url, headers, body);

        Func<FakeHttpRequest, CancellationToken, Task<HttpResponseMessage>>? responder;
        lock (_gate)
        {
            _requests.Add(recorded);
            _routes.TryGetValue((recorded.Method.ToUpperInvariant(), url), out responder);
        }
        if (responder is null)
            throw new HttpRequestException($"No fake response for {recorded.Method} {url}");
        var answer = responder(recorded, cancellationToken);
        lock (_gate)
            _answering.Add(answer);
        try
        {
            var reply = await answer.ConfigureAwait(false);
            reply.RequestMessage ??= request;
            return reply;
        }
        finally
        {
            lock (_gate)
                _answering.Remove(answer);
        }
    }
}
