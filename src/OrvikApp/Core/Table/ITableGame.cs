namespace OrvikApp.Core;

/// <summary>
/// What a game plugs into its table: the table owns the channel, the money calls, the HUD's balance and
/// TAKE, and the keypad; it tells the game through these calls, all on the main loop.
/// </summary>
public interface ITableGame
{
    /// <summary>What the balance shows less than the server's figure (stakes on the board not yet placed).</summary>
    long StagedForDisplay { get; }

    /// <summary>The game's own rules for the info panel; the table adds the keys every game shares.</summary>
    IReadOnlyList<string> HowToPlay { get; }

    /// <summary>Keypad Enter: the game's BET OK.</summary>
    void Submit();

    /// <summary>TAKE counted the winnings in and sent the claim; stakes carried over from the win are dropped.</summary>
    void WinningsTaken();

    /// <summary>
    /// The channel is back after a drop and the balance and winnings were read again: catch up on the
    /// round and settle anything that was in flight.
    /// </summary>
    void Resynced();
}
