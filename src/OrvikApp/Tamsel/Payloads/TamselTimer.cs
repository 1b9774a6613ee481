/*
 * Turns a countdown message's JSON text into the object that the controller's OnTimer consumes, or
 * null when the text yields no JSON object.
 */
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

    public static new TamselTimer? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var t = new TamselTimer
        {
            roundNumber = TamselJson.Long(o, "roundNumber") ?? 0,
            phase = TamselJson.String(o, "phase"),
            timeLeft = TamselJson.Int(o, "timeLeft") ?? 0,
            status = TamselJson.String(o, "status"),
            resultSource = TamselJson.String(o, "resultSource"),
        };
        t.ReadChannel(o);
        return t;
    }
}
