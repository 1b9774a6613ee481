/*
 * Pins a panel's edges to the platform's safe area, written as percentages so the layout scales
 * them. Awake, OnEnable and Start apply the fit at once; Update then polls the platform and calls
 * Apply when the safe area, orientation or screen size differs from what the last fit stored.
 */
using System.Drawing;
using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Interfaces;

namespace OrvikApp.UI;

/// <summary>Keeps a panel inside the screen's safe area, following rotations and resizes.</summary>
public sealed class SafeAreaFitter : Behaviour
{
    public Element? _panel;
    public bool _applyHorizontal = true;
    public bool _applyVertical = true;

    private SafeArea m_LastSafeArea;
    private ScreenOrientation _lastOrientation;
    private int _lastWidth = -1;
    private int _lastHeight = -1;

    protected override void Awake() => Apply();

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    protected override void Update()
    {
        var p = Platform.Current;
        if (p.SafeArea != m_LastSafeArea || p.Orientation != _lastOrientation || p.ScreenWidth != _lastWidth || p.ScreenHeight != _lastHeight)
            Apply();
    }

    /// <summary>Fits the panel now.</summary>
    public void Apply()
    {
        // Returns before anything is stored, so the sizes stay at -1 and Update keeps retrying
        // until a panel is assigned.
        if (_panel is null) return;
        var p = Platform.Current;
        m_LastSafeArea = p.SafeArea;
        _lastOrientation = p.Orientation;
        _lastWidth = p.ScreenWidth;
        _lastHeight = p.ScreenHeight;

        var s = _panel.Style;
        s.Position = Position.Absolute;
        // The platform's safe area is measured from the top-left; the rule works from the bottom-left.
        var area = new RectangleF(m_LastSafeArea.X, _lastHeight - m_LastSafeArea.Y - m_LastSafeArea.Height,
            m_LastSafeArea.Width, m_LastSafeArea.Height);
        if (!SafeAreaCalculator.TryGetAnchors(area, _lastWidth, _lastHeight, out var min, out var max))
        {
            // Without usable anchors the panel fills its parent, whatever the two axis flags say.
            min = Vector2.Zero;
            max = Vector2.One;
        }
        else
        {
            if (!_applyHorizontal) (min.X, max.X) = (0f, 1f);
            if (!_applyVertical) (min.Y, max.Y) = (0f, 1f);
        }
        // Right and Top are insets from the far edge, hence 1 - max: min.Y 0.02 and max.Y 0.9 give
        // Bottom 2% and Top 10%.
        s.Left = Length.Percent(min.X * 100f);
        s.Right = Length.Percent((1f - max.X) * 100f);
        s.Bottom = Length.Percent(min.Y * 100f);
        s.Top = Length.Percent((1f - max.Y) * 100f);
    }
}
