using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Engine.Net;
using Engine.Scenes;
using Engine.Timing;
using OrvikApp.Core;
using OrvikApp.Tamsel;

namespace OrvikApp.Orvik;

/// <summary>
/// The ticket mode's counter: prints a ticket for every accepted bid, keeps the account's ticket book
/// right with the server, pays scanned tickets and redeems won ones on TAKE. Only in the ticket mode.
/// </summary>
public sealed class Pv3Tickets : Behaviour
{
    public const string ScanPath = "api/bid/scan";
    public const string ListPath = "api/bid/tickets";
    public const float RepeatScanSeconds = 3f;
    private static readonly TimeSpan _callTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Scene setting: the clock ticket times are read from.</summary>
    public TimeProvider _clock = TimeProvider.System;

    private TableContext? _table;
    private IReceiptPrinter _printer = NoDevice.Shared;

    private Pv3TicketBook? _book;
    private readonly List<(string Id, int Round)> _beforeBook = [];
    private bool _scanInFlight;
    private string _lastScanCode = "";
    private double _lastScanAt = double.NegativeInfinity;
    private bool _reconciling;
    private bool _reconcileAgain;

    private Pv3ReprintQueue? _reprints;
    // Tickets that failed before the account was known; they join its queue when the book opens.
    private readonly List<(Pv3Ticket Ticket, string Error)> _reprintsBeforeBook = [];
    // A ticket goes to the printer once at a time, however often REPRINT is pressed.
    private readonly HashSet<string> _printing = [];

    /// <summary>The oldest ticket waiting for paper, kept for REPRINT; null when every ticket printed.</summary>
    public Pv3Ticket? Unprinted => WaitingForPaper.Count > 0 ? WaitingForPaper[0].Ticket : null;

    public string? UnprintedError => WaitingForPaper.Count > 0 ? WaitingForPaper[0].Error : null;

    /// <summary>Every ticket that did not come out of the printer, oldest first, until it prints or is settled.</summary>
    public IReadOnlyList<(Pv3Ticket Ticket, string Error)> WaitingForPaper => _reprints?.Waiting ?? _reprintsBeforeBook;

    /// <summary>True while REPRINT has a ticket at the printer.</summary>
    public bool IsReprinting { get; private set; }

    /// <summary>Raised when the tickets waiting for paper changed.</summary>
    public event Action? PrintStateChanged;

    public int CurrentRound { get; set; }

    public Pv3TicketBook? Book => _book;

    /// <summary>The won tickets' rewards: what TAKE can still collect.</summary>
    public long PendingReward => _book?.PendingReward ?? 0;

    public bool IsScanInFlight => _scanInFlight;

    /// <summary>
    /// Throws until Wire has run, so missing wiring shows as a named error and not as a null
    /// reference.
    /// </summary>
    private TableContext Table => _table ?? throw new InvalidOperationException("the ticket counter was not wired");
    private ITableSession Session => Table.Session;
    private TableHud Hud => Table.Hud;

