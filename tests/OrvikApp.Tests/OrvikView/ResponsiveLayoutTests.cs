/*
 * Checks how the responsive layout component places, scales and styles a live stage on landscape,
 * portrait, notched and resized screens. Most tests call Rig, which builds a StageRig, holds the
 * layer at scale one and steps the host, and then read back classes, inline styles and screen
 * rectangles. The stage's inline width and height are in design units before its own scale, while
 * RectLike compares the scaled result in screen pixels. AssertSlice checks one of the three
 * backdrop slices that a spread stage shows.
 */
using Engine.Platform;
using Engine.Ui;
using Engine.Ui.Styles;
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

/// <summary>The layout component on the real stage, in panel units of one screen pixel (as the arithmetic is stated).</summary>
public class ResponsiveLayoutTests
{
    /// <summary>
    /// Layer matching is turned off and the layer factor held at 1 so that the stage carries the
    /// whole scale itself and StageScale can be checked; with matching on, the layer takes the
    /// scale and StageScale reads 1. The settings go in before the two steps, so what the tests
    /// read already reflects them.
    /// </summary>
    private static StageRig Rig(int w, int h, FitMode mode = FitMode.Auto, SafeArea? safe = null, bool landscapeOnly = false)
    {
        var rig = new StageRig(w, h, safe);
        rig.Layout.m_MatchLayerScale = false;
        rig.Stage.Canvas.Layer.ScaleFactor = 1f;
        rig.Layout.m_LandscapeOnly = landscapeOnly;
        rig.Layout.Mode = mode;
        rig.Host.Step(2);
        return rig;
    }

    private static Element Stage(StageRig rig) => rig.Find("ov-stage");

    /// <summary>
    /// The scale comes from the height, 1080 / 720 = 1.5, and the stage then takes the full width
    /// in its own units, 2400 / 1.5 = 1600 instead of the design's 1280.
    /// </summary>
    [Fact]
    public void A_wide_screen_spreads_the_stage_and_widens_the_backdrop()
    {
        using var rig = Rig(2400, 1080);
        var root = rig.Find("ov-root");
        Assert.True(root.HasClass(OrvikResponsiveLayout.LandscapeClass));
        Assert.False(root.HasClass(OrvikResponsiveLayout.PortraitClass));
        Assert.True(root.HasClass(OrvikResponsiveLayout.SpreadClass));
        Assert.Equal(1.5f, rig.Layout.StageScale, 4);
        var s = Stage(rig).Style;
        Assert.Equal(1600f, s.Width!.Value.Value, 2);
        Assert.Equal(720f, s.Height!.Value.Value, 2);
        Assert.Equal(0f, s.Left!.Value.Value);
        Assert.Equal(1.5f, s.ScaleX!.Value, 4);
        Assert.Equal(new RectLike(0, 0, 2400, 1080), RectLike.Of(rig.ScreenRect(Stage(rig))));

        // The deck is 8 units wider than the stage, 1608 here against 1288 in the design, and its
        // left margin is minus half that width.
        Assert.Equal(1608f, rig.Find("ov-deck").Style.Width!.Value.Value, 2);
        Assert.Equal(-804f, rig.Find("ov-deck").Style.MarginLeft!.Value.Value, 2);
        Assert.Equal(1600f, rig.Find("ov-bg-core").Style.Width!.Value.Value, 2);
        // The middle slice stays at design size and shows image units 300 to 980. Each side fills
        // (1600 - 680) / 2 = 460 units in place of 300, so its image is stretched to 1280 * 460 /
        // 300 = 1962.67.
        AssertSlice(rig.Layout.PhotoLeft!, 0, 460, 0, 1962.67f);
        AssertSlice(rig.Layout.PhotoMiddle!, 460, 680, -300, 1280);
        AssertSlice(rig.Layout.PhotoRight!, 1140, 460, -1502.67f, 1962.67f);
        Assert.Equal(-81.07f, rig.Find("ov-hud-left").Style.TranslateX!.Value.Value, 2);
        Assert.Equal(81.07f, rig.Find("ov-hud-right").Style.TranslateX!.Value.Value, 2);
        Assert.NotNull(rig.Layout.PhotoLeft!.Children[0] is Image img ? img.Texture : null);
    }

