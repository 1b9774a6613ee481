using OrvikApp.Core;

namespace OrvikApp.Dash;

/// <summary>
/// One mode of a game as the lobby offers it: its built-in route, where its tile sits in the row, the
/// tile's elements on the lobby's screen, its emblem and a line that says what it is.
/// <paramref name="AccessFlags"/> names the profile's game-access flags the mode needs, all of them; null
/// for the modes <see cref="GameAccess.IsAllowed"/> knows by number.
/// </summary>
public sealed record GameModeEntry(
    GameRoute Route,
    int TilePosition,
    string TileName,
    string CheckmarkName,
    string Emblem,
    string Kind,
    IReadOnlyList<string>? AccessFlags = null)
{
    /// <summary>Whether an account with <paramref name="access"/> may play this mode.</summary>
    public bool IsAllowed(GameAccess access)
    {
        ArgumentNullException.ThrowIfNull(access);
        return AccessFlags is { Count: > 0 } flags ? flags.All(access.Allows) : access.IsAllowed(Mode.Number);
    }

    public GameMode Mode => Route.Mode;
}
