using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace Tamsel;

/// <summary>
/// Sets the screen layer's reference resolution from the screen's shape and marks phones: a small
/// landscape screen gets a shorter reference, so its controls come out larger; a tall screen is laid out
/// on the tall design. The document's root carries "is-phone" exactly while the screen is a phone's.
/// </summary>
public sealed class ResponsivePanelScaler : Behaviour
{
    public const string PhoneClass = "is-phone";
    public static readonly Vector2 TallResolution = new(1080, 1920);

    public Vector2 designResolution = new(1920, 1080);
    public int phoneReferenceHeight = 950;
    public float phoneMaxDiagonalInches = 7.6f;

    public UiCanvas? _canvas;
    public Element? _document;

    private Element? _tagged;
    private (int W, int H, float Dpi)? _screen;

    public bool IsPhoneLayout { get; private set; }

    /// <summary>A mobile screen smaller than a small tablet; an unknown density counts as a phone.</summary>
    public static bool IsPhone(bool mobile, float width, float height, float dpi, float maxDiagonalInches)
    {
        if (!mobile)
            return false;
        if (!(dpi > 1))
            return true;
        float w = width / dpi, h = height / dpi;
        return MathF.Sqrt(w * w + h * h) < maxDiagonalInches;
    }

    public Vector2 ReferenceFor(float width, float height, bool phone)
    {
        if (height >= global::OrvikApp.Tamsel.UI.TamselResponsiveRoot.PortraitRatio * width)
            return TallResolution;
        return phone ? new Vector2(designResolution.X, Math.Min(phoneReferenceHeight, designResolution.Y)) : designResolution;
    }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        var p = Platform.Current;
        if (_screen is not { } last || last.W != p.ScreenWidth || last.H != p.ScreenHeight
            || Math.Abs(last.Dpi - p.Dpi) > 1e-6f * Math.Max(1f, Math.Abs(last.Dpi)))
            Apply();
        else if (_tagged is null || _tagged.Layer is null)
            // The document was replaced: tag its new root.
            Tag();
    }

    public void Apply()
    {
        var p = Platform.Current;
        _screen = (p.ScreenWidth, p.ScreenHeight, p.Dpi);
        IsPhoneLayout = IsPhone(p.IsMobile, p.ScreenWidth, p.ScreenHeight, p.Dpi, phoneMaxDiagonalInches);
        if (_canvas is { } canvas && p.ScreenWidth > 0 && p.ScreenHeight > 0)
        {
            canvas.scaleMode = UiScaleMode.ScaleWithScreenSize;
            var reference = ReferenceFor(p.ScreenWidth, p.ScreenHeight, IsPhoneLayout);
            if (canvas.referenceResolution != reference)
                canvas.referenceResolution = reference;
        }
        Tag();
    }

    private Element? Root() => _document?.Q("tamsel-root") ?? _document;

    private void Tag()
    {
        _tagged = Root();
        _tagged?.EnableClass(PhoneClass, IsPhoneLayout);
    }
}
