namespace OrvikApp.Core;

/// <summary>
/// One bid as the game builds it: the JSON body, what it stakes in all, and where it goes. Several
/// <paramref name="Urls"/> are tried in order, the next one only when a path answers 404.
/// </summary>
public sealed record BidRequest(string Body, long Total, IReadOnlyList<string> Urls)
{
    public BidRequest(string body, long total, string url) : this(body, total, [url])
    {
    }

    /// <summary>Header names that carry the bare token beside "Authorization: Bearer".</summary>
    public IReadOnlyList<string> TokenHeaders { get; init; } = [];

    /// <summary>Put before the developer-log lines of this bid.</summary>
    public string LogTag { get; init; } = "";
}
