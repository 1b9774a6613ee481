namespace OrvikApp.Orvik;

/// <summary>"phaseChange": the round moved to another phase.</summary>
public sealed class PhaseChangeData
{
    public int roundNumber { get; set; }
    public string? phase { get; set; }
    public int duration { get; set; }
    public bool isJoker { get; set; }
}
