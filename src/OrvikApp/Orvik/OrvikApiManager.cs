using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's HTTP calls: place the staged bets, claim winnings, read the pending winnings and
/// the profile balance. Each runs on the main loop and is dropped when the scene ends mid-request.
/// </summary>
public sealed class OrvikApiManager : Behaviour
{
    public const string BidPath = "api/bid";
    public const string ClaimPath = "api/users/claim-winnings";
    public const string WinningBalancePath = "api/users/winning-balance";
    public const string ProfilePath = "api/users/profile";
    public const string BalanceRefusalToast = "Insufficient coins! Bet has been reset.";
    public const string BidFailedToast = "Bet not placed. Please try again.";

    public static OrvikApiManager? instance;
    private bool m_BidInFlight;

    /// <summary>A bid is on its way; a second one (BET OK racing "autosubmit") would place the stakes twice.</summary>
    public bool IsBidInFlight => m_BidInFlight;

    private static IOrvikSession Session => OrvikSession.Current;
    private static OrvikUIManager? Hud => OrvikUIManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Base + the mode's end point + path: the wheel game's own calls.</summary>
    public static string GameUrl(string path) => BackendUrl.Compose(Session.Url, Session.UrlEndPoint, path);

    /// <summary>The profile is an account call: never under the mode's end point.</summary>
    public static string ProfileUrl => BackendUrl.Compose(Session.Url, "", ProfilePath);

    // ---- entry points ----

    public void CallPlaceBid(IReadOnlyList<BetData> bets)
    {
        if (bets.Count == 0) return;
        if (m_BidInFlight)
        {
            Log.Warning("[OrvikApiManager] A bid is already on its way; this one is not sent.");
            return;
        }
        // The bid and the round's submitted list are one snapshot of what was sent.
        var sent = bets.Select(b => b.Copy()).ToList();
        StartRoutine(ct => PlaceBidAPI(Session.Token, sent, ct));
    }

    public void CallClaimWinnings() => StartRoutine(ct => ClaimWinningsAPI(Session.Token, ct));

    public void CallWinningBalanceAPI() => StartRoutine(ct => GetWinningBalanceAPI(Session.Token, ct));

    public void CallGetProfile() => StartRoutine(ct => GetProfileAPI(Session.Token, ct));

    // ---- place bid ----

    public async Task PlaceBidAPI(string token, List<BetData> bets, CancellationToken ct)
    {
        if (!CanSend(token)) return;
        m_BidInFlight = true;
        try
        {
            Hud?.ShowLoading(true);
            string body = BuildBidBody(bets);
            Log.Info("Sending JSON " + body);
            using var request = WebRequest.Post(GameUrl(BidPath), body, "application/json");
            request.SetRequestHeader("Content-Type", "application/json");
            Authorize(request, token);
            var response = await request.SendAsync(ct);
            if (response.IsSuccess) OnBidAccepted(response.Text, bets);
            else OnBidFailed(request, response);
        }
        finally
        {
            m_BidInFlight = false;
        }
    }

    private void OnBidAccepted(string text, List<BetData> sent)
    {
        Log.Info("BID SUCCESS " + text);
        string? message = null;
        string? ticket = null;
        try
        {
            var reply = OrvikJson.Parse<PlaceBidResponse>(text);
            message = reply.message;
            ticket = reply.ResolveTicketId();
        }
        catch (Exception e)
        {
            Log.Warning("Bid response parse failed: " + e.Message);
        }

        if (ticket is not null) GameLog.Log("BID TICKET " + ticket);
        var toast = BidAcceptedToast(message, ticket);
        if (toast is { } t) OrvikUIManager.Toast(t.Text, t.Seconds);

        OrvikBetManager.instance?.MarkStagedAsSubmitted(sent);
        CallGetProfile();
    }

    private void OnBidFailed(WebRequest request, WebResponse response)
    {
        Log.Error("BID FAILED " + response.Error);
        Log.Error("SERVER RESPONSE " + response.Text);
        var hud = Hud;
        var board = OrvikBetManager.instance;
        if (Session.CheckSessionExpired(request))
        {
            hud?.ShowLoading(false);
            return;
        }
        if (response.StatusCode != 400)
        {
            board?.ResetAllBetButtons();
            OrvikUIManager.Toast(BidFailedToast, 2f);
            hud?.ShowLoading(false);
            return;
        }

        string message = ExtractBidRefusalMessage(response.Text);
        Log.Error("SERVER ERROR (400) " + message);
        if (IsBalanceRefusal(message))
        {
            board?.ResetAllBetButtons();
            OrvikUIManager.Toast(BalanceRefusalToast, 2f);
        }
        else
        {
            OrvikUIManager.Toast(message, 2f);
        }
        hud?.ShowLoading(false);
    }

    /// <summary>{"bids":[{"bidNumber":1,"amount":100},...]} with wheel numbers, in staging order.</summary>
    public static string BuildBidBody(IEnumerable<BetData> staged)
    {
        var wrapper = new BetListWrapper();
        foreach (var b in staged)
            wrapper.bids.Add(new BetData { bidNumber = Interfaces.WheelNumberMap.ToWheelNumber(b.bidNumber), amount = b.amount });
        return OrvikJson.Write(wrapper);
    }

