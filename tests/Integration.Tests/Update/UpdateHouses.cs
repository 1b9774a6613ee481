using System.Security.Cryptography;

namespace Integration.Tests.Update;

/// <summary>
/// Three houses that name version 1.0.0 for "linux" over https with certificates made for this run:
/// one serves a good package of this checkout's program, one a package with an entry that escapes its
/// folder, one a file that is no .tar.gz.
/// </summary>
public sealed class UpdateHouses : IDisposable
{
    public const string Version = "1.0.0";

    public UpdateHouses()
    {
        Folder = Path.Combine(Path.GetTempPath(), "nalbo-update-houses-" + Guid.NewGuid().ToString("N"));
        Certificates = new TestCertificates(Path.Combine(Folder, "tls"));
        Good = Serve("Nalbo-good.tar.gz", TestPackage.WithProgram(TestPackage.Dir("./Assets"), TestPackage.File("./Assets/readme.txt", "assets")));
        Escaping = Serve("Nalbo-escaping.tar.gz", TestPackage.WithProgram(TestPackage.File("./Assets/../../escaped.txt", "owned")));
        NotTarGz = Serve("Nalbo-not.tar.gz", RandomNumberGenerator.GetBytes(4096));
    }

    public string Folder { get; }
    public TestCertificates Certificates { get; }
    public HouseServer Good { get; }
    public HouseServer Escaping { get; }
    public HouseServer NotTarGz { get; }

    public HouseServer this[string name] => name switch
    {
        "good" => Good,
        "escaping" => Escaping,
        "nottargz" => NotTarGz,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private HouseServer Serve(string name, byte[] package)
    {
        string file = Path.Combine(Folder, name);
        File.WriteAllBytes(file, package);
        var house = HouseServer.LaunchWith(["--app-version", Version, "--update-file", file,
            "--tls-cert", Certificates.CertFile, "--tls-key", Certificates.KeyFile]);
        if (house.UpdateUrl is null) throw new InvalidOperationException("the house did not name its update package:\n" + house.RecentOutput);
        return house;
    }

    public void Dispose()
    {
        Good.Dispose();
        Escaping.Dispose();
        NotTarGz.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
