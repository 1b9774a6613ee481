using System.Text.Json.Nodes;
using Engine.Net;
using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The coin flip's bid: its body and what each answer does to the board. The table's bid sends it, one
/// at a time, and settles a lost answer by the balance it reads next, never by sending again.
/// </summary>
public sealed class CoinFlipCalls(TableContext table, CoinFlipBoard board)
{
    public const string BidPath = "api/bid";

    /// <summary>BET OK: sends the call on the board, unless a bid is out or the money is not read yet.</summary>
    public void PlaceBid()
    {
        if (table.Bid.IsBusy || !table.Calls.IsSynced || board.Side.Length == 0 || board.IsPlaced) return;
        string body = new JsonObject { ["side"] = board.Side, ["amount"] = CoinFlipBoard.Stake }.ToJsonString();
        var replies = new BidReplies
        {
            Accepted = _ =>
            {
                End(placed: true);
                table.Calls.CallGetProfile();
            },
            Refused = answer =>
            {
                table.Hud.Toast(Json.ParseNode(answer.Text).GetString("message") is { Length: > 0 } m ? m.Trim() : "Bid refused", 2f);
                End(placed: false);
            },
            // Only a drop of exactly the stake shows the call as the house's.
            Settled = (check, _) => End(placed: check == BidCheck.Taken),
            NotSent = _ => End(placed: false),
            SessionEnded = () => End(placed: false),
        };
        board.BeginBid();
        if (!table.Bid.Send(new BidRequest(body, CoinFlipBoard.Stake, table.Calls.GameUrl(BidPath)), replies)) board.EndBid(placed: false);
    }

    private void End(bool placed)
    {
        board.EndBid(placed);
        table.Hud.RefreshDisplayedCoins();
    }
}
