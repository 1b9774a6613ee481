using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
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

    /// <summary>A bid is on its way; a second one (BET OK racing "autosubmit") would place the stakes twice.</summary>
    public bool IsBidInFlight => Table.Bid.IsInFlight;

    private TableContext Table => _table ?? throw new InvalidOperationException("the wheel's server calls were not wired");
    private OrvikUIManager? Hud => _hud;

    /// <summary>A bid's answer was lost and the balance has not told yet whether the server took it.</summary>
    public bool IsCheckingBid => Table.Bid.IsChecking;

    internal void Wire(TableContext table, OrvikBetManager board, OrvikUIManager hud, Pv3Tickets? tickets = null)
    {
        _tickets = tickets;
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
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
        if (Table.Bid.IsBusy)
        {
            Log.Warning("[OrvikApiManager] A bid is already on its way; this one is not sent.");
            return;
        }
        // The bid and the round's submitted list are one snapshot of what was sent.
        var sent = bets.Select(b => b.Copy()).ToList();
        PlaceBid(sent);
    }

    public void CallClaimWinnings() => Table.Calls.CallClaimWinnings();

    public void CallWinningBalanceAPI() => Table.Calls.CallWinningBalanceAPI();

    public void CallGetProfile() => Table.Calls.CallGetProfile();

    // ---- place bid ----

    private void PlaceBid(List<BetData> bets)
    {
        string body = BuildBidBody(bets);
        int round = _board?.RoundSerial ?? 0;
        var replies = new BidReplies
        {
            NotSent = _ => Ended(() => Hud?.ShowLoading(false)),
            Accepted = answer => Ended(() => OnBidAccepted(answer.Text, bets)),
            Refused = answer => Ended(() => OnBidRefused(answer)),
            SessionEnded = () => Ended(() => Hud?.ShowLoading(false)),
            Checking = _ => Hud?.Toast(BidCheckingToast, 2f),
            Settled = (check, _) => Ended(() => OnBidChecked(check, bets, round)),
        };
        // The board is frozen from the moment the bid goes until its outcome is known.
        _board?.BeginBid();
        Hud?.ShowLoading(true);
        Log.Info("Sending JSON " + body);
        if (!Table.Bid.Send(new BidRequest(body, bets.Sum(b => (long)b.amount), GameUrl(BidPath)), replies)) Ended(() => Hud?.ShowLoading(false));
    }

    private void Ended(Action outcome)
    {
        try
        {
            outcome();
        }
        finally
        {
            _board?.EndBid();
        }
    }

    private void OnBidAccepted(string text, List<BetData> sent)
    {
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

    private void OnBidRefused(WebResponse response)
    {
        var hud = Hud;
        var board = _board;
        if (response.StatusCode != 400)
        {
            // Any other clear no: nothing was placed.
            board?.ResetAllBetButtons();
            hud?.Toast(BidFailedToast, 2f);
            hud?.ShowLoading(false);
            return;
        }
        string message = ExtractBidRefusalMessage(response.Text);
        Log.Error("SERVER ERROR (400) " + message);
        if (IsBalanceRefusal(message))
        {
            board?.ResetAllBetButtons();
            hud?.Toast(BalanceRefusalToast, 2f);
        }
        else
        {
            hud?.Toast(message, 2f);
        }
        hud?.ShowLoading(false);
    }

    // ---- a bid whose answer was lost ----

    private void OnBidChecked(BidCheck check, List<BetData> sent, int round)
    {
        var board = _board;
        bool sameRound = board is not null && board.RoundSerial == round;
        switch (check)
        {
            case BidCheck.Taken:
                Hud?.Toast(BidConfirmedToast, 1.5f);
                if (sameRound) board!.MarkStagedAsSubmitted(sent);
                break;
            case BidCheck.NotTaken:
                Hud?.Toast(BidFailedToast, 2f);
                if (sameRound) board!.ResetAllBetButtons();
                break;
            default:
                // Something else moved the balance too: the board shows nothing it cannot vouch for.
                Hud?.Toast(BidUnknownToast, 2.5f);
                if (sameRound) board!.ResetAllBetButtons();
                break;
        }
        Hud?.RefreshDisplayedCoins();
        Hud?.ShowLoading(false);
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
}
