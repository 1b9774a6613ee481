namespace OrvikApp.Scenes;

/// <summary>
/// Deployment values the program reads from its configuration and hands to the scenes.
/// </summary>
/// <param name="BackendUrl">The backend's base address; callers append paths without a leading slash.</param>
/// <param name="DemoEmail">Logins under this e-mail show <paramref name="PlaceholderAccount"/> instead of their account number; empty for none.</param>
/// <param name="PlaceholderAccount">The account number shown for the demo login (two letters and eight digits).</param>
/// <param name="AllowInsecureHttp">Allow plain HTTP to a backend on another machine (the token then travels unencrypted).</param>
/// <param name="Update">The self-update's settings; null runs without the update check.</param>
public sealed record TerminalSettings(
    string BackendUrl,
    string DemoEmail = "",
    string PlaceholderAccount = "",
    bool AllowInsecureHttp = false,
    OrvikApp.Managers.UpdateSettings? Update = null)
{
    /// <summary>Where tickets print (a printer or the on-screen preview); null where nothing can print. Also on the tables' devices.</summary>
    public OrvikApp.Tamsel.TamselReceiptPrinter? ReceiptPrinter { get; init; }

    /// <summary>The base URL with exactly one trailing "/", as every caller expects.</summary>
    public string NormalizedBackendUrl =>
        string.IsNullOrWhiteSpace(BackendUrl) ? string.Empty : BackendUrl.Trim().TrimEnd('/') + "/";
}
