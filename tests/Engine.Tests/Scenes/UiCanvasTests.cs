/*
 * Drives UiCanvas through HeadlessHost, which stands in for the window, input and frame loop.
 * Screen builds an object, its canvas and one button. The tests then change activity, sorting
 * order, screen size or input and look at the host's layer list, click counts or draw commands.
 * Input sent with Type or PressKey is checked after a following Step, and xUnit builds a new
 * instance, and so a new host, for each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests.Scenes;

public sealed class UiCanvasTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent goes into the constructor before the canvas is added, so under an inactive parent
    /// the canvas starts its life already hidden.
    /// </summary>
    private static (GameObject Go, UiCanvas Canvas, Button Button) Screen(string name, int order, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = order;
        var button = new Button("press") { Name = name + "-button" };
        // Each screen's button gets the same rectangle, x 100 to 400 and y 100 to 220, so two
        // screens overlap fully and only the layer order decides which one is clicked.
        button.Style.Position = Engine.Ui.Styles.Position.Absolute;
        button.Style.Left = 100f;
        button.Style.Top = 100f;
        button.Style.Width = 300f;
        button.Style.Height = 120f;
        canvas.Root.Add(button);
        return (go, canvas, button);
    }

    [Fact]
    public void The_layer_is_shown_exactly_while_the_object_is_active()
    {
        var (go, canvas, _) = Screen("screen", 0);
        Assert.Contains(canvas.Layer, _host.Ui.Layers);
        go.SetActive(false);
        Assert.DoesNotContain(canvas.Layer, _host.Ui.Layers);
        go.SetActive(true);
        Assert.Contains(canvas.Layer, _host.Ui.Layers);
        canvas.enabled = false;
        Assert.False(canvas.IsShown);
        // Enabled again before the destroy, so that the layer's absence below is caused by Destroy
        // and not by the disabled component.
        canvas.enabled = true;
        Objects.Destroy(go);
        Assert.DoesNotContain(canvas.Layer, _host.Ui.Layers);
    }

    [Fact]
    public void A_canvas_under_an_inactive_parent_joins_when_the_parent_shows()
    {
        var parent = new GameObject("page");
        parent.SetActive(false);
        var (_, canvas, _) = Screen("child", 0, parent);
        Assert.False(canvas.IsShown);
        parent.SetActive(true);
        Assert.True(canvas.IsShown);
    }

    [Fact]
    public void A_click_arrives_through_the_frame_and_the_top_layer_takes_it()
    {
        var (_, _, below) = Screen("below", 0);
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked += () => belowClicks++;
        Assert.True(_host.Click("below-button"));
        Assert.Equal(1, belowClicks);

        var (_, above, top) = Screen("above", 10);
        top.Clicked += () => aboveClicks++;
        Assert.False(_host.Click("below-button")); // covered by the layer above
        // The refused click was still delivered: the upper button counted it, while the lower
        // count stayed at 1.
        Assert.Equal((1, 1), (belowClicks, aboveClicks));

        // Reordering a live canvas from 10 to -5 puts it under the layer at 0, so the first button
        // can be reached again.
        above.sortingOrder = -5;
        Assert.True(_host.Click("below-button"));
        Assert.Equal(2, belowClicks);
    }

    [Fact]
    public void Layers_scale_from_the_reference_resolution()
    {
        _host.Platform.ScreenWidth = 960;
        _host.Platform.ScreenHeight = 540;
        var (_, canvas, _) = Screen("screen", 0);
        _host.Step();
        // 960 / 1920 and 540 / 1080 both give 0.5, and the layer keeps its size of 1920 by 1080 in
        // its own units.
        Assert.Equal(0.5f, canvas.Layer.Scale);
        Assert.Equal(new Vector2(1920, 1080), canvas.Layer.Size);
        // Hit testing has to apply the same scale, or the click would miss the button.
        Assert.True(_host.Click("screen-button"));
    }

    [Fact]
    public void Typed_text_and_keys_reach_the_focused_field_through_the_frame()
    {
        var go = new GameObject("form");
        var canvas = go.AddComponent<UiCanvas>();
        var field = new TextField { Name = "field" };
        field.Style.Width = 400f;
        field.Style.Height = 80f;
        canvas.Root.Add(field);
        _host.Step();
        field.Focus();
        // The backspace removes the "a" before the 3 arrives, so the field ends as "123" only if
        // the characters are handled in order.
        _host.Type("12a\b3");
        _host.Step();
        Assert.Equal("123", field.Value);
        _host.PressKey(Key.Home);
        _host.Step();
        Assert.Equal(0, field.CaretIndex);
    }

    [Fact]
    public void Render_draws_the_layers()
    {
        var (_, _, button) = Screen("screen", 0);
        button.Style.BackgroundColor = new Engine.Ui.Rendering.Color(10, 20, 30);
        _host.Step();
        Assert.NotEmpty(_host.Render().Commands);
    }
}
