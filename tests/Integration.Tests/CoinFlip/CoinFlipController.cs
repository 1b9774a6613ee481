using Engine.Scenes;
using OrvikApp.Core;

namespace Integration.Tests.CoinFlip;

/// <summary>The coin flip's round on its table: what the house's events open and close, and what the player's presses do.</summary>
public sealed class CoinFlipController : Behaviour, ITableGame
{
    public const string OpenText = "Call heads or tails";
    public const string ClosedText = "Betting closed";

    private TableContext? _table;
    private ICoinFlipView? _view;
    private CoinFlipBoard? _board;
    private CoinFlipCalls? _calls;

    private TableContext Table => _table ?? throw Unwired();
    private ICoinFlipView View => _view ?? throw Unwired();
    private CoinFlipBoard Board => _board ?? throw Unwired();
    private CoinFlipCalls Calls => _calls ?? throw Unwired();

    /// <summary>The last side the house flipped, "" before the first flip seen.</summary>
    public string LastFlip { get; private set; } = "";

    private long _flipRound = -1;
    private string _flipText = "";

    internal void Wire(TableContext table, ICoinFlipView view, CoinFlipBoard board, CoinFlipCalls calls)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        view.SideClicked += OnSideClicked;
        view.BetOkClicked += Submit;
        board.Changed += ShowCall;
    }

    private static InvalidOperationException Unwired() => new("the coin flip was not wired by its game");

    protected override void OnDestroy()
    {
        if (_view is null) return;
        _view.SideClicked -= OnSideClicked;
        _view.BetOkClicked -= Submit;
        if (_board is not null) _board.Changed -= ShowCall;
    }

    // ---- ITableGame ----

    public long StagedForDisplay => _board?.Staged ?? 0;

    public IReadOnlyList<string> HowToPlay { get; } =
    [
        "Call heads or tails and press BET OK: your stake is " + CoinFlipBoard.Stake + " coins.",
        "The house flips when betting closes; a right call returns twice the stake.",
    ];

    public void Submit() => Calls.PlaceBid();

    public void WinningsTaken() { }

    // The round itself comes back with the next timer event; a lost bid answer is settled by the balance read.
    public void Resynced() => ShowCall();

    // ---- the house's events ----

    internal void OnRound(CoinFlipPayloads.Round round)
    {
        if (round.Phase == "bidding")
        {
            Board.Open(round.RoundNumber);
            View.ShowRound(OpenText);
        }
        else
        {
            Board.Close();
            // Once the coin is down the line keeps saying how it fell until the next round opens.
            View.ShowRound(round.RoundNumber == _flipRound ? _flipText : ClosedText);
        }
        View.ShowCountdown(round.TimeLeft);
    }

    internal void OnFlip(CoinFlipPayloads.Flip flip)
    {
        Board.Close();
        LastFlip = flip.Side;
        bool won = Board.IsPlaced && Board.Side == flip.Side;
        _flipRound = flip.RoundNumber;
        _flipText = flip.Side.ToUpperInvariant() + (won ? ": you won" : "");
        View.ShowRound(_flipText);
        Table.Sounds.RoundOverWithWin();
    }

    internal void OnBalanceUpdate(CoinFlipPayloads.Balance update)
    {
        if (update.Type == "round_won") Table.Calls.CallWinningBalanceAPI();
    }

    // ---- the player's presses ----

    private void OnSideClicked(string side)
    {
        if (!Table.Calls.IsSynced || !Board.Call(side, Table.Hud.ServerTotalCoins)) return;
        Table.Sounds.BetClick();
        Table.Hud.RefreshDisplayedCoins();
    }

    private void ShowCall() => View.ShowCall(Board.Side, Board.IsPlaced);
}
