using Engine.Logging;
using Engine.Ui;
using Engine.Ui.Rendering;

namespace OrvikApp.Dash.Art;

/// <summary>
/// The lobby's generated pictures as UI textures under "generated/NAME.png", made once per run.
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

    private static readonly Dictionary<string, Lazy<Texture>> s_Textures = Catalog.All().ToDictionary(
        e => e.Name,
        e => new Lazy<Texture>(() => Make(e.Name, e.Make), LazyThreadSafetyMode.ExecutionAndPublication),
        StringComparer.Ordinal);

    private static int s_Preloading;

    public static IEnumerable<string> Names => s_Textures.Keys;

    /// <summary>The asset path a style sheet or document uses for a picture.</summary>
    public static string PathOf(string name) => "generated/" + name + ".png";

    /// <summary>The emblem of a game mode's tile.</summary>
    public static string EmblemOf(int mode) => mode switch
    {
        1 => "emblem-quendal1",
        2 => "emblem-brelko",
        3 => "emblem-tamsel",
        4 => "emblem-pomvex3",
        _ => "emblem-quendal",
    };

    public static Texture Get(string name) => s_Textures[name].Value;

    /// <summary>Starts painting every picture in the background (pure CPU work, no shared state).</summary>
    public static void Preload()
    {
        if (Interlocked.Exchange(ref s_Preloading, 1) == 1) return;
        // The splash's own pictures first.
        string[] first = { Backdrop, Logo, ProgressFill };
        _ = Task.Run(() =>
        {
            foreach (var name in first.Concat(s_Textures.Keys.Except(first)))
                _ = s_Textures[name].Value;
        });
    }

    /// <summary>Makes every picture available to <paramref name="assets"/> by its asset path.</summary>
    public static void RegisterAll(UiAssets assets)
    {
        foreach (var (name, texture) in s_Textures)
            assets.RegisterTexture(PathOf(name), texture.Value);
    }

    private static Texture Make(string name, Func<ArtImage> make)
    {
        try
        {
            var image = make();
            return Texture.FromRgba(image.Width, image.Height, image.Rgba, PathOf(name));
        }
        catch (Exception e)
        {
            // A broken picture must not stop the terminal: show nothing in its place.
            Log.Error($"[LobbyArtwork] painting '{name}' failed: {e.Message}");
            return Texture.Solid(1, 1, Color.Transparent);
        }
    }
}
