/*
 * Loads the player's profile into the lobby and deletes the account on request, both as routines
 * that run over frames. A profile call goes from ProfileRoutine, which tracks its token, through
 * LoadProfile, which sends it and sorts the outcomes, to ShowProfile, which fills the labels, the
 * remembered profile and the tiles. Deletion clears the local login on success, and asks for the
 * profile again when the player leaves the wait. Both share the loading overlay, which must be
 * raised before its leave token is read.
 */
using Engine.Logging;
using Engine.Net;
using Engine.Storage;
using OrvikApp.Core;

namespace OrvikApp.Dash;

public sealed partial class DashManager
{
    /// <summary>Fetches the profile and shows it; runs over frames, the caller does not wait.</summary>
    public void GetProfileAPI(string token) => StartRoutine(_ => ProfileRoutine(token));

    public void CallGetProfileAPI(string token) => GetProfileAPI(token);

    /// <summary>A profile call for this token is in flight (a form waits for its own before it sends again).</summary>
    public bool IsLoadingProfileFor(string? token) => token is not null && _profileCallTokens.Contains(token);

    private async Task ProfileRoutine(string token)
    {
        // A list rather than a set: two overlapping calls for one token add it twice, and each
        // removes one entry, so IsLoadingProfileFor stays true until the last one ends.
        _profileCallTokens.Add(token);
        try
        {
            await LoadProfile(token);
        }
        finally
        {
            _profileCallTokens.Remove(token);
        }
    }

    private async Task LoadProfile(string token)
    {
        var gs = Session;
        if (!gs.IsInternetAvailable())
        {
            gs.InternetAlertPopup?.Instantiate(PopupParent);
            return;
        }
        // Quiet means this session's token already has a profile on screen, so the refresh runs
        // without the overlay.
        bool quiet = HasShownProfile;
        if (!quiet) SetLoadingVisible(true);
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("No token found!");
            SetLoginPageVisible(true);
            gameObject.SetActive(false);
            SetLoadingVisible(false);
            return;
        }

        var request = BackendRequest.AuthorizedGet(gs.URL + GS.ProfilePath, token);
        // Raising the overlay replaces a leave source that was already cancelled, so the token
        // read here is live. A quiet call raises none and passes default, or an earlier leave
        // could cancel it at once.
        var reply = await BackendRequest.SendAsync(this, gs, request, authenticated: true, failureLog: "LOGIN FAILED", popupParent: PopupParent,
            leave: quiet ? default : LoadingLeaveToken);
        switch (reply.Outcome)
        {
            // LeaveLoading has already hidden the overlay, so only the popup is needed.
            case BackendOutcome.Left:
                // A lobby without its numbers is no use: offer the retry at once.
                ShowTimeoutPopup();
                break;
            case BackendOutcome.Success:
                Log.Info("PROFILE SUCCESS " + reply.Body);
                ShowProfile(gs, token, reply.Body, quiet);
                break;
            case BackendOutcome.Failed:
                ShowTimeoutPopup();
                SetLoadingVisible(false);
                break;
            case BackendOutcome.Stale:
                break;
            default:
                SetLoadingVisible(false);
                break;
        }
    }

    private void ShowProfile(GS gs, string token, string body, bool quiet)
    {
        if (!gs.CheckStillThisDevice(body))
        {
            SetLoadingVisible(false);
            return;
        }
        // An unreadable body returns before any label or remembered value changes, so the earlier
        // profile stays on screen.
        if (!BackendJson.TryParse<ProfileResponse>(body, out var profile, out _))
        {
            SetLoadingVisible(false);
            return;
        }
        var user = profile.data?.user;
        if (user is null)
        {
            Log.Warning("User account might be deleted or unavailable. Logging out automatically.");
            LogOut();
            SetLoadingVisible(false);
            return;
        }

        // The length check keeps an empty _demoEmail from matching an account whose e-mail is
        // empty too.
        bool demo = _demoEmail.Length > 0 && string.Equals(gs.LoginData.email, _demoEmail, StringComparison.Ordinal);
        string shownId = demo ? _placeholderAccount : user.acnumber ?? string.Empty;
        if (_loggedIDText is not null) _loggedIDText.Text = shownId;
        gs.RememberCoins(user.coins);
        string coins = CoinsText(user.coins);
        // An unchanged balance on a quiet refresh is set at once, after stopping any typing that
        // would overwrite it. With "1500" shown, 1500 appears directly while 1750 is typed out.
        if (quiet && string.Equals(coins, _shownCoins.Value, StringComparison.Ordinal))
        {
            _typeWriter?.Cancel();
            if (_coinsText is not null) _coinsText.Text = coins;
        }
        else
        {
            TypeCoins(coins);
        }
        // HasShownProfile compares this token with the session's, so it must be the one the
        // request was sent with; after a login under another token the next load is not quiet.
        _shownAccountId.Value = shownId;
        _shownCoins.Value = coins;
        _shownToken.Value = token;

        gs.SetGameAccess(GameAccess.FromJson(body, user.gameAccess));
        ApplyGameAccess(gs.GameAccess);
        _registrationPage?.SetActive(false);
        _loginPage?.SetActive(false);
        SetLoadingVisible(false);
        // The panel is hidden when the lobby started with an empty stored token; a later login brings it back.
        gameObject.SetActive(true);
    }

    /// <summary>Deletes the account on the server (the confirmation popup's target).</summary>
    public void DelateAccount()
    {
        Log.Info("DELETE ACCOUNT CALLED");
        StartRoutine(_ => DeleteRoutine());
    }

    private async Task DeleteRoutine()
    {
        var gs = Session;
        string url = gs.URL + DeleteAccountPath;
        Log.Info("DELETE ACCOUNT URL " + url);
        SetLoadingVisible(true);
        string token = gs.LoginData.token;
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("No token found!");
            SetLoadingVisible(false);
            return;
        }
        var request = WebRequest.Delete(url);
        BackendRequest.AddBearer(request, token);
        var reply = await BackendRequest.SendAsync(this, gs, request, authenticated: true, failureLog: "ACCOUNT DELETE FAILED", popupParent: PopupParent,
            leave: LoadingLeaveToken);
        // Stale leaves the overlay and login data untouched.
        if (reply.Outcome == BackendOutcome.Stale) return;
        if (reply.Outcome == BackendOutcome.Left)
        {
            // The server may have deleted it already; the profile tells.
            GetProfileAPI(token);
            return;
        }
        if (reply.Outcome == BackendOutcome.Success)
        {
            gs.DisconnectGlobalSocket();
            gs.ClearLoginData();
            Prefs.DeleteKey(PrefsKeys.LegacyToken);
            Prefs.Save();
            SetLoginPageVisible(true);
            Log.Info("User account soft-deleted successfully.");
        }
        else if (reply.Outcome == BackendOutcome.Failed)
        {
            ShowTimeoutPopup();
        }
        // Reached after success, failure and the remaining outcomes; stale and left calls returned
        // earlier.
        SetLoadingVisible(false);
    }
}
