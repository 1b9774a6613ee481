using System.Globalization;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;
using OrvikApp.Core;
using Tamsel;

namespace OrvikApp.Tamsel;

/// <summary>
/// Runs the symbol game against the server: follows the rounds from the live channel, opens and closes
/// betting on the screen, sends bets, keeps this terminal's stake of the round, works out and shows the
/// round's win, claims winnings, prints a receipt per bet where receipts print and pays scanned tickets.
/// The only component of the scene that talks to the server.
/// </summary>
public sealed partial class TamselGameController : Behaviour
{
    public enum ChannelChoice { BuildDefault = 0, Web = 1, App = 2 }

    public ITamselView? view;
    public TamselSocketClient? socketClient;
    public TamselApiClient? apiClient;
    public ITamselSession? session;
    public ITamselTicketPrinter? ticketPrinter;
    public TamselDemoGame? demoGame;
    public ChannelChoice channel = ChannelChoice.BuildDefault;
    public int autoSubmitAtSeconds = 10;
    public float spinEndsAtSeconds = 3f;
    public string fallbackServerUrl = "";
    public TimeProvider clock = TimeProvider.System;
    /// <summary>The ticket scanner of this machine, when it has one.</summary>
    public IBarcodeScanner? scanner;

    private string m_Platform = TamselPlatform.App;
    private int m_RoundSeconds = 60;
    private long m_Round = -1;
    private string? m_Phase;
    private int m_TimeLeft;
    private DateTime? m_DrawTime;
    private int m_Winner;
    private bool m_Revealed, m_Spinning, m_AutoSubmitted, m_HaveTimer, m_PayoutPending;
    private long m_RoundStakeTotal;
    private readonly Dictionary<int, long> m_RoundStakeBySymbol = [];
    private long m_RoundWin;
    private bool m_RoundSettled;
    private long m_WinRound = -1;
    private long? m_Multiplier;
    private long m_PendingBaseline;
    private int m_LastWinner;
    private long m_PendingWinnings;
    private readonly BidGuard _bids = new();
    private bool m_ClaimInFlight, m_Connected, _everConnected, _resyncing;
    private int[] m_LastTen = [];
    private string m_Token = "";
    private string? _loginKey;
    private string? m_LastTicketId;
    // A bet whose answer was lost: nothing is sent again until the server has said what it holds.
    private UncertainBet? _uncertain;

    public string Platform => m_Platform;
    public long Round => m_Round;
    public long RoundWin => m_RoundWin;
    public long RoundStakeTotal => m_RoundStakeTotal;
    public long? Multiplier => m_Multiplier;
    public long PendingWinnings => m_PendingWinnings;
    public string? LastTicketId => m_LastTicketId;
    public bool BetInFlight => _bids.IsInFlight;
    public bool BetUncertain => _uncertain is not null;
    /// <summary>New bets get a ticket: the switch is on and receipts print here.</summary>
    public bool PrintsTickets => view is { PrintEnabled: true } && ticketPrinter is { IsSupported: true };

    private ITamselView View => view ?? throw new InvalidOperationException("The symbol game has no view.");
    private TamselApiClient Api => apiClient ?? throw new InvalidOperationException("The symbol game has no server client.");
    private DateTime Now => clock.GetLocalNow().DateTime;

    protected override void Awake()
    {
        if (demoGame is not null)
            demoGame.enabled = false;
        if (channel == ChannelChoice.Web)
            TamselPlatform.SetOverride(TamselPlatform.Web);
        else if (channel == ChannelChoice.App)
            TamselPlatform.SetOverride(TamselPlatform.App);
        m_Platform = TamselPlatform.Current;
        m_RoundSeconds = m_Platform == TamselPlatform.App ? 60 : 120;
    }

    protected override void OnEnable()
    {
        var v = View;
        v.BetRequested += OnBetRequested;
        v.ClaimRequested += OnClaimRequested;
        v.ToolsClicked += OnToolsClicked;
        v.BackClicked += OnToolsClicked;
        v.AutoClaimToggled += OnAutoClaimToggled;
        v.TicketSubmitted += OnTicketSubmitted;
        v.PrintToggled += OnPrintToggled;
        v.ReprintRequested += OnReprintRequested;
        if (scanner is not null)
            scanner.Scanned += OnScanned;
        if (socketClient is { } s)
        {
            s.Connected += OnSocketConnected;
            s.Disconnected += OnSocketDisconnected;
            s.Welcome += OnWelcome;
            s.TimerUpdated += OnTimer;
            s.NewRound += OnNewRound;
            s.PhaseChanged += OnPhaseChanged;
            s.PlaySpin += OnPlaySpin;
            s.RoundCompleted += OnRoundCompleted;
            s.LastTenWinners += OnLastTen;
            s.BalanceUpdated += OnBalanceUpdate;
        }
    }

