namespace OrvikApp.Brelko;

/// <summary>"timerUpdate": the countdown and phase of the running round.</summary>
public sealed class RoTimerData
{
    public int roundNumber;
    public string? phase;
    public int timeLeft;
    public string? status;
    public string? winningNumber;
}