    [Fact]
    public void Fit_exact_centres_the_design_and_puts_the_backdrop_back()
    {
        using var rig = Rig(2400, 1080);
        rig.Layout.Mode = FitMode.FitExact;
        // The step lets layout run again, since the rectangles and resolved styles below are read
        // from its result.
        rig.Host.Step();
        var root = rig.Find("ov-root");
        Assert.False(root.HasClass(OrvikResponsiveLayout.SpreadClass));
        Assert.Equal(new RectLike(240, 0, 1920, 1080), RectLike.Of(rig.ScreenRect(Stage(rig))));
        // The slices stay in the tree and are only hidden. The widened sizes, in contrast, must be
        // cleared to null, or they would go on overriding the style sheet.
        Assert.Equal(DisplayStyle.None, rig.Layout.PhotoLeft!.ResolvedStyle.Display);
        Assert.Null(rig.Find("ov-deck").Style.Width);
        Assert.Null(rig.Find("ov-hud-left").Style.TranslateX);
        Assert.Equal(1288f, rig.Find("ov-deck").Layout.Width, 2);   // the sheet's own width again
    }

    /// <summary>
    /// Both modes scale by 1080 / 720 = 1.5, so the 1340-unit design is 2010 pixels tall and leaves
    /// 390 spare. Auto puts it all above the stage, FitExact splits it into 195 above and below.
    /// </summary>
    [Theory]
    [InlineData(FitMode.Auto, 390f)]
    [InlineData(FitMode.FitExact, 195f)]
    public void A_tall_screen_goes_portrait(FitMode mode, float top)
    {
        using var rig = Rig(1080, 2400, mode);
        Assert.True(rig.Layout.IsPortrait);
        Assert.True(rig.Find("ov-root").HasClass(OrvikResponsiveLayout.PortraitClass));
        Assert.False(rig.Find("ov-root").HasClass(OrvikResponsiveLayout.LandscapeClass));
        Assert.Equal(new RectLike(0, top, 1080, 2010), RectLike.Of(rig.ScreenRect(Stage(rig))));
    }

    [Fact]
    public void The_design_aspect_fits_without_spreading()
    {
        using var rig = Rig(1280, 720);
        Assert.False(rig.Layout.IsSpread);
        Assert.Equal(1f, rig.Layout.StageScale);
        // Slices are made when a stage first spreads, so one that has only been fitted has none.
        Assert.Null(rig.Layout.PhotoLeft);
    }

    [Fact]
    public void Landscape_only_fits_a_tall_screen_to_its_width()
    {
        using var rig = Rig(1080, 1920, landscapeOnly: true);
        Assert.False(rig.Layout.IsPortrait);
        Assert.Equal(1080f / 1280f, rig.Layout.StageScale, 4);
        var r = rig.ScreenRect(Stage(rig));
        Assert.Equal(1080f, r.Width, 1);
        // The stage is 720 * 0.84375 = 607.5 pixels tall and rests on the bottom edge, with the
        // spare height above it.
        Assert.Equal(1920f, r.Bottom, 1);
    }

    [Fact]
    public void A_notch_pads_a_spread_stage_and_keeps_the_panels_clear_of_it()
    {
        // The safe area starts 80 pixels in and ends at the right edge, so only the left side
        // needs padding.
        using var rig = Rig(1600, 720, safe: new SafeArea(80, 0, 1520, 720));
        Assert.True(rig.Layout.IsSpread);
        Assert.Equal(80f, Stage(rig).Style.PaddingLeft!.Value.Value);
        Assert.True(rig.ScreenRect(rig.Find("ov-exit")).X >= 80f);
        rig.Layout.m_RespectSafeArea = false;
        // The flag is a plain field write here, and Apply puts it into effect at once without a
        // step.
        rig.Layout.Apply();
        Assert.Equal(0f, Stage(rig).Style.PaddingLeft!.Value.Value);
    }

