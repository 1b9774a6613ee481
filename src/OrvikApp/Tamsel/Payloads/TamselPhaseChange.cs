/*
 * Reads a phase change within a round, together with the channel fields of its base class.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselPhaseChange : TamselPayload
{
    public long roundNumber;
    public string? phase;
    public string? previousPhase;
    /// <summary>
    /// Stays null when the event carries no usable time, so a reader can tell that from 0 seconds
    /// left.
    /// </summary>
    public int? timeLeft;

    public static new TamselPhaseChange? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var p = new TamselPhaseChange
        {
            roundNumber = TamselJson.Long(o, "roundNumber") ?? 0,
            phase = TamselJson.String(o, "phase"),
            previousPhase = TamselJson.String(o, "previousPhase"),
            timeLeft = TamselJson.Int(o, "timeLeft"),
        };
        p.ReadChannel(o);
        return p;
    }
}
