using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace OrvikApp.Operator;

/// <summary>
/// The operator PIN as the settings keep it: "pbkdf2-sha256$ITERATIONS$SALT$HASH" (base64 salt and
/// hash). The PIN itself is never stored; a try is hashed the same way and compared in constant time.
/// </summary>
public static class OperatorPin
{
    public const string Scheme = "pbkdf2-sha256";
    public const int Iterations = 210_000;
    public const int MinLength = 4;
    public const int MaxLength = 12;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>A PIN is four to twelve digits: what the operator can key in on the box's keypad.</summary>
    public static bool IsWellFormed(string? pin) =>
        pin is { Length: >= MinLength and <= MaxLength } && pin.All(char.IsAsciiDigit);

    /// <summary>A new salted hash of <paramref name="pin"/> for the settings.</summary>
    public static string Hash(string pin, int iterations = Iterations)
    {
        if (!IsWellFormed(pin)) throw new ArgumentException($"The PIN must be {MinLength} to {MaxLength} digits.", nameof(pin));
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pin), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>A stored hash that can be checked against; a malformed one opens nothing.</summary>
    public static bool IsUsable(string? stored) => Parse(stored) is not null;

    public static bool Verify(string? pin, string? stored)
    {
        if (pin is null || pin.Length > MaxLength || Parse(stored) is not { } parts) return false;
        byte[] tried = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pin), parts.Salt, parts.Iterations, HashAlgorithmName.SHA256, parts.Hash.Length);
        return CryptographicOperations.FixedTimeEquals(tried, parts.Hash);
    }

    private static (int Iterations, byte[] Salt, byte[] Hash)? Parse(string? stored)
    {
        var fields = (stored ?? "").Trim().Split('$');
        if (fields.Length != 4 || fields[0] != Scheme) return null;
        // Bounded, so a hand-edited setting cannot stall the box for minutes on every try.
        if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1000 || iterations > 5_000_000)
            return null;
        try
        {
            byte[] salt = Convert.FromBase64String(fields[2]);
            byte[] hash = Convert.FromBase64String(fields[3]);
            return salt.Length >= 8 && hash.Length is >= 16 and <= 64 ? (iterations, salt, hash) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
