namespace OrvikApp.Operator;

/// <summary>The shop box's settings for the kiosk, the operator screen and the reality check.</summary>
/// <param name="Kiosk">Players cannot leave the terminal; only the operator screen ends it.</param>
/// <param name="PinHash">The operator PIN's salted hash (<see cref="OperatorPin.Hash"/>); null or unusable: no operator screen.</param>
/// <param name="RealityCheckMinutes">Minutes of play between reality checks; 0 for none.</param>
public sealed record OperatorSettings(bool Kiosk = false, string? PinHash = null, int RealityCheckMinutes = 0)
{
    public const int MaxRealityCheckMinutes = 240;

    public static readonly OperatorSettings Off = new();
}
