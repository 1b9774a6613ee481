/*
 * Holds an editable string and a caret index, and turns keyboard and pointer input into edits and
 * drawn text. Typed characters and Delete go through Edit to SetValue, which filters the text,
 * stores it, marks layout dirty and raises ValueChanged. Measuring, hit testing and drawing work
 * on DisplayText, which has as many chars as the value, so one caret index fits both. DrawContent
 * adjusts the scroll offset to follow the caret, and CaretFromX adds that same offset back when a
 * click is turned into an index. Drawing also records the look it produced, which LiveDrawChanged
 * compares with the current one to tell whether the field must be drawn again.
 */
using System.Numerics;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using Engine.Ui.Text;

namespace Engine.Ui;

/// <summary>
/// A single-line text input: focus by click or Tab, typing, Backspace/Delete/Left/Right/Home/End,
/// a placeholder while empty, a maximum length, a digits-only mode and a masked mode. A masked
/// field draws one bullet per character; the value itself never goes into a text run.
/// </summary>
public class TextField : Element
{
    /// <summary>
    /// Seconds the caret stays lit, then dark, so a full blink takes 1.06 s.
    /// </summary>
    private const double BlinkHalfPeriod = 0.53;
    /// <summary>
    /// Parsed once and shared by all fields. Hidden overflow clips the text that scrolling pushes
    /// outside the box.
    /// </summary>
    private static readonly StyleDeclaration[] _defaults = ParseDeclarations("white-space: nowrap; vertical-align: middle; padding: 4px; overflow: hidden");

    private string _value = string.Empty;
    private string _placeholder = string.Empty;
    private string _bullets = string.Empty;
    private bool _masked;
    private int _maxLength;
    /// <summary>
    /// Index into _value of the char after the caret, from 0 to _value.Length. Code that replaces
    /// _value must clamp it again.
    /// </summary>
    private int _caret;
    /// <summary>
    /// How far the text is shifted left, in the units of the content rect; it changes only while
    /// drawing.
    /// </summary>
    private float _scroll;
    /// <summary>
    /// UI time at which the current blink cycle began; setting it to now shows the caret lit at
    /// once.
    /// </summary>
    private double _caretEpoch;
    private readonly TextCache _valueCache = new();
    private readonly TextCache _placeholderCache = new();

    public TextField()
    {
        Focusable = true;
    }

    public override string TypeName => "TextField";

    protected internal override StyleDeclaration[]? DefaultStyle => _defaults;

    /// <summary>Raised with the new value after every change (typing or code).</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Enter was pressed while focused.</summary>
    public event Action<string>? Submitted;

