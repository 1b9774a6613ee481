/*
 * Reads the event that opens a round, rejecting the whole payload when the round, countdown or
 * phase is unusable but leaving other unreadable values null.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselNewRound : TamselPayload
{
    public long roundNumber;
    public string? phase;
    public int timeLeft;
    public string? resultSource;
    public int[]? lastTenWinners;

    /// <summary>Null unless the round and its countdown can be read: a new round clears the board.</summary>
    public static new TamselNewRound? Parse(string? text)
    {
        // A missing phase passes and becomes Bidding below, while an unknown one rejects the
        // event. A timeLeft of 0 is accepted, 86401 is not.
        if (TamselJson.Object(text) is not { } o
            || TamselJson.Round(o, "roundNumber") is not { } round
            || TamselJson.Seconds(o, "timeLeft") is not { } timeLeft
            || (o["phase"] is not null && TamselJson.Phase(o, "phase") is null))
            return null;
        var r = new TamselNewRound
        {
            roundNumber = round,
            phase = TamselJson.Phase(o, "phase") ?? TamselPhase.Bidding,
            timeLeft = timeLeft,
            resultSource = TamselJson.String(o, "resultSource"),
            lastTenWinners = TamselJson.IntArray(o, "lastTenWinners"),
        };
        // Fills the inherited channel fields, which the initializer above leaves null.
        r.ReadChannel(o);
        return r;
    }
}
