/*
 * Checks on which frames UiSystem.RenderChanged asks for a draw. The constructor builds one layer
 * with a styled button and a label and runs it until it is settled. Each test then goes through
 * Step, which dispatches input, updates, reads RenderChanged and renders only if it is true. The
 * tests compare the frames drawn with the frames on which something visible changed.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

/// <summary>
/// The window draws a frame only when <see cref="UiSystem.RenderChanged"/> says the picture changed:
/// a steady screen is not drawn again, while input, animations and outside changes are drawn on their frame.
/// </summary>
public class RenderChangedTests
{
    private const string Sheet = """
        .button { position: absolute; left: 10px; top: 10px; width: 100px; height: 40px; background-color: #204060; }
        .button:hover { background-color: #ffcc00; }
        """;

    private readonly UiTestHost _host = new();
    private readonly Element _button = new() { Name = "button" };

    public RenderChangedTests()
    {
        _host.Layer.AddStyleSheet(StyleSheet.Parse(Sheet));
        _button.AddClass("button");
        _host.Add(_button);
        _host.Add(new Label("steady words"));
        // Uses up the changes made by building the tree, so that a draw seen in a test comes from
        // what the test did.
        _host.Frames(3);
    }

    /// <summary>One frame's update; true when it would be drawn (and then draws it, as the window would).</summary>
    private bool Step(UiInput input = default, float dt = 1f / 60f)
    {
        // Input goes in before Update so that a hover shows on its own frame, and RenderChanged is
        // read before Render, while it still speaks of the frame about to be drawn.
        _host.System.DispatchInput(input);
        _host.System.Update(dt);
        bool changed = _host.System.RenderChanged;
        if (changed)
            _host.System.Render(_host.Renderer);
        return changed;
    }

    [Fact]
    public void A_steady_screen_is_not_drawn_again()
    {
        for (int i = 0; i < 120; i++)
            Assert.False(Step(), $"frame {i} of an unchanged screen would be drawn");
    }

    [Fact]
    public void Pointer_input_that_changes_the_look_is_drawn_on_its_frame_and_only_then()
    {
        // The button covers x 10 to 110 and y 10 to 50. Moving over empty space changes no look,
        // so (400, 400) draws nothing, while (50, 30) starts the hover.
        Assert.False(Step(new UiInput { PointerPosition = new Vector2(400, 400) }));
        Assert.True(Step(new UiInput { PointerPosition = new Vector2(50, 30) }), "the hover was not drawn");
        Assert.Contains(_host.Renderer.Commands, c => c.Kind == DrawCommandKind.Rect && c.Color == new Color(0xff, 0xcc, 0x00));
        Assert.False(Step(new UiInput { PointerPosition = new Vector2(50, 30) }));
        Assert.True(Step(new UiInput { PointerPosition = new Vector2(400, 400) }), "leaving was not drawn");
    }

    [Fact]
    public void A_scheduled_animation_is_drawn_when_it_is_due_and_not_between()
    {
        int ticks = 0;
        // Odd ticks set 0.5 and even ticks set 1, so each run really changes the opacity and must
        // cost one drawn frame.
        _button.Schedule.Execute(() => _button.Style.Opacity = ++ticks % 2 == 0 ? 1f : 0.5f).Every(100);
        var drawnAt = new List<int>();
        for (int frame = 0; frame < 60; frame++)
            if (Step(dt: 0.01f))
                drawnAt.Add(frame);
        // Ten frames of 10 ms to each step of the animation: one drawn frame each.
        Assert.InRange(ticks, 5, 6);
        Assert.Equal(ticks, drawnAt.Count);
    }

    [Fact]
    public void A_focused_field_is_drawn_as_its_caret_blinks_an_unfocused_one_not_at_all()
    {
        var field = _host.Add(new TextField { Name = "field" });
        field.Style.SetText("position: absolute; left: 10px; top: 100px; width: 300px; height: 40px");
        // Takes up the draw caused by adding the field, which would otherwise fail the first pass
        // of the loop.
        Step();
        for (int i = 0; i < 120; i++)
            Assert.False(Step(), "an unfocused field was drawn again");

        field.Focus();
        Assert.True(Step(), "the focus was not drawn");
        int drawn = 0;
        // Two seconds of blinking at 0.53 s a half period: three or four changes, not every frame.
        for (int i = 0; i < 120; i++)
            if (Step())
                drawn++;
        Assert.InRange(drawn, 3, 4);
    }

    /// <summary>
    /// Each name must match a case of the switch below; one without a case would change nothing and
    /// fail the "was not drawn" check.
    /// </summary>
    public static TheoryData<string> OutsideChanges => ["screen size", "layer hidden", "layer added", "texture pixels"];

    [Theory]
    [MemberData(nameof(OutsideChanges))]
    public void A_change_outside_the_element_trees_is_drawn(string change)
    {
        var picture = _host.Add(new Image { Texture = Texture.Solid(8, 8, new Color(255, 0, 0)) });
        Step();
        // Shows that the new picture has settled, so the draw expected below belongs to the
        // outside change.
        Assert.False(Step());
        switch (change)
        {
            case "screen size": _host.System.SetScreenSize(640, 480); break;
            case "layer hidden": _host.Layer.Visible = false; break;
            case "layer added": _host.System.CreateLayer("popup", 10).Root.Add(new Label("on top")); break;
            // The image still holds the same Texture object, so its element has no change to
            // report; MarkChanged is what announces the new pixels.
            case "texture pixels": picture.Texture!.SetPixel(0, 0, new Color(0, 255, 0)); picture.Texture.MarkChanged(); break;
        }
        Assert.True(Step(), change + " was not drawn");
        Assert.False(Step(), change + " was drawn again on the frame after");
    }
}
