namespace OrvikApp.Orvik;

/// <summary>"roundResult": logged only; the spin preview carries the result the game uses.</summary>
public sealed class RoundResultData
{
    public int roundNumber { get; set; }
    public string? winningNumber { get; set; }
    public string? winningColor { get; set; }
    public int multiplier { get; set; }
}
