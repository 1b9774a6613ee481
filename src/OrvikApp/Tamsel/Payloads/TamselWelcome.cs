/*
 * Turns the socket's greeting into an object for the controller's OnWelcome, or null when the text
 * yields no JSON object.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselWelcome
{
    public string? socketId;
    public bool authenticated;
    public long balance;

    public static TamselWelcome? Parse(string? text) =>
        TamselJson.Object(text) is { } o
            ? new TamselWelcome { socketId = TamselJson.String(o, "socketId"), authenticated = TamselJson.Bool(o, "authenticated"), balance = TamselJson.Long(o, "balance") ?? 0 }
            : null;
}
