/*
 * Holds one measured size and one glyph run for a TextElement, each beside the inputs that
 * produced it. Measure and Run return the stored result while their inputs match, and otherwise
 * call TextLayouter and store the new inputs. The run is a single object refilled in place, so one
 * handed out earlier changes on the next rebuild.
 */
using System.Numerics;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui.Text;

/// <summary>Remembers the last measure and the last glyph layout of one text so steady frames redo neither.</summary>
internal sealed class TextCache
{
    private string? _mText;
    private Font? _mFont;
    private float _mSize, _mWidth = float.NaN;
    private bool _mWrap;
    private Vector2 _mResult;

    private readonly TextRun _run = new();
    private string? _rText;
    private Font? _rFont;
    private float _rSize, _rWidth = float.NaN;
    private int _rPixel;
    private TextAlign _rAlign;
    private bool _rWrap, _rValid;

    public TextRun? LastRun => _rValid ? _run : null;

    public Vector2 Measure(string text, Font font, float size, float width, bool wrap)
    {
        // Unwrapped size does not depend on width, so NaN lets differing widths match.
        if (!wrap)
            width = float.NaN;
        if (ReferenceEquals(text, _mText) && font == _mFont && size == _mSize && wrap == _mWrap && SameWidth(width, _mWidth))
            return _mResult;
        _mResult = TextLayouter.Measure(text, font, size, width, wrap);
        _mText = text;
        _mFont = font;
        _mSize = size;
        _mWrap = wrap;
        _mWidth = width;
        return _mResult;
    }

    public TextRun Run(string text, Font font, float size, float pixelScale, float boxWidth, TextAlign align, bool wrap)
    {
        // Size 14 at scale 1.25 is 17.5, which rounds to 18.
        int pixel = Math.Max(1, (int)MathF.Round(size * pixelScale));
        if (_rValid && ReferenceEquals(text, _rText) && font == _rFont && size == _rSize && pixel == _rPixel
            && align == _rAlign && wrap == _rWrap && SameWidth(boxWidth, _rWidth))
            return _run;
        // Wrapping uses the layout width plus a hair, so text measured to fit is not broken again.
        TextLayouter.Build(_run, text, font, size, pixel, boxWidth + 0.01f, wrap, boxWidth, align);
        _rText = text;
        _rFont = font;
        _rSize = size;
        _rPixel = pixel;
        _rAlign = align;
        _rWrap = wrap;
        _rWidth = boxWidth;
        _rValid = true;
        return _run;
    }

    /// <summary>
    /// Affects the run only; the stored measure stays.
    /// </summary>
    public void Invalidate() => _rValid = false;

    /// <summary>
    /// NaN never equals itself, so two NaN widths need their own test.
    /// </summary>
    private static bool SameWidth(float a, float b) => float.IsNaN(a) ? float.IsNaN(b) : MathF.Abs(a - b) < 0.001f;
}
