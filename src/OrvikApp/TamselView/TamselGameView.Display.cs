/*
 * Shows game state on the bound elements. The setters store their value first and write to an
 * element only if it was found, so values set before binding are kept and RefreshAll can show them
 * later. A round runs from StartNewRound through SetSecondsLeft and SetBettingOpen to ShowResult,
 * which hands a positive amount to ShowWin. Changes to the stakes arrive through OnBoardChanged,
 * which redraws the amounts. Toasts share one element and one hide timer, so a new toast replaces
 * the one on show.
 */
using System.Globalization;
using Engine.Ui;

namespace Tamsel.UI;

public sealed partial class TamselGameView
{
    /// <summary>
    /// Ready-made texts for 0 to 999, so the countdown and small stakes need no new string at each
    /// update. Number formats negative values and those from 1000 up when asked.
    /// </summary>
    private static readonly string[] _seconds = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Pending removals of the toast and tick classes, kept so that a newer toast or tick can
    /// cancel the older one's timer.
    /// </summary>
    private ScheduledItem? _toastHide, _tickOff;

    private static string Number(long value) =>
        value is >= 0 and < 1000 ? _seconds[value] : value.ToString(CultureInfo.InvariantCulture);

    public void SetPlayerId(string? id)
    {
        _playerId = id;
        if (_playerLabel is { } label)
            label.Text = id is null ? LoadingText : id;
    }

