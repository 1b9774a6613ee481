using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Dash;

/// <summary>On the lobby's root: when the lobby gives way to a game, its pictures leave memory until it comes back.</summary>
public sealed class LobbyArtRelease : Behaviour
{
    protected override void OnDestroy()
    {
        if (SceneManager.SwitchingTo is { } next && next != SceneNames.Dash && next != SceneNames.Splash)
            LobbyArtwork.Unload();
    }
}
