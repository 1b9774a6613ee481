/*
 * Reads the event that opens a round, filling its own fields first and the inherited channel
 * fields through ReadChannel.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselNewRound : TamselPayload
{
    public long roundNumber;
    public string? phase;
    public int timeLeft;
    public string? resultSource;
    public int[]? lastTenWinners;

    public static new TamselNewRound? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var r = new TamselNewRound
        {
            roundNumber = TamselJson.Long(o, "roundNumber") ?? 0,
            phase = TamselJson.String(o, "phase"),
            timeLeft = TamselJson.Int(o, "timeLeft") ?? 0,
            resultSource = TamselJson.String(o, "resultSource"),
            lastTenWinners = TamselJson.IntArray(o, "lastTenWinners"),
        };
        r.ReadChannel(o);
        return r;
    }
}
