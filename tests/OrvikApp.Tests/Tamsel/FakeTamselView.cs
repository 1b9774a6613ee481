/*
 * Stands in for the game's screen in tests. Calls from the game overwrite plain fields or append
 * to lists, so a test can read both the latest state and the order in which things were shown. In
 * the other direction, methods such as Bet and Claim raise the events that a player's press would
 * raise. Stakes sit on a real BetBoard: Bet sends its pending slip, and AcceptPendingBets later
 * commits it. Spins take no time here, because PlayResultSpin only stores the callback and the
 * test ends the spin with FinishSpin.
 */
using OrvikApp.Tamsel;
using Tamsel;

namespace OrvikApp.Tests.Tamsel;

/// <summary>A screen that records what it is told; the player's actions are methods that raise its events.</summary>
public sealed class FakeTamselView : ITamselView
{
    public event Action<IReadOnlyDictionary<int, int>>? BetRequested;
    public event Action<string>? ClaimRequested;
    public event Action? ToolsClicked;
    public event Action? BackClicked;
    public event Action<bool>? AutoClaimToggled;
    public event Action<bool>? PrintToggled;
    public event Action? ReprintRequested;
    public event Action<string>? TicketSubmitted;

    public BetBoard Board { get; } = new();
    public long Balance { get; private set; }
    /// <summary>
    /// -1 stands for no known amount, which keeps it apart from 0, a known result without a win.
    /// </summary>
    public long Win { get; private set; } = -1;
    public bool BettingOpen { get; private set; }
    public bool PrintEnabled { get; set; } = true;
    public bool AutoClaimEnabled { get; set; } = true;
    public string TicketText { get; set; } = "";

    public string? PlayerId;
    public long GameId;
    public int SecondsLeft;
    public DateTime? DrawTime;
    public bool Loading;
    public bool Demo;
    public IReadOnlyList<HistoryEntry> History = [];
    public List<(string Text, bool Win)> Toasts { get; } = [];
    public List<(string Text, bool Win)> Messages { get; } = [];
    public List<(int Symbol, long Amount)> Results { get; } = [];
    public List<(int Symbol, long Amount)> Wins { get; } = [];
    public List<bool> NoWins { get; } = [];
    public List<long> NewRounds { get; } = [];
    /// <summary>
    /// Null until the first PlayResultSpin, then the latest spin only. FinishSpin does not clear
    /// it, so calling that twice runs the callback twice.
    /// </summary>
    public (int Symbol, Action OnFinished, float Seconds)? Spin;
    public List<string?> Rejections { get; } = [];

    public string? LastToast => Toasts.Count > 0 ? Toasts[^1].Text : null;

    public void Bet() => BetRequested?.Invoke(Board.GetPendingSlip());
    public void Claim(string ticket = "") => ClaimRequested?.Invoke(ticket);
    public void Tools() => ToolsClicked?.Invoke();
    public void Back() => BackClicked?.Invoke();
    /// <summary>
    /// The property changes before the event goes out, so a handler that reads AutoClaimEnabled
    /// sees the new value.
    /// </summary>
    public void ToggleAutoClaim(bool on)
    {
        AutoClaimEnabled = on;
        AutoClaimToggled?.Invoke(on);
    }
    public void TogglePrint(bool on)
    {
        PrintEnabled = on;
        PrintToggled?.Invoke(on);
    }
    public void Reprint() => ReprintRequested?.Invoke();
    public int Reprintable;
    public long Claimable;
    /// <summary>
    /// Sets the flag without raising PrintToggled, so a write by the game does not come back to it
    /// as a player's action.
    /// </summary>
    public void SetPrintEnabled(bool on) => PrintEnabled = on;
    public void SetReprintable(int count) => Reprintable = count;
    public void SetClaimable(long amount) => Claimable = amount;
    public void SubmitTicket(string text) => TicketSubmitted?.Invoke(text);
    public void FinishSpin() => Spin?.OnFinished();

    public void SetPlayerId(string? id) => PlayerId = id;
    /// <summary>
    /// Negative amounts are floored: SetBalance(-5) leaves 0.
    /// </summary>
    public void SetBalance(long balance) => Balance = Math.Max(0, balance);
    /// <summary>
    /// Copied, so later changes to the caller's list do not alter what the test reads.
    /// </summary>
    public void SetHistory(IReadOnlyList<HistoryEntry> entries) => History = [.. entries];
    public void PushHistory(HistoryEntry entry) => History = [.. History, entry];
    public void SetWin(long amount) => Win = amount;
    public void SetGameId(long gameId)
    {
        GameId = gameId;
        Loading = false;
    }
    public void SetSecondsLeft(int seconds) => SecondsLeft = seconds;
    public void SetBettingOpen(bool open) => BettingOpen = open;
    public void SetDrawTime(DateTime drawTime) => DrawTime = drawTime;
    public void ShowLoading() => Loading = true;
    public void ShowDemoBanner() => Demo = true;
    public bool Frozen;
    public List<bool> FrozenChanges { get; } = [];
    public void SetBoardFrozen(bool frozen)
    {
        Frozen = frozen;
        FrozenChanges.Add(frozen);
    }
    public void StartNewRound(long gameId, DateTime drawTime)
    {
        NewRounds.Add(gameId);
        SetGameId(gameId);
        DrawTime = drawTime;
        BettingOpen = true;
        Win = -1;
    }
    public void ShowToast(string message, bool win, float seconds, int symbol = 0) => Toasts.Add((message, win));
    public void ShowMessage(string message, bool win, float seconds) => Messages.Add((message, win));
    /// <summary>
    /// A positive amount passes on to ShowWin and lands in both lists: 50 adds one entry to Results
    /// and one to Wins, while 0 adds to Results alone.
    /// </summary>
    public void ShowResult(int winningSymbol, long winAmount)
    {
        Results.Add((winningSymbol, winAmount));
        Win = winAmount;
        if (winAmount > 0)
            ShowWin(winningSymbol, winAmount);
    }
    public void ShowWin(int winningSymbol, long winAmount)
    {
        if (winAmount <= 0)
            return;
        Wins.Add((winningSymbol, winAmount));
        Win = winAmount;
    }
    public void ShowNoWin(bool amountKnown)
    {
        NoWins.Add(amountKnown);
        Win = amountKnown ? 0 : -1;
    }
    public void PlayResultSpin(int winningSymbol, Action onFinished, float seconds) => Spin = (winningSymbol, onFinished, seconds);
    /// <summary>
    /// The commit runs whether or not a balance is given. Its total counts only when newBalance is
    /// null: from 1000 with 30 committed, null gives 970, while a newBalance of 950 gives 950.
    /// </summary>
    public void AcceptPendingBets(long? newBalance)
    {
        var committed = Board.CommitPending();
        Balance = newBalance ?? Balance - committed;
    }
    /// <summary>
    /// Rejections keeps the raw reason, null included, while the toast falls back to a fixed text.
    /// The pending stakes stay on the board.
    /// </summary>
    public void RejectPendingBets(string? reason)
    {
        Rejections.Add(reason);
        Toasts.Add((string.IsNullOrEmpty(reason) ? "BET REJECTED" : reason, false));
    }
}
