namespace OrvikApp.Tamsel;

/// <summary>The drawn symbol of a round, sent when the spin starts and when the round completes.</summary>
public sealed class TamselResult : TamselPayload
{
    public long roundNumber;
    public int? winningSymbol;
    public int? timeLeft;
    public string? resultSource;
    public string? phase;

    public static new TamselResult? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var r = new TamselResult
        {
            roundNumber = TamselJson.Long(o, "roundNumber") ?? 0,
            winningSymbol = TamselJson.Int(o, "winningSymbol"),
            timeLeft = TamselJson.Int(o, "timeLeft"),
            resultSource = TamselJson.String(o, "resultSource"),
            phase = TamselJson.String(o, "phase"),
        };
        r.ReadChannel(o);
        return r;
    }
}
