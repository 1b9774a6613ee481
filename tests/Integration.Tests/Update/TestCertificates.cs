/*
 * Creates a certificate authority and a server certificate signed by it, and writes them as PEM
 * files for a house to serve https with. All the work is done in the constructor, so the paths are
 * usable as soon as the object exists. The authority's private key is never written out, so
 * nothing more can be signed once the constructor ends.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Integration.Tests.Update;

/// <summary>A certificate authority and a server certificate for 127.0.0.1 it signed, made for one test run, as PEM files.</summary>
public sealed class TestCertificates
{
    public TestCertificates(string folder)
    {
        Directory.CreateDirectory(folder);
        using var caKey = RSA.Create(2048);
        var caRequest = new CertificateRequest("CN=Nalbo test CA", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as an authority; chain checks do not accept an issuer without
        // this.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        var now = DateTimeOffset.UtcNow;
        // Starts an hour back to allow for clock differences. The server certificate uses the same
        // two times, as signing fails if its validity reaches beyond the issuer's.
        using var ca = caRequest.CreateSelfSigned(now.AddHours(-1), now.AddDays(2));

        using var serverKey = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", serverKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients that connect by address look for it among these names. With localhost covered
        // too, refusing that host cannot be put down to the certificate.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var server = request.Create(ca, now.AddHours(-1), now.AddDays(2), RandomNumberGenerator.GetBytes(8));

        CaFile = Path.Combine(folder, "ca.pem");
        CertFile = Path.Combine(folder, "server.pem");
        KeyFile = Path.Combine(folder, "server.key");
        File.WriteAllText(CaFile, ca.ExportCertificatePem());
        File.WriteAllText(CertFile, server.ExportCertificatePem());
        // The signed certificate carries no private key, so the key is exported from serverKey.
        File.WriteAllText(KeyFile, serverKey.ExportPkcs8PrivateKeyPem());
    }

    public string CaFile { get; }
    public string CertFile { get; }
    public string KeyFile { get; }

    public X509Certificate2Collection Roots()
    {
        var roots = new X509Certificate2Collection();
        roots.ImportFromPemFile(CaFile);
        return roots;
    }
}
