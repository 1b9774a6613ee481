using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui.Text;

/// <summary>
/// Line breaking, measuring and glyph placement. Metrics come from the font tables at the em size,
/// so the same text measures the same on every host; only the glyph bitmaps depend on pixel size.
/// </summary>
internal static class TextLayouter
{
    [ThreadStatic] private static List<TextLine>? _lines;

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (NaN or wrap off: only at '\n').</summary>
    public static void BreakLines(ReadOnlySpan<char> text, Font font, float size, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        bool limit = wrap && float.IsFinite(maxWidth) && maxWidth > 0;
        float scale = font.Scale(size);
        int lineStart = 0;
        while (true)
        {
            int nl = text[lineStart..].IndexOf('\n');
            int end = nl < 0 ? text.Length : lineStart + nl;
            if (!limit)
                lines.Add(new TextLine(lineStart, end - lineStart, font.MeasureWidth(text[lineStart..end], size)));
            else
                BreakParagraph(text, lineStart, end, font, scale, maxWidth, lines);
            if (nl < 0)
                break;
            lineStart = end + 1;
        }
    }

    private static void BreakParagraph(ReadOnlySpan<char> text, int start, int end, Font font, float scale, float maxWidth, List<TextLine> lines)
    {
        float maxUnits = maxWidth / scale;
        int lineStart = start, lastSpace = -1, prev = -1, i = start;
        float lineUnits = 0, unitsAtSpace = 0;
        while (i < end)
        {
            int j = i;
            int cp = Font.NextCodePoint(text, ref j);
            float adv = font.AdvanceUnits(cp) + (prev >= 0 ? font.KerningUnits(prev, cp) : 0);
            if (cp == ' ')
            {
                lastSpace = i;
                unitsAtSpace = lineUnits;
            }
            else if (lineUnits + adv > maxUnits && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, unitsAtSpace * scale));
                    lineStart = lastSpace + 1;
                    lineUnits = Units(font, text[lineStart..i]);
                }
                else
                {
                    // A word longer than the line is cut where it overflows.
                    lines.Add(new TextLine(lineStart, i - lineStart, lineUnits * scale));
                    lineStart = i;
                    lineUnits = 0;
                    prev = -1;
                }
                lastSpace = -1;
                continue;
            }
            lineUnits += adv;
            prev = cp;
            i = j + 1;
        }
        int stop = end;
        while (stop > lineStart && text[stop - 1] == ' ')
            stop--;
        lines.Add(new TextLine(lineStart, end - lineStart, Units(font, text[lineStart..stop]) * scale));
    }

    private static float Units(Font font, ReadOnlySpan<char> text) => font.MeasureWidth(text, font.UnitsPerEm);

    public static System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, Font font, float size, float maxWidth, bool wrap)
    {
        var lines = _lines ??= new List<TextLine>();
        BreakLines(text, font, size, maxWidth, wrap, lines);
        float w = 0;
        foreach (var l in lines)
            w = MathF.Max(w, l.Width);
        return new System.Numerics.Vector2(w, lines.Count * font.LineHeight(size));
    }

    /// <summary>
    /// Fills <paramref name="run"/> with glyph quads for <paramref name="text"/> laid out in a box of
    /// <paramref name="boxWidth"/> (NaN: as wide as the longest line), aligned per line.
    /// </summary>
    public static void Build(TextRun run, string text, Font font, float size, int pixelSize, float wrapWidth, bool wrap, float boxWidth, TextAlign align)
    {
        var atlas = font.GetAtlas(pixelSize);
        run.Reset(text, atlas);
        var lines = _lines ??= new List<TextLine>();
        BreakLines(text, font, size, wrapWidth, wrap, lines);
        float maxLine = 0;
        foreach (var l in lines)
            maxLine = MathF.Max(maxLine, l.Width);
        float width = float.IsFinite(boxWidth) ? boxWidth : maxLine;
        float px = pixelSize / size; // atlas pixels per local unit
        float lineHeight = font.LineHeight(size);
        float ascent = font.AscentPx(size);
        float scale = font.Scale(size);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x0 = align switch
            {
                TextAlign.Center => (width - line.Width) * 0.5f,
                TextAlign.Right => width - line.Width,
                _ => 0f,
            };
            float baseline = li * lineHeight + ascent;
            float baselinePx = MathF.Round(baseline * px);
            float penUnits = 0;
            int prev = -1;
            var span = text.AsSpan(line.Start, line.Length);
            for (int i = 0; i < span.Length; i++)
            {
                int cp = Font.NextCodePoint(span, ref i);
                if (prev >= 0)
                    penUnits += font.KerningUnits(prev, cp);
                prev = cp;
                if (cp is not (' ' or '\t' or '\r'))
                {
                    var g = atlas.GetGlyph(cp);
                    if (!g.Source.IsEmpty)
                    {
                        float gx = MathF.Round((x0 + penUnits * scale) * px) + g.OffsetX;
                        float gy = baselinePx + g.OffsetY;
                        run.Add(new GlyphQuad(new RectF(gx / px, gy / px, g.Source.Width / px, g.Source.Height / px), g.Source));
                    }
                }
                penUnits += font.AdvanceUnits(cp);
            }
        }
        run.SetSize(width, lines.Count * lineHeight);
    }

    /// <summary>x offset (local units) of the caret before char index <paramref name="index"/> on a single line.</summary>
    public static float CaretX(ReadOnlySpan<char> text, int index, Font font, float size) =>
        font.MeasureWidth(text[..Math.Clamp(index, 0, text.Length)], size);
}