    [Fact]
    public void Letterbox_marks_a_fitted_stage_only()
    {
        // 1920 by 1080 has the design's aspect, so Auto fits the stage and the letterbox class may
        // show. No step follows either setter, so the class has to change as the property is set.
        using var rig = Rig(1920, 1080);
        rig.Layout.Letterbox = true;
        Assert.True(rig.HasClass("ov-stage", OrvikResponsiveLayout.k_LetterboxClass));
        rig.Layout.Mode = FitMode.Spread;
        Assert.False(rig.HasClass("ov-stage", OrvikResponsiveLayout.k_LetterboxClass));
    }

    [Fact]
    public void The_layout_follows_a_resized_screen()
    {
        using var rig = Rig(1280, 720);
        rig.Host.Platform.ScreenWidth = 1080;
        rig.Host.Platform.ScreenHeight = 2400;
        rig.Host.Step(2);
        Assert.True(rig.Layout.IsPortrait);
        rig.Host.Platform.ScreenWidth = 2400;
        rig.Host.Platform.ScreenHeight = 1080;
        rig.Host.Step(2);
        Assert.False(rig.Layout.IsPortrait);
        Assert.True(rig.Layout.IsSpread);
    }

    [Theory]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2400, 1080, 1.5f)]
    [InlineData(1080, 1920, 1.4328358f)]
    public void The_shipped_stage_scales_its_layer_so_the_stage_itself_is_at_scale_one(int w, int h, float layerScale)
    {
        // Built without the Rig helper, so layer matching keeps its shipped setting. The portrait
        // factor is 1920 / 1340 = 1.4328, as height is the tighter limit there.
        using var rig = new StageRig(w, h);
        Assert.Equal(layerScale, rig.Stage.Canvas.Layer.Scale, 4);
        Assert.Equal(1f, rig.Layout.StageScale, 4);
    }

    [Fact]
    public void Enabling_again_keeps_one_set_of_slices()
    {
        using var rig = Rig(2400, 1080);
        rig.Layout.enabled = false;
        rig.Layout.enabled = true;
        rig.Host.Step(2);
        // Enabling must reuse or replace the earlier slices; a second set would raise the count to
        // six.
        Assert.Equal(3, rig.Find("ov-bg-core").Query(className: "ov-photo-slice").Count);
        Assert.True(rig.Layout.IsSpread);
    }

    [Fact]
    public void Without_a_stage_the_layout_warns_and_touches_nothing()
    {
        using var rig = Rig(1280, 720);
        var go = new Engine.Scenes.GameObject("bare");
        // The object is inactive while the component is added, so that the document without a
        // stage is in place before the component comes alive.
        go.SetActive(false);
        var layout = go.AddComponent<OrvikResponsiveLayout>();
        layout._document = new Element("nothing");
        go.SetActive(true);
        rig.Host.Step();
        layout.Apply();
        Assert.Contains(rig.Logs, l => l.Level == Engine.Logging.LogLevel.Warning && l.Line.Contains("[OrvikResponsiveLayout]", StringComparison.Ordinal));
        Assert.Equal(1f, layout.StageScale);
    }

    private static void AssertSlice(Element slice, float left, float width, float imageLeft, float imageWidth)
    {
        Assert.Equal(DisplayStyle.Flex, slice.ResolvedStyle.Display);
        Assert.Equal(left, slice.Style.Left!.Value.Value, 2);
        Assert.Equal(width, slice.Style.Width!.Value.Value, 2);
        // The image is the slice's only inspected child and is offset inside it; hidden overflow
        // crops it to the slice, and ignored picking lets presses through to what lies behind.
        var image = slice.Children[0];
        Assert.Equal(imageLeft, image.Style.Left!.Value.Value, 2);
        Assert.Equal(imageWidth, image.Style.Width!.Value.Value, 2);
        Assert.Equal(PickingMode.Ignore, slice.PickingMode);
        Assert.Equal(Overflow.Hidden, slice.ResolvedStyle.Overflow);
    }

    /// <summary>A rectangle compared to the pixel.</summary>
    private readonly record struct RectLike(float X, float Y, float W, float H)
    {
        /// <summary>
        /// Rounding to whole pixels absorbs the small float errors that scaling leaves, which exact
        /// record equality would otherwise report.
        /// </summary>
        public static RectLike Of(Engine.Ui.Rendering.RectF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
    }
}
