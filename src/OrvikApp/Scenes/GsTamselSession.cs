/*
 * Adapts a table session to what the symbol game asks for: most calls pass straight to the table,
 * while validation and leaving also consult GS.instance.
 */
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

using OrvikApp.Tamsel;

namespace OrvikApp.Scenes;

/// <summary>The running program's session as the symbol game uses it; every step is skipped without a session.</summary>
public sealed class GsTamselSession(ITableSession table, GameObject? popupParent) : ITamselSession
{
    public string Url => table.Url;
    public string Token => table.Token;
    public bool CheckSessionExpired(WebRequest request) => table.CheckSessionExpired(request);
    public void ValidateSession() => GS.instance?.ValidateSession();
    public void HandleForceLogout(ForceLogoutData data) => table.HandleForceLogout(data);

    /// <summary>
    /// Confirmation needs both a popup template and a parent; lacking either, it leaves at once, to
    /// Dash when GS.instance exists and to Splash when not.
    /// </summary>
    public void Exit()
    {
        if (GS.instance?.QuitPopupTemplate is not null && popupParent is not null)
            table.ShowExitConfirmation(popupParent);
        else
            SceneManager.LoadScene(GS.instance is null ? SceneNames.Splash : SceneNames.Dash);
    }
}
