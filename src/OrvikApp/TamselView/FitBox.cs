/*
 * Shows content of a fixed design size inside a box of any size by scaling one absolutely placed
 * canvas. Children go to that canvas through ContentContainer, and Refit computes its scale and
 * offset. A change of the box's geometry or of a fitting property runs Refit again, so callers
 * need not do so.
 */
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

    private readonly Element _canvas;
    private float _designWidth = 1920, _designHeight = 1080, _minScale = 0.25f, _maxScale = 1f, _alignX = 0.5f, _alignY = 0.5f;

    public FitBox()
    {
        PickingMode = PickingMode.Ignore;
        _canvas = new Element("fit-box-canvas") { PickingMode = PickingMode.Ignore };
        var s = _canvas.Style;
        s.Position = Position.Absolute;
        s.AlignItems = Align.Center;
        s.JustifyContent = Justify.Center;
        s.FlexShrink = 0;
        s.SetTransformOrigin(Length.Percent(50), Length.Percent(50));
        _canvas.AddClass(CanvasClass);
        // Inserted in the box's own hierarchy, because ContentContainer already names the canvas
        // as the place for children.
        HierarchyInsert(0, _canvas);
    }

    public override Element ContentContainer => _canvas;

    public Element Canvas => _canvas;

    public float currentScale { get; private set; } = 1f;

    public float designWidth { get => _designWidth; set { _designWidth = Math.Max(1, value); Refit(); } }
    public float designHeight { get => _designHeight; set { _designHeight = Math.Max(1, value); Refit(); } }
    public float minScale { get => _minScale; set { _minScale = Math.Max(0.01f, value); Refit(); } }
    public float maxScale { get => _maxScale; set { _maxScale = Math.Max(0.01f, value); Refit(); } }
    public float alignX { get => _alignX; set { _alignX = Math.Clamp(value, 0, 1); Refit(); } }
    public float alignY { get => _alignY; set { _alignY = Math.Clamp(value, 0, 1); Refit(); } }

    public static FitBox FromAttributes(ElementAttributes a)
    {
        var box = new FitBox();
        // Fields are set directly so that Refit runs once at the end instead of after each
        // attribute. Finite comes first because Math.Max and Math.Clamp would let NaN through.
        box._designWidth = Math.Max(1, Finite(a.GetFloat("design-width", 1920), 1920));
        box._designHeight = Math.Max(1, Finite(a.GetFloat("design-height", 1080), 1080));
        box._minScale = Math.Max(0.01f, Finite(a.GetFloat("min-scale", 0.25f), 0.25f));
        box._maxScale = Math.Max(0.01f, Finite(a.GetFloat("max-scale", 1f), 1f));
        box._alignX = Math.Clamp(Finite(a.GetFloat("align-x", 0.5f), 0.5f), 0, 1);
        box._alignY = Math.Clamp(Finite(a.GetFloat("align-y", 0.5f), 0.5f), 0, 1);
        box.Refit();
        return box;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    protected override void OnGeometryChanged(RectF oldRect, RectF newRect, bool first) => Refit();

    /// <summary>Lays the canvas out at the design size and scales it into the box.</summary>
    public void Refit()
    {
        var s = _canvas.Style;
        s.Width = _designWidth;
        s.Height = _designHeight;
        var content = ContentRect;
        float w = content.Width, h = content.Height;
        // Written as a negated test so that NaN is caught as well as zero. The last scale and
        // offset then stay in force.
        if (!(w > 0) || !(h > 0))
            return;
        // The maximum is raised to the minimum if it is lower, since Math.Clamp throws on a
        // reversed range. At the minimum scale the content may overflow the box.
        float scale = Math.Clamp(Math.Min(w / _designWidth, h / _designHeight), _minScale, Math.Max(_minScale, _maxScale));
        currentScale = scale;
        // Scaling about the centre moves the visible left edge in by (1 - scale) * width / 2,
        // which is taken off again here. A 1920 x 1080 design in a 960 x 1080 box gets scale 0.5,
        // Left -480 and Top 0, and so appears at (0, 270).
        s.Left = (w - _designWidth * scale) * _alignX - (1 - scale) * _designWidth / 2;
        s.Top = (h - _designHeight * scale) * _alignY - (1 - scale) * _designHeight / 2;
        s.ScaleX = scale;
        s.ScaleY = scale;
    }
}
