using Engine.Hosting;

namespace OrvikApp.Interfaces;

/// <summary>Version numbers of the terminal and the download links an update may use.</summary>
public static class AppVersion
{
    // Digits beyond this are dropped so a silly version text cannot overflow.
    private const long PieceLimit = 100000000;

    /// <summary>
    /// The product domain that update downloads must come from; set from the deployment settings.
    /// Empty refuses every link.
    /// </summary>
    private static readonly WorldLocal<string> _productDomain = new(() => "");

    public static string ProductDomain
    {
        get => _productDomain.Value;
        set => _productDomain.Value = value;
    }

    /// <summary>
    /// Further hosts an update may come from, each matched exactly (no sub-domains); set from the
    /// deployment settings.
    /// </summary>
    private static readonly WorldLocal<IReadOnlyList<string>> _updateHosts = new(() => (IReadOnlyList<string>)[]);

    public static IReadOnlyList<string> UpdateHosts
    {
        get => _updateHosts.Value;
        set => _updateHosts.Value = value;
    }

    /// <summary>The numeric pieces of a version text: "v1.2.3-rc1" gives 1, 2, 3.</summary>
    public static long[] Parts(string? version)
    {
        if (string.IsNullOrWhiteSpace(version))
        {
            return [];
        }

        string text = version.Trim();
        if (text.StartsWith('v') || text.StartsWith('V'))
        {
            text = text[1..];
        }

        int cut = text.IndexOfAny(['-', '+', ' ']);
        if (cut >= 0)
        {
            text = text[..cut];
        }

        string[] pieces = text.Split('.');
        var parts = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            parts[i] = LeadingNumber(pieces[i]);
        }

        return parts;
    }

    /// <summary>-1, 0 or 1; missing pieces count as 0, so 1.2 equals 1.2.0.</summary>
    public static int Compare(string? a, string? b)
    {
        long[] pa = Parts(a);
        long[] pb = Parts(b);
        int length = Math.Max(pa.Length, pb.Length);
        for (int i = 0; i < length; i++)
        {
            long x = i < pa.Length ? pa[i] : 0;
            long y = i < pb.Length ? pb[i] : 0;
            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }

        return 0;
    }

    /// <summary>True when candidate is a later version than installed.</summary>
    public static bool IsNewer(string? candidate, string? installed) => Compare(candidate, installed) > 0;

    /// <summary>major × 10000 + minor × 100 + patch, minor and patch capped at 99, within 1..int.MaxValue.</summary>
    public static int ToVersionCode(string? version)
    {
        long[] p = Parts(version);
        long major = p.Length > 0 ? p[0] : 0;
        long minor = p.Length > 1 ? Math.Min(p[1], 99) : 0;
        long patch = p.Length > 2 ? Math.Min(p[2], 99) : 0;
        long code = major * 10000 + minor * 100 + patch;
        return (int)Math.Clamp(code, 1, int.MaxValue);
    }

    /// <summary>Checks a download link against <see cref="ProductDomain"/>.</summary>
    public static bool IsAllowedDownloadUrl(string? url) => IsAllowedDownloadUrl(url, ProductDomain, UpdateHosts);

    /// <summary>True for an absolute https link whose host is the product domain or one of its sub-domains.</summary>
    public static bool IsAllowedDownloadUrl(string? url, string? productDomain) => IsAllowedDownloadUrl(url, productDomain, []);

    /// <summary>
    /// True for an absolute https link whose host is the product domain, one of its sub-domains, or
    /// exactly one of <paramref name="extraHosts"/>.
    /// </summary>
    public static bool IsAllowedDownloadUrl(string? url, string? productDomain, IReadOnlyList<string> extraHosts)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        return IsAllowedDownloadHost(uri, productDomain, extraHosts);
    }

    /// <summary>The same rule for an address already parsed (each redirect of a download passes it too).</summary>
    public static bool IsAllowedDownloadHost(Uri uri, string? productDomain, IReadOnlyList<string> extraHosts)
    {
        ArgumentNullException.ThrowIfNull(uri);
        // User info in a link ("https://nalbo.test@evil.example/") only serves to mislead.
        if (!uri.IsAbsoluteUri || uri.Scheme != Uri.UriSchemeHttps || uri.UserInfo.Length > 0)
        {
            return false;
        }

        string host = uri.IdnHost.ToLowerInvariant().TrimEnd('.');
        foreach (string extra in extraHosts)
        {
            if (!string.IsNullOrWhiteSpace(extra) && host == extra.Trim().ToLowerInvariant().TrimEnd('.'))
            {
                return true;
            }
        }

        if (string.IsNullOrWhiteSpace(productDomain))
        {
            return false;
        }

        string domain = productDomain.Trim().ToLowerInvariant().TrimEnd('.');
        return host == domain || host.EndsWith("." + domain, StringComparison.Ordinal);
    }

    private static long LeadingNumber(string piece)
    {
        long n = 0;
        foreach (char c in piece)
        {
            if (c is < '0' or > '9')
            {
                break;
            }

            if (n < PieceLimit)
            {
                n = n * 10 + (c - '0');
            }
        }

        return n;
    }
}
