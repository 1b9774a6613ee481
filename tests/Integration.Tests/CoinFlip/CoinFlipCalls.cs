using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Net;
using Engine.Scenes;
using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The coin flip's bid: one at a time through the table's guard. A refusal drops the call; a lost
/// answer is settled by the balance the table reads next, never by sending again.
/// </summary>
public sealed class CoinFlipCalls : Behaviour
{
    public const string BidPath = "api/bid";
    public static readonly TimeSpan BidTimeout = TimeSpan.FromSeconds(10);

    private TableContext? _table;
    private CoinFlipBoard? _board;
    private long _balanceBefore = -1;

    private TableContext Table => _table ?? throw new InvalidOperationException("the coin flip's calls were not wired");
    private CoinFlipBoard Board => _board ?? throw new InvalidOperationException("the coin flip's calls were not wired");

    /// <summary>A bid whose answer was lost waits for the balance to tell.</summary>
    public bool IsChecking => _balanceBefore >= 0;

    internal void Wire(TableContext table, CoinFlipBoard board)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        table.Calls.BalanceRead += OnBalanceRead;
    }

    protected override void OnDestroy()
    {
        if (_table is not null) _table.Calls.BalanceRead -= OnBalanceRead;
    }

    /// <summary>BET OK: sends the call on the board, unless a bid is out or the money is not read yet.</summary>
    public void PlaceBid()
    {
        var table = Table;
        var board = Board;
        if (table.Calls.Bids.IsInFlight || IsChecking || !table.Calls.IsSynced || board.Side.Length == 0 || board.IsPlaced) return;
        if (string.IsNullOrEmpty(table.Session.Token)) return;
        table.Calls.Bids.Begin();
        board.BeginBid();
        StartRoutine(ct => SendBid(table.Session.Token, board.Side, ct));
    }

    private async Task SendBid(string token, string side, CancellationToken ct)
    {
        var table = Table;
        long balanceBefore = table.Hud.ServerTotalCoins;
        string body = new JsonObject { ["side"] = side, ["amount"] = CoinFlipBoard.Stake }.ToJsonString();
        table.Calls.BidSent();
        table.SessionLog("BID sent " + body);
        WebResponse response;
        try
        {
            using var request = WebRequest.Post(table.Calls.GameUrl(BidPath), body);
            request.Timeout = BidTimeout;
            TableCalls.Authorize(request, token);
            response = await request.SendAsync(ct);
            if (response.IsSuccess)
            {
                table.SessionLog("BID accepted " + body);
                Board.EndBid(placed: true);
                table.Calls.Bids.End();
                table.Calls.CallGetProfile();
                return;
            }
            table.SessionLog("BID failed (status " + response.StatusCode.ToString(CultureInfo.InvariantCulture) + ")");
            if (table.Session.CheckSessionExpired(request))
            {
                Board.EndBid(placed: false);
                table.Calls.Bids.End();
                return;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (response.StatusCode == 400)
        {
            table.Hud.Toast(Json.ParseNode(response.Text).GetString("message") is { Length: > 0 } m ? m.Trim() : "Bid refused", 2f);
            Board.EndBid(placed: false);
            table.Calls.Bids.End();
            table.Hud.RefreshDisplayedCoins();
            return;
        }
        // The house may have taken it and only the answer was lost: the balance tells.
        _balanceBefore = balanceBefore;
        table.SessionLog("BID unconfirmed, reading the balance");
        table.Calls.CallGetProfile();
    }

    private void OnBalanceRead(long coins)
    {
        if (!IsChecking) return;
        bool placed = coins == _balanceBefore - CoinFlipBoard.Stake;
        Table.SessionLog(placed ? "BID confirmed by the balance" : "BID not placed (balance " + (coins == _balanceBefore ? "unchanged)" : "moved by another amount)"));
        _balanceBefore = -1;
        Board.EndBid(placed);
        Table.Calls.Bids.End();
        Table.Hud.RefreshDisplayedCoins();
    }
}
