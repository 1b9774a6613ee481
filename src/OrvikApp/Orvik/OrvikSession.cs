using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>Where the wheel game's components find their session services.</summary>
public static class OrvikSession
{
    private static IOrvikSession? s_Override;

    /// <summary>The services in use: the override when one is set, else the session object's.</summary>
    public static IOrvikSession Current => s_Override ?? Detached.Instance;

    /// <summary>Replaces the services (tests); null goes back to the session object.</summary>
    public static void Override(IOrvikSession? session) => s_Override = session;

    /// <summary>No session at all: nothing can be sent, nothing is shown.</summary>
    private sealed class Detached : IOrvikSession
    {
        public static readonly Detached Instance = new();
        public string Url => "";
        public string UrlEndPoint => "";
        public string EventStartPoint => "";
        public string Token => "";
        public long KnownCoins => -1;
        public void RememberCoins(long coins) { }
        public bool IsInternetAvailable() => true;
        public bool CheckSessionExpired(WebRequest request) => false;
        public void HandleForceLogout(ForceLogoutData data) { }
        public void ShowInternetAlert(GameObject parent) { }
        public void ShowExitConfirmation(GameObject parent) { }
    }
}
