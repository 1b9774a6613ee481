using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;
using Engine.Scenes;

namespace OrvikApp.Core;

/// <summary>
/// The server calls every table makes: claim the winnings, read the pending winnings and read the
/// profile balance. A reply is applied only to the session that asked, and never when money moved
/// (a claim or a bid went out) after it was asked: the follow-up read brings the truth.
/// </summary>
public sealed class TableCalls : Behaviour
{
    public const string ClaimPath = "api/users/claim-winnings";
    public const string WinningBalancePath = "api/users/winning-balance";
    public const string ProfilePath = "api/users/profile";
    public const float ResyncRetrySeconds = 3f;

    private ITableSession? _session;
    private GameRoute? _route;
    private TableHud? _hud;
    private Action<string> _sessionLog = GameLog.Log;
    private int _claimEpoch;
    private int _bidEpoch;
    private int _winningsAsked;
    private int _winningsApplied;
    private int _profileAsked;
    private int _profileApplied;
    private bool _synced;
    private bool _winningsFresh;
    private bool _profileFresh;
    private bool _retryScheduled;

    /// <summary>The balance and the pending winnings were both read since the last (re)connect.</summary>
    public bool IsSynced => _synced;

    /// <summary>Both reads have landed after a (re)connect.</summary>
    public event Action? Synced;

    /// <summary>A profile balance was applied (the server's figure).</summary>
    public event Action<long>? BalanceRead;

    /// <summary>A pending-winnings figure was applied (the server's, before the game's extra).</summary>
    public event Action<long>? WinningsRead;

    /// <summary>A profile read failed for a reason other than an ended session.</summary>
    public event Action? BalanceReadFailed;

    /// <summary>A claim was refused or not answered (the server's message, empty when it gave none).</summary>
    public event Action<string>? ClaimFailed;

    /// <summary>A winning-balance read failed for a reason other than an ended session (the server's message, or empty).</summary>
    public event Action<string>? WinningBalanceFailed;

    /// <summary>A profile read named the account (its account number).</summary>
    public event Action<string>? AccountRead;

    /// <summary>A game whose winnings are paid another way takes TAKE's claim (the ticket mode redeems its tickets).</summary>
    public Func<string, CancellationToken, Task>? ClaimHandler { get; set; }

    /// <summary>Winnings the game holds beside the server's pending figure (won tickets not yet paid).</summary>
    public Func<long>? ExtraPendingWinnings { get; set; }

    private ITableSession Session => _session ?? throw Unwired();
    private TableHud Hud => _hud ?? throw Unwired();
    private GameRoute Route => _route ?? throw Unwired();

    internal void Wire(ITableSession session, GameRoute route, TableHud hud, Action<string> sessionLog)
    {
        _session = session ?? throw new ArgumentNullException(nameof(session));
        _route = route ?? throw new ArgumentNullException(nameof(route));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _sessionLog = sessionLog ?? throw new ArgumentNullException(nameof(sessionLog));
    }

    private static InvalidOperationException Unwired() => new("the table's server calls were not wired by their table");

    /// <summary>Base + the mode's end point + path: the game's own calls.</summary>
    public string GameUrl(string path) => BackendUrl.Compose(Session.Url, Route.UrlEndPoint, path);

    /// <summary>The claim's path from the base URL; the mode's end point + <see cref="ClaimPath"/> when not set.</summary>
    public string? ClaimPathOverride { get; set; }

    /// <summary>The winning balance's path from the base URL; the mode's end point + <see cref="WinningBalancePath"/> when not set.</summary>
    public string? WinningBalancePathOverride { get; set; }

    public string ClaimUrl => ClaimPathOverride is { } p ? BackendUrl.Rooted(Session.Url, p) : GameUrl(ClaimPath);

    public string WinningBalanceUrl => WinningBalancePathOverride is { } p ? BackendUrl.Rooted(Session.Url, p) : GameUrl(WinningBalancePath);

    /// <summary>The profile is an account call: never under the mode's end point.</summary>
    public string ProfileUrl => BackendUrl.Compose(Session.Url, "", ProfilePath);

