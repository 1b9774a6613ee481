using System.Globalization;
using Engine.Logging;

namespace Orvik.UI;

public sealed partial class OrvikView
{
    /// <summary>The balance in <see cref="m_ScoreFormat"/>, invariant culture (1250 shows 1250.00).</summary>
    public void SetScore(double value) => SetText(m_Score, value.ToString(m_ScoreFormat, CultureInfo.InvariantCulture));

    public void SetCoins(long coins) => SetText(m_Score, coins.ToString(m_ScoreFormat, CultureInfo.InvariantCulture));

    public void SetScoreText(string text) => SetText(m_Score, text);

    public void SetWinner(long value)
    {
        SetText(m_Winner, value.ToString(CultureInfo.InvariantCulture));
        if (value > 0)
            Root?.GetSystem()?.NoteActivity();
    }

    public void SetWinnerText(string text) => SetText(m_Winner, text);

    /// <summary>Minutes and two-digit seconds ("1:07"); negative counts as 0.</summary>
    public void SetTimer(int seconds)
    {
        seconds = Math.Max(seconds, 0);
        // The HUD may repeat a value every frame; the text is only rebuilt when it changes.
        if (seconds == _shownSeconds && m_Time is not null && m_Time.text is { Length: > 0 })
            return;
        _shownSeconds = seconds;
        if (m_Time is not null)
            m_Time.text = StageMath.TimerText(seconds);
    }

    public void SetTimer(float seconds) => SetTimer((int)MathF.Floor(MathF.Max(seconds, 0f)));

    public void SetTimerText(string text)
    {
        _shownSeconds = int.MinValue;
        if (m_Time is not null)
            m_Time.text = text;
    }

    /// <summary>The status line; the regular (lighter) look exactly when not heavy.</summary>
    public void SetStatus(string text, bool heavy)
    {
        SetText(m_Status, text);
        m_Status?.EnableClass(k_StatusRegularClass, !heavy);
    }

    public void SetTotalBet(long amount) =>
        SetText(m_TotalBet, amount < 0 ? string.Empty : amount.ToString(CultureInfo.InvariantCulture));

    /// <summary>Replaces the results (each modulo 10), keeping the newest ten.</summary>
    public void SetLastResults(IEnumerable<int>? results)
    {
        m_Results.Clear();
        if (results is not null)
        {
            foreach (int r in results)
            {
                m_Results.Add(WheelMath.Mod10(r));
                if (m_Results.Count > k_MaxResults)
                    m_Results.RemoveAt(0);
            }
        }
        RefreshResults();
    }

    void OrvikApp.Orvik.IOrvikStageView.SetLastResults(IReadOnlyList<int> results) => SetLastResults(results);

    public void PushResult(int n)
    {
        m_Results.Add(WheelMath.Mod10(n));
        while (m_Results.Count > k_MaxResults)
            m_Results.RemoveAt(0);
        RefreshResults();
    }

    /// <summary>Rewrites the results label, oldest first, separated by single spaces.</summary>
    public void RefreshResults() => SetText(m_LastTen, string.Join(' ', m_Results));

    /// <summary>Staked amount on a wheel number (modulo 10): blank below 1, staked above 0.</summary>
    public void SetBet(int wheelNumber, long amount)
    {
        int n = WheelMath.Mod10(wheelNumber);
        SetText(m_BetAmounts[n], amount >= 1 ? amount.ToString(CultureInfo.InvariantCulture) : string.Empty);
        m_HasBet[n] = amount > 0;
        // A stake is the player at the table: the decorations go back to full rate.
        if (amount > 0)
            Root?.GetSystem()?.NoteActivity();
        RefreshNumber(n);
    }

    public void ClearBets()
    {
        for (int n = 0; n < 10; n++)
            SetBet(n, 0);
    }

    /// <summary>The flashing winner; any negative number for none.</summary>
    public void SetWinningNumber(int n)
    {
        m_WinNumber = n < 0 ? -1 : WheelMath.Mod10(n);
        for (int i = 0; i < 10; i++)
            RefreshNumber(i);
    }

    public void SetBetButton(BetButtonMode mode, bool blink)
    {
        BetButton = mode;
        m_BetOkButton?.EnableClass(k_PrevClass, mode == BetButtonMode.PrevBet);
        m_BetButtonBlinking = blink;
        if (!blink)
            m_BetOkButton?.RemoveClass(k_FlashClass);
    }

    public void SetBetButtonEnabled(bool enabled) => m_BetOkButton?.SetEnabled(enabled);

    public void SetTakeEnabled(bool enabled) => m_TakeButton?.SetEnabled(enabled);

    /// <summary>Both cancel buttons.</summary>
    public void SetCancelEnabled(bool enabled)
    {
        m_CancelButton?.SetEnabled(enabled);
        m_CancelSpecificButton?.SetEnabled(enabled);
    }

    public void SetNumbersEnabled(bool enabled)
    {
        foreach (var b in m_Numbers)
            b?.SetEnabled(enabled);
    }

    public void SetTakeBlink(bool blink)
    {
        m_TakeBlinking = blink;
        if (!blink)
            m_TakeButton?.RemoveClass(k_FlashClass);
    }

    public void SetBettingLight(bool on)
    {
        m_GemBlinking = on;
        if (!on)
            m_PointerGem?.RemoveClass(k_OnClass);
    }

    public void SetTimeWarning(bool on)
    {
        m_TimeGlowOn = on;
        if (!on)
            m_TimeGlow?.RemoveClass(k_OnClass);
    }

    public void SetTwinkle(bool on) => m_Twinkle = on;

    /// <summary>Selects a chip the document has and raises <see cref="ChipSelected"/>.</summary>
    public void SelectChip(int value)
    {
        if (!ShowChip(value))
            return;
        ChipSelected?.Invoke(value);
    }

    /// <summary>Shows a chip as selected without raising the event.</summary>
    public void ShowSelectedChip(int value) => ShowChip(value);

    /// <summary>Offers exactly the board's chips: the document's other chips are hidden and cannot be picked.</summary>
    public void SetChips(IReadOnlyList<int> values)
    {
        _hiddenChips.Clear();
        foreach (var (v, chip) in m_Chips)
        {
            bool offered = values.Contains(v);
            if (!offered) _hiddenChips.Add(v);
            chip.Style.Display = offered ? Engine.Ui.Styles.DisplayStyle.Flex : Engine.Ui.Styles.DisplayStyle.None;
        }
        foreach (int v in values)
            if (!m_Chips.ContainsKey(v)) Log.Warning($"[OrvikView] The stage has no chip of {v}.");
    }

    /// <summary>A short message over the stage, on the UI's shared toast.</summary>
    public void ShowToast(string text, float seconds)
    {
        var ui = Root?.GetSystem() ?? Engine.Scenes.UiCanvas.System;
        if (ui is null)
        {
            Log.Info("[OrvikView] " + text);
            return;
        }
        ui.ShowToast(text, seconds);
    }

    private bool ShowChip(int value)
    {
        if (!m_Chips.ContainsKey(value) || _hiddenChips.Contains(value))
            return false;
        SelectedChip = value;
        foreach (var (v, chip) in m_Chips)
            chip.EnableClass(k_ChipSelectedClass, v == value);
        return true;
    }

    private static void SetText(Engine.Ui.TextElement? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
