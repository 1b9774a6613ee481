using Engine.Logging;
using Engine.Net;
using Engine.Scenes;

namespace OrvikApp.Core;

/// <summary>
/// The steps every backend call shares: network check, token check, headers, sending tied to the
/// calling screen, and the session check on failure.
/// </summary>
public static class BackendRequest
{
    public const string AuthorizationHeader = "Authorization";
    public const string JsonContentType = "application/json";

    public static void AddBearer(WebRequest request, string token) =>
        request.SetRequestHeader(AuthorizationHeader, "Bearer " + token);

    /// <summary>GET with the bearer token.</summary>
    public static WebRequest AuthorizedGet(string url, string token)
    {
        var request = WebRequest.Get(url);
        AddBearer(request, token);
        return request;
    }

    /// <summary>POST of a JSON text (UTF-8), with the bearer token when one is given.</summary>
    public static WebRequest JsonPost(string url, string json, string? token = null)
    {
        var request = WebRequest.Post(url, json, JsonContentType);
        request.SetRequestHeader("Content-Type", JsonContentType);
        if (token is not null) AddBearer(request, token);
        return request;
    }

    /// <summary>Whether the request's bearer token is <paramref name="currentToken"/>, the session's current one (a new login or a logout changes it).</summary>
    public static bool IsForCurrentSession(WebRequest request, string? currentToken)
    {
        string current = currentToken ?? "";
        return current.Length > 0 &&
               request.RequestHeaders.TryGetValue(AuthorizationHeader, out var sent) &&
               string.Equals(sent, "Bearer " + current, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends <paramref name="request"/> for the screen <paramref name="owner"/> and releases it.
    /// When the owner is destroyed before the reply, the await ends with cancellation and the reply
    /// has no effect (the owner's routine ends quietly). Failures are logged with <paramref name="failureLog"/>
    /// and "SERVER RESPONSE", then handed to <paramref name="session"/>'s <see cref="GS.CheckSessionExpired"/>.
    /// </summary>
    /// <param name="session">Whose network check, token and session check the call uses.</param>
    /// <param name="authenticated">The call needs the session token (sent as the bearer header).</param>
    /// <param name="popupParent">Where the no-internet popup goes; the owner's object when null.</param>
    /// <param name="leave">Cancelled when the player leaves the loading screen; the call then ends as <see cref="BackendOutcome.Left"/>.</param>
    public static async Task<BackendReply> SendAsync(Behaviour owner, GS session, WebRequest request, bool authenticated,
        string failureLog = "REQUEST FAILED", GameObject? popupParent = null, CancellationToken leave = default)
    {
        ArgumentNullException.ThrowIfNull(session);
        var gs = session;
        try
        {
            if (!gs.IsInternetAvailable())
            {
                gs.InternetAlertPopup?.Instantiate(popupParent ?? owner.gameObject);
                return new BackendReply(BackendOutcome.NoInternet, null);
            }
            if (authenticated)
            {
                string token = gs.LoginData.token ?? "";
                if (string.IsNullOrEmpty(token))
                {
                    Log.Error("No token found!");
                    return new BackendReply(BackendOutcome.NoToken, null);
                }
                if (!request.RequestHeaders.ContainsKey(AuthorizationHeader)) AddBearer(request, token);
            }

            var destroyed = owner.DestroyCancellationToken;
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(destroyed, leave);
            WebResponse response;
            try
            {
                response = await request.SendAsync(stop.Token);
            }
            catch (OperationCanceledException) when (leave.IsCancellationRequested && !destroyed.IsCancellationRequested)
            {
                Log.Info("[Backend] left by the player: " + request.Method + " " + PathOf(request.Url));
                return new BackendReply(BackendOutcome.Left, null);
            }
            destroyed.ThrowIfCancellationRequested();
            if (leave.IsCancellationRequested) return new BackendReply(BackendOutcome.Left, null);

            if (authenticated && !IsForCurrentSession(request, gs.LoginData.token))
            {
                Log.Info("[Backend] reply for an earlier session dropped: " + request.Method + " " + PathOf(request.Url));
                return new BackendReply(BackendOutcome.Stale, response);
            }

            if (response.IsSuccess) return new BackendReply(BackendOutcome.Success, response);

            Log.Error(failureLog + ": " + response.Error);
            Log.Error("SERVER RESPONSE " + response.Text);
            bool ended = gs.CheckSessionExpired(request);
            return new BackendReply(ended ? BackendOutcome.SessionEnded : BackendOutcome.Failed, response);
        }
        finally
        {
            request.Dispose();
        }
    }

    // The query may carry secrets; logs name the path only.
    private static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : "(bad url)";
}
