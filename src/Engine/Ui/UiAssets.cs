using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using Engine.Ui.Text;

namespace Engine.Ui;

/// <summary>
/// The assets folder the UI loads from: textures, fonts, style sheets and documents, each loaded
/// once. A path is tried relative to the file that names it first, then relative to the root.
/// </summary>
public sealed class UiAssets
{
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Texture>> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StyleSheet> _sheets = new(StringComparer.Ordinal);

    public UiAssets(string? root)
    {
        Root = root is null ? null : System.IO.Path.GetFullPath(root);
        Fonts = new FontLibrary(p => Resolve(p, null));
    }

    public string? Root { get; }

    public FontLibrary Fonts { get; }

    /// <summary>The file for <paramref name="path"/>, or null when it does not exist.</summary>
    public string? Resolve(string path, string? relativeToFile)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (System.IO.Path.IsPathRooted(path))
            return File.Exists(path) ? path : null;
        if (relativeToFile is not null)
        {
            var dir = System.IO.Path.GetDirectoryName(relativeToFile);
            var candidate = System.IO.Path.GetFullPath(System.IO.Path.Combine(dir ?? ".", path));
            if (File.Exists(candidate))
                return candidate;
        }
        if (Root is not null)
        {
            var candidate = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, path.TrimStart('/')));
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// Sets the library's default regular and bold faces from asset paths; false (defaults unchanged)
    /// when the regular face cannot be loaded. Elements without a font use these.
    /// </summary>
    public bool UseDefaultFonts(string regularPath = "Fonts/DejaVuSans.ttf", string boldPath = "Fonts/DejaVuSans-Bold.ttf")
    {
        var regular = TryLoadFont(regularPath);
        if (regular is null)
            return false;
        Fonts.Default = regular;
        Fonts.DefaultBold = TryLoadFont(boldPath) ?? regular;
        Fonts.Register(regularPath, regular);
        return true;
    }

    private Font? TryLoadFont(string path)
    {
        var file = Resolve(path, null);
        if (file is null)
            return null;
        try
        {
            return Fonts.LoadFile(file);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            UiLog.Warning($"font '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Makes a generated or preloaded texture available under an asset path.</summary>
    public void RegisterTexture(string path, Texture texture)
    {
        _sources.Remove(path);
        _textures[path] = texture;
    }

    /// <summary>
    /// Makes a texture available under an asset path, made by <paramref name="source"/> when first
    /// asked for: a screen waits only for the pictures it shows.
    /// </summary>
    public void RegisterTexture(string path, Func<Texture> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _textures.Remove(path);
        _sources[path] = source;
    }

    /// <summary>The texture at <paramref name="path"/>; null (with one warning) when missing or unreadable.</summary>
    public Texture? LoadTexture(string path, string? relativeToFile = null)
    {
        if (_textures.TryGetValue(path, out var t))
            return t;
        if (_sources.Remove(path, out var source))
            return _textures[path] = source();
        var file = Resolve(path, relativeToFile);
        if (file is not null && _textures.TryGetValue(file, out t))
        {
            _textures[path] = t;
            return t;
        }
        try
        {
            t = file is null ? null : Texture.LoadPng(file);
            if (file is null)
                UiLog.Warning($"image '{path}' not found");
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            UiLog.Warning($"image '{path}' cannot be read: {ex.Message}");
            t = null;
        }
        _textures[path] = t;
        if (file is not null)
            _textures[file] = t;
        return t;
    }

    /// <summary>The style sheet at <paramref name="path"/>, parsed once; throws when missing.</summary>
    public StyleSheet LoadStyleSheet(string path, string? relativeToFile = null)
    {
        var file = Resolve(path, relativeToFile) ?? throw new FileNotFoundException($"style sheet '{path}' not found", path);
        if (!_sheets.TryGetValue(file, out var sheet))
        {
            sheet = StyleSheet.Load(file);
            foreach (var w in sheet.Warnings)
                UiLog.Warning($"{path}: {w}");
            _sheets[file] = sheet;
        }
        return sheet;
    }
}
