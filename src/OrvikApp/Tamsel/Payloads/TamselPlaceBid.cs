/*
 * Turns the JSON text of a bid message into a typed object. Parse returns null when
 * TamselJson.Object yields no object, replaces missing numbers with 0, then lets the inherited
 * ReadChannel read from the same object.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselPlaceBid : TamselPayload
{
    public bool success;
    public string? ticketId;
    public long totalAmount;
    public long roundNumber;

    public static new TamselPlaceBid? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var r = new TamselPlaceBid
        {
            success = TamselJson.Bool(o, "success"),
            ticketId = TamselJson.String(o, "ticketId"),
            totalAmount = TamselJson.Long(o, "totalAmount") ?? 0,
            roundNumber = TamselJson.Long(o, "roundNumber") ?? 0,
        };
        r.ReadChannel(o);
        return r;
    }
}
