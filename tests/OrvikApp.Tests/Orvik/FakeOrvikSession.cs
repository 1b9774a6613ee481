using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Tests.Orvik;

/// <summary>Session services with settable answers; records what the game asked of it.</summary>
public sealed class FakeOrvikSession : ITableSession
{
    public string Url { get; set; } = "http://house.test/";
    public string UrlEndPoint { get; set; } = "pv1/";
    public string EventStartPoint { get; set; } = "pv1-";
    public string Token { get; set; } = "tok-123";
    public long KnownCoins { get; set; } = -1;
    public bool Internet { get; set; } = true;
    public readonly List<long> RememberedCoins = [];
    public readonly List<ForceLogoutData> ForceLogouts = [];
    public readonly List<int> ExpiredChecks = [];
    public int InternetAlerts;
    public int ExitConfirmations;

    /// <summary>Like the session: a 401 on a call with a token, or a 403 for a deleted account, ends it.</summary>
    public bool CheckSessionExpired(WebRequest request)
    {
        int status = request.Response?.StatusCode ?? 0;
        ExpiredChecks.Add(status);
        bool sentToken = request.RequestHeaders.TryGetValue("Authorization", out var auth) && auth.Length > 0;
        return (status == 401 && sentToken)
            || (status == 403 && (request.Response?.Text ?? "").Contains("Your account is deleted", StringComparison.Ordinal));
    }

    public void RememberCoins(long coins) => RememberedCoins.Add(coins);
    public bool IsInternetAvailable() => Internet;
    public void HandleForceLogout(ForceLogoutData data) => ForceLogouts.Add(data);
    public void ShowInternetAlert(GameObject parent) => InternetAlerts++;
    public void ShowExitConfirmation(GameObject parent) => ExitConfirmations++;

    /// <summary>Mode 0, 1 or 4 as the lobby would set it.</summary>
    public FakeOrvikSession Mode(int mode)
    {
        (UrlEndPoint, EventStartPoint) = mode switch
        {
            0 => ("", ""),
            1 => ("pv1/", "pv1-"),
            4 => ("pv3/", "pv3-"),
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
        return this;
    }
}
