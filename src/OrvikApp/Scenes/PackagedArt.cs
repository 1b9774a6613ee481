using Orvik.UI;
using Tamsel.UI;
using OrvikApp.BrelkoView;
using OrvikApp.Lobby.Art;

namespace OrvikApp.Scenes;

/// <summary>
/// Every scene's generated pictures, painted when a package is built: the package carries them in
/// its "art" folder, so the first start after an update reads them as a second start reads its cache.
/// </summary>
public static class PackagedArt
{
    /// <summary>Paints every book into <paramref name="folder"/>; false when one could not be painted whole.</summary>
    public static bool PaintInto(string folder)
    {
        Directory.CreateDirectory(folder);
        bool whole = true;
        foreach (var paint in new Func<string, bool>[] { LobbyArtwork.PaintInto, OrvikArt.PaintInto, TamselArt.PaintInto, BrelkoArt.PaintInto })
            whole &= paint(folder);
        return whole;
    }
}
