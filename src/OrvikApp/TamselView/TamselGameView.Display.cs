using System.Globalization;
using Engine.Ui;

namespace Tamsel.UI;

public sealed partial class TamselGameView
{
    private static readonly string[] s_Seconds = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private ScheduledItem? m_ToastHide, m_TickOff;

    private static string Number(long value) =>
        value is >= 0 and < 1000 ? s_Seconds[value] : value.ToString(CultureInfo.InvariantCulture);

    public void SetPlayerId(string? id)
    {
        m_PlayerId = id;
        if (m_PlayerLabel is { } label)
            label.Text = id is null ? LoadingText : id;
    }

    public void SetGameId(long gameId)
    {
        m_GameId = gameId;
        if (m_GameIdLabel is { } label)
            label.Text = "Game ID: " + gameId.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowLoading()
    {
        m_GameId = null;
        m_DrawTime = null;
        if (m_GameIdLabel is { } id) id.Text = "Game ID: " + LoadingText;
        if (m_DrawLabel is { } draw) draw.Text = "Draw: " + LoadingText;
        if (m_PlayerLabel is { } player && m_PlayerId is null) player.Text = LoadingText;
        if (m_TimerValue is { } timer && m_SecondsLeft < 0) timer.Text = "--";
    }

    public void ShowDemoBanner()
    {
        m_Demo = true;
        RefreshDemo();
    }

    // The demo prints nothing and has no winnings to claim: switches that would do nothing are not shown.
    private void RefreshDemo()
    {
        m_DemoBanner?.EnableClass("demo-banner--hidden", !m_Demo);
        m_PrintToggle?.EnableClass("check--hidden", m_Demo);
        m_AutoToggle?.EnableClass("check--hidden", m_Demo);
    }

    public void SetPrintEnabled(bool on)
    {
        PrintEnabled = on;
        m_PrintToggle?.EnableClass("check--on", on);
    }

    public void SetReprintable(int count)
    {
        m_Reprintable = Math.Max(0, count);
        if (m_ReprintButton is not { } button)
            return;
        button.EnableClass("action--hidden", m_Reprintable == 0);
        button.Text = m_Reprintable > 1 ? "REPRINT " + Number(m_Reprintable) : "REPRINT";
    }

    public void SetClaimable(long amount)
    {
        m_Claimable = Math.Max(0, amount);
        if (m_ClaimButton is { } button)
            button.Text = m_Claimable > 0 ? "CLAIM " + Number(m_Claimable) : "CLAIM";
    }

    public void SetBalance(long balance)
    {
        Balance = Math.Max(0, balance);
        if (m_Balance is { } label)
            label.Text = Balance.ToString(CultureInfo.InvariantCulture);
    }

    public void SetDrawTime(DateTime drawTime)
    {
        m_DrawTime = drawTime;
        if (m_DrawLabel is { } label)
            label.Text = "Draw: " + drawTime.ToString("hh:mm tt", CultureInfo.InvariantCulture);
    }

    public void SetSecondsLeft(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds == m_SecondsLeft)
            return;
        m_SecondsLeft = seconds;
        if (m_TimerValue is { } label)
            label.Text = Number(seconds);
        bool hurry = hurrySeconds >= seconds && BettingOpen;
        m_Timer?.EnableClass("timer--hurry", hurry);
        if (hurry && seconds > 0 && !m_FirstSeconds && m_Timer is { } timer)
        {
            timer.AddClass("timer--tick");
            m_TickOff?.Cancel();
            m_TickOff = timer.Schedule.Execute(() => timer.RemoveClass("timer--tick")).StartingIn(140);
            Sound(TamselSound.Tick);
        }
        m_FirstSeconds = false;
    }

    public void SetBettingOpen(bool open)
    {
        if (IsBound && open == BettingOpen)
            return;
        var closing = BettingOpen && !open;
        BettingOpen = open;
        ApplyBettingOpen();
        if (closing && IsBound)
            Sound(TamselSound.BetsClosed);
    }

    private void ApplyBettingOpen()
    {
        m_BoardEl?.EnableClass("board--locked", !BettingOpen);
        m_Timer?.EnableClass("timer--closed", !BettingOpen);
        m_Timer?.EnableClass("timer--hurry", hurrySeconds >= m_SecondsLeft && m_SecondsLeft >= 0 && BettingOpen);
        if (m_TimerCaption is { } caption)
            caption.Text = BettingOpen ? "SECONDS LEFT" : "NO MORE BETS";
        foreach (var button in m_ActionButtons)
            button.SetEnabled(BettingOpen);
    }

