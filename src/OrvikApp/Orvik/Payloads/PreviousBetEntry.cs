using System.Globalization;

namespace OrvikApp.Orvik;

/// <summary>One stake of a previous round as the server reports it.</summary>
public sealed class PreviousBetEntry
{
    public string? betType { get; set; }
    public string? betValue { get; set; }
    public float amount { get; set; }
    public int? bidNumber { get; set; }

    public bool IsNumberBet() => string.IsNullOrEmpty(betType) || string.Equals(betType, "NUMBER", StringComparison.OrdinalIgnoreCase);

    /// <summary>The wheel number (10 read as 0), or -1 when the entry names none.</summary>
    public int ResolveNumber()
    {
        if (!string.IsNullOrEmpty(betValue)
            && int.TryParse(betValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
            return OrvikSocketManager.NormalizeWinningNumber(parsed);
        if (bidNumber.HasValue) return OrvikSocketManager.NormalizeWinningNumber(bidNumber.Value);
        return -1;
    }

    /// <summary>The amount in whole coins, halves to even; 0 for anything that is not a positive finite amount.</summary>
    public int ResolveAmount()
    {
        if (!float.IsFinite(amount) || amount <= 0) return 0;
        double rounded = Math.Round((double)amount, MidpointRounding.ToEven);
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
