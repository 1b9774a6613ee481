using System.Globalization;
using Engine.Net;
using Engine.Timing;

namespace OrvikApp.Core;

public sealed partial class GS
{
    public const string ProfilePath = "api/users/profile";
    public const string AccountDeletedText = "Your account is deleted";

    /// <summary>Starts a validation of the session when one is due; called every frame.</summary>
    public void ValidateSession()
    {
        if (isForceLogoutInProgress || isValidatingSession) return;
        if (Time.unscaledTime - lastSessionValidationTime < SessionValidationCooldown) return;
        if (string.IsNullOrEmpty(_loginData.token) || !IsInternetAvailable()) return;
        lastSessionValidationTime = Time.unscaledTime;
        isValidatingSession = true;
        StartRoutine(ValidationRoutine);
    }

    private async Task ValidationRoutine(CancellationToken destroyed)
    {
        var request = WebRequest.Get(URL + ProfilePath);
        BackendRequest.AddBearer(request, _loginData.token);
        try
        {
            // Throws when GS is destroyed meanwhile: the reply is then dropped.
            var response = await request.SendAsync(destroyed);
            if (!BackendRequest.IsForCurrentSession(request, _loginData.token))
            {
                // Logged out or logged in anew meanwhile: this answer is about a session that is gone.
            }
            else if (!response.IsSuccess)
            {
                GameLog.Log(string.Format(CultureInfo.InvariantCulture, "Session validation failed: code={0} error={1}",
                    response.StatusCode, response.Error));
                CheckSessionExpired(request);
            }
            else if (CheckStillThisDevice(response.Text))
            {
                GameLog.Log("Session validation OK.");
            }
        }
        finally
        {
            request.Dispose();
            isValidatingSession = false;
        }
    }

    /// <summary>
    /// True when the failed call ends the session (the forced logout has been started): a 401 on a call
    /// that carried a bearer token, or the 403 of a deleted account.
    /// </summary>
    public bool CheckSessionExpired(WebRequest? request)
    {
        if (request is null) return false;
        var response = request.Response;
        string body = response?.Text ?? "";
        int status = response?.StatusCode ?? 0;
        bool hadBearer = request.RequestHeaders.TryGetValue(BackendRequest.AuthorizationHeader, out var auth) &&
                         !string.IsNullOrEmpty(auth);

        if (hadBearer && status == 401 && !BackendRequest.IsForCurrentSession(request, _loginData.token))
        {
            // The token of an earlier login was refused; the session now running is not concerned.
            GameLog.Log("401 for an earlier session's token - current session kept.");
            return false;
        }
        if (hadBearer && status == 401)
        {
            GameLog.Log("401 on authenticated call - session no longer valid. Server said: " + body);
            ExecuteForceLogout();
            return true;
        }
        if (status == 403 && body.Contains(AccountDeletedText, StringComparison.Ordinal))
        {
            Engine.Logging.Log.Info("Account Deleted (403). Logging out user...");
            ExecuteForceLogout();
            return true;
        }
        return false;
    }
}
