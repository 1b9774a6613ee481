/*
 * Answers the roulette's money questions from the shared HUD and sends its refresh requests
 * through the shared calls, keeping no figures of its own.
 */
using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>The roulette's money seen through its table: the shared calls and HUD figures.</summary>
public sealed class TableMoney : IBrelkoMoney
{
    private readonly TableCalls _calls;
    private readonly TableHud _hud;

    public TableMoney(TableCalls calls, TableHud hud)
    {
        this._calls = calls ?? throw new ArgumentNullException(nameof(calls));
        this._hud = hud ?? throw new ArgumentNullException(nameof(hud));
    }

    public long Coins => _hud.HasBalance ? _hud.ServerTotalCoins : -1;

    public bool IsSynced => _calls.IsSynced;

    public void RefreshWinnings() => _calls.CallWinningBalanceAPI();

    public void RefreshBalance() => _calls.CallGetProfile();

    public void ApplyBalance(long coins, long? pendingWinningCoins)
    {
        _hud.UpdateTotalCoins(coins);
        // A null leaves the winnings shown untouched, and so does a claim in progress; a negative
        // figure is passed on as 0.
        if (pendingWinningCoins is long p && !_hud.IsClaimInProgress) _hud.UpdateWinningCoins(Math.Max(0, p));
    }
}
