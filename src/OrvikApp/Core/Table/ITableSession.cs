using Engine.Net;
using Engine.Scenes;

namespace OrvikApp.Core;

/// <summary>
/// The session services a game table uses. The scene runs on the session object; tests hand in their own.
/// </summary>
public interface ITableSession
{
    /// <summary>Backend base URL, ending with "/".</summary>
    string Url { get; }

    /// <summary>The bearer token, empty without a session.</summary>
    string Token { get; }

    /// <summary>The balance last seen for this token, -1 when unknown.</summary>
    long KnownCoins { get; }

    void RememberCoins(long coins);

    bool IsInternetAvailable();

    /// <summary>True when the failed reply ended the session; the caller then stops handling it.</summary>
    bool CheckSessionExpired(WebRequest request);

    void HandleForceLogout(ForceLogoutData data);

    /// <summary>Asks the server whether the session still holds (a channel said it is not signed in).</summary>
    void ValidateSession() { }

    /// <summary>Shows the no-internet popup under <paramref name="parent"/>.</summary>
    void ShowInternetAlert(GameObject parent);

    /// <summary>Shows the exit confirmation under <paramref name="parent"/>.</summary>
    void ShowExitConfirmation(GameObject parent);
}
