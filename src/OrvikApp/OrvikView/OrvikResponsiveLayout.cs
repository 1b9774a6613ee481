using System.Numerics;
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;

namespace Orvik.UI;

/// <summary>
/// Fits the wheel game's stage to any screen: picks the orientation, scales the stage uniformly,
/// keeps it inside the safe area and, on wide landscape screens, spreads it over the full width
/// with the backdrop widened by stretched side slices of its photo. Touches only styles and classes.
/// </summary>
public sealed partial class OrvikResponsiveLayout : Behaviour
{
    public const string PortraitClass = "ov-portrait";
    public const string LandscapeClass = "ov-landscape";
    public const string SpreadClass = "ov-spread";
    public const string k_LetterboxClass = "ov-stage--letterbox";
    public const string k_RootClass = "ov-root";
    public const string k_StageClass = "ov-stage";
    public const float k_PhotoSideWidth = ResponsiveMath.PhotoSideWidth;
    public const float k_MaxSideStretch = ResponsiveMath.MaxSideStretch;
    public const float k_HudCentreX = ResponsiveMath.HudCentreX;

    /// <summary>The scene's UI document (any element above the root). Scene setting.</summary>
    public Element? _document;

    public FitMode m_FitMode = FitMode.Auto;
    public bool m_Letterbox;
    public Vector2 m_LandscapeDesignSize = new(1280, 720);
    public Vector2 m_PortraitDesignSize = new(720, 1340);
    public bool m_RespectSafeArea = true;
    public bool m_LandscapeOnly;

    /// <summary>
    /// When set, the stage's layer is scaled so that the stage itself comes out at scale 1: text is
    /// then baked at the size it is shown instead of being magnified by the stage's transform.
    /// </summary>
    public bool m_MatchLayerScale;

    private Element? m_Root, m_Stage, m_Deck, m_BgCore, m_HudLeft, m_HudRight;
    private Element? m_PhotoLeft, m_PhotoMiddle, m_PhotoRight;
    private Image? m_PhotoLeftImage, m_PhotoMiddleImage, m_PhotoRightImage;
    private SafeArea m_LastSafeArea;
    private (int Width, int Height) m_LastScreenSize = (-1, -1);
    private Action<GeometryChangedEvent>? _onGeometry;

    public bool IsPortrait { get; set; }
    public float StageScale { get; set; } = 1f;

    /// <summary>Whether the stage is spread over the whole root (not fitted).</summary>
    public bool IsSpread { get; private set; }

    /// <summary>The last layout, for inspection.</summary>
    public StageFit LastFit { get; private set; }

    public FitMode Mode
    {
        get => m_FitMode;
        set { m_FitMode = value; Apply(); }
    }

    public bool Letterbox
    {
        get => m_Letterbox;
        set { m_Letterbox = value; Apply(); }
    }

    public bool LandscapeOnly
    {
        get => m_LandscapeOnly;
        set { m_LandscapeOnly = value; Apply(); }
    }

    protected override void OnEnable()
    {
        m_Root = _document?.Q(className: k_RootClass);
        m_Stage = m_Root?.Q(className: k_StageClass);
        if (m_Root is null || m_Stage is null)
        {
            Log.Warning("[OrvikResponsiveLayout] The stage document is missing: no \"" + k_RootClass + "\" with an \"" + k_StageClass + "\" inside.");
            m_Root = m_Stage = null;
            return;
        }
        m_Deck = m_Root.Q("ov-deck");
        m_BgCore = m_Root.Q("ov-bg-core");
        m_HudLeft = m_Root.Q("ov-hud-left");
        m_HudRight = m_Root.Q("ov-hud-right");
        _onGeometry ??= _ => Apply();
        m_Root.GeometryChanged += _onGeometry;
        Apply();
    }

    protected override void Update()
    {
        if (m_Root is null)
            return;
        var p = Platform.Current;
        if ((p.ScreenWidth, p.ScreenHeight) != m_LastScreenSize || p.SafeArea != m_LastSafeArea)
            Apply();
    }

    protected override void OnDisable()
    {
        if (m_Root is not null && _onGeometry is not null)
            m_Root.GeometryChanged -= _onGeometry;
        // Slices made for this run go with it; enabling again makes fresh ones.
        m_PhotoLeft?.RemoveFromHierarchy();
        m_PhotoMiddle?.RemoveFromHierarchy();
        m_PhotoRight?.RemoveFromHierarchy();
        m_Root = m_Stage = m_Deck = m_BgCore = m_HudLeft = m_HudRight = null;
        m_PhotoLeft = m_PhotoMiddle = m_PhotoRight = null;
        m_PhotoLeftImage = m_PhotoMiddleImage = m_PhotoRightImage = null;
    }

