using OrvikApp.Core;

namespace OrvikApp.Brelko;

/// <summary>The roulette's money seen through its table: the shared calls and HUD figures.</summary>
public sealed class TableMoney : IBrelkoMoney
{
    private readonly TableCalls calls;
    private readonly TableHud hud;

    public TableMoney(TableCalls calls, TableHud hud)
    {
        this.calls = calls ?? throw new ArgumentNullException(nameof(calls));
        this.hud = hud ?? throw new ArgumentNullException(nameof(hud));
    }

    public long Coins => hud.HasBalance ? hud.ServerTotalCoins : -1;

    public bool IsSynced => calls.IsSynced;

    public void RefreshWinnings() => calls.CallWinningBalanceAPI();

    public void RefreshBalance() => calls.CallGetProfile();

    public void ApplyBalance(long coins, long? pendingWinningCoins)
    {
        hud.UpdateTotalCoins(coins);
        if (pendingWinningCoins is long p && !hud.IsClaimInProgress) hud.UpdateWinningCoins(Math.Max(0, p));
    }
}
