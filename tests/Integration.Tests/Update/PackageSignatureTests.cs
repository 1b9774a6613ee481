/*
 * Tests who may sign an update and for what. Write makes a signature file from a manifest and a
 * key; Read checks the signature against the accepted keys and yields the manifest, and Check
 * compares that with the platform, size, hash, installed version and time of the package at hand.
 * Each refused case departs from an accepted one in a single point, so the message shows which
 * rule refused it. The last two tests use the release tool and the key files instead of keys made
 * here.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Nalbo;

namespace Integration.Tests.Update;

/// <summary>The detached signature of an update package, read and checked before anything is unpacked.</summary>
public sealed class PackageSignatureTests : IDisposable
{
    /// <summary>
    /// A fixed clock keeps the expiry cases stable: it stands about four weeks before the default
    /// expiry in Manifest and a day and a half after that of the expired case.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("nalbo-signature-").FullName;
    /// <summary>
    /// This key and the next one are both handed to Read as accepted, so that a change of keys does
    /// not shut out packages; the stranger's key never is.
    /// </summary>
    private readonly ECDsa _release = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly ECDsa _next = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly ECDsa _stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Upper case here, while Manifest writes it in lower case, so the accepted cases also show
    /// that the comparison does not depend on case.
    /// </summary>
    private const string Hash = "9F86D081884C7D659A2FEAA0C55AD015A3BF4F1B2B0B822CD15D6C15B0F00A08";

    private string Write(string manifestJson, ECDsa signer, Func<byte[], byte[]>? tamper = null)
    {
        byte[] manifest = Encoding.UTF8.GetBytes(manifestJson);
        // The signature is made over the untouched bytes, and tamper changes only the copy that is
        // stored. The file then pairs a changed manifest with a signature that was good for the
        // old one.
        byte[] signature = signer.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        string path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".sig");
        File.WriteAllText(path, JsonSerializer.Serialize(new { manifest = Convert.ToBase64String(tamper?.Invoke(manifest) ?? manifest), signature = Convert.ToBase64String(signature) }));
        return path;
    }

    /// <summary>
    /// The defaults describe an acceptable package, and a case overrides the one value it is about.
    /// </summary>
    private static string Manifest(string version = "2.0.0", string platform = "linux", long size = 4096, string sha = Hash, string expires = "2027-02-01T00:00:00Z") =>
        JsonSerializer.Serialize(new { version, platform, size, sha256 = sha.ToLowerInvariant(), expires });

    public static TheoryData<string, string?> Cases => new()
    {
        // case, the refusal (null: accepted)
        { "signed by the release key", null },
        { "signed by the next release key", null },
        { "signed by another key", "not from a release key" },
        { "manifest changed after signing", "not from a release key" },
        { "expired", "expired on 2027-01-02" },
        { "for windows", "signed for windows, not linux" },
        { "other bytes", "not the one its signature names" },
        { "other size", "not the one its signature names" },
        { "the installed version", "signed as version 1.0.0, not newer than 1.0.0" },
        { "an older version", "signed as version 0.9.0, not newer than 1.0.0" },
        { "no signature file", "not signed" },
        { "not json", "not readable" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_release_key_s_signature_over_this_package_for_this_box_now_is_accepted(string what, string? refusal)
    {
        // The last two arms only name a path: the missing file is never written, and the
        // unreadable one gets its text just below.
        string path = what switch
        {
            "signed by the release key" => Write(Manifest(), _release),
            "signed by the next release key" => Write(Manifest(), _next),
            "signed by another key" => Write(Manifest(), _stranger),
            "manifest changed after signing" => Write(Manifest(), _release, m => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(m).Replace("2.0.0", "3.0.0", StringComparison.Ordinal))),
            "expired" => Write(Manifest(expires: "2027-01-02T00:00:00Z"), _release),
            "for windows" => Write(Manifest(platform: "windows"), _release),
            "other bytes" => Write(Manifest(sha: new string('A', 64)), _release),
            "other size" => Write(Manifest(size: 4097), _release),
            "the installed version" => Write(Manifest(version: "1.0.0"), _release),
            "an older version" => Write(Manifest(version: "0.9.0"), _release),
            "no signature file" => Path.Combine(_folder, "missing.sig"),
            _ => Path.Combine(_folder, "garbage.sig"),
        };
        if (what == "not json") File.WriteAllText(path, "{ manifest");

        // Read and Check are run as one step because a refusal can come from either: a bad
        // signature already fails in Read, a wrong platform only in Check. Size and hash match
        // Manifest's defaults, so 4097 in the manifest is refused against 4096 here.
        var check = () => PackageSignature.Check(PackageSignature.Read(path, [_release, _next]), "linux", 4096, Hash, "1.0.0", _now);

        if (refusal is null)
        {
            check();
            Assert.Equal("2.0.0", PackageSignature.Read(path, [_release, _next]).Version);
        }
        else
        {
            // Only part of the message is compared, but it carries the values: version 1.0.0 over
            // an installed 1.0.0 is refused, as equal is not newer.
            Assert.Contains(refusal, Assert.Throws<PackageRefusedException>(check).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_package_signed_with_the_release_tool_is_accepted()
    {
        string package = Path.Combine(_folder, "Nalbo-2.0.0.tar.gz");
        // Random bytes will do, because signing and checking look at size and hash and do not
        // unpack the file.
        File.WriteAllBytes(package, RandomNumberGenerator.GetBytes(5000));
        string key = Path.Combine(Integration.Tests.Support.HouseServer.RepoRoot, "house", "test-keys", "update-signing.pem");
        var (exit, output) = BoxPackage.Run(Path.Combine(Integration.Tests.Support.HouseServer.RepoRoot, "tools", "sign-package"), [package, "2.0.0", key]);
        Assert.True(exit == 0, output);

        // The tool puts its signature beside the package under the same name plus the suffix. It
        // was signed during this run, so the check below takes the real time and not the fixed
        // one.
        var manifest = PackageSignature.Read(package + PackageSignature.Suffix, UpdateSigningKeys.Load(Integration.Tests.Support.HouseServer.SigningKeyFile));
        PackageSignature.Check(manifest, "linux", 5000, Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(package))), "1.0.0", DateTimeOffset.UtcNow);
    }

    [Fact]
    public void The_house_test_key_is_trusted_only_when_a_key_file_names_it()
    {
        // A key file adds to the two built-in keys and does not replace them: 2 without it, 3 with
        // it.
        Assert.Equal(2, UpdateSigningKeys.Load(null).Count);
        Assert.Equal(3, UpdateSigningKeys.Load(Integration.Tests.Support.HouseServer.SigningKeyFile).Count);
        string empty = Path.Combine(_folder, "empty.pem");
        File.WriteAllText(empty, "no key here");
        // A key file without a key is an error; falling back to the built-in keys would hide a
        // wrong configuration.
        Assert.Throws<CryptographicException>(() => UpdateSigningKeys.Load(empty));
    }
}
