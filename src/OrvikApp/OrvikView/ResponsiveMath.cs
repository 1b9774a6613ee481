using System.Numerics;

namespace Orvik.UI;

/// <summary>The arithmetic of the responsive stage, free of elements so it can be checked case by case.</summary>
public static class ResponsiveMath
{
    public const float PhotoSideWidth = 300f;
    public const float MaxSideStretch = 2.5f;
    public const float HudCentreX = 152f;

    /// <summary>
    /// Places the stage in a root of <paramref name="width"/> × <paramref name="height"/> panel units
    /// with safe-area insets (left, top, right, bottom).
    /// </summary>
    public static StageFit Fit(float width, float height, Vector4 insets, FitMode mode, bool landscapeOnly,
        Vector2 landscapeDesign, Vector2 portraitDesign)
    {
        if (!(width >= 1) || !(height >= 1))
            return default;
        float l = insets.X, t = insets.Y, r = insets.Z, b = insets.W;
        float availW = MathF.Max(width - l - r, 1f), availH = MathF.Max(height - t - b, 1f);
        bool portrait = availH > availW && !landscapeOnly;
        var design = portrait ? portraitDesign : landscapeDesign;
        float scale = MathF.Min(availW / design.X, availH / design.Y);
        if (!(scale > 0) || !float.IsFinite(scale))
            return new StageFit { IsPortrait = portrait };
        bool fit = mode switch
        {
            FitMode.FitExact => true,
            FitMode.Spread => false,
            _ => !(!portrait && availW / availH > design.X / design.Y + 0.001f),
        };
        if (fit)
        {
            float k = mode == FitMode.Auto ? 1f : 0.5f;
            return new StageFit
            {
                Valid = true,
                IsPortrait = portrait,
                Scale = scale,
                Fit = true,
                Left = l + (availW - design.X * scale) / 2f,
                Top = t + (availH - design.Y * scale) * k,
                Width = design.X,
                Height = design.Y,
            };
        }
        return new StageFit
        {
            Valid = true,
            IsPortrait = portrait,
            Scale = scale,
            Fit = false,
            Width = width / scale,
            Height = height / scale,
            PaddingLeft = l / scale,
            PaddingTop = t / scale,
            PaddingRight = r / scale,
            PaddingBottom = b / scale,
            Extra = !portrait && mode == FitMode.Auto ? width / scale : 0f,
        };
    }

    /// <summary>The widened backdrop for <paramref name="extra"/> design units of width (above 0).</summary>
    public static WideningPlan Widen(float extra, float designWidth)
    {
        float middle = designWidth - 2f * PhotoSideWidth;
        float side = MathF.Min((extra - middle) / 2f, PhotoSideWidth * MaxSideStretch);
        float backdrop = middle + 2f * side;
        float stretch = side / PhotoSideWidth;
        float sideImage = designWidth * stretch;
        return new WideningPlan
        {
            DeckWidth = extra + 8f,
            DeckMarginLeft = -(extra + 8f) / 2f,
            BackdropWidth = backdrop,
            BackdropMarginLeft = -backdrop / 2f,
            Middle = middle,
            Side = side,
            Stretch = stretch,
            LeftSlice = new SliceBox(0f, side, 0f, sideImage),
            MiddleSlice = new SliceBox(side, middle, -PhotoSideWidth, designWidth),
            RightSlice = new SliceBox(middle + side, side, side - sideImage, sideImage),
            HudOffset = (stretch - 1f) * HudCentreX,
        };
    }

    /// <summary>
    /// Safe-area insets in panel units, from a safe area given in screen pixels from the top-left
    /// and the root's bounds in panel units; zeros when the screen or the area has no size.
    /// </summary>
    public static Vector4 SafeAreaInsets(float screenW, float screenH, float safeX, float safeY, float safeW, float safeH,
        float panelScale, float rootLeft, float rootTop, float rootRight, float rootBottom)
    {
        if (!(screenW > 0) || !(screenH > 0) || !(safeW > 0) || !(safeH > 0) || !(panelScale > 0))
            return Vector4.Zero;
        float x0 = safeX / panelScale, y0 = safeY / panelScale;
        float x1 = (safeX + safeW) / panelScale, y1 = (safeY + safeH) / panelScale;
        return new Vector4(
            MathF.Max(0f, x0 - rootLeft),
            MathF.Max(0f, y0 - rootTop),
            MathF.Max(0f, rootRight - x1),
            MathF.Max(0f, rootBottom - y1));
    }
}
