/*
 * Holds the routing values a deployment sets for one game mode. The constructor turns each null
 * into an empty string, so readers get no nulls but can't tell an omitted value from an empty one.
 */
namespace OrvikApp.Dash;

/// <summary>A deployment's routing for one game mode.</summary>
public sealed class GameModeSettings
{
    private readonly string displayName;
    private readonly string eventStartPoint;
    private readonly string urlEndPoint;

    public GameModeSettings(string? displayName = null, string? eventStartPoint = null, string? urlEndPoint = null)
    {
        this.displayName = displayName ?? string.Empty;
        this.eventStartPoint = eventStartPoint ?? string.Empty;
        this.urlEndPoint = urlEndPoint ?? string.Empty;
    }

    public string DisplayName => displayName;
    public string EventStartPoint => eventStartPoint;
    public string UrlEndPoint => urlEndPoint;
}
