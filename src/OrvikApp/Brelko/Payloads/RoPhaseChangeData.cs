namespace OrvikApp.Brelko;

/// <summary>"phaseChange": a phase starts and lasts <see cref="duration"/> seconds.</summary>
public sealed class RoPhaseChangeData
{
    public int roundNumber;
    public string? phase;
    public int duration;
    public bool isJoker;
}
