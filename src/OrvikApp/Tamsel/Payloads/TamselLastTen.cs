/*
 * Reads the reply with the latest winners; data stays null when the reply has no "data" object,
 * and the winners inside it may be null too, so check both.
 */
using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

public sealed class TamselLastTen : TamselPayload
{
    public bool success;
    public TamselLastTenData? data;

    public static new TamselLastTen? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var r = new TamselLastTen { success = TamselJson.Bool(o, "success") };
        if (o["data"] is JsonObject d)
            r.data = new TamselLastTenData { lastTenWinners = TamselJson.IntArray(d, "lastTenWinners") };
        r.ReadChannel(o);
        return r;
    }
}
