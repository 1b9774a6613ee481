using Engine.Hosting;

namespace OrvikApp.Core;

/// <summary>The symbol game's channel ("app" or "web") that this terminal plays on and logs in with.</summary>
public static class TamselPlatform
{
    public const string Web = "web";
    public const string App = "app";
    public const string BuildDefault = App;

    private static readonly WorldLocal<string?> _override = new();

    public static string? s_Override
    {
        get => _override.Value;
        set => _override.Value = value;
    }

    public static string Current => s_Override ?? BuildDefault;

    public static bool IsApp => Current == App;

    /// <summary>Only the exact texts "web" and "app" are kept; anything else clears the choice.</summary>
    public static void SetOverride(string? platform) =>
        s_Override = platform is Web or App ? platform : null;

    public static void ResetStaticsForDomainReload() => s_Override = null;
}
