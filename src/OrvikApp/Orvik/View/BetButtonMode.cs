namespace Orvik.UI;

/// <summary>The current meaning of the stage's right-hand button.</summary>
public enum BetButtonMode
{
    BetOk = 0,
    PrevBet = 1,
}
