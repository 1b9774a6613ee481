namespace Engine.Net.Testing;

/// <summary>A request as <see cref="FakeHttpHandler"/> received it.</summary>
/// <param name="Headers">Request and content headers, names case-insensitive.</param>
/// <param name="Body">The body decoded as UTF-8, empty when there was none.</param>
public sealed record FakeHttpRequest(string Method, string Url, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    // Headers carry tokens; keep them out of test output.
    public override string ToString() => $"{Method} {Url}";
}
