using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace OrvikApp.BrelkoView;

/// <summary>Small helpers for the roulette screen's code-built elements: absolute boxes and fitted labels.</summary>
public static class BrelkoUi
{
    /// <summary>Average advance of the bold face's glyphs in ems, wide enough for digits and capitals.</summary>
    public const float GlyphEm = 0.72f;

    public static T Box<T>(T e, string name) where T : Element
    {
        e.Name = name;
        e.Style.Position = Position.Absolute;
        return e;
    }

    public static Element Box(string name) => Box(new Element(), name);

    public static void Place(Element e, RectF r)
    {
        var s = e.Style;
        s.Left = r.X;
        s.Top = r.Y;
        s.Width = r.Width;
        s.Height = r.Height;
    }

    /// <summary>A centred bold label that fills its parent.</summary>
    public static Label Text(string name, Color color)
    {
        var l = Box(new Label(), name);
        var s = l.Style;
        s.Left = 0;
        s.Top = 0;
        s.Right = 0;
        s.Bottom = 0;
        s.TextAlign = TextAlign.Center;
        s.VerticalAlign = VerticalAlign.Middle;
        s.WhiteSpace = WhiteSpace.NoWrap;
        s.FontWeight = FontWeight.Bold;
        s.Color = color;
        l.PickingMode = PickingMode.Ignore;
        return l;
    }

    /// <summary>The font size at which <paramref name="chars"/> characters fit a box, capped by its height.</summary>
    public static float FitSize(float width, float height, int chars, float heightShare = 0.5f, float min = 8f) =>
        Math.Max(min, Math.Min(height * heightShare, width * 0.9f / (Math.Max(1, chars) * GlyphEm)));
}
