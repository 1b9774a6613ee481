/*
 * Reads a phase change in which only the phase is required; other unreadable values fall back one
 * by one.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselPhaseChange : TamselPayload
{
    public long roundNumber;
    public string? phase;
    public string? previousPhase;
    public int? timeLeft;

    /// <summary>Null unless the new phase is one the round has.</summary>
    public static new TamselPhaseChange? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o || TamselJson.Phase(o, "phase") is not { } phase)
            return null;
        // A missing roundNumber becomes 0, the same as a sent 0. A timeLeft of 90000 is over the
        // limit and becomes null, yet the event is kept.
        var p = new TamselPhaseChange
        {
            roundNumber = TamselJson.Long(o, "roundNumber") ?? 0,
            phase = phase,
            previousPhase = TamselJson.String(o, "previousPhase"),
            timeLeft = TamselJson.Seconds(o, "timeLeft"),
        };
        p.ReadChannel(o);
        return p;
    }
}
