using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// The session services the wheel game uses. The scene runs on the session object; tests hand in their own.
/// </summary>
public interface IOrvikSession
{
    /// <summary>Backend base URL, ending with "/".</summary>
    string Url { get; }

    /// <summary>The mode's URL end point: "" in mode 0, "pv1/" in mode 1, "pv3/" in mode 4.</summary>
    string UrlEndPoint { get; }

    /// <summary>The mode's event prefix: "" in mode 0, "pv1-" in mode 1, "pv3-" in mode 4.</summary>
    string EventStartPoint { get; }

    /// <summary>The bearer token, empty without a session.</summary>
    string Token { get; }

    /// <summary>The balance last seen for this token, -1 when unknown.</summary>
    long KnownCoins { get; }

    void RememberCoins(long coins);

    bool IsInternetAvailable();

    /// <summary>True when the failed reply ended the session; the caller then stops handling it.</summary>
    bool CheckSessionExpired(WebRequest request);

    void HandleForceLogout(ForceLogoutData data);

    /// <summary>Shows the no-internet popup under <paramref name="parent"/>.</summary>
    void ShowInternetAlert(GameObject parent);

    /// <summary>Shows the exit confirmation under <paramref name="parent"/>.</summary>
    void ShowExitConfirmation(GameObject parent);
}
