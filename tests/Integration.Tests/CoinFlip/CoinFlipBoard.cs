using Engine.Scenes;

namespace Integration.Tests.CoinFlip;

/// <summary>
/// The one stake of a round: the side called and its amount. Frozen while its bid is on its way, so
/// what it shows as placed is what the house took.
/// </summary>
public sealed class CoinFlipBoard : Behaviour
{
    public const string Heads = "heads";
    public const string Tails = "tails";
    public const long Stake = 100;

    /// <summary>The call, or whether it is placed, changed.</summary>
    public event Action? Changed;

    public long RoundNumber { get; private set; }
    public bool IsOpen { get; private set; }
    public string Side { get; private set; } = "";
    public bool IsPlaced { get; private set; }
    public bool IsBidPending { get; private set; }

    /// <summary>What the balance shows less than the server's figure: a call not yet sent.</summary>
    public long Staged => Side.Length > 0 && !IsPlaced ? Stake : 0;

    /// <summary>Betting opens on a round the board has not seen; a new round drops what the last one left.</summary>
    public void Open(long roundNumber)
    {
        if (roundNumber == RoundNumber && IsOpen) return;
        if (roundNumber != RoundNumber && !IsBidPending)
        {
            Side = "";
            IsPlaced = false;
        }
        RoundNumber = roundNumber;
        IsOpen = true;
        Changed?.Invoke();
    }

    public void Close() => IsOpen = false;

    /// <summary>Calls a side; false while betting is closed, the call is out or already placed, or the balance is short.</summary>
    public bool Call(string side, long balance)
    {
        if (!IsOpen || IsBidPending || IsPlaced || side is not (Heads or Tails) || balance < Stake) return false;
        Side = side;
        Changed?.Invoke();
        return true;
    }

    public void BeginBid() => IsBidPending = true;

    /// <summary>The house took the call, or did not (the call is dropped).</summary>
    public void EndBid(bool placed)
    {
        IsBidPending = false;
        IsPlaced = placed;
        if (!placed) Side = "";
        Changed?.Invoke();
    }
}
