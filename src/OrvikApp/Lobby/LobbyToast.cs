using Engine.Logging;

namespace OrvikApp.Dash;

/// <summary>Short messages for the player from the lobby's pages.</summary>
internal static class LobbyToast
{
    public static void Show(string text, float seconds)
    {
        Log.Info("[Toast] " + text);
    }
}
