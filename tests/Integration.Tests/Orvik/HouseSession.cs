/*
 * Implements the app's session for one account with fixed mode-1 paths, counting expired requests
 * and collecting forced logouts so that a test can inspect them, while the alert methods do
 * nothing.
 */
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Orvik;

namespace Integration.Tests.Orvik;

/// <summary>The session of one registered account against the house, in mode 1.</summary>
public sealed class HouseSession(string url, string token) : IOrvikSession
{
    public string Url { get; set; } = url;
    public string UrlEndPoint => "pv1/";
    public string EventStartPoint => "pv1-";
    public string Token { get; set; } = token;
    public long KnownCoins => -1;
    public int Expired;
    public readonly List<ForceLogoutData> ForceLogouts = [];

    /// <summary>
    /// A 401 counts as expiry only if the request carried an Authorization header; one sent without
    /// a token, or one with no response, returns false and leaves the counter alone.
    /// </summary>
    public bool CheckSessionExpired(WebRequest request)
    {
        bool sentToken = request.RequestHeaders.ContainsKey("Authorization");
        bool expired = request.Response is { StatusCode: 401 } && sentToken;
        if (expired) Expired++;
        return expired;
    }

    public void RememberCoins(long coins) { }
    public bool IsInternetAvailable() => true;
    public void HandleForceLogout(ForceLogoutData data) => ForceLogouts.Add(data);
    public void ShowInternetAlert(GameObject parent) { }
    public void ShowExitConfirmation(GameObject parent) { }
}