    public void SetGameId(long gameId)
    {
        _gameId = gameId;
        if (_gameIdLabel is { } label)
            label.Text = "Game ID: " + gameId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Forgets the game id and draw time, but keeps a known player id and a running countdown on
    /// screen.
    /// </summary>
    public void ShowLoading()
    {
        _gameId = null;
        m_DrawTime = null;
        if (_gameIdLabel is { } id) id.Text = "Game ID: " + LoadingText;
        if (_drawLabel is { } draw) draw.Text = "Draw: " + LoadingText;
        if (_playerLabel is { } player && _playerId is null) player.Text = LoadingText;
        if (_timerValue is { } timer && _secondsLeft < 0) timer.Text = "--";
    }

    public void ShowDemoBanner()
    {
        _demo = true;
        RefreshDemo();
    }

    // The demo prints nothing and has no winnings to claim: switches that would do nothing are not shown.
    private void RefreshDemo()
    {
        _demoBanner?.EnableClass("demo-banner--hidden", !_demo);
        _printToggle?.EnableClass("check--hidden", _demo);
        _autoToggle?.EnableClass("check--hidden", _demo);
    }

    /// <summary>
    /// Sets the state without raising PrintToggled, which only a click on the toggle does.
    /// </summary>
    public void SetPrintEnabled(bool on)
    {
        PrintEnabled = on;
        _printToggle?.EnableClass("check--on", on);
    }

    /// <summary>
    /// Zero or less hides the button, 1 shows plain REPRINT and 3 shows REPRINT 3.
    /// </summary>
    public void SetReprintable(int count)
    {
        _reprintable = Math.Max(0, count);
        if (_reprintButton is not { } button)
            return;
        button.EnableClass("action--hidden", _reprintable == 0);
        button.Text = _reprintable > 1 ? "REPRINT " + Number(_reprintable) : "REPRINT";
    }

    public void SetClaimable(long amount)
    {
        _claimable = Math.Max(0, amount);
        if (_claimButton is { } button)
            button.Text = _claimable > 0 ? "CLAIM " + Number(_claimable) : "CLAIM";
    }

    /// <summary>
    /// A negative balance is stored as 0. FundsCheck reads this same stored value.
    /// </summary>
    public void SetBalance(long balance)
    {
        Balance = Math.Max(0, balance);
        if (_balance is { } label)
            label.Text = Balance.ToString(CultureInfo.InvariantCulture);
    }

    public void SetDrawTime(DateTime drawTime)
    {
        m_DrawTime = drawTime;
        if (_drawLabel is { } label)
            label.Text = "Draw: " + drawTime.ToString("hh:mm tt", CultureInfo.InvariantCulture);
    }

    public void SetSecondsLeft(int seconds)
    {
        seconds = Math.Max(0, seconds);
        // Callers may repeat the same second freely; without this return each repeat would tick
        // again.
        if (seconds == _secondsLeft)
            return;
        _secondsLeft = seconds;
        if (_timerValue is { } label)
            label.Text = Number(seconds);
        // With hurrySeconds at 10, the hurry look covers 10 down to 0 while betting is open, but
        // the tick below stops at 1.
        bool hurry = hurrySeconds >= seconds && BettingOpen;
        _timer?.EnableClass("timer--hurry", hurry);
        // The first value after binding is shown without a tick, since it is a starting point and
        // not a second that has just passed.
        if (hurry && seconds > 0 && !_firstSeconds && _timer is { } timer)
        {
            timer.AddClass("timer--tick");
            // An older removal still waiting would cut the new tick's 140 ms short.
            _tickOff?.Cancel();
            _tickOff = timer.Schedule.Execute(() => timer.RemoveClass("timer--tick")).StartingIn(140);
            Sound(TamselSound.Tick);
        }
        _firstSeconds = false;
    }

    public void SetBettingOpen(bool open)
    {
        // Before binding, even an unchanged value goes through; once bound, repeats are ignored so
        // the closing sound plays once.
        if (IsBound && open == BettingOpen)
            return;
        // Must be read before BettingOpen is overwritten, or the change from open to closed could
        // not be seen.
        var closing = BettingOpen && !open;
        BettingOpen = open;
        ApplyBettingOpen();
        if (closing && IsBound)
            Sound(TamselSound.BetsClosed);
    }

    private void ApplyBettingOpen()
    {
        _boardEl?.EnableClass("board--locked", !BettingOpen);
        _timer?.EnableClass("timer--closed", !BettingOpen);
        // Worked out again here because SetSecondsLeft returns early while the second stays the
        // same. The test for zero or more keeps an unknown time, held as a negative number, from
        // counting as hurry.
        _timer?.EnableClass("timer--hurry", hurrySeconds >= _secondsLeft && _secondsLeft >= 0 && BettingOpen);
        if (_timerCaption is { } caption)
            caption.Text = BettingOpen ? "SECONDS LEFT" : "NO MORE BETS";
        foreach (var button in _actionButtons)
            button.SetEnabled(BettingOpen);
    }

    /// <summary>
    /// Clears the last round's winner and amount and reopens betting. Stakes on Board are not
    /// touched here.
    /// </summary>
    public void StartNewRound(long gameId, DateTime drawTime)
    {
        StopAnimations();
        _shownWinner = 0;
        for (int s = 1; s <= TamselSymbols.Count; s++)
            _cards[s]?.RemoveClass("card--win");
        SetGameId(gameId);
        SetDrawTime(drawTime);
        SetBettingOpen(true);
        SetWin(-1);
        if (IsBound)
            ShowToast("PLACE YOUR BETS", false, 1.4f);
    }

    /// <summary>
    /// A negative amount means the win is not known and blanks the label, while 0 is shown as 0.
    /// </summary>
    public void SetWin(long amount)
    {
        Win = amount;
        ShowWinValue();
    }

    private void ShowWinValue()
    {
        if (_winLabel is { } label)
            label.Text = Win < 0 ? "" : Win.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowToast(string message, bool win, float seconds, int symbol = 0)
    {
        if (_toast is not { } toast || _toastText is not { } text)
            return;
        // Each toast starts without the message look; ShowMessage adds it back after this method
        // returns.
        toast.RemoveClass("toast--message");
        text.Text = message;
        toast.EnableClass("toast--win", win);
        var icon = TamselSymbols.IsValid(symbol) && _toastIcon is not null;
        toast.EnableClass("toast--icon", icon);
        // Visits each symbol class, so the icon of an earlier toast is removed even when this one
        // has none.
        if (_toastIcon is { } iconEl)
            for (int s = 1; s <= TamselSymbols.Count; s++)
                iconEl.EnableClass(SymbolClass(s), icon && s == symbol);
        toast.AddClass("toast--show");
        _toastHide?.Cancel();
        // Converts seconds to milliseconds with a floor of 0.1 s: 1.6 gives about 1600, and 0 or
        // less gives 100.
        _toastHide = toast.Schedule.Execute(() => toast.RemoveClass("toast--show")).StartingIn((long)(Math.Max(0.1f, seconds) * 1000));
    }

    public void ShowMessage(string message, bool win, float seconds)
    {
        ShowToast(message, win, seconds);
        // Has to follow ShowToast, which strips this class.
        _toast?.AddClass("toast--message");
    }

    /// <summary>
    /// The amount picks the ending: above 0 goes to ShowWin, 0 shows the symbol with the result
    /// sound, and a negative, unknown amount shows the symbol silently. In that last case ShowWin
    /// or ShowNoWin can supply the amount and sound later.
    /// </summary>
    public void ShowResult(int winningSymbol, long winAmount)
    {
        StopSpin();
        _shownWinner = winningSymbol;
        SetWin(winAmount);
        for (int s = 1; s <= TamselSymbols.Count; s++)
            _cards[s]?.EnableClass("card--win", s == winningSymbol);
        StartWinBlink(winningSymbol);
        if (winAmount > 0)
        {
            ShowWin(winningSymbol, winAmount);
            return;
        }
        ShowToast(TamselSymbols.IsValid(winningSymbol) ? TamselSymbols.Name(winningSymbol) : "RESULT", false, 2.2f, winningSymbol);
        if (winAmount == 0)
            Sound(TamselSound.Result);
    }

    public void ShowWin(int winningSymbol, long winAmount)
    {
        if (winAmount <= 0)
            return;
        SetWin(winAmount);
        ShowToast("YOU WIN " + winAmount.ToString(CultureInfo.InvariantCulture), true, 3f, winningSymbol);
        Sound(TamselSound.Win);
    }

    /// <summary>
    /// Shows no toast, so one already put up by ShowResult stays for its full time.
    /// </summary>
    public void ShowNoWin(bool amountKnown)
    {
        SetWin(amountKnown ? 0 : -1);
        Sound(TamselSound.Result);
    }

    /// <summary>
    /// Copies the entries, which must be ordered oldest first because the strip shows the end of
    /// the list.
    /// </summary>
    public void SetHistory(IReadOnlyList<HistoryEntry> entries)
    {
        _history.Clear();
        _history.AddRange(entries);
        RedrawHistory(animate: false);
    }

    public void PushHistory(HistoryEntry entry)
    {
        _history.Add(entry);
        // Keeps four times as many entries as there are slots, and at least 4. With 8 slots the
        // list is cut to the newest 32.
        var keep = 4 * Math.Max(1, _historySlots.Count);
        if (_history.Count > keep)
            _history.RemoveRange(0, _history.Count - keep);
        RedrawHistory(animate: true);
    }

    public IReadOnlyList<HistoryEntry> History => _history;

    private static string SymbolClass(int s) => "sym-" + s.ToString(CultureInfo.InvariantCulture);

    private void RedrawHistory(bool animate)
    {
        int slots = _historySlots.Count, n = _history.Count;
        for (int i = 0; i < slots; i++)
        {
            var slot = _historySlots[i];
            slot.RemoveClass("history__slot--new");
            // Aligns the newest entry with the last slot. With 8 slots and 3 entries, slots 0 to 4
            // get negative indexes and are hidden, and slots 5 to 7 show entries 0 to 2.
            int index = n - slots + i;
            if (index < 0)
            {
                slot.Style.Display = Engine.Ui.Styles.DisplayStyle.None;
                continue;
            }
            // Undoes the hiding from an earlier redraw that had fewer entries.
            slot.Style.Display = null;
            var entry = _history[index];
            if (slot.Q<TextElement>(className: "history__time") is { } time)
                time.Text = entry.drawTime.ToString("hh:mm", CultureInfo.InvariantCulture);
            if (slot.Q(className: "history__icon") is { } icon)
            {
                for (int s = 1; s <= TamselSymbols.Count; s++)
                    icon.EnableClass(SymbolClass(s) + "-s", s == entry.symbol);
                icon.Tooltip = TamselSymbols.Name(entry.symbol);
            }
        }
        if (animate && slots > 0 && n > 0)
        {
            var last = _historySlots[slots - 1];
            last.AddClass("history__slot--new");
            last.Schedule.Execute(() => last.RemoveClass("history__slot--new")).StartingIn(700);
        }
    }

    /// <summary>
    /// The labels are redrawn before the event, so listeners find the screen already up to date.
    /// </summary>
    private void OnBoardChanged()
    {
        RefreshCards();
        BoardChanged?.Invoke();
    }

    private void RefreshCards()
    {
        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            if (_amounts[s] is not { } label)
                continue;
            var total = Board.GetTotal(s);
            label.Text = total == 0 ? "" : Number(total);
            label.EnableClass("card__amount--hidden", total == 0);
            // Marks a card while any part of its total is still uncommitted.
            label.EnableClass("card__amount--pending", Board.GetPending(s) > 0);
        }
        if (_play is { } play)
            play.Text = Board.BoardTotal == 0 ? "" : Number(Board.BoardTotal);
    }

    private void Pop(int symbol)
    {
        if (_amounts[symbol] is not { } label)
            return;
        label.AddClass("card__amount--pop");
        label.Schedule.Execute(() => label.RemoveClass("card__amount--pop")).StartingIn(90);
    }

    public void AcceptPendingBets(long? newBalance)
    {
        // Commits first, because the committed sum is needed when no new balance is given: 500
        // with 120 committed becomes 380. A balance passed in is used as it is.
        var committed = Board.CommitPending();
        SetBalance(newBalance ?? Balance - committed);
    }

    /// <summary>
    /// Only tells the player; the pending stakes stay on the board, so the bet can be changed or
    /// sent again.
    /// </summary>
    public void RejectPendingBets(string? reason) =>
        ShowToast(string.IsNullOrEmpty(reason) ? "BET REJECTED" : reason, false, 1.6f);
}
