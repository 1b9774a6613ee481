namespace OrvikApp.Core;

/// <summary>How every call family builds its URL from the session's base URL (which ends with "/").</summary>
public static class BackendUrl
{
    /// <summary>Account calls and the wheel modes: base + end point + path, all appended as they are.</summary>
    public static string Compose(string? baseUrl, string? endPoint, string path) =>
        (baseUrl ?? "") + (endPoint ?? "") + path;

    /// <summary>Base URL without trailing slashes, then a path that starts with "/" (roulette, app settings).</summary>
    public static string Rooted(string? baseUrl, string rootedPath) =>
        (baseUrl ?? "").TrimEnd('/') + (rootedPath.StartsWith('/') ? rootedPath : "/" + rootedPath);

    /// <summary>Base URL with exactly one "/" added when it lacks one, then the path (the symbol game).</summary>
    public static string WithSlash(string? baseUrl, string path)
    {
        var b = baseUrl ?? "";
        return (b.EndsWith('/') ? b : b + "/") + path;
    }
}
