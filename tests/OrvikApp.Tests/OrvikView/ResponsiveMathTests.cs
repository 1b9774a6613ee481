/*
 * Checks the layout arithmetic in ResponsiveMath with plain numbers, without a view or a rig. Fit
 * places the stage on a screen, Widen works out the stretched side parts of a wide stage, and
 * SafeAreaInsets turns a screen's safe area into the insets that Fit accepts. The functions are
 * tested separately, so no test depends on another's result or on call order.
 */
using System.Numerics;
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

public class ResponsiveMathTests
{
    private static readonly Vector2 _landscape = new(1280, 720);
    private static readonly Vector2 _portrait = new(720, 1340);

    /// <summary>
    /// Supplies the two design sizes to every Fit test. Insets run left, top, right, bottom, and
    /// the default is four zeros.
    /// </summary>
    private static StageFit Fit(float w, float h, FitMode mode, bool landscapeOnly = false, Vector4 insets = default) =>
        ResponsiveMath.Fit(w, h, insets, mode, landscapeOnly, _landscape, _portrait);

    /// <summary>
    /// Left and top are in root units, while width and height are in stage units before scaling.
    /// For 2400 x 1080 the scale is 1080 / 720 = 1.5. Auto widens the stage to 2400 / 1.5 = 1600,
    /// and FitExact keeps 1280 and centres it: (2400 - 1920) / 2 = 240. The margin applies to the
    /// aspect ratio: 1280.5 wide exceeds it by about 0.0007 and still fits, 1281 by about 0.0014
    /// and spreads.
    /// </summary>
    public static IEnumerable<object[]> Cases =>
    [
        // w, h, mode, portrait, fit, scale, left, top, width, height, extra
        [2400f, 1080f, FitMode.Auto, false, false, 1.5f, 0f, 0f, 1600f, 720f, 1600f],
        [2400f, 1080f, FitMode.FitExact, false, true, 1.5f, 240f, 0f, 1280f, 720f, 0f],
        [2400f, 1080f, FitMode.Spread, false, false, 1.5f, 0f, 0f, 1600f, 720f, 0f],
        [1080f, 2400f, FitMode.Auto, true, true, 1.5f, 0f, 390f, 720f, 1340f, 0f],
        [1080f, 2400f, FitMode.FitExact, true, true, 1.5f, 0f, 195f, 720f, 1340f, 0f],
        [1280f, 720f, FitMode.Auto, false, true, 1f, 0f, 0f, 1280f, 720f, 0f],
        [1920f, 1080f, FitMode.Auto, false, true, 1.5f, 0f, 0f, 1280f, 720f, 0f],
        [1080f, 1920f, FitMode.Auto, true, true, 1.4328358f, 24.179f, 0f, 720f, 1340f, 0f],
        [1280.5f, 720f, FitMode.Auto, false, true, 1f, 0.25f, 0f, 1280f, 720f, 0f],
        [1281f, 720f, FitMode.Auto, false, false, 1f, 0f, 0f, 1281f, 720f, 1281f],   // within the 0.001 margin
        [1024f, 768f, FitMode.Auto, false, true, 0.8f, 0f, 192f, 1280f, 720f, 0f],    // taller than the design: bottom-aligned
        [1024f, 768f, FitMode.FitExact, false, true, 0.8f, 0f, 96f, 1280f, 720f, 0f],
    ];

