using OrvikApp.Dash;

namespace OrvikApp.Scenes;

/// <summary>
/// One game in the catalog: the scene it plays in, the modes it serves and the builder of its table.
/// A stand-in entry shows a placeholder table until the game is built.
/// </summary>
public sealed record GameEntry(string Scene, IReadOnlyList<GameModeEntry> Modes, Action<TableRequest> Build, bool IsStandIn = false);
