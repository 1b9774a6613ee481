using Engine.Ui.Rendering;

namespace Orvik.UI;

/// <summary>Glyph widths, fitting and segment polygons of a seven-segment text.</summary>
public static class SevenSegmentGeometry
{
    public const int MinusMask = 0x40;
    public const float NarrowOneWidth = 0.59f;
    public const float SpaceWidth = 0.3f;

    /// <summary>Segments a..g as bits 0..6 for the digits 0 to 9.</summary>
    public static ReadOnlySpan<byte> DigitMasks => [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    public static bool IsSeparator(char c) => c is ':' or '.';

    /// <summary>Width of a character as a fraction of the glyph height.</summary>
    public static float GlyphWidth(char c, in SevenSegmentStyle s) => c switch
    {
        ' ' => SpaceWidth,
        ':' or '.' => s.ColonWidth,
        '1' when s.NarrowOne => NarrowOneWidth,
        _ => s.DigitAspect,
    };

    /// <summary>Spacing between two neighbours as a fraction of the glyph height.</summary>
    public static float Spacing(char left, char right, in SevenSegmentStyle s) =>
        IsSeparator(left) || IsSeparator(right) ? s.GlyphSpacing
        : s.DigitGap >= 0 ? s.DigitGap
        : s.GlyphSpacing;

    /// <summary>Width of the whole text at glyph height 1.</summary>
    public static float TotalWidth(ReadOnlySpan<char> text, in SevenSegmentStyle s)
    {
        float total = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0)
                total += Spacing(text[i - 1], text[i], s);
            total += GlyphWidth(text[i], s);
        }
        return total;
    }

    /// <summary>Glyph height that fits the text in a box: the box height, or less when the text is too wide.</summary>
    public static float FitHeight(ReadOnlySpan<char> text, in SevenSegmentStyle s, float boxWidth, float boxHeight)
    {
        float total = TotalWidth(text, s) * boxHeight;
        return total <= boxWidth ? boxHeight : boxHeight * boxWidth / total;
    }

    /// <summary>Adds every shape of the text in <paramref name="box"/> to <paramref name="shapes"/>, left to right.</summary>
    public static void Build(ReadOnlySpan<char> text, in SevenSegmentStyle s, in RectF box, List<SegmentShape> shapes)
    {
        float w = box.Width, h = box.Height;
        if (text.IsEmpty || !(w > 0) || !(h > 0))
            return;
        float total = TotalWidth(text, s) * h;
        float hg = total <= w ? h : h * w / total;
        float top = box.Y + (h - hg) / 2f;
        float x = box.X + (w - MathF.Min(w, total)) / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (i > 0)
                x += Spacing(text[i - 1], c, s) * hg;
            float gw = GlyphWidth(c, s) * hg;
            AddGlyph(c, s, x, top, gw, hg, shapes);
            x += gw;
        }
    }

    public static void AddGlyph(char c, in SevenSegmentStyle s, float left, float top, float width, float hg, List<SegmentShape> shapes)
    {
        if (c == '1' && s.NarrowOne)
            AddNarrowOne(s, left, top, width, hg, shapes);
        else if (c is >= '0' and <= '9')
            AddDigit(DigitMasks[c - '0'], s, left, top, width, hg, shapes);
        else if (c == '-')
            AddDigit(MinusMask, s, left, top, width, hg, shapes);
        else if (c is ':' or '.')
        {
            float d = s.ColonDot > 0 ? hg * s.ColonDot : hg * 1.2f * s.EffectiveThicknessH;
            if (c == ':')
            {
                shapes.Add(SegmentShape.Rect(left, top + hg * s.ColonTop - d / 2f, width, d, true));
                shapes.Add(SegmentShape.Rect(left, top + hg * s.ColonBottom - d / 2f, width, d, true));
            }
            else
                shapes.Add(SegmentShape.Rect(left, top + hg - d, width, d, true));
        }
    }

    /// <summary>Segments a, b, c, d, e, f, g in that order; unlit ones come with Lit false.</summary>
    public static void AddDigit(int mask, in SevenSegmentStyle s, float left, float top, float w, float hg, List<SegmentShape> shapes)
    {
        float tV = s.Thickness * hg, tH = s.EffectiveThicknessH * hg;
        bool On(int bit) => (mask & (1 << bit)) != 0;
        if (!s.Bevel)
        {
            float half = hg / 2f + tH / 2f;
            shapes.Add(SegmentShape.Rect(left, top, w, tH, On(0)));
            shapes.Add(SegmentShape.Rect(left + w - tV, top, tV, half, On(1)));
            shapes.Add(SegmentShape.Rect(left + w - tV, top + hg - half, tV, half, On(2)));
            shapes.Add(SegmentShape.Rect(left, top + hg - tH, w, tH, On(3)));
            shapes.Add(SegmentShape.Rect(left, top + hg - half, tV, half, On(4)));
            shapes.Add(SegmentShape.Rect(left, top, tV, half, On(5)));
            shapes.Add(SegmentShape.Rect(left, top + (hg - tH) / 2f, w, tH, On(6)));
            return;
        }
        float g = s.Gap * MathF.Min(tV, tH);
        float yT = top + tH / 2f, yM = top + hg / 2f, yB = top + hg - tH / 2f;
        float xL = left + tV / 2f, xR = left + w - tV / 2f;
        shapes.Add(SegmentShape.Horizontal(xL + g, xR - g, yT, tH, On(0)));
        shapes.Add(SegmentShape.Vertical(xR, yT + g, yM - g, tV, On(1)));
        shapes.Add(SegmentShape.Vertical(xR, yM + g, yB - g, tV, On(2)));
        shapes.Add(SegmentShape.Horizontal(xL + g, xR - g, yB, tH, On(3)));
        shapes.Add(SegmentShape.Vertical(xL, yM + g, yB - g, tV, On(4)));
        shapes.Add(SegmentShape.Vertical(xL, yT + g, yM - g, tV, On(5)));
        shapes.Add(SegmentShape.Horizontal(xL + g, xR - g, yM, tH, On(6)));
    }

    /// <summary>The narrow one: lit strokes on the glyph's centre line, never ghosts.</summary>
    public static void AddNarrowOne(in SevenSegmentStyle s, float left, float top, float w, float hg, List<SegmentShape> shapes)
    {
        float tV = s.Thickness * hg, tH = s.EffectiveThicknessH * hg;
        float xm = left + w / 2f;
        if (!s.Bevel)
        {
            shapes.Add(SegmentShape.Rect(xm - tV / 2f, top, tV, hg, true));
            return;
        }
        float g = s.Gap * MathF.Min(tV, tH);
        shapes.Add(SegmentShape.Vertical(xm, top + tH / 2f + g, top + hg / 2f - g, tV, true));
        shapes.Add(SegmentShape.Vertical(xm, top + hg / 2f + g, top + hg - tH / 2f - g, tV, true));
    }
}