    /// <summary>
    /// Call once per table: a second call would subscribe OpenBook twice. ClaimHandler and
    /// ExtraPendingWinnings are assigned, so they replace whatever was set before.
    /// </summary>
    internal void Wire(TableContext table, IReceiptPrinter printer)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _printer = printer ?? throw new ArgumentNullException(nameof(printer));
        table.Calls.AccountRead += OpenBook;
        table.Calls.ClaimHandler = RedeemPv3TicketsAPI;
        // The lambda reads PendingReward at each call, so it follows the book as it changes and
        // gives 0 while there is none.
        table.Calls.ExtraPendingWinnings = () => PendingReward;
    }

    /// <summary>
    /// Undoes the three hooks of Wire, so that Calls no longer reaches a destroyed counter; one
    /// that was never wired has nothing to undo.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_table is null) return;
        _table.Calls.AccountRead -= OpenBook;
        _table.Calls.ClaimHandler = null;
        _table.Calls.ExtraPendingWinnings = null;
    }

    /// <summary>The profile named the account: its book opens and is put right with the server.</summary>
    public void OpenBook(string accountNumber)
    {
        if (string.IsNullOrWhiteSpace(accountNumber)) return;
        if (_book is null || _book.Key != Pv3TicketBook.PrefsKeyPrefix + accountNumber)
        {
            _book = new Pv3TicketBook(accountNumber);
            foreach (var (id, round) in _beforeBook) _book.Add(id, round);
            _beforeBook.Clear();
            _reprints = new Pv3ReprintQueue(accountNumber);
            foreach (var (ticket, error) in _reprintsBeforeBook) _reprints.Add(ticket, error);
            _reprintsBeforeBook.Clear();
            PrintStateChanged?.Invoke();
        }
        Reconcile();
    }

    // ---- issuing and printing ----

    /// <summary>An accepted bid's ticket: into the book, then printed; the bid stands whatever the printer does.</summary>
    public void OnTicketIssued(string ticketId, int? roundNumber, IReadOnlyList<BetData> sent)
    {
        // The bid's answer names its round; the last timer packet is the fall-back.
        int round = roundNumber is > 0 ? roundNumber.Value : CurrentRound;
        if (_book is null) _beforeBook.Add((ticketId, round));
        else _book.Add(ticketId, round);
        var ticket = new Pv3Ticket
        {
            TicketId = ticketId,
            RoundNumber = round,
            TicketTime = _clock.GetLocalNow().DateTime,
            Bets = sent.Select(b => (Interfaces.WheelNumberMap.ToWheelNumber(b.bidNumber), (long)b.amount)).ToList(),
        };
        StartRoutine(ct => PrintAsync(ticket, ct));
    }

    /// <summary>Prints the waiting tickets once each, one after another; a press while they print does nothing.</summary>
    public void Reprint()
    {
        if (IsReprinting || WaitingForPaper.Count == 0) return;
        IsReprinting = true;
        PrintStateChanged?.Invoke();
        StartRoutine(async ct =>
        {
            try
            {
                foreach (var (ticket, _) in WaitingForPaper.ToList())
                {
                    await PrintAsync(ticket, ct);
                    if (ct.IsCancellationRequested) return;
                }
            }
            finally
            {
                IsReprinting = false;
                if (!ct.IsCancellationRequested) PrintStateChanged?.Invoke();
            }
        });
    }

    private async Task PrintAsync(Pv3Ticket ticket, CancellationToken ct)
    {
        var printer = _printer;
        if (!printer.IsAvailable)
        {
            Failed(ticket, TamselReceiptPrinter.NotSupportedError);
            return;
        }
        if (!_printing.Add(ticket.TicketId)) return;
        ReceiptPrintOutcome outcome;
        try
        {
            outcome = await printer.PrintAsync("Orvik 3 ticket " + ticket.TicketId, ticket.ToPlainText(), ticket.ToEscPos(), "pv3-last-receipt", ct);
        }
        catch (ArgumentException e)
        {
            outcome = ReceiptPrintOutcome.Failed(e.Message);
        }
        finally
        {
            _printing.Remove(ticket.TicketId);
        }
        if (ct.IsCancellationRequested) return;
        if (outcome.OnPaper)
        {
            Table.SessionLog("PV3 TICKET PRINTED " + ticket.TicketId + " on " + outcome.Printer);
            Printed(ticket.TicketId);
            return;
        }
        if (outcome.Previewed)
        {
            // The preview was asked for and shows the ticket, but no paper came out: it stays for REPRINT.
            Table.SessionLog("PV3 TICKET PREVIEWED " + ticket.TicketId + " on " + outcome.Printer + " (no paper)");
            Hud.Toast(PreviewOnlyToast, 3f);
            Queue(ticket, PreviewOnlyToast);
            return;
        }
        Failed(ticket, outcome.Error);
    }

    public const string PreviewOnlyToast = "Preview only: no paper came out";

    private void Printed(string ticketId)
    {
        bool had = _reprints?.Contains(ticketId) ?? _reprintsBeforeBook.RemoveAll(t => t.Ticket.TicketId == ticketId) > 0;
        _reprints?.Remove(ticketId);
        if (had) PrintStateChanged?.Invoke();
    }

    private void Failed(Pv3Ticket ticket, string error)
    {
        Table.SessionLog("PV3 TICKET NOT PRINTED " + ticket.TicketId + ": " + error);
        Hud.Toast("Ticket not printed: " + error, 3f);
        Queue(ticket, error);
    }

    private void Queue(Pv3Ticket ticket, string error)
    {
        if (_reprints is { } queue) queue.Add(ticket, error);
        else
        {
            _reprintsBeforeBook.RemoveAll(t => t.Ticket.TicketId == ticket.TicketId);
            _reprintsBeforeBook.Add((ticket, error));
        }
        PrintStateChanged?.Invoke();
    }

    // A ticket the server has settled, or that left the book, needs no paper any more.
    private void DropSettledReprints()
    {
        if (_reprints is not { Count: > 0 } queue || _book is not { } book) return;
        int before = queue.Count;
        queue.Keep(id => book.Tickets.Any(t => t.ticketId == id && !t.settled));
        if (queue.Count != before) PrintStateChanged?.Invoke();
    }

    // ---- scanning ----

    /// <summary>A code from the scanner: asked about once, however often it is scanned within a few seconds.</summary>
    public void ScanPv3Ticket(string? code)
    {
        code = code?.Trim();
        if (string.IsNullOrEmpty(code) || _scanInFlight) return;
        double now = Time.unscaledTime;
        if (code == _lastScanCode && now - _lastScanAt < RepeatScanSeconds) return;
        _lastScanCode = code;
        _lastScanAt = now;
        StartRoutine(ct => ScanPv3TicketAPI(code, ct));
    }

    public async Task ScanPv3TicketAPI(string ticketId, CancellationToken ct)
    {
        string token = Session.Token;
        if (string.IsNullOrEmpty(token))
        {
            Hud.Toast("Please log in to play", 2f);
            return;
        }
        _scanInFlight = true;
        Hud.Toast("Checking ticket " + ticketId, 1.5f);
        WebResponse response;
        using (var request = ScanRequest(ticketId, token))
        {
            try
            {
                response = await request.SendAsync(ct);
            }
            finally
            {
                _scanInFlight = false;
                _lastScanAt = Time.unscaledTime;
            }
            if (ct.IsCancellationRequested) return;
            Table.SessionLog(string.Format(CultureInfo.InvariantCulture, "PV3 TICKET SCAN {0} -> {1} {2}", ticketId, response.StatusCode, Shorten(response.Text)));
            if (Session.CheckSessionExpired(request)) return;
        }

        var reply = ReadScan(response.Text);
        string message = !string.IsNullOrEmpty(reply?.message)
            ? reply.message
            : response.StatusCode == 0 ? "Ticket could not be checked (no connection)." : "Ticket could not be checked.";
        if (reply is { alreadyScanned: true }) message = "Ticket " + ticketId + " was already paid.";
        Hud.Toast(message, 5f);
        if (IsDefinitive(response.StatusCode)) _book?.Remove(ticketId);
        DropSettledReprints();
        AfterMoney();
    }

    // ---- TAKE ----

    /// <summary>TAKE in the ticket mode: the won tickets are paid one by one.</summary>
    public async Task RedeemPv3TicketsAPI(string token, CancellationToken ct)
    {
        var hud = Hud;
        if (!Session.IsInternetAvailable())
        {
            Session.ShowInternetAlert(gameObject);
            Table.Calls.CallWinningBalanceAPI();
            return;
        }
        hud.ShowLoading(true);
        hud.SetClaimInProgress(true);
        long credited = 0;
        foreach (string id in _book?.WinningTicketIds() ?? [])
        {
            using var request = ScanRequest(id, token);
            var response = await request.SendAsync(ct);
            if (ct.IsCancellationRequested) return;
            Table.SessionLog(string.Format(CultureInfo.InvariantCulture, "PV3 SCAN {0} -> {1} {2}", id, response.StatusCode, Shorten(response.Text)));
            if (Session.CheckSessionExpired(request))
            {
                hud.SetClaimInProgress(false);
                hud.ShowLoading(false);
                return;
            }
            var reply = ReadScan(response.Text);
            if (response.StatusCode == 200 && reply is { success: true, won: true, alreadyScanned: false }) credited += reply.amount;
            if (IsDefinitive(response.StatusCode)) _book?.Remove(id);
        }
        DropSettledReprints();
        if (credited >= 1) Hud.Toast("Winnings added: " + credited.ToString(CultureInfo.InvariantCulture), 2f);
        hud.SetClaimInProgress(false);
        AfterMoney();
    }

    // ---- keeping the book right ----

    /// <summary>Asks the server which of this account's tickets won, lost or still wait, and puts the book right.</summary>
    public void Reconcile()
    {
        if (_book is null) return;
        if (_reconciling)
        {
            _reconcileAgain = true;
            return;
        }
        StartRoutine(ReconcileAsync);
    }

    private async Task ReconcileAsync(CancellationToken ct)
    {
        string token = Session.Token;
        if (_book is not { } book || string.IsNullOrEmpty(token)) return;
        _reconciling = true;
        try
        {
            var asked = book.Tickets.Select(t => t.ticketId).ToHashSet();
            using var request = WebRequest.Get(Table.Calls.GameUrl(ListPath));
            request.Timeout = _callTimeout;
            request.SetRequestHeader("Authorization", "Bearer " + token);
            var response = await request.SendAsync(ct);
            if (ct.IsCancellationRequested) return;
            if (!response.IsSuccess)
            {
                Log.Warning("[Pv3Tickets] Ticket list not read: " + response.StatusCode + " " + response.Error);
                Session.CheckSessionExpired(request);
                return;
            }
            var list = ReadList(response.Text);
            if (list?.data?.tickets is not { } tickets)
            {
                Log.Warning("[Pv3Tickets] Ticket list unreadable");
                return;
            }
            if (_book != book) return;
            book.Reconcile(asked, tickets, list.data.truncated);
            DropSettledReprints();
            Table.Calls.CallWinningBalanceAPI();
        }
        finally
        {
            _reconciling = false;
            if (_reconcileAgain)
            {
                _reconcileAgain = false;
                Reconcile();
            }
        }
    }

    // ---- shared steps ----

    // Paid, already scanned, not this account's, unknown: the server has decided on the ticket.
    // "Not settled yet", time-outs, throttling and server errors leave it for later.
    public static bool IsDefinitive(int status) => status is 200 or 403 or 404;

    private WebRequest ScanRequest(string ticketId, string token)
    {
        var request = WebRequest.Post(Table.Calls.GameUrl(ScanPath), JsonSerializer.Serialize(new Pv3ScanRequest { ticketId = ticketId }), "application/json");
        request.Timeout = _callTimeout;
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Authorization", "Bearer " + token);
        return request;
    }

    // The reconcile reads the winnings when it lands; without a book only the balance read tells.
    private void AfterMoney()
    {
        Table.Calls.CallGetProfile();
        Reconcile();
        if (_book is null) Table.Calls.CallWinningBalanceAPI();
    }

    /// <summary>
    /// An unreadable body gives null and not an exception, so callers can still act on the status
    /// code. An empty body is not logged.
    /// </summary>
    private static Pv3ScanResponse? ReadScan(string text)
    {
        try
        {
            return OrvikJson.Parse<Pv3ScanResponse>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            if (!string.IsNullOrEmpty(text)) Log.Warning("PV3 scan response unreadable: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Null means unreadable; ReconcileAsync logs that and leaves the book unchanged.
    /// </summary>
    private static Pv3TicketList? ReadList(string text)
    {
        try
        {
            return OrvikJson.Parse<Pv3TicketList>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Limits the body in the session log: 300 characters stay whole, 301 become the first 300 and
    /// three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "...";
}
