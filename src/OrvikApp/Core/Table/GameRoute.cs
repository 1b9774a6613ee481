namespace OrvikApp.Core;

/// <summary>
/// Where one mode's table plays: its scene, and the URL end point and event prefix its calls and
/// events use (a deployment may override the built-in pair).
/// </summary>
public sealed record GameRoute(GameMode Mode, string Name, string Scene, string UrlEndPoint, string EventStartPoint)
{
    public string LogLine => "Playing " + Name;

    public GameRoute WithRouting(string urlEndPoint, string eventStartPoint) =>
        this with { UrlEndPoint = urlEndPoint ?? "", EventStartPoint = eventStartPoint ?? "" };
}