    /// <summary>Focus left the field.</summary>
    public event Action<string>? EditEnded;

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? string.Empty;
            // The placeholder takes part in the measured width, so a new one can resize the field.
            MarkLayoutDirty();
        }
    }

    /// <summary>Masked (password) display: bullets instead of characters.</summary>
    public bool IsPassword
    {
        get => _masked;
        set
        {
            if (_masked == value)
                return;
            _masked = value;
            _valueCache.Invalidate();
            MarkLayoutDirty();
        }
    }

    public char MaskChar { get; set; } = '\u2022';

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            // Passes the current value through Filter again, so a lower limit cuts it at once.
            // ValueChanged is raised only if that shortened it.
            SetValue(_value, notify: true);
        }
    }

    public TextContentType ContentType { get; set; } = TextContentType.Standard;

    public int CaretIndex
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _value.Length);
            RestartBlink();
        }
    }

    /// <summary>The characters as drawn: bullets when masked, else the value.</summary>
    public string DisplayText => _masked ? Bullets() : _value;

    /// <summary>Whether the caret is lit at the current UI time (while focused).</summary>
    public bool CaretVisible
    {
        get
        {
            var system = GetSystem();
            if (system is null || !IsFocused)
                return false;
            // Even half periods are lit: 0.6 s after the epoch gives 1.13, floor 1, dark; 1.2 s
            // gives 2.26, floor 2, lit.
            double t = system.TimeSeconds - _caretEpoch;
            return (long)Math.Floor(t / BlinkHalfPeriod) % 2 == 0;
        }
    }

    private void SetValue(string? value, bool notify)
    {
        value = Filter(value ?? string.Empty);
        // Compared after filtering, so input that filters down to the present value raises no
        // event and causes no layout.
        if (string.Equals(value, _value, StringComparison.Ordinal))
            return;
        _value = value;
        _caret = Math.Clamp(_caret, 0, _value.Length);
        MarkLayoutDirty();
        // Raised last, when value and caret already agree, because a handler may read them or set
        // Value again.
        if (notify)
            ValueChanged?.Invoke(_value);
    }

    /// <summary>
    /// Non-digits are dropped before the length is cut, so they don't use up the limit: "a1b2c3"
    /// with a limit of 2 becomes "12", where cutting first would leave "1".
    /// </summary>
    private string Filter(string value)
    {
        if (ContentType == TextContentType.DigitsOnly && !IsAllDigits(value))
        {
            var sb = new System.Text.StringBuilder(value.Length);
            foreach (var c in value)
                if (char.IsAsciiDigit(c))
                    sb.Append(c);
            value = sb.ToString();
        }
        if (_maxLength > 0 && value.Length > _maxLength)
            value = value[.._maxLength];
        return value;
    }

    private static bool IsAllDigits(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiDigit(c))
                return false;
        return true;
    }

    /// <summary>
    /// Keeps the last bullet string until the value's length or MaskChar changes. Replacing one
    /// character by another therefore returns the same string.
    /// </summary>
    private string Bullets()
    {
        if (_bullets.Length != _value.Length || (_bullets.Length > 0 && _bullets[0] != MaskChar))
            _bullets = new string(MaskChar, _value.Length);
        return _bullets;
    }

    private void RestartBlink() => _caretEpoch = GetSystem()?.TimeSeconds ?? 0;

    protected internal override void OnFocusChanged(bool focused)
    {
        RestartBlink();
        if (focused)
            _caret = _value.Length;
        else
            EditEnded?.Invoke(_value);
    }

    protected override void OnPointerEvent(PointerEvent e)
    {
        if (e.Type == PointerEventType.Down && e.Button == 0 && IsInteractive && IsFocused)
            _caret = CaretFromX(e.LocalPosition.X);
    }

    /// <summary>
    /// Applies typed characters in order, then the editing keys, so a key in the same frame acts on
    /// the text already typed. A character counts as handled even when it is rejected, and so does
    /// a key that moves nothing, such as Left at index 0.
    /// </summary>
    protected internal override bool OnKeyboard(in UiInput input)
    {
        if (!IsInteractive)
            return false;
        bool handled = false;
        if (!string.IsNullOrEmpty(input.Text))
        {
            foreach (var c in input.Text)
            {
                switch (c)
                {
                    case '\b':
                        if (_caret > 0)
                            Edit(_value.Remove(_caret - 1, 1), _caret - 1);
                        break;
                    case '\n':
                    case '\r':
                        Submitted?.Invoke(_value);
                        break;
                    default:
                        if (!char.IsControl(c))
                            Insert(c);
                        break;
                }
                handled = true;
            }
        }
        var k = input.KeysDown;
        if ((k & UiKeys.Delete) != 0 && _caret < _value.Length)
            Edit(_value.Remove(_caret, 1), _caret);
        if ((k & UiKeys.Left) != 0)
            CaretIndex = _caret - 1;
        // The CaretIndex setter clamps, so stepping past either end needs no check here.
        if ((k & UiKeys.Right) != 0)
            CaretIndex = _caret + 1;
        if ((k & UiKeys.Home) != 0)
            CaretIndex = 0;
        if ((k & UiKeys.End) != 0)
            CaretIndex = _value.Length;
        return handled || (k & (UiKeys.Delete | UiKeys.Left | UiKeys.Right | UiKeys.Home | UiKeys.End)) != 0;
    }

    /// <summary>
    /// Refuses the character before Edit sees it. With a limit of 3, putting "x" at index 1 of
    /// "abc" would otherwise make "axbc", which Filter cuts to "axb", losing the "c".
    /// </summary>
    private void Insert(char c)
    {
        if (ContentType == TextContentType.DigitsOnly && !char.IsAsciiDigit(c))
            return;
        if (_maxLength > 0 && _value.Length >= _maxLength)
            return;
        Edit(_value.Insert(_caret, c.ToString()), _caret + 1);
    }

    private void Edit(string value, int caret)
    {
        // Set before SetValue so that a ValueChanged handler already sees the new caret.
        _caret = Math.Clamp(caret, 0, value.Length);
        SetValue(value, notify: true);
        // Set again because a handler may have replaced the value: if typing gives "abcd" with
        // caret 4 and the handler cuts it to "ab", the caret ends at 2.
        _caret = Math.Clamp(caret, 0, _value.Length);
        RestartBlink();
    }

    private Font? Font => GetSystem()?.Assets.Fonts.Get(ResolvedStyle.FontPath, ResolvedStyle.FontWeight == FontWeight.Bold);

    /// <summary>
    /// Walks the caret stops from the left and takes the first character whose midpoint lies right
    /// of the point. With characters 10 wide, x = 4 gives index 0 and x = 6 gives index 1. Past the
    /// last midpoint, or without a font, the caret goes to the end.
    /// </summary>
    private int CaretFromX(float localX)
    {
        var font = Font;
        if (font is null)
            return _value.Length;
        var text = DisplayText;
        float x = localX - ContentRect.X + _scroll;
        float size = ResolvedStyle.FontSize;
        for (int i = 0; i < text.Length; i++)
        {
            float a = TextLayouter.CaretX(text, i, font, size), b = TextLayouter.CaretX(text, i + 1, font, size);
            if (x < (a + b) * 0.5f)
                return i;
        }
        return text.Length;
    }

    protected internal override bool TryMeasureContent(float availableWidth, out Vector2 size)
    {
        var font = Font;
        if (font is null)
        {
            size = Vector2.Zero;
            return true;
        }
        float fs = ResolvedStyle.FontSize;
        // NaN and no wrapping measure each text as one line whatever width is available. Taking
        // the wider of the two keeps room for the placeholder while the value is short.
        float w = MathF.Max(_valueCache.Measure(DisplayText, font, fs, float.NaN, false).X, _placeholderCache.Measure(_placeholder, font, fs, float.NaN, false).X);
        size = new Vector2(w, font.LineHeight(fs));
        return true;
    }

    // The caret blinks with time and shows with focus.
    internal override bool RedrawsEveryFrame => true;

    /// <summary>
    /// What the last draw showed. Its text starts as null, which no current look equals, so a field
    /// not yet drawn counts as changed.
    /// </summary>
    private (bool Lit, int Caret, string Text) _drawnLook;

    /// <summary>
    /// Everything that can change between draws without a style change. The blink test must match
    /// the one in DrawContent, or a caret flip would go unnoticed.
    /// </summary>
    private (bool Lit, int Caret, string Text) Look(bool focused, double time) =>
        (focused && IsInteractive && (long)Math.Floor((time - _caretEpoch) / BlinkHalfPeriod) % 2 == 0, _caret, DisplayText);

    // Shown again only through a style change, which walks it anyway.
    internal override bool LiveDrawChanged(UiSystem system) =>
        IsDisplayed && _drawnLook != Look(system.FocusedElement == this, system.TimeSeconds);

    private protected override void DrawContent(UiRenderContext ctx)
    {
        var font = ResolveFontFrom(ctx);
        if (font is null)
            return;
        var s = ResolvedStyle;
        var content = ContentRect;
        float fs = s.FontSize;
        float lineHeight = font.LineHeight(fs);
        float y = s.VerticalAlign switch
        {
            VerticalAlign.Middle => content.Y + (content.Height - lineHeight) * 0.5f,
            VerticalAlign.Bottom => content.Bottom - lineHeight,
            _ => content.Y,
        };
        var text = DisplayText;
        bool focused = ctx.Focused == this;
        _drawnLook = Look(focused, ctx.TimeSeconds);
        float caretX = TextLayouter.CaretX(text, _caret, font, fs);
        // Scrolls only as far as needed to bring the caret back into view. In a content width of
        // 100, a caret at 130 sets the scroll to 30; moving it to 20 then sets the scroll to 20,
        // while any stop between 30 and 130 leaves it alone.
        if (caretX - _scroll > content.Width)
            _scroll = caretX - content.Width;
        if (caretX - _scroll < 0)
            _scroll = caretX;
        if (text.Length == 0)
            _scroll = 0;

        if (text.Length > 0)
        {
            // Laid out left-aligned with no box width, so run.Width is the text's own width and
            // alignment is applied below.
            var run = _valueCache.Run(text, font, fs, ctx.PixelScale, float.NaN, TextAlign.Left, wrap: false);
            // Alignment holds only while nothing is scrolled; after that the scroll offset alone
            // places the text.
            float x = text.Length > 0 && _scroll == 0 ? AlignX(s.TextAlign, content, run.Width) : content.X - _scroll;
            ctx.Renderer.DrawText(run, new Vector2(x, y), s.Color);
            // Turns the offset within the text into one from the content's left edge. With a
            // scroll of 30, a caret at 130 lands at 100.
            caretX += x - content.X;
        }
        else if (_placeholder.Length > 0)
        {
            var run = _placeholderCache.Run(_placeholder, font, fs, ctx.PixelScale, float.NaN, TextAlign.Left, wrap: false);
            var color = TryGetCustomProperty("--placeholder-color", out Color pc) ? pc : s.Color.MultiplyAlpha(0.5f);
            ctx.Renderer.DrawText(run, new Vector2(AlignX(s.TextAlign, content, run.Width), y), color);
            // The caret stands where an empty value would be aligned, not beside the placeholder:
            // centred text puts it at half the content width.
            caretX = AlignX(s.TextAlign, content, 0) - content.X;
        }
        if (focused && IsInteractive && (long)Math.Floor((ctx.TimeSeconds - _caretEpoch) / BlinkHalfPeriod) % 2 == 0)
        {
            var caretColor = TryGetCustomProperty("--caret-color", out Color cc) ? cc : s.Color;
            float cx = content.X + caretX;
            // A caret at the far right is pulled in by 1 so that clipping doesn't hide it. Its
            // width grows with the font, 2 at size 28, and is at least 1.
            ctx.Renderer.FillRect(new RectF(MathF.Min(cx, content.Right - 1), y, MathF.Max(1f, fs / 14f), lineHeight), caretColor, 0, 0, default);
        }
    }

    private static float AlignX(TextAlign align, in RectF content, float width) => align switch
    {
        TextAlign.Center => content.X + (content.Width - width) * 0.5f,
        TextAlign.Right => content.Right - width,
        _ => content.X,
    };

    private Font? ResolveFontFrom(UiRenderContext ctx) =>
        ctx.Fonts?.Get(ResolvedStyle.FontPath, ResolvedStyle.FontWeight == FontWeight.Bold);
}