    /// <summary>
    /// In portrait, 1080 x 2400 leaves 2400 - 1340 x 1.5 = 390 units of height. Auto puts all of it
    /// above the stage, FitExact half of it, 195.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Stage_is_placed_for_the_screen(float w, float h, FitMode mode, bool portrait, bool fit, float scale,
        float left, float top, float width, float height, float extra)
    {
        var f = Fit(w, h, mode);
        Assert.True(f.Valid);
        Assert.Equal(portrait, f.IsPortrait);
        Assert.Equal(fit, f.Fit);
        Assert.Equal(scale, f.Scale, 4);
        Assert.Equal(left, f.Left, 2);
        Assert.Equal(top, f.Top, 2);
        Assert.Equal(width, f.Width, 2);
        Assert.Equal(height, f.Height, 2);
        Assert.Equal(extra, f.Extra, 2);
    }

    [Fact]
    public void Landscape_only_keeps_a_tall_screen_in_landscape_fitted_to_the_width()
    {
        var f = Fit(1080, 1920, FitMode.Auto, landscapeOnly: true);
        Assert.False(f.IsPortrait);
        Assert.True(f.Fit);
        Assert.Equal(1080f / 1280f, f.Scale, 5);
        // The scale is 0.84375, so the stage is 607.5 high and starts at 1312.5, resting on the
        // bottom edge.
        Assert.Equal(1920 - 720 * f.Scale, f.Top, 2);
    }

    [Fact]
    public void A_left_notch_pads_a_spread_stage()
    {
        var f = Fit(1600, 720, FitMode.Auto, insets: new Vector4(80, 0, 0, 0));
        Assert.False(f.Fit);
        Assert.Equal(1f, f.Scale, 5);
        // A spread stage still covers the full 1600 width. The notch becomes padding inside it and
        // does not make it narrower.
        Assert.Equal(80f, f.PaddingLeft);
        Assert.Equal(0f, f.PaddingRight);
        Assert.Equal(1600f, f.Width);
    }

    [Fact]
    public void Insets_shrink_the_space_a_fitted_stage_gets()
    {
        var f = Fit(1920, 1080, FitMode.FitExact, insets: new Vector4(0, 60, 0, 60));
        // The insets leave 1080 - 120 = 960 units of height. The stage fills them exactly, so its
        // top is the inset of 60 itself.
        Assert.Equal(960f / 720f, f.Scale, 5);
        Assert.Equal(60f, f.Top, 3);
        Assert.Equal((1920 - 1280 * f.Scale) / 2, f.Left, 3);
    }

    /// <summary>
    /// Zero, a width below one unit and NaN on either side must all give an invalid fit.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(0.5f, 720f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(1280f, float.NaN)]
    public void An_unusable_root_leaves_the_stage_alone(float w, float h) => Assert.False(Fit(w, h, FitMode.Auto).Valid);

    [Fact]
    public void Widening_2400_by_1080()
    {
        // The middle stays 680 wide, so each side gets (1600 - 680) / 2 = 460. Against its normal
        // 300 that is a stretch of 1.5333, which makes the side picture 1280 x 1.5333 = 1962.667
        // wide. The right slice shows the end of that picture, hence its offset 460 - 1962.667 =
        // -1502.667.
        var p = ResponsiveMath.Widen(1600, 1280);
        Assert.Equal(1608, p.DeckWidth);
        Assert.Equal(-804, p.DeckMarginLeft);
        Assert.Equal(460, p.Side);
        Assert.Equal(1600, p.BackdropWidth);
        Assert.Equal(-800, p.BackdropMarginLeft);
        Assert.Equal((0f, 460f, 0f), (p.LeftSlice.Left, p.LeftSlice.Width, p.LeftSlice.ImageLeft));
        Assert.Equal(1962.667f, p.LeftSlice.ImageWidth, 2);
        Assert.Equal(1962.667f, p.RightSlice.ImageWidth, 2);
        Assert.Equal(new SliceBox(460, 680, -300, 1280), p.MiddleSlice);
        Assert.Equal(1140, p.RightSlice.Left);
        Assert.Equal(-1502.67f, p.RightSlice.ImageLeft, 2);
        Assert.Equal(81.07f, p.HudOffset, 2);
    }

    /// <summary>
    /// At 4000 each side would need 1660 but stops at 300 x 2.5 = 750, so the backdrop ends at 680
    /// + 1500 = 2180. The HUD offset follows (stretch - 1) x 152.
    /// </summary>
    [Theory]
    [InlineData(1280f, 300f, 1f, 0f)]
    [InlineData(2180f, 750f, 2.5f, 228f)]
    [InlineData(4000f, 750f, 2.5f, 228f)]   // the sides stretch at most 2.5 times
    public void Widening_sides_stretch_up_to_a_limit(float extra, float side, float stretch, float hud)
    {
        var p = ResponsiveMath.Widen(extra, 1280);
        Assert.Equal(side, p.Side, 3);
        Assert.Equal(stretch, p.Stretch, 4);
        Assert.Equal(hud, p.HudOffset, 3);
        Assert.Equal(680 + 2 * side, p.BackdropWidth, 3);
    }

    /// <summary>
    /// Distances from the screen edges are divided by the panel scale: 40 / 1.5 = 26.6667. An empty
    /// safe area gives no insets at all, not one as wide as the screen.
    /// </summary>
    [Theory]
    // screen, safe area (top-left origin), panel scale, root bounds -> insets
    [InlineData(1600, 720, 80, 0, 1520, 720, 1, 0, 0, 1600, 720, 80, 0, 0, 0)]
    [InlineData(2400, 1080, 0, 40, 2400, 1000, 1.5, 0, 0, 1600, 720, 0, 26.6667, 0, 26.6667)]
    [InlineData(1080, 2400, 0, 100, 1080, 2250, 1, 0, 0, 1080, 2400, 0, 100, 0, 50)]
    [InlineData(1280, 720, 0, 0, 0, 0, 1, 0, 0, 1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, -50, 0, 1400, 720, 1, 0, 0, 1280, 720, 0, 0, 0, 0)]  // an area past the edges clamps to 0
    public void Safe_area_insets_in_panel_units(float sw, float sh, float ax, float ay, float aw, float ah, float scale,
        float rl, float rt, float rr, float rb, float el, float et, float er, float eb)
    {
        var i = ResponsiveMath.SafeAreaInsets(sw, sh, ax, ay, aw, ah, scale, rl, rt, rr, rb);
        Assert.Equal(el, i.X, 3);
        Assert.Equal(et, i.Y, 3);
        Assert.Equal(er, i.Z, 3);
        Assert.Equal(eb, i.W, 3);
    }
}
