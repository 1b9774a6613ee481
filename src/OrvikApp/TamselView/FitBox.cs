using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Tamsel.UI;

/// <summary>
/// A document element whose content is laid out at a fixed design size and shown uniformly scaled to
/// fit the box, aligned inside it. Children go into its canvas.
/// </summary>
public sealed class FitBox : Element
{
    public const string TagName = "FitBox";
    public const string CanvasClass = "fit-box__canvas";

    private readonly Element m_Canvas;
    private float m_DesignWidth = 1920, m_DesignHeight = 1080, m_MinScale = 0.25f, m_MaxScale = 1f, m_AlignX = 0.5f, m_AlignY = 0.5f;

    public FitBox()
    {
        PickingMode = PickingMode.Ignore;
        m_Canvas = new Element("fit-box-canvas") { PickingMode = PickingMode.Ignore };
        var s = m_Canvas.Style;
        s.Position = Position.Absolute;
        s.AlignItems = Align.Center;
        s.JustifyContent = Justify.Center;
        s.FlexShrink = 0;
        s.SetTransformOrigin(Length.Percent(50), Length.Percent(50));
        m_Canvas.AddClass(CanvasClass);
        HierarchyInsert(0, m_Canvas);
    }

    public override Element ContentContainer => m_Canvas;

    public Element Canvas => m_Canvas;

    public float currentScale { get; private set; } = 1f;

    public float designWidth { get => m_DesignWidth; set { m_DesignWidth = Math.Max(1, value); Refit(); } }
    public float designHeight { get => m_DesignHeight; set { m_DesignHeight = Math.Max(1, value); Refit(); } }
    public float minScale { get => m_MinScale; set { m_MinScale = Math.Max(0.01f, value); Refit(); } }
    public float maxScale { get => m_MaxScale; set { m_MaxScale = Math.Max(0.01f, value); Refit(); } }
    public float alignX { get => m_AlignX; set { m_AlignX = Math.Clamp(value, 0, 1); Refit(); } }
    public float alignY { get => m_AlignY; set { m_AlignY = Math.Clamp(value, 0, 1); Refit(); } }

    public static FitBox FromAttributes(ElementAttributes a)
    {
        var box = new FitBox();
        box.m_DesignWidth = Math.Max(1, Finite(a.GetFloat("design-width", 1920), 1920));
        box.m_DesignHeight = Math.Max(1, Finite(a.GetFloat("design-height", 1080), 1080));
        box.m_MinScale = Math.Max(0.01f, Finite(a.GetFloat("min-scale", 0.25f), 0.25f));
        box.m_MaxScale = Math.Max(0.01f, Finite(a.GetFloat("max-scale", 1f), 1f));
        box.m_AlignX = Math.Clamp(Finite(a.GetFloat("align-x", 0.5f), 0.5f), 0, 1);
        box.m_AlignY = Math.Clamp(Finite(a.GetFloat("align-y", 0.5f), 0.5f), 0, 1);
        box.Refit();
        return box;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    protected override void OnGeometryChanged(RectF oldRect, RectF newRect, bool first) => Refit();

    /// <summary>Lays the canvas out at the design size and scales it into the box.</summary>
    public void Refit()
    {
        var s = m_Canvas.Style;
        s.Width = m_DesignWidth;
        s.Height = m_DesignHeight;
        var content = ContentRect;
        float w = content.Width, h = content.Height;
        if (!(w > 0) || !(h > 0))
            return;
        float scale = Math.Clamp(Math.Min(w / m_DesignWidth, h / m_DesignHeight), m_MinScale, Math.Max(m_MinScale, m_MaxScale));
        currentScale = scale;
        s.Left = (w - m_DesignWidth * scale) * m_AlignX - (1 - scale) * m_DesignWidth / 2;
        s.Top = (h - m_DesignHeight * scale) * m_AlignY - (1 - scale) * m_DesignHeight / 2;
        s.ScaleX = scale;
        s.ScaleY = scale;
    }
}
