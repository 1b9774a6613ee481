using System.Text.Json.Nodes;

namespace OrvikApp.Tamsel;

/// <summary>The channel and game type every round event carries, so events of the other channel can be dropped.</summary>
public class TamselPayload
{
    public string? platform;
    public string? gameType;

    protected void ReadChannel(JsonObject o)
    {
        platform = TamselJson.String(o, "platform");
        gameType = TamselJson.String(o, "gameType");
    }

    public static TamselPayload? Parse(string? text)
    {
        if (TamselJson.Object(text) is not { } o)
            return null;
        var p = new TamselPayload();
        p.ReadChannel(o);
        return p;
    }
}
