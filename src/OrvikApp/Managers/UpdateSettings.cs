using System.Security.Cryptography.X509Certificates;

namespace OrvikApp.Managers;

/// <summary>Deployment values of the self-update.</summary>
/// <param name="ProductDomain">Updates come over https from this domain or its sub-domains.</param>
/// <param name="UpdateHosts">Further hosts updates may come from, each matched exactly.</param>
/// <param name="Installer">Installs and restarts; null where this build cannot install itself.</param>
/// <param name="TrustedRoots">Certificates trusted for the update servers besides the system's.</param>
/// <param name="StallSeconds">A download that sends nothing for this long fails.</param>
public sealed record UpdateSettings(
    string ProductDomain = "",
    IReadOnlyList<string>? UpdateHosts = null,
    IUpdateInstaller? Installer = null,
    X509Certificate2Collection? TrustedRoots = null,
    double StallSeconds = 30);
