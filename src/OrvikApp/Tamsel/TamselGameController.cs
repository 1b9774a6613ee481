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
/// It is the table's game: the table owns the channel, the reconnect, the money reads and the exit.
/// </summary>
public sealed partial class TamselGameController : Behaviour, ITableGame
{
    public int autoSubmitAtSeconds = 10;
    public float spinEndsAtSeconds = 3f;
    public TimeProvider clock = TimeProvider.System;

    private TableContext? _table;
    private ITamselView? _view;
    private TamselChannel? _channel;
    private TamselApiClient? _api;
    private ITamselTicketPrinter? _ticketPrinter;
    private IBarcodeScanner? _scanner;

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
    private bool m_ClaimInFlight, m_Connected, m_Resyncing;
    private int[] m_LastTen = [];
    private string m_Token = "";
    private string? _loginKey;
    private string? m_LastTicketId;
    // A bet whose answer was lost: nothing is sent again until the server has said what it holds.
    private SentBet? _uncertain;

    public string Platform => m_Platform;
    public long Round => m_Round;
    public long RoundWin => m_RoundWin;
    public long RoundStakeTotal => m_RoundStakeTotal;
    public long? Multiplier => m_Multiplier;
    public long PendingWinnings => m_PendingWinnings;
    public string? LastTicketId => m_LastTicketId;
    public bool BetInFlight => Table.Bid.IsInFlight;
    public bool BetUncertain => Table.Bid.IsChecking || _uncertain is not null;
    /// <summary>New bets get a ticket: the switch is on and receipts print here.</summary>
    public bool PrintsTickets => _view is { PrintEnabled: true } && _ticketPrinter is { IsSupported: true };

    private TableContext Table => _table ?? throw Unwired();
    private ITamselView View => _view ?? throw Unwired();
    private TamselApiClient Api => _api ?? throw Unwired();
    private TableCalls Calls => Table.Calls;
    private DateTime Now => clock.GetLocalNow().DateTime;

    private static InvalidOperationException Unwired() => new("the symbol game's controller was not wired by its game");