    protected override void OnDisable()
    {
        if (view is { } v)
        {
            v.BetRequested -= OnBetRequested;
            v.ClaimRequested -= OnClaimRequested;
            v.ToolsClicked -= OnToolsClicked;
            v.BackClicked -= OnToolsClicked;
            v.AutoClaimToggled -= OnAutoClaimToggled;
            v.TicketSubmitted -= OnTicketSubmitted;
            v.PrintToggled -= OnPrintToggled;
            v.ReprintRequested -= OnReprintRequested;
        }
        if (scanner is not null)
            scanner.Scanned -= OnScanned;
        if (socketClient is { } s)
        {
            s.Connected -= OnSocketConnected;
            s.Disconnected -= OnSocketDisconnected;
            s.Welcome -= OnWelcome;
            s.TimerUpdated -= OnTimer;
            s.NewRound -= OnNewRound;
            s.PhaseChanged -= OnPhaseChanged;
            s.PlaySpin -= OnPlaySpin;
            s.RoundCompleted -= OnRoundCompleted;
            s.LastTenWinners -= OnLastTen;
            s.BalanceUpdated -= OnBalanceUpdate;
        }
    }

    protected override void Start()
    {
        var baseUrl = session is { Url.Length: > 0 } ? session.Url : fallbackServerUrl;
        m_Token = session?.Token ?? "";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Tamsel] channel={0} ({1}s rounds) server={2} loggedIn={3}",
            m_Platform, m_RoundSeconds, baseUrl, m_Token.Length > 0));

        var v = View;
        v.ShowLoading();
        v.SetHistory([]);
        v.Board.Reset();
        v.SetWin(-1);
        v.SetBettingOpen(false);
        v.ShowToast("CONNECTING...", false, 3f);
        RestorePrintToggle();
        ShowBook();
        if (m_Token.Length == 0)
            v.SetPlayerId("GUEST");

        Api.Configure(baseUrl, m_Token);
        socketClient?.Connect(baseUrl, m_Token, m_Platform);
        StartRoutine(LoadProfile);
        StartRoutine(LoadRoundStatus);
        StartRoutine(ct => RefreshBalancesAsync(true, -1, ct));
    }


    // The account number comes from the profile, not from what was typed at login, so the
    // remembered multiplier follows the account whatever form of login was used.
    private async Task LoadProfile(CancellationToken ct)
    {
        if (m_Token.Length == 0)
            return;
        // The ticket book is the account's: a failed read is tried again, so bets are kept across a restart.
        var reply = await Api.GetProfile(ct);
        for (var attempt = 1; !reply.Ok && !reply.SessionExpired && attempt < 5; attempt++)
        {
            await Engine.Routines.Wait.SecondsUnscaled(3f, ct);
            reply = await Api.GetProfile(ct);
        }
        if (!reply.Ok)
            return;
        var user = (reply.Json?["data"] as System.Text.Json.Nodes.JsonObject)?["user"] as System.Text.Json.Nodes.JsonObject
            ?? reply.Json?["user"] as System.Text.Json.Nodes.JsonObject;
        var acnumber = TamselJson.String(user, "acnumber");
        if (string.IsNullOrWhiteSpace(acnumber))
            return;
        _loginKey = acnumber.Trim().ToUpperInvariant();
        View.SetPlayerId(_loginKey);
        AdoptBookStakes(_book.Open(_loginKey));
        ShowBook();
        if (m_Multiplier is null && (ReadMultiplier(ChannelKey(_loginKey)) ?? ReadMultiplier(AnyKey(_loginKey))) is { } stored)
            m_Multiplier = stored;
    }

    public string ChannelKey(string loginKey) => "Tamsel.Multiplier." + m_Platform + "." + loginKey;

    public static string AnyKey(string loginKey) => "Tamsel.Multiplier.any." + loginKey;

    private static long? ReadMultiplier(string key) =>
        long.TryParse(Prefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : null;

    private void LearnMultiplier(long m)
    {
        if (m <= 0)
            return;
        if (_loginKey is not null)
        {
            var text = m.ToString(CultureInfo.InvariantCulture);
            Prefs.SetString(ChannelKey(_loginKey), text);
            Prefs.SetString(AnyKey(_loginKey), text);
            Prefs.Save();
        }
        if (m_Multiplier != m)
        {
            m_Multiplier = m;
            GameLog.Log(F("Tamsel[{0}] payout multiplier x{1}", m_Platform, m));
        }
    }

    private void OnToolsClicked()
    {
        if (session is not null)
            session.Exit();
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private sealed record UncertainBet(long Round, IReadOnlyDictionary<int, int> Slip, long Total, long StakeBefore, bool Auto);
}
