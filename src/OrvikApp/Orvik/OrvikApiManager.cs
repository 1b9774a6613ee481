using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;
using Engine.Scenes;
using OrvikApp.Core;

namespace OrvikApp.Orvik;

/// <summary>
/// The wheel game's HTTP calls: it places the staged bets; claims and balances are the table's calls.
/// Each runs on the main loop and is dropped when the scene ends mid-request.
/// </summary>
public sealed class OrvikApiManager : Behaviour
{
    public const string BidPath = "api/bid";
    public const string ClaimPath = TableCalls.ClaimPath;
    public const string WinningBalancePath = TableCalls.WinningBalancePath;
    public const string ProfilePath = TableCalls.ProfilePath;
    public const string BalanceRefusalToast = "Insufficient coins! Bet has been reset.";
    public const string BidFailedToast = "Bet not placed. Please try again.";
    public const string BidCheckingToast = "Bet not confirmed, checking...";
    public const string BidConfirmedToast = "Bet confirmed.";
    public const string BidUnknownToast = "Bet could not be confirmed. Your balance is up to date.";
    public const float BidCheckRetrySeconds = 3f;

    private static readonly WorldLocal<OrvikApiManager?> _instanceSlot = new();

    public static OrvikApiManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }
    private TableContext? _table;
    private OrvikBetManager? _board;
    private OrvikUIManager? _hud;
    private Pv3Tickets? _tickets;
    private UncheckedBid? _unchecked;
    private bool _checkRetryScheduled;

    // A bid whose answer was lost: the balance read after it tells whether the server took it.
    private sealed record UncheckedBid(List<BetData> Sent, long Total, long BalanceBefore, int Round);

    /// <summary>A bid is on its way; a second one (BET OK racing "autosubmit") would place the stakes twice.</summary>
    public bool IsBidInFlight => Table.Calls.Bids.IsInFlight;

    private TableContext Table => _table ?? throw new InvalidOperationException("the wheel's server calls were not wired");
    private ITableSession Session => Table.Session;
    private OrvikUIManager? Hud => _hud;

    /// <summary>A bid's answer was lost and the balance has not told yet whether the server took it.</summary>
    public bool IsCheckingBid => _unchecked is not null;

    internal void Wire(TableContext table, OrvikBetManager board, OrvikUIManager hud, Pv3Tickets? tickets = null)
    {
        _tickets = tickets;
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        table.Calls.BalanceRead += OnBalanceRead;
        table.Calls.BalanceReadFailed += OnBalanceReadFailed;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (_table is not null)
        {
            _table.Calls.BalanceRead -= OnBalanceRead;
            _table.Calls.BalanceReadFailed -= OnBalanceReadFailed;
        }
        if (instance == this) instance = null;
    }

    /// <summary>Base + the mode's end point + path: the wheel game's own calls.</summary>
    public string GameUrl(string path) => Table.Calls.GameUrl(path);

    /// <summary>The profile is an account call: never under the mode's end point.</summary>
    public string ProfileUrl => Table.Calls.ProfileUrl;

    // ---- entry points ----

    public void CallPlaceBid(IReadOnlyList<BetData> bets)
    {
        if (bets.Count == 0) return;
        if (IsBidInFlight || _unchecked is not null)
        {
            Log.Warning("[OrvikApiManager] A bid is already on its way; this one is not sent.");
            return;
        }
        // The bid and the round's submitted list are one snapshot of what was sent.
        var sent = bets.Select(b => b.Copy()).ToList();
        StartRoutine(ct => PlaceBidAPI(Session.Token, sent, ct));
    }

    public void CallClaimWinnings() => Table.Calls.CallClaimWinnings();

    public void CallWinningBalanceAPI() => Table.Calls.CallWinningBalanceAPI();

    public void CallGetProfile() => Table.Calls.CallGetProfile();

    // ---- place bid ----

    public async Task PlaceBidAPI(string token, List<BetData> bets, CancellationToken ct)
    {
        if (!CanSend(token) || IsBidInFlight) return;
        Table.Calls.Bids.Begin();
        long balanceBefore = Hud?.ServerTotalCoins ?? 0;
        int round = _board?.RoundSerial ?? 0;
        _board?.BeginBid();
        try
        {
            Hud?.ShowLoading(true);
            string body = BuildBidBody(bets);
            Log.Info("Sending JSON " + body);
            Table.Calls.BidSent();
            Table.SessionLog("BID sent " + body);
            using var request = WebRequest.Post(GameUrl(BidPath), body, "application/json");
            request.SetRequestHeader("Content-Type", "application/json");
            Authorize(request, token);
            var response = await request.SendAsync(ct);
            if (response.IsSuccess) OnBidAccepted(response.Text, bets);
            else OnBidFailed(request, response, new UncheckedBid(bets, bets.Sum(b => (long)b.amount), balanceBefore, round));
        }
        finally
        {
            Table.Calls.Bids.End();
            if (_unchecked is null) _board?.EndBid();
        }
    }

    private void OnBidAccepted(string text, List<BetData> sent)
    {
        Log.Info("BID SUCCESS " + text);
        Table.SessionLog("BID accepted " + BuildBidBody(sent));
        string? message = null;
        string? ticket = null;
        int? round = null;
        try
        {
            var reply = OrvikJson.Parse<PlaceBidResponse>(text);
            message = reply.message;
            ticket = reply.ResolveTicketId();
            round = reply.data?.roundNumber;
        }
        catch (Exception e)
        {
            Log.Warning("Bid response parse failed: " + e.Message);
        }

        if (ticket is not null) Table.SessionLog("BID TICKET " + ticket);
        if (ticket is not null) _tickets?.OnTicketIssued(ticket, round, sent);
        var toast = BidAcceptedToast(message, ticket);
        if (toast is { } t) Hud?.Toast(t.Text, t.Seconds);

        _board?.MarkStagedAsSubmitted(sent);
        CallGetProfile();
    }

    private void OnBidFailed(WebRequest request, WebResponse response, UncheckedBid bid)
    {
        Log.Error("BID FAILED " + response.Error);
        Table.SessionLog("BID failed (status " + response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        Log.Error("SERVER RESPONSE " + response.Text);
        var hud = Hud;
        var board = _board;
        if (Session.CheckSessionExpired(request))
        {
            hud?.ShowLoading(false);
            return;
        }
        if (response.StatusCode != 400)
        {
            // The server may have taken the bid and only the answer was lost: the balance tells.
            _unchecked = bid;
            Hud?.Toast(BidCheckingToast, 2f);
            Table.SessionLog("BID unconfirmed, reading the balance");
            CallGetProfile();
            return;
        }

        string message = ExtractBidRefusalMessage(response.Text);
        Log.Error("SERVER ERROR (400) " + message);
        if (IsBalanceRefusal(message))
        {
            board?.ResetAllBetButtons();
            Hud?.Toast(BalanceRefusalToast, 2f);
        }
        else
        {
            Hud?.Toast(message, 2f);
        }
        hud?.ShowLoading(false);
    }

    // ---- a bid whose answer was lost ----

    private void OnBalanceRead(long coins)
    {
        var bid = _unchecked;
        if (bid is null) return;
        _unchecked = null;
        var board = _board;
        bool sameRound = board is not null && board.RoundSerial == bid.Round;
        if (coins == bid.BalanceBefore - bid.Total)
        {
            Table.SessionLog("BID confirmed by the balance " + BuildBidBody(bid.Sent));
            Hud?.Toast(BidConfirmedToast, 1.5f);
            if (sameRound) board!.MarkStagedAsSubmitted(bid.Sent);
        }
        else if (coins == bid.BalanceBefore)
        {
            Table.SessionLog("BID not placed (balance unchanged)");
            Hud?.Toast(BidFailedToast, 2f);
            if (sameRound) board!.ResetAllBetButtons();
        }
        else
        {
            // Something else moved the balance too: the board shows nothing it cannot vouch for.
            Table.SessionLog("BID outcome unknown (balance moved by another amount)");
            Hud?.Toast(BidUnknownToast, 2.5f);
            if (sameRound) board!.ResetAllBetButtons();
        }
        board?.EndBid();
        Hud?.RefreshDisplayedCoins();
        Hud?.ShowLoading(false);
    }

    // The check keeps asking, a few seconds apart, until the balance can be read (a reconnect asks too).
    private void OnBalanceReadFailed()
    {
        if (_unchecked is null || _checkRetryScheduled) return;
        _checkRetryScheduled = true;
        Hud?.ShowLoading(false);
        StartRoutine(async ct =>
        {
            await Wait.SecondsUnscaled(BidCheckRetrySeconds, ct);
            _checkRetryScheduled = false;
            if (_unchecked is not null) CallGetProfile();
        });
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

    private static void Authorize(WebRequest request, string token) => TableCalls.Authorize(request, token);
}
