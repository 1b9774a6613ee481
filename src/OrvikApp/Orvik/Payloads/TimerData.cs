namespace OrvikApp.Orvik;

/// <summary>"timerUpdate": the round's countdown, sent about once a second.</summary>
public sealed class TimerData
{
    public int roundNumber { get; set; }
    public string? phase { get; set; }
    public int? timeLeft { get; set; }
    public string? status { get; set; }
    public string? winningNumber { get; set; }
    public bool? isJoker { get; set; }
}
