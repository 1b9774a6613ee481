namespace OrvikApp.Dash;

/// <summary>One game mode's built-in routing: the scene it plays in and where its calls and events go.</summary>
public sealed record GameModeRoute(int Mode, string Name, string Scene, string UrlEndPoint, string EventStartPoint)
{
    public string LogLine => "Playing " + Name;
}
