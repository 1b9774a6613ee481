namespace Nalbo;

/// <summary>What a package's signature vouches for: which build, for which platform, which bytes, until when.</summary>
internal sealed record PackageManifest(string Version, string Platform, long Size, string Sha256, DateTimeOffset Expires);
