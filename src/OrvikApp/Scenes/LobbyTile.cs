using Engine.Logging;
using Engine.Ui;

using OrvikApp.Dash;
using OrvikApp.Lobby.Art;
namespace OrvikApp.Scenes;

/// <summary>
/// A lobby tile for one catalog mode, made from the tile template: the mode's tile, emblem and
/// checkmark names, its name and kind line, its emblem picture.
/// </summary>
public static class LobbyTile
{
    public const string TemplatePath = "UI/LobbyTile.xml";

    /// <summary>The tile, not yet placed; null (logged) when the template has no tile.</summary>
    public static Button? Create(UiAssets assets, GameModeEntry mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        var template = SceneUi.LoadDocument(TemplatePath, assets);
        if (template.Q<Button>(className: "tile") is not { } tile)
        {
            Log.Error($"[Scenes] the tile template has no tile; {mode.TileName} is left out");
            return null;
        }
        tile.RemoveFromHierarchy();
        tile.Name = mode.TileName;
        if (tile.Q<Label>(className: "tile-name") is { } name) name.Text = mode.Route.Name.ToUpperInvariant();
        if (tile.Q<Label>(className: "tile-kind") is { } kind) kind.Text = mode.Kind;
        if (tile.Q<Image>(className: "tile-check") is { } check) check.Name = mode.CheckmarkName;
        if (tile.Q<Image>(className: "tile-emblem") is { } emblem)
        {
            emblem.Name = EmblemName(mode.TileName);
            // The lobby's own pictures by name; a game may bring its emblem as a picture file of its own.
            emblem.Texture = LobbyArtwork.Names.Contains(mode.Emblem) ? LobbyArtwork.Get(mode.Emblem) : assets.LoadTexture(mode.Emblem);
        }
        return tile;
    }

    private static string EmblemName(string tileName) =>
        (tileName.EndsWith("Tile", StringComparison.Ordinal) ? tileName[..^4] : tileName) + "Emblem";
}
