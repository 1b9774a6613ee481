using Engine.Logging;

namespace OrvikApp.Orvik;

/// <summary>
/// What each round event does on the main loop: it drives the board, the HUD, the wheel and the server
/// calls, skipping whichever of them the scene lacks.
/// </summary>
internal static class OrvikRoundEffects
{
    private static readonly HashSet<string> s_ClosingPhases = new(StringComparer.Ordinal)
    {
        "calculating", "playSpin", "hold", "autosubmit",
    };

    public static bool IsClosingPhase(string? phase) => phase is not null && s_ClosingPhases.Contains(phase);

    public static void OnTimerUpdate(TimerData d)
    {
        if (d.isJoker.HasValue)
        {
            var wheel = OrvikWheelManager.Find();
            if (wheel is not null) wheel.IsJokerRound = d.isJoker.Value;
        }
        OrvikUIManager.instance?.UpdateServerTimer(d.timeLeft);
    }

    public static void OnPlaySpin(WinnerPreviewData d)
    {
        var wheel = OrvikWheelManager.Find();
        if (wheel is null) return;
        wheel.ServerSpinTime = d.spinTime;
        wheel.WheelResultVal = OrvikSocketManager.NormalizeWinningNumber(d.winningNumber);
        wheel.Spin();
    }

    public static void OnNewRound(NewRoundData d)
    {
        OrvikSounds.NewRound();
        bool restaged = false;
        var board = OrvikBetManager.instance;
        if (board is not null)
        {
            board.ManageBetButtons(true);
            board.IsCanBet = true;
            board.SubmittedBetData = [];
            restaged = board.BeginNewRound();
            board.ResetPreviousBetForNewRound(d.isCheckLastBid);
            board.ApplyPreviousBetButtonState();
        }

        var hud = OrvikUIManager.instance;
        if (hud is null) return;
        if (d.lastTenWinners is not null) hud.UpdateLastWinRounds(OrvikSocketManager.NormalizeWinningNumbers(d.lastTenWinners));
        if (d.isCheckLastBid && !restaged)
        {
            // The right-hand button then offers the previous bet.
            hud.SetBetOkVisible(false);
            hud.RefreshRightButton();
        }
    }

    public static void OnLastTenWinners(LastTenWinnersResponse r)
    {
        var data = r.data;
        if (data is null) return;
        var board = OrvikBetManager.instance;
        if (board is not null)
        {
            if (IsClosingPhase(data.currentPhase))
            {
                board.IsCanBet = false;
                board.ManageBetButtons(false);
            }
            else if (data.currentPhase == "bidding")
            {
                board.IsCanBet = true;
                board.ManageBetButtons(true);
            }
        }
        if (data.lastTenWinners is not null)
            OrvikUIManager.instance?.UpdateLastWinRounds(OrvikSocketManager.NormalizeWinningNumbers(data.lastTenWinners));
    }

    public static void OnPhaseChange(PhaseChangeData d)
    {
        var board = OrvikBetManager.instance;
        board?.ManageBetButtons(false);
        if (!IsClosingPhase(d.phase)) return;

        if (board is not null)
        {
            board.IsCanBet = false;
            board.ResetPreviousBetForNewRound(false);
            board.ApplyPreviousBetButtonState();
        }
        var wheel = OrvikWheelManager.Find();
        if (wheel is not null) wheel.IsJokerRound = d.isJoker;

        var hud = OrvikUIManager.instance;
        if (hud is not null)
        {
            hud.SetBetOkVisible(true);
            hud.RefreshRightButton();
        }

        if (d.phase == "autosubmit" && board is not null && board.ShouldAutoSubmit())
        {
            var api = OrvikApiManager.instance;
            if (api is null) Log.Warning("[OrvikSocketManager] autosubmit: no server-call component in the scene.");
            else api.CallPlaceBid(board.BetData);
        }
        board?.ManageBetButtons(false);
    }

    public static void OnBalanceUpdate(BalanceUpdateData d)
    {
        if (d.data is not { IsRoundWin: true }) return;
        OrvikApiManager.instance?.CallWinningBalanceAPI();
    }
}
