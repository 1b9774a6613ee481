using OrvikApp.Core;

namespace OrvikApp.Scenes;

/// <summary>
/// One mode of a game as the lobby offers it: its built-in route, where its tile sits in the row, the
/// tile's elements in the lobby document, its emblem and a line that says what it is.
/// </summary>
public sealed record GameModeEntry(
    GameRoute Route,
    int TilePosition,
    string TileName,
    string CheckmarkName,
    string Emblem,
    string Kind)
{
    public GameMode Mode => Route.Mode;
}