    protected override void Start() => Resync();

    // ---- entry points ----

    /// <summary>Forgets what is known of the money until both reads land again (after a drop, at start).</summary>
    public void Resync()
    {
        _synced = false;
        _winningsFresh = false;
        _profileFresh = false;
        CallWinningBalanceAPI();
        CallGetProfile();
    }

    /// <summary>The balance and winnings are no longer known (the connection dropped).</summary>
    public void MarkUnsynced()
    {
        _synced = false;
        _winningsFresh = false;
        _profileFresh = false;
    }

    /// <summary>The table's one bid at a time: every game's bid holds it until its answer came.</summary>
    public BidGuard Bids { get; } = new();

    /// <summary>A bid went out: balance replies asked before now are stale.</summary>
    public void BidSent() => _bidEpoch++;

    /// <summary>A claim went out (the table's or a game's own): winnings and balance asked before now are stale.</summary>
    public void ClaimSent()
    {
        _claimEpoch++;
        _bidEpoch++;
    }

    public void CallClaimWinnings()
    {
        if (ClaimHandler is { } claim)
        {
            ClaimSent();
            StartRoutine(ct => claim(Session.Token, ct));
            return;
        }
        StartRoutine(ct => ClaimWinningsAPI(Session.Token, ct));
    }

    public void CallWinningBalanceAPI() => StartRoutine(ct => GetWinningBalanceAPI(Session.Token, ct));

    public void CallGetProfile() => StartRoutine(ct => GetProfileAPI(Session.Token, ct));

    /// <summary>
    /// Reads the winnings and the balance now and waits for both answers (a game that works out a
    /// round's win from the pending figure); false when no winnings figure was applied.
    /// </summary>
    public async Task<bool> ReadMoneyAsync(CancellationToken ct)
    {
        int applied = _winningsApplied;
        string token = Session.Token;
        await Task.WhenAll(GetWinningBalanceAPI(token, ct), GetProfileAPI(token, ct));
        return _winningsApplied > applied;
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
        hud.ShowLoading(true);
        hud.SetClaimInProgress(true);
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("No token found!");
            hud.SetClaimInProgress(false);
            hud.ShowLoading(false);
            return;
        }

        ClaimSent();
        _sessionLog("CLAIM sent");
        using var request = WebRequest.PostForm(ClaimUrl);
        Authorize(request, token);
        var response = await request.SendAsync(ct);
        if (!IsCurrent(token)) return;
        if (response.IsSuccess)
        {
            Log.Info("CLAIM SUCCESS " + response.Text);
            _sessionLog("CLAIM accepted " + ClaimedText(response.Text));
            hud.SetClaimInProgress(false);
            CallGetProfile();
            CallWinningBalanceAPI();
            return;
        }

