using System.Numerics;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using Engine.Ui.Text;

namespace Engine.Ui;

/// <summary>
/// An element that shows one text in its content box with the style's font, size, colour,
/// alignment and wrapping. Measuring and glyph layout are cached until the text or style changes.
/// </summary>
public abstract class TextElement : Element
{
    private string _text = string.Empty;
    private readonly TextCache _cache = new();

    protected TextElement() { }

    protected TextElement(string text) => _text = text ?? string.Empty;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            MarkLayoutDirty();
            OnTextChanged();
        }
    }

    protected virtual void OnTextChanged() { }

    /// <summary>The font the style asks for (null when no font is available).</summary>
    public Font? ResolveFont() => ResolveFont(GetSystem()?.Assets.Fonts);

    internal Font? ResolveFont(FontLibrary? fonts) =>
        fonts?.Get(ResolvedStyle.FontPath, ResolvedStyle.FontWeight == FontWeight.Bold);

    /// <summary>The size the text takes at the current style, unwrapped (for tests and custom layout).</summary>
    public Vector2 MeasureText(float maxWidth = float.NaN)
    {
        var font = ResolveFont();
        if (font is null)
            return Vector2.Zero;
        return _cache.Measure(_text, font, ResolvedStyle.FontSize, maxWidth, ResolvedStyle.WhiteSpace == WhiteSpace.Normal);
    }

    protected internal override bool TryMeasureContent(float availableWidth, out Vector2 size)
    {
        if (_text.Length == 0 && ChildCount > 0)
        {
            size = default;
            return false;
        }
        var font = ResolveFont();
        if (font is null)
        {
            size = Vector2.Zero;
            return true;
        }
        var s = ResolvedStyle;
        if (_text.Length == 0)
        {
            size = new Vector2(0, font.LineHeight(s.FontSize));
            return true;
        }
        size = _cache.Measure(_text, font, s.FontSize, availableWidth, s.WhiteSpace == WhiteSpace.Normal);
        return true;
    }

    private protected override void DrawContent(UiRenderContext ctx)
    {
        if (_text.Length == 0)
            return;
        var font = ResolveFont(ctx.Fonts);
        if (font is null)
            return;
        var s = ResolvedStyle;
        var content = ContentRect;
        var run = _cache.Run(_text, font, s.FontSize, ctx.PixelScale, content.Width, s.TextAlign, s.WhiteSpace == WhiteSpace.Normal);
        float y = s.VerticalAlign switch
        {
            VerticalAlign.Middle => content.Y + (content.Height - run.Height) * 0.5f,
            VerticalAlign.Bottom => content.Bottom - run.Height,
            _ => content.Y,
        };
        ctx.Renderer.DrawText(run, new Vector2(content.X, y), s.Color);
    }

    /// <summary>The laid-out glyphs as last drawn (null before the first draw).</summary>
    internal TextRun? LastRun => _cache.LastRun;
}
