/*
 * Gives each symbol number its ticket name and its groups; IsValid is the range check that slips
 * and stored tickets are filtered with.
 */
namespace Tamsel;

/// <summary>The twelve picture symbols, numbered 1 to 12; the number is their identity everywhere.</summary>
public static class TamselSymbols
{
    public const int Count = 12;

    /// <summary>
    /// Indexed by symbol minus 1, in the same order as the shapes in TamselTicketIcons; change both
    /// together.
    /// </summary>
    private static readonly string[] _names =
    [
        "UMBRELLA", "FOOTBALL", "SUN", "DIYA", "BULL", "BUCKET",
        "KITE", "TOP", "ROSE", "BUTTERFLY", "PIGEON", "RABBIT",
    ];

    public static bool IsValid(int symbol) => symbol is >= 1 and <= Count;

    public static string Name(int symbol) => IsValid(symbol) ? _names[symbol - 1] : "?";

    public static bool IsEven(int symbol) => symbol % 2 == 0;

    public static bool IsOdd(int symbol) => symbol % 2 == 1;

    public static bool IsUpper(int symbol) => symbol is >= 1 and <= 6;

    public static bool IsLower(int symbol) => symbol is >= 7 and <= 12;

    public static bool Any(int symbol) => IsValid(symbol);
}
