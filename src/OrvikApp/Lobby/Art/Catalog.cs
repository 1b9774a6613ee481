/*
 * Pairs each picture's name with a delegate that paints it, and fixes the pixel sizes of those
 * painters that take one. LobbyArtwork builds its book from this list and asks for pictures by the
 * same names, so a name changed here must change there too.
 */
using OrvikApp.Art;

namespace OrvikApp.Lobby.Art;

/// <summary>Every generated picture by name (for previews and the art tests).</summary>
internal static class Catalog
{
    public const int TileGlowWidth = 300, TileGlowHeight = 410, TileGlowSpread = 36, BackdropSize = 1024, ProgressWidth = 896, ProgressHeight = 24;

    /// <summary>
    /// Enumerating yields only names and delegates; painting happens when Make is called, and each
    /// call paints a fresh canvas.
    /// </summary>
    public static IEnumerable<(string Name, Func<ArtCanvas> Make)> All()
    {
        yield return ("logo", LogoArt.Create);
        yield return ("emblem-quendal", () => EmblemArt.Wheel(Palette.Red, Palette.Black));
        yield return ("emblem-quendal1", () => EmblemArt.Wheel(Palette.Blue, Palette.Navy));
        yield return ("emblem-pomvex3", () => EmblemArt.Wheel(Palette.Purple, Palette.Black, ticket: true));
        yield return ("emblem-brelko", EmblemArt.Roulette);
        yield return ("emblem-tamsel", EmblemArt.SymbolGrid);
        yield return ("checkmark", IconArt.Checkmark);
        yield return ("eye-open", () => IconArt.Eye(true));
        yield return ("eye-closed", () => IconArt.Eye(false));
        yield return ("coin", IconArt.Coin);
        yield return ("account", IconArt.Account);
        // The size passed is the tile's: with 36 pixels of spread on each side the picture becomes
        // 372 by 482.
        yield return ("tile-glow", () => IconArt.TileGlow(TileGlowWidth, TileGlowHeight, TileGlowSpread));
        yield return ("progress-fill", () => IconArt.ProgressFill(ProgressWidth, ProgressHeight));
        yield return ("backdrop", () => IconArt.Backdrop(BackdropSize, BackdropSize));
    }
}
