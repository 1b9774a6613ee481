/*
 * Keeps the canvas reference resolution and the root's layout class in step with the root's size.
 * OnEnable finds the root, listens for geometry changes and calls Apply once; later changes come
 * through OnGeometry. Apply settles the reference first and picks a class only when that already
 * fits.
 */
using Engine.Scenes;
using Engine.Ui;

namespace OrvikApp.Tamsel.UI;

/// <summary>Picks the screen's layout class from the root's size: compact, medium (tall) or expanded (wide).</summary>
public sealed class TamselResponsiveRoot : Behaviour
{
    public const int CompactMaxWidth = 600;
    public const int MediumMaxWidth = 1024;
    public const float PortraitRatio = 1.2f;
    public const string ClassCompact = "layout-compact";
    public const string ClassMedium = "layout-medium";
    public const string ClassExpanded = "layout-expanded";
    private static readonly string[] s_Classes = [ClassCompact, ClassMedium, ClassExpanded];

    public Element? _document;
    /// <summary>The screen's layer: tall screens are laid out on a tall reference, wide ones on a wide one.</summary>
    public UiCanvas? _canvas;
    private Element? m_Root;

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

    protected override void OnEnable()
    {
        m_Root = _document?.Q("tamsel-root");
        if (m_Root is null)
            return;
        m_Root.GeometryChanged += OnGeometry;
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_Root is not null)
            m_Root.GeometryChanged -= OnGeometry;
        m_Root = null;
    }

    private void OnGeometry(GeometryChangedEvent _) => Apply();

    public void Apply()
    {
        if (m_Root is not { } root)
            return;
        float w = root.Layout.Width, h = root.Layout.Height;
        // Written as negations so that NaN is rejected along with zero and negative sizes.
        if (!(w > 0) || !(h > 0))
            return;
        if (_canvas is { } canvas)
        {
            // A tall reference is kept until height drops to the width, while a wide one turns
            // tall only at 1.2. At ratio 1.1 either stays, which prevents flipping back and forth.
            var reference = h >= PortraitRatio * w || (canvas.referenceResolution.X < canvas.referenceResolution.Y && h > w)
                ? new System.Numerics.Vector2(1080, 1920)
                : new System.Numerics.Vector2(1920, 1080);
            if (canvas.referenceResolution != reference)
            {
                canvas.referenceResolution = reference;
                // The size was measured under the old reference, so the class waits for the next
                // Apply.
                return;
            }
        }
        var wanted = ClassFor(w, h);
        if (root.HasClass(wanted))
            return;
        foreach (var c in s_Classes)
            root.EnableClass(c, c == wanted);
    }
}
