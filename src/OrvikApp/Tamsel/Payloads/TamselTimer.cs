namespace OrvikApp.Tamsel;

public sealed class TamselTimer : TamselPayload
{
    public long roundNumber;
    public string? phase;
    /// <summary>
    /// A missing value reads as 0, which looks the same as a countdown that has run out.
    /// </summary>
    public int timeLeft;
    public string? status;
    public string? resultSource;

    /// <summary>Null unless the round, its phase and its countdown can all be read: the timer drives all three.</summary>
    public static new TamselTimer? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o
            || TamselJson.Round(o, "roundNumber") is not { } round
            || TamselJson.Phase(o, "phase") is not { } phase
            || TamselJson.Seconds(o, "timeLeft") is not { } timeLeft)
            return null;
        var t = new TamselTimer
        {
            roundNumber = round,
            phase = phase,
            timeLeft = timeLeft,
            status = TamselJson.String(o, "status"),
            resultSource = TamselJson.String(o, "resultSource"),
        };
        t.ReadChannel(o);
        return t;
    }
}
