using System.Globalization;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui.Documents;

/// <summary>The attributes of one markup element, read as typed values with fallbacks.</summary>
public sealed class ElementAttributes
{
    private readonly Dictionary<string, string> _values;

    public ElementAttributes(IDictionary<string, string> values, UiAssets? assets = null, string? sourcePath = null)
    {
        _values = new Dictionary<string, string>(values, StringComparer.Ordinal);
        Assets = assets;
        SourcePath = sourcePath;
    }

    /// <summary>Assets for attributes that name files (images); null when loaded without an assets folder.</summary>
    public UiAssets? Assets { get; }

    /// <summary>The document the element came from; relative paths resolve against it first.</summary>
    public string? SourcePath { get; }

    public IReadOnlyDictionary<string, string> All => _values;

    public bool Has(string name) => _values.ContainsKey(name);

    public string? GetString(string name, string? fallback = null) =>
        _values.TryGetValue(name, out var v) ? v : fallback;

    public int GetInt(string name, int fallback = 0) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string name, float fallback = 0f) =>
        _values.TryGetValue(name, out var v) && StyleDeclarationParser.TryParseNumber(v.Trim(), out var f) ? f : fallback;

    public bool GetBool(string name, bool fallback = false)
    {
        if (!_values.TryGetValue(name, out var v))
            return fallback;
        return v.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => fallback,
        };
    }

    public Color GetColor(string name, Color fallback = default) =>
        _values.TryGetValue(name, out var v) && ColorParser.TryParse(v, out var c) ? c : fallback;

    /// <summary>An enum by name, ignoring case and dashes ("scale-to-fit" is ScaleToFit).</summary>
    public T GetEnum<T>(string name, T fallback) where T : struct, Enum =>
        _values.TryGetValue(name, out var v) && StyleDeclarationParser.TryKeyword<T>(v.Trim(), out var e) ? e : fallback;

    /// <summary>The texture an attribute names, loaded through <see cref="Assets"/>.</summary>
    public Texture? GetTexture(string name)
    {
        var path = GetString(name);
        return string.IsNullOrEmpty(path) || Assets is null ? null : Assets.LoadTexture(path, SourcePath);
    }
}
