namespace Engine.Ui.Text;

/// <summary>
/// Fonts by asset path, loaded once. A bold request for "X.ttf" uses "X-Bold.ttf" beside it when
/// that file exists, else the regular face. The default fonts serve elements without a font.
/// A file is read once whatever path names it, so its glyphs are baked into one set of atlases.
/// </summary>
public sealed class FontLibrary
{
    private readonly Dictionary<string, Font?> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> _boldByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _byFile = new(StringComparer.Ordinal);
    private readonly Func<string, string?> _resolve;
    private Font? _default;
    private Font? _defaultBold;

    /// <param name="resolvePath">Maps an asset path to a file path (null when missing).</param>
    public FontLibrary(Func<string, string?> resolvePath) => _resolve = resolvePath;

    public Font? Default
    {
        get => _default;
        set { _default = value; Version++; }
    }

    public Font? DefaultBold
    {
        get => _defaultBold;
        set { _defaultBold = value; Version++; }
    }

    /// <summary>Moves whenever what a path resolves to may have changed (defaults set, a font registered).</summary>
    public int Version { get; private set; }

    /// <summary>The font for a style's font path and weight; null only when no font is available at all.</summary>
    public Font? Get(string? path, bool bold)
    {
        if (string.IsNullOrEmpty(path))
            return bold ? DefaultBold ?? Default : Default;
        var regular = Load(path, warnIfMissing: true);
        if (regular is null)
            return bold ? DefaultBold ?? Default : Default;
        if (!bold)
            return regular;
        // Asked for on every draw: the bold face is remembered per regular path, not looked up by a new string.
        if (!_boldByPath.TryGetValue(path, out var boldFace))
            _boldByPath[path] = boldFace = Load(BoldPath(path), warnIfMissing: false);
        return boldFace ?? regular;
    }

    public void Register(string path, Font font)
    {
        _byPath[path] = font;
        Version++;
    }

    /// <summary>The font in <paramref name="file"/>, read on the first call for that file.</summary>
    public Font LoadFile(string file)
    {
        var key = Path.GetFullPath(file);
        lock (_byFile)
        {
            if (!_byFile.TryGetValue(key, out var font))
                _byFile[key] = font = Font.Load(key);
            return font;
        }
    }

    private Font? Load(string path, bool warnIfMissing)
    {
        if (_byPath.TryGetValue(path, out var font))
            return font;
        var file = _resolve(path);
        if (file is null && warnIfMissing)
            UiLog.Warning($"font '{path}' not found; using the default font");
        try
        {
            font = file is null ? null : LoadFile(file);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            UiLog.Warning($"font '{path}' cannot be read: {ex.Message}");
            font = null;
        }
        _byPath[path] = font;
        return font;
    }

    private static string BoldPath(string path)
    {
        var ext = Path.GetExtension(path);
        return path[..^ext.Length] + "-Bold" + ext;
    }
}
