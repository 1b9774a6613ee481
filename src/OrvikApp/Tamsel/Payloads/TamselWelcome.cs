namespace OrvikApp.Tamsel;

public sealed class TamselWelcome
{
    public string? socketId;
    public bool authenticated;
    /// <summary>The balance the server named; null when absent, negative or unreadable.</summary>
    public long? balance;

    public static TamselWelcome? Parse(string? text) =>
        TamselJson.Object(text) is { } o
            ? new TamselWelcome { socketId = TamselJson.String(o, "socketId"), authenticated = TamselJson.Bool(o, "authenticated"), balance = TamselJson.Coins(o, "balance") }
            : null;
}
