using Engine.Hosting;
using Engine.Ui;
using Engine.Ui.Rendering;
using OrvikApp.Art;

namespace OrvikApp.Lobby.Art;

/// <summary>
/// The lobby's generated pictures as UI textures under "generated/NAME.png".
/// <see cref="Preload"/> paints them on a worker while the splash runs; a picture asked for before
/// it is ready is painted (or waited for) on the spot.
/// </summary>
public static class LobbyArtwork
{
    public const string Logo = "logo";
    public const string Backdrop = "backdrop";
    public const string ProgressFill = "progress-fill";
    public const string Checkmark = "checkmark";
    public const string EyeOpen = "eye-open";
    public const string EyeClosed = "eye-closed";
    public const string Coin = "coin";
    public const string Account = "account";
    public const string TileGlow = "tile-glow";

    // One set per world: a lobby letting its pictures go as a game starts takes them from no other host's lobby.
    private static readonly WorldLocal<ArtBook> _book = new(static () => new ArtBook("generated", Catalog.All()));

    private static ArtBook Book => _book.Value;

    public static IEnumerable<string> Names => Book.Names;

    /// <summary>The asset path a style sheet or document uses for a picture.</summary>
    public static string PathOf(string name) => Book.PathOf(name);

    public static Texture Get(string name) => Book.Get(name);

    /// <summary>Starts painting every picture in the background, the splash's own first.</summary>
    public static void Preload() => Book.Prewarm(Backdrop, Logo, ProgressFill);

    /// <summary>The lobby's pictures leave the GPU while a game runs; the lobby reads them back from the cache.</summary>
    public static void Unload() => Book.Unload();

    /// <summary>Paints every picture into <paramref name="folder"/> as this build's file (a package's art).</summary>
    public static bool PaintInto(string folder) => Book.PaintInto(folder);

    /// <summary>Makes every picture available to <paramref name="assets"/> by its asset path.</summary>
    public static void RegisterAll(UiAssets assets) => Book.RegisterInto(assets);
}
