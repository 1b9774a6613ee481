using System.Net;

namespace OrvikApp.Core;

/// <summary>
/// Whether the program may start with a backend URL: the bearer token goes with every call, so plain
/// HTTP is only accepted to this machine unless the deployment explicitly allows it.
/// </summary>
public static class BackendUrlPolicy
{
    /// <summary>Null when the URL may be used, otherwise the message to show before refusing to start.</summary>
    public static string? Check(string? url, bool allowInsecureHttp)
    {
        if (string.IsNullOrWhiteSpace(url))
            return "The backend URL is not set.";
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            return "The backend URL is not an absolute http:// or https:// address.";
        if (uri.Scheme == Uri.UriSchemeHttps || allowInsecureHttp || IsLoopback(uri))
            return null;
        // Authority leaves out any user information the URL might carry.
        return $"The backend URL http://{uri.Authority}/ uses plain HTTP to a remote host, so the login token would travel " +
               "unencrypted. Use https://, or allow insecure HTTP explicitly in the settings.";
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.Host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
               host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase) ||
               (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}
