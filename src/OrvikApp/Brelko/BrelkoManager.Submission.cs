using Engine.Logging;
using OrvikApp.Core;

namespace OrvikApp.Brelko;

// Submitting stakes. One submission at a time, manual or automatic; stakes become placed only on
// the server's yes. A submission left without an answer is settled by reading the balance, never
// by sending it again.
public sealed partial class BrelkoManager
{
    private sealed record Submission(bool IsAuto);

    public const string UnconfirmedText = "Your bet could not be confirmed. Your balance is up to date.";

    private Submission? _submission;

    /// <summary>A submission whose answer never came: waits for the balance to say whether it landed.</summary>
    public bool IsResolvingSubmission => _submission is not null && _awaitingBalance;

    private bool _awaitingBalance;

    private void OnBetSubmissionRequested(string json, bool isAutoSubmit) => SubmitTableBetJson(json, isAutoSubmit);

    public void SubmitTableBetJson(string json, bool isAutoSubmit)
    {
        Log.Info(Prefix + "Submitting roulette bet. autoSubmit=" + isAutoSubmit + " phase=" + currentServerPhase + " time=" + currentTime);
        if (string.IsNullOrWhiteSpace(json))
        {
            _table?.NotifyBetSubmitFailed("Bet payload is empty.");
            return;
        }
        if (_api is null)
        {
            _table?.NotifyBetSubmitFailed("Bet API manager is missing.");
            return;
        }
        if (_submission is not null)
        {
            Log.Warning(Prefix + "A submission is still open; this one waits. autoSubmit=" + isAutoSubmit);
            if (!isAutoSubmit) ShowToast("Your last bet is still being placed.", 1.5f);
            return;
        }
        _submission = new Submission(isAutoSubmit);
        SetBettingLocked(true);
        if (!_api.SubmitBetJson(json, isAutoSubmit, OnSubmitted)) _submission = null;
        SetBettingLocked(ShouldLockForCurrentState());
    }

    /// <summary>Pending stakes go to the server just before the lock, once per opening.</summary>
    public void AutoSubmitPendingBets()
    {
        var t = _table;
        Log.Info(Prefix + "Autosubmit check | alreadySubmitted=" + hasAutoSubmittedThisRound + " hasTable=" + (t is not null)
            + " hasBets=" + (t?.HasBets ?? false) + " activeBetCount=" + (t?.ActiveBetCount ?? 0) + " phase=" + currentServerPhase + " time=" + currentTime);
        if (hasAutoSubmittedThisRound || t is null || !t.HasBets || _submission is not null) return;
        // After a reconnect nothing goes out on its own until the balance and winnings were read again.
        if (_money is { IsSynced: false })
        {
            Log.Warning(Prefix + "Autosubmit waits: the balance and winnings are not read again yet.");
            return;
        }
        string json = t.GetCurrentBetJson();
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning(Prefix + "Autosubmit skipped: current bet JSON is empty.");
            return;
        }
        hasAutoSubmittedThisRound = true;
        SubmitTableBetJson(json, isAutoSubmit: true);
    }

    private void OnSubmitted(BetSubmitResult result)
    {
        var t = _table;
        _awaitingBalance = false;
        switch (result.Outcome)
        {
            case BetSubmitOutcome.Accepted:
                _submission = null;
                t?.ConfirmSubmittedBets();
                if (!result.IsAutoSubmit || !IsPhase("bidding")) t?.NotifyBetSubmitSuccess(result.Message);
                _money?.RefreshBalance();
                break;
            case BetSubmitOutcome.Unknown:
                // Keep the table locked and the stakes staged; the balance decides.
                _awaitingBalance = true;
                Log.Warning(Prefix + "No answer to the bet; reading the balance before anything is sent again.");
                ShowToast("Checking your bet with the server...", 2f);
                return;
            case BetSubmitOutcome.Checked:
                _submission = null;
                Checked(result);
                break;
            case BetSubmitOutcome.SessionEnded:
                _submission = null;
                return;
            default:
                _submission = null;
                Refused(result);
                break;
        }
        SetBettingLocked(ShouldLockForCurrentState());
    }

    // The balance after an unanswered submission: did the coins drop by what was sent?
    private void Checked(BetSubmitResult result)
    {
        switch (result.Check)
        {
            case BidCheck.Taken:
                Log.Info(Prefix + "The unanswered bet was placed.");
                _table?.ConfirmSubmittedBets();
                _table?.NotifyBetSubmitSuccess("Bets placed successfully");
                break;
            case BidCheck.NotTaken:
                Log.Warning(Prefix + "The unanswered bet was not placed.");
                Refused(result with { Outcome = BetSubmitOutcome.Refused });
                break;
            default:
                // The balance moved by another amount: nothing shows as placed that cannot be vouched for.
                Log.Warning(Prefix + "The unanswered bet could not be confirmed.");
                if (_table is { HasBets: true } t) t.DropActiveStakes();
                ShowToast(UnconfirmedText, 2.5f);
                break;
        }
    }

    // The server said no: the stakes stay staged while the round is open, else they go with a message.
    private void Refused(BetSubmitResult result)
    {
        var t = _table;
        string message = string.IsNullOrWhiteSpace(result.Message) ? "Failed to place bet." : result.Message;
        bool locked = IsLockedMessage(message);
        if (locked || !(IsPhase("bidding") && currentTime > bettingLockSeconds))
        {
            if (t is { HasBets: true })
            {
                t.DropActiveStakes();
                ShowToast(locked ? "Betting is locked: your bets were not placed." : message + " Your bets were not placed.", 2f);
            }
            if (result.IsAutoSubmit && locked) Log.Info(Prefix + "Autosubmit refused as the round is locked.");
            return;
        }
        if (result.IsAutoSubmit) Log.Warning(Prefix + "Autosubmit failed: " + message);
        t?.NotifyBetSubmitFailed(message);
    }

    private static bool IsLockedMessage(string message) => BrelkoApiManager.IsLockedMessage(message);

    /// <summary>The socket's bet acknowledgement: logged only; the HTTP answer decides what is placed.</summary>
    public void OnSocketPlaceBid(PlaceBidSocketResponse ack)
    {
        Log.Info(Prefix + "placeBid acknowledgement | success=" + ack.success + " inFlight=" + (_submission is not null) + " msg=" + ack.message);
    }
}