        Log.Error("CLAIM FAILED " + response.Error);
        Log.Error("SERVER RESPONSE " + response.Text);
        _sessionLog("CLAIM failed (status " + response.StatusCode.ToString(CultureInfo.InvariantCulture) + ")");
        hud.SetClaimInProgress(false);
        // Read both again: the pending amount brings TAKE back, and the balance drops the winnings
        // that TAKE counted in before the claim failed.
        if (!Session.CheckSessionExpired(request))
        {
            ClaimFailed?.Invoke(ServerMessage(response.Text));
            CallWinningBalanceAPI();
            CallGetProfile();
        }
        hud.ShowLoading(false);
    }

    private static string ServerMessage(string body) => (Json.ParseNode(body).GetString("message") ?? "").Trim();

    private static string ClaimedText(string body)
    {
        var node = Json.ParseNode(body);
        long? claimed = node.GetObject("data").GetLong("claimed");
        return claimed is long c ? c.ToString(CultureInfo.InvariantCulture) : "";
    }

    // ---- winning balance ----

    public async Task GetWinningBalanceAPI(string token, CancellationToken ct)
    {
        if (!CanSend(token)) return;
        int asked = ++_winningsAsked;
        int epoch = _claimEpoch;
        using var request = WebRequest.Get(WinningBalanceUrl);
        Authorize(request, token);
        var response = await request.SendAsync(ct);
        if (!IsCurrent(token)) return;
        var hud = Hud;
        if (response.IsSuccess)
        {
            Log.Info("WINNING BALANCE SUCCESS " + response.Text);
            if (asked < _winningsApplied || epoch != _claimEpoch)
            {
                Log.Info("Winning balance reply dropped: asked before the last claim or bid.");
            }
            else if (Json.ParseNode(response.Text).GetObject("data") is { } data)
            {
                _winningsApplied = asked;
                long pending = Math.Max(0, data.GetLong("pendingWinningCoins") ?? 0);
                hud.UpdateWinningCoins(pending + (ExtraPendingWinnings?.Invoke() ?? 0));
                _winningsFresh = true;
                WinningsRead?.Invoke(pending);
                CheckSynced();
            }
            else
            {
                Log.Warning("Winning balance response unreadable.");
                ScheduleRetry();
            }
        }
        else
        {
            Log.Error("WINNING BALANCE FAILED " + response.Error);
            Log.Error("SERVER RESPONSE " + response.Text);
            if (Session.CheckSessionExpired(request))
            {
                hud.ShowLoading(false);
                return;
            }
            WinningBalanceFailed?.Invoke(ServerMessage(response.Text));
            ScheduleRetry();
        }
        hud.RefreshTakeButtonState();
        hud.ShowLoading(false);
    }

    // ---- profile ----

    public async Task GetProfileAPI(string token, CancellationToken ct)
    {
        if (!CanSend(token)) return;
        int asked = ++_profileAsked;
        int epoch = _bidEpoch;
        using var request = WebRequest.Get(ProfileUrl);
        Authorize(request, token);
        var response = await request.SendAsync(ct);
        if (!IsCurrent(token)) return;
        var hud = Hud;
        if (response.IsSuccess)
        {
            Log.Info("PROFILE SUCCESS " + response.Text);
            var user = Json.ParseNode(response.Text).GetObject("data").GetObject("user");
            long? coins = user.GetLong("coins");
            if (user.GetString("acnumber") is { Length: > 0 } account) AccountRead?.Invoke(account);
            if (coins is not long c)
            {
                Log.Warning("Profile response unreadable: no user");
                ScheduleRetry();
                BalanceReadFailed?.Invoke();
            }
            else if (asked < _profileApplied || epoch != _bidEpoch)
            {
                Log.Info("Profile reply dropped: asked before the last claim or bid.");
            }
            else
            {
                _profileApplied = asked;
                Session.RememberCoins(c);
                hud.UpdateTotalCoins(c);
                _profileFresh = true;
                BalanceRead?.Invoke(c);
                CheckSynced();
            }
        }
        else
        {
            Log.Error("PROFILE FAILED " + response.Error);
            Log.Error("SERVER RESPONSE " + response.Text);
            if (Session.CheckSessionExpired(request)) return;
            ScheduleRetry();
            BalanceReadFailed?.Invoke();
        }
        hud.RefreshTakeButtonState();
        hud.ShowLoading(false);
    }

    // ---- shared steps ----

    // The reply belongs to the session that asked; after a logout or another login it is dropped.
    private bool IsCurrent(string token) => string.Equals(token, Session.Token, StringComparison.Ordinal);

    private void CheckSynced()
    {
        if (_synced || !_winningsFresh || !_profileFresh) return;
        _synced = true;
        Synced?.Invoke();
    }

    // An unread balance keeps automatic play stopped, so it is asked for again a little later.
    private void ScheduleRetry()
    {
        if (_synced || _retryScheduled) return;
        _retryScheduled = true;
        StartRoutine(async ct =>
        {
            await Wait.SecondsUnscaled(ResyncRetrySeconds, ct);
            _retryScheduled = false;
            if (_synced) return;
            if (!_winningsFresh) CallWinningBalanceAPI();
            if (!_profileFresh) CallGetProfile();
        });
    }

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

    public static void Authorize(WebRequest request, string token) =>
        request.SetRequestHeader("Authorization", "Bearer " + token);
}