    /// <param name="printer">Prints the tickets; null where nothing prints.</param>
    internal void Wire(TableContext table, ITamselView view, TamselChannel channel, TamselApiClient api,
        ITamselTicketPrinter? printer, IBarcodeScanner scanner)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _channel = channel ?? throw new ArgumentNullException(nameof(channel));
        _api = api ?? throw new ArgumentNullException(nameof(api));
        _scanner = scanner ?? throw new ArgumentNullException(nameof(scanner));
        _ticketPrinter = printer;
        m_Platform = channel.Platform;
        m_RoundSeconds = m_Platform == TamselPlatform.App ? 60 : 120;
        // The table's first money reads may land before this component starts.
        m_Token = table.Session.Token ?? "";
        api.Configure(table.Session.Url, m_Token);
        table.Bid.TimeLimit = TimeSpan.FromSeconds(Math.Max(1, api.timeoutSeconds));
    }

    // ---- the table's game ----

    /// <summary>The screen's balance already leaves the chips on the board out of its funds check.</summary>
    public long StagedForDisplay => 0;

    public IReadOnlyList<string> HowToPlay { get; } =
    [
        "Stake chips on any of the twelve symbols; one symbol wins each round.",
        "BET sends your chips; they are placed only when the server accepts them.",
        "CLAIM moves your winnings into the balance; printed tickets are paid by scanning them.",
    ];

    /// <summary>Keypad Enter belongs to the ticket field on this screen; BET is the screen's button.</summary>
    public void Submit() { }

    /// <summary>The screen has no TAKE: CLAIM pays the winnings.</summary>
    public void WinningsTaken() { }

    /// <summary>Back after a drop with the balance and winnings read again: settle a lost bet answer, then claim.</summary>
    public void Resynced() => StartRoutine(Resync);

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        var v = View;
        v.BetRequested += OnBetRequested;
        v.ClaimRequested += OnClaimRequested;
        v.AutoClaimToggled += OnAutoClaimToggled;
        v.TicketSubmitted += OnTicketSubmitted;
        v.PrintToggled += OnPrintToggled;
        v.ReprintRequested += OnReprintRequested;
        _scanner!.Scanned += OnScanned;
        var s = _channel!;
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
        var calls = Calls;
        calls.AccountRead += OnAccountRead;
        calls.WinningsRead += OnWinningsRead;
        calls.Synced += TryAutoClaim;
    }

    protected override void OnDisable()
    {
        if (_view is { } v)
        {
            v.BetRequested -= OnBetRequested;
            v.ClaimRequested -= OnClaimRequested;
            v.AutoClaimToggled -= OnAutoClaimToggled;
            v.TicketSubmitted -= OnTicketSubmitted;
            v.PrintToggled -= OnPrintToggled;
            v.ReprintRequested -= OnReprintRequested;
        }
        if (_scanner is not null)
            _scanner.Scanned -= OnScanned;
        if (_channel is { } s)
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
        if (_table is { } table)
        {
            table.Calls.AccountRead -= OnAccountRead;
            table.Calls.WinningsRead -= OnWinningsRead;
            table.Calls.Synced -= TryAutoClaim;
        }
    }

    protected override void Start()
    {
        var session = Table.Session;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Tamsel] channel={0} ({1}s rounds) server={2} loggedIn={3}",
            m_Platform, m_RoundSeconds, session.Url, m_Token.Length > 0));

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

        // The table reads the profile and the winnings as it starts; the round's state is the game's.
        StartRoutine(LoadRoundStatus);
    }

    // The account number comes from the profile, not from what was typed at login, so the
    // remembered multiplier follows the account whatever form of login was used.
    private void OnAccountRead(string acnumber)
    {
        if (string.IsNullOrWhiteSpace(acnumber))
            return;
        var key = acnumber.Trim().ToUpperInvariant();
        if (key == _loginKey)
            return;
        _loginKey = key;
        View.SetPlayerId(_loginKey);
        // The ticket book is the account's: bets are kept across a restart.
        AdoptBookStakes(_book.Open(_loginKey));
        ShowBook();
        if (m_Multiplier is null && (ReadMultiplier(ChannelKey(_loginKey)) ?? ReadMultiplier(AnyKey(_loginKey))) is { } stored)
            m_Multiplier = stored;
    }

    // The table's read of the pending winnings (at start and after a reconnect).
    private void OnWinningsRead(long pending)
    {
        m_PendingWinnings = pending;
        if (m_Winner == 0)
            m_PendingBaseline = pending;
        ShowBook();
    }

    /// <summary>Shows the server's balance through the table, so the table and the screen hold one figure.</summary>
    private void ShowBalance(long coins) => Table.Hud.UpdateTotalCoins(coins);

    /// <summary>
    /// Changing this text, or that of AnyKey, would make multipliers already stored impossible to
    /// find.
    /// </summary>
    public string ChannelKey(string loginKey) => "Tamsel.Multiplier." + m_Platform + "." + loginKey;

    /// <summary>
    /// Holds the multiplier learnt last on whichever channel, as a fallback for a channel that has
    /// none of its own.
    /// </summary>
    public static string AnyKey(string loginKey) => "Tamsel.Multiplier.any." + loginKey;

    /// <summary>
    /// A missing, unreadable, zero or negative entry gives null, so that the caller can go on to
    /// the next key.
    /// </summary>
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

    /// <summary>
    /// Formats numbers the same way whatever the machine's language setting, which keeps the log
    /// lines uniform.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // A bet as it went out: the round it was for and this terminal's stake of the round before it.
    private sealed record SentBet(long Round, IReadOnlyDictionary<int, int> Slip, long Total, long StakeBefore, bool Auto);
}
