using System.Security.Cryptography;

namespace Nalbo;

/// <summary>
/// The public halves of the release keys that sign update packages: the current one and the next one, so a
/// key can be replaced by an update signed with the old one. A deployment's own test servers may add theirs
/// with the setting UpdateKeyFile (a PEM file of public keys); the backend has no say in either.
/// </summary>
internal static class UpdateSigningKeys
{
    private const string Current = """
        -----BEGIN PUBLIC KEY-----
        MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAESV2PrI/dNvUGx+vXWneiz4EUizuZ
        dFycNy5hrZaJSPJVx9Y2tta7oMfHTI1+xC6JsgY2ISYJa7ueQKOBQQYI9Q==
        -----END PUBLIC KEY-----
        """;

    private const string Next = """
        -----BEGIN PUBLIC KEY-----
        MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE+iqmkyOTmSebjUWBY3HxnWfEW+rk
        8o0U8V4YaPqGS9UCShOnmGqo3WGTGGPwOO60nVzD/QZ7+VWxaLUZONZsaQ==
        -----END PUBLIC KEY-----
        """;

    /// <summary>The built-in keys and those in <paramref name="extraPemFile"/>; throws when that file holds none.</summary>
    public static IReadOnlyList<ECDsa> Load(string? extraPemFile)
    {
        var keys = new List<ECDsa> { FromPem(Current), FromPem(Next) };
        if (extraPemFile is null) return keys;
        string text = File.ReadAllText(extraPemFile);
        const string begin = "-----BEGIN PUBLIC KEY-----", end = "-----END PUBLIC KEY-----";
        int added = 0;
        for (int at = text.IndexOf(begin, StringComparison.Ordinal); at >= 0; at = text.IndexOf(begin, at + 1, StringComparison.Ordinal))
        {
            int stop = text.IndexOf(end, at, StringComparison.Ordinal);
            if (stop < 0) break;
            keys.Add(FromPem(text[at..(stop + end.Length)]));
            added++;
        }
        if (added == 0) throw new CryptographicException("no public key in " + extraPemFile);
        return keys;
    }

    private static ECDsa FromPem(string pem)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(pem);
        return key;
    }
}
