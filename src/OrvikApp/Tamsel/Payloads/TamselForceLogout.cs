/*
 * Reads a forced-logout event; text that is no JSON object gives null, and forceLogout is true
 * only for a JSON true.
 */
namespace OrvikApp.Tamsel;

public sealed class TamselForceLogout
{
    public bool forceLogout;
    public string? message;

    public static TamselForceLogout? Parse(string? text) =>
        TamselJson.Object(text) is { } o ? new TamselForceLogout { forceLogout = TamselJson.Bool(o, "forceLogout"), message = TamselJson.String(o, "message") } : null;
}
