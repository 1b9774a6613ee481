namespace Engine.Ui.Rendering;

/// <summary>
/// A laid-out piece of text ready to draw: glyph quads into one <see cref="GlyphAtlas"/>. Built and
/// cached by the UI when the text, font, size or wrap width change; drawing it allocates nothing.
/// </summary>
public sealed class TextRun
{
    private GlyphQuad[] _quads = new GlyphQuad[16];

    /// <summary>The characters as drawn (bullets for a masked field, never the hidden value).</summary>
    public string Text { get; private set; } = string.Empty;

    public GlyphAtlas? Atlas { get; private set; }

    public int QuadCount { get; private set; }

    public ReadOnlySpan<GlyphQuad> Quads => _quads.AsSpan(0, QuadCount);

    /// <summary>Size of the laid-out block in local units.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    internal void Reset(string text, GlyphAtlas? atlas)
    {
        Text = text;
        Atlas = atlas;
        QuadCount = 0;
        Width = 0;
        Height = 0;
    }

    internal void Add(in GlyphQuad quad)
    {
        if (QuadCount == _quads.Length)
            Array.Resize(ref _quads, _quads.Length * 2);
        _quads[QuadCount++] = quad;
    }

    internal void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
    }
}