    /// <summary>Lays the stage out for the current root size and safe area.</summary>
    public void Apply()
    {
        if (m_Root is null || m_Stage is null)
            return;
        var p = Platform.Current;
        m_LastScreenSize = (p.ScreenWidth, p.ScreenHeight);
        m_LastSafeArea = p.SafeArea;
        if (m_MatchLayerScale && MatchLayerScale())
            return;

        float w = m_Root.Layout.Width, h = m_Root.Layout.Height;
        var insets = m_RespectSafeArea ? GetSafeAreaInsets() : Vector4.Zero;
        var fit = ResponsiveMath.Fit(w, h, insets, m_FitMode, m_LandscapeOnly, m_LandscapeDesignSize, m_PortraitDesignSize);
        if (!(w >= 1) || !(h >= 1))
            return;
        IsPortrait = fit.IsPortrait;
        m_Root.EnableClass(PortraitClass, fit.IsPortrait);
        m_Root.EnableClass(LandscapeClass, !fit.IsPortrait);
        if (!fit.Valid)
            return;
        LastFit = fit;
        StageScale = fit.Scale;
        IsSpread = !fit.Fit;
        m_Root.EnableClass(SpreadClass, !fit.Fit);

        var s = m_Stage.Style;
        s.Position = Position.Absolute;
        s.Right = Length.Auto;
        s.Bottom = Length.Auto;
        s.OriginX = 0f;
        s.OriginY = 0f;
        s.ScaleX = fit.Scale;
        s.ScaleY = fit.Scale;
        s.Width = fit.Width;
        s.Height = fit.Height;
        s.Left = fit.Left;
        s.Top = fit.Top;
        s.PaddingLeft = fit.PaddingLeft;
        s.PaddingTop = fit.PaddingTop;
        s.PaddingRight = fit.PaddingRight;
        s.PaddingBottom = fit.PaddingBottom;
        m_Stage.EnableClass(k_LetterboxClass, fit.Fit && m_Letterbox);
        ApplyWidening(fit.Extra);
    }

    /// <summary>Safe-area insets (left, top, right, bottom) in panel units; zeros without a usable screen.</summary>
    public Vector4 GetSafeAreaInsets()
    {
        if (m_Root is null)
            return Vector4.Zero;
        var p = Platform.Current;
        var area = p.SafeArea;
        var ui = m_Root.GetSystem();
        // The UI may run at another size than the platform reports; the safe area goes along in proportion.
        float sx = ui is { ScreenWidth: > 0 } && p.ScreenWidth > 0 ? (float)ui.ScreenWidth / p.ScreenWidth : 1f;
        float sy = ui is { ScreenHeight: > 0 } && p.ScreenHeight > 0 ? (float)ui.ScreenHeight / p.ScreenHeight : 1f;
        var bounds = m_Root.WorldBound;
        float scale = m_Root.Layer?.Scale ?? 1f;
        return ResponsiveMath.SafeAreaInsets(p.ScreenWidth * sx, p.ScreenHeight * sy,
            area.X * sx, area.Y * sy, area.Width * sx, area.Height * sy,
            scale, bounds.X, bounds.Y, bounds.Right, bounds.Bottom);
    }

    // Sets the layer's scale to the stage's so that the stage itself is laid out at scale 1; true
    // when the scale changed (the root's new size brings the layout round again).
    private bool MatchLayerScale()
    {
        var layer = m_Root!.Layer;
        var ui = layer?.System;
        if (layer is null || ui is null || ui.ScreenWidth < 1 || ui.ScreenHeight < 1)
            return false;
        float current = layer.Scale;
        var insets = m_RespectSafeArea ? GetSafeAreaInsets() * current : Vector4.Zero;
        var fit = ResponsiveMath.Fit(ui.ScreenWidth, ui.ScreenHeight, insets, m_FitMode, m_LandscapeOnly, m_LandscapeDesignSize, m_PortraitDesignSize);
        if (!fit.Valid || MathF.Abs(fit.Scale - current) < 1e-4f && layer.ScaleMode == UiScaleMode.ConstantPixelSize)
            return false;
        layer.ScaleMode = UiScaleMode.ConstantPixelSize;
        layer.ScaleFactor = fit.Scale;
        return true;
    }
}
