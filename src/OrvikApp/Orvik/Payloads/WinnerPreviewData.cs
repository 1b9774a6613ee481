namespace OrvikApp.Orvik;

/// <summary>"playSpin": the result the wheel spins to.</summary>
public sealed class WinnerPreviewData
{
    public int roundNumber { get; set; }
    public int winningNumber { get; set; }
    public string? phase { get; set; }
    public int timeLeft { get; set; }
    public string? timestamp { get; set; }
    public float spinTime { get; set; }
}
