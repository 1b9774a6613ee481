/*
 * Passes the wheel game's session calls on to the current GS object, looked up again at each
 * access, so no session state is held here and a replaced session counts from the next call.
 */
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>The session object's services as the wheel game uses them; each step is skipped without a session.</summary>
internal sealed class GsOrvikSession : IOrvikSession
{
    public static readonly GsOrvikSession Instance = new();

    /// <summary>
    /// A destroyed GS can still be referenced; mapping it to null lets the ?. and ?? below treat it
    /// like a missing one.
    /// </summary>
    private static GS? Gs => GS.instance is { IsDestroyed: false } gs ? gs : null;

    public string Url => Gs?.URL ?? "";
    public string UrlEndPoint => Gs?.URLEndPoint ?? "";
    public string EventStartPoint => Gs?.EventStartPoint ?? "";
    public string Token => Gs?.LoginData.token ?? "";
    public long KnownCoins => Gs?.KnownCoins ?? -1;

    public void RememberCoins(long coins) => Gs?.RememberCoins(coins);

    /// <summary>
    /// Without a session the platform's reachability decides, so a missing session alone does not
    /// read as offline.
    /// </summary>
    public bool IsInternetAvailable() =>
        Gs?.IsInternetAvailable() ?? Platform.Current.InternetReachability != NetworkReachability.NotReachable;

    public bool CheckSessionExpired(WebRequest request) => Gs?.CheckSessionExpired(request) ?? false;

    public void HandleForceLogout(ForceLogoutData data) => Gs?.HandleForceLogout(data);

    public void ShowInternetAlert(GameObject parent) => Gs?.InternetAlertPopup?.Instantiate(parent);

    public void ShowExitConfirmation(GameObject parent)
    {
        var popup = Gs?.QuitPopupTemplate?.Instantiate<QuitPopup>(parent);
        // Set after instantiation, on this copy only; popup is null without a session or template.
        if (popup is not null) popup.IsExit = true;
    }
}
