/*
 * Checks the loading overlay's dot animation and the safe-area panel on a headless session host
 * running at 60 frames a second. For the overlay, Changes steps frame by frame and records each
 * new label text with its delay, and AssertOneCycle compares that record with the expected rhythm.
 * For the panel, Screen sets the display and safe area, Fitter builds a panel and applies them,
 * and Edges reads back the insets.
 */
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Tests.Core;
using OrvikApp.UI;

namespace OrvikApp.Tests.UI;

public sealed class OverlayTests : IDisposable
{
    private readonly SessionHost _s = new();

    public OverlayTests()
    {
        // Changes turns seconds into frames by multiplying by 60, so the two must agree.
        _s.Host.FrameSeconds = 1f / 60f;
        _s.Bind();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Created inactive, the overlay starts animating only when the test activates it, by which
    /// time the label is assigned.
    /// </summary>
    private (GameObject Overlay, LoadingManager Loading, Label Text) Overlay(bool active)
    {
        var go = new GameObject("LoadingOverlay");
        go.SetActive(active);
        var label = new Label("Loading") { Name = "LoadingText" };
        var loading = go.AddComponent<LoadingManager>();
        loading._loadingText = label;
        return (go, loading, label);
    }

    /// <summary>Each change of the label over <paramref name="seconds"/>: its text and the time since the previous change.</summary>
    private List<(string Text, double Gap)> Changes(Label label, float seconds)
    {
        // The first entry is the text before any frame, with a gap of 0. For a cycle to match,
        // showing the overlay must therefore set "Loading." at once.
        var changes = new List<(string, double)> { (label.Text, 0) };
        double last = Engine.Timing.Time.unscaledTime;
        string text = label.Text;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            _s.Step();
            if (label.Text == text) continue;
            text = label.Text;
            changes.Add((text, Engine.Timing.Time.unscaledTime - last));
            last = Engine.Timing.Time.unscaledTime;
        }
        return changes;
    }

    private static void AssertOneCycle(List<(string Text, double Gap)> changes)
    {
        Assert.Equal(new[] { "Loading.", "Loading..", "Loading...", "Loading.", "Loading..", "Loading..." },
            changes.Take(6).Select(c => c.Text));
        // The first gap isn't a measured one and is skipped. The range allows for rounding below
        // 0.4 and for a change seen a few frames late. Six texts need five gaps, at most 5 x 0.45
        // = 2.25 seconds, which fits in the 2.6 recorded.
        foreach (var (_, gap) in changes.Skip(1))
            Assert.InRange(gap, 0.399, 0.45);
    }

    [Fact]
    public void Dots_cycle_every_four_tenths_of_a_second_while_the_overlay_is_enabled()
    {
        var (go, loading, label) = Overlay(active: false);
        go.SetActive(true);
        Assert.True(loading.loading);
        Assert.Equal(DisplayStyle.Flex, label.Style.Display);
        AssertOneCycle(Changes(label, 2.6f));

        go.SetActive(false);
        Assert.False(loading.loading);
        Assert.Equal(DisplayStyle.None, label.Style.Display);
        // Hiding the overlay doesn't clear the shared instance, so it can still be reached to show
        // it again.
        Assert.Same(loading, LoadingManager.instance);
        string stopped = label.Text;
        _s.StepSeconds(1f);
        Assert.Equal(stopped, label.Text);
    }

    /// <summary>
    /// A second animation running alongside would change the label early and push a gap below
    /// 0.399.
    /// </summary>
    [Fact]
    public void Showing_twice_or_hiding_and_showing_at_once_keeps_one_animation()
    {
        var (_, loading, label) = Overlay(active: true);
        _s.Step(3);
        loading.ShowLoading();
        loading.HideLoading();
        loading.ShowLoading();
        loading.ShowLoading();
        AssertOneCycle(Changes(label, 2.6f));
    }

    private (SafeAreaFitter Fitter, Element Panel) Fitter(bool horizontal = true, bool vertical = true)
    {
        var go = new GameObject("Safe");
        var canvas = go.AddComponent<UiCanvas>();
        var panel = new Element("SafePanel");
        canvas.Root.Add(panel);
        var fitter = go.AddComponent<SafeAreaFitter>();
        fitter._panel = panel;
        fitter._applyHorizontal = horizontal;
        fitter._applyVertical = vertical;
        // Applied directly, so the edges can be read without stepping a frame.
        fitter.Apply();
        return (fitter, panel);
    }

    private static void Screen(FakePlatform p, int w, int h, SafeArea? safe)
    {
        p.ScreenWidth = w;
        p.ScreenHeight = h;
        p.SafeAreaOverride = safe;
    }

    /// <summary>
    /// Throws if an edge was never set, so even a zero inset has to be written by the fitter.
    /// </summary>
    private static (float L, float T, float R, float B) Edges(Element e) =>
        (e.Style.Left!.Value.Value, e.Style.Top!.Value.Value, e.Style.Right!.Value.Value, e.Style.Bottom!.Value.Value);

    /// <summary>
    /// Each inset is a percentage of the screen's own side, with y counted from the top. In the
    /// first row the left is 80 / 2400 = 3.3333% and the right (2400 - 80 - 2240) / 2400, the same.
    /// In the last the bottom is (1920 - 1800) / 1920 = 6.25%.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 80, 0, 2240, 1080, true, true, 3.3333, 0, 3.3333, 0)]
    [InlineData(1080, 1920, 0, 100, 1080, 1820, true, true, 0, 5.2083, 0, 0)]      // notch at the top
    [InlineData(1080, 1920, 0, 100, 1080, 1820, true, false, 0, 0, 0, 0)]           // vertical not applied
    [InlineData(2400, 1080, 80, 0, 2240, 1080, false, true, 0, 0, 0, 0)]            // horizontal not applied
    [InlineData(1080, 1920, 0, 0, 0, 0, true, true, 0, 0, 0, 0)]                    // empty safe area: whole screen
    [InlineData(1080, 1920, 0, 0, 1080, 1800, true, true, 0, 0, 0, 6.25)]           // home bar at the bottom
    public void The_panel_covers_the_safe_area(int w, int h, float x, float y, float sw, float sh, bool horizontal, bool vertical,
        double left, double top, double right, double bottom)
    {
        Screen(_s.Platform, w, h, new SafeArea(x, y, sw, sh));
        var (_, panel) = Fitter(horizontal, vertical);
        var (l, t, r, b) = Edges(panel);
        Assert.Equal(left, l, 3);
        Assert.Equal(top, t, 3);
        Assert.Equal(right, r, 3);
        Assert.Equal(bottom, b, 3);
        Assert.Equal(LengthUnit.Percent, panel.Style.Left!.Value.Unit);
    }

    [Fact]
    public void A_rotation_moves_the_panel_on_the_next_frame()
    {
        Screen(_s.Platform, 1080, 2400, new SafeArea(0, 80, 1080, 2240));
        var (_, panel) = Fitter();
        _s.Step();
        Assert.Equal(0f, Edges(panel).L, 3);

        // Apply isn't called again, so the fitter has to notice the new screen by itself during
        // the step.
        Screen(_s.Platform, 2400, 1080, new SafeArea(80, 0, 2240, 1080));
        _s.Step();
        Assert.Equal(3.3333f, Edges(panel).L, 3);
        // The top inset from portrait, 80 / 2400, must be gone and not just joined by the new left
        // one.
        Assert.Equal(0f, Edges(panel).T, 3);
    }
}
