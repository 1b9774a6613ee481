using System.Drawing;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Interfaces;

namespace OrvikApp.Tamsel.UI;

/// <summary>
/// Fits the screen's document to the window: picks the layout class from the root's size (compact,
/// medium for tall, expanded for wide), pads the root out of the screen's notches and system bars, and
/// scales the board frame's border art so the board sits inside it.
/// </summary>
public sealed class TamselResponsiveRoot : Behaviour
{
    public const int CompactMaxWidth = 600;
    public const int MediumMaxWidth = 1024;
    public const float PortraitRatio = 1.2f;
    public const float FrameArtHeight = 776;
    public const float SliceLeft = 228, SliceRight = 232, SliceTop = 58, SliceBottom = 176;
    public const float BannerWidth = 460;
    public const float MaxBannerWidthShare = 0.42f;
    public const string ClassCompact = "layout-compact";
    public const string ClassMedium = "layout-medium";
    public const string ClassExpanded = "layout-expanded";
    private static readonly string[] _classes = [ClassCompact, ClassMedium, ClassExpanded];

    public Element? _document;
    private Element? m_Root, _frame;
    private float _frameScale = -1;

    public float FrameScale => _frameScale;

    /// <summary>
    /// Height of at least 1.2 times the width counts as portrait. So 800x1000 is compact (limit
    /// 960), 800x900 medium, 1080x1920 medium and 1920x1080 expanded.
    /// </summary>
    public static string ClassFor(float width, float height)
    {
        if (width < CompactMaxWidth)
            return ClassCompact;
        bool portrait = height >= PortraitRatio * width;
        if (width < MediumMaxWidth)
            return portrait ? ClassCompact : ClassMedium;
        return portrait ? ClassMedium : ClassExpanded;
    }

    /// <summary>The border art's scale for a frame of this size: its height, or the banner's share of the width.</summary>
    public static float FrameScaleFor(float width, float height) =>
        Math.Min(height / FrameArtHeight, width * MaxBannerWidthShare / BannerWidth);

    protected override void OnEnable()
    {
        m_Root = _document?.Q("tamsel-root");
        if (m_Root is null)
            return;
        _frame = m_Root.Q("board-frame");
        _frameScale = -1;
        m_Root.GeometryChanged += OnGeometry;
        if (_frame is not null)
            _frame.GeometryChanged += OnFrameGeometry;
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_Root is not null)
            m_Root.GeometryChanged -= OnGeometry;
        if (_frame is not null)
            _frame.GeometryChanged -= OnFrameGeometry;
        m_Root = _frame = null;
    }

    private void OnGeometry(GeometryChangedEvent _) => Apply();

    private void OnFrameGeometry(GeometryChangedEvent _) => ApplyFrameScale();

    public void Apply()
    {
        if (m_Root is not { } root)
            return;
        float w = root.Layout.Width, h = root.Layout.Height;
        if (!(w > 0) || !(h > 0))
            return;
        var wanted = ClassFor(w, h);
        if (!root.HasClass(wanted))
            foreach (var c in _classes)
                root.EnableClass(c, c == wanted);
        ApplySafeArea(root, w, h);
        ApplyFrameScale();
    }

    private static void ApplySafeArea(Element root, float w, float h)
    {
        var p = Platform.Current;
        var area = p.SafeArea;
        // The platform measures from the top-left; the anchors from the bottom-left.
        var bottomLeft = new RectangleF(area.X, p.ScreenHeight - (area.Y + area.Height), area.Width, area.Height);
        if (!SafeAreaCalculator.TryGetAnchors(bottomLeft, p.ScreenWidth, p.ScreenHeight, out var min, out var max))
            return;
        var s = root.Style;
        s.PaddingLeft = min.X * w;
        s.PaddingRight = (1 - max.X) * w;
        s.PaddingBottom = min.Y * h;
        s.PaddingTop = (1 - max.Y) * h;
    }

    private void ApplyFrameScale()
    {
        if (_frame is not { } frame)
            return;
        float w = frame.Layout.Width, h = frame.Layout.Height;
        if (!(w > 0) || !(h > 0))
            return;
        float scale = FrameScaleFor(w, h);
        if (Math.Abs(scale - _frameScale) < 0.001f)
            return;
        _frameScale = scale;
        var s = frame.Style;
        s.SliceScale = scale;
        // The padding keeps the board inside the border art; a frame drawn without border art keeps its own.
        var r = frame.ResolvedStyle;
        if (r.SliceLeft + r.SliceRight + r.SliceTop + r.SliceBottom <= 0)
            return;
        s.PaddingLeft = SliceLeft * scale;
        s.PaddingRight = SliceRight * scale;
        s.PaddingTop = SliceTop * scale;
        s.PaddingBottom = SliceBottom * scale;
    }
}
