/*
 * Checks how the screen adapts to the device, by running it headless on fake platforms with chosen
 * sizes, dpi values and safe areas. The first tests use the whole game screen: phone detection
 * with its reference resolution, controls kept clear of notches, and the board frame's border
 * scaling. The last two put a single FitBox or safe area element on a layer of its own, where the
 * expected numbers follow directly from the box and the insets.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Ui;
using OrvikApp.Scenes;
using OrvikApp.Tamsel.UI;
using Tamsel;
using Tamsel.UI;
using ScreenSafeArea = Engine.Platform.SafeArea;
using SafeAreaElement = Tamsel.UI.SafeArea;

namespace OrvikApp.Tests.Tamsel;

/// <summary>The symbol game's screen on phones and notched screens: reference size, safe area, frame art, fit box.</summary>
public sealed class ResponsiveTests
{
    /// <summary>
    /// The three 2400x1080 rows differ only in platform and dpi: on Android it counts as a phone
    /// even with a dpi of 0, while on Linux it does not.
    /// </summary>
    public static TheoryData<RuntimePlatform, int, int, float, bool> Phones => new()
    {
        // platform, screen, dpi, phone
        { RuntimePlatform.Android, 1280, 800, 160, false },
        { RuntimePlatform.Android, 2400, 1080, 400, true },
        { RuntimePlatform.Android, 2400, 1080, 0, true },
        { RuntimePlatform.LinuxPlayer, 2400, 1080, 400, false },
    };

    [Theory]
    [MemberData(nameof(Phones))]
    public void A_phone_is_marked_and_laid_out_on_the_shorter_reference(RuntimePlatform platform, int w, int h, float dpi, bool phone)
    {
        using var host = new HeadlessHost(platform: new FakePlatform { Platform = platform, ScreenWidth = w, ScreenHeight = h, Dpi = dpi });
        var (root, _) = TamselScene.CreateScreen(host.Ui);
        host.Step(3);
        var scaler = root.GetComponent<ResponsivePanelScaler>()!;
        Assert.Equal(phone, scaler.IsPhoneLayout);
        Assert.Equal(phone, host.Ui.Find("tamsel-root")!.HasClass(ResponsivePanelScaler.PhoneClass));
        // A phone keeps the width of 1920 but gets 950 in place of 1080 as the reference height.
        Assert.Equal(phone ? new System.Numerics.Vector2(1920, 950) : new System.Numerics.Vector2(1920, 1080), scaler._canvas!.referenceResolution);
    }

    /// <summary>
    /// The safe area is given as x, y, width and height. In the wide case the width is 2400 - 132 -
    /// 48 = 2220, leaving 132 free on the left and 48 on the right; in the tall case, 110 stays
    /// free on top and 64 below.
    /// </summary>
    public static TheoryData<int, int, ScreenSafeArea> Notched => new()
    {
        // a notch and a bar at the sides of a wide phone; a notch on top and a gesture bar below on a tall one
        { 2400, 1080, new ScreenSafeArea(132, 0, 2400 - 132 - 48, 1080) },
        { 1080, 2400, new ScreenSafeArea(0, 110, 1080, 2400 - 110 - 64) },
    };

    [Theory]
    [MemberData(nameof(Notched))]
    public void Nothing_a_player_needs_lies_under_a_notch_or_a_system_bar(int w, int h, ScreenSafeArea safe)
    {
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = w, ScreenHeight = h, SafeAreaOverride = safe });
        TamselScene.CreateScreen(host.Ui);
        host.Step(3);
        host.Ui.EnsureLayout();
        string[] names = ["top-bar", "board", "ticket-input", "claim-btn", "toggle-print", "toggle-autoclaim", "btn-bet", "back-btn", "chip-5", "chip-1000"];
        foreach (var name in names)
        {
            var e = host.Ui.Find(name)!;
            var r = e.WorldBound;
            float s = e.Layer!.Scale;
            // Edges are converted from layer units to screen pixels, the unit in which the safe
            // area is given.
            float x0 = r.X * s, y0 = r.Y * s, x1 = r.Right * s, y1 = r.Bottom * s;
            Assert.True(x0 >= safe.X - 0.5f && y0 >= safe.Y - 0.5f && x1 <= safe.X + safe.Width + 0.5f && y1 <= safe.Y + safe.Height + 0.5f,
                $"{name} ({x0:0},{y0:0})-({x1:0},{y1:0}) is outside the safe area {safe} of {w}x{h}");
        }
    }

    [Fact]
    public void The_frame_art_scales_with_the_frame_and_pads_the_board_inside_its_border()
    {
        // Pins the scale formula to a known value; the rest of the test compares against the
        // formula itself.
        Assert.Equal(1.004f, TamselResponsiveRoot.FrameScaleFor(1100, 800), 3);
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = 1100, ScreenHeight = 800 });
        var (root, _) = TamselScene.CreateScreen(host.Ui);
        // With the scaler off and the canvas in constant pixel size mode, the frame's size no
        // longer depends on a reference resolution.
        root.GetComponent<ResponsivePanelScaler>()!.enabled = false;
        var canvas = root.GetComponent<Engine.Scenes.UiCanvas>()!;
        canvas.scaleMode = UiScaleMode.ConstantPixelSize;
        var frame = host.Ui.Find("board-frame")!;
        // A frame with border art, as a sheet with the framed board gives it.
        frame.Style.SliceLeft = 228;
        frame.Style.SliceRight = 232;
        frame.Style.SliceTop = 58;
        frame.Style.SliceBottom = 176;
        var layout = root.GetComponent<TamselResponsiveRoot>()!;
        // The slices were set after the layout component had started, so it is switched off and on
        // to start again with them in place.
        layout.enabled = false;
        layout.enabled = true;
        host.Step(3);
        // Taken from the frame's laid-out size, not the screen's, so it can only be worked out
        // after the steps above.
        float expected = TamselResponsiveRoot.FrameScaleFor(frame.Layout.Width, frame.Layout.Height);
        Assert.Equal(expected, layout.FrameScale, 3);
        Assert.Equal(expected, frame.ResolvedStyle.SliceScale, 3);
        // Padding is the slice times the scale, which keeps the content inside the drawn border:
        // at a scale of 1.004, 228 would become about 228.9.
        Assert.Equal(228 * expected, frame.ResolvedStyle.PaddingLeft.Resolve(0), 1);
        Assert.Equal(176 * expected, frame.ResolvedStyle.PaddingBottom.Resolve(0), 1);
    }

    /// <summary>
    /// The numbers fit a design size of 1920x1080. The scale is the smaller of the two ratios: 960
    /// / 1920 = 0.5 against 1080 / 1080 = 1. The unscaled canvas is centred on the box, so left is
    /// (960 - 1920) / 2 = -480; in the second row top is (540 - 1080) / 2 = -270.
    /// </summary>
    [Theory]
    [InlineData(960, 1080, 0.5f, -480f, 0f)]
    [InlineData(1920, 540, 0.5f, 0f, -270f)]
    public void A_fit_box_shows_its_design_size_scaled_into_the_box(int w, int h, float scale, float left, float top)
    {
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = w, ScreenHeight = h });
        var layer = host.Ui.CreateLayer("fit");
        var box = FitBox.FromAttributes(new Engine.Ui.Documents.ElementAttributes(new Dictionary<string, string>()));
        box.Style.Width = w;
        box.Style.Height = h;
        var child = new Element("inside");
        box.Add(child);
        layer.Root.Add(box);
        host.Step(2);
        host.Ui.EnsureLayout();
        host.Step();
        // A child added to the box ends up under its Canvas, the element that is moved and scaled.
        Assert.Same(box.Canvas, child.Parent);
        Assert.Equal(scale, box.currentScale, 3);
        Assert.Equal(left, box.Canvas.Style.Left!.Value.Value, 1);
        Assert.Equal(top, box.Canvas.Style.Top!.Value.Value, 1);
    }

    [Fact]
    public void A_safe_area_element_pads_by_the_insets_on_the_sides_it_applies_to()
    {
        var platform = new FakePlatform { ScreenWidth = 1000, ScreenHeight = 500, SafeAreaOverride = new ScreenSafeArea(40, 20, 900, 450) };
        using var host = new HeadlessHost(platform: platform);
        var layer = host.Ui.CreateLayer("safe");
        var area = SafeAreaElement.FromAttributes(new Engine.Ui.Documents.ElementAttributes(new Dictionary<string, string> { ["apply-right"] = "false" }));
        layer.Root.Add(area);
        host.Step(2);
        // Left and top are the area's origin, 40 and 20. The bottom is 500 - 20 - 450 = 30. The
        // right inset would be 1000 - 40 - 900 = 60, but stays 0 because apply-right is false.
        Assert.Equal((40f, 20f, 0f, 30f), (area.Style.PaddingLeft!.Value.Value, area.Style.PaddingTop!.Value.Value,
            area.Style.PaddingRight!.Value.Value, area.Style.PaddingBottom!.Value.Value));
        // The change comes while the screen is running and must be picked up within 0.3 seconds,
        // without the element being built again.
        platform.SafeAreaOverride = new ScreenSafeArea(0, 0, 1000, 500);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, area.Style.PaddingLeft!.Value.Value);
    }
}
