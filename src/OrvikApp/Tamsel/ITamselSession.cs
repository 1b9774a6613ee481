using Engine.Net;
using OrvikApp.Core;

namespace OrvikApp.Tamsel;

/// <summary>The session services the symbol game uses; the scene runs on the session object, tests hand in their own.</summary>
public interface ITamselSession
{
    /// <summary>Backend base URL; empty when the session has none.</summary>
    string Url { get; }

    /// <summary>The bearer token, empty without a login.</summary>
    string Token { get; }

    /// <summary>True when the failed reply ended the session; the caller then stops handling it.</summary>
    bool CheckSessionExpired(WebRequest request);

    void ValidateSession();

    void HandleForceLogout(ForceLogoutData data);

    /// <summary>Leaves the game: the exit confirmation, or the lobby when there is none.</summary>
    void Exit();
}
