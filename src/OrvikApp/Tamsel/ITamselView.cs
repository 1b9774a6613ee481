using Tamsel;

namespace OrvikApp.Tamsel;

/// <summary>
/// What the controller and the demo drive on the symbol game's screen. The screen only shows what it is
/// told and raises events for everything the game logic decides.
/// </summary>
public interface ITamselView
{
    event Action<IReadOnlyDictionary<int, int>>? BetRequested;
    event Action<string>? ClaimRequested;
    event Action? ToolsClicked;
    event Action? BackClicked;
    event Action<bool>? AutoClaimToggled;
    event Action<bool>? PrintToggled;
    /// <summary>REPRINT: a ticket of an accepted bet did not come out.</summary>
    event Action? ReprintRequested;
    /// <summary>Return or keypad Enter in the ticket field, with its trimmed text.</summary>
    event Action<string>? TicketSubmitted;

    BetBoard Board { get; }
    long Balance { get; }
    long Win { get; }
    bool BettingOpen { get; }
    bool PrintEnabled { get; }
    bool AutoClaimEnabled { get; }
    string TicketText { get; set; }

    void SetPlayerId(string? id);
    void SetBalance(long balance);
    void SetHistory(IReadOnlyList<HistoryEntry> entries);
    void PushHistory(HistoryEntry entry);
    void SetWin(long amount);
    void SetGameId(long gameId);
    void SetSecondsLeft(int seconds);
    void SetBettingOpen(bool open);
    /// <summary>Sets the PRINT TICKETS switch without raising its event (a remembered setting).</summary>
    void SetPrintEnabled(bool on);
    /// <summary>How many tickets wait to be printed; REPRINT shows while there are any.</summary>
    void SetReprintable(int count);
    /// <summary>The winnings CLAIM pays here (printed tickets excluded); 0 shows none.</summary>
    void SetClaimable(long amount);
    void SetDrawTime(DateTime drawTime);
    /// <summary>Round, time and account are not known yet: the screen says it is loading instead of showing made-up values.</summary>
    void ShowLoading();
    /// <summary>Marks the screen as the demo: local coins, no server, nothing real at stake.</summary>
    void ShowDemoBanner();
    /// <summary>While a bet is on its way (or its outcome is being checked) the stakes cannot change.</summary>
    void SetBoardFrozen(bool frozen);
    void StartNewRound(long gameId, DateTime drawTime);
    void ShowToast(string message, bool win, float seconds, int symbol = 0);
    void ShowMessage(string message, bool win, float seconds);
    void ShowResult(int winningSymbol, long winAmount);
    void ShowWin(int winningSymbol, long winAmount);
    void ShowNoWin(bool amountKnown);
    void PlayResultSpin(int winningSymbol, Action onFinished, float seconds);
    void AcceptPendingBets(long? newBalance);
    void RejectPendingBets(string? reason);
}