    /// <summary>
    /// The text after the first "message":" (no space allowed) up to the next quote; empty when either
    /// is missing. The bid's refusal shows exactly what the server said, or nothing.
    /// </summary>
    public static string ExtractBidRefusalMessage(string? body)
    {
        const string Key = "\"message\":\"";
        if (string.IsNullOrEmpty(body)) return "";
        int start = body.IndexOf(Key, StringComparison.Ordinal);
        if (start < 0) return "";
        start += Key.Length;
        int end = body.IndexOf('"', start);
        return end < 0 ? "" : body[start..end];
    }

    /// <summary>A refusal about money: the board is reset.</summary>
    public static bool IsBalanceRefusal(string message) =>
        message.Contains("insufficient", StringComparison.OrdinalIgnoreCase)
        || message.Contains("coin", StringComparison.OrdinalIgnoreCase)
        || message.Contains("balance", StringComparison.OrdinalIgnoreCase);

    /// <summary>The toast after an accepted bid (with its ticket, if any), or null when there is nothing to say.</summary>
    public static (string Text, float Seconds)? BidAcceptedToast(string? message, string? ticket)
    {
        string text = message ?? "";
        if (!string.IsNullOrEmpty(ticket))
            text = text.Length == 0 ? "Ticket: " + ticket : text + "\nTicket: " + ticket;
        if (text.Length == 0) return null;
        return (text, string.IsNullOrEmpty(ticket) ? 1.5f : 3f);
    }

    // ---- claim ----

    public async Task ClaimWinningsAPI(string token, CancellationToken ct)
    {
        if (!Session.IsInternetAvailable())
        {
            Session.ShowInternetAlert(gameObject);
            return;
        }
        var hud = Hud;
        hud?.ShowLoading(true);
        hud?.SetClaimInProgress(true);
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("No token found!");
            hud?.SetClaimInProgress(false);
            hud?.ShowLoading(false);
            return;
        }

        using var request = WebRequest.PostForm(GameUrl(ClaimPath));
        Authorize(request, token);
        var response = await request.SendAsync(ct);
        hud = Hud;
        if (response.IsSuccess)
        {
            Log.Info("CLAIM SUCCESS " + response.Text);
            hud?.SetClaimInProgress(false);
            CallGetProfile();
            CallWinningBalanceAPI();
            return;
        }

        Log.Error("CLAIM FAILED " + response.Error);
        Log.Error("SERVER RESPONSE " + response.Text);
        hud?.SetClaimInProgress(false);
        // Read both again: the pending amount brings TAKE back, and the balance drops the winnings
        // that TAKE counted in before the claim failed.
        if (!Session.CheckSessionExpired(request))
        {
            CallWinningBalanceAPI();
            CallGetProfile();
        }
        hud?.ShowLoading(false);
    }

    // ---- winning balance ----

    public async Task GetWinningBalanceAPI(string token, CancellationToken ct)
    {
        if (!CanSend(token)) return;
        using var request = WebRequest.Get(GameUrl(WinningBalancePath));
        Authorize(request, token);
        var response = await request.SendAsync(ct);
        var hud = Hud;
        if (response.IsSuccess)
        {
            Log.Info("WINNING BALANCE SUCCESS " + response.Text);
            try
            {
                var reply = OrvikJson.Parse<WinningBalanceResponse>(response.Text);
                hud?.UpdateWinningCoins(reply.data?.pendingWinningCoins ?? 0);
            }
            catch (Exception e)
            {
                Log.Warning("Winning balance response unreadable: " + e.Message);
            }
        }
        else
        {
            Log.Error("WINNING BALANCE FAILED " + response.Error);
            Log.Error("SERVER RESPONSE " + response.Text);
            if (Session.CheckSessionExpired(request))
            {
                hud?.ShowLoading(false);
                return;
            }
        }
        hud?.RefreshTakeButtonState();
        hud?.ShowLoading(false);
    }

    // ---- profile ----

    public async Task GetProfileAPI(string token, CancellationToken ct)
    {
        if (!CanSend(token)) return;
        using var request = WebRequest.Get(ProfileUrl);
        Authorize(request, token);
        var response = await request.SendAsync(ct);
        var hud = Hud;
        if (response.IsSuccess)
        {
            Log.Info("PROFILE SUCCESS " + response.Text);
            if (BackendJson.TryParse<ProfileResponse>(response.Text, out var profile, out string error) && profile.data?.user is { } user)
            {
                Session.RememberCoins(user.coins);
                hud?.UpdateTotalCoins(user.coins);
            }
            else
            {
                Log.Warning("Profile response unreadable: " + (error.Length > 0 ? error : "no user"));
            }
        }
        else
        {
            Log.Error("PROFILE FAILED " + response.Error);
            Log.Error("SERVER RESPONSE " + response.Text);
            if (Session.CheckSessionExpired(request)) return;
        }
        hud?.RefreshTakeButtonState();
        hud?.ShowLoading(false);
    }

    // ---- shared steps ----

    /// <summary>The common checks before an authenticated call: network, then token.</summary>
    private bool CanSend(string token)
    {
        if (!Session.IsInternetAvailable())
        {
            Session.ShowInternetAlert(gameObject);
            return false;
        }
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("No token found!");
            return false;
        }
        return true;
    }

    private static void Authorize(WebRequest request, string token) =>
        request.SetRequestHeader("Authorization", "Bearer " + token);
}
