/*
 * Adapts a session object that may be missing or destroyed to what a table needs, answering with
 * neutral values instead of throwing.
 */
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;

namespace OrvikApp.Core;

/// <summary>The session object's services as a game table uses them; each step is skipped once the session object is gone.</summary>
public sealed class GsTableSession(GS? session) : ITableSession
{
    /// <summary>
    /// Checked anew on each access, since the session can be destroyed while a table still holds
    /// this adapter.
    /// </summary>
    private GS? Gs => session is { IsDestroyed: false } gs ? gs : null;

    public string Url => Gs?.URL ?? "";
    public string Token => Gs?.LoginData.token ?? "";
    public long KnownCoins => Gs?.KnownCoins ?? -1;

    public void RememberCoins(long coins) => Gs?.RememberCoins(coins);

    /// <summary>
    /// Without a session the platform's own reachability decides, so a lost session is not reported
    /// as a lost network.
    /// </summary>
    public bool IsInternetAvailable() =>
        Gs?.IsInternetAvailable() ?? Platform.Current.InternetReachability != NetworkReachability.NotReachable;

    public bool CheckSessionExpired(WebRequest request) => Gs?.CheckSessionExpired(request) ?? false;

    public void HandleForceLogout(ForceLogoutData data) => Gs?.HandleForceLogout(data);

    public void ValidateSession() => Gs?.ValidateSession();

    public void ShowInternetAlert(GameObject parent) => Gs?.InternetAlertPopup?.Instantiate(parent);

    public void ShowExitConfirmation(GameObject parent)
    {
        var popup = Gs?.QuitPopupTemplate?.Instantiate<QuitPopup>(parent);
        if (popup is not null) popup.IsExit = true;
    }
}