    public void StartNewRound(long gameId, DateTime drawTime)
    {
        StopAnimations();
        m_ShownWinner = 0;
        for (int s = 1; s <= TamselSymbols.Count; s++)
            m_Cards[s]?.RemoveClass("card--win");
        SetGameId(gameId);
        SetDrawTime(drawTime);
        SetBettingOpen(true);
        SetWin(-1);
        if (IsBound)
            ShowToast("PLACE YOUR BETS", false, 1.4f);
    }

    public void SetWin(long amount)
    {
        Win = amount;
        ShowWinValue();
    }

    private void ShowWinValue()
    {
        if (m_WinLabel is { } label)
            label.Text = Win < 0 ? "" : Win.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowToast(string message, bool win, float seconds, int symbol = 0)
    {
        if (m_Toast is not { } toast || m_ToastText is not { } text)
            return;
        toast.RemoveClass("toast--message");
        text.Text = message;
        toast.EnableClass("toast--win", win);
        var icon = TamselSymbols.IsValid(symbol) && m_ToastIcon is not null;
        toast.EnableClass("toast--icon", icon);
        if (m_ToastIcon is { } iconEl)
            for (int s = 1; s <= TamselSymbols.Count; s++)
                iconEl.EnableClass(SymbolClass(s), icon && s == symbol);
        toast.AddClass("toast--show");
        m_ToastHide?.Cancel();
        m_ToastHide = toast.Schedule.Execute(() => toast.RemoveClass("toast--show")).StartingIn((long)(Math.Max(0.1f, seconds) * 1000));
    }

    public void ShowMessage(string message, bool win, float seconds)
    {
        ShowToast(message, win, seconds);
        m_Toast?.AddClass("toast--message");
    }

    public void ShowResult(int winningSymbol, long winAmount)
    {
        StopSpin();
        m_ShownWinner = winningSymbol;
        SetWin(winAmount);
        for (int s = 1; s <= TamselSymbols.Count; s++)
            m_Cards[s]?.EnableClass("card--win", s == winningSymbol);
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

    public void ShowNoWin(bool amountKnown)
    {
        SetWin(amountKnown ? 0 : -1);
        Sound(TamselSound.Result);
    }

    public void SetHistory(IReadOnlyList<HistoryEntry> entries)
    {
        m_History.Clear();
        m_History.AddRange(entries);
        RedrawHistory(animate: false);
    }

    public void PushHistory(HistoryEntry entry)
    {
        m_History.Add(entry);
        var keep = 4 * Math.Max(1, m_HistorySlots.Count);
        if (m_History.Count > keep)
            m_History.RemoveRange(0, m_History.Count - keep);
        RedrawHistory(animate: true);
    }

    public IReadOnlyList<HistoryEntry> History => m_History;

    private static string SymbolClass(int s) => "sym-" + s.ToString(CultureInfo.InvariantCulture);

    private void RedrawHistory(bool animate)
    {
        int slots = m_HistorySlots.Count, n = m_History.Count;
        for (int i = 0; i < slots; i++)
        {
            var slot = m_HistorySlots[i];
            slot.RemoveClass("history__slot--new");
            int index = n - slots + i;
            if (index < 0)
            {
                slot.Style.Display = Engine.Ui.Styles.DisplayStyle.None;
                continue;
            }
            slot.Style.Display = null;
            var entry = m_History[index];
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
            var last = m_HistorySlots[slots - 1];
            last.AddClass("history__slot--new");
            last.Schedule.Execute(() => last.RemoveClass("history__slot--new")).StartingIn(700);
        }
    }

    private void OnBoardChanged()
    {
        RefreshCards();
        BoardChanged?.Invoke();
    }

    private void RefreshCards()
    {
        for (int s = 1; s <= TamselSymbols.Count; s++)
        {
            if (m_Amounts[s] is not { } label)
                continue;
            var total = Board.GetTotal(s);
            label.Text = total == 0 ? "" : Number(total);
            label.EnableClass("card__amount--hidden", total == 0);
            label.EnableClass("card__amount--pending", Board.GetPending(s) > 0);
        }
        if (m_Play is { } play)
            play.Text = Board.BoardTotal == 0 ? "" : Number(Board.BoardTotal);
    }

    private void Pop(int symbol)
    {
        if (m_Amounts[symbol] is not { } label)
            return;
        label.AddClass("card__amount--pop");
        label.Schedule.Execute(() => label.RemoveClass("card__amount--pop")).StartingIn(90);
    }

    public void AcceptPendingBets(long? newBalance)
    {
        var committed = Board.CommitPending();
        SetBalance(newBalance ?? Balance - committed);
    }

    public void RejectPendingBets(string? reason) =>
        ShowToast(string.IsNullOrEmpty(reason) ? "BET REJECTED" : reason, false, 1.6f);
}
