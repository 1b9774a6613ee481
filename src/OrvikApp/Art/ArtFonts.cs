using Engine.Ui;
using Engine.Ui.Text;

namespace OrvikApp.Art;

/// <summary>
/// The font that text on generated artwork is drawn with (<see cref="TextMask"/>): a font object of
/// its own, so the sizes baked for art do not fill the UI's atlases.
/// </summary>
internal static class ArtFonts
{
    private const string BoldFile = "Fonts/DejaVuSans-Bold.ttf";
    private static readonly object _gate = new();
    private static string? _boldPath;
    private static Font? _bold;

    /// <summary>Where the bold font comes from; set before the first picture with text is drawn.</summary>
    public static void UseBold(string file)
    {
        lock (_gate)
        {
            if (_bold is null)
                _boldPath = file;
        }
    }

    /// <summary>Takes the bold font from <paramref name="assets"/> unless one was chosen already.</summary>
    public static void UseBoldFrom(UiAssets assets)
    {
        lock (_gate)
        {
            if (_boldPath is null && assets.Resolve(BoldFile, null) is { } file)
                _boldPath = file;
        }
    }

    public static Font Bold
    {
        get
        {
            lock (_gate)
            {
                if (_bold is null)
                {
                    string? path = _boldPath;
                    if (path is null || !File.Exists(path))
                        path = Path.Combine(AppContext.BaseDirectory, "Assets", BoldFile);
                    _bold = Font.Load(path);
                }
                return _bold;
            }
        }
    }
}
