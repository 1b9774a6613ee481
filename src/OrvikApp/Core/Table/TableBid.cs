using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;
using Engine.Scenes;

namespace OrvikApp.Core;

/// <summary>
/// The bid round trip every game makes: one bid at a time, bounded in time, 401 handled by the session,
/// and an answer that never came settled by reading the balance, never by sending again. The game builds
/// the body and reads the answers (<see cref="BidReplies"/>).
/// </summary>
public sealed class TableBid : Behaviour
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);
    public const float CheckRetrySeconds = 3f;
    private const int LoggedBodyChars = 600;

    private ITableSession? _session;
    private TableCalls? _calls;
    private TableHud? _hud;
    private Action<string> _sessionLog = _ => { };
    private Unchecked? _unchecked;
    private bool _retryScheduled;

    // A bid whose answer was lost: the balance read after it tells whether the server took it.
    private sealed record Unchecked(BidRequest Bid, BidReplies Replies, WebResponse Answer, long? BalanceBefore);

    /// <summary>How long a bid's answer may take; after it the answer counts as lost.</summary>
    public TimeSpan TimeLimit { get; set; } = DefaultTimeLimit;

    /// <summary>A bid is on its way.</summary>
    public bool IsInFlight => Calls.Bids.IsInFlight;

    /// <summary>A bid's answer was lost and the balance has not told yet whether the server took it.</summary>
    public bool IsChecking => _unchecked is not null;

    /// <summary>No bid may go out now: one is on its way or being checked.</summary>
    public bool IsBusy => IsInFlight || IsChecking;

    private ITableSession Session => _session ?? throw Unwired();
    private TableCalls Calls => _calls ?? throw Unwired();
    private TableHud Hud => _hud ?? throw Unwired();

    private static InvalidOperationException Unwired() => new("the table's bid was not wired by its table");

    internal void Wire(ITableSession session, TableCalls calls, TableHud hud, Action<string> sessionLog)
    {
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _sessionLog = sessionLog ?? throw new ArgumentNullException(nameof(sessionLog));
        calls.BalanceRead += OnBalanceRead;
        calls.BalanceReadFailed += OnBalanceReadFailed;
    }

    protected override void OnDestroy()
    {
        if (_calls is null) return;
        _calls.BalanceRead -= OnBalanceRead;
        _calls.BalanceReadFailed -= OnBalanceReadFailed;
    }

    /// <summary>
    /// Sends <paramref name="bid"/>; <paramref name="replies"/> hears how it ended, unless the scene ends
    /// first. False, with nothing sent and nothing reported, while another bid is out or being checked.
    /// </summary>
    public bool Send(BidRequest bid, BidReplies replies)
    {
        ArgumentNullException.ThrowIfNull(bid);
        ArgumentNullException.ThrowIfNull(replies);
        if (IsBusy)
        {
            Log.Warning(bid.LogTag + "A bid is already on its way; this one is not sent.");
            return false;
        }
        StartRoutine(ct => SendAsync(bid, replies, ct));
        return true;
    }

    private async Task SendAsync(BidRequest bid, BidReplies replies, CancellationToken ct)
    {
        var session = Session;
        if (!session.IsInternetAvailable())
        {
            session.ShowInternetAlert(gameObject);
            replies.NotSent(BidNotSent.NoInternet);
            return;
        }
        string token = session.Token;
        if (string.IsNullOrWhiteSpace(token))
        {
            Log.Error(bid.LogTag + "No token found!");
            replies.NotSent(BidNotSent.NoSession);
            return;
        }

        var guard = Calls.Bids;
        guard.Begin();
        long? balanceBefore = Hud.HasBalance ? Hud.ServerTotalCoins : null;
        WebRequest? request = null;
        WebResponse response;
        try
        {
            Calls.BidSent();
            _sessionLog("BID sent " + bid.Body);
            (request, response) = await PostAsync(bid, token, ct);
        }
        finally
        {
            guard.End();
        }
        using (request)
        {
            // The scene ended: nothing is left to tell.
            if (ct.IsCancellationRequested) return;
            Answered(bid, replies, request, response, balanceBefore);
        }
    }

    // Tries the paths in order; only a 404 moves on to the next.
    private async Task<(WebRequest, WebResponse)> PostAsync(BidRequest bid, string token, CancellationToken ct)
    {
        WebRequest? request = null;
        WebResponse? response = null;
        foreach (string url in bid.Urls)
        {
            request?.Dispose();
            request = WebRequest.Post(url, bid.Body, "application/json");
            request.Timeout = TimeLimit;
            request.SetRequestHeader("Content-Type", "application/json");
            TableCalls.Authorize(request, token);
            foreach (string name in bid.TokenHeaders) request.SetRequestHeader(name, token);
            Log.Info(bid.LogTag + "Trying bet endpoint url=" + url);
            response = await request.SendAsync(ct);
            if (ct.IsCancellationRequested || response.StatusCode != 404) break;
            Log.Warning(bid.LogTag + "Bid path answered 404, trying the next one.");
        }
        return (request ?? throw new ArgumentException("a bid needs a path", nameof(bid)), response!);
    }

    private void Answered(BidRequest bid, BidReplies replies, WebRequest request, WebResponse response, long? balanceBefore)
    {
        if (response.IsSuccess)
        {
            Log.Info(bid.LogTag + "BID SUCCESS " + Clip(response.Text));
            replies.Accepted(response);
            return;
        }
        Log.Error(bid.LogTag + "BID FAILED " + response.Error);
        _sessionLog("BID failed (status " + response.StatusCode.ToString(CultureInfo.InvariantCulture) + ")");
        Log.Error(bid.LogTag + "SERVER RESPONSE " + Clip(response.Text));
        if (Session.CheckSessionExpired(request))
        {
            replies.SessionEnded();
            return;
        }
        if (!IsLostAnswer(response))
        {
            replies.Refused(response);
            return;
        }
        // The server may have taken the bid and only the answer was lost: the balance tells.
        _unchecked = new Unchecked(bid, replies, response, balanceBefore);
        _sessionLog("BID unconfirmed, reading the balance");
        replies.Checking(response);
        Calls.CallGetProfile();
    }

    /// <summary>No status (no answer, time-out), 408 or a server's or gateway's 5xx: the bid may have landed.</summary>
    public static bool IsLostAnswer(WebResponse response) =>
        response.StatusCode == 0 || response.StatusCode == 408 || response.StatusCode >= 500;

    /// <summary>The balance after the bid against the balance before it.</summary>
    public static BidCheck Judge(long? balanceBefore, long total, long balanceAfter)
    {
        if (balanceBefore is not long before) return BidCheck.Unknown;
        if (balanceAfter == before - total) return BidCheck.Taken;
        if (balanceAfter == before) return BidCheck.NotTaken;
        return BidCheck.Unknown;
    }

    private void OnBalanceRead(long coins)
    {
        if (_unchecked is not { } bid || IsInFlight) return;
        _unchecked = null;
        var check = Judge(bid.BalanceBefore, bid.Bid.Total, coins);
        _sessionLog(check switch
        {
            BidCheck.Taken => "BID confirmed by the balance " + bid.Bid.Body,
            BidCheck.NotTaken => "BID not placed (balance unchanged)",
            _ => "BID outcome unknown (balance moved by another amount)",
        });
        bid.Replies.Settled(check, bid.Answer);
    }

    // The check keeps asking, a few seconds apart, until the balance can be read (a reconnect asks too).
    private void OnBalanceReadFailed()
    {
        if (_unchecked is null || _retryScheduled) return;
        _retryScheduled = true;
        Hud.ShowLoading(false);
        StartRoutine(async ct =>
        {
            await Wait.SecondsUnscaled(CheckRetrySeconds, ct);
            _retryScheduled = false;
            if (_unchecked is not null) Calls.CallGetProfile();
        });
    }

    private static string Clip(string text) => text.Length <= LoggedBodyChars ? text : text[..LoggedBodyChars] + "...";
}
