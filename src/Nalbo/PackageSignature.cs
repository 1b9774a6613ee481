using System.Security.Cryptography;
using System.Text.Json;

namespace Nalbo;

/// <summary>
/// The detached signature beside an update package ("&lt;package&gt;.sig"): a manifest and an ECDSA P-256
/// signature over its bytes by a release key. The record that names a package comes from the backend; the
/// signature comes from whoever holds a release key, so editing the record alone can never install code.
/// </summary>
internal static class PackageSignature
{
    public const string Suffix = ".sig";
    private const int MaxBytes = 16 * 1024;
    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true };

    private sealed record SignatureFile(string? Manifest, string? Signature);

    /// <summary>The manifest when one of <paramref name="keys"/> signed it; throws <see cref="PackageRefusedException"/> otherwise.</summary>
    public static PackageManifest Read(string signaturePath, IReadOnlyList<ECDsa> keys)
    {
        byte[] file;
        try
        {
            var info = new FileInfo(signaturePath);
            if (!info.Exists) throw new PackageRefusedException("the package is not signed");
            if (info.Length > MaxBytes) throw new PackageRefusedException("the package's signature file is too large");
            file = File.ReadAllBytes(signaturePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageRefusedException("the package's signature cannot be read (" + e.Message + ")");
        }

        byte[] manifest, signature;
        try
        {
            var parsed = JsonSerializer.Deserialize<SignatureFile>(file, _json);
            manifest = Convert.FromBase64String(parsed?.Manifest ?? "");
            signature = Convert.FromBase64String(parsed?.Signature ?? "");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new PackageRefusedException("the package's signature file is not readable");
        }
        if (manifest.Length == 0 || signature.Length == 0) throw new PackageRefusedException("the package's signature file is incomplete");
        if (!keys.Any(k => k.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence)))
            throw new PackageRefusedException("the package's signature is not from a release key");

        try
        {
            var read = JsonSerializer.Deserialize<PackageManifest>(manifest, _json);
            if (read is not { Version.Length: > 0, Platform.Length: > 0, Sha256.Length: > 0, Size: > 0 })
                throw new PackageRefusedException("the signed manifest is incomplete");
            return read;
        }
        catch (JsonException)
        {
            throw new PackageRefusedException("the signed manifest is not readable");
        }
    }

    /// <summary>Refuses a manifest that does not describe this package for this box now.</summary>
    public static void Check(PackageManifest manifest, string platform, long size, string sha256, string installedVersion, DateTimeOffset now)
    {
        if (manifest.Platform != platform) throw new PackageRefusedException("the package is signed for " + manifest.Platform + ", not " + platform);
        if (manifest.Size != size || !OrvikApp.Managers.UpdateManager.HashMatches(sha256, manifest.Sha256))
            throw new PackageRefusedException("the package is not the one its signature names");
        if (manifest.Expires <= now) throw new PackageRefusedException("the package's signature expired on " + manifest.Expires.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
        if (!OrvikApp.Interfaces.AppVersion.IsNewer(manifest.Version, installedVersion))
            throw new PackageRefusedException("the package is signed as version " + manifest.Version + ", not newer than " + installedVersion);
    }
}
